/*
 * Places a named pipe, a link to /dev/zero or a folder where a service expects its file, then
 * constructs that service on a worker task with a time limit. A reader that blocks or never
 * reaches an end therefore fails the assertion instead of hanging the whole run. Each case gets
 * its own folder, because xUnit builds a new instance per case and disposes it afterwards.
 */
using System.Runtime.InteropServices;
using Vorlick.Engine;
using Vorlick.Game.Services;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Tests.Services;

/// <summary>
/// The reminder schedule, the service settings and the screen shake switch are read at start-up: whatever stands at their names (a
/// pipe, an endless device, a folder) must not keep the game waiting or out of memory; each is one warning
/// and the defaults.
/// </summary>
public class HostileServiceFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-hostile-services-" + Guid.NewGuid().ToString("N"));

    public HostileServiceFileTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException during clean-up is swallowed so that a leftover folder cannot turn a passed
    /// case into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    public static TheoryData<string, string> Cases() => new()
    {
        { LocalNotifications.FileName, "fifo" }, { LocalNotifications.FileName, "zero" }, { LocalNotifications.FileName, "folder" },
        { ServiceSettings.FileName, "fifo" }, { ServiceSettings.FileName, "zero" }, { ServiceSettings.FileName, "folder" },
        { ScreenShakeSetting.FileName, "fifo" }, { ScreenShakeSetting.FileName, "zero" }, { ScreenShakeSetting.FileName, "folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Something_else_at_the_name_is_one_warning_and_the_defaults(string fileName, string kind)
    {
        // On other systems the case returns here and counts as passed, since mkfifo and /dev/zero
        // are needed below.
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir, fileName);
        switch (kind)
        {
            // The mode 0x180 is octal 600, read and write for the owner. Opening a pipe for plain
            // reading blocks while nobody writes to it.
            case "fifo": Assert.Equal(0, MakeFifo(path, 0x180)); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var sink = new MemoryLogSink();
        var reading = Task.Run(() =>
        {
            // Every branch maps the service's default to 0 (no reminders, shake on, videos on), so
            // one assertion covers all three.
            if (fileName == LocalNotifications.FileName) return new LocalNotifications(_dir, new Logger(sink)).pending.Count;
            if (fileName == ScreenShakeSetting.FileName) return new ScreenShakeSetting(_dir, new Logger(sink)).shake ? 0 : 1;
            return new ServiceSettings(_dir, new Logger(sink)).videos ? 0 : 1;
        });
        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)), $"reading {fileName} as a {kind} did not finish in 10 s");
        Assert.Equal(0, reading.Result);
        var line = Assert.Single(sink.Lines);
        Assert.Contains(path, line.Message);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
