using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vorlick.Desktop;
using Vorlick.Desktop.Diagnostics;
using Vorlick.Engine;
using Vorlick.Game.Scenery;
using Vorlick.Game.Run;
using Vorlick.Game.Pickups;
using Vorlick.DevAids;
using Vorlick.Game.Maps;
using Vorlick.Game.SavedData;
using Vorlick.Game.Rivals;

namespace Vorlick.Bench;

/// <summary>
/// The scenery's two budgets.
/// <list type="bullet">
/// <item><c>art-load [repeats]</c>: loading all art as the game does at start-up (the seven atlases with their
/// images and the six skeletons) from a fresh content store, the first time in this process (cold: the
/// code and the files met for the first time) and then the median of <c>repeats</c> fresh stores.</item>
/// <item><c>busy-draw [frames]</c>: the real game scene in the window at 540 × 960 without the frame-rate
/// cap, in the busiest frame a run has: a four-line stage framed on all four lines, a fever (band, bubble,
/// trail) renewed as it ends, the 250 clouds, the rival pack brought close, and a banana flying to the
/// counter every third frame. Prints the draw time's median and p99 and the quads drawn.</item>
/// </list>
/// </summary>
public static class SceneryBench
{
    public const int WarmUpFrames = 480;

    private static readonly string[] Atlases = { "art/tiles.atlas.json", "art/objects.atlas.json", "art/scenery.atlas.json", "art/ui.atlas.json", "art/character.atlas.json", "art/bird.atlas.json", "art/effects.atlas.json" };
    private static readonly string[] Skeletons = { "skeletons/Character.json", "skeletons/Bird.json", "skeletons/BananaPop.json", "skeletons/Hedgehog.json", "skeletons/Shield.json", "skeletons/Magnet.json" };

    public static int ArtLoad(int repeats)
    {
        var root = ContentStore.FindDefault().root;
        double cold = LoadAll(root);
        var times = new double[repeats];
        for (int i = 0; i < repeats; i++) times[i] = LoadAll(root);
        Array.Sort(times);
        Console.WriteLine($"art load: {Atlases.Length} atlases and {Skeletons.Length} skeletons from a fresh content store");
        Console.WriteLine($"  first in the process (cold): {Ms(cold)} ms; then over {repeats} fresh stores: median {Ms(times[repeats / 2])} ms, slowest {Ms(times[^1])} ms");
        return 0;
    }

    private static double LoadAll(string root)
    {
        long t0 = Stopwatch.GetTimestamp();
        var content = new ContentStore(root);
        int sprites = 0;
        foreach (var a in Atlases)
        {
            var atlas = SpriteAtlas.Load(content, a);
            sprites += atlas.count > 0 && atlas.texture.width > 0 ? 1 : 0;
        }
        var resolver = SpriteAtlas.Resolver(content);
        foreach (var s in Skeletons) SkeletonJson.Load(content, s, resolver);
        if (sprites != Atlases.Length) throw new InvalidOperationException("an atlas had no image");
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    public static int BusyDraw(int frames)
    {
        var log = new Logger(new ConsoleLogSink());
        var content = ContentStore.FindDefault();
        string dataDir = Path.Combine(Path.GetTempPath(), "vorlick-busy-draw-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            var app = new GameApp(log, content, dataDir, 5);
            app.AddScene("Game", s =>
            {
                GameScene.Build(s);
                s.CreateObject("BusyFrame").AddComponent<BusyFrameDriver>();
            });
            var w = DrawBench.MeasureWindow(app, "Vorlick busy-frame bench", WarmUpFrames, frames);
            if (w.measured == 0) { Console.Error.WriteLine("the window drew no frame"); return 1; }
            var driver = BusyFrameDriver.last;
            Console.WriteLine($"busy frame, drawn at {HostOptions.DefaultWidth}x{HostOptions.DefaultHeight}: {w.items} quads in the last frame, {w.measured} frames after {WarmUpFrames} of warm-up");
            if (driver != null)
                Console.WriteLine($"  in the measured frames: fever on in {driver.feverFrames}, lines framed {driver.lines}, rival figures active {driver.rivalsShown}, " +
                                  $"clouds {BackgroundManager.instance?.Clouds.Count ?? 0}, bananas sent {driver.bananas}");
            Console.WriteLine($"  draw (build + submit + present): median {Ms(DrawBench.Percentile(w.total, w.measured, 0.5))} ms, p99 {Ms(DrawBench.Percentile(w.total, w.measured, 0.99))} ms");
            Console.WriteLine($"  build + submit: median {Ms(DrawBench.Percentile(w.submit, w.measured, 0.5))} ms; world list alone: median {Ms(DrawBench.Percentile(w.build, w.measured, 0.5))} ms");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

/// <summary>Puts a run into its busiest state and keeps it there: four lines, fever, the pack close, bananas in flight.</summary>
public sealed class BusyFrameDriver : Component
{
    public static BusyFrameDriver? last;
    public int feverFrames, lines, rivalsShown, bananas;
    [NotCopied] private bool _started, _restaged;
    [NotCopied] private int _frame;

    protected override void Awake() => last = this;

    protected override void Update()
    {
        var gm = GameManager.instance;
        var map = MapManager.instance;
        if (gm == null || map == null) return;
        if (!_restaged && gm.GameState == eGameState.Main && !map.IsResetting)
        {
            _restaged = true;
            if (DataManager.instance != null) DataManager.instance.nowStage = DemoScreen.ThreeLineStage;
            gm.GameReset();
            return;
        }
        if (_restaged && !_started && gm.GameState == eGameState.Main && !map.IsResetting)
        {
            _started = true;
            gm.GameIntroStart();
            return;
        }
        if (gm.GameState != eGameState.Start) return;
        _frame++;
        var items = ItemManager.instance!;
        var pivot = items.Player;
        if (_frame == 1 && pivot != null && pivot.transform.childCount > 0)
        {
            // Untouchable, so the run goes on for the whole measurement.
            var body = pivot.transform.GetChild(0).gameObject.GetComponent<CapsuleCollider>();
            if (body != null) body.enabled = false;
        }
        var progress = ProgressManager.instance!;
        progress.nowLine = 3;
        lines = 4;
        if (!items.isFever) items.Fever();
        else feverFrames++;
        if (_frame % 30 == 1) progress.GiveGap();
        if (_frame % 3 == 0 && pivot != null)
        {
            EffectBanana.instance?.GetBanana(pivot.transform.position + new Vector3(0.3f, 1f, 0), false);
            bananas++;
        }
        int shown = 0;
        foreach (var g in progress.EnemyPool)
            if (g != null && g.gameObject.activeInHierarchy)
                for (int i = 0; i < g.childCount; i++) if (g.GetChild(i).gameObject.activeInHierarchy) shown++;
        rivalsShown = shown;
    }
}
