using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Physics;

/// <summary>
/// World queries and settings: gravity, ray casts, overlap tests, the layer collision matrix. Queries see every
/// enabled collider on an active object; with <see cref="AutoSyncTransforms"/> on (the default) they also see
/// transforms moved since the last physics step. Ray casts ignore triggers unless asked, and never report the
/// collider they start inside.
/// <para>
/// Triggers: an overlapping pair reports OnTriggerEnter/Stay/Exit when at least one collider is a trigger and at
/// least one moves with a <see cref="Rigidbody"/> (a kinematic one will do). Two static colliders never report,
/// so a damage volume and the units it should hit need a body on one side. Enter comes in the step the overlap
/// begins, Stay in each later step, Exit in the first step after it ends, or after either collider was disabled,
/// deactivated or destroyed. Callbacks reach every behaviour of both objects (enabled or not) and of the body's
/// object when the collider sits on a child.
/// </para>
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2): the default mask of queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;

    static PhysicsWorld W => World.Current.Physics;

    /// <summary>Acceleration of dynamic bodies that use gravity; (0, −9.81, 0) at start.</summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>. Off at start.</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>Queries first bring colliders up to date with transforms moved since the last step.</summary>
    public static bool AutoSyncTransforms { get => W.AutoSyncTransforms; set => W.AutoSyncTransforms = value; }

    /// <summary>Edge of a broad-phase cell in world units (4 at start). Pick about twice the size of a typical collider.</summary>
    public static float BroadphaseCellSize
    {
        get => W.CellSize;
        set => W.CellSize = value;
    }

    /// <summary>Brings every collider up to date with its transform now.</summary>
    public static void SyncTransforms() => W.SyncAll();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    static bool HitTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    static bool Accepts(Collider c, int layerMask, bool triggers)
        => (triggers || !c.IsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    static void Prepare()
    {
        if (AutoSyncTransforms) W.SyncAll();
    }

    static bool ValidRay(ref Vector3 dir, float maxDistance)
    {
        float len = dir.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        dir /= len;
        return true;
    }

    // ----- ray casts -----

    struct FirstHit : IRayVisitor
    {
        public Vector3 Origin, Dir;
        public float Max;
        public int Mask;
        public bool Triggers;
        public float BestDistance;
        public Vector3 Normal;
        public Collider? Hit;

        public readonly float Best => BestDistance;

        public void Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers)) return;
            if (!Shapes.Raycast(c.shape, Origin, Dir, MathF.Min(Max, BestDistance), out float t, out Vector3 n)) return;
            if (t >= BestDistance) return;
            BestDistance = t;
            Normal = n;
            Hit = c;
        }
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>; triggers only when asked for.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!ValidRay(ref direction, maxDistance)) return false;
        Prepare();
        var v = new FirstHit
        {
            Origin = origin,
            Dir = direction,
            Max = maxDistance,
            Mask = layerMask,
            Triggers = HitTriggers(queryTriggerInteraction),
            BestDistance = float.PositiveInfinity,
        };
        W.Traverse(origin, direction, maxDistance, ref v);
        if (v.Hit is null) return false;
        hitInfo = new RaycastHit(origin + direction * v.BestDistance, v.Normal, v.BestDistance, v.Hit);
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    struct AllHits : IRayVisitor
    {
        public Vector3 Origin, Dir;
        public float Max;
        public int Mask;
        public bool Triggers;
        public RaycastHit[]? Buffer;
        public List<RaycastHit>? List;
        public int Count;

        public readonly float Best => float.PositiveInfinity;

        public void Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers)) return;
            if (!Shapes.Raycast(c.shape, Origin, Dir, Max, out float t, out Vector3 n)) return;
            var hit = new RaycastHit(Origin + Dir * t, n, t, c);
            if (List is not null) List.Add(hit);
            else if (Buffer is not null && Count < Buffer.Length) Buffer[Count] = hit;
            else return;
            Count++;
        }
    }

    /// <summary>Every collider along the ray, nearest first (a new array each call).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidRay(ref direction, maxDistance)) return Array.Empty<RaycastHit>();
        Prepare();
        var v = new AllHits
        {
            Origin = origin,
            Dir = direction,
            Max = maxDistance,
            Mask = layerMask,
            Triggers = HitTriggers(queryTriggerInteraction),
            List = new List<RaycastHit>(),
        };
        W.Traverse(origin, direction, maxDistance, ref v);
        List<RaycastHit> hits = v.List!;
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Colliders along the ray into <paramref name="results"/>, nearest first; returns how many were stored. When
    /// there are more hits than room, the buffer keeps the ones met first along the walk, which are not always the
    /// nearest.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        Vector3 direction = ray.Direction;
        if (!ValidRay(ref direction, maxDistance) || results.Length == 0) return 0;
        Prepare();
        var v = new AllHits
        {
            Origin = ray.Origin,
            Dir = direction,
            Max = maxDistance,
            Mask = layerMask,
            Triggers = HitTriggers(queryTriggerInteraction),
            Buffer = results,
        };
        W.Traverse(ray.Origin, direction, maxDistance, ref v);
        // Insertion sort: buffers are short.
        for (int i = 1; i < v.Count; i++)
        {
            RaycastHit h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return v.Count;
    }

    // ----- overlaps -----

    [ThreadStatic] static List<Collider>? t_scratch;
    [ThreadStatic] static Collider[]? t_one;

    static int Overlap(in WorldShape probe, int layerMask, QueryTriggerInteraction q, Collider[]? buffer, List<Collider>? list)
    {
        Prepare();
        List<Collider> scratch = t_scratch ??= new List<Collider>();
        scratch.Clear();
        W.Query(probe.Min, probe.Max, scratch);
        bool triggers = HitTriggers(q);
        int count = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            Collider c = scratch[i];
            if (!Accepts(c, layerMask, triggers) || !Shapes.Overlap(probe, c.shape)) continue;
            if (list is not null) list.Add(c);
            else if (buffer is not null && count < buffer.Length) buffer[count] = c;
            else continue;
            count++;
        }
        scratch.Clear();
        return count;
    }

    /// <summary>Every collider touching the sphere (a new array each call).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Overlap(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, null, list);
        return list.ToArray();
    }

    /// <summary>Colliders touching the sphere into <paramref name="results"/>; returns how many were stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, results, null);
    }

    /// <summary>Colliders touching the sphere, added to <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        return Overlap(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, null, results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Collider[] one = t_one ??= new Collider[1];
        bool hit = Overlap(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, one, null) > 0;
        one[0] = null!;
        return hit;
    }

    /// <summary>Every collider touching the box of half size <paramref name="halfExtents"/> (a new array each call).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Overlap(BoxProbe(center, halfExtents, orientation), layerMask, queryTriggerInteraction, null, list);
        return list.ToArray();
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(BoxProbe(center, halfExtents, orientation), layerMask, queryTriggerInteraction, results, null);
    }

    static WorldShape BoxProbe(Vector3 center, Vector3 halfExtents, Quaternion q)
    {
        q = q == default ? Quaternion.Identity : Quaternion.Normalize(q);
        return WorldShape.Box(center, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q),
            Vector3.Transform(Vector3.UnitZ, q), Vector3.Abs(halfExtents));
    }
}
