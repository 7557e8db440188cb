using System.Globalization;

namespace Vorlick.Desktop;

/// <summary>
/// What the command line asked for. <see cref="Parse"/> reads it; anything it does not understand is an
/// error that names the flag, so a typo never starts the game with a setting silently ignored.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>Prefix of the launch arguments that carry a push message given with --message.</summary>
    public const string MessagePrefix = "message.";

    public bool help { get; private set; }
    /// <summary>Print the game's version and exit (--version).</summary>
    public bool version { get; private set; }
    /// <summary>The data folder given with --data-dir; null means the user's default data folder.</summary>
    public string? dataDirectory { get; private set; }
    /// <summary>The random seed given with --seed; null means one from the clock.</summary>
    public int? seed { get; private set; }
    /// <summary>The PNG to write after <see cref="frames"/> frames (--screenshot).</summary>
    public string? screenshotPath { get; private set; }
    /// <summary>Frames to run before the screenshot is taken or the program exits (--frames); null runs until closed.</summary>
    public int? frames { get; private set; }
    /// <summary>The window's client size given with --windowed WxH; null means the remembered or default size.</summary>
    public (int width, int height)? windowSize { get; private set; }
    /// <summary>The device model reported to the game (--device-model); null means the machine's own.</summary>
    public string? deviceModel { get; private set; }
    /// <summary>Developer flag: draw the host's test pattern instead of the game (--test-pattern).</summary>
    public bool testPattern { get; private set; }
    /// <summary>Run without a window or audio device, as fast as the machine allows (--headless).</summary>
    public bool headless { get; private set; }
    /// <summary>The autopilot plays (--autoplay).</summary>
    public bool autoplay { get; private set; }
    /// <summary>The replay to play back (--replay FILE).</summary>
    public string? replayPath { get; private set; }
    /// <summary>Where to write the session's replay (--record FILE).</summary>
    public string? recordPath { get; private set; }
    /// <summary>The mode the autopilot plays (--mode stage|endless); stage when not given.</summary>
    public bool endless { get; private set; }
    /// <summary>Game time to run, in seconds (--seconds N); null: a headless autopilot runs 60 s, a replay to its end.</summary>
    public double? seconds { get; private set; }

    /// <summary>Values for <c>GameApp.launchArguments</c>: flags as "name" = "1", messages as "message.key" = value.</summary>
    public Dictionary<string, string> launchArguments { get; } = new(StringComparer.Ordinal);

    public const string Usage =
        "Usage: vorlick [options]\n" +
        "  --data-dir DIR         keep saved data in DIR (default: the user's data folder)\n" +
        "  --seed N               seed the random generator with the whole number N (default: from the clock)\n" +
        "  --screenshot FILE      save the window as a PNG after the frames given with --frames, then exit\n" +
        "  --frames N             run N frames (N >= 1), then take the screenshot or exit\n" +
        "  --windowed WxH         open a window with a client area of W x H pixels (e.g. 540x960)\n" +
        "  --message KEY=VALUE... hand the game a push message (one or more KEY=VALUE pairs)\n" +
        "  --no-videos            make sponsor videos unavailable\n" +
        "  --gallery              open the gallery\n" +
        "  --editor               open the map editor\n" +
        "  --open NAME            with --editor: start from the piece NAME (the game's, else one saved)\n" +
        "  --play                 with --editor and --open: go straight to the test play of that piece\n" +
        "  --debug                make the tester's debug panel available (a DEBUG button on the main screen)\n" +
        "  --device-model NAME    report NAME as the device model\n" +
        "  --log-run              log the run's state changes and trunk jumps (for scripted checks of the controls)\n" +
        "  --headless             run without a window or audio as fast as possible (with --autoplay or --replay);\n" +
        "                         prints one line of JSON figures at the end; not with the window's flags\n" +
        "                         (--screenshot, --frames, --windowed, --editor, --gallery, --test-pattern);\n" +
        "                         TERM, HUP or Ctrl+C ends it at the next frame with its line and save (exit 0)\n" +
        "  --autoplay             let the autopilot play (in the window: any key or click of yours ends it)\n" +
        "  --replay FILE          play back a recorded session\n" +
        "  --record FILE          record the session (every frame's time step and input) to FILE\n" +
        "  --mode stage|endless   the mode the autopilot plays (default: stage)\n" +
        "  --seconds N            run N seconds of game time, then exit\n" +
        "  --test-pattern         draw the host's test pattern instead of the game (for checking the window)\n" +
        "  --frame-stats          print the frames' pacing at close (the game's work, its CPU time, the present)\n" +
        "  --version              print the game's version and exit\n" +
        "  --help                 print this text and exit\n";

    /// <summary>Flags that only switch something on: stored in the launch arguments as "name" = "1".</summary>
    private static readonly string[] SwitchFlags = { "no-videos", "gallery", "editor", "play", "debug", "log-run", "frame-stats" };
    /// <summary>The flags that only mean something with a window (a headless session has none to show or shoot).</summary>
    private static readonly string[] WindowOnlyFlags = { "screenshot", "frames", "windowed", "editor", "open", "play", "gallery", "test-pattern", "frame-stats" };

    /// <summary>Reads a command line. Returns false with a one-line <paramref name="error"/> naming the flag at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                if (arg == "-h") { options.help = true; continue; }
                error = $"unexpected argument '{arg}' (flags start with --)";
                return false;
            }
            string flag = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (eq > 2) { flag = arg[..eq]; inline = arg[(eq + 1)..]; }
            string name = flag[2..];

            if (name != "message" && !seen.Add(name))
            {
                error = $"{flag} is given more than once";
                return false;
            }

            switch (name)
            {
                case "help":
                    if (!NoValue(flag, inline, out error)) return false;
                    options.help = true;
                    break;
                case "version":
                    if (!NoValue(flag, inline, out error)) return false;
                    options.version = true;
                    break;
                case "data-dir":
                {
                    if (!TakeValue(args, ref i, flag, inline, "DIR", out var dir, out error)) return false;
                    if (dir.Trim().Length == 0) { error = $"{flag} needs a folder, not an empty text"; return false; }
                    options.dataDirectory = dir;
                    break;
                }
                case "seed":
                {
                    if (!TakeValue(args, ref i, flag, inline, "N", out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"{flag}: '{text}' is not a whole number between {int.MinValue} and {int.MaxValue}";
                        return false;
                    }
                    options.seed = seed;
                    break;
                }
                case "screenshot":
                {
                    if (!TakeValue(args, ref i, flag, inline, "FILE", out var file, out error)) return false;
                    if (file.Trim().Length == 0) { error = $"{flag} needs a file name"; return false; }
                    options.screenshotPath = file;
                    break;
                }
                case "frames":
                {
                    if (!TakeValue(args, ref i, flag, inline, "N", out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"{flag}: '{text}' is not a whole number of frames of 1 or more";
                        return false;
                    }
                    options.frames = n;
                    break;
                }
                case "windowed":
                {
                    if (!TakeValue(args, ref i, flag, inline, "WxH", out var text, out error)) return false;
                    if (!TryParseSize(text, out int w, out int h))
                    {
                        error = $"{flag}: '{text}' is not WIDTHxHEIGHT with each side from {MinWindowSide} to {MaxWindowSide} (e.g. 540x960)";
                        return false;
                    }
                    options.windowSize = (w, h);
                    break;
                }
                case "device-model":
                {
                    if (!TakeValue(args, ref i, flag, inline, "NAME", out var model, out error)) return false;
                    if (model.Trim().Length == 0) { error = $"{flag} needs a name"; return false; }
                    options.deviceModel = model;
                    break;
                }
                case "open":
                {
                    if (!TakeValue(args, ref i, flag, inline, "NAME", out var piece, out error)) return false;
                    if (piece.Trim().Length == 0) { error = $"{flag} needs a piece name"; return false; }
                    options.launchArguments["open"] = piece;
                    break;
                }
                case "message":
                {
                    int pairs = 0;
                    if (inline != null)
                    {
                        if (!AddMessage(options, flag, inline, out error)) return false;
                        pairs++;
                    }
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        i++;
                        if (!AddMessage(options, flag, args[i], out error)) return false;
                        pairs++;
                    }
                    if (pairs == 0) { error = $"{flag} needs at least one KEY=VALUE pair"; return false; }
                    break;
                }
                case "headless":
                    if (!NoValue(flag, inline, out error)) return false;
                    options.headless = true;
                    break;
                case "autoplay":
                    if (!NoValue(flag, inline, out error)) return false;
                    options.autoplay = true;
                    break;
                case "replay":
                case "record":
                {
                    if (!TakeValue(args, ref i, flag, inline, "FILE", out var file, out error)) return false;
                    if (file.Trim().Length == 0) { error = $"{flag} needs a file name"; return false; }
                    if (name == "replay") options.replayPath = file; else options.recordPath = file;
                    break;
                }
                case "mode":
                {
                    if (!TakeValue(args, ref i, flag, inline, "stage|endless", out var mode, out error)) return false;
                    if (mode != "stage" && mode != "endless") { error = $"{flag}: '{mode}' is neither stage nor endless"; return false; }
                    options.endless = mode == "endless";
                    break;
                }
                case "seconds":
                {
                    if (!TakeValue(args, ref i, flag, inline, "N", out var text, out error)) return false;
                    if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double sec) || !(sec > 0) || sec > 1e7)
                    {
                        error = $"{flag}: '{text}' is not a number of seconds above 0";
                        return false;
                    }
                    options.seconds = sec;
                    break;
                }
                case "test-pattern":
                    if (!NoValue(flag, inline, out error)) return false;
                    options.testPattern = true;
                    break;
                default:
                    if (Array.IndexOf(SwitchFlags, name) >= 0)
                    {
                        if (!NoValue(flag, inline, out error)) return false;
                        options.launchArguments[name] = "1";
                        break;
                    }
                    error = $"unknown flag '{flag}'";
                    return false;
            }
        }
        if (options.headless && !options.autoplay && options.replayPath == null)
        {
            error = "--headless needs --autoplay or --replay FILE (something has to play)";
            return false;
        }
        if (options.headless && Array.Find(WindowOnlyFlags, seen.Contains) is { } windowOnly)
        {
            error = $"--{windowOnly} needs the window; it cannot be given with --headless";
            return false;
        }
        if (options.autoplay && options.replayPath != null)
        {
            error = "--autoplay and --replay cannot be given together";
            return false;
        }
        if (options.replayPath != null && options.recordPath != null && Path.GetFullPath(options.replayPath) == Path.GetFullPath(options.recordPath))
        {
            error = "--record would write over the file given with --replay";
            return false;
        }
        bool editor = options.launchArguments.ContainsKey("editor");
        if (!editor && (options.launchArguments.ContainsKey("open") || options.launchArguments.ContainsKey("play")))
        {
            error = options.launchArguments.ContainsKey("open") ? "--open NAME works only with --editor" : "--play works only with --editor";
            return false;
        }
        if (options.launchArguments.ContainsKey("play") && !options.launchArguments.ContainsKey("open"))
        {
            error = "--play needs --open NAME (the piece to play)";
            return false;
        }
        if (options.screenshotPath != null && options.frames == null)
        {
            error = "--screenshot needs --frames N (how many frames to render before the picture is taken)";
            return false;
        }
        return true;
    }

    public const int MinWindowSide = 90;
    public const int MaxWindowSide = 16384;

    /// <summary>Reads "WxH" (also "W×H" and upper-case X) with both sides in the allowed range.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X', '×' });
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width >= MinWindowSide && width <= MaxWindowSide && height >= MinWindowSide && height <= MaxWindowSide;
    }

    private static bool AddMessage(LaunchOptions options, string flag, string pair, out string error)
    {
        error = "";
        int eq = pair.IndexOf('=');
        if (eq <= 0)
        {
            error = $"{flag}: '{pair}' is not KEY=VALUE";
            return false;
        }
        options.launchArguments[MessagePrefix + pair[..eq]] = pair[(eq + 1)..];
        return true;
    }

    private static bool NoValue(string flag, string? inline, out string error)
    {
        error = inline == null ? "" : $"{flag} takes no value";
        return inline == null;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, string? inline, string what, out string value, out string error)
    {
        error = "";
        if (inline != null) { value = inline; return true; }
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{flag} needs a value ({what})";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// The user's data folder: %APPDATA%\Vorlick on Windows; elsewhere $XDG_DATA_HOME/vorlick when that is an
    /// absolute path, else ~/.local/share/vorlick.
    /// </summary>
    public static string DefaultDataDirectory(Func<string, string?> environment, bool windows, string home, string appData)
    {
        if (windows) return Path.Combine(appData, "Vorlick");
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vorlick");
        return Path.Combine(home, ".local", "share", "vorlick");
    }

    public static string DefaultDataDirectory() => DefaultDataDirectory(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
}
