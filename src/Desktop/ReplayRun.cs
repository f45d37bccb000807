using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;
using Hivefront.Game.Balance;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Platform;
using Hivefront.Game.Replay;

namespace Hivefront.Desktop;

/// <summary>
/// --record and --replay: a run written as a recording, and a recording played back into a fresh world that starts
/// from the recorded settings and seed, checked second by second against the recorded battle checksums.
/// </summary>
public static class ReplayRun
{
    /// <summary>Exit code of a recording that is refused (another build, damaged).</summary>
    public const int Refused = 2;
    /// <summary>Exit code of a replay that parted from its recording.</summary>
    public const int Diverged = 1;

    /// <summary>Starts recording a world before its first frame (its first scene not loaded yet).</summary>
    public static ReplayRecorder? StartRecording(LaunchOptions o, World world, RunOptions run, bool window)
        => o.Record is null ? null : ReplayRecorder.Attach(world, Application.Version, run.Level, run.Plan, run.Development, window);

    /// <summary>Writes the recording with the run's last battle's result line.</summary>
    public static void FinishRecording(ReplayRecorder? recorder, LaunchOptions o, string? result)
    {
        if (recorder is null) return;
        recorder.Save(o.Record!, result);
        Console.WriteLine($"Recorded {recorder.File.Frames.Count} frames to {Path.GetFullPath(o.Record!)}");
    }

    /// <summary>The result line of the battle the world ended with (none before a battle began).</summary>
    public static string? ResultOf(World world, FightScene? ended)
    {
        using World.CurrentScope _ = World.Enter(world);
        FightScene? battle = ended ?? FightScene.Instance;
        return battle is null ? null : BattleRecord.ResultLine(battle, battle.CurLevel, world.Seed);
    }

    public static int Play(LaunchOptions o, TextWriter output, TextWriter errors)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(o.Replay!, Application.Version);
        }
        catch (ReplayRefusedException e)
        {
            errors.WriteLine($"Hivefront: {o.Replay}: {e.Message}");
            return Refused;
        }
        // The run starts from the settings the recording started from, in a folder of its own that goes afterwards.
        string folder = Path.Combine(Path.GetTempPath(), $"hivefront-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        if (file.Prefs is not null) File.WriteAllText(Path.Combine(folder, PlayerPrefs.FileName), file.Prefs);
        var run = new RunOptions
        {
            Seed = file.Seed,
            Level = file.Level,
            Plan = file.Plan,
            DataFolder = folder,
            Culture = o.Language,
            Headless = o.Headless,
            Development = file.Development,
            WindowGiven = true,
            StartScene = GameScenes.Application,
        };
        try
        {
            Program.RegisterGameScenes(file.Development);
            return o.Headless ? PlayHeadless(file, run, output) : ReplayWindow.Play(file, run, o, output);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int PlayHeadless(ReplayFile file, RunOptions run, TextWriter output)
    {
        var host = new HeadlessHost(width: file.Width, height: file.Height, options: run);
        GameSystems.Install(host.World);
        DesktopNativeLayer.Install(headless: !file.Window);
        ReplayPlayer player = ReplayPlayer.Install(host.World, file);
        FightScene? ended = null;
        FightScene.BattleEnded += OnEnded;
        try
        {
            SceneManager.LoadSceneImmediate(GameScenes.Application);
            while (!player.Finished && player.DivergedAt is null) host.StepBy(player.PrepareNext());
        }
        finally
        {
            FightScene.BattleEnded -= OnEnded;
        }
        host.Quit();
        return Report(file, player, ResultOf(host.World, ended), output);

        void OnEnded(FightScene battle, bool win) => ended = battle;
    }

    /// <summary>Says how the replay went: 0 when every checksum and the result line agree, else 1 naming where.</summary>
    public static int Report(ReplayFile file, ReplayPlayer player, string? result, TextWriter output)
    {
        if (player.DivergedAt is int second)
        {
            output.WriteLine($"replay: parted from the recording at second {second} of the battle ({player.Matched} seconds matched before it).");
            return Diverged;
        }
        if (!player.Finished)
        {
            output.WriteLine($"replay: stopped after {player.Next} of {file.Frames.Count} frames ({player.Matched} seconds of battle matched so far).");
            return 0;
        }
        if (result is not null) output.WriteLine(result);
        if (file.Result is not null && result != file.Result)
        {
            output.WriteLine($"replay: the result differs from the recording's: {file.Result}");
            return Diverged;
        }
        output.WriteLine($"replay: {player.Matched} seconds of battle matched the recording, {player.Next} frames played.");
        return 0;
    }
}
