/*
 * Builds a full interface with changing text, an animated button and a carousel, then drives it
 * with a repeating script of input and measures the managed memory allocated. Run advances one
 * frame at a time: it changes values, sends pointer events, steps the runner and builds the
 * canvas. A first batch of frames warms everything up, and only the second is measured. Counters
 * for clicks, selections and quads then prove that the measured interface was really working.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

public class AllocationTests
{
    /// <summary>A busy interface: texts changing, a carousel moving, animators playing, presses being routed.</summary>
    [Fact]
    public void A_running_interface_allocates_nothing_per_frame()
    {
        // Assigned inside the builder passed to UIFixture, and used by Run only after the fixture
        // has been made.
        UIText score = null!;
        ScrollSnap scroll = null!;
        Animator pulse = null!;
        int clicks = 0, selections = 0;
        var f = new UIFixture(s =>
        {
            s.CreateObject("Game").AddComponent<PointerReader>();
            var canvas = Canvas.Create(s, "UI");
            var hud = UIRect.Create(canvas.transform, "Hud").Stretch();
            hud.gameObject.AddComponent<CanvasGroup>();
            for (int i = 0; i < 20; i++) UIFixture.Box(hud.transform, $"Icon{i}", new(60 + i * 50, 1800), new(40, 40));
            score = UIRect.Create(hud.transform, "ScoreText").Place(new(0.5f, 0.9f), new(800, 120)).gameObject.AddComponent<UIText>();
            score.outlineWidth = 4; score.shadow = true;
            var btn = UIFixture.Box(hud.transform, "PauseBtn", new(980, 1800), new(120, 120)).gameObject.AddComponent<Button>();
            btn.onClick.AddListener(() => clicks++);
            pulse = btn.gameObject.AddComponent<Animator>();
            AnimatorPresets.Triggers(pulse, new AnimationClip("Breathe", loop: true).Scale("", (0f, 1f), (0.5f, 1.1f), (1f, 1f)), true,
                ("Click", new AnimationClip("Click").Scale("", (0f, 1f), (0.1f, 0.8f), (0.2f, 1f))));
            var view = UIRect.Create(canvas.transform, "SkinScroll").Place(new(0.5f), new(1080, 600));
            view.gameObject.AddComponent<RectClip>();
            scroll = view.gameObject.AddComponent<ScrollSnap>();
            for (int i = 0; i < 18; i++)
            {
                var cell = UIRect.Create(view.transform, $"Cell{i}").Place(new(0.5f), new(300, 400));
                cell.gameObject.AddComponent<Image>();
                UIRect.Create(cell.transform, "Name").Stretch().gameObject.AddComponent<UIText>().text = $"Skin {i}";
            }
            scroll.onSelectedChanged.AddListener(_ => selections++);
            var cover = UIRect.Create(canvas.transform, "Fade").Stretch().gameObject.AddComponent<ScreenCover>();
            cover.openingSize = new Vector2(7500, 7500);
        });

        // The second argument is the number of the first frame, so a second call carries on the
        // script where the first stopped instead of repeating it.
        void Run(int frames, int from)
        {
            for (int i = 0; i < frames; i++)
            {
                int k = from + i;
                // A different number each frame, so the text really has to be rebuilt and cannot
                // be kept from the frame before.
                score.SetNumber(k * 7);
                // Every 40 frames the next of the 18 cells is chosen, wrapping round: frame 680
                // gives 17 and frame 720 gives 0.
                if (k % 40 == 0) scroll.SelectIndex((k / 40) % 18, 0.3f);
                if (k % 25 == 0) pulse.SetTrigger("Click");
                // A cycle of 30 frames holds a tap, a drag and a press elsewhere, and every press
                // is released within its cycle.
                switch (k % 30)
                {
                    case 0: f.Runner.PointerDown(f.Px(new Vector2(980, 1800))); break;          // tap the button
                    case 2: f.Runner.PointerUp(f.Px(new Vector2(980, 1800))); break;
                    case 10: f.Runner.PointerDown(f.Px(new Vector2(700, 960))); break;          // drag the carousel
                    // The drag runs leftwards from 700 through 480 and 460 to the release at 400.
                    case 12: case 14: f.Runner.PointerMove(f.Px(new Vector2(600 - (k % 30) * 10, 960))); break;
                    case 16: f.Runner.PointerUp(f.Px(new Vector2(400, 960))); break;
                    case 20: f.Runner.PointerDown(f.Px(new Vector2(540, 300))); break;          // a press for the game
                    case 21: f.Runner.PointerUp(f.Px(new Vector2(540, 300))); break;
                }
                f.Runner.Step();
                // Building the canvas is part of the loop so that its allocations are measured as
                // well.
                f.Canvases.BuildCanvas();
            }
        }

        Run(400, 0); // warm up: lists grow, atlases and bindings are made
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at frame 400, which is step 10 of the cycle, so no press is held over from the
        // warm-up.
        Run(600, 400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // An interface that did nothing would also allocate nothing, so activity is checked too.
        // The 1000 frames contain 34 taps, of which at least 30 must have clicked. The messages
        // are put together after the measurement and do not count in it.
        Assert.True(clicks >= 30, $"{clicks} clicks, {selections} selections, {f.Canvases.canvasList.count} quads");
        Assert.True(selections > 10, $"{selections} selections");
        Assert.True(f.Canvases.canvasList.count > 40, $"{f.Canvases.canvasList.count} quads");
        f.AssertNoErrors();
    }
}
