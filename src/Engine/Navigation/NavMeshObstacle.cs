using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Navigation;

/// <summary>
/// Marks the solid colliders of its object and children as obstacles that navigation surfaces route around.
/// Without <see cref="Carving"/> the obstacle counts when a surface is built; with it the surfaces under it are
/// updated whenever it is enabled, disabled, or has moved more than <see cref="CarvingMoveThreshold"/>.
/// </summary>
public class NavMeshObstacle : Behaviour
{
    bool _carving;
    internal Bounds carvedBounds;
    internal bool carved;
    internal Vector3 carvedPosition;
    internal int registryIndex = -1;

    public bool Carving
    {
        get => _carving;
        set
        {
            if (_carving == value) return;
            _carving = value;
            if (IsActiveAndEnabled) World.Current.Navigation.ObstacleChanged(this, value);
        }
    }

    public float CarvingMoveThreshold { get; set; } = 0.1f;

    [ThreadStatic] static List<Collider>? t_colliders;
    static List<Collider> Scratch => t_colliders ??= new List<Collider>();

    /// <summary>The box around this obstacle's solid colliders now; false when it has none.</summary>
    internal bool CurrentBounds(out Bounds bounds)
    {
        bounds = default;
        GameObject.GetComponentsInChildren(false, Scratch);
        bool any = false;
        foreach (Collider c in Scratch)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled) continue;
            Bounds b = c.Bounds;
            if (!any) bounds = b;
            else bounds.Encapsulate(b);
            any = true;
        }
        Scratch.Clear();
        return any;
    }

    internal override void EngineEnable()
    {
        if (_carving) World.Current.Navigation.ObstacleChanged(this, true);
    }

    internal override void EngineDisable()
    {
        if (_carving) World.Current.Navigation.ObstacleChanged(this, false);
    }
}
