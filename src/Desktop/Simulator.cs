/*
 * Gathers battle records, either by playing a sweep of battles or by reading earlier CSV files,
 * and prints a summary table of them. Both sources meet in one record list, so the table and the
 * optional plot are made the same way for each. Only a played sweep shows progress, reports its
 * speed and can write a CSV. The sweep calls the progress bar's Show as battles finish, and Done
 * closes the bar before the results are printed.
 */
using System.Diagnostics;
using System.Globalization;
using Hivefront.Engine.Hosting;
using Hivefront.Game.Balance;
using Hivefront.Game.Battle;

namespace Hivefront.Desktop;

/// <summary>
/// The balance run: every chosen level × plan played --runs times with consecutive seeds, one world per battle,
/// several at once; a progress bar while it plays, then the table, and the CSV and plot when asked for.
/// </summary>
public static class Simulator
{
    public static int Run(LaunchOptions o, TextWriter output, TextWriter progress, RunOptions? run = null)
    {
        List<BattleRecord> records;
        if (o.FromCsv.Count > 0) records = ReadCsvFiles(o.FromCsv);
        else
        {
            // Without AllLevels a level must be set, since reading Value from an empty one throws.
            IEnumerable<int> levels = o.AllLevels ? Enumerable.Range(1, LaunchOptions.MaxLevel) : [o.Level!.Value];
            List<BattleSetup> setups = Sweep.Setups(levels, o.Players, o.SeedFrom ?? 1, o.Runs ?? DefaultRuns);
            int jobs = o.Jobs ?? DefaultJobs;
            var bar = new ProgressBar(progress, setups.Count);
            var clock = Stopwatch.StartNew();
            BattleRecord[] played = Sweep.Run(setups, jobs, bar.Show, o.Seconds ?? BattleRun.DefaultTimeLimit, run);
            clock.Stop();
            bar.Done();
            records = played.ToList();
            double minutes = clock.Elapsed.TotalMinutes;
            double battleSeconds = records.Sum(r => (double)r.Seconds);
            // Battle time is summed over all battles, so parallel play raises the factor: 200
            // battles of 90 s played in 60 s give 200 per minute and 18000 / 60 = 300× real time.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{records.Count} battles in {clock.Elapsed.TotalSeconds:0.0} s on {Math.Min(jobs, setups.Count)} threads: {records.Count / minutes:0} battles per minute, {battleSeconds / clock.Elapsed.TotalSeconds:0}× real time"));
            output.WriteLine();
            if (o.Csv is not null) WriteCsv(o.Csv, records);
        }
        List<PlanSummary> summary = Summary.Of(records);
        output.Write(Summary.Table(summary));
        if (o.Plot is not null)
        {
            BalancePlot.Save(o.Plot, summary);
            output.WriteLine($"Plot: {Path.GetFullPath(o.Plot)}");
        }
        return 0;
    }

    public const int DefaultRuns = 10;

    static int DefaultJobs => Environment.ProcessorCount;

    static void WriteCsv(string path, IReadOnlyList<BattleRecord> records)
    {
        // One list of kinds serves the header and every row, which keeps the columns aligned.
        List<string> kinds = BattleTally.PlayerKinds();
        using var w = new StreamWriter(path);
        w.WriteLine(BattleRecord.CsvHeader(kinds));
        foreach (BattleRecord r in records) w.WriteLine(r.CsvRow(kinds));
    }

    static List<BattleRecord> ReadCsvFiles(IEnumerable<string> files)
    {
        var all = new List<BattleRecord>();
        foreach (string file in files)
        {
            using var reader = new StreamReader(file);
            try
            {
                all.AddRange(BattleRecord.ReadCsv(reader));
            }
            catch (FormatException e)
            {
                // Rethrown with the file's name, as the parser is given only a reader and cannot
                // tell which of several files is malformed.
                throw new InvalidDataException($"{file}: {e.Message}", e);
            }
        }
        return all;
    }

    /// <summary>A bar redrawn in place on a terminal; elsewhere (a log, CI) a line every tenth of the way.</summary>
    sealed class ProgressBar(TextWriter to, int total)
    {
        const int Width = 40;
        /// <summary>
        /// Redrawing relies on a carriage return, which would only clutter a redirected stream.
        /// </summary>
        readonly bool _live = ReferenceEquals(to, Console.Error) && !Console.IsErrorRedirected;
        readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// Starts below any real tenth, so the first call prints even at 0 %.
        /// </summary>
        int _lastTenth = -1;
        /// <summary>
        /// Far enough in the past that the first draw passes the 100 ms throttle.
        /// </summary>
        long _lastDraw = -1000;

        public void Show(int done)
        {
            if (_live)
            {
                // Skips redraws closer than 100 ms apart, but lets the final count through so the
                // bar ends full.
                if (done < total && _clock.ElapsedMilliseconds - _lastDraw < 100) return;
                _lastDraw = _clock.ElapsedMilliseconds;
                int filled = total == 0 ? Width : done * Width / total;
                to.Write(string.Create(CultureInfo.InvariantCulture,
                    $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} battles  {_clock.Elapsed.TotalSeconds:0} s"));
                return;
            }
            // Integer division rounds down: 37 of 200 gives tenth 1, printed as 10 %. An empty run
            // counts as complete.
            int tenth = total == 0 ? 10 : done * 10 / total;
            if (tenth == _lastTenth) return;
            _lastTenth = tenth;
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{done}/{total} battles ({tenth * 10} %), {_clock.Elapsed.TotalSeconds:0} s"));
        }

        public void Done()
        {
            // Moves off the redrawn line, so later output does not land on the bar.
            if (_live) to.WriteLine();
        }
    }
}
