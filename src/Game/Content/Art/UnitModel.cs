using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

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

    /// <summary>The model's materials and its hit blink (<see cref="UnitLook.Blink"/>), on the "Model" child.</summary>
    public UnitLook? Look { get; init; }
    /// <summary>Every renderer of the body, without the team decal.</summary>
    public IReadOnlyList<MeshRenderer> Renderers { get; init; } = Array.Empty<MeshRenderer>();
    /// <summary>The team's ring (blue) or spiked ring (red) at the unit's feet, a direct child of the root.</summary>
    public Transform? Decal { get; init; }
    /// <summary>How the model dies: falls over, sinks into the ground or bursts.</summary>
    public DeathStyle Death { get; init; }
    /// <summary>A flyer: winged, hovering above the point its root stands on.</summary>
    public bool Flies { get; init; }
}
