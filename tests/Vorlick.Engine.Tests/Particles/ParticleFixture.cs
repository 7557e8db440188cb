using System.Numerics;

namespace Vorlick.Engine.Tests.Particles;

/// <summary>A scene with a camera over (−11, −20) – (11, 20), stepped through <see cref="Scene.Step"/> at a frame time exact in binary.</summary>
internal sealed class ParticleFixture
{
    public const float Dt = 1f / 64f;

    public readonly Scene scene;
    public readonly MemoryLogSink log = new();
    public readonly Camera camera;

    public ParticleFixture()
    {
        scene = new Scene("particles", random: new GameRandom(5), log: new Logger(log));
        var cam = scene.CreateObject("Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 20f;
    }

    /// <summary>An effect whose settings are made before its object becomes active (so play on awake sees them).
    /// Defaults for tests: a long life, no motion, room for many particles, no play on awake.</summary>
    public ParticleEffect Effect(Action<ParticleEffect> setup, Vector3 position = default, string name = "fx")
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        go.SetActive(false);
        var e = go.AddComponent<ParticleEffect>();
        e.playOnAwake = false;
        e.maxParticles = 1000;
        e.startLifetime = 10f;
        e.startSpeed = 0f;
        e.duration = 1f;
        setup(e);
        go.SetActive(true);
        return e;
    }

    public void Frame(float dt = Dt) => scene.Step(dt, default);

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public DrawList Draw() => scene.GetSystem<RenderSystem>().BuildWorld(camera);

    public void AssertNoErrors() => Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
}
