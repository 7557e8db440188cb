/*
 * Brings a run to its live phase, pauses it and checks the ways out: resuming through the
 * countdown, restarting and going home. The tests press P or click the popup's own buttons, then
 * read the outcome from the game state, the records and the options. During the countdown the
 * state stays Pause although the popup has already closed, so the state alone does not tell
 * whether the menu is showing.
 */
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Records;
using Vorlick.Game.Run;
using Vorlick.Game.Tests.Race;

namespace Vorlick.Game.Tests.Core;

public class PauseMenuTests
{
    /// <summary>
    /// Searches by object name under the popup's Show child, so a renamed button makes the test
    /// fail here.
    /// </summary>
    private static Button Control(string name) =>
        UIManager.instance!.GetObj("PopupPause")!.transform.Find("Show")!.Find(name)!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// Needs a live run. State and popup are checked right after the key's frame; the wait then
    /// lets a following click land on a popup that has finished opening.
    /// </summary>
    private static void PauseWithP(RaceRig rig)
    {
        rig.Host.Runner.PressKey(GameKeys.Pause);
        rig.Step();
        Assert.Equal(eGameState.Pause, rig.Gm.GameState);
        Assert.True(UIManager.instance!.GetIsPopup("PopupPause"));
        rig.Run(0.4f); // the popup's opening
    }

    [Fact]
    public void P_pauses_and_P_starts_the_resume_countdown()
    {
        using var rig = new RaceRig();
        rig.GoLive();
        rig.Run(0.5f);
        PauseWithP(rig);
        rig.Host.Runner.PressKey(GameKeys.Pause);
        rig.Step();
        Assert.False(UIManager.instance!.GetIsPopup("PopupPause"));
        Assert.Equal(eGameState.Pause, rig.Gm.GameState); // held through 3-2-1
        // 2.5 s lies inside the three-second countdown and 3.2 s beyond it, which brackets the
        // return to Start.
        rig.Run(2.5f);
        Assert.Equal(eGameState.Pause, rig.Gm.GameState);
        rig.Run(0.7f);
        Assert.Equal(eGameState.Start, rig.Gm.GameState);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Restart_and_home_end_the_run_as_the_players_own_and_go_on(bool endless, bool restart)
    {
        using var rig = new RaceRig(endless: endless);
        int stage = rig.Data.nowStage;
        var records = RunRecords.instance!;
        // The book's counts are compared as differences from these values, while the session's are
        // compared with plain numbers, which relies on the session beginning at zero.
        int ended = records.book.stats.endedByPlayer, runs = records.book.stats.runs;
        rig.GoLive();
        rig.Run(1f);
        PauseWithP(rig);
        Control(restart ? "Restart" : "PauseHome").Click();
        rig.Step();
        Assert.Equal(eGameState.Over, rig.Gm.GameState);
        Assert.False(UIManager.instance!.GetIsPopup("PopupPause"));
        Assert.Equal(runs + 1, records.book.stats.runs);
        Assert.Equal(ended + 1, records.book.stats.endedByPlayer);
        Assert.Equal(1, records.session.runsEnded);
        if (restart)
        {
            // No start is pressed here: the restart itself has to go from Over through Intro to
            // Start. With the run from GoLive that makes two runs started.
            Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Intro, 5f), "the next run never began");
            Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Start, 8f), "the next run never went live");
            Assert.Equal(2, records.session.runsStarted);
        }
        else
        {
            Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Main, 5f), "the main screen never came back");
            // Two more seconds show that the game rests on Main, with neither a new run nor a late
            // card following.
            rig.Run(2f);
            Assert.Equal(eGameState.Main, rig.Gm.GameState);
            Assert.False(UIManager.instance!.GetIsPopup(RunCard.PopupName)); // a run the player left has no card
            Assert.Equal(1, records.session.runsStarted);
            // The main screen's controls show in full, and the monkey stands at the foot of the trunks.
            Assert.Equal(1f, rig.Scene.Find("MainGroup")!.GetComponent<CanvasGroup>()!.alpha, 3);
            Assert.True(rig.Scene.Find("Player_Pivot")!.transform.position.Y < 0f);
        }
        Assert.Equal(endless, rig.Gm.isInfinite);
        Assert.Equal(stage, rig.Data.nowStage);
    }

    [Fact]
    public void The_menu_does_not_end_a_run_during_the_resume_countdown_and_its_switches_flip_the_options()
    {
        using var rig = new RaceRig();
        rig.GoLive();
        PauseWithP(rig);
        var options = Vorlick.Game.SavedData.OptionManager.instance!;
        bool music = options.music, shake = options.screenShake;
        Control("MusicSwitch").Click();
        Control("ShakeSwitch").Click();
        rig.Step();
        Assert.Equal(!music, options.music);
        Assert.Equal(!shake, options.screenShake);
        // Compared with the option as it stands after the click, so the check holds whichever way
        // the switch was set before.
        Assert.EndsWith(options.music ? "ON" : "OFF", Control("MusicSwitch").GetComponentInChildren<UIText>()!.text);
        rig.Gm.GamePause(); // the countdown starts
        // In the countdown the state is still Pause, yet ending the run must have no effect, and
        // the run goes live as usual.
        rig.Gm.EndRunByPlayer(again: false);
        Assert.Equal(eGameState.Pause, rig.Gm.GameState);
        rig.Run(3.2f);
        Assert.Equal(eGameState.Start, rig.Gm.GameState);
    }
}
