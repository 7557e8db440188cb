using System.Diagnostics;
using System.Globalization;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// Drives the real game window with real key presses (xdotool on a virtual display) and reads the run's
/// log lines ("--log-run") to see that each key did its job. Where there is no screen these tests have a
/// virtual display of their own, so that they run beside the other window tests and the window xdotool finds
/// by name is theirs.
/// </summary>
public sealed class WindowKeysTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-keys-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay _display;

    public WindowKeysTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The game in its window on the main screen, from a save at the second stage, so that the first stage's
    /// lesson does not refuse the jumps.
    /// </summary>
    private WindowedGame OnTheMainScreen(string? demo = null)
    {
        Assert.True(GameLauncher.FindOnPath("xdotool") != null,
            "xdotool is missing but could be installed here: apt-get install -y xdotool (.ci/run installs it)");
        string data = Path.Combine(_dir, "data");
        var store = new PreferenceStore(data, new Logger(new MemoryLogSink()));
        store.SetInt("DataStage", 1);
        store.Save();

        var game = WindowedGame.StartWithDemo(_display, demo, "--data-dir", data, "--log-run", "--seed", "7", "--windowed", "540x960");
        game.WaitFor("Run: state Main");
        return game;
    }

    [XdotoolFact]
    public void Space_starts_a_run_the_arrows_jump_once_per_press_and_P_pauses()
    {
        using var game = OnTheMainScreen();
        game.Key("Right"); // a jump key on the main screen does nothing
        game.StartRunWithSpace();

        // The intro leaves the monkey just below the trunks' first bark; a jump lands only on bark, so the
        // first press is repeated until the monkey has climbed onto it. Each press is one jump at most.
        for (int i = 0; i < 8; i++)
        {
            game.Key("Right");
            if (game.TryWaitFor("Run: jump from x ", TimeSpan.FromSeconds(0.75), consume: false)) break;
        }
        float from = game.WaitForNumber("Run: jump from x ");
        float right = game.WaitForNumber("Run: landed at x ");
        Assert.True(MathF.Abs(right - (from + 1.8f)) < 0.05f, $"the Right arrow jumped from x {from} to x {right}, not 1.8 to the right\n{game.Describe()}");

        game.Key("Left");
        float from2 = game.WaitForNumber("Run: jump from x ");
        float left = game.WaitForNumber("Run: landed at x ");
        Assert.True(MathF.Abs(from2 - right) < 0.05f && MathF.Abs(left - from) < 0.05f,
            $"the Left arrow jumped from x {from2} to x {left}, not back to x {from}\n{game.Describe()}");

        game.Key("p");
        game.WaitFor("Run: state Pause");
        game.Key("Right"); // no jump while paused
        Thread.Sleep(1500);

        Assert.Equal(2, game.Count("Run: jump from x "));
        Assert.Equal(1, game.Count("Run: state Start"));
    }

    [XdotoolFact]
    public void Without_the_mouse_a_run_pauses_and_resumes_with_P_restarts_from_the_pause_menu_is_lost_and_retried_with_Space()
    {
        // The "lose" demo screen loses every run after six seconds live: a certain way to lose.
        using var game = OnTheMainScreen("lose");
        game.StartRunWithSpace();
        game.Key("p");
        game.WaitFor("Run: state Pause");
        game.Key("p"); // the pause menu's RESUME: the 3-2-1 countdown, then the run goes on
        game.WaitFor("Run: state Start");
        game.Key("p");
        game.WaitFor("Run: state Pause");
        Thread.Sleep(400); // the menu's opening
        game.Key("Down"); // the ring from RESUME to RESTART
        game.Key("space");
        game.WaitFor("Run: state Over"); // the run ends as the player's own
        game.WaitFor("Run: state Intro"); // and the next one starts at once
        game.WaitFor("Run: state Start");
        game.WaitFor("Run: state Over"); // lost
        game.WaitFor("Run: state Main"); // the card over the main screen
        Thread.Sleep(600); // the card's opening
        game.Key("space"); // RETRY
        game.WaitFor("Run: state Intro");
        game.WaitFor("Run: state Start");
    }

    [XdotoolFact]
    public void The_window_has_the_class_Vorlick_and_shows_the_monkey_icon()
    {
        Assert.True(GameLauncher.FindOnPath("xprop") != null, "xprop is missing but could be installed here: apt-get install -y x11-utils (.ci/run installs it)");
        using var game = WindowedGame.Start(_display, "--data-dir", Path.Combine(_dir, "data"), "--log-run", "--seed", "7", "--windowed", "540x960");
        game.WaitFor("Run: state Main");

        // The desktop finds the window by its class, as its entry's StartupWMClass says.
        string window = game.X("xdotool", "search", "--sync", "--class", "^Vorlick$").Split('\n')[0].Trim();
        Assert.Equal("WM_CLASS(STRING) = \"Vorlick\", \"Vorlick\"", game.X("xprop", "-id", window, "WM_CLASS").Trim());

        // The icon: width, height, then one ARGB number a pixel, the 256 px picture of the content folder.
        string icon = game.X("xprop", "-id", window, "-notype", "32c", "_NET_WM_ICON");
        var values = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();
        Assert.Equal(256u, values[0]);
        Assert.Equal(256u, values[1]);
        // xprop prints only the first sixty thousand or so numbers of a property this long: enough rows for the samples.
        Assert.True(values.Length > 2 + 201 * 256, $"xprop printed {values.Length} numbers of the icon");
        var (_, _, rgba) = Png.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "icon", "vorlick-256.png")));
        foreach (var (x, y) in new[] { (0, 0), (128, 128), (100, 110), (40, 200) })
        {
            int i = (y * 256 + x) * 4;
            uint expected = (uint)rgba[i + 3] << 24 | (uint)rgba[i] << 16 | (uint)rgba[i + 1] << 8 | rgba[i + 2];
            Assert.True(expected == values[2 + y * 256 + x], $"icon pixel ({x}, {y}) is {values[2 + y * 256 + x]:X8}, the PNG's is {expected:X8}");
        }
    }

    [XdotoolFact]
    public void A_mouse_drag_held_across_frames_jumps_like_a_swipe()
    {
        using var game = OnTheMainScreen();
        game.StartRunWithSpace();

        // A drag of 130 window pixels in eight moves, the button held over several frames: the swipe is read
        // from the pointer's travel while it is held, so the moves in between must reach the game.
        for (int i = 0; i < 8; i++)
        {
            game.Drag(200, 500, 130);
            if (game.TryWaitFor("Run: jump from x ", TimeSpan.FromSeconds(0.75), consume: false)) break;
        }
        float from = game.WaitForNumber("Run: jump from x ");
        float right = game.WaitForNumber("Run: landed at x ");
        Assert.True(MathF.Abs(right - (from + 1.8f)) < 0.05f, $"a right drag jumped from x {from} to x {right}\n{game.Describe()}");

        game.Drag(340, 500, -130);
        float from2 = game.WaitForNumber("Run: jump from x ");
        float left = game.WaitForNumber("Run: landed at x ");
        Assert.True(MathF.Abs(from2 - right) < 0.05f && MathF.Abs(left - from) < 0.05f,
            $"a left drag jumped from x {from2} to x {left}, not back to x {from}\n{game.Describe()}");
    }

    /// <summary>
    /// The game in a window on the tests' display, started as every window test starts it
    /// (<see cref="GameLauncher"/>), read line by line: each wait looks at the log lines after those already read.
    /// </summary>
    private sealed class WindowedGame : IDisposable
    {
        private readonly GameLauncher.Running _game;
        private readonly Dictionary<string, string> _xenv = new();
        private string? _window;
        private int _cursor;

        private WindowedGame(GameLauncher.Running game, string? display)
        {
            _game = game;
            // xdotool talks to the display the window opened on: the virtual one, else the machine's own.
            if (display != null) _xenv["DISPLAY"] = display;
        }

        public static WindowedGame Start(VirtualDisplay display, params string[] args) => StartWithDemo(display, null, args);

        /// <summary>The game with the demo screen <paramref name="demo"/> (VORLICK_DEMO) when one is named.</summary>
        public static WindowedGame StartWithDemo(VirtualDisplay display, string? demo, params string[] args)
        {
            var launch = new GameLauncher.Launch { display = display, environment = { ["ALSOFT_DRIVERS"] = "null" } };
            if (demo != null) launch.environment["VORLICK_DEMO"] = demo;
            return new WindowedGame(GameLauncher.Start(launch, args), GameLauncher.HasDisplay() ? null : display.display);
        }

        /// <summary>Waits for the next log line (after those already read) that starts with <paramref name="prefix"/>.</summary>
        public string WaitFor(string prefix) => Next(prefix, StepTimeout, true)!;

        /// <summary>Whether such a line comes within <paramref name="timeout"/>.</summary>
        public bool TryWaitFor(string prefix, TimeSpan timeout, bool consume = true) => Next(prefix, timeout, false, consume) != null;

        private string? Next(string prefix, TimeSpan timeout, bool must, bool consume = true)
        {
            int at = _game.WaitForLineStarting(prefix, _cursor, timeout, out int seen);
            if (at >= 0)
            {
                _cursor = consume ? at + 1 : at;
                return _game.Line(at);
            }
            _cursor = seen;
            if (_game.hasExited) Assert.Fail($"the game exited before logging \"{prefix}\"\n{Describe()}");
            if (must) Assert.Fail($"no \"{prefix}\" line within {timeout.TotalSeconds} s\n{Describe()}");
            return null;
        }

        private string WaitForText(string prefix) => WaitFor(prefix)[prefix.Length..].Trim();

        public float WaitForNumber(string prefix) => float.Parse(WaitForText(prefix), CultureInfo.InvariantCulture);

        /// <summary>How many lines read so far start with <paramref name="prefix"/>.</summary>
        public int Count(string prefix) => _game.CountLines(prefix);

        /// <summary>
        /// Presses Space on the main screen until one run has begun (the start control takes presses once the
        /// opening fade has opened the view) and waits for its intro to end.
        /// </summary>
        public void StartRunWithSpace()
        {
            for (int i = 0; i < 20 && !TryWaitFor("Run: state Intro", TimeSpan.FromSeconds(1)); i++) Key("space");
            Assert.True(Count("Run: state Intro") == 1, $"Space did not start a run\n{Describe()}");
            WaitFor("Run: state Start");
        }

        /// <summary>Presses and releases one key in the game's window, as the keyboard would.</summary>
        public void Key(string key)
        {
            _window ??= Xdotool("search", "--sync", "--onlyvisible", "--name", "^Vorlick$").Split('\n')[0].Trim();
            Xdotool("windowfocus", "--sync", _window);
            Xdotool("key", "--clearmodifiers", key);
        }

        /// <summary>
        /// Presses the left button at window pixel (<paramref name="x"/>, <paramref name="y"/>), moves it
        /// <paramref name="dx"/> pixels sideways in eight steps a few frames apart, and releases it.
        /// </summary>
        public void Drag(int x, int y, int dx)
        {
            _window ??= Xdotool("search", "--sync", "--onlyvisible", "--name", "^Vorlick$").Split('\n')[0].Trim();
            Xdotool("windowfocus", "--sync", _window);
            Xdotool("mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Xdotool("mousedown", "1");
            for (int s = 1; s <= 8; s++)
            {
                Thread.Sleep(40);
                Xdotool("mousemove", "--window", _window, (x + dx * s / 8).ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            }
            Thread.Sleep(40);
            Xdotool("mouseup", "1");
        }

        private string Xdotool(params string[] args) => X("xdotool", args);

        /// <summary>Runs an X11 tool (xdotool, xprop) on the game's display; fails the test when it fails.</summary>
        public string X(string tool, params string[] args)
        {
            var psi = new ProcessStartInfo { FileName = tool, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var kv in _xenv) psi.Environment[kv.Key] = kv.Value;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(StepTimeout), $"{tool} {string.Join(' ', args)} did not finish\n{Describe()}");
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}\n{Describe()}");
            return output.Result;
        }

        public string Describe() => _game.Describe();

        public void Dispose() => _game.Dispose();
    }
}

/// <summary>
/// A test that presses keys in the real window with xdotool. Skipped, saying why, where xdotool is missing
/// and cannot be installed (not an X11 system, or no root with apt-get); where it could be installed the test
/// runs and fails with the command that installs it.
/// </summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "xdotool drives X11 windows; this system is not Linux";
        else if (GameLauncher.FindOnPath("xdotool") == null && !(Environment.IsPrivilegedProcess && GameLauncher.FindOnPath("apt-get") != null))
            Skip = "xdotool is not installed and cannot be installed here (needs root and apt-get: apt-get install -y xdotool)";
    }
}
