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
internal sealed class PhysicsWorld
{
    struct Pair
    {
        public Collider A, B;
        public int SerialA, SerialB;
        public long Key;
    }

    enum TriggerKind { Enter, Stay, Exit }

    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    // The colliders that move with a body taking part in the step, in registration order (which decides the order
    // of trigger callbacks), kept up to date as colliders come, go and change body rather than rebuilt each step.
    readonly List<Collider> _stepMovers = new();
    readonly List<Collider> _moverChecks = new();
    // How many movers are solid (not triggers): without any, no search can be skipped.
    int _solidMovers;
    bool _rebuildMovers = true;
    readonly List<Collider> _dirty = new();
    // Registered triggers (any order), and this step's oversized ones.
    readonly List<Collider> _triggers = new(256);
    readonly List<Collider> _bigTriggers = new();
    readonly List<Collider> _triggerHits = new(1024);
    // This step's movers that some trigger's box meets, with their registry places to sort them by.
    Collider[] _nearMovers = new Collider[256];
    int[] _nearKeys = new int[256];
    int _nearCount;
    readonly List<Rigidbody> _moveQueue = new();
    // The bodies that are not kinematic, in the bodies' order: the only ones forces and contacts move.
    readonly List<Rigidbody> _dynamicBodies = new(256);
    readonly List<Rigidbody> _turnedKinematic = new(256);

    /// <summary>
    /// Test-only: the step without its shortcuts, as the reference they must match: every mover searches, the
    /// movers are listed afresh, every body is walked.
    /// </summary>
    internal bool PlainStep;
    int _nearStamp;
    int _bodyVersionResolved = -1;
    readonly List<Collider> _candidates = new(256);
    readonly SpatialGrid _grid = new();

    // Sized for a busy battle up front, so growing them does not show up as steady-state allocation.
    List<Pair> _prevPairs = new(1024), _curPairs = new(1024);
    Dictionary<long, int> _prevIndex = new(1024), _curIndex = new(1024);
    readonly List<Pair> _enter = new(256), _stay = new(1024), _exit = new(256);

    int _bodyVersion;
    readonly bool[,] _ignoreLayers = new bool[LayerMask.LayerCount, LayerMask.LayerCount];

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    public Vector3 Gravity = DefaultGravity;
    /// <summary>Whether queries report triggers when they ask for the global setting.</summary>
    public bool QueriesHitTriggers;
    public bool AutoSyncTransforms = true;
    public int StepCount { get; private set; }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    public int PairCount => _prevPairs.Count;

    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Cell size must be above 0.");
            _grid.Reset(value);
            for (int i = 0; i < _colliders.Count; i++)
            {
                _colliders[i].inGrid = false;
                _grid.Insert(_colliders[i]);
            }
        }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or >= LayerMask.LayerCount || b is < 0 or >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(a is < 0 or >= LayerMask.LayerCount ? nameof(a) : nameof(b), "Layers are 0 to 31.");
        _ignoreLayers[a, b] = ignore;
        _ignoreLayers[b, a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
        => a is >= 0 and < LayerMask.LayerCount && b is >= 0 and < LayerMask.LayerCount && _ignoreLayers[a, b];

    // ----- registration -----

    public void Register(Collider c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = _colliders.Count;
        _colliders.Add(c);
        // The triggers' searches grow with the world, here rather than in the middle of a battle's steps.
        if (_triggerHits.Capacity < 4 * _colliders.Count) _triggerHits.Capacity = 4 * _colliders.Capacity;
        c.Transform.watched = true;
        c.shapeDirty = true;
        if (c.IsTrigger) AddTrigger(c);
        Sync(c);
        ResolveBody(c);
        QueueMoverCheck(c);
    }

    public void Unregister(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        // Both leave the movers while their places are still the ones the list is sorted by.
        LeaveStep(c);
        LeaveStep(moved);
        _colliders[i] = moved;
        moved.registryIndex = i;
        _colliders.RemoveAt(last);
        c.registryIndex = -1;
        c.leaveSerial++;
        RemoveTrigger(c);
        _grid.Remove(c);
        if (moved != c) QueueMoverCheck(moved);
    }

    /// <summary>The collider's place among the movers is looked at again in the next step.</summary>
    void QueueMoverCheck(Collider c)
    {
        if (c.moverCheckQueued) return;
        c.moverCheckQueued = true;
        _moverChecks.Add(c);
    }

    /// <summary>A body started or stopped detecting collisions: the movers are listed afresh at the next step.</summary>
    internal void ParticipationChanged() => _rebuildMovers = true;

    /// <summary>Index in the movers of the collider at registry place <paramref name="registryIndex"/>, or where it would go.</summary>
    int MoverRank(int registryIndex) => Rank(_stepMovers, registryIndex, static c => c.registryIndex);

    void LeaveStep(Collider c)
    {
        Rigidbody? rb = c.stepBody;
        if (rb is null) return;
        c.stepBody = null;
        if (!c.IsTrigger) _solidMovers--;
        _stepMovers.RemoveAt(MoverRank(c.registryIndex));
        rb.stepColliders.Remove(c);
    }

    void JoinStep(Collider c, Rigidbody rb)
    {
        c.stepBody = rb;
        if (!c.IsTrigger) _solidMovers++;
        int at = MoverRank(c.registryIndex);
        _stepMovers.Insert(at, c);
        // The body's own list keeps the same order.
        List<Collider> own = rb.stepColliders;
        int k = own.Count;
        while (k > 0 && own[k - 1].registryIndex > c.registryIndex) k--;
        own.Insert(k, c);
    }

    static bool MovesInStep(Collider c) => c.registryIndex >= 0 && c.body is { } rb && rb.Participates && rb.DetectCollisions;

    /// <summary>A registered collider became a trigger or stopped being one.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        if (c.stepBody is not null) _solidMovers += c.IsTrigger ? -1 : 1;
    }

    void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0) return;
        c.triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    void RemoveTrigger(Collider c)
    {
        int i = c.triggerIndex;
        if (i < 0) return;
        Collider last = _triggers[^1];
        _triggers[i] = last;
        last.triggerIndex = i;
        _triggers.RemoveAt(_triggers.Count - 1);
        c.triggerIndex = -1;
    }

    /// <summary>A watched transform (one carrying colliders, or a parent of one) changed: its colliders resync.</summary>
    internal void OnTransformChanged(Transform t)
    {
        List<Component> comps = t.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) MarkDirty(c);
    }

    /// <summary>
    /// <paramref name="top"/> got a new parent: the colliders under it may move with another body now (their own
    /// parents did not change, so they would not look on their own), and look again at the next step.
    /// </summary>
    internal void SubtreeReparented(GameObject top)
    {
        if (_colliders.Count == 0) return;
        List<Transform> children = top.Transform.children;
        for (int i = 0; i < children.Count; i++) MarkBodiesStale(children[i]);
    }

    void MarkBodiesStale(Transform t)
    {
        List<Component> comps = t.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c) continue;
            c.bodyStale = true;
            MarkDirty(c);
        }
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++) MarkBodiesStale(children[i]);
    }

    public void MarkDirty(Collider c)
    {
        if (c.inDirty || c.registryIndex < 0) return;
        c.inDirty = true;
        _dirty.Add(c);
    }

    /// <summary>Resyncs the colliders whose transforms or parameters changed since the last sync.</summary>
    public void SyncDirty(bool wakeMoved = true)
    {
        List<Collider> dirty = _dirty;
        for (int i = 0; i < dirty.Count; i++)
        {
            Collider c = dirty[i];
            c.inDirty = false;
            if (c.registryIndex < 0) continue;
            Sync(c);
            ResolveBody(c);
            // Physics moves only awake bodies: a sleeping one that moved was moved by hand.
            if (wakeMoved && c.body is { asleep: true } rb) rb.WakeUp();
        }
        dirty.Clear();
    }

    public void AddBody(Rigidbody rb)
    {
        rb.registryIndex = _bodies.Count;
        _bodies.Add(rb);
        _bodyVersion++;
        if (rb.IsDynamic) _dynamicBodies.Add(rb);
    }

    int DynamicRank(int registryIndex) => Rank(_dynamicBodies, registryIndex, static b => b.registryIndex);

    /// <summary>Where the item at registry place <paramref name="registryIndex"/> is, or would go, in a list sorted by those places.</summary>
    static int Rank<T>(List<T> sorted, int registryIndex, Func<T, int> placeOf)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (placeOf(sorted[mid]) < registryIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>A body turned kinematic or dynamic.</summary>
    internal void KinematicChanged(Rigidbody rb)
    {
        if (rb.registryIndex < 0) return;
        int at = DynamicRank(rb.registryIndex);
        bool listed = at < _dynamicBodies.Count && _dynamicBodies[at] == rb;
        if (rb.IsDynamic && !listed) _dynamicBodies.Insert(at, rb);
        else if (!rb.IsDynamic && listed)
        {
            _dynamicBodies.RemoveAt(at);
            // Forces it took while dynamic are dropped at the next step, as for every kinematic body.
            _turnedKinematic.Add(rb);
        }
    }

    /// <summary>Finds the collider's body again when bodies came or went, or its parent changed.</summary>
    public void ResolveBody(Collider c)
    {
        Transform? parent = c.Transform.Parent;
        if (c.bodyVersionSeen == _bodyVersion && c.parentSeen == parent && !c.bodyStale && (c.body is null || !c.body.IsDestroyed)) return;
        c.bodyStale = false;
        c.bodyVersionSeen = _bodyVersion;
        c.parentSeen = parent;
        Rigidbody? before = c.body;
        c.body = c.GameObject.GetComponentInParent<Rigidbody>();
        // Its place among the movers changes at the next step, not in the middle of this one.
        if (c.body != before && c.registryIndex >= 0) QueueMoverCheck(c);
    }

    /// <summary>Rebuilds the collider's world shape when its transform or parameters changed, and refiles it.</summary>
    bool Sync(Collider c)
    {
        Matrix4x4 m = c.Transform.LocalToWorldMatrix;
        if (!c.shapeDirty && m == c.syncedMatrix && c.inGrid) return false;
        c.syncedMatrix = m;
        c.shapeDirty = false;
        c.shape = c.BuildShape(m);
        c.shapeSerial++;
        _grid.Update(c);
        return true;
    }

    /// <summary>Brings every collider's shape up to date with its transform, for queries made between steps.</summary>
    public void SyncAll() => SyncDirty();

    void SweepBodies()
    {
        bool swept = false;
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            Rigidbody rb = _bodies[i];
            if (!rb.IsDestroyed) continue;
            int last = _bodies.Count - 1;
            _bodies[i] = _bodies[last];
            _bodies[i].registryIndex = i;
            _bodies.RemoveAt(last);
            rb.registryIndex = -1;
            _bodyVersion++;
            swept = true;
        }
        if (!swept) return;
        // Bodies went and others took their places: the dynamic ones are listed again in the new order.
        _dynamicBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsDynamic) _dynamicBodies.Add(_bodies[i]);
    }

    bool PairIgnored(Collider a, Collider b) => _ignoreLayers[a.GameObject.Layer & 31, b.GameObject.Layer & 31];

    // ----- the step -----

    internal void Step()
    {
        if (_colliders.Count == 0 && _bodies.Count == 0 && _prevPairs.Count == 0) return;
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

    /// <summary>A body asked for a move at the next step.</summary>
    internal void QueueMove(Rigidbody rb) => _moveQueue.Add(rb);

    void ApplyMoves()
    {
        List<Rigidbody> queue = _moveQueue;
        if (queue.Count == 0) return;
        // In the bodies' order, whatever order the moves were asked in.
        for (int i = 1; i < queue.Count; i++)
        {
            Rigidbody rb = queue[i];
            int k = i;
            while (k > 0 && queue[k - 1].registryIndex > rb.registryIndex)
            {
                queue[k] = queue[k - 1];
                k--;
            }
            queue[k] = rb;
        }
        for (int i = 0; i < queue.Count; i++)
        {
            Rigidbody rb = queue[i];
            // Destroyed and gone from the bodies since it asked.
            if (rb.registryIndex < 0) continue;
            if (rb.Participates)
            {
                if (rb.hasMovePosition) rb.Transform.Position = rb.movePosition;
                if (rb.hasMoveRotation) rb.Transform.Rotation = rb.moveRotation;
            }
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        queue.Clear();
    }

    void Integrate(float dt)
    {
        Vector3 g = Gravity;
        for (int i = 0; i < _turnedKinematic.Count; i++)
        {
            Rigidbody k = _turnedKinematic[i];
            if (!k.IsDynamic) k.pendingForce = k.pendingImpulse = k.pendingTorque = k.pendingAngularImpulse = Vector3.Zero;
        }
        _turnedKinematic.Clear();
        List<Rigidbody> bodies = PlainStep ? _bodies : _dynamicBodies;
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
                w += (rb.pendingTorque * dt + rb.pendingAngularImpulse) / rb.BallInertia(Rigidbody.StepTurnRadius);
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

    Vector3 FreezeLinear(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    Vector3 FreezeAngular(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    /// <summary>Shapes up to date; every collider that moves with a body listed as a mover and on its body.</summary>
    void SyncColliders()
    {
        if (_bodyVersionResolved != _bodyVersion)
        {
            // Bodies came or went: every collider looks for its body again.
            _bodyVersionResolved = _bodyVersion;
            for (int i = 0; i < _colliders.Count; i++) ResolveBody(_colliders[i]);
            _rebuildMovers = true;
        }
        SyncDirty();
        if (_rebuildMovers || PlainStep) RebuildMovers();
        else CheckMovers();
    }

    void CheckMovers()
    {
        List<Collider> checks = _moverChecks;
        for (int i = 0; i < checks.Count; i++)
        {
            Collider c = checks[i];
            c.moverCheckQueued = false;
            LeaveStep(c);
            if (MovesInStep(c)) JoinStep(c, c.body!);
        }
        checks.Clear();
    }

    void RebuildMovers()
    {
        _rebuildMovers = false;
        for (int i = 0; i < _moverChecks.Count; i++) _moverChecks[i].moverCheckQueued = false;
        _moverChecks.Clear();
        for (int i = 0; i < _stepMovers.Count; i++)
        {
            Collider c = _stepMovers[i];
            c.stepBody!.stepColliders.Clear();
            c.stepBody = null;
        }
        _stepMovers.Clear();
        _solidMovers = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!MovesInStep(c)) continue;
            if (!c.IsTrigger) _solidMovers++;
            c.stepBody = c.body;
            _stepMovers.Add(c);
            c.body!.stepColliders.Add(c);
        }
    }

    // ----- contacts -----

    const float Friction = 0.6f;
    const float SleepSpeed = 0.1f;
    const int SleepSteps = 15;

    void ResolveContacts()
    {
        List<Rigidbody> bodies = PlainStep ? _bodies : _dynamicBodies;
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

    void ResolveCollider(Rigidbody rb, Collider c)
    {
        _candidates.Clear();
        _grid.Query(c.shape.Min, c.shape.Max, _candidates);
        for (int j = 0; j < _candidates.Count; j++)
        {
            Collider other = _candidates[j];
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

    void SyncBody(Rigidbody rb)
    {
        for (int i = 0; i < rb.stepColliders.Count; i++) Sync(rb.stepColliders[i]);
    }

    void UpdateSleep(Rigidbody rb)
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
    bool SupportsIntact(Rigidbody rb)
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

    long PairKey(Collider a, Collider b)
    {
        int ia = a.InstanceId, ib = b.InstanceId;
        return ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
    }

    /// <summary>
    /// A solid mover can only pair with a trigger, and most solid movers (a crowd of units) have none near: every
    /// collider a trigger's box meets is stamped first, so the others skip their search. The box test is the same
    /// from either side, so the movers that do search find exactly the pairs, in the order, they always would.
    /// Each trigger's search is kept for its own turn as a mover.
    /// </summary>
    int MarkNearTriggers()
    {
        int stamp = ++_nearStamp;
        _bigTriggers.Clear();
        _triggerHits.Clear();
        _nearCount = 0;
        // Room for every mover, sized as the movers grow.
        if (_nearMovers.Length < _stepMovers.Count)
        {
            _nearMovers = new Collider[_stepMovers.Capacity];
            _nearKeys = new int[_stepMovers.Capacity];
        }
        List<Collider> triggers = _triggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            // An oversized trigger would meet most of the world: the movers test it directly instead.
            if (t.oversized)
            {
                _bigTriggers.Add(t);
                continue;
            }
            int start = _triggerHits.Count;
            _grid.Query(t.shape.Min, t.shape.Max, _triggerHits);
            int end = _triggerHits.Count;
            for (int j = start; j < end; j++)
            {
                Collider c = _triggerHits[j];
                if (c.stepBody is null || c.nearTriggerStamp == stamp) continue;
                c.nearTriggerStamp = stamp;
                AddNearMover(c);
            }
            t.hitsStamp = stamp;
            t.hitsStart = start;
            t.hitsEnd = end;
        }
        return stamp;
    }

    void AddNearMover(Collider c)
    {
        if (_nearCount == _nearMovers.Length)
        {
            Array.Resize(ref _nearMovers, _nearCount * 2);
            Array.Resize(ref _nearKeys, _nearCount * 2);
        }
        _nearMovers[_nearCount] = c;
        _nearKeys[_nearCount++] = c.registryIndex;
    }

    bool NearBigTrigger(Collider c)
    {
        for (int i = 0; i < _bigTriggers.Count; i++)
            if (SpatialGrid.BoxesMeet(_bigTriggers[i].shape, c.shape.Min, c.shape.Max)) return true;
        return false;
    }

    void FindTriggerPairs()
    {
        _curPairs.Clear();
        _curIndex.Clear();
        List<Collider> movers = _stepMovers;
        if (_solidMovers == 0 || PlainStep)
        {
            // Every mover is a trigger (bullets over a static field): each searches in its turn.
            for (int i = 0; i < movers.Count; i++) PairsOf(movers[i]);
            return;
        }
        int near = MarkNearTriggers();
        if (_bigTriggers.Count > 0 || _nearCount * 8 > movers.Count)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                Collider m = movers[i];
                if (m.IsTrigger && m.hitsStamp == near) PairsOf(m, _triggerHits, m.hitsStart, m.hitsEnd);
                else if (m.IsTrigger || m.nearTriggerStamp == near || NearBigTrigger(m)) PairsOf(m);
            }
            Array.Clear(_nearMovers, 0, _nearCount);
            return;
        }
        // Few movers have a trigger near (a crowd of units and their shots): those, sorted into the movers' order.
        Array.Sort(_nearKeys, _nearMovers, 0, _nearCount);
        for (int i = 0; i < _nearCount; i++)
        {
            Collider m = _nearMovers[i];
            _nearMovers[i] = null!;
            if (m.IsTrigger && m.hitsStamp == near) PairsOf(m, _triggerHits, m.hitsStart, m.hitsEnd);
            else PairsOf(m);
        }
    }

    void PairsOf(Collider m)
    {
        _candidates.Clear();
        _grid.Query(m.shape.Min, m.shape.Max, _candidates);
        PairsOf(m, _candidates, 0, _candidates.Count);
    }

    /// <summary>The trigger pairs of mover <paramref name="m"/> among the colliders its box meets.</summary>
    void PairsOf(Collider m, List<Collider> found, int from, int to)
    {
        for (int j = from; j < to; j++)
        {
            Collider o = found[j];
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
            if (_curIndex.ContainsKey(key)) continue;
            _curIndex[key] = _curPairs.Count;
            _curPairs.Add(new Pair { A = m, B = o, SerialA = m.leaveSerial, SerialB = o.leaveSerial, Key = key });
        }
    }

    bool SamePair(in Pair a, in Pair b)
        => (a.A == b.A && a.SerialA == b.SerialA && a.SerialB == b.SerialB) || (a.A == b.B && a.SerialA == b.SerialB && a.SerialB == b.SerialA);

    void Dispatch()
    {
        _enter.Clear();
        _stay.Clear();
        _exit.Clear();
        for (int i = 0; i < _prevPairs.Count; i++)
        {
            Pair p = _prevPairs[i];
            if (!_curIndex.TryGetValue(p.Key, out int ci) || !SamePair(p, _curPairs[ci])) _exit.Add(p);
        }
        for (int i = 0; i < _curPairs.Count; i++)
        {
            Pair p = _curPairs[i];
            if (_prevIndex.TryGetValue(p.Key, out int pi) && SamePair(p, _prevPairs[pi])) _stay.Add(p);
            else _enter.Add(p);
        }
        (_prevPairs, _curPairs) = (_curPairs, _prevPairs);
        (_prevIndex, _curIndex) = (_curIndex, _prevIndex);

        // Callbacks run last, on copies of the pair lists, so whatever they change is seen at the next step.
        for (int i = 0; i < _exit.Count; i++) Deliver(_exit[i], TriggerKind.Exit);
        for (int i = 0; i < _enter.Count; i++) Deliver(_enter[i], TriggerKind.Enter);
        for (int i = 0; i < _stay.Count; i++) Deliver(_stay[i], TriggerKind.Stay);
    }

    void Deliver(in Pair p, TriggerKind kind)
    {
        DeliverSide(p.A, p.B, kind);
        DeliverSide(p.B, p.A, kind);
    }

    void DeliverSide(Collider self, Collider other, TriggerKind kind)
    {
        GameObject go = self.GameObject;
        if (go.IsDestroyed) return;
        DeliverTo(go, other, kind);
        Rigidbody? rb = self.body;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go) DeliverTo(rb.GameObject, other, kind);
    }

    void DeliverTo(GameObject go, Collider other, TriggerKind kind)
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

    public void Query(Vector3 min, Vector3 max, List<Collider> results) => _grid.Query(min, max, results);

    public void Traverse<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor) where T : struct, IRayVisitor
        => _grid.Traverse(origin, dir, maxDistance, ref visitor);
}
