/*
 * Checks the list of quads that BuildCanvas returns for skeletons and particle effects placed
 * among ordinary boxes. The tests build a small canvas, run a frame, and turn the list into names
 * by texture, source region or colour, so that drawing order can be compared as a list of strings.
 * Single entries are then checked for position, fade and clipping. The indices used rely on the
 * order confirmed just before.
 */
using System.Numerics;
using Vorlick.Engine.Tests.Skeletons;

namespace Vorlick.Engine.Tests.UI;

/// <summary>Skeletons and particle effects on the interface canvas, drawn in the canvas's walk.</summary>
public class CanvasSkeletonAndParticleTests
{
    /// <summary>
    /// Both anchors sit at the parent's lower left corner and the pivot is the middle, so centre is
    /// measured from that corner. In a panel whose corner is (200, 200), a centre of (200, 100)
    /// lands at (400, 300) on the canvas.
    /// </summary>
    private static UIRect Rect(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var r = UIRect.Create(parent, name);
        r.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), centre, size);
        return r;
    }

    private static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_canvas_skeleton_animates_in_the_canvas_order_faded_by_its_group_and_cut_by_its_clip()
    {
        UISkeleton figure = null!;
        UIRect panel = null!;
        CanvasGroup group = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            // The two boxes use the white texture and differ only by colour: blue marks the back
            // one, and no blue the front one.
            UIFixture.Box(canvas.transform, "Back", new(400, 400), new(600, 600), new Color(0, 0, 1, 1));
            // Panel (200, 200) – (600, 600), clipped and faded.
            panel = Rect(canvas.transform, "Panel", new(400, 400), new(400, 400));
            panel.gameObject.AddComponent<RectClip>();
            group = panel.gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0.5f;
            // Skeleton origin at canvas (400, 300); 100 canvas units per skeleton unit.
            var fr = Rect(panel.transform, "Figure", new(200, 100), new(10, 10));
            figure = fr.gameObject.AddComponent<UISkeleton>();
            figure.initialSkin = "Monkey_Main";
            figure.initialAnimation = "up";
            figure.skeletonData = SkeletonTestKit.FigureData;
            figure.color = new Color(1, 1, 1, 0.8f);
            UIFixture.Box(canvas.transform, "Front", new(400, 400), new(50, 50), new Color(0, 1, 0, 1));
        });

        f.Frames(1);
        var list = f.Canvases.BuildCanvas();
        var regions = new List<string>();
        // White quads are the boxes; for anything else the source rectangle tells which part of
        // the figure it shows.
        foreach (ref readonly var it in list.items) regions.Add(it.texture == Texture.White ? (it.color.b > 0 ? "back" : "front") : SkeletonTestKit.RegionAt(it.source));
        Assert.Equal(new[] { "back", "monkey_body", "spear", "monkey_head", "front" }, regions);

        // Body: 0.5 × 1 skeleton units standing on the body bone at y 0.5, so x 375–425 and y 350–450.
        ref var body = ref list[1];
        body.GetBounds(out var bmin, out var bmax);
        Near(375f, bmin.X); Near(350f, bmin.Y); Near(425f, bmax.X); Near(450f, bmax.Y);
        // Entries 1 to 3 are the figure's parts. Their alpha is the part's 1 times the figure's
        // 0.8 times the group's 0.5, which is 0.4.
        for (int i = 1; i <= 3; i++)
        {
            Near(1f * 0.8f * 0.5f, list[i].color.a);
            Assert.False(list[i].clipped); // wholly inside the panel: nothing to cut
        }
        // Kept as a number before the list is built again, to measure the turn against it below.
        float headTurn0 = list[3].rotation;

        // "up" turns the head by 20 degrees at 0.25 s.
        f.Frames(15);
        Near(20f, figure.skeleton.FindBone("head")!.rotation, 0.5f);
        list = f.Canvases.BuildCanvas();
        // The quad's angle is in radians: 20 degrees are about 0.35, so 0.3 leaves some room for
        // the head's turn at the first reading.
        Assert.True(list[3].rotation - headTurn0 > 0.3f, $"head turned by {list[3].rotation - headTurn0} rad");

        // The panel's top at 430: the head (above 441) is outside and dropped, the body crosses the edge and stays, cut.
        panel.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new(400, 315), new(400, 230));
        f.Frames(1);
        list = f.Canvases.BuildCanvas();
        regions.Clear();
        foreach (ref readonly var it in list.items) regions.Add(it.texture == Texture.White ? "box" : SkeletonTestKit.RegionAt(it.source));
        Assert.Equal(new[] { "box", "monkey_body", "spear", "box" }, regions);
        Assert.True(list[1].clipped);
        // The clip handed over is the panel's whole rectangle, not the part of it that the body
        // covers.
        Assert.Equal(new Rect(200, 200, 400, 230), list[1].clip);
        Assert.False(list[2].clipped);

        // No frame is run in between: the new alpha must take effect in the next build. Only the
        // two boxes outside the group remain, while the skeleton itself stays registered.
        group.alpha = 0f;
        list = f.Canvases.BuildCanvas();
        Assert.Equal(2, list.count);
        Assert.Equal(1, f.Scene.GetSystem<SkeletonSystem>().count);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_canvas_particle_effect_draws_over_the_popup_before_it_and_under_the_one_after_with_its_group_alpha()
    {
        ParticleEffect fx = null!, inner = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            UIFixture.Box(canvas.transform, "PopupA", new(540, 960), new(600, 600), new Color(1, 0, 0, 1));
            var layer = Rect(canvas.transform, "EffectLayer", new(540, 960), new(100, 100));
            // The fade is on the layer and covers only the first effect; the second one hangs
            // under PopupB, outside this group, and keeps alpha 1.
            layer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            fx = Effect(layer.transform, "Burst");
            var b = UIFixture.Box(canvas.transform, "PopupB", new(540, 960), new(300, 300), new Color(0, 1, 0, 1));
            inner = Effect(b.transform, "InnerBurst");
        });

        // The effects do not play by themselves, so the emitted 5 and 3 are exactly the quads
        // expected in the list.
        fx.Emit(5);
        inner.Emit(3);
        f.Frames(1);
        Assert.False(fx.drawInWorld);
        Assert.False(inner.drawInWorld);
        Assert.Equal(0, f.Scene.GetSystem<RenderSystem>().rendererCount); // not in the world's list

        var list = f.Canvases.BuildCanvas();
        var order = new List<string>();
        // Particles are white, with red and green both 1, so they match neither the red popup nor
        // the green one and are named by their alpha instead.
        foreach (ref readonly var it in list.items)
            order.Add(it.color.r == 1 && it.color.g == 0 ? "A" : it.color.g == 1 && it.color.r == 0 ? "B" : $"p{MathF.Round(it.color.a, 2)}");
        Assert.Equal(new[] { "A", "p0.5", "p0.5", "p0.5", "p0.5", "p0.5", "B", "p1", "p1", "p1" }, order);
        // Particles stand where the effect is, in canvas units: 20 units wide at (540, 960).
        Near(540f, list[1].position.X, 0.01f);
        Near(960f, list[1].position.Y, 0.01f);
        Near(20f, list[1].scale.X, 0.01f);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Makes an effect whose particles hold still for checking: no speed, a fixed size of 20, and a
    /// lifetime of 10 s that far outlasts the one frame run.
    /// </summary>
    private static ParticleEffect Effect(Transform parent, string name)
    {
        var go = parent.gameObject.scene.CreateObject(name, parent);
        var e = go.AddComponent<ParticleEffect>();
        e.playOnAwake = false;
        e.startLifetime = 10f;
        e.startSpeed = 0f;
        e.startSize = 20f;
        e.startColor = new Color(1, 1, 1, 1);
        return e;
    }
}
