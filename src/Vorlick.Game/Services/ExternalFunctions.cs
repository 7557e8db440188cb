using Vorlick.Engine;
using Vorlick.Game.Services;

namespace Parvex;

/// <summary>The outcome of a rewarded video. The facade reports Skip and Complete; callers treat Cancel as Skip.</summary>
public enum RewardAdResult
{
    Cancel = 0,
    Skip = 1,
    Complete = 2,
}

/// <summary>
/// The one object through which the game reaches what a phone would provide: rewarded videos, reminders
/// with the badge, the rating prompt, a native alert, analytics and push messages. Each service is an object
/// behind an interface, so the desktop forms (a sponsor card, a schedule file, in-game dialogs, a local
/// log, the command line) can be swapped for fakes. The facade calls back into the game only to pause and
/// restore time and sound, to show a toast and to open a web page.
/// <para>
/// Parts: this file (lifecycle, reminders, the alert), <c>ExternalFunctions.Adverts.cs</c> (rewarded video,
/// interstitial, banner), <c>ExternalFunctions.Analytics.cs</c> (analytics, push messages, network, rating).
/// </para>
/// </summary>
public sealed partial class ExternalFunctions : Component
{
    /// <summary>When true the facade's diagnostic lines go to the log; otherwise they are dropped.</summary>
    public bool _showLog;

    /// <summary>Reminders and the badge (a schedule file in the data folder).</summary>
    [NotCopied] public LocalNotifications? notifications;
    /// <summary>The rating prompt (an in-game dialog on the desktop).</summary>
    [NotCopied] public IStoreReview? storeReview;
    /// <summary>The native alert (an in-game dialog on the desktop).</summary>
    [NotCopied] public INativeAlert? nativeAlert;
    /// <summary>Analytics (a local log file on the desktop); made when the facade wakes unless set before.</summary>
    [NotCopied] public IAnalyticsService? analytics;
    /// <summary>Push messages (the command line on the desktop); made when the facade wakes unless set before.</summary>
    [NotCopied] public IPushService? push;

    [NotCopied] private bool _subscribed;

    /// <summary>The live facade of the current scene, from the scene's registry like every manager; never created.</summary>
    public static ExternalFunctions? Instance => Scene.Current?.Get<ExternalFunctions>();

    /// <summary>
    /// A second facade destroys its own object and the first stays. The game scene is the last scene the game
    /// loads and is never left, so the facade lives as long as the game. Then the services are made: the
    /// reminder schedule, the analytics log and the command line's push message (those set before stay).
    /// </summary>
    protected override void Awake()
    {
        if (!scene.TryRegister(this))
        {
            scene.Destroy(gameObject);
            return;
        }
        var app = scene.app;
        notifications = new LocalNotifications(app?.dataDirectory, log);
        analytics ??= new AnalyticsLog(app?.dataDirectory, app?.platform.clock ?? new SystemClock(), log);
        push ??= new CommandLinePush(app?.launchArguments);
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void Start()
    {
        var n = notifications;
        if (n != null)
        {
            if (n.isInitialized) Alert("Already Initialized", "Notification module is already initalized.");
            else n.Initialize();
        }
        StartAnalytics();
    }

    /// <summary>Shows a native-style alert with one dismiss button; on the desktop an in-game dialog.</summary>
    public void Alert(string title, string message)
    {
        var a = nativeAlert;
        if (a != null) a.Show(title, message);
        else ShowLog("Alert: " + title + ": " + message);
    }

    private void ShowLog(string line)
    {
        if (_showLog) log.Info(line);
    }

    /// <summary>Schedules one reminder <paramref name="delay"/> whole seconds from now.</summary>
    public void SetLocalNotification(long delay, string title, string subTitle, string message)
    {
        var n = notifications;
        if (n == null || !n.isInitialized) return;
        var now = scene.app?.platform.clock.LocalNow ?? DateTime.Now;
        n.Schedule(new ScheduledReminder
        {
            at = now.AddSeconds(delay),
            title = title,
            subTitle = subTitle,
            message = message,
            badge = n.badge + 1,
            userData = new Dictionary<string, string> { ["string"] = "OK", ["number"] = "3" },
        });
    }

    /// <summary>Clears the badge and cancels every pending reminder.</summary>
    public void CancelLocalNotifications()
    {
        var n = notifications;
        if (n == null || !n.isInitialized) return;
        n.badge = 0;
        n.CancelAll();
    }
}
