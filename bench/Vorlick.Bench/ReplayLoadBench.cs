using System.Diagnostics;
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Bench;

/// <summary>
/// The memory a long replay takes once read: a replay of idle frames (14 bytes each on disk) is written to a
/// scratch file, then read as the game reads one. Prints the file's size, the managed heap held by the
/// loaded replay (after full collections, before and after), the bytes allocated while reading, the peak
/// resident memory of the process, and the reading time.
/// </summary>
public static class ReplayLoadBench
{
    public static int Run(int frames)
    {
        string path = Path.Combine(Path.GetTempPath(), "vorlick-replay-bench-" + Guid.NewGuid().ToString("N") + ".vrp");
        try
        {
            {
                var rec = new ReplayRecorder("bench", false, 1, 540, 960, Array.Empty<(string, byte[])>());
                var idle = InputFrame.Idle(new Vector2(270, 480));
                for (int i = 0; i < frames; i++) rec.Frame(1f / 60f, idle, 540, 960);
                rec.Save(path);
            }
            long size = new FileInfo(path).Length;
            long heapBefore = GC.GetTotalMemory(forceFullCollection: true);
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            var replay = Replay.Load(path);
            clock.Stop();
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            long heapAfter = GC.GetTotalMemory(forceFullCollection: true);
            long held = heapAfter - heapBefore;
            Console.WriteLine($"replay of {replay.frameCount} frames, {size / 1e6:0.0} MB on disk");
            Console.WriteLine($"heap held by the loaded replay: {held / 1e6:0.0} MB ({(double)held / replay.frameCount:0.0} bytes a frame)");
            Console.WriteLine($"allocated while reading: {allocated / 1e6:0.0} MB; peak resident: {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:0} MB; read in {clock.Elapsed.TotalSeconds:0.00} s");
            GC.KeepAlive(replay);
            return 0;
        }
        finally { try { File.Delete(path); } catch (IOException) { } }
    }
}
