/*
 * Checks object behaviour through a small scene: transform composition and re-parenting, copying a
 * template, reuse through a pool, and a seeded random generator. Tests that need objects build
 * their own TestScene, so they share no state. Transform values are read straight after being set,
 * while the tween and animator test has to step frames before there is anything to check. Holder
 * exists to give the copy test one field of each kind that copying must treat differently.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Core;

public class ObjectTests
{
    [Fact]
    public void World_and_local_transforms_compose_with_rotation_and_scale()
    {
        var ts = new TestScene();
        var p = ts.Scene.CreateObject("p");
        p.transform.localPosition = new Vector3(10, 5, 0);
        p.transform.localRotation = 90;
        p.transform.localScale = new Vector3(2, 2, 1);
        var c = ts.Scene.CreateObject("c", p.transform);
        c.transform.localPosition = new Vector3(1, 0, 0);
        // The child's local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0),
        // then moved by the parent's (10, 5, 0), which gives (10, 7, 0). Scaling after the turn
        // would go unnoticed here, since the scale is equal on both axes.
        AssertNear(new Vector3(10, 7, 0), c.transform.position);
        Assert.Equal(90f, c.transform.rotation, 4);
        // Writing the world position must solve back for the local one: the parent's own position
        // becomes local zero, so the child later follows the parent to the origin.
        c.transform.position = new Vector3(10, 5, 0);
        AssertNear(Vector3.Zero, c.transform.localPosition);
        p.transform.localPosition = new Vector3(0, 0, 0);
        AssertNear(Vector3.Zero, c.transform.position);

        // Re-parenting keeps the world position by default.
        c.transform.localPosition = new Vector3(0, 1, 0);
        // With the parent at the origin, local (0, 1, 0) is about (-2, 0, 0) in the world. Were
        // the local value kept instead, detaching would move the object to (0, 1, 0).
        var world = c.transform.position;
        c.transform.SetParent(null);
        AssertNear(world, c.transform.position);
        Assert.Contains(c, ts.Scene.rootObjects);
    }

    /// <summary>
    /// Compares by distance because a turn by 90 degrees goes through floating-point arithmetic and
    /// may miss whole numbers slightly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Covers references into the copied tree, to the component itself and to an object outside it,
    /// plus an array, a list of references and a plain value.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? child;
        public Holder? self;
        public SpriteRenderer? outside;
        public int[] numbers = { 1, 2 };
        public List<Transform> list = new();
        public float speed;
    }

    [Fact]
    public void Template_copy_redirects_references_inside_the_copy_and_copies_collections()
    {
        var ts = new TestScene();
        var outsider = ts.Scene.CreateObject("outsider").AddComponent<SpriteRenderer>();
        var tpl = ts.Scene.CreateTemplate("tpl");
        tpl.tag = "Banana";
        var kid = ts.Scene.CreateObject("kid", tpl.transform);
        kid.transform.localPosition = new Vector3(0, 2, 0);
        var h = tpl.AddComponent<Holder>();
        h.child = kid; h.self = h; h.outside = outsider; h.speed = 3; h.list.Add(kid.transform);

        // The copy's root lands at (5, 5, 0) and the kid keeps its local (0, 2, 0), hence the
        // world position (5, 7, 0) checked below.
        var copy = ts.Scene.Instantiate(tpl, new Vector3(5, 5, 0));
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal("Banana", copy.tag);
        Assert.NotSame(kid, hc.child);
        Assert.Same(copy.transform.GetChild(0).gameObject, hc.child);
        Assert.Same(hc, hc.self);
        // Only references to things inside the template are redirected; this one points outside
        // it, so the copy shares the same renderer.
        Assert.Same(outsider, hc.outside);
        Assert.Equal(3, hc.speed);
        // A shared array would let one copy's changes show up in the template and in its other
        // copies.
        Assert.NotSame(h.numbers, hc.numbers);
        Assert.Same(hc.child!.transform, hc.list[0]);
        Assert.Equal(new Vector3(5, 7, 0), hc.child.transform.position);
        Assert.True(copy.activeInHierarchy);
        Assert.False(tpl.activeInHierarchy);
        Assert.Same(copy, ts.Scene.Find("tpl")); // the template itself is not one of the scene's live objects
    }

    [Fact]
    public void Pool_reuses_released_copies()
    {
        var ts = new TestScene();
        var pool = ts.Scene.CreateObject("pool").AddComponent<ObjectPool>();
        var tpl = ts.Scene.CreateTemplate("coin");
        var layer = ts.Scene.CreateObject("layer");
        var a = pool.Get(tpl, layer.transform, new Vector3(1, 2, 0));
        Assert.Same(layer.transform, a.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.position);
        pool.Release(a);
        Assert.False(a.activeSelf);
        pool.Release(a); // twice is harmless
        // A second entry for the same object would let two later Get calls hand it out to two
        // owners at once.
        Assert.Equal(1, pool.FreeCount(tpl));
        var b = pool.Get(tpl, layer.transform, new Vector3(0, 9, 0));
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        // Still 1 after two Get calls, because the second took the released object instead of
        // making another.
        Assert.Equal(1, pool.CreatedCount(tpl));
    }

    [Fact]
    public void A_copy_taken_back_by_the_pool_loses_its_tweens_and_starts_its_animator_over()
    {
        var ts = new TestScene();
        var scene = ts.Scene;
        var pool = scene.CreateObject("pool").AddComponent<ObjectPool>();
        var tpl = scene.CreateTemplate("hedgehog");
        scene.CreateObject("body", tpl.transform);
        var controller = new AnimatorController().AddBool("Awake");
        var sleep = controller.AddState("Sleep");
        var run = controller.AddState("Run");
        sleep.To(run).When("Awake", ConditionMode.If, 0f);
        tpl.AddComponent<Animator>().controller = controller;

        var a = pool.Get(tpl, null, new Vector3(0, 0, 0));
        var body = a.transform.Find("body")!;
        // One tween runs on the root and one on a child, so Release has to clear the whole tree
        // and not just the object it is given.
        Tween.To(a.transform, TransformTweens.Position, new Vector3(0, 50, 0), 1f);
        Tween.To(body, TransformTweens.LocalPositionX, 7f, 1f);
        var animator = a.GetComponent<Animator>()!;
        animator.SetBool("Awake", true);
        ts.Frames(10);
        Assert.True(a.transform.position.Y > 0f);
        Assert.Equal("Run", animator.currentStateName);

        pool.Release(a);
        var again = pool.Get(tpl, null, new Vector3(3, 0, 0));
        Assert.Same(a, again);
        // The child's tween has already moved it, so it is put back by hand; from here only a
        // surviving tween could move it. The 60 frames that follow last a full second, the length
        // of both tweens.
        body.localPosition = Vector3.Zero;
        ts.Frames(60);
        Assert.Equal(new Vector3(3, 0, 0), again.transform.position); // no tween of its earlier life moves it
        Assert.Equal(Vector3.Zero, body.localPosition);
        Assert.False(scene.GetSystem<TweenSystem>().IsTweening(again.transform));
        Assert.False(animator.GetBool("Awake"));
        Assert.Equal("Sleep", animator.currentStateName);
    }

    [Fact]
    public void Random_replays_with_the_same_seed_and_stays_in_range()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound of the integer form is exclusive, so (-3, 4) yields -3 to 3. Both
            // generators must make the same calls in the same order, or their sequences drift
            // apart.
            int x = a.Range(-3, 4);
            Assert.Equal(x, b.Range(-3, 4));
            Assert.InRange(x, -3, 3);
            float f = a.Range(0.5f, 1.5f);
            Assert.Equal(f, b.Range(0.5f, 1.5f));
            Assert.InRange(f, 0.5f, 1.5f);
        }
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }
}
