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

        // Worlds side by side, each in a fresh process so both collector set-ups start alike. A process that runs
        // worlds on several threads gives each core its own heap (server collector, fixed heap count): with one
        // shared heap, threads building at the same time get alternate 8 KB allocation blocks, so objects of both
        // worlds written every frame share cache lines at the block edges and the two cores fight over them.
        foreach ((string label, bool perCore) in new[] { ("", true), (", one shared heap", false) })
        {
            foreach ((string what, double value, string unit) in WorldsChild.Run(perCore))
                report.Figure(what + label, value, unit);
        }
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

    /// <summary>
    /// Frames per second summed over <paramref name="worlds"/> worlds, each stepped on its own thread for the same
    /// window of time. Every world runs for the whole window: with a fixed number of frames a world, the one that
    /// finished first would sit idle while the window ran on, and the window would no longer show worlds side by side.
    /// </summary>
    internal static (double Wall, double Processor, int Collections) WorldsPerSecond(int worlds)
    {
        // Long enough (about half a second) that a thread started late or a scheduler hiccup does not decide the figure.
        const double window = 0.5;
        var ready = new Barrier(worlds + 1);
        var threads = new Thread[worlds];
        var frames = new long[worlds];
        bool stop = false;
        for (int w = 0; w < worlds; w++)
        {
            int index = w;
            threads[w] = new Thread(() =>
            {
                var host = new HeadlessHost(seed: 1);
                for (int i = 0; i < 2_000; i++) new GameObject("b" + i).AddComponent<Spinner>();
                for (int i = 0; i < 100; i++) new GameObject("c" + i).AddComponent<Pulser>();
                for (int i = 0; i < 400; i++) new GameObject("tw" + i).Transform.TweenMove(new Vector3(i % 20, 1, i / 20), 1f).SetLoops(-1, LoopType.Yoyo);
                host.Step(300);
                ready.SignalAndWait();
                long n = 0;
                while (!Volatile.Read(ref stop))
                {
                    host.Step();
                    n++;
                }
                frames[index] = n;
                ready.SignalAndWait();
            });
            threads[w].Start();
        }
        using Process self = Process.GetCurrentProcess();
        ready.SignalAndWait();
        long t0 = Stopwatch.GetTimestamp();
        int gc0 = GC.CollectionCount(0);
        self.Refresh();
        TimeSpan cpu0 = self.TotalProcessorTime;
        Thread.Sleep(TimeSpan.FromSeconds(window));
        Volatile.Write(ref stop, true);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        ready.SignalAndWait();
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalSeconds;
        int collections = GC.CollectionCount(0) - gc0;
        foreach (Thread t in threads) t.Join();
        long total = frames.Sum();
        return (total / seconds, total / cpu, collections);
    }
}

/// <summary>
/// One world against two worlds on two threads, in a child process of this bench with the collector set up as
/// asked. On a shared or virtual machine the speed of one core can change by half from one second to the next, even
/// for one world alone in its process, so one pair of windows decides little: the child alternates one and two
/// worlds for several rounds and reports the medians and the spread of the ratio.
/// </summary>
internal static class WorldsChild
{
    internal const string Argument = "--worlds-child";
    const int Rounds = 7;

    public static List<(string What, double Value, string Unit)> Run(bool perCoreHeaps)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Hivefront.Bench.dll" or as the apphost; either way the child runs this assembly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(WorldsChild).Assembly.Location);
        start.ArgumentList.Add(Argument);
        start.Environment["DOTNET_gcServer"] = perCoreHeaps ? "1" : "0";
        // A fixed heap count: the adaptive mode begins on one heap, which both worlds would share again.
        start.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        using Process child = Process.Start(start)!;
        var figures = new List<(string, double, string)>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            string[] f = line.Split('\t');
            if (f.Length == 3) figures.Add((f[0], double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), f[2]));
        }
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException("The worlds measurement failed: exit code " + child.ExitCode);
        return figures;
    }

    /// <summary>The child's side: the rounds, then one tab-separated figure a line.</summary>
    public static int Measure()
    {
        // A fresh process compiles as it goes: one untimed round first, so no window holds the compiler's work.
        FrameLoopBench.WorldsPerSecond(2);
        var one = new List<double>();
        var two = new List<double>();
        var ratio = new List<double>();
        var oneCpu = new List<double>();
        var twoCpu = new List<double>();
        int collections = 0;
        for (int r = 0; r < Rounds; r++)
        {
            var a = FrameLoopBench.WorldsPerSecond(1);
            var b = FrameLoopBench.WorldsPerSecond(2);
            one.Add(a.Wall);
            two.Add(b.Wall);
            ratio.Add(b.Wall / a.Wall);
            oneCpu.Add(a.Processor);
            twoCpu.Add(b.Processor);
            collections += a.Collections + b.Collections;
        }
        void Put(string what, double value, string unit) =>
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what}\t{value}\t{unit}"));
        Put("one world: frames per second", BenchReport.Median(one), "fps");
        Put("two worlds on two threads: frames per second", BenchReport.Median(two), "fps");
        Put("two worlds / one world", BenchReport.Median(ratio), "x");
        Put($"  lowest of {Rounds} rounds", ratio.Min(), "x");
        Put($"  highest of {Rounds} rounds", ratio.Max(), "x");
        // On a busy machine the wall clock shows how many cores were free; these show whether the worlds slowed
        // each other down.
        Put("frames per processor second, one world", BenchReport.Median(oneCpu), "fps");
        Put("frames per processor second, two worlds", BenchReport.Median(twoCpu), "fps");
        Put("collections while measuring", collections, "");
        return 0;
    }
}

/// <summary>Other subsystems add their steady load (tweens, particles...) to the frame-loop run here.</summary>
public static class BenchExtras
{
    public static Action? AddFrameLoad;
}
