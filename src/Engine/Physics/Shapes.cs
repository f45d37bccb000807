/*
 * Does the geometry behind collision and ray queries on boxes, spheres and capsules already placed
 * in world space. The factories on the shape struct fill in its data and its bounding box
 * together, and the static tests only read them, holding no state of their own. Overlap and
 * contact tests reject on bounding boxes first, then branch by kind: two boxes go through a
 * separating-axis test, a box and a round shape through the nearest point in box space, and two
 * round shapes through the nearest points of their segments. Ray casts split into one routine per
 * kind, with the capsule built on the sphere's.
 */
using System.Numerics;

namespace Hivefront.Engine.Physics;

/// <summary>
/// Anything that is neither Box nor Sphere takes the capsule branch in the tests below, so a new
/// kind needs its own case in each of them.
/// </summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape in world space, rebuilt when its transform or parameters change. Boxes keep their oriented
/// axes; spheres a centre and radius; capsules the segment between their cap centres and a radius.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Set for boxes only. They must be unit length and perpendicular to each other, because
    /// ToLocal and ToWorld use plain dot products and sums as the rotation and its inverse.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Half the box's size along each of its own axes. Must not be negative, since it serves as
    /// both ends of a clamp from -Half to Half.
    /// </summary>
    public Vector3 Half;
    /// <summary>
    /// Ends of the core segment of a round shape. A sphere stores its centre in both, so it can go
    /// through the segment code as a capsule of zero length.
    /// </summary>
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>
    /// World-aligned bounds, written by the factories. Code that changes another field by hand must
    /// update these too, or AabbOverlap will reject on stale bounds.
    /// </summary>
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half };
        // Adds up how far each oriented half axis reaches along each world axis. A box with Half
        // (1, 1, 1) turned 45 degrees about Z gets e = (1.414, 1.414, 1).
        Vector3 e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>
    /// Gives p's offset from the centre along the box's axes. Meaningful for boxes only, as the
    /// axes of round shapes stay zero.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}

/// <summary>Overlap, contact, closest-point and ray tests between world shapes.</summary>
internal static class Shapes
{
    /// <summary>
    /// Bounds that merely touch count as overlapping, so the exact tests still get to decide those
    /// cases.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    // ----- closest points -----

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return BoxClosest(s, p);
            case ShapeKind.Sphere:
                {
                    Vector3 d = p - s.Center;
                    float len = d.Length();
                    // Returning p when len <= Radius also keeps the division away from len = 0.
                    // With radius 2 and p 4 units out along X, d is scaled by 2 / 4 and the result
                    // lies 2 units out.
                    return len <= s.Radius ? p : s.Center + d * (s.Radius / len);
                }
            default:
                {
                    // The nearest point on the core segment acts as the centre of a sphere, which
                    // reduces the capsule to the case above.
                    Vector3 c = SegmentPoint(s.P0, s.P1, p);
                    Vector3 d = p - c;
                    float len = d.Length();
                    return len <= s.Radius ? p : c + d * (s.Radius / len);
                }
        }
    }

    public static Vector3 BoxClosest(in WorldShape box, Vector3 p)
    {
        Vector3 l = box.ToLocal(p);
        // Clamping each local coordinate on its own gives the nearest point of the box, and leaves
        // a point inside it unchanged.
        l = Vector3.Clamp(l, -box.Half, box.Half);
        return box.ToWorld(l);
    }

    public static Vector3 SegmentPoint(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short counts as a point, which avoids dividing by a length near zero.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Solves for s along the first segment and t along the second, both kept in 0..1. The
        // branches below deal with segments shrunk to points, whose squared length a or e would
        // otherwise be a zero divisor.
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // A denom near zero means parallel segments, where s can start anywhere. Starting
                // at 0 still works, because s is solved again if t falls outside its range.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end and s is solved again for the pinned
                // point. For (0,0,0)-(4,0,0) against (2,1,0)-(2,3,0), s = 0.5 and t = -0.5, so t
                // becomes 0, s stays 0.5, and the points are (2,0,0) and (2,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Squared distance from segment ab to the box, with the nearest point on the segment. The squared distance to a
    /// convex set along a segment is convex in the segment parameter, so a golden-section search finds its minimum.
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment)
    {
        // The change to box space is linear, so a parameter found on la-lb marks the same point on
        // a-b.
        Vector3 la = box.ToLocal(a), lb = box.ToLocal(b);
        // A segment that crosses the box has distance 0 over a whole stretch. The slab test
        // returns the middle of that stretch, where the search could settle anywhere in it.
        if (SegmentHitsAabb(la, lb, box.Half, out float tHit))
        {
            onSegment = Vector3.Lerp(a, b, tHit);
            return 0f;
        }
        // With the golden ratio, one of the two inner samples can be reused after each cut, so a
        // round costs a single new distance.
        const float inv = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - inv * (hi - lo), x2 = lo + inv * (hi - lo);
        float f1 = LocalBoxDist2(Vector3.Lerp(la, lb, x1), box.Half), f2 = LocalBoxDist2(Vector3.Lerp(la, lb, x2), box.Half);
        // Each round keeps 0.618 of the interval, so 28 rounds narrow it to about 1.4e-6 of the
        // segment's length.
        for (int i = 0; i < 28; i++)
        {
            if (f1 < f2)
            {
                // The distance is convex, so with f1 < f2 the minimum cannot lie beyond x2 and
                // that end is dropped. The other branch mirrors this.
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - inv * (hi - lo);
                f1 = LocalBoxDist2(Vector3.Lerp(la, lb, x1), box.Half);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + inv * (hi - lo);
                f2 = LocalBoxDist2(Vector3.Lerp(la, lb, x2), box.Half);
            }
        }
        float t = 0.5f * (lo + hi);
        float best = LocalBoxDist2(Vector3.Lerp(la, lb, t), box.Half);
        // The search only closes in on 0 or 1 without reaching them, so the ends are checked
        // separately to return an exact end point when one is nearest.
        float d0 = LocalBoxDist2(la, box.Half), d1 = LocalBoxDist2(lb, box.Half);
        if (d0 < best) { best = d0; t = 0f; }
        if (d1 < best) { best = d1; t = 1f; }
        onSegment = Vector3.Lerp(a, b, t);
        return best;
    }

    static float LocalBoxDist2(Vector3 p, Vector3 half)
    {
        Vector3 q = Vector3.Clamp(p, -half, half);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>Slab test of the segment ab against the box centred at the origin; <paramref name="t"/> is a parameter inside the box.</summary>
    static bool SegmentHitsAabb(Vector3 a, Vector3 b, Vector3 half, out float t)
    {
        // Starting from 0..1 rather than an infinite range limits the test to the segment itself.
        // Each slab then narrows the stretch that lies inside the box.
        float t0 = 0f, t1 = 1f;
        Vector3 d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], di = d[i], h = half[i];
            // A segment parallel to this pair of faces is either between them all the way or
            // misses the box. Handling it here avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (o < -h || o > h) { t = 0f; return false; }
                continue;
            }
            float inv = 1f / di;
            float ta = (-h - o) * inv, tb = (h - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) { t = 0f; return false; }
        }
        // The middle of the stretch inside the box. From x = -2 to x = 2 with a half size of 1,
        // the stretch is 0.25..0.75 and t is 0.5.
        t = 0.5f * (t0 + t1);
        return true;
    }

    // ----- overlap -----

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a, b)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out _, out _);
        // The round shape must be passed first, hence the swapped arguments.
        if (a.Kind == ShapeKind.Box) return RoundOverlapsBox(b, a);
        if (b.Kind == ShapeKind.Box) return RoundOverlapsBox(a, b);
        // Spheres are capsules of zero length.
        SegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 ca, out Vector3 cb);
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    /// <summary>
    /// Compares squared distances to avoid a square root. Exact touching counts as overlap.
    /// </summary>
    static bool RoundOverlapsBox(in WorldShape round, in WorldShape box)
    {
        if (round.Kind == ShapeKind.Sphere)
            return Vector3.DistanceSquared(round.Center, BoxClosest(box, round.Center)) <= round.Radius * round.Radius;
        return SegmentBox(box, round.P0, round.P1, out _) <= round.Radius * round.Radius;
    }

    // ----- contact -----

    /// <summary>
    /// Penetration of <paramref name="a"/> into <paramref name="b"/>: the unit normal points from b towards a, so
    /// moving a by normal × depth separates them.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Cleared for the early return below. Callers should read normal and depth only when the
        // result is true, since BoxBox leaves partial values in them when it finds a gap.
        normal = default;
        depth = 0f;
        if (!AabbOverlap(a, b)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out depth);
        if (a.Kind == ShapeKind.Box)
        {
            bool hit = RoundBoxContact(b, a, out normal, out depth);
            // RoundBoxContact's normal points from the box to the round shape. Here the box is a,
            // so the sign is turned to keep the b-towards-a rule.
            normal = -normal;
            return hit;
        }
        if (b.Kind == ShapeKind.Box) return RoundBoxContact(a, b, out normal, out depth);

        SegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 ca, out Vector3 cb);
        return SphereSphere(ca, a.Radius, cb, b.Radius, a.Center - b.Center, out normal, out depth);
    }

    /// <summary>
    /// Contact of two balls placed at the nearest points of two round shapes. The fallback supplies
    /// a direction when those points coincide, as when two capsule segments cross.
    /// </summary>
    static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, Vector3 fallback, out Vector3 normal, out float depth)
    {
        Vector3 d = ca - cb;
        float dist2 = d.LengthSquared(), r = ra + rb;
        if (dist2 > r * r)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // Below this distance d has no usable direction, so the line between the shape centres is
        // used, and world up if the centres coincide as well.
        if (dist > 1e-6f) normal = d / dist;
        else normal = fallback.LengthSquared() > 1e-12f ? Vector3.Normalize(fallback) : Vector3.UnitY;
        depth = r - dist;
        return true;
    }

    static bool RoundBoxContact(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        Vector3 c = round.Center;
        // A capsule is treated as a ball at its segment point nearest the box, or at the middle of
        // the crossing stretch when the segment passes through.
        if (round.Kind == ShapeKind.Capsule) SegmentBox(box, round.P0, round.P1, out c);
        Vector3 l = box.ToLocal(c);
        Vector3 q = Vector3.Clamp(l, -box.Half, box.Half);
        Vector3 d = l - q;
        float dist2 = d.LengthSquared();
        // A non-zero offset after clamping means the centre lies outside the box, so the normal
        // runs from the nearest box point to the centre.
        if (dist2 > 1e-12f)
        {
            if (dist2 > round.Radius * round.Radius)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            float dist = MathF.Sqrt(dist2);
            Vector3 nl = d / dist;
            normal = box.AxisX * nl.X + box.AxisY * nl.Y + box.AxisZ * nl.Z;
            depth = round.Radius - dist;
            return true;
        }
        // The centre is inside the box: leave through the nearest face.
        int axis = 0;
        // Distance from the centre to the nearest face on each axis. The strict comparisons settle
        // ties in the order X, Y, Z.
        float best = box.Half.X - MathF.Abs(l.X);
        float py = box.Half.Y - MathF.Abs(l.Y), pz = box.Half.Z - MathF.Abs(l.Z);
        if (py < best) { best = py; axis = 1; }
        if (pz < best) { best = pz; axis = 2; }
        Vector3 ax = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
        normal = l[axis] < 0f ? -ax : ax;
        // The ball has to travel to the face and then a full radius beyond it. At l = (0.8, 0, 0)
        // with Half (1, 1, 1) and radius 0.5, the depth is 0.2 + 0.5 = 0.7 along +AxisX.
        depth = best + round.Radius;
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; on overlap gives the axis of least penetration (from b to a).</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Vector3 t = a.Center - b.Center;
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        // Room for 3 face axes of each box and 9 edge pairs. n counts the ones in use, and the
        // face axes must stay in the first 6 slots because the scoring below tells them apart by
        // index.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[3 + j]);
                float len2 = c.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalise, so the pair
                // is skipped.
                if (len2 > 1e-6f) axes[n++] = c / MathF.Sqrt(len2);
            }
        }
        for (int k = 0; k < n; k++)
        {
            Vector3 axis = axes[k];
            // ra and rb are the half widths of the boxes' shadows on this axis. The shadows
            // overlap by ra + rb minus the distance between the projected centres.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // A gap on one axis proves the boxes are apart. An overlap of exactly 0, faces
            // touching, still counts as contact.
            if (overlap < 0f) return false;
            // Edge axes win only when clearly better: face normals give steadier resting contacts.
            float score = k < 6 ? overlap : overlap * 1.05f + 1e-4f;
            // depth holds the best score during the loop. An edge axis with overlap 0.100 scores
            // 0.1051, so it loses to a face axis with 0.105. On equal scores the earlier axis
            // stays.
            if (score < depth)
            {
                depth = score;
                // t runs from b to a, so a negative projection means the axis must be flipped to
                // point towards a.
                normal = dist < 0f ? -axis : axis;
            }
        }
        // Undo the edge-axis bias on the reported depth.
        float raN = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, normal)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, normal)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, normal));
        float rbN = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, normal)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, normal)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, normal));
        depth = raN + rbN - MathF.Abs(Vector3.Dot(t, normal));
        return true;
    }

    // ----- ray casts -----

    /// <summary>
    /// First entry of the ray into the shape within <paramref name="maxDistance"/>. A ray that starts inside a
    /// shape does not hit it, as ray casts into the world never report the volume they start in.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // dir must be unit length: the sphere test drops the squared length of dir from its
        // quadratic, and distances are compared with maxDistance as world units.
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        // The origin is inside the sphere or on its surface, which does not count as a hit.
        if (cc <= 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point; a negative one means the sphere lies behind the
        // origin. From (0,0,-5) along +Z at a unit sphere at the origin, b = -5, cc = 24 and disc
        // = 1, so t = 4.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        // A sphere of radius 0 has no surface direction and would divide by zero, so the normal
        // faces back along the ray.
        normal = r > 0f ? (o + d * t - c) / r : -d;
        return true;
    }

    static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        // The range starts infinite, not at 0, so that a start inside the box shows up as a
        // negative tmin and can be refused after the loop.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], h = box.Half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (-h - oi) * inv, t1 = (h - oi) * inv;
            // The ray enters through the face at -h, whose normal is the negative axis, unless the
            // swap below shows that it travels the other way.
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > tmin)
            {
                tmin = t0;
                enterAxis = i;
                enterSign = sign;
            }
            if (t1 < tmax) tmax = t1;
            if (tmin > tmax) return false;
        }
        // enterAxis stays -1 only if the direction is near zero on all three axes. A negative tmin
        // means the origin is inside the box or past it, while an origin on a face with the ray
        // heading in hits at distance 0.
        if (enterAxis < 0 || tmin < 0f || tmin > maxDistance) return false;
        distance = tmin;
        Vector3 ax = enterAxis == 0 ? box.AxisX : enterAxis == 1 ? box.AxisY : box.AxisZ;
        normal = ax * enterSign;
        return true;
    }

    static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        // Needed before the separate part tests: a ray starting in the middle of the capsule is
        // outside both end spheres and would otherwise report one of them from within.
        if (Vector3.DistanceSquared(o, SegmentPoint(s.P0, s.P1, o)) <= r * r) return false;
        float best = float.MaxValue;
        Vector3 bestN = default;
        // The ends are tested as whole spheres. Their inner halves do no harm, because a ray from
        // outside reaches the capsule's side before them and the smallest distance wins.
        if (RaySphere(s.P0, r, o, d, maxDistance, out float t, out Vector3 n) && t < best) { best = t; bestN = n; }
        if (RaySphere(s.P1, r, o, d, maxDistance, out t, out n) && t < best) { best = t; bestN = n; }
        Vector3 axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            Vector3 u = axis / len;
            Vector3 m = o - s.P0;
            // Removing the part along the axis turns the side into a circle test in the plane
            // across it. dp is no longer unit length, so this quadratic keeps its leading factor
            // a.
            Vector3 dp = d - u * Vector3.Dot(d, u);
            Vector3 mp = m - u * Vector3.Dot(m, u);
            float a = dp.LengthSquared();
            // A ray parallel to the axis can enter only through an end sphere, and would make a a
            // zero divisor.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mp, dp);
                float c = mp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    if (tc >= 0f && tc <= maxDistance && tc < best)
                    {
                        Vector3 p = o + d * tc;
                        float along = Vector3.Dot(p - s.P0, u);
                        // The quadratic describes an endless cylinder, so a hit beyond either end
                        // of the segment is dropped and left to the end spheres.
                        if (along >= 0f && along <= len)
                        {
                            best = tc;
                            bestN = (p - (s.P0 + u * along)) / r;
                        }
                    }
                }
            }
        }
        if (best == float.MaxValue) return false;
        distance = best;
        normal = bestN;
        return true;
    }
}
