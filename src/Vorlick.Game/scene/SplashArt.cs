/*
 * Computes two RGBA textures texel by texel: a sky gradient, which GameScene uses as its backdrop,
 * and a monkey-face mark. Sky blends three colours by row. Mark layers shapes for each texel:
 * Circle or Ellipse gives a signed distance, Cover turns it into an opacity, and Blend lays the
 * colour over what is already there. No state is kept, so each call draws and allocates a new
 * texture.
 */
using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>Procedurally drawn images for the boot splash (made at start-up, no files needed).</summary>
public static class SplashArt
{
    /// <summary>A tall dawn sky gradient, 64 × 128 texels.</summary>
    public static Texture Sky()
    {
        const int w = 36, h = 64;
        var px = new byte[w * h * 4];
        var top = Color.FromHex("#0E2A47");
        var mid = Color.FromHex("#2E8BA8");
        var low = Color.FromHex("#F6C36B");
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly 1. The colours meet at 0.6: row 37
            // gives 0.587 and still blends top to mid, row 38 gives 0.603 and starts mid to low.
            float t = y / (float)(h - 1); // 0 at the top row
            var c = t < 0.6f ? Color.Lerp(top, mid, t / 0.6f) : Color.Lerp(mid, low, (t - 0.6f) / 0.4f);
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                px[o] = (byte)(c.r * 255); px[o + 1] = (byte)(c.g * 255); px[o + 2] = (byte)(c.b * 255); px[o + 3] = 255;
            }
        }
        return new Texture("splash-sky", w, h, px);
    }

    /// <summary>The game's mark: a banana-yellow disc with a monkey face, 320 × 320 texels, antialiased.</summary>
    public static Texture Mark()
    {
        const int s = 320;
        var px = new byte[s * s * 4];
        var fur = Color.FromHex("#7A4A2A");
        var face = Color.FromHex("#E9C29A");
        var disc = Color.FromHex("#FFD23F");
        var ink = Color.FromHex("#2B1A10");
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            // Measures from the texel's centre with the origin in the middle of the image: x = 0
            // gives -159.5 and x = 319 gives 159.5. Rows run downwards, so negative y is above the
            // middle.
            float fx = x + 0.5f - s / 2f, fy = y + 0.5f - s / 2f;
            var c = Color.Clear;
            // Later shapes cover earlier ones, so the order matters: disc, ears, head, face, then
            // eyes and mouth. The radius of 150 leaves a transparent margin of 10 texels.
            Blend(ref c, disc, Cover(Circle(fx, fy, 0, 0, 150)));
            Blend(ref c, fur, Cover(Circle(fx, fy, -88, -30, 40)));
            Blend(ref c, fur, Cover(Circle(fx, fy, 88, -30, 40)));
            Blend(ref c, face, Cover(Circle(fx, fy, -88, -30, 22)));
            Blend(ref c, face, Cover(Circle(fx, fy, 88, -30, 22)));
            Blend(ref c, fur, Cover(Circle(fx, fy, 0, 0, 92)));
            Blend(ref c, face, Cover(Ellipse(fx, fy, 0, 28, 66, 48)));
            Blend(ref c, face, Cover(Circle(fx, fy, -30, -16, 34)));
            Blend(ref c, face, Cover(Circle(fx, fy, 30, -16, 34)));
            Blend(ref c, ink, Cover(Circle(fx, fy, -28, -14, 11)));
            Blend(ref c, ink, Cover(Circle(fx, fy, 28, -14, 11)));
            Blend(ref c, ink, Cover(Ellipse(fx, fy, 0, 40, 20, 7)));
            int o = (y * s + x) * 4;
            px[o] = (byte)(c.r * 255); px[o + 1] = (byte)(c.g * 255); px[o + 2] = (byte)(c.b * 255); px[o + 3] = (byte)(c.a * 255);
        }
        return new Texture("splash-mark", s, s, px);
    }

    /// <summary>
    /// Negative inside, zero on the edge, positive outside, in texels.
    /// </summary>
    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// An approximate distance: the normalised radius is scaled by the shorter half-axis, so it is
    /// exact along that axis and too small beyond the ends of the longer one. For the 20 × 7 mouth,
    /// a point 30 to the side gives (1.5 - 1) * 7 = 3.5, not 10, which softens the ends a little
    /// more. Both radii must be non-zero.
    /// </summary>
    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// Fades over one texel across the edge: -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0.
    /// </summary>
    private static float Cover(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    /// <summary>
    /// Source-over blending with non-premultiplied colour; src.a is ignored and a is the opacity.
    /// Dividing by outA keeps edges from darkening: a = 0.5 over a clear texel yields the full
    /// source colour at alpha 0.5.
    /// </summary>
    private static void Blend(ref Color dst, Color src, float a)
    {
        if (a <= 0) return;
        float outA = a + dst.a * (1 - a);
        if (outA <= 0) return;
        dst = new Color(
            (src.r * a + dst.r * dst.a * (1 - a)) / outA,
            (src.g * a + dst.g * dst.a * (1 - a)) / outA,
            (src.b * a + dst.b * dst.a * (1 - a)) / outA,
            outA);
    }
}
