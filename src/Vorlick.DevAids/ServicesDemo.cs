using Vorlick.Engine;
using Vorlick.Game.Services;
using Vorlick.Game.Run;
using Parvex;

namespace Vorlick.DevAids;

/// <summary>
/// Developer path for looking at the service forms: when the environment variable <c>VORLICK_DEMO</c> is
/// set as the game scene is built, this opens one of them <see cref="delay"/> real seconds after the game
/// first reaches its main screen, so that a screenshot run (<c>--screenshot</c> with <c>--frames</c>) catches
/// it. Values: "sponsor" (a rewarded video), "loading" (a video that never loads: the wait and then the
/// toast), "rate", "rate-low" (two stars), "rate-high" (five stars), "rate-thanks" (after "Rate Now!"; this
/// one remembers the rating in the data folder, so use a scratch one), "alert". Other values belong to other
/// developer screens and open nothing here. Players never set it.
/// </summary>
public sealed class ServicesDemo : Component
{
    public const string Variable = "VORLICK_DEMO";

    public string mode = "";
    public float delay = 0.3f;
    public SponsorCard? card;
    public RatingDialog? rating;

    [NotCopied] private double _mainAt = -1;
    [NotCopied] private bool _done;

    protected override void Update()
    {
        if (_done) return;
        var gm = GameManager.instance;
        if (gm.GameState != eGameState.Main) return;
        double now = scene.time.realtimeSinceStartup;
        if (_mainAt < 0) _mainAt = now;
        if (now - _mainAt < delay) return;
        _done = true;
        Run();
    }

    /// <summary>Whether the value names one of the service forms.</summary>
    public static bool IsServiceMode(string mode) => mode is "sponsor" or "loading" or "rate" or "rate-low" or "rate-high" or "rate-thanks" or "alert";

    private void Run()
    {
        var sdk = SDKManager.instance;
        var facade = ExternalFunctions.Instance;
        log.Info($"{Variable}={mode}: opening it");
        switch (mode)
        {
            case "sponsor":
                sdk.ShowVideoAds(() => log.Info("demo video: completed"), () => log.Info("demo video: skipped"));
                break;
            case "loading":
                if (card != null) card.videosAvailable = false;
                sdk.ShowVideoAds(() => log.Info("demo video: completed"));
                break;
            case "rate":
            case "rate-low":
            case "rate-high":
            case "rate-thanks":
                sdk.OpenRatePrompt();
                if (mode == "rate-low") rating?.Choose(2);
                if (mode is "rate-high" or "rate-thanks") rating?.Choose(5);
                if (mode == "rate-thanks") rating?.PressRight();
                break;
            case "alert":
                facade?.Alert("Already Initialized", "Notification module is already initalized.");
                break;
        }
    }
}
