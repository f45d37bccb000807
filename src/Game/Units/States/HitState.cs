/*
 * Fires the hurt trigger on entry, then reads animator layer 0 each frame and leaves through the
 * unit's TransitionState, once hit points run out or 95% of the animation has played.
 */
using Hivefront.Engine.Animation;
using Hivefront.Game.Content.Art;

namespace Hivefront.Game.Units;

/// <summary>The hit reaction: plays "t_hurt", then chases again (or dies).</summary>
public sealed class HitState : IState
{
    readonly UnitEntity manager;
    readonly Parameter parameter;
    AnimatorStateInfo info;

    public HitState(UnitEntity manager)
    {
        this.manager = manager;
        parameter = manager.parameter;
    }

    public void OnEnter() => manager.animator?.SetTrigger(UnitModels.HurtTrigger);

    public void OnUpdate()
    {
        info = manager.animator?.GetCurrentAnimatorStateInfo(0) ?? default;
        if (manager.hpSystem is { curHp: <= 0 }) manager.TransitionState(StateType.Death);
        if (info.NormalizedTime >= 0.95f) manager.TransitionState(StateType.Chase);
    }

    /// <summary>
    /// Cleared on every way out: IdleState and WaitSkillState test this flag, and left set it would
    /// send the unit straight back here.
    /// </summary>
    public void OnExit() => parameter.getHit = false;
}
