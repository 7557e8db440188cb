/*
 * Checks what RenderSystem puts in the world draw list: which renderers are in view, how many are
 * tested, in what order they come, and how text turns into quads. Make builds a scene whose camera
 * sees x from -4.5 to 4.5 and y from -8 to 8, and Sprite adds renderers to it. The tests then
 * change transforms, text or fonts and call BuildWorld again without running a frame, so each list
 * has to reflect the changes made just before it.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Text;

namespace Vorlick.Engine.Tests.Core;

public class RenderingTests
{
    private static (TestScene ts, Camera cam, RenderSystem rs) Make()
    {
        Camera? cam = null;
        var ts = new TestScene(s =>
        {
            var c = s.CreateObject("cam");
            cam = c.AddComponent<Camera>();
            cam.orthographicSize = 8; // view 9 × 16 around the origin
        });
        return (ts, cam!, ts.Scene.GetSystem<RenderSystem>());
    }

    /// <summary>
    /// The position is local: with a parent, at is an offset from that parent.
    /// </summary>
    private static SpriteRenderer Sprite(Scene s, string name, Vector3 at, Transform? parent = null, int order = 0)
    {
        var go = s.CreateObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        // The full name is needed because this method hides the type Sprite inside the class.
        r.sprite = Vorlick.Engine.Sprite.Whole(Texture.White, 1f);
        r.sortingOrder = order;
        return r;
    }

    private static int Drawn(RenderSystem rs, Camera cam) => rs.BuildWorld(cam).count;

    [Fact]
    public void Sprites_leave_and_enter_the_view_as_they_or_their_parents_move()
    {
        var (ts, cam, rs) = Make();
        var a = Sprite(ts.Scene, "a", new Vector3(0, 0, 0));
        var holder = ts.Scene.CreateObject("holder");
        Sprite(ts.Scene, "child", new Vector3(1, 1, 0), holder.transform);
        Assert.Equal(2, Drawn(rs, cam));
        // A height of 100 is far above the view's top edge at 8, so only the child at (1, 1) is
        // left.
        a.transform.position = new Vector3(0, 100, 0);
        Assert.Equal(1, Drawn(rs, cam));
        // Takes the child to (-49, 1), outside the left edge at -4.5, though its own local
        // position is unchanged.
        holder.transform.position = new Vector3(-50, 0, 0); // the child goes with its parent
        Assert.Equal(0, Drawn(rs, cam));
        // The view now spans x from -54.5 to -45.5, which holds the child at -49 but not the
        // sprite at (0, 100).
        cam.transform.position = new Vector3(-50, 0, 0);   // the camera follows it
        Assert.Equal(1, Drawn(rs, cam));
        a.transform.position = new Vector3(-49, 2, 0);
        Assert.Equal(2, Drawn(rs, cam));
        a.gameObject.SetActive(false);
        Assert.Equal(1, Drawn(rs, cam));
        a.gameObject.SetActive(true);
        // The object is active again, but a renderer without a sprite adds nothing to the list.
        a.sprite = null;
        Assert.Equal(1, Drawn(rs, cam));
    }

    [Fact]
    public void Far_sprites_are_not_even_tested()
    {
        var (ts, cam, rs) = Make();
        // Lays out 50 columns and 20 rows, 3 apart: i = 73 lands at (69, 203). The lowest row is
        // at y = 200, well above the view.
        for (int i = 0; i < 1000; i++) Sprite(ts.Scene, "far" + i, new Vector3(i % 50 * 3f, 200 + i / 50 * 3f, 0));
        Sprite(ts.Scene, "near", Vector3.Zero);
        Assert.Equal(1, Drawn(rs, cam));
        // The count of tested renderers is bounded, not just the drawn ones: a plain walk over all
        // 1001 would draw the right sprite and still fail here. The limit of 10 leaves some slack
        // above the single hit.
        Assert.True(rs.testedLastFrame < 10, $"tested {rs.testedLastFrame} renderers for one visible sprite");
    }

    [Fact]
    public void Equal_orders_keep_the_order_the_renderers_joined_in_wherever_they_stand()
    {
        var (ts, cam, rs) = Make();
        var first = Sprite(ts.Scene, "first", new Vector3(3.9f, 0, 0));   // a cell to the right
        var second = Sprite(ts.Scene, "second", new Vector3(-3.9f, 0, 0)); // a cell to the left
        var top = Sprite(ts.Scene, "top", new Vector3(0, 0, 0), order: 5);
        var list = rs.BuildWorld(cam);
        Assert.Equal(3, list.count);
        // Order 5 puts top last. The other two share order 0 and must come as they joined, not
        // from left to right.
        Assert.Equal(new[] { 3.9f, -3.9f, 0f }, list.items.ToArray().Select(i => i.position.X));
        // Now in the left part of the view beside second, after a move; first must still come
        // ahead of it, so moving does not count as joining anew.
        first.transform.position = new Vector3(-3.8f, 0, 0);
        list = rs.BuildWorld(cam);
        Assert.Equal(new[] { -3.8f, -3.9f, 0f }, list.items.ToArray().Select(i => i.position.X));
    }

    [Fact]
    public void World_text_is_laid_out_around_its_object_and_follows_it()
    {
        var (ts, cam, rs) = Make();
        var go = ts.Scene.CreateObject("label");
        go.transform.position = new Vector3(1, 2, 0);
        var t = go.AddComponent<TextRenderer>();
        t.text = "HI";
        t.fontSize = 1f;
        var list = rs.BuildWorld(cam);
        // One quad for each of the two letters.
        Assert.Equal(2, list.count);
        var items = list.items.ToArray();
        // Centred: the first glyph starts left of the object, the second ends right of it; both around y = 2.
        Assert.True(items[0].position.X < 1f && items[1].position.X > 1f);
        Assert.All(items, i => Assert.InRange(i.position.Y, 2f, 3f)); // top-left corners, above the middle line
        Assert.All(items, i => Assert.True(i.scale.X > 0 && i.scale.Y > 0));

        t.outlineWidth = 0.1f;
        Assert.Equal(4, rs.BuildWorld(cam).count); // outline quads under the glyphs
        go.transform.position = new Vector3(1, 102, 0);
        Assert.Equal(0, rs.BuildWorld(cam).count);
        cam.transform.position = new Vector3(1, 102, 0);
        var moved = rs.BuildWorld(cam).items.ToArray();
        Assert.Equal(4, moved.Length);
        // The earlier range shifted up by 100, with 0.2 more at the top now that the outline quads
        // are in the list too.
        Assert.All(moved, i => Assert.InRange(i.position.Y, 102f, 103.2f));
    }

    [Fact]
    public void World_text_naming_no_font_takes_its_scenes_default_font()
    {
        var (ts, cam, rs) = Make();
        var t = ts.Scene.CreateObject("label").AddComponent<TextRenderer>();
        t.text = "HI";
        t.fontSize = 1f;
        var builtIn = rs.BuildWorld(cam).items.ToArray();
        Assert.Equal(2, builtIn.Length);
        // Looks through the atlases of all bucket sizes, since the test does not depend on which
        // one the text uses. IsAtlasBuilt is asked first, so GetAtlas is called only for atlases
        // that exist.
        bool FromBuiltIn(Texture tex)
        {
            for (int k = 0; k < Font.BuiltIn.BucketSizes.Length; k++)
                if (Font.BuiltIn.IsAtlasBuilt(k) && ReferenceEquals(FontTextures.For(Font.BuiltIn.GetAtlas(k)), tex)) return true;
            return false;
        }
        Assert.All(builtIn, i => Assert.True(FromBuiltIn(i.texture)));

        // A single bucket size means atlas 0 is the only one the glyphs can come from.
        var small = Font.CreateVorlick(new FontOptions { BucketSizes = [24] });
        // Set after the text has been drawn once, so the next list must drop the glyphs of the
        // earlier font.
        ts.Scene.defaultFont = small;
        var drawn = rs.BuildWorld(cam).items.ToArray();
        Assert.Equal(2, drawn.Length);
        Assert.All(drawn, i => Assert.Same(FontTextures.For(small.GetAtlas(0)), i.texture));
        Assert.All(drawn, i => Assert.False(FromBuiltIn(i.texture)));
    }
}
