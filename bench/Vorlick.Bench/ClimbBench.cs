using System.Diagnostics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Players;
using Vorlick.Game.SavedData;

namespace Vorlick.Bench;

/// <summary>
/// Real stage runs on the game scene, headless: the monkey climbs with the stage's needles, hedgehogs and
/// broken tiles, a jump key is pressed every 0.6 s (alternating sides), and hits, deaths and resets happen as
/// they come; when a run ends the next one is started from the main screen. Only frames in state Start are
/// timed: update median and 99th percentile, and bytes allocated per live frame.
/// </summary>
public static class ClimbBench
{
    public static int Run(int liveFrames, int stage)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vorlick-bench-climb-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            CodeWarmup.Run(typeof(GameApp).Assembly, typeof(GameManager).Assembly);
            CodeWarmup.Text();
            GC.Collect();
            var app = new GameApp(new Logger(new MemoryLogSink()), ContentStore.FindDefault(), dataDir, 11);
            GameSetup.Configure(app);
            var runner = new HeadlessRunner(app, 1f / 60f);
            app.LoadSceneNow(GameSetup.GameSceneIndex);
            runner.Step();
            app.scene!.Get<DataManager>()!.nowStage = stage;
            var gm = app.scene.Get<GameManager>()!;
            var times = new List<double>(liveFrames);
            var sw = new Stopwatch();
            long bytes = 0;
            int runs = 0, hits = 0, jumps = 0, warm = 600, frame = 0;
            var state = app.scene.Find("Player_Spine")!.GetComponent<PlayerState>()!;
            bool wasNuck = false;
            while (times.Count < liveFrames && frame < liveFrames * 20)
            {
                frame++;
                if (gm.GameState == eGameState.Main) { runner.PressKey(GameKeys.Submit); runs++; }
                bool live = gm.GameState == eGameState.Start;
                if (live && frame % 36 == 0) { runner.PressKey((frame / 36) % 2 == 0 ? GameKeys.Left : GameKeys.Right); jumps++; }
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                runner.Step();
                sw.Stop();
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (state.isNuck && !wasNuck) hits++;
                wasNuck = state.isNuck;
                if (!live || gm.GameState != eGameState.Start) continue;
                if (warm > 0) { warm--; continue; }
                times.Add(sw.Elapsed.TotalMilliseconds);
                bytes += a;
            }
            times.Sort();
            double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
            Console.WriteLine($"climb: stage {stage + 1}, {runs} runs started, {jumps} jump presses, {hits} survived hits, {times.Count} live frames timed after {600} warm-up frames");
            Console.WriteLine($"  update per live frame: median {P(0.5):0.000} ms, p99 {P(0.99):0.000} ms, max {times[^1]:0.000} ms");
            Console.WriteLine($"  allocated {bytes} bytes over the live frames ({(double)bytes / Math.Max(1, times.Count):0.0} bytes per frame)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
