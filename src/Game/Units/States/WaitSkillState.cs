namespace Hivefront.Game.Units;

/// <summary>Waits for a skill: back to Idle as soon as one has ever been chosen.</summary>
public sealed class WaitSkillState : IState
{
    readonly UnitEntity manager;
    readonly Parameter parameter;

    public WaitSkillState(UnitEntity manager)
    {
        this.manager = manager;
        parameter = manager.parameter;
    }

    public void OnEnter() { }

    public void OnUpdate()
    {
        if (parameter.getHit) manager.TransitionState(StateType.Hit);
        manager.ChooseSkill();
        if (parameter.skillInstData is not null) manager.TransitionState(StateType.Idle);
    }

    public void OnExit() { }
}
