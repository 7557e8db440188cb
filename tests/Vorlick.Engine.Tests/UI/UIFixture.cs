using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

/// <summary>
/// A one-scene app stepped by the headless runner at 60 frames a second on a 540 × 960 view (a canvas of
/// 1080 × 1920 units, two units per pixel), with helpers that press the pointer at canvas points.
/// </summary>
internal sealed class UIFixture
{
    public readonly MemoryLogSink Log = new();
    public readonly GameApp App;
    public readonly HeadlessRunner Runner;

    public UIFixture(Action<Scene> build, int width = 540, int height = 960)
    {
        var dir = Path.GetTempPath();
        App = new GameApp(new Logger(Log), new ContentStore(dir), dir, 1);
        App.AddScene("ui", build);
        Runner = new HeadlessRunner(App, 1f / 60f, width, height);
        _ = Runner.scene;
    }

    public Scene Scene => Runner.scene;
    public CanvasSystem Canvases => Scene.GetSystem<CanvasSystem>();

    public Vector2 Px(Vector2 canvasPoint) => canvasPoint * Canvases.scaleFactor;

    public void Down(Vector2 canvasPoint) { Runner.PointerDown(Px(canvasPoint)); Runner.Step(); }
    public void Move(Vector2 canvasPoint) { Runner.PointerMove(Px(canvasPoint)); Runner.Step(); }
    public void Up(Vector2 canvasPoint) { Runner.PointerUp(Px(canvasPoint)); Runner.Step(); }
    public void Tap(Vector2 canvasPoint) => Runner.Tap(Px(canvasPoint));

    /// <summary>A press at <paramref name="from"/> moved in <paramref name="steps"/> frames to <paramref name="to"/> and released there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, (float)i / steps));
        Up(to);
    }

    public void Frames(int n) => Runner.Step(n);

    public void AssertNoErrors() => Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);

    /// <summary>A rectangle with an image under <paramref name="parent"/>, anchored at its centre.</summary>
    public static Image Box(Transform parent, string name, Vector2 centre, Vector2 size, Color? color = null)
    {
        var r = UIRect.Create(parent, name);
        r.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), centre, size);
        var img = r.gameObject.AddComponent<Image>();
        img.color = color ?? Color.White;
        return img;
    }

    public static Button ButtonAt(Transform parent, string name, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var img = Box(parent, name, centre, size);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }
}

/// <summary>Reads the pointer the way the game's own readers do, and counts what it saw.</summary>
internal sealed class PointerReader : Component
{
    public int downs, ups, heldFrames;

    protected internal override void Update()
    {
        if (input.pointerDown) downs++;
        if (input.pointerUp) ups++;
        if (input.pointerHeld) heldFrames++;
    }
}

/// <summary>Where draw items land, for checking what the canvas drew.</summary>
internal static class Quads
{
    /// <summary>The canvas-space box of an unrotated item.</summary>
    public static Rect Box(in DrawItem it)
    {
        float x0 = it.position.X - it.origin.X * it.scale.X;
        float y1 = it.position.Y + it.origin.Y * it.scale.Y;
        return new Rect(x0, y1 - it.source.height * it.scale.Y, it.source.width * it.scale.X, it.source.height * it.scale.Y);
    }

    /// <summary>
    /// How opaque the drawn list is at a point: every item's texel there (nearest) times its colour alpha,
    /// composed over each other, following the item mapping of <see cref="DrawItem"/>.
    /// </summary>
    public static float Coverage(DrawList list, Vector2 p)
    {
        float clear = 1f;
        foreach (ref readonly var it in list.items)
        {
            var d = p - it.position;
            float c = MathF.Cos(-it.rotation), s = MathF.Sin(-it.rotation);
            var l = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            float u = l.X / it.scale.X + it.origin.X;
            float v = it.origin.Y - l.Y / it.scale.Y;
            if (u < 0 || v < 0 || u > it.source.width || v > it.source.height) continue;
            int tx = Math.Clamp((int)(it.source.x + u), 0, it.texture.width - 1);
            int ty = Math.Clamp((int)(it.source.y + v), 0, it.texture.height - 1);
            float a = it.texture.pixels[(ty * it.texture.width + tx) * 4 + 3] / 255f * it.color.a;
            clear *= 1f - a;
        }
        return 1f - clear;
    }
}
