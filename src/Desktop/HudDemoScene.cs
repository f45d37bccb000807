using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Cameras;
using Hivefront.Game.Combat;
using Hivefront.Game.Content;
using Hivefront.Game.Content.Art;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Data;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the battle HUD (`--scene HudDemo`, or `HudDemoFree` in free-camera mode): the battle
/// frame with a few units, the HUD with three cards (the second selected, the third out of stock), energy filling
/// and a supply price.
/// </summary>
public static class HudDemoScene
{
    public const string Name = "HudDemo", FreeName = "HudDemoFree";

    public static void Register()
    {
        SceneManager.Register(Name, s => Build(free: false));
        SceneManager.Register(FreeName, s => Build(free: true));
    }

    static void Build(bool free)
    {
        BattleCameraRig.Attach(BattleStage.BuildCameraAndLight());
        BattleStage.BuildGround();
        Place("Human_Rifleman", new Vector3(-3f, 0f, 0f));
        Place("Human_HeavyGunner", new Vector3(2f, 0f, -1f));
        Place("Insect_Swarmling", new Vector3(-1f, 0f, 12f));
        Place("Insect_Spitter", new Vector3(3f, 0f, 14f));
        CanvasFactory.Create("Canvas", 0);
        CanvasFactory.Create("CanvasTop", 10);
        new GameObject("HudDemo").AddComponent<HudDemoDriver>().free = free;
    }

    static void Place(string asset, Vector3 at)
    {
        var root = new GameObject(asset);
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0f, asset.StartsWith("Human", StringComparison.Ordinal) ? 0f : 180f, 0f);
        UnitModels.Build(asset, root.Transform);
    }
}

/// <summary>Makes the HUD and feeds it as a battle would.</summary>
public sealed class HudDemoDriver : MonoBehaviour
{
    public bool free;
    FightUI? _ui;
    float _energy = 7.5f;

    protected override void Start()
    {
        GameManager gm = GameManager.Instance!;
        GameData.Instance.InitTempData();
        gm.freeCameraMode = false;
        _ui = GameUtils.InstantiateTemplate(FightUI.TemplatePath, GameObject.Find("Canvas"))!.GetComponent<FightUI>()!;
        _ui.ObtainNewUnitFighter("13011", "3001");
        _ui.ObtainNewUnitFighter("13022", "3002");
        _ui.ObtainNewUnitFighter("13031", "3003");
        GameData.Instance.tempExistFighterNumDict["13011"] = 4;
        GameData.Instance.tempExistFighterNumDict["13031"] = 0;
        FighterNumChangeEvent.Trigger("13011");
        FighterNumChangeEvent.Trigger("13031");
        _ui.OnCardItemClick(_ui._list_cardItem[1]);
        _ui.RefreshSupplyCost(15);
        gm.ChangeGameState(GameState.Playing);
        if (free) _ui.ToggleFreeCamera();
    }

    protected override void Update()
    {
        if (_ui is null) return;
        _energy = MathF.Min(_energy + Time.DeltaTime * 2f, 20f);
        _ui.RefreshEnergyProgress(_energy, 20f);
    }
}
