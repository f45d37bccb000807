using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Navigation;

/// <summary>
/// Surfaces, agents and carving obstacles, and the per-frame agent step (after Update, on scaled time):
/// each agent follows its path, then overlapping agents are pushed apart. Neighbours come from a spatial hash
/// rebuilt every frame, so the step grows with the number of agents, not with its square.
/// </summary>
internal sealed class NavigationSystem
{
    /// <summary>How far an agent or a path start may be from walkable ground and still be put on it.</summary>
    public const float PlaceDistance = 2f;
    /// <summary>How far a destination may be from walkable ground (targets standing inside obstacles are fine).</summary>
    public const float TargetSnapDistance = 10f;
    /// <summary>Least time between two path searches of one agent chasing a moving target.</summary>
    public const float RepathInterval = 0.2f;
    const float CornerRadius = 0.1f;
    const float ArriveEpsilon = 0.01f;
    const float SeparationMargin = 0.05f;

    NavMeshAgent[] _agents = new NavMeshAgent[64];
    int _count;
    readonly List<NavMeshSurface> _surfaces = new();
    readonly List<(NavMeshObstacle Obstacle, bool Enabled)> _obstacleEvents = new();
    readonly List<NavMeshObstacle> _carvers = new();
    int _frame;

    public readonly List<Vector3> PathScratch = new(64);

    public int AgentCount => _count;

    // ----- surfaces -----

    public void AddSurface(NavMeshSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        SurfaceChanged(s);
    }

    public void RemoveSurface(NavMeshSurface s)
    {
        _surfaces.Remove(s);
        for (int i = 0; i < _count; i++)
            if (_agents[i].surface == s) _agents[i].surface = null;
    }

    /// <summary>A surface was built or cleared: agents off any surface try to stand on it.</summary>
    public void SurfaceChanged(NavMeshSurface s)
    {
        for (int i = 0; i < _count; i++)
        {
            NavMeshAgent a = _agents[i];
            if (a.surface == s && s.grid is null) a.surface = null;
            if (a.surface is null) Place(a);
        }
    }

    /// <summary>The built, enabled surface whose area holds the point, or the nearest within <paramref name="maxDistance"/>.</summary>
    public NavMeshSurface? SurfaceFor(Vector3 p, float maxDistance)
    {
        NavMeshSurface? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            NavMeshSurface s = _surfaces[i];
            if (s.grid is null || !s.IsActiveAndEnabled) continue;
            float d = s.grid.DistanceToArea(p.X, p.Z);
            if (d == 0f) return s;
            if (d < bestD && d <= maxDistance)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }

    // ----- agents -----

    public void AddAgent(NavMeshAgent a)
    {
        if (a.systemIndex >= 0) return;
        if (_count == _agents.Length) Array.Resize(ref _agents, _count * 2);
        a.systemIndex = _count;
        _agents[_count++] = a;
        a.surface = null;
        Place(a);
    }

    public void RemoveAgent(NavMeshAgent a)
    {
        int i = a.systemIndex;
        if (i < 0) return;
        NavMeshAgent last = _agents[--_count];
        _agents[i] = last;
        last.systemIndex = i;
        _agents[_count] = null!;
        a.systemIndex = -1;
        a.surface = null;
    }

    /// <summary>Puts the agent on the surface under it: its ground point within reach, at its base offset.</summary>
    public void Place(NavMeshAgent a)
    {
        Vector3 p = a.Transform.Position;
        NavMeshSurface? s = SurfaceFor(p, PlaceDistance);
        if (s is null) return;
        NavGrid g = s.grid!;
        var ground = new Vector3(p.X, g.HeightAt(p.X, p.Z), p.Z);
        if (!g.Sample(ground, PlaceDistance, out Vector3 on)) return;
        a.surface = s;
        a.surfaceVersion = s.version;
        a.Transform.Position = new Vector3(on.X, on.Y + a.BaseOffset, on.Z);
    }

    // ----- carving obstacles -----

    public void ObstacleChanged(NavMeshObstacle o, bool enabled)
    {
        if (enabled)
        {
            if (o.registryIndex < 0)
            {
                o.registryIndex = _carvers.Count;
                _carvers.Add(o);
            }
        }
        else
        {
            int i = o.registryIndex;
            if (i >= 0)
            {
                NavMeshObstacle last = _carvers[^1];
                _carvers[i] = last;
                last.registryIndex = i;
                _carvers.RemoveAt(_carvers.Count - 1);
                o.registryIndex = -1;
            }
        }
        _obstacleEvents.Add((o, enabled));
    }

    void UpdateCarving()
    {
        // Obstacles that went away open the cells they covered; new or moved ones close theirs.
        for (int i = 0; i < _obstacleEvents.Count; i++)
        {
            (NavMeshObstacle o, bool enabled) = _obstacleEvents[i];
            if (!enabled && o.carved)
            {
                o.carved = false;
                Rebuild(o.carvedBounds);
            }
        }
        _obstacleEvents.Clear();
        for (int i = 0; i < _carvers.Count; i++)
        {
            NavMeshObstacle o = _carvers[i];
            Vector3 p = o.Transform.Position;
            if (o.carved && Vector3.Distance(p, o.carvedPosition) <= o.CarvingMoveThreshold) continue;
            bool had = o.carved;
            Bounds old = o.carvedBounds;
            o.carved = o.CurrentBounds(out o.carvedBounds);
            o.carvedPosition = p;
            if (had) Rebuild(old);
            if (o.carved) Rebuild(o.carvedBounds);
        }
    }

    void Rebuild(Bounds b)
    {
        for (int i = 0; i < _surfaces.Count; i++) _surfaces[i].RebuildArea(b.Min, b.Max);
    }

    // ----- the step -----

    internal void Step()
    {
        if (_count == 0 && _obstacleEvents.Count == 0 && _carvers.Count == 0) return;
        _frame++;
        UpdateCarving();
        float dt = Time.DeltaTime;
        if (dt <= 0f || _count == 0) return;

        float maxRadius = 0f;
        for (int i = 0; i < _count; i++)
        {
            NavMeshAgent a = _agents[i];
            if (a.surface?.grid is null)
            {
                if ((_frame + i) % 10 == 0) Place(a);
                a.moved = false;
                a.pos = a.Tr.Position;
                continue;
            }
            Follow(a, dt);
            if (a.Radius > maxRadius) maxRadius = a.Radius;
        }
        Separate(2f * maxRadius + SeparationMargin);
        for (int i = 0; i < _count; i++) Write(_agents[i], dt);
    }

    /// <summary>Steers along the path and moves, staying on walkable cells.</summary>
    void Follow(NavMeshAgent a, float dt)
    {
        NavGrid g = a.surface!.grid!;
        Vector3 p = a.Tr.Position;
        a.pos = p;
        a.moved = false;
        a.push = Vector3.Zero;
        if (a.pathActive && (a.surfaceVersion != a.surface.version
            || (a.repathDue && Time.GameTime - a.lastPathTime >= RepathInterval))) a.ComputePath(p);

        Vector3 desired = Vector3.Zero;
        float remaining = 0f;
        bool finalLeg = false;
        if (a.pathActive)
        {
            while (a.cornerIndex < a.cornerCount - 1 && NavMeshAgent.HorizontalDistance(p, a.corners[a.cornerIndex]) <= CornerRadius) a.cornerIndex++;
            // Now and then, near a corner, skip it when the agent (pushed about by the crowd) already sees past it.
            if (a.cornerIndex < a.cornerCount - 1 && ((_frame + a.systemIndex) & 7) == 0
                && NavMeshAgent.HorizontalDistance(p, a.corners[a.cornerIndex]) < 2f)
            {
                Vector3 after = a.corners[a.cornerIndex + 1];
                if (g.LineWalkable(p.X, p.Z, after.X, after.Z)) a.cornerIndex++;
            }
            finalLeg = a.cornerIndex == a.cornerCount - 1;
            remaining = a.RemainingFrom(p);
            bool arrived = finalLeg && remaining <= MathF.Max(a.StoppingDistance, ArriveEpsilon);
            if (arrived && a.StoppingDistance <= ArriveEpsilon)
            {
                a.pathActive = false;
                a.reached = true;
                a.velocity = Vector3.Zero;
            }
            else if (!arrived && !a.IsStopped && !a.crowdSettled)
            {
                Vector3 to = a.corners[a.cornerIndex] - p;
                to.Y = 0f;
                float len = to.Length();
                float speed = a.Speed;
                if (finalLeg && a.AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * MathF.Max(0f, remaining - a.StoppingDistance)));
                if (len > 1e-6f) desired = CrowdSteer(a, to / len) * speed;
            }
        }

        // Turn at once, change speed with the acceleration.
        Vector3 v = a.velocity;
        float cur = v.Length();
        float want = desired.Length();
        if (want > 1e-6f)
        {
            float s = Mathf.MoveTowards(cur, want, a.Acceleration * dt);
            v = desired / want * s;
        }
        else if (cur > 0f)
        {
            v = Mathf.MoveTowards(v, Vector3.Zero, a.Acceleration * dt);
        }
        a.velocity = v;
        if (v == Vector3.Zero) return;

        Vector3 step = v * dt;
        Vector3 target = p + step;
        if (a.pathActive && finalLeg)
        {
            Vector3 end = a.corners[a.cornerCount - 1];
            float toEnd = NavMeshAgent.HorizontalDistance(p, end);
            if (step.Length() >= toEnd - a.StoppingDistance && a.StoppingDistance <= ArriveEpsilon)
            {
                target = new Vector3(end.X, p.Y, end.Z);
                a.pathActive = false;
                a.reached = true;
                a.velocity = Vector3.Zero;
            }
        }
        Vector3 moved = Constrain(g, p, target);
        float wanted = NavMeshAgent.HorizontalDistance(p, target), got = NavMeshAgent.HorizontalDistance(p, moved);
        if (a.pathActive && wanted > 1e-4f && got < wanted * 0.5f)
        {
            // Blocked (pushed off the path round a corner): look for the way again after a short while.
            if (++a.blockedFrames > 10) a.ComputePath(moved);
        }
        else a.blockedFrames = 0;
        a.pos = moved;
        a.moved = got > 0f;
    }

    /// <summary>
    /// Steering past agents that already stand at the same destination: the part of the wanted direction that
    /// runs into them is dropped, so the agent slides round the group; one that runs head-on into a gap between two
    /// of them (or keeps running into them) stands there too. So a crowd packs round its point instead of pushing
    /// into it forever.
    /// </summary>
    Vector3 CrowdSteer(NavMeshAgent a, Vector3 dir)
    {
        if (a.crowdContacts == 0)
        {
            a.crowdBlockedFrames = 0;
            return dir;
        }
        Vector3 n = Mathf.SafeNormalize(a.crowdNormal);
        float dn = Vector3.Dot(dir, n);
        if (dn >= 0f) return dir;
        Vector3 tangent = dir - n * dn;
        float tl = tangent.Length();
        if (tl >= 0.35f) return tangent;
        if (a.crowdContacts >= 2 || ++a.crowdBlockedFrames > 30)
        {
            a.crowdSettled = true;
            a.settledDestination = a.destination;
            return Vector3.Zero;
        }
        // Head-on into one of them: go round it, on the side the way already leans to.
        var side = new Vector3(-n.Z, 0f, n.X);
        float lean = Vector3.Dot(side, dir);
        if (lean < 0f || (lean == 0f && (a.systemIndex & 1) == 1)) side = -side;
        return side * 0.6f;
    }

    /// <summary>Moves from a towards b as far as walkable cells allow, sliding along blocked edges.</summary>
    Vector3 Constrain(NavGrid g, Vector3 a, Vector3 b)
    {
        float max = g.CellSize * 0.45f;
        float dist = NavMeshAgent.HorizontalDistance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(dist / max));
        Vector3 step = (b - a) / steps;
        Vector3 p = a;
        for (int i = 0; i < steps; i++)
        {
            Vector3 q = p + step;
            if (g.IsWalkable(q.X, q.Z)) p = q;
            else if (g.IsWalkable(q.X, p.Z)) p = new Vector3(q.X, q.Y, p.Z);
            else if (g.IsWalkable(p.X, q.Z)) p = new Vector3(p.X, q.Y, q.Z);
            else break;
        }
        return p;
    }

    static int Bucket(int x, int z, int mask) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)mask);

    // Separation works on copies of the agents' numbers sorted by cell, so neighbours sit side by side in memory:
    // index k in these arrays is agent _order[k].
    int[] _order = new int[64], _cellOf = new int[64], _start = new int[129], _cx = new int[64], _cz = new int[64];
    int[] _merge = new int[64], _slotOf = new int[64];
    float[] _x = new float[64], _z = new float[64], _r = new float[64], _prio = new float[64];
    float[] _dx = new float[64], _dz = new float[64], _toGoal = new float[64];
    float[] _pushX = new float[64], _pushZ = new float[64], _normX = new float[64], _normZ = new float[64];
    byte[] _flags = new byte[64];
    int[] _contacts = new int[64];
    const byte OnMesh = 1, HasGoal = 2, Settled = 4, Approaching = 8, SettleNow = 16;

    /// <summary>Test-only: file every crowd by bucket, as a reference for the dense grid.</summary>
    internal bool FileByBucket;

    /// <summary>The most cells a dense grid may have for <paramref name="n"/> agents; a wider crowd is filed by bucket.</summary>
    static long DenseLimit(int n) => Math.Max(4096L, 16L * n);

    void EnsureCapacity(int n, int buckets)
    {
        // Room for the largest grid at once, so a crowd spreading out does not allocate frame after frame.
        long cells = Math.Max(buckets, DenseLimit(n));
        if (_start.Length < cells + 1) _start = new int[cells + 1];
        if (_order.Length >= n) return;
        int c = Math.Max(n, _order.Length * 2);
        _order = new int[c]; _cellOf = new int[c]; _cx = new int[c]; _cz = new int[c]; _merge = new int[c]; _slotOf = new int[c];
        _x = new float[c]; _z = new float[c]; _r = new float[c]; _prio = new float[c];
        _dx = new float[c]; _dz = new float[c]; _toGoal = new float[c];
        _pushX = new float[c]; _pushZ = new float[c]; _normX = new float[c]; _normZ = new float[c];
        _flags = new byte[c];
        _contacts = new int[c];
    }

    /// <summary>One agent's separation sums while its neighbours are visited.</summary>
    ref struct Crowd
    {
        public ReadOnlySpan<float> Xs, Zs, Rs, Prios, Gxs, Gzs;
        public ReadOnlySpan<byte> Flags;
        public ReadOnlySpan<int> Order;
        public int K;
        public float Ax, Az, Ar, Agx, Agz, Aprio, ToGoal;
        public bool HasGoal, Approaching;
        public float Px, Pz, Nx, Nz;
        public int Contacts;
        public byte Fk;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public void Meet(int m)
        {
            float ddx = Ax - Xs[m], ddz = Az - Zs[m];
            float r = Ar + Rs[m];
            float d2 = ddx * ddx + ddz * ddz;
            float reach = r + SeparationMargin;
            if (d2 >= reach * reach || m == K || (Flags[m] & OnMesh) == 0) return;
            float d = MathF.Sqrt(d2);
            float ux, uz;
            if (d > 1e-5f)
            {
                float invD = 1f / d;
                ux = ddx * invD;
                uz = ddz * invD;
            }
            else
            {
                // Exactly on top of each other: part along a direction fixed by the pair.
                int i = Order[K], j = Order[m];
                float ang = (i < j ? i * 7919 + j : j * 7919 + i) * 0.618034f * MathF.Tau;
                float sign = i < j ? 1f : -1f;
                ux = MathF.Cos(ang) * sign;
                uz = MathF.Sin(ang) * sign;
            }
            if (HasGoal)
            {
                float gx = Agx - Gxs[m], gz = Agz - Gzs[m];
                float same = MathF.Max(1f, r);
                if (gx * gx + gz * gz < same * same)
                {
                    // Remembered for the next frame's steering: slide round those already standing.
                    if ((Flags[m] & Settled) != 0)
                    {
                        Nx += ux;
                        Nz += uz;
                        Contacts++;
                    }
                    // The destination itself is taken by one standing nearer to it: stand here.
                    if (Approaching && ToGoal < r)
                    {
                        float ox = Xs[m] - Agx, oz = Zs[m] - Agz;
                        if (ox * ox + oz * oz < ToGoal * ToGoal) Fk |= SettleNow;
                    }
                }
            }
            if (d >= r) return;
            float share = (r - d) * 0.8f * Aprio / (Aprio + Prios[m]);
            Px += ux * share;
            Pz += uz * share;
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart and lets a crowd settle round a shared destination. Agents are filed in a
    /// dense grid over the crowd (cells as wide as the widest pair), so each visits three runs of cells. The pushes
    /// are sums, so the order they are added in shows in the last bits of a position: it follows the hashed buckets
    /// a spread-out crowd is filed by, so both filings move the crowd alike. Where two of an agent's nine cells
    /// share a bucket, their agents are met together at the first of them, by agent number.
    /// </summary>
    void Separate(float cell)
    {
        int n = _count;
        int buckets = 128;
        while (buckets < n * 2) buckets <<= 1;
        int mask = buckets - 1;
        float inv = 1f / cell;
        EnsureCapacity(n, buckets);
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = _agents[i].pos;
            int cx = (int)MathF.Floor(p.X * inv), cz = (int)MathF.Floor(p.Z * inv);
            _cx[i] = cx;
            _cz[i] = cz;
            if (cx < x0) x0 = cx;
            if (cx > x1) x1 = cx;
            if (cz < z0) z0 = cz;
            if (cz > z1) z1 = cz;
        }
        // A free ring of cells round the crowd, so every agent's eight neighbours exist.
        long w = (long)x1 - x0 + 3, h = (long)z1 - z0 + 3;
        bool dense = n > 0 && w * h <= DenseLimit(n) && !FileByBucket;
        int cells = dense ? (int)(w * h) : buckets;
        int width = dense ? (int)w : 0;
        Array.Clear(_start, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int key = dense ? (_cz[i] - z0 + 1) * width + (_cx[i] - x0 + 1) : Bucket(_cx[i], _cz[i], mask);
            _cellOf[i] = key;
            _start[key + 1]++;
        }
        for (int b = 0; b < cells; b++) _start[b + 1] += _start[b];
        // Counting sort into cell order (_start[b] is reused as the fill cursor, then restored).
        for (int i = 0; i < n; i++)
        {
            int slot = _start[_cellOf[i]]++;
            _order[slot] = i;
            _slotOf[i] = slot;
        }
        for (int b = cells; b > 0; b--) _start[b] = _start[b - 1];
        _start[0] = 0;
        // Agents are read and written in their own order (their objects lie in memory about so), their numbers
        // filed in cell order.
        for (int i = 0; i < n; i++)
        {
            NavMeshAgent a = _agents[i];
            int k = _slotOf[i];
            _x[k] = a.pos.X;
            _z[k] = a.pos.Z;
            _r[k] = a.Radius;
            _prio[k] = a.AvoidancePriority + 1f;
            _dx[k] = a.destination.X;
            _dz[k] = a.destination.Z;
            byte f = 0;
            if (a.surface?.grid is not null) f |= OnMesh;
            if (a.pathActive) f |= HasGoal;
            if (a.settled) f |= Settled;
            bool approaching = a.pathActive && !a.IsStopped && a.cornerIndex == a.cornerCount - 1 && !a.crowdSettled;
            if (approaching) f |= Approaching;
            _flags[k] = f;
            _toGoal[k] = approaching ? NavMeshAgent.HorizontalDistance(a.pos, a.destination) : 0f;
        }

        var crowd = new Crowd
        {
            Xs = _x.AsSpan(0, n),
            Zs = _z.AsSpan(0, n),
            Rs = _r.AsSpan(0, n),
            Prios = _prio.AsSpan(0, n),
            Gxs = _dx.AsSpan(0, n),
            Gzs = _dz.AsSpan(0, n),
            Flags = _flags.AsSpan(0, n),
            Order = _order.AsSpan(0, n),
        };
        ReadOnlySpan<int> starts = _start.AsSpan(0, cells + 1);
        Span<int> near = stackalloc int[9];
        int lastCell = -1;
        bool shared = false;
        for (int k = 0; k < n; k++)
        {
            crowd.Fk = _flags[k];
            crowd.Px = crowd.Pz = crowd.Nx = crowd.Nz = 0f;
            crowd.Contacts = 0;
            if ((crowd.Fk & OnMesh) != 0)
            {
                crowd.K = k;
                crowd.Ax = _x[k];
                crowd.Az = _z[k];
                crowd.Ar = _r[k];
                crowd.Agx = _dx[k];
                crowd.Agz = _dz[k];
                crowd.Aprio = _prio[k];
                crowd.ToGoal = _toGoal[k];
                crowd.HasGoal = (crowd.Fk & HasGoal) != 0;
                crowd.Approaching = (crowd.Fk & Approaching) != 0;
                int i = _order[k];
                int cx = _cx[i], cz = _cz[i];
                if (!dense)
                {
                    MeetHashed(ref crowd, cx, cz, mask, near, starts);
                }
                else
                {
                    int key = _cellOf[i];
                    // Agents of one cell come one after another: the nine buckets are looked at once per cell.
                    if (key != lastCell)
                    {
                        lastCell = key;
                        shared = NeighbourBucketsShared(cx, cz, mask, near);
                    }
                    if (!shared)
                    {
                        for (int row = key - width; row <= key + width; row += width)
                        {
                            int end = starts[row + 2];
                            for (int m = starts[row - 1]; m < end; m++) crowd.Meet(m);
                        }
                    }
                    else MeetShared(ref crowd, key, width, near, starts);
                }
            }
            _pushX[k] = crowd.Px;
            _pushZ[k] = crowd.Pz;
            _normX[k] = crowd.Nx;
            _normZ[k] = crowd.Nz;
            _contacts[k] = crowd.Contacts;
            _flags[k] = crowd.Fk;
        }

        for (int i = 0; i < n; i++)
        {
            NavMeshAgent a = _agents[i];
            int k = _slotOf[i];
            if ((_flags[k] & OnMesh) == 0) continue;
            a.crowdNormal = new Vector3(_normX[k], 0f, _normZ[k]);
            a.crowdContacts = _contacts[k];
            if ((_flags[k] & SettleNow) != 0 && !a.crowdSettled)
            {
                a.crowdSettled = true;
                a.settledDestination = a.destination;
            }
            float pushX = _pushX[k], pushZ = _pushZ[k];
            float pl = MathF.Sqrt(pushX * pushX + pushZ * pushZ);
            if (pl > 1e-6f)
            {
                float limit = a.Radius * 0.5f;
                if (pl > limit)
                {
                    pushX *= limit / pl;
                    pushZ *= limit / pl;
                }
                Vector3 np = Constrain(a.surface!.grid!, a.pos, a.pos + new Vector3(pushX, 0f, pushZ));
                if (np != a.pos)
                {
                    a.pos = np;
                    a.moved = true;
                }
            }
            a.settled = (a.reached && !a.pathActive) || a.crowdSettled || (a.pathActive && a.cornerIndex == a.cornerCount - 1
                && NavMeshAgent.HorizontalDistance(a.pos, a.destination) <= a.StoppingDistance + ArriveEpsilon);
        }
    }

    /// <summary>The buckets of the nine cells round (cx, cz), row by row; true when two of them are the same.</summary>
    static bool NeighbourBucketsShared(int cx, int cz, int mask, Span<int> near)
    {
        int q = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++) near[q++] = Bucket(cx + dx, cz + dz, mask);
        // The multipliers are odd, so cells in one row or one column never share a bucket: only the pairs in other
        // rows and other columns are compared.
        int b0 = near[0], b1 = near[1], b2 = near[2], b3 = near[3], b4 = near[4], b5 = near[5], b6 = near[6], b7 = near[7], b8 = near[8];
        return (b3 == b1) | (b3 == b2) | (b4 == b0) | (b4 == b2) | (b5 == b0) | (b5 == b1)
            | (b6 == b1) | (b6 == b2) | (b7 == b0) | (b7 == b2) | (b8 == b0) | (b8 == b1)
            | (b6 == b4) | (b6 == b5) | (b7 == b3) | (b7 == b5) | (b8 == b3) | (b8 == b4);
    }

    /// <summary>The agent's neighbours filed by bucket: each of the nine buckets once, in row order.</summary>
    static void MeetHashed(ref Crowd crowd, int cx, int cz, int mask, scoped Span<int> seenBuckets, ReadOnlySpan<int> starts)
    {
        int seen = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz, mask);
                bool dup = false;
                for (int q = 0; q < seen; q++) dup |= seenBuckets[q] == b;
                if (dup) continue;
                seenBuckets[seen++] = b;
                int end = starts[b + 1];
                for (int m = starts[b]; m < end; m++) crowd.Meet(m);
            }
        }
    }

    /// <summary>
    /// The dense grid's nine cells when some of them share a bucket (<paramref name="near"/>): each group of cells
    /// with one bucket is met at the first of them, its agents in agent order, as the bucket listed them.
    /// </summary>
    void MeetShared(ref Crowd crowd, int key, int width, scoped ReadOnlySpan<int> near, ReadOnlySpan<int> starts)
    {
        for (int a = 0; a < 9; a++)
        {
            bool before = false;
            for (int b = 0; b < a; b++) before |= near[b] == near[a];
            if (before) continue;
            int count = 0;
            for (int c = a; c < 9; c++)
            {
                if (near[c] != near[a]) continue;
                int cellKey = key + (c / 3 - 1) * width + (c % 3 - 1);
                for (int m = starts[cellKey]; m < starts[cellKey + 1]; m++)
                {
                    // Insertion by agent number (the groups are a handful of agents).
                    int at = count++;
                    while (at > 0 && _order[_merge[at - 1]] > _order[m])
                    {
                        _merge[at] = _merge[at - 1];
                        at--;
                    }
                    _merge[at] = m;
                }
            }
            for (int q = 0; q < count; q++) crowd.Meet(_merge[q]);
        }
    }

    /// <summary>Writes the new position (ground height plus base offset) and turns towards the walking direction.</summary>
    void Write(NavMeshAgent a, float dt)
    {
        if (!a.moved) return;
        NavGrid g = a.surface!.grid!;
        Transform t = a.Tr;
        t.Position = new Vector3(a.pos.X, g.HeightAt(a.pos.X, a.pos.Z) + a.BaseOffset, a.pos.Z);
        Vector3 v = a.velocity;
        float speed2 = v.X * v.X + v.Z * v.Z;
        if (!a.UpdateRotation || speed2 < 0.01f) return;
        Quaternion rot = t.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Already facing the way it walks: nothing to turn.
        if ((forward.X * v.X + forward.Z * v.Z) > 0.99999f * MathF.Sqrt(speed2) && MathF.Abs(forward.Y) < 1e-4f) return;
        Quaternion want = Transform.LookRotation(new Vector3(v.X, 0f, v.Z));
        t.Rotation = Transform.RotateTowards(rot, want, a.AngularSpeed * dt);
    }
}
