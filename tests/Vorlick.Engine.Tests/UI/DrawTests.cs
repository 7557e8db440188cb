/*
 * Checks the quads that a UI scene hands to the renderer: their order, colour, screen box and the
 * texels they take. Each test builds its elements in the UIFixture callback, calls BuildCanvas and
 * reads the resulting list by index, so the expected draw order is part of nearly every check. A
 * change to an element is looked at only after another BuildCanvas. The expected numbers rest on a
 * canvas of 1080 by 1920 with y growing upwards, while source rectangles count texel rows from the
 * top.
 */
using System.Numerics;
using Vorlick.Engine.Text;

namespace Vorlick.Engine.Tests.UI;

public class DrawTests
{
    private static void Near(float expected, float actual, float tol = 1e-2f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the four edges, not position and size, so a failure gives the coordinate of the
    /// edge that is off.
    /// </summary>
    private static void BoxIs(Rect expected, Rect actual, float tol = 1e-2f)
    {
        Near(expected.xMin, actual.xMin, tol); Near(expected.yMin, actual.yMin, tol);
        Near(expected.xMax, actual.xMax, tol); Near(expected.yMax, actual.yMax, tol);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_elements_depth_first_with_group_alpha()
    {
        var f = new UIFixture(s =>
        {
            // Made first but with the higher sorting order, so its blue box must come last in the
            // list; creation order alone would put it first.
            var over = Canvas.Create(s, "Over", sortingOrder: 5);
            UIFixture.Box(over.transform, "Z", new(100, 100), new(10, 10), new Color(0, 0, 1, 1));
            var under = Canvas.Create(s, "Under");
            var a = UIFixture.Box(under.transform, "A", new(100, 100), new(50, 50), new Color(1, 0, 0, 1));
            a.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            UIFixture.Box(a.transform, "A1", new(5, 5), new(5, 5), new Color(1, 0, 0, 0.8f));
            UIFixture.Box(under.transform, "B", new(200, 100), new(50, 50), new Color(0, 1, 0, 1));
            UIFixture.Box(under.transform, "Hidden", new(300, 100), new(50, 50)).gameObject.SetActive(false);
            // An alpha of 0 on the group removes the element and its child from the list
            // altogether, instead of leaving invisible quads in it.
            var faded = UIFixture.Box(under.transform, "Faded", new(400, 100), new(50, 50));
            faded.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
            UIFixture.Box(faded.transform, "UnderFaded", new(5, 5), new(5, 5));
        });
        var list = f.Canvases.BuildCanvas();
        var got = new List<(float r, float g, float b, float a)>();
        // Rounded because the group's alpha is multiplied in: A1 gets 0.8 × 0.5, which need not be
        // exactly 0.4 as a float.
        foreach (ref readonly var it in list.items) got.Add((it.color.r, it.color.g, it.color.b, MathF.Round(it.color.a, 3)));
        Assert.Equal(new[] { (1f, 0f, 0f, 0.5f), (1f, 0f, 0f, 0.4f), (0f, 1f, 0f, 1f), (0f, 0f, 1f, 1f) }, got);
        BoxIs(new Rect(75, 75, 50, 50), Quads.Box(list[0]));
        // A child's place counts from its parent's lower-left corner: 75 + 5 is the centre, less
        // half the size of 5 gives 77.5.
        BoxIs(new Rect(75 + 2.5f, 75 + 2.5f, 5, 5), Quads.Box(list[1]));
    }

    /// <summary>
    /// The box spans 100 to 300 on both axes. Origin 0 fills from the left or the bottom, origin 1
    /// from the right or the top: a quarter from the right covers 250 to 300.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 100, 150, 300)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 100, 300, 300)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 100, 300, 200)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 200, 300, 300)]
    public void Filled_images_show_their_fraction_from_the_chosen_side(FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1)
    {
        Image flat = null!, sprited = null!;
        var tex = new Texture("t", 8, 8);
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            flat = UIFixture.Box(canvas.transform, "Flat", new(200, 200), new(200, 200));
            sprited = UIFixture.Box(canvas.transform, "Sprite", new(200, 200), new(200, 200));
            sprited.sprite = Sprite.Whole(tex, 100);
            // Both images get the same fill and the same place, so one expected box serves for the
            // two; only their source rectangles differ.
            foreach (var i in new[] { flat, sprited })
            {
                i.type = ImageType.Filled; i.fillMethod = method; i.fillOrigin = origin; i.fillAmount = amount;
            }
        });
        var list = f.Canvases.BuildCanvas();
        Assert.Equal(2, list.count);
        BoxIs(new Rect(x0, y0, x1 - x0, y1 - y0), Quads.Box(list[0]));
        BoxIs(new Rect(x0, y0, x1 - x0, y1 - y0), Quads.Box(list[1]));
        Assert.Equal(new Rect(0, 0, 1, 1), list[0].source);           // a flat colour keeps its one texel
        var src = list[1].source;                                       // a sprite shows the same part of itself
        bool horizontal = method == FillMethod.Horizontal;
        // Only the filled axis is cut: a quarter of 8 texels is 2 wide, and the height stays 8.
        Near(horizontal ? 8 * amount : 8, src.width, 1e-4f);
        Near(horizontal ? 8 : 8 * amount, src.height, 1e-4f);
        // Texel rows count from the top: a fill from the bottom shows the sprite's lower rows.
        float expectY = !horizontal && origin == 0 ? 8 * (1 - amount) : 0;
        // A fill from the right takes the sprite's right-hand texels: at a quarter the source
        // starts at 8 × 0.75 = 6.
        float expectX = horizontal && origin == 1 ? 8 * (1 - amount) : 0;
        Near(expectX, src.x, 1e-4f); Near(expectY, src.y, 1e-4f);

        // An empty fill yields no quad at all; the one left is the sprited image, still at its old
        // amount.
        flat.fillAmount = 0f;
        Assert.Equal(1, f.Canvases.BuildCanvas().count);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        var tex = new Texture("panel", 30, 30);
        Image img = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            img = UIFixture.Box(canvas.transform, "Panel", new(300, 300), new(400, 200));
            // Borders of 10 texels at the sides and 5 at top and bottom leave a middle of 10 by 20
            // texels out of 30 by 30.
            img.sprite = new Sprite("panel", tex, new Rect(0, 0, 30, 30), new(0.5f), 100, new Vector4(10, 5, 10, 5));
            img.type = ImageType.Sliced;
        });
        var list = f.Canvases.BuildCanvas();
        Assert.Equal(9, list.count);
        // Rows bottom to top, columns left to right.
        BoxIs(new Rect(100, 200, 10, 5), Quads.Box(list[0]));
        // The bottom row of the panel takes the sprite's last 5 texel rows, which start at 30 - 5
        // = 25 counted from the top.
        Assert.Equal(new Rect(0, 25, 10, 5), list[0].source);
        // Index 4 is the centre of the three by three grid. It alone stretches both ways: 400 - 2
        // × 10 = 380 wide and 200 - 2 × 5 = 190 high.
        BoxIs(new Rect(110, 205, 380, 190), Quads.Box(list[4]));
        Assert.Equal(new Rect(10, 5, 10, 20), list[4].source);
        BoxIs(new Rect(490, 395, 10, 5), Quads.Box(list[8]));
        Assert.Equal(new Rect(20, 0, 10, 5), list[8].source);

        // Smaller than its borders: they shrink evenly and the middle vanishes.
        img.uiRect.sizeDelta = new Vector2(10, 200);
        img.fillCenter = false;
        list = f.Canvases.BuildCanvas();
        Assert.Equal(6, list.count); // the middle column has no width; the centre is not drawn
        // The side borders want 10 + 10 = 20 in a width of 10, so each is halved to 5.
        Near(5, Quads.Box(list[0]).width);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Texts_sit_in_their_rectangle_by_alignment_with_outline_and_shadow_under_the_letters(TextAnchor anchor)
    {
        UIText text = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            var r = UIRect.Create(canvas.transform, "RatingText").Place(new(0.5f), new(800, 400));
            text = r.gameObject.AddComponent<UIText>();
            text.text = "Rate 321";
            text.fontSize = 80;
            text.alignment = anchor;
        });
        var list = f.Canvases.BuildCanvas();
        int glyphs = list.count;
        Assert.Equal(7, glyphs); // one quad per visible character (the space draws nothing)
        // The 800 by 400 rectangle centred on (540, 960), which gives the lower-left corner (140,
        // 760).
        var rect = new Rect(140, 760, 800, 400);
        // Start values that any glyph replaces; the loop then grows them into the box round all
        // the letters.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (ref readonly var it in list.items)
        {
            var b = Quads.Box(it);
            minX = MathF.Min(minX, b.xMin); maxX = MathF.Max(maxX, b.xMax);
            minY = MathF.Min(minY, b.yMin); maxY = MathF.Max(maxY, b.yMax);
            Assert.Same(FontTextures.For(text.layout!.Atlas!), it.texture);
        }
        Assert.True(minX >= rect.xMin - 8 && maxX <= rect.xMax + 8 && minY >= rect.yMin - 30 && maxY <= rect.yMax + 8,
            $"glyphs {minX}..{maxX} x {minY}..{maxY} leave {rect}");
        float width = maxX - minX, height = maxY - minY;
        Assert.InRange(width, 200, 600);
        Assert.InRange(height, 40, 120);
        // The anchors run row by row from the upper left, three to a row: UpperLeft gives (0, 0),
        // MiddleCenter (1, 1) and LowerRight (2, 2).
        int h = (int)anchor % 3, v = (int)anchor / 3;
        // Within a quarter em: side bearings (the tabular "1" is narrow in its wide advance) are the font's.
        if (h == 0) Near(rect.xMin, minX, 20); else if (h == 2) Near(rect.xMax, maxX, 20); else Near(rect.center.X, (minX + maxX) / 2, 20);
        if (v == 0) Assert.InRange(rect.yMax - maxY, 0, 40);
        else if (v == 2) Assert.InRange(minY - rect.yMin, -30, 30);
        else Near(rect.center.Y, (minY + maxY) / 2, 30);

        // Shadow, then outline, then letters: each a full set of quads in that order.
        text.outlineWidth = 6;
        text.outlineColor = Color.Black;
        text.shadow = true;
        text.shadowOffset = new Vector2(5, -5);
        list = f.Canvases.BuildCanvas();
        // With 7 glyphs the list holds 21 quads: 0 to 6 are the shadow, 7 to 13 the outline and 14
        // to 20 the letters. The same glyph is therefore found at steps of 7.
        Assert.Equal(3 * glyphs, list.count);
        var fill = Quads.Box(list[2 * glyphs]);
        var outline = Quads.Box(list[glyphs]);
        var shadowed = Quads.Box(list[0]);
        Near(6, fill.xMin - outline.xMin, 1.5f);
        Near(6, outline.yMax - fill.yMax, 1.5f);
        // The shadow is measured against the outline, not the letter: it has the outlined shape,
        // moved by the offset. Both have the same size, so the tolerance can be much tighter than
        // for the outline's width.
        Near(5, shadowed.xMin - outline.xMin, 1e-2f);
        Near(-5, shadowed.yMin - outline.yMin, 1e-2f);
        Assert.Equal(0.5f, list[0].color.a, 3);
        Assert.Equal(Color.Black, list[glyphs].color);
    }

    /// <summary>
    /// The font is settled at each BuildCanvas: the text's own font if it has one, else the default
    /// of its scene. Two scenes are used to show that setting one default leaves the other alone.
    /// </summary>
    [Fact]
    public void Texts_naming_no_font_take_their_own_scenes_default_font_and_the_built_in_typeface_unless_it_is_set()
    {
        UIText Text(Scene s, string name)
        {
            var canvas = Canvas.Create(s, "UI");
            var t = UIRect.Create(canvas.transform, name).Place(new(0.5f), new(600, 100)).gameObject.AddComponent<UIText>();
            t.text = "Rate 12";
            return t;
        }
        UIText a = null!, b = null!;
        var first = new UIFixture(s => a = Text(s, "A"));
        var second = new UIFixture(s => b = Text(s, "B"));
        Assert.Same(Font.BuiltIn, first.Scene.defaultFont);
        first.Canvases.BuildCanvas();
        Assert.Same(Font.BuiltIn, a.layout!.Font);

        // One bucket only, so that its glyphs come from an atlas of its own.
        var small = Font.CreateVorlick(new FontOptions { BucketSizes = [24] });
        first.Scene.defaultFont = small;
        // The new default reaches a text that was already laid out with the old font, without any
        // change to the text itself.
        var list = first.Canvases.BuildCanvas();
        second.Canvases.BuildCanvas();
        Assert.Same(small, a.layout!.Font);
        // "Rate 12" has six visible characters; the space adds no quad.
        Assert.Equal(6, list.count);
        Assert.All(list.items.ToArray(), it => Assert.Same(FontTextures.For(small.GetAtlas(0)), it.texture));
        Assert.Same(Font.BuiltIn, b.layout!.Font); // the other scene keeps its own default
        Assert.Same(Font.BuiltIn, second.Scene.defaultFont);

        a.font = Font.BuiltIn; // a text that names its font keeps it
        first.Canvases.BuildCanvas();
        Assert.Same(Font.BuiltIn, a.layout!.Font);
    }

    [Fact]
    public void A_number_set_without_a_string_draws_like_the_same_text()
    {
        UIText a = null!, b = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            a = UIRect.Create(canvas.transform, "A").Place(new(0.5f), new(600, 100)).gameObject.AddComponent<UIText>();
            b = UIRect.Create(canvas.transform, "B").Place(new(0.5f), new(600, 100)).gameObject.AddComponent<UIText>();
        });
        a.text = "12345";
        b.SetNumber(12345);
        var list = f.Canvases.BuildCanvas();
        // Five digits for each text, A's first because it was made first, so digit i of B stands
        // at i + 5.
        Assert.Equal(10, list.count);
        for (int i = 0; i < 5; i++) Assert.Equal(Quads.Box(list[i]), Quads.Box(list[i + 5]));
        // The string is asked for only after drawing, so the quads above did not depend on the
        // test having read it.
        Assert.Equal("12345", b.text);
    }

    [Fact]
    public void A_rect_clip_cuts_quads_at_its_edge_and_stops_presses_outside_it()
    {
        var clicks = new List<string>();
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            var view = UIRect.Create(canvas.transform, "View").Place(new(0.5f), new(400, 400));
            view.gameObject.AddComponent<RectClip>();
            // Centred in the view but twice as wide: unclipped it would span x from 140 to 940,
            // while the view spans 340 to 740.
            UIFixture.ButtonAt(view.transform, "Wide", new(200, 200), new(800, 100), clicks);
        });
        var list = f.Canvases.BuildCanvas();
        Assert.Equal(1, list.count);
        // Only x is cut. The button's height, 910 to 1010, lies well inside the view's 760 to
        // 1160.
        BoxIs(new Rect(340, 910, 400, 100), Quads.Box(list[0]));
        // Inside both the button and the clip, so this is the one tap that counts.
        f.Tap(new Vector2(500, 960));
        f.Tap(new Vector2(900, 960)); // on the button but outside the clip
        Assert.Single(clicks);
    }
}
