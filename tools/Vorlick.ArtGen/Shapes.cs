/*
 * Describes drawings as distance functions that can be combined. S builds the basic shapes, and
 * the operators on Shape wrap them in further shapes without changing the ones they wrap. A query
 * on the outermost shape's D passes inward through the wrappers to the basic shapes, and the
 * answers are combined on the way out. Bounds are worked out alongside, as a box that limits where
 * D is worth asking for. Order matters when chaining: growing and then cutting gives a different
 * outline from cutting and then growing.
 */
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>An axis-aligned box in design units, used to limit how much of a canvas a shape is evaluated over.</summary>
public readonly record struct Box(float x0, float y0, float x1, float y1)
{
    /// <summary>
    /// Reversed extremes, so that a Union with it returns the other box unchanged. That makes it
    /// the starting value for Of and for UnionShape.
    /// </summary>
    public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public static readonly Box All = new(-1e6f, -1e6f, 1e6f, 1e6f);
    /// <summary>
    /// A box with no width or height still counts as non-empty; only reversed edges make it empty.
    /// </summary>
    public bool isEmpty => x1 < x0 || y1 < y0;
    public Box Grow(float r) => new(x0 - r, y0 - r, x1 + r, y1 + r);
    public Box Union(Box o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    /// <summary>
    /// Boxes that do not overlap give reversed edges, which isEmpty reports. For example 0..1 and
    /// 2..3 give x0 = 2 and x1 = 1.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(x0, o.x0), MathF.Max(y0, o.y0), MathF.Min(x1, o.x1), MathF.Min(y1, o.y1));
    /// <summary>
    /// An empty sequence returns Empty.
    /// </summary>
    public static Box Of(IEnumerable<Vector2> pts)
    {
        var b = Empty;
        foreach (var p in pts) b = b.Union(new Box(p.X, p.Y, p.X, p.Y));
        return b;
    }
}

/// <summary>
/// A signed-distance shape in design units (y up): negative inside, positive outside, and close to the true
/// distance near the edge, which is all the rasterizer needs for antialiasing, outlines and soft edges.
/// </summary>
public abstract class Shape
{
    public abstract float D(Vector2 p);
    public abstract Box bounds { get; }

    /// <summary>
    /// Positive r grows the shape and negative r shrinks it.
    /// </summary>
    public Shape Offset(float r) => new OffsetShape(this, r);
    public Shape Move(float x, float y) => new XformShape(this, new Vector2(x, y), 0f, 1f);
    public Shape Move(Vector2 v) => new XformShape(this, v, 0f, 1f);
    /// <summary>Rotated by degrees counter-clockwise about the origin.</summary>
    public Shape Rotate(float degrees) => new XformShape(this, Vector2.Zero, degrees, 1f);
    public Shape Scale(float s) => new XformShape(this, Vector2.Zero, 0f, s);
    public Shape Place(float x, float y, float degrees, float s = 1f) => new XformShape(this, new Vector2(x, y), degrees, s);
    /// <summary>
    /// Flips across x = 0, not across the shape's own centre, so mirror before moving if it should
    /// stay in place.
    /// </summary>
    public Shape Mirror() => new MirrorShape(this);
    public Shape Minus(Shape o) => new SubtractShape(this, o);
    public Shape And(Shape o) => new IntersectShape(this, o);
    public Shape Or(Shape o) => new UnionShape(new[] { this, o }, 0f);
    /// <summary>The ring of width <paramref name="w"/> centred on the edge.</summary>
    public Shape Edge(float w) => new EdgeShape(this, w * 0.5f);
}

public static class S
{
    public static Shape Circle(float x, float y, float r) => new CircleShape(new Vector2(x, y), r);
    public static Shape Ellipse(float x, float y, float rx, float ry) => new EllipseShape(new Vector2(x, y), rx, ry);
    /// <summary>A box of half-size (hx, hy) centred at (x, y) with corner radius r.</summary>
    public static Shape RoundBox(float x, float y, float hx, float hy, float r) => new RoundBoxShape(new Vector2(x, y), new Vector2(hx, hy), r);
    /// <summary>
    /// Expects x0 &lt;= x1 and y0 &lt;= y1, since the half-sizes are taken from the differences as
    /// they are.
    /// </summary>
    public static Shape Rect(float x0, float y0, float x1, float y1) => new RoundBoxShape(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2((x1 - x0) / 2, (y1 - y0) / 2), 0f);
    public static Shape Capsule(float x0, float y0, float x1, float y1, float r) => new TaperShape(new Vector2(x0, y0), new Vector2(x1, y1), r, r);
    public static Shape Taper(float x0, float y0, float r0, float x1, float y1, float r1) => new TaperShape(new Vector2(x0, y0), new Vector2(x1, y1), r0, r1);
    /// <summary>
    /// Takes x, y pairs; the last point joins back to the first.
    /// </summary>
    public static Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(pts);
    }
    public static Shape Poly(IReadOnlyList<Vector2> pts) => new PolygonShape(pts.ToArray());
    public static Shape Union(params Shape[] s) => new UnionShape(s, 0f);
    public static Shape SmoothUnion(float k, params Shape[] s) => new UnionShape(s, k);
    /// <summary>A stroke along a polyline whose radius goes from r0 to r1 along its length.</summary>
    public static Shape Stroke(IReadOnlyList<Vector2> pts, float r0, float r1) => new PathShape(pts.ToArray(), r0, r1);
    /// <summary>A cubic bezier stroke (tapering from r0 to r1).</summary>
    public static Shape Bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float r0, float r1, int steps = 24) =>
        new PathShape(BezierPoints(a, b, c, d, steps), r0, r1);
    public static Shape Bezier(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, float r0, float r1) =>
        Bezier(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), r0, r1);
    /// <summary>A closed outline made of cubic bezier segments: anchors p0, c1, c2, p1, c1, c2, p2 ... (last anchor joins the first).</summary>
    public static Shape BezierPoly(params float[] xy)
    {
        var v = new List<Vector2>();
        for (int i = 0; i + 1 < xy.Length; i += 2) v.Add(new Vector2(xy[i], xy[i + 1]));
        var pts = new List<Vector2>();
        // Each step takes an anchor and its two control points and ends at the next anchor, or at
        // the first one when the points run out. Six points make two segments, with v[3] and then
        // v[0] as their ends.
        for (int i = 0; i + 3 <= v.Count; i += 3)
        {
            var d = i + 3 < v.Count ? v[i + 3] : v[0];
            var seg = BezierPoints(v[i], v[i + 1], v[i + 2], d, 16);
            // Leaves out the segment's last point because the next segment starts there. Two
            // segments of 16 steps therefore give 32 vertices.
            for (int k = 0; k < seg.Length - 1; k++) pts.Add(seg[k]);
        }
        return new PolygonShape(pts.ToArray());
    }
    /// <summary>
    /// Returns steps + 1 points, both ends included; steps must be at least 1. Points are even in t
    /// but not in distance, which is why PathShape measures length itself.
    /// </summary>
    public static Vector2[] BezierPoints(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int steps)
    {
        var p = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            p[i] = u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
        }
        return p;
    }
    /// <summary>A regular star of n points (outer radius ro, inner ri), first point straight up, rounded by r.</summary>
    public static Shape Star(float x, float y, int n, float ro, float ri, float rot = 0f, float round = 0f)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (90f + rot) * MathF.PI / 180f + i * MathF.PI / n;
            // Even points are tips and odd ones are notches. Both are pulled in by the rounding,
            // and the Offset at the end pushes the tips back out to ro.
            float r = (i % 2 == 0 ? ro : ri) - round;
            pts[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        Shape s = new PolygonShape(pts);
        return round > 0 ? s.Offset(round) : s;
    }
    /// <summary>An arc stroke around (x, y) of radius r from degree a0 to a1.</summary>
    public static Shape Arc(float x, float y, float r, float a0, float a1, float w0, float w1 = -1)
    {
        // One segment for every 8 degrees, but at least 8. A sweep of 140 degrees gets 17 and one
        // of 45 gets 8.
        int n = Math.Max(8, (int)(MathF.Abs(a1 - a0) / 8));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        // The widths are radii, so the drawn line is twice as thick. A negative w1 means the same
        // width at both ends.
        return new PathShape(pts, w0, w1 < 0 ? w0 : w1);
    }
    /// <summary>A leaf: pointed at both ends, widest at the middle, along the segment a→b.</summary>
    public static Shape Leaf(float ax, float ay, float bx, float by, float width, float bend = 0f)
    {
        var a = new Vector2(ax, ay); var b = new Vector2(bx, by);
        // The normal points left of the direction a to b. The two ends must differ, because its
        // length is a divisor.
        var dir = b - a; var n = new Vector2(-dir.Y, dir.X) / dir.Length();
        // This is the control point of a quadratic curve, so the centre line bows by only half of
        // bend. A positive bend goes to the left.
        var mid = (a + b) * 0.5f + n * bend;
        var left = new List<Vector2>(); var right = new List<Vector2>();
        const int N = 12;
        for (int i = 0; i <= N; i++)
        {
            float t = i / (float)N;
            var c = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * mid + t * t * b;
            // Zero at both ends, which makes the points. The last factor thins the far half: at t
            // = 0.5 the full width is 0.875 of width, and the widest place lies a little nearer to
            // a.
            float w = width * 0.5f * MathF.Sin(MathF.PI * t) * (1f - 0.25f * t);
            left.Add(c + n * w);
            right.Add(c - n * w);
        }
        right.Reverse();
        // The right side runs back from b to a without its two end points, which the left side
        // already holds. That gives 13 + 11 = 24 vertices.
        left.AddRange(right.Skip(1).Take(right.Count - 2));
        return new PolygonShape(left.ToArray());
    }
}

internal sealed class CircleShape(Vector2 c, float r) : Shape
{
    public override float D(Vector2 p) => Vector2.Distance(p, c) - r;
    public override Box bounds => new(c.X - r, c.Y - r, c.X + r, c.Y + r);
}

internal sealed class EllipseShape(Vector2 c, float rx, float ry) : Shape
{
    // A close approximation of the ellipse's distance (exact on the axes, good near the edge).
    public override float D(Vector2 p)
    {
        var q = p - c;
        float k0 = MathF.Sqrt(q.X * q.X / (rx * rx) + q.Y * q.Y / (ry * ry));
        float k1 = MathF.Sqrt(q.X * q.X / (rx * rx * rx * rx) + q.Y * q.Y / (ry * ry * ry * ry));
        // At the centre both roots are zero and the formula would divide zero by zero, so the
        // distance to the nearer edge is returned directly.
        if (k1 < 1e-9f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
    public override Box bounds => new(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
}

internal sealed class RoundBoxShape(Vector2 c, Vector2 h, float r) : Shape
{
    public override float D(Vector2 p)
    {
        // Measures against a box shrunk by r, and the final subtraction grows it back with round
        // corners. The half-size therefore already includes the radius, which should not exceed
        // the smaller half-size. With r = 0, a point 3 and 4 beyond the two sides is at distance
        // 5.
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
    public override Box bounds => new(c.X - h.X, c.Y - h.Y, c.X + h.X, c.Y + h.Y);
}

/// <summary>A capsule whose radius changes from one end to the other (round caps at both).</summary>
internal sealed class TaperShape(Vector2 a, Vector2 b, float ra, float rb) : Shape
{
    public override float D(Vector2 p)
    {
        var ba = b - a; var pa = p - a;
        float l2 = Vector2.Dot(ba, ba);
        // The ends coincide, so there is no direction to project on; the larger radius gives a
        // plain circle.
        if (l2 < 1e-12f) return pa.Length() - MathF.Max(ra, rb);
        // Position of the nearest point along the axis, held to 0..1 so that points past an end
        // measure to its round cap. The radius is blended by the same t.
        float t = Math.Clamp(Vector2.Dot(pa, ba) / l2, 0f, 1f);
        return (pa - ba * t).Length() - (ra + (rb - ra) * t);
    }
    public override Box bounds
    {
        get { float r = MathF.Max(ra, rb); return new Box(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r); }
    }
}

internal sealed class PathShape : Shape
{
    private readonly Vector2[] _p;
    private readonly float[] _r;
    private readonly Box _b;

    public PathShape(Vector2[] pts, float r0, float r1)
    {
        _p = pts;
        _r = new float[pts.Length];
        float total = 0f;
        var acc = new float[pts.Length];
        for (int i = 1; i < pts.Length; i++) { total += Vector2.Distance(pts[i - 1], pts[i]); acc[i] = total; }
        // The radius follows the length travelled, not the point index, so uneven spacing does not
        // make the taper jump. With segments of length 1 and 3, the middle point is a quarter of
        // the way from r0 to r1. A path of zero length keeps r0.
        for (int i = 0; i < pts.Length; i++) _r[i] = r0 + (r1 - r0) * (total > 0 ? acc[i] / total : 0f);
        _b = Box.Of(pts).Grow(MathF.Max(r0, r1));
    }

    public override float D(Vector2 p)
    {
        float best = float.MaxValue;
        // Takes the smallest distance over the segments. A single point has none, so the result
        // stays at float.MaxValue and nothing counts as inside.
        for (int i = 0; i + 1 < _p.Length; i++)
        {
            var a = _p[i]; var ba = _p[i + 1] - a; var pa = p - a;
            float l2 = Vector2.Dot(ba, ba);
            float t = l2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / l2, 0f, 1f);
            float d = (pa - ba * t).Length() - (_r[i] + (_r[i + 1] - _r[i]) * t);
            if (d < best) best = d;
        }
        return best;
    }
    public override Box bounds => _b;
}

internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] _v;
    private readonly Box _b;
    public PolygonShape(Vector2[] v) { _v = v; _b = Box.Of(v); }

    public override float D(Vector2 p)
    {
        var v = _v;
        // Works with squared distances and takes one root at the end. It starts from the first
        // vertex, so at least one is needed.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            float l2 = Vector2.Dot(e, e);
            var b = w - e * (l2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(w, e) / l2, 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge that a horizontal ray from p crosses, so an odd count
            // means inside, whichever way the outline winds. In the unit square the centre crosses
            // one edge, and the result is -0.5.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
    public override Box bounds => _b;
}

internal sealed class UnionShape(Shape[] parts, float k) : Shape
{
    private readonly Box _b = parts.Aggregate(Box.Empty, (b, s) => b.Union(s.bounds));
    public override float D(Vector2 p)
    {
        // Starts from the first part, so at least one is required.
        float d = parts[0].D(p);
        for (int i = 1; i < parts.Length; i++)
        {
            float e = parts[i].D(p);
            if (k <= 0f) d = MathF.Min(d, e);
            else
            {
                // Blends where the two distances differ by less than k; beyond that the smaller
                // one wins unchanged. Equal distances drop by k / 4: with k = 0.12, two parts both
                // 0.02 away give -0.01, which fills the crease between them. Parts are folded in
                // one by one, so with k above zero their order can alter the result slightly.
                float h = Math.Clamp(0.5f + 0.5f * (e - d) / k, 0f, 1f);
                d = e + (d - e) * h - k * h * (1f - h);
            }
        }
        return d;
    }
    public override Box bounds => _b;
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    public override float D(Vector2 p) => MathF.Max(a.D(p), -b.D(p));
    public override Box bounds => a.bounds;
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// The larger value wins, so a point must be inside both. Growing the result equals growing
    /// both parts first, which keeps cut corners sharp and moves the cut edge outwards as well.
    /// </summary>
    public override float D(Vector2 p) => MathF.Max(a.D(p), b.D(p));
    public override Box bounds => a.bounds.Intersect(b.bounds);
}

internal sealed class OffsetShape(Shape a, float r) : Shape
{
    public override float D(Vector2 p) => a.D(p) - r;
    /// <summary>
    /// A negative r keeps the original box, which is larger than needed but still holds the whole
    /// shape.
    /// </summary>
    public override Box bounds => a.bounds.Grow(MathF.Max(r, 0f));
}

internal sealed class EdgeShape(Shape a, float hw) : Shape
{
    /// <summary>
    /// Zero at hw on either side of the old edge, so the inside of the shape becomes empty.
    /// </summary>
    public override float D(Vector2 p) => MathF.Abs(a.D(p)) - hw;
    public override Box bounds => a.bounds.Grow(hw);
}

internal sealed class MirrorShape(Shape a) : Shape
{
    public override float D(Vector2 p) => a.D(new Vector2(-p.X, p.Y));
    /// <summary>
    /// Negating x swaps left and right, so the edges trade places: 1..3 becomes -3..-1.
    /// </summary>
    public override Box bounds { get { var b = a.bounds; return new Box(-b.x1, b.y0, -b.x0, b.y1); } }
}

/// <summary>Scaled by s, then rotated, then moved.</summary>
internal sealed class XformShape : Shape
{
    private readonly Shape _a;
    private readonly Vector2 _t;
    private readonly float _cos, _sin, _s;
    private readonly Box _b;

    public XformShape(Shape a, Vector2 t, float degrees, float s)
    {
        _a = a; _t = t; _s = s;
        float r = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(r); _sin = MathF.Sin(r);
        var b = a.bounds;
        var corners = new[] { new Vector2(b.x0, b.y0), new Vector2(b.x1, b.y0), new Vector2(b.x0, b.y1), new Vector2(b.x1, b.y1) };
        // Carries the four corners through scale, rotation and move, then boxes them. After a
        // rotation this box can be looser than the shape.
        _b = Box.Of(corners.Select(c => new Vector2(c.X * _cos - c.Y * _sin, c.X * _sin + c.Y * _cos) * s + t));
    }

    public override float D(Vector2 p)
    {
        // Undoes the steps in reverse order to bring p into the inner shape's space: move, scale,
        // then the opposite rotation. The distance is multiplied by the scale to return to outer
        // units. For a unit circle at scale 2, p = (4, 0) becomes (2, 0), at distance 1, which
        // returns 2. The scale must be above zero, or the sign would be lost.
        var q = (p - _t) / _s;
        var l = new Vector2(q.X * _cos + q.Y * _sin, -q.X * _sin + q.Y * _cos);
        return _a.D(l) * _s;
    }
    public override Box bounds => _b;
}

/// <summary>A shape given by a function, for one-off fields (bounds must be given).</summary>
public sealed class FuncShape(Func<Vector2, float> f, Box b) : Shape
{
    /// <summary>
    /// The function must keep the convention of negative inside and grow at about the rate of
    /// distance near the edge, since Offset and soft edges rely on that.
    /// </summary>
    public override float D(Vector2 p) => f(p);
    public override Box bounds => b;
}
