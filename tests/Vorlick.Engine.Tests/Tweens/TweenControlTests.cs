/*
 * Checks how tweens are killed, paused, frozen, recycled and cut off by the destruction of their
 * target. A test builds its own TweenFixture, starts tweens on its objects, advances game time
 * with Run or Frames, and then compares positions, handle states and callback counters. Counters
 * captured by the callbacks show how often something fired, so tests often run on past the
 * expected end to catch a late or repeated call. Where a position is checked midway the ease is
 * linear, which makes the expected value a plain fraction of the distance.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

public class KillTests
{
    [Fact]
    public void Kill_stops_a_tween_where_it_is_without_completing_and_kill_with_complete_jumps_to_the_end_once()
    {
        var f = new TweenFixture();
        var a = f.Object("a");
        var b = f.Object("b");
        int aDone = 0, bDone = 0;
        var ta = a.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = b.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        // Half of a linear one-second move to 10, so both objects stand at 5 when the kills come.
        f.Run(0.5);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        Assert.Equal(10f, b.position.X);   // at once, not at the next frame
        Assert.Equal(1, bDone);
        // Long enough for the killed move to have finished had it still been running; a must stay
        // at 5 and its callback silent.
        f.Run(1.0);
        Assert.Equal(5f, a.position.X, 3);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);
        ta.Kill(); tb.Kill(true);          // again: nothing
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens_and_the_parts_of_sequences_on_it()
    {
        var f = new TweenFixture();
        var a = f.Object("a");
        var b = f.Object("b");
        var sr = a.gameObject.AddComponent<SpriteRenderer>();
        var moveA = a.TweenMoveX(1f, 1f);
        var scaleA = a.TweenScale(2f, 1f);
        var fadeA = sr.TweenFade(0f, 1f);
        var moveB = b.TweenMoveX(1f, 1f);
        int seqDone = 0;
        // The first half of the sequence writes to a, the second to b, so killing by a must take
        // out one part and leave the sequence able to reach its end.
        var seq = f.scene.Sequence().Append(a.TweenMoveY(5f, 0.5f)).Append(b.TweenMoveY(5f, 0.5f)).OnComplete(() => seqDone++);
        f.Frame();

        Assert.Equal(3, f.tweens.Kill(a)); // the two transform tweens and the sequence's part
        Assert.False(moveA.IsActive);
        Assert.False(scaleA.IsActive);
        Assert.True(fadeA.IsActive);       // its target is the renderer, not the transform
        Assert.True(moveB.IsActive);
        Assert.True(seq.IsActive);
        Assert.True(f.tweens.IsTweening(sr));
        Assert.Equal(1, f.tweens.Kill(sr));

        // Read from the object instead of calculated, so the check does not depend on the default
        // ease; the exact comparison after the run shows that nothing wrote to it again.
        float yAtKill = a.position.Y;
        // More than the sequence's two half seconds together, and more than the one second of
        // moveB, so both have ended by the checks.
        f.Run(1.1);
        Assert.Equal(yAtKill, a.position.Y);
        Assert.Equal(5f, b.position.Y);
        Assert.Equal(1, seqDone);
        Assert.Equal(1f, b.position.X);

        // By scene object: everything linked to it.
        var again = a.TweenMoveX(3f, 1f);
        var fadeAgain = sr.TweenFade(1f, 1f);
        // Killing by scene object reaches across its components: the transform's move and the
        // renderer's fade make 2, where killing by the transform had left the fade alone.
        Assert.Equal(2, f.tweens.Kill(a.gameObject));
        Assert.False(again.IsActive || fadeAgain.IsActive);
    }

    [Fact]
    public void A_stale_handle_is_inert_even_after_its_tween_object_is_reused()
    {
        var f = new TweenFixture();
        var a = f.Object("a");
        var b = f.Object("b");
        int oldDone = 0, newDone = 0;
        var old = a.TweenMoveX(1f, 0.1f).OnComplete(() => oldDone++);
        // Twice the duration, so the tween has ended and its object is in the pool before
        // createdCount is noted and the next tween is made.
        f.Run(0.2);
        Assert.False(old.IsActive);
        int made = f.tweens.createdCount;

        var fresh = b.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => newDone++);
        Assert.Equal(made, f.tweens.createdCount); // the pool gave back the same object ...
        Assert.Same(old.node, fresh.node);
        Assert.NotEqual(old, fresh);               // ... under a new generation

        old.Kill();
        // Any of these calls leaking through to the reused object would show: InCirc would give
        // about 0.13 at half time instead of 0.5, the delay or the pause would hold b at 0, and
        // the callback would lift oldDone to 101.
        old.SetEase(Ease.InCirc).SetDelay(3f).OnComplete(() => oldDone += 100).Pause();
        old.Complete();
        Assert.True(fresh.IsActive);
        Assert.True(fresh.IsPlaying);
        // Half of the 0.5 s duration; the further 0.3 s below passes the end, so newDone must then
        // be 1.
        f.Run(0.25);
        Assert.Equal(0.5f, b.position.X, 3);       // still linear, no delay
        f.Run(0.3);
        Assert.Equal(1, oldDone);
        Assert.Equal(1, newDone);

        // A default handle refers to no tween at all, and must accept calls as quietly as a stale
        // one.
        Tween none = default;
        none.Kill();
        Assert.False(none.IsActive);
    }

    [Fact]
    public void Finished_and_killed_tweens_go_back_to_the_pool()
    {
        var f = new TweenFixture();
        var t = f.Object("t");
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 20; i++) t.TweenMoveX(i, 0.05f);
            var s = f.scene.Sequence().Append(t.TweenScale(2f, 0.05f)).AppendCallback(() => { });
            // Killed before any frame has run, so the scale and the callback inside never play;
            // the kill itself has to release them along with the sequence.
            s.Kill();
            // The 0.05 s moves need three frames, so five leave nothing running for the next
            // round.
            f.Frames(5);
            Assert.Equal(0, f.tweens.activeCount);
        }
        // The count equals one round's needs. If, say, the callback were not returned, each of the
        // four later rounds would make another and the total would be 27.
        Assert.InRange(f.tweens.createdCount, 23, 23); // 20 moves, a sequence, a scale and a callback, made once
    }
}

public class TimeAndLifetimeTests
{
    [Fact]
    public void A_time_scale_of_zero_freezes_tweens_and_their_callbacks_but_not_unscaled_ones()
    {
        var f = new TweenFixture();
        var a = f.Object("a");
        var u = f.Object("u");
        int updates = 0, lateStarts = 0;
        var frozen = a.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        var unscaled = u.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        f.Run(0.5);
        f.scene.time.timeScale = 0f;
        int updatesAtFreeze = updates;
        float xAtFreeze = a.position.X;
        // Created while time stands still: it counts as made, but its OnStart must wait until
        // scaled time moves again.
        var madeWhileFrozen = a.TweenScale(3f, 0.1f).OnStart(() => lateStarts++);
        // Counted in frames because Run waits for the fixture's clock, which adds scaled time and
        // would stand still here, so Run would never return. Sixty frames are one unscaled second,
        // more than the half second the unscaled tween has left.
        f.Frames(60);
        Assert.Equal(xAtFreeze, a.position.X);
        Assert.Equal(updatesAtFreeze, updates);
        Assert.Equal(0, lateStarts);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.True(frozen.IsActive);
        Assert.Equal(10f, u.position.X);       // ran on in unscaled time
        Assert.False(unscaled.IsActive);

        f.scene.time.timeScale = 1f;
        // The frozen second does not count: 0.5 s before it and 0.5 s now complete the one-second
        // move.
        f.Run(0.5);
        Assert.Equal(10f, a.position.X);
        Assert.Equal(1, lateStarts);
        Assert.Equal(new Vector3(3f), a.localScale);
    }

    [Fact]
    public void Pause_holds_a_tween_until_play()
    {
        var f = new TweenFixture();
        var a = f.Object("a");
        var t = a.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        f.Run(0.25);
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        // A whole second passes while paused, yet x stays at the 2.5 reached after a quarter of
        // the move.
        f.Run(1.0);
        Assert.Equal(2.5f, a.position.X, 3);
        t.Play();
        // The remaining three quarters; the move resumes from where it stood and does not start
        // again.
        f.Run(0.75);
        Assert.Equal(10f, a.position.X);
    }

    [Fact]
    public void Destroying_a_target_kills_its_tweens_without_completion_and_the_parts_of_sequences_on_it()
    {
        var f = new TweenFixture();
        var parent = f.Object("parent");
        var child = f.scene.CreateObject("child", parent).transform;
        var sr = child.gameObject.AddComponent<SpriteRenderer>();
        var other = f.Object("other");
        // One counter is shared by the handlers on the parent, the child, the renderer and the
        // child's sequence part, so a single completion from any of them breaks the check for 0.
        int completions = 0, seqDone = 0;
        var onParent = parent.TweenMoveX(5f, 1f).OnComplete(() => completions++);
        var onChild = child.TweenScale(2f, 1f).OnComplete(() => completions++);
        var fade = sr.TweenFade(0f, 1f).OnComplete(() => completions++);
        var held = child.TweenMoveLocalX(3f, 1f).Pause(); // not stepped: only the destruction hook reaches it
        var seq = f.scene.Sequence()
            .Append(child.TweenMoveLocalY(4f, 0.5f).OnComplete(() => completions++))
            .Append(other.TweenMoveY(4f, 0.5f))
            .OnComplete(() => seqDone++);
        // Halfway through the child's part, so the destruction hits a sequence whose current part
        // loses its target.
        f.Run(0.25);

        f.scene.Destroy(parent.gameObject); // the child goes with it
        f.Frame();
        Assert.False(onParent.IsActive);
        Assert.False(onChild.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(held.IsActive);
        Assert.True(seq.IsActive);
        // Enough for the rest of the sequence, which must carry on to the part on the surviving
        // object and complete once.
        f.Run(1.0);
        Assert.Equal(0, completions);
        Assert.Equal(1, seqDone);
        Assert.Equal(4f, other.position.Y);
        Assert.Equal(0, f.tweens.activeCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void Destroying_only_a_component_kills_the_tweens_that_write_to_it()
    {
        var f = new TweenFixture();
        var t = f.Object("t");
        var sr = t.gameObject.AddComponent<SpriteRenderer>();
        var fade = sr.TweenFade(0f, 1f);
        var move = t.TweenMoveX(1f, 1f);
        f.Run(0.2);
        f.scene.Destroy(sr);
        // Only 0.4 s of the one-second tweens have passed in all, so an inactive fade can only
        // have been killed, while the move is still due to be active.
        f.Run(0.2);
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var f = new TweenFixture();
        var a = f.Object("a");
        var b = f.Object("b");
        // The exception costs the callback only: the tween that threw must still arrive at 1, as
        // must the one stepped beside it, and the message must reach the log.
        a.TweenMoveX(1f, 0.1f).OnStart(() => throw new InvalidOperationException("boom"));
        b.TweenMoveX(1f, 0.1f);
        f.Run(0.2);
        Assert.Equal(1f, a.position.X);
        Assert.Equal(1f, b.position.X);
        Assert.True(f.log.Contains("boom"));
    }
}
