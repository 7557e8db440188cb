/*
 * Builds a fresh scene for each case through Make and compares what the engine computes with
 * coordinates worked out by hand. The conversion tests ask the camera directly, the tiling tests
 * read the draw list that RenderSystem.BuildWorld returns, and the visibility test steps frames
 * and reads the strings its ViewLog components collect. Screen y counts upwards here, and a
 * positive rotation turns counter-clockwise.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Tests.Core;

namespace Vorlick.Engine.Tests.Rendering;

/// <summary>The turned camera's conversions, tiled sprites placed by their pivot, and view enter/leave reports.</summary>
public class CameraAndViewTests
{
    /// <summary>A 540 × 960 screen and a camera 16 units high (60 pixels per unit, 9 units wide).</summary>
    private static (TestScene ts, Camera cam) Make(Vector3 at, float rotation, Action<Scene>? more = null)
    {
        // The setup callback assigns this captured variable, so TestScene must have run the
        // callback by the time of the return below. The camera is made first and more runs last,
        // in a scene that already has its camera.
        Camera? cam = null;
        var ts = new TestScene(s =>
        {
            s.screen.Set(540, 960);
            var c = s.CreateObject("cam");
            c.transform.position = at;
            c.transform.rotation = rotation;
            cam = c.AddComponent<Camera>();
            cam.orthographicSize = 8;
            more?.Invoke(s);
        });
        return (ts, cam!);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// A point's offset from the camera is turned back by the camera's rotation, scaled by 60 and
    /// added to the screen centre (270, 480). At 180° the point (3, 5) lies 2 below the camera in
    /// the world but 2 above it in the view, so y is 480 + 2 × 60 = 600.
    /// </summary>
    public static TheoryData<float, Vector3, Vector2> TurnedPoints => new()
    {
        // rotation, world point (camera at (3, 7)), screen point
        { 0f, new Vector3(4, 7, 0), new Vector2(330, 480) },
        { 90f, new Vector3(2, 7, 0), new Vector2(270, 540) },   // the camera's up is world −x
        { 90f, new Vector3(3, 8, 0), new Vector2(330, 480) },   // world up is the screen's right
        { -30f, new Vector3(3 + 0.5f, 7 + 0.8660254f, 0), new Vector2(270, 540) },
        { 180f, new Vector3(3, 5, 0), new Vector2(270, 600) },
    };

    [Theory]
    [MemberData(nameof(TurnedPoints))]
    public void A_turned_camera_converts_world_and_screen_points_both_ways(float rotation, Vector3 world, Vector2 screen)
    {
        var (_, cam) = Make(new Vector3(3, 7, -10), rotation);
        var s = cam.WorldToScreenPoint(world);
        Assert.Equal(screen.X, s.X, 3);
        Assert.Equal(screen.Y, s.Y, 3);
        // The depth of 10 matches the distance from the camera's z of −10 to the points' z of 0,
        // but only X and Y are compared.
        var back = cam.ScreenToWorldPoint(new Vector3(screen, 10));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);

        // Round trip from arbitrary screen corners.
        foreach (var p in new[] { Vector2.Zero, new Vector2(540, 960), new Vector2(17, 901) })
        {
            var r = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector3(p, 0)));
            Assert.Equal(p.X, r.X, 2);
            Assert.Equal(p.Y, r.Y, 2);
        }
    }

    [Fact]
    public void A_quarter_turned_view_is_seen_across_its_box()
    {
        var (ts, cam) = Make(new Vector3(0, 0, 0), 90f);
        var v = cam.viewRect;
        // The rectangle is the upright box around the turned view: at 90° the 9 × 16 view lies on
        // its side, so the box is 16 wide from −8 and 9 high from −4.5.
        Assert.Equal(-8f, v.xMin, 3);
        Assert.Equal(16f, v.width, 3);
        Assert.Equal(-4.5f, v.yMin, 3);
        Assert.Equal(9f, v.height, 3);
        var list = ts.Scene.GetSystem<RenderSystem>().BuildWorld(cam);
        Assert.Equal(90f, list.viewRotation);
        // The draw list keeps the turn apart from the frame, so this is still the unturned 9 × 16
        // rectangle.
        Assert.Equal(new Rect(-4.5f, -8f, 9f, 16f), list.viewFrame);
    }

    [Theory]
    [InlineData(0f, new[] { 10f, 11f, 12f, 13f })]      // a line that grows from its start
    [InlineData(0.5f, new[] { 8.25f, 9.25f, 10.25f, 11.25f })]
    [InlineData(1f, new[] { 6.5f, 7.5f, 8.5f, 9.5f })]
    public void A_tiled_sprite_stands_on_its_pivot(float pivotX, float[] pieceXs)
    {
        var (ts, cam) = Make(new Vector3(10, 0, -10), 0f);
        var go = ts.Scene.CreateObject("line");
        go.transform.position = new Vector3(10, 0, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite("seg", Texture.White, new Rect(0, 0, 1, 1), new Vector2(pivotX, 0.5f), 1f);
        r.drawMode = SpriteDrawMode.Tiled;
        // A length of 3.5 needs four pieces of the 1-unit sprite, the last one half wide. The
        // first left edge is 10 − pivotX × 3.5, so a pivot of 0.5 gives 10 − 1.75 = 8.25, and each
        // later piece starts 1 further on.
        r.size = new Vector2(3.5f, 1f);
        var list = ts.Scene.GetSystem<RenderSystem>().BuildWorld(cam);
        Assert.Equal(pieceXs.Length, list.count);
        for (int i = 0; i < list.count; i++)
        {
            Assert.Equal(pieceXs[i], list[i].position.X, 3);
            Assert.Equal(0.5f, list[i].position.Y, 3); // top edge of the one row
        }
        Assert.Equal(0.5f, list[list.count - 1].source.width, 3); // the last piece is cut
        // The bounds must span the size of 3.5, not four whole pieces.
        var b = r.bounds;
        Assert.Equal(pieceXs[0], b.min.X, 3);
        Assert.Equal(pieceXs[0] + 3.5f, b.max.X, 3);
    }

    [Fact]
    public void A_line_turned_upright_grows_upwards_from_its_start()
    {
        var (ts, cam) = Make(new Vector3(0, 0, -10), 0f);
        var go = ts.Scene.CreateObject("line");
        go.transform.rotation = 90f;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite("seg", Texture.White, new Rect(0, 0, 1, 1), new Vector2(0f, 0.5f), 1f);
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = new Vector2(3.5f, 1f);
        var list = ts.Scene.GetSystem<RenderSystem>().BuildWorld(cam);
        var ys = new List<float>();
        // An item's position is its piece's top left corner, so the unturned corner (i, 0.5)
        // becomes (−0.5, i) after a quarter turn. Rounding keeps float noise out of the exact
        // array comparison below.
        for (int i = 0; i < list.count; i++) { Assert.Equal(-0.5f, list[i].position.X, 3); ys.Add(MathF.Round(list[i].position.Y, 3)); }
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, ys);
    }

    private sealed class ViewLog : Component
    {
        public readonly List<string> trace = new();
        public bool hideWhenGone;
        protected internal override void OnBecameVisible() => trace.Add($"{name}:in@{time.frameCount}");
        protected internal override void OnBecameInvisible()
        {
            trace.Add($"{name}:out@{time.frameCount}");
            // The object is switched off from inside the engine's own report, so the caller has to
            // cope with it going inactive during the call.
            if (hideWhenGone) gameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_renderer_that_watches_the_view_hears_it_enter_and_leave_without_any_drawing()
    {
        ViewLog? line = null, far = null, quiet = null;
        var (ts, cam) = Make(Vector3.Zero, 0f, s =>
        {
            ViewLog Put(string n, Vector3 at, bool watch)
            {
                var go = s.CreateObject(n);
                go.transform.position = at;
                var r = go.AddComponent<SpriteRenderer>();
                r.sprite = Sprite.Whole(Texture.White, 1f);
                r.reportsVisibility = watch;
                return go.AddComponent<ViewLog>();
            }
            line = Put("line", new Vector3(1, 2, 0), true);
            far = Put("far", new Vector3(0, 40, 0), true);     // never seen: never told it left
            quiet = Put("quiet", new Vector3(0, 0, 0), false); // does not watch
        });
        line!.hideWhenGone = true;
        ts.Frame();
        Assert.Equal(new[] { "line:in@1" }, line.trace);
        ts.Frames(3);
        Assert.Single(line.trace);

        cam.transform.position = new Vector3(0, 10.4f, 0); // the view's bottom edge at 2.4: the sprite's top at 2.5 is still in
        ts.Frame();
        Assert.Single(line.trace);
        // The bottom edge moves to 10.6 − 8 = 2.6, just above the sprite's top at 2.5. The next
        // frame is the sixth (1 + 3 + 1 + 1), hence "out@6" below.
        cam.transform.position = new Vector3(0, 10.6f, 0);
        ts.Frame();
        Assert.Equal(new[] { "line:in@1", "line:out@6" }, line.trace);
        Assert.False(line.gameObject.activeSelf);
        Assert.Empty(far!.trace);
        Assert.Empty(quiet!.trace);

        // The view now spans y from 32 to 48, so the far sprite is seen for the first time, in
        // frame 7.
        cam.transform.position = new Vector3(0, 40, 0);
        ts.Frame();
        Assert.Equal(new[] { "far:in@7" }, far.trace);
        Assert.Equal(2, line.trace.Count); // switched off: it hears nothing more
        Assert.DoesNotContain(ts.Sink.Lines, l => l.Level == LogLevel.Error);
    }
}
