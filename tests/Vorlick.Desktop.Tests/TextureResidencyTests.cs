using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// The window keeps every texture it has uploaded: a session through several stages (each stage change
/// rebuilds the map and leaves screens unused for many frames) uploads each texture once.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class TextureResidencyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-textures-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay _display;

    public TextureResidencyTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void No_texture_is_uploaded_twice_in_a_session_through_three_stage_changes()
    {
        // The autopilot plays in the window; a screenshot run hands the game a fixed 1/60 s a frame and does
        // not hold the frame rate, so the 110 s of game time pass in a fraction of that. --record prints the
        // session's summary at the end. Mesa's software renderer draws with its own threads here (a single
        // thread would take longer than the launcher waits for 6,600 frames at 540 x 960).
        var launch = new GameLauncher.Launch { display = _display, environment = { ["LP_NUM_THREADS"] = null } };
        var run = GameLauncher.RunGame(launch,
            "--autoplay", "--seed", "3", "--seconds", "110", "--record", Path.Combine(_dir, "session.rep"),
            "--screenshot", Path.Combine(_dir, "last.png"), "--frames", "1000000", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.exitCode == 0, run.Describe());

        var summaryLine = run.stdout.Split('\n').LastOrDefault(l => l.StartsWith("{\"mode\"", StringComparison.Ordinal));
        Assert.True(summaryLine != null, "no session summary\n" + run.Describe());
        var summary = JsonSerializer.Deserialize<JsonElement>(summaryLine);
        Assert.True(summary.GetProperty("stagesCleared").GetInt32() >= 3, "fewer than three stages were cleared\n" + run.Describe());
        Assert.True(summary.GetProperty("runsStarted").GetInt32() >= 4, "the run after the third stage did not start\n" + run.Describe());

        var m = Regex.Match(run.stdout, @"Textures: (\d+) held \([\d.]+ MB\), (\d+) uploads, (\d+) uploaded more than once");
        Assert.True(m.Success, "the window did not say what it uploaded\n" + run.Describe());
        int held = int.Parse(m.Groups[1].Value), uploads = int.Parse(m.Groups[2].Value), twice = int.Parse(m.Groups[3].Value);
        // The game's atlases, the font, the sky and the vines at least.
        Assert.True(held >= 8, run.Describe());
        Assert.Equal(0, twice);
        Assert.Equal(held, uploads);
    }
}
