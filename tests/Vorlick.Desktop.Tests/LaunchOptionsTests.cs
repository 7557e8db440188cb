/*
 * Checks how command lines become launch options, how Program.Run reports bad ones and help, and
 * where the default data folder lies. The tests run in-process: Split turns a row's text into an
 * argument array, which goes to LaunchOptions.TryParse or Program.Run, and writers and lookup
 * functions passed in stand for the console and the environment. Accepted lines are compared
 * through small "name=value" facts, refused ones through a fragment of the error text.
 */
using Vorlick.Desktop;
using Vorlick.Engine;

namespace Vorlick.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// An empty expected value asserts that the option is absent, and a row checks just the facts
    /// it lists. For example, "--frames 5" must leave the screenshot path unset, so a frame limit
    /// is valid alone, while the table of bad lines refuses a screenshot without frames.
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
        { "--device-model Pixel-Desk --test-pattern", "model=Pixel-Desk;pattern=True" },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_mean_what_they_say(string commandLine, string facts)
    {
        // The parser's error is passed as the assertion message, so a wrongly refused line shows
        // its reason.
        Assert.True(LaunchOptions.TryParse(Split(commandLine), out var o, out var error), error);
        foreach (var fact in facts.Split(';'))
        {
            // Only the first equals sign separates name from value, because values contain more of
            // them: "args=message.a=,message.c=3" gives the name "args" and the expected text
            // "message.a=,message.c=3". A semicolon can't appear in a value, since it separates
            // facts.
            int eq = fact.IndexOf('=');
            string name = fact[..eq], expected = fact[(eq + 1)..];
            // Missing options become empty text to match the table. Launch arguments are sorted by
            // ordinal key, so the expected lists must be in that order, whatever order the flags
            // came in: "--message a=1 b=x=y --gallery" is expected with gallery first. An unknown
            // fact name throws, so a typo in a row can't pass unnoticed.
            string actual = name switch
            {
                "help" => o.help.ToString(),
                "data" => o.dataDirectory ?? "",
                "seed" => o.seed?.ToString() ?? "",
                "shot" => o.screenshotPath ?? "",
                "frames" => o.frames?.ToString() ?? "",
                "size" => o.windowSize is { } s ? $"{s.width}x{s.height}" : "",
                "model" => o.deviceModel ?? "",
                "pattern" => o.testPattern.ToString(),
                "args" => string.Join(",", o.launchArguments.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")),
                _ => throw new ArgumentException(name),
            };
            Assert.Equal(expected, actual);
        }
    }

    /// <summary>
    /// Several rows mark a boundary with the good lines. "--seed --gallery" lacks a value because a
    /// flag is not taken as one, yet "--seed -7" is accepted. 99999999999 doesn't fit an int, whose
    /// maximum 2147483647 is accepted. "--message a=" may have an empty value, but "=v" may not
    /// have an empty key.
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
    public void Bad_command_lines_are_refused_naming_the_flag(string commandLine, string expectedInError)
    {
        Assert.False(LaunchOptions.TryParse(Split(commandLine), out _, out var error));
        Assert.Contains(expectedInError, error);
        // The message must stay on one line, even when it quotes the user's input.
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("--nope", 2, "", "vorlick: unknown flag '--nope'")]
    [InlineData("--frames x", 2, "", "vorlick: --frames: 'x'")]
    [InlineData("--help", 0, "Usage: vorlick", "")]
    public void The_program_prints_usage_and_exits_with_the_right_code(string commandLine, int code, string stdoutStart, string stderrStart)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool configured = false;
        // The callback records whether startup got as far as configuring the game; help and bad
        // flags must both return before that.
        int rc = Program.Run(Split(commandLine), _ => configured = true, stdout, stderr);
        Assert.Equal(code, rc);
        Assert.False(configured); // nothing started
        Assert.StartsWith(stdoutStart, stdout.ToString());
        Assert.StartsWith(stderrStart, stderr.ToString());
        // Whichever stream got the usage, it lists every flag.
        var usage = stdout.ToString() + stderr.ToString();
        // Both streams are joined because help prints the usage to standard output, while a
        // refused line must also show it somewhere.
        foreach (var flag in new[] { "--data-dir", "--seed", "--screenshot", "--frames", "--windowed", "--message", "--no-videos", "--gallery", "--editor", "--debug", "--log-run", "--help" })
            Assert.Contains(flag, usage);
    }

    [Theory]
    [InlineData(false, "/data/x", "/home/u", "/data/x/vorlick")]
    [InlineData(false, "", "/home/u", "/home/u/.local/share/vorlick")]
    [InlineData(false, null, "/home/u", "/home/u/.local/share/vorlick")]
    [InlineData(false, "relative/dir", "/home/u", "/home/u/.local/share/vorlick")]
    public void The_default_data_folder_follows_the_system_convention(bool windows, string? xdg, string home, string expected)
    {
        // The lookup answers for XDG_DATA_HOME alone. Unset, empty and relative values all fall
        // back to the folder under home; only the absolute path is used, with the program's name
        // appended.
        var dir = LaunchOptions.DefaultDataDirectory(name => name == "XDG_DATA_HOME" ? xdg : null, windows, home, "/appdata");
        Assert.Equal(expected, dir);
    }

    [Fact]
    public void On_windows_the_data_folder_is_under_appdata()
    {
        // The lookup returns a path for every variable name, so the test fails if the environment
        // overrides the roaming folder on Windows. Path.Combine builds the expected path with the
        // separator of the system running the test.
        var dir = LaunchOptions.DefaultDataDirectory(_ => "/ignored", true, "/home/u", "/roaming");
        Assert.Equal(Path.Combine("/roaming", "Vorlick"), dir);
    }

    /// <summary>
    /// There is no quoting, so a row can't hold an argument with a space in it. An empty string
    /// gives an empty array, which is how the first good row tests a start without arguments.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
