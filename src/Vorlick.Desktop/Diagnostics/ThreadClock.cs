using System.Runtime.InteropServices;

namespace Vorlick.Desktop.Diagnostics;

/// <summary>
/// CPU time the calling thread has used, in milliseconds (Linux: the thread's CPU clock). Set beside a frame's
/// wall time it tells a slow frame that did more work from one whose thread was not running. Elsewhere it
/// falls back to the process's CPU time.
/// </summary>
public static class ThreadClock
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockTime { public long sec; public long nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out ClockTime t);

    public static double CpuMs()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTimeId, out var t) == 0)
            return t.sec * 1000.0 + t.nsec / 1_000_000.0;
        return Environment.CpuUsage.TotalTime.TotalMilliseconds;
    }
}
