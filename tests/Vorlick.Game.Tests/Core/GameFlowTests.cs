/*
 * Runs the whole game frame by frame and checks how its state moves between Activate, Main, Intro,
 * Start, Pause, Over and Clear. Each test builds its own GameHost, starts a scene and lets the
 * runner step until a state or a moment is reached. Settle carries the host to Main, from where
 * most tests call GameManager directly or press a UIManager control. The managers are read through
 * their static instance members, after the scene has started. Timing checks bracket a moment from
 * both sides: unchanged just before it, changed within a short window after it.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;
using Vorlick.Game.Rivals;
using Vorlick.Game.Maps;
using Vorlick.Game.Sounds;

namespace Vorlick.Game.Tests.Core;

public class GameFlowTests
{
    /// <summary>
    /// Starts the game scene and steps until the first reset has handed over to Main, giving up
    /// after 10 s. The instance is read after StartGameScene because the scene brings the manager
    /// with it. The host stays the caller's to dispose.
    /// </summary>
    private static GameManager Settle(GameHost host)
    {
        host.StartGameScene();
        var gm = GameManager.instance!;
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f), "the game never reached Main");
        return gm;
    }

    [Fact]
    public void Boot_scene_shows_for_three_and_a_half_seconds_then_loads_the_game_scene()
    {
        using var host = new GameHost();
        host.Runner.Step(); // loads build index 0, the boot scene
        Assert.Equal("Intro", host.App.scene!.name);
        // With the single step above this stays short of 3.5 s, and the 0.2 s window below ends at
        // about 3.6 s, so the load has to fall between the two.
        host.Runner.Run(3.4f);
        Assert.Equal("Intro", host.App.scene!.name);
        Assert.True(host.Runner.RunUntil(() => host.App.scene!.name == "Game", 0.2f));
        Assert.NotNull(host.App.scene!.Get<GameManager>());
    }

    [Fact]
    public void Start_sequence_activates_after_half_a_second_and_keeps_the_state_during_the_reset()
    {
        using var host = new GameHost();
        host.StartGameScene(); // first frame: GameManager.Start schedules the activation
        var gm = GameManager.instance!;
        Assert.Equal(60, host.App.targetFrameRate);
        Assert.Empty(gm.MapNamePool);
        // The first frame plus 0.45 s is still under half a second; the window below reaches to
        // about 0.65 s, which brackets the activation.
        host.Runner.Run(0.45f);
        Assert.Empty(gm.MapNamePool); // not yet activated
        Assert.Equal(eGameState.Activate, gm.GameState);
        Assert.True(host.Runner.RunUntil(() => gm.MapNamePool.Count == 3, 0.2f), "activation did not start the reset at 0.5 s");
        // The reset is loading: the state is still Activate and a start is ignored.
        Assert.Equal(eGameState.Activate, gm.GameState);
        gm.GameIntroStart();
        Assert.Equal(eGameState.Activate, gm.GameState);
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        // The pool is the first three entries of the first stage row, in order and with a prefix:
        // an entry X becomes Map_X. The test relies on a new host standing on that row.
        var stage = MapManager.instance!.StageDB.dataArray![0].Stage;
        Assert.Equal(stage.Take(3).Select(n => "Map_" + n), gm.MapNamePool);
        Assert.Equal(0f, gm.ScoreValue);
        Assert.Equal(1f, gm.Gap);
    }

    [Fact]
    public void A_run_goes_Main_Intro_Start_and_the_pause_handler_pauses_only_a_live_run()
    {
        using var host = new GameHost();
        var gm = Settle(host);
        var ui = UIManager.instance!;
        host.App.Pause(true);
        Assert.Equal(eGameState.Main, gm.GameState); // nothing to pause on the main screen
        gm.GameIntroStart();
        Assert.Equal(eGameState.Intro, gm.GameState);
        gm.GameIntroStart(); // only from Main
        Assert.Equal(eGameState.Intro, gm.GameState);
        // Called directly, so the test need not sit through the 3 s of the intro.
        gm.GameStart();
        Assert.Equal(eGameState.Start, gm.GameState);
        host.App.Pause(true);
        Assert.Equal(eGameState.Pause, gm.GameState);
        Assert.True(ui.GetIsPopup("PopupPause"));
        host.App.Pause(false); // the resume report sees Pause and does nothing
        Assert.Equal(eGameState.Pause, gm.GameState);
        Assert.True(ui.GetIsPopup("PopupPause"));
    }

    /// <summary>
    /// The same call means something different in each state, so one manager is walked through
    /// Main, Intro, Start, Pause and Revive. The order matters, as each step up to the resume
    /// begins in the state the step before it left.
    /// </summary>
    [Fact]
    public void GamePause_acts_by_state()
    {
        using var host = new GameHost();
        var gm = Settle(host);
        var ui = UIManager.instance!;
        ui.OpenPopup("PopupSetting");
        gm.GamePause(); // Main: closes the settings
        Assert.False(ui.GetIsPopup("PopupSetting"));
        Assert.Equal(eGameState.Main, gm.GameState);

        gm.GameIntroStart();
        gm.GamePause(); // Intro: nothing
        Assert.Equal(eGameState.Intro, gm.GameState);
        gm.GameStart();
        gm.GamePause(); // Start: pause and open the popup
        Assert.Equal(eGameState.Pause, gm.GameState);
        Assert.True(ui.GetIsPopup("PopupPause"));
        gm.GamePause(); // Pause: the countdown starts (the state stays Pause) and the popup closes
        Assert.Equal(eGameState.Pause, gm.GameState);
        Assert.False(ui.GetIsPopup("PopupPause"));

        // ArrangeState sets the state at once without playing the way there. The resume countdown
        // has just begun, and the pause call must still leave Revive alone.
        gm.ArrangeState(eGameState.Revive);
        gm.GamePause();
        Assert.Equal(eGameState.Revive, gm.GameState);
    }

    /// <summary>
    /// The rows separate the two conditions: 12.5 against a best of 40 keeps 40, 55.2 against 40
    /// replaces it, and the same 55.2 outside endless mode keeps 40. The best moves when the run is
    /// endless and the score is higher.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 40f, true, 40f)]
    [InlineData(55.2f, 40f, true, 55.2f)]
    [InlineData(55.2f, 40f, false, 40f)]
    public void Game_over_keeps_the_best_endless_score(float score, float best, bool endless, float expected)
    {
        using var host = new GameHost();
        var gm = Settle(host);
        DataManager.instance!.nowHighScore = best;
        // The run is arranged after Settle, since the reset on the way to Main leaves the score at
        // 0.
        gm.ArrangeRun(endless: endless);
        gm.ArrangeRun(score: score);
        gm.GameOver();
        Assert.Equal(eGameState.Over, gm.GameState);
        Assert.Equal(expected, DataManager.instance.nowHighScore);
    }

    /// <summary>
    /// The blocks share one manager, so furthestStage carries over: 7 after the first clear, still
    /// 7 after the clear of stage 2, then rows + 1. GameClear is called again and again with no run
    /// in between, so it has to act from Clear as well.
    /// </summary>
    [Fact]
    public void Clear_raises_the_stage_and_the_furthest_reached_past_the_table_up_to_the_last_kept_stage()
    {
        using var host = new GameHost();
        var gm = Settle(host);
        var data = DataManager.instance!;
        int rows = MapManager.instance!.StageCount;
        // At least 20 rows keeps stages 6 and 2 inside the table and puts rows + 1 above the
        // furthest stage of 7, so the third clear really has to raise it.
        Assert.True(rows >= 20);
        data.nowStage = 6;
        gm.GameClear();
        Assert.Equal(eGameState.Clear, gm.GameState);
        Assert.Equal(7, data.nowStage);
        Assert.Equal(7, data.furthestStage);
        data.nowStage = 2; // a lower stage chosen: its clear keeps the furthest
        gm.GameClear();
        Assert.Equal((3, 7), (data.nowStage, data.furthestStage));
        data.nowStage = rows; // past the table random pieces play, and the stages go on
        gm.GameClear();
        Assert.Equal((rows + 1, rows + 1), (data.nowStage, data.furthestStage));
        data.nowStage = 9998;
        gm.GameClear();
        Assert.Equal(9998, data.nowStage); // the last stage a saved value may hold
        gm.ArrangeRun(endless: true);
        data.nowStage = 3;
        gm.GameClear();
        Assert.Equal(3, data.nowStage); // endless clears do not advance the stage
    }

    [Fact]
    public void A_reset_from_Over_returns_to_Main_with_the_run_values_cleared()
    {
        using var host = new GameHost();
        var gm = Settle(host);
        gm.GameIntroStart();
        gm.GameStart();
        // Four values are moved away from where a new run begins, so that one missed by the reset
        // shows up below. The gap goes back to 1, the others to 0.
        gm.ArrangeRun(score: 30); gm.ArrangeRun(bananas: 9); gm.ArrangeRun(gap: 0.4f); gm.ArrangeRun(progress: 0.5f);
        gm.GameOver();
        gm.GameReset();
        Assert.Equal(eGameState.Over, gm.GameState); // kept while the map loads
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        Assert.Equal((0f, 0, 1f, 0f), (gm.ScoreValue, gm.CoinValue, gm.Gap, gm.ProgressValue));
    }

    /// <summary>
    /// The press falls in the Activate state, before the half second is up. Two things show that it
    /// was dropped: the mode is the same a second after Main, and the pool holds the stage's own
    /// first three names.
    /// </summary>
    [Fact]
    public void Mode_switch_is_ignored_before_activation()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var gm = GameManager.instance!;
        bool before = gm.isInfinite;
        gm.ChangeInfinite();
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        host.Runner.Run(1f); // well past the half second after which a switch would flip the mode
        Assert.Equal(before, gm.isInfinite);
        var stage = MapManager.instance!.StageDB.dataArray![0].Stage;
        Assert.Equal(stage.Take(3).Select(n => "Map_" + n), gm.MapNamePool);
    }

    /// <summary>
    /// Two loads compete here, the reset's and the mode switch's, and neither callback may be lost.
    /// With a lead of 0 the flip comes about 0.5 s after the reset, with 0.45 only about 0.05 s
    /// after it. Both are run at 60 and 30 frames a second, since longer frames change where the
    /// flip lands within the load.
    /// </summary>
    [Theory]
    [InlineData(60, 0f)]
    [InlineData(60, 0.45f)]
    [InlineData(30, 0f)]
    [InlineData(30, 0.45f)]
    public void A_mode_press_around_the_reset_after_a_game_over_still_ends_in_Main(int fps, float pressLead)
    {
        using var host = new GameHost(frameTime: 1f / fps);
        var gm = Settle(host);
        gm.GameIntroStart();
        gm.GameStart();
        gm.GameOver();
        // The switch flips the mode half a second after the press: pressed 0.45 s before the reset, the flip
        // and its own reload fall inside the reset's load.
        UIManager.instance!.ClickInfinite();
        host.Runner.Run(pressLead);
        gm.GameReset();
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f), "the reset's callback was lost");
        var map = MapManager.instance!;
        Assert.True(gm.isInfinite);
        // Reaching Main is not the end, as the switch may still be loading. Both flags are waited
        // for before the map's lists are read.
        Assert.True(host.Runner.RunUntil(() => !map.IsResetting && !IntroManager.instance!.IsSwitchingMode, 5f), "the switch's callback was lost");
        Assert.Equal(3, gm.MapNamePool.Count);
        Assert.All(gm.MapNamePool, n => Assert.StartsWith("Map_Easy", n)); // the map of the newest request stands
        // Pieces left over from the load that was overtaken would push these counts above 3 and
        // 12.
        Assert.Equal(3, map.UpperY.Count);
        Assert.Equal(12, map.MapSize.Count);
    }

    /// <summary>
    /// Pressing start on every frame finds the earliest moment at which it is accepted. The limit
    /// of 300 frames turns a start that is never accepted into a failure at the Intro check instead
    /// of an endless loop.
    /// </summary>
    [Theory]
    [InlineData("mode switch")]
    [InlineData("reset from Main")]
    public void The_start_control_does_nothing_until_the_map_stands(string reload)
    {
        using var host = new GameHost();
        var gm = Settle(host);
        var map = MapManager.instance!;
        if (reload == "mode switch") UIManager.instance!.ClickInfinite();
        else gm.GameReset();
        bool expectInfinite = reload == "mode switch";
        for (int frame = 0; frame < 300 && gm.GameState == eGameState.Main; frame++)
        {
            gm.GameIntroStart(); // what the start control calls, pressed on every frame
            // Leaves before the step, so the checks below see the very frame in which the start
            // was accepted.
            if (gm.GameState != eGameState.Main) break;
            host.Runner.Step();
        }
        Assert.Equal(eGameState.Intro, gm.GameState);
        // The run began on the new map, fully loaded and handed over.
        Assert.Equal(expectInfinite, gm.isInfinite);
        Assert.False(map.IsCreating);
        Assert.Equal(12, map.MapSize.Count);
        Assert.True(map.Tile_Pool[0].tileCount > 0);
        // And the intro is not cut short by a late callback of the reload.
        host.Runner.Run(1f);
        Assert.Equal(eGameState.Intro, gm.GameState);
    }

    /// <summary>
    /// The samples lie 1.0, 1.2 and 2.8 s after the start: no run music in Play_Pool at the first,
    /// the music there at the second, the state still Intro at the third. The last window closes at
    /// about 3.1 s.
    /// </summary>
    [Fact]
    public void The_intro_swaps_the_music_at_1_1_s_and_makes_the_run_live_at_3_s()
    {
        using var host = new GameHost();
        var gm = Settle(host);
        var sound = SoundManager.instance!;
        gm.GameIntroStart();
        host.Runner.Run(1.0f);
        Assert.Null(sound.FindChild(sound.Play_Pool, "Bgm_Ingame"));
        host.Runner.Run(0.2f);
        Assert.NotNull(sound.FindChild(sound.Play_Pool, "Bgm_Ingame"));
        host.Runner.Run(1.6f);
        Assert.Equal(eGameState.Intro, gm.GameState);
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Start, 0.3f));
    }

    [Fact]
    public void Sounds_pause_with_the_application_and_go_on_after_it()
    {
        using var host = new GameHost();
        Settle(host);
        var sound = SoundManager.instance!;
        var music = sound.FindChild(sound.Play_Pool, "Bgm_Main")!.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying);
        host.App.Pause(true);
        Assert.True(music.isPaused);
        host.App.Pause(false);
        // Both flags are read after the resume, so music that is no longer paused but has stopped
        // would fail too.
        Assert.False(music.isPaused);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_mode_button_flips_the_mode_and_reloads_the_map_without_leaving_Main()
    {
        using var host = new GameHost();
        var gm = Settle(host);
        Assert.False(gm.isInfinite);
        UIManager.instance!.ClickInfinite();
        host.Runner.Run(0.45f);
        Assert.False(gm.isInfinite);
        Assert.True(host.Runner.RunUntil(() => gm.isInfinite, 0.2f));
        // The flip and the end of the reload are separate moments, so the names are read only once
        // creation is over and three of them are in the pool.
        Assert.True(host.Runner.RunUntil(() => !MapManager.instance!.IsCreating && gm.MapNamePool.Count == 3, 5f));
        Assert.All(gm.MapNamePool, n => Assert.StartsWith("Map_Easy", n)); // endless at score 0
        Assert.Equal(eGameState.Main, gm.GameState);
    }
}
