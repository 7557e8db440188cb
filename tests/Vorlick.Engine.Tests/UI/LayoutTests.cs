/*
 * Checks how canvases take their size from the view and how anchors, pivot, offsets and parent
 * changes turn into rectangles. The tests build a small hierarchy in a UIFixture, then compare
 * worldRect and the anchored values with numbers worked out on paper. Unless a test gives another
 * view, the canvas is 1080 by 1920 units with its centre at (540, 960) and y up. Several tests
 * change a rectangle or its parent and read the children at once, so those reads must already
 * reflect the change. Where the view's size or an object's parent changes, a frame may be run
 * first.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

public class LayoutTests
{
    private static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Canvas size is the view size divided by the scale. Expand takes the smaller of w / 1080 and
    /// h / 1920: for 600 by 960 that is 0.5, giving 1200 by 1920. MatchWidth uses 600 / 1080, so
    /// the height is 960 * 1.8 = 1728. MatchHeight uses 1200 / 1920 = 0.625, so the width is 540 /
    /// 0.625 = 864.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Expand, 1080, 1920, 0.5f)]
    [InlineData(1080, 1920, CanvasScaleMode.Expand, 1080, 1920, 1f)]
    [InlineData(600, 960, CanvasScaleMode.Expand, 1200, 1920, 0.5f)]    // wider view: height matches, width grows
    [InlineData(540, 1200, CanvasScaleMode.Expand, 1080, 2400, 0.5f)]   // taller view: width matches, height grows
    [InlineData(600, 960, CanvasScaleMode.MatchWidth, 1080, 1728, 600f / 1080f)]
    [InlineData(540, 1200, CanvasScaleMode.MatchHeight, 864, 1920, 0.625f)]
    public void Canvas_takes_the_views_aspect_around_the_reference_size(int w, int h, CanvasScaleMode mode, float cw, float ch, float scale)
    {
        Canvas canvas = null!;
        var f = new UIFixture(s => { canvas = Canvas.Create(s, "UI"); canvas.scaleMode = mode; }, w, h);
        f.Frames(1);
        Near(cw, canvas.size.X); Near(ch, canvas.size.Y);
        Near(scale, canvas.scaleFactor, 1e-5f);
        // Canvas (0, 0) is the view's lower-left pixel corner, canvas (size) its upper-right one.
        Assert.Equal(Vector2.Zero, canvas.CanvasToScreenPoint(Vector2.Zero));
        var top = canvas.CanvasToScreenPoint(canvas.size);
        Near(w, top.X, 1e-2f); Near(h, top.Y, 1e-2f);
        var list = f.Canvases.BuildCanvas();
        // The draw list's view is in canvas units, not screen pixels, and starts at x 0.
        Near(cw, list.view.width); Near(ch, list.view.height);
        Assert.Equal(0f, list.view.x);
    }

    /// <summary>
    /// Size is the anchors' span plus sizeDelta, and the pivot sits at the same fraction of that
    /// span plus anchoredPosition. In the fourth case the span is 1080 by 0, so the width is 1080 -
    /// 100 = 980, the pivot's x is 540 + 10 = 550 and the left edge is 550 - 490 = 60. offsetMin
    /// runs from the lower-left anchor to the lower-left corner, offsetMax from the upper-right
    /// anchor to the upper-right corner: 1040 - 1080 = -40.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2, Vector2> RectCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> canvas rect, offsetMin, offsetMax
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100), new(-100, -50), new(100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(300, 100), new Rect(20, 1790, 300, 100), new(20, -130), new(320, -30) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -150), new Rect(20, 75, 1040, 1770), new(20, 75), new(-20, -75) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(10, 50), new(-100, 200), new Rect(60, 50, 980, 200), new(60, 50), new(-40, 250) },
        { new(1, 0), new(1, 0), new(1, 0), new(-16, 16), new(64, 32), new Rect(1000, 16, 64, 32), new(-80, 16), new(-16, 48) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Anchors_pivot_and_size_give_the_rectangle_and_its_corner_offsets(Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 sizeDelta, Rect expected, Vector2 offMin, Vector2 offMax)
    {
        UIRect r = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            r = UIRect.Create(canvas.transform, "R").Set(aMin, aMax, pivot, pos, sizeDelta);
        });
        var w = r.worldRect;
        Near(expected.xMin, w.xMin); Near(expected.yMin, w.yMin); Near(expected.xMax, w.xMax); Near(expected.yMax, w.yMax);
        Near(offMin.X, r.offsetMin.X); Near(offMin.Y, r.offsetMin.Y);
        Near(offMax.X, r.offsetMax.X); Near(offMax.Y, r.offsetMax.Y);
        // The transform carries the pivot.
        var p = r.transform.position;
        // For the last case, pivot (1, 0), this is the lower-right corner: 1000 + 64 = 1064 and
        // 16.
        Near(expected.xMin + pivot.X * expected.width, p.X); Near(expected.yMin + pivot.Y * expected.height, p.Y);

        // Setting the offsets back reproduces the same rectangle from any starting point.
        var r2 = UIRect.Create(r.transform.parent!, "R2");
        r2.anchorMin = aMin; r2.anchorMax = aMax; r2.pivot = pivot;
        // The two offsets fix both remaining values: sizeDelta is offsetMax - offsetMin, and
        // anchoredPosition is offsetMin + pivot * sizeDelta. In the last case the width is -16 +
        // 80 = 64 and x is -80 + 64 = -16.
        r2.offsetMin = offMin; r2.offsetMax = offMax;
        var w2 = r2.worldRect;
        Near(expected.xMin, w2.xMin); Near(expected.yMin, w2.yMin); Near(expected.xMax, w2.xMax); Near(expected.yMax, w2.yMax);
        Near(pos.X, r2.anchoredPosition.X); Near(pos.Y, r2.anchoredPosition.Y);
        Near(sizeDelta.X, r2.sizeDelta.X); Near(sizeDelta.Y, r2.sizeDelta.Y);
        f.AssertNoErrors();
    }

    [Fact]
    public void Lowering_a_panels_top_offset_and_stretching_children_back_over_it()
    {
        // The safe-area layout: the panel's top edge comes 75 units down, its backgrounds reach 75 above it.
        UIRect panel = null!, bg = null!, title = null!;
        new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            panel = UIRect.Create(canvas.transform, "Canvas").Stretch();
            bg = UIRect.Create(panel.transform, "PopupBg").Stretch();
            title = UIRect.Create(panel.transform, "Title").Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -20), new(600, 120));
        });
        // The title hangs 20 below the panel's top, which still coincides with the canvas top at
        // 1920.
        Near(1920, title.worldRect.yMax + 20);

        // Just Y is replaced; X is carried over so that the panel keeps its full width of 1080.
        var top = panel.offsetMax; top.Y = -75; panel.offsetMax = top;
        var bottom = panel.offsetMin; bottom.Y = 0; panel.offsetMin = bottom;
        Near(1845, panel.worldRect.yMax); Near(0, panel.worldRect.yMin); Near(1080, panel.worldRect.width);
        Near(1825, title.worldRect.yMax); // children anchored to the top follow the edge

        // A positive top offset reaches beyond the parent: the panel's top is at 1845, and 75 more
        // brings the background back to 1920.
        bg.offsetMax = new Vector2(panel.offsetMax.X, 75);
        bg.offsetMin = new Vector2(panel.offsetMin.X, 0);
        Near(1920, bg.worldRect.yMax); Near(0, bg.worldRect.yMin);
    }

    [Fact]
    public void Anchored_position_follows_the_transform_and_survives_a_parent_resize()
    {
        UIRect parent = null!, child = null!;
        new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            parent = UIRect.Create(canvas.transform, "P").Place(new(0.5f), new(400, 400));
            child = UIRect.Create(parent.transform, "C").Set(new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 50));
        });
        // The parent spans x 340 to 740 and y 760 to 1160, and the child hangs from its
        // upper-right corner.
        Near(740 - 10, child.worldRect.xMax); Near(1160 - 10, child.worldRect.yMax);

        // Something moves the transform (an animator, a tween of the local position): the anchored position moves too.
        var lp = child.transform.localPosition;
        child.transform.localPosition = lp + new Vector3(0, -30, 0);
        // Moving the transform by -30 is read back through the anchored position: -10 - 30 = -40.
        Near(-40, child.anchoredPosition.Y);

        // The parent grows: the child keeps its anchored position against its corner.
        parent.sizeDelta = new Vector2(600, 500);
        // The parent grows about its centre, so its upper-right corner moves to (840, 1210). The
        // child's top becomes 1210 - 40 = 1170, which shows that the earlier transform move was
        // kept.
        Near(840 - 10, child.worldRect.xMax);
        Near(960 + 250 - 40, child.worldRect.yMax);
        Near(-10, child.anchoredPosition.X); Near(-40, child.anchoredPosition.Y);
    }

    [Fact]
    public void A_rectangle_moved_to_a_differently_anchored_parent_keeps_its_screen_place()
    {
        UIRect a = null!, b = null!, icon = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            a = UIRect.Create(canvas.transform, "A").Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(300, 300));
            b = UIRect.Create(canvas.transform, "B").Set(Vector2.One, Vector2.One, Vector2.One, new(-50, -60), new(200, 100));
            icon = UIRect.Create(a.transform, "Icon").Place(new(0.5f), new(40, 40), new(20, 30));
        });
        // A spans (100, 200) to (400, 500) with its centre at (250, 350); the icon's offset (20,
        // 30) puts it at (270, 380).
        Near(270, icon.worldRect.center.X); Near(380, icon.worldRect.center.Y);

        // Kept in place: the offset is worked out against B's centre, (930, 1810).
        icon.transform.SetParent(b.transform);
        f.Frames(1);
        Near(270, icon.worldRect.center.X); Near(380, icon.worldRect.center.Y);
        // The place is unchanged, so the offset has to absorb the new anchor: 270 - 930 = -660 and
        // 380 - 1810 = -1430.
        Near(-660, icon.anchoredPosition.X); Near(-1430, icon.anchoredPosition.Y);
        Near(40, icon.size.X);

        // From then on it is anchored in B: B's growth about its corner carries it.
        b.sizeDelta = new Vector2(400, 300);
        // B is pinned at its upper-right corner (1030, 1860), so growing moves its centre to (830,
        // 1710), and the icon's unchanged offset lands it at (170, 280).
        Near(170, icon.worldRect.center.X); Near(280, icon.worldRect.center.Y);

        // Moved back without keeping the world position, it takes the same offset against A's centre.
        icon.transform.SetParent(a.transform, false);
        // Passing false keeps the offset and gives up the place: the icon ends at (-410, -1080),
        // outside the canvas.
        Near(250 - 660, icon.worldRect.center.X); Near(350 - 1430, icon.worldRect.center.Y);
    }

    [Fact]
    public void A_resized_view_relays_the_canvas_out()
    {
        Canvas canvas = null!;
        UIRect full = null!, corner = null!;
        var f = new UIFixture(s =>
        {
            canvas = Canvas.Create(s, "UI");
            full = UIRect.Create(canvas.transform, "Full").Stretch(new(10, 10), new(-10, -10));
            corner = UIRect.Create(canvas.transform, "Corner").Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        });
        Near(1070, full.worldRect.xMax);
        // The scale stays at 0.5 because the height still limits it, so the extra 60 pixels of
        // width become 120 canvas units.
        f.App.screen.Set(600, 960); // wider window: the canvas is 1200 wide
        f.Frames(1);
        Near(1200, canvas.size.X);
        // The stretched rectangle keeps its margin of 10 and widens, while the corner one keeps
        // its size and moves with the canvas corner.
        Near(1190, full.worldRect.xMax); Near(1910, full.worldRect.yMax);
        Near(1200, corner.worldRect.xMax); Near(1920, corner.worldRect.yMax);
    }

    [Fact]
    public void Rotated_and_scaled_rectangles_hit_test_in_their_own_space()
    {
        UIRect r = null!;
        new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            r = UIRect.Create(canvas.transform, "R").Place(new(0.5f), new(400, 100));
        });
        // The rectangle reaches 200 units sideways from its centre and 50 up and down, so a point
        // 190 to the right is inside.
        Assert.True(r.Contains(new Vector2(540 + 190, 960)));
        // A quarter turn swaps the reaches: the point at the right now misses, and one 190 above
        // the centre hits.
        r.transform.localRotation = 90f;
        Assert.False(r.Contains(new Vector2(540 + 190, 960)));
        Assert.True(r.Contains(new Vector2(540, 960 + 190)));
        // Half scale cuts the long reach from 200 to 100, so 190 above misses and 90 above hits.
        r.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.False(r.Contains(new Vector2(540, 960 + 190)));
        Assert.True(r.Contains(new Vector2(540, 960 + 90)));
    }
}
