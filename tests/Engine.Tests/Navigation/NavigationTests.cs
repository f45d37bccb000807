/*
 * Builds small levels from box colliders, bakes a walkable surface over them and checks path
 * queries and the movement of agents, alone and in crowds. Field sets up the host, the ground, a
 * wall and the surface; a test then adds agents, sets destinations and advances frames through the
 * host. The surface reflects the level as it was when built, so a test that adds geometry later
 * either builds again or uses a carving obstacle and steps a frame. CrowdSeparationTests runs one
 * crowd twice, once for each way of filing neighbours, and requires identical positions.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;

namespace Hivefront.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 40 × 40 field with its top at y = 0 and a wall 1 wide, 2 high and 12 long across the middle.</summary>
    sealed class Field
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the host exists before
        /// the first GameObject is made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly NavMeshSurface Surface;
        public readonly BoxCollider Wall;

        public Field(bool carvingWall = false)
        {
            var ground = new GameObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var wall = new GameObject("wall");
            // Centred at 1 with a height of 2, so the wall stands on the ground's top at y = 0.
            wall.Transform.Position = new Vector3(0, 1, 0);
            Wall = wall.AddComponent<BoxCollider>();
            Wall.Size = new Vector3(1, 2, 12);
            wall.AddComponent<NavMeshObstacle>().Carving = carvingWall;
            var level = new GameObject("level");
            Surface = level.AddComponent<NavMeshSurface>();
            Surface.Size = new Vector3(40, 10, 40);
            // Comes last, because the ground and the wall must be in place when the surface is
            // built.
            Surface.BuildNavMesh();
        }

        public NavMeshAgent Agent(Vector3 at, string name = "agent")
        {
            var go = new GameObject(name);
            // The object is placed before the agent is added, so that the agent starts on the
            // surface at that spot.
            go.Transform.Position = at;
            return go.AddComponent<NavMeshAgent>();
        }
    }

    static float DistanceToBox(BoxCollider box, Vector3 p) => Vector3.Distance(box.ClosestPoint(p), p);

    [Fact]
    public void AnAgentWalksAroundAnObstacleToItsDestinationAndNeverEntersIt()
    {
        var f = new Field();
        NavMeshAgent agent = f.Agent(new Vector3(-8, 0, 0));
        // A goal at z = 1 makes the +Z end of the wall the shorter way. With a margin of 0.5 the
        // path turns near (-1, 6.5) and (1, 6.5), about 9.6 + 2 + 8.9 = 20.5 long.
        var goal = new Vector3(8, 0, 1);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The straight line is 16; around the end of the wall it is much longer.
        Assert.InRange(agent.RemainingDistance, 20f, 26f);

        float closest = float.MaxValue;
        bool arrived = f.Host.RunUntil(() =>
        {
            // Measured in every frame, from 1 above the agent's feet: that is within the wall's
            // height, so the result is the horizontal gap.
            closest = MathF.Min(closest, DistanceToBox(f.Wall, agent.Transform.Position + new Vector3(0, 1, 0)));
            return !agent.HasPath;
        }, maxFrames: 60 * 20);
        Assert.True(arrived);
        Assert.True(closest >= agent.Radius, $"came within {closest} of the wall");
        Assert.True(AgentDistance(agent.Transform.Position, goal) < 0.05f);
        // Arrival drops the path, and with it the remaining distance and the velocity become
        // exactly 0.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Ignores height, so a difference in Y between agent and goal does not count.
    /// </summary>
    static float AgentDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void AStoppedAgentStaysWhereItIsAndWalksOnWhenReleased()
    {
        var f = new Field();
        // The lane at z = -15 passes the wall, which ends at z = -6, so the path is straight.
        NavMeshAgent agent = f.Agent(new Vector3(-8, 0, -15));
        agent.SetDestination(new Vector3(8, 0, -15));
        f.Host.RunSeconds(1);
        Vector3 at = agent.Transform.Position;
        Assert.True(at.X > -7f);
        agent.IsStopped = true;
        // Clearing the velocity as well leaves the agent no speed to brake from, so its position
        // can be compared exactly.
        agent.Velocity = Vector3.Zero;
        f.Host.RunSeconds(1);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Assert.True(f.Host.RunUntil(() => !agent.HasPath, 60 * 10));
        Assert.True(AgentDistance(agent.Transform.Position, new Vector3(8, 0, -15)) < 0.05f);

        // Warp puts it elsewhere without a path; ResetPath drops a path.
        Assert.True(agent.Warp(new Vector3(0, 0, 3)));                 // inside the wall: beside it instead
        // Half the wall's width plus the agent's radius, 0.5 + 0.5, is the nearest the agent may
        // stand to the middle of the wall.
        Assert.True(MathF.Abs(agent.Transform.Position.X) >= 1f);
        Assert.False(agent.HasPath);
        agent.SetDestination(new Vector3(-15, 0, 15));
        f.Host.Step(10);
        // Drops the path but is followed by a cleared velocity for the same reason as above: the
        // agent must not roll on.
        agent.ResetPath();
        agent.Velocity = Vector3.Zero;
        at = agent.Transform.Position;
        f.Host.Step(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void SpeedAccelerationStoppingDistanceAndScaledTime()
    {
        var f = new Field();
        NavMeshAgent agent = f.Agent(new Vector3(-15, 0, -15));
        agent.Speed = 2f;
        // Reaches the speed of 2 in 0.02 s, so the distance covered is close to speed × time: -15
        // + 2 × 2 = -11.
        agent.Acceleration = 100f;
        agent.StoppingDistance = 3f;
        agent.SetDestination(new Vector3(15, 0, -15));
        f.Host.RunSeconds(2);
        Assert.InRange(agent.Transform.Position.X, -11.1f, -10.9f); // 2 s at 2 per second, after a near-instant start
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.True(Vector3.Distance(Vector3.UnitX, agent.Transform.Forward) < 1e-3f, "faces the way it walks");

        // The host goes on running frames at a time scale of 0, but agents cover no ground. At a
        // scale of 3 one second of frames moves them 2 × 3 = 6.
        Time.TimeScale = 0f;
        Vector3 at = agent.Transform.Position;
        f.Host.RunSeconds(1);
        Assert.Equal(at, agent.Transform.Position);
        Time.TimeScale = 3f;
        f.Host.RunSeconds(1);
        Assert.InRange(agent.Transform.Position.X - at.X, 5.9f, 6.1f);
        // The time scale is static, so it is set back before the rest of the run.
        Time.TimeScale = 1f;

        // The agent is near x = -5 here and has 17 units to go to its stopping point at 15 - 3 =
        // 12. At speed 2 that takes 8.5 s, well within the 20.
        f.Host.RunSeconds(20);
        // Braked to rest at the stopping distance, with the path kept.
        Assert.InRange(agent.Transform.Position.X, 11.9f, 12.1f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 0.02f);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void AChaserSettingItsDestinationEveryFrameKeepsUpWithAWalkingTarget()
    {
        var f = new Field();
        NavMeshAgent runner = f.Agent(new Vector3(4, 0, -14), "runner");
        runner.Speed = 2f;
        runner.SetDestination(new Vector3(4, 0, 14));      // past the end of the wall, round to the other side
        NavMeshAgent chaser = f.Agent(new Vector3(-8, 0, 2), "chaser");
        chaser.Speed = 4f;
        chaser.Radius = 0.3f;
        float worst = 0f;
        // The runner's 28 units at speed 2 take about 14 s. The rest of the 25 s lets the chaser,
        // twice as fast, close up to a target that stands still.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            // Asks for a new path in every frame; the chaser has to keep its progress and speed
            // although its path is replaced each time.
            chaser.SetDestination(runner.Transform.Position);
            f.Host.Step();
            worst = MathF.Max(worst, -DistanceToBox(f.Wall, chaser.Transform.Position + Vector3.UnitY));
        }
        Assert.False(runner.HasPath);
        // The two bodies cannot share one spot: their radii of 0.3 and 0.5 hold the centres about
        // 0.8 apart, so the limit lies a little above that.
        Assert.True(AgentDistance(chaser.Transform.Position, runner.Transform.Position) < 1.2f,
            $"chaser at {chaser.Transform.Position}, runner at {runner.Transform.Position}");
        Assert.Equal(0f, worst);
    }

    [Fact]
    public void ACrowdSentToOnePointSpreadsAroundItInsteadOfStacking()
    {
        var f = new Field();
        // The fixed seed gives the same starting places in every run. All agents begin left of the
        // wall, with x from -16 to -6, and have to come round it.
        var rng = new Random(3);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
            agents.Add(f.Agent(new Vector3(-16 + rng.NextSingle() * 10, 0, -16 + rng.NextSingle() * 30), "a" + i));
        var point = new Vector3(10, 0, 5);
        foreach (NavMeshAgent a in agents) Assert.True(a.SetDestination(point));
        f.Host.RunSeconds(20);

        float minPair = float.MaxValue, farthest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            Vector3 pi = agents[i].Transform.Position;
            farthest = MathF.Max(farthest, AgentDistance(pi, point));
            // Starts at i + 1 so that each pair is measured once and no agent is compared with
            // itself.
            for (int j = i + 1; j < agents.Count; j++) minPair = MathF.Min(minPair, AgentDistance(pi, agents[j].Transform.Position));
        }
        // Radius 0.5: they keep nearly a full body apart, and all of them gathered round the point.
        Assert.True(minPair > 0.85f, $"two agents are {minPair} apart");
        Assert.True(farthest < 6.5f, $"an agent stayed {farthest} away"); // 40 bodies pack within about 3.5; they arrive from one side
        // Settled: nobody is still shuffling about.
        Vector3[] before = agents.Select(a => a.Transform.Position).ToArray();
        f.Host.RunSeconds(1);
        float drift = agents.Select((a, i) => Vector3.Distance(a.Transform.Position, before[i])).Max();
        Assert.True(drift < 0.05f, $"the crowd still moves by {drift}");
    }

    [Fact]
    public void SampleAndCalculatePathOnTheSurface()
    {
        var f = new Field();
        // Inside the wall: the nearest walkable point is beside it, outside the grown margin.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 3), out NavMeshHit hit, 3f, NavMesh.AllAreas));
        Assert.True(MathF.Abs(hit.Position.X) >= 0.5f + 0.5f);
        Assert.Equal(3f, hit.Position.Z, 3);
        // The nearest walkable point is 1 away, half the wall plus the margin, so a search radius
        // of 0.5 finds nothing while 3 does. The next query starts 80 outside the field.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 3), out _, 0.5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(100, 0, 0), out _, 5f, NavMesh.AllAreas));

        // One path object serves both queries below; each call replaces its status and corners.
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Vector3[] corners = path.Corners;
        // Start and goal, with one or two turns round the end of the wall between them.
        Assert.True(corners.Length is >= 3 and <= 4, $"{corners.Length} corners");
        Assert.Equal(new Vector3(-8, 0, 0), corners[0]);
        Assert.Equal(new Vector3(8, 0, 0), corners[^1]);
        // Every point along the path keeps an agent's radius off the wall.
        for (int i = 1; i < corners.Length; i++)
            for (float t = 0; t <= 1f; t += 0.01f)
                Assert.True(DistanceToBox(f.Wall, Vector3.Lerp(corners[i - 1], corners[i], t) + Vector3.UnitY) >= 0.5f);

        // Straight across open ground: just the two ends.
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, -15), new Vector3(8, 0, -15), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount);
        // The raycast returns true when something blocks the line. The edge is expected near x =
        // -1, the wall's face at -0.5 less the margin; the range leaves room for a coarser edge.
        Assert.True(NavMesh.Raycast(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), out NavMeshHit edge, NavMesh.AllAreas));
        Assert.InRange(edge.Position.X, -1.6f, -0.9f);
        Assert.False(NavMesh.Raycast(new Vector3(-8, 0, -15), new Vector3(8, 0, -15), out _, NavMesh.AllAreas));
    }

    [Fact]
    public void AnUnreachableTargetGivesAPartialPathToTheNearestReachablePoint()
    {
        var f = new Field();
        // Close the gaps: a ring of walls round the point (3, 0, 10).
        foreach ((Vector3 at, Vector3 size) in new[]
        {
            (new Vector3(3, 1, 13), new Vector3(7, 2, 1)), (new Vector3(3, 1, 7), new Vector3(7, 2, 1)),
            (new Vector3(0, 1, 10), new Vector3(1, 2, 7)), (new Vector3(6, 1, 10), new Vector3(1, 2, 7)),
        })
        {
            var w = new GameObject("ring");
            w.Transform.Position = at;
            w.AddComponent<BoxCollider>().Size = size;
            w.AddComponent<NavMeshObstacle>();
        }
        // These obstacles do not carve, so the surface has to be built again to take the ring in.
        f.Surface.BuildNavMesh();
        var path = new NavMeshPath();
        // The call returns true for a partial path too, so only the status tells whether the
        // target can be reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 10), new Vector3(3, 0, 10), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The end is the reachable point nearest to the target: just outside the ring.
        float miss = Vector3.Distance(path.Corners[^1], new Vector3(3, 0, 10));
        // The ring's outer faces are 3.5 from its centre, and the margin of 0.5 puts the nearest
        // reachable point at about 4.
        Assert.InRange(miss, 3.5f, 5f);

        NavMeshAgent agent = f.Agent(new Vector3(-10, 0, 10));
        Assert.True(agent.SetDestination(new Vector3(3, 0, 10)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
    }

    [Fact]
    public void BaseOffsetKeepsTheObjectAboveTheGroundItWalksOn()
    {
        var f = new Field();
        var step = new GameObject("stage");
        step.Transform.Position = new Vector3(10, 0.25f, -10);
        // 0.5 high and centred at 0.25, so its top is at y = 0.5. The surface is built again to
        // include it.
        step.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 6);
        f.Surface.BuildNavMesh();
        NavMeshAgent flyer = f.Agent(new Vector3(4, 0, -10));
        flyer.BaseOffset = 3f;
        // Setting the offset lifts the object at once, without a step.
        Assert.Equal(3f, flyer.Transform.Position.Y, 3);
        flyer.SetDestination(new Vector3(10, 0, -10));
        Assert.True(f.Host.RunUntil(() => !flyer.HasPath, 600));
        // The ground under the agent is now the stage: 0.5 + 3 = 3.5, although the destination was
        // given at y = 0.
        Assert.Equal(3.5f, flyer.Transform.Position.Y, 3);
    }

    [Fact]
    public void ACarvingObstacleReroutesAgentsWhenItAppearsAndFreesTheWayWhenItGoes()
    {
        var f = new Field();
        var gate = new GameObject("gate");
        gate.Transform.Position = new Vector3(10, 1, -10);
        gate.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 20);
        // Inactive before the obstacle is added, so the gate cuts nothing out of the surface yet
        // and the first path is straight.
        gate.SetActive(false);
        gate.AddComponent<NavMeshObstacle>().Carving = true;
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(5, 0, -10), new Vector3(15, 0, -10), NavMesh.AllAreas, path);
        Assert.Equal(2, path.CornerCount);

        gate.SetActive(true);
        // The surface takes in the change during a frame, so the path is asked for only after a
        // step.
        f.Host.Step();
        NavMesh.CalculatePath(new Vector3(5, 0, -10), new Vector3(15, 0, -10), NavMesh.AllAreas, path);
        // The gate runs from the field's edge at z = -20 to z = 0, so the only way is round its +Z
        // end: about 11.2 + 2 + 11.2 = 24.5 instead of 10.
        Assert.True(path.Length > 20f, $"path of {path.Length}");
        NavMeshAgent agent = f.Agent(new Vector3(5, 0, -10));
        agent.SetDestination(new Vector3(15, 0, -10));
        Assert.True(agent.RemainingDistance > 20f);

        gate.SetActive(false);
        f.Host.Step();
        NavMesh.CalculatePath(new Vector3(5, 0, -10), new Vector3(15, 0, -10), NavMesh.AllAreas, path);
        Assert.Equal(2, path.CornerCount);
        // The agent's old path was made on the old surface: it looks again and goes straight.
        f.Host.Step();
        // The agent has walked for only two frames, so nearly the whole straight distance of 10 is
        // left.
        Assert.InRange(agent.RemainingDistance, 9f, 10.1f);
    }

    [Fact]
    public void AnAgentOffTheSurfaceRefusesDestinationsOnceWithAWarning()
    {
        // Gives the objects a world to live in but no surface, so the agent has nothing to stand
        // on.
        new HeadlessHost();
        var warnings = new List<string>();
        Debug.MessageLogged += Capture;
        try
        {
            var agent = new GameObject("lost").AddComponent<NavMeshAgent>();
            Assert.False(agent.IsOnNavMesh);
            Assert.False(agent.SetDestination(Vector3.One));
            Assert.False(agent.SetDestination(Vector3.One));
            // Two refused destinations yield one warning, so an agent asked in every frame would
            // not flood the log.
            Assert.Single(warnings);
        }
        finally
        {
            // The event is static; without this the handler would stay attached and go on
            // receiving messages after the test.
            Debug.MessageLogged -= Capture;
        }

        void Capture(LogType type, string message)
        {
            if (type == LogType.Warning) warnings.Add(message);
        }
    }
}

public class CrowdSeparationTests
{
    /// <summary>
    /// Crowds of agents of mixed sizes packed round a few shared points, some sent on again mid-way, a few on top of
    /// each other: every position after every frame, exactly.
    /// </summary>
    static List<Vector3> Run(int agents, float spread, bool byBucket)
    {
        var host = new HeadlessHost();
        // Chosen after the host has made its world and before any agent exists, so the whole run
        // uses one way of filing.
        World.Current.Navigation.FileByBucket = byBucket;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var surface = ground.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(60, 10, 60);
        surface.CellSize = 0.5f;
        surface.BuildNavMesh();
        // Seeded with the crowd's size, so both runs of a case draw the same places, radii and
        // priorities. Draws must keep their order for that to hold.
        var rng = new Random(agents);
        var list = new List<NavMeshAgent>();
        for (int i = 0; i < agents; i++)
        {
            var go = new GameObject("a" + i);
            // Agents 17, 34 and so on start exactly on top of the one before, where the direction
            // between the two has no length to push along.
            go.Transform.Position = i % 17 == 0 && i > 0
                ? list[i - 1].Transform.Position
                : new Vector3((rng.NextSingle() - 0.5f) * spread, 0, (rng.NextSingle() - 0.5f) * spread);
            NavMeshAgent a = go.AddComponent<NavMeshAgent>();
            a.Radius = rng.Next(3) switch { 0 => 0.3f, 1 => 0.5f, _ => 1.2f };
            a.AvoidancePriority = rng.Next(100);
            list.Add(a);
        }
        var goals = new[] { new Vector3(-5, 0, -5), new Vector3(6, 0, 4), new Vector3(0, 0, 12) };
        for (int i = 0; i < list.Count; i++) list[i].SetDestination(goals[i % goals.Length]);
        var positions = new List<Vector3>();
        for (int frame = 0; frame < 150; frame++)
        {
            // Every fourth agent gets the next goal while the crowds are packed, so that some have
            // to push their way out through the others.
            if (frame == 70)
                for (int i = 0; i < list.Count; i += 4) list[i].SetDestination(goals[(i + 1) % goals.Length]);
            host.Step();
            foreach (NavMeshAgent a in list) positions.Add(a.Transform.Position);
        }
        // Ends this world before the next run builds its own.
        host.Quit();
        return positions;
    }

    /// <summary>
    /// 40 agents on 8 × 8 start with 1.6 square units each, 300 on 40 × 40 with about 5.3: one
    /// tight crowd, and one that is larger but looser.
    /// </summary>
    [Theory]
    [InlineData(40, 8f)]
    [InlineData(300, 40f)]
    public void TheDenseGridPushesExactlyAsTheBucketsDo(int agents, float spread)
    {
        List<Vector3> reference = Run(agents, spread, byBucket: true);
        List<Vector3> dense = Run(agents, spread, byBucket: false);
        Assert.Equal(reference.Count, dense.Count);
        // Positions are stored frame by frame, agents in order within each, so i % agents is the
        // agent and i / agents the frame. The comparison is exact, because a tiny difference in
        // one push would grow over later frames.
        for (int i = 0; i < reference.Count; i++)
            Assert.True(reference[i] == dense[i], $"position {i % agents} in frame {i / agents}: {reference[i]} against {dense[i]}");
    }
}
