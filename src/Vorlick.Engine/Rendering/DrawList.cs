using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// One textured quad for the host. The texel (u, v) of <see cref="source"/> (v downwards from the region's
/// top) lands at <c>position + R(rotation) · ((u − origin.X) · scale.X, (origin.Y − v) · scale.Y)</c> in world
/// units (y up), before flips: <see cref="flipX"/> mirrors the region about the origin horizontally,
/// <see cref="flipY"/> vertically. Colour multiplies the texels (straight alpha). With <see cref="clipped"/>
/// only the part inside <see cref="clip"/> (an axis-aligned rectangle in the list's units) is drawn.
/// </summary>
public struct DrawItem
{
    public Texture texture;
    public Rect source;
    public Vector2 position;
    public Vector2 origin;
    public Vector2 scale;
    public float rotation;
    public Color color;
    public bool flipX;
    public bool flipY;
    /// <summary>Whether the quad is cut to <see cref="clip"/> (an interface element under a rect clip).</summary>
    public bool clipped;
    /// <summary>The rectangle the quad is cut to when <see cref="clipped"/>, in the list's units.</summary>
    public Rect clip;
    public int layer;
    public int order;
    internal int renderer;
    internal int sequence;

    /// <summary>The axis-aligned box the quad covers (flips and rotation included), in the list's units.</summary>
    public readonly void GetBounds(out Vector2 min, out Vector2 max)
    {
        float x0 = -origin.X * scale.X, x1 = (source.width - origin.X) * scale.X;
        float y0 = (origin.Y - source.height) * scale.Y, y1 = origin.Y * scale.Y;
        if (flipX) { (x0, x1) = (-x1, -x0); }
        if (flipY) { (y0, y1) = (-y1, -y0); }
        if (rotation == 0f)
        {
            min = position + new Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1));
            max = position + new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1));
            return;
        }
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        Corner(x0, y0, c, s, ref min, ref max);
        Corner(x1, y0, c, s, ref min, ref max);
        Corner(x0, y1, c, s, ref min, ref max);
        Corner(x1, y1, c, s, ref min, ref max);
    }

    private readonly void Corner(float x, float y, float c, float s, ref Vector2 min, ref Vector2 max)
    {
        var p = position + new Vector2(x * c - y * s, x * s + y * c);
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}

/// <summary>
/// The ordered list of quads of one frame: sorted by layer, then order, then the order renderers were
/// collected in. The engine fills it; the host draws it. Reused every frame, so it allocates nothing once
/// it has grown to the frame's size.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private int _count;

    public int count => _count;
    public ReadOnlySpan<DrawItem> items => new(_items, 0, _count);
    public ref DrawItem this[int index] => ref _items[index];

    /// <summary>The area of the world (or canvas) the list is for; renderers outside it add nothing.</summary>
    public Rect view;

    /// <summary>
    /// The rectangle that fills the screen, before it is turned by <see cref="viewRotation"/> degrees about its
    /// centre (a turned camera's view; <see cref="view"/> is then the box around it). Equal to
    /// <see cref="view"/> for an unturned list.
    /// </summary>
    public Rect viewFrame;

    /// <summary>How far the view is turned, in degrees counter-clockwise (0 for the canvas).</summary>
    public float viewRotation;

    /// <summary>
    /// The renderer whose quads are being added (its registration number). Quads of equal layer and order
    /// sort by it, then by the order they were added, so the result does not depend on the order in which
    /// renderers happened to be visited.
    /// </summary>
    public int currentRenderer;

    public void Clear() { _count = 0; currentRenderer = 0; }

    /// <summary>Drops the items from <paramref name="count"/> on.</summary>
    internal void Truncate(int count)
    {
        if (count >= 0 && count < _count) _count = count;
    }

    public ref DrawItem Add()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[_count];
        it = default;
        it.renderer = currentRenderer;
        it.sequence = _count;
        _count++;
        return ref it;
    }

    public void Add(Texture texture, Rect source, Vector2 position, Vector2 origin, Vector2 scale, float rotation, Color color, int layer, int order, bool flipX = false, bool flipY = false)
    {
        ref var it = ref Add();
        it.texture = texture; it.source = source; it.position = position; it.origin = origin; it.scale = scale;
        it.rotation = rotation; it.color = color; it.layer = layer; it.order = order; it.flipX = flipX; it.flipY = flipY;
    }

    // A cached comparison: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<DrawItem> CompareItems = Comparer.Instance.Compare;

    public void Sort() => new Span<DrawItem>(_items, 0, _count).Sort(CompareItems);

    private sealed class Comparer : IComparer<DrawItem>
    {
        public static readonly Comparer Instance = new();
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.layer != b.layer) return a.layer < b.layer ? -1 : 1;
            if (a.order != b.order) return a.order < b.order ? -1 : 1;
            if (a.renderer != b.renderer) return a.renderer < b.renderer ? -1 : 1;
            return a.sequence.CompareTo(b.sequence);
        }
    }
}
