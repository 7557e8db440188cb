using System.Numerics;

namespace Vorlick.Engine.Text;

/// <summary>
/// One pen stroke of a glyph: a polyline in em units (x right, y up, baseline at 0) drawn with a round pen
/// of the given radius. A stroke of a single point is a round dot.
/// </summary>
internal readonly struct GlyphStroke
{
    public readonly Vector2[] Points;
    public readonly bool Closed;
    public readonly float Radius;

    public GlyphStroke(Vector2[] points, bool closed, float radius)
    {
        Points = points;
        Closed = closed;
        Radius = radius;
    }
}

/// <summary>
/// The outline data of one glyph in em units: pen strokes plus filled polygons, and the advance. The pen
/// origin is at (0, 0) on the baseline; y points up.
/// </summary>
public sealed class GlyphOutline
{
    internal readonly GlyphStroke[] Strokes;
    internal readonly Vector2[][] Fills;

    internal GlyphOutline(char character, float advance, GlyphStroke[] strokes, Vector2[][] fills)
    {
        Char = character;
        Advance = advance;
        Strokes = strokes;
        Fills = fills;
        if (strokes.Length == 0 && fills.Length == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (GlyphStroke s in strokes)
        {
            foreach (Vector2 p in s.Points)
            {
                min = Vector2.Min(min, p - new Vector2(s.Radius));
                max = Vector2.Max(max, p + new Vector2(s.Radius));
            }
        }
        foreach (Vector2[] f in fills)
        {
            foreach (Vector2 p in f)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        InkMin = min;
        InkMax = max;
        HasInk = true;
    }

    public char Char { get; }

    /// <summary>Horizontal pen advance in em.</summary>
    public float Advance { get; }

    /// <summary>False for blank glyphs such as the space.</summary>
    public bool HasInk { get; }

    /// <summary>Lower-left corner of the inked area in em (y up); zero when blank.</summary>
    public Vector2 InkMin { get; }

    /// <summary>Upper-right corner of the inked area in em (y up); zero when blank.</summary>
    public Vector2 InkMax { get; }

    /// <summary>
    /// Adds the glyph's shape to a rasterizer in pixel coordinates (y down): the pen origin lands on
    /// <paramref name="origin"/> and one em spans <paramref name="pixelsPerEm"/> pixels. <paramref name="grow"/>
    /// (pixels) widens every stroke, which gives the outline shape.
    /// </summary>
    internal void AddTo(CoverageRasterizer raster, Vector2 origin, float pixelsPerEm, float grow)
    {
        Vector2[] buffer = new Vector2[64];
        foreach (GlyphStroke s in Strokes)
        {
            if (buffer.Length < s.Points.Length) buffer = new Vector2[s.Points.Length];
            for (int i = 0; i < s.Points.Length; i++)
                buffer[i] = ToPixels(s.Points[i], origin, pixelsPerEm);
            StrokeGeometry.AddStroke(raster, buffer.AsSpan(0, s.Points.Length), s.Closed, (s.Radius * pixelsPerEm) + grow);
        }
        foreach (Vector2[] f in Fills)
        {
            if (buffer.Length < f.Length) buffer = new Vector2[f.Length];
            for (int i = 0; i < f.Length; i++)
                buffer[i] = ToPixels(f[i], origin, pixelsPerEm);
            raster.AddPolygon(buffer.AsSpan(0, f.Length));
            if (grow > 0)
                StrokeGeometry.AddStroke(raster, buffer.AsSpan(0, f.Length), true, grow);
        }
    }

    private static Vector2 ToPixels(Vector2 p, Vector2 origin, float scale) =>
        new(origin.X + (p.X * scale), origin.Y - (p.Y * scale));
}
