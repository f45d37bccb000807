using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Battle;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;

namespace Hivefront.Game.Content.Levels;

/// <summary>
/// The level resources "Levels/Level" + n, built from each level's layout: ground, the two bases' places with the
/// build points, the deployment area (a thin solid box tagged "CreateArea" that grows forward from its back edge)
/// and the spawn points, solid obstacles that shape the lane, the navigation surface, the camera's framing, the
/// level's dressing, and the map controller (last, so it starts once every collider of the level is in place).
/// </summary>
public static class LevelPrefabs
{

    static readonly Color AreaColor = new(0.25f, 0.75f, 1f, 0.26f);
    /// <summary>The area's edge: a bright line on a dark one, so it reads on sand, ice and red ground alike.</summary>
    static readonly Color AreaEdge = new(0.45f, 0.92f, 1f, 1f), AreaEdgeDark = new(0.02f, 0.05f, 0.12f, 0.85f);

    public static void Register()
    {
        for (int level = 1; level <= LevelLayouts.Count; level++)
        {
            int n = level;
            string name = "Level" + n.ToString(CultureInfo.InvariantCulture);
            Resources.Register(FightScene.LevelPath + n.ToString(CultureInfo.InvariantCulture), () => new Prefab(name, root => Build(root, LevelLayouts.Get(n))));
        }
    }

    public static void Build(GameObject root, LevelLayout layout)
    {
        Transform r = root.Transform;

        var ground = new GameObject("Ground");
        ground.Transform.SetParent(r, false);
        ground.Layer = DamageObj.GroundLayer;
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(layout.Ground.X, 1f, layout.Ground.Y);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        GameObject floorLook = BattleStage.BuildGround(layout.Ground.X, layout.Ground.Y);
        floorLook.Name = "Floor";
        floorLook.Transform.SetParent(ground.Transform, false);
        floorLook.Transform.LocalPosition = Vector3.Zero;

        var obstacles = new GameObject("Obstacles");
        obstacles.Transform.SetParent(r, false);
        foreach (LevelObstacle o in layout.Obstacles)
        {
            var block = new GameObject("Block_" + o.Kind);
            block.Transform.SetParent(obstacles.Transform, false);
            block.Transform.LocalPosition = o.Center;
            block.Transform.LocalRotation = Transform.Euler(0f, o.Yaw, 0f);
            block.AddComponent<BoxCollider>().Size = o.Size;
            block.AddComponent<NavMeshObstacle>();
        }

        // Player's end: the base's place, its build points in fill order and the deployment area.
        var playerBase = new GameObject(MapController.PlayerBaseName);
        playerBase.Transform.SetParent(r, false);
        playerBase.Transform.LocalPosition = layout.PlayerBase;
        playerBase.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
        var buildRoot = new GameObject(MapController.BuildPointName);
        buildRoot.Transform.SetParent(playerBase.Transform, false);
        for (int i = 0; i < layout.BuildPoints.Length; i++)
        {
            var point = new GameObject("Point" + (i + 1).ToString(CultureInfo.InvariantCulture));
            point.Transform.SetParent(buildRoot.Transform, false);
            point.Transform.LocalPosition = layout.BuildPoints[i] - layout.PlayerBase;
            point.AddComponent<PlayerBuildingPoint>();
        }
        BuildCreateArea(playerBase.Transform, layout);

        var enemyBase = new GameObject(MapController.EnemyBaseName);
        enemyBase.Transform.SetParent(r, false);
        enemyBase.Transform.LocalPosition = layout.EnemyBase;
        var born = new GameObject(MapController.BornPointsName);
        born.Transform.SetParent(enemyBase.Transform, false);
        for (int i = 0; i < layout.BornPoints.Length; i++)
        {
            var point = new GameObject("Born" + (i + 1).ToString(CultureInfo.InvariantCulture));
            point.Transform.SetParent(born.Transform, false);
            point.Transform.LocalPosition = layout.BornPoints[i] - layout.EnemyBase;
        }

        // The camera behind and above the player's base, the whole lane in view.
        var frame = new GameObject(MapController.CameraFrameName);
        frame.Transform.SetParent(r, false);
        frame.Transform.LocalPosition = layout.CameraPosition;
        var look = new GameObject(MapController.CameraLookName);
        look.Transform.SetParent(frame.Transform, false);
        look.Transform.Position = r.TransformPoint(layout.CameraLookAt);

        NavMeshSurface surface = root.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(layout.Ground.X, 12f, layout.Ground.Y);
        surface.CellSize = 0.5f;
        surface.AgentRadius = 0.4f;

        LevelArt.Dress(layout, r);
        root.AddComponent<MapController>();
    }

    /// <summary>
    /// The area's object sits on its back edge and is scaled (s, 0.1, s) by the map controller, s from the global
    /// "CommandCenter_SummonRange"; the box is sized so that at that scale it covers the layout's area, and a larger
    /// scale pushes its front towards the enemy.
    /// </summary>
    static void BuildCreateArea(Transform playerBase, LevelLayout layout)
    {
        float s = StartScale();
        Vector3 size = layout.CreateAreaSize;
        Vector3 back = layout.CreateAreaCenter - new Vector3(0f, layout.CreateAreaCenter.Y, size.Z * 0.5f);
        var area = new GameObject(MapController.CreateAreaName) { Tag = FightScene.CreateAreaTag, Layer = DamageObj.GroundLayer };
        area.Transform.SetParent(playerBase, false);
        area.Transform.LocalPosition = back - layout.PlayerBase;
        area.Transform.LocalScale = new Vector3(s, 0.1f, s);
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X / s, 1f, size.Z / s);
        box.Center = new Vector3(0f, 0.5f, size.Z / s * 0.5f);

        var lookGo = new GameObject(MapController.CreateAreaLookName);
        lookGo.Transform.SetParent(area.Transform, false);
        lookGo.Transform.LocalPosition = box.Center + new Vector3(0f, 0.2f, 0f);
        lookGo.Transform.LocalScale = new Vector3(box.Size.X, 1f, box.Size.Z);
        lookGo.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        lookGo.AddComponent<MeshRenderer>().SharedMaterial = new Material(AreaColor) { Unlit = true, Name = "DeployArea" };
        var edge = new Material(AreaEdge) { Unlit = true, Name = "DeployAreaEdge" };
        var dark = new Material(AreaEdgeDark) { Unlit = true, Name = "DeployAreaEdgeDark" };
        // Widths in metres, whatever the area's scale: the look's local unit is the whole box across.
        Vector2 metres = new(box.Size.X * s, box.Size.Z * s);
        Frame(lookGo.Transform, metres, 0.42f, 0.6f, dark);
        Frame(lookGo.Transform, metres, 0.2f, 0.7f, edge);
    }

    /// <summary>Four strips of <paramref name="width"/> metres just inside the edges of a unit box <paramref name="metres"/> across.</summary>
    static void Frame(Transform look, Vector2 metres, float width, float height, Material material)
    {
        float wx = width / metres.X, wz = width / metres.Y;
        foreach ((Vector3 at, Vector3 size) in new[]
        {
            (new Vector3(-0.5f + wx * 0.5f, 0f, 0f), new Vector3(wx, height, 1f)),
            (new Vector3(0.5f - wx * 0.5f, 0f, 0f), new Vector3(wx, height, 1f)),
            (new Vector3(0f, 0f, -0.5f + wz * 0.5f), new Vector3(1f, height, wz)),
            (new Vector3(0f, 0f, 0.5f - wz * 0.5f), new Vector3(1f, height, wz)),
        })
        {
            var strip = new GameObject("Edge");
            strip.Transform.SetParent(look, false);
            strip.Transform.LocalPosition = at;
            strip.Transform.LocalScale = size;
            strip.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
            strip.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }

    static float StartScale()
        => GlobalTemplate.Dic().TryGetValue("CommandCenter_SummonRange", out GlobalTemplate? row)
            && float.TryParse(row.param, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0f ? v : 8f;
}
