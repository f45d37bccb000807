/*
 * Runs behaviour-tree tasks on a rifleman in an idle battle, first one at a time and then joined
 * in a full seek, walk and attack tree. TreeUnit attaches the tree; a test then either steps the
 * host, so that the tree runs with the frames, or calls Tick for a single pass. The tasks hand the
 * enemy on through the tree variable "target", which the sight task or the test itself fills.
 */
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.BehaviourTrees;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Tests.Battle;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Units;

public class BehaviourTaskTests
{
    const string Rifleman = "13011", Swarmling = "23010";

    /// <summary>A rifleman of the idle battle whose own state machine is switched off, to be driven by a tree.</summary>
    static (UnitEntity Unit, BehaviourTree Tree) TreeUnit(BattleWorld w, Vector3 at, TreeTask root)
    {
        UnitEntity unit = w.Map.CreateUnit(Rifleman, UnitCamp.Blue, 1, at)!;
        unit.Enabled = false;
        BehaviourTree tree = unit.GameObject.AddComponent<BehaviourTree>();
        tree.Root = root;
        return (unit, tree);
    }

    [Fact]
    public void AnAttackWaitsForItsFrontTimeOnGameTimeAndEndingItCancelsTheWait()
    {
        using var w = new BattleWorld(1, "idle", step: 0.05f);
        var attack = new AttackAction { FrontTime = 0.5f, Anim = "t_attack" };
        (UnitEntity unit, BehaviourTree tree) = TreeUnit(w, new Vector3(0f, 0f, -24f), attack);
        // With restarting off, the finished tree stays on its last result, so Success can still be
        // read after spare frames.
        tree.RestartWhenComplete = false;

        w.Host.Step(9); // 0.45 s
        Assert.Equal(TaskResult.Running, tree.LastStatus);
        w.Host.Step(3); // the wait is over by 0.5 s and the next tick reads it
        Assert.Equal(TaskResult.Success, tree.LastStatus);
        Assert.False(attack.bulletMaked, "ending the run clears the flag");

        // A second run cut short: the pending call dies with it and the flag never comes up.
        tree.RestartWhenComplete = true;
        // One frame begins the second run, which schedules a new delayed call.
        w.Host.Step();
        Assert.NotNull(attack.frontTween);
        // Disabling the tree ends the running task, and ending it must drop the pending call.
        tree.Enabled = false;
        Assert.Null(attack.frontTween);
        // 1 s is twice the front time, so a call that had survived would have raised the flag by
        // now.
        w.Host.Step(20);
        Assert.False(attack.bulletMaked);
    }

    [Theory]
    [InlineData(4f, TaskResult.Success)]
    [InlineData(2f, TaskResult.Failure)]
    public void ADistanceCheckSucceedsOnlyWhenTheTargetIsFarther(float distance, TaskResult expected)
    {
        using var w = new BattleWorld(1, "idle");
        var check = new DistanceConditional { checkDistance = 3f };
        (UnitEntity unit, BehaviourTree tree) = TreeUnit(w, new Vector3(0f, 0f, -24f), check);
        var target = new GameObject("target");
        target.Transform.Position = unit.Transform.Position + new Vector3(0f, 0f, distance);
        tree.SetVariable("target", target);
        Assert.Equal(expected, tree.Tick());
        // The task keeps the squared distance: 4 gives 16 and 2 gives 4, on either side of 3 × 3 =
        // 9.
        Assert.Equal(distance * distance, check.distanceWithTarget, 3);
    }

    [Fact]
    public void SightFindsTheNearestEnemyInRangeAndFailsWithNone()
    {
        using var w = new BattleWorld(1, "idle");
        var sight = new WithInSightConditional();
        (UnitEntity unit, BehaviourTree tree) = TreeUnit(w, new Vector3(0f, 0f, -24f), sight);
        w.Host.Step();
        Assert.Equal(TaskResult.Failure, tree.Tick());
        Assert.Null(tree.GetVariable<GameObject>("target"));
        Assert.Equal("RedTeam", sight._searchObjectTag);

        // The farther enemy, about 6.7 away, is created before the nearer one, about 4.5 away, so
        // taking the first in creation order would give the wrong answer.
        UnitEntity far = w.Map.CreateUnit(Swarmling, UnitCamp.Red, 1, unit.Transform.Position + new Vector3(3f, 0f, 6f))!;
        UnitEntity near = w.Map.CreateUnit(Swarmling, UnitCamp.Red, 1, unit.Transform.Position + new Vector3(-2f, 0f, 4f))!;
        // The finder's lists refresh at the end of a frame, so the new enemies need this step
        // before the search.
        w.Host.Step();
        Assert.Equal(TaskResult.Success, tree.Tick());
        Assert.Same(near.GameObject, tree.GetVariable<GameObject>("target"));
        Assert.NotSame(far.GameObject, tree.GetVariable<GameObject>("target"));
    }

    [Fact]
    public void ATreeWalksARiflemanUpToAnEnemyThenFacesItAndAttacks()
    {
        using var w = new BattleWorld(1, "idle");
        var attack = new AttackAction { FrontTime = 0.15f, Anim = "t_attack" };
        // Look for an enemy; while it is farther than 5, walk to it; then face it and attack.
        var root = new Sequence(
            new WithInSightConditional(),
            new Selector(
                new Sequence(new DistanceConditional { checkDistance = 5f }, new ChaseAction { arriveDistance = 4f }),
                new Sequence(new ShareTransform(), new FaceTargetAction(), attack)));
        (UnitEntity unit, BehaviourTree tree) = TreeUnit(w, new Vector3(0f, 0f, -24f), root);
        // At 9 apart the distance check (5) succeeds and the chase walks the unit in until about 4
        // remain. On a later pass the check fails, so the selector falls through to the branch
        // that faces the enemy and attacks.
        UnitEntity enemy = w.Map.CreateUnit(Swarmling, UnitCamp.Red, 1, unit.Transform.Position + new Vector3(0f, 0f, 9f))!;
        enemy.Enabled = false; // it stands still

        int attacks = 0;
        Animator animator = unit.animator!;
        // The attack state is looked for in every frame because it passes; the first sighting ends
        // the run.
        Assert.True(w.Host.RunUntil(() =>
        {
            if (animator.GetCurrentAnimatorStateInfo(0).IsName("t_attack")) attacks++;
            return attacks > 0;
        }, 400), $"no attack; the rifleman stands at {unit.Transform.Position}");
        float gap = Vector3.Distance(unit.Transform.Position with { Y = 0f }, enemy.Transform.Position with { Y = 0f });
        // Heights are dropped from the gap. The bounds leave room around the chase's 4 and the
        // check's 5.
        Assert.InRange(gap, 2f, 5.5f);
        // A dot product above 0.9 means facing within about 26 degrees of the enemy.
        Assert.True(Vector3.Dot(unit.Transform.Forward, Vector3.Normalize(enemy.Transform.Position - unit.Transform.Position)) > 0.9f);
    }

    /// <summary>Shares the target object's transform under the name the facing task reads.</summary>
    sealed class ShareTransform : ActionTask
    {
        /// <summary>
        /// The names tie these fields to the tree's variables, so they must match those the sight
        /// and facing tasks use.
        /// </summary>
        public SharedGameObject target = new() { Name = "target" };
        public SharedTransform targetTrans = new() { Name = "targetTrans" };

        public override TaskResult OnUpdate()
        {
            // With no target the shared transform becomes null and the task still succeeds, so it
            // does not stop its sequence.
            targetTrans.Value = target.Value?.Transform;
            return TaskResult.Success;
        }
    }
}
