using System.Diagnostics;

namespace Vorlick.Desktop;

/// <summary>
/// Holds the frame rate to a cap by sleeping after each presented frame. Frames are paced against a running
/// deadline, so that sleeps that overshoot by a little do not add up; a frame that ran long moves the
/// deadline on instead of being followed by a burst of catch-up frames.
/// </summary>
public sealed class FrameLimiter
{
    public const int DefaultFramesPerSecond = 60;

    private readonly Func<long> _now;
    private readonly Action<int> _sleep;
    private readonly long _ticksPerSecond;
    private long _deadline = -1;

    public FrameLimiter() : this(Stopwatch.GetTimestamp, Thread.Sleep, Stopwatch.Frequency) { }

    /// <summary>A limiter on a given clock (ticks) and sleep (milliseconds), for tests.</summary>
    public FrameLimiter(Func<long> now, Action<int> sleep, long ticksPerSecond)
    {
        _now = now;
        _sleep = sleep;
        _ticksPerSecond = ticksPerSecond;
    }

    /// <summary>The cap for a requested rate: the request when the game set one (1 to 1000), else 60.</summary>
    public static int CapFor(int requested) => requested > 0 ? Math.Min(requested, 1000) : DefaultFramesPerSecond;

    /// <summary>Waits until the frame's time at <paramref name="framesPerSecond"/> is used up.</summary>
    public void Wait(int framesPerSecond)
    {
        long period = _ticksPerSecond / Math.Max(1, framesPerSecond);
        long now = _now();
        if (_deadline < 0 || now - _deadline > period)
        {
            // First frame, or more than a whole frame late: start pacing from here.
            _deadline = now + period;
            return;
        }
        long msTick = Math.Max(1, _ticksPerSecond / 1000);
        // Sleep in whole milliseconds while more than about two remain, then give up the rest of the
        // time slice until the deadline (a sleep can overshoot by a millisecond or so).
        while (true)
        {
            long left = _deadline - _now();
            if (left <= 0) break;
            if (left > 2 * msTick) _sleep((int)(left / msTick) - 1);
            else Thread.Yield();
        }
        _deadline += period;
    }
}
