namespace Vorlick.Engine;

/// <summary>The wall clock, so that tests can pick the time of day.</summary>
public interface IClock
{
    DateTime LocalNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that says what it is told.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime now) { LocalNow = now; }
    public DateTime LocalNow { get; set; }
}
