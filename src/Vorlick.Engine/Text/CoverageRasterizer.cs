using System.Numerics;

namespace Vorlick.Engine.Text;

/// <summary>
/// Scanline coverage rasterizer. Polygons are added as closed point lists; everything added is united
/// (nonzero winding with every polygon turned to the same orientation), so overlapping stroke pieces simply
/// merge. Coverage is sampled on <see cref="SubRows"/> horizontal lines per pixel row; on each line the
/// covered spans are exact in x, so vertical edges get exact antialiasing and others a 1/SubRows step.
/// Coordinates are bitmap pixels, x to the right and y down, with pixel (i, j) spanning [i, i+1) x [j, j+1).
/// </summary>
internal sealed class CoverageRasterizer
{
    public const int SubRows = 16;

    private struct Edge
    {
        public float X0, Y0, Y1, DxDy;
        public int Dir;
    }

    private struct Crossing
    {
        public float X;
        public int Dir;
    }

    private Edge[] _edges = new Edge[256];
    private int _edgeCount;
    private int[] _active = new int[64];
    private Crossing[] _crossings = new Crossing[64]; // parallel to _active
    private float[] _row = new float[64];
    private float _minX = float.MaxValue, _minY = float.MaxValue, _maxX = float.MinValue, _maxY = float.MinValue;

    public int EdgeCount => _edgeCount;

    /// <summary>Bounds of everything added so far (empty when nothing was added).</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(_minX, _minY);
        max = new Vector2(_maxX, _maxY);
        return _edgeCount > 0;
    }

    public void Clear()
    {
        _edgeCount = 0;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    /// <summary>Adds a closed polygon; its orientation does not matter.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        float area2 = SignedArea2(points);
        if (area2 == 0) return;
        AddContour(points, area2 > 0 ? 1 : -1);
    }

    /// <summary>Twice the signed area of a closed point list.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return 0;
        float area2 = 0;
        for (int i = 0, j = n - 1; i < n; j = i++)
            area2 += (points[j].X * points[i].Y) - (points[i].X * points[j].Y);
        return area2;
    }

    /// <summary>
    /// Adds one closed contour of a multi-contour shape as drawn; <paramref name="sign"/> (+1 or -1) must be
    /// the sign of the whole shape's signed area so that it ends up with the same orientation as polygons
    /// added through <see cref="AddPolygon"/>.
    /// </summary>
    public void AddContour(ReadOnlySpan<Vector2> points, int sign)
    {
        int n = points.Length;
        if (n < 2) return;
        for (int i = 0, j = n - 1; i < n; j = i++)
            AddEdge(points[j], points[i], sign);
    }

    private void AddEdge(Vector2 a, Vector2 b, int sign)
    {
        if (a.X < _minX) _minX = a.X;
        if (a.X > _maxX) _maxX = a.X;
        if (a.Y < _minY) _minY = a.Y;
        if (a.Y > _maxY) _maxY = a.Y;
        if (a.Y == b.Y) return;
        int dir = sign;
        if (a.Y > b.Y)
        {
            (a, b) = (b, a);
            dir = -dir;
        }
        if (_edgeCount == _edges.Length) Array.Resize(ref _edges, _edges.Length * 2);
        _edges[_edgeCount++] = new Edge
        {
            X0 = a.X,
            Y0 = a.Y,
            Y1 = b.Y,
            DxDy = (b.X - a.X) / (b.Y - a.Y),
            Dir = dir,
        };
    }

    /// <summary>
    /// Renders the coverage of everything added, shifted by <paramref name="offset"/>, into an 8-bit
    /// bitmap of the given size (row stride <paramref name="stride"/>). Pixels outside the shapes stay 0.
    /// </summary>
    public void Render(Span<byte> dest, int width, int height, int stride, Vector2 offset)
    {
        if (width <= 0 || height <= 0) return;
        if (_row.Length < width + 2) _row = new float[width + 2];
        Array.Sort(_edges, 0, _edgeCount, EdgeTopComparer.Instance);

        // Active edges are kept sorted by their crossing x; from one sample line to the next the order
        // barely changes, so the insertion sort below is close to linear.
        int next = 0;
        int activeCount = 0;
        const float weight = 1f / SubRows;
        float fw = width;
        for (int y = 0; y < height; y++)
        {
            Span<float> row = _row.AsSpan(0, width + 1);
            row.Clear();
            bool any = false;
            for (int s = 0; s < SubRows; s++)
            {
                // Sample line in shape coordinates.
                float sy = y + ((s + 0.5f) / SubRows) - offset.Y;
                int keep = 0;
                for (int i = 0; i < activeCount; i++)
                {
                    int e = _active[i];
                    ref Edge edge = ref _edges[e];
                    if (edge.Y1 <= sy) continue; // finished
                    _active[keep] = e;
                    _crossings[keep] = new Crossing { X = edge.X0 + ((sy - edge.Y0) * edge.DxDy), Dir = edge.Dir };
                    keep++;
                }
                activeCount = keep;
                while (next < _edgeCount && _edges[next].Y0 <= sy)
                {
                    ref Edge edge = ref _edges[next];
                    if (edge.Y1 > sy)
                    {
                        if (activeCount == _active.Length)
                        {
                            Array.Resize(ref _active, _active.Length * 2);
                            Array.Resize(ref _crossings, _crossings.Length * 2);
                        }
                        _active[activeCount] = next;
                        _crossings[activeCount] = new Crossing { X = edge.X0 + ((sy - edge.Y0) * edge.DxDy), Dir = edge.Dir };
                        activeCount++;
                    }
                    next++;
                }
                for (int i = 1; i < activeCount; i++)
                {
                    Crossing c = _crossings[i];
                    int e = _active[i];
                    int k = i;
                    while (k > 0 && _crossings[k - 1].X > c.X)
                    {
                        _crossings[k] = _crossings[k - 1];
                        _active[k] = _active[k - 1];
                        k--;
                    }
                    _crossings[k] = c;
                    _active[k] = e;
                }
                if (activeCount < 2) continue;

                int winding = 0;
                float spanStart = 0;
                for (int c = 0; c < activeCount; c++)
                {
                    int before = winding;
                    winding += _crossings[c].Dir;
                    if (before == 0 && winding != 0)
                    {
                        spanStart = _crossings[c].X + offset.X;
                    }
                    else if (before != 0 && winding == 0)
                    {
                        float a = spanStart < 0 ? 0 : spanStart;
                        float xb = _crossings[c].X + offset.X;
                        float b = xb > fw ? fw : xb;
                        if (b > a)
                        {
                            AddSpan(row, a, b, weight);
                            any = true;
                        }
                    }
                }
            }
            if (!any) continue;
            Span<byte> line = dest.Slice(y * stride, width);
            for (int x = 0; x < width; x++)
            {
                int v = (int)((row[x] * 255f) + 0.5f);
                line[x] = (byte)(v > 255 ? 255 : v);
            }
        }
    }

    private static void AddSpan(Span<float> row, float a, float b, float weight)
    {
        int ia = (int)a;
        int ib = (int)b;
        if (ia == ib)
        {
            row[ia] += (b - a) * weight;
            return;
        }
        row[ia] += (ia + 1 - a) * weight;
        for (int i = ia + 1; i < ib; i++) row[i] += weight;
        row[ib] += (b - ib) * weight; // row has one spare cell for b == width
    }

    private sealed class EdgeTopComparer : IComparer<Edge>
    {
        public static readonly EdgeTopComparer Instance = new();
        public int Compare(Edge a, Edge b) => a.Y0.CompareTo(b.Y0);
    }
}
