using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Bench;

/// <summary>What a battle gives its fighters, without a level: the pool, the finder, the spawn root, camera and light,
/// the canvas with its bar layer and damage numbers (which every hit looks up), and a flat walkable ground.</summary>
static class BattleGround
{
    public static void Build(Vector2 ground, Vector2 walkable)
    {
        EasyObjectManager.AddTo(new GameObject("EasyObjectSystem"));
        BattleStage.BuildCameraAndLight();
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        CanvasFactory.CreateStretched("HUDUI", canvas.Transform);
        UiPrefabs.CreateHudText(canvas.Transform, FightDamageFontType.Art);
        var floor = new GameObject("Ground");
        BoxCollider box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(ground.X, 1f, ground.Y);
        box.Center = new Vector3(0f, -0.5f, 0f);
        NavMeshSurface surface = floor.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(walkable.X, 10f, walkable.Y);
        surface.CellSize = 0.5f;
        surface.BuildNavMesh();
    }
}
