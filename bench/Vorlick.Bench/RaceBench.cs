using Vorlick.Desktop.Diagnostics;
using System.Diagnostics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Rivals;
using Vorlick.Game.Maps;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;
using Vorlick.Game.Players;
using Vorlick.Game.Pickups;

namespace Vorlick.Bench;

/// <summary>
/// A whole endless run on the real game scene, headless: the mode button's switch, the start key, the intro,
/// then the automatic climber jumping with the jump keys around needles, broken tiles and hedgehogs while
/// pieces are appended ahead and cleared below, until the run has appended the asked-for number of pieces
/// (a run that ends earlier is reset from its result popup and the next one started). Every frame from the
/// start key on is timed (update median, 99th percentile and maximum) and its allocations counted, apart
/// for the frames between appends (no piece being written or cleared) and for the whole run.
/// </summary>
public static class RaceBench
{
    public static int Run(int appends, int seed)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vorlick-bench-race-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            CodeWarmup.Run(typeof(GameApp).Assembly, typeof(GameManager).Assembly);
            CodeWarmup.Text();
            GC.Collect();
            var app = new GameApp(new Logger(new MemoryLogSink()), ContentStore.FindDefault(), dataDir, seed);
            GameSetup.Configure(app);
            var runner = new HeadlessRunner(app, 1f / 60f);
            // VORLICK_BENCH_DRAW=1: every frame also builds the world's draw list through the main camera, as the
            // window does when it draws (the renderers' grid and the draw list are then in the figures).
            bool drawList = Environment.GetEnvironmentVariable("VORLICK_BENCH_DRAW") == "1";
            if (drawList) runner.draw = static s => s.GetSystem<RenderSystem>().BuildWorld(Camera.Main(s));
            app.LoadSceneNow(GameSetup.GameSceneIndex);
            runner.Step();
            var scene = app.scene!;
            var gm = scene.Get<GameManager>()!;
            var map = scene.Get<MapManager>()!;
            var ui = scene.Get<UIManager>()!;
            runner.RunUntil(() => gm.GameState == eGameState.Main && !map.IsResetting, 20f);
            gm.ChangeInfinite();
            runner.RunUntil(() => gm.isInfinite && !map.IsResetting && !scene.Get<IntroManager>()!.IsSwitchingMode, 20f);
            runner.Step(30);
            var climber = new AutoClimber(scene);
            var again = scene.Find("Again")!.GetComponent<Button>()!;

            var all = new List<double>(200_000);
            var live = new List<double>(200_000);
            var sw = new Stopwatch();
            long bytesAll = 0, bytesQuiet = 0;
            int quiet = 0, quietAllocating = 0, runs = 0, jumps = 0, gcs0 = GC.CollectionCount(0);
            long quietMax = 0;
            int appended = 0, frame = 0;
            var quietSpots = new Dictionary<string, (int frames, long bytes)>();
            var slowest = new List<(double ms, int frame, bool busy, eGameState state, double cpuMs, int jitted, int gcs)>();
            bool trace = Environment.GetEnvironmentVariable("VORLICK_BENCH_TRACE") == "1";
            // The figures' own helpers are called once before the first timed frame (their first call allocates).
            _ = ThreadClock.CpuMs() + System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) + DateTime.UtcNow.Ticks;
            using var jit = trace ? new JitTrace() : null;
            if (jit != null) jit.on = true;
            while (appended < appends && frame < 60 * 60 * 30)
            {
                frame++;
                var before = gm.GameState;
                if (before == eGameState.Main) { runner.PressKey(GameKeys.Submit); runs++; }
                else if (before == eGameState.Over && ui.GetIsPopup("PopupResult")) { again.Click(); }
                else if (before == eGameState.Start)
                {
                    var jump = climber.Decide();
                    if (jump != Swipe.None) { runner.PressKey(jump == Swipe.Left ? GameKeys.Left : GameKeys.Right); jumps++; }
                }
                bool busy = map.IsCreating || map.IsClearing || map.IsResetting;
                int bananas0 = scene.Get<DataManager>()!.nowBanana, coins0 = gm.CoinValue;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                int jit0 = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), gc0 = GC.CollectionCount(0);
                double cpu0 = ThreadClock.CpuMs();
                var t0 = DateTime.UtcNow;
                sw.Restart();
                runner.Step();
                sw.Stop();
                double cpu = ThreadClock.CpuMs() - cpu0;
                var t1 = DateTime.UtcNow;
                int jitted = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit0, gcs = GC.CollectionCount(0) - gc0;
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                busy |= map.IsCreating || map.IsClearing || map.IsResetting;
                if (before == eGameState.Main && gm.GameState == eGameState.Main) continue; // not in a run yet
                if (jit != null && jitted > 0)
                {
                    Thread.Sleep(50); // the runtime's events arrive late, on a thread of their own
                    Console.WriteLine($"  frame {frame}: {sw.Elapsed.TotalMilliseconds:0.000} ms, {jitted} methods compiled: {string.Join(", ", jit.Take(t0, t1))}");
                }
                double ms = sw.Elapsed.TotalMilliseconds;
                all.Add(ms);
                slowest.Add((ms, frame, busy, gm.GameState, cpu, jitted, gcs));
                if (slowest.Count > 64) { slowest.Sort((x, y) => y.ms.CompareTo(x.ms)); slowest.RemoveRange(8, slowest.Count - 8); }
                bytesAll += a;
                if (before == eGameState.Start && gm.GameState == eGameState.Start) live.Add(ms);
                if (!busy)
                {
                    quiet++;
                    bytesQuiet += a;
                    if (a > 0)
                    {
                        quietAllocating++;
                        quietMax = Math.Max(quietMax, a);
                        if (trace)
                        {
                            string key = before + "->" + gm.GameState;
                            quietSpots.TryGetValue(key, out var q);
                            quietSpots[key] = (q.frames + 1, q.bytes + a);
                            var pv = scene.Find("Player_Pivot")!.transform.position;
                            Console.WriteLine($"  frame {frame}: {a} bytes, landed {scene.Get<DataManager>()!.nowBanana - bananas0} got {gm.CoinValue - coins0}, {before} -> {gm.GameState} y {pv.Y:0.00} x {pv.X:0.0} coins {gm.CoinValue} fly {scene.Get<EffectBanana>()!.InFlight} jumping {scene.Get<SwipeManager>()!.isJumping} line {scene.Get<ProgressManager>()!.nowLine} gap {gm.Gap:0.00} items {(scene.Get<ItemManager>()!.isMagnet ? "M" : "")}{(scene.Get<ItemManager>()!.isFever ? "F" : "")}{(scene.Get<ItemManager>()!.isSpeedUp ? "S" : "")}{(scene.Get<ItemManager>()!.isShield ? "H" : "")}");
                        }
                    }
                }
                if (gm.GameState == eGameState.Start) appended = Math.Max(appended, gm.MapNamePool.Count - 3);
            }
            all.Sort();
            live.Sort();
            static double P(List<double> t, double q) => t.Count == 0 ? 0 : t[Math.Min(t.Count - 1, (int)(q * t.Count))];
            Console.WriteLine($"race: endless, seed {seed}{(drawList ? ", world draw list built every frame" : "")}: {runs} run(s) started, {appended} pieces appended in the last run, {jumps} jump presses, {all.Count} frames in runs ({live.Count} live), {GC.CollectionCount(0) - gcs0} gen-0 collections");
            Console.WriteLine($"  update per frame in a run: median {P(all, 0.5):0.000} ms, p99 {P(all, 0.99):0.000} ms, max {(all.Count > 0 ? all[^1] : 0):0.000} ms");
            Console.WriteLine($"  update per live frame:     median {P(live, 0.5):0.000} ms, p99 {P(live, 0.99):0.000} ms, max {(live.Count > 0 ? live[^1] : 0):0.000} ms");
            Console.WriteLine($"  allocated over the whole run: {bytesAll} bytes ({(double)bytesAll / Math.Max(1, all.Count):0.0} bytes per frame)");
            Console.WriteLine($"  allocated between appends: {bytesQuiet} bytes over {quiet} frames ({(double)bytesQuiet / Math.Max(1, quiet):0.00} bytes per frame; {quietAllocating} frames allocated, at most {quietMax} bytes)");
            slowest.Sort((x, y) => y.ms.CompareTo(x.ms));
            Console.WriteLine("  slowest frames: " + string.Join(", ", slowest.Take(5).Select(x => $"{x.ms:0.000} ms (frame {x.frame}, {x.state}{(x.busy ? ", map work" : "")})")));
            // Wall time far above the thread's own CPU time means the thread was kept from running (the machine,
            // or the runtime stopping threads); methods compiled or collections during the frame are the game's.
            Console.WriteLine("  of which on the thread's CPU: " + string.Join(", ", slowest.Take(5).Select(x => $"{x.cpuMs:0.000} ms{(x.jitted > 0 ? $" ({x.jitted} methods compiled)" : "")}{(x.gcs > 0 ? " (a collection)" : "")}")));
            foreach (var (key, q) in quietSpots) Console.WriteLine($"    {key}: {q.frames} frames, {q.bytes} bytes");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
