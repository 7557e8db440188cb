using System.Numerics;

namespace Vorlick.Engine.Text;

/// <summary>An integer rectangle in atlas pixels (x right, y down).</summary>
public readonly struct AtlasRect : IEquatable<AtlasRect>
{
    public readonly int X, Y, Width, Height;

    public AtlasRect(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Intersects(AtlasRect o) =>
        !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public bool Equals(AtlasRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is AtlasRect o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}

/// <summary>
/// Where one glyph sits in an atlas. Offsets run from the pen position on the baseline to the top-left
/// corner of the rectangle, in atlas pixels with y down. A glyph without ink has empty rectangles.
/// </summary>
public readonly struct AtlasGlyph
{
    /// <summary>The glyph's own coverage.</summary>
    public readonly AtlasRect Fill;
    public readonly Vector2 FillOffset;

    /// <summary>The glyph widened on every side by the font's outline width.</summary>
    public readonly AtlasRect Outline;
    public readonly Vector2 OutlineOffset;

    /// <summary>Pen advance in atlas pixels.</summary>
    public readonly float Advance;

    public AtlasGlyph(AtlasRect fill, Vector2 fillOffset, AtlasRect outline, Vector2 outlineOffset, float advance)
    {
        Fill = fill;
        FillOffset = fillOffset;
        Outline = outline;
        OutlineOffset = outlineOffset;
        Advance = advance;
    }
}

/// <summary>An 8-bit coverage image of one glyph.</summary>
public sealed class GlyphBitmap
{
    public GlyphBitmap(int width, int height, byte[] pixels, Vector2 offset)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Offset = offset;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major coverage, 0 = empty, 255 = fully covered.</summary>
    public byte[] Pixels { get; }

    /// <summary>From the pen position on the baseline to the bitmap's top-left corner (pixels, y down).</summary>
    public Vector2 Offset { get; }

    public bool IsEmpty
    {
        get
        {
            foreach (byte b in Pixels)
                if (b != 0) return false;
            return true;
        }
    }

    /// <summary>
    /// Rasterizes a glyph at a pixel size (pixels per em); <paramref name="grow"/> widens the pen by that many
    /// pixels. The bitmap keeps a blank border of <paramref name="padding"/> pixels. A blank glyph gives a
    /// 0 x 0 bitmap.
    /// </summary>
    public static GlyphBitmap Rasterize(GlyphOutline glyph, float pixelsPerEm, float grow = 0, int padding = 1)
    {
        var raster = new CoverageRasterizer();
        return Rasterize(raster, glyph, pixelsPerEm, grow, padding);
    }

    internal static GlyphBitmap Rasterize(CoverageRasterizer raster, GlyphOutline glyph, float pixelsPerEm, float grow, int padding)
    {
        raster.Clear();
        if (!glyph.HasInk) return new GlyphBitmap(0, 0, Array.Empty<byte>(), Vector2.Zero);
        glyph.AddTo(raster, Vector2.Zero, pixelsPerEm, grow);
        if (!raster.TryGetBounds(out Vector2 min, out Vector2 max))
            return new GlyphBitmap(0, 0, Array.Empty<byte>(), Vector2.Zero);
        int x0 = (int)MathF.Floor(min.X) - padding;
        int y0 = (int)MathF.Floor(min.Y) - padding;
        int x1 = (int)MathF.Ceiling(max.X) + padding;
        int y1 = (int)MathF.Ceiling(max.Y) + padding;
        int w = x1 - x0, h = y1 - y0;
        var pixels = new byte[w * h];
        raster.Render(pixels, w, h, w, new Vector2(-x0, -y0));
        return new GlyphBitmap(w, h, pixels, new Vector2(x0, y0));
    }
}

/// <summary>
/// Every glyph of a font rasterized at one pixel size into one 8-bit coverage image, twice: once as the
/// glyph itself and once widened by the font's outline width. The host uploads <see cref="Alpha"/> (or
/// <see cref="ToRgba"/>) as a texture and draws the rectangles that <see cref="TextLayout"/> gives it.
/// </summary>
public sealed class FontAtlas
{
    private readonly AtlasGlyph[] _glyphs;

    private FontAtlas(Font font, int bucketIndex, int pixelSize, int width, int height, byte[] alpha, AtlasGlyph[] glyphs)
    {
        Font = font;
        BucketIndex = bucketIndex;
        PixelSize = pixelSize;
        Width = width;
        Height = height;
        Alpha = alpha;
        _glyphs = glyphs;
    }

    public Font Font { get; }

    /// <summary>Position of this atlas in the font's size buckets; a host can index its textures by it.</summary>
    public int BucketIndex { get; }

    /// <summary>Pixels per em the glyphs were rasterized at.</summary>
    public int PixelSize { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major coverage (Width x Height bytes): 0 transparent, 255 opaque.</summary>
    public byte[] Alpha { get; }

    public float Ascent => Font.Ascent * PixelSize;
    public float Descent => Font.Descent * PixelSize;
    public float LineHeight => Font.LineHeight * PixelSize;
    public float OutlinePixels => Font.OutlineWidth * PixelSize;
    public int GlyphCount => _glyphs.Length;

    public ref readonly AtlasGlyph Glyph(int glyphIndex) => ref _glyphs[glyphIndex];

    /// <summary>
    /// The atlas as white RGBA. Premultiplied gives (a, a, a, a), what premultiplied alpha blending wants;
    /// otherwise (255, 255, 255, a).
    /// </summary>
    public byte[] ToRgba(bool premultiplied = true)
    {
        var rgba = new byte[Alpha.Length * 4];
        for (int i = 0; i < Alpha.Length; i++)
        {
            byte a = Alpha[i];
            byte c = premultiplied ? a : (byte)255;
            int k = i * 4;
            rgba[k] = c;
            rgba[k + 1] = c;
            rgba[k + 2] = c;
            rgba[k + 3] = a;
        }
        return rgba;
    }

    /// <summary>Writes the coverage as an opaque grey PNG, white where covered (debugging aid).</summary>
    public void SavePng(string path)
    {
        var rgba = new byte[Alpha.Length * 4];
        for (int i = 0; i < Alpha.Length; i++)
        {
            byte a = Alpha[i];
            rgba[i * 4] = a;
            rgba[(i * 4) + 1] = a;
            rgba[(i * 4) + 2] = a;
            rgba[(i * 4) + 3] = 255;
        }
        Png.Write(path, Width, Height, rgba);
    }

    /// <summary>Gap in pixels kept free between rectangles so that filtering never reads a neighbour.</summary>
    public const int Gap = 2;

    internal static FontAtlas Build(Font font, int bucketIndex, int pixelSize)
    {
        int count = font.GlyphCount;
        var fills = new GlyphBitmap[count];
        var outlines = new GlyphBitmap[count];
        float grow = font.OutlineWidth * pixelSize;
        var raster = new CoverageRasterizer();
        for (int i = 0; i < count; i++)
        {
            GlyphOutline g = font.GetGlyph(i);
            fills[i] = GlyphBitmap.Rasterize(raster, g, pixelSize, 0, 1);
            outlines[i] = grow > 0 ? GlyphBitmap.Rasterize(raster, g, pixelSize, grow, 1) : new GlyphBitmap(0, 0, Array.Empty<byte>(), Vector2.Zero);
        }

        // Shelf packing, tallest first.
        var order = new int[count * 2];
        int widest = 0;
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            GlyphBitmap b = i < count ? fills[i] : outlines[i - count];
            widest = Math.Max(widest, b.Width + Gap);
        }
        Array.Sort(order, (a, b) =>
        {
            GlyphBitmap ba = a < count ? fills[a] : outlines[a - count];
            GlyphBitmap bb = b < count ? fills[b] : outlines[b - count];
            int c = bb.Height.CompareTo(ba.Height);
            return c != 0 ? c : a.CompareTo(b);
        });

        // Try power-of-two widths and keep the smallest power-of-two image (the squarer one on a tie).
        int width = 0, height = 0;
        var places = new AtlasRect[order.Length];
        var trial = new AtlasRect[order.Length];
        for (int w = 64; w <= 8192; w *= 2)
        {
            if (w < widest + Gap) continue;
            int used = Pack(order, fills, outlines, w, trial);
            int h = 16;
            while (h < used) h *= 2;
            long a = (long)w * h, best = (long)width * height;
            if (width == 0 || a < best || (a == best && Math.Max(w, h) < Math.Max(width, height)))
            {
                width = w;
                height = h;
                (places, trial) = (trial, places);
            }
            if (h <= w) break; // wider only adds empty space from here on
        }

        var alpha = new byte[width * height];
        for (int i = 0; i < order.Length; i++)
        {
            GlyphBitmap b = i < count ? fills[i] : outlines[i - count];
            AtlasRect r = places[i];
            for (int y = 0; y < b.Height; y++)
                Array.Copy(b.Pixels, y * b.Width, alpha, ((r.Y + y) * width) + r.X, b.Width);
        }

        var glyphs = new AtlasGlyph[count];
        for (int i = 0; i < count; i++)
        {
            glyphs[i] = new AtlasGlyph(
                places[i], fills[i].Offset,
                places[count + i], outlines[i].Offset,
                font.GetGlyph(i).Advance * pixelSize);
        }
        return new FontAtlas(font, bucketIndex, pixelSize, width, height, alpha, glyphs);
    }

    private static int Pack(int[] order, GlyphBitmap[] fills, GlyphBitmap[] outlines, int width, AtlasRect[] places)
    {
        int count = fills.Length;
        int x = Gap, y = Gap, shelf = 0;
        foreach (int i in order)
        {
            GlyphBitmap b = i < count ? fills[i] : outlines[i - count];
            if (b.Width == 0 || b.Height == 0)
            {
                places[i] = default;
                continue;
            }
            if (x + b.Width + Gap > width)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            places[i] = new AtlasRect(x, y, b.Width, b.Height);
            x += b.Width + Gap;
            shelf = Math.Max(shelf, b.Height);
        }
        return y + shelf + Gap;
    }
}
