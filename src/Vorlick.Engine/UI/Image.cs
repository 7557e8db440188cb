using System.Numerics;

namespace Vorlick.Engine;

public enum ImageType
{
    /// <summary>The sprite (or a flat colour without one) stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches (Simple without a border).</summary>
    Sliced,
    /// <summary>Only a fraction of the rectangle is shown (<see cref="Image.fillAmount"/>).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// An interface image: a sprite, or a flat colour when it has none, drawn over its rectangle. Sliced images
/// keep the sprite's border (in texels, one canvas unit per texel divided by
/// <see cref="pixelsPerUnitMultiplier"/>; shrunk evenly when the rectangle is smaller than the borders).
/// Filled images show <see cref="fillAmount"/> of the rectangle from the left (or right with
/// <see cref="fillOrigin"/> 1), or from the bottom (top) for a vertical fill.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0: the fill grows from the left (bottom); 1: from the right (top).</summary>
    public int fillOrigin;
    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool fillCenter = true;
    public float pixelsPerUnitMultiplier = 1f;

    private float _fillAmount = 1f;

    /// <summary>The shown fraction of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value < 0f ? 0f : value > 1f ? 1f : value;
    }

    protected internal override void Populate(ref UIDrawContext ctx)
    {
        var col = DrawColor(ctx);
        if (col.a <= 0f) return;
        var r = uiRect.rect;
        var frame = new UIFrame(transform);
        var sp = sprite;
        var tex = sp?.texture ?? Texture.White;
        var src = sp?.source ?? new Rect(0, 0, 1, 1);
        float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;

        if (type == ImageType.Sliced && sp != null && sp.border != Vector4.Zero)
        {
            Sliced(ref ctx, frame, sp, x0, y0, x1, y1, col);
            return;
        }
        if (type == ImageType.Filled)
        {
            float f = _fillAmount;
            if (f <= 0f) return;
            bool flat = sp == null; // a one-texel white needs no cropping, only a shorter quad
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = (x1 - x0) * f;
                if (fillOrigin == 0) { x1 = x0 + w; if (!flat) src = new Rect(src.x, src.y, src.width * f, src.height); }
                else { x0 = x1 - w; if (!flat) src = new Rect(src.x + src.width * (1f - f), src.y, src.width * f, src.height); }
            }
            else
            {
                float h = (y1 - y0) * f;
                // Texels count from the top: the bottom part of the sprite is the end of its source.
                if (fillOrigin == 0) { y1 = y0 + h; if (!flat) src = new Rect(src.x, src.y + src.height * (1f - f), src.width, src.height * f); }
                else { y0 = y1 - h; if (!flat) src = new Rect(src.x, src.y, src.width, src.height * f); }
            }
        }
        ctx.Quad(frame, tex, src, x0, y0, x1, y1, col);
    }

    private void Sliced(ref UIDrawContext ctx, in UIFrame frame, Sprite sp, float x0, float y0, float x1, float y1, Color col)
    {
        var b = sp.border; // texels: left, bottom, right, top
        var src = sp.source;
        float unit = pixelsPerUnitMultiplier > 0f ? 1f / pixelsPerUnitMultiplier : 1f;
        float l = b.X * unit, bo = b.Y * unit, ri = b.Z * unit, t = b.W * unit;
        float w = x1 - x0, h = y1 - y0;
        if (l + ri > w && l + ri > 0f) { float k = w / (l + ri); l *= k; ri *= k; }
        if (bo + t > h && bo + t > 0f) { float k = h / (bo + t); bo *= k; t *= k; }

        // Columns and rows in local units and in texels (texel rows from the top).
        Span<float> xs = stackalloc float[4] { x0, x0 + l, x1 - ri, x1 };
        Span<float> ys = stackalloc float[4] { y0, y0 + bo, y1 - t, y1 };
        Span<float> us = stackalloc float[4] { src.x, src.x + b.X, src.x + src.width - b.Z, src.x + src.width };
        Span<float> vs = stackalloc float[4] { src.y + src.height, src.y + src.height - b.Y, src.y + b.W, src.y };
        for (int row = 0; row < 3; row++)
        {
            for (int colI = 0; colI < 3; colI++)
            {
                if (row == 1 && colI == 1 && !fillCenter) continue;
                var piece = new Rect(us[colI], vs[row + 1], us[colI + 1] - us[colI], vs[row] - vs[row + 1]);
                ctx.Quad(frame, sp.texture, piece, xs[colI], ys[row], xs[colI + 1], ys[row + 1], col);
            }
        }
    }
}
