using System.Text.Json;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// Sessions recorded by an earlier build, replayed by this one, must come out the same: the simulation did
/// not change under them. Two were played by the autopilot (`--headless --autoplay --record`); two are
/// scripted presses from a rich saved game (Space every 5 s, a random Left or Right every 23 frames),
/// which lose runs, are offered revives and let them run out, and clear stages.
///
/// A change that alters the simulation on purpose records them again in the same commit and says why:
/// `tools/golden-replays.sh` prints each file's figures with the current build.
/// </summary>
public sealed class GoldenReplayTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "GoldenReplays");

    [Theory]
    //           file                        mode       runs  ended stages height score   bananas hits revives frames
    [InlineData("autopilot-stage-5.vrp",    "stage",   6,    5,    5,     16.7,  16.7,   424,    1,   0,      9000)]
    [InlineData("autopilot-endless-21.vrp", "endless", 1,    0,    0,     329.6, 329.5,  1917,   0,   0,      14400)]
    [InlineData("jumper-stage-31.vrp",      "stage",   7,    6,    2,     16.7,  16.7,   294,    10,  0,      10800)]
    [InlineData("jumper-endless-6.vrp",     "endless", 7,    7,    0,     35.6,  35.6,   456,    9,   0,      10800)]
    public void A_recorded_session_replays_to_the_figures_it_was_recorded_with(string file, string mode, int runsStarted, int runsEnded,
        int stagesCleared, double bestHeight, double bestScore, int bananas, int hits, int revives, int frames)
    {
        var run = GameLauncher.RunGame(new GameLauncher.Launch { environment = { ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" } },
            "--headless", "--replay", Path.Combine(Folder, file));
        Assert.True(run.exitCode == 0, run.Describe());
        var line = Assert.Single(run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith('{'));
        var s = JsonDocument.Parse(line).RootElement;
        var expected = new (string name, string value)[]
        {
            ("mode", mode), ("runsStarted", $"{runsStarted}"), ("runsEnded", $"{runsEnded}"), ("stagesCleared", $"{stagesCleared}"),
            ("bestHeight", bestHeight.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)),
            ("bestScore", bestScore.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)),
            ("bananas", $"{bananas}"), ("hits", $"{hits}"), ("revives", $"{revives}"), ("exceptions", "0"), ("frames", $"{frames}"),
        };
        var wrong = expected.Where(e => s.GetProperty(e.name).ToString() != e.value)
            .Select(e => $"{e.name}: expected {e.value}, replayed {s.GetProperty(e.name)}").ToList();
        Assert.True(wrong.Count == 0, $"{file}:\n{string.Join("\n", wrong)}\n{line}");
    }
}
