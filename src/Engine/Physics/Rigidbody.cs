using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Physics;

/// <summary>
/// Puts an object under the physics step. A dynamic body falls under <see cref="Physics.Gravity"/>, takes forces
/// and rests on solid colliders; a kinematic body moves only when its transform is set or through
/// <see cref="MovePosition"/>, pushes dynamic bodies and never takes forces. Forces and moves are applied at the
/// next fixed step. Colliders on the object and its children move with the body.
/// </summary>
public class Rigidbody : Component
{
    float _mass = 1f;
    bool _isKinematic;
    Vector3 _velocity, _angularVelocity;

    internal int registryIndex = -1;
    internal bool asleep, sleptByHand;
    internal int stillSteps;
    internal Vector3 pendingForce, pendingImpulse, pendingTorque, pendingAngularImpulse;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    /// <summary>The body's colliders that take part in the step, in the world's order (kept by the world).</summary>
    internal readonly List<Collider> stepColliders = new(2);
    internal readonly Collider?[] supports = new Collider?[4];
    internal readonly int[] supportSerials = new int[4];
    internal int supportCount;
    internal bool touchedThisStep;
    internal int contactStep = -1;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be above 0.");
            _mass = value;
        }
    }

    /// <summary>Linear damping per second: velocity is divided by 1 + drag × dt each step.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    /// <summary>Turning speed limit in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;
    public RigidbodyConstraints Constraints { get; set; }
    bool _detectCollisions = true;

    /// <summary>False: the body's colliders take part in neither contacts nor triggers.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            World.Current.Physics.ParticipationChanged();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            WakeUp();
            World.Current.Physics.KinematicChanged(this);
        }
    }

    /// <summary>World velocity in units per second. Kinematic bodies keep the value but are not moved by it.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    internal bool IsDynamic => !_isKinematic;
    internal bool Participates => !IsDestroyed && GameObject.ActiveInHierarchy;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingImpulse += force * _mass; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A torque in world axes. The body turns as a solid ball of its colliders' size.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += torque * Inertia(); break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularImpulse += torque * Inertia(); break;
        }
        if (torque != Vector3.Zero) WakeUp();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to <paramref name="position"/> at the next fixed step.</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        QueueMove();
        hasMovePosition = true;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        QueueMove();
        hasMoveRotation = true;
        WakeUp();
    }

    void QueueMove()
    {
        if (!hasMovePosition && !hasMoveRotation && !IsDestroyed) World.Current.Physics.QueueMove(this);
    }

    public bool IsSleeping() => asleep;

    /// <summary>Stops simulating the body, where it is, until something wakes it (a force, a velocity, a move, a push).</summary>
    public void Sleep()
    {
        GoToSleep();
        sleptByHand = true;
    }

    /// <summary>A body that came to rest by itself sleeps while what it rests on stays put.</summary>
    internal void GoToSleep()
    {
        asleep = true;
        sleptByHand = false;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        stillSteps = 0;
    }

    public void WakeUp()
    {
        asleep = false;
        sleptByHand = false;
        stillSteps = 0;
        supportCount = 0;
    }

    /// <summary>Velocities straight from the step, without waking rules (the world writes them).</summary>
    internal void SetVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    /// <summary>
    /// The radius the step turns every body with: torques are applied to a ball this wide, whatever the body's
    /// colliders, so debris tumbles at the rate its torques were tuned for.
    /// </summary>
    internal const float StepTurnRadius = 0.5f;

    /// <summary>Scalar moment of inertia of a solid ball as wide as the body's colliders.</summary>
    internal float Inertia()
    {
        float r = StepTurnRadius;
        for (int i = 0; i < stepColliders.Count; i++)
        {
            WorldShape s = stepColliders[i].shape;
            Vector3 e = Vector3.Max(s.Max - Transform.Position, Transform.Position - s.Min);
            r = MathF.Max(r, MathF.Max(e.X, MathF.Max(e.Y, e.Z)));
        }
        return BallInertia(r);
    }

    internal float BallInertia(float r) => 0.4f * _mass * r * r;

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        World.Current.Physics.AddBody(this);
    }
}
