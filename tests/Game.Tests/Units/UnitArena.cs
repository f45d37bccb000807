using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Tests.App;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Units;

/// <summary>
/// A flat walkable arena with the battle's pool, finder, spawn root, canvas (with "HUDUI" and the damage numbers)
/// and camera, the shipped tables and unit templates, in the Playing state; units come from their templates.
/// </summary>
public sealed class UnitArena : IDisposable
{
    readonly ManagerWorld _manager;

    public UnitArena(float step = 0.02f)
    {
        _manager = new ManagerWorld(step);
        GameScenes.Register();
        _ = _manager.Manager;
        Engine.Core.Debug.LogEnabled = false;
        EasyObjectManager.AddTo(new GameObject("EasyObjectSystem"));
        BattleStage.BuildCameraAndLight(new Vector3(0f, 30f, -30f), Vector3.Zero);
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        CanvasFactory.CreateStretched("HUDUI", canvas.Transform);
        UiPrefabs.CreateHudText(canvas.Transform, FightDamageFontType.Art);
        var ground = new GameObject("Ground");
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        NavMeshSurface surface = ground.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(120f, 10f, 120f);
        surface.CellSize = 0.5f;
        surface.BuildNavMesh();
        Manager.ChangeGameState(GameState.Playing);
        Host.Step();
    }

    public HeadlessHost Host => _manager.World.Host;
    public GameManager Manager => _manager.Manager;

    /// <summary>A unit of <paramref name="unitId"/> from its template, started at <paramref name="at"/>.</summary>
    public UnitEntity Spawn(string unitId, UnitCamp camp, Vector3 at, int level = 1)
    {
        UnitTemplate row = Manager.dict_unitTemplate[unitId];
        GameObject go = EasyObjectSystem.Pool!.Instantiate(Resources.Load<Prefab>("Entities/Prefabs/" + row.Asset), at, Quaternion.Identity)!;
        go.Transform.SetParent(DynamicItemRoot.GetInstance()!.Transform, true);
        UnitEntity unit = go.GetComponent<UnitEntity>()!;
        unit.InitUnit(unitId, camp, level);
        return unit;
    }

    /// <summary>Adds a skill row (and its action rows) the tables do not have, for the length of the test.</summary>
    public ActiveSkillTemplate AddSkill(string key, int priority, float cd, string actions = "", string anim = "t_attack", float front = 0.15f, float length = 0.5f,
        string rangeType = "Circle", string range = "7", string sfx = "")
    {
        var row = new ActiveSkillTemplate
        {
            key = key,
            Priority = priority,
            CD = cd,
            ActiontList = actions,
            Anim = anim,
            FrontTime = front,
            AnimTime = length,
            RangeType = rangeType,
            Range = range,
            TargetRule = "Nearest",
            SFX = sfx,
            FaceToTarget = true,
        };
        ActiveSkillTemplate.Put(row);
        return row;
    }

    public void Dispose() => _manager.Dispose();
}
