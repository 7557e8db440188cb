/*
 * Gives tests a scene they step by hand and a component that records its callbacks in order. The
 * constructor builds the scene at once, so objects made in the build action exist before the first
 * Frame. Whatever the scene logs goes to Sink, where a test can count messages.
 */
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Core;

/// <summary>A scene with a memory log and helpers to step it.</summary>
internal sealed class TestScene
{
    public readonly MemoryLogSink Sink = new();
    public readonly Scene Scene;

    public TestScene(Action<Scene>? build = null)
    {
        // The fixed seed gives each test scene the same random sequence.
        Scene = new Scene("test", log: new Logger(Sink), random: new GameRandom(7));
        // Without a build action an empty one is passed, so the scene is built in either case.
        Scene.Build(build ?? (_ => { }));
    }

    public void Frame(float dt = 1f / 60f) => Scene.Step(dt, default);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }
}

/// <summary>Writes every callback it gets into a shared trace.</summary>
internal sealed class Tracer : Component
{
    public List<string> trace = new();
    public string label = "";
    /// <summary>
    /// Turn off to keep the per-frame callbacks out and leave only lifecycle entries.
    /// </summary>
    public bool traceFrames = true;

    /// <summary>
    /// With label "a", the first frame's update is written as "a.Update@1".
    /// </summary>
    private void T(string what) => trace.Add($"{label}.{what}");
    protected internal override void Awake() => T("Awake");
    protected internal override void OnEnable() => T("OnEnable");
    protected internal override void OnDisable() => T("OnDisable");
    protected internal override void Start() => T("Start");
    protected internal override void Update() { if (traceFrames) T($"Update@{time.frameCount}"); }
    protected internal override void LateUpdate() { if (traceFrames) T($"Late@{time.frameCount}"); }
    protected internal override void FixedUpdate() { if (traceFrames) T($"Fixed@{time.frameCount}"); }
    protected internal override void OnApplicationPause(bool paused) => T($"Pause({paused})");
    protected internal override void OnApplicationQuit() => T("Quit");
    protected internal override void OnDestroy() => T("OnDestroy");
}
