using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Data;
using Hivefront.Game.Tests.App;

namespace Hivefront.Game.Tests.Battle;

/// <summary>
/// The battle scene of one level on a fresh world with the shipped tables and content, a fixed seed and the
/// chosen autoplay plan; the battle starts in the first frame.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    readonly ManagerWorld _manager;

    /// <param name="tutorial">Play as a new player, with the first-battle tutorial over the battle.</param>
    public BattleWorld(int level = 1, string? autoplay = null, float step = 0.05f, int seed = 1, bool tutorial = false)
    {
        _manager = new ManagerWorld(step, seed: seed);
        BattleLaunch.Level = level;
        BattleLaunch.Autoplay = autoplay;
        GameScenes.Register();
        _ = _manager.Manager;
        if (!tutorial) Data.guideStatus = (int)GuideStatus.Finish;
        Engine.Core.Debug.LogEnabled = false;
        SceneManager.LoadSceneImmediate(GameScenes.Fight);
        Host.Step();
    }

    public HeadlessHost Host => _manager.World.Host;
    public GameManager Manager => _manager.Manager;
    public FightScene Battle => FightScene.Instance!;
    public MapController Map => Battle.MapController!;
    public GameData Data => GameData.Instance;
    public IReadOnlyList<(Hivefront.Engine.Core.LogType Type, string Text)> Log => _manager.World.Log;

    /// <summary>Runs until the battle ends or <paramref name="seconds"/> of game time pass; the outcome, or null.</summary>
    public bool? RunToEnd(double seconds)
    {
        Host.RunUntil(() => Battle.Outcome is not null, (int)(seconds / Host.StepSeconds));
        return Battle.Outcome;
    }

    public void Dispose()
    {
        BattleLaunch.Level = 0;
        BattleLaunch.Autoplay = null;
        _manager.Dispose();
    }
}
