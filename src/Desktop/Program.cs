using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Raylib;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Platform;
using Hivefront.Game.Settings;
using Hivefront.Game.UI;

namespace Hivefront.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Application.ProductName = "Hivefront";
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

    /// <summary>Registers every scene the executable can start in; the game starts in its "Application" scene.</summary>
    static void RegisterScenes()
    {
        DemoScene.Register();
        ShowcaseScene.Register();
        InterfaceScene.Register();
        FloatDemoScene.Register();
        RosterScene.Register();
        ScreensDemoScene.Register();
        HudDemoScene.Register();
        PlatformDemoScene.Register();
        ArsenalScene.Register();
        MenusDemoScene.Register();
        GameScenes.Register();
        LaunchSettings.StartScene = GameScenes.Application;
    }

    /// <summary>Exit code of a data folder that cannot be used (a file, unwritable, …).</summary>
    public const int BadDataFolder = 2;
    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>The seed goes to the log, so a player can report a run and it can be played again.</summary>
    static void LogSeed(World world) => Debug.Log($"Random seed {world.Seed} (--seed {world.Seed} plays this run again).");

    static int Run(LaunchOptions o)
    {
        if (o.CheckScreenshot is not null) return ScreenshotCheck.Run(o.CheckScreenshot, Console.Out);

        if (o.DataDir is not null) Application.PersistentDataPath = o.DataDir;
        // Checked before anything is read: a folder that cannot hold saves, or one another copy of the game is
        // using, stops the start with the reason rather than losing progress later.
        DataFolder.Status status = DataFolder.Open(Application.PersistentDataPath, out DataFolder? folder, out string why);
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
                return RunGame(o);
            }
            catch (Exception e)
            {
                log.Write(LogType.Exception, e.ToString());
                throw;
            }
        }
    }

    static int RunGame(LaunchOptions o)
    {
        if (o.Language is not null) Application.SystemCulture = o.Language;
        PlayerSettings.LanguageFromCommandLine = o.Language is not null;
        PlayerSettings.DisplayFromCommandLine = o.Fullscreen || o.SizeGiven || o.Screenshot is not null || o.CheckRender;
        BattleLaunch.Campaign = o.Campaign;
        BattleLaunch.Development = o.Development;
        // A scripted battle always has a seed, so its result line can be replayed.
        LaunchSettings.Seed = o.Seed ?? (o.Autoplay is not null ? Environment.TickCount & 0x7fffffff : null);
        BattleLaunch.Level = o.Level ?? 0;
        BattleLaunch.Autoplay = o.Autoplay;
        // A chosen level or a scripted player goes straight to the battle (still through the loading scene).
        if (o.Level is not null || o.Autoplay is not null) GameApplication.StartupScene = GameScenes.Fight;
        LaunchSettings.Headless = o.Headless;
        RegisterScenes();
        if (o.Scene is not null) LaunchSettings.StartScene = o.Scene;
        if (!o.CheckRender && !SceneManager.IsRegistered(LaunchSettings.StartScene))
        {
            Console.Error.WriteLine($"Hivefront: there is no scene '{LaunchSettings.StartScene}'.");
            return 2;
        }

        if (!DesktopNativeLayer.TryParseAnswer(Environment.GetEnvironmentVariable(DesktopNativeLayer.AnswerVariable), out AdvertAnswer answer))
        {
            Console.Error.WriteLine($"Hivefront: {DesktopNativeLayer.AnswerVariable} must be reward, noreward or fail.");
            return 2;
        }

        if (o.Headless) return RunHeadless(o, answer);

        if (!RaylibHost.TryOpen(new WindowOptions
        {
            Width = o.Fullscreen && !o.SizeGiven ? 0 : o.Width,
            Height = o.Fullscreen && !o.SizeGiven ? 0 : o.Height,
            Fullscreen = o.Fullscreen,
        }, out RaylibHost? host, out string why))
        {
            Console.Error.WriteLine($"Hivefront: {why}");
            return 1;
        }
        using (host)
        {
            GameSystems.Install(host!.Loop.World);
            LogSeed(host.Loop.World);
            if (o.CheckRender) return RenderCheck.Run(host!, Console.Out);
            // The host's start cleared the native layer; the desktop's stand-in answers the facade from here on.
            DesktopNativeLayer.Install(headless: false);
            SceneManager.LoadSceneImmediate(LaunchSettings.StartScene);
            if (o.Screenshot is not null)
            {
                bool saved = host!.RunForScreenshot(o.Screenshot, o.ScreenshotFrames);
                Console.WriteLine(saved ? $"Saved {Path.GetFullPath(o.Screenshot)}" : $"Hivefront: could not save the screenshot to '{o.Screenshot}'.");
                return saved ? 0 : 1;
            }
            host!.Run(o.Frames, o.Seconds);
        }
        return 0;
    }

    static int RunHeadless(LaunchOptions o, AdvertAnswer answer)
    {
        var host = new HeadlessHost(width: o.Width, height: o.Height);
        GameSystems.Install(host.World);
        LogSeed(host.World);
        DesktopNativeLayer.Install(headless: true, answer);
        SceneManager.LoadSceneImmediate(LaunchSettings.StartScene);
        if (o.Autoplay is not null) return o.Campaign ? RunCampaign(host, o) : RunBattle(host, o);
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
        Console.WriteLine($"Hivefront (headless): ran {host.Loop.FramesRun} frames, {host.Clock.Now:0.00} s of game time in scene '{SceneManager.GetActiveScene().Name}'.");
        return 0;
    }

    /// <summary>
    /// Plays the battle to its end (or to --seconds of game time, an hour without it) and prints the result line:
    /// level, outcome, battle seconds, fighters deployed and lost, energy spent, seed.
    /// </summary>
    static int RunBattle(HeadlessHost host, LaunchOptions o)
    {
        FightScene? ended = PlayBattle(host, host.Clock.Now + (o.Seconds ?? BattleTimeLimit));
        string line = ResultLine(ended ?? FightScene.Instance, ended is not null, o);
        host.Quit();
        Console.WriteLine(line);
        return 0;
    }

    /// <summary>Steps until a battle ends (the ended battle) or the time limit passes (null).</summary>
    static FightScene? PlayBattle(HeadlessHost host, double limit)
    {
        FightScene? ended = null;
        void OnEnded(FightScene battle, bool win) => ended = battle;
        FightScene.BattleEnded += OnEnded;
        try
        {
            while (ended is null && host.Clock.Now < limit && !Application.QuitRequested) host.Step();
        }
        finally
        {
            FightScene.BattleEnded -= OnEnded;
        }
        return ended;
    }

    static string ResultLine(FightScene? battle, bool ended, LaunchOptions o)
    {
        string outcome = ended ? battle?.Outcome switch { true => "win", false => "lose", _ => "unfinished" } : "unfinished";
        return string.Create(CultureInfo.InvariantCulture,
            $"result: level={battle?.CurLevel ?? o.Level ?? 0} outcome={outcome} seconds={battle?.BattleTime ?? 0f:0.0} deployed={battle?.Deployed ?? 0} lost={battle?.Lost ?? 0} energy={battle?.EnergySpent ?? 0f:0} seed={LaunchSettings.Seed}");
    }

    /// <summary>Losses in a row after which a scripted campaign gives up.</summary>
    const int CampaignLosses = 3;

    /// <summary>
    /// Plays battle after battle as a person would: after each, waits for the result screen to take clicks and
    /// clicks Next after a win or Retry after a loss, until the last level is won (then Base) or three battles in a
    /// row are lost.
    /// One result line per battle, then the stored progress.
    /// </summary>
    static int RunCampaign(HeadlessHost host, LaunchOptions o)
    {
        int losses = 0;
        int lastLevel = Hivefront.Game.Data.LevelDataEntity.LevelCount;
        while (!Application.QuitRequested)
        {
            FightScene? ended = PlayBattle(host, host.Clock.Now + (o.Seconds ?? BattleTimeLimit));
            Console.WriteLine(ResultLine(ended ?? FightScene.Instance, ended is not null, o));
            if (ended is null) break;
            bool won = ended.Outcome == true;
            losses = won ? 0 : losses + 1;
            if (losses >= CampaignLosses) break;
            if (won && ended.CurLevel >= lastLevel)
            {
                // The last map won: back to the base, which counts the win as Next would.
                if (PressResultButton(host, WinUI.CloseBtnName)) host.RunUntil(() => FightScene.Instance is null && !LoadingScene.Loading, 3000);
                break;
            }
            if (!PressResultButton(host, won ? WinUI.NextBtnName : LoseUI.CloseBtnName)) break;
            // On to the next battle: through the loading scene until the new battle has begun.
            if (!host.RunUntil(() => FightScene.Instance is { } next && next != ended && next.Outcome is null && next.FightUI is not null, 3000)) break;
        }
        Hivefront.Game.Data.LevelDataEntity record = Hivefront.Game.Data.GameData.Instance.levelDataEntity;
        host.Quit();
        Console.WriteLine(CampaignLine(record));
        return 0;
    }

    /// <summary>"campaign: reached=4 won=1,2,3 stars=3,2,3,0,0,0 best=49.5,58.4,74.2,-,-,-"</summary>
    static string CampaignLine(Hivefront.Game.Data.LevelDataEntity record)
    {
        int n = Hivefront.Game.Data.LevelDataEntity.LevelCount;
        IEnumerable<int> levels = Enumerable.Range(1, n);
        return string.Create(CultureInfo.InvariantCulture,
            $"campaign: reached={record.maxLevel} won={string.Join(",", levels.Where(record.IsWon))} stars={string.Join(",", levels.Select(record.StarsOf))} best={string.Join(",", levels.Select(l => record.BestTime(l) is float t ? t.ToString("0.0", CultureInfo.InvariantCulture) : "-"))}");
    }

    /// <summary>Waits for the result screen to take clicks, then clicks its button as a mouse would.</summary>
    static bool PressResultButton(HeadlessHost host, string buttonName)
    {
        GameObject? button = null;
        bool ready = host.RunUntil(() =>
        {
            MonoBehaviour? screen = EngineObject.FindObjectOfType<WinUI>() as MonoBehaviour ?? EngineObject.FindObjectOfType<LoseUI>();
            button = screen is null ? null : Hivefront.Game.Util.GameUtils.FindSceneObjectByNameInAllChildren(screen.GameObject, buttonName);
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

    /// <summary>Game seconds after which a scripted battle that has not ended is reported as unfinished.</summary>
    const double BattleTimeLimit = 3600;
}
