using System.Diagnostics;
using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Storage;
using Debug = Hivefront.Engine.Core.Debug;

namespace Hivefront.Tools.SaveCrash;

/// <summary>
/// Crash check of the stored settings. Writer processes save in a loop, as the game does, and are killed with
/// SIGKILL at random moments; after every kill the folder must hold a whole settings file (and a whole backup)
/// with the last value a writer reported saved, or the one it was writing, and nothing set aside as damaged.
/// The same runs with two writers on one folder: with the game's folder lock (the second is turned away) and
/// without it (both write; the file must still always be whole).
/// <code>
///   SaveCrash [--kills N] [--pair-kills N] [--seed S] [--lanes L]   the check (by hand: 1000 kills of each kind)
///   SaveCrash write DIR [--no-lock] [--unsafe]                  one writer, as the check starts it
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            if (args.Length >= 2 && args[0] == "write")
                return Writer.Run(args[1], useLock: !args.Contains("--no-lock"), unsafeWrites: args.Contains("--unsafe"));
            Check.Options? o = Check.Options.Parse(args, out string? error);
            if (o is null)
            {
                Console.Error.WriteLine($"SaveCrash: {error}");
                Console.Error.WriteLine("usage: SaveCrash [--kills N] [--pair-kills N] [--seed S] [--lanes L] [--unsafe]");
                return 2;
            }
            Check.Result r = Check.Run(o, Console.Out);
            return r.Failures == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"SaveCrash: {e.Message}");
            return 1;
        }
    }
}

/// <summary>The writer: loads the settings like the game, then saves a rising counter and some padding for ever.</summary>
static class Writer
{
    public static int Run(string dir, bool useLock, bool unsafeWrites)
    {
        DataFolder? folder = null;
        if (useLock)
        {
            DataFolder.Status status = DataFolder.Open(dir, out folder, out string why);
            if (status == DataFolder.Status.InUse)
            {
                Console.WriteLine("in use");
                return 3;
            }
            if (status != DataFolder.Status.Ready)
            {
                Console.Error.WriteLine(why);
                return 2;
            }
        }
        using (folder)
        {
            _ = new HeadlessHost(options: new RunOptions { DataFolder = dir });
            // Any report (a damaged file found, a write refused) is a fault the check counts.
            Debug.ConsoleOutput = false;
            Debug.ProblemLogged += (type, text) =>
            {
                Console.Error.WriteLine($"{type}: {text}");
                Environment.Exit(1);
            };
            var random = new Random(Environment.ProcessId);
            int n = PlayerPrefs.GetInt("n");
            Console.WriteLine("ready");
            while (true)
            {
                n++;
                string pad = new((char)('a' + n % 26), random.Next(1, 64 * 1024));
                if (unsafeWrites) WriteInPlace(dir, n, pad);
                else
                {
                    PlayerPrefs.SetInt("n", n);
                    PlayerPrefs.SetString("pad", pad);
                    PlayerPrefs.Save();
                }
                Console.WriteLine($"saved {n.ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    /// <summary>The naive save (the file rewritten where it stands), to show that the check does catch damage.</summary>
    static void WriteInPlace(string dir, int n, string pad)
    {
        byte[] data = PrefsFormat.Write(new Dictionary<string, PrefValue> { ["n"] = PrefValue.OfInt(n), ["pad"] = PrefValue.OfString(pad) });
        using var fs = new FileStream(Path.Combine(dir, PlayerPrefs.FileName), FileMode.Create, FileAccess.Write);
        for (int at = 0; at < data.Length; at += 4096)
        {
            fs.Write(data, at, Math.Min(4096, data.Length - at));
            fs.Flush();
        }
    }
}

/// <summary>Starts writers, kills them, and looks at what they left.</summary>
public static class Check
{
    public sealed record Options(int Kills, int PairKills, int Seed, int Lanes, bool UnsafeWriters)
    {
        public static Options? Parse(string[] args, out string? error)
        {
            error = null;
            var o = new Options(1000, 1000, 1, Math.Clamp(Environment.ProcessorCount / 2, 1, 4), false);
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (a == "--unsafe")
                {
                    o = o with { UnsafeWriters = true };
                    continue;
                }
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0)
                {
                    error = $"{a} needs a whole number of 0 or more";
                    return null;
                }
                i++;
                switch (a)
                {
                    case "--kills": o = o with { Kills = v }; break;
                    case "--pair-kills": o = o with { PairKills = v }; break;
                    case "--seed": o = o with { Seed = v }; break;
                    case "--lanes": o = o with { Lanes = Math.Max(1, v) }; break;
                    default:
                        error = $"unknown option '{a}'";
                        return null;
                }
            }
            return o;
        }
    }

    public sealed class Result
    {
        public int Rounds, Kills, Damaged, Lost, Problems;
        public readonly List<string> Notes = new();
        public int Failures => Damaged + Lost + Problems;

        public void Add(Result r)
        {
            lock (this)
            {
                Rounds += r.Rounds;
                Kills += r.Kills;
                Damaged += r.Damaged;
                Lost += r.Lost;
                Problems += r.Problems;
                foreach (string n in r.Notes)
                    if (Notes.Count < 10) Notes.Add(n);
            }
        }
    }

    public static Result Run(Options o, TextWriter output)
    {
        string root = Path.Combine(Path.GetTempPath(), "hivefront-savecrash-" + Guid.NewGuid().ToString("N"));
        var total = new Result();
        try
        {
            var clock = Stopwatch.StartNew();
            Result single = InLanes(o, root, "single", o.Kills, (lane, kills, random) => SingleWriter(o, lane, kills, random));
            output.WriteLine(Line("one writer", single, clock.Elapsed));
            total.Add(single);

            clock.Restart();
            Result pairs = InLanes(o, root, "pair", o.PairKills, (lane, kills, random) => TwoWriters(o, lane, kills, random));
            output.WriteLine(Line("two writers on one folder", pairs, clock.Elapsed));
            total.Add(pairs);

            foreach (string note in total.Notes) output.WriteLine("  " + note);
            output.WriteLine(total.Failures == 0 ? "SaveCrash: no damaged or lost store." : $"SaveCrash: {total.Failures} fault(s).");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return total;
    }

    static string Line(string what, Result r, TimeSpan time)
        => $"{what}: {r.Kills} kills in {r.Rounds} rounds, {r.Damaged} damaged, {r.Lost} lost, {r.Problems} writer reports, {time.TotalSeconds:0.0} s";

    /// <summary>Splits the work over lanes (each with its own folder) that run side by side.</summary>
    static Result InLanes(Options o, string root, string name, int amount, Func<string, int, Random, Result> lane)
    {
        var total = new Result();
        int lanes = Math.Max(1, Math.Min(o.Lanes, amount));
        var threads = new List<Thread>();
        for (int l = 0; l < lanes; l++)
        {
            int share = amount / lanes + (l < amount % lanes ? 1 : 0);
            string folder = Path.Combine(root, $"{name}-{l}");
            var random = new Random(o.Seed * 7919 + l * 31 + name.Length);
            var t = new Thread(() => total.Add(lane(folder, share, random)));
            threads.Add(t);
            t.Start();
        }
        foreach (Thread t in threads) t.Join();
        return total;
    }

    /// <summary>One writer at a time, killed <paramref name="kills"/> times; the counter must never go back.</summary>
    static Result SingleWriter(Options o, string folder, int kills, Random random)
    {
        var r = new Result();
        Directory.CreateDirectory(folder);
        int floor = 0;
        while (r.Kills < kills && r.Rounds < 4 * kills)
        {
            using var w = WriterProcess.Start(folder, useLock: true, o.UnsafeWriters);
            KillAtRandom(random, [w]);
            r.Rounds++;
            if (w.Killed) r.Kills++;
            if (w.Problem is not null) Fault(r, ref r.Problems, $"round {r.Rounds}: {w.Problem}");
            int low = w.LastSaved ?? floor;
            int? stored = Inspect(folder, r, $"round {r.Rounds}", out bool damaged);
            if (damaged) floor = 0;
            else if (stored is int n)
            {
                if (n < low) Fault(r, ref r.Lost, $"round {r.Rounds}: the file holds {n}, but {low} was saved");
                else if (n > low + 1) Fault(r, ref r.Lost, $"round {r.Rounds}: the file holds {n}, never saved (last {low})");
                floor = Math.Max(floor, n);
            }
            else if (low > 0) Fault(r, ref r.Lost, $"round {r.Rounds}: no settings file, but {low} was saved");
        }
        return r;
    }

    /// <summary>
    /// Two writers started together on one folder. With the lock (even rounds) one is turned away and the other's
    /// counter must never go back; without it (odd rounds) both write, and the file must still always be whole.
    /// </summary>
    static Result TwoWriters(Options o, string folder, int kills, Random random)
    {
        var r = new Result();
        Directory.CreateDirectory(folder);
        int floor = 0;
        // Rounds are capped in case writers keep ending by themselves (each such round is a fault already).
        for (int round = 1; r.Kills < kills && round <= 4 * kills; round++)
        {
            bool locked = round % 2 == 0;
            using var a = WriterProcess.Start(folder, locked, o.UnsafeWriters);
            using var b = WriterProcess.Start(folder, locked, o.UnsafeWriters);
            KillAtRandom(random, [a, b]);
            r.Rounds++;
            foreach (WriterProcess w in new[] { a, b })
            {
                if (w.Killed) r.Kills++;
                if (w.Problem is not null) Fault(r, ref r.Problems, $"pair round {round}: {w.Problem}");
            }
            int? stored = Inspect(folder, r, $"pair round {round}", out bool damaged);
            if (damaged)
            {
                floor = 0;
                continue;
            }
            if (!locked)
            {
                // Without the lock each copy writes its own count: only wholeness is asked.
                if (stored is int any) floor = any;
                continue;
            }
            if (a.TurnedAway && b.TurnedAway) Fault(r, ref r.Problems, $"pair round {round}: both writers were turned away");
            if (a.LastSaved is not null && b.LastSaved is not null) Fault(r, ref r.Problems, $"pair round {round}: both writers saved past the lock");
            int low = a.LastSaved ?? b.LastSaved ?? floor;
            if (stored is int n)
            {
                if (n < low || n > low + 1) Fault(r, ref r.Lost, $"pair round {round}: the file holds {n}, expected {low} or {low + 1}");
                floor = n;
            }
            else if (low > 0) Fault(r, ref r.Lost, $"pair round {round}: no settings file, but {low} was saved");
        }
        return r;
    }

    /// <summary>
    /// Most kills land while the writers are saving (a random moment after the first save); one in five at a
    /// random moment from the start, which can fall in the loading and the first write.
    /// </summary>
    static void KillAtRandom(Random random, WriterProcess[] writers)
    {
        if (random.Next(5) == 0) Thread.Sleep(random.Next(0, 250));
        else
        {
            foreach (WriterProcess w in writers) w.WaitForFirstSave(TimeSpan.FromSeconds(60));
            Thread.Sleep(random.Next(0, 30));
        }
        foreach (WriterProcess w in writers) w.Kill();
    }

    /// <summary>The counter in the settings file; counts a file that does not read whole, and anything set aside (then the folder starts afresh).</summary>
    static int? Inspect(string folder, Result r, string round, out bool damaged)
    {
        damaged = false;
        string main = Path.Combine(folder, PlayerPrefs.FileName);
        foreach (string aside in Directory.GetFileSystemEntries(folder, "*.damaged-*").Concat(Directory.GetFileSystemEntries(folder, "*.unreadable-*")))
        {
            Fault(r, ref r.Damaged, $"{round}: a writer set '{Path.GetFileName(aside)}' aside");
            damaged = true;
            File.Delete(aside);
        }
        int? n = null;
        foreach (string path in new[] { main, main + ".bak" })
        {
            if (!File.Exists(path)) continue;
            try
            {
                Dictionary<string, PrefValue> values = PrefsFormat.Read(File.ReadAllBytes(path));
                if (path == main) n = values.TryGetValue("n", out PrefValue v) ? v.Int : 0;
            }
            catch (FormatException e)
            {
                Fault(r, ref r.Damaged, $"{round}: '{Path.GetFileName(path)}' is damaged ({e.Message})");
                damaged = true;
                // Start the next round from a clean folder, so one fault is counted once.
                File.Delete(path);
            }
        }
        return n;
    }

    static void Fault(Result r, ref int counter, string note)
    {
        counter++;
        if (r.Notes.Count < 10) r.Notes.Add(note);
    }
}

/// <summary>A writer process and what it reported: the last counter it saved, whether it was turned away.</summary>
sealed class WriterProcess : IDisposable
{
    readonly Process _process;
    readonly ManualResetEventSlim _firstSave = new();
    readonly List<string> _errors = new();
    int _lastSaved = -1;

    WriterProcess(Process process) => _process = process;

    public bool Killed { get; private set; }
    public bool TurnedAway { get; private set; }
    public int? LastSaved => Volatile.Read(ref _lastSaved) is int n and >= 0 ? n : null;
    public string? Problem { get; private set; }

    public static WriterProcess Start(string folder, bool useLock, bool unsafeWrites)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // This tool's own executable, also when the check runs inside another process (the tests).
        string dll = typeof(WriterProcess).Assembly.Location;
        string host = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(host)) info.FileName = host;
        else
        {
            info.FileName = "dotnet";
            info.ArgumentList.Add(dll);
        }
        foreach (string a in new[] { "write", folder }) info.ArgumentList.Add(a);
        if (!useLock) info.ArgumentList.Add("--no-lock");
        if (unsafeWrites) info.ArgumentList.Add("--unsafe");

        var w = new WriterProcess(new Process { StartInfo = info });
        w._process.OutputDataReceived += (_, e) => w.OnLine(e.Data);
        w._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (w._errors) w._errors.Add(e.Data);
        };
        w._process.Start();
        w._process.BeginOutputReadLine();
        w._process.BeginErrorReadLine();
        return w;
    }

    void OnLine(string? line)
    {
        if (line is null) return;
        if (line.StartsWith("saved ", StringComparison.Ordinal))
        {
            Volatile.Write(ref _lastSaved, int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
            _firstSave.Set();
        }
        else if (line == "in use")
        {
            TurnedAway = true;
            _firstSave.Set();
        }
    }

    public void WaitForFirstSave(TimeSpan limit)
    {
        while (!_firstSave.Wait(20))
        {
            if (_process.HasExited || limit <= TimeSpan.Zero) return;
            limit -= TimeSpan.FromMilliseconds(20);
        }
    }

    /// <summary>SIGKILL (no chance to tidy up), then waits until all it printed has been read.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                Killed = true;
            }
        }
        catch (InvalidOperationException) { }
        _process.WaitForExit();
        // A writer that ended by itself must have been turned away by the lock; anything else is a fault.
        int code = _process.ExitCode;
        lock (_errors)
        {
            if (_errors.Count > 0) Problem = string.Join(" / ", _errors.Take(3));
            else if (!Killed && !(TurnedAway && code == 3)) Problem = $"the writer ended by itself (exit code {code})";
        }
    }

    public void Dispose()
    {
        _process.Dispose();
        _firstSave.Dispose();
    }
}
