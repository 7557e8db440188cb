/*
 * Checks the coverage rasterizer with filled polygons and with strokes turned into geometry by
 * StrokeGeometry. Shapes are added to a CoverageRasterizer first and then rendered into a byte
 * array, one coverage value from 0 to 255 per pixel. Polygon results are compared with values
 * worked out by hand, stroke results with a brute-force count of sample points near the path.
 */
using System.Numerics;
using Vorlick.Engine.Text;

namespace Vorlick.Engine.Tests.Text;

public class RasterizerTests
{
    private static byte[] Render(CoverageRasterizer raster, int width, int height)
    {
        // The stride equals the width, so rows follow each other without gaps and pixel (x, y) is
        // at y * width + x.
        var pixels = new byte[width * height];
        raster.Render(pixels, width, height, width, Vector2.Zero);
        return pixels;
    }

    [Fact]
    public void Rectangle_coverage_is_exact_at_fractional_edges()
    {
        var raster = new CoverageRasterizer();
        raster.AddPolygon(new Vector2[] { new(1.25f, 1.5f), new(3.5f, 1.5f), new(3.5f, 3f), new(1.25f, 3f) });
        byte[] p = Render(raster, 5, 4);
        // Columns 1..3 cover 0.75, 1, 0.5 of a pixel; row 1 is half covered, row 2 fully.
        Assert.Equal(new byte[] { 0, 96, 128, 64, 0 }, p.AsSpan(5, 5).ToArray());
        // Coverage is the product of the horizontal and vertical shares, scaled to 255 and
        // rounded. In row 1, 0.75 * 0.5 * 255 = 95.6 gives 96; here the row share is 1, so 0.75
        // gives 191 and 0.5 gives 128.
        Assert.Equal(new byte[] { 0, 191, 255, 128, 0 }, p.AsSpan(10, 5).ToArray());
        Assert.All(p.AsSpan(0, 5).ToArray(), b => Assert.Equal(0, b));
        Assert.All(p.AsSpan(15, 5).ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void Overlapping_polygons_unite_whatever_their_orientation()
    {
        var raster = new CoverageRasterizer();
        raster.AddPolygon(new Vector2[] { new(0, 0), new(4, 0), new(4, 4), new(0, 4) });   // one way round
        raster.AddPolygon(new Vector2[] { new(2, 2), new(2, 6), new(6, 6), new(6, 2) });   // the other
        byte[] p = Render(raster, 6, 6);
        // With opposite orientations a signed sum of windings would be 0 here and leave a hole, so
        // the value 255 shows that the shapes are united.
        Assert.Equal(255, p[(3 * 6) + 3]); // in both
        Assert.Equal(255, p[(1 * 6) + 1]); // first only
        Assert.Equal(255, p[(5 * 6) + 5]); // second only
        Assert.Equal(0, p[(5 * 6) + 0]);   // neither
    }

    public static IEnumerable<object[]> Strokes()
    {
        // A sharp V, a zigzag tighter than the pen, a small ring, a line that doubles back, a smooth curve.
        yield return new object[] { "V", new Vector2[] { new(4, 4), new(16, 28), new(28, 4) }, false, 4f };
        yield return new object[] { "zigzag", new Vector2[] { new(4, 10), new(8, 22), new(11, 10), new(14, 22), new(17, 10), new(28, 20) }, false, 3.5f };
        // Path radius 5 and pen radius 4 leave a hole of radius 1 in the middle. The next ring has
        // a path radius of 2.5, less than the pen, so its centre must be filled.
        yield return new object[] { "ring", Circle(new Vector2(16, 16), 5, 40), true, 4f };
        yield return new object[] { "tight ring", Circle(new Vector2(16, 16), 2.5f, 24), true, 4f };
        yield return new object[] { "back and forth", new Vector2[] { new(6, 16), new(26, 16), new(12, 17) }, false, 3f };
        yield return new object[] { "arc", Arc(new Vector2(16, 26), 12, 200, 340, 60), false, 3f };
    }

    private static Vector2[] Circle(Vector2 c, float r, int n)
    {
        var pts = new Vector2[n];
        // The starting point is not repeated at the end; the closed flag joins last to first. A
        // repeated point would make a segment of zero length, which DistanceToSegment cannot
        // handle.
        for (int i = 0; i < n; i++)
        {
            float a = i * 2 * MathF.PI / n;
            pts[i] = c + (r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return pts;
    }

    private static Vector2[] Arc(Vector2 c, float r, float fromDeg, float toDeg, int n)
    {
        // An open arc needs both ends, so n steps take n + 1 points.
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + ((toDeg - fromDeg) * i / n)) * MathF.PI / 180;
            pts[i] = c + (r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return pts;
    }

    /// <summary>
    /// Since a sample counts when it lies within the radius of a segment, the reference has round
    /// caps and round joins, and the stroke must have them too. The tolerance of 24 is a little
    /// over 9 percent of a pixel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strokes))]
    public void Stroke_covers_exactly_the_swept_pen(string name, Vector2[] points, bool closed, float radius)
    {
        const int size = 32;
        var raster = new CoverageRasterizer();
        StrokeGeometry.AddStroke(raster, points, closed, radius);
        byte[] p = Render(raster, size, size);

        // Reference: the share of 16 x 16 samples per pixel within the pen radius of the polyline.
        int segments = closed ? points.Length : points.Length - 1;
        int worst = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 16; sy++)
                {
                    for (int sx = 0; sx < 16; sx++)
                    {
                        // Samples sit at the centres of a 16 x 16 grid, from 1/32 to 31/32 of the
                        // pixel, so none lies on a pixel border.
                        var q = new Vector2(x + ((sx + 0.5f) / 16), y + ((sy + 0.5f) / 16));
                        for (int s = 0; s < segments; s++)
                        {
                            // The modulo only matters for a closed path, where the last segment
                            // leads back to point 0. In an open path s + 1 stays below the length.
                            if (DistanceToSegment(q, points[s], points[(s + 1) % points.Length]) <= radius)
                            {
                                inside++;
                                // Stops at the first segment in reach, so a sample where parts of
                                // the stroke overlap is counted once.
                                break;
                            }
                        }
                    }
                }
                int expected = (int)MathF.Round(inside * 255f / 256f);
                worst = Math.Max(worst, Math.Abs(expected - p[(y * size) + x]));
            }
        }
        // Edge pixels differ by the sampling pattern only; a hole or a bulge would differ by far more.
        Assert.True(worst <= 24, $"{name}: a pixel differs by {worst} of 255");
    }

    private static float DistanceToSegment(Vector2 q, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Projects q onto the line and clamps to the ends, which gives the nearest point of the
        // segment. Neighbouring points must differ: with a equal to b this is 0 / 0, and the
        // resulting NaN would count as outside.
        float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(q, a + (t * ab));
    }
}
