/*
 * Covers how the game window's size and position are chosen, saved and restored. The geometry
 * tests call pure functions with made-up screen areas, so they need no display. The file tests
 * write a placement, or something unusable in its place, into a temporary folder and check what
 * Load returns and logs; an unusable placement must yield null and never an exception or a hang.
 */
using Vorlick.Desktop.Windowing;
using Vorlick.Engine;

namespace Vorlick.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// its own folder and parallel runs cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-placement-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be removed because of an I/O error is left behind, so that clean-up
    /// does not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The title bar comes off the usable height first: 728 - 40 leaves 688 lines, and 688 × 540 /
    /// 960 = 387. With 999 lines, 959 remain and the width 539.4 becomes 539. In the last case
    /// width is the limit: 1280 / 2000 scales 1000 down to 640.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1366, 728, 40, 387, 688)]   // a 768-line laptop with a 40-pixel panel: shrunk, still 9:16
    [InlineData(540, 960, 1920, 1040, 40, 540, 960)]  // fits: kept
    [InlineData(540, 960, 1280, 1000, 40, 540, 960)]  // exactly fits under the title bar
    [InlineData(540, 960, 1280, 999, 40, 539, 959)]
    [InlineData(2000, 1000, 1280, 1000, 40, 1280, 640)] // a wide remembered window narrower than the screen
    public void The_first_window_fits_the_usable_screen_keeping_its_shape(int w, int h, int areaW, int areaH, int titleBar, int ew, int eh)
    {
        var (fw, fh) = WindowPlacement.FitToArea(w, h, new ScreenArea(0, 0, areaW, areaH), titleBar);
        Assert.Equal((ew, eh), (fw, fh));
        // Whole pixels cannot hold the ratio exactly (539 / 959 is 0.5620, not 0.5625), hence two
        // decimals.
        if ((fw, fh) != (w, h)) Assert.Equal((double)w / h, (double)fw / fh, 2);
    }

    [Fact]
    public void A_window_is_centred_below_its_title_bar()
    {
        var (x, y) = WindowPlacement.CentreIn(540, 960, new ScreenArea(100, 20, 1280, 1004), 40);
        // x is 100 + (1280 - 540) / 2 = 470; y is 20 + 40 for the title bar + (1004 - 40 - 960) /
        // 2 = 62.
        Assert.Equal((470, 62), (x, y));
    }

    [Fact]
    public void A_remembered_window_opens_on_the_display_that_shows_its_title_bar_or_nowhere()
    {
        var areas = new List<ScreenArea> { new(0, 0, 1920, 1040), new(1920, 0, 1280, 1000) };
        // The middle of the top edge decides: 2000 + 270 = 2270 lies on the second display, which
        // spans 1920 to 3200. Below, 3400 + 270 is past both displays and y -300 is above them.
        Assert.Equal(areas[1], WindowPlacement.AreaShowing(2000, 50, 540, areas));
        Assert.Equal(areas[0], WindowPlacement.AreaShowing(1700, 50, 400, areas)); // middle of the top edge at 1900
        Assert.Null(WindowPlacement.AreaShowing(3400, 50, 540, areas)); // that monitor is gone
        Assert.Null(WindowPlacement.AreaShowing(100, -300, 540, areas));
    }

    [Fact]
    public void A_placement_is_written_atomically_and_read_back()
    {
        string path = Path.Combine(_dir, WindowPlacement.FileName);
        // An existing file makes Save replace something, not merely create it.
        File.WriteAllText(path, "old");
        new WindowPlacement { x = 12, y = 34, width = 450, height = 800, fullscreen = true }.Save(path);
        Assert.Equal(new[] { path }, Directory.GetFiles(_dir)); // no temporary file left beside it
        var back = WindowPlacement.Load(path, new Logger(new MemoryLogSink()));
        Assert.NotNull(back);
        Assert.Equal((12, 34, 450, 800, true), (back!.x, back.y, back.width, back.height, back.fullscreen));
    }

    /// <summary>
    /// The cases are broken syntax, a zero width, an oversized height, and valid JSON that
    /// deserialises to a null reference instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":0,\"height\":960}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":540,\"height\":99999}")]
    [InlineData("null")]
    public void A_damaged_or_absurd_placement_is_ignored_and_said_in_the_log(string text)
    {
        string path = Path.Combine(_dir, WindowPlacement.FileName);
        File.WriteAllText(path, text);
        var sink = new MemoryLogSink();
        Assert.Null(WindowPlacement.Load(path, new Logger(sink)));
        Assert.True(sink.Contains("default size"));
    }

    [UnixTheory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("folder", "is a folder")]
    public void A_placement_that_is_no_regular_file_is_ignored_at_once_with_one_line(string kind, string reason)
    {
        string path = Path.Combine(_dir, WindowPlacement.FileName);
        switch (kind)
        {
            // The binary literal is octal 600, read and write for the owner; mkfifo returns 0 on
            // success.
            case "pipe": Assert.Equal(0, MakeFifo(path, 0b110_000_000)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var sink = new MemoryLogSink();
        // A pipe would keep the start-up waiting for a writer, and /dev/zero never ends.
        var loading = Task.Run(() => WindowPlacement.Load(path, new Logger(sink)));
        // Load runs on another thread so that a blocked read becomes a failed assertion after ten
        // seconds instead of a test run that never ends.
        Assert.True(loading.Wait(TimeSpan.FromSeconds(10)), $"reading a placement that is a {kind} did not finish in 10 s");
        Assert.Null(loading.Result);
        var line = Assert.Single(sink.Lines);
        Assert.Contains(path, line.Message);
        Assert.Contains(reason, line.Message);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void No_placement_file_means_no_placement_and_no_complaint()
    {
        var sink = new MemoryLogSink();
        Assert.Null(WindowPlacement.Load(Path.Combine(_dir, "absent.json"), new Logger(sink)));
        // A missing file is the normal first start, so unlike a damaged one it must leave the log
        // empty.
        Assert.Empty(sink.Lines);
    }
}
