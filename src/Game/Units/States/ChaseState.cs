/*
 * Re-decides skill and target on each OnUpdate: a missing or cooling skill hands over to
 * WaitSkill, a passed range test to Attack, and otherwise a unit that can move takes a step
 * through MoveTowards. Skill and target reach the other states through the shared Parameter.
 * _triggerMove ties OnUpdate to OnExit, which undoes the move animation and the agent's motion
 * only if walking began.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;

namespace Hivefront.Game.Units;

/// <summary>Picks the skill to use, walks to the target until the skill's range test passes, then attacks.</summary>
public sealed class ChaseState : IState
{
    readonly UnitEntity manager;
    readonly Parameter parameter;
    bool _inSkillRange;
    bool _triggerMove;

    public ChaseState(UnitEntity manager)
    {
        this.manager = manager;
        parameter = manager.parameter;
    }

    public bool InSkillRange => _inSkillRange;

    public void OnEnter()
    {
        if (manager.navAgent is not null && parameter.moveSpeed > 0f) manager.navAgent.Speed = parameter.moveSpeed;
    }

    public void OnUpdate()
    {
        if (parameter.getHit) manager.TransitionState(StateType.Hit);
        manager.ChooseSkill();
        _inSkillRange = false;
        SkillInstData? skill = parameter.skillInstData;
        if (skill is null || skill.inCD)
        {
            manager.TransitionState(StateType.WaitSkill);
            return;
        }

        parameter.target = manager.GetNearestTarget();
        // The last seen enemy base is the fallback when the search finds nobody, provided it still
        // exists.
        if (parameter.target is null && EngineObject.Exists(parameter.castleTargetGo)) parameter.target = parameter.castleTargetGo;
        GameObject? target = parameter.target;

        if (target is not null && InRange(manager, skill.skillTem, target.Transform))
        {
            _inSkillRange = true;
            manager.TransitionState(StateType.Attack);
            return;
        }

        // An immobile unit stays in this state and repeats the range test on later updates,
        // without reaching the return to Idle below.
        if (parameter.moveSpeed <= 0f) return;

        if (!_triggerMove)
        {
            manager.animator?.SetBool(UnitModels.MoveBool, true);
            _triggerMove = true;
        }
        manager.LookAtTarget(target, true);
        if (EngineObject.Exists(target)) MoveTowards(target!);

        // The base is chased at any distance; another target must lie within searchRange or the
        // chase ends in Idle.
        if (target == parameter.castleTargetGo) return;
        if (EngineObject.Exists(target) && manager.CheckInDistance(target!.Transform, parameter.searchRange, true)) return;
        manager.TransitionState(StateType.Idle);
    }

    void MoveTowards(GameObject target)
    {
        var agent = manager.navAgent;
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            // OnExit leaves the agent stopped, so a new chase has to release it.
            agent.IsStopped = false;
            Collider? col = target.GetComponent<UnitEntity>()?.Col ?? target.GetComponent<Collider>();
            Vector3 me = manager.Transform.Position;
            // Heads for the nearest point of the target's collider, since the centre of a large
            // target lies inside its body.
            agent.SetDestination(col is not null ? col.ClosestPoint(me) : target.Transform.Position);
            return;
        }
        Transform t = manager.Transform;
        // Without an active agent the unit steps straight to the target's centre: speed 3 over a
        // 0.02 s frame moves it 0.06, never past the target.
        t.Position = Mathf.MoveTowards(t.Position, target.Transform.Position, parameter.moveSpeed * Time.DeltaTime);
        // A unit moved during Update: searches later this frame must see where it is now.
        TargetIndex.Invalidate();
    }

    /// <summary>The skill's range test: "Circle" one radius, "Ring" outer then inner, "FullRange" or empty always, anything else never.</summary>
    public static bool InRange(UnitEntity unit, ActiveSkillTemplate? skill, Transform target)
    {
        if (skill is null) return false;
        switch (skill.RangeKind)
        {
            case RangeType.Circle:
                return unit.CheckInDistance(target, SkillCells.Range(skill), true);
            case RangeType.Ring:
                // The cell holds the outer radius first, the call takes the inner first: "8;3" is
                // tested as 3 to 8.
                return unit.CheckInDistance(target, SkillCells.InnerRange(skill), SkillCells.Range(skill), true);
            case RangeType.FullRange:
                return true;
            default:
                return false;
        }
    }

    public void OnExit()
    {
        if (!_triggerMove) return;
        manager.animator?.SetBool(UnitModels.MoveBool, false);
        _triggerMove = false;
        var agent = manager.navAgent;
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            agent.IsStopped = true;
            agent.Velocity = Vector3.Zero;
        }
    }
}
