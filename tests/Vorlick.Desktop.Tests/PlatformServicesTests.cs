/*
 * Checks the desktop host's links to the operating system: opening web addresses, rumbling a
 * gamepad, and reporting device model, version and network state. The classes under test take
 * their outside effects as constructor arguments, so the tests pass in lambdas, a fake rumble
 * device and a hand-moved clock, and no browser, motor or real waiting is involved. Time-based
 * tests share one pattern: a captured local holds the milliseconds, the test advances it, and the
 * next call sees the new value. Refusals and failures are observed through the return value
 * together with the text in a memory log sink.
 */
using System.Diagnostics;
using System.Reflection;
using Vorlick.Desktop.Platform;
using Vorlick.Engine;

namespace Vorlick.Desktop.Tests;

public class DesktopBrowserTests
{
    /// <summary>
    /// The expected text is the address after Uri has normalised it: scheme and host in lower case,
    /// a slash for an empty path, spaces as %20. The semicolon survives, so the last case shows
    /// that it reaches the opener as plain text.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?q=1", "https://example.org/page?q=1")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a b", "https://example.org/a%20b")]
    [InlineData("https://example.org/x;rm -rf ~", "https://example.org/x;rm%20-rf%20~")]
    public void Web_addresses_go_to_the_opener_as_one_argument_without_a_shell(string address, string passed)
    {
        var started = new List<ProcessStartInfo>();
        // The lambda stands in for the process start: it keeps the start info for inspection and
        // reports success, which Open passes on as true.
        var browser = new DesktopBrowser(new Logger(new MemoryLogSink()), psi => { started.Add(psi); return true; }, "xdg-open");
        Assert.True(browser.Open(new Uri(address)));
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { passed }, psi.ArgumentList);
        // ArgumentList and Arguments are alternatives; Process.Start throws when both are filled.
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("javascript:alert(1)", "javascript")]
    [InlineData("mailto:someone@example.org", "mailto")]
    [InlineData("ftp://example.org/", "ftp")]
    [InlineData("/usr/bin/xterm", "absolute")]
    public void Anything_but_http_and_https_is_refused_and_logged(string address, string inLog)
    {
        var sink = new MemoryLogSink();
        int starts = 0;
        var browser = new DesktopBrowser(new Logger(sink), _ => { starts++; return true; }, "xdg-open");
        Assert.False(browser.Open(new Uri(address, UriKind.RelativeOrAbsolute)));
        // A false result alone could also mean a failed start, so the counter proves that the
        // refusal came before any process was launched.
        Assert.Equal(0, starts);
        Assert.True(sink.Contains("refused"));
        Assert.True(sink.Contains(inLog));
    }

    [Fact]
    public void Relative_addresses_are_refused()
    {
        var sink = new MemoryLogSink();
        var browser = new DesktopBrowser(new Logger(sink), _ => throw new InvalidOperationException("must not start"), "open");
        Assert.False(browser.Open(new Uri("page.html", UriKind.Relative)));
        Assert.True(sink.Contains("not an absolute address"));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_a_logged_failure_not_a_crash()
    {
        var sink = new MemoryLogSink();
        // Process.Start throws Win32Exception when the executable is missing; Open has to turn
        // that into false and a log line.
        var browser = new DesktopBrowser(new Logger(sink), _ => throw new System.ComponentModel.Win32Exception(2, "No such file"), "xdg-open");
        Assert.False(browser.Open(new Uri("https://example.org")));
        Assert.True(sink.Contains("could not be started"));
    }

    [Fact]
    public void The_opener_is_the_systems_own()
    {
        string expected = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, DesktopBrowser.DefaultOpener());
    }
}

public class GamepadVibrationTests
{
    /// <summary>
    /// Records each Set call as "pad:strength", so a stop reads "1:0" and a whole sequence can be
    /// compared as a list of strings.
    /// </summary>
    private sealed class FakeRumble : IRumble
    {
        public int pad = 1;
        public bool accepts = true;
        public readonly List<string> calls = new();
        public int FindPad() => pad;
        public bool Set(int p, float strength) { calls.Add($"{p}:{strength}"); return accepts; }
    }

    [Fact]
    public void A_connected_gamepad_rumbles_for_the_time_asked_then_stops()
    {
        // The rumble starts at 1000 and is due to end at 1150: the update at 1149 leaves it
        // running, the one at 1150 sends strength 0, and the one at 2150 sends nothing more.
        long now = 1000;
        var rumble = new FakeRumble();
        var v = new GamepadVibration(rumble, () => now);
        v.Vibrate(150);
        Assert.Equal(new[] { $"1:{GamepadVibration.Strength}" }, rumble.calls);
        now += 149; v.Update();
        Assert.Single(rumble.calls);
        now += 1; v.Update();
        Assert.Equal("1:0", rumble.calls[^1]);
        now += 1000; v.Update();
        Assert.Equal(2, rumble.calls.Count); // stopped once, not again every frame
    }

    [Fact]
    public void Without_a_gamepad_nothing_happens()
    {
        var rumble = new FakeRumble { pad = -1 };
        var v = new GamepadVibration(rumble, () => 0);
        v.Vibrate(200);
        v.Update();
        Assert.Empty(rumble.calls);
        // A rumblingPad of -1 means no pad is running, the same value FindPad gives when none is
        // connected.
        Assert.Equal(-1, v.rumblingPad);
    }

    [Fact]
    public void A_very_long_request_is_cut_and_a_stop_ends_it_at_once()
    {
        long now = 0;
        var rumble = new FakeRumble();
        var v = new GamepadVibration(rumble, () => now);
        v.Vibrate(long.MaxValue / 2);
        // The clock moves only to the cap, far short of the time requested, and the stop must
        // already be due there.
        now = GamepadVibration.LongestMilliseconds; v.Update();
        Assert.Equal("1:0", rumble.calls[^1]);
        v.Vibrate(1000);
        // The clock has not moved since the second Vibrate, so the final "1:0" can come only from
        // Stop, without an Update.
        v.Stop();
        Assert.Equal(new[] { $"1:{GamepadVibration.Strength}", "1:0", $"1:{GamepadVibration.Strength}", "1:0" }, rumble.calls);
    }
}

public class DesktopDeviceInfoTests
{
    [Fact]
    public void Network_state_is_asked_of_the_system_at_most_every_few_seconds()
    {
        long now = 0;
        int probes = 0;
        bool up = true;
        var info = new DesktopDeviceInfo("m", "1.2.3", () => { probes++; return up; }, () => now);
        Assert.True(info.internetReachable);
        up = false;
        // One millisecond before the recheck time the cached true is still returned although the
        // network is down; at exactly the recheck time the second probe runs and gives false.
        now += DesktopDeviceInfo.NetworkRecheckMilliseconds - 1;
        Assert.True(info.internetReachable); // still the answer from a moment ago
        Assert.Equal(1, probes);
        now += 1;
        Assert.False(info.internetReachable);
        Assert.Equal(2, probes);
    }

    [Fact]
    public void The_model_setting_wins_over_the_machines_and_the_version_is_the_assemblys()
    {
        var info = new DesktopDeviceInfo("Test Rig", typeof(Program).Assembly);
        Assert.Equal("Test Rig", info.model);
        Assert.Matches(@"^\d+\.\d+\.\d+", info.appVersion);
        // The pattern above has no end anchor and would accept build metadata such as "1.2.3+abc",
        // so the plus sign is ruled out separately.
        Assert.DoesNotContain('+', info.appVersion);
        Assert.False(string.IsNullOrWhiteSpace(new DesktopDeviceInfo(null, typeof(Program).Assembly).model));
    }
}
