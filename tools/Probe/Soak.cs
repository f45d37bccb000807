using System.Diagnostics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.Balance;
using Debug = Hivefront.Engine.Core.Debug;

namespace Hivefront.Tools.Probe;

/// <summary>
/// Scripted battles one after another in one process, over every level with both built-in plans, as a long
/// session plays them. The managed heap after a full collection is measured after each battle; once the warm-up
/// battles have run (tables, pools and code loaded), its mean over the last round of every level and plan may be
/// at most <see cref="MaxGrowth"/> above the first round's.
/// No battle may throw or fail to start.
/// </summary>
static class Soak
{
    public const double MaxGrowth = 0.05;
    static readonly string[] Plans = ["greedy", "idle"];

    public static bool Run(int battles, double? minutes, int warmup, TextWriter output)
    {
        string folder = Directory.CreateTempSubdirectory("hivefront-soak").FullName;
        TextWriter stdout = Console.Out, stderr = Console.Error;
        int exceptions = 0;
        void Count(LogType type, string text)
        {
            if (type == LogType.Exception) Interlocked.Increment(ref exceptions);
        }
        var heap = new List<long>();
        var clock = Stopwatch.StartNew();
        int played = 0, errors = 0;
        try
        {
            // Every battle's world keeps its settings in the probe's folder, never the player's.
            Environment.SetEnvironmentVariable(Application.EnvironmentPrefix + "_DATA_DIR", folder);
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            for (; minutes is null ? played < battles : clock.Elapsed.TotalMinutes < minutes.Value || played < warmup + 2 * Cycle; played++)
            {
                var setup = new BattleSetup(played / Plans.Length % Hivefront.Game.Content.Levels.LevelLayouts.Count + 1, Plans[played % Plans.Length], played + 1);
                HeadlessHost host = BattleRun.Start(setup);
                Debug.ProblemLogged += Count;
                _ = BattleRun.PlayOut(host, BattleRun.DefaultTimeLimit, out string? failure);
                Debug.ProblemLogged -= Count;
                host.Quit();
                if (failure is not null) errors++;
                FrameLoop.ResetWorld();
                heap.Add(Settled());
            }
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Directory.Delete(folder, recursive: true);
        }

        // What a battle leaves behind differs by level and plan, so whole rounds of every level and plan are
        // compared: the first round after the warm-up with the last one.
        int cycle = Cycle;
        int rounds = (heap.Count - warmup) / cycle;
        if (rounds < 2)
        {
            output.WriteLine($"soak: {heap.Count} battles are too few: after a warm-up of {warmup}, two rounds of {cycle} (every level with every plan) are needed");
            return false;
        }
        double first = heap.Skip(warmup).Take(cycle).Average(), last = heap.Skip(warmup + (rounds - 1) * cycle).Take(cycle).Average();
        double growth = (last - first) / first;
        bool ok = growth < MaxGrowth && exceptions == 0 && errors == 0;
        if (Environment.GetEnvironmentVariable("HIVEFRONT_SOAK_SERIES") == "1")
            output.WriteLine("soak: heap MB after each battle: " + string.Join(" ", heap.Select(h => (h / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));
        output.WriteLine($"soak: {played} battles in {clock.Elapsed.TotalMinutes:0.0} min, {exceptions} exceptions, {errors} failed starts; " +
            $"heap after warm-up {first / 1048576:0.00} MB, at the end {last / 1048576:0.00} MB ({growth:+0.0%;-0.0%}; limit +{MaxGrowth:0%}), " +
            $"working set {Environment.WorkingSet / 1048576} MB: {(ok ? "steady" : "FAILED")}");
        return ok;
    }

    static long Settled()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Battles in one round of every level with every plan.</summary>
    static int Cycle => Hivefront.Game.Content.Levels.LevelLayouts.Count * Plans.Length;
}
