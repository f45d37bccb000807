using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Content.Art;

/// <summary>What a unit's model hands to its prefab: the animator that poses it and the points the unit uses.</summary>
public sealed class UnitModel
{
    /// <summary>On the "Model" child; its controller has "b_move", "t_hurt", "t_dead" and every skill trigger of the asset.</summary>
    public required Animator Animator { get; init; }
    /// <summary>Muzzle points in the order a bullet's gun-position index counts them; at least one.</summary>
    public required Transform[] Muzzles { get; init; }
    /// <summary>Where plates and damage numbers sit (a child named "HUDPoint").</summary>
    public required Transform HudPoint { get; init; }
    /// <summary>The part that turns to aim (a turret's gun), or null when the whole unit turns.</summary>
    public Transform? Weapon { get; init; }
    /// <summary>Half extents of the body on the ground, for its collider.</summary>
    public required float Radius { get; init; }
    public required float Height { get; init; }
}
