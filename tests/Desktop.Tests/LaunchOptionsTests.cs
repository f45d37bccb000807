/*
 * Checks the command line from both ends. Some tests call LaunchOptions.Parse directly and compare
 * the values or the reason for a refusal; others run the entry point through ProgramRun and read
 * the exit code, the printed lines, the log and the stored settings. Runs that write data get a
 * fresh folder under the temporary path, named by a new GUID, so that no run meets another test's
 * settings. The battle tests fix the seed, because they expect exact results.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Tests.Shared;

namespace Hivefront.Desktop.Tests;

/// <summary>
/// ProgramRun swaps the console writers of the whole process, so classes that use it must not run
/// side by side. Sharing one collection makes xUnit run them in turn.
/// </summary>
[Collection(ProcessCollection.Name)]
public class LaunchOptionsTests
{
    /// <summary>
    /// Parses a line that must be accepted. When it is not, the assertion shows the parser's own
    /// reason, which a bare null check would hide.
    /// </summary>
    static LaunchOptions Good(string line)
    {
        (LaunchOptions? o, string? error) = LaunchOptions.Parse(Split(line));
        Assert.True(o is not null, $"'{line}' was refused: {error}");
        return o!;
    }

    /// <summary>
    /// Splits at spaces with no regard for quotes, so a value in these lines cannot contain a
    /// space. An empty line gives no arguments at all, which is how the defaults are tested.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Good_command_lines_give_their_values()
    {
        // No arguments: these are the defaults, and d is compared again further down with options
        // that were given.
        LaunchOptions d = Good("");
        Assert.False(d.Headless);
        Assert.Equal((1280, 720), (d.Width, d.Height));
        Assert.Null(d.Frames);
        Assert.Null(d.Seed);

        LaunchOptions h = Good("--headless --frames 300 --seed -42");
        Assert.True(h.Headless);
        Assert.Equal(300, h.Frames);
        Assert.Equal(-42, h.Seed);

        // A value may follow its option as the next argument or after an equals sign; width and
        // height cover one form each.
        LaunchOptions w = Good("--screenshot out/shot.png --width 1920 --height=1080 --fullscreen --seconds 2.5");
        Assert.Equal("out/shot.png", w.Screenshot);
        Assert.Equal((1920, 1080), (w.Width, w.Height));
        Assert.True(w.Fullscreen);
        Assert.True(w.SizeGiven);
        // Width and Height hold 1280 and 720 even when nobody asked for them, so SizeGiven is what
        // tells a requested size from the default.
        Assert.False(Good("--fullscreen").SizeGiven);
        // 2.5 seconds at 60 frames each make the 150 frames expected below.
        Assert.Equal(2.5, w.Seconds);
        // A screenshot is taken after --frames, else after --seconds of 60 Hz frames, else after 3 frames.
        Assert.Equal(150, w.ScreenshotFrames);
        // The frame count wins over the time: 30 seconds alone would give 1800 frames.
        Assert.Equal(7, Good("--screenshot s.png --frames 7 --seconds 30").ScreenshotFrames);
        Assert.Equal(3, Good("--screenshot s.png").ScreenshotFrames);

        LaunchOptions l = Good("--lang ja --data-dir /tmp/hf --dev --scene Demo");
        Assert.Equal("ja", l.Language!.Name);
        Assert.Equal("/tmp/hf", l.DataDir);
        Assert.Equal("Demo", l.Scene);
        Assert.True(l.Development);
        Assert.False(d.Development);
        Assert.True(Good("--version").ShowVersion);

        // An underscore in a language name is accepted and comes out as the hyphen of the culture
        // name.
        Assert.Equal("zh-Hans", Good("--lang zh_Hans").Language!.Name);
        Assert.True(Good("--help").Help);
        Assert.True(Good("-h").Help);
        Assert.Equal("f.png", Good("--check-screenshot f.png").CheckScreenshot);

        LaunchOptions b = Good("--headless --level 3 --autoplay greedy");
        Assert.Equal(3, b.Level);
        Assert.Equal("greedy", b.Autoplay);
        Assert.Null(b.HashEvery);
        Assert.Equal(5, Good("--headless --hash-every 5").HashEvery);

        LaunchOptions sim = Good("--simulate --level all --runs 50 --player idle,greedy,mixed --jobs 4 --seed-from 51 --csv a.csv --plot a.png");
        // The word "all" sets AllLevels and leaves Level null, while a number sets Level, as the
        // --level 2 line below shows.
        Assert.True(sim.Simulate && sim.AllLevels);
        Assert.Null(sim.Level);
        Assert.Equal(["idle", "greedy", "mixed"], sim.Players);
        Assert.Equal((50, 4, 51, "a.csv", "a.png"), (sim.Runs, sim.Jobs, sim.SeedFrom, sim.Csv, sim.Plot));
        Assert.Equal(2, Good("--simulate --level 2 --player towers").Level);
        // With --from-csv, --simulate is accepted without --level and --player, which it otherwise
        // demands.
        Assert.Equal(["a.csv", "b.csv"], Good("--simulate --from-csv a.csv,b.csv").FromCsv);

        LaunchOptions f = Good("--fps --dev --scene Crowd --units 2000 --frame-cap 0");
        // A frame cap of 0 is a value in its own right, different from null, which means that the
        // option was not given.
        Assert.Equal((true, 2000, 0), (f.Fps, f.Units, f.FrameCap));
        Assert.Equal((false, null, null), (d.Fps, d.Units, d.FrameCap));
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames ten", "--frames expects a whole number, not 'ten'")]
    [InlineData("--frames 0", "--frames must be between 1")]
    [InlineData("--width 20", "--width must be between 64 and 16384, not 20")]
    [InlineData("--height 1e3", "--height expects a whole number")]
    [InlineData("--seconds -1", "--seconds expects a number of seconds above 0")]
    [InlineData("--seconds NaN", "--seconds expects a number of seconds above 0")]
    [InlineData("--seconds 1e308", "--seconds expects a number of seconds above 0 and at most 86400 (a day), not '1e308'")]
    [InlineData("--dev --level 2 --scene Demo", "--level and --autoplay start the battle: they cannot be given with --scene")]
    [InlineData("--headless --dev --scene Arsenal --autoplay idle", "--level and --autoplay start the battle: they cannot be given with --scene")]
    [InlineData("--seed 99999999999", "--seed expects a whole number")]
    [InlineData("--lang xx-notalang", "--lang: 'xx-notalang' is not one of the game's languages: en (English), zh-Hans (简体中文), zh-Hant (繁體中文), ja (日本語), ko (한국어)")]
    [InlineData("--lang de", "--lang: 'de' is not one of the game's languages: en (English)")]
    [InlineData("--campaign", "--campaign needs --autoplay PLAN")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--dev=1", "--dev takes no value")]
    [InlineData("--scene Demo", "--scene opens a development scene; add --dev")]
    [InlineData("--level 7", "--level must be between 1 and 6, not 7")]
    [InlineData("--units 1", "--units must be between 2 and 20000, not 1")]
    [InlineData("--frame-cap -5", "--frame-cap must be between 0 and 1000, not -5")]
    [InlineData("--fps=1", "--fps takes no value")]
    [InlineData("--hash-every 1", "--hash-every prints to the console of a headless run; add --headless")]
    [InlineData("--headless --hash-every 0", "--hash-every must be between 1 and 3600, not 0")]
    [InlineData("--autoplay clever", "--autoplay: there is no plan 'clever' (plans: idle, greedy, towers, mixed)")]
    [InlineData("--level all", "belong to --simulate")]
    [InlineData("--runs 5", "belong to --simulate")]
    [InlineData("--simulate --level 2", "--simulate needs --level N|all and --player")]
    [InlineData("--simulate --player greedy", "--simulate needs --level N|all and --player")]
    [InlineData("--simulate --level all --player greedy,clever", "--player: there is no plan 'clever'")]
    [InlineData("--simulate --level all --player greedy --autoplay idle", "--simulate plays its own battles")]
    [InlineData("--simulate --level all --player greedy --jobs 0", "--jobs must be between 1")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string message)
    {
        (LaunchOptions? o, string? error) = LaunchOptions.Parse(Split(line));
        // A refusal returns no options at all, so a caller cannot go on with a half-read line.
        Assert.Null(o);
        // The expected text only has to occur in the message, so a row may hold just its telling
        // part, such as a lower limit without the upper one.
        Assert.Contains(message, error);
    }

    [Fact]
    public void Program_exits_2_with_the_reason_and_usage_on_stderr_for_a_bad_option()
    {
        (int code, string stdout, string stderr) = ProgramRun.Start("--width", "wide");
        // A bad option ends with code 2 and writes only to stderr; --help, below, is a normal run
        // that ends with code 0 and prints to stdout.
        Assert.Equal(2, code);
        Assert.Contains("--width expects a whole number, not 'wide'", stderr);
        Assert.Contains("Usage: Hivefront", stderr);
        Assert.Equal("", stdout);

        (code, stdout, _) = ProgramRun.Start("--help");
        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", stdout);

        // A data folder of its own: the default one may be held by any other copy of the game on the machine.
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            (code, _, stderr) = ProgramRun.Start("--headless", "--frames", "2", "--dev", "--scene", "Nowhere", "--data-dir", dir);
            // An unknown scene name ends with the same code as a malformed option.
            Assert.Equal(2, code);
            Assert.Contains("no scene 'Nowhere'", stderr);
        }
        finally
        {
            // The folder exists only if the run got far enough to create it. Deleting a missing
            // folder would throw, and that exception would replace the real test failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("Arsenal")]
    public void A_development_scene_that_plays_sounds_finds_them_in_the_sound_table(string scene)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, ProgramRun.Start("--headless", "--dev", "--scene", scene, "--frames", "120", "--data-dir", dir).Code);
            // Looks for the message through the sound class's own member, so a change of its
            // wording is followed here without an edit.
            Assert.DoesNotContain(Hivefront.Game.Util.SampleSound2D.MissingHookError, File.ReadAllText(Path.Combine(dir, "log.txt")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Headless_run_applies_the_options_and_runs_the_frames()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-test-" + Guid.NewGuid().ToString("N"));
        (int code, string stdout, _) = ProgramRun.Start("--headless", "--frames", "200", "--seed", "7", "--lang", "ko", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("ran 200 frames", stdout);
        Assert.Contains("scene 'GameScene'", stdout);
        // The run's world is still this thread's: it was started with the options.
        Assert.Equal(7, World.Current.Seed);
        Assert.True(World.Current.Options.Headless);
        // The --lang value becomes the system culture for the run.
        Assert.Equal("ko", Application.SystemCulture.Name);
        Assert.Equal(Path.GetFullPath(dir), Application.PersistentDataPath);
    }

    [Fact]
    public void A_scripted_headless_battle_ends_with_its_result_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int code, string stdout, _) = ProgramRun.Start("--headless", "--level", "1", "--autoplay", "idle", "--seed", "3", "--data-dir", dir);
            // Losing is a proper end of a battle and gives code 0. In the pattern below, ^ matches
            // at the start of a line but \z only at the very end of the output, so nothing may be
            // printed after the result.
            Assert.Equal(0, code);
            // The last line; the log names the seed above it.
            Assert.Matches(@"(?m)^result: level=1 outcome=lose seconds=\d+\.\d deployed=0 lost=0 energy=0 seed=3\r?\n\z", stdout);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_battle_prints_its_checksum_every_period_the_same_for_the_same_seed()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both runs use this same array, data folder included, so the second one starts on
            // whatever the first one stored.
            string[] args = ["--headless", "--level", "4", "--autoplay", "idle", "--seed", "3", "--hash-every", "20", "--data-dir", dir];
            (int code, string first, _) = ProgramRun.Start(args);
            Assert.Equal(0, code);
            string[] lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string[] hashes = lines.Where(l => l.StartsWith("hash:", StringComparison.Ordinal)).ToArray();
            // Three checksums at a period of 20 mean a battle of at least 60 seconds. Without this
            // check the loop below would pass on an empty list.
            Assert.True(hashes.Length >= 3, first);
            // The first line must say t=20, the second t=40 and so on, so a skipped or repeated
            // period fails. The doubled braces stand for single ones in an interpolated string,
            // which leaves {16}: sixteen hexadecimal digits.
            for (int i = 0; i < hashes.Length; i++) Assert.Matches($"^hash: t={20 * (i + 1)} value=[0-9a-f]{{16}}$", hashes[i]);
            Assert.Equal(hashes.Length, hashes.Distinct().Count());
            Assert.StartsWith("result: level=4 ", lines[^1]);
            (_, string second, _) = ProgramRun.Start(args);
            // The whole output is compared, not just the checksums, so any printed text that
            // changed from run to run would fail here.
            Assert.Equal(first, second);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
    [Fact]
    public void A_scripted_campaign_plays_every_level_in_order_and_stores_what_it_won()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The mixed plan wins every level of seed 1 at the first try (greedy falls to the last one).
            (int code, string stdout, _) = ProgramRun.Start("--headless", "--autoplay", "mixed", "--campaign", "--seed", "1", "--data-dir", dir);
            Assert.Equal(0, code);
            string[] results = stdout.Split('\n').Where(l => l.StartsWith("result: ", StringComparison.Ordinal)).ToArray();
            // Each line is cut before " seconds", since the times are not what is tested; what
            // remains is, for example, "result: level=1 outcome=win". The sequences must match in
            // length and order, so a lost try or a level played twice fails as well.
            Assert.Equal(Enumerable.Range(1, 6).Select(l => $"result: level={l} outcome=win"), results.Select(r => r[..r.IndexOf(" seconds", StringComparison.Ordinal)]));
            Assert.Contains("campaign: reached=6 won=1,2,3,4,5,6 stars=", stdout);
            // The stored progress, read back from the settings file: every level won, each with its stars and best time.
            string line = File.ReadAllLines(Path.Combine(dir, "prefs.txt")).Single(l => l.StartsWith("string\tLevelData\t", StringComparison.Ordinal));
            // A settings line has three fields parted by tabs: type, key and value. Index 2 is the
            // value, here a JSON text.
            using var json = System.Text.Json.JsonDocument.Parse(line.Split('\t')[2]);
            System.Text.Json.JsonElement r = json.RootElement;
            // Winning the last level does not push the highest level past 6.
            Assert.Equal(6, r.GetProperty("maxLevel").GetInt32());
            Assert.Equal(6, r.GetProperty("levelPassDict").EnumerateObject().Count());
            Assert.All(r.GetProperty("levelStarDict").EnumerateObject(), p => Assert.InRange(p.Value.GetInt32(), 1, 3));
            Assert.Equal(6, r.GetProperty("bestTimeDict").EnumerateObject().Count());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
