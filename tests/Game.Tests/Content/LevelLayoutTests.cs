/*
 * Checks each level's layout against what is built from it: the walkable surface, the starting
 * camera view and the decoration. The navigation tests turn the ground and obstacles into
 * colliders with BuildNav, then ask OnOpenGround whether points are walkable and Reaches whether a
 * full path exists. One test walls off a level to prove that the path check can fail. The other
 * two need no surface: one projects lane points through a camera, the other dresses each level and
 * compares the levels with one another.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Content.Art;
using Hivefront.Game.Content.Levels;

namespace Hivefront.Game.Tests.Content;

public class LevelLayoutTests
{
    /// <summary>Wide enough for the broadest walker (the ravager, about 1.45 across the middle).</summary>
    const float WideAgent = 1.2f;

    /// <summary>
    /// Level numbers start at 1 and the list follows LevelLayouts.Count, so an added level is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int i = 1; i <= LevelLayouts.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>The ground and the obstacle boxes as the level builds them, with a surface for walkers of the given radius.</summary>
    static void BuildNav(LevelLayout layout, float agentRadius)
    {
        var ground = new GameObject("Ground");
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(layout.Ground.X, 1f, layout.Ground.Y);
        // The floor is 1 thick and centred at -0.5, which puts its top at height 0, the height the
        // tests use for the ground.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        foreach (LevelObstacle o in layout.Obstacles)
        {
            var block = new GameObject("Block_" + o.Kind);
            block.Transform.Position = o.Center;
            block.Transform.Rotation = Transform.Euler(0f, o.Yaw, 0f);
            block.AddComponent<BoxCollider>().Size = o.Size;
            block.AddComponent<NavMeshObstacle>();
        }
        NavMeshSurface surface = new GameObject("Nav").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(layout.Ground.X, 12f, layout.Ground.Y);
        surface.CellSize = 0.5f;
        surface.AgentRadius = agentRadius;
        // The build comes last, after the blocks exist and the surface has its size, cell size and
        // radius, so that the result reflects all of them. A larger radius keeps paths further
        // from obstacles, which is how a gap too narrow for the broadest walker shows up.
        surface.BuildNavMesh();
    }

    /// <summary>
    /// The search reaches only 0.05 from the point. With a wider one, a point inside a block could
    /// be matched to free ground beside it and pass.
    /// </summary>
    static bool OnOpenGround(Vector3 p) => NavMesh.SamplePosition(p, out NavMeshHit hit, 0.05f) && hit.Distance < 0.05f;

    /// <summary>
    /// The call's success alone is not enough: the status must also say that the path is complete,
    /// so that a path ending short of the target does not count.
    /// </summary>
    static bool Reaches(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void PointsStandOnOpenGroundAndTheLaneLeadsFromTheDeploymentAreaToTheHiveForEveryWalker(int level)
    {
        using var world = new GameWorld();
        LevelLayout layout = LevelLayouts.Get(level);
        BuildNav(layout, WideAgent);

        Vector3 c = layout.CreateAreaCenter with { Y = 0f }, half = layout.CreateAreaSize * 0.5f;
        // Samples the deployment area at its centre and near its four corners, each pulled 1
        // inwards from both edges. For an area 10 wide and 6 deep the halves are 5 and 3, so the
        // corners are tested at 4 and 2 from the centre. The height is set to 0 first because the
        // walkable surface lies there.
        Vector3[] area = { c, c + new Vector3(-half.X + 1f, 0f, -half.Z + 1f), c + new Vector3(half.X - 1f, 0f, half.Z - 1f), c + new Vector3(-half.X + 1f, 0f, half.Z - 1f), c + new Vector3(half.X - 1f, 0f, -half.Z + 1f) };
        Assert.All(layout.BuildPoints, p => Assert.True(OnOpenGround(p), $"level {level}: build point {p} is not on open ground"));
        Assert.All(layout.BornPoints, p => Assert.True(OnOpenGround(p), $"level {level}: spawn point {p} is not on open ground"));
        Assert.All(area, p => Assert.True(OnOpenGround(p), $"level {level}: the deployment area at {p} is not on open ground"));
        Assert.Equal(3, layout.BuildPoints.Length);

        // The paths end 4 away from each base on the side facing the lane, not at the base's own
        // position. The hive is approached from lower Z and the player's base from higher Z.
        Vector3 hiveFront = layout.EnemyBase - new Vector3(0f, 0f, 4f), baseFront = layout.PlayerBase + new Vector3(0f, 0f, 4f);
        foreach (Vector3 from in area)
            Assert.True(Reaches(from, hiveFront), $"level {level}: no way from the deployment area at {from} to the hive");
        foreach (Vector3 born in layout.BornPoints)
            Assert.True(Reaches(born, baseFront), $"level {level}: no way from the spawn point {born} to the player's base");
    }

    [Fact]
    public void ABlockedLaneIsCaught()
    {
        using var world = new GameWorld();
        LevelLayout open = LevelLayouts.Get(1);
        // Copies level 1 and adds a wall 1 thick at Z 0, as wide as the ground, so that no way
        // round it is left. Without this counter-example, a Reaches that always answered true
        // would go unnoticed in the tests above.
        var walled = new LevelLayout
        {
            Level = 1,
            Ground = open.Ground,
            PlayerBase = open.PlayerBase,
            EnemyBase = open.EnemyBase,
            BuildPoints = open.BuildPoints,
            BornPoints = open.BornPoints,
            CreateAreaCenter = open.CreateAreaCenter,
            CreateAreaSize = open.CreateAreaSize,
            Obstacles = open.Obstacles.Append(new LevelObstacle(new Vector3(0f, 1f, 0f), new Vector3(open.Ground.X, 2f, 1f), "wall")).ToArray(),
        };
        BuildNav(walled, WideAgent);
        Assert.False(Reaches(walled.CreateAreaCenter with { Y = 0f }, walled.EnemyBase - new Vector3(0f, 0f, 4f)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheStartingViewShowsTheWholeLaneBetweenTheHudBands(int level)
    {
        using var world = new GameWorld();
        LevelLayout layout = LevelLayouts.Get(level);
        var go = new GameObject("Cam");
        Camera cam = go.AddComponent<Camera>();
        // The ranges below hold only for this field of view and aspect ratio, so changing either
        // one moves the projected points.
        cam.FieldOfView = 50f;
        cam.Aspect = 16f / 9f;
        go.Transform.Position = layout.CameraPosition;
        // The position has to be set first, since the direction to the target is worked out from
        // where the camera stands.
        go.Transform.LookAt(layout.CameraLookAt);

        // The energy bar and cards take the bottom 30 %; the base stands on them, the hive's foot under the top edge.
        Vector3 baseFoot = cam.WorldToViewportPoint(layout.PlayerBase - new Vector3(0f, 0f, 3f));
        Vector3 hiveFoot = cam.WorldToViewportPoint(layout.EnemyBase);
        // Viewport heights run from 0 at the bottom of the screen to 1 at the top, so 0.3 is the
        // upper edge of the HUD band.
        Assert.InRange(baseFoot.Y, 0.3f, 0.5f);
        Assert.InRange(hiveFoot.Y, 0.8f, 0.99f);
        // Both sides of the lane at the hive's end, and every spawn and build point, are on screen.
        foreach (Vector3 p in layout.BornPoints.Concat(layout.BuildPoints).Append(new Vector3(-layout.Ground.X * 0.5f, 0f, layout.EnemyBase.Z)).Append(new Vector3(layout.Ground.X * 0.5f, 0f, layout.EnemyBase.Z)))
        {
            Vector3 v = cam.WorldToViewportPoint(p);
            // Z is the distance in front of the camera. It must be tested as well, because a point
            // behind the camera can still project to X and Y values inside the screen.
            Assert.True(v.X is >= 0f and <= 1f && v.Y is >= 0.2f and <= 0.99f && v.Z > 0f, $"level {level}: {p} is off screen at {v}");
        }
    }

    [Fact]
    public void EachLevelHasItsOwnLookAndDressingAddsNoColliders()
    {
        using var world = new GameWorld();
        var themes = new HashSet<string>();
        var shapes = new HashSet<string>();
        for (int level = 1; level <= LevelLayouts.Count; level++)
        {
            LevelLayout layout = LevelLayouts.Get(level);
            themes.Add(layout.Theme);
            // A level's shape is the kind and centre of its obstacles in order. Size and yaw are
            // not part of it, so two levels that differ only in those would count as the same and
            // fail the test.
            shapes.Add(string.Join(";", layout.Obstacles.Select(o => $"{o.Kind}@{o.Center}")));
            var root = new GameObject("Level" + level);
            LevelArt.Dress(layout, root.Transform);
            // Inactive children are searched too, so a collider on a hidden ornament is also
            // caught. A collider here would make something solid that the layout does not list as
            // an obstacle.
            Assert.Empty(root.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.NotEmpty(root.GetComponentsInChildren<MeshRenderer>());
            EngineObject.DestroyImmediate(root);
        }
        // A set drops repeated entries, so its count equals the number of levels only if no two
        // levels share a theme or a shape.
        Assert.Equal(LevelLayouts.Count, themes.Count);
        Assert.Equal(LevelLayouts.Count, shapes.Count);
    }
}
