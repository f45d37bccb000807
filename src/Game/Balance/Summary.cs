using System.Globalization;
using System.Text;

namespace Hivefront.Game.Balance;

/// <summary>The figures of one level and plan over many battles.</summary>
public sealed record PlanSummary(
    int Level, string Plan, int Battles, int Wins, double WinLow, double WinHigh,
    double MedianSeconds, double P10Seconds, double P90Seconds,
    double EnergyOnUnits, double EnergyOnSupplies, double SuppliesTaken,
    IReadOnlyList<(string Kind, double Deployed, double Lost)> Kinds)
{
    public double WinRate => Battles == 0 ? 0 : (double)Wins / Battles;
}

/// <summary>Sums battles up per level and plan: win rate with its 95 % interval, battle length, means per battle.</summary>
public static class Summary
{
    public static List<PlanSummary> Of(IEnumerable<BattleRecord> records)
    {
        var result = new List<PlanSummary>();
        foreach (IGrouping<(int Level, string Plan), BattleRecord> g in records
                     .GroupBy(r => (r.Setup.Level, r.Setup.Plan))
                     .OrderBy(g => g.Key.Level).ThenBy(g => PlanOrder(g.Key.Plan)).ThenBy(g => g.Key.Plan, StringComparer.Ordinal))
        {
            List<BattleRecord> rows = g.OrderBy(r => r.Setup.Seed).ToList();
            int n = rows.Count, wins = rows.Count(r => r.Won);
            (double low, double high) = Wilson(wins, n);
            double[] seconds = rows.Select(r => (double)r.Seconds).Order().ToArray();
            var kinds = rows.SelectMany(r => r.DeployedByKind.Keys.Concat(r.LostByKind.Keys)).Distinct().Order(StringComparer.Ordinal)
                .Select(k => (k, rows.Average(r => (double)r.DeployedByKind.GetValueOrDefault(k)), rows.Average(r => (double)r.LostByKind.GetValueOrDefault(k))))
                .ToList();
            result.Add(new PlanSummary(g.Key.Level, g.Key.Plan, n, wins, low, high,
                Percentile(seconds, 0.5), Percentile(seconds, 0.1), Percentile(seconds, 0.9),
                rows.Average(r => (double)r.EnergyOnUnits), rows.Average(r => (double)r.EnergyOnSupplies), rows.Average(r => (double)r.SuppliesTaken),
                kinds));
        }
        return result;
    }

    // The built-in plans in the order they are usually named; others after them by name.
    static int PlanOrder(string plan) => plan switch { "idle" => 0, "greedy" => 1, "towers" => 2, "mixed" => 3, _ => 4 };

    /// <summary>The Wilson score interval of <paramref name="wins"/> in <paramref name="n"/> at 95 %.</summary>
    public static (double Low, double High) Wilson(int wins, int n)
    {
        if (n == 0) return (0, 1);
        const double z = 1.959963984540054;
        double p = (double)wins / n, z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The <paramref name="q"/> quantile of sorted values, interpolated between the two nearest ranks.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        double at = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    /// <summary>The table a balance run prints: one line per level and plan, then what each plan fielded.</summary>
    public static string Table(IReadOnlyList<PlanSummary> rows)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("level  plan      battles  win %  (95 % interval)   length median  p10     p90      energy units  supplies  taken");
        foreach (PlanSummary r in rows)
        {
            sb.Append(inv, $"{r.Level,5}  {r.Plan,-8}  {r.Battles,7}  {r.WinRate * 100,5:0}  ({r.WinLow * 100,3:0} – {r.WinHigh * 100,3:0} %)     ");
            sb.Append(inv, $"{Clock(r.MedianSeconds),12}  {Clock(r.P10Seconds),6}  {Clock(r.P90Seconds),6}   {r.EnergyOnUnits,12:0}  {r.EnergyOnSupplies,8:0}  {r.SuppliesTaken,5:0.0}");
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("units per battle, deployed / lost (towers: built / lost)");
        foreach (PlanSummary r in rows)
        {
            if (r.Kinds.Count == 0) continue;
            sb.Append(inv, $"{r.Level,5}  {r.Plan,-8} ");
            sb.AppendJoin(", ", r.Kinds.Select(k => string.Create(inv, $"{k.Kind} {k.Deployed:0.0}/{k.Lost:0.0}")));
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>Seconds as minutes and seconds, "3:07".</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
