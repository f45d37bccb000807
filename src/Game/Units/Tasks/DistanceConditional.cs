using System.Numerics;
using Hivefront.Engine.BehaviourTrees;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Units;

/// <summary>Success while the shared target is farther than <see cref="checkDistance"/>.</summary>
public sealed class DistanceConditional : AIConditional
{
    public SharedGameObject target = new() { Name = "target" };
    /// <summary>The squared distance of the last check.</summary>
    public float distanceWithTarget;
    public float checkDistance;

    public override TaskResult OnUpdate()
    {
        if (target.Value is not { } go || !EngineObject.Exists(go)) return TaskResult.Failure;
        distanceWithTarget = Vector3.DistanceSquared(transform.Position, go.Transform.Position);
        return distanceWithTarget > checkDistance * checkDistance ? TaskResult.Success : TaskResult.Failure;
    }
}
