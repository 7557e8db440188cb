/*
 * Checks the ray and overlap queries of PhysicsSystem against small scenes whose answers can be
 * worked out by hand. Each test hands a build callback to Make, which steps the scene one frame
 * and returns it with its physics system; inside the callback, colliders mostly come from Add.
 * Several tests then move, resize or add colliders and query again, some after another step and
 * some without one, so where a step stands is part of what they check. Many expected numbers rest
 * on default sizes: a 1 × 1 box and a circle of radius 0.5.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Tests.Core;

namespace Vorlick.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The transform is set before the collider is added, and setup runs last, on a collider
    /// already attached to its placed object. Without setup the collider keeps its default size,
    /// which many expected distances depend on.
    /// </summary>
    private static T Add<T>(Scene s, string name, float x, float y, Action<T>? setup = null, float rotation = 0f, Vector3? scale = null) where T : Collider, new()
    {
        var go = s.CreateObject(name);
        go.transform.position = new Vector3(x, y, 0);
        go.transform.rotation = rotation;
        if (scale is { } sc) go.transform.localScale = sc;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Runs one 0.02 s frame before handing the scene over, so the first queries meet colliders
    /// that have been through a step. Whatever a test does afterwards counts as a change since that
    /// step.
    /// </summary>
    private static (Scene scene, PhysicsSystem physics) Make(Action<Scene> build)
    {
        var ts = new TestScene(build);
        ts.Frame(0.02f);
        return (ts.Scene, ts.Scene.GetSystem<PhysicsSystem>());
    }

    [Fact]
    public void Raycast_reports_the_nearest_collider_with_its_point_and_distance()
    {
        var (scene, physics) = Make(s =>
        {
            Add<BoxCollider>(s, "near", 3, 0);
            Add<BoxCollider>(s, "far", 6, 0);
            Add<CircleCollider>(s, "diagonal", 20, 20, c => c.radius = 1f);
        });
        // The direction is five units long on purpose: the distance must still come out in world
        // units. The near box is centred at x = 3 and 1 wide, so its face is at 2.5.
        var hit = physics.Raycast(Vector2.Zero, new Vector2(5, 0), 100f);
        Assert.True(hit);
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.Equal(2.5f, hit.point.X, 4);

        // A limit of 2.4 ends the ray 0.1 short of the face at 2.5.
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 2.4f));
        Assert.False(physics.Raycast(Vector2.Zero, -Vector2.UnitX));
        // The origin x = 4 lies past the near box, which ends at 3.5, so only the far one is
        // ahead.
        Assert.Equal("far", physics.Raycast(new Vector2(4, 0), Vector2.UnitX).collider!.name);

        // Starting inside: distance 0. A zero direction reports what is at the origin.
        var inside = physics.Raycast(new Vector2(3.2f, 0.1f), Vector2.UnitX, 10f);
        Assert.Equal(("near", 0f), (inside.collider!.name, inside.distance));
        Assert.Equal("near", physics.Raycast(new Vector2(3, 0), Vector2.Zero, 15f).collider!.name);
        // The near box is 1.5 away, well within the limit of 15, yet nothing is reported: without
        // a direction the limit does not widen the search.
        Assert.False(physics.Raycast(new Vector2(1, 0), Vector2.Zero, 15f));

        // A long diagonal ray walks many broadphase cells before it meets the circle.
        var d = physics.Raycast(Vector2.Zero, new Vector2(1, 1));
        Assert.Equal("diagonal", d.collider!.name);
        // The centre is 20√2 ≈ 28.28 from the origin and the ray runs straight at it, so it enters
        // one radius earlier, at about 27.28.
        Assert.Equal(20f * MathF.Sqrt(2f) - 1f, d.distance, 3);
    }

    [Fact]
    public void Raycast_sees_colliders_placed_since_the_last_step_and_tile_cells()
    {
        var (scene, physics) = Make(s =>
        {
            // Spans y from -1.5 to 2.5, so it stands across both horizontal rays below, at y = 0.5
            // and y = 1.5. The tile must hide it from the first only.
            Add<BoxCollider>(s, "wall", 10, 0.5f, c => c.size = new Vector2(1, 4));
            var grid = s.CreateObject("grid").AddComponent<Grid>();
            var go = s.CreateObject("tiles", grid.transform);
            go.AddComponent<TileLayer>().SetTile(new Vector3Int(2, 0), new TileAsset("t", null));
            go.AddComponent<TileLayerCollider>();
        });
        var hit = physics.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 20f);
        Assert.Equal("tiles", hit.collider!.name);
        Assert.Equal(3.6f, hit.distance, 4);
        Assert.IsType<TileLayerCollider>(hit.collider);

        // Above the tile row the wall is next; a box put in front of it (no step since) is met first.
        Assert.Equal("wall", physics.Raycast(new Vector2(0, 1.5f), Vector2.UnitX).collider!.name);
        Add<BoxCollider>(scene, "mover", 5, 1.5f);
        var m = physics.Raycast(new Vector2(0, 1.5f), Vector2.UnitX);
        // The box is centred at x = 5 and 1 wide, so its face is at 4.5, ahead of the wall's at
        // 9.5.
        Assert.Equal(("mover", 4.5f), (m.collider!.name, m.distance));

        // Downwards onto the tile from above, and from inside the tile.
        var down = physics.Raycast(new Vector2(4f, 2.5f), -Vector2.UnitY, 5f);
        // Falling 1.5 from y = 2.5 puts the tile's top at y = 1. The ray at x = 4 passes beside
        // the mover, which starts at 4.5.
        Assert.Equal(("tiles", 1.5f), (down.collider!.name, down.distance));
        Assert.Equal(0f, physics.Raycast(new Vector2(4f, 0.5f), Vector2.UnitY, 5f).distance);
    }

    [Fact]
    public void Shapes_follow_rotation_scale_and_rounded_capsule_ends()
    {
        var (scene, physics) = Make(s =>
        {
            Add<BoxCollider>(s, "diamond", 0, 0, c => c.size = new Vector2(2, 2), rotation: 45f);
            Add<BoxCollider>(s, "wide", 10, 0, scale: new Vector3(2, 1, 1));
            Add<CapsuleCollider>(s, "capsule", 20, 0, c => c.size = new Vector2(1, 3));
            Add<CapsuleCollider>(s, "lying", 30, 0, c => { c.size = new Vector2(3, 1); c.direction = CapsuleDirection.Horizontal; });
            Add<CircleCollider>(s, "circle", 40, 0, c => { c.radius = 0.5f; c.offset = new Vector2(1, 0); }, rotation: 90f);
        });
        // The corner of the turned box's bounds is outside the box itself.
        Assert.Null(physics.OverlapPoint(new Vector2(0.9f, 0.9f)));
        // The corners of the turned 2 × 2 box lie √2 ≈ 1.414 from its centre along the axes, so
        // 1.35 is inside. The point (0.9, 0.9) fails because 0.9 + 0.9 exceeds 1.414.
        Assert.Equal("diamond", physics.OverlapPoint(new Vector2(1.35f, 0))!.name);
        var db = scene.Find("diamond")!.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(2f * MathF.Sqrt(2f), db.size.X, 4);

        // Scale 2 makes the 1-wide box reach from 9 to 11; the two probes sit 0.05 either side of
        // the right edge.
        Assert.Equal("wide", physics.OverlapPoint(new Vector2(10.95f, 0))!.name);
        Assert.Null(physics.OverlapPoint(new Vector2(11.05f, 0)));

        // Vertical capsule 1 × 3: straight sides up to y = ±1, then half circles.
        Assert.Null(physics.OverlapCircle(new Vector2(20.6f, 1.6f), 0.2f));
        // Here the gap to the straight side is 0.1, less than the radius 0.2. At y = 1.6 the cap's
        // centre (20, 1) is about 0.85 away, more than 0.5 + 0.2, though a plain 1 × 3 box would
        // have been touched.
        Assert.Equal("capsule", physics.OverlapCircle(new Vector2(20.6f, 0f), 0.2f)!.name);
        Assert.Equal("capsule", physics.OverlapPoint(new Vector2(20f, 1.49f))!.name);
        Assert.Equal("lying", physics.OverlapPoint(new Vector2(31.49f, 0f))!.name);
        // About 0.57 from the cap centre (31, 0), so outside its radius of 0.5 although within the
        // 3 × 1 rectangle.
        Assert.Null(physics.OverlapPoint(new Vector2(31.4f, 0.4f)));

        // The offset turns with the object: (1, 0) turned by 90 degrees is above the object.
        Assert.Equal("circle", physics.OverlapPoint(new Vector2(40f, 1f))!.name);
        Assert.Null(physics.OverlapPoint(new Vector2(41f, 0f)));
    }

    [Theory]
    [InlineData(false, 1f, 1f)]  // a box: 1 × 1 unless set
    [InlineData(true, 0.5f, 1f)] // a capsule: 0.5 × 1 unless set
    public void A_sized_collider_starts_at_its_own_size_its_copies_keep_the_size_set_and_a_new_size_is_seen(bool capsule, float width, float height)
    {
        // Assigned inside the build callback, so it is usable only once Make has returned.
        GameObject template = null!;
        SizedCollider AddTo(GameObject go) => capsule ? go.AddComponent<CapsuleCollider>() : go.AddComponent<BoxCollider>();
        var (scene, physics) = Make(s =>
        {
            AddTo(s.CreateObject("plain"));
            template = s.CreateTemplate("template");
            AddTo(template).size = new Vector2(2f, 4f);
            var mirrored = s.CreateObject("mirrored");
            mirrored.transform.position = new Vector3(10, 0, 0);
            // A negative scale mirrors the object; its bounds must still have positive sizes, and
            // a point 0.4 widths from the centre must still be inside.
            mirrored.transform.localScale = new Vector3(-1, 1, 1);
            AddTo(mirrored);
        });
        var plain = scene.Find("plain")!.GetComponent<SizedCollider>()!;
        Assert.Equal(new Vector2(width, height), plain.size);
        Assert.Equal(width, plain.bounds.size.X, 4);
        Assert.Equal(height, plain.bounds.size.Y, 4);
        var mirroredBounds = scene.Find("mirrored")!.GetComponent<SizedCollider>()!.bounds;
        Assert.Equal((width, height), (mirroredBounds.size.X, mirroredBounds.size.Y));
        Assert.Equal("mirrored", physics.OverlapPoint(new Vector2(10f + 0.4f * width, 0f))!.name);

        var copy = scene.Instantiate(template, new Vector3(20, 0, 0)).GetComponent<SizedCollider>()!;
        Assert.Equal(new Vector2(2f, 4f), copy.size);
        scene.Step(0.02f, default);
        Assert.Equal(2f, copy.bounds.size.X, 4);
        Assert.Equal(4f, copy.bounds.size.Y, 4);
        // Half a unit from the centre is well inside a width of 2, but not inside a default box or
        // capsule, so the hit depends on the copied size.
        Assert.Same(copy, physics.OverlapPoint(new Vector2(20.5f, 0f)));

        // Three times as wide: a point 0.8 widths from the centre was outside and is inside now.
        var probe = new Vector2(0.8f * width, 0f);
        // The 2 × 4 template was never moved from the origin and would cover this point, so the
        // null result also shows that templates take no part in queries.
        Assert.Null(physics.OverlapPoint(probe));
        plain.size = new Vector2(3f * width, height);
        scene.Step(0.02f, default);
        Assert.Same(plain, physics.OverlapPoint(probe));
        Assert.Equal(3f * width, plain.bounds.size.X, 4);
    }

    [Fact]
    public void Overlap_box_and_circle_fill_the_callers_buffer_and_filter_by_layer()
    {
        var (scene, physics) = Make(s =>
        {
            Add<CircleCollider>(s, "a", 0, 0);
            Add<CircleCollider>(s, "b", 2.8f, 0); // reaches to 2.3
            Add<CircleCollider>(s, "c", 0, 2.2f); // reaches down to 1.7: only in the upright box
            Add<CircleCollider>(s, "far", 0, 10);
            Add<BoxCollider>(s, "big", 0, -46, c => c.size = new Vector2(200, 90)); // up to y = -1, over many broadphase cells
            Add<CircleCollider>(s, "other layer", -1, 0).gameObject.layer = 3;
        });
        var results = new Collider[8];
        int n = physics.OverlapBox(Vector2.Zero, new Vector2(6, 3), 0f, results);
        // Sorted by name, so the check does not depend on the order in which the query reports
        // colliders.
        var names = results.Take(n).Select(c => c.name).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { "a", "b", "big", "other layer" }, names);

        // The same box turned by 90 degrees is 3 wide and 6 high.
        var list = new List<Collider> { null! };
        physics.OverlapBox(Vector2.Zero, new Vector2(6, 3), 90f, list);
        Assert.Equal(new[] { "a", "big", "c", "other layer" }, list.Select(c => c.name).OrderBy(x => x).ToArray());

        // Four colliders match but the array holds two, so the count stops at the array's length.
        Assert.Equal(2, physics.OverlapBox(Vector2.Zero, new Vector2(6, 3), 0f, new Collider[2]));
        int mask = ~(1 << 3);
        Assert.DoesNotContain("other layer", Names(physics, mask));
        // This small circle touches only the collider on layer 3, so the mask alone decides
        // between a hit here and null on the next line.
        Assert.Equal("other layer", physics.OverlapCircle(new Vector2(-1.2f, 0), 0.1f, 1 << 3)!.name);
        Assert.Null(physics.OverlapCircle(new Vector2(-1.2f, 0), 0.1f, 1 << 4));

        static string[] Names(PhysicsSystem p, int m)
        {
            // Room for eight, more than the scene's six colliders, so a name can be missing only
            // because the mask or the shape left it out.
            var buf = new Collider[8];
            int k = p.OverlapCircle(Vector2.Zero, 3f, buf, m);
            return buf.Take(k).Select(c => c.name).ToArray();
        }
    }

    [Fact]
    public void A_still_collider_moved_between_queries_is_found_where_it_is_now()
    {
        CircleCollider? c = null;
        var (scene, physics) = Make(s => c = Add<CircleCollider>(s, "pickup", 0, 0));
        // Queried at the old place first, so that anything the physics system remembers from this
        // lookup would show up as a wrong answer after the move. No step runs from here to the
        // end.
        Assert.Same(c, physics.OverlapPoint(Vector2.Zero));
        c!.transform.position = new Vector3(50, 50, 0);
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        Assert.Same(c, physics.OverlapPoint(new Vector2(50, 50)));
        c.radius = 3f;
        // 2.9 from the centre: inside the new radius of 3 and far outside the default one, so the
        // resize has to be seen without a step as well.
        Assert.Same(c, physics.OverlapPoint(new Vector2(52.9f, 50)));
    }
}
