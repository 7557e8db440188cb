/*
 * Checks the timed sequences around a run on the real scene: the intro, the outro after a clear,
 * the pack's catch-up at a game over, the main screen's layout by mode, and the speed-up and fever
 * powers. Expected times get a tolerance of a frame or so, because a condition is seen only after
 * a whole frame. Objects are found in the scene by name and their positions compared with fixed
 * numbers. Held gives the power tests a live run in which the monkey does not move by itself.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Players;
using Vorlick.Game.Pickups;
using Vorlick.Game.Rivals;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Race;

public class SequenceTests
{
    private static PlayerMove Mover(RaceRig rig) => rig.Scene.Find("Player_Pivot")!.GetComponent<PlayerMove>()!;

    /// <summary>
    /// Two frame rates show that the sequence follows seconds and not a number of frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void The_intro_lands_the_monkey_at_2_s_and_makes_the_run_live_at_3_s(float frameTime)
    {
        using var rig = new RaceRig(frameTime: frameTime);
        var pivot = rig.Scene.Find("Player_Pivot")!.transform;
        var runners = rig.Scene.Find("Enemy_Parent")!.transform;
        var mover = Mover(rig);
        Assert.Equal(new Vector3(-0.2f, -2f, 0), pivot.position);
        rig.Gm.GameIntroStart();
        Assert.True(runners.gameObject.activeSelf, "the rivals run in from the start");

        // The climbing speed is 0 until the monkey has landed, so the first frame with a speed
        // marks the landing: 1.1 + 0.25 + 0.65 = 2.0 s.
        float landed = rig.SecondsUntil(() => mover.playerMoveSpeed > 0, 2.5f);
        // The jump starts at 1.1 + 0.25 and lasts 0.65 s; each of the two waits may end up to a frame late.
        Assert.InRange(landed, 2.0f - 0.001f, 2.0f + 2 * frameTime + 0.001f);
        Assert.Equal(8f, mover.playerMoveSpeed);
        Assert.Equal(-0.9f, pivot.position.X, 3);
        Assert.Equal(eGameState.Intro, rig.Gm.GameState);
        // The runners set off at 1 s and reach the jump's x at 3 s, moving evenly.
        Assert.InRange(runners.localPosition.X, 5f - 5.9f * (landed - 1f) / 2f - 0.01f, 5f - 5.9f * (landed - 1f - 2 * frameTime) / 2f + 0.01f);

        // SecondsUntil counts from zero on each call, so the landing time is added. Only one frame
        // of lateness is allowed here against two for the landing, so the landing's delay must not
        // be passed on.
        float live = landed + rig.SecondsUntil(() => rig.Gm.GameState == eGameState.Start, 1.5f);
        Assert.InRange(live, 3.0f - 0.001f, 3.0f + frameTime + 0.001f);
        Assert.False(runners.gameObject.activeSelf);
        // The runners end where the monkey landed: 5 - 5.9 = -0.9.
        Assert.Equal(-0.9f, runners.localPosition.X, 3);
    }

    [Fact]
    public void The_outro_hangs_the_monkey_under_the_bird_lifts_the_pack_to_the_top_and_resets_at_5_75_s()
    {
        using var rig = new RaceRig();
        rig.Data.nowStage = 1;
        // The reset loads the map for the stage number just set, so MapY is read only after the
        // game is back in Main.
        rig.Gm.GameReset();
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Main && !rig.Map.IsResetting, 10f));
        var h = rig.HeightMarker();
        rig.GoLive();
        var pivot = rig.Scene.Find("Player_Pivot")!.transform;
        var bird = rig.Scene.Find("Bird_Parent")!.transform;
        var pack = rig.Scene.Find("Enemy_Ingame_Parent")!.transform;
        float mapY = rig.Map.MapY;
        Assert.Equal(mapY + 17.5f, bird.position.Y, 3);
        // This height is progress 1, which clears the stage on the next frame.
        h.position = new Vector3(0, rig.Map.StartY + mapY, 0);
        rig.Step();
        Assert.Equal(eGameState.Clear, rig.Gm.GameState);
        // The stage number goes up with the clear itself, long before the outro resets the game.
        Assert.Equal(2, rig.Data.nowStage);
        // From here on the pivot's local position is measured from the bird, which is why the next
        // checks use localPosition.
        Assert.Same(bird, pivot.parent);

        rig.Run(0.8f);
        Assert.Equal(0.3f, pivot.localPosition.X, 3);
        Assert.Equal(-0.25f, pivot.localPosition.Y, 3);
        rig.Run(0.3f);
        // The camera leaves the pack alone during a clear: it stays where the outro put it.
        Assert.Equal(new Vector3(0, mapY + 11f, 0), pack.position);
        rig.Run(3f);
        Assert.Equal(new Vector3(0, mapY + 11f, 0), pack.position);
        Assert.Equal(eGameState.Clear, rig.Gm.GameState);
        Assert.False(rig.Map.IsResetting);

        // 4.1 s is the sum of the three runs above (0.8 + 0.3 + 3), so the reset is timed from the
        // clear.
        float reset = 4.1f + rig.SecondsUntil(() => rig.Map.IsResetting, 2f);
        Assert.InRange(reset, 5.75f - 0.001f, 5.75f + 2f / 60f + 0.001f);
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Main, 10f));
        // The reset has to undo the outro: the monkey is off the bird and back at its starting
        // place, and the pack is far below the screen's start.
        Assert.Null(pivot.parent);
        Assert.Equal(new Vector3(-0.2f, -2f, 0), pivot.position);
        Assert.Equal(-50f, pack.position.Y);
    }

    [Fact]
    public void At_a_game_over_the_pack_catches_up_with_the_monkey_and_the_rivals_hang_on()
    {
        using var rig = new RaceRig();
        rig.GoLive();
        rig.Run(1f);
        var pivot = rig.Scene.Find("Player_Pivot")!.transform;
        var pack = rig.Scene.Find("Enemy_Ingame_Parent")!.transform;
        Assert.True(pack.position.Y < pivot.position.Y - 4f, "the pack follows from below");
        rig.Gm.GameOverChecker(); // progress below 0.35: no offer, the run ends
        Assert.Equal(eGameState.Over, rig.Gm.GameState);
        // The height at the moment of the game over is the pack's target; it is kept here to
        // compare with after the catch-up.
        float y = pivot.position.Y;
        rig.Run(0.55f);
        Assert.Equal(y - 1.75f, pack.position.Y, 3);
        // A second look 0.8 s later shows that the pack stops 1.75 below the monkey and does not
        // drift on.
        rig.Run(0.8f);
        Assert.Equal(y - 1.75f, pack.position.Y, 3);
        var rivals = new List<SkeletonAnimation>();
        pack.gameObject.GetComponentsInChildren(rivals);
        Assert.Equal(4 * 2 * RaceBuilder.RivalsPerLine, rivals.Count); // each line's figures and as many white silhouettes
        Assert.All(rivals, r => Assert.Equal("hanging", r.state.GetCurrent(0)?.animation.name));
    }

    /// <summary>
    /// A best score lifts the marker by 12 units a point from -41, as in 25 * 12 - 41 = 259. Stage
    /// mode ignores the best, so the same 25 leaves it at -41.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, -41f)]
    [InlineData(true, 25f, 259f)]
    [InlineData(false, 25f, -41f)]
    public void The_bird_the_stage_top_and_the_best_score_marker_stand_by_mode_and_best(bool endless, float best, float markerY)
    {
        using var rig = new RaceRig();
        // The best score is written before the mode switch or the reset, since these lay out the
        // main screen again.
        rig.Data.nowHighScore = best;
        if (endless) rig.SwitchToEndless();
        else
        {
            rig.Gm.GameReset();
            Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Main && !rig.Map.IsResetting, 10f));
            rig.Step();
        }
        float birdY = endless ? -50f : rig.Map.MapY + 17.5f;
        Assert.Equal(birdY, rig.Scene.Find("Bird_Parent")!.transform.position.Y, 3);
        // The top hangs one unit below the bird in both modes: at -51 in endless, at MapY + 16.5
        // in a stage.
        Assert.Equal(new Vector3(-0.2f, birdY - 1f, 0), rig.Scene.Find("Top_Parent")!.transform.position);
        Assert.Equal(markerY, IntroManager.instance!.BestScore_Obj!.position.Y, 3);
        Assert.Equal(endless, IntroManager.instance.Logo_Obj!.activeSelf);
        Assert.Equal(endless, IntroManager.instance.Progress_Infinite_Obj!.activeSelf);
        Assert.Equal(!endless, IntroManager.instance.Progress_Default_Obj!.activeSelf);
        // The main screen shows one mode's display: the stage number or the best score.
        Assert.Equal(!endless, rig.Scene.Find("StageText")!.activeInHierarchy);
        Assert.Equal(endless, rig.Scene.Find("HighScoreText")!.activeInHierarchy);
    }

    /// <summary>A live stage run with the monkey held still at a climbing speed of <paramref name="speed"/>.</summary>
    private static (RaceRig rig, PlayerMove mover, ItemManager items) Held(float speed)
    {
        // The caller owns the rig and must dispose it, which the tests do with a discard-like
        // using variable.
        var rig = new RaceRig();
        rig.HeightMarker();
        rig.GoLive();
        var mover = Mover(rig);
        var items = ItemManager.instance!;
        // Set only once the run is live, because the intro writes its own speed at the landing.
        // The second field is the speed the powers go back to, so both must agree at the start.
        mover.playerMoveSpeed = speed;
        items.playerPrevSpeed = speed;
        return (rig, mover, items);
    }

    /// <summary>
    /// The first row adds the full ten; the second would reach 27 and is cut to 26.
    /// </summary>
    [Theory]
    [InlineData(8f, 18f)]
    [InlineData(17f, 26f)] // above the highest normal speed: 16 + 10
    public void A_speed_up_adds_ten_for_two_and_a_half_seconds_then_the_speed_returns(float before, float during)
    {
        var (rig, mover, items) = Held(before);
        using var _ = rig;
        items.SpeedUp();
        Assert.Equal(during, mover.playerMoveSpeed);
        Assert.True(items.isSpeedUp);
        float ended = rig.SecondsUntil(() => !items.isSpeedUp, 3f);
        Assert.InRange(ended, 2.5f - 0.01f - 0.001f, 2.5f + 1f / 60f);
        Assert.Equal(before, mover.playerMoveSpeed);
    }

    [Fact]
    public void A_fever_during_a_speed_up_sets_its_own_speed_and_the_first_to_end_restores_the_climb()
    {
        var (rig, mover, items) = Held(8f);
        using var _ = rig;
        items.SpeedUp();
        Assert.Equal(18f, mover.playerMoveSpeed);
        rig.Run(1f);
        items.Fever();
        // The fever replaces the speed-up's speed and does not add to it: 18 drops to 13.
        Assert.Equal(13f, mover.playerMoveSpeed);
        // 1 + 1.6 = 2.6 s is just past the speed-up's 2.5 s. Its end puts back 8 although the
        // fever goes on.
        rig.Run(1.6f); // the speed-up has ended
        Assert.False(items.isSpeedUp);
        Assert.True(items.isFever);
        Assert.Equal(8f, mover.playerMoveSpeed);
        mover.playerMoveSpeed = 11f; // something else moved the speed meanwhile: the fever's end still restores 8
        float ended = rig.SecondsUntil(() => !items.isFever, 6f);
        // The fever began at 1 s and ends at about 8 s, so it lasts seven seconds, and the
        // speed-up's end does not shorten it.
        Assert.InRange(1f + 1.6f + ended, 8f - 0.02f, 8f + 1f / 60f + 0.001f);
        Assert.Equal(8f, mover.playerMoveSpeed);
        Assert.False(items.isMagnet);
    }

    /// <summary>
    /// Level 0 rests at a gap of 1.0 and level 1 at 0.5. From level 2, a speed-up therefore ends at
    /// 0.5 and a fever at 1.0.
    /// </summary>
    [Theory]
    [InlineData("speed-up", 1, 0.5f)] // one level back
    [InlineData("fever", 0, 1.0f)]    // all the way back to the resting distance
    public void A_speed_up_pushes_the_pack_back_one_level_and_a_fever_all_the_way(string power, int level, float gap)
    {
        var (rig, _, items) = Held(8f);
        using var __ = rig;
        var p = rig.Progress;
        // Two levels closer than at rest, so that one level back and all the way back differ.
        p.GiveGap();
        p.GiveGap();
        Assert.Equal(2, p.nowGap);
        rig.Run(1f);
        Assert.True(rig.Gm.Gap < 0.1f, "the pack has closed in");
        if (power == "speed-up") items.SpeedUp();
        else items.Fever();
        // The level changes at once, while the gap itself moves over the following frames as long
        // as isGap is set; hence the wait before the gap is compared.
        Assert.Equal(level, p.nowGap);
        Assert.True(p.isGap);
        Assert.True(rig.Host.Runner.RunUntil(() => !p.isGap, 10f), "the pack never settled");
        Assert.Equal(gap, rig.Gm.Gap);
    }
}
