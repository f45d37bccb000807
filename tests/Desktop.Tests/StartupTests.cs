/*
 * Starts the program headless on prepared data folders and checks how it ends: code 0 for a normal
 * run, 2 for a folder it cannot use, 3 for a folder another copy holds. Tests lay out files,
 * links, pipes or locks under a temporary root, call Run, then look at the code, the console text
 * and in some cases the files left behind. The constructor makes the root and Dispose deletes it
 * around each test case.
 */
using System.Text;
using Hivefront.Tests.Shared;

namespace Hivefront.Desktop.Tests;

[Collection(ProcessCollection.Name)]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh GUID keeps one case's files and lock
    /// away from the next.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "hivefront-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static (int Code, string Stdout, string Stderr) Run(string dataDir)
        => ProgramRun.Start("--headless", "--frames", "200", "--data-dir", dataDir);

    [Theory]
    [InlineData("", "is a file, not a folder")]
    [InlineData("saves", "is a file, not a folder")]
    [InlineData("saves/deeper", "is a file, not a folder")]
    public void A_data_folder_that_is_or_lies_under_a_file_stops_the_start_with_code_2(string under, string reason)
    {
        string file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "not a folder");
        (int code, string stdout, string stderr) = Run(Path.Combine(file, under));

        Assert.Equal(2, code);
        Assert.Contains(reason, stderr);
        Assert.Contains(file, stderr);
        Assert.DoesNotContain("ran 200 frames", stdout);
    }

    /// <summary>
    /// Both paths belong to kernel file systems that refuse new entries even to root, so the cases
    /// hold where the tests run as root, whom ordinary permission bits would not stop.
    /// </summary>
    [LinuxFact]
    public void A_data_folder_that_cannot_be_made_or_written_stops_the_start_with_code_2()
    {
        (int code, _, string stderr) = Run("/proc");
        Assert.Equal((2, true), (code, stderr.Contains("cannot be written")));
        (code, _, stderr) = Run("/sys/hivefront-saves");
        Assert.Equal((2, true), (code, stderr.Contains("could not be created")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_turned_away_and_touches_nothing()
    {
        // This run also leaves the lock file behind, which the FileMode.Open below needs: that
        // mode throws when the file is absent.
        Assert.Equal(0, Run(_root).Code);
        Dictionary<string, byte[]> before = Snapshot();

        // The first copy still running: it holds the folder's lock.
        using (new FileStream(Path.Combine(_root, "hivefront.lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            (int code, string stdout, string stderr) = Run(_root);
            Assert.Equal(3, code);
            Assert.Contains("in use by another copy of the game", stderr);
            Assert.Equal("", stdout);
        }
        // Taken only after the lock is released, since the snapshot reads the lock file too and
        // could not open it while it is held with FileShare.None.
        Assert.Equal(before, Snapshot());
        Assert.Equal(0, Run(_root).Code);
    }

    [Fact]
    public void Damaged_remote_settings_do_not_stop_the_start_and_the_warning_reaches_the_log_file()
    {
        // The escapes are single halves of surrogate pairs: correct by JSON's grammar, yet they
        // stand for no valid Unicode text.
        File.WriteAllText(Path.Combine(_root, "remote-settings.json"), "{\"\\ud800\":1,\"CanAdsByRemote\":\"\\udc00\"}");
        (int code, string stdout, _) = Run(_root);

        Assert.Equal(0, code);
        Assert.Contains("scene 'GameScene'", stdout);
        string log = File.ReadAllText(Path.Combine(_root, "log.txt"), Encoding.UTF8);
        Assert.Contains("warning: Remote settings file '" + Path.Combine(_root, "remote-settings.json") + "'", log);
    }

    [LinuxFact]
    public void A_link_in_the_place_of_the_lock_file_is_refused_and_its_target_left_alone()
    {
        string outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(outside);
        string victim = Path.Combine(outside, "precious.txt");
        File.WriteAllText(victim, "precious");
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // Opening the lock path for writing would follow the link and act on the file behind it,
        // so its content is compared at the end.
        File.CreateSymbolicLink(Path.Combine(data, "hivefront.lock"), victim);

        (int code, _, string stderr) = Run(data);

        Assert.Equal(2, code);
        Assert.Contains("hivefront.lock' is a link", stderr);
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [LinuxTheory]
    [InlineData("pipe as lock", "hivefront.lock", "is a pipe, device or socket, not a file")]
    [InlineData("folder as lock", "hivefront.lock", "is a folder, not a file")]
    [InlineData("folder as backup", "prefs.txt.bak", "holds a folder named 'prefs.txt.bak'")]
    [InlineData("folder as log", "log.txt", "holds a folder named 'log.txt'")]
    public void A_thing_in_the_place_of_a_file_of_the_folder_stops_the_start_with_code_2_and_says_what(string _, string name, string reason)
    {
        string path = Path.Combine(_root, name);
        // The case's label also picks the setup: one that starts with "pipe" makes a pipe, any
        // other a folder, so the label of a new row has to be worded to match.
        if (_.StartsWith("pipe")) MakeFifo(path);
        else Directory.CreateDirectory(path);

        (int code, string stdout, string stderr) = Run(_root);

        Assert.Equal((2, ""), (code, stdout));
        Assert.Contains(reason, stderr);
        // TrimEnd removes the final line break, so a single piece after the split means the whole
        // message is one line.
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [LinuxFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_cannot_be_written_around_a_writable_lock_file_stops_the_start_with_code_2()
    {
        // With the lock file already there, taking the lock needs no new entry in the folder; the
        // refusal must come from testing the folder itself.
        File.WriteAllText(Path.Combine(_root, "hivefront.lock"), "");
        using (ReadOnlyFolder.Make(_root))
        {
            (int code, _, string stderr) = Run(_root);
            Assert.Equal(2, code);
            Assert.Contains("cannot be written", stderr);
        }
    }

    [LinuxFact]
    public void Deleting_the_lock_file_under_a_running_copy_does_not_let_a_second_one_in()
    {
        Assert.Equal(Hivefront.Engine.Storage.DataFolder.Status.Ready,
            Hivefront.Engine.Storage.DataFolder.Open(_root, out Hivefront.Engine.Storage.DataFolder? running, out _));
        using (running)
        {
            // On Linux this removes only the name while the open file lives on. A second copy
            // could then create and lock a new file of that name, so the lock file alone cannot be
            // what keeps it out.
            File.Delete(Path.Combine(_root, "hivefront.lock"));
            (int code, _, string stderr) = Run(_root);
            Assert.Equal(3, code);
            Assert.Contains("in use by another copy of the game", stderr);
        }
    }

    /// <summary>
    /// Waits for mkfifo and checks its exit code, so the pipe is sure to exist before the program
    /// is started on the folder.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    Dictionary<string, byte[]> Snapshot()
        => Directory.GetFiles(_root).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
}
