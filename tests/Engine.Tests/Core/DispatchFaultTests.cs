using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Core;

public class DispatchFaultTests
{
    sealed class Counter : MonoBehaviour
    {
        public int Updates, LateUpdates, FixedUpdates;
        public Action? OnUpdateDo, OnLateDo, OnFixedDo;
        protected override void Update() { Updates++; OnUpdateDo?.Invoke(); }
        protected override void LateUpdate() { LateUpdates++; OnLateDo?.Invoke(); }
        protected override void FixedUpdate() { FixedUpdates++; OnFixedDo?.Invoke(); }
    }

    public static TheoryData<string> Channels => new() { "Update", "LateUpdate", "FixedUpdate" };

    // A behaviour re-enabled mid-walk grows the channel's full array; a removal later in the same walk must land in the
    // array the walk reads, or the removed behaviour is still called.
    [Theory]
    [MemberData(nameof(Channels))]
    public void BehaviourDisabledAfterTheListGrewMidWalkIsNotCalled(string channel)
    {
        var host = new HeadlessHost(0.02f);
        var first = new GameObject("first").AddComponent<Counter>();
        var fillers = new List<Counter>();
        for (int i = 0; i < 61; i++) fillers.Add(new GameObject("f" + i).AddComponent<Counter>());
        var spare = new GameObject("spare").AddComponent<Counter>();
        var victim = new GameObject("victim").AddComponent<Counter>();
        host.Step();

        int Calls(Counter c) => channel switch { "Update" => c.Updates, "LateUpdate" => c.LateUpdates, _ => c.FixedUpdates };
        Action act = () =>
        {
            // 64 registered and the array full: going off leaves a hole, coming back on appends and doubles the
            // array, then the victim is switched off before its turn.
            spare.Enabled = false;
            spare.Enabled = true;
            victim.Enabled = false;
        };
        void Clear() => first.OnUpdateDo = first.OnLateDo = first.OnFixedDo = null;
        switch (channel)
        {
            case "Update": first.OnUpdateDo = () => { act(); Clear(); }; break;
            case "LateUpdate": first.OnLateDo = () => { act(); Clear(); }; break;
            default: first.OnFixedDo = () => { act(); Clear(); }; break;
        }
        int before = Calls(victim);
        host.Step();
        Assert.Equal(before, Calls(victim));
        Assert.All(fillers, f => Assert.Equal(Calls(first), Calls(f)));
    }

    // Counts how often the destruction queue compares objects: a linear membership check per call is quadratic.
    sealed class Compared : MonoBehaviour
    {
        public static long Comparisons;
        public override bool Equals(object? obj)
        {
            Comparisons++;
            return ReferenceEquals(this, obj);
        }
        public override int GetHashCode() => base.GetHashCode();
        public int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void HundredsDestroyedInOneFrameAreEachDestroyedOnceWithoutPairwiseChecks()
    {
        var host = new HeadlessHost();
        var doomed = new List<Compared>();
        for (int i = 0; i < 800; i++) doomed.Add(new GameObject("u" + i).AddComponent<Compared>());
        host.Step();
        Compared.Comparisons = 0;
        foreach (Compared c in doomed)
        {
            EngineObject.Destroy(c);
            EngineObject.Destroy(c);
            EngineObject.Destroy(c, 0.01f);
        }
        host.Step(3);
        Assert.All(doomed, c => Assert.Equal(1, c.Destroyed));
        Assert.True(Compared.Comparisons <= 2 * doomed.Count, $"{Compared.Comparisons} comparisons for {doomed.Count} objects");
    }
}
