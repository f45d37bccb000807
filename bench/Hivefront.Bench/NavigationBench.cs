using System.Diagnostics;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;

namespace Hivefront.Bench;

/// <summary>
/// 1,000 agents crossing a 200 × 60 lane with 60 obstacles (0.5-unit cells: 48,000 cells): the cost of
/// building the surface, of their paths, and of a frame of walking with crowd separation.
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
        report.Figure("1,000 paths across the lane (A* + smoothing)", pathMs * 1e3 / agents.Length, "us/path");

        // Walking: the crowd spreads out of its start area and threads between the rocks.
        host.Step(300);
        var (frameNs, frameBytes) = BenchReport.Measure(() => host.Step(), warmup: 60, iterations: 600);
        var (stepNs, stepBytes) = BenchReport.Measure(() => EngineSystems.Run(FramePhase.AfterUpdate), warmup: 10, iterations: 600);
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
    }
}
