/*
 * Builds the world-space shapes that colliders and queries are compared by, and holds the maths
 * that compares them. The factories of Shape fill in the fields one kind needs plus its bounds;
 * Geometry then reads the kind to choose a routine and uses the bounds to reject distant shapes
 * cheaply. Rotated boxes are handled by moving the other operand into the box's own axes, so the
 * slab and distance code deals only with axis-aligned boxes. Overlaps compare squared distances or
 * projections strictly, while containment includes the edge. Nothing is cached: each result
 * depends on the arguments alone.
 */
using System.Numerics;

namespace Vorlick.Engine;

internal enum ShapeKind : byte { Box, Capsule }

/// <summary>
/// The world geometry of a collider: an oriented box (centre, unit axes, half extents) or a capsule (the
/// segment p0–p1 swept by a radius; a circle has p0 = p1), with its axis-aligned bounds.
/// </summary>
internal struct Shape
{
    public ShapeKind kind;
    public Vector2 center;
    /// <summary>
    /// Filled for boxes only; a capsule leaves these at zero, so check the kind before reading
    /// them. The axes must be unit length and perpendicular, since the tests project onto them
    /// without normalising.
    /// </summary>
    public Vector2 axisX, axisY, half;
    /// <summary>
    /// Filled for capsules only, as is the radius.
    /// </summary>
    public Vector2 p0, p1;
    public float radius;
    public Vector2 min, max;

    public static Shape Box(Vector2 center, Vector2 half, float angleDegrees)
    {
        float c = 1f, s = 0f;
        if (angleDegrees != 0f)
        {
            float rad = angleDegrees * (MathF.PI / 180f);
            c = MathF.Cos(rad); s = MathF.Sin(rad);
        }
        // A negative size would swap min and max and make every containment test fail, so only its
        // magnitude is kept.
        half = Vector2.Abs(half);
        // Each world axis receives the projection of both half extents: half (2, 1) turned by 90
        // degrees gives a reach of about (1, 2).
        var e = new Vector2(MathF.Abs(c) * half.X + MathF.Abs(s) * half.Y, MathF.Abs(s) * half.X + MathF.Abs(c) * half.Y);
        return new Shape
        {
            kind = ShapeKind.Box, center = center, axisX = new Vector2(c, s), axisY = new Vector2(-s, c), half = half,
            min = center - e, max = center + e,
        };
    }

    /// <summary>
    /// The corners are taken as given, so min must not exceed max on either axis, or half turns
    /// negative.
    /// </summary>
    public static Shape AxisBox(Vector2 min, Vector2 max) => new()
    {
        kind = ShapeKind.Box, center = (min + max) * 0.5f, axisX = Vector2.UnitX, axisY = Vector2.UnitY,
        half = (max - min) * 0.5f, min = min, max = max,
    };

    public static Shape Capsule(Vector2 p0, Vector2 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector2(radius);
        return new Shape
        {
            kind = ShapeKind.Capsule, center = (p0 + p1) * 0.5f, p0 = p0, p1 = p1, radius = radius,
            min = Vector2.Min(p0, p1) - r, max = Vector2.Max(p0, p1) + r,
        };
    }

    public static Shape Circle(Vector2 center, float radius) => Capsule(center, center, radius);

    /// <summary>
    /// Strict on all four sides: boxes spanning 0 to 1 and 1 to 2 on X share an edge and do not
    /// overlap.
    /// </summary>
    public readonly bool AabbOverlaps(in Shape o) =>
        min.X < o.max.X && max.X > o.min.X && min.Y < o.max.Y && max.Y > o.min.Y;

    public readonly Bounds ToBounds(float z) =>
        Bounds.FromMinMax(new Vector3(min.X, min.Y, z), new Vector3(max.X, max.Y, z));
}

/// <summary>Overlap, containment and ray tests between shapes. Overlaps are strict: shapes that only touch do not overlap.</summary>
internal static class Geometry
{
    public static bool Overlap(in Shape a, in Shape b)
    {
        if (!a.AabbOverlaps(b)) return false;
        if (a.kind == ShapeKind.Box)
        {
            if (b.kind == ShapeKind.Box) return BoxBox(a, b);
            // CapsuleBox takes the capsule first, hence the swapped arguments.
            return CapsuleBox(b, a);
        }
        if (b.kind == ShapeKind.Box) return CapsuleBox(a, b);
        float r = a.radius + b.radius;
        return SegSegDistSq(a.p0, a.p1, b.p0, b.p1) < r * r;
    }

    /// <summary>Whether the point lies in the shape or on its edge.</summary>
    public static bool Contains(in Shape s, Vector2 p)
    {
        if (p.X < s.min.X || p.X > s.max.X || p.Y < s.min.Y || p.Y > s.max.Y) return false;
        if (s.kind == ShapeKind.Box)
        {
            var d = p - s.center;
            return MathF.Abs(Vector2.Dot(d, s.axisX)) <= s.half.X && MathF.Abs(Vector2.Dot(d, s.axisY)) <= s.half.Y;
        }
        return PointSegDistSq(p, s.p0, s.p1) <= s.radius * s.radius;
    }

    /// <summary>
    /// The distance along the unit direction <paramref name="dir"/> at which the ray from <paramref name="o"/>
    /// first meets the shape, within <paramref name="maxT"/>; 0 when it starts inside.
    /// </summary>
    public static bool Raycast(in Shape s, Vector2 o, Vector2 dir, float maxT, out float t)
    {
        t = 0f;
        // Settles rays that start inside or on the edge, so the tests below deal with an origin
        // outside the shape.
        if (Contains(s, o)) return true;
        if (!RayAabb(o, dir, s.min, s.max, maxT, out _, out _)) return false;
        if (s.kind == ShapeKind.Box) return RayBox(s.center, s.axisX, s.axisY, s.half, o, dir, maxT, out t);

        float best = float.PositiveInfinity;
        if (RayCircle(s.p0, s.radius, o, dir, out float tc) && tc <= maxT) best = tc;
        var seg = s.p1 - s.p0;
        float len = seg.Length();
        // A capsule is the union of two end circles and a rectangle between them, and the nearest
        // entry among the three counts. A circle has no length, so it stops after the first test,
        // which also avoids dividing by zero.
        if (len > 0f)
        {
            if (RayCircle(s.p1, s.radius, o, dir, out tc) && tc <= maxT && tc < best) best = tc;
            var ay = seg / len;
            var ax = new Vector2(ay.Y, -ay.X);
            if (RayBox(s.center, ax, ay, new Vector2(s.radius, len * 0.5f), o, dir, maxT, out tc) && tc < best) best = tc;
        }
        if (best > maxT) return false;
        t = best;
        return true;
    }

    /// <summary>Slab test of a ray against an axis-aligned box: the entry and exit distances within [0, maxT].</summary>
    public static bool RayAabb(Vector2 o, Vector2 dir, Vector2 min, Vector2 max, float maxT, out float tIn, out float tOut)
    {
        // Each slab narrows this interval. Starting at 0 rejects boxes behind the origin, whose
        // exit distance is negative.
        tIn = 0f; tOut = maxT;
        if (!Slab(o.X, dir.X, min.X, max.X, ref tIn, ref tOut)) return false;
        if (!Slab(o.Y, dir.Y, min.Y, max.Y, ref tIn, ref tOut)) return false;
        return true;
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float tIn, ref float tOut)
    {
        // A parallel ray never crosses the slab's edges, so it either lies between them throughout
        // or misses; dividing by zero is avoided.
        if (d == 0f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float t0 = (lo - o) * inv, t1 = (hi - o) * inv;
        // A negative direction meets the high edge first, so the two distances are put in order.
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tIn) tIn = t0;
        if (t1 < tOut) tOut = t1;
        return tIn <= tOut;
    }

    private static bool RayBox(Vector2 c, Vector2 ax, Vector2 ay, Vector2 half, Vector2 o, Vector2 dir, float maxT, out float t)
    {
        var d = o - c;
        // Projecting origin and direction onto the unit axes turns the box axis-aligned without
        // altering distances, so t needs no conversion back.
        var lo = new Vector2(Vector2.Dot(d, ax), Vector2.Dot(d, ay));
        var ld = new Vector2(Vector2.Dot(dir, ax), Vector2.Dot(dir, ay));
        bool hit = RayAabb(lo, ld, -half, half, maxT, out t, out _);
        return hit;
    }

    private static bool RayCircle(Vector2 c, float r, Vector2 o, Vector2 dir, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector2.Dot(m, dir);
        float cc = Vector2.Dot(m, m) - r * r;
        // Outside the circle and heading away from its centre.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root of t² + 2bt + cc = 0, which requires a unit dir. With the origin 5 from
        // the centre, radius 2 and aimed straight at it, b = -5, cc = 21, disc = 4 and t = 3. An
        // origin inside gives a negative root, raised to 0.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool BoxBox(in Shape a, in Shape b)
    {
        var d = b.center - a.center;
        // Two rectangles are apart exactly when a gap shows along one of their four edge
        // directions, so the first gap found ends the test.
        return !Separated(a.axisX, d, a, b) && !Separated(a.axisY, d, a, b)
            && !Separated(b.axisX, d, a, b) && !Separated(b.axisY, d, a, b);
    }

    private static bool Separated(Vector2 axis, Vector2 d, in Shape a, in Shape b)
    {
        float ra = a.half.X * MathF.Abs(Vector2.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector2.Dot(a.axisY, axis));
        float rb = b.half.X * MathF.Abs(Vector2.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector2.Dot(b.axisY, axis));
        // Equality counts as separated, which keeps touching boxes from overlapping: half widths 1
        // and 2 with centres 3 apart give 3 >= 3.
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }

    private static bool CapsuleBox(in Shape cap, in Shape box)
    {
        var d0 = cap.p0 - box.center;
        var d1 = cap.p1 - box.center;
        var a = new Vector2(Vector2.Dot(d0, box.axisX), Vector2.Dot(d0, box.axisY));
        var b = new Vector2(Vector2.Dot(d1, box.axisX), Vector2.Dot(d1, box.axisY));
        // Strict, so a capsule of radius 0 overlaps no box, even when its segment crosses it.
        return SegAabbDistSq(a, b, box.half) < cap.radius * cap.radius;
    }

    /// <summary>Squared distance between a segment and the box [−h, h] (0 when they meet).</summary>
    private static float SegAabbDistSq(Vector2 a, Vector2 b, Vector2 h)
    {
        // Here t is a fraction of the segment, not a distance, because d is not normalised; 0 to 1
        // covers it end to end.
        float tIn = 0f, tOut = 1f;
        var d = b - a;
        if (Slab(a.X, d.X, -h.X, h.X, ref tIn, ref tOut) && Slab(a.Y, d.Y, -h.Y, h.Y, ref tIn, ref tOut)) return 0f;
        // Apart: the nearest points are an end of the segment and the box, or a corner and the segment.
        float best = MathF.Min(PointAabbDistSq(a, h), PointAabbDistSq(b, h));
        best = MathF.Min(best, PointSegDistSq(new Vector2(-h.X, -h.Y), a, b));
        best = MathF.Min(best, PointSegDistSq(new Vector2(h.X, -h.Y), a, b));
        best = MathF.Min(best, PointSegDistSq(new Vector2(-h.X, h.Y), a, b));
        best = MathF.Min(best, PointSegDistSq(new Vector2(h.X, h.Y), a, b));
        return best;
    }

    private static float PointAabbDistSq(Vector2 p, Vector2 h)
    {
        // Symmetry lets one corner stand for all four: p (5, -3) against h (2, 1) gives 3 and 2,
        // so 13. A point inside gives 0.
        float dx = MathF.Max(MathF.Abs(p.X) - h.X, 0f);
        float dy = MathF.Max(MathF.Abs(p.Y) - h.Y, 0f);
        return dx * dx + dy * dy;
    }

    public static float PointSegDistSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = Vector2.Dot(ab, ab);
        // len is the squared length, which makes t a fraction along the segment, clamped to its
        // ends. A segment of no length uses a.
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        var q = a + ab * t;
        return Vector2.DistanceSquared(p, q);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SegSegDistSq(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        var da = a1 - a0;
        var db = b1 - b0;
        float d1 = Cross(db, a0 - b0), d2 = Cross(db, a1 - b0);
        float d3 = Cross(da, b0 - a0), d4 = Cross(da, b1 - a0);
        // The segments cross when each has its ends strictly on opposite sides of the other's
        // line. Touching or collinear ones fall through, and the end distances below yield their
        // 0.
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return 0f;
        float best = PointSegDistSq(a0, b0, b1);
        best = MathF.Min(best, PointSegDistSq(a1, b0, b1));
        best = MathF.Min(best, PointSegDistSq(b0, a0, a1));
        best = MathF.Min(best, PointSegDistSq(b1, a0, a1));
        return best;
    }
}
