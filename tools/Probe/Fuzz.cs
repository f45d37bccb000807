/*
 * Feeds damaged inputs to the game's parsers and counts the faults. Run takes the parsers in turn;
 * for each input it calls that parser's method, which resets the Sandbox, damages a valid sample
 * with Mutate, runs the game code on it and returns null or a description of the fault. Run then
 * asks the Sandbox whether anything outside the data folder changed. The valid samples and the
 * start counters are static, and the console streams and the data folder variable belong to the
 * process, so inputs must run one after another.
 */
using System.Diagnostics;
using System.Text;
using Hivefront.Desktop;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Services;
using Hivefront.Engine.Storage;
using Hivefront.Game.Data;
using Debug = Hivefront.Engine.Core.Debug;

namespace Hivefront.Tools.Probe;

/// <summary>
/// Generated bad input for each of the game's parsers: command lines, the stored settings file, the remote
/// settings file, the stored level record and PNG pictures. Each input starts from a valid one, damaged a few times over (bits
/// flipped, bytes cut, copied or inserted, tokens that tripped parsers before spliced in). Every input must be
/// handled without an exception escaping, and nothing may be written outside the data folder: links in the
/// folder point at a file and a folder outside it, which are compared after every input.
/// </summary>
static class Fuzz
{
    public static readonly string[] Parsers = ["options", "settings", "remote", "levels", "pictures"];

    public static bool Run(int inputs, int seed, string? only, TextWriter output)
    {
        using var sandbox = new Sandbox();
        // Code that takes its data folder from the environment, not from an option or a property,
        // lands in the sandbox too.
        Environment.SetEnvironmentVariable(Application.EnvironmentPrefix + "_DATA_DIR", sandbox.Data);
        TextWriter stderr = Console.Error;
        // Refused inputs may write to the error stream thousands of times over; it is muted for
        // the whole run, and the finally block puts the old writer back even if the loop throws.
        // Faults go to output instead.
        Console.SetError(TextWriter.Null);
        int failures = 0;
        try
        {
            foreach (string parser in Parsers)
            {
                if (only is not null && parser != only) continue;
                var random = new Random(HashCode.Combine(seed, parser.Length, parser[0]));
                var clock = Stopwatch.StartNew();
                var round = new Round(parser, output);
                for (int i = 0; i < inputs; i++)
                {
                    string? fault;
                    try
                    {
                        // The last arm takes every name not listed above it, so a parser added to
                        // Parsers needs an arm of its own or it would run Pictures.
                        fault = parser switch
                        {
                            "options" => Options(random, sandbox, i),
                            "settings" => Settings(random, sandbox, i),
                            "remote" => Remote(random, sandbox),
                            "levels" => Levels(random, sandbox),
                            _ => Pictures(random, sandbox),
                        };
                    }
                    catch (Exception e)
                    {
                        // An escaped exception is the fault being looked for, so it becomes a
                        // result and the loop goes on to the next input.
                        fault = $"unhandled {e.GetType().Name}: {e.Message}";
                    }
                    // The outside is compared only when the input has no fault yet, so one input
                    // yields at most one fault.
                    fault ??= sandbox.OutsideChanged();
                    round.Note(i, fault);
                }
                // The last input may leave its world standing, as Remote and Levels do; it is
                // dropped before the next parser begins.
                FrameLoop.ResetWorld();
                failures += round.Faults;
                string starts = parser == "options" ? $" ({s_startsRun} of them started the game headless)" : "";
                output.WriteLine($"fuzz {parser}: {inputs} inputs{starts}, {round.Faults} faults, {clock.Elapsed.TotalSeconds:0.0} s");
            }
        }
        finally
        {
            Console.SetError(stderr);
        }
        output.WriteLine(failures == 0 ? "fuzz: every input was handled, nothing outside the folder was written" : $"fuzz: {failures} FAULTS");
        return failures == 0;
    }

    sealed class Round(string parser, TextWriter output)
    {
        public int Faults;

        public void Note(int input, string? fault)
        {
            if (fault is null) return;
            // Every fault is counted but only the first ten are printed: the eleventh raises
            // Faults, and with it the total, without a line of its own.
            if (++Faults <= 10) output.WriteLine($"  {parser} #{input}: {fault}");
        }
    }

    // ----- command lines -----

    static readonly string[] OptionNames =
    [
        "--help", "--headless", "--frames", "--seconds", "--screenshot", "--width", "--height", "--fullscreen", "--data-dir",
        "--lang", "--seed", "--dev", "--scene", "--version", "--level", "--autoplay", "--check-screenshot", "--check-render", "-h", "-?", "--",
        "--nope", "-x", "--frames=", "--seconds=1e308", "--level=0", "--width=63",
    ];

    /// <summary>
    /// The numbers sit on both sides of parser limits: 2147483647 is the largest int, 2147483648
    /// and -2147483649 are one step outside the range, and 1e-320 is a double too small for full
    /// precision. "1,5" catches parsing that follows the machine's culture.
    /// </summary>
    static readonly string[] OptionValues =
    [
        "0", "1", "-1", "7", "600", "2147483647", "2147483648", "-2147483649", "1e308", "1e-320", "NaN", "Infinity", "-0",
        "0x10", "1,5", "1.5", " ", "", "\t", "é", "中文", "\u0000", "greedy", "idle", "Demo", "Arsenal", "GameScene", "Fight",
        "en", "de", "zh-Hans", "xx-YY", "C", "/dev/zero", "/proc", "/nonexistent/a/b", "../..", new string('a', 5000),
    ];

    /// <summary>
    /// s_fullRuns counts the lines fit for a real start, of which the first and then every third is
    /// run; it moves only when all the checks before it in that condition let the line through.
    /// s_startsRun counts the starts made, and its parity decides which get a link as the lock
    /// file.
    /// </summary>
    static int s_fullRuns, s_startsRun;

    static string? Options(Random random, Sandbox sandbox, int input)
    {
        // Half the lines are headless runs, so that some get past the parser to the start itself.
        var args = new List<string>();
        if (random.Next(2) == 0) args.Add("--headless");
        // The draw is made once, giving zero to four options. A name may get "=value", a separate
        // value, both or neither, whether or not the option takes one, so stray and missing values
        // both turn up.
        for (int n = random.Next(0, 5); n > 0; n--)
        {
            string name = Pick(random, OptionNames);
            if (random.Next(4) == 0) name += "=" + Pick(random, OptionValues);
            args.Add(name);
            if (random.Next(3) > 0) args.Add(Pick(random, OptionValues));
        }
        (LaunchOptions? o, string? error) = LaunchOptions.Parse(args);
        // No options means the line was refused, which is a good outcome as long as the reason is
        // a single line that is not blank.
        if (o is null)
        {
            if (string.IsNullOrWhiteSpace(error) || error.Contains('\n')) return $"refusal is not one line: [{error}] for {Show(args)}";
            return null;
        }
        // A level that was not given is null, which matches neither bound, so only a level really
        // present is checked.
        if (o.Level is < 1 or > LaunchOptions.MaxLevel) return $"level {o.Level} accepted for {Show(args)}";
        // The range is tested as a negated "inside", because NaN fails every comparison: "s <= 0
        // || s > max" would let it through.
        if (o.Seconds is double s && !(s > 0 && s <= LaunchOptions.MaxSeconds)) return $"--seconds {s} accepted for {Show(args)}";
        if (o.Level is not null && o.Scene is not null) return $"--level with --scene accepted for {Show(args)}";

        // Now and then the whole start, headless, briefly, in the sandbox (a link as its lock file every other time).
        if (!o.Headless || o.Help || o.CheckScreenshot is not null || o.Simulate || s_fullRuns++ % 3 != 0) return null;
        s_startsRun++;
        bool lockLink = s_startsRun % 2 == 0;
        sandbox.ResetData(lockLink: lockLink);
        // Two frames and 0.2 seconds keep the start short. The options join the same list, so they
        // also show in the fault messages below.
        args.AddRange(["--frames", "2", "--seconds", "0.2", "--data-dir", sandbox.Data]);
        TextWriter stdout = Console.Out;
        Console.SetOut(TextWriter.Null);
        int code;
        try { code = Hivefront.Desktop.Program.Main(args.ToArray()); }
        finally { Console.SetOut(stdout); }
        // With a link as the lock file only exit code 2 will do; without one, 0 and 2 both pass.
        if (lockLink && code != 2) return $"a link as the lock file gave exit code {code}, not 2, for {Show(args)}";
        if (!lockLink && code != 0 && code != 2) return $"exit code {code} for {Show(args)}";
        return null;
    }

    // ----- the stored settings file -----

    static readonly string[] SettingsTokens =
    [
        "\t", "\n", "\r\n", "\\", "\\t", "\\u", "\\ud800", "s\t", "i\t", "f\t", "x\t", "NaN", "1e39", "-2147483649",
        "hivefront-prefs\t1\n", "hivefront-prefs\t2\n", "end\t", "end\t999\n", "\uFEFF", "\u00ff", "\uFFFD",
    ];

    static byte[]? s_goodSettings;

    static string? Settings(Random random, Sandbox sandbox, int input)
    {
        // The sample is made on the first input and kept. This must come before the reset below,
        // because GoodSettings resets the folder itself, without the backup link.
        s_goodSettings ??= GoodSettings(sandbox);
        // Every fourth input the backup's name is a link out of the folder.
        sandbox.ResetData(backupLink: input % 4 == 0);
        byte[] damaged = Mutate(random, s_goodSettings, SettingsTokens);
        string main = Path.Combine(sandbox.Data, PlayerPrefs.FileName);
        File.WriteAllBytes(main, damaged);
        // Inputs go round in fours: 0 has a link as the backup, 2 has a valid backup, 1 and 3 have
        // none. It is written after the reset, which empties the folder.
        if (input % 4 == 2) File.WriteAllBytes(main + ".bak", s_goodSettings);

        NewWorld(sandbox);
        // Each key is read as all three types, whichever it was stored as. The values do not
        // matter, only that no read throws.
        foreach (string key in PlayerPrefs.GetAllKeys())
        {
            _ = PlayerPrefs.GetString(key);
            _ = PlayerPrefs.GetInt(key);
            _ = PlayerPrefs.GetFloat(key);
        }
        // A change followed by Save makes the game write over the damaged file, the moment at
        // which the given bytes could be lost.
        PlayerPrefs.SetInt("probe", input);
        PlayerPrefs.Save();
        FrameLoop.ResetWorld();

        // Nothing is ever deleted: the bytes given are still in the folder, as the file, its backup or set aside.
        bool kept = Directory.EnumerateFiles(sandbox.Data).Any(f => new FileInfo(f).LinkTarget is null && File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
        // Links are left out of the search, so bytes reached through one do not count as kept.
        return kept ? null : $"the settings file given ({damaged.Length} bytes) is nowhere in the folder after the run";
    }

    /// <summary>
    /// The sample is written by PlayerPrefs itself, so it follows the format in use. It holds an
    /// int, a float and strings with a tab, a line break, quotes and characters of several bytes,
    /// which gives Mutate escapes and encodings to break.
    /// </summary>
    static byte[] GoodSettings(Sandbox sandbox)
    {
        sandbox.ResetData();
        NewWorld(sandbox);
        PlayerPrefs.SetInt("GoldCount", 1200);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetString("name", "Kommandant 指挥官\tline\nbreak");
        PlayerPrefs.SetString(LevelDataEntity.Key, GoodLevelRecord);
        PlayerPrefs.Save();
        FrameLoop.ResetWorld();
        return File.ReadAllBytes(Path.Combine(sandbox.Data, PlayerPrefs.FileName));
    }

    // ----- remote settings -----

    static readonly string[] JsonTokens =
    [
        "null", "true", "false", "{", "}", "[", "]", ",", ":", "\"", "\\", "\\ud800", "\\udc00", "\\u0000", "1e308", "-1e309",
        "2147483648", "NaN", "\"CanAdsByRemote\"", "\"InterstitialAdCoolDownTime\"", "\uFEFF", "/*", "//", "\u00e9", "[[[[[[[[[[",
    ];

    const string GoodRemote = "{\"CanAdsByRemote\": false, \"InterstitialAdCoolDownTime\": 60, \"Rate\": 0.5, \"Name\": \"x\", \"List\": [1, 2]}";

    static string? Remote(Random random, Sandbox sandbox)
    {
        sandbox.ResetData();
        // The file has to be in place before Reload reads it, and after the reset, which deletes
        // the folder.
        File.WriteAllBytes(Path.Combine(sandbox.Data, RemoteSettings.FileName), Mutate(random, Encoding.UTF8.GetBytes(GoodRemote), JsonTokens));
        NewWorld(sandbox);
        RemoteSettings.Reload();
        // Every key is asked for as every type, so a list is read as a number and a name as a
        // bool. No value is checked, since damage may change it rightly; only an exception or a
        // write outside counts.
        foreach (string key in new[] { "CanAdsByRemote", "InterstitialAdCoolDownTime", "Rate", "Name", "List", "" })
        {
            _ = RemoteSettings.HasKey(key);
            _ = RemoteSettings.GetBool(key);
            _ = RemoteSettings.GetInt(key);
            _ = RemoteSettings.GetFloat(key);
            _ = RemoteSettings.GetString(key);
        }
        return null;
    }

    // ----- the stored level record -----

    const string GoodLevelRecord = "{\"id\":\"LevelData\",\"name\":\"\",\"maxLevel\":2,\"currentLevel\":2,\"levelPassDict\":{\"1\":3,\"2\":1},\"list_unlockSupplyId\":[\"1001\",\"1002\"]}";

    static string? Levels(Random random, Sandbox sandbox)
    {
        sandbox.ResetData();
        NewWorld(sandbox);
        PlayerPrefs.SetString(LevelDataEntity.Key, GoodLevelRecord);
        PlayerPrefs.Save();
        // PlayerPrefs takes text, so the damaged bytes are decoded first; any that are no longer
        // valid UTF-8 arrive as U+FFFD and not as raw bytes.
        string damaged = Encoding.UTF8.GetString(Mutate(random, Encoding.UTF8.GetBytes(GoodLevelRecord), JsonTokens));
        PlayerPrefs.SetString(LevelDataEntity.Key, damaged);
        PlayerPrefs.Save();
        // Cleared after the damaged text is stored and before Instance is used, so that the record
        // checked below comes from this input and not from an earlier one.
        GameData.ClearData();
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        // Both level numbers must end up between 1 and the number of layouts, whatever the text
        // said: a 2 that became 22 by an inserted digit may not survive if there are fewer
        // layouts.
        int last = Hivefront.Game.Content.Levels.LevelLayouts.Count;
        if (record.currentLevel < 1 || record.currentLevel > last || record.maxLevel < 1 || record.maxLevel > last)
            return $"levels {record.currentLevel}/{record.maxLevel} kept from [{damaged}]";
        if (record.levelPassDict is null || record.list_unlockSupplyId is null) return $"a null member kept from [{damaged}]";
        return null;
    }

    // ----- pictures: the game's own (a shared or saved picture) and the screenshot check -----

    static readonly string[] PngTokens = ["IHDR", "IDAT", "IEND", "PLTE", "tRNS", "\u00ff\u00ff\u00ff\u007f", "\0\0\0\0", "\u0010\0\0\0"];

    static byte[]? s_goodPicture;

    static string? Pictures(Random random, Sandbox sandbox)
    {
        if (s_goodPicture is null)
        {
            var rgba = new byte[24 * 16 * 4];
            // A row is 24 × 4 = 96 bytes, so i / 96 is the row number, and the cast keeps the low
            // eight bits. Byte 96, the first of row 1, is 96 × 31 + 1 = 2977, stored as 161.
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 31 + i / 96);
            s_goodPicture = Hivefront.Engine.Assets.PngCodec.Encode(24, 16, rgba);
        }
        byte[] damaged = Mutate(random, s_goodPicture, PngTokens);
        // The decoder may refuse with InvalidDataException and nothing else; any other type passes
        // the catch and is recorded by Run as a fault.
        try
        {
            (int w, int h, byte[] pixels) = Hivefront.Engine.Assets.PngCodec.Decode(damaged);
            // The product is taken as a long because an int would wrap: 65536 × 65536 × 4 would
            // come out as 0 and match an empty array.
            if (w <= 0 || h <= 0 || pixels.Length != (long)w * h * 4) return $"a picture read as {w}×{h} with {pixels.Length} bytes of pixels";
        }
        catch (InvalidDataException) { }
        string file = Path.Combine(sandbox.Data, "shot.png");
        sandbox.ResetData();
        File.WriteAllBytes(file, damaged);
        int code = ScreenshotCheck.Run(file, TextWriter.Null);
        // A damaged picture may pass or fail the check, so 0 and 1 are both fine; any other code
        // is a fault.
        return code is 0 or 1 ? null : $"the screenshot check gave {code}";
    }

    // ----- shared -----

    static void NewWorld(Sandbox sandbox)
    {
        var host = new HeadlessHost();
        // The folder is set before Install, so whatever the game's systems read or write while
        // being installed is in the sandbox.
        Application.PersistentDataPath = sandbox.Data;
        Debug.ConsoleOutput = false;
        Hivefront.Game.App.GameSystems.Install(host.World);
        // ResetData puts a link to the victim file under this very name, so analytics written
        // during any input would show up as a change outside.
        Analytics.FilePath = Path.Combine(sandbox.Data, Analytics.FileName);
    }

    /// <summary>The valid input damaged one to four times.</summary>
    static byte[] Mutate(Random random, byte[] valid, string[] tokens)
    {
        // Works on a copy, because callers keep the valid sample and pass it in again for the next
        // input.
        var data = new List<byte>(valid);
        for (int n = random.Next(1, 5); n > 0; n--)
        {
            // Damage adds up, and an earlier round may have emptied the list; the position is then
            // 0, where inserting still works.
            int at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when data.Count > 0: data[at] = (byte)random.Next(256); break;
                // The cut is 1 to 15 bytes, held to what is left: at position 10 of 12, a draw of
                // 9 removes 2.
                case 2: data.RemoveRange(at, Math.Min(data.Count - at, random.Next(1, 16))); break;
                case 3: data.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256))); break;
                case 4: data.InsertRange(at, Encoding.UTF8.GetBytes(Pick(random, tokens))); break;
                case 5 when data.Count > 0:
                    int from = random.Next(data.Count);
                    // GetRange returns a new list, so the bytes can be inserted into the list they
                    // came from.
                    data.InsertRange(at, data.GetRange(from, Math.Min(32, data.Count - from)));
                    break;
                // Cuts off everything from the position on, leaving nothing when it is 0. Cases 0,
                // 1 and 5 also end here when the list is empty, and then nothing happens.
                default: if (data.Count > 0) data.RemoveRange(at, data.Count - at); break;
            }
        }
        return data.ToArray();
    }

    /// <summary>
    /// The list must not be empty, or the index throws.
    /// </summary>
    static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>
    /// Arguments over 40 characters are shortened, as one of the option values is 5000 characters
    /// long.
    /// </summary>
    static string Show(List<string> args) => string.Join(' ', args.Select(a => a.Length > 40 ? a[..40] + "…" : a));
}

/// <summary>
/// A data folder and, beside it, a file and a folder the game must never touch, with links to them in the folder
/// under names the game reads or writes.
/// </summary>
sealed class Sandbox : IDisposable
{
    const string Precious = "precious: must never change";

    /// <summary>
    /// Initialized before the constructor body runs, which already needs it for the paths built
    /// from it.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("hivefront-probe").FullName;

    public Sandbox()
    {
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Victim, Precious);
    }

    /// <summary>
    /// The folder does not exist until the first ResetData, which every input must therefore call
    /// before writing a file here.
    /// </summary>
    public string Data => Path.Combine(_root, "data");
    string Outside => Path.Combine(_root, "outside");
    string Victim => Path.Combine(Outside, "victim.txt");

    /// <summary>An empty data folder but for the links out of it.</summary>
    public void ResetData(bool lockLink = false, bool backupLink = false)
    {
        // The world goes first, so that none is still using the folder while it is deleted.
        FrameLoop.ResetWorld();
        // Deleting recursively removes the links themselves and not what they point at, so the
        // victim file lasts from input to input.
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        Directory.CreateDirectory(Data);
        File.CreateSymbolicLink(Path.Combine(Data, Analytics.FileName), Victim);
        File.CreateSymbolicLink(Path.Combine(Data, "temp_sharedImage.png.tmp"), Victim);
        // This link leads to a folder, unlike the others: a file made through it appears beside
        // the victim, and OutsideChanged finds it by the count of entries.
        File.CreateSymbolicLink(Path.Combine(Data, "LevelData.damaged"), Outside);
        // These two links are made only on request because they change what the run should do; a
        // start with a linked lock file, for one, must end with code 2.
        if (lockLink) File.CreateSymbolicLink(Path.Combine(Data, DataFolder.LockFileName), Victim);
        if (backupLink) File.CreateSymbolicLink(Path.Combine(Data, PlayerPrefs.FileName + ".bak"), Victim);
    }

    /// <summary>Null while the file and folder outside are as they were.</summary>
    public string? OutsideChanged()
    {
        if (File.ReadAllText(Victim) != Precious) return "the file outside the folder was written through a link";
        string[] entries = Directory.GetFileSystemEntries(Outside);
        // The victim file is the one entry that belongs there, so a count other than 1 means
        // something was added.
        return entries.Length == 1 ? null : $"something was made outside the folder: {string.Join(", ", entries.Select(Path.GetFileName))}";
    }

    public void Dispose()
    {
        // As in ResetData, the world is dropped before its folder is deleted.
        FrameLoop.ResetWorld();
        Directory.Delete(_root, recursive: true);
    }
}
