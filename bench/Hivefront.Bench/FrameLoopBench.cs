using System.Collections;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Tweening;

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
        for (int i = 0; i < 2_000; i++)
        {
            Transform t = new GameObject("tw" + i).Transform;
            t.TweenMove(new Vector3(i % 50, 1, i / 50), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            if (i % 4 == 0) t.TweenShakePosition(0.5f, 0.2f).SetLoops(-1);
            if (i % 4 == 1) Tween.Sequence().Append(t.TweenScale(1.2f, 0.25f)).Append(t.TweenScale(1f, 0.25f)).SetLoops(-1);
        }
        BenchExtras.AddFrameLoad?.Invoke();

        var (ns, bytes) = BenchReport.Measure(() => host.Step(), warmup: 1_500, iterations: 3_000);
        report.Figure("frame: 10,000 Update, 500 coroutines, 2,500 tweens", ns / 1e3, "us/frame");
        report.Figure("whole frame / 10,000 behaviours", ns / behaviours, "ns");
        report.Figure("allocated per steady-state frame", bytes, "bytes");

        // Dispatch alone: the Update channel with nothing else in the frame.
        var (dispatchNs, _) = BenchReport.Measure(() => host.World.Dispatcher.RunUpdate(), warmup: 200, iterations: 2_000);
        report.Figure("Update dispatch per behaviour (channel walk)", dispatchNs / behaviours, "ns");
    }
}

/// <summary>Other subsystems add their steady load (tweens, particles...) to the frame-loop run here.</summary>
public static class BenchExtras
{
    public static Action? AddFrameLoad;
}
