using Vorlick.Engine;

namespace Vorlick.Game.Run;

/// <summary>The boot splash's sky, drawn at start-up (no file needed).</summary>
public static class SplashArt
{
    /// <summary>A tall dawn sky gradient, 36 × 64 texels.</summary>
    public static Texture Sky()
    {
        const int w = 36, h = 64;
        var px = new byte[w * h * 4];
        var top = Color.FromHex("#0E2A47");
        var mid = Color.FromHex("#2E8BA8");
        var low = Color.FromHex("#F6C36B");
        for (int y = 0; y < h; y++)
        {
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
}
