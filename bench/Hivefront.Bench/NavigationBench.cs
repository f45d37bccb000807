using System.Diagnostics;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;

namespace Hivefront.Bench;

/// <summary>
/// 1,000 agents crossing a 200 × 60 lane with 60 obstacles (0.5-unit cells: 48,000 cells): the cost of
/// building the surface, of their paths, and of a frame of walking with crowd separation. Then single path
/// searches on a 100 × 60 field where the search has to work: round a 50-unit wall across the 60-unit width,
/// out of a cup open away from the goal, and towards a goal walled in on all sides.
/// </summary>
public sealed class NavigationBench : IBench
{
    public string Name => "navigation";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        var rng = new Random(11);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 60);
        for (int i = 0; i < 60; i++)
        {
            var rock = new GameObject("rock" + i);
            rock.Transform.Position = new Vector3(-70 + rng.NextSingle() * 140, 1, -25 + rng.NextSingle() * 50);
            rock.Transform.Rotation = Transform.Euler(0, rng.NextSingle() * 90, 0);
            rock.AddComponent<BoxCollider>().Size = new Vector3(1 + rng.NextSingle() * 3, 2, 1 + rng.NextSingle() * 6);
            rock.AddComponent<NavMeshObstacle>();
        }
        var surface = new GameObject("level").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(200, 10, 60);
        var sw = Stopwatch.StartNew();
        surface.BuildNavMesh();
        report.Figure("build 200 × 60 surface, 60 obstacles", sw.Elapsed.TotalMilliseconds, "ms");

        var agents = new NavMeshAgent[1000];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject("agent" + i);
            go.Transform.Position = new Vector3(-98 + rng.NextSingle() * 20, 0, -28 + rng.NextSingle() * 56);
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].Speed = 3f + rng.NextSingle();
        }
        var goals = new Vector3[agents.Length];
        for (int i = 0; i < goals.Length; i++) goals[i] = new Vector3(78 + rng.NextSingle() * 20, 0, -28 + rng.NextSingle() * 56);
        // Once untimed, so the path search is compiled at full optimisation, then timed.
        for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(goals[i]);
        for (int i = 0; i < agents.Length; i++) agents[i].ResetPath();
        sw.Restart();
        for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(goals[i]);
        double pathMs = sw.Elapsed.TotalMilliseconds;
        report.Figure("1,000 paths across the lane (search + smoothing)", pathMs * 1e3 / agents.Length, "us/path");
        var lanePath = new NavMeshPath();
        double laneLength = 0;
        for (int i = 0; i < agents.Length; i++)
        {
            NavMesh.CalculatePath(agents[i].Transform.Position, goals[i], NavMesh.AllAreas, lanePath);
            laneLength += lanePath.Length;
        }
        int laneIndex = 0;
        var (_, laneBytes) = BenchReport.Measure(() =>
        {
            NavMesh.CalculatePath(agents[laneIndex].Transform.Position, goals[laneIndex], NavMesh.AllAreas, lanePath);
            laneIndex = (laneIndex + 1) % agents.Length;
        }, warmup: 100, iterations: 1000);
        report.Figure("  mean path length", laneLength / agents.Length, "units");
        report.Figure("  allocated per path", laneBytes, "bytes");

        // Walking: the crowd spreads out of its start area and threads between the rocks.
        host.Step(300);
        var (frameNs, frameBytes) = BenchReport.Measure(() => host.Step(), warmup: 60, iterations: 600);
        var (stepNs, stepBytes) = BenchReport.Measure(() => host.World.Systems.Run(FramePhase.AfterUpdate), warmup: 10, iterations: 600);
        int walking = agents.Count(a => a.HasPath);
        report.Figure("1,000 agents walking: whole frame", frameNs / 1e3, "us/frame");
        report.Figure("  agent step alone", stepNs / 1e3, "us/frame");
        report.Figure("  allocated per steady-state frame", frameBytes, "bytes");
        report.Figure("  allocated per agent step", stepBytes, "bytes");
        report.Figure("  agents still walking", walking, "");

        // Chasing: every agent re-targets a point that drifts a little each frame, as units chasing a target do.
        int frame = 0;
        var (chaseNs, chaseBytes) = BenchReport.Measure(() =>
        {
            frame++;
            var drift = new Vector3(MathF.Sin(frame * 0.05f) * 0.3f, 0, MathF.Cos(frame * 0.05f) * 0.3f);
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(goals[i] + drift);
            host.Step();
        }, warmup: 60, iterations: 300);
        report.Figure("  with 1,000 SetDestination calls per frame", chaseNs / 1e3, "us/frame");
        report.Figure("  allocated per frame", chaseBytes, "bytes");

        HardSearches(report);
    }

    static void HardSearches(BenchReport report)
    {
        new HeadlessHost();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 60);
        var surface = new GameObject("level").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(100, 10, 60);
        var walls = new List<GameObject>();
        void Wall(Vector3 at, Vector3 size)
        {
            var w = new GameObject("wall");
            w.Transform.Position = at;
            w.AddComponent<BoxCollider>().Size = size;
            w.AddComponent<NavMeshObstacle>();
            walls.Add(w);
        }
        void Clear()
        {
            foreach (GameObject w in walls) EngineObject.DestroyImmediate(w);
            walls.Clear();
        }
        var rng = new Random(5);
        var from = new Vector3[64];
        var to = new Vector3[64];
        for (int i = 0; i < from.Length; i++)
        {
            from[i] = new Vector3(-45 + rng.NextSingle() * 10, 0, -28 + rng.NextSingle() * 40);
            to[i] = new Vector3(35 + rng.NextSingle() * 10, 0, -28 + rng.NextSingle() * 40);
        }

        // A wall 50 long across the 60-wide field, open only at its far end.
        Wall(new Vector3(0, 1, -5), new Vector3(1, 2, 50));
        surface.BuildNavMesh();
        Searches(report, "round a 50-unit wall", from, to);
        // A carving obstacle moved: a small patch of cells is read again, and the next search sees the new cells.
        var changed = new NavMeshPath();
        int j = 0;
        var (changeNs, changeBytes) = BenchReport.Measure(() =>
        {
            surface.RebuildArea(new Vector3(-20, 0, 0), new Vector3(-19, 2, 1));
            NavMesh.CalculatePath(from[j], to[j], NavMesh.AllAreas, changed);
            j = (j + 1) % from.Length;
        }, warmup: from.Length, iterations: from.Length * 4);
        report.Figure("  same, each after a 1 × 1 patch is rebuilt", changeNs / 1e3, "us/path");
        report.Figure("  allocated per patch and path", changeBytes, "bytes");

        // A cup round the start side, open away from the goals: the search fills it before it finds the mouth.
        Clear();
        Wall(new Vector3(-10, 1, -5), new Vector3(1, 2, 50));
        Wall(new Vector3(-25, 1, 20.5f), new Vector3(30, 2, 1));
        Wall(new Vector3(-25, 1, -29.5f), new Vector3(30, 2, 1));
        surface.BuildNavMesh();
        for (int i = 0; i < from.Length; i++) from[i].X = -30 + rng.NextSingle() * 15;
        Searches(report, "out of a cup", from, to);

        // The goals stand in a walled-in yard: every search ends partial, at the yard's fence.
        Clear();
        Wall(new Vector3(40, 1, 10.5f), new Vector3(17, 2, 1));
        Wall(new Vector3(40, 1, -10.5f), new Vector3(17, 2, 1));
        Wall(new Vector3(31.5f, 1, 0), new Vector3(1, 2, 22));
        Wall(new Vector3(48.5f, 1, 0), new Vector3(1, 2, 22));
        surface.BuildNavMesh();
        for (int i = 0; i < from.Length; i++)
        {
            from[i] = new Vector3(-45 + rng.NextSingle() * 40, 0, -28 + rng.NextSingle() * 56);
            to[i] = new Vector3(36 + rng.NextSingle() * 8, 0, -6 + rng.NextSingle() * 12);
        }
        Searches(report, "to a walled-in goal (partial)", from, to);
    }

    static void Searches(BenchReport report, string what, Vector3[] from, Vector3[] to)
    {
        var path = new NavMeshPath();
        double length = 0, miss = 0;
        int partial = 0;
        for (int i = 0; i < from.Length; i++)
        {
            NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
            length += path.Length;
            if (path.Status == NavMeshPathStatus.PathPartial) partial++;
            Vector3 end = path.Corners[^1];
            miss += new Vector2(end.X - to[i].X, end.Z - to[i].Z).Length();
        }
        int k = 0;
        var (ns, bytes) = BenchReport.Measure(() =>
        {
            NavMesh.CalculatePath(from[k], to[k], NavMesh.AllAreas, path);
            k = (k + 1) % from.Length;
        }, warmup: from.Length, iterations: from.Length * 4);
        report.Figure("path " + what, ns / 1e3, "us/path");
        report.Figure("  mean path length", length / from.Length, "units");
        report.Figure("  partial paths", partial, $"of {from.Length}");
        report.Figure("  mean distance from path end to target", miss / from.Length, "units");
        report.Figure("  allocated per path", bytes, "bytes");
    }
}
