/*
 * Runs a target search each frame and stores the result in the unit's shared Parameter before
 * switching to Chase. It also turns the unit back to its first facing, once per request, after a
 * second of idling.
 */
using Hivefront.Engine.Core;

namespace Hivefront.Game.Units;

/// <summary>Looks for the nearest enemy every frame; a fighter with none in sight marches on the enemy base.</summary>
public sealed class IdleState : IState
{
    readonly UnitEntity manager;
    readonly Parameter parameter;
    float timer;

    public IdleState(UnitEntity manager)
    {
        this.manager = manager;
        parameter = manager.parameter;
    }

    public void OnEnter() { }

    public void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer > 1f && parameter.returnFirstLook)
        {
            parameter.returnFirstLook = false;
            manager.LookAtDir(manager.initLookDir, 1f);
        }
        if (parameter.getHit) manager.TransitionState(StateType.Hit);

        // Must run before castleTargetGo is read below: the search never returns a base, but
        // refreshes that field as a side effect.
        parameter.target = manager.GetNearestTarget();
        if (parameter.target is not null)
        {
            manager.TransitionState(StateType.Chase);
        }
        else if (manager.IsFighter && EngineObject.Exists(parameter.castleTargetGo))
        {
            parameter.target = parameter.castleTargetGo;
            manager.TransitionState(StateType.Chase);
        }
    }

    public void OnExit() => timer = 0f;
}
