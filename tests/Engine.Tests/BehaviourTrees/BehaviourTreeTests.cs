/*
 * Checks how behaviour trees run their tasks: what composites answer, when tasks start and end,
 * how named variables are shared, and how a movement task drives an agent. Small tasks defined
 * here stand in for game logic, either replaying scripted answers into a log or passing a value
 * through a shared variable. A test creates a host, puts a tree on a new object, then runs it with
 * Tick directly or through the host's Step. The order of log entries is what proves the start and
 * end rules.
 */
using System.Numerics;
using Hivefront.Engine.BehaviourTrees;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;

namespace Hivefront.Engine.Tests.BehaviourTrees;

public class BehaviourTreeTests
{
    /// <summary>Answers from a script, one per update, and logs its steps.</summary>
    sealed class Scripted : ActionTask
    {
        readonly string _name;
        readonly Queue<TaskResult> _answers;
        readonly List<string> _log;

        public Scripted(string name, List<string> log, params TaskResult[] answers)
        {
            _name = name;
            _log = log;
            _answers = new Queue<TaskResult>(answers);
        }

        public override void OnAwake() => _log.Add(_name + ".awake");
        public override void OnStart() => _log.Add(_name + ".start");
        /// <summary>
        /// Once the script is used up the task answers Success, so a test that updates it too often
        /// sees it finish rather than throw on an empty queue.
        /// </summary>
        public override TaskResult OnUpdate() => _answers.Count > 0 ? _answers.Dequeue() : TaskResult.Success;
        public override void OnEnd() => _log.Add(_name + ".end");
    }

    sealed class Writer : ActionTask
    {
        /// <summary>
        /// The Name ties this variable to the one in Reader: two separate objects, but a tree gives
        /// both the same value because the names match.
        /// </summary>
        public SharedGameObject target = new() { Name = "target" };
        public GameObject? Value;
        public override TaskResult OnUpdate()
        {
            target.Value = Value;
            return TaskResult.Success;
        }
    }

    sealed class Reader : Conditional
    {
        public SharedGameObject target = new() { Name = "target" };
        public override TaskResult OnUpdate() => target.Value is null ? TaskResult.Failure : TaskResult.Success;
    }

    static BehaviourTree Tree(TreeTask root)
    {
        var tree = new GameObject("unit").AddComponent<BehaviourTree>();
        tree.Root = root;
        return tree;
    }

    const TaskResult S = TaskResult.Success, F = TaskResult.Failure, R = TaskResult.Running;

    /// <summary>
    /// A sequence stops at the first Failure and a selector at the first Success. In the row (true,
    /// F, S, F) the sequence answers Failure from its first child and the second never starts.
    /// </summary>
    [Theory]
    [InlineData(true, S, S, S)]
    [InlineData(true, S, F, F)]
    [InlineData(true, F, S, F)]
    [InlineData(false, F, F, F)]
    [InlineData(false, F, S, S)]
    [InlineData(false, S, F, S)]
    public void CompositesAnswerFromTheirChildren(bool sequence, TaskResult a, TaskResult b, TaskResult expected)
    {
        _ = new HeadlessHost();
        var log = new List<string>();
        TreeTask[] children = { new Scripted("a", log, a), new Scripted("b", log, b) };
        TreeTask root = sequence ? new Sequence(children) : new Selector(children);
        Assert.Equal(expected, Tree(root).Tick());
        // The second child runs only when the first did not settle the answer.
        bool secondRan = sequence ? a == S : a == F;
        Assert.Equal(secondRan, log.Contains("b.start"));
    }

    [Fact]
    public void ARunningChildIsResumedAndStartedOnlyOncePerRun()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        BehaviourTree tree = Tree(new Sequence(new Scripted("walk", log, R, R, S), new Scripted("hit", log, S)));
        // With restarting on, the finished tree would run again and the log would grow past the
        // six entries checked at the end.
        tree.RestartWhenComplete = false;

        // These two steps use up both Running answers. Awake and start are logged in the first
        // step only, since the second resumes the same run.
        host.Step(2);
        Assert.Equal(R, tree.LastStatus);
        Assert.Equal(new[] { "walk.awake", "walk.start" }, log);
        // The third answer is Success, so the sequence moves on to the next child and finishes it
        // within the same frame.
        host.Step();
        Assert.Equal(S, tree.LastStatus);
        Assert.Equal(new[] { "walk.awake", "walk.start", "walk.end", "hit.awake", "hit.start", "hit.end" }, log);
        host.Step(3);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void DisablingTheTreeEndsTheRunningTask()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // Only one of the three Running answers is used before the tree is disabled, so the logged
        // end comes from disabling and not from completion.
        BehaviourTree tree = Tree(new Scripted("wait", log, R, R, R));
        host.Step();
        tree.Enabled = false;
        Assert.Equal(new[] { "wait.awake", "wait.start", "wait.end" }, log);
    }

    [Fact]
    public void NamedSharedVariablesAreOneValuePerTree()
    {
        _ = new HeadlessHost();
        var enemy = new GameObject("enemy");
        var writer = new Writer { Value = enemy };
        var reader = new Reader();
        BehaviourTree tree = Tree(new Sequence(writer, reader));
        Assert.Equal(S, tree.Tick());
        Assert.Same(enemy, tree.GetVariable<GameObject>("target"));

        // Another tree's variables are its own.
        BehaviourTree other = Tree(new Reader());
        // This tree has no writer, so its own "target" is still null and Reader fails, although
        // the first tree holds a value under that name.
        Assert.Equal(F, other.Tick());
    }

    sealed class WalkTo : NavMeshMovement
    {
        public Vector3 Goal;
        public override TaskResult OnUpdate()
        {
            // Arrival is tested before a destination has been set, so HasArrived must be false on
            // the first update. Otherwise the task would succeed at the start point and the
            // distance check would fail.
            if (HasArrived()) return TaskResult.Success;
            SetDestination(Goal);
            return TaskResult.Running;
        }
    }

    [Fact]
    public void AMovementTaskWalksTheAgentAndStopsItWhenItEnds()
    {
        var host = new HeadlessHost(0.05f);
        var ground = new GameObject("nav");
        NavMeshSurface surface = ground.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(30f, 4f, 30f);
        surface.CollectGround = false;
        surface.BuildNavMesh();
        var unit = new GameObject("unit");
        NavMeshAgent agent = unit.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        BehaviourTree tree = unit.AddComponent<BehaviourTree>();
        tree.RestartWhenComplete = false;
        tree.Root = new WalkTo { Goal = new Vector3(6f, 0f, 0f) };

        // Six units at speed 4 take about 1.5 seconds, or 30 steps of 0.05, so the limit of 400 is
        // reached only if the unit gets stuck.
        Assert.True(host.RunUntil(() => tree.LastStatus == S, 400), $"the unit stopped at {unit.Transform.Position}");
        // Height is set to zero so that only the distance along the ground counts.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), unit.Transform.Position with { Y = 0f }) < 0.5f);
        // WalkTo makes no stop call itself, so the agent must be stopped by what the task inherits
        // when it ends.
        Assert.True(agent.IsStopped);
    }
}
