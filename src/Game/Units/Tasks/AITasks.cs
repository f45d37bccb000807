using Hivefront.Engine.BehaviourTrees;

namespace Hivefront.Game.Units;

/// <summary>An action of a unit's behaviour tree: knows the unit it drives.</summary>
public abstract class AIAction : ActionTask
{
    public UnitEntity? unitEntity;

    public override void OnAwake() => unitEntity = gameObject.GetComponent<UnitEntity>();
}

/// <summary>A test of a unit's behaviour tree: knows the unit it asks about.</summary>
public abstract class AIConditional : Conditional
{
    public UnitEntity? unitEntity;

    public override void OnAwake() => unitEntity = gameObject.GetComponent<UnitEntity>();
}
