using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Base of every interface element that draws (images, texts, the screen cover). It draws inside its
/// object's <see cref="UIRect"/> (added when missing), tinted by <see cref="color"/>, by the pressed or
/// disabled look a button gives it, and by the alpha of the canvas groups above it. With
/// <see cref="raycastTarget"/> it takes presses inside its rectangle (and hides what lies behind).
/// Colours tween with <c>TweenColor</c> and <c>TweenFade</c>.
/// </summary>
public abstract class Graphic : Component, ITweenColorTarget
{
    private Color _color = Color.White;
    private UIRect? _rect;

    /// <summary>The tint of a <see cref="Selectable"/> that targets this graphic (pressed, disabled).</summary>
    [NotCopied] internal Color stateTint = Color.White;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Presses inside the rectangle land on this element (and go to the first interactive element
    /// at or above it in the hierarchy); presses fall through elements without it.</summary>
    public bool raycastTarget = true;

    /// <summary>The rectangle the graphic fills.</summary>
    public UIRect uiRect => _rect ??= UIRect.Of(gameObject);

    protected internal override void Awake() { _ = uiRect; }

    /// <summary>Adds the graphic's quads. <paramref name="ctx"/> carries the list, the group alpha and the clip.</summary>
    protected internal abstract void Populate(ref UIDrawContext ctx);

    /// <summary>Whether a point in canvas units hits this graphic (by default: inside its rectangle).</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => uiRect.Contains(canvasPoint);

    /// <summary>The colour quads are drawn with: colour × state tint, alpha × group alpha.</summary>
    protected Color DrawColor(in UIDrawContext ctx)
    {
        var c = _color * stateTint;
        c.a *= ctx.alpha;
        return c;
    }
}

/// <summary>
/// What a graphic draws into: the canvas draw list, the product of the group alphas above it and the clip
/// rectangle of a <see cref="RectClip"/> above it. Quads are given as rectangles in the element's local space.
/// </summary>
public struct UIDrawContext
{
    internal DrawList list;
    internal int layer;
    internal bool hasClip;
    internal Rect clip;
    /// <summary>The product of the alphas of the canvas groups above the element.</summary>
    public float alpha;
    /// <summary>The canvas being drawn.</summary>
    public Canvas canvas;

    /// <summary>
    /// Adds a quad that shows <paramref name="source"/> (texels, from the texture's top-left) stretched over
    /// the local rectangle (<paramref name="x0"/>, <paramref name="y0"/>) – (<paramref name="x1"/>,
    /// <paramref name="y1"/>) of <paramref name="frame"/>'s object. Clipped to the clip rectangle when the
    /// quad is axis-aligned; otherwise culled when it lies wholly outside it and marked for the host to cut
    /// when it crosses its edge.
    /// </summary>
    public void Quad(in UIFrame frame, Texture texture, Rect source, float x0, float y0, float x1, float y1, Color color)
    {
        if (!(x1 > x0) || !(y1 > y0) || !(source.width > 0f) || !(source.height > 0f) || color.a <= 0f) return;
        float sx = (x1 - x0) / source.width * frame.scale.X;
        float sy = (y1 - y0) / source.height * frame.scale.Y;
        var tl = frame.Point(x0, y1);
        bool crossesClip = false;
        if (hasClip)
        {
            if (frame.rotation == 0f && sx > 0f && sy > 0f)
            {
                float left = tl.X, top = tl.Y;
                float right = left + source.width * sx, bottom = top - source.height * sy;
                float cl = MathF.Max(left, clip.xMin), cr = MathF.Min(right, clip.xMax);
                float ct = MathF.Min(top, clip.yMax), cb = MathF.Max(bottom, clip.yMin);
                if (!(cr > cl) || !(ct > cb)) return;
                if (source.width <= 1f && source.height <= 1f)
                {
                    // A flat colour (one texel): a part of a texel cannot be drawn, so the quad shrinks instead.
                    sx = (cr - cl) / source.width;
                    sy = (ct - cb) / source.height;
                }
                else source = new Rect(source.x + (cl - left) / sx, source.y + (top - ct) / sy, (cr - cl) / sx, (ct - cb) / sy);
                tl = new Vector2(cl, ct);
            }
            else
            {
                var a = frame.Point(x0, y0); var b = frame.Point(x1, y0); var c = frame.Point(x1, y1);
                float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, tl.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, tl.X));
                float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, tl.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, tl.Y));
                if (maxX < clip.xMin || minX > clip.xMax || maxY < clip.yMin || minY > clip.yMax) return;
                crossesClip = minX < clip.xMin || maxX > clip.xMax || minY < clip.yMin || maxY > clip.yMax;
            }
        }
        ref var it = ref list.Add();
        it.texture = texture;
        it.source = source;
        it.position = tl;
        it.origin = Vector2.Zero;
        it.scale = new Vector2(sx, sy);
        it.rotation = frame.rotation;
        it.color = color;
        it.layer = layer;
        it.order = 0;
        if (crossesClip) { it.clipped = true; it.clip = clip; } // the host cuts what the source region could not
    }

    /// <summary>
    /// Applies the clip rectangle to the quads added to the list since <paramref name="start"/> (by an
    /// element that fills the list itself, like a skeleton or a particle effect): quads wholly outside it
    /// are dropped, those crossing its edge are marked to be cut there when drawn (<see cref="DrawItem.clipped"/>),
    /// those wholly inside stay as they are. The order of the kept quads stays.
    /// </summary>
    internal void ClipFrom(int start)
    {
        if (!hasClip) return;
        int kept = start, n = list.count;
        for (int i = start; i < n; i++)
        {
            ref var it = ref list[i];
            it.GetBounds(out var min, out var max);
            if (max.X <= clip.xMin || min.X >= clip.xMax || max.Y <= clip.yMin || min.Y >= clip.yMax) continue;
            if (min.X < clip.xMin || max.X > clip.xMax || min.Y < clip.yMin || max.Y > clip.yMax)
            {
                it.clipped = true;
                it.clip = clip;
            }
            if (kept != i) list[kept] = it;
            kept++;
        }
        list.Truncate(kept);
    }

    /// <summary>A flat-coloured local rectangle.</summary>
    public void Rect(in UIFrame frame, float x0, float y0, float x1, float y1, Color color) =>
        Quad(frame, Texture.White, new Rect(0, 0, 1, 1), x0, y0, x1, y1, color);
}

/// <summary>An object's placement in canvas units, taken once per draw: origin, rotation and the two scaled axes.</summary>
public readonly struct UIFrame
{
    public readonly Vector2 origin;
    /// <summary>Where the local unit x and y vectors point in canvas units (rotated and scaled).</summary>
    public readonly Vector2 axisX, axisY;
    /// <summary>Rotation in radians (counter-clockwise).</summary>
    public readonly float rotation;
    public readonly Vector2 scale;

    /// <summary>Canvas units as they are (for elements that draw in canvas space, like the screen cover).</summary>
    public static UIFrame Identity => new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 1f), 0f, Vector2.One);

    private UIFrame(Vector2 origin, Vector2 axisX, Vector2 axisY, float rotation, Vector2 scale)
    {
        this.origin = origin; this.axisX = axisX; this.axisY = axisY; this.rotation = rotation; this.scale = scale;
    }

    public UIFrame(Transform t)
    {
        var p = t.position;
        var s = t.lossyScale;
        origin = new Vector2(p.X, p.Y);
        scale = new Vector2(s.X, s.Y);
        float deg = t.rotation;
        if (deg == 0f)
        {
            rotation = 0f;
            axisX = new Vector2(s.X, 0f);
            axisY = new Vector2(0f, s.Y);
        }
        else
        {
            rotation = deg * (MathF.PI / 180f);
            float c = MathF.Cos(rotation), sn = MathF.Sin(rotation);
            axisX = new Vector2(c * s.X, sn * s.X);
            axisY = new Vector2(-sn * s.Y, c * s.Y);
        }
    }

    /// <summary>A local point in canvas units.</summary>
    public Vector2 Point(float x, float y) => origin + axisX * x + axisY * y;
}
