/*
 * Tests how a Sequence lays out tweens, intervals and callbacks on one timeline and plays them
 * back. A test builds the sequence first, advances a TweenFixture by frames, and then looks at
 * what a Trace recorded. Since callbacks fire during a frame, their recorded times are checked
 * against a window one step wide. Several tests use a large time scale so that many parts fall
 * into a single step and their order must still hold.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>Records each callback with the game time of the frame it fired in.</summary>
    private sealed class Trace
    {
        private readonly Scene _scene;
        public readonly List<string> names = new();
        public readonly List<double> times = new();
        public Trace(Scene scene) { _scene = scene; }
        /// <summary>
        /// Returns a callback that adds to both lists when it fires, so an index refers to the same
        /// event in each.
        /// </summary>
        public Action Mark(string name) => () => { names.Add(name); times.Add(_scene.time.time); };
    }

    // frame time, time scale: the last row passes the whole timeline in one step.
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(0.1f, 20f)]
    public void A_timeline_of_append_join_insert_intervals_and_callbacks_fires_each_callback_once_in_time_order(float frameTime, float timeScale)
    {
        var f = new TweenFixture();
        // Scales game time: 0.1 second frames at scale 20 advance the timeline by 2 seconds, twice
        // its length.
        f.scene.time.timeScale = timeScale;
        var a = f.Object("a");
        var b = f.Object("b");
        var c = f.Object("c");
        var trace = new Trace(f.scene);

        // Made before the first frame, so the sequence's time equals the scene's game time.
        var seq = f.scene.Sequence()
            .OnStart(trace.Mark("seq start"))
            .Append(a.TweenMoveX(1f, 0.5f).OnStart(trace.Mark("a start")).OnComplete(trace.Mark("a end")))        // 0 .. 0.5
            .Join(b.TweenMoveY(2f, 0.25f).OnComplete(trace.Mark("b end")))                                         // 0 .. 0.25
            .InsertCallback(0.1f, trace.Mark("callback 0.1"))
            .AppendInterval(0.2f)                                                                                  // end 0.7
            .AppendCallback(trace.Mark("callback 0.7"))
            .Insert(0.3f, c.TweenScale(2f, 0.6f).OnStart(trace.Mark("c start")).OnComplete(trace.Mark("c end")))  // 0.3 .. 0.9
            .Append(f.scene.Sequence()                                                                             // 0.9 .. 1.0
                .AppendCallback(trace.Mark("inner 0"))
                .AppendInterval(0.1f)
                .AppendCallback(trace.Mark("inner 0.1")))
            .OnComplete(trace.Mark("seq end"));
        // The inserted scale ends at 0.3 + 0.6 = 0.9, later than the 0.7 reached by appending. The
        // inner sequence is therefore appended at 0.9 and its 0.1 interval makes 1.0.
        Assert.Equal(1.0f, seq.Duration, 5);

        f.Run(1.5, frameTime);

        // Sorted by time and not by the order of the calls above. At equal times the order still
        // counts: the scale ends before the inner sequence begins, and the outer sequence
        // completes last.
        var expected = new (string name, double at)[]
        {
            ("seq start", 0), ("a start", 0), ("callback 0.1", 0.1), ("b end", 0.25), ("c start", 0.3), ("a end", 0.5),
            ("callback 0.7", 0.7), ("c end", 0.9), ("inner 0", 0.9), ("inner 0.1", 1.0), ("seq end", 1.0),
        };
        Assert.Equal(expected.Select(e => e.name), trace.names);
        // The game time that one frame covers, and so the longest a callback can lag behind its
        // place on the timeline.
        double step = frameTime * timeScale;
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(trace.times[i], expected[i].at - 1e-5, expected[i].at + step + 1e-5); // in the first frame at or past its time

        Assert.Equal(1f, a.position.X);
        Assert.Equal(2f, b.position.Y);
        // Final values must be exact even when the whole timeline went by in one step.
        Assert.Equal(new Vector3(2f), c.localScale);
        Assert.False(seq.IsActive);
        // Nothing stays registered once the sequence is over, including its parts.
        Assert.Equal(0, f.tweens.activeCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_sequence_of_only_callbacks_fires_them_all_in_its_first_step_in_the_order_added()
    {
        var f = new TweenFixture();
        var trace = new Trace(f.scene);
        f.scene.Sequence()
            .AppendCallback(trace.Mark("a"))
            .AppendCallback(trace.Mark("b"))
            .InsertCallback(0f, trace.Mark("c"))
            .JoinCallback(trace.Mark("d"))
            .OnComplete(trace.Mark("done"));
        // The timeline has zero length, so the first frame has to run everything, including the
        // completion.
        f.Frame();
        Assert.Equal(new[] { "a", "b", "c", "d", "done" }, trace.names);
        f.Frames(10);
        // Further frames must not fire anything again.
        Assert.Equal(5, trace.names.Count);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void An_empty_sequence_with_a_delay_starts_and_completes_together_when_the_delay_is_over(float frameTime)
    {
        var f = new TweenFixture();
        var trace = new Trace(f.scene);
        f.scene.Sequence().SetDelay(0.35f).OnStart(trace.Mark("start")).OnComplete(trace.Mark("complete"));
        // Stops short of the 0.35 delay, so neither callback may have fired, not even the start.
        f.Run(0.33, frameTime);
        Assert.Empty(trace.names);
        f.Run(0.1, frameTime);
        Assert.Equal(new[] { "start", "complete" }, trace.names);
        // Equal times mean that both fired in the same frame, as there is nothing to play between
        // start and completion.
        Assert.Equal(trace.times[0], trace.times[1]);
        Assert.InRange(trace.times[0], 0.35 - 1e-5, 0.35 + frameTime + 1e-5);
    }

    [Fact]
    public void Joined_parts_start_with_the_part_before_and_appended_parts_after_the_longest_so_far()
    {
        var f = new TweenFixture();
        var bird = f.Object("bird", new Vector3(0, 10, 0));
        var t = f.scene.CreateObject("monkey", bird).transform;
        t.localPosition = new Vector3(2, -3, 0);
        t.localRotation = 30f;
        var trace = new Trace(f.scene);
        // The parts of each step drive different properties, so they can run side by side without
        // overwriting each other. The bird stands at x = 0, so world x and local x agree for the
        // first move.
        var seq = f.scene.Sequence()
            .Append(t.TweenMoveX(0.2f, 0.7f))
            .Join(t.TweenMoveLocalY(-0.25f, 0.7f))
            .Append(t.TweenMoveLocal(new Vector3(0.3f, -0.25f, 0), 0.05f).OnStart(trace.Mark("second step")))
            .Join(t.TweenRotateLocal(0f, 0.05f))
            .OnComplete(trace.Mark("done"));
        // Two parallel parts of 0.7, followed by two parallel parts of 0.05.
        Assert.Equal(0.75f, seq.Duration, 5);

        // Just short of 0.7, so the second step must not have begun.
        f.Run(0.68);
        Assert.Empty(trace.names);
        f.Run(0.1);
        Assert.Equal(new[] { "second step", "done" }, trace.names);
        Assert.InRange(trace.times[1], 0.75 - 1e-5, 0.75 + 1 / 60.0 + 1e-5);
        Assert.Equal(new Vector3(0.3f, -0.25f, 0), t.localPosition);
        Assert.Equal(0f, t.localRotation);
    }

    [Fact]
    public void Prepending_an_interval_moves_every_part_later_and_a_part_keeps_its_own_delay()
    {
        var f = new TweenFixture();
        var trace = new Trace(f.scene);
        var t = f.Object("t");
        var seq = f.scene.Sequence()
            .InsertCallback(0.1f, trace.Mark("callback"))
            .Append(t.TweenMoveX(1f, 0.2f).SetDelay(0.3f).OnStart(trace.Mark("move start")))
            .PrependInterval(0.5f);
        // The move was appended after the callback at 0.1; its delay of 0.3 counts inside its slot.
        Assert.Equal(1.1f, seq.Duration, 5); // 0.5 + 0.1 + 0.3 + 0.2
        f.Run(1.3);
        Assert.Equal(new[] { "callback", "move start" }, trace.names);
        Assert.InRange(trace.times[0], 0.6 - 1e-5, 0.6 + 1 / 60.0 + 1e-5);
        // The slot begins at 0.5 + 0.1 = 0.6, but OnStart waits for the tween's own delay of 0.3
        // and fires at 0.9.
        Assert.InRange(trace.times[1], 0.9 - 1e-5, 0.9 + 1 / 60.0 + 1e-5);
        Assert.Equal(1f, t.position.X);
    }

    [Fact]
    public void Killing_a_sequence_from_one_of_its_callbacks_stops_the_rest_even_within_the_same_step()
    {
        var f = new TweenFixture();
        var trace = new Trace(f.scene);
        var a = f.Object("a");
        // Needs a value before the lambda below can capture it. The lambda reads the variable when
        // it fires, by which time it holds the real sequence.
        Sequence seq = default;
        seq = f.scene.Sequence()
            .InsertCallback(0.2f, trace.Mark("before"))
            .InsertCallback(0.3f, () => { trace.names.Add("kill"); seq.Kill(); })
            .InsertCallback(0.4f, trace.Mark("after"))
            .Insert(0.35f, a.TweenMoveX(5f, 0.1f))
            .OnComplete(trace.Mark("complete"));
        f.scene.time.timeScale = 10f;
        f.Frame(0.1f); // one step of 1 s: the whole timeline
        f.Frames(5);
        // Parts are played in time order within the step, so the kill at 0.3 comes before the
        // tween at 0.35 and the callback at 0.4. Killing does not count as completing either.
        Assert.Equal(new[] { "before", "kill" }, trace.names);
        // The tween would have reached 5 had it still been played in that step.
        Assert.Equal(0f, a.position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_cannot_be_changed_once_started_nor_take_a_tween_that_is_used_or_finished()
    {
        var f = new TweenFixture();
        var t = f.Object("t");
        var running = t.TweenMoveX(1f, 1f);
        // The interval keeps the sequence alive past the frame below, so the later exception comes
        // from its being started and not from its being finished.
        var seq = f.scene.Sequence().AppendInterval(1f);
        var inOther = t.TweenMoveY(1f, 1f);
        f.scene.Sequence().Append(inOther);
        // Neither sequence has started yet, so the tween already belonging to another one is what
        // gets refused.
        Assert.Throws<ArgumentException>(() => seq.Append(inOther));
        f.Frame();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => f.scene.Sequence().Append(running)); // already started
        // A default tween handle refers to no tween. Using new sequences here and above leaves the
        // argument as the sole reason to throw.
        Assert.Throws<ArgumentException>(() => f.scene.Sequence().Append(default));
    }
}
