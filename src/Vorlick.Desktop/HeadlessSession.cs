using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vorlick.Engine;
using Vorlick.Game.Records;

namespace Vorlick.Desktop;

/// <summary>
/// A session without a window or audio device: the real game (boot scene, game scene, content, random
/// generator) stepped at a fixed 1/60 s as fast as the machine goes, played by the autopilot or a replay.
/// At the end one line of JSON goes to standard output; the log goes to standard error.
/// </summary>
public static class HeadlessSession
{
    public const float FrameTime = 1f / 60f;
    /// <summary>How long a headless autopilot session runs when no --seconds is given.</summary>
    public const double DefaultSeconds = 60;

    /// <summary>
    /// Counts the logged errors that carry an exception (the engine logs a failing component with its stack)
    /// and hands every line on: to <paramref name="inner"/>, or to standard error.
    /// </summary>
    public sealed class CountingSink(ILogSink? inner = null) : ILogSink
    {
        public int exceptions;
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && message.Contains("Exception", StringComparison.Ordinal)) exceptions++;
            if (inner != null) inner.Write(level, message);
            else Console.Error.WriteLine(message);
        }
    }

    /// <summary>Runs the session; returns the exit code (1 when any exception was caught).</summary>
    /// <param name="replaying">A replay runs to its end unless <paramref name="seconds"/> stops it sooner.</param>
    /// <param name="stop">The stop signals: once one came, the session ends before its next frame (the line
    /// then says <c>"stopped":true</c>) and the exit code is 0, as for a session that ran its course.</param>
    public static int Run(GameApp app, SessionDriver driver, CountingSink sink, bool endless, int seed, double? seconds, bool replaying, TextWriter stdout, StopSignals? stop = null)
    {
        long frames = seconds is double s ? (long)Math.Ceiling(s / FrameTime - 1e-6)
            : replaying ? long.MaxValue : (long)Math.Ceiling(DefaultSeconds / FrameTime);
        return Loop(app, driver, sink, endless, seed, frames, stdout, stop);
    }

    private static int Loop(GameApp app, SessionDriver driver, CountingSink sink, bool endless, int seed, long maxFrames, TextWriter stdout, StopSignals? stop)
    {
        int caught = 0;
        long frame = 0;
        var meter = new SessionMeter();
        bool stopped = false;
        while (frame < maxFrames && !driver.finished && !app.quitRequested)
        {
            if (stop != null && stop.requested) { stopped = true; break; }
            try { driver.Step(FrameTime); }
            catch (Exception e)
            {
                caught++;
                Console.Error.WriteLine($"Headless: frame {frame} failed: {e}");
                if (caught >= 100) break;
            }
            frame++;
            meter.AfterFrame(app);
        }
        int exceptions = caught + sink.exceptions;
        stdout.WriteLine(meter.Json(app, endless, seed, exceptions, stopped));
        return exceptions > 0 ? Program.ExitFailed : Program.ExitOk;
    }

    /// <summary>Every object of the scene, active or not.</summary>
    public static int CountObjects(Scene? scene)
    {
        if (scene == null) return 0;
        int n = 0;
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) n += Count(roots[i].transform);
        return n;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}

/// <summary>
/// The figures of a session played by the autopilot or a replay (or recorded), headless or in the window,
/// for its one line of JSON: the runs' figures from <see cref="RunRecords"/>, frames and frames per second,
/// bytes allocated per frame after the first run started, collections of each generation (in all, and from
/// the first run's start), the scene's objects and the memory at the first run's start and at the end.
/// </summary>
public sealed class SessionMeter
{
    private readonly int[] _gcStart = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    private readonly int[] _gcAtFirstRun = { -1, -1, -1 };
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames, _frameAtFirstRun, _bytesAtFirstRun = -1, _heapAtFirstRun, _workingSetAtFirstRun;
    private int _objectsAtFirstRun = -1;
    private RunRecords? _records;

    public long frames => _frames;

    /// <summary>Called after each frame the game ran.</summary>
    public void AfterFrame(GameApp app)
    {
        _frames++;
        if (_records == null || _records.isDestroyed) _records = app.scene?.Get<RunRecords>();
        if (_bytesAtFirstRun >= 0 || _records == null || _records.session.runsStarted == 0) return;
        _bytesAtFirstRun = GC.GetAllocatedBytesForCurrentThread();
        _frameAtFirstRun = _frames;
        _objectsAtFirstRun = HeadlessSession.CountObjects(app.scene);
        for (int g = 0; g < 3; g++) _gcAtFirstRun[g] = GC.CollectionCount(g);
        _heapAtFirstRun = GC.GetTotalMemory(false);
        _workingSetAtFirstRun = Environment.WorkingSet;
    }

    /// <param name="stopped">The session was ended by a stop signal (TERM, HUP, INT) before its course was run.</param>
    public string Json(GameApp app, bool endless, int seed, int exceptions, bool stopped = false)
    {
        double wall = _clock.Elapsed.TotalSeconds;
        long bytesPerFrame = _bytesAtFirstRun >= 0 && _frames > _frameAtFirstRun
            ? (GC.GetAllocatedBytesForCurrentThread() - _bytesAtFirstRun) / (_frames - _frameAtFirstRun) : 0;
        var f = _records?.session ?? new SessionFigures();
        var inv = CultureInfo.InvariantCulture;
        var json = new StringBuilder();
        json.Append('{');
        json.Append("\"mode\":\"").Append(endless ? "endless" : "stage").Append("\",");
        json.Append("\"seed\":").Append(seed.ToString(inv)).Append(',');
        json.Append("\"runsStarted\":").Append(f.runsStarted).Append(',');
        json.Append("\"runsEnded\":").Append(f.runsEnded).Append(',');
        json.Append("\"stagesCleared\":").Append(f.stagesCleared).Append(',');
        json.Append("\"bestHeight\":").Append(f.bestHeight.ToString("0.0", inv)).Append(',');
        json.Append("\"bestScore\":").Append(f.bestScore.ToString("0.0", inv)).Append(',');
        json.Append("\"bananas\":").Append(f.bananas).Append(',');
        json.Append("\"hits\":").Append(f.hits).Append(',');
        json.Append("\"revives\":").Append(f.revives).Append(',');
        json.Append("\"exceptions\":").Append(exceptions).Append(',');
        json.Append("\"frames\":").Append(_frames).Append(',');
        json.Append("\"framesPerSecond\":").Append((wall > 0 ? _frames / wall : 0).ToString("0", inv)).Append(',');
        json.Append("\"bytesPerFrame\":").Append(bytesPerFrame).Append(',');
        for (int g = 0; g < 3; g++) json.Append("\"gen").Append(g).Append("\":").Append(GC.CollectionCount(g) - _gcStart[g]).Append(',');
        // The same counts from the first run's start on: loading the content before it collects a few times.
        for (int g = 0; g < 3; g++)
            json.Append("\"gen").Append(g).Append("InRuns\":").Append(_gcAtFirstRun[g] < 0 ? 0 : GC.CollectionCount(g) - _gcAtFirstRun[g]).Append(',');
        json.Append("\"objectsAtFirstRun\":").Append(_objectsAtFirstRun).Append(',');
        json.Append("\"objectsAtEnd\":").Append(HeadlessSession.CountObjects(app.scene)).Append(',');
        // The managed heap (live objects and garbage not yet collected) and the process's resident memory.
        json.Append("\"heapKBAtFirstRun\":").Append(_heapAtFirstRun / 1024).Append(',');
        json.Append("\"heapKBAtEnd\":").Append(GC.GetTotalMemory(false) / 1024).Append(',');
        json.Append("\"workingSetMBAtFirstRun\":").Append(_workingSetAtFirstRun / (1024 * 1024)).Append(',');
        json.Append("\"workingSetMBAtEnd\":").Append(Environment.WorkingSet / (1024 * 1024)).Append(',');
        json.Append("\"stopped\":").Append(stopped ? "true" : "false");
        json.Append('}');
        return json.ToString();
    }
}
