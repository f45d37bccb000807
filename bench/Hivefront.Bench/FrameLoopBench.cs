using System.Collections;
using System.Diagnostics;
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

        // Hundreds of units dying in one frame, under one spawn root and as roots.
        report.Figure("2,000 children of one root destroyed in a frame", DestroyFrame(2_000, underOneRoot: true) / 1e3, "us");
        report.Figure("2,000 root objects destroyed in a frame", DestroyFrame(2_000, underOneRoot: false) / 1e3, "us");

        // Worlds side by side: each thread runs its own world; frames per second of all of them together.
        // Frames per second of processor time as well: on a busy machine the wall clock shows how many cores were
        // free, this shows whether the worlds slowed each other down.
        var (one, oneCpu) = WorldsPerSecond(1);
        var (two, twoCpu) = WorldsPerSecond(2);
        report.Figure("one world: frames per second", one, "fps");
        report.Figure("two worlds on two threads: frames per second", two, "fps");
        report.Figure("two worlds / one world", two / one, "x");
        report.Figure("frames per processor second, one world", oneCpu, "fps");
        report.Figure("frames per processor second, two worlds", twoCpu, "fps");
        // The machine's own two-thread scaling, for reading the figures above on a shared machine.
        double spinOne = SpinPerSecond(1), spinTwo = SpinPerSecond(2);
        report.Figure("plain arithmetic on two threads / one (machine)", spinTwo / spinOne, "x");
    }

    static double DestroyFrame(int count, bool underOneRoot)
    {
        var host = new HeadlessHost();
        Transform root = new GameObject("root").Transform;
        var doomed = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("u" + i);
            go.AddComponent<Spinner>();
            if (underOneRoot) go.Transform.SetParent(root);
            doomed.Add(go);
        }
        host.Step(2);
        foreach (GameObject go in doomed) EngineObject.Destroy(go);
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
    }

    static double SpinPerSecond(int threads)
    {
        const long rounds = 400_000_000;
        var workers = new Thread[threads];
        long t0 = Stopwatch.GetTimestamp();
        for (int w = 0; w < threads; w++)
        {
            workers[w] = new Thread(() =>
            {
                ulong x = 88172645463325252UL;
                for (long i = 0; i < rounds; i++) x ^= x << 13 ^ x >> 7 ^ x << 17;
                GC.KeepAlive(x);
            });
            workers[w].Start();
        }
        foreach (Thread t in workers) t.Join();
        return threads * rounds / Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>Frames per second summed over <paramref name="worlds"/> worlds, each stepped on its own thread.</summary>
    static (double Wall, double Processor) WorldsPerSecond(int worlds)
    {
        // Long enough (about half a second) that a thread started late or a scheduler hiccup does not decide the figure.
        const int frames = 20_000;
        var ready = new Barrier(worlds + 1);
        var threads = new Thread[worlds];
        for (int w = 0; w < worlds; w++)
        {
            threads[w] = new Thread(() =>
            {
                var host = new HeadlessHost(seed: 1);
                for (int i = 0; i < 2_000; i++) new GameObject("b" + i).AddComponent<Spinner>();
                for (int i = 0; i < 100; i++) new GameObject("c" + i).AddComponent<Pulser>();
                for (int i = 0; i < 400; i++) new GameObject("tw" + i).Transform.TweenMove(new Vector3(i % 20, 1, i / 20), 1f).SetLoops(-1, LoopType.Yoyo);
                host.Step(300);
                ready.SignalAndWait();
                host.Step(frames);
                ready.SignalAndWait();
            });
            threads[w].Start();
        }
        using Process self = Process.GetCurrentProcess();
        ready.SignalAndWait();
        long t0 = Stopwatch.GetTimestamp();
        self.Refresh();
        TimeSpan cpu0 = self.TotalProcessorTime;
        ready.SignalAndWait();
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalSeconds;
        foreach (Thread t in threads) t.Join();
        return (worlds * frames / seconds, worlds * frames / cpu);
    }
}

/// <summary>Other subsystems add their steady load (tweens, particles...) to the frame-loop run here.</summary>
public static class BenchExtras
{
    public static Action? AddFrameLoad;
}
