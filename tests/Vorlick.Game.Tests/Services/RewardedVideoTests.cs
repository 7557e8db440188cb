/*
 * Follows a video request from the facade's ShowVideo or the driver's ShowVideoAds to its answer,
 * with a fake service on which the test raises the outcome itself. A request stops game time and
 * mutes music and sound; completion, skipping or a load time-out brings them back, and a stored
 * callback is answered at most once. If no video is ready, the facade asks for a load and checks
 * each frame until one is ready or 15 real seconds have passed. The remaining tests cover banana
 * payouts, interstitials and a missing or duplicate facade.
 */
using Parvex;
using Vorlick.Game.Pickups;
using Vorlick.Game.SavedData;


namespace Vorlick.Game.Tests.Services;

/// <summary>The facade's rewarded video and the driver's pause of time and sound, with a fake video service.</summary>
public class RewardedVideoTests
{
    [Fact]
    public void A_second_request_while_one_runs_is_ignored_and_the_first_callback_runs_once()
    {
        using var rig = new ServiceRig();
        var video = rig.UseFakeVideo(ready: true);
        var first = new List<RewardAdResult>();
        var second = new List<RewardAdResult>();

        rig.Facade.ShowVideo(first.Add);
        // Arrives while the first video is on screen. It must neither show another nor replace the
        // stored callback, so the second list stays empty to the end.
        rig.Facade.ShowVideo(second.Add);
        Assert.Equal(1, video.shows);
        Assert.Equal(0f, rig.Time.timeScale);
        Assert.False(rig.Sound.isMusic);
        Assert.False(rig.Sound.isSound);

        rig.Host.Runner.Step(3);
        video.RaiseCompleted();
        Assert.Equal(new[] { RewardAdResult.Complete }, first);
        Assert.Empty(second);
        Assert.False(rig.Facade.IsStartAdvertise);
        Assert.Equal(1f, rig.Time.timeScale);
        Assert.True(rig.Sound.isMusic);
        Assert.True(rig.Sound.isSound);
        Assert.Equal(1, video.loads); // a new video is asked for after the reward
    }

    [Fact]
    public void A_second_request_during_the_load_starts_no_second_wait()
    {
        using var rig = new ServiceRig();
        var video = rig.UseFakeVideo();
        int calls = 0;
        rig.Facade.ShowVideo(_ => calls++);
        rig.Host.Runner.Step(50);
        rig.Facade.ShowVideo(_ => calls++);
        Assert.Equal(1, video.loads);
        // Altogether 50 + 160 = 210 frames, or 21 s. The first wait ends at 15 s; a second one
        // begun at frame 50 would end at 20 s, still inside the run, and would add a second toast.
        rig.Host.Runner.Step(160);
        Assert.Single(rig.Toasts, ExternalFunctions.VideoLoadFail);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Frames are 0.1 s, so the check at the end of frame k after the request has waited k × 0.1 real seconds.
    /// The video turns ready just before the check at <paramref name="readyAtCheck"/>.
    /// </summary>
    [Theory]
    [InlineData(149, true)]  // ready at the check at 14.9 s: shown
    [InlineData(150, false)] // ready at the check at which 15 s are reached: the time-out comes first
    public void The_load_waits_15_real_seconds_at_time_scale_0(int readyAtCheck, bool shown)
    {
        using var rig = new ServiceRig();
        var video = rig.UseFakeVideo();
        var results = new List<RewardAdResult>();
        double gameTime = rig.Time.time;

        rig.Facade.ShowVideo(results.Add);
        Assert.Equal(1, video.loads);
        // Stops one check short of the deciding one. For 149 that is 148 frames without a video,
        // then ready is set and the check at 14.9 s shows it. For 150 the deciding check falls at
        // 15 s, where the time-out wins although the video is ready.
        rig.Host.Runner.Step(readyAtCheck - 1);
        Assert.Equal(0f, rig.Time.timeScale);
        Assert.Equal(gameTime, rig.Time.time); // game time stood still the whole wait
        Assert.Empty(rig.Toasts);
        Assert.True(rig.Facade.IsStartAdvertise);

        video.ready = true;
        rig.Host.Runner.Step();
        if (shown)
        {
            Assert.Equal(1, video.shows);
            Assert.Empty(rig.Toasts);
            Assert.True(rig.Facade.IsStartAdvertise);
            Assert.Equal(0f, rig.Time.timeScale);
            video.RaiseSkipped();
            Assert.Equal(new[] { RewardAdResult.Skip }, results);
        }
        else
        {
            Assert.Equal(0, video.shows);
            Assert.Equal(new[] { ExternalFunctions.VideoLoadFail }, rig.Toasts);
            Assert.False(rig.Facade.IsStartAdvertise);
            Assert.Equal(1f, rig.Time.timeScale);
            Assert.True(rig.Sound.isMusic);
            // Two more seconds with the video ready show that nothing picks it up after the
            // time-out.
            rig.Host.Runner.Step(20);
            Assert.Empty(results); // a failed load never answers
            Assert.Equal(0, video.shows);
        }
    }

    [Fact]
    public void A_completion_without_a_stored_callback_only_restores_time_and_sound()
    {
        using var rig = new ServiceRig();
        var video = rig.UseFakeVideo();
        // Pauses without a request, so the facade holds no callback when the completion arrives.
        rig.Sdk.TimeSound(false);
        Assert.False(rig.Sound.isMusic);

        video.RaiseCompleted();
        Assert.Equal(1f, rig.Time.timeScale);
        Assert.True(rig.Sound.isMusic);
        Assert.True(rig.Sound.isSound);
        Assert.False(rig.Facade.IsStartAdvertise);
        Assert.Equal(0, video.loads); // no reward answered, so no new load either
        Assert.Empty(rig.Toasts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revive_video_runs_exactly_one_callback_after_time_comes_back(bool watched)
    {
        using var rig = new ServiceRig();
        var video = rig.UseFakeVideo(ready: true);
        // Each callback records time scale and music at the moment it runs. The expected values 1
        // and true therefore prove that time and sound were restored before the callback, not
        // merely by the end of the test.
        var calls = new List<(string which, float timeScale, bool music)>();
        rig.Sdk.ShowVideoAds(
            () => calls.Add(("complete", rig.Time.timeScale, rig.Sound.isMusic)),
            () => calls.Add(("fail", rig.Time.timeScale, rig.Sound.isMusic)));
        Assert.Equal(0f, rig.Time.timeScale);
        Assert.Empty(calls);

        if (watched) video.RaiseCompleted(); else video.RaiseSkipped();
        Assert.Equal(new[] { (watched ? "complete" : "fail", 1f, true) }, calls);
    }

    [Fact]
    public void With_music_off_a_finished_video_brings_time_back_and_leaves_music_off()
    {
        using var rig = new ServiceRig();
        // The player's own choice is off. Restoring after a video has to follow this option for
        // music while still turning sound back on.
        OptionManager.instance!.SetMusic(false);
        var video = rig.UseFakeVideo(ready: true);
        rig.Sdk.ShowVideoAds(() => { });
        video.RaiseCompleted();
        rig.Host.Runner.Step(5);
        Assert.Equal(1f, rig.Time.timeScale);
        Assert.False(rig.Sound.isMusic);
        Assert.True(rig.Sound.isSound);
    }

    [Fact]
    public void After_a_restore_the_switches_are_applied_again_each_fixed_step_until_the_player_agrees()
    {
        // A frame of 0.02 s is one fixed step, so each Step() below gives the repeated check one
        // turn.
        using var rig = new ServiceRig(frameTime: 0.02f);
        rig.Sdk.TimeSound(false);
        rig.Sdk.TimeSound(true);
        // Something turns the music off behind the switch's back before the first check.
        rig.Sound.AllMusic(false);
        rig.Host.Runner.Step();
        Assert.True(rig.Sound.isMusic);
        rig.Sound.AllSound(false);
        rig.Host.Runner.Step(); // the checks agreed once and ended: nothing applies the switch any more
        Assert.False(rig.Sound.isSound);
    }

    [Theory]
    [InlineData(true, 600)]
    [InlineData(false, 0)]
    public void The_banana_video_pays_600_only_when_watched(bool watched, int paid)
    {
        using var rig = new ServiceRig();
        var video = rig.UseFakeVideo(ready: true);
        var data = DataManager.instance!;
        // A starting amount other than zero shows that the reward is added: 25 + 600 = 625 when
        // watched, 25 when skipped.
        data.nowBanana = 25;
        var icon = rig.Scene.Find("BananaIcon")!.GetComponent<Vorlick.Engine.UIRect>()!;
        rig.Sdk.Video_Banana(icon);
        Assert.Same(icon, rig.Sdk.Target);
        if (watched) video.RaiseCompleted(); else video.RaiseSkipped();
        Assert.Equal(25, data.nowBanana); // the bananas fly to the counter first
        rig.Host.Runner.Run(1.2f);
        Assert.Equal(25 + paid, data.nowBanana);
    }

    [Fact]
    public void A_reward_that_does_not_divide_drops_the_remainder()
    {
        using var rig = new ServiceRig();
        var data = DataManager.instance!;
        data.nowBanana = 0;
        // The reward is split into 6 equal whole parts: 605 / 6 gives 100 each, 6 × 100 = 600 is
        // paid, and the remaining 5 are lost.
        EffectBanana.instance!.RewardBanana(6, 605, null);
        rig.Host.Runner.Run(1.2f);
        Assert.Equal(600, data.nowBanana);
    }

    [Fact]
    public void An_interstitial_that_never_loads_fails_with_its_own_toast()
    {
        // The argument is set before the scene starts, so no video ever becomes ready.
        using var rig = new ServiceRig(before: h => h.App.launchArguments["no-videos"] = "1");
        rig.Facade.ShowInterstitial();
        Assert.Equal(0f, rig.Time.timeScale);
        // 150 frames of 0.1 s reach the 15 s limit exactly, the same limit as for rewarded videos
        // but with a different toast.
        rig.Host.Runner.Step(150);
        Assert.Equal(new[] { ExternalFunctions.InterstitialLoadFail }, rig.Toasts);
        Assert.Equal(1f, rig.Time.timeScale);
        Assert.False(rig.Facade.IsStartAdvertise);
    }

    [Fact]
    public void Without_a_facade_a_video_request_does_nothing_and_time_runs_on()
    {
        using var rig = new ServiceRig();
        // Removes the facade at once, so Instance is already null when the driver is asked for a
        // video. Time must not be stopped in that case, as no answer would come to start it again,
        // and neither callback runs.
        rig.Scene.DestroyImmediate(rig.Facade.gameObject);
        Assert.Null(ExternalFunctions.Instance);
        int calls = 0;
        rig.Sdk.ShowVideoAds(() => calls++, () => calls++);
        double before = rig.Time.time;
        rig.Host.Runner.Step(10);
        Assert.Equal(1f, rig.Time.timeScale);
        Assert.Equal(before + 1f, rig.Time.time, 3); // ten frames of 0.1 s
        Assert.True(rig.Sound.isMusic);
        Assert.True(rig.Sound.isSound);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_second_facade_destroys_its_own_object_and_the_first_stays_reachable()
    {
        using var rig = new ServiceRig();
        var first = rig.Facade;
        var extra = rig.Scene.CreateObject("ExtraFacade").AddComponent<ExternalFunctions>();
        // The duplicate is marked destroyed as soon as AddComponent returns, without waiting for a
        // frame. The lookup by name is checked only after the next step.
        Assert.True(extra.gameObject.isDestroyed);
        Assert.Same(first, ExternalFunctions.Instance);
        rig.Host.Runner.Step();
        Assert.Null(rig.Scene.Find("ExtraFacade"));
        Assert.Same(first, ExternalFunctions.Instance);
    }
}
