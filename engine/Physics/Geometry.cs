/*
 * Answers ray, overlap, nearest-point and push-out questions about world-space boxes and capsules,
 * and keeps no state between calls. Ray, Overlaps and OverlapsSphere branch on the shape's Kind,
 * and whatever is not a box is read as a segment with a radius. Box work moves into the box's own
 * frame by the conjugate of its rotation, which is the inverse only for a unit quaternion; lengths
 * are the same there, and normals are turned back at the end. BoxSet and FanBoxes call RayBox for
 * turned boxes whose bounds a ray meets, while Penetration and the capsule-against-box overlap
 * share SegmentBoxLocal.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Exact tests between the collision shapes. Spheres are capsules with a zero-length segment, so
/// every pair reduces to segment–segment or segment–box. Boxes are closed: touching counts.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Same cut-off as the slab tests in BoxSet and FanBoxes; if they differed, the bounds test and
    /// the exact test could treat one ray differently.
    /// </summary>
    private const float Parallel = 1e-12f;

    // ----- rays -----

    /// <summary>First entry of a ray into a shape; a ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box) return RayBox(s, o, d, maxDistance, out t, out normal);
        return RayCapsule(s.P0, s.P1, s.Radius, o, d, maxDistance, out t, out normal);
    }

    /// <summary>
    /// Clips the ray against three pairs of faces in the box's frame: the latest entry and the
    /// earliest exit bound the part inside. With half extent 1, a local start of x = -3 and
    /// direction +X, the X faces give 2 and 4, so t is 2 and the normal is -X. On a false return t
    /// may still hold a rejected entry.
    /// </summary>
    public static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.Center, inv);
        var ld = Vector3.Transform(d, inv);
        var h = s.HalfExtents;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = lo[i];
            var di = ld[i];
            var hi = h[i];
            if (MathF.Abs(di) < Parallel)
            {
                // A ray along these faces would divide by nearly zero, so it either misses
                // outright or leaves the interval unchanged; lying on a face counts as inside.
                if (oi < -hi || oi > hi) { t = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // A negative direction component meets the far face first, so the pair is put in
            // entry, exit order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = i; }
            if (t2 < tmax) tmax = t2;
        }
        t = tmin;
        // No axis means a direction near zero on all three. A negative entry means the ray starts
        // inside or the box lies behind; a start exactly on the entry face gives 0 and is a hit.
        if (axis < 0 || tmin < 0f || tmin > tmax || tmin > maxDistance) { normal = default; return false; }
        var n = Vector3.Zero;
        n[axis] = ld[axis] > 0 ? -1f : 1f;
        normal = Vector3.Transform(n, s.Rotation);
        return true;
    }

    /// <summary>
    /// Needs a unit direction, since the quadratics here and in RaySphere leave out its squared
    /// length. The side is tried first, then the caps. For a segment from (0,0,0) to (0,2,0),
    /// radius 0.5, and a ray from (-3,1,0) along +X: a = 4, b = -12, c = 35, so the side is hit at
    /// (12 - 2) / 4 = 2.5.
    /// </summary>
    public static bool RayCapsule(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var ba = p1 - p0;
        var oa = o - p0;
        var baba = Vector3.Dot(ba, ba);
        var rr = r * r;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(p0, p1, o)) < rr) return false;
        var hit = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // Shrinks to zero as the ray turns parallel to the segment; the side then has no entry
            // point and only the caps can be hit.
            var a = baba - bard * bard;
            var b = baba * rdoa - baoa * bard;
            var c = baba * oaoa - baoa * baoa - rr * baba;
            var disc = b * b - a * c;
            if (a > 1e-12f && disc >= 0f)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                var y = baoa + tc * bard;
                // y is the hit's position along the segment scaled by its length, so 0 to baba is
                // the stretch between the end points; beyond it the rounded caps decide.
                if (y > 0f && y < baba && tc >= 0f) hit = tc;
            }
        }
        if (float.IsPositiveInfinity(hit))
        {
            hit = MathF.Min(RaySphere(p0, rr, o, d), baba > 1e-12f ? RaySphere(p1, rr, o, d) : float.PositiveInfinity);
        }
        if (float.IsPositiveInfinity(hit) || hit > maxDistance) return false;
        t = hit;
        var p = o + d * t;
        normal = MathUtil.SafeNormalize(p - ClosestOnSegment(p0, p1, p));
        return true;
    }

    /// <summary>
    /// Returns the nearer root, or infinity for a miss or an entry behind the start, so that the
    /// caller can take a plain minimum of two caps.
    /// </summary>
    private static float RaySphere(Vector3 c, float rr, Vector3 o, Vector3 d)
    {
        var oc = o - c;
        var b = Vector3.Dot(d, oc);
        var cc = Vector3.Dot(oc, oc) - rr;
        var disc = b * b - cc;
        if (disc < 0f) return float.PositiveInfinity;
        var t = -b - MathF.Sqrt(disc);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    // ----- closest points -----

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = Vector3.Dot(ab, ab);
        // A segment this short is a sphere's centre, and dividing by its squared length would blow
        // up.
        if (len < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Clamps the point in the box's frame; a point already inside is unchanged by the clamp and
    /// comes back as itself, up to rounding.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape s, Vector3 p)
    {
        var local = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
        var c = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
        return s.Center + Vector3.Transform(c, s.Rotation);
    }

    /// <summary>Closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // For nearly parallel segments many pairs are equally near and the denominator
                // vanishes, so the first segment's start is taken and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s no longer matches it and is solved again for that
                // end point.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Closest points of a segment and a box, in the box's local frame, by alternating projection
    /// (converges to the exact pair for these convex sets; a few rounds suffice at game sizes).
    /// </summary>
    private static void SegmentBoxLocal(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        // Starts from the segment's point nearest the box centre, then projects back and forth.
        // The box point is the clamp of the segment point, so the two coincide when the segment
        // point is inside; Penetration relies on that zero distance.
        var p = ClosestOnSegment(a, b, Vector3.Zero);
        var q = Vector3.Clamp(p, -h, h);
        for (var i = 0; i < 6; i++)
        {
            var np = ClosestOnSegment(a, b, q);
            var nq = Vector3.Clamp(np, -h, h);
            // Stops once the segment point moves less than 1e-7, with six rounds as the upper
            // limit.
            var done = Vector3.DistanceSquared(np, p) < 1e-14f;
            p = np; q = nq;
            if (done) break;
        }
        onSegment = p;
        onBox = q;
    }

    // ----- overlaps -----

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Shapes whose world bounds are apart cannot touch, which spares the costlier tests below.
        if (!a.AabbOverlaps(b.Min, b.Max)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        if (a.Kind == ShapeKind.Box) return SegmentBoxDistanceSq(a, b.P0, b.P1) <= b.Radius * b.Radius;
        if (b.Kind == ShapeKind.Box) return SegmentBoxDistanceSq(b, a.P0, a.P1) <= a.Radius * a.Radius;
        SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
        var rr = a.Radius + b.Radius;
        return Vector3.DistanceSquared(c1, c2) <= rr * rr;
    }

    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Box) return Vector3.DistanceSquared(ClosestOnBox(s, center), center) <= radius * radius;
        var rr = s.Radius + radius;
        return Vector3.DistanceSquared(ClosestOnSegment(s.P0, s.P1, center), center) <= rr * rr;
    }

    public static float SegmentBoxDistanceSq(in WorldShape box, Vector3 a, Vector3 b)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        SegmentBoxLocal(Vector3.Transform(a - box.Center, inv), Vector3.Transform(b - box.Center, inv), box.HalfExtents, out var p, out var q);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>Separating-axis test of two oriented boxes (Ericson 4.4.1).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // The rows of the matrix are the box's local axes in world space, because System.Numerics
        // multiplies row vectors.
        Span<Vector3> au = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> bu = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(au[i], bu[j]);
                // When two edges are nearly parallel their cross product is close to zero, and
                // rounding alone could then report a gap; the small addition keeps such an axis
                // from separating the boxes.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        var tw = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(tw, au[0]), Vector3.Dot(tw, au[1]), Vector3.Dot(tw, au[2]));
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        float ra, rb;
        // Fifteen axes are tried, three from each box and nine edge pairs, and one with a gap is
        // enough to return false. The strict comparison lets touching boxes count as overlapping.
        for (var i = 0; i < 3; i++)
        {
            ra = ea[i];
            rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            rb = eb[j];
            if (MathF.Abs(t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j]) > ra + rb) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis is a's edge i crossed with b's edge j, so neither of those two extents
                // contributes. It is not normalised, which is harmless because both sides of the
                // comparison scale alike.
                ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var d = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(d) > ra + rb) return false;
            }
        }
        return true;
    }

    // ----- depenetration -----

    /// <summary>
    /// How far a capsule (segment s0–s1, radius r) sits inside an obstacle, and the direction that
    /// pushes it out. False when they do not overlap.
    /// </summary>
    public static bool Penetration(in WorldShape obstacle, Vector3 s0, Vector3 s1, float r, out Vector3 normal, out float depth)
    {
        normal = default; depth = 0;
        if (obstacle.Kind != ShapeKind.Box)
        {
            SegmentSegment(s0, s1, obstacle.P0, obstacle.P1, out var c1, out var c2);
            var rr = r + obstacle.Radius;
            var dsq = Vector3.DistanceSquared(c1, c2);
            // Mere touching is no penetration here, unlike in Overlaps, so a capsule pushed out to
            // exact contact needs no further push.
            if (dsq >= rr * rr) return false;
            var dist = MathF.Sqrt(dsq);
            if (dist > 1e-6f) normal = (c1 - c2) / dist;
            else
            {
                // Crossing centre lines give no direction, so the push is level, away from the
                // obstacle's centre, or along X when the centres are in line vertically.
                var away = (s0 + s1) * 0.5f - obstacle.Center;
                away.Y = 0;
                normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitX;
            }
            depth = rr - dist;
            return true;
        }
        var inv = Quaternion.Conjugate(obstacle.Rotation);
        var a = Vector3.Transform(s0 - obstacle.Center, inv);
        var b = Vector3.Transform(s1 - obstacle.Center, inv);
        var h = obstacle.HalfExtents;
        SegmentBoxLocal(a, b, h, out var p, out var q);
        var d2 = Vector3.DistanceSquared(p, q);
        if (d2 >= r * r) return false;
        // Below a distance of 1e-6 the difference is too short to give a reliable direction, so
        // the nearest face is used instead.
        if (d2 > 1e-12f)
        {
            var dist = MathF.Sqrt(d2);
            normal = Vector3.Transform((p - q) / dist, obstacle.Rotation);
            depth = r - dist;
            return true;
        }
        // The centre line itself is inside: leave along the face nearest to it.
        var best = float.PositiveInfinity;
        var axis = 0;
        for (var i = 0; i < 3; i++)
        {
            var pen = h[i] - MathF.Abs(p[i]);
            if (pen < best) { best = pen; axis = i; }
        }
        var n = Vector3.Zero;
        n[axis] = p[axis] >= 0 ? 1f : -1f;
        normal = Vector3.Transform(n, obstacle.Rotation);
        // Carries the point out to the face and then a radius beyond it. With half extent 1, p.X =
        // 0.8 and r = 0.5, the depth is 0.2 + 0.5 = 0.7, which leaves the point at 1.5.
        depth = best + r;
        return true;
    }
}
