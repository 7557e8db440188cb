using System.Collections;
using Vorlick.Engine;
using Vorlick.Game.Services;
using Vorlick.Game.Run;

namespace Parvex;

public sealed partial class ExternalFunctions
{
    /// <summary>Real seconds a video may take to load before the request fails.</summary>
    public const float LoadTimeout = 15f;
    public const string VideoLoadFail = "Video Load. Fail.";
    public const string InterstitialLoadFail = "Interstitial Load. Fail.";

    /// <summary>The caller's callback of the video in progress; kept after use until the next request replaces it.</summary>
    [NotCopied] public Action<RewardAdResult>? advertiseResult;
    /// <summary>An advert is loading or showing; new requests are ignored meanwhile.</summary>
    [NotCopied] public bool IsStartAdvertise;
    /// <summary>Real seconds the current load has waited, as last checked (0 when no load is waiting).</summary>
    [NotCopied] public double loadElapsed;

    [NotCopied] private IRewardedVideoService? _rewardedVideo;
    [NotCopied] private IInterstitialService? _interstitial;
    [NotCopied] private bool _bannerShown;
    [NotCopied] private bool _bannerMade;

    /// <summary>The rewarded video service (the sponsor card on the desktop). Setting it moves the subscriptions.</summary>
    public IRewardedVideoService? rewardedVideo
    {
        get => _rewardedVideo;
        set
        {
            if (ReferenceEquals(_rewardedVideo, value)) return;
            bool was = _subscribed;
            Unsubscribe();
            _rewardedVideo = value;
            if (was) Subscribe();
        }
    }

    /// <summary>The interstitial service (the sponsor card without a reward on the desktop).</summary>
    public IInterstitialService? interstitial
    {
        get => _interstitial;
        set
        {
            if (ReferenceEquals(_interstitial, value)) return;
            bool was = _subscribed;
            Unsubscribe();
            _interstitial = value;
            if (was) Subscribe();
        }
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_rewardedVideo != null)
        {
            _rewardedVideo.completed += OnRewardedCompleted;
            _rewardedVideo.skipped += OnRewardedSkipped;
        }
        if (_interstitial != null) _interstitial.closed += OnInterstitialCompleted;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_rewardedVideo != null)
        {
            _rewardedVideo.completed -= OnRewardedCompleted;
            _rewardedVideo.skipped -= OnRewardedSkipped;
        }
        if (_interstitial != null) _interstitial.closed -= OnInterstitialCompleted;
    }

    private static void TimeSound(bool b) => SDKManager.instance.TimeSound(b);

    private static void Toast(string text) => GameManager.instance.SendToastMessage(text);

    // ---------------- Rewarded video ----------------

    /// <summary>
    /// Plays a rewarded video and reports its end to <paramref name="result"/> (Complete or Skip). Ignored
    /// while another advert is under way. Time and sound stop at once; when no video is ready one is loaded,
    /// and when none is ready within 15 real seconds the toast "Video Load. Fail." shows, time and sound come
    /// back and <paramref name="result"/> is never called.
    /// </summary>
    public void ShowVideo(Action<RewardAdResult>? result)
    {
        if (IsStartAdvertise) return;
        TimeSound(false);
        advertiseResult = result;
        IsStartAdvertise = true;
        ShowLog("ShowVideo");
        var v = _rewardedVideo;
        if (v != null && v.IsReady) v.Show();
        else StartRoutine(RewardAdLoadAndPlay());
    }

    /// <summary>
    /// Asks for a video and waits, checking at the end of each frame, the time-out first: the wait counts
    /// real seconds since the request (the time scale is 0 meanwhile), and a video ready at the check where
    /// 15 seconds are reached is not shown.
    /// </summary>
    private IEnumerator RewardAdLoadAndPlay()
    {
        _rewardedVideo?.Load();
        double start = scene.time.realtimeSinceStartup;
        loadElapsed = 0;
        while (!(_rewardedVideo?.IsReady ?? false))
        {
            yield return Wait.EndOfFrame;
            loadElapsed = scene.time.realtimeSinceStartup - start;
            if (loadElapsed >= LoadTimeout)
            {
                Toast(VideoLoadFail);
                TimeSound(true);
                IsStartAdvertise = false;
                yield break;
            }
        }
        if (IsStartAdvertise) _rewardedVideo!.Show();
    }

    private void OnRewardedCompleted() => RewardedEnded(RewardAdResult.Complete);

    private void OnRewardedSkipped() => RewardedEnded(RewardAdResult.Skip);

    private void RewardedEnded(RewardAdResult r)
    {
        TimeSound(true);
        IsStartAdvertise = false;
        var cb = advertiseResult;
        if (cb == null) return;
        cb(r);
        _rewardedVideo?.Load();
    }

    // ---------------- Interstitial ----------------

    /// <summary>An interstitial advert with the same 15-second load wait and the toast "Interstitial Load. Fail.". The game never shows one.</summary>
    public void ShowInterstitial()
    {
        if (IsStartAdvertise) return;
        TimeSound(false);
        IsStartAdvertise = true;
        ShowLog("ShowInterstitial");
        var i = _interstitial;
        if (i != null && i.IsReady) i.Show();
        else StartRoutine(InterstitialLoadAndPlay());
    }

    private IEnumerator InterstitialLoadAndPlay()
    {
        _interstitial?.Load();
        double start = scene.time.realtimeSinceStartup;
        loadElapsed = 0;
        while (!(_interstitial?.IsReady ?? false))
        {
            yield return Wait.EndOfFrame;
            loadElapsed = scene.time.realtimeSinceStartup - start;
            if (loadElapsed >= LoadTimeout)
            {
                Toast(InterstitialLoadFail);
                TimeSound(true);
                IsStartAdvertise = false;
                yield break;
            }
        }
        if (IsStartAdvertise) _interstitial!.Show();
    }

    private void OnInterstitialCompleted()
    {
        TimeSound(true);
        IsStartAdvertise = false;
        _interstitial?.Load();
    }

    // ---------------- Banner ----------------
    // The desktop has no banner adverts: the calls keep the state a banner would have, and nothing is drawn.
    // The game only ever destroys the banner, so no banner is ever asked for.

    /// <summary>Whether a banner has been asked for and not hidden or destroyed since.</summary>
    public bool bannerShown => _bannerShown;

    public void ShowBanner(BannerSize size, BannerPosition position)
    {
        ShowLog("ShowBanner");
        _bannerMade = true;
        _bannerShown = true;
    }

    public void HideBanner() => _bannerShown = false;

    public void DestroyBanner()
    {
        _bannerShown = false;
        _bannerMade = false;
    }

    /// <summary>The height a banner of <paramref name="height"/> takes at the bottom: that height while one is made and shown, else 0.</summary>
    public float AdHeight(float height) => _bannerMade && _bannerShown ? height : 0f;
}
