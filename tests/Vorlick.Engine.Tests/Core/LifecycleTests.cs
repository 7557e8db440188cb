/*
 * Drives a TestScene frame by frame and checks when component callbacks run, and how game time
 * turns into fixed steps. The lambda given to TestScene builds the objects, Tracer components
 * append their label and callback name to a list shared with the test, and the test compares that
 * list with the expected order. Numbers after "@" are frame numbers. Other small components count
 * fixed steps, spawn an object during an update, or throw.
 */
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_wakes_every_object_before_the_first_frame_then_starts_before_updates()
    {
        var trace = new List<string>();
        var ts = new TestScene(s =>
        {
            // The trace and label are set after AddComponent. That is early enough here only
            // because no callback runs until the build lambda has returned.
            var a = s.CreateObject("a").AddComponent<Tracer>();
            a.trace = trace; a.label = "a";
            var b = s.CreateObject("b").AddComponent<Tracer>();
            b.trace = trace; b.label = "b";
            trace.Add("built");
        });
        ts.Frame(0.02f);
        // Awake waits for the whole build; in the first frame the fixed step skips components that have not
        // started yet, then Start comes before any Update.
        Assert.Equal(new[]
        {
            "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start", "a.Update@1", "b.Update@1", "a.Late@1", "b.Late@1",
        }, trace);
        trace.Clear();
        // With Start done, the 0.02 s frame now yields one fixed step for each component, and it
        // comes before Update.
        ts.Frame(0.02f);
        Assert.Equal(new[] { "a.Fixed@2", "b.Fixed@2", "a.Update@2", "b.Update@2", "a.Late@2", "b.Late@2" }, trace);
    }

    [Fact]
    public void Inactive_object_is_awake_but_starts_only_when_activated()
    {
        var trace = new List<string>();
        GameObject? go = null;
        var ts = new TestScene(s =>
        {
            go = s.CreateObject("late");
            // The object is switched off before the component is added, so the component never
            // sees an active owner during the build. It still gets Awake, but OnEnable and Start
            // are held back.
            go.SetActive(false);
            var t = go.AddComponent<Tracer>();
            t.trace = trace; t.label = "x"; t.traceFrames = false;
        });
        ts.Frames(3);
        Assert.Equal(new[] { "x.Awake" }, trace);
        go!.SetActive(true);
        // OnEnable runs inside SetActive itself, while Start waits for the next frame.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, trace);
        ts.Frame();
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start" }, trace);
        go.SetActive(false);
        go.SetActive(true);
        ts.Frame();
        // Switching off and on again must not queue a second Start.
        Assert.Equal(1, trace.Count(e => e == "x.Start"));
    }

    [Fact]
    public void Child_follows_parent_activation_and_destroy_happens_at_end_of_frame()
    {
        var trace = new List<string>();
        GameObject? parent = null;
        var ts = new TestScene(s =>
        {
            parent = s.CreateObject("p");
            var child = s.CreateObject("c", parent.transform);
            var t = child.AddComponent<Tracer>();
            t.trace = trace; t.label = "c"; t.traceFrames = false;
        });
        ts.Frame();
        parent!.SetActive(false);
        Assert.Contains("c.OnDisable", trace);
        Assert.False(ts.Scene.Find("c")!.activeInHierarchy);
        parent.SetActive(true);
        // Destroy works in two stages. The object is marked and Find stops returning its child at
        // once, but OnDestroy and the removal from rootObjects wait until the next frame has run.
        ts.Scene.Destroy(parent);
        Assert.True(parent.isDestroyed);
        Assert.DoesNotContain("c.OnDestroy", trace);
        Assert.Null(ts.Scene.Find("c"));
        ts.Frame();
        Assert.Equal("c.OnDestroy", trace[^1]);
        Assert.Empty(ts.Scene.rootObjects);
    }

    [Fact]
    public void Object_made_during_an_update_is_walked_from_the_next_frame()
    {
        var trace = new List<string>();
        var ts = new TestScene(s =>
        {
            var spawner = s.CreateObject("spawner").AddComponent<Spawner>();
            spawner.trace = trace;
        });
        ts.Frame();
        // Awake and OnEnable ran inside AddComponent, before the spawner could hand over its trace.
        Assert.Empty(trace);
        ts.Frame();
        // Start, the first Update and the late update all fall in frame 2, the one after the
        // spawn.
        Assert.Equal(new[] { "new.Start", "new.Update@2", "new.Late@2" }, trace);
    }

    private sealed class Spawner : Component
    {
        public List<string> trace = new();
        /// <summary>
        /// Restricts spawning to the first Update, so only one new object ever reports to the
        /// trace.
        /// </summary>
        private bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            var t = scene.CreateObject("new").AddComponent<Tracer>();
            t.trace = trace; t.label = "new";
        }
    }

    [Fact]
    public void Application_pause_and_quit_reach_active_components()
    {
        var trace = new List<string>();
        var ts = new TestScene(s =>
        {
            var a = s.CreateObject("a").AddComponent<Tracer>();
            a.trace = trace; a.label = "a"; a.traceFrames = false;
            var off = s.CreateObject("off");
            off.SetActive(false);
            var b = off.AddComponent<Tracer>();
            b.trace = trace; b.label = "b"; b.traceFrames = false;
        });
        // This frame gets Start out of the way, and clearing the trace leaves the broadcasts alone
        // in it. "b" sits on an inactive object and must receive none of them.
        ts.Frame();
        trace.Clear();
        ts.Scene.BroadcastApplicationPause(true);
        ts.Scene.BroadcastApplicationPause(false);
        ts.Scene.BroadcastApplicationQuit();
        Assert.Equal(new[] { "a.Pause(True)", "a.Pause(False)", "a.Quit" }, trace);
    }

    /// <summary>
    /// Expected steps are frames × clamped frame time × time scale / 0.02 s. Sixty frames of 1/60 s
    /// at scale 0.5 give 0.5 s of game time, so 25 steps; at scale 0 no game time passes and no
    /// step runs.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 1f / 60f, 50)]
    [InlineData(0.5f, 60, 1f / 60f, 25)]
    [InlineData(0f, 60, 1f / 60f, 0)]
    [InlineData(1f, 30, 1f / 30f, 50)]
    [InlineData(1f, 10, 0.25f, 50)] // frames clamp to 0.1 s: 10 frames give 1 s of game time
    public void Fixed_steps_follow_game_time(float timeScale, int frames, float dt, int expectedSteps)
    {
        FixedCounter? counter = null;
        var ts = new TestScene(s => counter = s.CreateObject("c").AddComponent<FixedCounter>());
        // Fixed steps skip components that have not started, so without this frame the first steps
        // would go uncounted. Its length of zero adds no game time.
        ts.Frame(0); // start
        ts.Scene.time.timeScale = timeScale;
        ts.Frames(frames, dt);
        Assert.Equal(expectedSteps, counter!.steps);
    }

    private sealed class FixedCounter : Component
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void Frame_time_is_clamped_and_scaled()
    {
        var ts = new TestScene();
        ts.Scene.time.timeScale = 0.5f;
        ts.Frame(0.5f);
        // The clamp comes before the scale: 0.5 s is cut to 0.1 s, then halved to 0.05 s. The
        // real-time clock keeps the full 0.5 s.
        Assert.Equal(0.1f, ts.Scene.time.unscaledDeltaTime, 5);
        Assert.Equal(0.05f, ts.Scene.time.deltaTime, 5);
        Assert.Equal(0.5, ts.Scene.time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_frame_goes_on()
    {
        var trace = new List<string>();
        var ts = new TestScene(s =>
        {
            // The failing object is created first, so its Update comes before the good one's. The
            // good trace entry then proves that the frame continued after the exception.
            s.CreateObject("bad").AddComponent<Thrower>();
            var t = s.CreateObject("good").AddComponent<Tracer>();
            t.trace = trace; t.label = "g";
        });
        ts.Frame();
        Assert.Contains("g.Update@1", trace);
        // The log entry must identify the callback, the component type and the object.
        Assert.True(ts.Sink.Contains("Update of Thrower on 'bad' failed"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
