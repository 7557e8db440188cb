/*
 * Plays runs in a RaceRig and checks what the player is shown once they end: the run card after a
 * stage run, the result popup after an endless one, and the key hint when an endless run starts.
 * Every test builds its own rig, brings the run live, ends it by calling GameOver or GameClear
 * directly, then lets the runner go on until a popup opens or a time limit passes. The game's
 * singletons are reached through their static instances, so the rig has to exist before they are
 * read.
 */
using System.Globalization;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Records;
using Vorlick.Game.Run;
using Vorlick.Game.Tests.Race;

namespace Vorlick.Game.Tests.Core;

public class RunCardTests
{
    /// <summary>
    /// Walks down from the popup's "Show" child one name at a time, so ("Header", "Title") reads
    /// the text at Show/Header/Title. The path has to match the popup's object tree; renaming an
    /// object there breaks these tests.
    /// </summary>
    private static UIText Text(string popup, params string[] path)
    {
        var t = UIManager.instance!.GetObj(popup)!.transform.Find("Show")!;
        foreach (var p in path) t = t.Find(p)!;
        return t.gameObject.GetComponent<UIText>()!;
    }

    [Fact]
    public void A_lost_stage_run_leaves_its_card_with_its_figures_and_Space_retries_the_same_stage()
    {
        using var rig = new RaceRig();
        // nowStage counts from 0 while the card and the record book count from 1, so a nowStage of
        // 0 is "STAGE 1".
        int stage = rig.Data.nowStage + 1;
        // The height to climb is the map's top less 8 units, at ten units to the metre: a top at
        // 1008 gives 100.0 M.
        float stageMetres = (rig.Map.StartY + rig.Map.MapY - 8f) / 10f;
        var session = RunRecords.instance!.session;
        rig.GoLive();
        // The session counters run on across runs, so the card's figures are checked as the
        // difference from these starting values.
        int bananasBefore = session.bananas, hitsBefore = session.hits;
        rig.Run(2f);
        RunRecords.instance.CountHit();
        rig.Gm.GameOver();
        int bananas = session.bananas - bananasBefore, hits = session.hits - hitsBefore;
        Assert.True(rig.Host.Runner.RunUntil(() => UIManager.instance!.GetIsPopup(RunCard.PopupName), 10f), "no card after the lost run");
        Assert.Equal(eGameState.Main, rig.Gm.GameState);
        var run = RunRecords.instance.lastRun;
        Assert.True(run.height > 0f);
        Assert.Equal("STAGE " + stage, Text(RunCard.PopupName, "Header", "Title").text);
        string h = run.height.ToString("0.0", CultureInfo.InvariantCulture);
        Assert.Equal($"{h} M OF {stageMetres.ToString("0.0", CultureInfo.InvariantCulture)} M\nBANANAS {bananas}\nHITS {hits}\nNEW BEST {h} M",
            Text(RunCard.PopupName, "Figures").text);
        Assert.Equal("RETRY", Text(RunCard.PopupName, "Next", "Label").text);

        // The stage's best is in its own file, read back as the next start would.
        var book = RecordBook.Load(rig.Host.App.dataDirectory!, rig.Scene.log, DateTime.Now);
        var best = book.BestOf(stage);
        Assert.NotNull(best);
        // The book keeps the height rounded to one decimal, so the raw run height would not
        // compare equal.
        Assert.Equal(MathF.Round(run.height, 1), best!.height);
        Assert.Equal(bananas, best.bananas);

        rig.Run(0.4f);
        rig.Host.Runner.PressKey(GameKeys.Submit);
        rig.Step();
        Assert.False(UIManager.instance!.GetIsPopup(RunCard.PopupName));
        Assert.Equal(eGameState.Intro, rig.Gm.GameState);
        Assert.Equal(stage, rig.Data.nowStage + 1);

        // A lower run keeps the old best.
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Start, 5f));
        // Ended as soon as the run starts, so its height stays below the first run's and the old
        // best must stand.
        rig.Gm.GameOver();
        Assert.True(rig.Host.Runner.RunUntil(() => UIManager.instance!.GetIsPopup(RunCard.PopupName), 10f));
        // The leading line break matters: without it "NEW BEST" would also match.
        Assert.EndsWith("\nBEST " + h + " M", Text(RunCard.PopupName, "Figures").text);
    }

    [Fact]
    public void A_cleared_stage_says_so_once_the_outro_is_done_and_NEXT_starts_the_next_stage()
    {
        using var rig = new RaceRig();
        int stage = rig.Data.nowStage + 1;
        var session = RunRecords.instance!.session;
        rig.GoLive();
        int before = session.bananas;
        rig.Run(1f);
        rig.Gm.GameClear();
        // Read straight after GameClear, so bananas added within that call are part of the
        // expected figure.
        int won = session.bananas - before;
        rig.Run(1f);
        Assert.False(UIManager.instance!.GetIsPopup(RunCard.PopupName)); // not before the outro's reset
        Assert.True(rig.Host.Runner.RunUntil(() => UIManager.instance!.GetIsPopup(RunCard.PopupName), 15f), "no card after the clear");
        Assert.Equal(eGameState.Main, rig.Gm.GameState);
        Assert.Equal($"STAGE {stage} CLEAR", Text(RunCard.PopupName, "Header", "Title").text);
        Assert.StartsWith($"BANANAS WON {won}\nHITS 0\n", Text(RunCard.PopupName, "Figures").text);
        Assert.Equal("NEXT", Text(RunCard.PopupName, "Next", "Label").text);
        rig.Run(0.4f);
        rig.Host.Runner.PressKey(GameKeys.Submit);
        rig.Step();
        Assert.Equal(eGameState.Intro, rig.Gm.GameState);
        // Both sides are one above the zero-based index, so this says nowStage has gone up by
        // exactly one.
        Assert.Equal(stage + 1, rig.Data.nowStage + 1);
    }

    [Fact]
    public void Play_again_on_the_endless_result_goes_straight_into_the_intro_and_leaves_no_card()
    {
        using var rig = new RaceRig(endless: true);
        rig.GoLive();
        rig.Run(1f);
        rig.Gm.GameOver();
        Assert.True(rig.Host.Runner.RunUntil(() => UIManager.instance!.GetIsPopup("PopupResult"), 10f), "the result never showed");
        rig.Run(0.5f);
        rig.Host.Runner.PressKey(GameKeys.Submit);
        rig.Step();
        Assert.False(UIManager.instance!.GetIsPopup("PopupResult"));
        // The condition below is also a probe: it notes whether the game ever stood in Main with
        // its map ready. Passing through Main while the map resets is allowed.
        bool sawMainIdle = false;
        Assert.True(rig.Host.Runner.RunUntil(() =>
        {
            if (rig.Gm.GameState == eGameState.Main && !rig.Map.IsResetting) sawMainIdle = true;
            return rig.Gm.GameState == eGameState.Intro;
        }, 10f), "the next run never began");
        Assert.False(sawMainIdle); // no stop on the main screen waiting for a key
        Assert.True(rig.Gm.isInfinite);
        Assert.False(UIManager.instance!.GetIsPopup(RunCard.PopupName));
    }
}

public class KeyHintTests
{
    [Fact]
    public void The_first_endless_run_says_its_keys_for_a_few_seconds_and_the_next_does_not()
    {
        using var rig = new RaceRig(endless: true);
        var toast = rig.Gm.GetComponent<ToastMessage>()!;
        Assert.Equal("ENDLESS MODE", rig.Scene.Find("InfiniteBtn")!.GetComponentInChildren<UIText>()!.text);
        rig.GoLive();
        Assert.Equal(new[] { "\u2190 \u2192 jump \u00B7 P pause" }, toast.shown);
        rig.Run(3f);
        Assert.Equal("\u2190 \u2192 jump \u00B7 P pause", toast.currentToast); // still showing after 3 s
        // This makes 4.2 s in all, so the hint has to go away between 3 and 4.2 s after the run
        // went live.
        rig.Run(1.2f);
        Assert.Equal("", toast.currentToast);
        rig.Gm.GameOver();
        Assert.True(rig.Host.Runner.RunUntil(() => UIManager.instance!.GetIsPopup("PopupResult"), 10f));
        rig.Run(0.5f);
        rig.Host.Runner.PressKey(GameKeys.Submit);
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Gm.GameState == eGameState.Start, 10f));
        // The second run has reached Start by now, and the list still holds only the first run's
        // hint.
        Assert.Single(toast.shown);
    }
}
