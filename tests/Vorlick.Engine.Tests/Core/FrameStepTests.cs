/*
 * Pins the order of work inside one frame by letting systems, an actor, a routine and a destroyed
 * object write into one shared trace, which is compared with UpdateSteps and EndSteps. Rig builds
 * the scene for the scene-level tests, and TwoSceneApp does the same for the tests of GameApp.
 * UpdateFrame opens a frame and EndFrame closes it, while Step does both; calls in another order
 * must throw and leave the state usable. The tests also follow which scene is current while a
 * frame is open, after it ends and after a failed update.
 */
using System.Collections;
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Core;

/// <summary>
/// The frame in three calls: the update (up to the systems' before-draw work), the host's draw, the end of
/// the frame (routines waiting for it, then the destroy flush); and a whole frame without drawing.
/// </summary>
public class FrameStepTests
{
    /// <summary>Writes the steps in which the systems take their turn into the shared trace.</summary>
    private sealed class StepProbe : SceneSystem
    {
        /// <summary>
        /// Rig replaces this list with its own before the first frame, so that system steps and
        /// component steps interleave in one sequence.
        /// </summary>
        public List<string> trace = new();
        protected internal override void InputSampled() => trace.Add("system.input");
        protected internal override void Advance(float deltaTime, float unscaledDeltaTime) => trace.Add("system.advance");
        protected internal override void BeforeDraw() => trace.Add("system.before-draw");
    }

    /// <summary>
    /// In its first Update: starts a routine that waits for the end of the frame, destroys
    /// <see cref="doomed"/>; in LateUpdate moves <see cref="mover"/> and recolours <see cref="label"/>.
    /// </summary>
    private sealed class Actor : Component
    {
        public List<string> trace = new();
        public GameObject? doomed;
        public Transform? mover;
        public Image? label;
        public Scene? currentAtEndOfFrame;

        protected internal override void Start() => trace.Add("actor.start");

        protected internal override void Update()
        {
            trace.Add($"actor.update@{time.frameCount}");
            // Routine, destruction and later the move happen in frame 1 only. A second frame
            // therefore adds just the update and late entries for this actor.
            if (time.frameCount != 1) return;
            StartRoutine(AtEndOfFrame());
            // Only marks the object here. Its OnDestroy entry must not appear until the flush in
            // EndFrame, which is why "doomed.destroyed" stands in EndSteps.
            scene.Destroy(doomed!);
        }

        protected internal override void LateUpdate()
        {
            trace.Add($"actor.late@{time.frameCount}");
            if (time.frameCount != 1) return;
            // Done in LateUpdate so that the draw list proves it is built from the state after
            // this step: the sprite goes from (-2, -3) to (3, 4) and the label from red to green.
            mover!.position = new Vector3(3, 4, 0);
            label!.color = new Color(0f, 1f, 0f, 1f);
        }

        private IEnumerator AtEndOfFrame()
        {
            // Runs inside StartRoutine, up to the first yield: the trace has this entry straight
            // after "actor.update@1" and before "system.advance".
            trace.Add("routine.begun");
            yield return Wait.EndOfFrame;
            // Kept for the tests to compare, since the routine resumes inside EndFrame and must
            // still see its own scene as current, even if another was built meanwhile.
            currentAtEndOfFrame = Scene.Current;
            trace.Add("routine.end-of-frame");
        }
    }

    private sealed class DestroyWitness : Component
    {
        public List<string> trace = new();
        protected internal override void OnDestroy() => trace.Add("doomed.destroyed");
    }

    /// <summary>
    /// A built scene with a camera, two visible sprites (mover and doomed), one canvas image and
    /// the actor, all sharing one trace. No frame has run when the constructor returns, so the
    /// first UpdateFrame or Step is frame 1.
    /// </summary>
    private sealed class Rig
    {
        public readonly List<string> trace = new();
        public readonly Scene scene;
        public Camera camera = null!;
        public Actor actor = null!;
        public GameObject doomed = null!;

        public Rig()
        {
            scene = new Scene("frame", log: new Logger(new MemoryLogSink()), random: new GameRandom(3));
            scene.Build(s =>
            {
                camera = s.CreateObject("cam").AddComponent<Camera>();
                camera.orthographicSize = 8; // a view of 9 × 16 around the origin
                var mover = Sprite(s, "mover", new Vector3(-2, -3, 0));
                doomed = Sprite(s, "doomed", new Vector3(1, 1, 0)).gameObject;
                doomed.AddComponent<DestroyWitness>().trace = trace;
                var canvas = Canvas.Create(s, "UI");
                var rect = UIRect.Create(canvas.transform, "label");
                rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(100, 100), new Vector2(50, 50));
                var label = rect.gameObject.AddComponent<Image>();
                label.color = new Color(1f, 0f, 0f, 1f);
                actor = s.CreateObject("actor").AddComponent<Actor>();
                actor.trace = trace;
                actor.doomed = doomed;
                actor.mover = mover.transform;
                actor.label = label;
            });
            // Fetched after Build and before the first frame. With the shared list in place by
            // then, "system.input" of frame 1 is already recorded.
            scene.GetSystem<StepProbe>().trace = trace;
        }

        private static SpriteRenderer Sprite(Scene s, string name, Vector3 at)
        {
            var go = s.CreateObject(name);
            go.transform.localPosition = at;
            var r = go.AddComponent<SpriteRenderer>();
            // The full name is needed because the method Sprite hides the type of the same name
            // inside this class.
            r.sprite = Vorlick.Engine.Sprite.Whole(Texture.White, 1f);
            return r;
        }
    }

    /// <summary>
    /// Expected trace of frame 1 up to the draw. Start comes once, after the input step and before
    /// the first Update; the routine begins within that Update; the systems advance between Update
    /// and LateUpdate.
    /// </summary>
    private static readonly string[] UpdateSteps =
    {
        "system.input", "actor.start", "actor.update@1", "routine.begun", "system.advance", "actor.late@1", "system.before-draw",
    };
    /// <summary>
    /// Expected trace of EndFrame: waiting routines resume before the destroy flush, so a routine
    /// can still reach objects destroyed in the same frame.
    /// </summary>
    private static readonly string[] EndSteps = { "routine.end-of-frame", "doomed.destroyed" };

    [Fact]
    public void A_drawn_frame_updates_then_lets_the_host_draw_the_frames_lists_then_ends()
    {
        var rig = new Rig();
        var scene = rig.scene;

        scene.UpdateFrame(1f / 60f, default);
        Assert.Equal(UpdateSteps, rig.trace);
        Assert.True(scene.isInFrame);

        // The host's draw: the world and the canvas as the frame left them, the object destroyed in it
        // marked gone but still in the scene (and still drawn this once), the frame's scene current.
        var world = scene.GetSystem<RenderSystem>().BuildWorld(rig.camera);
        // Mover and doomed: the destroyed object still counts until EndFrame, after which the same
        // call gives 1.
        Assert.Equal(2, world.count);
        Assert.Contains(world.items.ToArray(), it => it.position == new Vector2(3, 4));
        var canvas = scene.GetSystem<CanvasSystem>().BuildCanvas();
        Assert.Equal(1, canvas.count);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), canvas.items[0].color);
        Assert.True(rig.doomed.isDestroyed);
        Assert.Contains(rig.doomed, scene.rootObjects);
        Assert.Same(scene, Scene.Current);
        Assert.Equal(UpdateSteps, rig.trace); // drawing ran nothing of the game's

        scene.EndFrame();
        Assert.Equal(UpdateSteps.Concat(EndSteps), rig.trace);
        Assert.DoesNotContain(rig.doomed, scene.rootObjects);
        Assert.False(scene.isInFrame);
        Assert.Same(scene, rig.actor.currentAtEndOfFrame);
        Assert.Equal(1, scene.GetSystem<RenderSystem>().BuildWorld(rig.camera).count);

        rig.trace.Clear();
        scene.Step(1f / 60f, default);
        // Frame 2 has no start, routine or destroy entry, which shows that those belonged to frame
        // 1 and that EndFrame left nothing waiting.
        Assert.Equal(new[] { "system.input", "actor.update@2", "system.advance", "actor.late@2", "system.before-draw" }, rig.trace);
    }

    [Fact]
    public void A_frame_without_drawing_runs_the_same_steps_in_the_same_order()
    {
        var drawn = new Rig();
        drawn.scene.UpdateFrame(1f / 60f, default);
        // Both draw lists are built only to show that drawing adds nothing to the trace; their
        // results are not needed.
        drawn.scene.GetSystem<RenderSystem>().BuildWorld(drawn.camera);
        drawn.scene.GetSystem<CanvasSystem>().BuildCanvas();
        drawn.scene.EndFrame();

        var stepped = new Rig();
        stepped.scene.Step(1f / 60f, default);

        Assert.Equal(UpdateSteps.Concat(EndSteps), stepped.trace);
        Assert.Equal(drawn.trace, stepped.trace);
        Assert.DoesNotContain(stepped.doomed, stepped.scene.rootObjects);
    }

    [Fact]
    public void A_scene_built_during_the_hosts_draw_leaves_the_frames_scene_current()
    {
        var rig = new Rig();
        rig.scene.UpdateFrame(1f / 60f, default);
        // Built while the first scene's frame is open. The build must not take over as the current
        // scene, or the routine resumed in EndFrame would see the wrong one.
        var other = new Scene("other", log: new Logger(new MemoryLogSink()));
        other.Build(s => s.CreateObject("x"));
        Assert.Same(rig.scene, Scene.Current);
        rig.scene.EndFrame();
        Assert.Same(rig.scene, rig.actor.currentAtEndOfFrame);

        // Between frames a build makes its scene current, as it always has.
        var third = new Scene("third", log: new Logger(new MemoryLogSink()));
        third.Build(_ => { });
        Assert.Same(third, Scene.Current);
    }

    /// <summary>
    /// Calls before index failing must succeed and the one at that index must throw. For "update
    /// end end" with 2, update and the first end run, and the second end is refused. "update step"
    /// expects the name UpdateFrame, because a step begins with an update.
    /// </summary>
    [Theory]
    [InlineData("end", 0, "EndFrame")]
    [InlineData("update update", 1, "UpdateFrame")]
    [InlineData("update end end", 2, "EndFrame")]
    [InlineData("step end", 1, "EndFrame")]
    [InlineData("update step", 1, "UpdateFrame")]
    public void Calls_out_of_order_throw_and_name_the_call(string calls, int failing, string named)
    {
        var rig = new Rig();
        var steps = calls.Split(' ');
        for (int i = 0; i < failing; i++) Run(rig.scene, steps[i]);
        var e = Assert.Throws<InvalidOperationException>(() => Run(rig.scene, steps[failing]));
        Assert.Contains(named, e.Message);
        Assert.Contains("frame", e.Message);

        // The refused call changed nothing: the frame that was open (if any) ends normally, then a new one runs.
        if (rig.scene.isInFrame) rig.scene.EndFrame();
        // Read after any open frame is closed, so the following Step must add exactly one to the
        // count.
        int before = rig.scene.time.frameCount;
        rig.scene.Step(1f / 60f, default);
        Assert.Equal(before + 1, rig.scene.time.frameCount);
    }

    private static void Run(Scene scene, string call)
    {
        switch (call)
        {
            case "update": scene.UpdateFrame(1f / 60f, default); break;
            case "end": scene.EndFrame(); break;
            case "step": scene.Step(1f / 60f, default); break;
            default: throw new ArgumentException(call);
        }
    }

    /// <summary>A system whose advance throws once: a failure the frame does not catch.</summary>
    private sealed class FailingAdvance : SceneSystem
    {
        public bool fail = true;
        protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
        {
            if (!fail) return;
            // Cleared before the throw, so the next frame's advance gets through.
            fail = false;
            throw new InvalidOperationException("advance failed");
        }
    }

    [Fact]
    public void An_update_that_failed_part_way_ends_its_frame_so_the_next_can_begin()
    {
        var rig = new Rig();
        // Asking for the system is enough to have it take part in the scene's next frame.
        rig.scene.GetSystem<FailingAdvance>();
        // The advance comes after the components' Update, so by the time it throws the routine has
        // begun and doomed has been marked. That leaves end-of-frame work pending.
        Assert.Throws<InvalidOperationException>(() => rig.scene.UpdateFrame(1f / 60f, default));
        Assert.False(rig.scene.isInFrame);
        // The failed frame never reached its end: the routine waiting for it and the destroy flush come with the next frame's end.
        Assert.DoesNotContain("doomed.destroyed", rig.trace);
        rig.scene.Step(1f / 60f, default);
        // Only the last two entries are compared, because the failed update and the Step have
        // already put their own entries in front of them.
        Assert.Equal(EndSteps, rig.trace.Skip(rig.trace.Count - 2));
        Assert.DoesNotContain(rig.doomed, rig.scene.rootObjects);
    }

    /// <summary>
    /// Asks the app for another scene in the middle of an update. With the default target of -1 it
    /// does nothing.
    /// </summary>
    private sealed class SceneSwitch : Component
    {
        public int target = -1;
        protected internal override void Update() { if (target >= 0) scene.app!.LoadScene(target); }
    }

    private static GameApp TwoSceneApp()
    {
        var dir = Path.GetTempPath();
        var app = new GameApp(new Logger(new MemoryLogSink()), new ContentStore(dir), dir, 1);
        // Scenes are numbered from 0 in the order they are added, so target 1 means "second". Its
        // builder adds no switch, and the app stays there.
        app.AddScene("first", s => s.CreateObject("switch").AddComponent<SceneSwitch>().target = 1);
        app.AddScene("second", s => s.CreateObject("here"));
        return app;
    }

    [Fact]
    public void The_app_draws_the_frames_scene_and_changes_scene_only_when_the_frame_ends()
    {
        var app = TwoSceneApp();
        Assert.Null(app.frameScene);
        // The first update brings up the scene added first. LoadScene(1) is called during it, yet
        // the assertions below still find "first" as the scene to draw.
        app.UpdateFrame(1f / 60f, default);
        var first = app.scene!;
        Assert.Equal("first", first.name);
        Assert.Same(first, app.frameScene);
        Assert.True(first.isInFrame);
        Assert.Same(first, Scene.Current);

        // The requested change takes effect here: frameScene becomes null as the frame closes, and
        // app.scene is already the second scene although that one has not run yet.
        app.EndFrame();
        Assert.Null(app.frameScene);
        Assert.False(first.isInFrame);
        Assert.Equal("second", app.scene!.name);
        Assert.Equal(1, app.sceneIndex);

        app.Step(1f / 60f, default);
        Assert.Null(app.frameScene);
        // Each scene counts its own frames, so the second one stands at 1 although the app has run
        // two.
        Assert.Equal(1, app.scene!.time.frameCount);
    }

    /// <summary>
    /// Same scheme as the scene's own test, with the scene change in between. In "update end end"
    /// the first end has already moved the app to "second", and the further end must still be
    /// refused because no frame is open.
    /// </summary>
    [Theory]
    [InlineData("end", 0, "EndFrame")]
    [InlineData("update update", 1, "UpdateFrame")]
    [InlineData("update end end", 2, "EndFrame")]
    [InlineData("update step", 1, "UpdateFrame")]
    public void The_apps_calls_out_of_order_throw(string calls, int failing, string named)
    {
        var app = TwoSceneApp();
        var steps = calls.Split(' ');
        void Call(string c)
        {
            if (c == "update") app.UpdateFrame(1f / 60f, default);
            else if (c == "end") app.EndFrame();
            else app.Step(1f / 60f, default);
        }
        for (int i = 0; i < failing; i++) Call(steps[i]);
        var e = Assert.Throws<InvalidOperationException>(() => Call(steps[failing]));
        Assert.Contains(named, e.Message);
        // A refused second update leaves the frame open, on the scene it began on: it still ends normally.
        if (app.frameScene is { } open)
        {
            Assert.True(open.isInFrame);
            app.EndFrame();
        }
        // Holds in each case, whether the refused call found a frame open or not.
        Assert.Null(app.frameScene);
    }
}
