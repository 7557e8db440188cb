using Vorlick.Engine;
namespace Vorlick.Desktop;

/// <summary>
/// The cost of one drawn frame in milliseconds, each from the start of the draw: <see cref="builtMs"/> when
/// the world's draw list is built (culled and sorted), <see cref="submittedMs"/> when every list has gone
/// through the SpriteBatch, <see cref="presentedMs"/> when the frame has been presented.
/// </summary>
public readonly record struct DrawTiming(double builtMs, double submittedMs, double presentedMs);

/// <summary>How a <see cref="VorlickHost"/> runs: a player's window, a screenshot run, or a measurement.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string Title { get; init; } = "Vorlick";
    /// <summary>The client size to open with; null means the remembered size or 540 × 960.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Open at exactly the size asked (no fitting to the screen): repeatable pictures and measurements.</summary>
    public bool ExactSize { get; init; }
    /// <summary>Read the remembered size and place at start and write them at the end.</summary>
    public bool RememberWindow { get; init; } = true;
    /// <summary>Frames to run before exiting (after the screenshot, if one is asked for); null runs until closed.</summary>
    public int? Frames { get; init; }
    /// <summary>Where to save the window as a PNG after the last of <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frame time handed to the game each frame instead of the measured one (repeatable runs).</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Sleep between frames to hold the frame-rate cap (off for screenshots and measurements).</summary>
    public bool LimitFrameRate { get; init; } = true;
    /// <summary>Start MonoGame audio (guarded); off for measurements.</summary>
    public bool StartAudio { get; init; } = true;
    /// <summary>Keep running at full speed while the window has no focus (MonoGame otherwise naps between frames).</summary>
    public bool FullSpeedWhenInactive { get; init; }

    /// <summary>The close requests from outside (TERM, HUP, Ctrl+C) that the program listens for since its start;
    /// null makes the host listen itself.</summary>
    public StopSignals? StopSignals { get; init; }

    /// <summary>Collects every drawn frame's pacing (--frame-stats), or null.</summary>
    public Diagnostics.FrameStats? FrameStats { get; init; }

    /// <summary>Called after each presented frame with what its draw cost.</summary>
    public Action<DrawTiming>? FrameDrawn { get; init; }

    /// <summary>Chooses each frame's input when the player is not the only one playing (autopilot, replay, recording).</summary>
    public Vorlick.Game.Records.SessionDriver? Driver { get; init; }
    /// <summary>A replay is playing: the window's focus no longer pauses the game (the recording holds its own pauses).</summary>
    public bool Replaying { get; init; }
    /// <summary>
    /// Makes the game that plays a replay file the player asked to watch (null when it cannot be played);
    /// without it such requests are ignored.
    /// </summary>
    public Func<string, Watching?>? Watch { get; init; }
    /// <summary>Counts the session's figures frame by frame (a recorded or replayed session), or null.</summary>
    public SessionMeter? Meter { get; init; }
    /// <summary>Game time after which the window closes (--seconds); null runs until closed.</summary>
    public double? Seconds { get; init; }

    /// <summary>The options for a command line.</summary>
    public static HostOptions From(LaunchOptions launch, StopSignals? stopSignals = null, Vorlick.Game.Records.SessionDriver? driver = null, bool replaying = false, SessionMeter? meter = null, Func<string, Watching?>? watch = null)
    {
        bool screenshot = launch.ScreenshotPath != null;
        return new HostOptions
        {
            StopSignals = stopSignals,
            Meter = meter,
            Watch = watch,
            Driver = driver,
            Replaying = replaying,
            Seconds = launch.Seconds,
            WindowSize = launch.WindowSize,
            ExactSize = screenshot,
            RememberWindow = !screenshot,
            Frames = launch.Frames,
            ScreenshotPath = launch.ScreenshotPath,
            FixedFrameTime = screenshot ? 1f / 60f : null,
            LimitFrameRate = !screenshot,
            FullSpeedWhenInactive = screenshot,
            FrameStats = launch.LaunchArguments.ContainsKey("frame-stats") ? new Diagnostics.FrameStats() : null,
        };
    }
}

/// <summary>
/// A replay being watched in the window: its own game (in a scratch data folder filled with the saved data it
/// started from, removed when it ends), the driver that feeds it the recorded frames, and the frame to show
/// it from (the frames before are run without drawing).
/// </summary>
public sealed class Watching(GameApp app, Vorlick.Game.Records.SessionDriver driver, int from, string folder) : IDisposable
{
    public GameApp app { get; } = app;
    public Vorlick.Game.Records.SessionDriver driver { get; } = driver;
    public int from { get; } = from;

    public void Dispose()
    {
        try { app.Close(); } catch (Exception e) { app.log.Error($"Closing the watched replay failed: {e}"); }
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
