/*
 * Tests the stored settings at three levels: the static PlayerPrefs over a real folder, the
 * PrefsFormat bytes alone, and the damage report on the error stream. The PlayerPrefs tests follow
 * one path: set values, save or let a frame or restart do it, perhaps spoil the files, then call
 * Restart on the fixture so that the next read comes from disk. They check the values read, the
 * file names in the folder and the messages in the fixture's Log. PlayerPrefs is static, so the
 * fixture's new world is what separates one run from the next.
 */
using System.Text;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Tests.Shared;

namespace Hivefront.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly PrefsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Content that could be confused with the file's own syntax: tabs separate fields, line breaks
    /// end entries, # starts a comment and "end" with a count closes the file. Lone surrogates have
    /// no UTF-8 encoding, so they survive only if escaped. The last string is 600,001 characters
    /// long with a two-byte character in the middle.
    /// </summary>
    public static TheoryData<string> TrickyStrings => new()
    {
        "",
        "plain",
        "quote \" apostrophe ' backslash \\ and \\n not a newline",
        "line one\nline two\r\nline three\ttabbed",
        "{\"level\":3,\"won\":[1,2],\"name\":\"a\\\"b\"}",
        "Ünïcödé 中文 日本語 한국어 русский العربية 😀👍",
        "control \0 \u0001 \u001F \u007F end",
        "lone \uD800 high, lone \uDC00 low, reversed \uDC00\uD800",
        "# not a comment",
        "end\t3",
        new string('x', 300_000) + "é" + new string('y', 300_000),
    };

    [Theory]
    [MemberData(nameof(TrickyStrings))]
    public void Strings_of_any_content_survive_a_restart(string value)
    {
        PlayerPrefs.SetString("s", value);
        // Keys stand in the same tab-separated lines as values, so they need the same escaping.
        PlayerPrefs.SetString(value, "as a key");
        PlayerPrefs.Save();
        _f.Restart();

        Assert.Equal(value, PlayerPrefs.GetString("s"));
        Assert.Equal("as a key", PlayerPrefs.GetString(value));
    }

    [Fact]
    public void Ints_and_floats_survive_a_restart_bit_for_bit()
    {
        int[] ints = [0, 1, -1, int.MaxValue, int.MinValue, 100000];
        float[] floats = [0f, -0f, 0.1f, 1f / 3f, float.MaxValue, float.MinValue, float.Epsilon, 1e-30f, float.PositiveInfinity, float.NegativeInfinity, float.NaN];
        for (int i = 0; i < ints.Length; i++) PlayerPrefs.SetInt("i" + i, ints[i]);
        for (int i = 0; i < floats.Length; i++) PlayerPrefs.SetFloat("f" + i, floats[i]);
        PlayerPrefs.Save();
        _f.Restart();

        // The default of 42 is not among the stored values, so a lost key can't pass as a stored
        // 0.
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], PlayerPrefs.GetInt("i" + i, 42));
        // Bits are compared because 0f == -0f is true, which would hide a lost sign.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("f" + i, 42f)));
    }

    [Fact]
    public void Reads_are_typed_and_a_set_of_another_type_replaces_the_value()
    {
        PlayerPrefs.SetInt("n", 5);
        Assert.Equal(5, PlayerPrefs.GetInt("n", 7));
        // A getter of another type returns the caller's default and converts nothing: the stored
        // int 5 reads as 2.5 here, and the string "5" below reads as the int default 7.
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("n", 2.5f));
        Assert.Equal("dflt", PlayerPrefs.GetString("n", "dflt"));
        Assert.Equal(PrefKind.Int, PlayerPrefs.GetKind("n"));

        PlayerPrefs.SetString("n", "5");
        Assert.Equal(7, PlayerPrefs.GetInt("n", 7));
        Assert.Equal("5", PlayerPrefs.GetString("n"));

        PlayerPrefs.SetFloat("n", 5f);
        Assert.Equal(7, PlayerPrefs.GetInt("n", 7));
        Assert.Equal(5f, PlayerPrefs.GetFloat("n"));
        Assert.Equal(PrefKind.Float, PlayerPrefs.GetKind("n"));

        Assert.False(PlayerPrefs.HasKey("absent"));
        Assert.Equal(PrefKind.None, PlayerPrefs.GetKind("absent"));
        Assert.Equal(0, PlayerPrefs.GetInt("absent"));
        Assert.Equal("", PlayerPrefs.GetString("absent"));
    }

    [Fact]
    public void Keys_are_listed_in_ordinal_order_and_deletions_persist()
    {
        PlayerPrefs.SetInt("coin", 1);
        PlayerPrefs.SetString("LevelData", "{}");
        PlayerPrefs.SetInt("GuideStatus", 2);
        PlayerPrefs.SetFloat("a", 1f);
        // Ordinal order compares character codes, so the capitals G (71) and L (76) come before a
        // (97) and c (99). A culture-aware sort would put "a" first.
        Assert.Equal(["GuideStatus", "LevelData", "a", "coin"], PlayerPrefs.GetAllKeys());

        PlayerPrefs.DeleteKey("LevelData");
        PlayerPrefs.Save();
        _f.Restart();
        Assert.Equal(["GuideStatus", "a", "coin"], PlayerPrefs.GetAllKeys());
        Assert.False(PlayerPrefs.HasKey("LevelData"));

        // The emptied state has to be stored as a file of its own. If the file were merely
        // removed, the restart would restore the backup and bring the old keys back.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        _f.Restart();
        Assert.Empty(PlayerPrefs.GetAllKeys());
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_the_frame_and_on_quit()
    {
        PlayerPrefs.SetInt("coin", 10);
        // Setting a value changes memory only; the file first appears when the frame ends.
        Assert.False(File.Exists(_f.MainFile));
        _f.Host.Step();
        Assert.Equal(10, StoredOnDisk()["coin"].Int);

        PlayerPrefs.SetInt("coin", 20);
        // No frame runs after the second change, so the 20 can reach the disk only through Quit.
        _f.Host.Quit();
        Assert.Equal(20, StoredOnDisk()["coin"].Int);
    }

    [Fact]
    public void A_new_world_writes_pending_changes_and_reads_the_disk_again()
    {
        PlayerPrefs.SetInt("coin", 3);
        // There is no Save before this: the reset of the old world is what writes the pending 3.
        _f.Restart();
        Assert.Equal(3, StoredOnDisk()["coin"].Int);

        // A change made on disk behind the game's back is seen by the next run, not by this one.
        Assert.Equal(3, PlayerPrefs.GetInt("coin"));
        // Written past PlayerPrefs, which keeps answering from memory. Nothing is pending at this
        // point, so the restart below doesn't overwrite the 9 with the remembered 3.
        File.WriteAllBytes(_f.MainFile, PrefsFormat.Write(new Dictionary<string, PrefValue> { ["coin"] = PrefValue.OfInt(9) }));
        Assert.Equal(3, PlayerPrefs.GetInt("coin"));
        _f.Restart();
        Assert.Equal(9, PlayerPrefs.GetInt("coin"));
    }

    [Fact]
    public void Writes_go_through_a_temporary_file_and_keep_one_backup()
    {
        PlayerPrefs.SetInt("v", 1);
        PlayerPrefs.Save();
        // The first save had no earlier file to keep, so there is no backup yet.
        Assert.Equal(["prefs.txt"], _f.FileNames());

        PlayerPrefs.SetInt("v", 2);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("v", 3);
        PlayerPrefs.Save();
        // Each save turns the previous file into the backup: after 1, 2, 3 the file holds 3, the
        // backup 2, and the 1 is gone. The exact list also shows that no .tmp file stays behind.
        Assert.Equal(["prefs.txt", "prefs.txt.bak"], _f.FileNames());
        Assert.Equal(3, StoredOnDisk()["v"].Int);
        Assert.Equal(2, PrefsFormat.Read(File.ReadAllBytes(_f.BackupFile))["v"].Int);

        // A temporary file left by a write that was cut off is never read, and the next write replaces it.
        File.WriteAllText(_f.MainFile + ".tmp", "half a wri");
        _f.Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("v"));
        PlayerPrefs.SetInt("v", 4);
        PlayerPrefs.Save();
        Assert.Equal(["prefs.txt", "prefs.txt.bak"], _f.FileNames());
        Assert.DoesNotContain(_f.Log, l => l.Type != LogType.Log);
    }

    [Fact]
    public void A_truncated_file_falls_back_to_the_backup_is_reported_once_and_kept_aside()
    {
        // The two saves differ on purpose: the backup has level 1 and no coin, the file has level
        // 2 and coin 50, so each later read tells which one it came from.
        PlayerPrefs.SetString("LevelData", "{\"level\":1}");
        PlayerPrefs.Save();
        PlayerPrefs.SetString("LevelData", "{\"level\":2}");
        PlayerPrefs.SetInt("coin", 50);
        PlayerPrefs.Save();
        byte[] good = File.ReadAllBytes(_f.MainFile);
        // Half the bytes lack the closing "end" line, and without it the reader refuses the whole
        // file instead of using the entries that remain.
        byte[] cut = good[..(good.Length / 2)];
        File.WriteAllBytes(_f.MainFile, cut);

        _f.Restart();
        Assert.Equal("{\"level\":1}", PlayerPrefs.GetString("LevelData"));
        // The backup replaces the damaged file as a whole; a coin here would mean that the two had
        // been mixed.
        Assert.False(PlayerPrefs.HasKey("coin"));
        // One more read after the recovery, to show that it adds no second report.
        PlayerPrefs.GetInt("coin");

        var reports = _f.Log.Where(l => l.Type != LogType.Log).ToList();
        Assert.Single(reports);
        Assert.Equal(LogType.Warning, reports[0].Type);
        Assert.Contains(_f.MainFile, reports[0].Text);

        string aside = Assert.Single(Directory.GetFiles(_f.Folder, "prefs.txt.damaged-*"));
        // The copy set aside must be byte for byte what was found, so that it can still be
        // examined or repaired by hand.
        Assert.Equal(cut, File.ReadAllBytes(aside));
        Assert.Contains(aside, reports[0].Text);

        // The next write makes a good file again and leaves the backup that saved us alone.
        PlayerPrefs.SetInt("coin", 60);
        PlayerPrefs.Save();
        Assert.Equal(60, StoredOnDisk()["coin"].Int);
        Assert.Equal("{\"level\":1}", PrefsFormat.Read(File.ReadAllBytes(_f.BackupFile))["LevelData"].String);
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void When_file_and_backup_are_both_damaged_the_game_starts_empty_and_keeps_both()
    {
        Directory.CreateDirectory(_f.Folder);
        // There is no "end" line, so the final 12 might be the start of a longer number such as
        // 120. The reader therefore refuses it, and the read below gives its default of 100.
        File.WriteAllText(_f.MainFile, "hivefront-prefs\t1\nint\tcoin\t12");
        // The byte 0xFF can't occur in UTF-8, so the backup fails as well.
        File.WriteAllBytes(_f.BackupFile, [0xFF, 0xFE, 0x00, 0x41]);

        Assert.Empty(PlayerPrefs.GetAllKeys());
        Assert.Equal(100, PlayerPrefs.GetInt("coin", 100));

        var report = Assert.Single(_f.Log, l => l.Type != LogType.Log);
        // With nothing left to restore this is an error; a recovery from the backup is only a
        // warning.
        Assert.Equal(LogType.Error, report.Type);
        Assert.Contains(_f.MainFile, report.Text);
        Assert.Contains(_f.BackupFile, report.Text);
        Assert.Equal(2, Directory.GetFiles(_f.Folder, "*.damaged-*").Length);
        // This pattern skips the backup's copy, which has ".bak" before ".damaged-". The ending 12
        // shows that the content was kept.
        Assert.Single(Directory.GetFiles(_f.Folder, "prefs.txt.damaged-*"), p => File.ReadAllText(p).EndsWith("12"));
        Assert.Single(Directory.GetFiles(_f.Folder, "prefs.txt.bak.damaged-*"));

        PlayerPrefs.SetInt("coin", 5);
        PlayerPrefs.Save();
        _f.Restart();
        Assert.Equal(5, PlayerPrefs.GetInt("coin"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_restores_the_backup()
    {
        PlayerPrefs.SetInt("coin", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coin", 2);
        PlayerPrefs.Save();
        // Leaves only the backup, which is one save behind: it holds 1, not 2. Nothing is pending,
        // so the restart doesn't write the file again.
        File.Delete(_f.MainFile);

        _f.Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("coin"));
        var report = Assert.Single(_f.Log, l => l.Type != LogType.Log);
        Assert.Equal(LogType.Warning, report.Type);
        Assert.Contains(_f.BackupFile, report.Text);
    }

    [Fact]
    public void The_data_folder_can_change_during_a_run()
    {
        string other = Path.Combine(_f.Folder, "nested", "other");
        PlayerPrefs.SetInt("coin", 1);

        Application.PersistentDataPath = other;
        // This access already works on the new folder: it finds no coin there, and by the time it
        // returns the old folder's pending change is on disk.
        Assert.False(PlayerPrefs.HasKey("coin"));
        // The change made for the first folder was written there when the game moved on.
        Assert.Equal(1, PrefsFormat.Read(File.ReadAllBytes(_f.MainFile))["coin"].Int);
        PlayerPrefs.SetInt("coin", 2);
        PlayerPrefs.Save();
        Assert.True(File.Exists(Path.Combine(other, "prefs.txt")));
        Assert.Equal(Path.Combine(other, "prefs.txt"), PlayerPrefs.FilePath);

        Application.PersistentDataPath = _f.Folder;
        // Each folder keeps its own values: the 2 saved in the other one doesn't leak back.
        Assert.Equal(1, PlayerPrefs.GetInt("coin"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_values_are_kept()
    {
        Directory.CreateDirectory(_f.Folder);
        // No folder can be made beneath a plain file, whatever rights the user has, so this fails
        // more dependably than taking permissions away.
        string blocker = Path.Combine(_f.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        Application.PersistentDataPath = Path.Combine(blocker, "data");

        PlayerPrefs.SetInt("coin", 7);
        PlayerPrefs.Save();
        // Frames try to write pending changes too, so the single report below covers both Save
        // calls and the three frames between them.
        _f.Host.Step(3);
        PlayerPrefs.Save();

        var report = Assert.Single(_f.Log, l => l.Type != LogType.Log);
        Assert.Equal(LogType.Error, report.Type);
        Assert.Contains(Path.Combine(blocker, "data", "prefs.txt"), report.Text);
        Assert.Equal(7, PlayerPrefs.GetInt("coin"));

        // Once the folder can be made, the pending values are written.
        File.Delete(blocker);
        // Nothing is set again before this Save, so the file appears only because the failed
        // writes left the values pending.
        PlayerPrefs.Save();
        Assert.True(File.Exists(Path.Combine(blocker, "data", "prefs.txt")));
    }

    /// <summary>A good backup next to a settings file that cannot be read: the settings and, two saves on, the backup.</summary>
    void SaveTwiceThenBreakTheFile(Action<string> breakIt)
    {
        // Leaves coin 1 in the backup and 2 in the file, so a later read of 1 proves that the
        // backup was used. The file is deleted first to free its name for a pipe or device. The
        // restart comes last, with nothing pending that could be written over the broken file.
        PlayerPrefs.SetInt("coin", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coin", 2);
        PlayerPrefs.Save();
        File.Delete(_f.MainFile);
        breakIt(_f.MainFile);
        _f.Restart();
    }

    [UnixTheory]
    [InlineData("pipe")]
    [InlineData("device")]
    public void A_pipe_or_device_in_place_of_the_file_is_refused_unopened_and_the_backup_restored(string kind)
    {
        SaveTwiceThenBreakTheFile(path => SpecialFiles.Make(kind, path));

        // Opening a pipe with no writer would block for good; the time limit turns such a hang
        // into a failure.
        Assert.Equal(1, SpecialFiles.Within(TimeSpan.FromSeconds(20), () => PlayerPrefs.GetInt("coin")));
        var report = Assert.Single(_f.Log, l => l.Type != LogType.Log);
        Assert.Equal(LogType.Warning, report.Type);
        Assert.Contains("pipe or device", report.Text);
        Assert.Contains(_f.BackupFile, report.Text);

        // It was renamed aside, not read or deleted, and the next write makes a plain file again.
        Assert.Single(Directory.GetFileSystemEntries(_f.Folder, "prefs.txt.unreadable-*"));
        PlayerPrefs.SetInt("coin", 3);
        PlayerPrefs.Save();
        Assert.Equal(3, StoredOnDisk()["coin"].Int);
    }

    [UnixFact(needsPermissions: true)]
    public void An_unreadable_file_with_a_good_backup_restores_the_backup()
    {
        SaveTwiceThenBreakTheFile(path =>
        {
            // The content is valid and holds 2; only the file mode keeps it from being read.
            // Getting 1 therefore shows that the backup was used.
            File.WriteAllBytes(path, PrefsFormat.Write(new Dictionary<string, PrefValue> { ["coin"] = PrefValue.OfInt(2) }));
            // Unix file modes can't be set on Windows, where this call throws.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        });

        Assert.Equal(1, PlayerPrefs.GetInt("coin"));
        Assert.Contains(_f.Log, l => l.Type == LogType.Warning && l.Text.Contains(_f.BackupFile));
        Assert.Single(Directory.GetFiles(_f.Folder, "prefs.txt.unreadable-*"));
    }

    [UnixFact]
    public void A_pipe_without_a_backup_is_left_alone_and_nothing_is_written()
    {
        SpecialFiles.Make("pipe", _f.MainFile);
        _f.Restart();

        Assert.Equal(7, SpecialFiles.Within(TimeSpan.FromSeconds(20), () => PlayerPrefs.GetInt("coin", 7)));
        // With no backup to fall back on, the pipe keeps its name and the save must not replace
        // it. The value stays in memory, and the folder gains neither a temporary file nor a
        // backup.
        PlayerPrefs.SetInt("coin", 8);
        PlayerPrefs.Save();
        Assert.Equal(["prefs.txt"], _f.FileNames());
        // The refused read and the refused save together give one error, not two.
        Assert.Equal(LogType.Error, Assert.Single(_f.Log, l => l.Type != LogType.Log).Type);
    }

    [Fact]
    public void Writers_racing_on_one_folder_never_leave_a_damaged_or_missing_file()
    {
        // Two copies of the game (here two writers in one process) saving at the same moments.
        Directory.CreateDirectory(_f.Folder);
        // The file exists before any thread starts, so the reader may count a missing file as a
        // failure from its first pass.
        File.WriteAllBytes(_f.MainFile, PrefsFormat.Write(new Dictionary<string, PrefValue> { ["n"] = PrefValue.OfInt(0) }));
        var failures = new List<string>();
        // Each writer counts in its own slot, so no lock is needed, and the Join calls make the
        // totals visible here. The failures list is shared by all three threads and is locked.
        int[] written = new int[2];
        bool done = false;
        Thread[] writers = [.. Enumerable.Range(0, 2).Select(w => new Thread(() =>
        {
            var file = new PrefsFile(_f.Folder, PlayerPrefs.FileName);
            // The 20,000 characters of padding make each write longer, and with it the time in
            // which a half-written file could be seen.
            var values = new Dictionary<string, PrefValue> { ["pad"] = PrefValue.OfString(new string('x', 20_000)) };
            for (int i = 1; i <= 300; i++)
            {
                values["n"] = PrefValue.OfInt(i);
                try
                {
                    file.Write(values);
                    written[w]++;
                }
                catch (IOException e) { lock (failures) failures.Add("write: " + e.Message); }
            }
        }))];
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                // Reads the file directly, without PrefsFile, as an outsider would. A partial file
                // shows up as a FormatException, a missing one as an IOException.
                try { PrefsFormat.Read(File.ReadAllBytes(_f.MainFile)); }
                catch (Exception e) when (e is FormatException or IOException) { lock (failures) failures.Add(e.Message); }
            }
        });
        foreach (Thread t in writers) t.Start();
        reader.Start();
        foreach (Thread t in writers) t.Join();
        // Set only after both writers have ended, so the reader watches the whole race. The
        // volatile access makes sure its loop sees the change.
        Volatile.Write(ref done, true);
        reader.Join();

        Assert.Empty(failures);
        Assert.Equal([300, 300], written);
        // The writers may interleave in any order, but whichever writes last is on its own last
        // round, so n must be 300.
        Assert.Equal(300, StoredOnDisk()["n"].Int);
        Assert.Equal(["prefs.txt", "prefs.txt.bak"], _f.FileNames());
    }

    /// <summary>
    /// Goes past the values PlayerPrefs keeps in memory. It throws if the file is missing or
    /// damaged, which fails the calling test.
    /// </summary>
    Dictionary<string, PrefValue> StoredOnDisk() => PrefsFormat.Read(File.ReadAllBytes(_f.MainFile));
}

public sealed class PrefsFormatTests
{
    /// <summary>
    /// Twelve ints, a string and a float make 14 entries, the count expected below. The string
    /// needs escapes for its tab, its line break and its lone surrogate.
    /// </summary>
    static byte[] Sample()
    {
        var values = new Dictionary<string, PrefValue>();
        for (int i = 0; i < 12; i++) values["k" + i] = PrefValue.OfInt(i);
        values["s"] = PrefValue.OfString("tab\there\nnewline \uD800 中");
        values["f"] = PrefValue.OfFloat(0.25f);
        return PrefsFormat.Write(values);
    }

    [Fact]
    public void A_file_cut_short_at_any_byte_is_recognised_as_damaged()
    {
        byte[] full = Sample();
        Assert.Equal(14, PrefsFormat.Read(full).Count);
        // Losing only the final line break loses nothing.
        Assert.Equal(14, PrefsFormat.Read(full[..^1]).Count);
        // Stops before the one cut allowed above. The longest cut tried drops the last two bytes,
        // so "end 14" becomes "end 1": still a well-formed line, but its count no longer matches
        // the 14 entries.
        for (int len = 0; len < full.Length - 1; len++)
        {
            byte[] cut = full[..len];
            Assert.Throws<FormatException>(() => PrefsFormat.Read(cut));
        }
    }

    /// <summary>
    /// Hand-edited files stay readable: comments, blank lines, Windows line ends and a leading
    /// byte-order mark are accepted and don't add to the count. The last sample has an empty key
    /// with an empty value, which is still one entry.
    /// </summary>
    [Theory]
    [InlineData("hivefront-prefs\t1\nend\t0\n", 0)]
    [InlineData("# comment\r\nhivefront-prefs\t1\r\nint\ta\t-3\r\n\r\nend\t1\r\n", 1)]
    [InlineData("\uFEFFhivefront-prefs\t1\nstring\t\t\nend\t1\n", 1)]
    public void Readable_forms(string text, int count)
        => Assert.Equal(count, PrefsFormat.Read(Encoding.UTF8.GetBytes(text)).Count);

    /// <summary>
    /// Each sample breaks a rule of the format: the header and its version, a count equal to the
    /// entries, numbers that parse (99999999999 overflows an int, 1,5 has a decimal comma), known
    /// types, unique keys, complete and known escapes, three fields to an entry, and nothing after
    /// the end line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"coin\":1}")]
    [InlineData("hivefront-prefs\t2\nend\t0\n")]
    [InlineData("hivefront-prefs\t1\nint\ta\t1\nend\t2\n")]
    [InlineData("hivefront-prefs\t1\nint\ta\tone\nend\t1\n")]
    [InlineData("hivefront-prefs\t1\nint\ta\t99999999999\nend\t1\n")]
    [InlineData("hivefront-prefs\t1\nfloat\ta\t1,5\nend\t1\n")]
    [InlineData("hivefront-prefs\t1\nbool\ta\ttrue\nend\t1\n")]
    [InlineData("hivefront-prefs\t1\nint\ta\t1\nint\ta\t2\nend\t2\n")]
    [InlineData("hivefront-prefs\t1\nstring\ta\tbad \\q escape\nend\t1\n")]
    [InlineData("hivefront-prefs\t1\nstring\ta\tcut \\u12\nend\t1\n")]
    [InlineData("hivefront-prefs\t1\nstring\ta\tb\tc\nend\t1\n")]
    [InlineData("hivefront-prefs\t1\nend\t0\nint\ta\t1\n")]
    public void Damaged_forms(string text)
        => Assert.Throws<FormatException>(() => PrefsFormat.Read(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Invalid_utf8_is_damage()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte. A lenient decoder
        // would put a replacement character there and accept the altered value, so decoding has to
        // be strict.
        byte[] data = [.. Encoding.UTF8.GetBytes("hivefront-prefs\t1\nstring\ta\t"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\nend\t1\n")];
        Assert.Throws<FormatException>(() => PrefsFormat.Read(data));
    }
}

/// <summary>The damage report on the process's error stream: no other test may write there meanwhile.</summary>
[Collection(ProcessCollection.Name)]
public sealed class PlayerPrefsDamageReportTests : IDisposable
{
    readonly PrefsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Damage_is_reported_even_with_the_game_log_switched_off()
    {
        Directory.CreateDirectory(_f.Folder);
        File.WriteAllText(_f.MainFile, "garbage");
        TextWriter previous = Console.Error;
        var captured = new StringWriter();
        // The fixture has already turned ConsoleOutput off, and this turns the log off too, so the
        // report has to reach the error stream without either.
        Debug.LogEnabled = false;
        Console.SetError(captured);
        try
        {
            // The first access loads the file, and with no backup beside it the damage is reported
            // as an error.
            Assert.False(PlayerPrefs.HasKey("coin"));
        }
        finally
        {
            // Both settings belong to the whole process, so they are put back even when the
            // assertion fails; otherwise later tests would lose their log and error output.
            Console.SetError(previous);
            Debug.LogEnabled = true;
        }
        Assert.Contains(_f.MainFile, captured.ToString());
        // The report must be the first thing captured, so a stray write from a test running
        // alongside would break this.
        Assert.StartsWith("error: ", captured.ToString());
    }
}
