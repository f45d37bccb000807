using System.Collections;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Bench;

/// <summary>Cost of the frame loop with many updating behaviours and coroutines running.</summary>
public sealed class FrameLoopBench : IBench
{
    public string Name => "frame loop";

    sealed class Spinner : MonoBehaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    sealed class Pulser : MonoBehaviour
    {
        static readonly WaitForSeconds s_wait = new(0.05f);
        public int Pulses;

        protected override void Start() => StartCoroutine(Pulse());

        IEnumerator Pulse()
        {
            while (true)
            {
                yield return s_wait;
                Pulses++;
                yield return null;
            }
        }
    }

    public void Run(BenchReport report)
    {
        const int behaviours = 10_000;
        var host = new HeadlessHost();
        for (int i = 0; i < behaviours; i++) new GameObject("b" + i).AddComponent<Spinner>();
        for (int i = 0; i < 500; i++) new GameObject("c" + i).AddComponent<Pulser>();
        BenchExtras.AddFrameLoad?.Invoke();

        var (ns, bytes) = BenchReport.Measure(() => host.Step(), warmup: 300, iterations: 2_000);
        report.Figure("frame with 10,000 Update + 500 coroutines", ns / 1e3, "us/frame");
        report.Figure("per behaviour Update dispatch (whole frame / n)", ns / behaviours, "ns");
        report.Figure("allocated per steady-state frame", bytes, "bytes");

        // Dispatch alone: the Update channel with nothing else in the frame.
        var (dispatchNs, _) = BenchReport.Measure(() => World.Dispatcher.RunUpdate(), warmup: 200, iterations: 2_000);
        report.Figure("Update channel walk only, per behaviour", dispatchNs / behaviours, "ns");
    }
}

/// <summary>Other subsystems add their steady load (tweens, particles...) to the frame-loop run here.</summary>
public static class BenchExtras
{
    public static Action? AddFrameLoad;
}
