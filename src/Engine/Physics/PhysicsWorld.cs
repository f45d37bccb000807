using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Physics;

/// <summary>
/// The simulation behind <see cref="Physics"/>. Each fixed step: moves asked for with MovePosition, integration of
/// dynamic bodies, contact resolution against solid colliders, then trigger pairs and their callbacks.
/// <para>
/// Trigger rule: a pair of overlapping colliders reports trigger callbacks when at least one of them is a trigger
/// and at least one of them moves with a <see cref="Rigidbody"/> (kinematic or not). Two static colliders never
/// do, so a damage volume or a unit that should hear about the other needs a body on one side (units and moving
/// bullets carry a kinematic one). Colliders of the same body never pair.
/// </para>
/// <para>
/// Delivery: OnTriggerEnter/Stay/Exit(other) go to every awoken behaviour of each collider's object (and of its
/// body's object when that is another one), enabled or not, whether an earlier callback of the same step
/// deactivated the object or not. Enter comes once, in the step the overlap starts; Stay in every later step while
/// it lasts; Exit in the first step after it ends, and also when either collider was disabled, deactivated or
/// destroyed since the last step (then the destroyed side hears nothing, the other side does). A collider that
/// leaves and comes back between two steps gets an Exit and a fresh Enter.
/// </para>
/// </summary>
internal static class PhysicsWorld
{
    struct Pair
    {
        public Collider A, B;
        public int SerialA, SerialB;
        public long Key;
    }

    enum TriggerKind { Enter, Stay, Exit }

    static readonly List<Collider> s_colliders = new();
    static readonly List<Rigidbody> s_bodies = new();
    static readonly List<Collider> s_movers = new();
    static readonly List<Collider> s_stepMovers = new();
    static readonly List<Collider> s_dirty = new();
    static bool s_moversDirty;
    static int s_bodyVersionResolved = -1;
    static readonly List<Collider> s_candidates = new(256);
    static readonly SpatialGrid s_grid = new();

    // Sized for a busy battle up front, so growing them does not show up as steady-state allocation.
    static List<Pair> s_prevPairs = new(1024), s_curPairs = new(1024);
    static Dictionary<long, int> s_prevIndex = new(1024), s_curIndex = new(1024);
    static readonly List<Pair> s_enter = new(256), s_stay = new(1024), s_exit = new(256);

    static int s_bodyVersion;
    static readonly bool[,] s_ignoreLayers = new bool[LayerMask.LayerCount, LayerMask.LayerCount];

    // Declared before Gravity: static fields start in the order written, and Gravity copies this one.
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    public static Vector3 Gravity = DefaultGravity;
    public static int StepCount { get; private set; }

    static PhysicsWorld()
    {
        EngineSystems.OnReset(Reset);
        Transform.WatchedChanged += OnTransformChanged;
    }

    /// <summary>Makes sure the static constructor (which hooks the step into the frame loop) has run.</summary>
    internal static void EnsureHooked() { }

    static void Reset()
    {
        for (int i = 0; i < s_colliders.Count; i++) s_colliders[i].registryIndex = -1;
        for (int i = 0; i < s_bodies.Count; i++) s_bodies[i].registryIndex = -1;
        for (int i = 0; i < s_dirty.Count; i++) s_dirty[i].inDirty = false;
        s_colliders.Clear();
        s_bodies.Clear();
        s_movers.Clear();
        s_stepMovers.Clear();
        s_dirty.Clear();
        s_moversDirty = false;
        s_bodyVersionResolved = -1;
        s_candidates.Clear();
        s_grid.Reset(s_grid.CellSize);
        s_prevPairs.Clear();
        s_curPairs.Clear();
        s_prevIndex.Clear();
        s_curIndex.Clear();
        Array.Clear(s_ignoreLayers);
        Gravity = DefaultGravity;
        StepCount = 0;
        Physics.ResetSettings();
    }

    public static int ColliderCount => s_colliders.Count;
    public static int BodyCount => s_bodies.Count;
    public static int PairCount => s_prevPairs.Count;

    public static float CellSize
    {
        get => s_grid.CellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Cell size must be above 0.");
            s_grid.Reset(value);
            for (int i = 0; i < s_colliders.Count; i++)
            {
                s_colliders[i].inGrid = false;
                s_grid.Insert(s_colliders[i]);
            }
        }
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or >= LayerMask.LayerCount || b is < 0 or >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(a is < 0 or >= LayerMask.LayerCount ? nameof(a) : nameof(b), "Layers are 0 to 31.");
        s_ignoreLayers[a, b] = ignore;
        s_ignoreLayers[b, a] = ignore;
    }

    public static bool GetIgnoreLayerCollision(int a, int b)
        => a is >= 0 and < LayerMask.LayerCount && b is >= 0 and < LayerMask.LayerCount && s_ignoreLayers[a, b];

    // ----- registration -----

    public static void Register(Collider c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = s_colliders.Count;
        s_colliders.Add(c);
        c.Transform.watched = true;
        c.shapeDirty = true;
        Sync(c);
        ResolveBody(c);
        s_moversDirty = true;
    }

    public static void Unregister(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = s_colliders.Count - 1;
        Collider moved = s_colliders[last];
        s_colliders[i] = moved;
        moved.registryIndex = i;
        s_colliders.RemoveAt(last);
        c.registryIndex = -1;
        c.leaveSerial++;
        s_grid.Remove(c);
        s_moversDirty = true;
    }

    /// <summary>A watched transform (one carrying colliders, or a parent of one) changed: its colliders resync.</summary>
    static void OnTransformChanged(Transform t)
    {
        List<Component> comps = t.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) MarkDirty(c);
    }

    public static void MarkDirty(Collider c)
    {
        if (c.inDirty || c.registryIndex < 0) return;
        c.inDirty = true;
        s_dirty.Add(c);
    }

    /// <summary>Resyncs the colliders whose transforms or parameters changed since the last sync.</summary>
    public static void SyncDirty(bool wakeMoved = true)
    {
        List<Collider> dirty = s_dirty;
        for (int i = 0; i < dirty.Count; i++)
        {
            Collider c = dirty[i];
            c.inDirty = false;
            if (c.registryIndex < 0) continue;
            Sync(c);
            Rigidbody? before = c.body;
            ResolveBody(c);
            if (c.body != before) s_moversDirty = true;
            // Physics moves only awake bodies: a sleeping one that moved was moved by hand.
            if (wakeMoved && c.body is { asleep: true } rb) rb.WakeUp();
        }
        dirty.Clear();
    }

    public static void AddBody(Rigidbody rb)
    {
        EnsureHooked();
        rb.registryIndex = s_bodies.Count;
        s_bodies.Add(rb);
        s_bodyVersion++;
    }

    /// <summary>Finds the collider's body again when bodies came or went, or its parent changed.</summary>
    public static void ResolveBody(Collider c)
    {
        Transform? parent = c.Transform.Parent;
        if (c.bodyVersionSeen == s_bodyVersion && c.parentSeen == parent && (c.body is null || !c.body.IsDestroyed)) return;
        c.bodyVersionSeen = s_bodyVersion;
        c.parentSeen = parent;
        c.body = c.GameObject.GetComponentInParent<Rigidbody>();
    }

    /// <summary>Rebuilds the collider's world shape when its transform or parameters changed, and refiles it.</summary>
    static bool Sync(Collider c)
    {
        Matrix4x4 m = c.Transform.LocalToWorldMatrix;
        if (!c.shapeDirty && m == c.syncedMatrix && c.inGrid) return false;
        c.syncedMatrix = m;
        c.shapeDirty = false;
        c.shape = c.BuildShape(m);
        c.shapeSerial++;
        s_grid.Update(c);
        return true;
    }

    /// <summary>Brings every collider's shape up to date with its transform, for queries made between steps.</summary>
    public static void SyncAll() => SyncDirty();

    static void SweepBodies()
    {
        for (int i = s_bodies.Count - 1; i >= 0; i--)
        {
            Rigidbody rb = s_bodies[i];
            rb.stepColliders.Clear();
            if (!rb.IsDestroyed) continue;
            int last = s_bodies.Count - 1;
            s_bodies[i] = s_bodies[last];
            s_bodies[i].registryIndex = i;
            s_bodies.RemoveAt(last);
            rb.registryIndex = -1;
            s_bodyVersion++;
        }
    }

    static bool PairIgnored(Collider a, Collider b) => s_ignoreLayers[a.GameObject.Layer & 31, b.GameObject.Layer & 31];

    // ----- the step -----

    internal static void Step()
    {
        if (s_colliders.Count == 0 && s_bodies.Count == 0 && s_prevPairs.Count == 0) return;
        StepCount++;
        float dt = Time.FixedDeltaTime;
        SweepBodies();
        ApplyMoves();
        Integrate(dt);
        SyncColliders();
        ResolveContacts();
        // What the contacts moved is already in place; clear it from the dirty list without waking anyone.
        SyncDirty(wakeMoved: false);
        FindTriggerPairs();
        Dispatch();
    }

    static void ApplyMoves()
    {
        List<Rigidbody> bodies = s_bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.hasMovePosition && !rb.hasMoveRotation) continue;
            if (rb.Participates)
            {
                if (rb.hasMovePosition) rb.Transform.Position = rb.movePosition;
                if (rb.hasMoveRotation) rb.Transform.Rotation = rb.moveRotation;
            }
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
    }

    static void Integrate(float dt)
    {
        Vector3 g = Gravity;
        List<Rigidbody> bodies = s_bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.IsDynamic || !rb.Participates)
            {
                rb.pendingForce = rb.pendingImpulse = rb.pendingTorque = rb.pendingAngularImpulse = Vector3.Zero;
                continue;
            }
            if (rb.asleep) continue;
            float invMass = 1f / rb.Mass;
            Vector3 v = rb.Velocity;
            if (rb.UseGravity) v += g * dt;
            v += (rb.pendingForce * dt + rb.pendingImpulse) * invMass;
            if (rb.Drag > 0f) v /= 1f + rb.Drag * dt;
            v = FreezeLinear(v, rb.Constraints);

            Vector3 w = rb.AngularVelocity;
            if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularImpulse != Vector3.Zero)
                w += (rb.pendingTorque * dt + rb.pendingAngularImpulse) / rb.Inertia();
            if (rb.AngularDrag > 0f) w /= 1f + rb.AngularDrag * dt;
            w = FreezeAngular(w, rb.Constraints);
            float wl = w.Length();
            if (wl > rb.MaxAngularVelocity && wl > 0f) w *= rb.MaxAngularVelocity / wl;
            rb.pendingForce = rb.pendingImpulse = rb.pendingTorque = rb.pendingAngularImpulse = Vector3.Zero;
            rb.SetVelocities(v, w);

            Transform t = rb.Transform;
            if (v != Vector3.Zero) t.Position += v * dt;
            if (wl > 1e-6f)
            {
                float len = w.Length();
                Quaternion dq = Quaternion.CreateFromAxisAngle(w / len, len * dt);
                t.Rotation = Quaternion.Normalize(dq * t.Rotation);
            }
        }
    }

    static Vector3 FreezeLinear(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    static Vector3 FreezeAngular(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    /// <summary>Shapes up to date; every collider that moves with a body listed as a mover and on its body.</summary>
    static void SyncColliders()
    {
        if (s_bodyVersionResolved != s_bodyVersion)
        {
            // Bodies came or went: every collider looks for its body again.
            s_bodyVersionResolved = s_bodyVersion;
            for (int i = 0; i < s_colliders.Count; i++) ResolveBody(s_colliders[i]);
            s_moversDirty = true;
        }
        SyncDirty();
        if (s_moversDirty)
        {
            s_moversDirty = false;
            s_movers.Clear();
            for (int i = 0; i < s_colliders.Count; i++)
                if (s_colliders[i].body is not null) s_movers.Add(s_colliders[i]);
        }
        s_stepMovers.Clear();
        List<Collider> movers = s_movers;
        for (int i = 0; i < movers.Count; i++)
        {
            Collider c = movers[i];
            Rigidbody? rb = c.body;
            if (rb is null || !rb.Participates || !rb.DetectCollisions) continue;
            s_stepMovers.Add(c);
            rb.stepColliders.Add(c);
        }
    }

    // ----- contacts -----

    const float Friction = 0.6f;
    const float SleepSpeed = 0.1f;
    const int SleepSteps = 15;

    static void ResolveContacts()
    {
        List<Rigidbody> bodies = s_bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.IsDynamic || !rb.Participates || rb.stepColliders.Count == 0) continue;
            if (rb.asleep)
            {
                if (rb.sleptByHand || SupportsIntact(rb)) continue;
                rb.WakeUp();
            }
            rb.touchedThisStep = false;
            rb.supportCount = 0;
            rb.contactStep = StepCount;
            for (int k = 0; k < rb.stepColliders.Count; k++)
            {
                Collider c = rb.stepColliders[k];
                if (c.IsTrigger) continue;
                ResolveCollider(rb, c);
            }
            UpdateSleep(rb);
        }
    }

    static void ResolveCollider(Rigidbody rb, Collider c)
    {
        s_candidates.Clear();
        s_grid.Query(c.shape.Min, c.shape.Max, s_candidates);
        for (int j = 0; j < s_candidates.Count; j++)
        {
            Collider other = s_candidates[j];
            if (other == c || other.IsTrigger || other.body == rb || other.registryIndex < 0) continue;
            if (PairIgnored(c, other)) continue;
            Rigidbody? ob = other.body is { } b && b.Participates ? b : null;
            if (ob is not null && !ob.DetectCollisions) continue;
            bool otherDynamic = ob is not null && ob.IsDynamic;
            // Two dynamic bodies meet once: the second to run its pass this step skips the pair.
            if (otherDynamic && ob!.contactStep == StepCount) continue;
            if (!Shapes.Contact(c.shape, other.shape, out Vector3 n, out float depth) || depth <= 0f) continue;
            if (otherDynamic && ob!.asleep) ob.WakeUp();

            float invA = 1f / rb.Mass, invB = otherDynamic ? 1f / ob!.Mass : 0f;
            float share = invA / (invA + invB);
            Vector3 pushA = FreezeLinear(n * (depth * share), rb.Constraints);
            rb.Transform.Position += pushA;
            if (otherDynamic)
            {
                Vector3 pushB = FreezeLinear(-n * (depth * (1f - share)), ob!.Constraints);
                ob.Transform.Position += pushB;
                SyncBody(ob);
            }
            SyncBody(rb);

            Vector3 vb = ob?.Velocity ?? Vector3.Zero;
            if (ob is not null && !ob.IsDynamic) vb = Vector3.Zero;
            Vector3 rel = rb.Velocity - vb;
            float vn = Vector3.Dot(rel, n);
            if (vn < 0f)
            {
                float jn = -vn / (invA + invB);
                Vector3 tangent = rel - n * vn;
                float tl = tangent.Length();
                Vector3 impulse = n * jn;
                if (tl > 1e-6f) impulse -= tangent / tl * MathF.Min(Friction * jn, tl / (invA + invB));
                rb.SetVelocities(FreezeLinear(rb.Velocity + impulse * invA, rb.Constraints), rb.AngularVelocity);
                if (otherDynamic) ob!.SetVelocities(FreezeLinear(ob.Velocity - impulse * invB, ob.Constraints), ob.AngularVelocity);
            }
            rb.touchedThisStep = true;
            if (n.Y > 0.5f && rb.supportCount < rb.supports.Length)
            {
                rb.supports[rb.supportCount] = other;
                rb.supportSerials[rb.supportCount] = other.shapeSerial + other.leaveSerial * 7919;
                rb.supportCount++;
            }
        }
    }

    static void SyncBody(Rigidbody rb)
    {
        for (int i = 0; i < rb.stepColliders.Count; i++) Sync(rb.stepColliders[i]);
    }

    static void UpdateSleep(Rigidbody rb)
    {
        bool still = rb.Velocity.LengthSquared() < SleepSpeed * SleepSpeed && rb.AngularVelocity.LengthSquared() < SleepSpeed * SleepSpeed;
        if (!still || rb.supportCount == 0)
        {
            rb.stillSteps = 0;
            return;
        }
        if (++rb.stillSteps < SleepSteps) return;
        int supports = rb.supportCount;
        rb.GoToSleep();
        rb.supportCount = supports;
    }

    /// <summary>A sleeping body stays asleep while everything it rested on is still there, unmoved.</summary>
    static bool SupportsIntact(Rigidbody rb)
    {
        if (rb.supportCount == 0) return false;
        for (int i = 0; i < rb.supportCount; i++)
        {
            Collider? s = rb.supports[i];
            if (s is null || s.registryIndex < 0 || s.shapeSerial + s.leaveSerial * 7919 != rb.supportSerials[i]) return false;
        }
        return true;
    }

    // ----- triggers -----

    static long PairKey(Collider a, Collider b)
    {
        int ia = a.InstanceId, ib = b.InstanceId;
        return ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
    }

    static void FindTriggerPairs()
    {
        s_curPairs.Clear();
        s_curIndex.Clear();
        List<Collider> movers = s_stepMovers;
        for (int i = 0; i < movers.Count; i++)
        {
            Collider m = movers[i];
            s_candidates.Clear();
            s_grid.Query(m.shape.Min, m.shape.Max, s_candidates);
            for (int j = 0; j < s_candidates.Count; j++)
            {
                Collider o = s_candidates[j];
                if (o == m || (!m.IsTrigger && !o.IsTrigger)) continue;
                Rigidbody? ob = o.body is { } b && b.Participates ? b : null;
                if (ob is not null)
                {
                    if (ob == m.body || !ob.DetectCollisions) continue;
                    // Both move: the pair is found from each side; keep one.
                    if (o.InstanceId < m.InstanceId) continue;
                }
                if (PairIgnored(m, o) || !Shapes.Overlap(m.shape, o.shape)) continue;
                long key = PairKey(m, o);
                if (s_curIndex.ContainsKey(key)) continue;
                s_curIndex[key] = s_curPairs.Count;
                s_curPairs.Add(new Pair { A = m, B = o, SerialA = m.leaveSerial, SerialB = o.leaveSerial, Key = key });
            }
        }
    }

    static bool SamePair(in Pair a, in Pair b)
        => (a.A == b.A && a.SerialA == b.SerialA && a.SerialB == b.SerialB) || (a.A == b.B && a.SerialA == b.SerialB && a.SerialB == b.SerialA);

    static void Dispatch()
    {
        s_enter.Clear();
        s_stay.Clear();
        s_exit.Clear();
        for (int i = 0; i < s_prevPairs.Count; i++)
        {
            Pair p = s_prevPairs[i];
            if (!s_curIndex.TryGetValue(p.Key, out int ci) || !SamePair(p, s_curPairs[ci])) s_exit.Add(p);
        }
        for (int i = 0; i < s_curPairs.Count; i++)
        {
            Pair p = s_curPairs[i];
            if (s_prevIndex.TryGetValue(p.Key, out int pi) && SamePair(p, s_prevPairs[pi])) s_stay.Add(p);
            else s_enter.Add(p);
        }
        (s_prevPairs, s_curPairs) = (s_curPairs, s_prevPairs);
        (s_prevIndex, s_curIndex) = (s_curIndex, s_prevIndex);

        // Callbacks run last, on copies of the pair lists, so whatever they change is seen at the next step.
        for (int i = 0; i < s_exit.Count; i++) Deliver(s_exit[i], TriggerKind.Exit);
        for (int i = 0; i < s_enter.Count; i++) Deliver(s_enter[i], TriggerKind.Enter);
        for (int i = 0; i < s_stay.Count; i++) Deliver(s_stay[i], TriggerKind.Stay);
    }

    static void Deliver(in Pair p, TriggerKind kind)
    {
        DeliverSide(p.A, p.B, kind);
        DeliverSide(p.B, p.A, kind);
    }

    static void DeliverSide(Collider self, Collider other, TriggerKind kind)
    {
        GameObject go = self.GameObject;
        if (go.IsDestroyed) return;
        DeliverTo(go, other, kind);
        Rigidbody? rb = self.body;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go) DeliverTo(rb.GameObject, other, kind);
    }

    static void DeliverTo(GameObject go, Collider other, TriggerKind kind)
    {
        List<Component> comps = go.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not MonoBehaviour mb || mb.IsDestroyed || !mb.awoken) continue;
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter: mb.OnTriggerEnter(other); break;
                    case TriggerKind.Stay: mb.OnTriggerStay(other); break;
                    default: mb.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Core.Debug.LogException(e);
            }
        }
    }

    // ----- queries -----

    public static void Query(Vector3 min, Vector3 max, List<Collider> results) => s_grid.Query(min, max, results);

    public static void Traverse<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor) where T : struct, IRayVisitor
        => s_grid.Traverse(origin, dir, maxDistance, ref visitor);
}
