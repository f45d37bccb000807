using Hivefront.Engine.Core;
using Hivefront.Game.Battle;
using Hivefront.Game.Config;
using Hivefront.Game.Tests.Units;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Battle;

public class WaveScheduleTests
{
    /// <summary>Drives a map controller's frame step while <see cref="Playing"/>, as the battle controller does on Playing frames.</summary>
    sealed class Driver : MonoBehaviour
    {
        public MapController? Map;
        public bool Playing = true;
        protected override void Update()
        {
            if (Playing) Map?.OnUpdate();
        }
    }

    sealed class Waves : IDisposable
    {
        public readonly UnitArena Arena = new(step: 0.05f);
        public readonly MapController Map;
        public readonly Driver Driver;
        public readonly List<float> Spawns = new();

        public Waves(params MapEventTemplate[] events)
        {
            Map = GameUtils.InstantiateTemplate("Levels/Level1", null)!.GetComponent<MapController>()!;
            foreach (MapEventTemplate e in events) MapEventTemplate.Put(e);
            Map.RegisterEvent(string.Join(";", events.Select(e => e.key)));
            Map.UnitCreated += u => Spawns.Add(Time.GameTime);
            Driver = new GameObject("driver").AddComponent<Driver>();
            Driver.Map = Map;
        }

        public void Dispose() => Arena.Dispose();
    }

    static MapEventTemplate Event(string key, int start, int end, int groupCd, int count, float every)
        => new() { key = key, StartTime = start, EndTime = end, GroupCD = groupCd, EnemyID = "23010", EnemyLevel = 1, CreatNum = count, CreatCD = every };

    [Fact]
    public void AStartSpawnCountsTowardsTheFirstGroupAndLaterGroupsAreWhole()
    {
        using var w = new Waves(Event("e", 5, 40, 10, 3, 1f));
        w.Arena.Host.RunSeconds(34.0);
        float[] s = w.Spawns.ToArray();
        // One at t = 5; from t = 6 the group timer runs and reaches 10 s at about 16: a group of two (the start spawn
        // was the first of three); then whole groups of three, one a second, every ten seconds.
        Assert.Equal(6, s.Length);
        Assert.InRange(s[0], 5f, 5.2f);
        Assert.InRange(s[1], 15.9f, 16.3f);
        Assert.InRange(s[2] - s[1], 0.95f, 1.1f);
        Assert.InRange(s[3], 26f, 27.5f);
        Assert.InRange(s[5] - s[3], 1.9f, 2.2f);
        Assert.All(w.Map.EnemyEntities, e => Assert.Equal("23010", e.unitTem!.key));
    }

    [Fact]
    public void OfTwoEventsStartingTogetherOnlyTheFirstSpawnsAndAStartAtZeroSpawnsInTheFirstFrame()
    {
        using (var w = new Waves(Event("a", 0, 3, 50, 1, 1f)))
        {
            w.Arena.Host.Step();
            Assert.Single(w.Spawns);
        }
        using (var w = new Waves(Event("a", 2, 4, 50, 9, 1f), Event("b", 2, 4, 50, 9, 1f)))
        {
            w.Arena.Host.RunSeconds(3.5);
            Assert.Single(w.Spawns);
        }
    }

    [Fact]
    public void AGroupUnderWayGoesOnWhileTheBattleFrameIsStoppedButNoNewGroupStarts()
    {
        using var w = new Waves(Event("e", 1, 100, 3, 6, 0.5f));
        // The start spawn at 1 s, the group timer from 2 s: the group starts at about 5 s.
        Assert.True(w.Arena.Host.RunUntil(() => w.Spawns.Count == 2, 200));
        w.Driver.Playing = false;
        int clock = w.Map.EventCheckTime;
        w.Arena.Host.RunSeconds(10.0);
        // The rest of the group (six in all, the start spawn counted) came on the game clock.
        Assert.Equal(6, w.Spawns.Count);
        Assert.Equal(clock, w.Map.EventCheckTime);
        w.Driver.Playing = true;
        w.Arena.Host.RunSeconds(4.0);
        Assert.True(w.Spawns.Count > 6);
    }
}
