/*
 * Draws the summary rows of a balance run as one PNG holding two plots, win rate and median
 * length. Save groups the rows by plan and gives each group one colour, marker and sideways shift,
 * used in both plots; titles and axes are then set from all the rows. An empty list still gives a
 * picture, with its axes around level 1.
 */
using Hivefront.Game.Balance;
using ScottPlot;

namespace Hivefront.Desktop;

/// <summary>
/// The picture of a balance run: above, each plan's win rate per level with its 95 % interval; below, each plan's
/// median battle length per level, in minutes. One colour and marker per plan in both.
/// </summary>
public static class BalancePlot
{
    public const int Width = 1000, Height = 900;

    public static void Save(string path, IReadOnlyList<PlanSummary> rows)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        Plot wins = multiplot.GetPlot(0), length = multiplot.GetPlot(1);
        var palette = new ScottPlot.Palettes.Category10();
        MarkerShape[] markers = [MarkerShape.FilledCircle, MarkerShape.FilledSquare, MarkerShape.FilledTriangleUp, MarkerShape.FilledDiamond, MarkerShape.OpenCircle];
        int[] levels = rows.Select(r => r.Level).Distinct().Order().ToArray();
        int i = 0, plans = rows.Select(r => r.Plan).Distinct().Count();
        // GroupBy yields the plans in order of first appearance, so the row order decides which
        // colour and marker a plan gets.
        foreach (IGrouping<string, PlanSummary> plan in rows.GroupBy(r => r.Plan))
        {
            PlanSummary[] p = plan.OrderBy(r => r.Level).ToArray();
            // Each plan a little to the side of the level, so equal figures of two plans stay visible.
            double shift = (i - (plans - 1) / 2.0) * 0.06;
            // The shifts are centred on the level: three plans get -0.06, 0 and 0.06, two get
            // -0.03 and 0.03.
            double[] xs = p.Select(r => r.Level + shift).ToArray();
            Color colour = palette.GetColor(i);
            MarkerShape marker = markers[i % markers.Length];
            i++;

            double[] rate = p.Select(r => r.WinRate * 100).ToArray();
            double[] none = new double[xs.Length];
            // The bars take lengths, not positions, so the bounds become distances from the rate:
            // 0.70 between 0.50 and 0.85 gives 20 and 15 points.
            var err = new ScottPlot.Plottables.ErrorBar(xs, rate, none, none,
                p.Select(r => (r.WinHigh - r.WinRate) * 100).ToArray(), p.Select(r => (r.WinRate - r.WinLow) * 100).ToArray())
            { Color = colour, LineWidth = 1.5f, CapSize = 6 };
            wins.Add.Plottable(err);
            var line = wins.Add.Scatter(xs, rate, colour);
            line.LegendText = plan.Key;
            line.LineWidth = 2;
            line.MarkerSize = 9;
            line.MarkerShape = marker;

            var minutes = length.Add.Scatter(xs, p.Select(r => r.MedianSeconds / 60).ToArray(), colour);
            minutes.LegendText = plan.Key;
            minutes.LineWidth = 2;
            minutes.MarkerSize = 9;
            minutes.MarkerShape = marker;
        }
        int battles = rows.Count == 0 ? 0 : rows.Max(r => r.Battles);
        wins.Title($"Win rate per level ({battles} battles per level and plan, bars: 95 % interval)");
        wins.YLabel("battles won, %");
        wins.Axes.SetLimitsY(-5, 105);
        length.Title("Median battle length per level");
        length.YLabel("minutes");
        // The top is 15 % above the longest median but at least one minute: 600 s gives 11.5.
        length.Axes.SetLimitsY(0, Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.MedianSeconds) / 60 * 1.15));
        foreach (Plot plot in new[] { wins, length })
        {
            plot.XLabel("level");
            // The margin of 0.3 holds the sideways shift of up to ten plans (0.27).
            plot.Axes.SetLimitsX(levels.FirstOrDefault(1) - 0.3, levels.LastOrDefault(1) + 0.3);
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(levels.Select(l => (double)l).ToArray(), levels.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            plot.ShowLegend(Alignment.UpperRight);
        }
        multiplot.SavePng(path, Width, Height);
    }
}
