/*
 * Measures the engine's own frame cost on a made-up scene that uses no game code. Run registers
 * Build as the scene, steps past the warm-up, then times one block of frames and divides by their
 * number, so the results are means and a single slow frame won't stand out. Spinner, Ticker and
 * Mover load the component updates, the routines and the trigger checks in turn.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Bench;

/// <summary>
/// Steps the headless runner on a busy scene: 2,000 objects with a component each, 50 running routines and
/// 20 moving triggers crossing a tile layer, and reports frames per second and bytes allocated per frame
/// after warm-up.
/// </summary>
public static class HeadlessBench
{
    private sealed class Spinner : Component
    {
        public float speed;
        protected override void Update()
        {
            var t = transform;
            t.localRotation += speed * scene.time.deltaTime;
        }
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// One wait object serves all the tickers, so looping creates no new ones. The field's name
        /// hides the engine's Wait class, which is why the loop spells that one out in full.
        /// </summary>
        private static readonly WaitSeconds Wait = new(0.05f);
        public int ticks;
        protected override void Start() => StartRoutine(Loop());
        /// <summary>
        /// Each pass goes through three kinds of wait: the next frame, a timed delay and the fixed
        /// step.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
                yield return Wait;
                yield return Vorlick.Engine.Wait.FixedStep;
            }
        }
    }

    private sealed class Mover : Component
    {
        public float phase;
        public int enters;
        protected override void Update()
        {
            var p = transform.position;
            float t = (float)scene.time.time + phase;
            transform.position = new Vector3(MathF.Sin(t) * 4f, p.Y + 10f * scene.time.deltaTime, 0);
            // Going back to 0 after passing 300, the height of the tile layer, keeps a mover among
            // tiles and pickups however long the bench runs. At 10 units a second a full climb
            // takes about 30 seconds.
            if (transform.position.Y > 300) transform.position = new Vector3(p.X, 0, 0);
        }
        protected override void OnTriggerEnter(Collider other) => enters++;
    }

    public static void Build(Scene scene)
    {
        var grid = scene.CreateObject("Grid");
        grid.AddComponent<Grid>();
        var layerObj = scene.CreateObject("Layer", grid.transform);
        var layer = layerObj.AddComponent<TileLayer>();
        layerObj.AddComponent<TileLayerCollider>();
        var tile = new TileAsset("t", null);
        // Leaves gaps that shift every seven rows, so movers keep entering and leaving tiles: rows
        // 0 to 6 lack x 0, rows 7 to 13 lack x -1, and rows 14 to 20 lack both -2 and 1.
        for (int y = 0; y < 300; y++)
            for (int x = -2; x <= 1; x++)
                if ((y / 7 + x) % 3 != 0) layer.SetTile(new Vector3Int(x, y, 0), tile);

        for (int i = 0; i < 2000; i++)
        {
            var go = scene.CreateObject("o" + i);
            go.transform.localPosition = new Vector3(i % 40, i / 40, 0);
            go.AddComponent<Spinner>().speed = i % 7;
        }
        for (int i = 0; i < 50; i++) scene.CreateObject("r" + i).AddComponent<Ticker>();
        for (int i = 0; i < 20; i++)
        {
            var go = scene.CreateObject("m" + i);
            // Starts are spread from 0 to 285, and the differing phases keep the movers from
            // swinging in step.
            go.transform.localPosition = new Vector3(0, i * 15, 0);
            var c = go.AddComponent<CircleCollider>();
            c.radius = 0.3f;
            go.AddComponent<Mover>().phase = i;
        }
        // Some still pickups for the movers to meet.
        for (int i = 0; i < 500; i++)
        {
            var go = scene.CreateObject("p" + i);
            // Five columns rising to 299.4, so pickups line the whole climb.
            go.transform.localPosition = new Vector3((i % 5 - 2) * 1.8f, i * 0.6f, 0);
            go.AddComponent<CircleCollider>().radius = 0.3f;
        }
    }

    public static int Run(int frames)
    {
        var log = new Logger(new MemoryLogSink());
        var app = new GameApp(log, new ContentStore(AppContext.BaseDirectory), Path.GetTempPath(), 1);
        app.AddScene("bench", Build);
        var runner = new HeadlessRunner(app, 1f / 60f);
        runner.Step(600); // warm-up: JIT, list growth, pair tables
        // Counts this thread's allocations only, and is read after the warm-up so that building
        // the scene stays out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        runner.Step(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"headless: 2000 objects, 50 routines, 20 moving triggers over a tile layer and 500 pickups");
        Console.WriteLine($"  {frames} frames in {sw.Elapsed.TotalMilliseconds:0} ms: {fps:0} frames per second, {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame");
        Console.WriteLine($"  allocated {allocated} bytes over {frames} frames: {(double)allocated / frames:0.##} bytes per frame; gen0 collections {GC.CollectionCount(0) - gen0}");
        return 0;
    }
}
