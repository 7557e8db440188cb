/*
 * Drives a run to a fatal event on the real scene and checks how the revive offer ends: paid for,
 * decided by a video, declined or timed out. Live and Offer build a rig with the monkey held at a
 * fixed height, so progress is a chosen number. The tests then call GameOverChecker and read the
 * outcome from the game state, the popup, the banana count and the run records. The managers are
 * reached through static instances, so a rig has to stand before a test touches them.
 */
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Pickups;
using Vorlick.Game.Rivals;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Tests.Race;

public class ReviveTests
{
    /// <summary>A live run whose progress stands at <paramref name="progress"/> (the height is held where it gives it).</summary>
    private static RaceRig Live(float progress, int bananas)
    {
        var rig = new RaceRig();
        var marker = rig.HeightMarker();
        // Progress 0 lies at StartY and 1 a whole MapY above it, so 0.35 puts the marker 35 % of
        // the way up.
        marker.position = new System.Numerics.Vector3(0, rig.Map.StartY + progress * rig.Map.MapY, 0);
        rig.Data.nowBanana = bananas;
        rig.GoLive();
        // One live frame lets the game read the marker's height before a test asks for the fatal
        // event.
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Each refused row misses one limit only, by progress or by a single banana; the third meets
    /// both exactly, so both limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(0.34f, 2000, false)]
    [InlineData(0.35f, 1999, false)]
    [InlineData(0.35f, 2000, true)]
    public void A_fatal_event_offers_a_revive_only_from_progress_035_with_2000_bananas(float progress, int bananas, bool offered)
    {
        using var rig = Live(progress, bananas);
        rig.Gm.GameOverChecker();
        Assert.Equal(offered ? eGameState.Revive : eGameState.Over, rig.Gm.GameState);
        Assert.Equal(offered, UIManager.instance!.GetIsPopup("PopupRevive"));
    }

    [Fact]
    public void Paying_takes_2000_and_resumes_in_fever_with_the_pack_at_level_0_and_a_second_fatal_event_ends_the_run()
    {
        using var rig = Live(0.5f, 2500);
        // The pack is moved one level closer first, so that a level of 0 after paying shows a
        // reset and not the starting value.
        rig.Progress.GiveGap();
        rig.Gm.GameOverChecker();
        var revive = ReviveManager.instance!;
        var text = revive.Count_Text!;
        Assert.Equal("5", text.text);
        // The extra 0.02 s is a little more than one frame (1/60 s), which lets the first
        // one-second tick arrive late.
        rig.Run(1.02f);
        Assert.Equal("4", text.text);
        revive.StartReviveBanana();
        Assert.Equal(500, rig.Data.nowBanana);
        Assert.Equal(eGameState.Start, rig.Gm.GameState);
        Assert.False(UIManager.instance!.GetIsPopup("PopupRevive"));
        Assert.Equal(0, rig.Progress.nowGap);
        Assert.True(ItemManager.instance!.isFever);
        rig.Run(6f); // the offer's old count must not end the revived run
        Assert.Equal(eGameState.Start, rig.Gm.GameState);
        // Progress and money would both qualify for another offer here, so Over can only mean that
        // a run is revived once.
        rig.Data.nowBanana = 5000;
        rig.Gm.GameOverChecker();
        Assert.Equal(eGameState.Over, rig.Gm.GameState);
    }

    [Fact]
    public void The_count_runs_out_about_five_seconds_after_the_offer()
    {
        using var rig = Live(0.5f, 2000);
        rig.Gm.GameOverChecker();
        // 4.9 s and then 0.2 s more bracket the end of the count: still open in its last second,
        // closed by 5.1 s.
        rig.Run(4.9f);
        Assert.Equal(eGameState.Revive, rig.Gm.GameState);
        Assert.Equal("1", ReviveManager.instance!.Count_Text!.text);
        rig.Run(0.2f);
        Assert.Equal(eGameState.Over, rig.Gm.GameState);
        Assert.False(UIManager.instance!.GetIsPopup("PopupRevive"));
        Assert.Equal(2000, rig.Data.nowBanana);
        ReviveManager.instance.StartReviveBanana(); // too late: a dead run stays dead
        Assert.Equal(eGameState.Over, rig.Gm.GameState);
        Assert.Equal(2000, rig.Data.nowBanana);
    }

    [Theory]
    [InlineData(true, eGameState.Start)]
    [InlineData(false, eGameState.Over)]
    public void A_video_ended_in_the_last_second_decides_and_the_scheduled_failure_does_nothing(bool watched, eGameState after)
    {
        using var rig = Live(0.5f, 2000);
        // The fake has to be in place before StartReviveVideo, and lets the test choose when and
        // how the video ends.
        var video = rig.UseFakeVideo();
        rig.Gm.GameOverChecker();
        rig.Run(4.5f);
        ReviveManager.instance!.StartReviveVideo();
        Assert.Equal(0f, rig.Scene.time.timeScale); // the count waits while the video plays
        // 4.5 + 2 s is past the five-second count, so an offer still open proves that the count
        // stood still.
        rig.Run(2f);
        Assert.Equal(eGameState.Revive, rig.Gm.GameState);
        if (watched) video.RaiseCompleted(); else video.RaiseSkipped();
        Assert.Equal(after, rig.Gm.GameState);
        // Only about half a second of the count was left, so these 2 s carry the run past the
        // scheduled failure.
        rig.Run(2f);
        Assert.Equal(after, rig.Gm.GameState);
        Assert.False(UIManager.instance!.GetIsPopup("PopupRevive"));
    }
}

public class ReviveEndTests
{
    private static RaceRig Offer()
    {
        var rig = new RaceRig();
        var marker = rig.HeightMarker();
        marker.position = new System.Numerics.Vector3(0, rig.Map.StartY + 0.5f * rig.Map.MapY, 0);
        rig.Data.nowBanana = 2000;
        rig.GoLive();
        rig.Step();
        rig.Gm.GameOverChecker();
        Assert.Equal(eGameState.Revive, rig.Gm.GameState);
        return rig;
    }

    /// <summary>
    /// Clicking the popup's own buttons tests their wiring too, which a direct call to the manager
    /// would skip.
    /// </summary>
    private static Button Control(string name) =>
        UIManager.instance!.GetObj("PopupRevive")!.transform.Find("Show")!.Find(name)!.gameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void No_thanks_and_Escape_end_the_offer_as_the_count_would(string how)
    {
        using var rig = Offer();
        rig.Run(1.5f);
        Assert.Equal(eGameState.Revive, rig.Gm.GameState);
        if (how == "button") Control("DeclineBtn").Click();
        else rig.Host.Runner.PressBack();
        // The press gets a frame to be handled in before the state is read.
        rig.Step();
        Assert.Equal(eGameState.Over, rig.Gm.GameState);
        Assert.False(UIManager.instance!.GetIsPopup("PopupRevive"));
        Assert.Equal(2000, rig.Data.nowBanana);
        Assert.Equal(1, Vorlick.Game.Records.RunRecords.instance!.session.runsEnded);
        var toast = rig.Gm.GetComponent<ToastMessage>()!;
        Assert.Empty(toast.shown); // declining is no step towards quitting
        rig.Run(5f); // the count's own end, still scheduled, changes nothing more
        Assert.Equal(1, Vorlick.Game.Records.RunRecords.instance!.session.runsEnded);
        Assert.False(rig.Host.App.quitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pay_button_does_nothing_once_a_video_has_ended_the_offer(bool watched)
    {
        using var rig = Offer();
        var video = rig.UseFakeVideo();
        rig.Run(1.2f);
        Control("VideoBtn").Click();
        rig.Run(0.5f);
        if (watched) video.RaiseCompleted(); else video.RaiseSkipped();
        var after = rig.Gm.GameState;
        Assert.Equal(watched ? eGameState.Start : eGameState.Over, after);
        int bananas = rig.Data.nowBanana;
        // The balance is exactly the price, so a late payment could be afforded and would show as
        // 0.
        Assert.Equal(2000, bananas);
        // Payment is tried both ways, by the direct call and by the button.
        ReviveManager.instance!.StartReviveBanana();
        Control("BananaBtn").Click();
        rig.Step();
        Assert.Equal(2000, rig.Data.nowBanana);
        Assert.Equal(after, rig.Gm.GameState);
        // The watched video counts as the one revive; the late payment must not make it two.
        Assert.Equal(watched ? 1 : 0, Vorlick.Game.Records.RunRecords.instance!.session.revives);
    }
}
