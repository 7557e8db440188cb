namespace Vorlick.Game.Services;

/// <summary>
/// A rewarded video service. <see cref="Load"/> asks for a video; once one has loaded <see cref="IsReady"/>
/// is true until it is shown. <see cref="Show"/> plays the loaded video; when it ends exactly one of
/// <see cref="completed"/> (watched to the end) or <see cref="skipped"/> is raised, once. Everything runs on
/// the game thread.
/// </summary>
public interface IRewardedVideoService
{
    bool IsReady { get; }
    void Load();
    void Show();
    event Action? completed;
    event Action? skipped;
}

/// <summary>An interstitial advert: loaded, shown, and <see cref="closed"/> once it has been dismissed.</summary>
public interface IInterstitialService
{
    bool IsReady { get; }
    void Load();
    void Show();
    event Action? closed;
}

/// <summary>The nine texts of the store's rating prompt, in the order the prompt takes them.</summary>
public sealed record RatingPromptTexts(
    string title,
    string message,
    string lowRatingMessage,
    string highRatingMessage,
    string postponeButtonText,
    string refuseButtonText,
    string rateButtonText,
    string cancelButtonText,
    string feedbackButtonText);

/// <summary>The store's rating prompt.</summary>
public interface IStoreReview
{
    /// <summary>Whether a rating may be asked for now (false once the player refused for good, or rated).</summary>
    bool CanRequestReview();
    void RequestReview(RatingPromptTexts texts);
}

/// <summary>A dialog with a title, a message and one dismiss button.</summary>
public interface INativeAlert
{
    void Show(string title, string message);
}

/// <summary>The outcome of the analytics start-up check.</summary>
public enum AnalyticsStatus
{
    Available,
    Unavailable,
}

/// <summary>Analytics: a start-up check, a collection switch and events by name without parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>A short human-readable name of where the events go.</summary>
    string serviceName { get; }
    AnalyticsStatus CheckDependencies();
    void SetCollectionEnabled(bool enabled);
    /// <summary>Records one event; dropped while collection is off.</summary>
    void LogEvent(string name);
}

/// <summary>A push message as the push service hands it over.</summary>
public sealed class PushMessage
{
    public PushMessage(bool notificationOpened, IReadOnlyList<KeyValuePair<string, string>> data)
    {
        NotificationOpened = notificationOpened;
        Data = data;
    }

    /// <summary>True when the player opened the message from a notification (not received in front).</summary>
    public bool NotificationOpened { get; }
    /// <summary>The message's text keys and values, in the order the message lists them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Data { get; }
}

/// <summary>Push messages and the registration token.</summary>
public interface IPushService
{
    event EventHandler<PushMessage>? MessageReceived;
    event EventHandler<string>? TokenReceived;
}

/// <summary>Sizes a banner advert can be asked for in.</summary>
public enum BannerSize
{
    Banner,
    SmartBanner,
    MediumRectangle,
}

/// <summary>Where a banner advert stands.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}
