using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

/// <summary>A scene driven frame by frame through <see cref="Scene.Step"/>, with its log kept in memory.</summary>
internal sealed class TweenFixture
{
    public TweenFixture(int seed = 1)
    {
        log = new MemoryLogSink();
        scene = new Scene("tweens", random: new GameRandom(seed), log: new Logger(log));
        tweens = scene.GetSystem<TweenSystem>();
    }

    public readonly Scene scene;
    public readonly TweenSystem tweens;
    public readonly MemoryLogSink log;

    /// <summary>Game seconds the tween system has counted since the fixture was made (frames × frame time × scale).</summary>
    public double clock;

    public Transform Object(string name, Vector3 position = default)
    {
        var t = scene.CreateObject(name).transform;
        t.position = position;
        return t;
    }

    public void Frame(float dt = 1f / 60f)
    {
        scene.Step(dt, default);
        clock += scene.time.deltaTime;
    }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (within a millionth).</summary>
    public void Run(double seconds, float dt = 1f / 60f)
    {
        double until = clock + seconds - 1e-6;
        while (clock < until) Frame(dt);
    }

    public void AssertNoErrors() => Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
}
