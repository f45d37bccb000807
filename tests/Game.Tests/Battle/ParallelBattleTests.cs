/*
 * Plays a fixed list of battles twice, first in turn on the test thread and then on worker threads
 * that draw list indices from a shared counter, and compares the two sets slot by slot. Each
 * battle yields a result line and a list of hashes by simulated second: the line shows whether two
 * runs end alike, the hashes show when they part. The runs share one uniquely named data folder,
 * which is deleted after the test.
 */
using Hivefront.Engine.Hosting;
using Hivefront.Game.Balance;
using Hivefront.Game.Battle;

namespace Hivefront.Game.Tests.Battle;

/// <summary>
/// Battles side by side in one process are the battles one after another: every level with both built-in plans
/// (and the first two again with another seed), on eight threads and then in turn, must give the same result lines
/// and the same checksum every simulated second.
/// </summary>
public sealed class ParallelBattleTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "hivefront-parallel-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Six levels by two plans with seed 1 make 12 battles, two levels by two plans with seed 2
    /// make 4 more: the sixteen of the test's name. The index in this array pairs a battle's two
    /// runs.
    /// </summary>
    static readonly BattleSetup[] Setups =
    [
        .. from level in Enumerable.Range(1, 6) from plan in new[] { "greedy", "idle" } select new BattleSetup(level, plan, 1),
        .. from level in Enumerable.Range(1, 2) from plan in new[] { "greedy", "idle" } select new BattleSetup(level, plan, 2),
    ];

    sealed record Played(string Result, List<(int Second, ulong Hash)> Hashes);

    /// <summary>
    /// Runs on the test thread and on the workers alike; apart from the folder path it uses only
    /// locals and its own host.
    /// </summary>
    Played Play(BattleSetup setup)
    {
        HeadlessHost host = BattleRun.Start(setup, options: new RunOptions { DataFolder = _folder });
        var hashes = new List<(int, ulong)>();
        // Hooked up before the battle is played out, so that the hashes cover it from the start.
        BattleHash.Every(host.World, 1, (second, value) => hashes.Add((second, value)));
        FightScene? battle = BattleRun.PlayOut(host, BattleRun.DefaultTimeLimit, out string? failure);
        host.Quit();
        // A failed run is recorded as the constant error mark, so the failure's own text takes no
        // part in the comparison.
        return new Played(BattleRecord.ResultLine(battle, setup.Level, setup.Seed, failure is null ? null : BattleRecord.Error), hashes);
    }

    /// <summary>Where the two runs of a battle part, or null when they agree.</summary>
    internal static string? Divergence(string name, IReadOnlyList<(int Second, ulong Hash)> serial, IReadOnlyList<(int Second, ulong Hash)> parallel)
    {
        // Runs to the longer list, so a run that stops early counts as a difference: with three
        // equal seconds on one side and only the first two on the other, index 2 reports "(ended)"
        // for the shorter one.
        for (int i = 0; i < Math.Max(serial.Count, parallel.Count); i++)
        {
            if (i < serial.Count && i < parallel.Count && serial[i] == parallel[i]) continue;
            int second = i < serial.Count ? serial[i].Second : parallel[i].Second;
            string a = i < serial.Count ? $"{serial[i].Hash:x16}" : "(ended)", b = i < parallel.Count ? $"{parallel[i].Hash:x16}" : "(ended)";
            return $"{name}: first divergent second t={second}: one after another {a}, side by side {b}";
        }
        return null;
    }

    [Fact]
    public void Sixteen_battles_on_eight_threads_match_the_same_battles_one_after_another()
    {
        Played[] serial = Setups.Select(Play).ToArray();

        var parallel = new Played[Setups.Length];
        // Increment returns the raised value, so starting at -1 hands out index 0 first. No index
        // is given out twice, which lets the threads write to the result array without a lock.
        int next = -1;
        Exception? failure = null;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            try
            {
                for (int i = Interlocked.Increment(ref next); i < Setups.Length; i = Interlocked.Increment(ref next)) parallel[i] = Play(Setups[i]);
            }
            catch (Exception e)
            {
                // An exception that left a thread would bring down the process. Only the first is
                // kept; its thread stops drawing battles while the others go on.
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }, 16 * 1024 * 1024)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Checked before the comparison, because a battle that threw leaves a null slot in the
        // parallel array.
        Assert.Null(failure);

        var faults = new List<string>();
        for (int i = 0; i < Setups.Length; i++)
        {
            BattleSetup s = Setups[i];
            string name = $"level {s.Level} {s.Plan} seed {s.Seed}";
            if (serial[i].Result != parallel[i].Result) faults.Add($"{name}: result '{serial[i].Result}' one after another, '{parallel[i].Result}' side by side");
            if (Divergence(name, serial[i].Hashes, parallel[i].Hashes) is { } d) faults.Add(d);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Two empty hash lists would agree with each other, so a run without any hashes must fail
        // here.
        Assert.All(serial, p => Assert.NotEmpty(p.Hashes));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
