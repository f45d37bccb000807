using Hivefront.Engine.Animation;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;

namespace Hivefront.Game.Units;

/// <summary>
/// The death: "t_dead" and <see cref="UnitEntity.PreDead"/> at once, <see cref="UnitEntity.Dead"/> when the animation
/// reaches the row's effect time, and a base or tower removed at 95 %.
/// </summary>
public sealed class DeathState : IState
{
    readonly UnitEntity manager;
    AnimatorStateInfo info;
    bool _deadChecked;
    bool _removed;
    // The animation state the unit was in when it died: until the animator leaves it, its time is not the death's.
    int _stateBefore;
    bool _animated;

    public DeathState(UnitEntity manager) => this.manager = manager;

    public bool DeadChecked => _deadChecked;

    public void OnEnter()
    {
        Animator? animator = manager.animator;
        _animated = animator is not null && HasTrigger(animator, UnitModels.DeadTrigger);
        if (_animated)
        {
            // A trigger set now shows in this frame's animation step (and damage may arrive in a physics step, before
            // Update): the next reading may still be the old state's time.
            _stateBefore = animator!.GetCurrentAnimatorStateInfo(0).FullPathHash;
            animator.SetTrigger(UnitModels.DeadTrigger);
        }
        manager.PreDead();
    }

    public void OnUpdate()
    {
        if (_removed) return;
        float t = 1f;
        if (_animated)
        {
            info = manager.animator!.GetCurrentAnimatorStateInfo(0);
            t = info.FullPathHash == _stateBefore ? 0f : info.NormalizedTime;
        }
        if (!_deadChecked && t >= (manager.unitTem?.DeadEffectShowTime ?? 0f))
        {
            _deadChecked = true;
            manager.Dead();
        }
        if (manager.unitTem is { Type: (int)UnitType.Base or (int)UnitType.Tower } && t >= 0.95f)
        {
            _removed = true;
            manager.DestroySelf();
        }
    }

    public void OnExit() { }

    internal static bool HasTrigger(Animator animator, string name)
    {
        IReadOnlyList<AnimatorControllerParameter> ps = animator.Parameters;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].Type == AnimatorControllerParameterType.Trigger && ps[i].Name == name) return true;
        return false;
    }
}
