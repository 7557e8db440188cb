using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Drives a <see cref="GameApp"/> without a window: a fixed frame time, scripted pointer and key input, and
/// read access to every object. Tests replay a run frame by frame with it.
/// </summary>
public sealed class HeadlessRunner
{
    private InputFrame _next;
    private bool _held;
    private Vector2 _pos;
    private bool _altHeld;

    public HeadlessRunner(GameApp app, float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        this.app = app;
        this.frameTime = frameTime;
        app.screen.Set(screenWidth, screenHeight);
        _pos = new Vector2(screenWidth / 2f, screenHeight / 2f);
    }

    public GameApp app { get; }
    public float frameTime { get; set; }
    public Scene scene => app.scene ?? app.LoadSceneNow(0);

    /// <summary>
    /// When set, each frame is drawn as a window draws it: this runs between the frame's update and its end
    /// with the frame's scene (for a test or bench that reads the draw lists); null runs frames without drawing.
    /// </summary>
    public Action<Scene>? draw { get; set; }

    /// <summary>Runs one frame with the input scripted since the last one.</summary>
    public void Step()
    {
        var f = _next;
        f.pointerHeld = _held || f.pointerDown;
        f.altPointerHeld = _altHeld;
        f.pointerPosition = _pos;
        _next = default;
        if (draw == null) { app.Step(frameTime, f); return; }
        app.UpdateFrame(frameTime, f);
        draw(app.frameScene!);
        app.EndFrame();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed (rounded up to whole frames).</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(Vector2 position) { _pos = position; _next.pointerDown = true; _held = true; }
    public void PointerMove(Vector2 position) { _pos = position; }
    public void PointerUp(Vector2 position) { _pos = position; _next.pointerUp = true; _held = false; }
    public void PressBack() { _next.backPressed = true; }
    /// <summary>Reports a press of the game key in the next frame.</summary>
    public void PressKey(GameKeys key) { _next.keysPressed |= key; }
    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame (positive away from the user).</summary>
    public void Wheel(int notches) { _next.wheelDelta += notches; }
    /// <summary>Types <paramref name="text"/> in the next frame.</summary>
    public void Type(string text) { _next.typedText = (_next.typedText ?? "") + text; }
    /// <summary>Reports a press of the editing key in the next frame.</summary>
    public void PressEditKey(EditKeys key) { _next.editKeysPressed |= key; }
    /// <summary>Holds or lets go of the secondary pointer button, at a position.</summary>
    public void AltPointer(bool held, Vector2 position) { _pos = position; _altHeld = held; }

    /// <summary>A press at one point, released some frames later at another (a swipe when they differ).</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 6)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i < frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>A press and release at one point within two frames.</summary>
    public void Tap(Vector2 at)
    {
        PointerDown(at);
        Step();
        PointerUp(at);
        Step();
    }

    public GameObject? Find(string name) => scene.Find(name);
    public T? Get<T>() where T : Component => scene.Get<T>();
}
