/*
 * Checks how quads are cut by a clip by looking at the built canvas list, without drawing
 * anything. One test cuts a plain box and compares its edges and source; the other places a screen
 * cover with a round opening in a small clip and samples a grid of points for how strongly they
 * are covered. Quads supplies the bounds of a quad and the coverage at a point.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

/// <summary>
/// Flat-colour quads (the one-texel white) cut by a <see cref="RectClip"/>: the host draws whole texels, so a
/// cut must shrink the quad and keep its texel, never hand over a sliver of a texel (which draws nothing).
/// </summary>
public class ClippedFlatQuadTests
{
    /// <summary>
    /// The source rectangle of the entire single texel, which a flat quad must still show after a
    /// cut.
    /// </summary>
    private static readonly Rect Whole = new(0, 0, 1, 1);

    [Fact]
    public void A_flat_image_cut_by_a_clip_keeps_its_texel_and_shrinks()
    {
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            var view = UIRect.Create(canvas.transform, "View").Place(new(0.5f), new(400, 400));
            view.gameObject.AddComponent<RectClip>();
            // The view spans x 340 to 740 and y 760 to 1160 on the canvas. The box is centred in
            // it and would reach from 140 to 940, so both sides are cut while its height, 910 to
            // 1010, fits.
            UIFixture.Box(view.transform, "Wide", new(200, 200), new(800, 100), new Color(0, 0, 0, 1));
        });
        var list = f.Canvases.BuildCanvas();
        Assert.Equal(1, list.count);
        Assert.Equal(Whole, list[0].source);
        var b = Quads.Box(list[0]);
        Assert.Equal(340f, b.xMin, 2);
        Assert.Equal(740f, b.xMax, 2);
        Assert.Equal(910f, b.yMin, 2);
        Assert.Equal(1010f, b.yMax, 2);
    }

    /// <summary>
    /// The clip spans x 570 to 1040 and y 30 to 330. The first opening, of radius 75, lies wholly
    /// inside it; the second, of radius 60 around (600, 60), passes its left and lower edges.
    /// </summary>
    [Theory]
    [InlineData(805, 180, 150)]
    [InlineData(600, 60, 120)]   // opening across the clip's corner
    [InlineData(805, 180, 0)]    // closed: the clip is all covered
    public void A_screen_cover_inside_a_small_clip_covers_the_clip_but_its_opening(float cx, float cy, float size)
    {
        // Partly transparent, so that the coverage can show more than covered or not: it has to
        // match one layer of the cover.
        const float alpha = 0.7f;
        var clip = new Rect(570, 30, 470, 300);
        ScreenCover cover = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            var box = UIRect.Create(canvas.transform, "Clip");
            box.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), clip.center, new Vector2(clip.width, clip.height));
            box.gameObject.AddComponent<RectClip>();
            cover = UIRect.Create(box.transform, "Cover").Stretch().gameObject.AddComponent<ScreenCover>();
            cover.color = new Color(0, 0, 0, alpha);
        });
        // The centre is given in canvas units, the same as the clip and the sample points below.
        cover.center = new Vector2(cx, cy);
        cover.openingSize = new Vector2(size, size);
        var list = f.Canvases.BuildCanvas();

        foreach (ref readonly var it in list.items)
        {
            if (ReferenceEquals(it.texture, Texture.White)) Assert.Equal(Whole, it.source);
            // Also holds for quads with another texture, such as any that draw the round edge:
            // none may show less than one texel either way.
            Assert.True(it.source.width >= 1f && it.source.height >= 1f, $"a quad shows {it.source.width} × {it.source.height} texels");
            var b = Quads.Box(it);
            Assert.True(b.xMin >= clip.xMin - 0.01f && b.xMax <= clip.xMax + 0.01f && b.yMin >= clip.yMin - 0.01f && b.yMax <= clip.yMax + 0.01f,
                $"{b} leaves the clip");
        }
        // The grid reaches past the clip on all four sides, so spilling out is caught as well as
        // gaps within.
        for (float y = 5; y < 400; y += 17)
        {
            for (float x = 520; x < 1080; x += 19)
            {
                float c = Quads.Coverage(list, new Vector2(x, y));
                bool inClip = x > clip.xMin + 1 && x < clip.xMax - 1 && y > clip.yMin + 1 && y < clip.yMax - 1;
                // Distance from the centre in radii: with size 150, a point 60 units away gives
                // 0.8 and lies in the opening. A closed cover has no radius to divide by, so
                // infinity puts every point outside the opening.
                float rho = size > 0 ? Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) / (size / 2) : float.PositiveInfinity;
                // Points within one unit of the clip's edge, or within 5 percent of the circle's
                // edge, are not judged, because coverage there may be partial.
                if (!inClip && (x < clip.xMin - 1 || x > clip.xMax + 1 || y < clip.yMin - 1 || y > clip.yMax + 1))
                    Assert.True(c == 0f, $"({x}, {y}) outside the clip is covered {c}");
                else if (inClip && rho > 1.05f) Assert.True(MathF.Abs(c - alpha) < 0.02f, $"({x}, {y}) in the clip has {c}");
                else if (inClip && rho < 0.95f) Assert.True(c < 0.02f, $"({x}, {y}) in the opening is covered {c}");
            }
        }
    }
}
