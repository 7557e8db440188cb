namespace Vorlick.Engine;

/// <summary>
/// Where a playing voice is in its clip, worked out from a clock (seconds) instead of asked of a device:
/// the position moves at pitch × clock time, stands still while paused, wraps when looping and stops at
/// the clip's end when not.
/// </summary>
internal struct Playhead
{
    private double _clock0;
    private double _pos0;
    private double _pausedAt;
    private float _pitch;

    public bool running { get; private set; }
    public bool paused { get; private set; }

    public void Start(double position, double now, float pitch)
    {
        running = true;
        paused = false;
        _pos0 = position;
        _clock0 = now;
        _pitch = pitch;
    }

    public void Stop()
    {
        running = false;
        paused = false;
    }

    private readonly double Raw(double now) =>
        !running ? 0 : _pos0 + ((paused ? _pausedAt : now) - _clock0) * _pitch;

    /// <summary>Seconds into the clip: wrapped when looping, at most <paramref name="length"/> when not.</summary>
    public readonly float Position(double now, float length, bool loop)
    {
        double p = Raw(now);
        if (length <= 0f) return 0f;
        if (loop) { p %= length; if (p < 0) p += length; return (float)p; }
        return (float)Math.Min(p, length);
    }

    /// <summary>True once a non-looping voice has passed its clip's end.</summary>
    public readonly bool Ended(double now, float length, bool loop) =>
        running && !loop && Raw(now) >= length - 1e-9;

    /// <summary>Keeps the current position and goes on from it with another pitch and loop setting.</summary>
    public void Rebase(double now, float length, bool wasLooping, float pitch)
    {
        if (!running) { _pitch = pitch; return; }
        double p = Position(now, length, wasLooping);
        _pos0 = p;
        _clock0 = paused ? _pausedAt : now;
        _pitch = pitch;
    }

    public void Pause(double now)
    {
        if (!running || paused) return;
        _pausedAt = now;
        paused = true;
    }

    public void Resume(double now)
    {
        if (!running || !paused) return;
        _clock0 += now - _pausedAt;
        paused = false;
    }
}
