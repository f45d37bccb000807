using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;

namespace Hivefront.Game.Units;

/// <summary>How much room a unit takes on the ground, for range tests.</summary>
public class EntitySize : MonoBehaviour
{
    public Collider? _col;

    protected override void Awake() => _col = GetComponent<Collider>();

    /// <summary>
    /// Half the smaller of the collider's world extents along x and z. A switched-off collider (a dying unit) has
    /// empty bounds and so measures 0, as does a unit without one.
    /// </summary>
    public float GetMinXZSize()
    {
        if (_col is null) return 0f;
        System.Numerics.Vector3 size = _col.Bounds.Size;
        return MathF.Min(size.X, size.Z) * 0.5f;
    }
}
