/*
 * Paints small sprites in code by running a colour function once per pixel. Make walks the bitmap,
 * hands the function u and v at each pixel's centre, with v growing upwards, and packs the
 * returned colour into four bytes for a Texture and its Sprite. TrunkAt is the shared base: Spot,
 * Needle and Broken call it first and then paint over or cut away its result, while Disc and
 * Banana draw shapes of their own.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// Flat shapes drawn at start-up for the pieces of the scene whose painted art is not in the content
/// folder yet: a trunk segment, needles, cracks, discs. Each is made once and shared.
/// </summary>
public static class PlaceholderArt
{
    public const float PixelsPerUnit = 80f;

    private static Sprite Make(string name, int w, int h, Func<float, float, Color> shade, Vector2? pivot = null)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = shade((x + 0.5f) / w, 1f - (y + 0.5f) / h);
            int o = (y * w + x) * 4;
            px[o] = (byte)(Math.Clamp(c.r, 0, 1) * 255); px[o + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
            px[o + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255); px[o + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255);
        }
        var tex = new Texture(name, w, h, px);
        return new Sprite(name, tex, new Rect(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), PixelsPerUnit);
    }

    private static readonly Color Bark = Color.FromHex("#8B5A2B");
    private static readonly Color BarkDark = Color.FromHex("#5E3A1A");

    private static Color TrunkAt(float u, float v)
    {
        float half = 0.25f; // trunk is half the cell wide
        float d = MathF.Abs(u - 0.5f);
        if (d > half) return Color.Clear;
        float edge = Math.Clamp((half - d) * 40f, 0, 1);
        float shade = 0.8f + 0.2f * MathF.Cos((u - 0.5f) / half * MathF.PI * 0.5f);
        var c = Color.Lerp(BarkDark, Bark, shade);
        // One sine cycle over the height gives two dark bands, and v = 0 and v = 1 share a phase,
        // so stacked segments join without a step.
        if (MathF.Abs(MathF.Sin(v * MathF.PI * 2f + u * 3f)) > 0.93f) c = BarkDark;
        return c.WithAlpha(edge);
    }

    public static Sprite Trunk() => Make("trunk", 144, 80, TrunkAt);

    public static Sprite Spot() => Make("spot", 144, 80, (u, v) =>
    {
        var c = TrunkAt(u, v);
        // 3.24 is (144 / 80) squared; it undoes the cell's stretch, so the spot comes out round,
        // about 17.6 pixels in radius.
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) * 3.24f + (v - 0.5f) * (v - 0.5f));
        return r < 0.22f && c.a > 0 ? Color.FromHex("#C98C4A") : c;
    });

    public static Sprite Needle() => Make("needle", 144, 80, (u, v) =>
    {
        var c = TrunkAt(u, v);
        float side = MathF.Abs(u - 0.5f) - 0.25f;
        float tooth = MathF.Abs(((v * 3f) % 1f) - 0.5f) * 2f; // 0 at spike tip rows
        if (side > 0 && side < 0.22f * (1f - tooth)) return Color.FromHex("#D8DEE6");
        return c;
    });

    public static Sprite Broken(bool up) => Make(up ? "broken-up" : "broken-down", 144, 80, (u, v) =>
    {
        var c = TrunkAt(u, v);
        if (c.a <= 0) return c;
        // The cut line waves between 0.40 and 0.70 of the height; up keeps what is above it, down
        // what is below.
        float jag = 0.55f + 0.15f * MathF.Sin(u * 40f);
        bool gone = up ? v < jag : v > jag;
        return gone ? Color.Clear : Color.Lerp(c, Color.FromHex("#C9A36B"), 0.35f);
    });

    public static Sprite Disc(string name, Color color, float sizeUnits = 0.7f)
    {
        int s = (int)(sizeUnits * PixelsPerUnit);
        return Make(name, s, s, (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            float a = Math.Clamp((0.5f - r) * s, 0, 1);
            var c = r > 0.42f ? Color.FromHex("#2B1A10") : Color.Lerp(color, Color.White, MathF.Max(0, 0.3f - r));
            return c.WithAlpha(a);
        });
    }

    public static Sprite Banana() => Make("banana", 56, 56, (u, v) =>
    {
        float dx = u - 0.75f, dy = v - 0.75f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // A ring of radius 0.5 about (0.75, 0.75), 0.13 thick to either side and faded over its
        // last pixel; the cut at 0.8 leaves its lower-left arc.
        float a = Math.Clamp((0.05f - MathF.Abs(r - 0.5f) + 0.08f) * 56f, 0, 1);
        if (u > 0.8f || v > 0.8f) a = 0;
        return Color.FromHex("#FFD23F").WithAlpha(a);
    });
}
