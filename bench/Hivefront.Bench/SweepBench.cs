using System.Diagnostics;
using Hivefront.Engine.Hosting;
using Hivefront.Game.Balance;

namespace Hivefront.Bench;

/// <summary>
/// The balance run's speed: one level-1 battle against real time on one core, and the same sweep played on one
/// thread and on eight, in one run, so the two rates meet the same machine load. Battle seconds per wall second is
/// the real-time factor; the simulated frames and the bytes allocated per battle do not depend on the machine.
/// </summary>
public sealed class SweepBench : IBench
{
    public string Name => "sweep";

    public void Run(BenchReport report)
    {
        // Each battle saves into a folder of its own under this one, never into the player's.
        string folder = Path.Combine(Path.GetTempPath(), $"hivefront-sweep-bench-{Environment.ProcessId}");
        var options = new RunOptions { DataFolder = folder, Headless = true };
        try
        {
            Measure(report, options);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void Measure(BenchReport report, RunOptions options)
    {
        int seeds = int.TryParse(Environment.GetEnvironmentVariable("HIVEFRONT_BENCH_SEEDS"), out int s) && s > 0 ? s : 4;
        // Warm: the first battle of a process also builds the shared tables and compiles the game.
        BattleRun.Play(new BattleSetup(1, "greedy", 1), options: options);

        var one = new List<double>();
        double battleSeconds = 0, wall = 0, cpu = 0;
        long bytes = 0;
        for (int seed = 1; seed <= 3; seed++)
        {
            long b0 = GC.GetTotalAllocatedBytes(precise: true);
            TimeSpan c0 = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            BattleRecord r = BattleRun.Play(new BattleSetup(1, "greedy", seed), options: options);
            clock.Stop();
            cpu += (Process.GetCurrentProcess().TotalProcessorTime - c0).TotalSeconds;
            bytes += GC.GetTotalAllocatedBytes(precise: true) - b0;
            battleSeconds += r.Seconds;
            wall += clock.Elapsed.TotalSeconds;
            one.Add(r.Seconds / clock.Elapsed.TotalSeconds);
        }
        Console.WriteLine("  one level-1 battle (greedy, seeds 1-3, world set-up included), one thread:");
        report.Figure("battle seconds per wall second (median)", BenchReport.Median(one), "x real time");
        report.Figure("battle seconds per second of process CPU", battleSeconds / cpu, "x real time");
        report.Figure("frames simulated per battle", battleSeconds * 60 / 3, "frames");
        report.Figure("bytes allocated per battle", bytes / 3.0, "B");

        List<BattleSetup> setups = Sweep.Setups(Enumerable.Range(1, 6), ["greedy"], 1, seeds);
        double Rate(int jobs, out BattleRecord[] records)
        {
            var clock = Stopwatch.StartNew();
            records = Sweep.Run(setups, jobs, options: options);
            return setups.Count / clock.Elapsed.TotalMinutes;
        }
        double serial = Rate(1, out BattleRecord[] a);
        double parallel = Rate(8, out BattleRecord[] b);
        bool same = a.Zip(b).All(p => p.First == p.Second || p.First.CsvRow([]) == p.Second.CsvRow([]));
        Console.WriteLine($"  {setups.Count} battles (levels 1-6, greedy, seeds 1-{seeds}), the same set on 1 and on 8 threads:");
        report.Figure("battles per minute, --jobs 1", serial, "/min");
        report.Figure("battles per minute, --jobs 8", parallel, "/min");
        report.Figure("speed-up of 8 threads", parallel / serial, "x");
        Console.WriteLine($"  the two runs' rows are {(same ? "identical" : "DIFFERENT")}; {Environment.ProcessorCount} cores, server GC {System.Runtime.GCSettings.IsServerGC}");
    }
}
