/*
 * Drives a headless run frame by frame to check how pointer drags and keys turn into swipes and
 * control presses, and how the game state gates them. Input goes to the runner first and its
 * result is read after a Step or Run. Live() brings a Climb to Start; the tests about gating leave
 * it out, so they begin on the main screen. Jumps are judged by the pivot's x against
 * MapBuilder.LineX, because the player object consumes left and right swipes; two tests that need
 * the raw reading disable that object first.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Players;
using Vorlick.Game.Run;
using Vorlick.Game.Rivals;
using Vorlick.Game.Maps;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Tests.Player;

public class SwipeTests
{
    private static readonly Vector2 From = new(270, 480);

    /// <summary>Holds a press that has moved by <paramref name="d"/> and returns the detector's reading.</summary>
    private static Swipe Reading(Climb c, Vector2 d)
    {
        // The press gets a frame of its own before the pointer moves, so the detector records From
        // as the start and the drag measures exactly d.
        c.Runner.PointerDown(From);
        c.Runner.Step();
        c.Runner.PointerMove(From + d);
        c.Runner.Step();
        return c.Swipe.swipeDirection;
    }

    /// <summary>
    /// Length must reach 50, and the angle then decides. (60, 60) is about 85 long, so only its
    /// angle rejects it; (80, 30) lies at about 21 degrees and reads Right, while (80, 50) lies at
    /// about 32 and reads nothing.
    /// </summary>
    [Theory]
    [InlineData(49f, 0f, Swipe.None)]
    [InlineData(50f, 0f, Swipe.Right)]
    [InlineData(-50f, 0f, Swipe.Left)]
    [InlineData(0f, 80f, Swipe.Up)]     // pointer y grows upwards
    [InlineData(0f, -80f, Swipe.Down)]
    [InlineData(60f, 60f, Swipe.None)]  // exactly 45 degrees: the previous reading stays
    [InlineData(80f, 30f, Swipe.Right)] // within 30 degrees of horizontal
    [InlineData(80f, 50f, Swipe.None)]  // between 30 and 60 degrees
    public void A_held_drag_reads_by_length_and_angle(float dx, float dy, Swipe expected)
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 20f, 0f);
        // A drag that matches no direction leaves the old reading in place, so the None rows only
        // mean something from a known None.
        c.Swipe.swipeDirection = Swipe.None;
        // Read the detector itself: the player object consumes left and right in the frame they appear.
        c.Runner.Find("Player_Spine")!.GetComponent<Game.Players.Player>()!.enabled = false;
        Assert.Equal(expected, Reading(c, new Vector2(dx, dy)));
    }

    [Fact]
    public void A_press_gives_one_jump_and_only_the_next_press_re_arms()
    {
        using var c = new Climb().Live();
        c.Place(MapBuilder.LineX[0], 30f, 0f);
        c.Runner.PointerDown(From);
        c.Runner.Step();
        c.Runner.PointerMove(From + new Vector2(120, 0));
        c.Runner.Step();
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[1], c.Pivot.position.X, 3);
        // Back to the left and further within the same press: nothing.
        c.Runner.PointerMove(From + new Vector2(-200, 0));
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[1], c.Pivot.position.X, 3);
        // The swipe has disarmed the press, which is why the move to 200 left of the start could
        // not bring the pivot back.
        Assert.False(c.Swipe.canDrag);
        c.Runner.PointerUp(From + new Vector2(-200, 0));
        c.Runner.Step();
        Assert.Equal(Swipe.None, c.Swipe.swipeDirection);
        // The same leftward move now works because it comes with a new press.
        c.Drag(-120);
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
    }

    [Fact]
    public void Outside_Start_no_press_is_recorded_and_the_reading_stays_None()
    {
        using var c = new Climb();
        c.Runner.Find("Player_Spine")!.GetComponent<Game.Players.Player>()!.enabled = false;
        c.Gm.GameIntroStart();
        c.Runner.Run(0.5f); // the main screen's start area has faded away
        // A marker no pointer position here matches: a recorded press would replace it with (100,
        // 100).
        c.Swipe.firstPressPos = new Vector2(7, 7);
        c.Runner.PointerDown(new Vector2(100, 100));
        c.Runner.Step();
        c.Runner.PointerMove(new Vector2(300, 100));
        c.Runner.Step();
        Assert.Equal(new Vector2(7, 7), c.Swipe.firstPressPos);
        Assert.Equal(Swipe.None, c.Swipe.swipeDirection);
        // Still held when the run goes live: measured from the last press recorded in Start.
        Assert.True(c.Runner.RunUntil(() => c.Gm.GameState == eGameState.Start, 3f));
        // One frame in Start is enough: the held pointer at (300, 100) is compared with the marker
        // (7, 7), giving (293, 93), about 18 degrees above horizontal, hence Right.
        c.Runner.Step();
        Assert.Equal(new Vector2(7, 7), c.Swipe.firstPressPos);
        Assert.Equal(new Vector2(300, 100), c.Swipe.secondPressPos);
        Assert.Equal(Swipe.Right, c.Swipe.swipeDirection);
    }

    [Fact]
    public void Jump_keys_are_one_swipe_per_press_and_only_in_Start()
    {
        // Without Live() the game is still on the main screen, where the key must neither leave a
        // reading nor move the pivot from its first position.
        using var c = new Climb();
        c.Runner.PressKey(GameKeys.Right);
        c.Runner.Step();
        Assert.Equal(Swipe.None, c.Swipe.swipeDirection);
        Assert.Equal(IntroManager.Player_First_Pos.X, c.Pivot.position.X, 3);
        c.Live();
        c.Place(MapBuilder.LineX[0], 30f, 0f);
        c.Runner.PressKey(GameKeys.Right);
        c.Runner.Step();
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[1], c.Pivot.position.X, 3);
        c.Runner.PressKey(GameKeys.Left);
        c.Runner.Step();
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
    }

    [Fact]
    public void Submit_presses_the_start_control_and_Pause_the_pause_control()
    {
        using var c = new Climb();
        c.Runner.PressKey(GameKeys.Pause); // no pause control on the main screen
        c.Runner.Step();
        Assert.Equal(eGameState.Main, c.Gm.GameState);
        c.Runner.PressKey(GameKeys.Submit);
        c.Runner.Step();
        Assert.Equal(eGameState.Intro, c.Gm.GameState);
        // A second Submit during the intro must do no harm: the run still has to reach Start
        // within 3 seconds.
        c.Runner.PressKey(GameKeys.Submit); // the start control has gone with the main screen
        c.Runner.Run(0.5f);
        Assert.True(c.Runner.RunUntil(() => c.Gm.GameState == eGameState.Start, 3f));
        c.Runner.Run(0.5f);
        c.Runner.PressKey(GameKeys.Pause);
        c.Runner.Step();
        Assert.Equal(eGameState.Pause, c.Gm.GameState);
        Assert.True(UIManager.instance!.GetIsPopup("PopupPause"));
    }

    [Theory]
    [InlineData("PopupSetting")]
    [InlineData("PopupSkin")]
    public void Submit_does_not_start_a_run_behind_an_open_popup(string popup)
    {
        using var c = new Climb();
        c.Runner.Run(2.5f); // the reset's fade has opened the view
        UIManager.instance!.OpenPopup(popup);
        c.Runner.Run(1f);
        // Only the open popup stands in the way here; the same key after ClosePopup starts the
        // intro, which shows that the key itself works.
        c.Runner.PressKey(GameKeys.Submit);
        c.Runner.Step();
        Assert.Equal(eGameState.Main, c.Gm.GameState);
        UIManager.instance.ClosePopup(popup);
        c.Runner.Run(1f);
        c.Runner.PressKey(GameKeys.Submit);
        c.Runner.Step();
        Assert.Equal(eGameState.Intro, c.Gm.GameState);
    }
}
