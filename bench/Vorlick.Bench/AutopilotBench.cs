/*
 * Plays the game headless for a fixed number of frames and prints how its runs went and what they
 * cost. Run builds the app and a session driver, then takes each frame in two measured halves: the
 * driver chooses the input and the app steps with it. The game's state is read after the step and
 * compared with the frame before to find hits and run ends, which Why and Dump put into words
 * through Look. Marks taken when the first run starts separate start-up cost from play cost in the
 * closing summary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Maps;
using Vorlick.Game.Records;
using Vorlick.Game.Run;
using Vorlick.Game.Players;
using Vorlick.Game.Hazards;
using Vorlick.Game.SavedData;

namespace Vorlick.Bench;

/// <summary>
/// The autopilot's figures and a run's cost: the real game played headless by the autopilot (through the
/// same session driver as <c>--headless --autoplay</c>) for the given game time in one mode and seed. It
/// prints each run's end (height, stage, hits, and what ended it, read from the game's own state, which the
/// autopilot itself never sees), then the session's figures: runs, stages cleared, best height, frames per
/// second, bytes allocated per frame after the first run started, collections per generation and the
/// scene's object count at the first run's start and at the end, and the process's memory.
/// </summary>
public static class AutopilotBench
{
    /// <summary>
    /// Returns 0 once the summary is printed; an exception from the game passes through after the
    /// temporary directory is removed. Only the exact mode "endless" turns endless play on. The
    /// quiet flag drops the run-end lines, not the summary.
    /// </summary>
    public static int Run(string mode, int seconds, int seed, bool quiet, Vorlick.Game.Autoplay.AutopilotProfile profile = Vorlick.Game.Autoplay.AutopilotProfile.Expert)
    {
        bool endless = mode == "endless";
        var dataDir = Path.Combine(Path.GetTempPath(), "vorlick-bench-autopilot-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            var app = new GameApp(new Logger(new MemoryLogSink()), ContentStore.FindDefault(), dataDir, seed);
            GameSetup.Configure(app);
            var driver = new SessionDriver(app, autoplay: true, endless, replay: null, profile, seed);
            // Widened before multiplying, so a long session cannot overflow an int; 60 seconds
            // give 3600 frames.
            long frames = (long)seconds * 60;
            // Stays -1 until a run has started, which holds back the per-frame sums and leaves the
            // final figure at 0 if none does.
            long bytesAtFirstRun = -1, frameAtFirstRun = 0;
            int objectsAtFirstRun = -1;
            // Taken after the app is configured, so its loading is not counted. The runtime also
            // counts a collection for the younger generations: one gen 2 collection raises all
            // three figures.
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var prev = eGameState.Activate;
            int hitsBefore = 0;
            bool trace = Environment.GetEnvironmentVariable("VORLICK_BENCH_TRACE") == "1";
            var clock = Stopwatch.StartNew();
            var hogs = new List<Hedgehog>();
            long pilotBytes = 0, gameBytes = 0;
            var namesAtFirstRun = new Dictionary<string, int>();
            var gcAtFirstRun = (0, 0, 0);
            var woke = new HashSet<Hedgehog>();
            var inv = CultureInfo.InvariantCulture;
            RunRecords? records = null;
            for (long frame = 1; frame <= frames; frame++)
            {
                // Read before the step, so a hit landing in this very frame shows as a rise when
                // the run's end is explained.
                hitsBefore = records?.session.hits ?? 0;
                // The driver's step, in its two parts: choosing the input (the autopilot) and running the frame.
                float dt = 1f / 60f;
                // Made anew each frame, so no earlier choice carries over; the driver gets it and
                // dt by reference and may change both before the step.
                var input = InputFrame.Idle(new Vector2(app.screen.width * 0.5f, app.screen.height * 0.5f));
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                driver.Next(ref dt, ref input);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                app.Step(dt, input);
                // The frame that starts the first run is left out, as its mark is set further
                // down. With a start at frame 120 of 3600, the sums cover the 3480 frames from 121
                // on, the same number they are divided by.
                if (bytesAtFirstRun >= 0) { pilotBytes += a1 - a0; gameBytes += GC.GetAllocatedBytesForCurrentThread() - a1; }
                var scene = app.scene;
                records ??= scene?.Get<RunRecords>();
                var gm = scene?.Get<GameManager>();
                if (gm == null) continue;
                if (bytesAtFirstRun < 0 && records != null && records.session.runsStarted > 0)
                {
                    bytesAtFirstRun = GC.GetAllocatedBytesForCurrentThread();
                    frameAtFirstRun = frame;
                    objectsAtFirstRun = Vorlick.Desktop.HeadlessSession.CountObjects(scene);
                    gcAtFirstRun = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
                    if (trace) CountByName(scene!, namesAtFirstRun);
                }
                var state = gm.GameState;
                // Leaving Start for anything but Pause is taken as the end of live play, so
                // pausing prints nothing.
                if (!quiet && prev == eGameState.Start && state != eGameState.Start && state != eGameState.Pause)
                    Console.WriteLine($"  t {frame / 60.0,7:0.0} s  {prev} -> {state}  {Why(scene!, records!, hitsBefore)}");
                if (trace && records!.session.hits > hitsBefore) Console.WriteLine($"  t {frame / 60.0,7:0.0} s  hit\n{Dump(scene!)}");
                if (trace && prev == eGameState.Start && state != eGameState.Start && state != eGameState.Pause) Console.WriteLine(Dump(scene!));
                if (trace && scene != null)
                {
                    hogs.Clear();
                    scene.FindComponents(hogs);
                    var pv = scene.Find("Player_Pivot")!.transform.position;
                    foreach (var h in hogs)
                    {
                        if (h.gameObject.isTemplate) continue;
                        bool down = h.isGodown;
                        // A hedgehog already in the set is not reported again while it stays down;
                        // it leaves the set once isReady is false, so a later wake-up prints anew.
                        if (down && !woke.Contains(h)) { woke.Add(h); Console.WriteLine($"  t {frame / 60.0,7:0.0} s  hedgehog woke at x {h.transform.position.X:0.0}, perch {h.transform.position.Y - 35f - pv.Y:0.0} above the pivot {pv.Y:0.0}"); }
                        if (!h.isReady) woke.Remove(h);
                    }
                }
                prev = state;
            }
            double wall = clock.Elapsed.TotalSeconds;
            var f = records?.session ?? new SessionFigures();
            // Covers everything this thread allocated since the mark, the bench's own printing and
            // counting included, so it can exceed the sum of the two parts printed below. The
            // divisor is at least 1 in case the first run starts in the last frame.
            long perFrame = bytesAtFirstRun < 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - bytesAtFirstRun) / Math.Max(1, frames - frameAtFirstRun);
            Console.WriteLine($"autopilot: {Vorlick.Game.Autoplay.AutopilotProfiles.Name(profile)}, {mode}, seed {seed}, {seconds} s of game time: {f.runsStarted} runs started, {f.runsEnded} ended, " +
                $"{f.stagesCleared} stages cleared, best height {f.bestHeight.ToString("0.0", inv)} m, best score {f.bestScore.ToString("0.0", inv)}, " +
                $"{f.bananas} bananas, {f.hits} hits, {f.revives} revives, {driver.autopilot?.jumps ?? 0} jumps");
            Console.WriteLine($"  cost: {frames / wall:0} frames per second, {perFrame} bytes per frame after the first run started, " +
                $"collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} (gen 0/1/2), " +
                $"objects {objectsAtFirstRun} at the first run, {Vorlick.Desktop.HeadlessSession.CountObjects(app.scene)} at the end, " +
                $"managed heap {GC.GetTotalMemory(false) / 1024} KB, working set {Environment.WorkingSet / (1024 * 1024)} MB");
            long live = Math.Max(1, frames - frameAtFirstRun);
            Console.WriteLine($"  of the bytes per frame: {pilotBytes / live} choosing the input (autopilot, recorder), {gameBytes / live} running the frame");
            Console.WriteLine($"  collections before the first run started: {gcAtFirstRun.Item1}/{gcAtFirstRun.Item2}/{gcAtFirstRun.Item3}");
            if (trace && app.scene != null)
            {
                var end = new Dictionary<string, int>();
                CountByName(app.scene, end);
                foreach (var (name, n) in end)
                {
                    // A name absent at the first run leaves n0 at 0, so new objects print as 0 ->
                    // n; the loop after this one catches names that have vanished.
                    namesAtFirstRun.TryGetValue(name, out var n0);
                    if (n != n0) Console.WriteLine($"    {name}: {n0} -> {n}");
                }
                foreach (var (name, n0) in namesAtFirstRun) if (!end.ContainsKey(name)) Console.WriteLine($"    {name}: {n0} -> 0");
            }
            app.Close();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Walks the tree from the roots and adds to the counts already in the dictionary, so a fresh
    /// census needs an empty one. Objects sharing both their own and their parent's name share a
    /// key: two parents named Row with three children named Cell each give Row/Cell = 6.
    /// </summary>
    private static void CountByName(Scene scene, Dictionary<string, int> into)
    {
        void Walk(Transform t)
        {
            string key = (t.parent != null ? t.parent.gameObject.name + "/" : "") + t.gameObject.name;
            into[key] = into.GetValueOrDefault(key) + 1;
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        foreach (var r in scene.rootObjects) Walk(r.transform);
    }

    /// <summary>What ended the live part of a run, from the game's own state.</summary>
    private static string Why(Scene scene, RunRecords records, int hitsBefore)
    {
        var gm = scene.Get<GameManager>()!;
        var map = scene.Get<MapManager>()!;
        var pivot = scene.Find("Player_Pivot")!.transform.position;
        var spine = scene.Find("Player_Spine")!.transform.position;
        var mover = scene.Find("Player_Pivot")!.GetComponent<PlayerMove>()!;
        var ps = scene.Find("Player_Spine")!.GetComponent<PlayerState>()!;
        bool jumping = scene.Get<SwipeManager>()!.isJumping;
        // The order decides: a clear wins, then a hit in this frame, then a missing tile. The
        // broken tile is what remains when none of these holds; it is not tested for.
        string cause = gm.GameState == eGameState.Clear ? "cleared"
            : records.session.hits > hitsBefore ? "hit while the pack was close"
            : !ps.OnTile() ? "no tile under the monkey" : "broken tile";
        string column = "";
        // Nine samples half a unit apart, lowest first. Steps of 0.5 are exact in a float, so the
        // last sample at 3 is reached.
        for (float d = -1f; d <= 3f; d += 0.5f) column += Look(map, spine.X, spine.Y + d);
        return $"{cause}: height {RunRecords.Metres(pivot.Y):0.0} m, x {pivot.X:0.00} y {pivot.Y:0.00}, speed {mover.playerMoveSpeed:0.0}, " +
            $"jumping {jumping}, invincible {ps.IsInvincibility}, stage {(scene.Get<DataManager>()?.nowStage ?? 0) + 1}, column from -1 up [{column}]";
    }

    /// <summary>The four columns around the monkey, top row first, the monkey's cell marked M.</summary>
    private static string Dump(Scene scene)
    {
        var map = scene.Get<MapManager>()!;
        var spine = scene.Find("Player_Spine")!.transform.position;
        var sb = new System.Text.StringBuilder();
        var pv = scene.Find("Player_Pivot")!.transform.position;
        sb.Append($"    pivot x {pv.X:0.00} y {pv.Y:0.00} speed {scene.Find("Player_Pivot")!.GetComponent<PlayerMove>()!.playerMoveSpeed:0.0} jumping {scene.Get<SwipeManager>()!.isJumping}\n");
        float[] xs = { -2.7f, -0.9f, 0.9f, 2.7f };
        var hogs = new List<Hedgehog>();
        scene.FindComponents(hogs);
        foreach (var h in hogs)
            if (h.gameObject.activeInHierarchy && MathF.Abs(h.transform.position.Y - pv.Y) < 3f)
                sb.Append($"    hedgehog x {h.transform.position.X:0.00} y {h.transform.position.Y:0.00} ready {h.isReady} down {h.isGodown} collider {h.collider?.enabled}\n");
        // Eighteen rows: with the spine at y 20.4 they run from 34 down to 17. Starting from a
        // floored value keeps y whole, which the equality tests against MathF.Floor below rely on.
        for (float y = MathF.Floor(spine.Y) + 14f; y >= MathF.Floor(spine.Y) - 3f; y -= 1f)
        {
            sb.Append($"    {y,7:0} ");
            foreach (var x in xs)
            {
                // Sampled at mid-row, away from the cell borders. Later marks overwrite earlier
                // ones: the monkey covers a tile, and a hedgehog covers the monkey.
                char c = Look(map, x, y + 0.5f);
                if (MathF.Abs(spine.X - x) < 0.5f && MathF.Floor(spine.Y) == y) c = 'M';
                foreach (var h in hogs)
                    if (h.gameObject.activeInHierarchy && MathF.Abs(h.transform.position.X - x) < 0.5f && MathF.Floor(h.transform.position.Y) == y) c = h.isGodown ? 'v' : 'H';
                sb.Append(c).Append(' ');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tests layer 5, then 4, then 0 to 3, and returns at the first match, so a cell filled in
    /// several layers shows only one character. The length checks make layers missing from a
    /// shorter pool count as empty.
    /// </summary>
    private static char Look(MapManager map, float x, float y)
    {
        var pool = map.Tile_Pool;
        var at = new Vector3(x, y, 0f);
        if (pool.Length > 5 && pool[5].HasTile(pool[5].WorldToCell(at))) return 'B';
        if (pool.Length > 4 && pool[4].HasTile(pool[4].WorldToCell(at))) return 'N';
        for (int l = 0; l < 4 && l < pool.Length; l++) if (pool[l].HasTile(pool[l].WorldToCell(at))) return '|';
        return '.';
    }
}
