/*
 * Turns the command line into one immutable set of launch options, or into a single error text.
 * Parse walks the arguments once: it splits off an inline value, lets the case for the name fetch
 * and check what it needs, and copies the record with the new setting, so a repeated option keeps
 * its last value. The first error ends the walk. Rules between options are checked after the loop,
 * so they hold whatever the order of the arguments. Nothing is started here; options not given
 * stay null, false, empty or at their defaults for the caller to interpret.
 */
using System.Globalization;

namespace Hivefront.Desktop;

/// <summary>The command line, checked. <see cref="Parse"/> never throws: a bad command line gives an error text.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>
    /// Parse does not put this into Frames, which stays null when --frames is missing.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;
    /// <summary>The highest level number the game has.</summary>
    public const int MaxLevel = Hivefront.Game.Content.Levels.LevelLayouts.Count;
    /// <summary>The longest --seconds: a day (a run meant to end must end).</summary>
    public const int MaxSeconds = 86400;

    public bool Help { get; init; }
    /// <summary>--version: print the build's version and exit.</summary>
    public bool ShowVersion { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given, which differs from any accepted count (1 or more); ScreenshotFrames
    /// relies on that to fall back on Seconds and then on 3.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// With only one of the two sizes given, the other keeps its default: --width 1920 alone means
    /// 1920 by 720, with SizeGiven true.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    /// <summary>True when --width or --height was given (full screen otherwise takes the monitor's size).</summary>
    public bool SizeGiven { get; init; }
    public string? DataDir { get; init; }
    public CultureInfo? Language { get; init; }
    /// <summary>
    /// Null means no seed was asked for; 0 and negative numbers are seeds like any other, so test
    /// for null and not for 0.
    /// </summary>
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? CheckScreenshot { get; init; }
    /// <summary>--level N: the battle plays level N.</summary>
    public int? Level { get; init; }
    /// <summary>--autoplay PLAN: a built-in player plays the battle.</summary>
    public string? Autoplay { get; init; }
    public bool CheckRender { get; init; }
    /// <summary>--fps: the frame readout on screen and a line a second on the console.</summary>
    public bool Fps { get; init; }
    /// <summary>--units N: the size of the Crowd scene.</summary>
    public int? Units { get; init; }
    /// <summary>--frame-cap N: the most frames a second the window draws (0: as many as it can).</summary>
    public int? FrameCap { get; init; }
    /// <summary>--hash-every N: print the battle's checksum every N seconds of battle time.</summary>
    public int? HashEvery { get; init; }
    /// <summary>--campaign: the built-in player goes on through the result screens, level after level.</summary>
    public bool Campaign { get; init; }
    /// <summary>--dev: development mode: the demo scenes (--scene) and the development keys (F7 wins the battle at once).</summary>
    public bool Development { get; init; }

    /// <summary>--record FILE: the run is written to FILE as a recording (input and time step per frame).</summary>
    public string? Record { get; init; }
    /// <summary>--replay FILE: plays a recording back instead of a new run.</summary>
    public string? Replay { get; init; }

    /// <summary>--simulate: a balance run over levels × plans × seeds instead of one game.</summary>
    public bool Simulate { get; init; }
    /// <summary>--level all (balance runs only): every level.</summary>
    public bool AllLevels { get; init; }
    /// <summary>--runs K: battles per level and plan (seeds S … S+K−1).</summary>
    public int? Runs { get; init; }
    /// <summary>--player PLAN[,PLAN…]: the plans of a balance run.</summary>
    public IReadOnlyList<string> Players { get; init; } = [];
    /// <summary>--jobs J: battles played at once; by default one per core.</summary>
    public int? Jobs { get; init; }
    /// <summary>--seed-from S: the first seed of a balance run (1 by default), so a sweep splits into shards.</summary>
    public int? SeedFrom { get; init; }
    public string? Csv { get; init; }
    public string? Plot { get; init; }
    /// <summary>--from-csv FILE[,FILE…]: the table and plot of battles already played (shards' CSV files).</summary>
    public IReadOnlyList<string> FromCsv { get; init; } = [];

    /// <summary>
    /// Frames a screenshot run steps (1/60 s each) before it saves: --frames, else --seconds of game time, else 3,
    /// so a later moment of a battle can be captured by its time.
    /// </summary>
    public int ScreenshotFrames => Frames ?? (Seconds is double s ? (int)Math.Clamp(Math.Ceiling(s * 60.0), 1.0, int.MaxValue) : 3);

    /// <summary>
    /// This is a plain literal, not an interpolated one: the default size, the 600 frames, the
    /// 86400 seconds, the levels 1 to 6 and the 500 units are typed out. Change them here too when
    /// a constant or the number of levels changes.
    /// </summary>
    public const string Usage = """
        Usage: Hivefront [options]

          --help                 show this help and exit
          --version              show the game's version and exit
          --headless             run without a window (for tests and servers)
          --frames N             stop after N frames (headless default: 600)
          --seconds S            stop after S seconds (virtual time when headless; at most 86400)
          --screenshot FILE      render, save the frame as a PNG at FILE and exit (needs a window;
                                 after --frames, else --seconds, else 3 frames)
          --width W              window width in pixels (default 1280)
          --height H             window height in pixels (default 720)
          --fullscreen           start in full screen at the monitor's size unless --width/--height (F11 toggles)
          --data-dir DIR         folder for saves and settings
          --lang CODE            interface language: en, zh-Hans, zh-Hant, ja or ko (default: the
                                 settings' choice, else the system's)
          --seed N               fixed seed for the game's randomness
          --scene NAME           start in the named scene instead of the game's first one (needs --dev)
          --level N              play the battle of level N (1 to 6)
          --autoplay PLAN        a built-in player plays: idle (does nothing), greedy (deploys the
                                 strongest unit it can pay for), towers (builds and upgrades towers
                                 first) or mixed (answers what it sees, spreads its kinds); with
                                 --headless the run ends with the battle and prints one result line
          --campaign             with --autoplay: play on through the result screens (Next after a
                                 win, Retry after a loss) to the last level or three losses in a row
          --dev                  development mode: the demo scenes (--scene) and keys (F7 wins the battle)
          --hash-every N         with --headless, print the battle's state checksum every N seconds of
                                 battle time ("hash: t=S value=HEX"), to find where two runs part
          --record FILE          write the run to FILE as a recording (each frame's time step and input)
          --replay FILE          play a recording back, in the window or with --headless, checking the
                                 battle's checksum every second (exit 1 where it parts, 2 for a
                                 recording of another build or a damaged one); in the window Space
                                 pauses, 1-8 or +/- set the speed
          --fps                  show the frame readout (F3 toggles it) and print its figures once a second
          --frame-cap N          draw at most N frames a second (default 60; 0: no cap)
          --units N              the number of fighters in --scene Crowd (default 500)

        Balance runs (no window):
          --simulate             play every chosen level × plan --runs times (seeds S…S+K−1) and print
                                 a table per level and plan
          --level N|all          the level, or every level
          --player PLAN[,PLAN…]  the built-in plans to compare
          --runs K               battles per level and plan (default 10)
          --seed-from S          first seed (default 1): shards of a sweep give S = 1, K+1, 2K+1, …
          --jobs J               battles played at once (default: one per core)
          --csv FILE             write one row per battle
          --plot FILE.png        draw win rate and median length per level for each plan
          --from-csv FILE[,FILE…]  the table (and --plot) of CSV files of earlier runs, played no more

        Checks (for CI):
          --check-screenshot FILE  exit 0 if FILE is a PNG with a real picture in it, 1 if it is blank
          --check-render           draw marker objects and compare their pixels with the camera's maths

        Environment:
          HIVEFRONT_ADVERT       with --headless, the answer to every rewarded video: reward (default),
                                 noreward or fail (the window shows a placeholder break instead)
        """;

    /// <summary>The options, or the reason the command line is wrong.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // The record is never altered in place. Each accepted option replaces o with a copy that
        // differs in that setting, so --seed 1 --seed 2 ends with 2.
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits "--name=value" at the first equals sign, so the value may contain more of
            // them: --csv=a=b.csv gives "a=b.csv". The test eq > 2 asks for at least one character
            // after the dashes; "--=x" stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Declared anew for each argument and shared with the local function below, which
            // writes its own error into it.
            string? error = null;
            // Fetches the value of the current option, inline or from the next argument. Taking
            // the next argument moves i forward, so the loop does not read it again as an option:
            // with "--seed 5" at index 0 it returns "5", i becomes 1 and the loop goes on at 2.
            // Call it at most once per option, since a second call could take another argument.
            string? Value()
            {
                // An inline value is taken as it is, even when it is empty or starts with two
                // dashes; the case that asked for it does the checking.
                if (inline is not null) return inline;
                // Only two dashes mark the next option. A single dash is let through, so "--seed
                // -5" reads a negative number, while "--csv --plot" reports a missing value
                // instead of writing to a file named "--plot".
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value.";
                return null;
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    // Help does not cut the parsing short: a wrong argument after it, or a broken
                    // rule between options, still gives the error.
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--check-render":
                    o = o with { CheckRender = true };
                    break;
                case "--fps":
                    o = o with { Fps = true };
                    break;
                case "--units":
                    // The pattern of every numeric option: Value runs first and may set error, Int
                    // passes a null value through without touching that error, and the option is
                    // set only when a number came back. The minimum of 2 gives the Crowd scene one
                    // fighter per side, as it alternates between them.
                    if (Int(name, Value(), 2, 20_000, ref error) is int units) o = o with { Units = units };
                    break;
                case "--frame-cap":
                    // Zero is inside the range because it stands for no cap; leaving the option
                    // out keeps null instead.
                    if (Int(name, Value(), 0, 1000, ref error) is int cap) o = o with { FrameCap = cap };
                    break;
                case "--simulate":
                    o = o with { Simulate = true };
                    break;
                case "--campaign":
                    o = o with { Campaign = true };
                    break;
                case "--dev":
                    o = o with { Development = true };
                    break;
                case "--runs":
                    if (Int(name, Value(), 1, 1_000_000, ref error) is int runs) o = o with { Runs = runs };
                    break;
                case "--jobs":
                    if (Int(name, Value(), 1, 1024, ref error) is int jobs) o = o with { Jobs = jobs };
                    break;
                case "--seed-from":
                    // The whole int range is allowed, so the limits passed here never reject a
                    // number that could be read.
                    if (Int(name, Value(), int.MinValue, int.MaxValue, ref error) is int from) o = o with { SeedFrom = from };
                    break;
                case "--record":
                    if (Text(name, Value(), ref error) is string rec) o = o with { Record = rec };
                    break;
                case "--replay":
                    if (Text(name, Value(), ref error) is string rep) o = o with { Replay = rep };
                    break;
                case "--csv":
                    if (Text(name, Value(), ref error) is string csv) o = o with { Csv = csv };
                    break;
                case "--plot":
                    if (Text(name, Value(), ref error) is string plot) o = o with { Plot = plot };
                    break;
                case "--from-csv":
                    // Spaces around a name and empty entries are dropped: "a.csv, ,b.csv" gives
                    // two files. A file name that contains a comma cannot be given.
                    if (Text(name, Value(), ref error) is string files) o = o with { FromCsv = files.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) };
                    break;
                case "--player":
                    {
                        string? v = Value();
                        // Value has already set the error, which is returned after the switch.
                        if (v is null) break;
                        string[] plans = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                        // Finds the first name that is not a known plan, so the message can quote
                        // that one; a single wrong name rejects the whole list.
                        string? unknown = plans.FirstOrDefault(p => !Hivefront.Game.Battle.AutoplayPlans.All.ContainsKey(p));
                        // A value of nothing but commas and spaces splits into no names. Unknown
                        // is null then as well, so this case needs its own test ahead of the next
                        // one.
                        if (plans.Length == 0) error = "--player needs at least one plan.";
                        else if (unknown is not null) error = $"--player: there is no plan '{unknown}' (plans: {string.Join(", ", Hivefront.Game.Battle.AutoplayPlans.Names)}).";
                        else o = o with { Players = plans.Distinct(StringComparer.Ordinal).ToArray() };
                        break;
                    }
                case "--frames":
                    if (Int(name, Value(), 1, int.MaxValue, ref error) is int f) o = o with { Frames = f };
                    break;
                case "--width":
                    // SizeGiven is set even when the size equals the default, so an explicit
                    // --width 1280 still counts as a choice in full screen.
                    if (Int(name, Value(), 64, 16384, ref error) is int w) o = o with { Width = w, SizeGiven = true };
                    break;
                case "--height":
                    if (Int(name, Value(), 64, 16384, ref error) is int h) o = o with { Height = h, SizeGiven = true };
                    break;
                case "--hash-every":
                    if (Int(name, Value(), 1, 3600, ref error) is int every) o = o with { HashEvery = every };
                    break;
                case "--seed":
                    if (Int(name, Value(), int.MinValue, int.MaxValue, ref error) is int s) o = o with { Seed = s };
                    break;
                case "--seconds":
                    {
                        string? v = Value();
                        if (v is null) break;
                        // The invariant culture makes the point the decimal sign on every system,
                        // so "2.5" reads the same everywhere. Exponents are accepted, as in "1e3".
                        // The finite test is needed because "NaN" parses as a number and would
                        // pass both comparisons after it.
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double sec) || !double.IsFinite(sec) || sec <= 0 || sec > MaxSeconds)
                            error = $"--seconds expects a number of seconds above 0 and at most {MaxSeconds} (a day), not '{v}'.";
                        else o = o with { Seconds = sec };
                        break;
                    }
                case "--screenshot":
                    if (Text(name, Value(), ref error) is string shot) o = o with { Screenshot = shot };
                    break;
                case "--check-screenshot":
                    if (Text(name, Value(), ref error) is string check) o = o with { CheckScreenshot = check };
                    break;
                case "--data-dir":
                    if (Text(name, Value(), ref error) is string dir) o = o with { DataDir = dir };
                    break;
                case "--level":
                    {
                        string? v = Value();
                        // Each branch clears what the other sets, so the last --level wins and
                        // Level and AllLevels are never set together. The word is matched exactly:
                        // "ALL" goes on to the number check and fails there. A null value falls
                        // through to Int, which keeps the error already set.
                        if (v == "all") o = o with { AllLevels = true, Level = null };
                        else if (Int(name, v, 1, MaxLevel, ref error) is int level) o = o with { Level = level, AllLevels = false };
                        break;
                    }
                case "--autoplay":
                    {
                        string? v = Value();
                        if (v is null) break;
                        // One plan only: the value is looked up whole, without the splitting and
                        // trimming that --player does.
                        if (!Hivefront.Game.Battle.AutoplayPlans.All.ContainsKey(v))
                            error = $"--autoplay: there is no plan '{v}' (plans: {string.Join(", ", Hivefront.Game.Battle.AutoplayPlans.Names)}).";
                        else o = o with { Autoplay = v };
                        break;
                    }
                case "--scene":
                    if (Text(name, Value(), ref error) is string scene) o = o with { Scene = scene };
                    break;
                case "--lang":
                    {
                        string? v = Value();
                        if (v is null) break;
                        CultureInfo? c = Culture(v);
                        // Two failures share one message: a code that names no culture, and a real
                        // culture for which the game has no texts.
                        if (c is null || !HasTexts(c)) error = $"--lang: '{v}' is not one of the game's languages: {LanguageList}.";
                        else o = o with { Language = c };
                        break;
                    }
                default:
                    // Quotes the whole argument, with any inline value, as the user typed it. A
                    // bare word lands here when no option before it took it as a value.
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'." : $"unexpected argument '{arg}'.";
                    break;
            }
            // The one exit for errors of a single option. It comes before the inline check, so an
            // option's own error is the one reported.
            if (error is not null) return (null, error);
            // Without this, --headless=false would turn headless mode on. The list must match the
            // cases that never call Value: a new switch left out of it would accept an inline
            // value and ignore it. The "or" parts all belong to the pattern on name, so the test
            // on inline applies to each of them.
            if (inline is not null && name is "--help" or "--version" or "--headless" or "--fullscreen" or "--check-render" or "--simulate" or "--campaign" or "--dev" or "--fps")
                return (null, $"{name} takes no value.");
        }
        // From here on the checks compare finished options, so --scene may stand before or after
        // --dev. They run from top to bottom and the first broken rule is the one reported.
        if (o.Scene is not null && !o.Development) return (null, "--scene opens a development scene; add --dev.");
        // A replay can still be combined with the options that steer how it is shown or when it
        // stops, such as --headless, --frames or --fps. "--replay FILE --level all" passes this
        // test but is refused below, as AllLevels belongs to balance runs.
        if (o.Replay is not null && (o.Record is not null || o.Simulate || o.Autoplay is not null || o.Level is not null || o.Seed is not null || o.Scene is not null))
            return (null, "--replay plays what the recording holds: drop --record, --simulate, --autoplay, --level, --seed and --scene.");
        if (o.Record is not null && o.Simulate) return (null, "--record writes one run; a balance run (--simulate) has many.");
        if (o.Simulate)
        {
            if (o.Screenshot is not null || o.CheckRender || o.Autoplay is not null || o.Scene is not null)
                return (null, "--simulate plays its own battles: drop --screenshot, --check-render, --autoplay and --scene.");
            // The && binds tighter than the ||, so the run must have both a choice of levels and
            // at least one plan. Files given by --from-csv lift both demands, as their battles are
            // already played.
            if (o.FromCsv.Count == 0 && (o.Level is null && !o.AllLevels || o.Players.Count == 0))
                return (null, "--simulate needs --level N|all and --player PLAN[,PLAN…] (or --from-csv FILE).");
        }
        else if (o.AllLevels || o.Players.Count > 0 || o.Csv is not null || o.Plot is not null || o.FromCsv.Count > 0 || o.Jobs is not null || o.Runs is not null || o.SeedFrom is not null)
            return (null, "--level all, --player, --runs, --jobs, --seed-from, --csv, --plot and --from-csv belong to --simulate.");
        // Scene and --simulate together were refused above, so this concerns single runs; "--level
        // all" was refused there too.
        if (o.Scene is not null && (o.Level is not null || o.Autoplay is not null))
            return (null, "--level and --autoplay start the battle: they cannot be given with --scene (drop one).");
        if (o.Headless && o.Screenshot is not null) return (null, "--screenshot needs a window; drop --headless.");
        if (o.Headless && o.CheckRender) return (null, "--check-render needs a window; drop --headless.");
        // The test is for --headless itself: --simulate does not stand in for it.
        if (o.HashEvery is not null && !o.Headless) return (null, "--hash-every prints to the console of a headless run; add --headless.");
        // This also keeps --campaign out of balance runs, since --simulate refuses the --autoplay
        // it needs.
        if (o.Campaign && o.Autoplay is null) return (null, "--campaign needs --autoplay PLAN.");
        return (o, null);
    }

    /// <summary>
    /// Reads a whole number from min to max, both included. Null means no number: either v was null
    /// and the caller's error is left as it is, or error now says what is wrong. Callers therefore
    /// need only test the result.
    /// </summary>
    static int? Int(string name, string? v, int min, int max, ref string? error)
    {
        if (v is null) return null;
        // Only a leading sign and digits are allowed: "1,000", "2.0" and " 5" fail. A number too
        // large for an int, such as 3000000000, also fails here and not at the range test.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            error = $"{name} expects a whole number, not '{v}'.";
            return null;
        }
        if (n < min || n > max)
        {
            error = $"{name} must be between {min} and {max}, not {n}.";
            return null;
        }
        return n;
    }

    /// <summary>
    /// Checks a free text such as a file or scene name. Like Int, it passes null on without
    /// replacing the error already set. The value comes back untrimmed, and whether a file exists
    /// is not looked at.
    /// </summary>
    static string? Text(string name, string? v, ref string? error)
    {
        if (v is null) return null;
        // Catches an empty inline value, as in "--csv=", which Value returns as an empty text and
        // not as missing.
        if (string.IsNullOrWhiteSpace(v))
        {
            error = $"{name} needs a non-empty value.";
            return null;
        }
        return v;
    }

    /// <summary>"en (English), zh-Hans (简体中文), …": the languages the texts are written in.</summary>
    public static string LanguageList => string.Join(", ", Hivefront.Game.Settings.PlayerSettings.Languages.Select(l => $"{l.Code} ({l.Name})"));

    /// <summary>The texts have a column for the culture's language (another language would silently read English).</summary>
    static bool HasTexts(CultureInfo c) => Hivefront.Game.Config.Localization.SystemLanguageName(c) is
        "english" or Hivefront.Game.Config.Localization.Chinese or "chinesesimplified" or Hivefront.Game.Config.Localization.ChineseTraditional
        or Hivefront.Game.Config.Localization.Japanese or Hivefront.Game.Config.Localization.Korean;

    /// <summary>
    /// Looks up a culture by its code and gives null for anything that is not a usable language, so
    /// that Parse can answer with an error text and no exception gets out.
    /// </summary>
    static CultureInfo? Culture(string code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        try
        {
            // Underscores are accepted for hyphens, so zh_Hans reads as zh-Hans. With
            // predefinedOnly an invented but well-formed code throws instead of yielding a made-up
            // culture.
            CultureInfo c = CultureInfo.GetCultureInfo(code.Replace('_', '-'), predefinedOnly: true);
            // The invariant culture belongs to no language, so it counts as not found.
            return c.Equals(CultureInfo.InvariantCulture) ? null : c;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
