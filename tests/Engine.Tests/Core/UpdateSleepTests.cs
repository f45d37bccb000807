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

    // Counts down in its own Update, as behaviours did before handing their countdowns over.
    sealed class OwnCount : MonoBehaviour
    {
        public float Left;
        public int From = -1, EndedAt = -1;
        bool _running;
        public void Begin(float seconds)
        {
            Left = seconds;
            From = Time.FrameCount;
            _running = true;
        }
        protected override void Update()
        {
            if (!_running || From == Time.FrameCount || (Left -= Time.DeltaTime) > 1e-4f) return;
            _running = false;
            EndedAt = Time.FrameCount;
        }
    }

    sealed class Waiter : MonoBehaviour
    {
        public List<string> Into = new();
        public int Countdown = -1, EndedAt = -1, Updates;
        public void Begin(float seconds) => Countdown = StartCountdown(seconds, 1e-4f, Countdown);
        public void Stop() => StopCountdown(Countdown);
        protected override void Update()
        {
            Updates++;
            SleepUpdate();
            if (!CountdownRanOut(Countdown)) return;
            StopCountdown(Countdown);
            EndedAt = Time.FrameCount;
            Into.Add(Name);
        }
    }

    // Whatever runs before the waiter in the same pass.
    sealed class Meddler : MonoBehaviour
    {
        public List<string> Into = new();
        public Action? OnFrame;
        protected override void Update()
        {
            Into.Add(Name);
            OnFrame?.Invoke();
        }
    }

    // The world's count ends on the very frame the behaviour's own count would (single-precision sums, time scale
    // changes and a pause included), the sleeper sleeps until then, and its Update runs in its usual place.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f / 3f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void ACountdownWakesItsSleeperOnTheFrameItsOwnCountWouldEnd(float seconds)
    {
        var host = new HeadlessHost(1f / 60f);
        var log = new List<string>();
        Meddler a = new GameObject("a").AddComponent<Meddler>();
        Waiter w = new GameObject("w").AddComponent<Waiter>();
        Meddler c = new GameObject("c").AddComponent<Meddler>();
        OwnCount own = new GameObject("own").AddComponent<OwnCount>();
        a.Into = c.Into = w.Into = log;
        host.Step();
        // Started mid-pass, from the first behaviour's Update: neither counts this frame.
        a.OnFrame = () =>
        {
            w.Begin(seconds);
            own.Begin(seconds);
            a.OnFrame = null;
        };
        host.Step();
        int updatesBefore = w.Updates;
        for (int f = 0; f < 400 && own.EndedAt < 0; f++)
        {
            Time.TimeScale = f % 50 < 10 ? 0f : f % 50 < 30 ? 1f : 0.37f;
            log.Clear();
            host.Step();
        }
        Time.TimeScale = 1f;
        Assert.True(own.EndedAt > 0);
        Assert.Equal(own.EndedAt, w.EndedAt);
        Assert.Equal("a,w,c", string.Join(",", log));
        // Asleep all along but for the frame it ended (and the one its enable woke it for).
        Assert.InRange(w.Updates - updatesBefore, 1, 2);
    }

    // A countdown started again or stopped earlier in the pass in which it ran out does not end in it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACountdownStartedAgainOrStoppedBeforeItsPlaceDoesNotEnd(bool startAgain)
    {
        var host = new HeadlessHost(0.1f);
        Meddler a = new GameObject("a").AddComponent<Meddler>();
        Waiter w = new GameObject("w").AddComponent<Waiter>();
        host.Step();
        w.Begin(0.25f);
        host.Step(2);
        Assert.Equal(-1, w.EndedAt);
        a.OnFrame = () =>
        {
            if (startAgain) w.Begin(0.25f);
            else w.Stop();
            a.OnFrame = null;
        };
        host.Step();
        Assert.Equal(-1, w.EndedAt);
        host.Step(2);
        Assert.Equal(-1, w.EndedAt);
        host.Step();
        if (startAgain) Assert.Equal(Time.FrameCount, w.EndedAt);
        else Assert.Equal(-1, w.EndedAt);
    }
}
