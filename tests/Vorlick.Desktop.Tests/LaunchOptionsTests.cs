/*
 * Checks the program's command line at three levels: LaunchOptions.TryParse on its own,
 * Program.Run with the text it prints and the exit code it returns, and the completion script
 * executed by a real bash. The tables hold whole command lines as text, which Split cuts into
 * arguments before the parser or the program sees them. Accepted lines are judged by the option
 * values they produce, refused ones by their error message. The tests share no mutable state, but
 * some reach outside the process: one writes a temporary folder, one reads the repository's
 * README.md, and one needs bash and dotnet on the path.
 */
using Vorlick.Desktop;
using Vorlick.Engine;

namespace Vorlick.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// Only the facts a row names are compared, so an option the row leaves out may hold anything.
    /// The "args" fact is the exception in strength: it is the complete list of launch arguments,
    /// so one unexpected entry fails the row. A message is cut at its first '=' only, which is why
    /// "b=x=y" becomes the key "message.b" with the value "x=y". Since ';' separates facts, no
    /// expected value can contain one.
    /// </summary>
    public static TheoryData<string, string> GoodCommandLines => new()
    {
        // command line | what it must mean, as "name=value" facts separated by ';'
        { "", "help=False;data=;seed=;shot=;frames=;size=;args=" },
        { "--help", "help=True" },
        { "-h", "help=True" },
        { "--data-dir /tmp/v --seed 42", "data=/tmp/v;seed=42" },
        { "--seed -7", "seed=-7" },
        { "--seed=2147483647", "seed=2147483647" },
        { "--screenshot out.png --frames 60", "shot=out.png;frames=60" },
        { "--frames 5", "frames=5;shot=" },
        { "--windowed 360x640", "size=360x640" },
        { "--windowed=1080X1920", "size=1080x1920" },
        { "--message campaign=spring", "args=message.campaign=spring" },
        { "--message a=1 b=x=y --gallery", "args=gallery=1,message.a=1,message.b=x=y" },
        { "--message a= --message c=3", "args=message.a=,message.c=3" },
        { "--no-videos --gallery --editor", "args=editor=1,gallery=1,no-videos=1" },
        { "--debug", "args=debug=1" },
        { "--log-run", "args=log-run=1" },
        { "--no-demo", "args=no-demo=1" },
        { "--device-model Pixel-Desk --test-pattern", "model=Pixel-Desk;pattern=True" },
        // Every value also goes after "=", as before the command line was read by the library.
        { "--data-dir=/tmp/v --screenshot=o.png --frames=60 --device-model=D --mode=endless --seconds=2.5",
            "data=/tmp/v;shot=o.png;frames=60;model=D;endless=True;seconds=2.5" },
        { "--replay r.vrp --record=s.vrp", "replay=r.vrp;record=s.vrp;autoplay=" },
        { "--editor --open=Map_Easy1 --play", "args=editor=1,open=Map_Easy1,play=1" },
        { "--mode stage", "endless=False" },
        // --autoplay takes an optional profile, expert when none is given; it never takes the next flag as one.
        { "--autoplay", "autoplay=expert" },
        { "--autoplay expert", "autoplay=expert" },
        { "--autoplay casual --seed 3", "autoplay=casual;seed=3" },
        { "--autoplay=idle", "autoplay=idle" },
        { "--autoplay --mode endless", "autoplay=expert;endless=True" },
        { "--headless --autoplay --seconds 1", "autoplay=expert;headless=True;seconds=1" },
        { "--headless --replay r.vrp", "headless=True;replay=r.vrp;autoplay=" },
    };

    /// <summary>
    /// Turns each fact into a name and an expected text, renders the matching option as text and
    /// compares the two. To cover a new option, add a name to the switch below and use it in a row;
    /// a name the switch does not know throws, so a misspelt fact cannot pass unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_mean_what_they_say(string commandLine, string facts)
    {
        // The parser's error is the assertion message, so a row that is refused by mistake reports
        // the reason.
        Assert.True(LaunchOptions.TryParse(Split(commandLine), out var o, out var error), error);
        foreach (var fact in facts.Split(';'))
        {
            // Only the first '=' separates name from value: "args=message.a=1" must give the name
            // "args" and the expected text "message.a=1".
            int eq = fact.IndexOf('=');
            string name = fact[..eq], expected = fact[(eq + 1)..];
            // Options that were not given are rendered as empty text, so "seed=" in a row means
            // that no seed was set. Booleans print as "True" and "False", hence the capitals in
            // the table. Seconds are formatted with the invariant culture so that 2.5 keeps its
            // point on every machine, and launch arguments are sorted by ordinal key so that their
            // order on the command line does not matter.
            string actual = name switch
            {
                "help" => o.Help.ToString(),
                "data" => o.DataDirectory ?? "",
                "seed" => o.Seed?.ToString() ?? "",
                "shot" => o.ScreenshotPath ?? "",
                "frames" => o.Frames?.ToString() ?? "",
                "size" => o.WindowSize is { } s ? $"{s.Width}x{s.Height}" : "",
                "model" => o.DeviceModel ?? "",
                "pattern" => o.TestPattern.ToString(),
                "autoplay" => o.AutoplayProfile ?? "",
                "endless" => o.Endless.ToString(),
                "seconds" => o.Seconds?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "",
                "headless" => o.Headless.ToString(),
                "replay" => o.ReplayPath ?? "",
                "record" => o.RecordPath ?? "",
                "args" => string.Join(",", o.LaunchArguments.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")),
                _ => throw new ArgumentException(name),
            };
            Assert.Equal(expected, actual);
        }
    }

    /// <summary>
    /// The second column is a fragment the error must contain, so the remaining wording is free to
    /// change. Some rows pin down less obvious rules: "--seed --gallery" shows that a following
    /// flag is not swallowed as a value, "--seed 99999999999" is beyond the 2147483647 accepted
    /// above, and "./r.vrp" is the same file as "r.vrp" although the two texts differ.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed abc", "--seed: 'abc'")]
    [InlineData("--seed 99999999999", "--seed: '99999999999'")]
    [InlineData("--seed --gallery", "--seed needs a value")]
    [InlineData("--frames 0", "--frames: '0'")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--open Map_Easy1", "--open NAME works only with --editor")]
    [InlineData("--play", "--play works only with --editor")]
    [InlineData("--editor --play", "--play needs --open NAME")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--windowed 540", "--windowed: '540'")]
    [InlineData("--windowed 10x10", "--windowed: '10x10'")]
    [InlineData("--windowed 540x", "--windowed: '540x'")]
    [InlineData("--message", "--message needs at least one")]
    [InlineData("--message novalue", "--message: 'novalue' is not KEY=VALUE")]
    [InlineData("--message =v", "--message: '=v'")]
    [InlineData("--gallery=yes", "--gallery takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("stray", "'stray'")]
    [InlineData("-x", "'-x'")]
    [InlineData("--", "'--'")]
    [InlineData("--seed 1 -- --seed 2", "'--'")]
    [InlineData("-?", "'-?'")]
    [InlineData("/h", "'/h'")]
    [InlineData("[diagram] --seed 1", "'[diagram]'")]
    [InlineData("--gallery yes", "--gallery takes no value")]
    [InlineData("--editor true", "--editor takes no value")]
    [InlineData("--help=x", "--help takes no value")]
    [InlineData("--data-dir --seed 1", "--data-dir needs a value")]
    [InlineData("--data-dir= ", "--data-dir needs a value")]
    [InlineData("--device-model", "--device-model needs a value")]
    [InlineData("--message a=1 --bogus", "unknown flag '--bogus'")]
    [InlineData("--gallery --gallery", "--gallery is given more than once")]
    [InlineData("--autoplay --autoplay", "--autoplay is given more than once")]
    [InlineData("--autoplay stage", "--autoplay: 'stage' is not a profile")]
    [InlineData("--autoplay=fast", "--autoplay: 'fast'")]
    [InlineData("--mode hard", "--mode: 'hard' is neither stage nor endless")]
    [InlineData("--seconds 0", "--seconds: '0'")]
    [InlineData("--seconds 1e9", "--seconds: '1e9'")]
    [InlineData("--completions zsh", "--completions: 'zsh'")]
    [InlineData("--headless", "--headless needs --autoplay or --replay")]
    [InlineData("--autoplay --replay r.vrp", "--autoplay and --replay cannot be given together")]
    [InlineData("--replay r.vrp --record ./r.vrp", "--record would write over the file given with --replay")]
    public void Bad_command_lines_are_refused_naming_the_flag(string commandLine, string expectedInError)
    {
        Assert.False(LaunchOptions.TryParse(Split(commandLine), out _, out var error));
        Assert.Contains(expectedInError, error);
        // The error has to stay on one line, because Program.Run prints it behind the "vorlick: "
        // prefix as a single message.
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The prefix "--headless --autoplay" is a valid command line by itself, so the added flag is
    /// what causes the refusal.
    /// </summary>
    [Theory]
    [InlineData("--screenshot s.png --frames 5", "--screenshot")]
    [InlineData("--frames 5", "--frames")]
    [InlineData("--windowed 540x960", "--windowed")]
    [InlineData("--editor", "--editor")]
    [InlineData("--open Map_Easy1", "--open")]
    [InlineData("--play", "--play")]
    [InlineData("--gallery", "--gallery")]
    [InlineData("--test-pattern", "--test-pattern")]
    public void A_window_only_flag_is_refused_with_headless_before_any_other_rule(string flags, string named)
    {
        // --open and --play without --editor, --screenshot without --frames: the headless rule speaks first.
        Assert.False(LaunchOptions.TryParse(Split("--headless --autoplay " + flags), out _, out var error));
        // The whole message is compared, not a fragment, so an error from another rule that
        // happens to mention the same flag cannot pass.
        Assert.Equal($"{named} needs the window; it cannot be given with --headless", error);
        // The counter-check: the same prefix with a flag that needs no window must still parse.
        Assert.True(LaunchOptions.TryParse(Split("--headless --autoplay --seconds 1"), out _, out error), error);
    }

    /// <summary>
    /// Flags are paired where the parser demands it: --screenshot needs --frames, and --headless
    /// needs --autoplay or --replay. "--autoplay casual" alone allows the demo, so in "--headless
    /// --autoplay" it is --headless that forbids it.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--windowed 540x960 --seed 3", true)]
    [InlineData("--autoplay casual", true)]
    [InlineData("--debug --log-run", true)]
    [InlineData("--no-demo", false)]
    [InlineData("--headless --autoplay", false)]
    [InlineData("--headless --replay r.vrp", false)]
    [InlineData("--screenshot o.png --frames 60", false)]
    [InlineData("--frames 600", false)]
    [InlineData("--replay r.vrp", false)]
    [InlineData("--record s.vrp", false)]
    [InlineData("--test-pattern", false)]
    [InlineData("--editor", false)]
    [InlineData("--gallery", false)]
    public void The_demo_may_start_by_itself_only_in_a_window_session_a_person_plays(string commandLine, bool allowed)
    {
        Assert.True(LaunchOptions.TryParse(Split(commandLine), out var o, out var error), error);
        Assert.Equal(allowed, o.DemoAllowed);
    }

    [Fact]
    public void A_response_file_is_not_read_as_more_arguments()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorlick-args-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "args.txt");
            File.WriteAllText(file, "--seed 5\n");
            // The array is built directly instead of through Split, since the temporary path may
            // contain a space.
            Assert.False(LaunchOptions.TryParse(new[] { "@" + file }, out var o, out var error));
            Assert.Equal($"unexpected argument '@{file}' (flags start with --)", error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_help_lists_the_same_flags_as_the_readme_table()
    {
        // A flag counts as listed when it starts a usage line after exactly two spaces, optionally
        // behind "-h, ". Changing the indentation of the usage text means changing this pattern
        // too.
        var help = FlagsIn(LaunchOptions.Usage, @"^  (?:-h, )?(--[a-z-]+)");
        string readme = File.ReadAllText(Path.Combine(ReleaseFilesTests.RepositoryRoot(), "README.md"));
        int table = readme.IndexOf("## Command-line flags", StringComparison.Ordinal);
        Assert.True(table >= 0, "README.md has no Command-line flags section");
        // The section runs from its heading to the next "## " heading, so the README must keep
        // another section after the flag table.
        var documented = FlagsIn(readme[table..readme.IndexOf("\n## ", table + 1, StringComparison.Ordinal)], @"^\| `(--[a-z-]+)");
        // Guards the comparison below: if both patterns stopped matching, two empty sets would be
        // equal and the test would pass without checking anything.
        Assert.Subset(help, new SortedSet<string>(new[] { "--data-dir", "--autoplay", "--completions", "--help", "--version" }));
        Assert.Equal(help, documented);
        // Both say what each of the autopilot's profiles plays like.
        foreach (var profile in LaunchOptions.AutoplayProfiles)
        {
            // The usage text wraps its lines, so runs of whitespace are first reduced to one
            // space. Its "expert, the planner" is then rewritten with a colon so that one
            // "profile:" check fits each profile.
            Assert.Contains(profile + ":", System.Text.RegularExpressions.Regex.Replace(LaunchOptions.Usage, @"\s+", " ").Replace("expert, the planner", "expert: the planner"));
            Assert.Contains("`" + profile + "` (", readme);
        }
    }

    [Fact]
    public void The_shell_completion_asks_the_program_what_fits_at_the_cursor()
    {
        // Suggestions are compared exactly, order included. The trailing space after "--mode"
        // matters: it puts the cursor on a new word, so both modes are offered.
        Assert.Equal(new[] { "--seconds", "--seed" }, Suggest("vorlick --se"));
        Assert.Equal(new[] { "endless", "stage" }, Suggest("vorlick --mode "));
        Assert.Equal(new[] { "casual" }, Suggest("vorlick --autoplay c"));
        Assert.Equal(new[] { "--headless", "--help" }, Suggest("vorlick --seed 4 --he"));

        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--completions", "bash" }, _ => { }, stdout, TextWriter.Null));
        string script = stdout.ToString();
        Assert.Contains("complete -o default -F _vorlick_complete vorlick Vorlick", script);
        // COMP_LINE and COMP_POINT are set by bash during completion. The quotes keep the typed
        // line together as one argument, the same form in which Suggest passes it.
        Assert.Contains("\"[suggest:${COMP_POINT}]\" \"${COMP_LINE}\"", script);
    }

    [UnixFact]
    public void Bash_completes_the_flags_and_values_through_the_script()
    {
        // The script as a player sources it; "vorlick" is the built program behind a shell function.
        var script = new StringWriter();
        Program.Run(new[] { "--completions", "bash" }, _ => { }, script, TextWriter.Null);
        string program = typeof(Program).Assembly.Location;
        // Plays the part of bash at a Tab press by filling the COMP_ variables before calling the
        // completion function. For "vorlick --mode e" COMP_POINT is 16 and COMP_CWORD is 2, the
        // index of the last word. "read" drops a trailing space, so a line ending in one gets an
        // empty last word added.
        string test = "vorlick() { dotnet '" + program + "' \"$@\"; }\n" + script +
            "for line in 'vorlick --wind' 'vorlick --mode e' 'vorlick --seed 1 --autoplay i'; do\n" +
            "  COMP_LINE=\"$line\"; COMP_POINT=${#line}; read -ra COMP_WORDS <<< \"$line\"\n" +
            "  [[ \"$line\" == *' ' ]] && COMP_WORDS+=('')\n" +
            "  COMP_CWORD=$((${#COMP_WORDS[@]} - 1)); _vorlick_complete; echo \"${COMPREPLY[*]}\"\n" +
            "done\n";
        var psi = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        using var bash = System.Diagnostics.Process.Start(psi)!;
        bash.StandardInput.Write(test);
        // Bash runs until its input ends; without this close the read below would never return.
        bash.StandardInput.Close();
        // Output is drained before waiting for the exit, since bash could otherwise block on a
        // full pipe.
        string output = bash.StandardOutput.ReadToEnd();
        Assert.True(bash.WaitForExit(60000), "bash did not finish");
        // Each loop pass echoes its candidates joined on one line, so a surplus suggestion fails
        // as well. The range drops what follows the last line break.
        Assert.Equal(new[] { "--windowed", "endless", "idle" }, output.Split('\n')[..3]);
    }

    /// <summary>
    /// Asks for completions with the cursor at the end of the line, one suggestion per output line.
    /// The line is passed whole because Split would lose a trailing space. The callback must stay
    /// uncalled: a completion request may not start the game.
    /// </summary>
    private static string[] Suggest(string line)
    {
        var stdout = new StringWriter();
        bool configured = false;
        Assert.Equal(0, Program.Run(new[] { $"[suggest:{line.Length}]", line }, _ => configured = true, stdout, TextWriter.Null));
        Assert.False(configured);
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Multiline lets ^ match at each line start, and group 1 holds the bare flag. The set ignores
    /// order and repetition, so the help and the README may list flags differently.
    /// </summary>
    private static SortedSet<string> FlagsIn(string text, string pattern) => new(
        System.Text.RegularExpressions.Regex.Matches(text, pattern, System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Groups[1].Value),
        StringComparer.Ordinal);

    /// <summary>
    /// A refused command line exits with 2, which keeps it apart from the 1 that HostileLaunchTests
    /// expects when a start fails.
    /// </summary>
    [Theory]
    [InlineData("--nope", 2, "", "vorlick: unknown flag '--nope'")]
    [InlineData("--frames x", 2, "", "vorlick: --frames: 'x'")]
    [InlineData("--help", 0, "Usage: vorlick", "")]
    public void The_program_prints_usage_and_exits_with_the_right_code(string commandLine, int code, string stdoutStart, string stderrStart)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool configured = false;
        int rc = Program.Run(Split(commandLine), _ => configured = true, stdout, stderr);
        Assert.Equal(code, rc);
        Assert.False(configured); // nothing started
        Assert.StartsWith(stdoutStart, stdout.ToString());
        Assert.StartsWith(stderrStart, stderr.ToString());
        // Whichever stream got the usage, it lists every flag.
        var usage = stdout.ToString() + stderr.ToString();
        // The flags are written out here instead of being read from LaunchOptions.Usage, so one
        // that vanishes from the usage text is noticed.
        foreach (var flag in new[] { "--data-dir", "--seed", "--screenshot", "--frames", "--windowed", "--message", "--no-videos", "--gallery", "--editor", "--debug", "--log-run", "--help", "--autoplay", "--completions" })
            Assert.Contains(flag, usage);
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path; unset, empty or relative, it gives
    /// way to .local/share under the home folder. The variable is supplied through a function, so
    /// the test does not depend on the real environment, and "/appdata" must not show up in a
    /// result.
    /// </summary>
    [Theory]
    [InlineData(false, "/data/x", "/home/u", "/data/x/vorlick")]
    [InlineData(false, "", "/home/u", "/home/u/.local/share/vorlick")]
    [InlineData(false, null, "/home/u", "/home/u/.local/share/vorlick")]
    [InlineData(false, "relative/dir", "/home/u", "/home/u/.local/share/vorlick")]
    public void The_default_data_folder_follows_the_system_convention(bool windows, string? xdg, string home, string expected)
    {
        var dir = LaunchOptions.DefaultDataDirectory(name => name == "XDG_DATA_HOME" ? xdg : null, windows, home, "/appdata");
        Assert.Equal(expected, dir);
    }

    [Fact]
    public void On_windows_the_data_folder_is_under_appdata()
    {
        // Each variable lookup answers "/ignored", so a result built from the environment would be
        // exposed. Path.Combine forms the expected path because the separator follows the system
        // running the test, not the "windows" argument.
        var dir = LaunchOptions.DefaultDataDirectory(_ => "/ignored", true, "/home/u", "/roaming");
        Assert.Equal(Path.Combine("/roaming", "Vorlick"), dir);
    }

    /// <summary>
    /// Cuts at spaces and knows no quoting, so a table value cannot contain a space. Empty pieces
    /// are dropped: an empty line gives no arguments at all, and "--data-dir= " gives just
    /// "--data-dir=".
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
