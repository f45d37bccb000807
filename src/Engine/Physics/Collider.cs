using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A solid collider blocks dynamic bodies and ray casts; a trigger only reports
/// overlaps. A collider takes part in physics while it is enabled and its object is active; it belongs to the
/// nearest <see cref="Rigidbody"/> on its object or a parent (<see cref="AttachedRigidbody"/>), and is static
/// without one.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;

    // ----- physics bookkeeping (PhysicsWorld) -----
    internal int registryIndex = -1;
    /// <summary>Counts the times the collider left the simulation, so a pair from before a disable is told apart from a new one.</summary>
    internal int leaveSerial;
    internal WorldShape shape;
    internal Matrix4x4 syncedMatrix;
    internal bool shapeDirty = true;
    /// <summary>Changes whenever the world shape changes: sleeping bodies watch their supports through it.</summary>
    internal int shapeSerial;
    internal Rigidbody? body;
    /// <summary>The body whose step list holds this collider (PhysicsWorld's movers), or null.</summary>
    internal Rigidbody? stepBody;
    internal bool moverCheckQueued;
    internal int bodyVersionSeen = -1;
    internal Transform? parentSeen;
    // An ancestor above the parent moved: the body must be looked for again.
    internal bool bodyStale;
    internal int queryStamp;
    // Grid cells covered (inclusive), or oversized.
    internal int cellMinX, cellMinY, cellMinZ, cellMaxX, cellMaxY, cellMaxZ;
    internal bool inGrid, oversized;
    internal bool inDirty;
    /// <summary>Place in the world's list of triggers, or -1.</summary>
    internal int triggerIndex = -1;
    /// <summary>Step stamp: a trigger's box met this collider's in that step (see PhysicsWorld.FindTriggerPairs).</summary>
    internal int nearTriggerStamp;
    /// <summary>For a trigger: the step stamp and the range of PhysicsWorld's hit list its own search filled.</summary>
    internal int hitsStamp, hitsStart, hitsEnd;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (registryIndex >= 0) World.Current.Physics.TriggerChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with: the nearest one on its object or its parents, or null.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (IsDestroyed) return null;
            World.Current.Physics.ResolveBody(this);
            return body;
        }
    }

    /// <summary>The world-space box around the collider; empty (all zero) while the collider takes no part in physics.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsActiveAndEnabled) return default;
            WorldShape s = ComputeShape();
            var b = new Bounds();
            b.SetMinMax(s.Min, s.Max);
            return b;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Shapes.ClosestPoint(ComputeShape(), position);

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone, ignoring layers and the trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled) return false;
        WorldShape s = ComputeShape();
        if (!Shapes.Raycast(s, ray.Origin, ray.Direction, maxDistance, out float t, out Vector3 n)) return false;
        hit = new RaycastHit(ray.Origin + ray.Direction * t, n, t, this);
        return true;
    }

    internal WorldShape ComputeShape() => BuildShape(Transform.LocalToWorldMatrix);

    /// <summary>The shape in world space for the row-vector local-to-world matrix <paramref name="m"/>.</summary>
    internal abstract WorldShape BuildShape(in Matrix4x4 m);

    /// <summary>Subclasses call this when a shape parameter changes.</summary>
    internal void ShapeChanged()
    {
        shapeDirty = true;
        World.Current.Physics.MarkDirty(this);
    }

    internal override void EngineEnable() => World.Current.Physics.Register(this);
    internal override void EngineDisable() => World.Current.Physics.Unregister(this);

    internal static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    internal static Vector3 Unit(Vector3 v, Vector3 fallback, out float length)
    {
        length = v.Length();
        return length > 1e-12f ? v / length : fallback;
    }
}

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 m)
    {
        Vector3 ax = Unit(Row(m, 0), Vector3.UnitX, out float sx);
        Vector3 ay = Unit(Row(m, 1), Vector3.UnitY, out float sy);
        Vector3 az = Unit(Row(m, 2), Vector3.UnitZ, out float sz);
        Vector3 c = Vector3.Transform(_center, m);
        Vector3 half = Vector3.Abs(_size) * 0.5f * new Vector3(sx, sy, sz);
        return WorldShape.Box(c, ax, ay, az, half);
    }
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 m)
    {
        float scale = MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
        return WorldShape.Sphere(Vector3.Transform(_center, m), MathF.Abs(_radius) * scale);
    }
}

/// <summary>
/// A capsule along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). <see cref="Height"/> is the full
/// length including both caps; it never gets shorter than the diameter.
/// </summary>
public class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 m)
    {
        Vector3 along = Unit(Row(m, _direction), _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ, out float sAlong);
        float s1 = Row(m, (_direction + 1) % 3).Length(), s2 = Row(m, (_direction + 2) % 3).Length();
        float radius = MathF.Abs(_radius) * MathF.Max(s1, s2);
        float halfSegment = MathF.Max(0f, MathF.Abs(_height) * sAlong * 0.5f - radius);
        Vector3 c = Vector3.Transform(_center, m);
        return WorldShape.Capsule(c - along * halfSegment, c + along * halfSegment, radius);
    }
}
