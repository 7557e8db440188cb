using Vorlick.Desktop;

namespace Vorlick.Desktop.Tests;

/// <summary>The limiter on a fake clock: a millisecond is 1,000 ticks and each sleep moves the clock on.</summary>
public class FrameLimiterTests
{
    private sealed class FakeClock
    {
        public long now;
        public readonly List<long> frameEnds = new();
        public long Now() { now += 10; return now; } // every look at the clock costs 10 µs
        public void Sleep(int ms) => now += ms * 1000L + 300; // sleeps overshoot a little
    }

    [Theory]
    [InlineData(60, 0)]
    [InlineData(60, 5)]
    [InlineData(60, 15)]
    [InlineData(30, 20)]
    public void Frames_shorter_than_the_period_are_paced_to_the_rate(int fps, int workMs)
    {
        var clock = new FakeClock();
        var limiter = new FrameLimiter(clock.Now, clock.Sleep, 1_000_000);
        for (int i = 0; i < 121; i++)
        {
            clock.now += workMs * 1000L;
            limiter.Wait(fps);
            clock.frameEnds.Add(clock.now);
        }
        // Over 120 frames the average period is the rate's, within a tenth of a millisecond.
        double avgMs = (clock.frameEnds[^1] - clock.frameEnds[0]) / 120.0 / 1000.0;
        Assert.Equal(1000.0 / fps, avgMs, 1);
    }

    [Fact]
    public void A_long_frame_is_not_followed_by_a_burst_of_short_ones()
    {
        var clock = new FakeClock();
        var limiter = new FrameLimiter(clock.Now, clock.Sleep, 1_000_000);
        limiter.Wait(60);
        clock.now += 200_000; // a 200 ms stall
        limiter.Wait(60);
        long before = clock.now;
        limiter.Wait(60); // the next frame does no work: it still waits a whole period
        Assert.InRange(clock.now - before, 16_000, 17_500);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    [InlineData(100000, 1000)]
    public void The_cap_is_the_games_request_or_60(int requested, int cap) =>
        Assert.Equal(cap, FrameLimiter.CapFor(requested));
}
