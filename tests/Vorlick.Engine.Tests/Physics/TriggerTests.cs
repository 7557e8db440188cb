/*
 * Checks when trigger enters are reported, to whom and in which order, and how few pairs the
 * physics tests to find them. World builds a scene with a player capsule at the origin and gives
 * TriggerLog components one shared trace, so the calls of different receivers appear in sequence.
 * A test moves, switches or destroys objects between calls to Frame, which steps the scene and
 * returns what was logged during that call. Both sides of a new overlap hear about it, and the
 * collider that moved or was switched on hears first. Some tests also read the counters of
 * PhysicsSystem.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Tests.Core;

namespace Vorlick.Engine.Tests.Physics;

/// <summary>Writes "receiver&lt;-other" for every trigger enter (and, when asked, its frame callbacks) into a shared trace.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// World.Log replaces this list with the shared one; without that, each receiver would write to
    /// its own list and the order between them would be lost.
    /// </summary>
    public List<string> trace = new();
    public bool traceFrames;

    protected internal override void OnTriggerEnter(Collider other) => trace.Add($"{name}<-{other.name}");
    protected internal override void FixedUpdate() { if (traceFrames) trace.Add($"Fixed@{time.frameCount}"); }
    protected internal override void Update() { if (traceFrames) trace.Add($"Update@{time.frameCount}"); }
}

public class TriggerTests
{
    private const float Step = 0.02f; // one fixed step per frame

    private sealed class World
    {
        public readonly List<string> trace = new();
        public TestScene ts = null!;
        public GameObject player = null!;
        public CapsuleCollider capsule = null!;

        /// <summary>
        /// The callback given as more runs while TestScene is being constructed, after the player
        /// and capsule are set but before ts is assigned. It may therefore call Banana, MoveTo or
        /// Log and change the capsule, but has to use the scene passed to it rather than ts.
        /// </summary>
        public World(Action<Scene, World>? more = null)
        {
            ts = new TestScene(s =>
            {
                player = s.CreateObject("player");
                capsule = player.AddComponent<CapsuleCollider>();
                capsule.size = new Vector2(0.6f, 1f);
                Log(player);
                more?.Invoke(s, this);
            });
        }

        public TriggerLog Log(GameObject go)
        {
            var l = go.AddComponent<TriggerLog>();
            l.trace = trace;
            return l;
        }

        public GameObject Banana(Scene s, string name, float x, float y)
        {
            var go = s.CreateObject(name);
            go.transform.position = new Vector3(x, y, 0);
            go.AddComponent<CircleCollider>().radius = 0.3f;
            Log(go);
            return go;
        }

        public void MoveTo(float x, float y) => player.transform.position = new Vector3(x, y, 0);

        /// <summary>
        /// Clears the trace first, so the result covers just these n frames. It returns a copy
        /// because the next call empties the shared list, which would change a result a test still
        /// holds.
        /// </summary>
        public List<string> Frame(int n = 1)
        {
            trace.Clear();
            ts.Frames(n, Step);
            return new List<string>(trace);
        }
    }

    [Fact]
    public void An_overlap_enters_once_and_a_new_overlap_enters_again()
    {
        var w = new World((s, w) => w.Banana(s, "banana", 0, 5));
        Assert.Empty(w.Frame());

        // The capsule is 1 high, so its top comes to 5.0, past the banana's lowest point at 5 −
        // 0.3 = 4.7.
        w.MoveTo(0, 4.5f);
        Assert.Equal(new[] { "player<-banana", "banana<-player" }, w.Frame());

        // Staying inside, even moving about inside, reports nothing more.
        Assert.Empty(w.Frame(3));
        w.MoveTo(0.1f, 5.2f);
        Assert.Empty(w.Frame(3));

        // The capsule's bottom at 7.5 is clear of the banana's top at 5.3. The end of the contact
        // leaves no line, as TriggerLog handles enters only; it shows in the fresh entry on
        // return.
        w.MoveTo(0, 8);
        Assert.Empty(w.Frame());
        w.MoveTo(0, 5);
        Assert.Equal(new[] { "player<-banana", "banana<-player" }, w.Frame());
    }

    [Fact]
    public void Still_colliders_are_never_tested_against_each_other_but_one_put_on_the_player_enters()
    {
        GameObject? pickup = null;
        var w = new World((s, w) =>
        {
            w.Banana(s, "a", 10, 0);
            // The centres are 0.7 apart and the radii add up to 0.6.
            w.Banana(s, "b", 10.7f, 0); // beside a in the same broadphase cell, not touching
            pickup = w.Banana(s, "pickup", -20, 0);
        });
        var physics = w.ts.Scene.GetSystem<PhysicsSystem>();
        Assert.Empty(w.Frame());
        Assert.Empty(w.Frame(3));
        // The counter covers the last step alone, so it is read after frames in which nothing
        // moved. A pair such as a and b, close but at rest, must not add to it.
        Assert.Equal(0, physics.pairsTestedLastStep);

        // A pooled pickup is placed where the player stands: the broadphase must notice the move, and only
        // the moved pickup is tested.
        pickup!.transform.position = new Vector3(0, 0.2f, 0);
        Assert.Equal(new[] { "pickup<-player", "player<-pickup" }, w.Frame());
        Assert.Equal(1, physics.pairsTestedLastStep);
        Assert.Empty(w.Frame(2));
        Assert.Equal(0, physics.pairsTestedLastStep);
        Assert.Equal(1, physics.contactCount); // kept untested while neither moves
        pickup.transform.position = new Vector3(-20, 0, 0);
        Assert.Empty(w.Frame());
        // Moving away must remove the kept contact; otherwise the next placement on the player
        // would look like the same overlap and report nothing.
        Assert.Equal(0, physics.contactCount);
        pickup.transform.position = new Vector3(0, -0.2f, 0);
        Assert.Equal(new[] { "pickup<-player", "player<-pickup" }, w.Frame());
    }

    [Fact]
    public void A_collider_switched_on_over_a_still_one_enters_once_and_the_pair_is_not_tested_again()
    {
        GameObject? line = null;
        var w = new World((s, w) =>
        {
            w.Banana(s, "old", 10, 0);
            // The distance of 0.4 is less than the two radii of 0.3 together. Both colliders stay
            // still, so switching this one on has to be what gets the pair tested.
            line = w.Banana(s, "new", 10.4f, 0); // overlaps "old"
            line.SetActive(false);
        });
        var physics = w.ts.Scene.GetSystem<PhysicsSystem>();
        Assert.Empty(w.Frame(2));
        line!.SetActive(true);
        Assert.Equal(new[] { "new<-old", "old<-new" }, w.Frame());
        Assert.Empty(w.Frame(5));
        Assert.Equal(0, physics.pairsTestedLastStep);
    }

    [Fact]
    public void A_tile_set_or_cleared_under_a_still_collider_starts_and_ends_the_contact()
    {
        TileLayer? layer = null;
        var w = new World((s, w) =>
        {
            // Takes the player away from the tiles, so that the pickup is the only collider that
            // can meet them.
            w.MoveTo(-30, 0);
            var grid = s.CreateObject("grid");
            grid.AddComponent<Grid>();
            var needles = s.CreateObject("needles", grid.transform);
            layer = needles.AddComponent<TileLayer>();
            needles.AddComponent<TileLayerCollider>();
            w.Log(needles);
            layer.SetTile(new Vector3Int(0, 0), Tile());
            w.Banana(s, "pickup", 0.9f, 5.5f); // over cell (0, 5), still empty
        });
        var cell = new Vector3Int(0, 5);
        Assert.Empty(w.Frame(2));
        layer!.SetTile(cell, Tile());
        // Neither object has moved: the tile edit alone must lead to a new test of the pair. Here
        // the pickup hears first, although it was the layer that changed.
        Assert.Equal(new[] { "pickup<-needles", "needles<-pickup" }, w.Frame());
        Assert.Empty(w.Frame(2));
        layer.SetTile(new Vector3Int(0, 1), Tile()); // elsewhere: the contact goes on
        Assert.Empty(w.Frame());
        // Clearing the cell ends the contact silently. Setting it again below must then report a
        // second entry, which proves that the contact was dropped.
        layer.SetTile(cell, null);
        Assert.Empty(w.Frame());
        layer.SetTile(cell, Tile());
        Assert.Equal(new[] { "pickup<-needles", "needles<-pickup" }, w.Frame());
    }

    [Fact]
    public void Two_moving_colliders_enter_each_other()
    {
        GameObject? other = null;
        var w = new World((s, w) =>
        {
            other = s.CreateObject("hedgehog");
            other.transform.position = new Vector3(0, 10, 0);
            other.AddComponent<CircleCollider>();
            w.Log(other);
        });
        Assert.Empty(w.Frame());
        // Only the hedgehog moves in this frame. Its default radius of 0.5 puts its lowest point
        // at 0.3, below the capsule's top at 0.5.
        other!.transform.position = new Vector3(0, 0.8f, 0);
        Assert.Equal(new[] { "hedgehog<-player", "player<-hedgehog" }, w.Frame()); // the one that moved hears first
        Assert.Empty(w.Frame());
    }

    private static TileAsset Tile() => new("t", null);

    [Fact]
    public void Climbing_through_one_merged_shape_enters_once_and_a_gap_makes_a_second_entry()
    {
        TileLayerCollider? col = null;
        var enterYs = new List<float>();
        var w = new World((s, w) =>
        {
            var grid = s.CreateObject("grid");
            grid.AddComponent<Grid>();
            var needles = s.CreateObject("needles", grid.transform);
            var layer = needles.AddComponent<TileLayer>();
            col = needles.AddComponent<TileLayerCollider>();
            w.Log(needles);
            var t = Tile();
            for (int y = 0; y <= 4; y++) layer.SetTile(new Vector3Int(0, y), t);
            layer.SetTile(new Vector3Int(1, 2), t); // a side branch of the same shape
            for (int y = 8; y <= 9; y++) layer.SetTile(new Vector3Int(0, y), t);
            // A height of 0.8 puts the capsule's ends 0.4 from its centre. Column 0 is 1.8 wide,
            // so x = 0.9 below is its middle.
            w.capsule.size = new Vector2(0.6f, 0.8f);
        });
        Assert.Equal(2, col!.shapeCount);

        // Climbs from y = −2 to 12 in steps of 0.25, which floats hold exactly, so the entry
        // heights can be compared without a tolerance. At −0.5 the top is at −0.1 and still
        // outside; at −0.25 it is at 0.15 and enters. Likewise 7.5 gives 7.9 and 7.75 gives 8.15,
        // past the start of row 8.
        for (int i = 0; i <= 56; i++)
        {
            float y = -2f + i * 0.25f;
            w.MoveTo(0.9f, y);
            var frame = w.Frame();
            if (frame.Count > 0)
            {
                Assert.Equal(new[] { "player<-needles", "needles<-player" }, frame);
                enterYs.Add(y);
            }
        }
        // Entered at the first row (top of the capsule past y = 0) and again at row 8 after the gap; the
        // capsule touching the gap's edge exactly (bottom at y = 5) is not an overlap.
        Assert.Equal(new[] { -0.25f, 7.75f }, enterYs);

        // Sideways across two cells of one shape: still no new entry.
        w.MoveTo(0.9f, 2.5f);
        // The climb ended at y = 12, above all tiles, so coming back to row 2 is a real entry.
        Assert.Equal(new[] { "player<-needles", "needles<-player" }, w.Frame());
        // At 1.7 the capsule spans x 1.4 to 2.0, across the cell edge at 1.8. At 2.7 it is over
        // the branch cell alone, yet the contact belongs to the shape and goes on.
        w.MoveTo(1.7f, 2.5f);
        Assert.Empty(w.Frame());
        w.MoveTo(2.7f, 2.5f);
        Assert.Empty(w.Frame());
    }

    public enum Off { DisableCollider, DeactivateObject, DisablePlayerCollider }

    [Theory]
    [InlineData(Off.DisableCollider, false)]
    [InlineData(Off.DisableCollider, true)]
    [InlineData(Off.DeactivateObject, false)]
    [InlineData(Off.DeactivateObject, true)]
    [InlineData(Off.DisablePlayerCollider, false)]
    [InlineData(Off.DisablePlayerCollider, true)]
    public void Switching_a_collider_off_ends_the_overlap(Off how, bool backInTheSameFrame)
    {
        GameObject? banana = null;
        var w = new World((s, w) => banana = w.Banana(s, "banana", 0, 0.3f));
        Assert.Equal(2, w.Frame().Count);

        void Set(bool on)
        {
            switch (how)
            {
                case Off.DisableCollider: banana!.GetComponent<CircleCollider>()!.enabled = on; break;
                case Off.DeactivateObject: banana!.SetActive(on); break;
                case Off.DisablePlayerCollider: w.capsule.enabled = on; break;
            }
        }

        Set(false);
        // In the other case the collider goes off and on again between two frames, so no step runs
        // while it is off. The overlap must end all the same, and the next frame report a new
        // entry.
        if (!backInTheSameFrame) Assert.Empty(w.Frame(2));
        Set(true);
        // The collider switched back on counts as moved, and the one that moved hears first.
        Assert.Equal(how == Off.DisablePlayerCollider ? new[] { "player<-banana", "banana<-player" } : new[] { "banana<-player", "player<-banana" }, w.Frame());
        Assert.Empty(w.Frame());
    }

    [Fact]
    public void A_collider_made_in_place_of_a_destroyed_one_enters_even_if_it_inherits_its_slot()
    {
        GameObject? banana = null;
        var w = new World((s, w) => banana = w.Banana(s, "banana", 0, 0.3f));
        Assert.Equal(2, w.Frame().Count);
        var scene = w.ts.Scene;
        scene.DestroyImmediate(banana!);
        // The new banana has the same place and shape and no frame runs in between, so a contact
        // remembered by slot alone would seem to continue and its entry would be lost.
        w.Banana(scene, "banana2", 0, 0.3f);
        Assert.Equal(new[] { "banana2<-player", "player<-banana2" }, w.Frame());

        // Destroyed at the end of a frame: no entry for it afterwards, and the next one still enters.
        scene.Destroy(scene.Find("banana2")!);
        // Destroy leaves the object in the scene until the end of the frame, so these two frames
        // cover both the removal and a step without it.
        Assert.Empty(w.Frame(2));
        w.Banana(scene, "banana3", 0, -0.3f);
        Assert.Equal(new[] { "banana3<-player", "player<-banana3" }, w.Frame());
    }

    [Fact]
    public void Entries_come_after_the_fixed_step_callbacks_and_never_at_time_scale_zero()
    {
        var w = new World((s, w) => w.Banana(s, "banana", 0, 5));
        w.player.GetComponent<TriggerLog>()!.traceFrames = true;
        w.Frame();
        w.ts.Scene.time.timeScale = 0f;
        // Puts the player on the banana while time stands still. The move must stay pending over
        // the five paused frames and lead to the entry in the first frame that steps again.
        w.MoveTo(0, 5);
        var paused = w.Frame(5);
        Assert.DoesNotContain(paused, e => e.Contains("<-"));
        w.ts.Scene.time.timeScale = 1f;
        // Read before the frame runs, hence + 1 for the number the callbacks will see in it.
        int f = w.ts.Scene.time.frameCount + 1;
        Assert.Equal(new[] { $"Fixed@{f}", "player<-banana", "banana<-player", $"Update@{f}" }, w.Frame());
    }

    [Fact]
    public void Colliders_of_inactive_objects_and_templates_are_ignored()
    {
        GameObject? banana = null;
        var w = new World((s, w) =>
        {
            banana = w.Banana(s, "banana", 0, 0);
            banana.SetActive(false);
            var template = s.CreateTemplate("template");
            template.AddComponent<CircleCollider>();
            w.Log(template);
        });
        var physics = w.ts.Scene.GetSystem<PhysicsSystem>();
        Assert.Empty(w.Frame(2));
        Assert.Same(w.capsule, physics.OverlapPoint(new Vector2(0, 0)));
        // Only the capsule counts. The inactive banana and the template's circle are left out of
        // both the count and the point query.
        Assert.Equal(1, physics.colliderCount);

        banana!.SetActive(true);
        var results = new Collider[4];
        // Activation shows in queries at once, before any step, while the trigger calls wait for
        // the next frame.
        Assert.Equal(2, physics.OverlapPointAll(Vector2.Zero, results));
        Assert.Equal(new[] { "banana<-player", "player<-banana" }, w.Frame());
    }
}
