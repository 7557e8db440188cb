/*
 * Runs the gallery once for 120 frames and checks the result from many sides. GalleryRun does the
 * work in its constructor: the runner calls Observe as its draw step, and Observe appends what the
 * scene shows to per-frame lists. xUnit hands the one GalleryRun to the tests of a class that
 * names it as fixture, so they read either those lists or the scene as it stood after the last
 * frame. A test that stepped this runner or changed this scene would alter what the others see,
 * since their order is not fixed.
 */
using System.Globalization;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.DevAids;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Gallery;

/// <summary>
/// The gallery opened with the --gallery flag on the headless runner, 120 frames at 60 per second, drawn
/// each frame the way the host draws (the world through the main camera, then the canvas). What every frame
/// showed is recorded once and the facts below read it.
/// </summary>
public sealed class GalleryRun : IDisposable
{
    /// <summary>
    /// 120 frames of 1/60 s make 2 s. Exact expectations below rest on that length, such as two
    /// clicks, two animation changes and one skin change, so they must be worked out again if this
    /// changes.
    /// </summary>
    public const int Frames = 120;

    public readonly MemoryLogSink Log = new();
    public readonly GameApp App;
    public readonly HeadlessRunner Runner;
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "vorlick-gallery-" + Guid.NewGuid().ToString("N"));

    // Per-frame observations.
    public readonly List<int> worldQuads = new(), canvasQuads = new();
    /// <summary>
    /// Observe adds one value per call to each of these lists, so the same index means the same
    /// frame in all of them.
    /// </summary>
    public readonly List<Vector2> handPositions = new(), coverCentres = new();
    public readonly List<float> sliderValues = new(), groupAlphas = new(), fillAmounts = new(), carouselPositions = new();
    public readonly List<int> activeTweens = new(), ghostCopies = new();
    /// <summary>
    /// The highest particle count seen in any frame, by object name; effects that share a name
    /// share one entry.
    /// </summary>
    public readonly Dictionary<string, int> mostParticles = new();
    /// <summary>
    /// A total over the whole run, not a count per frame.
    /// </summary>
    public int coverRingQuads;

    public GalleryRun()
    {
        Directory.CreateDirectory(DataDir);
        App = new GameApp(new Logger(Log), new ContentStore(Path.Combine(AppContext.BaseDirectory, "content")), DataDir, 7);
        // This argument puts the gallery at scene index 0; an app configured without it loads
        // Intro there, as the first test shows.
        App.launchArguments["gallery"] = "1";
        GameSetup.Configure(App, new IGameTool[] { new Vorlick.DevAids.DevAidsTool() });
        Runner = new HeadlessRunner(App, 1f / 60f);
        // Must be set before Step, or the frames would pass unrecorded and the lists would stay
        // empty.
        Runner.draw = Observe;
        Runner.Step(Frames);
    }

    public Scene Scene => App.scene!;

    /// <summary>
    /// Fails with the component type and the object name when either is missing, so a renamed
    /// object is easier to trace than through a null reference.
    /// </summary>
    public T One<T>(string objectName) where T : Component =>
        Scene.Find(objectName)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on '{objectName}'");

    /// <summary>
    /// Builds the world and canvas lists as drawing would, then samples the objects by name. The
    /// names are looked up anew in each call, and a missing object throws here, which fails the
    /// fixture and with it the tests that use it.
    /// </summary>
    private void Observe(Scene scene)
    {
        var camera = Camera.Main(scene);
        worldQuads.Add(scene.GetSystem<RenderSystem>().BuildWorld(camera).count);
        var canvas = scene.GetSystem<CanvasSystem>().BuildCanvas();
        canvasQuads.Add(canvas.count);
        foreach (ref readonly var it in canvas.items)
            if (ReferenceEquals(it.texture, ScreenCover.ringTexture)) coverRingQuads++;

        var hand = scene.Find("ShowFigure")!.GetComponent<SkeletonAnimation>()!.skeleton.FindBone("right_hand")!;
        handPositions.Add(hand.worldPosition);
        coverCentres.Add(scene.Find("Cover")!.GetComponent<ScreenCover>()!.center);
        sliderValues.Add(scene.Find("Slider")!.GetComponent<Slider>()!.value);
        groupAlphas.Add(scene.Find("FadingGroup")!.GetComponent<CanvasGroup>()!.alpha);
        fillAmounts.Add(scene.Find("HeartFill")!.GetComponent<Image>()!.fillAmount);
        carouselPositions.Add(scene.Find("Carousel")!.GetComponent<ScrollSnap>()!.position);
        activeTweens.Add(scene.GetSystem<TweenSystem>().activeCount);
        ghostCopies.Add(scene.Find("TrailFigure")!.GetComponent<SkeletonGhost>()!.copyCount);
        var effects = new List<ParticleEffect>();
        scene.FindComponents(effects);
        // Keeps the larger of the old maximum and this frame's count; an effect seen for the first
        // time starts from 0.
        foreach (var e in effects)
            mostParticles[e.name] = Math.Max(mostParticles.GetValueOrDefault(e.name), e.particleCount);
    }

    public void Dispose()
    {
        // A file still held open or denied must not turn a finished run into a failure, so the
        // folder is then left behind.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public class GallerySceneTests : IClassFixture<GalleryRun>
{
    private readonly GalleryRun _run;

    public GallerySceneTests(GalleryRun run) { _run = run; }

    /// <summary>
    /// Distance between the largest and smallest value; it throws on an empty sequence, so a run
    /// that recorded nothing cannot pass.
    /// </summary>
    private static float Spread(IEnumerable<float> values) => values.Max() - values.Min();

    [Fact]
    public void The_flag_opens_the_gallery_in_the_boot_scenes_place_and_nothing_logs_an_error()
    {
        Assert.Equal("Gallery", _run.Scene.name);
        Assert.Equal(0, _run.App.sceneIndex);
        Assert.Equal(GalleryRun.Frames, _run.Scene.time.frameCount);
        Assert.DoesNotContain(_run.Log.Lines, l => l.Level == LogLevel.Error);

        // A second app without the gallery argument shows the normal start. It shares the content
        // store and data folder but has its own log, so its messages stay out of the run's log.
        var plain = new GameApp(new Logger(new MemoryLogSink()), _run.App.content, _run.DataDir, 1);
        GameSetup.Configure(plain);
        Assert.Equal(2, plain.sceneCount);
        Assert.Equal("Intro", plain.LoadSceneNow(GameSetup.BootSceneIndex).name);
    }

    [Fact]
    public void Skeletons_animate_switch_animations_and_skins_and_leave_a_trail()
    {
        Assert.True(_run.Scene.GetSystem<SkeletonSystem>().count >= 2);
        var show = _run.One<GallerySkeletonShow>("ShowFigure");
        // 2 s at 1.6 s per animation: the first and one switch; the skin changes with the first.
        Assert.Equal(2, show.animationChanges);
        Assert.Equal(1, show.skinChanges);
        Assert.Equal(GalleryScene.ShownAnimations[1], show.currentAnimation);
        // The show's own record, the skeleton's track and the label must agree, so a switch that
        // reaches only one of them is caught.
        Assert.Equal(show.currentAnimation, _run.One<SkeletonAnimation>("ShowFigure").state.GetCurrent(0)!.animation.name);
        Assert.Equal(show.currentAnimation, _run.One<UIText>("AnimationName").text);
        Assert.Equal(GalleryScene.ShownSkins[0], _run.One<SkeletonAnimation>("ShowFigure").skeleton.skin!.name);
        Assert.Equal(GalleryScene.ShownSkins[0], _run.One<UIText>("SkinName").text);

        // The hand moves: its world position takes many different values over the run.
        Assert.True(_run.handPositions.Distinct().Count() > 60, "the figure does not move its hand");

        // The trail figure jumps (its jump tween runs) and leaves copies behind it.
        Assert.True(_run.One<GalleryTweenLoop>("TrailFigure").runs >= 1);
        // The first 30 frames, 0.5 s, are left out because the trail needs time to fill.
        Assert.True(_run.ghostCopies.Skip(30).All(c => c >= 3), "the trail has too few copies");
        // A copy every 0.05 s that fades out in 1 / 2.4 s: eight or nine at once, never more than the ten kept.
        Assert.InRange(_run.ghostCopies.Max(), 8, 10);
    }

    [Theory]
    [InlineData("EaseSprite0")]
    [InlineData("EaseSprite1")]
    [InlineData("EaseSprite2")]
    [InlineData("EaseSprite3")]
    [InlineData("EaseSprite4")]
    [InlineData("Rotate")]
    [InlineData("Scale")]
    [InlineData("Fade")]
    [InlineData("Tint")]
    [InlineData("Jump")]
    [InlineData("Shake")]
    [InlineData("Sequence")]
    [InlineData("Slider")]
    [InlineData("HeartFill")]
    [InlineData("FillBar")]
    [InlineData("FadingGroup")]
    public void Every_tween_loop_keeps_running(string objectName)
    {
        var loop = _run.One<GalleryTweenLoop>(objectName);
        Assert.True(loop.runs >= 1, $"{objectName} never started a tween");
        // A loop may be caught in the frame between two tweens, where isRunning is false; it then
        // passes only if it has started at least twice.
        Assert.True(loop.isRunning || loop.runs >= 2, $"{objectName} stopped after its first run");
    }

    [Fact]
    public void Tweens_move_their_targets()
    {
        // Every loop has its tween running (its rest included) except in the frame one ends; the next starts in the next frame.
        var loops = new List<GalleryTweenLoop>();
        _run.Scene.FindComponents(loops);
        Assert.Equal(18, loops.Count);
        // 120 * 9 / 10 asks for all 18 tweens in at least 108 of the 120 frames, which leaves room
        // for the frames where a loop restarts.
        Assert.True(_run.activeTweens.Count(n => n == loops.Count) >= GalleryRun.Frames * 9 / 10, "tweens are often missing");
        // Loops that end together drop the count together, but it may not fall below 18 / 2 = 9;
        // the first frame is not held to this.
        Assert.True(_run.activeTweens.Skip(1).All(n => n >= loops.Count / 2), $"as few as {_run.activeTweens.Skip(1).Min()} tweens running");
        // All eases share one timing: after 1.5 s + the rest they have all arrived at the far end.
        for (int i = 0; i < 5; i++)
            Assert.Equal(GalleryScene.ToWorld(590, 0).X, _run.Scene.Find("EaseSprite" + i)!.transform.position.X, 3);
        Assert.True(_run.sliderValues.Min() <= 0.3f && _run.sliderValues.Max() > 0.99f, "the slider does not go from its start to its end");
        Assert.True(Spread(_run.fillAmounts) > 0.9f, "the fill hardly changes");
        Assert.True(_run.groupAlphas.Min() < 0.2f && _run.groupAlphas.Max() > 0.95f, "the canvas group does not fade");
        Assert.True(Spread(_run.carouselPositions) >= 1f, "the carousel does not move");
        // The label is recomputed from the slider's final value: 0.304 gives 30.4, which rounds to
        // "30%".
        int percent = (int)MathF.Round(_run.One<Slider>("Slider").normalizedValue * 100f);
        Assert.Equal(percent.ToString(CultureInfo.InvariantCulture) + "%", _run.One<UIText>("SliderValue").text);
    }

    [Fact]
    public void Particle_presets_emit()
    {
        foreach (var name in new[] { "Confetti", "Sparkle", "Dust", "Burst" })
        {
            // An effect that was never seen reads as 0, so the assertion reports it by name
            // instead of throwing on a missing key.
            Assert.True(_run.mostParticles.GetValueOrDefault(name) >= 8, $"{name} had at most {_run.mostParticles.GetValueOrDefault(name)} particles");
            Assert.True(_run.One<ParticleEffect>(name).isActiveAndEnabled);
        }
        Assert.True(_run.One<ParticleEffect>("Sparkle").isEmitting);
        Assert.True(_run.One<GalleryParticleReplay>("Dust").plays >= 2);
        Assert.True(_run.One<GalleryParticleReplay>("Burst").plays >= 2);
        Assert.True(_run.One<ParticleEffect>("Sparkle").particleCount > 0);
    }

    [Fact]
    public void Widgets_and_texts_are_live_on_the_canvas()
    {
        Assert.Equal(1, _run.Scene.GetSystem<CanvasSystem>().canvasCount);
        Assert.True(_run.canvasQuads.All(n => n > 300), $"the canvas drew as few as {_run.canvasQuads.Min()} quads");
        Assert.True(_run.worldQuads.All(n => n > 30), $"the world drew as few as {_run.worldQuads.Min()} quads");

        // Clicks fall at 0.9 s and 1.8 s; a third would come at 2.7 s, after the run has ended.
        var clicker = _run.One<GalleryClicker>("PlayButton");
        Assert.Equal(2, clicker.clicks); // every 0.9 s
        Assert.Equal("2", _run.One<UIText>("ClickCount").text);
        Assert.False(_run.One<Button>("LockedButton").IsInteractable());
        Assert.True(_run.One<GalleryCarouselDriver>("Carousel").moves >= 1);
        // selectedIndex counts from 0 and the label from 1, so index 0 shows "1".
        Assert.Equal((_run.One<ScrollSnap>("Carousel").selectedIndex + 1).ToString(CultureInfo.InvariantCulture), _run.One<UIText>("CarouselIndex").text);

        var counter = _run.One<GalleryCounter>("GroupedNumber");
        Assert.True(counter.value > 1_000_000);
        // The grouping follows the machine's current culture, unlike the other labels, so the test
        // must format with the same culture.
        Assert.Equal(counter.value.ToString("N0", CultureInfo.CurrentCulture), _run.One<UIText>("GroupedNumber").text);
        Assert.True(_run.One<UIText>("Outlined").outlineWidth > 0f);
        Assert.True(_run.One<UIText>("Shadowed").shadow);

        // Every text shows something and lies on the page.
        var texts = new List<UIText>();
        _run.Scene.FindComponents(texts);
        Assert.True(texts.Count > 30);
        foreach (var t in texts)
        {
            Assert.True(t.layout != null && t.layout.Quads.Length > 0, $"text '{t.name}' draws nothing");
            var r = t.uiRect.worldRect;
            // The limits are the canvas's own size, with 0 at the low edges, and a text may touch
            // an edge but not cross it.
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= GalleryScene.CanvasWidth && r.yMax <= GalleryScene.CanvasHeight, $"text '{t.name}' at {r} leaves the page");
        }
    }

    [Fact]
    public void The_cover_opening_moves_inside_its_box()
    {
        // Compares the total with 120, one ring quad per frame.
        Assert.True(_run.coverRingQuads >= GalleryRun.Frames, "the cover's opening was not drawn every frame");
        var path = _run.One<GalleryCoverPath>("Cover");
        Assert.True(_run.coverCentres.Distinct().Count() > 100, "the opening does not move");
        // The 0.01 margin allows for float rounding when the centre runs along the edge of the
        // box.
        foreach (var c in _run.coverCentres)
            Assert.True(c.X >= path.area.xMin - 0.01f && c.X <= path.area.xMax + 0.01f && c.Y >= path.area.yMin - 0.01f && c.Y <= path.area.yMax + 0.01f,
                $"the opening at {c} left its box");
        // The size is not recorded per frame, so this looks at the last frame only.
        Assert.InRange(_run.One<ScreenCover>("Cover").openingSize.X, path.openingMin, path.openingMax);
    }
}
