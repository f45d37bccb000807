using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;

namespace Hivefront.Engine.Tests.Navigation;

/// <summary>Path searches where the grid makes the search work: pockets, long walls, goals nobody can reach.</summary>
public class PathSearchTests
{
    /// <summary>
    /// A 60 × 60 field with a cup open towards −X: its back wall along x = 5 (z −20..20), its arms along z = ±20
    /// out to x = −15. Optionally a walled-in yard round (20, 0, 0) with a door on its −X side.
    /// </summary>
    sealed class Cup
    {
        public readonly HeadlessHost Host = new();
        public readonly NavMeshSurface Surface;
        public readonly List<BoxCollider> Walls = new();

        public Cup(bool yard = false)
        {
            var ground = new GameObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            Wall(new Vector3(5, 1, 0), new Vector3(1, 2, 41));
            Wall(new Vector3(-5, 1, 20), new Vector3(20, 2, 1));
            Wall(new Vector3(-5, 1, -20), new Vector3(20, 2, 1));
            if (yard)
            {
                Wall(new Vector3(20, 1, 5), new Vector3(9, 2, 1));
                Wall(new Vector3(20, 1, -5), new Vector3(9, 2, 1));
                Wall(new Vector3(24, 1, 0), new Vector3(1, 2, 11));
                Wall(new Vector3(16, 1, 3.5f), new Vector3(1, 2, 4));   // the −X side, with a door
                Wall(new Vector3(16, 1, -3.5f), new Vector3(1, 2, 4));  // between z = −1.5 and 1.5
            }
            Surface = new GameObject("level").AddComponent<NavMeshSurface>();
            Surface.Size = new Vector3(60, 10, 60);
            Surface.BuildNavMesh();
        }

        void Wall(Vector3 at, Vector3 size)
        {
            var w = new GameObject("wall");
            w.Transform.Position = at;
            var box = w.AddComponent<BoxCollider>();
            box.Size = size;
            w.AddComponent<NavMeshObstacle>();
            Walls.Add(box);
        }

        public NavGrid Grid => Surface.grid!;
    }

    static Vector3[] Path(Vector3 from, Vector3 to, out NavMeshPathStatus status)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        status = path.Status;
        return path.Corners;
    }

    static float Length(Vector3[] corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Length; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Every leg crosses walkable cells only and keeps an agent's radius (0.5) off every wall.</summary>
    static void AssertWalkable(Cup cup, Vector3[] corners)
    {
        for (int i = 1; i < corners.Length; i++)
        {
            Assert.False(NavMesh.Raycast(corners[i - 1], corners[i], out _, NavMesh.AllAreas), $"leg {i} leaves the surface");
            for (float t = 0; t <= 1f; t += 0.01f)
            {
                Vector3 p = Vector3.Lerp(corners[i - 1], corners[i], t) + Vector3.UnitY;
                foreach (BoxCollider w in cup.Walls)
                    Assert.True(Vector3.Distance(w.ClosestPoint(p), p) >= 0.5f, $"leg {i} passes {p} too near a wall");
            }
        }
    }

    // With the length the weighted grid search (weight 1.2) gave for each, straightened the same way.
    public static TheoryData<Vector3, Vector3, float> CupPaths => new()
    {
        { new Vector3(0, 0, 0), new Vector3(20, 0, 0), 75.7507f },      // from the bottom of the pocket out round an arm
        { new Vector3(20, 0, 3), new Vector3(-1, 0, -4), 74.7363f },    // into the pocket from behind its back wall
        { new Vector3(-10, 0, 18), new Vector3(10, 0, -24), 67.0646f }, // from the corner of an arm to below the cup
        { new Vector3(-25, 0, 0), new Vector3(25, 0, 1), 73.6018f },    // straight at the cup's mouth from outside
    };

    [Theory]
    [MemberData(nameof(CupPaths))]
    public void PathsRoundACupStayOnWalkableCellsAreNoLongerThanBeforeAndRepeatExactly(Vector3 from, Vector3 to, float before)
    {
        var cup = new Cup();
        Vector3[] corners = Path(from, to, out NavMeshPathStatus status);
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        AssertWalkable(cup, corners);
        Assert.True(Length(corners) <= before, $"path of {Length(corners)}, was {before}");
        // Out of the pocket means round an arm's end: never shorter than the straight line plus the detour.
        Assert.True(Length(corners) > Vector3.Distance(from, to) + 10f);

        // Other searches in between leave no trace in the next one.
        Path(to, from, out _);
        Path(new Vector3(-28, 0, -28), new Vector3(28, 0, 28), out _);
        Assert.Equal(corners, Path(from, to, out _));
    }

    /// <summary>Octile length of the shortest cell path on the grid, by plain Dijkstra with the grid's step rules.</summary>
    static float ShortestCellPath(NavGrid g, int from, int to)
    {
        var dist = new float[g.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0f;
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            if (d > dist[c]) continue;
            if (c == to) return d;
            int x = c % g.Width, z = c / g.Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) == 0 || !g.IsWalkable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!g.IsWalkable(x + dx, z) || !g.IsWalkable(x, z + dz))) continue;
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    int n = (z + dz) * g.Width + x + dx;
                    if (nd >= dist[n]) continue;
                    dist[n] = nd;
                    queue.Enqueue(n, nd);
                }
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void TheCellPathIsAShortestOneOnClutteredGroundAlsoAfterCarvingObstaclesMove()
    {
        // Scattered rocks of all sizes, some touching, so runs end and turn everywhere (and round corners that may
        // not be cut diagonally); a few of them carve and move about between rounds.
        var host = new HeadlessHost();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 30);
        var rng = new Random(7);
        var carvers = new List<GameObject>();
        for (int i = 0; i < 76; i++)
        {
            var rock = new GameObject("rock");
            rock.Transform.Position = new Vector3(-24 + rng.NextSingle() * 48, 1, -14 + rng.NextSingle() * 28);
            rock.Transform.Rotation = Transform.Euler(0, rng.NextSingle() * 90, 0);
            rock.AddComponent<BoxCollider>().Size = new Vector3(0.3f + rng.NextSingle() * 3, 2, 0.3f + rng.NextSingle() * 4);
            var obstacle = rock.AddComponent<NavMeshObstacle>();
            if (i >= 70)
            {
                obstacle.Carving = true;
                carvers.Add(rock);
            }
        }
        var surface = new GameObject("level").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(50, 10, 30);
        surface.Transform.Position = new Vector3(0.13f, 0, 0.07f);   // cell edges off the whole numbers
        surface.BuildNavMesh();
        host.Step();
        NavGrid g = surface.grid!;
        var path = new NavMeshPath();
        for (int round = 0; round < 4; round++)
        {
            if (round > 0)
            {
                foreach (GameObject c in carvers)
                    c.Transform.Position = new Vector3(-24 + rng.NextSingle() * 48, 1, -14 + rng.NextSingle() * 28);
                host.Step();
            }
            int searched = 0;
            for (int i = 0; i < 600; i++)
            {
                var a = new Vector3(-24.5f + rng.NextSingle() * 49, 0, -14.5f + rng.NextSingle() * 29);
                var b = new Vector3(-24.5f + rng.NextSingle() * 49, 0, -14.5f + rng.NextSingle() * 29);
                if (!g.IsWalkable(a.X, a.Z) || !g.IsWalkable(b.X, b.Z) || g.LineWalkable(a.X, a.Z, b.X, b.Z)) continue;
                Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
                float best = ShortestCellPath(g, g.CellZ(a.Z) * g.Width + g.CellX(a.X), g.CellZ(b.Z) * g.Width + g.CellX(b.X));
                if (float.IsPositiveInfinity(best))
                {
                    // Shut in by rocks: partial, ending no farther from the goal than the start is.
                    Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
                    Assert.True(Vector3.Distance(path.Corners[^1], b) <= Vector3.Distance(a, b) + g.CellSize);
                    continue;
                }
                Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
                Assert.InRange(g.LastCost, best - 1e-3f, best + 1e-3f);
                for (int k = 1; k < path.CornerCount; k++)
                    Assert.True(g.LineWalkable(path.Corners[k - 1].X, path.Corners[k - 1].Z, path.Corners[k].X, path.Corners[k].Z));
                // The straightened path is no longer than the cell path it came from.
                Assert.True(path.Length <= best * g.CellSize + g.CellSize * 1.5f, $"{path.Length} against cells {best * g.CellSize}");
                searched++;
            }
            Assert.True(searched > 80, $"only {searched} searches went round something in round {round}");
        }
    }

    [Fact]
    public void AWalledInGoalGivesAPartialPathAtOnceAndADoorOpensAndClosesIt()
    {
        var cup = new Cup(yard: true);
        var door = new GameObject("door");
        door.Transform.Position = new Vector3(16, 1, 0);
        door.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 4);
        door.SetActive(false);
        door.AddComponent<NavMeshObstacle>().Carving = true;
        var from = new Vector3(-25, 0, 0);
        var inside = new Vector3(21, 0, 0);

        Assert.Equal(inside, Path(from, inside, out NavMeshPathStatus status)[^1]);
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        int openExpanded = cup.Grid.LastExpanded;

        door.SetActive(true);
        cup.Host.Step();
        Vector3[] shut = Path(from, inside, out status);
        Assert.Equal(NavMeshPathStatus.PathPartial, status);
        // Ends where the fence is nearest the goal: outside its far side, 3.5 off, plus the agent's room.
        Assert.InRange(Vector3.Distance(shut[^1], inside), 4f, 5f);
        Assert.True(shut[^1].X > 24.5f);
        AssertWalkable(cup, shut);
        // Straight to the fence, not through every cell that can be reached first.
        Assert.True(cup.Grid.LastExpanded <= openExpanded + 10, $"{cup.Grid.LastExpanded} jump points, {openExpanded} with the door open");
        Assert.Equal(shut, Path(from, inside, out _));

        NavMeshAgent agent = new GameObject("agent").AddComponent<NavMeshAgent>();
        agent.Warp(from);
        Assert.True(agent.SetDestination(inside));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);

        door.SetActive(false);
        cup.Host.Step();
        Assert.Equal(inside, Path(from, inside, out status)[^1]);
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
    }
}
