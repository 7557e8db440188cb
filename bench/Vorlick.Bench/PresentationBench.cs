/*
 * Measures what animation, tweens, particles and text cost per frame, first without a window and
 * then with one. Run picks the path by command name: the plain command goes through Headless and,
 * if that returns 0, DrawChild starts the program again with the draw command, which leads the
 * child's Run to Draw. Both paths hand Build to the app as the scene's builder, so their figures
 * describe the same scene, apart from the texts that only the drawn one gets. The parent passes on
 * the child's output and returns its exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vorlick.Desktop;
using Vorlick.Desktop.Diagnostics;
using Vorlick.Engine;
using Vorlick.DevAids;

namespace Vorlick.Bench;

/// <summary>
/// The cost of the presentation facilities: 60 animating skeletons (the character in different skins and
/// animations, one of them switching animation every frame), 12 more on the interface canvas in a clipped,
/// faded panel (some of them crossing its edge), 500 tweens of mixed kinds restarted as they end, and 10
/// particle effects emitting all the time.
/// <list type="bullet">
/// <item><c>presentation [frames]</c>: steps the scene headless and times every whole <see cref="GameApp.Step"/>
/// (median, p99, bytes allocated per frame after warm-up), then opens the window in a child process
/// (<c>presentation-draw</c>) and times drawing the same scene plus 100 texts on a canvas at 540 × 960.</item>
/// </list>
/// </summary>
public static class PresentationBench
{
    public const int Skeletons = 60;
    public const int CanvasSkeletons = 12;
    public const int TweenObjects = 250; // two tween loops each
    public const int Effects = 10;
    public const int Texts = 100;
    /// <summary>
    /// Ten seconds of game time at 1/60 s, enough for AnimationShuffler to go round the 60 grid
    /// figures ten times before anything is measured.
    /// </summary>
    public const int WarmUpFrames = 600;
    /// <summary>Drawn frames before measuring: long enough for every figure to have switched animation once (its track entries are made then).</summary>
    public const int DrawWarmUpFrames = 120;

    /// <summary>
    /// Expects the command name in args[0] and an optional frame count in args[1]. Returns 0 on
    /// success; a failed headless part ends the run before a window is opened.
    /// </summary>
    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 3000. The drawn part is cut
        // to 600 frames at most, whatever was asked for.
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 3000;
        if (args[0] == "presentation-draw") return Draw(frames);
        int headless = Headless(frames);
        if (headless != 0) return headless;
        return DrawChild(Math.Min(frames, 600));
    }

    // ---------------- Headless ----------------

    private static int Headless(int frames)
    {
        var log = new Logger(new MemoryLogSink());
        var content = ContentStore.FindDefault();
        string dataDir = Path.Combine(Path.GetTempPath(), "vorlick-presentation-" + Environment.ProcessId);
        var app = new GameApp(log, content, dataDir, 1);
        app.AddScene("presentation", s => Build(s, content, texts: false));
        // There is no window here to give the screen a size, so it is set by hand to the host's
        // default size, the one the drawn run reports.
        app.screen.Set(HostOptions.DefaultWidth, HostOptions.DefaultHeight);
        var input = default(InputFrame);
        const float dt = 1f / 60f;
        for (int i = 0; i < WarmUpFrames; i++) app.Step(dt, input);

        var scene = app.scene!;
        // Allocated before the byte baseline is read, so the bench's own array stays out of the
        // bytes per frame.
        var times = new double[frames];
        double toMs = 1000.0 / Stopwatch.Frequency;
        var tweenSystem = scene.GetSystem<TweenSystem>();
        long tweenSum = 0;
        // Starts at the largest int so that the first count read replaces it.
        int tweenMin = int.MaxValue;
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            app.Step(dt, input);
            times[i] = (Stopwatch.GetTimestamp() - t0) * toMs;
        }
        // Read straight after the timed loop, before the tween counting and the string building
        // below can add their own allocations.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The tween count is read in frames of their own after the timed run (counting walks every tween).
        for (int i = 0; i < 600; i++)
        {
            app.Step(dt, input);
            int n = tweenSystem.activeCount;
            tweenSum += n;
            if (n < tweenMin) tweenMin = n;
        }
        int collections = GC.CollectionCount(0) - gen0;

        var (emitting, particles) = Census(scene);
        Console.WriteLine($"presentation, headless: {scene.GetSystem<SkeletonSystem>().count} skeletons animating ({CanvasSkeletons} of them on the canvas), " +
                          $"{tweenSum / 600.0:0} tweens running on average (at least {tweenMin}; {TweenObjects * 2} loops restart theirs as they end), " +
                          $"{emitting} particle effects emitting ({particles} particles alive), {scene.componentCount} components");
        Console.WriteLine($"  update (whole app.Step) over {frames} frames after {WarmUpFrames} of warm-up: median {Ms(DrawBench.Percentile(times, frames, 0.5))} ms, " +
                          $"p99 {Ms(DrawBench.Percentile(times, frames, 0.99))} ms, mean {Ms(times.Average())} ms");
        Console.WriteLine($"  allocated {allocated} bytes over {frames} frames: {(double)allocated / frames:0.##} bytes per frame; gen0 collections {collections}");
        // The log goes to memory, where an error would pass unseen. The first one found is printed
        // and turns the result into 1, although the figures are already out.
        if (log.Sink is MemoryLogSink sink)
            foreach (var line in sink.Lines)
                if (line.Level == LogLevel.Error) { Console.Error.WriteLine($"  error logged: {line.Message}"); return 1; }
        return 0;
    }

    /// <summary>
    /// Adds up particles from effects that have stopped emitting too, since theirs may still be
    /// alive; only the emitting count leaves those effects out.
    /// </summary>
    private static (int emitting, int particles) Census(Scene scene)
    {
        var effects = new List<ParticleEffect>();
        scene.FindComponents(effects);
        int emitting = 0, particles = 0;
        foreach (var e in effects) { if (e.isEmitting) emitting++; particles += e.particleCount; }
        return (emitting, particles);
    }

    /// <summary>
    /// Three decimals with a point whatever the machine's culture, so 1.5 gives 1.500 and output
    /// from different machines compares.
    /// </summary>
    private static string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    // ---------------- Drawn ----------------

    /// <summary>Starts the window run in a child process (one window per process) and passes its lines on.</summary>
    private static int DrawChild(int frames)
    {
        // Redirection requires UseShellExecute to be off. Only standard output is captured; the
        // child's error lines go to the inherited error stream.
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet x.dll", the process path is the dotnet host, which needs the
        // assembly's path ahead of the program's arguments. Started from its own executable, the
        // program takes the arguments directly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(PresentationBench).Assembly.Location);
        psi.ArgumentList.Add("presentation-draw");
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        // Read to the end before waiting for the exit: a child blocked on a full pipe would never
        // finish if the wait came first.
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null) Console.WriteLine(line);
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"presentation draw run failed with exit code {p.ExitCode}");
        return p.ExitCode;
    }

    /// <summary>The window at 540 × 960 without the frame-rate cap; records each drawn frame's cost as the host measures it.</summary>
    private static int Draw(int frames)
    {
        var log = new Logger(new ConsoleLogSink());
        var content = ContentStore.FindDefault();
        string dataDir = Path.Combine(Path.GetTempPath(), "vorlick-presentation-draw-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            var app = new GameApp(log, content, dataDir, 1);
            app.AddScene("presentation", s => Build(s, content, texts: true));
            var w = DrawBench.MeasureWindow(app, "Vorlick presentation bench", DrawWarmUpFrames, frames);
            int measured = w.measured, items = w.items;
            double[] total = w.total, submit = w.submit, build = w.build;
            // With no frame drawn there are no samples to take percentiles from, so the run
            // reports failure instead of printing figures.
            if (measured == 0) { Console.Error.WriteLine("the window drew no frame"); return 1; }
            Console.WriteLine($"presentation, drawn at {HostOptions.DefaultWidth}x{HostOptions.DefaultHeight}: the same scene plus {Texts} texts on a canvas, " +
                              $"{items} quads per frame, {measured} frames after {DrawWarmUpFrames} of warm-up");
            Console.WriteLine($"  draw (build + submit + present): median {Ms(DrawBench.Percentile(total, measured, 0.5))} ms, p99 {Ms(DrawBench.Percentile(total, measured, 0.99))} ms");
            Console.WriteLine($"  build + submit: median {Ms(DrawBench.Percentile(submit, measured, 0.5))} ms, p99 {Ms(DrawBench.Percentile(submit, measured, 0.99))} ms; " +
                              $"world list alone: median {Ms(DrawBench.Percentile(build, measured, 0.5))} ms");
            Console.WriteLine($"  allocated {w.allocatedBytesPerFrame:0.#} bytes per frame (whole frame: input, step and draw)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---------------- The scene ----------------

    /// <summary>Switches one skeleton's animation each frame, in turn, as a game does when figures react.</summary>
    private sealed class AnimationShuffler : Component
    {
        /// <summary>
        /// Both arrays are empty until Build fills them; Update returns while there are no figures,
        /// which also keeps its modulo from dividing by zero.
        /// </summary>
        public SkeletonAnimation[] figures = Array.Empty<SkeletonAnimation>();
        public string[] animations = Array.Empty<string>();
        private int _next;

        protected override void Update()
        {
            if (figures.Length == 0) return;
            int i = _next++ % figures.Length;
            // _next is already one ahead here. With 60 figures, the first call gives figure 0
            // animation 0, the one it started with, and call 61 gives it animation 1. Each round
            // thus moves a figure on by one animation, and the first round mostly sets the
            // starting ones again.
            figures[i].state.SetAnimation(0, animations[(_next / figures.Length + i) % animations.Length], true);
        }
    }

    /// <summary>The bench scene on a 9 × 16 view: skeletons in a grid, tweened sprites among them, effects, and optionally texts.</summary>
    public static void Build(Scene scene, ContentStore content, bool texts)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // Half the view's height: 16 units tall, and 9 wide at 540 × 960.
        camera.orthographicSize = 8f;
        camera.backgroundColor = GalleryScene.Background;

        // Loaded once and shared by the grid and canvas figures, so the bench pays for posing many
        // skeletons and not for parsing their data repeatedly.
        var data = SkeletonJson.Load(content, GalleryScene.SkeletonFile, SpriteAtlas.Resolver(content));
        var animations = new string[data.animations.Count];
        for (int i = 0; i < animations.Length; i++) animations[i] = data.animations[i].name;
        var figures = new SkeletonAnimation[Skeletons];
        for (int i = 0; i < Skeletons; i++)
        {
            var go = scene.CreateObject("Figure" + i);
            // Ten columns and six rows. Figure 37 falls in column 7 of row 3, at x 2.3 and y 0.3.
            go.transform.localPosition = new Vector3(-4f + (i % 10) * 0.9f, -7.5f + (i / 10) * 2.6f, 0f);
            go.transform.localScale = new Vector3(0.55f, 0.55f, 1f);
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.initialSkin = data.skins[i % data.skins.Count].name;
            sa.initialAnimation = animations[i % animations.Length];
            sa.skeletonData = data;
            figures[i] = sa;
        }
        var shuffler = scene.CreateObject("Shuffler").AddComponent<AnimationShuffler>();
        shuffler.figures = figures;
        shuffler.animations = animations;

        var objects = SpriteAtlas.Load(content, "objects");
        string[] sprites = { "banana", "banana_bunch", "item_magnet", "item_shield", "item_speedup", "fx_star", "hedgehog_ball" };
        GalleryMotion[] moves = { GalleryMotion.MoveX, GalleryMotion.Jump, GalleryMotion.Shake, GalleryMotion.Sequence, GalleryMotion.Rotate, GalleryMotion.Scale };
        Ease[] eases = { Ease.Linear, Ease.OutQuad, Ease.InOutCubic, Ease.InSine, Ease.OutCirc, Ease.InOutSine };
        // A fixed seed gives the headless and the drawn run the same layout and durations. Each
        // object draws four numbers in order (x, y, and one duration per loop), so an added or
        // moved draw changes the objects after it.
        var rng = new Random(20261222);
        for (int i = 0; i < TweenObjects; i++)
        {
            var go = scene.CreateObject("Tweened" + i);
            var at = new Vector3((float)(rng.NextDouble() * 8 - 4), (float)(rng.NextDouble() * 15 - 7.5), 0f);
            go.transform.localPosition = at;
            go.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = objects.Get(sprites[i % sprites.Length]);
            r.sortingOrder = 5;

            var move = go.AddComponent<GalleryTweenLoop>();
            // Motions and eases both have six entries and share the index, so a motion keeps the
            // same ease throughout: MoveX is always linear. The second loop shifts its ease by
            // three.
            move.motion = moves[i % moves.Length];
            move.ease = eases[i % eases.Length];
            // Durations from 0.6 to 1.6 s spread the restarts over many frames, so their cost does
            // not land in one.
            move.duration = 0.6f + (float)rng.NextDouble();
            move.rest = 0f;
            move.from = at;
            move.to = at + new Vector3(1.2f, 0f, 0f);
            move.amount = move.motion == GalleryMotion.Shake ? 0.2f : 0.6f;
            // The positions set above would be read as sizes by a scale tween, so both ends are
            // replaced.
            if (move.motion == GalleryMotion.Scale) { move.from = new Vector3(0.4f); move.to = new Vector3(0.7f); }
            move.target = r;
            move.colorA = Color.White; move.colorB = Color.FromHex("#FFD23F");

            // A second loop on the same object, limited to fading or tinting so that it does not
            // compete with the first loop's movement, rotation or scale.
            var look = go.AddComponent<GalleryTweenLoop>();
            look.motion = i % 2 == 0 ? GalleryMotion.Fade : GalleryMotion.Tint;
            look.ease = eases[(i + 3) % eases.Length];
            look.duration = 0.5f + (float)rng.NextDouble();
            look.rest = 0f;
            look.from = new Vector3(1f);
            look.to = new Vector3(0.3f);
            look.colorA = Color.White;
            look.colorB = Color.FromHex("#7CF0FF");
            look.target = r;
        }

        var star = objects.Get("fx_star");
        var dust = objects.Get("fx_dust");
        for (int i = 0; i < Effects; i++)
        {
            var go = scene.CreateObject("Effect" + i);
            go.transform.localPosition = new Vector3(-3.6f + (i % 5) * 1.8f, i < 5 ? 5f : -2f, 0f);
            var e = go.AddComponent<ParticleEffect>();
            e.sortingOrder = 10;
            // Ten effects over four looks: three each of the first two, two each of the others.
            switch (i % 4)
            {
                case 0: e.sprite = star; ParticlePresets.Sparkle(e, Color.FromHex("#FFE066")); break;
                case 1: ParticlePresets.Confetti(e, 0.4f); break;
                case 2: e.sprite = dust; ParticlePresets.Dust(e); break;
                default: e.sprite = star; ParticlePresets.Burst(e, Color.FromHex("#7CF0FF"), 20, 0.7f); break;
            }
            // Set after the preset, so that whatever loop value a preset chooses is overridden.
            e.loop = true; // every effect keeps emitting: the one-shot looks fire their bursts every cycle
        }

        var canvas = Canvas.Create(scene, "BenchCanvas");
        UIRect.Of(canvas.gameObject);

        // Canvas figures in a clipped panel under a canvas group; the outer ones stand across its sides.
        var panel = UIRect.Create(canvas.transform, "FigurePanel");
        panel.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(540, 1500), new Vector2(960, 300));
        panel.gameObject.AddComponent<RectClip>();
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        for (int i = 0; i < CanvasSkeletons; i++)
        {
            var r = UIRect.Create(panel.transform, "CanvasFigure" + i);
            // The x positions run from -30 for the first figure to 982 for the twelfth, against a
            // panel 960 wide, so the clip has work at both ends. Alternate figures stand 120
            // higher.
            r.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(-30 + i * 92, 20 + (i % 2) * 120), new Vector2(10, 10));
            var ui = r.gameObject.AddComponent<UISkeleton>();
            ui.initialSkin = data.skins[(i * 5) % data.skins.Count].name;
            ui.initialAnimation = animations[(i * 3) % animations.Length];
            ui.unitScale = 110f;
            ui.skeletonData = data;
        }

        // The headless scene ends here, so its update figures contain no text cost; the canvas
        // figures above are in both runs.
        if (!texts) return;
        string[] words = { "Score", "Best 12,480", "Bananas", "Stage 7", "Tap to climb!", "Revive?", "PAUSED", "Settings", "Music", "Sound" };
        for (int i = 0; i < Texts; i++)
        {
            var r = UIRect.Create(canvas.transform, "Text" + i);
            // Five columns and twenty rows: text 99 sits in column 4 of row 19, at 970, 1808.
            r.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(110 + (i % 5) * 215, 60 + (i / 5) * 92), new Vector2(210, 80));
            var t = r.gameObject.AddComponent<UIText>();
            t.text = words[i % words.Length];
            // Four sizes, 28, 38, 48 and 58, so that glyphs are needed at more than one size.
            t.fontSize = 28 + (i % 4) * 10;
            t.color = Color.White;
            if (i % 3 == 0) { t.outlineWidth = 3f; t.outlineColor = GalleryScene.Ink; }
            if (i % 4 == 0) t.shadow = true;
            // Ten of the hundred texts. The word list also has ten entries, so these are the ones
            // that start as "Score".
            if (i % 10 == 0) r.gameObject.AddComponent<GalleryCounter>().label = t; // a few change every frame
        }
    }
}
