/*
 * Pins down when routines and delayed calls resume, counted in frames. Host and Caller write the
 * frame number next to each event, so a test can compare exact sequences. Make runs one frame of
 * zero length and clears the trace, which leaves the host started at frame 1 with no game time
 * gone; the next frame is number 2. Tests then choose the frame length and time scale to place a
 * wait just before or just after its due time.
 */
using System.Collections;
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Logs the frame callbacks and the routine's own marks into one list, so their order within a
    /// frame can be compared.
    /// </summary>
    private sealed class Host : Component
    {
        public readonly List<string> trace = new();
        public void Mark(string what) => trace.Add($"{what}@{time.frameCount}");
        protected internal override void Update() => trace.Add($"Update@{time.frameCount}");
        protected internal override void LateUpdate() => trace.Add($"Late@{time.frameCount}");
        protected internal override void FixedUpdate() => trace.Add($"Fixed@{time.frameCount}");
    }

    private static (TestScene ts, Host host) Make()
    {
        Host? h = null;
        var ts = new TestScene(s => h = s.CreateObject("host").AddComponent<Host>());
        ts.Frame(0);
        h!.trace.Clear();
        return (ts, h);
    }

    [Fact]
    public void Each_wait_resumes_at_its_point_of_the_frame()
    {
        var (ts, h) = Make();
        IEnumerator Body()
        {
            h.Mark("begin");
            yield return null;
            h.Mark("next-frame");
            yield return Wait.EndOfFrame;
            h.Mark("end-of-frame");
            yield return Wait.FixedStep;
            h.Mark("fixed");
        }
        h.StartRoutine(Body());
        // StartRoutine runs the body up to its first yield before it returns, so this mark carries
        // the current frame and needs no step.
        Assert.Equal(new[] { "begin@1" }, h.trace);
        h.trace.Clear();
        ts.Frame(0.02f);
        // The order within a frame is fixed step, Update, routines waiting on null, LateUpdate,
        // then end of frame. The wait for a fixed step begins after this frame's step has passed,
        // so it resumes in frame 3.
        Assert.Equal(new[] { "Fixed@2", "Update@2", "next-frame@2", "Late@2", "end-of-frame@2" }, h.trace);
        h.trace.Clear();
        ts.Frame(0.02f);
        Assert.Equal(new[] { "Fixed@3", "fixed@3", "Update@3", "Late@3" }, h.trace);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void Seconds_wait_uses_game_time_and_real_wait_goes_on_at_time_scale_0(float dt)
    {
        var (ts, h) = Make();
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitSeconds(0.5f); game = true; }
        IEnumerator R() { yield return new WaitRealSeconds(0.5f); real = true; }
        h.StartRoutine(G());
        h.StartRoutine(R());
        ts.Scene.time.timeScale = 0f;
        // Gives 31 frames at 1/60 s and 16 at 1/30 s, one more than half a second needs.
        int frames = (int)Math.Ceiling(0.5f / dt) + 1;
        ts.Frames(frames, dt);
        Assert.True(real);
        Assert.False(game);
        ts.Scene.time.timeScale = 1f;
        // At 1/60 s this runs 29 frames, about 0.483 s of game time, so the wait must still hold.
        // It also shows that the frames at time scale 0 counted for nothing.
        ts.Frames(frames - 2, dt);
        Assert.False(game);
        ts.Frames(2, dt);
        Assert.True(game);
    }

    [Fact]
    public void Seconds_wait_resumes_in_the_first_frame_at_or_after_the_time()
    {
        var (ts, h) = Make();
        IEnumerator G() { yield return new WaitSeconds(0.1f); h.Mark("done"); }
        h.StartRoutine(G());
        ts.Frames(5, 0.02f);
        // Five steps of 0.02 s from frame 1 reach 0.1 s in frame 6. No later frame is run, so
        // resuming one frame late leaves the list empty.
        Assert.Equal(new[] { "done@6" }, h.trace.Where(t => t.StartsWith("done")).ToArray());
    }

    [Fact]
    public void Fixed_wait_never_comes_at_time_scale_0()
    {
        var (ts, h) = Make();
        bool hit = false;
        IEnumerator F() { yield return Wait.FixedStep; hit = true; }
        ts.Scene.time.timeScale = 0;
        h.StartRoutine(F());
        ts.Frames(30);
        Assert.False(hit);
        ts.Scene.time.timeScale = 1;
        // Two frames bring 1/30 s of game time, enough for a fixed step to come.
        ts.Frames(2);
        Assert.True(hit);
    }

    [Fact]
    public void Routines_stop_when_stopped_deactivated_or_destroyed_and_nest()
    {
        var (ts, h) = Make();
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        var r = h.StartRoutine(Loop());
        ts.Frames(3);
        // One tick from StartRoutine itself and one from each of the three frames.
        Assert.Equal(4, ticks);
        h.StopRoutine(r);
        ts.Frames(3);
        Assert.Equal(4, ticks);
        Assert.False(r.isRunning);

        h.StartRoutine(Loop());
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        ts.Frames(3);
        // Starting again added the fifth tick. Deactivating ends the routine for good, so
        // activating the object again does not resume it.
        Assert.Equal(5, ticks);

        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner1"); yield return null; order.Add("inner2"); }
        // Yielding an enumerator runs it as part of the same routine, and the outer body goes on
        // only when the inner one has ended.
        IEnumerator Outer() { order.Add("outer1"); yield return Inner(); order.Add("outer2"); }
        var outer = h.StartRoutine(Outer());
        ts.Frames(2);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, order);
        Assert.False(outer.isRunning);

        h.StartRoutine(Loop());
        ts.Scene.Destroy(h.gameObject);
        // Read after Destroy, so it includes the tick made by StartRoutine; any later tick would
        // come from a routine that outlived its object.
        int before = ticks;
        ts.Frames(2);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var (ts, h) = Make();
        var order = new List<string>();
        IEnumerator Slow() { yield return new WaitSeconds(0.2f); order.Add("slow"); }
        IEnumerator Waiter(Routine other) { yield return other; order.Add("after"); }
        var slow = h.StartRoutine(Slow());
        h.StartRoutine(Waiter(slow));
        // Half a second, well past the 0.2 s wait, so the second routine has time to notice that
        // the first has ended.
        ts.Frames(30);
        Assert.Equal(new[] { "slow", "after" }, order);
    }

    /// <summary>
    /// Ping is private and Tick public, so the lookup by name must find both kinds.
    /// </summary>
    private sealed class Caller : Component
    {
        public readonly List<string> calls = new();
        private void Ping() => calls.Add($"Ping@{time.frameCount}");
        public void Tick() => calls.Add($"Tick@{time.frameCount}");
    }

    [Fact]
    public void Delayed_calls_by_name_run_once_on_game_time_and_can_be_cancelled()
    {
        Caller? c = null;
        var ts = new TestScene(s => c = s.CreateObject("c").AddComponent<Caller>());
        ts.Frame(0);
        c!.Invoke("Ping", 0.1f);
        Assert.True(c.IsInvoking("Ping"));
        // Four frames make 0.08 s, short of the 0.1 s delay; the fifth reaches it, in frame 6.
        ts.Frames(4, 0.02f);
        Assert.Empty(c.calls);
        ts.Frame(0.02f);
        Assert.Equal(new[] { "Ping@6" }, c.calls);
        Assert.False(c.IsInvoking("Ping"));

        c.Invoke("Ping", 0.1f);
        ts.Frame(0.02f);
        c.CancelInvoke("Ping");
        ts.Frames(10, 0.02f);
        Assert.Single(c.calls);

        ts.Scene.time.timeScale = 0f;
        c.Invoke("Tick", 0.05f);
        ts.Frames(10, 0.02f);
        Assert.Single(c.calls);
        ts.Scene.time.timeScale = 1f;
        // The ten frames at time scale 0 did not count, so the 0.05 s delay is only passed now,
        // with 0.06 s.
        ts.Frames(3, 0.02f);
        Assert.Equal(2, c.calls.Count);
        Assert.StartsWith("Tick", c.calls[1]);
    }

    [Fact]
    public void Delayed_call_goes_on_while_inactive_but_not_after_destroy()
    {
        Caller? c = null;
        var ts = new TestScene(s => c = s.CreateObject("c").AddComponent<Caller>());
        ts.Frame(0);
        c!.Invoke("Tick", 0.05f);
        c.gameObject.SetActive(false);
        // This is where delayed calls differ from routines, which end when their object is
        // deactivated.
        ts.Frames(5, 0.02f);
        Assert.Single(c.calls);
        c.gameObject.SetActive(true);
        c.Invoke("Tick", 0.05f);
        ts.Scene.Destroy(c.gameObject);
        ts.Frames(5, 0.02f);
        Assert.Single(c.calls);
    }

    [Fact]
    public void Unknown_method_name_is_reported()
    {
        Caller? c = null;
        var ts = new TestScene(s => c = s.CreateObject("c").AddComponent<Caller>());
        // The name is looked up when Invoke is called, so a wrong one fails at the caller and not
        // a second later inside a frame.
        var e = Assert.Throws<MissingMethodException>(() => c!.Invoke("Nope", 1f));
        Assert.Contains("Nope", e.Message);
    }
}
