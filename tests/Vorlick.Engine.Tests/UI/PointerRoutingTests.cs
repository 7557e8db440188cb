/*
 * Checks who receives a pointer press: a UI control or the game code that reads input. Most tests
 * build a World holding one button and a PointerReader, which counts the downs, ups and held
 * frames visible to the game. They then drive Down, Move, Up or Tap through the fixture and
 * compare the click list with those counts. Ownership is settled when the press begins and lasts
 * through its release, so the order of these calls matters.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The button is 300 by 150 around this point, covering x 390 to 690 and y 325 to 475; the
    /// other point lies far above it.
    /// </summary>
    private static readonly Vector2 ButtonAt = new(540, 400);
    private static readonly Vector2 Elsewhere = new(540, 1500);

    /// <summary>
    /// Shared scene for the routing tests. The clicks list collects button names in the order in
    /// which they were clicked, including those of extra buttons a test adds with the same list.
    /// </summary>
    private sealed class World
    {
        public readonly List<string> clicks = new();
        public PointerReader reader = null!;
        public Canvas canvas = null!;
        public Button button = null!;
        public UIFixture f = null!;

        /// <summary>
        /// The extra callback runs after the button exists and inside the fixture's construction.
        /// It may use canvas, button and clicks, but f is still null at that point.
        /// </summary>
        public World(Action<World, Scene>? extra = null)
        {
            f = new UIFixture(s =>
            {
                reader = s.CreateObject("Game").AddComponent<PointerReader>();
                canvas = Canvas.Create(s, "UI");
                button = UIFixture.ButtonAt(canvas.transform, "PlayBtn", ButtonAt, new(300, 150), clicks);
                extra?.Invoke(this, s);
            });
        }
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_the_games_readers_see_nothing()
    {
        var w = new World();
        w.f.Tap(ButtonAt);
        Assert.Equal(new[] { "PlayBtn" }, w.clicks);
        Assert.Equal((0, 0, 0), (w.reader.downs, w.reader.ups, w.reader.heldFrames));
        // Capture outlasts the release by design of the check: game code running in the release
        // frame must not see the up of a press it never saw begin.
        Assert.True(w.f.Scene.input.pointerCaptured);  // through the release frame
        w.f.Frames(1);
        Assert.False(w.f.Scene.input.pointerCaptured);

        // The next press elsewhere is the game's, in full.
        w.f.Tap(Elsewhere);
        Assert.Single(w.clicks);
        // A tap that belongs to the game counts one down, one held frame and one up, which gives
        // the zeros above their meaning.
        Assert.Equal((1, 1, 1), (w.reader.downs, w.reader.ups, w.reader.heldFrames));
        w.f.AssertNoErrors();
    }

    [Fact]
    public void A_press_held_on_a_button_stays_hidden_from_the_game_until_its_release_frame()
    {
        var w = new World();
        w.f.Down(ButtonAt);
        Assert.True(w.button.isPressed);
        Assert.Equal(w.button.pressedColor, ((Graphic)w.button.targetGraphic!).stateTint);
        w.f.Frames(5);
        Assert.True(w.f.Scene.input.pointerCaptured);
        Assert.Equal(0, w.reader.heldFrames);
        Assert.Empty(w.clicks);               // a click needs the release
        w.f.Up(ButtonAt);
        Assert.Single(w.clicks);
        Assert.False(w.button.isPressed);
        // The pressed flag clears on release, while the tint is checked after one more frame.
        w.f.Frames(1);
        Assert.Equal(w.button.normalColor, w.button.targetGraphic!.stateTint);
        Assert.Equal((0, 0, 0), (w.reader.downs, w.reader.ups, w.reader.heldFrames));
    }

    [Fact]
    public void Sliding_off_a_button_before_release_clicks_nothing_and_still_hides_the_press()
    {
        var w = new World();
        w.button.pressedScale = 0.9f;
        w.f.Down(ButtonAt);
        Assert.Equal(0.9f, w.button.transform.localScale.X, 5);
        // Leaving the button undoes its pressed look and scale, yet the press still belongs to the
        // button, which is why coming back presses it again.
        w.f.Move(Elsewhere);
        Assert.False(w.button.isPressed);
        Assert.Equal(1f, w.button.transform.localScale.X, 5);
        w.f.Move(ButtonAt);                   // back over it: pressed again
        Assert.True(w.button.isPressed);
        w.f.Move(Elsewhere);
        w.f.Up(Elsewhere);
        Assert.Empty(w.clicks);
        // Both the slide and the release happened away from the button, and the game still sees
        // none of it.
        Assert.Equal((0, 0, 0), (w.reader.downs, w.reader.ups, w.reader.heldFrames));
        Assert.Equal(1f, w.button.transform.localScale.X, 5);
    }

    [Fact]
    public void A_press_outside_every_element_reaches_the_game()
    {
        var w = new World();
        w.f.Down(Elsewhere);
        Assert.Equal(1, w.reader.downs);
        w.f.Move(ButtonAt);                   // moving over a button later does not steal the press
        w.f.Up(ButtonAt);
        Assert.Empty(w.clicks);
        Assert.Equal((1, 1), (w.reader.downs, w.reader.ups));
        // The down frame and the move frame count as held; the release frame does not.
        Assert.Equal(2, w.reader.heldFrames);
    }

    /// <summary>
    /// Names the setups of the next test. Despite the type's name, the two overlay cases with
    /// raycasts turned off let the press through to the button.
    /// </summary>
    public enum Blocker { GroupNotInteractable, ButtonNotInteractable, ButtonInactive, OverlayImage, OverlayInTransparentGroup, GroupNotBlocking, OverlayWithoutRaycast }

    /// <summary>
    /// The flag tells whether the button is clicked. When it is not, the same tap must reach the
    /// game, so a disabled or covered button does not swallow the press.
    /// </summary>
    [Theory]
    [InlineData(Blocker.GroupNotInteractable, false)]
    [InlineData(Blocker.ButtonNotInteractable, false)]
    [InlineData(Blocker.ButtonInactive, false)]
    [InlineData(Blocker.OverlayImage, false)]
    [InlineData(Blocker.GroupNotBlocking, false)]
    [InlineData(Blocker.OverlayInTransparentGroup, true)]
    [InlineData(Blocker.OverlayWithoutRaycast, true)]
    public void Canvas_groups_overlays_and_flags_decide_who_gets_a_press(Blocker setup, bool clicked)
    {
        var w = new World((w, s) =>
        {
            switch (setup)
            {
                case Blocker.GroupNotInteractable:
                    // The group sits on the canvas object, so this checks that the flag reaches a
                    // button further down.
                    w.canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
                    break;
                case Blocker.ButtonNotInteractable:
                    w.button.interactable = false;
                    break;
                case Blocker.ButtonInactive:
                    w.button.gameObject.SetActive(false);
                    break;
                case Blocker.GroupNotBlocking:
                    // Here the group is on the button itself, which drops out of hit testing and
                    // leaves nothing to take the press.
                    w.button.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                    break;
                case Blocker.OverlayImage:
                    // Added after the button, the overlay lies above it and covers the whole
                    // canvas. A plain image takes no click, but it does keep the press from the
                    // button beneath.
                    UIFixture.Box(w.canvas.transform, "Dim", new(540, 960), new(1080, 1920), new Color(0, 0, 0, 0.5f));
                    break;
                case Blocker.OverlayInTransparentGroup:
                    // The same overlay as above, but its group no longer blocks, so the search
                    // goes on to the button below.
                    UIFixture.Box(w.canvas.transform, "Dim", new(540, 960), new(1080, 1920)).gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                    break;
                case Blocker.OverlayWithoutRaycast:
                    UIFixture.Box(w.canvas.transform, "Dim", new(540, 960), new(1080, 1920)).raycastTarget = false;
                    break;
            }
        });
        w.f.Tap(ButtonAt);
        Assert.Equal(clicked ? 1 : 0, w.clicks.Count);
        // Whatever no interactive element takes is the game's.
        Assert.Equal(clicked ? 0 : 1, w.reader.downs);
        Assert.Equal(clicked ? 0 : 1, w.reader.ups);
    }

    [Fact]
    public void Topmost_element_wins_across_siblings_children_and_canvases()
    {
        var w = new World((w, s) =>
        {
            // The button spans (390, 325) to (690, 475). A later sibling covers its middle, a higher canvas
            // its top strip, and a child of it sits near its lower-left corner.
            UIFixture.ButtonAt(w.canvas.transform, "Later", ButtonAt, new(100, 100), w.clicks);
            var top = Canvas.Create(s, "Top", sortingOrder: 10);
            // Centred at (540, 450), this one covers y 420 to 480, so it overlaps both the later
            // sibling, which ends at 450, and the first button.
            UIFixture.ButtonAt(top.transform, "OnTop", ButtonAt + new Vector2(0, 50), new(100, 60), w.clicks);
            // Its position is taken from the button's lower-left corner (390, 325), which puts its
            // centre at (420, 355).
            UIFixture.ButtonAt(w.button.transform, "Child", new(30, 30), new(20, 20), w.clicks);
        });
        // The four taps hit, in turn, the later sibling below the top strip, the strip, the
        // uncovered right part of the first button, and the child.
        w.f.Tap(ButtonAt);
        w.f.Tap(new Vector2(540, 460));
        w.f.Tap(new Vector2(640, 400));
        w.f.Tap(new Vector2(420, 355));
        Assert.Equal(new[] { "Later", "OnTop", "PlayBtn", "Child" }, w.clicks);
    }

    [Fact]
    public void Click_listeners_run_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        var w = new World();
        // ButtonAt has already added the listener that records the name, so the failing one sits
        // between two that must both run.
        w.button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        w.button.onClick.AddListener(() => w.clicks.Add("third"));
        w.f.Tap(ButtonAt);
        Assert.Equal(new[] { "PlayBtn", "third" }, w.clicks);
        // The exception is not lost: its message must appear as an error in the log.
        Assert.Contains(w.f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void A_button_switched_off_while_held_loses_the_press_but_the_game_still_does_not_get_it()
    {
        var w = new World();
        w.f.Down(ButtonAt);
        w.button.interactable = false;
        w.f.Frames(2);
        Assert.False(w.button.isPressed);
        // Switching the button back on before the release must not revive the press, so the
        // release makes no click.
        w.button.interactable = true;
        w.f.Up(ButtonAt);
        Assert.Empty(w.clicks);
        Assert.Equal((0, 0, 0), (w.reader.downs, w.reader.ups, w.reader.heldFrames));
    }

    [Fact]
    public void A_slider_follows_a_drag_along_its_fill_area()
    {
        Slider slider = null!;
        var values = new List<float>();
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            // The bar spans x 140 to 940, and the fill area stretches over all of it, so the value
            // is (x - 140) / 800.
            var bar = UIFixture.Box(canvas.transform, "Bar", new(540, 800), new(800, 60));
            slider = bar.gameObject.AddComponent<Slider>();
            var area = UIRect.Create(bar.transform, "Fill Area").Stretch();
            var fill = UIRect.Create(area.transform, "Fill").Stretch();
            fill.gameObject.AddComponent<Image>();
            slider.fillRect = fill;
            slider.onValueChanged.AddListener(values.Add);
        });
        f.Down(new Vector2(140, 800));
        Assert.Equal(0f, slider.value, 3);
        f.Move(new Vector2(340, 800));
        Assert.Equal(0.25f, slider.value, 3);
        // The fill's right edge follows the value: 140 + 0.25 * 800 = 340.
        Assert.Equal(340f, slider.fillRect!.worldRect.xMax, 2);
        // Far beyond the bar's end, the drag still controls the slider and the value stops at 1.
        f.Move(new Vector2(2000, 800));
        f.Up(new Vector2(2000, 800));
        Assert.Equal(1f, slider.value, 3);
        // The press at the left end left the value at 0 and the release repeated the last
        // position, so neither raised a change event.
        Assert.Equal(new[] { 0.25f, 1f }, values.Select(v => MathF.Round(v, 3)));

        slider.interactable = false;
        // At this point the value would be 0.2 if the slider still accepted input.
        f.Tap(new Vector2(300, 800));
        Assert.Equal(1f, slider.value, 3);
        // Setting the value from code still works while the slider is not interactive, and the
        // fill shrinks to the bar's left edge at 140.
        slider.value = -3f;                     // clamped to the range
        Assert.Equal(0f, slider.value);
        Assert.Equal(140f, slider.fillRect.worldRect.xMax, 2);
    }
}
