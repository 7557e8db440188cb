using System.Globalization;
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>A straight-alpha colour, channels 0..1.</summary>
public readonly record struct Col(float r, float g, float b, float a = 1f)
{
    public static Col Hex(string hex)
    {
        var s = hex.TrimStart('#');
        float P(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber) / 255f;
        return new Col(P(0), P(2), P(4), s.Length >= 8 ? P(6) : 1f);
    }
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);
    public static readonly Col Clear = new(0, 0, 0, 0);

    public Col A(float alpha) => new(r, g, b, alpha);
    public Col Mix(Col o, float t) => new(r + (o.r - r) * t, g + (o.g - g) * t, b + (o.b - b) * t, a + (o.a - a) * t);
    /// <summary>Darker (k &lt; 1) or lighter towards white (k &gt; 1), hue kept.</summary>
    public Col Shade(float k) => k <= 1f ? new Col(r * k, g * k, b * k, a) : Mix(White.A(a), MathF.Min(1f, k - 1f));
    /// <summary>Towards a warm dark tone, for shadows that stay colourful.</summary>
    public Col Deep(float t) => Mix(new Col(r * 0.45f, g * 0.32f, b * 0.42f + 0.06f, a), t);
    public Col Gray() { float l = 0.3f * r + 0.59f * g + 0.11f * b; return new Col(l, l, l, a); }
    public string ToHex() => $"#{B(r):X2}{B(g):X2}{B(b):X2}";
    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>What colour a fill has at a point (design units).</summary>
public abstract class Paint
{
    public abstract Col At(Vector2 p);
    public static implicit operator Paint(Col c) => new SolidPaint(c);
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float t, Col c)[] stops) => new LinearPaint(new(x0, y0), new(x1, y1), stops);
    public static Paint Linear(float x0, float y0, float x1, float y1, Col c0, Col c1) => new LinearPaint(new(x0, y0), new(x1, y1), new[] { (0f, c0), (1f, c1) });
    public static Paint Radial(float x, float y, float r, params (float t, Col c)[] stops) => new RadialPaint(new(x, y), r, stops);
    public static Paint Radial(float x, float y, float r, Col c0, Col c1) => new RadialPaint(new(x, y), r, new[] { (0f, c0), (1f, c1) });
    public static Paint Func(Func<Vector2, Col> f) => new FuncPaint(f);

    internal static Col Ramp((float t, Col c)[] stops, float t)
    {
        if (t <= stops[0].t) return stops[0].c;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].t)
            {
                float u = (t - stops[i - 1].t) / MathF.Max(1e-6f, stops[i].t - stops[i - 1].t);
                u = u * u * (3 - 2 * u);
                return stops[i - 1].c.Mix(stops[i].c, u);
            }
        return stops[^1].c;
    }
}

internal sealed class SolidPaint(Col c) : Paint
{
    public readonly Col color = c;
    public override Col At(Vector2 p) => color;
}

internal sealed class LinearPaint(Vector2 a, Vector2 b, (float t, Col c)[] stops) : Paint
{
    private readonly Vector2 _d = (b - a) / Vector2.Dot(b - a, b - a);
    public override Col At(Vector2 p) => Ramp(stops, Vector2.Dot(p - a, _d));
}

internal sealed class RadialPaint(Vector2 c, float r, (float t, Col c)[] stops) : Paint
{
    public override Col At(Vector2 p) => Ramp(stops, Vector2.Distance(p, c) / r);
}

internal sealed class FuncPaint(Func<Vector2, Col> f) : Paint
{
    public override Col At(Vector2 p) => f(p);
}

public enum Blend { Normal, Atop, Erase }

/// <summary>An RGBA image held premultiplied in floats, top row first.</summary>
public sealed class Image
{
    public Image(int w, int h) { width = w; height = h; px = new float[w * h * 4]; }
    public int width { get; }
    public int height { get; }
    public readonly float[] px;

    public byte[] ToBytes()
    {
        var o = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            float a = px[i * 4 + 3];
            if (a <= 1f / 512f) continue;
            a = MathF.Min(a, 1f);
            o[i * 4] = B(px[i * 4] / a); o[i * 4 + 1] = B(px[i * 4 + 1] / a); o[i * 4 + 2] = B(px[i * 4 + 2] / a); o[i * 4 + 3] = B(a);
        }
        return o;
    }
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Image FromBytes(int w, int h, byte[] rgba)
    {
        var im = new Image(w, h);
        for (int i = 0; i < w * h; i++)
        {
            float a = rgba[i * 4 + 3] / 255f;
            im.px[i * 4] = rgba[i * 4] / 255f * a; im.px[i * 4 + 1] = rgba[i * 4 + 1] / 255f * a; im.px[i * 4 + 2] = rgba[i * 4 + 2] / 255f * a; im.px[i * 4 + 3] = a;
        }
        return im;
    }

    /// <summary>The smallest rectangle holding every texel with alpha above a trace, grown by <paramref name="margin"/> and kept inside the image.</summary>
    public (int x, int y, int w, int h) OpaqueRect(int margin)
    {
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (px[(y * width + x) * 4 + 3] > 1f / 255f)
                {
                    if (x < x0) x0 = x; if (x > x1) x1 = x; if (y < y0) y0 = y; if (y > y1) y1 = y;
                }
        if (x1 < 0) return (0, 0, Math.Min(4, width), Math.Min(4, height));
        x0 = Math.Max(0, x0 - margin); y0 = Math.Max(0, y0 - margin);
        x1 = Math.Min(width - 1, x1 + margin); y1 = Math.Min(height - 1, y1 + margin);
        return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    public Image Crop(int x, int y, int w, int h)
    {
        var o = new Image(w, h);
        for (int r = 0; r < h; r++)
            Array.Copy(px, ((y + r) * width + x) * 4, o.px, r * w * 4, w * 4);
        return o;
    }

    /// <summary>Draws <paramref name="src"/> over this image with its top-left at (x, y).</summary>
    public void Over(Image src, int x, int y, float opacity = 1f)
    {
        for (int r = 0; r < src.height; r++)
        {
            int ty = y + r; if (ty < 0 || ty >= height) continue;
            for (int c = 0; c < src.width; c++)
            {
                int tx = x + c; if (tx < 0 || tx >= width) continue;
                int s = (r * src.width + c) * 4, d = (ty * width + tx) * 4;
                float a = src.px[s + 3] * opacity, k = 1f - a;
                px[d] = src.px[s] * opacity + px[d] * k; px[d + 1] = src.px[s + 1] * opacity + px[d + 1] * k;
                px[d + 2] = src.px[s + 2] * opacity + px[d + 2] * k; px[d + 3] = a + px[d + 3] * k;
            }
        }
    }
}

/// <summary>
/// Paints antialiased shapes into an image. The canvas covers a frame in design units (y up) at a number of
/// texels per unit; edges are antialiased over one texel from the shapes' signed distances.
/// </summary>
public sealed class Canvas
{
    public Canvas(Box frame, float ppu)
    {
        this.frame = frame;
        this.ppu = ppu;
        image = new Image(Math.Max(1, (int)MathF.Ceiling((frame.x1 - frame.x0) * ppu - 1e-3f)), Math.Max(1, (int)MathF.Ceiling((frame.y1 - frame.y0) * ppu - 1e-3f)));
    }

    /// <summary>A canvas of exactly w × h texels whose design origin is at texel (ox, oy) from the bottom-left.</summary>
    public static Canvas Texels(int w, int h, float ppu, float ox = 0, float oy = 0) =>
        new(new Box(-ox / ppu, -oy / ppu, (w - ox) / ppu, (h - oy) / ppu), ppu);

    public Box frame { get; }
    public float ppu { get; }
    public Image image { get; }
    public int width => image.width;
    public int height => image.height;

    public Vector2 ToDesign(float tx, float ty) => new(frame.x0 + tx / ppu, frame.y1 - ty / ppu);

    /// <summary>Fills the shape; <paramref name="soft"/> (design units) widens the edge into a soft falloff.</summary>
    public void Fill(Shape s, Paint paint, float soft = 0f, Blend blend = Blend.Normal, float opacity = 1f)
    {
        float sw = MathF.Max(0.5f, soft * ppu);
        var b = s.bounds.Grow(soft + 2f / ppu).Intersect(frame);
        if (b.isEmpty) return;
        int x0 = Math.Max(0, (int)MathF.Floor((b.x0 - frame.x0) * ppu));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling((b.x1 - frame.x0) * ppu));
        int y0 = Math.Max(0, (int)MathF.Floor((frame.y1 - b.y1) * ppu));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling((frame.y1 - b.y0) * ppu));
        if (x1 < x0 || y1 < y0) return;
        var solid = paint as SolidPaint;
        var px = image.px;
        int w = width;
        void Row(int y)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(frame.x0 + (x + 0.5f) / ppu, frame.y1 - (y + 0.5f) / ppu);
                float d = s.D(p) * ppu;
                if (d >= sw) continue;
                float cov;
                if (soft <= 0f) cov = Math.Clamp(0.5f - d, 0f, 1f);
                else { float t = Math.Clamp((d + sw) / (2 * sw), 0f, 1f); cov = 1f - t * t * (3 - 2 * t); }
                if (cov <= 0f) continue;
                var c = solid != null ? solid.color : paint.At(p);
                float a = c.a * cov * opacity;
                if (a <= 0f) continue;
                int i = (y * w + x) * 4;
                switch (blend)
                {
                    case Blend.Normal:
                        {
                            float k = 1f - a;
                            px[i] = c.r * a + px[i] * k; px[i + 1] = c.g * a + px[i + 1] * k; px[i + 2] = c.b * a + px[i + 2] * k; px[i + 3] = a + px[i + 3] * k;
                            break;
                        }
                    case Blend.Atop:
                        {
                            float da = px[i + 3], k = 1f - a;
                            px[i] = c.r * a * da + px[i] * k; px[i + 1] = c.g * a * da + px[i + 1] * k; px[i + 2] = c.b * a * da + px[i + 2] * k;
                            break;
                        }
                    case Blend.Erase:
                        {
                            float k = 1f - a;
                            px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
                            break;
                        }
                }
            }
        }
        if ((x1 - x0 + 1) * (y1 - y0 + 1) > 16384) Parallel.For(y0, y1 + 1, Row);
        else for (int y = y0; y <= y1; y++) Row(y);
    }

    /// <summary>A cartoon fill: the shape's outline (grown by <paramref name="outline"/>) in the ink colour, then the fill.</summary>
    public void Ink(Shape s, Paint fill, float outline, Col ink)
    {
        if (outline > 0) Fill(s.Offset(outline), ink);
        Fill(s, fill);
    }

    /// <summary>
    /// Soft shading inside a shape that is already painted: the part of <paramref name="s"/> not covered by
    /// itself moved by (dx, dy) gets the colour, with a soft inner edge (a crescent on the far side of the light).
    /// </summary>
    public void Shade(Shape s, float dx, float dy, Col c, float soft)
    {
        Fill(s.Minus(s.Move(dx, dy)).And(s), c, soft, Blend.Atop);
    }
}

/// <summary>Deterministic hash noise (no global state), optionally periodic.</summary>
public static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0..1; with periods above 0 it repeats every px × py cells.</summary>
    public static float Value(float x, float y, int seed, int px = 0, int py = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int W(int v, int p) => p > 0 ? ((v % p) + p) % p : v;
        float a = Hash(W(ix, px), W(iy, py), seed), b = Hash(W(ix + 1, px), W(iy, py), seed);
        float c = Hash(W(ix, px), W(iy + 1, py), seed), d = Hash(W(ix + 1, px), W(iy + 1, py), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static float Fbm(float x, float y, int seed, int octaves, int px = 0, int py = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 31, px, py) * amp;
            norm += amp; amp *= 0.5f; x *= 2; y *= 2; px *= 2; py *= 2;
        }
        return sum / norm;
    }
}

/// <summary>A small seeded random source for placement (the same seed always gives the same art).</summary>
public sealed class Rng(int seed)
{
    private uint _s = (uint)seed * 2654435761u + 1u;
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s & 0xFFFFFF) / (float)0x1000000;
    }
    public float Range(float a, float b) => a + (b - a) * Next();
    public int Int(int n) => (int)(Next() * n) % n;
}
