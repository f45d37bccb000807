using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Navigation;

/// <summary>
/// Walks its object over a navigation surface. <see cref="SetDestination"/> snaps the target onto the surface and
/// computes the path at once (there is never a pending path); the agent then moves every frame after Update, on
/// scaled time: it turns straight towards the next corner, speeds up and brakes with <see cref="Acceleration"/>,
/// keeps its object <see cref="BaseOffset"/> above the ground, and is pushed apart from agents it overlaps, so a
/// crowd sent to one point spreads around it. An agent that stands still is left alone: its transform is written
/// only when it moves.
/// </summary>
public class NavMeshAgent : Behaviour
{
    float _speed = 3.5f, _acceleration = 8f, _angularSpeed = 120f, _stoppingDistance, _radius = 0.5f, _height = 2f, _baseOffset;
    bool _isStopped, _warnedOffMesh;

    internal int systemIndex = -1;
    Transform? _transform;
    /// <summary>The object's transform, held so the per-frame step reaches it in one hop.</summary>
    internal Transform Tr => _transform ??= Transform;
    internal NavMeshSurface? surface;
    internal int surfaceVersion;
    internal Vector3[] corners = new Vector3[32];
    internal int cornerCount, cornerIndex;
    internal bool pathActive, reached, hasDestination;
    internal Vector3 destination;
    internal NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    internal Vector3 velocity;
    // Per-frame working state of the navigation step.
    internal Vector3 pos, push;
    internal bool moved, crowdSettled, settled;
    internal int blockedFrames;
    internal Vector3 settledDestination, crowdNormal;
    internal int crowdContacts, crowdBlockedFrames;
    internal float lastPathTime = float.NegativeInfinity;
    internal bool repathDue;

    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }
    public float Acceleration { get => _acceleration; set => _acceleration = MathF.Max(0f, value); }
    /// <summary>Turning speed in degrees per second when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = MathF.Max(0f, value); }
    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(0f, value); }
    public float Radius { get => _radius; set => _radius = MathF.Max(0.01f, value); }
    public float Height { get => _height; set => _height = MathF.Max(0.01f, value); }
    /// <summary>Brake on the last leg so the agent comes to rest at the stopping distance instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>0 to 99: of two agents pushing each other, the lower number gives way less.</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>Height of the object above the surface (flying units hover at their ceiling).</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set
        {
            _baseOffset = value;
            if (surface?.grid is { } g && IsActiveAndEnabled)
            {
                Vector3 p = Transform.Position;
                Transform.Position = new Vector3(p.X, g.HeightAt(p.X, p.Z) + _baseOffset, p.Z);
            }
        }
    }

    /// <summary>Stopped agents keep their path and brake; releasing them walks on.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>Current velocity in world units per second (horizontal).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = new Vector3(value.X, 0f, value.Z);
    }

    /// <summary>The destination on the surface, or the agent's position when it has none.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    public bool HasPath => pathActive;
    /// <summary>Always false: paths are computed inside <see cref="SetDestination"/>.</summary>
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => status;
    public bool IsOnNavMesh => surface?.grid is not null && IsActiveAndEnabled;
    /// <summary>The corner the agent walks towards now.</summary>
    public Vector3 SteeringTarget => pathActive ? corners[cornerIndex] : Transform.Position;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!pathActive) return 0f;
            return RemainingFrom(Transform.Position);
        }
    }

    internal float RemainingFrom(Vector3 p)
    {
        float sum = HorizontalDistance(p, corners[cornerIndex]);
        for (int i = cornerIndex + 1; i < cornerCount; i++) sum += HorizontalDistance(corners[i - 1], corners[i]);
        return sum;
    }

    internal static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Sets the destination (snapped to the nearest walkable point) and computes the path. False when the agent is
    /// not on a surface or no walkable point is near the target.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!OnSurface("SetDestination")) return false;
        NavGrid g = surface!.grid!;
        if (!g.Sample(target, NavigationSystem.TargetSnapDistance, out Vector3 dest)) return false;
        if (pathActive && Vector3.DistanceSquared(dest, destination) < 1e-8f) return true;
        Vector3 old = destination;
        bool hadPath = pathActive;
        destination = dest;
        hasDestination = true;
        reached = false;
        if (crowdSettled && HorizontalDistance(dest, settledDestination) > MathF.Max(1f, 2f * _radius)) crowdSettled = false;
        // A target that moved a little: keep the path and move its end when the last leg still sees it.
        if (hadPath && cornerCount >= 2 && HorizontalDistance(old, dest) < g.CellSize * 2f)
        {
            Vector3 prev = cornerIndex == cornerCount - 1 ? Transform.Position : corners[cornerCount - 2];
            if (g.LineWalkable(prev.X, prev.Z, dest.X, dest.Z))
            {
                corners[cornerCount - 1] = dest;
                return true;
            }
        }
        // A target that keeps moving (a chase) costs at most a few searches a second: in between, the path's end
        // follows it and the way is looked for again when the interval is up.
        if (hadPath && HorizontalDistance(old, dest) < 2f && Time.GameTime - lastPathTime < NavigationSystem.RepathInterval)
        {
            corners[cornerCount - 1] = dest;
            repathDue = true;
            return true;
        }
        return ComputePath(Transform.Position);
    }

    internal bool ComputePath(Vector3 from)
    {
        NavGrid g = surface!.grid!;
        surfaceVersion = surface.version;
        pathActive = false;
        repathDue = false;
        lastPathTime = Time.GameTime;
        // The object may hover (base offset): the path starts from the ground under it.
        from.Y = g.HeightAt(from.X, from.Z);
        if (!g.Sample(from, NavigationSystem.PlaceDistance, out Vector3 start))
        {
            status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        List<Vector3> found = World.Current.Navigation.PathScratch;
        bool complete = g.FindPath(start, destination, found);
        if (found.Count < 2)
        {
            status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        if (corners.Length < found.Count) corners = new Vector3[Math.Max(found.Count, corners.Length * 2)];
        found.CopyTo(corners);
        cornerCount = found.Count;
        cornerIndex = 1;
        pathActive = true;
        blockedFrames = 0;
        status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>Drops the path; the agent brakes and stays.</summary>
    public void ResetPath()
    {
        pathActive = false;
        crowdSettled = false;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        NavMeshSurface? s = World.Current.Navigation.SurfaceFor(position, NavigationSystem.PlaceDistance);
        if (s is null || !s.grid!.Sample(position, NavigationSystem.PlaceDistance, out Vector3 p)) return false;
        surface = s;
        surfaceVersion = s.version;
        ResetPath();
        velocity = Vector3.Zero;
        Transform.Position = p + new Vector3(0, _baseOffset, 0);
        return true;
    }

    /// <summary>Computes a path from the agent to the target without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        if (!OnSurface("CalculatePath")) return false;
        Vector3 p = Transform.Position;
        p.Y = surface!.grid!.HeightAt(p.X, p.Z);
        return NavMesh.CalculatePath(p, targetPosition, NavMesh.AllAreas, path);
    }

    bool OnSurface(string what)
    {
        if (IsActiveAndEnabled && surface?.grid is null) World.Current.Navigation.Place(this);
        if (IsActiveAndEnabled && surface?.grid is not null) return true;
        if (!_warnedOffMesh)
        {
            _warnedOffMesh = true;
            Core.Debug.LogWarning($"{what} can only be called on an active agent placed on a navigation surface ('{Name}').");
        }
        return false;
    }

    internal override void EngineEnable() => World.Current.Navigation.AddAgent(this);

    internal override void EngineDisable()
    {
        World.Current.Navigation.RemoveAgent(this);
        ResetPath();
        velocity = Vector3.Zero;
    }
}
