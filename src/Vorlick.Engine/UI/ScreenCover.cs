using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A cover over the whole canvas in <see cref="Graphic.color"/>, with an elliptic opening (a circle when
/// both sizes agree) of <see cref="openingSize"/> canvas units centred on <see cref="center"/> (canvas
/// units); the opening fade sets both every frame. An opening of size 0 covers everything; one larger than
/// the screen's diagonal uncovers it all. It draws in hierarchy order like any element, so it covers what
/// comes before it and lies under what comes after it (a popup that must stay usable goes after it).
/// <para>
/// It is made of quads only: a square of the shared <see cref="ringTexture"/> (opaque with a smooth round
/// hole) over the opening, cut to the screen, and up to four flat rectangles around that square covering
/// the rest of the canvas. Nothing is allocated per frame. It takes no presses unless
/// <see cref="Graphic.raycastTarget"/> is set (then presses on the covered part stop at it).
/// </para>
/// </summary>
public sealed class ScreenCover : Graphic
{
    /// <summary>Side of the ring texture in texels.</summary>
    public const int RingSize = 256;
    /// <summary>Radius of the hole in the ring texture, in texels (the hole almost touches the sides).</summary>
    public const float RingRadius = RingSize / 2f - 1f;

    private static Texture? _ring;
    private static readonly object RingLock = new();

    /// <summary>Centre of the opening in canvas units.</summary>
    public Vector2 center;
    /// <summary>Width and height of the opening in canvas units.</summary>
    public Vector2 openingSize;

    public ScreenCover()
    {
        raycastTarget = false;
        color = Color.Black;
    }

    /// <summary>The opaque square with a round, antialiased transparent hole of radius <see cref="RingRadius"/>.</summary>
    public static Texture ringTexture
    {
        get
        {
            if (_ring != null) return _ring;
            lock (RingLock) return _ring ??= MakeRing();
        }
    }

    private static Texture MakeRing()
    {
        var px = new byte[RingSize * RingSize * 4];
        float c = RingSize / 2f;
        for (int y = 0; y < RingSize; y++)
        {
            for (int x = 0; x < RingSize; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(d - RingRadius + 0.5f, 0f, 1f);
                int k = (y * RingSize + x) * 4;
                px[k] = 255; px[k + 1] = 255; px[k + 2] = 255;
                px[k + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new Texture("screen-cover-ring", RingSize, RingSize, px) { smooth = true };
    }

    /// <summary>The square the ring texture is drawn over, in canvas units (its hole is exactly the opening).</summary>
    public Rect ringRect
    {
        get
        {
            float k = RingSize / (2f * RingRadius);
            float w = openingSize.X * k, h = openingSize.Y * k;
            return new Rect(center.X - w * 0.5f, center.Y - h * 0.5f, w, h);
        }
    }

    protected internal override void Populate(ref UIDrawContext ctx)
    {
        var col = DrawColor(ctx);
        if (col.a <= 0f || ctx.canvas == null) return;
        var screen = ctx.canvas.rect;
        float W = screen.xMax, H = screen.yMax;
        var frame = UIFrame.Identity;

        // Everything the cover draws is cut to the canvas (and to any clip above it).
        bool hadClip = ctx.hasClip;
        var oldClip = ctx.clip;
        ctx.clip = hadClip ? Intersect(oldClip, screen) : screen;
        ctx.hasClip = true;

        if (!(openingSize.X > 0f) || !(openingSize.Y > 0f))
        {
            ctx.Rect(frame, 0f, 0f, W, H, col);
        }
        else
        {
            var q = ringRect;
            ctx.Quad(frame, ringTexture, new Rect(0, 0, RingSize, RingSize), q.xMin, q.yMin, q.xMax, q.yMax, col);
            float bandLo = MathF.Max(q.yMin, 0f), bandHi = MathF.Min(q.yMax, H);
            if (q.yMin > 0f) ctx.Rect(frame, 0f, 0f, W, MathF.Min(q.yMin, H), col);
            if (q.yMax < H) ctx.Rect(frame, 0f, MathF.Max(q.yMax, 0f), W, H, col);
            if (bandHi > bandLo)
            {
                if (q.xMin > 0f) ctx.Rect(frame, 0f, bandLo, MathF.Min(q.xMin, W), bandHi, col);
                if (q.xMax < W) ctx.Rect(frame, MathF.Max(q.xMax, 0f), bandLo, W, bandHi, col);
            }
        }

        ctx.hasClip = hadClip;
        ctx.clip = oldClip;
    }

    /// <summary>Presses hit the covered part of the canvas (only with <see cref="Graphic.raycastTarget"/>).</summary>
    public override bool Raycast(Vector2 canvasPoint)
    {
        if (!(openingSize.X > 0f) || !(openingSize.Y > 0f)) return true;
        float dx = (canvasPoint.X - center.X) / (openingSize.X * 0.5f);
        float dy = (canvasPoint.Y - center.Y) / (openingSize.Y * 0.5f);
        return dx * dx + dy * dy > 1f;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
