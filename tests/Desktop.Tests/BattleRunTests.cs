/*
 * Plays whole battles inside the test process to check two edges: a stored level number outside
 * the game's range, and a battle whose start throws. The first goes through ProgramRun, with two
 * runs sharing a temporary data folder; the second calls Program.RunBattle on a host and scene
 * made here. Dispose resets the world first and then deletes the folder.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Tests.Shared;

namespace Hivefront.Desktop.Tests;

[Collection(ProcessCollection.Name)]
public sealed class BattleRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("hivefront-battle").FullName;

    public void Dispose()
    {
        FrameLoop.ResetWorld();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(999, "level=6 ")]
    [InlineData(-3, "level=1 ")]
    public void A_stored_level_outside_the_games_is_played_as_the_nearest_one(int stored, string level)
    {
        // This short run makes the game write its own prefs.txt, which is then edited and read
        // back by the second run.
        Assert.Equal(0, ProgramRun.Start("--headless", "--frames", "300", "--data-dir", _root).Code);
        string prefs = Path.Combine(_root, "prefs.txt");
        string text = File.ReadAllText(prefs);
        // Guards the edit below: Replace changes nothing, and raises no error, when the text is
        // not found.
        Assert.Contains("\"currentLevel\":1,", text);
        File.WriteAllText(prefs, text.Replace("\"currentLevel\":1,", $"\"currentLevel\":{stored},"));

        (int code, string stdout, _) = ProgramRun.Start("--headless", "--autoplay", "idle", "--seed", "1", "--data-dir", _root);

        Assert.Equal(0, code);
        string result = Assert.Single(stdout.Split('\n'), l => l.StartsWith("result:"));
        Assert.Contains(level, result);
        Assert.Contains("outcome=lose ", result);
        // Only the level played is clamped. For 999 the result says level=6 while the log still
        // names 999.
        Assert.Contains($"current {stored}", File.ReadAllText(Path.Combine(_root, "log.txt")));
    }

    sealed class BrokenStart : MonoBehaviour
    {
        protected override void Start() => throw new InvalidOperationException("the map would not load");
    }

    [Fact]
    public void A_battle_that_fails_to_start_is_an_error_with_code_1_never_a_result()
    {
        var host = new HeadlessHost();
        SceneManager.Register("BrokenBattle", scene => new GameObject("battle").AddComponent<BrokenStart>());
        SceneManager.LoadSceneImmediate("BrokenBattle");
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        int code;
        try
        {
            code = Program.RunBattle(host, new LaunchOptions { Headless = true, Autoplay = "idle" });
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }

        Assert.Equal(1, code);
        Assert.Contains("outcome=error ", stdout.ToString());
        Assert.Contains("the map would not load", stderr.ToString());
        // The host's clock counts game time, so a small value shows that the run stopped at the
        // failure instead of playing on.
        Assert.True(host.Clock.Now < 10, $"ran {host.Clock.Now:0} s of game time after the failure");
    }
}
