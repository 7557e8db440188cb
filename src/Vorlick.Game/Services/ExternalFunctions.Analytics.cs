using System.Collections;
using System.Globalization;
using Vorlick.Engine;
using Vorlick.Game.Services;

namespace Parvex;

public sealed partial class ExternalFunctions
{
    /// <summary>Analytics and push handling have been set up; goes from false to true once.</summary>
    [NotCopied] public bool IsAnalyticsInitialized;

    // ---------------- Analytics ----------------

    /// <summary>Starts the analytics start-up check; its result arrives on the next frame, and an available status sets analytics up.</summary>
    public void StartAnalytics()
    {
        var a = analytics;
        if (a == null) return;
        var status = a.CheckDependencies();
        StartRoutine(AnalyticsCheckDone(status));
    }

    private IEnumerator AnalyticsCheckDone(AnalyticsStatus status)
    {
        yield return null;
        if (status == AnalyticsStatus.Available) InitializeAnalytics();
    }

    /// <summary>Enables collection and subscribes to push messages, once.</summary>
    public void InitializeAnalytics()
    {
        if (IsAnalyticsInitialized) return;
        var a = analytics;
        ShowLog("Enabling data collection.");
        a?.SetCollectionEnabled(true);
        ShowLog("Set up analytics: " + (a?.serviceName ?? "none"));
        var p = push;
        if (p != null)
        {
            p.MessageReceived += OnMessageReceived;
            p.TokenReceived += OnTokenReceived;
        }
        IsAnalyticsInitialized = true;
    }

    /// <summary>One event named <paramref name="key"/>; nothing is sent before analytics are set up.</summary>
    public void LogEvent(string key)
    {
        if (!IsAnalyticsInitialized) return;
        analytics?.LogEvent(key);
    }

    /// <summary>One event per key, in order.</summary>
    public void LogEvent(string[] keys)
    {
        if (!IsAnalyticsInitialized) return;
        for (int i = 0; i < keys.Length; i++) analytics?.LogEvent(keys[i]);
    }

    public void LogEvent(List<string> keys)
    {
        if (!IsAnalyticsInitialized) return;
        for (int i = 0; i < keys.Count; i++) analytics?.LogEvent(keys[i]);
    }

    /// <summary>One event named by the integer's decimal text.</summary>
    public void LogEvent(int key)
    {
        if (!IsAnalyticsInitialized) return;
        analytics?.LogEvent(key.ToString(CultureInfo.InvariantCulture));
    }

    public void LogEvent(int[] keys)
    {
        if (!IsAnalyticsInitialized) return;
        for (int i = 0; i < keys.Length; i++) analytics?.LogEvent(keys[i].ToString(CultureInfo.InvariantCulture));
    }

    public void LogEvent(List<int> keys)
    {
        if (!IsAnalyticsInitialized) return;
        for (int i = 0; i < keys.Count; i++) analytics?.LogEvent(keys[i].ToString(CultureInfo.InvariantCulture));
    }

    // ---------------- Push messages ----------------

    /// <summary>Nothing to do with the token: it is neither kept nor logged.</summary>
    public void OnTokenReceived(object? sender, string token) { }

    /// <summary>
    /// Handles a message the player opened from a notification: each entry is logged, and an entry "url"
    /// opens that page (only http and https addresses are opened; anything else is logged and ignored).
    /// Messages received while the game is in front are ignored.
    /// </summary>
    public void OnMessageReceived(object? sender, PushMessage message)
    {
        if (!message.NotificationOpened || message.Data.Count == 0) return;
        var data = message.Data;
        for (int i = 0; i < data.Count; i++)
        {
            var kv = data[i];
            ShowLog("  " + kv.Key + ": " + kv.Value);
            if (kv.Key == "url") Utilities.OpenURL(true, kv.Value);
        }
    }

    // ---------------- Network and rating ----------------

    /// <summary>True when the device reports any internet reachability.</summary>
    public bool CheckNetworkState() => scene.app?.platform.device.internetReachable ?? false;

    /// <summary>Opens the rating prompt with these nine texts when the store review allows one now; otherwise nothing.</summary>
    public void OpenStarRate(string title, string message, string lowRatingMessage, string highRatingMessage,
        string postponeButtonText, string refuseButtonText, string rateButtonText, string cancelButtonText, string feedbackButtonText)
    {
        var r = storeReview;
        if (r == null || !r.CanRequestReview()) return;
        r.RequestReview(new RatingPromptTexts(title, message, lowRatingMessage, highRatingMessage,
            postponeButtonText, refuseButtonText, rateButtonText, cancelButtonText, feedbackButtonText));
    }
}
