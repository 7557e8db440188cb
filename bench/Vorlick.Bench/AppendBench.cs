using System.Diagnostics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Bench;

/// <summary>
/// The real game scene in endless mode, headless: after the first reset, pieces are appended one after
/// another (each append also clears the map below its top piece) while every frame's update is timed.
/// Reports the slowest frames; an append must never stall a frame.
/// </summary>
public static class AppendBench
{
    public static int Run(int appends)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vorlick-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            // As the desktop host does during the boot splash: compile the game's code ahead of its first call.
            int compiled = CodeWarmup.Run(typeof(GameApp).Assembly, typeof(GameManager).Assembly);
            CodeWarmup.Text();
            GC.Collect();
            Console.WriteLine($"append: compiled {compiled} methods ahead of use");
            var app = new GameApp(new Logger(new MemoryLogSink()), ContentStore.FindDefault(), dataDir, 7);
            GameSetup.Configure(app);
            var runner = new HeadlessRunner(app, 1f / 60f);
            app.LoadSceneNow(GameSetup.GameSceneIndex);
            var gm = app.scene!.Get<GameManager>()!;
            gm.ArrangeRun(endless: true);
            runner.RunUntil(() => gm.GameState == eGameState.Main, 20f);
            var map = app.scene.Get<MapManager>()!;

            var times = new List<double>();
            var slow = new List<(double ms, int frame, bool append, int gcs)>();
            var sw = new Stopwatch();
            int done = 0, frames = 0;
            double addMs = 0;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            // Warm-up append (JIT of the chain), not counted.
            map.AddTileMap(map.GetRandomMap(gm.ScoreValue));
            runner.RunUntil(() => !map.IsCreating, 20f);
            runner.Step(30);
            alloc0 = GC.GetAllocatedBytesForCurrentThread();
            while (done < appends && frames < appends * 2000)
            {
                bool append = !map.IsCreating;
                int gc = GC.CollectionCount(0);
                if (append)
                {
                    gm.ArrangeRun(score: gm.ScoreValue + 60f); // climb through the score bands
                    sw.Restart();
                    map.AddTileMap(map.GetRandomMap(gm.ScoreValue));
                    addMs = Math.Max(addMs, sw.Elapsed.TotalMilliseconds);
                    runner.Step();
                    sw.Stop();
                    done++;
                }
                else
                {
                    sw.Restart();
                    runner.Step();
                    sw.Stop();
                }
                times.Add(sw.Elapsed.TotalMilliseconds);
                slow.Add((sw.Elapsed.TotalMilliseconds, frames, append, GC.CollectionCount(0) - gc));
                frames++;
            }
            runner.Step(60);
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            times.Sort();
            double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
            Console.WriteLine($"append: {done} pieces appended in endless mode over {frames} frames (each with its clearing)");
            Console.WriteLine($"  update per frame: median {P(0.5):0.000} ms, p99 {P(0.99):0.000} ms, max {times[^1]:0.000} ms; frames over 1 ms: {times.Count(t => t > 1.0)}");
            slow.Sort((a, b) => b.ms.CompareTo(a.ms));
            Console.WriteLine("  slowest frames: " + string.Join(", ", slow.Take(5).Select(x => $"{x.ms:0.000} ms (frame {x.frame}{(x.append ? ", append" : "")}{(x.gcs > 0 ? ", with a collection" : "")})")));
            Console.WriteLine($"  the append call itself (before its frame runs) took at most {addMs:0.000} ms");
            Console.WriteLine($"  pieces on the map now: {map.PieceCount}, top of the map at {map.StartY + map.EndY:0}; allocated {alloc / 1024.0:0.0} KiB in all ({(double)alloc / frames:0} bytes per frame, from the appends' own routines)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
