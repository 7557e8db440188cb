/*
 * Plays rewarded and interstitial requests against the real sponsor card on a headless game that
 * runs at 0.1 s a frame. Each test builds its own ServiceRig, sends a request through the facade
 * and then steps frames until the card shows, ends or times out. Results arrive through a callback
 * that fills a list, so the tests check both what was reported and how often. Interface objects
 * are read after one more Step, since they follow the card's state on the next frame.
 */
using Vorlick.Engine;
using Parvex;
using Vorlick.Game.Services;

namespace Vorlick.Game.Tests.Services;

/// <summary>The desktop's rewarded video: the sponsor card on the real game scene.</summary>
public class SponsorCardTests
{
    /// <summary>
    /// Looks at the holder's "Show" child with activeInHierarchy, so a hidden parent counts as
    /// hidden too. Both objects must exist in the scene, or the lookup throws.
    /// </summary>
    private static bool Active(ServiceRig rig, string holder) =>
        rig.Scene.Find(holder)!.transform.Find("Show")!.gameObject.activeInHierarchy;

    [Fact]
    public void A_request_loads_the_card_shows_it_with_a_countdown_and_reports_completed()
    {
        using var rig = new ServiceRig();
        var card = rig.Card;
        var results = new List<RewardAdResult>();
        // Game time is noted before the request, because the wait for loading must stand still as
        // well as the playing.
        double gameTime = rig.Time.time;

        rig.Facade.ShowVideo(results.Add);
        Assert.False(card.IsReady); // nothing was loaded before the request
        rig.Host.Runner.Step();
        Assert.True(Active(rig, "VideoLoading"));
        Assert.False(Active(rig, "SponsorCard"));

        Assert.True(rig.Host.Runner.RunUntil(() => card.isShowing, 2f), "the card did not load within its short load time");
        // Measured in real time, since game time is frozen while the card plays and would give a
        // length of zero.
        double shownAt = rig.Time.realtimeSinceStartup;
        rig.Host.Runner.Step();
        Assert.True(Active(rig, "SponsorCard"));
        Assert.False(Active(rig, "VideoLoading"));
        Assert.Equal("5", card.countdown!.text);
        Assert.Equal(SponsorCard.RewardCaption, card.caption!.text);
        Assert.Equal("SKIP", card.skipLabel!.text);

        // With the Step above, about 2.6 s have passed: 2.4 s of the five remain, shown rounded up
        // as 3, and the bar is near 0.52.
        rig.Host.Runner.Run(2.5f);
        Assert.Equal("3", card.countdown.text);
        Assert.InRange(card.progress!.fillAmount, 0.45f, 0.6f);
        Assert.Empty(results);

        Assert.True(rig.Host.Runner.RunUntil(() => !card.isShowing, 3f));
        // The end is noticed on a frame boundary, so up to one 0.1 s frame, and a little slack,
        // may be added to the play time.
        Assert.InRange(rig.Time.realtimeSinceStartup - shownAt, card.playSeconds, card.playSeconds + 0.15);
        Assert.Equal(new[] { RewardAdResult.Complete }, results);
        Assert.Equal(gameTime, rig.Time.time); // the game stood still from the request to the end
        Assert.Equal(1f, rig.Time.timeScale);
        rig.Host.Runner.Step();
        Assert.False(Active(rig, "SponsorCard"));
        Assert.False(Active(rig, "VideoLoading"));

        // The reward asked for the next video, which is ready after the load time.
        Assert.True(rig.Host.Runner.RunUntil(() => card.IsReady, 2f));
    }

    [Fact]
    public void Skip_ends_the_card_early_and_reports_skipped()
    {
        using var rig = new ServiceRig();
        var card = rig.Card;
        var results = new List<RewardAdResult>();
        rig.Facade.ShowVideo(results.Add);
        Assert.True(rig.Host.Runner.RunUntil(() => card.isShowing, 2f));
        rig.Host.Runner.Run(1f);

        // No Step follows the tap: the result, the hidden card and the restored time scale must
        // all be there when Tap returns.
        rig.Tap(card.skipButton!.gameObject);
        Assert.Equal(new[] { RewardAdResult.Skip }, results);
        Assert.False(card.isShowing);
        Assert.Equal(1f, rig.Time.timeScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_videos_off_no_card_loads_and_the_request_times_out(bool flag, bool setting)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The settings file has to exist before the rig is built, and the launch argument is
            // set in the hook that runs before the scene starts. Each row switches videos off by
            // just one of the two ways.
            if (setting) File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "{ \"videos\": false }");
            using var rig = new ServiceRig(dataDir: dir, before: h => { if (flag) h.App.launchArguments["no-videos"] = "1"; });
            var card = rig.Card;
            Assert.False(card.videosAvailable);
            int calls = 0;
            rig.Facade.ShowVideo(_ => calls++);
            // At 0.1 s a frame, 149 steps make 14.9 s, still inside the wait; the next step
            // reaches 15 s and brings the failure toast.
            rig.Host.Runner.Step(149);
            Assert.Empty(rig.Toasts);
            Assert.True(Active(rig, "VideoLoading"));
            rig.Host.Runner.Step();
            Assert.Equal(new[] { ExternalFunctions.VideoLoadFail }, rig.Toasts);
            rig.Host.Runner.Step();
            Assert.False(Active(rig, "VideoLoading"));
            Assert.False(card.isShowing);
            // A timeout tells the player by toast only; the caller's callback is not run, so code
            // that waits for a result gets none.
            Assert.Equal(0, calls);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_card_serves_as_an_interstitial_that_closes_without_a_reward()
    {
        using var rig = new ServiceRig();
        var card = rig.Card;
        var results = new List<RewardAdResult>();
        // Listens on the facade's result callback directly, so that a result wrongly reported by
        // closing the interstitial would land in the list.
        rig.Facade.advertiseResult = results.Add;
        rig.Facade.ShowInterstitial();
        Assert.True(rig.Host.Runner.RunUntil(() => card.isShowing, 2f));
        Assert.False(card.showingReward);
        Assert.Equal("CLOSE", card.skipLabel!.text);
        Assert.Equal(SponsorCard.InterstitialCaption, card.caption!.text);
        rig.Host.Runner.Step(); // drawn once before the player can press it

        rig.Tap(card.skipButton!.gameObject);
        Assert.False(card.isShowing);
        Assert.False(rig.Facade.IsStartAdvertise);
        Assert.Equal(1f, rig.Time.timeScale);
        Assert.Empty(results);
    }
}
