using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Players;
using Vorlick.Game.Maps;
using Vorlick.Game.Hazards;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Player;

public class ReceiverAndWarningTests
{
    /// <summary>Records its calls; up is kept in the detector, the others are consumed as the base does.</summary>
    private sealed class Recorder : SwipeReceiver
    {
        public readonly List<Swipe> calls = new();
        protected override void OnSwipeLeft() { calls.Add(Swipe.Left); base.OnSwipeLeft(); }
        protected override void OnSwipeRight() { calls.Add(Swipe.Right); base.OnSwipeRight(); }
        protected override void OnSwipeUp() => calls.Add(Swipe.Up);
        protected override void OnSwipeDown() { calls.Add(Swipe.Down); base.OnSwipeDown(); }
    }

    [Theory]
    [InlineData(-120f, 0f, Swipe.Left, false)]
    [InlineData(120f, 0f, Swipe.Right, false)]
    [InlineData(0f, 120f, Swipe.Up, true)]
    [InlineData(90f, 90f, Swipe.None, false)]
    public void A_receiver_gets_one_call_per_left_or_right_swipe_and_consumes_it(float dx, float dy, Swipe expected, bool repeats)
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 20f, 0f);
        c.Swipe.swipeDirection = Swipe.None;
        c.Runner.Find("Player_Spine")!.GetComponent<Game.Players.Player>()!.enabled = false; // only the receiver reads swipes
        var rec = c.Host.Scene.CreateObject("Receiver").AddComponent<Recorder>();
        var from = new Vector2(270, 480);
        c.Runner.PointerDown(from);
        c.Runner.Step();
        c.Runner.PointerMove(from + new Vector2(dx, dy));
        for (int i = 0; i < 6; i++) c.Runner.Step(); // held: the drag stays where it is

        if (expected == Swipe.None)
        {
            Assert.Empty(rec.calls);
            return;
        }
        Assert.All(rec.calls, s => Assert.Equal(expected, s));
        if (repeats)
        {
            // Up is read again in every held frame and this receiver leaves it in the detector.
            Assert.True(rec.calls.Count >= 5, $"{rec.calls.Count} calls while held");
            Assert.Equal(Swipe.Up, c.Swipe.swipeDirection);
        }
        else
        {
            // The default consumes the swipe, and the disarmed press reads nothing more.
            Assert.Single(rec.calls);
            Assert.Equal(Swipe.None, c.Swipe.swipeDirection);
        }
        c.Runner.PointerUp(from + new Vector2(dx, dy));
    }

    [Fact]
    public void Pool_warnings_stop_while_the_game_is_paused_and_end_after_three_and_a_half_unpaused_seconds()
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 20f, 0f);
        var pool = c.Runner.Find("EffectHedgehog")!.GetComponent<EffectHedgehog>()!;
        var hog = c.Host.Scene.Instantiate(c.Map.Item_Pool[(int)PrefabType.Hedgehog]!, new Vector3(MapBuilder.LineX[1], 200f, 0))
            .GetComponent<Hedgehog>()!;
        c.Runner.Step();
        pool.EffectHog(hog);
        Assert.True(hog.isReady);
        var effect = pool.Effect_Pool!.GetChild(0).gameObject;
        var anim = effect.GetComponent<Animator>()!;
        Assert.True(effect.activeSelf);
        Assert.Equal(MapBuilder.LineX[1], effect.transform.localPosition.X, 3);

        // A ready hedgehog gets no second warning.
        pool.EffectHog(hog);
        Assert.False(pool.Effect_Pool.GetChild(1).gameObject.activeSelf);

        c.Runner.Run(1f);
        c.Gm.GamePause();
        Assert.Equal(eGameState.Pause, c.Gm.GameState);
        c.Runner.Step();
        Assert.Equal(0f, anim.speed);
        c.Runner.Run(10f);
        Assert.True(effect.activeSelf, "the warning ran out while the game was paused");
        Assert.Equal(0f, anim.speed);

        c.Gm.ArrangeState(eGameState.Start); // as the resume countdown ends
        c.Runner.Step();
        Assert.Equal(1f, anim.speed);
        c.Runner.Run(2.2f); // 1 s before the pause, 2.2 s after: 3.2 s unpaused
        Assert.True(effect.activeSelf, "the warning ended before 3.5 unpaused seconds");
        c.Runner.Run(1.5f);
        Assert.False(effect.activeSelf, "the warning still shows after 4.7 unpaused seconds");
    }
}
