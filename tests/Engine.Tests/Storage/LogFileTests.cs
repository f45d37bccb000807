/*
 * Checks the log file kept beside the game's saved data: what reaches it, how runs are rotated and
 * how its size is limited. While a LogFile is open it receives what is reported through the static
 * Debug class, so the tests write to Debug and then read the files. Debug.LogEnabled is static and
 * outlives a test, so Dispose switches it back on.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Engine.Tests.Core;

namespace Hivefront.Engine.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    readonly PrefsFixture _f = new();

    public LogFileTests() => Directory.CreateDirectory(_f.Folder);

    public void Dispose()
    {
        Debug.LogEnabled = true;
        _f.Dispose();
    }

    string LogPath(string name = "log.txt") => Path.Combine(_f.Folder, name);

    [Fact]
    public void Problems_reach_the_file_with_their_stack_while_the_game_log_is_off_and_the_console_stays_quiet()
    {
        using LogFile log = LogFile.Open(_f.Folder);
        Debug.LogEnabled = false;
        // The exception is thrown inside a component's update, so it reaches the file through the
        // engine's own handling; Step itself must not throw.
        new GameObject("bad").AddComponent<Probe>().OnUpdateDo = _ => throw new InvalidOperationException("the wheel fell off");
        _f.Host.Step();
        Debug.LogWarning("low on crystals");
        Debug.Log("an ordinary line");

        string text = File.ReadAllText(LogPath());
        Assert.Contains("exception: System.InvalidOperationException: the wheel fell off", text);
        Assert.Matches(@"\n\s+at .*Probe", text);
        Assert.Contains("warning: low on crystals", text);
        Assert.DoesNotContain("an ordinary line", text);
        // The game's log (the console and its listeners) heard nothing while it was switched off.
        Assert.Empty(_f.Log);
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_keeps_the_last_three()
    {
        for (int run = 1; run <= 5; run++)
        {
            using LogFile log = LogFile.Open(_f.Folder);
            // The log is closed at the end of each pass, so the next Open counts as a new run and
            // shifts the older files along.
            Debug.LogError($"run {run}");
        }
        Assert.Equal(["log.1.txt", "log.2.txt", "log.3.txt", "log.txt"], _f.FileNames());
        string[] order = ["log.txt", "log.1.txt", "log.2.txt", "log.3.txt"];
        // Index 0 is the current file with run 5, and index 3 is log.3.txt with run 2. Run 1 has
        // dropped off the end.
        for (int i = 0; i < order.Length; i++) Assert.Contains($"error: run {5 - i}", File.ReadAllText(LogPath(order[i])));
    }

    [Fact]
    public void A_file_that_grows_too_large_is_rotated_during_the_run()
    {
        using LogFile log = LogFile.Open(_f.Folder, maxBytes: 4096);
        for (int i = 0; i < 200; i++) Debug.LogWarning($"the same fault every frame, frame {i}");

        Assert.Equal(["log.1.txt", "log.2.txt", "log.3.txt", "log.txt"], _f.FileNames());
        // A file may pass the limit by up to 200 bytes, which leaves room for the line that
        // crosses it.
        Assert.All(_f.FileNames(), name => Assert.InRange(new FileInfo(LogPath(name)).Length, 1, 4096 + 200));
        Assert.Contains("frame 199", File.ReadAllText(LogPath()));
    }
}
