/*
 * Inspects the canvas draw list left by the shared gallery run, where a later item is drawn over
 * an earlier one. One test picks the figure's parts out by their texture and compares their alpha
 * and clipping with the panel around them. The other finds the places of two cards and the sparks
 * in the list and compares their indices. Both rebuild the list without stepping the runner, so
 * they see the state after the last frame.
 */
using Vorlick.Engine;
using Vorlick.DevAids;

namespace Vorlick.Game.Tests.Gallery;

/// <summary>The gallery's canvas area after its 120 frames: a skeleton and a particle effect drawn by the canvas.</summary>
public class GalleryCanvasFiguresTests : IClassFixture<GalleryRun>
{
    private readonly GalleryRun _run;

    public GalleryCanvasFiguresTests(GalleryRun run) { _run = run; }

    [Fact]
    public void The_canvas_figure_dances_inside_its_clipped_fading_panel()
    {
        var figure = _run.One<UISkeleton>("CanvasFigure");
        var entry = figure.state.GetCurrent(0)!;
        Assert.Equal("move_0", entry.animation.name);
        Assert.True(entry.trackTime > 1.9f, $"the figure's track ran {entry.trackTime} s of 2 s");
        Assert.True(_run.One<GalleryTweenLoop>("FigurePanel").runs >= 1);

        var panel = _run.One<UIRect>("FigurePanel").worldRect;
        var alpha = _run.One<CanvasGroup>("FigurePanel").alpha;
        // The first slot with an attachment gives the figure's texture; canvas items with another
        // texture are skipped below.
        var atlas = figure.skeleton.slots.First(sl => sl.attachment != null).attachment!.sprite.texture;
        var list = _run.Scene.GetSystem<CanvasSystem>().BuildCanvas();
        int parts = 0, cut = 0;
        foreach (ref readonly var it in list.items)
        {
            if (!ReferenceEquals(it.texture, atlas)) continue;
            parts++;
            Assert.True(it.color.a <= alpha + 1e-4f, $"a part drawn at alpha {it.color.a} in a group at {alpha}");
            it.GetBounds(out var min, out var max);
            bool crosses = min.X < panel.xMin || max.X > panel.xMax || min.Y < panel.yMin || max.Y > panel.yMax;
            // Checked both ways: a part that sticks out must be clipped to the panel, and a part
            // wholly inside must not be marked as clipped.
            Assert.Equal(crosses, it.clipped);
            if (crosses) { cut++; Assert.Equal(panel, it.clip); }
        }
        Assert.True(parts >= 8, $"only {parts} parts of the figure drawn");
        Assert.True(cut >= 1, "the panel's edge cuts nothing of the figure (its head should cross the top)");
    }

    [Fact]
    public void The_canvas_sparks_draw_over_the_back_card_and_under_the_front_one()
    {
        var fx = _run.One<ParticleEffect>("CanvasSparks");
        Assert.False(fx.drawInWorld);
        Assert.True(_run.mostParticles["CanvasSparks"] > 5);

        var star = fx.sprite!;
        var back = _run.One<Image>("BackCard");
        var trophy = _run.One<Image>("FrontCard").sprite!;
        var list = _run.Scene.GetSystem<CanvasSystem>().BuildCanvas();
        // -1 means not found. Spark indices keep the first and last match, while the cards keep
        // the last one.
        int lastBack = -1, firstSpark = -1, lastSpark = -1, front = -1;
        for (int i = 0; i < list.count; i++)
        {
            ref var it = ref list[i];
            // The back card is known by its red, green and blue alone, so its alpha may differ;
            // sparks and front card are known by texture and source rectangle.
            if (it.color.r == back.color.r && it.color.g == back.color.g && it.color.b == back.color.b) lastBack = i;
            else if (ReferenceEquals(it.texture, star.texture) && it.source.Equals(star.source)) { if (firstSpark < 0) firstSpark = i; lastSpark = i; }
            else if (ReferenceEquals(it.texture, trophy.texture) && it.source.Equals(trophy.source)) front = i;
        }
        // With no spark drawn, firstSpark stays -1 and cannot exceed lastBack, so a missing effect
        // fails too.
        Assert.True(lastBack >= 0 && firstSpark > lastBack, $"back card at {lastBack}, first spark at {firstSpark}");
        Assert.True(front > lastSpark, $"last spark at {lastSpark}, front card at {front}");
    }
}
