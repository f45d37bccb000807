using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Core;

public class UpdateSleepTests
{
    sealed class Logger : MonoBehaviour
    {
        public List<string> Into = new();
        public bool SleepAfterNext;
        protected override void Update()
        {
            Into.Add(Name);
            if (!SleepAfterNext) return;
            SleepAfterNext = false;
            SleepUpdate();
        }
        public void Wake() => WakeUpdate();
    }

    // A sleeper is skipped while the list around it is compacted and grown, and wakes in the place it always had;
    // an enable wakes it too, at the end like any behaviour switched back on.
    [Theory]
    [InlineData(false, "a,b,c,d")]
    [InlineData(true, "a,c,d,b")]
    public void ASleeperIsSkippedAndWakesInItsPlace(bool wakeByEnable, string order)
    {
        var host = new HeadlessHost(0.02f);
        var log = new List<string>();
        Logger Make(string name)
        {
            Logger l = new GameObject(name).AddComponent<Logger>();
            l.Into = log;
            return l;
        }
        Logger a = Make("a"), gone = Make("gone"), b = Make("b"), c = Make("c");
        host.Step();
        b.SleepAfterNext = true;
        host.Step();
        Assert.True(b.UpdateAsleep);

        // A hole before the sleeper compacts the list; newcomers grow its array past its first size.
        EngineObject.Destroy(gone.GameObject);
        Make("d");
        for (int i = 0; i < 80; i++) new GameObject("filler" + i).AddComponent<Logger>();
        host.Step(2);
        log.Clear();
        host.Step();
        Assert.Equal("a,c,d", string.Join(",", log));

        if (wakeByEnable)
        {
            b.Enabled = false;
            b.Enabled = true;
        }
        else
        {
            b.Wake();
        }
        Assert.False(b.UpdateAsleep);
        log.Clear();
        host.Step();
        Assert.Equal(order, string.Join(",", log));
    }
}
