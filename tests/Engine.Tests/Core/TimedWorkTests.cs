/*
 * Checks coroutines, invokes and the clocks by stepping a host with a fixed frame length. Worker
 * logs Time.FrameCount with its entries, so a test can name the exact frame on which work resumed.
 * Work started before the first step belongs to frame 0, and the rest happens inside host.Step.
 * Changing Time.TimeScale between steps separates game time from real time.
 */
using System.Collections;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Core;

public class TimedWorkTests
{
    public class Worker : MonoBehaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Waits(YieldInstruction wait, string tag)
        {
            Log.Add(tag + ":start@" + Time.FrameCount);
            yield return wait;
            Log.Add(tag + ":end@" + Time.FrameCount);
        }

        public IEnumerator Nested()
        {
            Log.Add("outer");
            // Yielding another IEnumerator holds this routine until the inner one has ended.
            yield return Inner();
            Log.Add("outer-after@" + Time.FrameCount);
        }

        IEnumerator Inner()
        {
            yield return null;
            Log.Add("inner@" + Time.FrameCount);
        }

        /// <summary>
        /// Reached by its name through Invoke and InvokeRepeating, so renaming it breaks those
        /// tests without a compile error.
        /// </summary>
        void Tick() => Log.Add("tick@" + Time.FrameCount);
    }

    [Fact]
    public void ScaledWaitStopsWithTimeScaleZeroButRealtimeWaitRuns()
    {
        var host = new HeadlessHost(0.1f);
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartCoroutine(w.Waits(new WaitForSeconds(0.3f), "scaled"));
        w.StartCoroutine(w.Waits(new WaitForSecondsRealtime(0.3f), "real"));
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Contains("real:end@3", w.Log);
        Assert.DoesNotContain(w.Log, l => l.StartsWith("scaled:end"));
        Time.TimeScale = 1f;
        host.Step(3);
        // The five frames at scale zero added nothing to the wait; three more of 0.1 s make up 0.3
        // s, hence frame 5 + 3 = 8.
        Assert.Contains("scaled:end@8", w.Log);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNestedRoutinesResumeTheirParent()
    {
        var host = new HeadlessHost(0.1f);
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartCoroutine(w.Nested());
        Assert.Equal(new[] { "outer" }, w.Log);
        host.Step(2);
        // The inner null yield ends on frame 1 and the parent resumes within that same frame, so
        // the second step adds nothing.
        Assert.Equal(new[] { "outer", "inner@1", "outer-after@1" }, w.Log);
    }

    [Fact]
    public void CoroutinesAndInvokesStopWhenTheObjectIsDeactivated()
    {
        var host = new HeadlessHost(0.1f);
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartCoroutine(w.Waits(new WaitForSeconds(0.2f), "co"));
        w.Invoke("Tick", 0.2f);
        Assert.True(w.IsInvoking("Tick"));
        host.Step();
        w.GameObject.SetActive(false);
        Assert.False(w.IsInvoking());
        // Switching the object back on does not bring the dropped work back: five more steps leave
        // only the start entry.
        w.GameObject.SetActive(true);
        host.Step(5);
        Assert.Equal(new[] { "co:start@0" }, w.Log);
    }

    [Fact]
    public void InvokeAndInvokeRepeatingFireOnGameTimeUntilCancelled()
    {
        var host = new HeadlessHost(0.1f);
        var w = new GameObject("w").AddComponent<Worker>();
        w.InvokeRepeating("Tick", 0.2f, 0.3f);
        host.Step(8);
        // The first call comes after 0.2 s, on frame 2, and then one every 0.3 s, on frames 5 and
        // 8.
        Assert.Equal(new[] { "tick@2", "tick@5", "tick@8" }, w.Log);
        w.CancelInvoke("Tick");
        Assert.False(w.IsInvoking("Tick"));
        w.Log.Clear();
        Time.TimeScale = 0f;
        w.Invoke("Tick", 0.1f);
        host.Step(3);
        Assert.Empty(w.Log);
        Time.TimeScale = 1f;
        host.Step();
        // Frames 9 to 11 ran at scale zero, so the 0.1 s delay passes only on frame 12.
        Assert.Equal(new[] { "tick@12" }, w.Log);
    }

    [Fact]
    public void InvokeOfAMissingMethodIsReportedNotThrown()
    {
        new HeadlessHost();
        var errors = new List<string>();
        void Collect(LogType t, string m) { if (t == LogType.Error) errors.Add(m); }
        // Removed again in the finally block, so a failing assert does not leave the handler
        // attached.
        Debug.MessageLogged += Collect;
        try
        {
            var w = new GameObject("w").AddComponent<Worker>();
            w.Invoke("Nope", 1f);
            Assert.False(w.IsInvoking());
            Assert.Single(errors);
        }
        finally { Debug.MessageLogged -= Collect; }
    }

    [Fact]
    public void DeltaTimeIsScaledAndClampedUnscaledIsNot()
    {
        var host = new HeadlessHost(1f);
        Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(1f, Time.UnscaledDeltaTime, 5);
        // The one-second frame is first cut to MaximumDeltaTime and then halved by the time scale,
        // while the unscaled clocks keep the full second.
        Assert.Equal(Time.MaximumDeltaTime * 0.5f, Time.DeltaTime, 5);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, Time.FrameCount);
    }
}
