using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Balance;

/// <summary>One battle to play: level, built-in plan and seed.</summary>
public readonly record struct BattleSetup(int Level, string Plan, int Seed);

/// <summary>
/// Plays whole battles without a window on the calling thread: a fresh world seeded with the battle's seed, the
/// game started as the executable starts it (application, loading screen, battle) and the built-in player at the
/// controls, until the battle ends or its time runs out.
/// </summary>
public static class BattleRun
{
    /// <summary>Game seconds after which a scripted battle that has not ended is reported as unfinished.</summary>
    public const double DefaultTimeLimit = 3600;

    /// <summary>
    /// A host whose world is on its way into the battle of <paramref name="setup"/>; the rest of the run's options
    /// (data folder, language, log sink) come from <paramref name="options"/>.
    /// </summary>
    public static HeadlessHost Start(BattleSetup setup, int width = 1280, int height = 720, RunOptions? options = null)
    {
        RegisterScenes();
        RunOptions given = options ?? RunOptions.Default;
        RunOptions run = given with
        {
            // Each battle saves into a folder of its own: one battle's stored progress (the tutorial done) must
            // not change the next one's start, so a battle plays the same in a sweep, alone or side by side.
            DataFolder = given.DataFolder is null ? null : Path.Combine(given.DataFolder, $"level{setup.Level}-{setup.Plan}-seed{setup.Seed}-{Guid.NewGuid():N}"),
            Seed = setup.Seed,
            Level = setup.Level,
            Plan = setup.Plan,
            Headless = true,
            StartScene = GameScenes.Application,
        };
        var host = new HeadlessHost(width: width, height: height, options: run);
        GameSystems.Install(host.World);
        DesktopNativeLayer.Install(headless: true);
        SceneManager.LoadSceneImmediate(GameScenes.Application);
        return host;
    }

    static readonly object s_registering = new();

    /// <summary>The game's scenes and templates, registered once for the process.</summary>
    static void RegisterScenes()
    {
        lock (s_registering)
            if (!SceneManager.IsRegistered(GameScenes.Application)) GameScenes.Register();
    }

    /// <summary>
    /// Steps <paramref name="host"/> until its battle ends (or <paramref name="limit"/> game seconds pass, or the
    /// run quits), calling <paramref name="everyFrame"/> after each frame.
    /// </summary>
    public static FightScene? PlayOut(HeadlessHost host, double limit = DefaultTimeLimit, Action<HeadlessHost>? everyFrame = null)
        => PlayOut(host, limit, out _, everyFrame);

    /// <summary>Game seconds within which a scripted battle must be under way (the loading scene takes a few).</summary>
    public const double StartTimeLimit = 120;

    /// <summary>
    /// As <see cref="PlayOut(HeadlessHost, double, Action{HeadlessHost}?)"/>; <paramref name="failure"/> is set, and the
    /// run stopped, when the battle fails to start: an exception before it is under way, or none under way after
    /// <see cref="StartTimeLimit"/> game seconds.
    /// </summary>
    public static FightScene? PlayOut(HeadlessHost host, double limit, out string? failure, Action<HeadlessHost>? everyFrame = null)
    {
        FightScene? ended = null;
        string? failed = null;
        void OnEnded(FightScene battle, bool win) => ended = battle;
        void OnProblem(LogType type, string text)
        {
            if (type == LogType.Exception && FightScene.Instance is not { Started: true }) failed ??= text.Split('\n')[0];
        }
        FightScene.BattleEnded += OnEnded;
        Debug.ProblemLogged += OnProblem;
        try
        {
            while (ended is null && failed is null && host.Clock.Now < limit && !Application.QuitRequested)
            {
                host.Step();
                everyFrame?.Invoke(host);
                if (host.Clock.Now >= StartTimeLimit && FightScene.Instance is not { Started: true })
                    failed ??= $"no battle was under way after {StartTimeLimit:0} s of game time";
            }
        }
        finally
        {
            FightScene.BattleEnded -= OnEnded;
            Debug.ProblemLogged -= OnProblem;
        }
        failure = failed;
        return ended ?? FightScene.Instance;
    }

    /// <summary>Plays <paramref name="setup"/> to its end and gives its figures.</summary>
    public static BattleRecord Play(BattleSetup setup, double limit = DefaultTimeLimit, RunOptions? options = null)
    {
        HeadlessHost host = Start(setup, options: options);
        FightScene? battle = PlayOut(host, limit);
        BattleRecord record = BattleRecord.Of(setup, battle);
        host.Quit();
        return record;
    }
}
