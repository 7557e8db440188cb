using System.Diagnostics;
using Vorlick.Desktop.Diagnostics;
using Vorlick.Desktop.Platform;
using Vorlick.Desktop.Windowing;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

namespace Vorlick.Desktop;

/// <summary>The program: reads the command line, makes the application with the desktop's services, opens the window.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
#if DEV_AIDS
        var tools = new Vorlick.Game.Run.IGameTool[] { new Vorlick.Editor.MapEditorTool(), new Vorlick.DevAids.DevAidsTool() };
#else
        // A player's release build leaves the developer aids (gallery, demo screens) out.
        if (Array.IndexOf(args, "--gallery") >= 0)
        {
            Console.Error.WriteLine("vorlick: --gallery: this build has no developer aids (they are in builds from source)");
            return ExitUsage;
        }
        var tools = new Vorlick.Game.Run.IGameTool[] { new Vorlick.Editor.MapEditorTool() };
#endif
        return Run(args, app => Vorlick.Game.Run.GameSetup.Configure(app, tools), Console.Out, Console.Error);
    }

    /// <summary>
    /// Runs the program with a given way of adding the scenes (the game's, or a test's). Returns the exit code:
    /// 0 when all went well (or for --help), 2 for a bad command line, 1 when the game could not start (its
    /// data folder is in use by another copy, there is no display, a content file is missing or damaged) or
    /// the screenshot could not be saved. Each of those failures is one line on standard error.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Action<GameApp> configure, TextWriter stdout, TextWriter stderr)
    {
        if (!LaunchOptions.TryParse(args, out var launch, out var error))
        {
            stderr.WriteLine($"vorlick: {error}");
            stderr.Write(LaunchOptions.Usage);
            return ExitUsage;
        }
        if (launch.Help)
        {
            stdout.Write(LaunchOptions.Usage);
            return ExitOk;
        }
        if (launch.Suggestions != null)
        {
            stdout.Write(launch.Suggestions);
            return ExitOk;
        }
        if (launch.CompletionShell != null)
        {
            stdout.Write(LaunchOptions.CompletionScript(launch.CompletionShell));
            return ExitOk;
        }
        if (launch.Version)
        {
            stdout.WriteLine($"Vorlick {DesktopDeviceInfo.VersionOf(typeof(Program).Assembly)}");
            return ExitOk;
        }

        Replay? replay = null;
        if (launch.ReplayPath != null)
        {
            // A replay that cannot be played is a bad argument: one line naming it, exit 2.
            try { replay = Replay.Load(launch.ReplayPath); }
            catch (ReplayException e)
            {
                stderr.WriteLine($"vorlick: {e.Message}");
                return ExitUsage;
            }
        }

        // From here on a TERM, HUP or Ctrl+C closes the game at its next frame, with its save, instead of killing it.
        using var stop = StopSignals.Listen();
        var log = new Logger(new ConsoleLogSink());
        // A replay plays in a folder of its own, filled with the saved data it started from, so that it
        // neither reads nor changes the player's own.
        string? replayDir = replay != null ? Path.Combine(Path.GetTempPath(), "vorlick-replay-" + Guid.NewGuid().ToString("N")) : null;
        string dataDir = Path.GetFullPath(replayDir ?? launch.DataDirectory ?? LaunchOptions.DefaultDataDirectory());
        using var cleanup = new FolderRemover(replayDir);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            stderr.WriteLine($"vorlick: cannot use the data folder {dataDir}: {e.Message}");
            return ExitFailed;
        }
        // One copy of the game per data folder, held until the program ends.
        var lockOutcome = DataFolderLock.TryTake(dataDir, out var folderLock, out var lockError);
        using var heldFolder = folderLock;
        if (lockOutcome == DataFolderLock.Outcome.HeldElsewhere)
        {
            stderr.WriteLine($"vorlick: the game is already running with the data folder {dataDir}; close that copy first, or give this one another folder with --data-dir");
            return ExitFailed;
        }
        if (lockOutcome == DataFolderLock.Outcome.Failed)
            log.Warning($"Data folder: cannot take its lock file {Path.Combine(dataDir, DataFolderLock.FileName)} ({lockError}); another copy could write there at the same time.");
        if (replay != null && WriteSavedData(replay, dataDir) is { } unwritten)
        {
            // A name the file system refuses (too long with the temporary file's suffix) is the replay's fault too.
            stderr.WriteLine($"vorlick: replay {launch.ReplayPath}: {unwritten}");
            return ExitUsage;
        }
        ContentStore content;
        try { content = ContentStore.FindDefault(); }
        catch (ContentException e)
        {
            stderr.WriteLine($"vorlick: {e.Message}");
            return ExitFailed;
        }

        int seed = replay?.seed ?? launch.Seed ?? SeedFromClock();
        bool endless = replay?.endless ?? launch.Endless;
        // A recorded or replayed session in the window prints the same summary line as a headless one at
        // its end, so that the two can be compared; its exceptions are counted as the log passes them on.
        bool summary = !launch.Headless && (launch.RecordPath != null || replay != null);
        var counting = new HeadlessSession.CountingSink(summary ? new ConsoleLogSink() : null);
        if (launch.Headless || summary) log = new Logger(counting);
        var platform = CreatePlatform(log, launch.DeviceModel);
        var app = new GameApp(log, content, dataDir, seed, platform);
        // A session in the window is always recorded in memory, so that a run entering a top ten keeps its
        // replay; the whole session is written to a file only with --record (headless: only then recorded).
        if (launch.RecordPath != null || (!launch.Headless && replay == null && !launch.TestPattern))
            app.recorder = new ReplayRecorder(platform.device.appVersion, endless, seed, app.screen.width, app.screen.height, SavedDataFiles(dataDir));
        // The file given to --record is made now (a replay of no frames yet), so that a place that cannot be
        // written is found out before the session, not at its end.
        if (launch.RecordPath != null && !SaveRecording(app, launch, stderr, quiet: true)) return ExitUsage;
        foreach (var pair in launch.LaunchArguments) app.launchArguments[pair.Key] = pair.Value;
        log.Info($"Vorlick {platform.device.appVersion}: data in {dataDir}, content in {content.root}, seed {seed}");
        // How the autopilot plays: the command line has checked the name already.
        Vorlick.Game.Autoplay.AutopilotProfiles.TryParse(launch.AutoplayProfile, out var profile);

        if (launch.Headless)
        {
            configure(app);
            var headlessDriver = new Vorlick.Game.Records.SessionDriver(app, launch.Autoplay, endless, replay, profile, seed);
            int code = HeadlessSession.Run(app, headlessDriver, counting, endless, seed, launch.Seconds, replay != null, stdout, stop);
            app.Close();
            return SaveRecording(app, launch, stderr) ? code : ExitFailed;
        }

        if (DisplayCheck.BeforeWindow() is { } noDisplay)
        {
            stderr.WriteLine($"vorlick: {noDisplay}");
            return ExitFailed;
        }

        if (launch.TestPattern) TestPattern.Configure(app);
        else configure(app);
        if (app.sceneCount == 0)
        {
            stderr.WriteLine("vorlick: the game added no scenes");
            return ExitFailed;
        }

        // While the boot splash shows, compile the engine's and the game's code on a worker thread, so that
        // no frame of a run waits for the compiler the first time it reaches some code.
        if (!launch.TestPattern) CodeWarmup.Start(typeof(GameApp).Assembly, configure.Method.DeclaringType?.Assembly ?? typeof(GameApp).Assembly);

        bool demo = launch.DemoAllowed;
        var driver = launch.Autoplay || replay != null || app.recorder != null || demo
            ? new Vorlick.Game.Records.SessionDriver(app, launch.Autoplay, endless, replay, profile, seed, attract: demo) : null;
        var meter = summary ? new SessionMeter() : null;
        // A replay watched from the records plays in a game of its own, silent, in a scratch folder filled
        // with the saved data it started from; one that cannot be played is one log line and nothing else.
        Watching? Watch(string path)
        {
            Replay r;
            try { r = Replay.Load(path); }
            catch (ReplayException e) { log.Warning(e.Message); return null; }
            string folder = Path.Combine(Path.GetTempPath(), "vorlick-watch-" + Guid.NewGuid().ToString("N"));
            if (WriteSavedData(r, folder) is { } unwritten)
            {
                log.Warning($"replay {path}: {unwritten}");
                new FolderRemover(folder).Dispose();
                return null;
            }
            var watched = new GameApp(log, content, folder, r.seed, platform);
            configure(watched);
            return new Watching(watched, new Vorlick.Game.Records.SessionDriver(watched, false, r.endless, r), r.watchFrom, folder);
        }
        var hostOptions = HostOptions.From(launch, stop, driver, replay != null, meter, Watch);
        using var host = new VorlickHost(app, hostOptions);
        if (DisplayCheck.AfterStart() is { } unseen)
        {
            stderr.WriteLine($"vorlick: {unseen}");
            return ExitFailed;
        }
        if (launch.TestPattern) TestPattern.Attach(host);
        try
        {
            host.Run();
        }
        catch (ContentException e)
        {
            // A content file the game cannot do without is missing or damaged; the message names it.
            stderr.WriteLine($"vorlick: {e.Message}");
            return ExitFailed;
        }
        if (meter != null) stdout.WriteLine(meter.Json(app, endless, seed, counting.exceptions));
        if (hostOptions.FrameStats is { } frameStats) stdout.Write(frameStats.Report());
        return SaveRecording(app, launch, stderr) ? host.exitCode : ExitFailed;
    }

    /// <summary>The saved-data files a recorded session starts from: the store and its key, as they are on disk
    /// (only regular files of at most a store's size; the store itself says what is wrong with any other).</summary>
    private static List<(string, byte[])> SavedDataFiles(string dataDir)
    {
        var files = new List<(string, byte[])>();
        foreach (var name in new[] { PreferenceStore.FileName, PreferenceStore.KeyFileName })
        {
            var bytes = DataFile.TryRead(Path.Combine(dataDir, name), PreferenceStore.MaxFileSize, out _);
            if (bytes != null) files.Add((name, bytes));
        }
        return files;
    }

    /// <summary>Fills <paramref name="folder"/> with the saved data a replay started from (its names were
    /// checked as it was read); null when done, else the one-line reason it could not be.</summary>
    private static string? WriteSavedData(Replay replay, string folder)
    {
        string current = folder;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in replay.files)
            {
                current = Path.Combine(folder, name);
                AtomicFile.Write(current, bytes, ownerOnly: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"its saved data cannot be written to {current} ({e.Message})";
        }
    }

    private static bool SaveRecording(GameApp app, LaunchOptions launch, TextWriter stderr, bool quiet = false)
    {
        if (launch.RecordPath == null || app.recorder == null) return true;
        try
        {
            app.recorder.Save(Path.GetFullPath(launch.RecordPath));
            if (!quiet) app.log.Info($"Replay: {app.recorder.frameCount} frames written to {launch.RecordPath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"vorlick: cannot write the replay {launch.RecordPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes a scratch folder when the program ends.</summary>
    private sealed class FolderRemover(string? folder) : IDisposable
    {
        public void Dispose()
        {
            if (folder == null) return;
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The desktop's forms of the outside services.</summary>
    public static PlatformServices CreatePlatform(Logger log, string? deviceModel) => new()
    {
        browser = new DesktopBrowser(log),
        vibration = new GamepadVibration(),
        device = new DesktopDeviceInfo(deviceModel, typeof(Program).Assembly),
    };

    private static int SeedFromClock() => unchecked((int)DateTime.UtcNow.Ticks ^ (int)(DateTime.UtcNow.Ticks >> 32) ^ (int)Stopwatch.GetTimestamp());
}
