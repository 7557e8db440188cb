using System.Numerics;
using Vorlick.Engine;
using Parvex;

namespace Vorlick.Game.Services;

/// <summary>
/// The rewarded video on the desktop: a sponsor card of the game's own. A load takes
/// <see cref="loadSeconds"/> real seconds; the shown card plays for <see cref="playSeconds"/> real seconds
/// with a countdown and a Skip button, then reports <see cref="completed"/>, or <see cref="skipped"/> when
/// Skip is pressed first. With <see cref="videosAvailable"/> off (the <c>--no-videos</c> flag, or
/// <c>"videos": false</c> in <c>services.json</c>) no video ever loads, so a request times out as on a
/// phone without adverts. The same card without a reward serves as the interstitial (its button closes
/// it). Everything runs on the scene's real-time clock, since the time scale is 0 while an advert runs.
/// </summary>
public sealed class SponsorCard : Component, IRewardedVideoService, IInterstitialService
{
    public float loadSeconds = 1.2f;
    public float playSeconds = 5f;
    public bool videosAvailable = true;

    /// <summary>The card itself (inactive until shown).</summary>
    public GameObject? view;
    /// <summary>The whole seconds left, in the countdown badge.</summary>
    public UIText? countdown;
    /// <summary>The line under the art: the reward promise, or the interstitial's note.</summary>
    public UIText? caption;
    public UIText? skipLabel;
    public Button? skipButton;
    /// <summary>The bar that fills as the card plays.</summary>
    public Image? progress;
    /// <summary>The centre piece of the art (bobs), the glow behind it (turns) and the small pieces around it.</summary>
    public Transform? art;
    public Transform? glow;
    public Transform[] orbit = Array.Empty<Transform>();

    public const string RewardCaption = "Watch to the end for your reward!";
    public const string InterstitialCaption = "A word from the jungle";

    public event Action? completed;
    public event Action? skipped;
    private event Action? interstitialClosed;

    event Action? IInterstitialService.closed
    {
        add => interstitialClosed += value;
        remove => interstitialClosed -= value;
    }

    [NotCopied] private double _rewardReadyAt = -1;
    [NotCopied] private double _interstitialReadyAt = -1;
    [NotCopied] private bool _showing;
    [NotCopied] private bool _showingReward;
    [NotCopied] private double _startedAt;
    [NotCopied] private int _shownSeconds = -1;
    [NotCopied] private bool _toldUnavailable;
    [NotCopied] private Vector3 _artHome;
    [NotCopied] private Vector3[] _orbitHome = Array.Empty<Vector3>();

    private double now => scene.time.realtimeSinceStartup;

    /// <summary>The card is on screen.</summary>
    public bool isShowing => _showing;
    /// <summary>The card on screen is a rewarded video (not an interstitial).</summary>
    public bool showingReward => _showing && _showingReward;
    /// <summary>Real seconds left of the card on screen (0 when none).</summary>
    public double remaining => _showing ? Math.Max(0, _startedAt + playSeconds - now) : 0;

    protected override void Awake()
    {
        if (art != null) _artHome = art.localPosition;
        _orbitHome = new Vector3[orbit.Length];
        for (int i = 0; i < orbit.Length; i++) _orbitHome[i] = orbit[i].localPosition;
        skipButton?.onClick.AddListener(Skip);
        view?.SetActive(false);
    }

    // ---------------- Rewarded video ----------------

    public bool IsReady => videosAvailable && !_showing && _rewardReadyAt >= 0 && now >= _rewardReadyAt;

    public void Load()
    {
        if (!Available()) return;
        if (_rewardReadyAt < 0) _rewardReadyAt = now + loadSeconds;
    }

    public void Show()
    {
        if (!IsReady) return;
        _rewardReadyAt = -1; // a loaded video plays once
        Open(reward: true);
    }

    // ---------------- Interstitial ----------------

    bool IInterstitialService.IsReady => videosAvailable && !_showing && _interstitialReadyAt >= 0 && now >= _interstitialReadyAt;

    void IInterstitialService.Load()
    {
        if (!Available()) return;
        if (_interstitialReadyAt < 0) _interstitialReadyAt = now + loadSeconds;
    }

    void IInterstitialService.Show()
    {
        if (!((IInterstitialService)this).IsReady) return;
        _interstitialReadyAt = -1;
        Open(reward: false);
    }

    private bool Available()
    {
        if (videosAvailable) return true;
        if (!_toldUnavailable)
        {
            _toldUnavailable = true;
            log.Info("Sponsor videos are off: no video will load");
        }
        return false;
    }

    // ---------------- The card ----------------

    private void Open(bool reward)
    {
        _showing = true;
        _showingReward = reward;
        _startedAt = now;
        _shownSeconds = -1;
        if (caption != null) caption.text = reward ? RewardCaption : InterstitialCaption;
        if (skipLabel != null) skipLabel.text = reward ? "SKIP" : "CLOSE";
        view?.SetActive(true);
        Animate();
    }

    /// <summary>The Skip button: ends the card now; a rewarded video then reports skipped, an interstitial closed.</summary>
    public void Skip()
    {
        if (!_showing) return;
        End(watched: false);
    }

    private void End(bool watched)
    {
        bool reward = _showingReward;
        _showing = false;
        view?.SetActive(false);
        if (!reward) interstitialClosed?.Invoke();
        else if (watched) completed?.Invoke();
        else skipped?.Invoke();
    }

    protected override void Update()
    {
        if (!_showing) return;
        if (remaining <= 0)
        {
            End(watched: true);
            return;
        }
        Animate();
    }

    private void Animate()
    {
        double left = remaining;
        int secs = (int)Math.Ceiling(left);
        if (secs != _shownSeconds && countdown != null)
        {
            _shownSeconds = secs;
            countdown.SetNumber(secs);
        }
        if (progress != null) progress.fillAmount = playSeconds > 0 ? (float)(1 - left / playSeconds) : 1f;

        float t = (float)(now - _startedAt);
        if (art != null)
        {
            art.localPosition = _artHome + new Vector3(0, MathF.Sin(t * 2.6f) * 16f, 0);
            art.localRotation = MathF.Sin(t * 1.3f) * 4f;
        }
        if (glow != null)
        {
            glow.localRotation = t * 30f;
            float s = 1f + MathF.Sin(t * 3.1f) * 0.05f;
            glow.localScale = new Vector3(s, s, 1f);
        }
        for (int i = 0; i < orbit.Length; i++)
        {
            float phase = t * 3.4f + i * 1.7f;
            orbit[i].localPosition = _orbitHome[i] + new Vector3(MathF.Cos(phase) * 6f, MathF.Sin(phase) * 12f, 0);
            orbit[i].localRotation = MathF.Sin(phase * 0.7f) * 12f;
        }
    }
}

/// <summary>
/// The "loading video" overlay: shown while an advert has been asked for and the card is not yet on
/// screen (the facade waits for a load meanwhile), hidden otherwise. The spinner turns on real time.
/// </summary>
public sealed class VideoLoadingView : Component
{
    public GameObject? view;
    public Transform? spinner;
    public SponsorCard? card;

    [NotCopied] private bool _shown;

    protected override void Awake() => view?.SetActive(false);

    protected override void Update()
    {
        var facade = ExternalFunctions.Instance;
        bool show = facade != null && facade.IsStartAdvertise && !(card?.isShowing ?? false);
        if (show != _shown)
        {
            _shown = show;
            view?.SetActive(show);
        }
        if (show && spinner != null) spinner.localRotation = (float)(-scene.time.realtimeSinceStartup * 240.0 % 360.0);
    }
}
