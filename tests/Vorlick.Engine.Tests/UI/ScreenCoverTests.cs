/*
 * Checks a ScreenCover, a tinted canvas-wide rectangle with an elliptical opening, by measuring
 * what the canvas draws instead of asking the component. Make builds a one-scene app with the
 * cover on its canvas. The tests then set the centre and opening size, call BuildCanvas and sample
 * the returned list with Quads.Coverage, which composes the alphas of all quads at a point. The
 * last test also taps the canvas to see which presses the cover lets through.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

public class ScreenCoverTests
{
    private const float CoverAlpha = 0.6f; // not opaque, so any overlap of its quads would show as a darker patch

    /// <summary>
    /// Children built by before come earlier in the hierarchy and draw under the cover, those built
    /// by after draw over it. The cover is assigned inside the build callback, so it can be
    /// returned only because the fixture's constructor reads Runner.scene before it ends.
    /// </summary>
    private static (UIFixture f, ScreenCover cover) Make(Action<Scene, Canvas>? before = null, Action<Scene, Canvas>? after = null)
    {
        ScreenCover cover = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            before?.Invoke(s, canvas);
            cover = UIRect.Create(canvas.transform, "Fade").Stretch().gameObject.AddComponent<ScreenCover>();
            cover.color = new Color(0, 0, 0, CoverAlpha);
            after?.Invoke(s, canvas);
        });
        return (f, cover);
    }

    [Theory]
    [InlineData(540, 960, 600, 600)]
    [InlineData(100, 1800, 900, 900)]     // partly off the screen
    [InlineData(540, 300, 400, 800)]      // an ellipse
    [InlineData(-500, 960, 600, 600)]     // wholly off the screen: everything covered
    [InlineData(540, 960, 0, 0)]          // closed
    [InlineData(300, 1200, 7500, 7500)]   // fully open
    [InlineData(1080, 0, 50, 50)]         // tiny, on a corner
    public void The_cover_covers_the_whole_canvas_except_the_opening(float cx, float cy, float w, float h)
    {
        var (f, cover) = Make();
        cover.center = new Vector2(cx, cy);
        cover.openingSize = new Vector2(w, h);
        var list = f.Canvases.BuildCanvas();
        Assert.InRange(list.count, 1, 5);

        const float margin = 0.04f; // the antialiased rim, in fractions of the radius
        int inside = 0, outside = 0;
        // The grid has 52 rows of 35 points, 1820 in all, so the check below for more than 1500
        // leaves room for at most 319 points skipped on the rim.
        for (float y = 2; y < 1920; y += 37)
        {
            for (float x = 2; x < 1080; x += 31)
            {
                float c = Quads.Coverage(list, new Vector2(x, y));
                // Distance from the centre in radii, 1 on the rim: for a 600 × 600 opening at
                // (540, 960), the point (840, 960) gives 300 / 300 = 1. A closed opening would
                // divide by zero, so all points count as outside.
                float rho = w > 0 && h > 0
                    ? MathF.Sqrt(Sq((x - cx) / (w / 2)) + Sq((y - cy) / (h / 2)))
                    : float.PositiveInfinity;
                if (rho < 1 - margin) { inside++; Assert.True(c < 0.02f, $"({x}, {y}) inside the opening is covered {c}"); }
                else if (rho > 1 + margin) { outside++; Assert.True(MathF.Abs(c - CoverAlpha) < 0.02f, $"({x}, {y}) outside the opening has {c}"); }
            }
        }
        Assert.True(inside + outside > 1500);
        // Centred at x = -500 with radius 300, the opening ends at x = -200 and reaches no sample.
        if (w == 0 || cx < 0) Assert.Equal(0, inside);
        if (w >= 7500) Assert.Equal(0, outside);

        // Every quad stays on the canvas.
        foreach (ref readonly var it in list.items)
        {
            var b = Quads.Box(it);
            Assert.True(b.xMin >= -0.01f && b.yMin >= -0.01f && b.xMax <= 1080.01f && b.yMax <= 1920.01f, $"{b} leaves the canvas");
        }
    }

    private static float Sq(float v) => v * v;

    [Fact]
    public void The_opening_follows_values_set_every_frame_without_allocating()
    {
        var (f, cover) = Make();
        cover.openingSize = new Vector2(500, 500);
        // Warm-up: what is allocated once, on first use, must be spent before the counter is read.
        for (int i = 0; i < 30; i++) { cover.center = new Vector2(100 + i, 100 + i); f.Canvases.BuildCanvas(); f.Frames(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Sweeps from closed to 7140 wide, so the measured frames include both extremes.
            cover.center = new Vector2(200 + i * 5, 400 + i * 7);
            cover.openingSize = new Vector2(i * 60, i * 60);
            f.Frames(1);
            f.Canvases.BuildCanvas();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        cover.openingSize = new Vector2(300, 300);
        var list = f.Canvases.BuildCanvas();
        Assert.True(Quads.Coverage(list, cover.center) < 0.02f);
        Assert.True(Quads.Coverage(list, new Vector2(5, 1915)) > 0.5f);
    }

    [Fact]
    public void The_cover_draws_in_hierarchy_order_and_blocks_presses_only_where_it_covers_when_asked()
    {
        var clicks = new List<string>();
        var (f, cover) = Make(
            before: (s, c) => UIFixture.ButtonAt(c.transform, "Under", new(540, 960), new(1080, 1920), clicks),
            after: (s, c) => UIFixture.Box(c.transform, "PopupResult", new(540, 960), new(200, 200), Color.Red));
        cover.center = new Vector2(540, 960);
        cover.openingSize = new Vector2(400, 400);
        var list = f.Canvases.BuildCanvas();
        Assert.Equal(Color.White, list[0].color);                    // the button under it first
        Assert.Equal(Color.Red, list[list.count - 1].color);         // the popup after it on top
        Assert.True(Quads.Coverage(list, new Vector2(540, 960)) > 0.99f);

        f.Tap(new Vector2(540, 1800));                               // the cover takes no presses by default
        cover.raycastTarget = true;
        f.Tap(new Vector2(540, 1800));                               // covered: stops at the cover
        // 140 left of the centre: within the opening's radius of 200, but clear of the popup,
        // which starts at x = 440.
        f.Tap(new Vector2(400, 960));                                // in the opening: reaches the button
        Assert.Equal(new[] { "Under", "Under" }, clicks);
    }
}
