using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Desktop.Diagnostics;

/// <summary>
/// What <see cref="DrawBench.Run"/> measured. Times are milliseconds per frame. <see cref="medianMs"/> and
/// <see cref="p99Ms"/> cover the whole draw: building the world's draw list (culling and sorting), the
/// SpriteBatch work, and presenting the frame (on a software renderer that is where the pixels are
/// made). <see cref="submitMedianMs"/> and <see cref="submitP99Ms"/> cover the first two alone, and
/// <see cref="buildMedianMs"/> and <see cref="buildP99Ms"/> the building alone.
/// <see cref="allocatedBytesPerFrame"/> is what the main thread allocated per frame over the measured
/// frames, for the whole frame (input, game step and draw).
/// </summary>
public readonly record struct DrawBenchResult(
    int frames, int inView, int offView, int itemsDrawn, int width, int height,
    double medianMs, double p99Ms, double submitMedianMs, double submitP99Ms, double buildMedianMs, double buildP99Ms,
    double allocatedBytesPerFrame)
{
    public override string ToString() =>
        $"draw {inView} in view + {offView} off view at {width}x{height}, {frames} frames, {itemsDrawn} quads drawn: " +
        $"median {medianMs:0.00} ms, p99 {p99Ms:0.00} ms (build+submit median {submitMedianMs:0.00} ms, p99 {submitP99Ms:0.00} ms; " +
        $"build alone median {buildMedianMs:0.00} ms, p99 {buildP99Ms:0.00} ms), {allocatedBytesPerFrame:0.#} bytes allocated per frame";
}

/// <summary>
/// Measures the host's drawing: opens the real window at 540 × 960, fills a scene with small rotated
/// sprites (some in view, many more outside it, so culling is part of the cost), runs frames without the
/// frame-rate cap and records the draw time of each.
/// </summary>
public static class DrawBench
{
    public const int WarmUpFrames = 30;

    public static DrawBenchResult Run(int inView = 1000, int offView = 20000, int frames = 600)
    {
        if (inView < 0 || offView < 0) throw new ArgumentOutOfRangeException(nameof(inView), "sprite counts must be 0 or more");
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "at least one frame must be measured");
        string dataDir = Path.Combine(Path.GetTempPath(), "vorlick-drawbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            var log = new Logger(new ConsoleLogSink());
            ContentStore content;
            try { content = ContentStore.FindDefault(); }
            catch (ContentException) { content = new ContentStore(AppContext.BaseDirectory); }
            var app = new GameApp(log, content, dataDir, 1);
            app.AddScene("DrawBench", scene => Build(scene, inView, offView));

            var w = MeasureWindow(app, "Vorlick draw bench", WarmUpFrames, frames);
            if (w.measured == 0) throw new InvalidOperationException("the window drew no frame");
            int measured = w.measured, items = w.items;
            double[] total = w.total, submit = w.submit, build = w.build;
            return new DrawBenchResult(measured, inView, offView, items, HostOptions.DefaultWidth, HostOptions.DefaultHeight,
                Percentile(total, measured, 0.5), Percentile(total, measured, 0.99),
                Percentile(submit, measured, 0.5), Percentile(submit, measured, 0.99),
                Percentile(build, measured, 0.5), Percentile(build, measured, 0.99),
                w.allocatedBytesPerFrame);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The nearest-rank percentile of the first <paramref name="count"/> values.</summary>
    /// <summary>What <see cref="MeasureWindow"/> saw: per measured frame, the whole draw, build and submit, and the build alone (ms).</summary>
    public sealed record WindowTimings(double[] total, double[] submit, double[] build, int measured, int items, double allocatedBytesPerFrame);

    /// <summary>
    /// Opens the real window at 540 × 960 without the frame-rate cap, runs <paramref name="app"/> for
    /// <paramref name="warmUp"/> frames and then records <paramref name="frames"/> drawn frames as the host
    /// times them, with the bytes the main thread allocated per measured frame.
    /// </summary>
    public static WindowTimings MeasureWindow(GameApp app, string title, int warmUp, int frames)
    {
        var total = new double[frames];
        var submit = new double[frames];
        var build = new double[frames];
        int drawn = 0, measured = 0, items = 0;
        long allocStart = 0, allocEnd = 0;
        VorlickHost? host = null;
        var options = new HostOptions
        {
            Title = title,
            WindowSize = (HostOptions.DefaultWidth, HostOptions.DefaultHeight),
            ExactSize = true,
            RememberWindow = false,
            // One frame more than measured: the frame that closes the window is left out of the figures.
            Frames = warmUp + frames + 1,
            FixedFrameTime = 1f / 60f,
            LimitFrameRate = false,
            StartAudio = false,
            FullSpeedWhenInactive = true,
            FrameDrawn = timing =>
            {
                if (drawn == warmUp - 1) allocStart = GC.GetAllocatedBytesForCurrentThread();
                if (drawn >= warmUp && measured < frames)
                {
                    build[measured] = timing.builtMs;
                    submit[measured] = timing.submittedMs;
                    total[measured] = timing.presentedMs;
                    measured++;
                    items = host?.renderer?.itemsDrawn ?? 0;
                    allocEnd = GC.GetAllocatedBytesForCurrentThread();
                }
                drawn++;
            },
        };
        host = new VorlickHost(app, options);
        using (host) host.Run();
        return new WindowTimings(total, submit, build, measured, items, measured == 0 ? 0 : (double)(allocEnd - allocStart) / measured);
    }

    public static double Percentile(double[] values, int count, double fraction)
    {
        var sorted = new double[count];
        Array.Copy(values, sorted, count);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * count);
        return sorted[Math.Clamp(rank - 1, 0, count - 1)];
    }

    /// <summary>A camera over a 9 × 16 view, sprites from a 4 × 4 atlas of 32-texel shapes in and around it.</summary>
    public static void Build(Scene scene, int inView, int offView)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 8f;

        var atlas = Atlas();
        var sprites = new Sprite[16];
        for (int i = 0; i < 16; i++)
            sprites[i] = new Sprite($"bench-{i}", atlas, new Rect(i % 4 * 32, i / 4 * 32, 32, 32), new Vector2(0.5f, 0.5f), 64f);

        var rng = new Random(20240611);
        for (int i = 0; i < inView + offView; i++)
        {
            Vector2 at;
            if (i < inView) at = new Vector2((float)(rng.NextDouble() * 9 - 4.5), (float)(rng.NextDouble() * 16 - 8));
            else
            {
                // Outside the view in every direction, up to a few hundred units away (a long climb's worth).
                double angle = rng.NextDouble() * Math.PI * 2, dist = 12 + rng.NextDouble() * 300;
                at = new Vector2((float)(Math.Cos(angle) * dist), (float)(Math.Sin(angle) * dist));
            }
            var go = scene.CreateObject("s");
            go.transform.localPosition = new Vector3(at, 0);
            go.transform.localRotation = (float)(rng.NextDouble() * 360);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprites[rng.Next(16)];
            r.sortingOrder = rng.Next(4);
            r.color = new Engine.Color(1, 1, 1, 0.6f + 0.4f * (float)rng.NextDouble());
        }
    }

    /// <summary>A 128 × 128 texture of sixteen soft-edged discs in different colours.</summary>
    private static Texture Atlas()
    {
        var px = new byte[128 * 128 * 4];
        for (int cell = 0; cell < 16; cell++)
        {
            int cx = cell % 4 * 32, cy = cell / 4 * 32;
            byte r = (byte)(60 + cell * 12), g = (byte)(220 - cell * 9), b = (byte)(90 + (cell * 37) % 160);
            for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = x - 15.5f, dy = y - 15.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(15f - d, 0f, 1f);
                int o = ((cy + y) * 128 + cx + x) * 4;
                px[o] = r; px[o + 1] = g; px[o + 2] = b; px[o + 3] = (byte)(a * 255);
            }
        }
        return new Texture("bench-atlas", 128, 128, px);
    }
}
