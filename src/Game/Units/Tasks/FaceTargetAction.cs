/*
 * Sets the facing in a single update and reports Success even without a target, so a missing
 * target does not hold up the tree.
 */
using System.Numerics;
using Hivefront.Engine.BehaviourTrees;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Units;

/// <summary>Turns the unit, level, towards the shared target.</summary>
public sealed class FaceTargetAction : AIAction
{
    public SharedTransform targetTrans = new() { Name = "targetTrans" };

    public override TaskResult OnUpdate()
    {
        if (targetTrans.Value is { } target && EngineObject.Exists(target))
        {
            Vector3 own = transform.Position;
            Vector3 flat = target.Position with { Y = own.Y };
            Vector3 dir = flat - own;
            // Directly above or below, the level direction is zero and normalizing it would give
            // NaN.
            if (dir.LengthSquared() > 0f) transform.Forward = Vector3.Normalize(dir);
        }
        return TaskResult.Success;
    }
}
