using System.Globalization;

namespace Hivefront.Bench;

/// <summary>
/// One army of the units bench for a fixed number of frames, for counts that do not move with the machine
/// (bench/callgrind.sh runs it under valgrind's callgrind with a simulated cache). HIVEFRONT_BENCH_UNITS gives the
/// army as N or N@LENGTH (default 2000@200), HIVEFRONT_BENCH_FRAMES the frames measured (default 20). With
/// HIVEFRONT_BENCH_SIGNAL set to a folder, the army writes "ready" there once it fights and every method has run,
/// waits for "go", steps as many frames again to fill the simulated caches, writes "warm", waits for "count", steps
/// its measured frames, writes "done" and waits for "stop": the script counts only the measured frames.
/// </summary>
public sealed class FixedArmyBench : IBench
{
    public string Name => "fixedarmy";

    public void Run(BenchReport report)
    {
        List<(int Count, float Length)> sizes = UnitsBench.Sizes(Environment.GetEnvironmentVariable("HIVEFRONT_BENCH_UNITS") ?? "2000@200");
        if (sizes.Count == 0) throw new ArgumentException("HIVEFRONT_BENCH_UNITS names no army (N or N@LENGTH)");
        (int count, float length) = sizes[0];
        int frames = int.Parse(Environment.GetEnvironmentVariable("HIVEFRONT_BENCH_FRAMES") ?? "20", CultureInfo.InvariantCulture);
        string? signal = Environment.GetEnvironmentVariable("HIVEFRONT_BENCH_SIGNAL");
        string folder = Directory.CreateTempSubdirectory("hivefront-bench-fixed-").FullName;
        var army = new UnitsBench.Army(count, length, folder);
        double ms = 0;
        army.Do(() =>
        {
            army.Build(report, settle: false);
            // Past the fight's start: every method the frame calls has run (and been compiled) before the count.
            army.Host.Step(120);
            Mark(signal, "ready");
            WaitFor(signal, "go");
            army.Host.Step(frames);
            Mark(signal, "warm");
            WaitFor(signal, "count");
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            army.Host.Step(frames);
            ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Mark(signal, "done");
            WaitFor(signal, "stop");
        });
        army.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        report.Figure($"{army.Label}: {frames} frames measured", ms / frames, "ms per frame");
    }

    static void Mark(string? folder, string name)
    {
        if (folder is not null) File.WriteAllText(Path.Combine(folder, name), "");
    }

    static void WaitFor(string? folder, string name)
    {
        if (folder is null) return;
        string path = Path.Combine(folder, name);
        for (int i = 0; i < 60_000 && !File.Exists(path); i++) Thread.Sleep(20);
    }
}
