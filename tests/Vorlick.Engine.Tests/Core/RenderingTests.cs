using System.Numerics;
using Vorlick.Engine;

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

    private static SpriteRenderer Sprite(Scene s, string name, Vector3 at, Transform? parent = null, int order = 0)
    {
        var go = s.CreateObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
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
        a.transform.position = new Vector3(0, 100, 0);
        Assert.Equal(1, Drawn(rs, cam));
        holder.transform.position = new Vector3(-50, 0, 0); // the child goes with its parent
        Assert.Equal(0, Drawn(rs, cam));
        cam.transform.position = new Vector3(-50, 0, 0);   // the camera follows it
        Assert.Equal(1, Drawn(rs, cam));
        a.transform.position = new Vector3(-49, 2, 0);
        Assert.Equal(2, Drawn(rs, cam));
        a.gameObject.SetActive(false);
        Assert.Equal(1, Drawn(rs, cam));
        a.gameObject.SetActive(true);
        a.sprite = null;
        Assert.Equal(1, Drawn(rs, cam));
    }

    [Fact]
    public void Far_sprites_are_not_even_tested()
    {
        var (ts, cam, rs) = Make();
        for (int i = 0; i < 1000; i++) Sprite(ts.Scene, "far" + i, new Vector3(i % 50 * 3f, 200 + i / 50 * 3f, 0));
        Sprite(ts.Scene, "near", Vector3.Zero);
        Assert.Equal(1, Drawn(rs, cam));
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
        Assert.Equal(new[] { 3.9f, -3.9f, 0f }, list.items.ToArray().Select(i => i.position.X));
        first.transform.position = new Vector3(-3.8f, 0, 0);
        list = rs.BuildWorld(cam);
        Assert.Equal(new[] { -3.8f, -3.9f, 0f }, list.items.ToArray().Select(i => i.position.X));
    }
}
