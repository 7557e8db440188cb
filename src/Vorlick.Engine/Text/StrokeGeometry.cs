using System.Numerics;

namespace Vorlick.Engine.Text;

/// <summary>
/// Turns a stroke (a polyline drawn with a round pen) into polygons for the rasterizer. The outline runs
/// along the left offset of the line and back along the right offset; on the outer side of every bend it
/// follows the pen's circle, on the inner side it passes through the bend's point when the two segments'
/// offsets could leave a gap there. Written as a sum of segment quads and round wedges whose shared edges
/// cancel, this outline has a nonzero winding exactly on the swept pen shape. Open ends get a disc.
/// </summary>
internal static class StrokeGeometry
{
    /// <summary>Largest allowed gap, in pixels, between a true circle and the polygon standing in for it.</summary>
    public const float ArcTolerance = 0.02f;

    [ThreadStatic] private static List<Vector2>? s_points;
    [ThreadStatic] private static List<Vector2>? s_outline;
    [ThreadStatic] private static List<Vector2>? s_back;

    public static void AddStroke(CoverageRasterizer raster, ReadOnlySpan<Vector2> points, bool closed, float radius)
    {
        if (points.Length == 0 || radius <= 0) return;
        float step = AngleStep(radius);

        // Drop repeated points so every segment has a direction.
        List<Vector2> pts = s_points ??= new List<Vector2>();
        pts.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], points[i]) < 1e-8f) continue;
            pts.Add(points[i]);
        }
        if (closed && pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-8f) pts.RemoveAt(pts.Count - 1);
        int n = pts.Count;
        if (n == 1)
        {
            AddDisc(raster, pts[0], radius, step);
            return;
        }
        if (n == 2) closed = false;

        List<Vector2> forward = s_outline ??= new List<Vector2>();
        List<Vector2> back = s_back ??= new List<Vector2>();
        forward.Clear();
        back.Clear();
        AppendLeftOffset(forward, pts, closed, radius, step, reversed: false);
        AppendLeftOffset(back, pts, closed, radius, step, reversed: true);
        if (closed)
        {
            ReadOnlySpan<Vector2> a = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(forward);
            ReadOnlySpan<Vector2> b = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(back);
            float area = CoverageRasterizer.SignedArea2(a) + CoverageRasterizer.SignedArea2(b);
            if (area == 0) return;
            int sign = area > 0 ? 1 : -1;
            raster.AddContour(a, sign);
            raster.AddContour(b, sign);
        }
        else
        {
            forward.AddRange(back);
            raster.AddPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(forward));
            AddDisc(raster, pts[0], radius, step);
            AddDisc(raster, pts[n - 1], radius, step);
        }
    }

    /// <summary>
    /// The left offset of the polyline (of the reversed polyline when asked, which is the right offset
    /// walked backwards), with round outer joins and pivots on inner joins that need them.
    /// </summary>
    private static void AppendLeftOffset(List<Vector2> output, List<Vector2> pts, bool closed, float radius, float step, bool reversed)
    {
        int n = pts.Count;
        int segments = closed ? n : n - 1;
        Vector2 P(int i) => reversed ? pts[n - 1 - (((i % n) + n) % n)] : pts[((i % n) + n) % n];

        for (int i = 0; i < segments; i++)
        {
            Vector2 a = P(i), b = P(i + 1);
            Vector2 d = Vector2.Normalize(b - a);
            Vector2 left = new Vector2(-d.Y, d.X);
            if (i > 0 || closed)
            {
                // Join at a between the previous segment and this one.
                Vector2 prev = P(i - 1);
                Vector2 dPrev = Vector2.Normalize(a - prev);
                Vector2 leftPrev = new Vector2(-dPrev.Y, dPrev.X);
                float cross = (dPrev.X * d.Y) - (dPrev.Y * d.X);
                float turn = MathF.Atan2(cross, Vector2.Dot(dPrev, d));
                if (turn < 0)
                {
                    // Left is the outer side: follow the pen's circle.
                    int sides = (int)MathF.Ceiling(-turn / step);
                    for (int k = 1; k < sides; k++)
                    {
                        float t = turn * k / sides;
                        float c = MathF.Cos(t), sn = MathF.Sin(t);
                        Vector2 r = new((leftPrev.X * c) - (leftPrev.Y * sn), (leftPrev.X * sn) + (leftPrev.Y * c));
                        output.Add(a + (r * radius));
                    }
                }
                else if (turn > 0)
                {
                    // Inner side: the offsets overlap; pass through the point unless both segments are long
                    // enough for their quads to cover the notch between the offset ends.
                    float reach = radius * MathF.Sin(MathF.Min(turn, MathF.PI / 2));
                    if (turn >= MathF.PI / 2 || Vector2.Distance(prev, a) < reach || Vector2.Distance(a, b) < reach)
                        output.Add(a);
                }
            }
            output.Add(a + (left * radius));
            output.Add(b + (left * radius));
        }
    }

    /// <summary>Angle per polygon side so that a circle of this radius stays within the tolerance.</summary>
    public static float AngleStep(float radius)
    {
        if (radius <= ArcTolerance * 2) return MathF.PI / 4;
        float step = 2f * MathF.Acos(1f - (ArcTolerance / radius));
        return Math.Clamp(step, MathF.PI / 180f, MathF.PI / 4);
    }

    public static void AddDisc(CoverageRasterizer raster, Vector2 centre, float radius, float step)
    {
        int sides = Math.Max(8, (int)MathF.Ceiling(2 * MathF.PI / step));
        Span<Vector2> poly = sides <= 512 ? stackalloc Vector2[sides] : new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * 2 * MathF.PI / sides;
            poly[i] = centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        raster.AddPolygon(poly);
    }
}
