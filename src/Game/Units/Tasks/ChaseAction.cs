using Hivefront.Engine.BehaviourTrees;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Units;

/// <summary>Walks to the shared target, following it as it moves, until the agent arrives.</summary>
public sealed class ChaseAction : NavMeshMovement
{
    public SharedGameObject target = new() { Name = "target" };

    public override TaskResult OnUpdate()
    {
        if (HasArrived()) return TaskResult.Success;
        if (target.Value is { } go && EngineObject.Exists(go)) SetDestination(go.Transform.Position);
        return TaskResult.Running;
    }

    public override void OnReset()
    {
        base.OnReset();
        target.Value = null;
    }
}
