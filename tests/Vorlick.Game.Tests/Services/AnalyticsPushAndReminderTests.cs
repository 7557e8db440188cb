/*
 * Exercises the services facade, ExternalFunctions, together with the analytics log, push
 * messages, local reminders and the rule that one facade lives at a time. The host-based tests set
 * the platform and launch arguments first, call StartGameScene, then step the runner, because
 * analytics and push handling become ready only on the frame after the scene starts. Results are
 * read back from files in the data folder, from a fake browser or from the facade's fields. Where
 * a service can be checked alone, it is built directly on a folder with a throwaway logger.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Services;
using Parvex;

namespace Vorlick.Game.Tests.Services;

public class AnalyticsPushAndReminderTests
{
    /// <summary>
    /// Returns the second tab-separated column of each line, which is the event key. A log that was
    /// never created counts as no events, and a line without a tab throws and so fails the test.
    /// </summary>
    private static string[] LoggedEvents(GameHost host)
    {
        var path = Path.Combine(host.DataDir, AnalyticsLog.FileName);
        if (!File.Exists(path)) return Array.Empty<string>();
        return File.ReadAllLines(path).Select(l => l.Split('\t')[1]).ToArray();
    }

    [Fact]
    public void Events_are_dropped_until_analytics_start_and_then_logged_one_per_key_in_order()
    {
        using var host = new GameHost();
        host.StartGameScene(); // the start-up check was asked for; its answer comes next frame
        var facade = ExternalFunctions.Instance!;
        Assert.False(facade.IsAnalyticsInitialized);
        // Neither call may leave a trace. The keys 3 and 14 are sent again after start-up, so a
        // held-back event would show as a duplicate or as an extra first line below.
        facade.LogEvent("too_early");
        facade.LogEvent(new[] { 3, 14 });

        host.Runner.Step();
        Assert.True(facade.IsAnalyticsInitialized);
        // The seven calls from here on cover the accepted argument shapes and give nine lines: an
        // array or list is written as one line per element, and a line break inside a key becomes
        // a space so that one event stays on one line.
        facade.LogEvent(new[] { 3, 14 });
        facade.LogEvent("stage_clear");
        facade.LogEvent(new[] { "a", "b" });
        facade.LogEvent(new List<string> { "c" });
        facade.LogEvent(-7);
        facade.LogEvent(new List<int> { 1000000 });
        facade.LogEvent("two\nlines");

        Assert.Equal(new[] { "3", "14", "stage_clear", "a", "b", "c", "-7", "1000000", "two lines" }, LoggedEvents(host));
        // LoggedEvents throws the time column away, so the complete first line is compared once to
        // pin the format: the host clock's time, a tab, then the key.
        var first = File.ReadAllLines(Path.Combine(host.DataDir, AnalyticsLog.FileName))[0];
        Assert.Equal("2026-12-22T12:00:00\t3", first);
    }

    [Fact]
    public void The_analytics_log_needs_a_data_folder_and_collection_on()
    {
        var log = new Logger(new MemoryLogSink());
        Assert.Equal(AnalyticsStatus.Unavailable, new AnalyticsLog(null, new SystemClock(), log).CheckDependencies());

        var dir = Path.Combine(Path.GetTempPath(), "vorlick-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither this folder nor its parent exists yet, so the log has to create the whole
            // path before its first line can be written.
            var a = new AnalyticsLog(Path.Combine(dir, "nested"), new SystemClock(), log);
            Assert.Equal(AnalyticsStatus.Available, a.CheckDependencies());
            // Collection starts switched off, so this event is dropped without even creating the
            // file. Single() further down confirms that it was not kept and written later.
            a.LogEvent("off");
            Assert.False(File.Exists(a.path));
            a.SetCollectionEnabled(true);
            a.LogEvent("on");
            Assert.EndsWith("\ton", File.ReadAllLines(a.path!).Single());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("https://example.com/news?id=3", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not an address", false)]
    public void A_push_url_opens_in_the_browser_only_for_http_and_https(string url, bool opens)
    {
        using var host = new GameHost();
        var browser = new FakeBrowser();
        host.App.platform.browser = browser;
        // Launch arguments starting with "message." form the push message. They are set before the
        // scene starts because the first frame afterwards already delivers it.
        host.App.launchArguments["message.title"] = "News";
        host.App.launchArguments["message.url"] = url;
        host.StartGameScene();
        Assert.Empty(browser.opened); // handled only once push handling has started
        host.Runner.Step();

        if (opens) Assert.Equal(new[] { new Uri(url) }, browser.opened);
        else
        {
            Assert.Empty(browser.opened);
            // A refused address must leave an explanation in the log as well as an unopened
            // browser.
            Assert.True(host.Log.Contains("only http and https addresses are opened"));
        }
        host.Runner.Step(5);
        Assert.Equal(opens ? 1 : 0, browser.opened.Count); // delivered once
    }

    [Fact]
    public void Push_data_lines_are_logged_only_with_the_switch_on_and_a_message_in_front_is_ignored()
    {
        using var host = new GameHost();
        var browser = new FakeBrowser();
        host.App.platform.browser = browser;
        host.App.launchArguments["message.campaign"] = "winter";
        host.StartGameScene();
        var facade = ExternalFunctions.Instance!;
        // The switch has to be on before the next step, since that is the frame in which the
        // launch message is delivered and its data lines are logged.
        facade._showLog = true;
        host.Runner.Step();
        Assert.True(host.Log.Contains("Enabling data collection."));
        Assert.True(host.Log.Contains("  campaign: winter"));

        var push = (CommandLinePush)facade.push!;
        // A list of pairs, not a dictionary, lets the key "url" occur twice. Both addresses are
        // opened, in list order, but only when the message's first argument is true; with false
        // the same data opens nothing.
        var pages = new List<KeyValuePair<string, string>> { new("url", "https://example.com/a"), new("url", "https://example.com/b") };
        push.Deliver(new PushMessage(false, pages));
        Assert.Empty(browser.opened);
        push.Deliver(new PushMessage(true, pages));
        Assert.Equal(new[] { new Uri("https://example.com/a"), new Uri("https://example.com/b") }, browser.opened);
    }

    [Fact]
    public void A_reminder_carries_the_badge_plus_one_and_lands_in_the_schedule_file()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var facade = ExternalFunctions.Instance!;
        var n = facade.notifications!;
        n.badge = 2;
        facade.SetLocalNotification(90, "Title", "Sub", "Body");
        // Last() picks the reminder just added, whatever start-up may have scheduled before it.
        var r = n.pending.Last();
        Assert.Equal(3, r.badge);
        Assert.Equal(host.Clock.LocalNow.AddSeconds(90), r.at);
        Assert.Equal(("Title", "Sub", "Body"), (r.title, r.subTitle, r.message));
        Assert.Equal(new Dictionary<string, string> { ["string"] = "OK", ["number"] = "3" }, r.userData);

        // A second instance on the same folder knows only what the file holds. No frame has run
        // since the call, so the schedule was written before SetLocalNotification returned. The
        // stored badge is still 2; only the reminder carries 2 + 1 = 3.
        var reread = new LocalNotifications(host.DataDir, new Logger(new MemoryLogSink()));
        Assert.Equal(2, reread.badge);
        Assert.Equal(3, reread.pending.Last().badge);

        facade.CancelLocalNotifications();
        Assert.Equal(0, n.badge);
        Assert.Empty(n.pending);
    }

    [Fact]
    public void Without_an_initialised_notification_module_reminders_and_cancels_do_nothing()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var facade = ExternalFunctions.Instance!;
        // Built by hand and never initialised, unlike the module the facade normally holds. The
        // badge of 4 is a marker: a cancel that got through would reset it to 0.
        var idle = new LocalNotifications(host.DataDir, new Logger(new MemoryLogSink()));
        idle.badge = 4;
        facade.notifications = idle;
        facade.SetLocalNotification(60, "t", "s", "m");
        facade.CancelLocalNotifications();
        Assert.Empty(idle.pending);
        Assert.Equal(4, idle.badge);
    }

    [Fact]
    public void A_second_facade_destroys_its_own_object_and_the_first_stays()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var first = ExternalFunctions.Instance!;
        var reminders = first.notifications;
        var extra = host.Scene.CreateObject("SecondFacade");
        // Adding the component is what triggers the check for an existing facade. The newcomer has
        // to give way without replacing Instance or touching the first one's reminders.
        var second = extra.AddComponent<ExternalFunctions>();
        host.Runner.Step();
        Assert.True(extra.isDestroyed);
        Assert.Null(second.notifications); // it made no services of its own
        Assert.Same(first, ExternalFunctions.Instance);
        Assert.False(first.isDestroyed);
        Assert.Same(reminders, first.notifications);
        var live = new List<ExternalFunctions>();
        host.Scene.FindComponents(live);
        Assert.Equal(new[] { first }, live);
    }
}
