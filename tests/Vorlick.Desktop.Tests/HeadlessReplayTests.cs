/*
 * Runs the built program in child processes through GameLauncher and judges it by exit code,
 * standard output and standard error. Each test first records a short autopilot session into a
 * temporary folder, then starts a second process to replay that file, either whole or damaged. For
 * the whole file, the JSON summary lines of both runs are parsed and compared figure by figure;
 * for a damaged one, the error text is checked.
 */
using System.Text.Json;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// The built program run headless: an autopilot session recorded to a file and that file replayed give
/// the same figures; a cut or a random replay file is refused with one line naming it and exit code 2.
/// </summary>
public sealed class HeadlessReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives each case its own folder and no
    /// recording is shared.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessReplayTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The null entry removes DISPLAY from the child's environment, while the string "null" is a
    /// real value that selects OpenAL Soft's silent output.
    /// </summary>
    private static GameLauncher.Run Headless(params string[] args)
    {
        var run = GameLauncher.RunGame(new GameLauncher.Launch { environment = { ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" } }, args);
        return run;
    }

    /// <summary>
    /// Exactly one output line may start with a brace; none or two fail the test. The returned
    /// element reads from its JsonDocument, so disposing that here would break the callers.
    /// </summary>
    private static JsonElement Summary(GameLauncher.Run run)
    {
        var lines = run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var json = Assert.Single(lines, l => l.StartsWith('{'));
        return JsonDocument.Parse(json).RootElement;
    }

    /// <summary>The figures a replay must reproduce: all but the machine's speed and memory.</summary>
    private static readonly string[] Figures =
        { "mode", "seed", "runsStarted", "runsEnded", "stagesCleared", "bestHeight", "bestScore", "bananas", "hits", "revives", "exceptions", "frames" };

    [Theory]
    [InlineData("stage")]
    [InlineData("endless")]
    public void A_session_recorded_headless_replays_headless_to_the_same_figures(string mode)
    {
        string file = Path.Combine(_dir, mode + ".vrp");
        var recorded = Headless("--headless", "--autoplay", "--mode", mode, "--seconds", "40", "--seed", "3",
            "--data-dir", Path.Combine(_dir, "data-" + mode), "--record", file);
        Assert.True(recorded.exitCode == 0, recorded.Describe());
        var a = Summary(recorded);
        Assert.Equal(2400, a.GetProperty("frames").GetInt32());
        // These minimums keep the comparison from passing on two sessions in which nothing
        // happened.
        Assert.True(a.GetProperty("runsStarted").GetInt32() >= 1 && a.GetProperty("bestHeight").GetDouble() > 5, recorded.Describe());
        Assert.True(File.Exists(file));

        // Neither mode nor seed is passed, yet both are compared, so the replay has to get them
        // from the file.
        var replayed = Headless("--headless", "--replay", file);
        Assert.True(replayed.exitCode == 0, replayed.Describe());
        var b = Summary(replayed);
        foreach (var name in Figures)
            Assert.True(a.GetProperty(name).ToString() == b.GetProperty(name).ToString(),
                $"{name}: recorded {a.GetProperty(name)}, replayed {b.GetProperty(name)}\n{recorded.stdout}\n{replayed.stdout}");
    }

    [Theory]
    [InlineData("cut", "cut short")]
    [InlineData("random", "not a Vorlick replay")]
    public void A_cut_or_random_replay_file_is_one_line_naming_it_and_exit_code_2(string how, string expected)
    {
        string good = Path.Combine(_dir, "good.vrp");
        var recorded = Headless("--headless", "--autoplay", "--seconds", "3", "--seed", "4", "--data-dir", Path.Combine(_dir, "data"), "--record", good);
        Assert.True(recorded.exitCode == 0, recorded.Describe());
        var bytes = File.ReadAllBytes(good);
        string bad = Path.Combine(_dir, "bad-" + how + ".vrp");
        // The cut file keeps its first half intact, so it must be told apart from noise of full
        // length. The fixed seed gives the same noise on each run.
        if (how == "cut") File.WriteAllBytes(bad, bytes[..(bytes.Length / 2)]);
        else { var noise = new byte[bytes.Length]; new Random(5).NextBytes(noise); File.WriteAllBytes(bad, noise); }

        var run = Headless("--headless", "--replay", bad);
        Assert.True(run.exitCode == 2, run.Describe());
        var line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(bad, line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("   at ", run.stderr);
        Assert.Equal("", run.stdout.Trim());
    }
}
