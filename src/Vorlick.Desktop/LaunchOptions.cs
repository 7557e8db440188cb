using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Vorlick.Desktop;

/// <summary>
/// What the command line asked for. <see cref="TryParse"/> reads it through System.CommandLine; anything it
/// does not understand is an error that names the flag, so a typo never starts the game with a setting
/// silently ignored.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>Prefix of the launch arguments that carry a push message given with --message.</summary>
    public const string MessagePrefix = "message.";

    /// <summary>The ways the autopilot can play (--autoplay PROFILE); the first is the one without a value.</summary>
    public static readonly string[] AutoplayProfiles = { "expert", "casual", "idle" };
    /// <summary>The shells --completions writes a completion script for.</summary>
    public static readonly string[] CompletionShells = { "bash" };

    /// <summary>Print the usage and exit (--help, -h).</summary>
    public bool Help { get; private set; }
    /// <summary>Print the game's version and exit (--version).</summary>
    public bool Version { get; private set; }
    /// <summary>The shell to print a completion script for (--completions SHELL), or null.</summary>
    public string? CompletionShell { get; private set; }
    /// <summary>What to print for a completion request from the shell (the library's [suggest] directive), or null.</summary>
    public string? Suggestions { get; private set; }
    /// <summary>The data folder given with --data-dir; null means the user's default data folder.</summary>
    public string? DataDirectory { get; private set; }
    /// <summary>The random seed given with --seed; null means one from the clock.</summary>
    public int? Seed { get; private set; }
    /// <summary>The PNG to write after <see cref="Frames"/> frames (--screenshot).</summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>Frames to run before the screenshot is taken or the program exits (--frames); null runs until closed.</summary>
    public int? Frames { get; private set; }
    /// <summary>The window's client size given with --windowed WxH; null means the remembered or default size.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    /// <summary>The device model reported to the game (--device-model); null means the machine's own.</summary>
    public string? DeviceModel { get; private set; }
    /// <summary>Developer flag: draw the host's test pattern instead of the game (--test-pattern).</summary>
    public bool TestPattern { get; private set; }
    /// <summary>Run without a window or audio device, as fast as the machine allows (--headless).</summary>
    public bool Headless { get; private set; }
    /// <summary>The autopilot plays (--autoplay [PROFILE]).</summary>
    public bool Autoplay => AutoplayProfile != null;
    /// <summary>How the autopilot plays: one of <see cref="AutoplayProfiles"/> (expert when --autoplay has no
    /// value); null without --autoplay.</summary>
    public string? AutoplayProfile { get; private set; }
    /// <summary>The replay to play back (--replay FILE).</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>Where to write the session's replay (--record FILE).</summary>
    public string? RecordPath { get; private set; }
    /// <summary>The mode the autopilot plays (--mode stage|endless); stage when not given.</summary>
    public bool Endless { get; private set; }
    /// <summary>Game time to run, in seconds (--seconds N); null: a headless autopilot runs 60 s, a replay to its end.</summary>
    public double? Seconds { get; private set; }

    /// <summary>
    /// The attract mode's demo may start by itself after a minute without input on the main screen: only in a
    /// window session a person plays, never headless, for a screenshot or a set number of frames, a replay, a
    /// recording, the test pattern or the tools, nor with --no-demo.
    /// </summary>
    public bool DemoAllowed => !Headless && ScreenshotPath == null && Frames == null && ReplayPath == null && RecordPath == null
        && !TestPattern && !LaunchArguments.ContainsKey("no-demo") && !LaunchArguments.ContainsKey("editor") && !LaunchArguments.ContainsKey("gallery");

    /// <summary>Values for <c>GameApp.launchArguments</c>: flags as "name" = "1", messages as "message.key" = value.</summary>
    public Dictionary<string, string> LaunchArguments { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Both limits are inclusive and apply to width and height alike; the --windowed error text
    /// quotes them, so it follows a change here.
    /// </summary>
    public const int MinWindowSide = 90;
    public const int MaxWindowSide = 16384;

    /// <summary>The usage: every flag with what it does, generated from the flags' definitions.</summary>
    public static string Usage => new Syntax().HelpText();

    /// <summary>Reads a command line. Returns false with a one-line <paramref name="error"/> naming the flag at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        var syntax = new Syntax();
        // No response files: an "@name" argument would otherwise be read as more arguments, from any file.
        var result = syntax.root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        if (result.GetResult(syntax.suggest) != null)
        {
            // The shell asks what could come at its cursor: the library's own completion answers it.
            var output = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            options.Suggestions = output.ToString();
            error = "";
            return true;
        }
        if (FirstError(syntax, result, args) is { } fault)
        {
            error = fault;
            return false;
        }
        syntax.Fill(result, options);
        error = Conflict(syntax, result, options) ?? "";
        return error.Length == 0;
    }

    /// <summary>The first fault of the command line as it was read, as one line naming the flag; null when none.</summary>
    private static string? FirstError(Syntax syntax, ParseResult result, IReadOnlyList<string> args)
    {
        // After "--" every word would be an argument, and the game takes none: "--" itself is refused.
        if (args.Contains("--")) return "unexpected argument '--' (flags start with --)";
        // Of the faults the one furthest left is named, as a reader of the line meets them.
        int at = int.MaxValue;
        string? first = null;
        void Fault(Token? token, string message)
        {
            int i = token == null ? int.MaxValue - 1 : IndexOf(result.Tokens, token);
            if (first == null || i < at) (at, first) = (i, message);
        }
        var counted = new HashSet<Option>();
        var repeated = new HashSet<Option>();
        for (int i = 0; i < result.Tokens.Count; i++)
        {
            var token = result.Tokens[i];
            // A flag given twice is refused (only --message may repeat); the library itself would keep the last.
            if (token.Type == TokenType.Option && syntax.Find(token.Value) is { } option && option != syntax.message && !counted.Add(option) && repeated.Add(option))
                Fault(token, $"{option.Name} is given more than once");
            if (token.Type == TokenType.Option || !result.UnmatchedTokens.Contains(token.Value)) continue;
            // A value after a switch (as --gallery=yes or --gallery yes) belongs to the switch that takes none.
            if (i > 0 && result.Tokens[i - 1].Type == TokenType.Option && syntax.Find(result.Tokens[i - 1].Value) is { } before && syntax.IsSwitch(before))
                Fault(token, $"{before.Name} takes no value");
            else
                Fault(token, token.Value.StartsWith("--", StringComparison.Ordinal) && token.Value.Length > 2
                    ? $"unknown flag '{token.Value}'"
                    : $"unexpected argument '{token.Value}' (flags start with --)");
        }
        foreach (var parseError in result.Errors)
        {
            var option = parseError.SymbolResult as OptionResult ?? parseError.SymbolResult?.Parent as OptionResult;
            if (option != null && repeated.Contains(option.Option)) continue;
            // The flags' own readers word their errors with the flag's name in front; the library's remaining
            // one (a flag whose value is missing) is put the same way. Unmatched words were named above.
            if (parseError.Message.StartsWith("--", StringComparison.Ordinal)) Fault(option?.IdentifierToken, parseError.Message);
            else if (option is { Tokens.Count: 0 }) Fault(option.IdentifierToken, NeedsValue(option.Option));
            else if (option != null || result.UnmatchedTokens.Count == 0) Fault(option?.IdentifierToken, parseError.Message);
        }
        return first;
    }

    private static int IndexOf(IReadOnlyList<Token> tokens, Token token)
    {
        for (int i = 0; i < tokens.Count; i++)
            if (ReferenceEquals(tokens[i], token)) return i;
        return int.MaxValue - 1;
    }

    /// <summary>The flags that cannot be given together, or not without another; null when none conflict.</summary>
    private static string? Conflict(Syntax syntax, ParseResult result, LaunchOptions options)
    {
        if (options.Headless && !options.Autoplay && options.ReplayPath == null)
            return "--headless needs --autoplay or --replay FILE (something has to play)";
        if (options.Headless && Array.Find(syntax.windowOnly, o => Given(result, o)) is { } windowOnly)
            return $"{windowOnly.Name} needs the window; it cannot be given with --headless";
        if (options.Autoplay && options.ReplayPath != null)
            return "--autoplay and --replay cannot be given together";
        if (options.ReplayPath != null && options.RecordPath != null && Path.GetFullPath(options.ReplayPath) == Path.GetFullPath(options.RecordPath))
            return "--record would write over the file given with --replay";
        var given = options.LaunchArguments;
        if (!given.ContainsKey("editor") && (given.ContainsKey("open") || given.ContainsKey("play")))
            return given.ContainsKey("open") ? "--open NAME works only with --editor" : "--play works only with --editor";
        if (given.ContainsKey("play") && !given.ContainsKey("open"))
            return "--play needs --open NAME (the piece to play)";
        if (options.ScreenshotPath != null && options.Frames == null)
            return "--screenshot needs --frames N (how many frames to render before the picture is taken)";
        return null;
    }

    /// <summary>The flag is on the command line (a switch not given still has a result: its implicit false).</summary>
    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    private static string Name(Option option) => option.Name.TrimStart('-');

    private static string NeedsValue(Option option) => option.Arity.MaximumNumberOfValues > 1
        ? $"{option.Name} needs at least one {option.HelpName} pair"
        : $"{option.Name} needs a value ({option.HelpName})";

    /// <summary>
    /// The flags as System.CommandLine symbols, made anew for each command line read. Each flag's value is read
    /// by a parser of its own that words its errors as one line starting with the flag.
    /// </summary>
    private sealed class Syntax
    {
        public readonly RootCommand root = new();
        public readonly System.CommandLine.Completions.SuggestDirective suggest;
        public readonly Option<string?> dataDirectory, screenshot, deviceModel, open, replay, record, mode, autoplay, completions;
        public readonly Option<int?> seed, frames;
        public readonly Option<(int, int)?> windowed;
        public readonly Option<double?> seconds;
        public readonly Option<KeyValuePair<string, string>[]?> message;
        public readonly Option<bool> version, headless, testPattern;
        public readonly HelpOption help;
        public readonly Option<bool>[] launchSwitches;
        public readonly Option[] windowOnly;
        private readonly List<Option> _switches = new();

        public Syntax()
        {
            suggest = root.Directives.OfType<System.CommandLine.Completions.SuggestDirective>().First();
            // The library's own --help and --version (with their /h, -? and /? spellings) give way to ours: the
            // version is printed by the program, the help is the library's, as --help and -h only.
            root.Options.Clear();
            dataDirectory = Text("--data-dir", "DIR", "keep saved data in DIR (default: the user's data folder)", "a folder");
            seed = Value<int?>("--seed", "N", "seed the random generator with the whole number N (default: from the clock)", (flag, text) =>
                int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? (n, null)
                    : (null, $"{flag}: '{text}' is not a whole number between {int.MinValue} and {int.MaxValue}"));
            screenshot = Text("--screenshot", "FILE", "save the window as a PNG after the frames given with --frames, then exit", "a file name");
            frames = Value<int?>("--frames", "N", "run N frames (N >= 1), then take the screenshot or exit", (flag, text) =>
                int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? (n, null)
                    : (null, $"{flag}: '{text}' is not a whole number of frames of 1 or more"));
            windowed = Value<(int, int)?>("--windowed", "WxH", "open a window with a client area of W x H pixels (e.g. 540x960)", (flag, text) =>
                TryParseSize(text, out int w, out int h) ? ((w, h), null)
                    : (null, $"{flag}: '{text}' is not WIDTHxHEIGHT with each side from {MinWindowSide} to {MaxWindowSide} (e.g. 540x960)"));
            message = new Option<KeyValuePair<string, string>[]?>("--message")
            {
                HelpName = "KEY=VALUE",
                Description = "hand the game a push message (one or more KEY=VALUE pairs)",
                Arity = ArgumentArity.OneOrMore,
                AllowMultipleArgumentsPerToken = true,
                CustomParser = ReadMessages,
            };
            root.Options.Add(message);
            var noVideos = Switch("--no-videos", "make sponsor videos unavailable");
            var gallery = Switch("--gallery", "open the gallery");
            var editor = Switch("--editor", "open the map editor");
            open = Text("--open", "NAME", "with --editor: start from the piece NAME (the game's, else one saved)", "a piece name");
            var play = Switch("--play", "with --editor and --open: go straight to the test play of that piece");
            var debug = Switch("--debug", "make the tester's debug panel available (a DEBUG button on the main screen)");
            deviceModel = Text("--device-model", "NAME", "report NAME as the device model", "a name");
            var logRun = Switch("--log-run", "log the run's state changes and trunk jumps (for scripted checks of the controls)");
            var noDemo = Switch("--no-demo", "in the window: never start the demo (the autopilot's attract mode after 60 s without input on the main screen)");
            var frameStats = Switch("--frame-stats", "print the frames' pacing at close (the game's work, its CPU time, the present)");
            headless = Switch("--headless", "run without a window or audio as fast as possible (with --autoplay or --replay); " +
                "prints one line of JSON figures at the end; not with the window's flags (--screenshot, --frames, --windowed, " +
                "--editor, --open, --play, --gallery, --test-pattern, --frame-stats); TERM, HUP or Ctrl+C ends it at the next frame with its line and save (exit 0)");
            autoplay = new Option<string?>("--autoplay")
            {
                HelpName = string.Join('|', AutoplayProfiles),
                Description = $"let the autopilot play, as PROFILE (default: {AutoplayProfiles[0]}, the planner; casual: a person's " +
                    "sight and reactions; idle: starts runs and never jumps) (in the window: any key or click of yours ends it)",
                Arity = ArgumentArity.ZeroOrOne,
                CustomParser = r => ReadAutoplay(r),
            };
            autoplay.CompletionSources.Add(AutoplayProfiles);
            root.Options.Add(autoplay);
            replay = Text("--replay", "FILE", "play back a recorded session", "a file name");
            record = Text("--record", "FILE", "record the session (every frame's time step and input) to FILE", "a file name");
            mode = Value<string?>("--mode", "stage|endless", "the mode the autopilot plays (default: stage)", (flag, text) =>
                text is "stage" or "endless" ? (text, null) : (null, $"{flag}: '{text}' is neither stage nor endless"));
            mode.CompletionSources.Add("stage", "endless");
            seconds = Value<double?>("--seconds", "N", "run N seconds of game time, then exit", (flag, text) =>
                double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= 1e7 ? (s, null)
                    : (null, $"{flag}: '{text}' is not a number of seconds above 0"));
            testPattern = Switch("--test-pattern", "draw the host's test pattern instead of the game (for checking the window)");
            completions = Value<string?>("--completions", "bash", "print the shell's completion script for the game's flags and exit " +
                "(bash: source <(vorlick --completions bash))", (flag, text) =>
                Array.IndexOf(CompletionShells, text) >= 0 ? (text, null) : (null, $"{flag}: '{text}' is not a shell it knows (bash)"));
            completions.CompletionSources.Add(CompletionShells);
            version = Switch("--version", "print the game's version and exit");
            help = new HelpOption("--help", "-h") { Description = "print this text and exit", Action = new HelpAction { MaxWidth = 110 } };
            root.Options.Add(help);
            _switches.Add(help);
            launchSwitches = new[] { noVideos, gallery, editor, play, debug, logRun, noDemo, frameStats };
            windowOnly = new Option[] { screenshot, frames, windowed, editor, open, play, gallery, testPattern, frameStats };
        }

        public Option? Find(string alias)
        {
            foreach (var option in root.Options)
                if (option.Name == alias || option.Aliases.Contains(alias)) return option;
            return null;
        }

        public bool IsSwitch(Option option) => _switches.Contains(option);

        /// <summary>Copies what the command line said into <paramref name="o"/> (read without errors).</summary>
        public void Fill(ParseResult result, LaunchOptions o)
        {
            o.Help = Given(result, help);
            o.Version = result.GetValue(version);
            o.CompletionShell = result.GetValue(completions);
            o.DataDirectory = result.GetValue(dataDirectory);
            o.Seed = result.GetValue(seed);
            o.ScreenshotPath = result.GetValue(screenshot);
            o.Frames = result.GetValue(frames);
            o.WindowSize = result.GetValue(windowed);
            o.DeviceModel = result.GetValue(deviceModel);
            o.TestPattern = result.GetValue(testPattern);
            o.Headless = result.GetValue(headless);
            if (Given(result, autoplay)) o.AutoplayProfile = result.GetValue(autoplay) ?? AutoplayProfiles[0];
            o.ReplayPath = result.GetValue(replay);
            o.RecordPath = result.GetValue(record);
            o.Endless = result.GetValue(mode) == "endless";
            o.Seconds = result.GetValue(seconds);
            foreach (var pair in result.GetValue(message) ?? []) o.LaunchArguments[MessagePrefix + pair.Key] = pair.Value;
            foreach (var flag in launchSwitches)
                if (result.GetValue(flag)) o.LaunchArguments[Name(flag)] = "1";
            if (result.GetValue(open) is { } piece) o.LaunchArguments["open"] = piece;
        }

        /// <summary>
        /// The usage as --help prints it: the library's help for the flags, after a synopsis of our own (the
        /// library's would name the program by the file it was started from: "testhost", "Vorlick.dll").
        /// </summary>
        public string HelpText()
        {
            var text = new StringWriter { NewLine = "\n" };
            root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = text, Error = text });
            string generated = text.ToString().Replace("\r\n", "\n");
            int options = generated.IndexOf("Options:", StringComparison.Ordinal);
            return "Usage: vorlick [options]\n\n" + (options >= 0 ? generated[options..] : generated);
        }

        private Option<bool> Switch(string name, string description, params string[] aliases)
        {
            // A switch takes no value: one given to it is left unmatched and refused by the switch's name (FirstError).
            var option = new Option<bool>(name, aliases) { Description = description, Arity = ArgumentArity.Zero };
            root.Options.Add(option);
            _switches.Add(option);
            return option;
        }

        private Option<string?> Text(string name, string helpName, string description, string what) =>
            Value<string?>(name, helpName, description, (flag, text) =>
                text.Trim().Length == 0 ? (null, $"{flag} needs {what}, not an empty text") : (text, null));

        /// <summary>A flag with one value, read by <paramref name="read"/>: the value, or null and the error.</summary>
        private Option<T> Value<T>(string name, string helpName, string description, Func<string, string, (T value, string? error)> read)
        {
            var option = new Option<T>(name) { HelpName = helpName, Description = description, Arity = ArgumentArity.ExactlyOne };
            option.CustomParser = r =>
            {
                // The library takes the next word as the value even when it is a flag; that flag is not the value.
                if (r.Tokens.Count == 0 || r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                {
                    r.AddError(NeedsValue(option));
                    return default!;
                }
                var (value, error) = read(name, r.Tokens[0].Value);
                if (error != null) r.AddError(error);
                return value;
            };
            root.Options.Add(option);
            return option;
        }

        private static KeyValuePair<string, string>[]? ReadMessages(ArgumentResult r)
        {
            var pairs = new KeyValuePair<string, string>[r.Tokens.Count];
            for (int i = 0; i < pairs.Length; i++)
            {
                string pair = r.Tokens[i].Value;
                if (pair.StartsWith("--", StringComparison.Ordinal))
                {
                    r.AddError(i == 0 ? NeedsValue(r.Parent is OptionResult o ? o.Option : throw new InvalidOperationException()) : $"unknown flag '{pair}'");
                    return null;
                }
                int eq = pair.IndexOf('=');
                if (eq <= 0)
                {
                    r.AddError($"--message: '{pair}' is not KEY=VALUE");
                    return null;
                }
                pairs[i] = new(pair[..eq], pair[(eq + 1)..]);
            }
            return pairs;
        }

        private static string? ReadAutoplay(ArgumentResult r)
        {
            if (r.Tokens.Count == 0) return null;
            string profile = r.Tokens[0].Value;
            // Any case: "Casual" is casual.
            string name = profile.ToLowerInvariant();
            if (Array.IndexOf(AutoplayProfiles, name) >= 0) return name;
            r.AddError($"--autoplay: '{profile}' is not a profile ({string.Join(", ", AutoplayProfiles)})");
            return null;
        }
    }

    /// <summary>Reads "WxH" (also "W×H" and upper-case X) with both sides in the allowed range.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X', '×' });
        // Rejects a missing separator (-1) and one at either end, so both sides have at least one
        // character.
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        // Digits only, so a second separator fails here: "540x960x2" leaves "960x2" for the
        // height. The out values mean something only when the method returns true; "540xabc"
        // returns false with width already 540.
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width >= MinWindowSide && width <= MaxWindowSide && height >= MinWindowSide && height <= MaxWindowSide;
    }

    /// <summary>
    /// The script that makes bash complete the game's flags and their values: it asks the program itself
    /// (through the library's [suggest] directive) what could come at the cursor.
    /// </summary>
    public static string CompletionScript(string shell) => shell switch
    {
        "bash" =>
            "# bash completion for Vorlick: source <(vorlick --completions bash), or save it in\n" +
            "# ~/.local/share/bash-completion/completions/vorlick\n" +
            "_vorlick_complete()\n" +
            "{\n" +
            "    local IFS=$'\\n'\n" +
            "    local words\n" +
            "    words=$(\"${COMP_WORDS[0]}\" \"[suggest:${COMP_POINT}]\" \"${COMP_LINE}\" 2>/dev/null)\n" +
            "    COMPREPLY=($(compgen -W \"${words}\" -- \"${COMP_WORDS[COMP_CWORD]}\"))\n" +
            "}\n" +
            "complete -o default -F _vorlick_complete vorlick Vorlick\n",
        _ => throw new ArgumentOutOfRangeException(nameof(shell), shell, "no completion script for this shell"),
    };

    /// <summary>
    /// The user's data folder: %APPDATA%\Vorlick on Windows; elsewhere $XDG_DATA_HOME/vorlick when that is an
    /// absolute path, else ~/.local/share/vorlick.
    /// </summary>
    public static string DefaultDataDirectory(Func<string, string?> environment, bool windows, string home, string appData)
    {
        // Windows uses appData alone; home and the environment lookup matter only on the other
        // systems.
        if (windows) return Path.Combine(appData, "Vorlick");
        var xdg = environment("XDG_DATA_HOME");
        // An unset, empty or relative value is passed over, so the data folder never depends on
        // the folder the program was started from through this variable.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vorlick");
        return Path.Combine(home, ".local", "share", "vorlick");
    }

    /// <summary>
    /// Supplies the running system's values; the overload above takes them as arguments, so its
    /// choice can be tried for either system on any machine.
    /// </summary>
    public static string DefaultDataDirectory() => DefaultDataDirectory(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
}
