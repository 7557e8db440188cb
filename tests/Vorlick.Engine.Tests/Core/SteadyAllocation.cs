namespace Vorlick.Engine.Tests;

/// <summary>
/// Bytes a piece of steady work allocates on this thread. The runtime may allocate once on a thread while it
/// swaps in faster code for a method that has run often (more so while the machine is busy), which no frame
/// of ours causes. So the work is measured in up to three windows and the smallest figure is the answer: work
/// that allocates every time it runs shows in every window, a one-off of the runtime's in one at most.
/// </summary>
public static class SteadyAllocation
{
    public static long Bytes(Action window, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
