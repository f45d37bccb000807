/*
 * Checks the balance simulator from the command line down to its statistics. One test starts the
 * program three times to show that a sweep split by seed gives the rows of a single sweep, and a
 * fourth time to rebuild the table from the shards' CSV files. Others call Summary and
 * BattleRecord directly with worked numbers and a damaged row. PlanTests plays single battles
 * through BattleRun and compares the built-in plans by what they deploy and buy.
 */
using Hivefront.Game.Balance;
using Hivefront.Tests.Shared;

namespace Hivefront.Desktop.Tests;

[Collection(ProcessCollection.Name)]
public class SimulatorTests
{
    [Fact]
    public void Two_shards_of_a_sweep_give_the_rows_and_the_table_of_one_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string whole = Path.Combine(dir, "whole.csv"), a = Path.Combine(dir, "a.csv"), b = Path.Combine(dir, "b.csv"), plot = Path.Combine(dir, "plot.png");
            string[] common = ["--simulate", "--level", "1", "--player", "greedy,towers", "--jobs", "1"];
            (int code, string wholeOut, string err) = ProgramRun.Start([.. common, "--runs", "4", "--csv", whole, "--plot", plot]);
            Assert.True(code == 0, err);
            (code, _, err) = ProgramRun.Start([.. common, "--runs", "2", "--csv", a]);
            Assert.True(code == 0, err);
            (code, _, err) = ProgramRun.Start([.. common, "--runs", "2", "--seed-from", "3", "--csv", b]);
            Assert.True(code == 0, err);

            // Rows of the shards, headers dropped, are the whole run's rows (which come level, plan, seed in order).
            string[] wholeRows = File.ReadAllLines(whole);
            string[] shardRows = File.ReadAllLines(a).Skip(1).Concat(File.ReadAllLines(b).Skip(1)).ToArray();
            // One header line, then one level times two plans times four seeds.
            Assert.Equal(1 + 8, wholeRows.Length);
            // Both sides are sorted because the joined shards come as seeds 1-2 of both plans,
            // then seeds 3-4 of both, while the whole run has all four greedy rows first.
            Assert.Equal(wholeRows.Skip(1).Order(StringComparer.Ordinal), shardRows.Order(StringComparer.Ordinal));
            Assert.Equal(["1,greedy,1", "1,greedy,2", "1,greedy,3", "1,greedy,4", "1,towers,1"], wholeRows.Skip(1).Take(5).Select(r => string.Join(',', r.Split(',').Take(3))));

            (code, string fromShards, err) = ProgramRun.Start("--simulate", "--from-csv", $"{a},{b}");
            Assert.True(code == 0, err);
            // The whole run prints more than the table, so the part from its heading up to the
            // plot line is cut out; it must equal everything the --from-csv run prints.
            string table = wholeOut[wholeOut.IndexOf("level  plan", StringComparison.Ordinal)..wholeOut.IndexOf("Plot:", StringComparison.Ordinal)];
            Assert.Equal(table, fromShards);
            Assert.Contains("battles per minute", wholeOut);
            Assert.Matches(@"\n    1  greedy          4 ", table);
            // A PNG of the plot's size (what it shows is looked at by eye).
            byte[] png = File.ReadAllBytes(plot);
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(png, 0, 4));
            // In a PNG the width starts at byte 16, after 8 bytes of signature, 4 of chunk length
            // and 4 of chunk type; the height follows at 20, both big-endian.
            Assert.Equal((BalancePlot.Width, BalancePlot.Height), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// With z = 1.96, no win in 5 gives an upper bound of 3.84 / (5 + 3.84) = 0.4345, and five wins
    /// in 5 mirror it: 1 - 0.4345 = 0.5655. No battles at all must give the full range from 0 to 1,
    /// not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0.0, 0.4345)]
    [InlineData(5, 5, 0.5655, 1.0)]
    [InlineData(45, 50, 0.7864, 0.9565)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void The_win_interval_is_the_wilson_interval(int wins, int n, double low, double high)
    {
        (double l, double h) = Summary.Wilson(wins, n);
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    [Fact]
    public void Length_percentiles_interpolate_between_ranks()
    {
        double[] tenths = Enumerable.Range(1, 10).Select(i => (double)i).ToArray();
        // The rank is p times (n - 1), counted from 0: 0.1 * 9 = 0.9 lies nine tenths of the way
        // from 1 to 2, hence 1.9. The tuples are compared exactly, so a reordered formula that
        // rounds differently can fail here.
        Assert.Equal((5.5, 1.9, 9.1), (Summary.Percentile(tenths, 0.5), Summary.Percentile(tenths, 0.1), Summary.Percentile(tenths, 0.9)));
        Assert.Equal(7.0, Summary.Percentile([7.0], 0.9));
    }

    [Fact]
    public void A_damaged_csv_row_is_named_by_its_line()
    {
        string text = BattleRecord.CsvHeader(["Rifleman"]) + "\n1,greedy,1,win,49.5,2,0,6,0,0,2,0\n1,greedy,2,win,forty,2,0,6,0,0,2,0\n";
        FormatException e = Assert.Throws<FormatException>(() => BattleRecord.ReadCsv(new StringReader(text)));
        Assert.Contains("line 3: seconds 'forty'", e.Message);
    }
}

public class PlanTests
{
    [Fact]
    public void The_built_in_plans_play_as_they_say()
    {
        // Towers first: on level 1 the towers plan builds on every build point and buys far more supplies than greedy.
        BattleRecord towers = BattleRun.Play(new BattleSetup(1, "towers", 1));
        BattleRecord greedy = BattleRun.Play(new BattleSetup(1, "greedy", 1));
        // The same three names are filtered again for greedy below; a new tower kind has to be
        // added in both places to be counted.
        int built = towers.DeployedByKind.Where(k => k.Key is "GunTurret" or "MortarTower" or "ArcPylon").Sum(k => k.Value);
        Assert.True(built >= 3, $"towers built {built} towers");
        Assert.True(towers.SuppliesTaken > 2 * greedy.SuppliesTaken, $"towers took {towers.SuppliesTaken} supplies, greedy {greedy.SuppliesTaken}");
        Assert.Equal(0, greedy.DeployedByKind.Where(k => k.Key is "GunTurret" or "MortarTower" or "ArcPylon").Sum(k => k.Value));

        // Mixed spreads its kinds and answers the last level's long-range lancers with snipers.
        BattleRecord mixed = BattleRun.Play(new BattleSetup(6, "mixed", 1));
        Assert.True(mixed.DeployedByKind.Count(k => k.Value > 0) >= 4, string.Join(", ", mixed.DeployedByKind));
        Assert.True(mixed.DeployedByKind.GetValueOrDefault("Sniper") > 0, string.Join(", ", mixed.DeployedByKind));

        BattleRecord idle = BattleRun.Play(new BattleSetup(1, "idle", 1));
        Assert.Equal((0, 0f, 0), (idle.Deployed, idle.EnergyOnUnits + idle.EnergyOnSupplies, idle.SuppliesTaken));
    }
}
