using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vorlick.Engine;
using Vorlick.Game;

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

    /// <summary>Counts the logged errors that carry an exception (the engine logs a failing component with its stack).</summary>
    public sealed class CountingSink : ILogSink
    {
        public int exceptions;
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && message.Contains("Exception", StringComparison.Ordinal)) exceptions++;
            Console.Error.WriteLine(message);
        }
    }

    /// <summary>Runs the session; returns the exit code (1 when any exception was caught).</summary>
    /// <param name="replaying">A replay runs to its end unless <paramref name="seconds"/> stops it sooner.</param>
    public static int Run(GameApp app, SessionDriver driver, CountingSink sink, bool endless, int seed, double? seconds, bool replaying, TextWriter stdout)
    {
        long frames = seconds is double s ? (long)Math.Ceiling(s / FrameTime - 1e-6)
            : replaying ? long.MaxValue : (long)Math.Ceiling(DefaultSeconds / FrameTime);
        return Loop(app, driver, sink, endless, seed, frames, stdout);
    }

    private static int Loop(GameApp app, SessionDriver driver, CountingSink sink, bool endless, int seed, long maxFrames, TextWriter stdout)
    {
        int caught = 0;
        long frame = 0;
        long bytesAtFirstRun = -1, frameAtFirstRun = 0;
        int objectsAtFirstRun = -1;
        int[] gcAtFirstRun = { -1, -1, -1 };
        long heapAtFirstRun = 0, workingSetAtFirstRun = 0;
        int[] gcStart = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var clock = Stopwatch.StartNew();
        RunRecords? records = null;
        while (frame < maxFrames && !driver.finished && !app.quitRequested)
        {
            try { driver.Step(FrameTime); }
            catch (Exception e)
            {
                caught++;
                Console.Error.WriteLine($"Headless: frame {frame} failed: {e}");
                if (caught >= 100) break;
            }
            frame++;
            records ??= app.scene?.Get<RunRecords>();
            if (bytesAtFirstRun < 0 && records != null && records.session.runsStarted > 0)
            {
                bytesAtFirstRun = GC.GetAllocatedBytesForCurrentThread();
                frameAtFirstRun = frame;
                objectsAtFirstRun = CountObjects(app.scene);
                for (int g = 0; g < 3; g++) gcAtFirstRun[g] = GC.CollectionCount(g);
                heapAtFirstRun = GC.GetTotalMemory(false);
                workingSetAtFirstRun = Environment.WorkingSet;
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        long bytesPerFrame = bytesAtFirstRun >= 0 && frame > frameAtFirstRun
            ? (GC.GetAllocatedBytesForCurrentThread() - bytesAtFirstRun) / (frame - frameAtFirstRun) : 0;
        int objectsAtEnd = CountObjects(app.scene);
        int exceptions = caught + sink.exceptions;
        var f = records?.session ?? new SessionFigures();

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
        json.Append("\"frames\":").Append(frame).Append(',');
        json.Append("\"framesPerSecond\":").Append((wall > 0 ? frame / wall : 0).ToString("0", inv)).Append(',');
        json.Append("\"bytesPerFrame\":").Append(bytesPerFrame).Append(',');
        json.Append("\"gen0\":").Append(GC.CollectionCount(0) - gcStart[0]).Append(',');
        json.Append("\"gen1\":").Append(GC.CollectionCount(1) - gcStart[1]).Append(',');
        json.Append("\"gen2\":").Append(GC.CollectionCount(2) - gcStart[2]).Append(',');
        // The same counts from the first run's start on: loading the content before it collects a few times.
        for (int g = 0; g < 3; g++)
            json.Append("\"gen").Append(g).Append("InRuns\":").Append(gcAtFirstRun[g] < 0 ? 0 : GC.CollectionCount(g) - gcAtFirstRun[g]).Append(',');
        json.Append("\"objectsAtFirstRun\":").Append(objectsAtFirstRun).Append(',');
        json.Append("\"objectsAtEnd\":").Append(objectsAtEnd).Append(',');
        // The managed heap (live objects and garbage not yet collected) and the process's resident memory.
        json.Append("\"heapKBAtFirstRun\":").Append(heapAtFirstRun / 1024).Append(',');
        json.Append("\"heapKBAtEnd\":").Append(GC.GetTotalMemory(false) / 1024).Append(',');
        json.Append("\"workingSetMBAtFirstRun\":").Append(workingSetAtFirstRun / (1024 * 1024)).Append(',');
        json.Append("\"workingSetMBAtEnd\":").Append(Environment.WorkingSet / (1024 * 1024));
        json.Append('}');
        stdout.WriteLine(json.ToString());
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
