using Vorlick.Engine;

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
/// with the badge, the rating prompt, analytics and push messages, each in its desktop form.
/// </summary>
public sealed partial class ExternalFunctions : Component
{
    [ThreadStatic] private static ExternalFunctions? _instance;

    /// <summary>When true the facade's diagnostic lines go to the log; otherwise they are dropped.</summary>
    public bool _showLog;

    /// <summary>Reminders and the badge (a schedule file in the data folder).</summary>
    [NotCopied] public Vorlick.Game.LocalNotifications? notifications;

    /// <summary>The live facade of the running scene, looked up on first use and cached; never created.</summary>
    public static ExternalFunctions? Instance
    {
        get
        {
            var cur = Scene.Current;
            if (_instance != null && !_instance.isDestroyed && _instance.scene == cur) return _instance;
            _instance = cur?.FindComponent<ExternalFunctions>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        var others = new List<ExternalFunctions>();
        scene.FindComponents(others);
        if (others.Count > 1 && others[0] != this)
        {
            scene.Destroy(gameObject);
            return;
        }
        notifications = new Vorlick.Game.LocalNotifications(scene.app?.dataDirectory, log);
    }

    protected override void Start()
    {
        if (notifications == null) return;
        if (notifications.isInitialized) Alert("Already Initialized", "Notification module is already initalized.");
        else notifications.Initialize();
        StartServices();
    }

    partial void StartServices();

    /// <summary>Shows a native-style alert; on the desktop an in-game dialog (logged until one is open).</summary>
    public void Alert(string title, string message)
    {
        ShowLog($"Alert: {title}: {message}");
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
        n.Schedule(new Vorlick.Game.ScheduledReminder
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
