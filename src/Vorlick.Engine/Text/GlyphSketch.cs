using System.Numerics;

namespace Vorlick.Engine.Text;

/// <summary>
/// Drawing board for designing a glyph in font units (1000 per em, y up, baseline 0). Curves are flattened
/// to fine polylines here; <see cref="Finish"/> spaces the glyph from its ink and converts it to em.
/// </summary>
internal sealed class GlyphSketch
{
    public const float UnitsPerEm = 1000f;

    /// <summary>Flattening step along curves, in font units.</summary>
    private const float CurveStep = 14f;

    private readonly List<(List<Vector2> Points, bool Closed, float Radius)> _strokes = new();
    private readonly List<Vector2[]> _fills = new();

    public GlyphSketch(float penRadius, float roundness)
    {
        Pen = penRadius;
        Roundness = roundness;
    }

    /// <summary>Pen radius for strokes started from now on.</summary>
    public float Pen { get; set; }

    /// <summary>Superellipse exponent of arcs (2 = circle, larger = squarer).</summary>
    public float Roundness { get; set; }

    /// <summary>Space left of the ink (font units).</summary>
    public float Left { get; set; } = 50;

    /// <summary>Space right of the ink (font units).</summary>
    public float Right { get; set; } = 50;

    /// <summary>When set, the advance is this and the ink is centred in it.</summary>
    public float? FixedAdvance { get; set; }

    /// <summary>Advance of a glyph without ink.</summary>
    public float BlankAdvance { get; set; } = 250;

    public PathSketch Path(float x, float y) => new(this, x, y);

    public void Line(float x0, float y0, float x1, float y1) => Path(x0, y0).L(x1, y1).End();

    public void Dot(float x, float y, float radius) =>
        _strokes.Add((new List<Vector2> { new(x, y) }, false, radius));

    public void Dot(float x, float y) => Dot(x, y, Pen);

    /// <summary>A whole superellipse.</summary>
    public void Oval(float cx, float cy, float rx, float ry)
    {
        var p = new PathSketch(this, cx + rx, cy);
        p.Arc(cx, cy, rx, ry, 0, 360);
        p.Close();
    }

    /// <summary>An open superellipse arc from angle a0 to a1 (degrees, counter-clockwise from +x).</summary>
    public void Arc(float cx, float cy, float rx, float ry, float a0, float a1) => Arc(cx, cy, rx, ry, a0, a1, Roundness);

    public void Arc(float cx, float cy, float rx, float ry, float a0, float a1, float exponent)
    {
        Vector2 start = SuperPoint(cx, cy, rx, ry, a0, exponent);
        new PathSketch(this, start.X, start.Y).Arc(cx, cy, rx, ry, a0, a1, exponent).End();
    }

    /// <summary>A path that starts with a superellipse arc (see <see cref="PathSketch.Arc(float, float, float, float, float, float)"/>).</summary>
    public PathSketch ArcPath(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        Vector2 start = SuperPoint(cx, cy, rx, ry, a0, Roundness);
        return new PathSketch(this, start.X, start.Y).Arc(cx, cy, rx, ry, a0, a1);
    }

    public void Polyline(IReadOnlyList<Vector2> points, bool closed)
    {
        var list = new List<Vector2>(points);
        _strokes.Add((list, closed, Pen));
    }

    public void Fill(params Vector2[] polygon) => _fills.Add((Vector2[])polygon.Clone());

    internal void AddStroke(List<Vector2> points, bool closed) => _strokes.Add((points, closed, Pen));

    /// <summary>Mirrors everything drawn so far about the vertical line x = axis.</summary>
    public void MirrorX(float axis = 0)
    {
        Transform(p => new Vector2((2 * axis) - p.X, p.Y));
    }

    /// <summary>Turns everything drawn so far half a turn about (cx, cy).</summary>
    public void Rotate180(float cx, float cy)
    {
        Transform(p => new Vector2((2 * cx) - p.X, (2 * cy) - p.Y));
    }

    /// <summary>Shears everything drawn so far: x += (y - y0) * k.</summary>
    public void Shear(float k, float y0 = 0)
    {
        Transform(p => new Vector2(p.X + ((p.Y - y0) * k), p.Y));
    }

    public void Move(float dx, float dy) => Transform(p => new Vector2(p.X + dx, p.Y + dy));

    private void Transform(Func<Vector2, Vector2> f)
    {
        foreach (var s in _strokes)
            for (int i = 0; i < s.Points.Count; i++) s.Points[i] = f(s.Points[i]);
        foreach (Vector2[] fill in _fills)
            for (int i = 0; i < fill.Length; i++) fill[i] = f(fill[i]);
    }

    public static Vector2 SuperPoint(float cx, float cy, float rx, float ry, float degrees, float exponent)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a);
        float s = MathF.Sin(a);
        float e = 2f / exponent;
        float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
        float y = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e);
        return new Vector2(cx + (rx * x), cy + (ry * y));
    }

    /// <summary>Spaces the glyph from its ink and converts it to em.</summary>
    public GlyphOutline Finish(char character)
    {
        if (_strokes.Count == 0 && _fills.Count == 0)
            return new GlyphOutline(character, BlankAdvance / UnitsPerEm, Array.Empty<GlyphStroke>(), Array.Empty<Vector2[]>());

        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var s in _strokes)
        {
            foreach (Vector2 p in s.Points)
            {
                minX = MathF.Min(minX, p.X - s.Radius);
                maxX = MathF.Max(maxX, p.X + s.Radius);
            }
        }
        foreach (Vector2[] f in _fills)
        {
            foreach (Vector2 p in f)
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
            }
        }
        float ink = maxX - minX;
        float advance;
        float shift;
        if (FixedAdvance is float fixedAdvance)
        {
            advance = fixedAdvance;
            shift = ((fixedAdvance - ink) / 2) - minX + (Left - Right) / 2;
        }
        else
        {
            advance = Left + ink + Right;
            shift = Left - minX;
        }

        var strokes = new GlyphStroke[_strokes.Count];
        for (int i = 0; i < strokes.Length; i++)
        {
            var s = _strokes[i];
            var pts = new Vector2[s.Points.Count];
            for (int k = 0; k < pts.Length; k++)
                pts[k] = new Vector2(s.Points[k].X + shift, s.Points[k].Y) / UnitsPerEm;
            strokes[i] = new GlyphStroke(pts, s.Closed, s.Radius / UnitsPerEm);
        }
        var fills = new Vector2[_fills.Count][];
        for (int i = 0; i < fills.Length; i++)
        {
            Vector2[] f = _fills[i];
            fills[i] = new Vector2[f.Length];
            for (int k = 0; k < f.Length; k++)
                fills[i][k] = new Vector2(f[k].X + shift, f[k].Y) / UnitsPerEm;
        }
        return new GlyphOutline(character, advance / UnitsPerEm, strokes, fills);
    }

    /// <summary>A pen path under construction.</summary>
    internal sealed class PathSketch
    {
        private readonly GlyphSketch _owner;
        private readonly List<Vector2> _points = new();

        public PathSketch(GlyphSketch owner, float x, float y)
        {
            _owner = owner;
            _points.Add(new Vector2(x, y));
        }

        private Vector2 Last => _points[^1];

        public PathSketch L(float x, float y)
        {
            _points.Add(new Vector2(x, y));
            return this;
        }

        /// <summary>Quadratic curve with control point (cx, cy) to (x, y).</summary>
        public PathSketch Q(float cx, float cy, float x, float y)
        {
            Vector2 p0 = Last, p1 = new(cx, cy), p2 = new(x, y);
            float length = Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2);
            int n = Math.Max(2, (int)MathF.Ceiling(length / CurveStep));
            for (int i = 1; i <= n; i++)
            {
                float t = (float)i / n;
                float u = 1 - t;
                _points.Add((u * u * p0) + (2 * u * t * p1) + (t * t * p2));
            }
            return this;
        }

        /// <summary>Cubic curve with control points (c1, c2) to (x, y).</summary>
        public PathSketch C(float c1x, float c1y, float c2x, float c2y, float x, float y)
        {
            Vector2 p0 = Last, p1 = new(c1x, c1y), p2 = new(c2x, c2y), p3 = new(x, y);
            float length = Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3);
            int n = Math.Max(2, (int)MathF.Ceiling(length / CurveStep));
            for (int i = 1; i <= n; i++)
            {
                float t = (float)i / n;
                float u = 1 - t;
                _points.Add((u * u * u * p0) + (3 * u * u * t * p1) + (3 * u * t * t * p2) + (t * t * t * p3));
            }
            return this;
        }

        /// <summary>
        /// Superellipse arc from angle a0 to a1 (degrees; a1 &lt; a0 runs clockwise). A line is drawn from the
        /// current point to the arc's start when they differ.
        /// </summary>
        public PathSketch Arc(float cx, float cy, float rx, float ry, float a0, float a1) =>
            Arc(cx, cy, rx, ry, a0, a1, _owner.Roundness);

        public PathSketch Arc(float cx, float cy, float rx, float ry, float a0, float a1, float exponent)
        {
            float approxLength = MathF.Abs(a1 - a0) * MathF.PI / 180f * MathF.Max(rx, ry);
            int n = Math.Max(4, (int)MathF.Ceiling(approxLength / CurveStep));
            n = Math.Max(n, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 5f));
            Vector2 start = SuperPoint(cx, cy, rx, ry, a0, exponent);
            if (Vector2.DistanceSquared(start, Last) > 0.01f) _points.Add(start);
            for (int i = 1; i <= n; i++)
                _points.Add(SuperPoint(cx, cy, rx, ry, a0 + ((a1 - a0) * i / n), exponent));
            return this;
        }

        public void End() => _owner.AddStroke(_points, false);

        public void Close() => _owner.AddStroke(_points, true);
    }
}
