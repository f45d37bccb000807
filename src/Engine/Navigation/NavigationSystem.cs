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
internal static class NavigationSystem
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

    static NavMeshAgent[] s_agents = new NavMeshAgent[64];
    static int s_count;
    static readonly List<NavMeshSurface> s_surfaces = new();
    static readonly List<(NavMeshObstacle Obstacle, bool Enabled)> s_obstacleEvents = new();
    static readonly List<NavMeshObstacle> s_carvers = new();
    static int s_frame;


    public static readonly List<Vector3> PathScratch = new(64);

    static NavigationSystem()
    {
        EngineSystems.OnReset(Reset);
    }

    static void Reset()
    {
        for (int i = 0; i < s_count; i++) s_agents[i].systemIndex = -1;
        Array.Clear(s_agents);
        s_count = 0;
        s_surfaces.Clear();
        s_obstacleEvents.Clear();
        s_carvers.Clear();
        s_frame = 0;
    }

    public static int AgentCount => s_count;

    // ----- surfaces -----

    public static void AddSurface(NavMeshSurface s)
    {
        if (!s_surfaces.Contains(s)) s_surfaces.Add(s);
        SurfaceChanged(s);
    }

    public static void RemoveSurface(NavMeshSurface s)
    {
        s_surfaces.Remove(s);
        for (int i = 0; i < s_count; i++)
            if (s_agents[i].surface == s) s_agents[i].surface = null;
    }

    /// <summary>A surface was built or cleared: agents off any surface try to stand on it.</summary>
    public static void SurfaceChanged(NavMeshSurface s)
    {
        for (int i = 0; i < s_count; i++)
        {
            NavMeshAgent a = s_agents[i];
            if (a.surface == s && s.grid is null) a.surface = null;
            if (a.surface is null) Place(a);
        }
    }

    /// <summary>The built, enabled surface whose area holds the point, or the nearest within <paramref name="maxDistance"/>.</summary>
    public static NavMeshSurface? SurfaceFor(Vector3 p, float maxDistance)
    {
        NavMeshSurface? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < s_surfaces.Count; i++)
        {
            NavMeshSurface s = s_surfaces[i];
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

    public static void AddAgent(NavMeshAgent a)
    {
        if (a.systemIndex >= 0) return;
        if (s_count == s_agents.Length) Array.Resize(ref s_agents, s_count * 2);
        a.systemIndex = s_count;
        s_agents[s_count++] = a;
        a.surface = null;
        Place(a);
    }

    public static void RemoveAgent(NavMeshAgent a)
    {
        int i = a.systemIndex;
        if (i < 0) return;
        NavMeshAgent last = s_agents[--s_count];
        s_agents[i] = last;
        last.systemIndex = i;
        s_agents[s_count] = null!;
        a.systemIndex = -1;
        a.surface = null;
    }

    /// <summary>Puts the agent on the surface under it: its ground point within reach, at its base offset.</summary>
    public static void Place(NavMeshAgent a)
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

    public static void ObstacleChanged(NavMeshObstacle o, bool enabled)
    {
        if (enabled)
        {
            if (o.registryIndex < 0)
            {
                o.registryIndex = s_carvers.Count;
                s_carvers.Add(o);
            }
        }
        else
        {
            int i = o.registryIndex;
            if (i >= 0)
            {
                NavMeshObstacle last = s_carvers[^1];
                s_carvers[i] = last;
                last.registryIndex = i;
                s_carvers.RemoveAt(s_carvers.Count - 1);
                o.registryIndex = -1;
            }
        }
        s_obstacleEvents.Add((o, enabled));
    }

    static void UpdateCarving()
    {
        // Obstacles that went away open the cells they covered; new or moved ones close theirs.
        for (int i = 0; i < s_obstacleEvents.Count; i++)
        {
            (NavMeshObstacle o, bool enabled) = s_obstacleEvents[i];
            if (!enabled && o.carved)
            {
                o.carved = false;
                Rebuild(o.carvedBounds);
            }
        }
        s_obstacleEvents.Clear();
        for (int i = 0; i < s_carvers.Count; i++)
        {
            NavMeshObstacle o = s_carvers[i];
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

    static void Rebuild(Bounds b)
    {
        for (int i = 0; i < s_surfaces.Count; i++) s_surfaces[i].RebuildArea(b.Min, b.Max);
    }

    // ----- the step -----

    internal static void Step()
    {
        if (s_count == 0 && s_obstacleEvents.Count == 0 && s_carvers.Count == 0) return;
        s_frame++;
        UpdateCarving();
        float dt = Time.DeltaTime;
        if (dt <= 0f || s_count == 0) return;

        float maxRadius = 0f;
        for (int i = 0; i < s_count; i++)
        {
            NavMeshAgent a = s_agents[i];
            if (a.surface?.grid is null)
            {
                if ((s_frame + i) % 10 == 0) Place(a);
                a.moved = false;
                a.pos = a.Transform.Position;
                continue;
            }
            Follow(a, dt);
            if (a.Radius > maxRadius) maxRadius = a.Radius;
        }
        Separate(2f * maxRadius + SeparationMargin);
        for (int i = 0; i < s_count; i++) Write(s_agents[i], dt);
    }

    /// <summary>Steers along the path and moves, staying on walkable cells.</summary>
    static void Follow(NavMeshAgent a, float dt)
    {
        NavGrid g = a.surface!.grid!;
        Vector3 p = a.Transform.Position;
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
            if (a.cornerIndex < a.cornerCount - 1 && ((s_frame + a.systemIndex) & 7) == 0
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
    static Vector3 CrowdSteer(NavMeshAgent a, Vector3 dir)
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
    static Vector3 Constrain(NavGrid g, Vector3 a, Vector3 b)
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

    // Separation works on copies of the agents' numbers sorted by hash bucket, so neighbours sit side by side in
    // memory: index k in these arrays is agent s_order[k].
    static int[] s_order = new int[64], s_bucketOf = new int[64], s_start = new int[129];
    static float[] s_x = new float[64], s_z = new float[64], s_r = new float[64], s_prio = new float[64];
    static float[] s_dx = new float[64], s_dz = new float[64], s_toGoal = new float[64];
    static float[] s_pushX = new float[64], s_pushZ = new float[64], s_normX = new float[64], s_normZ = new float[64];
    static byte[] s_flags = new byte[64];
    static int[] s_contacts = new int[64];
    const byte OnMesh = 1, HasGoal = 2, Settled = 4, Approaching = 8, SettleNow = 16;

    static void EnsureCapacity(int n, int buckets)
    {
        if (s_start.Length < buckets + 1) s_start = new int[buckets + 1];
        if (s_order.Length >= n) return;
        int c = Math.Max(n, s_order.Length * 2);
        s_order = new int[c]; s_bucketOf = new int[c];
        s_x = new float[c]; s_z = new float[c]; s_r = new float[c]; s_prio = new float[c];
        s_dx = new float[c]; s_dz = new float[c]; s_toGoal = new float[c];
        s_pushX = new float[c]; s_pushZ = new float[c]; s_normX = new float[c]; s_normZ = new float[c];
        s_flags = new byte[c];
        s_contacts = new int[c];
    }

    /// <summary>Pushes overlapping agents apart and lets a crowd settle round a shared destination.</summary>
    static void Separate(float cell)
    {
        int n = s_count;
        int buckets = 128;
        while (buckets < n * 2) buckets <<= 1;
        EnsureCapacity(n, buckets);
        int mask = buckets - 1;
        float inv = 1f / cell;
        Array.Clear(s_start, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            NavMeshAgent a = s_agents[i];
            int b = Bucket((int)MathF.Floor(a.pos.X * inv), (int)MathF.Floor(a.pos.Z * inv), mask);
            s_bucketOf[i] = b;
            s_start[b + 1]++;
        }
        for (int b = 0; b < buckets; b++) s_start[b + 1] += s_start[b];
        // Counting sort into bucket order (s_start[b] is reused as the fill cursor, then restored).
        for (int i = 0; i < n; i++) s_order[s_start[s_bucketOf[i]]++] = i;
        for (int b = buckets; b > 0; b--) s_start[b] = s_start[b - 1];
        s_start[0] = 0;
        for (int k = 0; k < n; k++)
        {
            NavMeshAgent a = s_agents[s_order[k]];
            s_x[k] = a.pos.X;
            s_z[k] = a.pos.Z;
            s_r[k] = a.Radius;
            s_prio[k] = a.AvoidancePriority + 1f;
            s_dx[k] = a.destination.X;
            s_dz[k] = a.destination.Z;
            byte f = 0;
            if (a.surface?.grid is not null) f |= OnMesh;
            if (a.pathActive) f |= HasGoal;
            if (a.settled) f |= Settled;
            bool approaching = a.pathActive && !a.IsStopped && a.cornerIndex == a.cornerCount - 1 && !a.crowdSettled;
            if (approaching) f |= Approaching;
            s_flags[k] = f;
            s_toGoal[k] = approaching ? NavMeshAgent.HorizontalDistance(a.pos, a.destination) : 0f;
        }

        Span<int> seenBuckets = stackalloc int[9];
        ReadOnlySpan<float> xs = s_x.AsSpan(0, n), zs = s_z.AsSpan(0, n), rs = s_r.AsSpan(0, n), prios = s_prio.AsSpan(0, n);
        ReadOnlySpan<float> gxs = s_dx.AsSpan(0, n), gzs = s_dz.AsSpan(0, n);
        ReadOnlySpan<byte> flags = s_flags.AsSpan(0, n);
        ReadOnlySpan<int> starts = s_start.AsSpan(0, buckets + 1);
        for (int k = 0; k < n; k++)
        {
            byte fk = flags[k];
            float px = 0f, pz = 0f, nx = 0f, nz = 0f;
            int contacts = 0;
            if ((fk & OnMesh) != 0)
            {
                float ax = xs[k], az = zs[k], ar = rs[k], agx = gxs[k], agz = gzs[k], aprio = prios[k], toGoal = s_toGoal[k];
                bool hasGoal = (fk & HasGoal) != 0, approaching = (fk & Approaching) != 0;
                int cx = (int)MathF.Floor(ax * inv), cz = (int)MathF.Floor(az * inv);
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
                        for (int m = starts[b]; m < end; m++)
                        {
                            float ddx = ax - xs[m], ddz = az - zs[m];
                            float r = ar + rs[m];
                            float d2 = ddx * ddx + ddz * ddz;
                            float reach = r + SeparationMargin;
                            if (d2 >= reach * reach || m == k || (flags[m] & OnMesh) == 0) continue;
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
                                int i = s_order[k], j = s_order[m];
                                float ang = (i < j ? i * 7919 + j : j * 7919 + i) * 0.618034f * MathF.Tau;
                                float sign = i < j ? 1f : -1f;
                                ux = MathF.Cos(ang) * sign;
                                uz = MathF.Sin(ang) * sign;
                            }
                            if (hasGoal)
                            {
                                float gx = agx - gxs[m], gz = agz - gzs[m];
                                float same = MathF.Max(1f, r);
                                if (gx * gx + gz * gz < same * same)
                                {
                                    // Remembered for the next frame's steering: slide round those already standing.
                                    if ((flags[m] & Settled) != 0)
                                    {
                                        nx += ux;
                                        nz += uz;
                                        contacts++;
                                    }
                                    // The destination itself is taken by one standing nearer to it: stand here.
                                    if (approaching && toGoal < r)
                                    {
                                        float ox = xs[m] - agx, oz = zs[m] - agz;
                                        if (ox * ox + oz * oz < toGoal * toGoal) fk |= SettleNow;
                                    }
                                }
                            }
                            if (d >= r) continue;
                            float share = (r - d) * 0.8f * aprio / (aprio + prios[m]);
                            px += ux * share;
                            pz += uz * share;
                        }
                    }
                }
            }
            s_pushX[k] = px;
            s_pushZ[k] = pz;
            s_normX[k] = nx;
            s_normZ[k] = nz;
            s_contacts[k] = contacts;
            s_flags[k] = fk;
        }

        for (int k = 0; k < n; k++)
        {
            NavMeshAgent a = s_agents[s_order[k]];
            if ((s_flags[k] & OnMesh) == 0) continue;
            a.crowdNormal = new Vector3(s_normX[k], 0f, s_normZ[k]);
            a.crowdContacts = s_contacts[k];
            if ((s_flags[k] & SettleNow) != 0 && !a.crowdSettled)
            {
                a.crowdSettled = true;
                a.settledDestination = a.destination;
            }
            float pushX = s_pushX[k], pushZ = s_pushZ[k];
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

    /// <summary>Writes the new position (ground height plus base offset) and turns towards the walking direction.</summary>
    static void Write(NavMeshAgent a, float dt)
    {
        if (!a.moved) return;
        NavGrid g = a.surface!.grid!;
        Transform t = a.Transform;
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
