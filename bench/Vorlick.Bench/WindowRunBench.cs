/*
 * Drives a whole autoplayed session through the host and prints how long its frames took. Run
 * builds the app, a session driver and the host options, then hands control to the host, which
 * calls the FrameDrawn callback as frames are drawn. The callback shares the arrays and counters
 * of Run as captured locals: it measures from one call to the next and fills the arrays in time
 * order. They are read only after the host's Run returns, when Stats turns each one, or its part
 * from the first run on, into a line of percentiles.
 */
using Vorlick.Desktop.Diagnostics;
using System.Diagnostics;
using System.Globalization;
using Vorlick.Desktop;
using Vorlick.Engine;
using Vorlick.Game.Records;
using Vorlick.Game.Run;

namespace Vorlick.Bench;

/// <summary>
/// The autopilot plays a session in the real window (540 × 960, a fixed 1/60 s a frame, no frame-rate cap)
/// through stage changes, game overs and the records writes, and every frame is timed: the game's own work
/// (update, list building and submitting: the frame's wall time less the present), the present, and the
/// main thread's CPU time over the frame. A frame over 16.7 ms counts as the game's when its thread also
/// used that much CPU (not only waited for the machine). Then the host's own report, as --frame-stats prints it.
/// </summary>
public static class WindowRunBench
{
    private const double Budget = 1000.0 / 60.0;

    public static int Run(int seconds, int seed)
    {
        // The process id keeps the data of benches running at the same time apart.
        string dataDir = Path.Combine(Path.GetTempPath(), "vorlick-window-run-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            var app = new GameApp(new Logger(new MemoryLogSink()), ContentStore.FindDefault(), dataDir, seed);
            GameSetup.Configure(app);
            CodeWarmup.Start(typeof(GameApp).Assembly, typeof(GameSetup).Assembly);
            var driver = new SessionDriver(app, autoplay: true, endless: false, replay: null);
            // A game second is 60 fixed frames, so 10 seconds give 616 slots, 16 of them spare;
            // the callback records nothing past the end.
            int capacity = seconds * 60 + 16;
            var work = new double[capacity];
            var present = new double[capacity];
            var cpu = new double[capacity];
            // gameOver16 counts slow frames, not lost games; firstRunFrame stays -1 until a run
            // has been seen.
            int n = 0, gameOver16 = 0, machine16 = 0, firstRunFrame = -1;
            RunRecords? records = null;
            long last = 0;
            double lastCpu = 0;
            var stats = new FrameStats();
            var options = new HostOptions
            {
                FrameStats = stats,
                Title = "Vorlick window-run bench",
                WindowSize = (HostOptions.DefaultWidth, HostOptions.DefaultHeight),
                ExactSize = true,
                RememberWindow = false,
                FixedFrameTime = 1f / 60f,
                LimitFrameRate = false,
                StartAudio = false,
                FullSpeedWhenInactive = true,
                Driver = driver,
                Seconds = seconds,
                FrameDrawn = timing =>
                {
                    long now = Stopwatch.GetTimestamp();
                    double nowCpu = ThreadClock.CpuMs();
                    // The first call has no earlier time to measure from, so it only sets last and
                    // lastCpu.
                    if (last != 0 && n < capacity)
                    {
                        double wall = (now - last) * 1000.0 / Stopwatch.Frequency;
                        // Both times count from the same start of the draw, so their difference is
                        // the present alone.
                        double shown = timing.presentedMs - timing.submittedMs;
                        double frameCpu = nowCpu - lastCpu;
                        work[n] = Math.Max(0, wall - shown);
                        present[n] = shown;
                        cpu[n] = frameCpu;
                        // With 20 ms of work, 18 ms of CPU puts the frame on the game's count and
                        // 3 ms on the machine's.
                        if (work[n] > Budget) { if (frameCpu > Budget) gameOver16++; else machine16++; }
                        n++;
                        records ??= app.scene?.Get<RunRecords>();
                        // n has already moved on, so a run first seen in frame 120 gives 121: that
                        // frame is left out too, and the value is never 0.
                        if (firstRunFrame < 0 && records != null && records.session.runsStarted > 0) firstRunFrame = n;
                    }
                    last = now;
                    lastCpu = nowCpu;
                },
            };
            var clock = Stopwatch.StartNew();
            using (var host = new VorlickHost(app, options)) host.Run();
            clock.Stop();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"window-run: {seconds} s of game time, seed {seed}, {n} frames in {clock.Elapsed.TotalSeconds.ToString("0.0", inv)} s; " +
                              $"runs {records?.session.runsStarted ?? 0}, stages cleared {records?.session.stagesCleared ?? 0}");
            Console.WriteLine($"  game's work per frame: {Stats(work, n)}");
            if (firstRunFrame > 0)
                Console.WriteLine($"  game's work from the first run on ({n - firstRunFrame} frames, the boot and the scene's loading left out): {Stats(work[firstRunFrame..n], n - firstRunFrame)}");
            Console.WriteLine($"  present:               {Stats(present, n)}");
            if (firstRunFrame > 0)
                Console.WriteLine($"  thread CPU from the first run on: {Stats(cpu[firstRunFrame..n], n - firstRunFrame)}");
            Console.WriteLine($"  thread CPU per frame:  {Stats(cpu, n)}");
            Console.WriteLine($"  frames over 16.7 ms of game's work: {gameOver16} the game's (thread CPU over 16.7 ms), {machine16} the machine's");
            Console.Write(stats.Report());
            Console.WriteLine($"  managed heap at the end {GC.GetTotalMemory(false) / (1024 * 1024)} MB, resident {Environment.WorkingSet / (1024 * 1024)} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Stats(double[] v, int n)
    {
        if (n == 0) return "no frames";
        var inv = CultureInfo.InvariantCulture;
        string Ms(double x) => x.ToString("0.00", inv);
        // Sorting a copy keeps the caller's array in time order, which the later slices from
        // firstRunFrame rely on.
        var sorted = v[..n];
        Array.Sort(sorted);
        // Nearest rank, less one for the index: 250 values give 124 for the median, 247 for p99
        // and 249 for p99.9. Below 1000 values p99.9 is therefore the maximum.
        return $"median {Ms(sorted[(n - 1) / 2])} ms, p99 {Ms(sorted[Math.Min(n - 1, (int)Math.Ceiling(0.99 * n) - 1)])} ms, " +
               $"p99.9 {Ms(sorted[Math.Min(n - 1, (int)Math.Ceiling(0.999 * n) - 1)])} ms, max {Ms(sorted[n - 1])} ms";
    }
}
