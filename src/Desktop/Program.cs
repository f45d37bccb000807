using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Raylib;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;
using Hivefront.Game.Balance;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Data;
using Hivefront.Game.Platform;
using Hivefront.Game.Replay;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(WindowProbe.Variable) == "1") return WindowProbe.RunChild();
        Application.ProductName = "Hivefront";
        Application.Version = BuildStamp.Version;
        (LaunchOptions? options, string? error) = LaunchOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Hivefront: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{Application.ProductName} {Application.Version}");
            return 0;
        }
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Hivefront: error: {e.Message}");
            if (Environment.GetEnvironmentVariable("HIVEFRONT_DEBUG") == "1") Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>
    /// Registers the scenes the executable can start in; the game starts in its "Application" scene. The demo scenes
    /// exist only in development mode (--dev), so a player's start can never reach them.
    /// </summary>
    internal static void RegisterGameScenes(bool dev)
    {
        GameScenes.Register();
        if (!dev) return;
        DemoScene.Register();
        ShowcaseScene.Register();
        InterfaceScene.Register();
        FloatDemoScene.Register();
        RosterScene.Register();
        ScreensDemoScene.Register();
        HudDemoScene.Register();
        PlatformDemoScene.Register();
        ArsenalScene.Register();
        CrowdScene.Register();
        MenusDemoScene.Register();
    }

    /// <summary>The window's icon, beside the executable (the Linux menu entry shows the same file).</summary>
    const string IconFile = "hivefront.png";

    /// <summary>Exit code of a data folder that cannot be used (a file, unwritable, …).</summary>
    public const int BadDataFolder = 2;
    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>Exit code when the display gives no window (none there, refused, no OpenGL).</summary>
    public const int NoWindow = 2;

    /// <summary>The seed goes to the log, so a player can report a run and it can be played again.</summary>
    /// <summary>
    /// A scripted battle in the window says on the real clock when it began and ended, so a recording of its sound
    /// can be cut into the fight and the result (tools/SoundCheck).
    /// </summary>
    static void ReportBattleTimes()
    {
        SceneManager.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == GameScenes.Fight) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle started: {Time.RealtimeSinceStartup:0.000} s"));
        };
        FightScene.BattleEnded += (battle, win) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle ended: {Time.RealtimeSinceStartup:0.000} s, {(win ? "win" : "lose")} after {battle.BattleTime:0.0} s of battle time"));
    }

    static void LogSeed(World world) => Debug.Log($"Random seed {world.Seed} (--seed {world.Seed} plays this run again).");

    static int Run(LaunchOptions o)
    {
        if (o.CheckScreenshot is not null) return ScreenshotCheck.Run(o.CheckScreenshot, Console.Out);
        if (o.Simulate) return RunSimulation(o);
        if (o.Replay is not null) return ReplayRun.Play(o, Console.Out, Console.Error);

        // Checked before anything is read: a folder that cannot hold saves, or one another copy of the game is
        // using, stops the start with the reason rather than losing progress later.
        DataFolder.Status status = DataFolder.Open(Application.DataPathFor(o.DataDir), out DataFolder? folder, out string why);
        if (status != DataFolder.Status.Ready)
        {
            Console.Error.WriteLine($"Hivefront: {why}.");
            return status == DataFolder.Status.InUse ? DataFolderInUse : BadDataFolder;
        }
        using (folder!)
        using (LogFile log = LogFile.Open(folder!.Path))
        {
            try
            {
                return RunGame(o, OptionsOf(o, folder.Path, log.Write));
            }
            catch (Exception e)
            {
                log.Write(LogType.Exception, e.ToString());
                throw;
            }
        }
    }

    /// <summary>A balance run keeps its saves in a folder of its own that goes when it ends: it plays, it stores nothing.</summary>
    static int RunSimulation(LaunchOptions o)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"hivefront-simulate-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            return Simulator.Run(o, Console.Out, Console.Error, new RunOptions { DataFolder = folder, Culture = o.Language, Headless = true });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The run's options from the command line: a chosen level or a scripted player goes straight to the battle
    /// (still through the loading scene), and a scripted battle always has a seed, so its result line can be replayed.
    /// </summary>
    public static RunOptions OptionsOf(LaunchOptions o, string? dataFolder = null, Action<LogType, string>? log = null) => new()
    {
        Seed = o.Seed ?? (o.Autoplay is not null ? Environment.TickCount & 0x7fffffff : null),
        Level = o.Level ?? 0,
        Plan = o.Autoplay,
        DataFolder = dataFolder ?? o.DataDir,
        Culture = o.Language,
        Log = log,
        Headless = o.Headless,
        Development = o.Development,
        WindowGiven = o.Fullscreen || o.SizeGiven || o.Screenshot is not null || o.CheckRender,
        StartScene = o.Scene ?? GameScenes.Application,
        FrameCap = o.FrameCap,
    };

    static int RunGame(LaunchOptions o, RunOptions run)
    {
        RegisterGameScenes(o.Development);
        if (o.Units is int units) CrowdScene.Units = units;
        string start = run.StartScene!;
        if (!o.CheckRender && !SceneManager.IsRegistered(start))
        {
            Console.Error.WriteLine($"Hivefront: there is no scene '{start}'.");
            return 2;
        }

        if (!DesktopNativeLayer.TryParseAnswer(Environment.GetEnvironmentVariable(DesktopNativeLayer.AnswerVariable), out AdvertAnswer answer))
        {
            Console.Error.WriteLine($"Hivefront: {DesktopNativeLayer.AnswerVariable} must be reward, noreward or fail.");
            return 2;
        }

        if (o.Headless) return RunHeadless(o, run, answer);

        // Asked of a child process first: a display that refuses the window can take the process down with it.
        string? noWindow = RaylibHost.DisplayProblem();
        if (noWindow is null && WindowProbe.Problem() is string why) noWindow = $"no window can be opened: {why}. Run with --headless to play without a screen.";
        if (noWindow is not null)
        {
            Console.Error.WriteLine($"Hivefront: {noWindow}");
            return NoWindow;
        }
        if (!RaylibHost.TryOpen(new WindowOptions
        {
            Width = o.Fullscreen && !o.SizeGiven ? 0 : o.Width,
            Height = o.Fullscreen && !o.SizeGiven ? 0 : o.Height,
            Fullscreen = o.Fullscreen,
            Title = $"{Application.ProductName} {Application.Version}",
            IconPath = Path.Combine(AppContext.BaseDirectory, IconFile),
        }, out RaylibHost? host, out string failed, run))
        {
            Console.Error.WriteLine($"Hivefront: {failed}");
            return NoWindow;
        }
        using (host)
        {
            GameSystems.Install(host!.Loop.World);
            LogSeed(host.Loop.World);
            if (o.CheckRender) return RenderCheck.Run(host!, Console.Out);
            ReplayRecorder? recorder = ReplayRun.StartRecording(o, host.Loop.World, run, window: true);
            FightScene? ended = null;
            FightScene.BattleEnded += (battle, _) => ended = battle;
            // The host's start cleared the native layer; the desktop's stand-in answers the facade from here on.
            DesktopNativeLayer.Install(headless: false);
            if (o.FrameCap is int cap) Application.TargetFrameRate = cap;
            FpsOverlay.Install(host, o.Fps, o.Fps ? Console.Out : null);
            SceneManager.LoadSceneImmediate(start);
            if (o.Screenshot is not null)
            {
                bool saved = host!.RunForScreenshot(o.Screenshot, o.ScreenshotFrames);
                Console.WriteLine(saved ? $"Saved {Path.GetFullPath(o.Screenshot)}" : $"Hivefront: could not save the screenshot to '{o.Screenshot}'.");
                return saved ? 0 : 1;
            }
            if (o.Autoplay is not null) ReportBattleTimes();
            host!.Run(o.Frames, o.Seconds);
            ReplayRun.FinishRecording(recorder, o, ReplayRun.ResultOf(host.Loop.World, ended));
        }
        return 0;
    }

    static int RunHeadless(LaunchOptions o, RunOptions run, AdvertAnswer answer)
    {
        var host = new HeadlessHost(width: o.Width, height: o.Height, options: run);
        GameSystems.Install(host.World);
        LogSeed(host.World);
        DesktopNativeLayer.Install(headless: true, answer);
        if (o.HashEvery is int every) BattleHash.Every(host.World, every, (second, value) => Console.WriteLine(BattleHash.Line(second, value)));
        ReplayRecorder? recorder = ReplayRun.StartRecording(o, host.World, run, window: false);
        SceneManager.LoadSceneImmediate(run.StartScene!);
        if (o.Autoplay is not null && !o.Campaign)
        {
            int code = RunBattle(host, o, out string line);
            ReplayRun.FinishRecording(recorder, o, line);
            return code;
        }
        if (o.Autoplay is not null) return RunCampaign(host, o);
        if (o.Seconds is not null && o.Frames is null) host.RunSeconds(o.Seconds.Value);
        else
        {
            int frames = o.Frames ?? LaunchOptions.DefaultHeadlessFrames;
            double? limit = o.Seconds;
            for (int i = 0; i < frames && !Application.QuitRequested; i++)
            {
                if (limit is not null && host.Clock.Now >= limit) break;
                host.Step();
            }
        }
        host.Quit();
        ReplayRun.FinishRecording(recorder, o, ReplayRun.ResultOf(host.World, null));
        Console.WriteLine($"Hivefront (headless): ran {host.Loop.FramesRun} frames, {host.Clock.Now:0.00} s of game time in scene '{SceneManager.GetActiveScene().Name}'.");
        return 0;
    }

    /// <summary>
    /// Plays the battle to its end (or to --seconds of game time, an hour without it) and prints the result line:
    /// level, outcome, battle seconds, fighters deployed and lost, energy spent, seed. A battle that fails to
    /// start is outcome=error and exit code 1: a result line must never pass a broken start for a played battle.
    /// </summary>
    internal static int RunBattle(HeadlessHost host, LaunchOptions o) => RunBattle(host, o, out _);

    static int RunBattle(HeadlessHost host, LaunchOptions o, out string line)
    {
        FightScene? battle = BattleRun.PlayOut(host, o.Seconds ?? BattleRun.DefaultTimeLimit, out string? failure);
        host.Quit();
        if (failure is not null) Console.Error.WriteLine($"Hivefront: the battle did not start: {failure}");
        line = BattleRecord.ResultLine(battle, o.Level ?? 0, host.World.Seed, failure is null ? null : BattleRecord.Error);
        Console.WriteLine(line);
        return failure is null ? 0 : 1;
    }

    /// <summary>Losses in a row after which a scripted campaign gives up.</summary>
    const int CampaignLosses = 3;

    /// <summary>
    /// Plays battle after battle as a person would: after each, waits for the result screen to take clicks and
    /// clicks Next after a win or Retry after a loss, until the last level is won (then Base) or three battles in a
    /// row are lost. One result line per battle, then the stored progress.
    /// </summary>
    static int RunCampaign(HeadlessHost host, LaunchOptions o)
    {
        int losses = 0;
        int lastLevel = LevelDataEntity.LevelCount;
        string? failure = null;
        while (!Application.QuitRequested)
        {
            FightScene? battle = BattleRun.PlayOut(host, host.Clock.Now + (o.Seconds ?? BattleRun.DefaultTimeLimit), out failure);
            if (failure is not null) Console.Error.WriteLine($"Hivefront: the battle did not start: {failure}");
            Console.WriteLine(BattleRecord.ResultLine(battle, o.Level ?? 0, host.World.Seed, failure is null ? null : BattleRecord.Error));
            if (failure is not null || battle?.Outcome is not bool won) break;
            losses = won ? 0 : losses + 1;
            if (losses >= CampaignLosses) break;
            if (won && battle.CurLevel >= lastLevel)
            {
                // The last map won: back to the base, which counts the win as Next would.
                if (PressResultButton(host, WinUI.CloseBtnName)) host.RunUntil(() => FightScene.Instance is null && !LoadingScene.Loading, 3000);
                break;
            }
            if (!PressResultButton(host, won ? WinUI.NextBtnName : LoseUI.CloseBtnName)) break;
            // On to the next battle: through the loading scene until the new battle has begun.
            if (!host.RunUntil(() => FightScene.Instance is { Started: true, Outcome: null } next && next != battle, 3000)) break;
        }
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        string progress = CampaignLine(record);
        host.Quit();
        Console.WriteLine(progress);
        return failure is null ? 0 : 1;
    }

    /// <summary>"campaign: reached=4 won=1,2,3 stars=3,2,3,0,0,0 best=49.5,58.4,74.2,-,-,-"</summary>
    static string CampaignLine(LevelDataEntity record)
    {
        IEnumerable<int> levels = Enumerable.Range(1, LevelDataEntity.LevelCount);
        string best = string.Join(",", levels.Select(l => record.BestTime(l) is float t ? t.ToString("0.0", CultureInfo.InvariantCulture) : "-"));
        return string.Create(CultureInfo.InvariantCulture,
            $"campaign: reached={record.maxLevel} won={string.Join(",", levels.Where(record.IsWon))} stars={string.Join(",", levels.Select(record.StarsOf))} best={best}");
    }

    /// <summary>Waits for the result screen to take clicks, then clicks its button as a mouse would.</summary>
    static bool PressResultButton(HeadlessHost host, string buttonName)
    {
        GameObject? button = null;
        bool ready = host.RunUntil(() =>
        {
            MonoBehaviour? screen = EngineObject.FindObjectOfType<WinUI>() as MonoBehaviour ?? EngineObject.FindObjectOfType<LoseUI>();
            button = screen is null ? null : GameUtils.FindSceneObjectByNameInAllChildren(screen.GameObject, buttonName);
            return button is not null && screen!.GetComponent<ResultClickGuard>() is { Accepts: true };
        }, 600);
        if (!ready || button!.Transform is not Hivefront.Engine.UI.RectTransform rt) return false;
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        var at = new System.Numerics.Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
        host.Input.PressMouse(0, at);
        host.Step();
        host.Input.ReleaseMouse(0, at);
        host.Step();
        return true;
    }
}
