namespace Vorlick.Engine;

/// <summary>
/// The clock of one scene. Frame time is clamped to <see cref="MaxFrameTime"/> so that a stall does not
/// teleport anything; game time is frame time times <see cref="timeScale"/>; fixed steps of
/// <see cref="fixedDeltaTime"/> are taken from an accumulator of game time.
/// </summary>
public sealed class GameTime
{
    public const float MaxFrameTime = 0.1f;
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;
    internal double _accumulator;

    /// <summary>Game seconds of this frame (clamped frame time × time scale).</summary>
    public float deltaTime { get; private set; }
    /// <summary>Clamped frame time, independent of the time scale.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the scene started.</summary>
    public double time { get; private set; }
    /// <summary>Clamped frame seconds since the scene started, independent of the time scale.</summary>
    public double unscaledTime { get; private set; }
    /// <summary>Real seconds since the scene started (the sum of raw frame times, never clamped or scaled).</summary>
    public double realtimeSinceStartup { get; private set; }
    public float fixedDeltaTime => FixedStep;
    /// <summary>Game time at the fixed step being run (advances by 0.02 per fixed step).</summary>
    public double fixedTime { get; private set; }
    public int frameCount { get; private set; }
    /// <summary>True while fixed-step callbacks run; deltaTime reads the fixed step then.</summary>
    public bool inFixedStep { get; internal set; }

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    private float _frameDelta;

    internal void BeginFrame(float rawFrameTime)
    {
        if (rawFrameTime < 0f || float.IsNaN(rawFrameTime)) rawFrameTime = 0f;
        frameCount++;
        realtimeSinceStartup += rawFrameTime;
        float clamped = MathF.Min(rawFrameTime, MaxFrameTime);
        unscaledDeltaTime = clamped;
        unscaledTime += clamped;
        _frameDelta = clamped * _timeScale;
        deltaTime = _frameDelta;
        time += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>Takes one fixed step from the accumulator when a whole one is there.</summary>
    internal bool TryTakeFixedStep()
    {
        // A tiny tolerance keeps 0.02-second frames from drifting into an extra or missing step.
        if (_accumulator + 1e-7 < FixedStep) return false;
        _accumulator -= FixedStep;
        if (_accumulator < 0) _accumulator = 0;
        fixedTime += FixedStep;
        return true;
    }

    internal void EnterFixed() { inFixedStep = true; deltaTime = FixedStep; }
    internal void ExitFixed() { inFixedStep = false; deltaTime = _frameDelta; }
}
