using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

public class ScrollSnapTests
{
    private const float CellWidth = 400f;

    /// <summary>A carousel across the screen with a decoration as child 0 and 18 cells after it.</summary>
    private sealed class Carousel
    {
        public readonly List<int> reports = new();
        public ScrollSnap scroll = null!;
        public PointerReader reader = null!;
        public UIFixture f;

        public Carousel(bool loop = false)
        {
            f = new UIFixture(s =>
            {
                reader = s.CreateObject("Game").AddComponent<PointerReader>();
                var canvas = Canvas.Create(s, "UI");
                var view = UIRect.Create(canvas.transform, "SkinScroll").Place(new(0.5f), new(1080, 600));
                scroll = view.gameObject.AddComponent<ScrollSnap>();
                scroll.cellWidth = CellWidth;
                scroll.firstCell = 1;
                scroll.loop = loop;
                UIFixture.Box(view.transform, "Frame", Vector2.Zero, new(10, 10)).raycastTarget = false;
                for (int i = 0; i < 18; i++)
                {
                    var cell = UIRect.Create(view.transform, $"Cell{i}").Place(new(0.5f), new(CellWidth - 40, 500));
                    cell.gameObject.AddComponent<Image>();
                }
                scroll.onSelectedChanged.AddListener(reports.Add);
            });
        }
    }

    [Theory]
    [InlineData(0, 5, 0.4f)]
    [InlineData(17, 0, 0.1f)]   // the shuffle's wrap: straight back across every cell in a tenth of a second
    [InlineData(3, 4, 0.745f)]
    public void Selecting_a_cell_animates_there_and_reports_each_new_selection(int from, int to, float duration)
    {
        var c = new Carousel();
        c.scroll.SelectIndex(from, 0f);
        Assert.Equal(from, c.scroll.selectedIndex);
        c.reports.Clear();

        c.scroll.SelectIndex(to, duration);
        Assert.True(c.scroll.isAnimating);
        int frames = (int)MathF.Ceiling(duration * 60f) + 1;
        c.f.Frames(frames);
        Assert.False(c.scroll.isAnimating);
        Assert.Equal(to, c.scroll.selectedIndex);
        Assert.Equal((float)to, c.scroll.position);
        Assert.NotEmpty(c.reports);
        Assert.Equal(to, c.reports[^1]);
        // Reports move one way only and never repeat a cell.
        int dir = Math.Sign(to - from);
        for (int i = 1; i < c.reports.Count; i++) Assert.Equal(dir, Math.Sign(c.reports[i] - c.reports[i - 1]));
        Assert.DoesNotContain(from, c.reports);

        // The selected cell stands in the middle; the others a cell width apart.
        Assert.Equal(540f, c.scroll.GetCell(to).position.X, 2);
        int n = to > 0 ? to - 1 : to + 1;
        Assert.Equal(540f + (n - to) * CellWidth, c.scroll.GetCell(n).position.X, 2);
        Assert.Equal(Vector2.Zero, c.f.Scene.Find("Frame")!.GetComponent<UIRect>()!.anchoredPosition); // child 0 is not a cell
        Assert.Equal(18, c.scroll.cellCount);

        c.reports.Clear();
        c.scroll.SelectIndex(to, 0.3f);  // already there: nothing to report
        c.f.Frames(30);
        Assert.Empty(c.reports);
    }

    [Theory]
    [InlineData(17, 0, 1, new[] { 0 })]          // from the last to the first: one step on
    [InlineData(0, 17, -1, new[] { 17 })]        // and back
    [InlineData(16, 2, 1, new[] { 17, 0, 1, 2 })]
    [InlineData(3, 5, 1, new[] { 4, 5 })]        // away from the seam as without the ring
    public void A_ring_goes_the_short_way_round_and_reports_only_the_cells_it_passes(int from, int to, int side, int[] reports)
    {
        var c = new Carousel(loop: true);
        c.scroll.SelectIndex(from, 0f);
        c.reports.Clear();
        c.scroll.SelectIndex(to, 0.3f);
        c.f.Frames(4);
        // On the way the cell it goes to comes in from the side of the short way (1: from the right).
        Assert.Equal(side, MathF.Sign(c.scroll.GetCell(to).position.X - 540f));
        c.f.Frames(20);
        Assert.False(c.scroll.isAnimating);
        Assert.Equal(reports, c.reports);
        Assert.Equal(to, c.scroll.selectedIndex);
        Assert.Equal((float)to, c.scroll.position);
        Assert.Equal(540f, c.scroll.GetCell(to).position.X, 2);
        // Its neighbours round the ring stand one cell to either side.
        Assert.Equal(540f - CellWidth, c.scroll.GetCell((to + 17) % 18).position.X, 2);
        Assert.Equal(540f + CellWidth, c.scroll.GetCell((to + 1) % 18).position.X, 2);
    }

    [Fact]
    public void Dragging_reports_while_passing_cells_and_snaps_on_release()
    {
        var c = new Carousel();
        // Slowly left by 1.3 cells: the carousel follows, cell 1 becomes selected before the release.
        c.f.Down(new Vector2(800, 960));
        for (int i = 1; i <= 26; i++) c.f.Move(new Vector2(800 - CellWidth * 1.3f * i / 26f, 960));
        Assert.True(c.scroll.isDragging);
        Assert.Equal(new[] { 1 }, c.reports);
        Assert.Equal(1.3f, c.scroll.position, 2);
        c.f.Frames(10); // held still: the flick dies away
        c.f.Up(new Vector2(800 - CellWidth * 1.3f, 960));
        c.f.Frames(30);
        Assert.Equal(1f, c.scroll.position);
        Assert.Equal(1, c.scroll.selectedIndex);
        Assert.Equal((0, 0, 0), (c.reader.downs, c.reader.ups, c.reader.heldFrames));

        // A quick short flick to the left goes on to the next cell.
        c.f.Drag(new Vector2(700, 960), new Vector2(700 - CellWidth * 0.3f, 960), steps: 3);
        c.f.Frames(30);
        Assert.Equal(2, c.scroll.selectedIndex);
        Assert.Equal(new[] { 1, 2 }, c.reports);

        // Past the first cell the carousel gives way less and comes back.
        c.scroll.SelectIndex(0, 0f);
        c.f.Drag(new Vector2(300, 960), new Vector2(300 + CellWidth, 960), steps: 20);
        Assert.InRange(c.scroll.position, -0.5f, -0.1f);
        c.f.Frames(30);
        Assert.Equal(0f, c.scroll.position);
    }

    [Fact]
    public void A_non_interactive_carousel_ignores_drags_and_leaves_presses_to_the_game_but_still_selects()
    {
        var c = new Carousel();
        c.scroll.interactable = false;
        c.f.Drag(new Vector2(800, 960), new Vector2(200, 960));
        c.f.Frames(30);
        Assert.Equal(0, c.scroll.selectedIndex);
        Assert.Empty(c.reports);
        Assert.Equal((1, 1), (c.reader.downs, c.reader.ups));

        c.scroll.SelectIndex(7, 0.2f);
        c.f.Frames(20);
        Assert.Equal(7, c.scroll.selectedIndex);
        Assert.Equal(7, c.reports[^1]);
    }

    [Fact]
    public void A_drag_is_snapped_at_once_when_the_carousel_stops_being_interactive()
    {
        var c = new Carousel();
        c.f.Down(new Vector2(800, 960));
        for (int i = 1; i <= 10; i++) c.f.Move(new Vector2(800 - 0.8f * CellWidth * i / 10f, 960));
        Assert.True(c.scroll.isDragging);
        c.scroll.interactable = false;
        c.f.Frames(30);
        Assert.False(c.scroll.isDragging);
        Assert.Equal(1f, c.scroll.position);
        c.f.Move(new Vector2(0, 960));       // the rest of the press moves nothing
        c.f.Up(new Vector2(0, 960));
        c.f.Frames(30);
        Assert.Equal(1f, c.scroll.position);
        Assert.Equal(0, c.reader.downs);       // the press began on the carousel: still not the game's
    }

    [Fact]
    public void Cells_shrink_with_their_distance_from_the_middle()
    {
        var c = new Carousel();
        c.scroll.selectedScale = 1f;
        c.scroll.sideScale = 0.7f;
        c.scroll.scaleFalloff = 1f;
        c.scroll.SelectIndex(4, 0f);
        Assert.Equal(1f, c.scroll.GetCell(4).localScale.X, 4);
        Assert.Equal(0.7f, c.scroll.GetCell(5).localScale.X, 4);
        Assert.Equal(0.7f, c.scroll.GetCell(9).localScale.X, 4);
        c.f.Down(new Vector2(600, 960));
        c.f.Move(new Vector2(600 - CellWidth * 0.5f, 960)); // halfway to cell 5
        Assert.Equal(0.85f, c.scroll.GetCell(4).localScale.X, 3);
        Assert.Equal(0.85f, c.scroll.GetCell(5).localScale.X, 3);
        Assert.Equal(0.7f, c.scroll.GetCell(6).localScale.X, 3);
    }
}
