using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Combat;
using Hivefront.Game.Content;
using Hivefront.Game.Data;
using Hivefront.Game.UI;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the battle HUD (`--scene HudDemo`, or `HudDemoFree` in free-camera mode): the battle of
/// the player's level with three unit cards, the second selected and the third out of stock.
/// </summary>
public static class HudDemoScene
{
    public const string Name = "HudDemo", FreeName = "HudDemoFree";

    public static void Register()
    {
        SceneManager.Register(Name, s => Build(s, free: false));
        SceneManager.Register(FreeName, s => Build(s, free: true));
    }

    static void Build(Scene scene, bool free)
    {
        // The HUD on its own: the first battle's tutorial is left out for this run (nothing is stored).
        GameData.Instance.guideStatus = (int)GuideStatus.Finish;
        GameScenes.BuildFight(scene);
        new GameObject("HudDemo").AddComponent<HudDemoDriver>().free = free;
    }
}

/// <summary>
/// Once the battle has started with its first card: takes two more Fighter supplies, empties the third card's stock,
/// selects the second card and lets the battle run.
/// </summary>
public sealed class HudDemoDriver : MonoBehaviour
{
    public bool free;
    int _frames;

    protected override void Update()
    {
        if (++_frames != 2 || FightScene.Instance is not { } battle || battle.FightUI is not FightUI ui) return;
        battle.GetOneSupply("3002");
        battle.GetOneSupply("3003");
        GameData.Instance.tempExistFighterNumDict["13031"] = 0;
        FighterNumChangeEvent.Trigger("13031");
        ui.SelectCard("13021");
        if (free) ui.ToggleFreeCamera();
    }
}
