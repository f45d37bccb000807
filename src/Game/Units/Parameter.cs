using Hivefront.Engine.Core;

namespace Hivefront.Game.Units;

/// <summary>
/// What a unit's states share with it. Made once per unit object and never cleared by <see cref="UnitEntity.InitUnit"/>:
/// a unit taken again from the pool starts with what its last life left here until the states overwrite it.
/// </summary>
public sealed class Parameter
{
    /// <summary>The current chase and attack target.</summary>
    public GameObject? target;
    public float searchRange;
    /// <summary>The skill chosen last (it may be cooling down).</summary>
    public SkillInstData? skillInstData;
    /// <summary>0 or less: the unit never moves.</summary>
    public float moveSpeed;
    /// <summary>Scene tag of the enemy camp.</summary>
    public string searchObjectTag = "";
    /// <summary>Enemies carrying any of these logic tags are ignored.</summary>
    public string[] searchExceptLogicTags = Array.Empty<string>();
    /// <summary>The enemy base last seen by a target search.</summary>
    public GameObject? castleTargetGo;
    /// <summary>Asks the states for the hit reaction.</summary>
    public bool getHit;
    /// <summary>Set when an attack ends: the idle unit turns back to its first facing.</summary>
    public bool returnFirstLook;
}
