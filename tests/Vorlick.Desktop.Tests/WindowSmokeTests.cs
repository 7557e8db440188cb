/*
 * Each test starts the game through RunGame for a fixed number of frames, checks the exit code
 * first, and then judges what the run left behind: a PNG, a placement file or its standard output.
 * The test runner makes a new instance per test, so each test works in its own temporary
 * directory, which Dispose removes, while the virtual display comes in from the shared collection.
 * The two pattern tests hand their decoded picture to CheckPattern, which turns world points into
 * window pixels through a letterbox and compares colours.
 */
using System.Text.Json;
using Vorlick.Desktop;
using Vorlick.Desktop.Diagnostics;
using Vorlick.Desktop.Windowing;
using Vorlick.Engine;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// Opens the real game window in a child process and looks at what it drew. Without a screen the game runs
/// on a virtual display (Xvfb); where neither exists the tests fail and say so.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-smoke-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Supplied by the test collection and shared with other tests, so this class passes it to
    /// launches but does not dispose it.
    /// </summary>
    private readonly VirtualDisplay _display;

    public WindowSmokeTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// Runs after each test. An IOException, such as a file still held open, is swallowed so that
    /// cleanup cannot fail a test whose checks passed; other exception types still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void The_game_opens_a_540_by_960_window_and_draws_a_picture()
    {
        string shot = Path.Combine(_dir, "game.png");
        var run = RunGame("--screenshot", shot, "--frames", "60", "--data-dir", Path.Combine(_dir, "data"));
        // Checked before the file is read: a game that failed may have written no picture, and the
        // run's own description explains more than a missing file would.
        Assert.True(run.exitCode == 0, run.Describe());
        var (w, h, px) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (w, h));
        int first = Pixel(px, w, 0, 0), distinct = 0;
        var seen = new HashSet<int>();
        // Looks at one pixel in seven, about 74,000 of the 518,400. Since 540 leaves a remainder
        // of 1 when divided by 7, the sampled columns shift by one from row to row instead of
        // forming fixed stripes.
        for (int i = 0; i < w * h; i += 7) if (seen.Add(Pixel(px, w, i % w, i / w))) distinct++;
        Assert.True(distinct > 1, $"the picture is a single colour #{first:X6}\n{run.Describe()}");
    }

    [Fact]
    public void The_test_pattern_lands_where_the_draw_items_say()
    {
        string shot = Path.Combine(_dir, "pattern.png");
        // At least two frames are needed, because the pattern repaints one texture in the second
        // and CheckPattern expects the new colour.
        var run = RunGame("--test-pattern", "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.exitCode == 0, run.Describe());
        var (w, h, px) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (w, h));
        CheckPattern(px, w, new Letterbox(540, 960, 0, 0, 540, 960));
    }

    [Fact]
    public void A_wider_window_shows_the_view_centred_between_black_bars()
    {
        string shot = Path.Combine(_dir, "wide.png");
        var run = RunGame("--test-pattern", "--windowed", "700x800", "--screenshot", shot, "--frames", "2", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.exitCode == 0, run.Describe());
        var (w, h, px) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((700, 800), (w, h));
        // The view keeps its 9:16 shape at full height: 800 × 9 / 16 = 450 pixels wide, which
        // leaves (700 - 450) / 2 = 125 for each bar.
        var lb = Letterbox.Fit(700, 800);
        Assert.Equal((125, 450), (lb.x, lb.width));
        // The view covers columns 125 to 574, so 124 and 575 are the bar pixels that touch it. A
        // view shifted or widened by one pixel would show there.
        foreach (var (x, y) in new[] { (0, 0), (124, 400), (575, 400), (699, 799) })
            Assert.True(Pixel(px, w, x, y) == 0x000000, $"bar pixel ({x}, {y}) is #{Pixel(px, w, x, y):X6}, not black");
        CheckPattern(px, w, lb);
    }

    [Fact]
    public void The_window_size_and_place_are_remembered_between_runs()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, WindowPlacement.FileName);
        // Written before the launch. The size differs from the 540 × 960 the first test sees, so a
        // game that ignored the file would be caught.
        new WindowPlacement { x = 100, y = 90, width = 396, height = 704 }.Save(file);
        var run = RunGame("--test-pattern", "--frames", "3", "--data-dir", data);
        Assert.True(run.exitCode == 0, run.Describe());
        // Read as plain JSON rather than back through WindowPlacement, so the property names in
        // the file are checked too; GetProperty throws when one is missing.
        var after = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(file));
        // The window opened at the remembered size and place and was written back as it was left.
        Assert.Equal(396, after.GetProperty("width").GetInt32());
        Assert.Equal(704, after.GetProperty("height").GetInt32());
        Assert.Equal(100, after.GetProperty("x").GetInt32());
        Assert.Equal(90, after.GetProperty("y").GetInt32());
        Assert.False(after.GetProperty("fullscreen").GetBoolean());
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void Frame_stats_report_every_drawn_frame_at_close_and_only_when_asked()
    {
        var run = RunGame("--frame-stats", "--screenshot", Path.Combine(_dir, "stats.png"), "--frames", "90", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains("Frame stats: 90 frames drawn", run.stdout);
        foreach (var what in new[] { "game's work", "update", "list building", "submit", "game's thread CPU", "present" })
        {
            // The multiline anchor ties each label to the start of a line, so a short one such as
            // "update" cannot match in the middle of another line.
            var m = System.Text.RegularExpressions.Regex.Match(run.stdout,
                @"^\s*" + System.Text.RegularExpressions.Regex.Escape(what) + @"\s*: median ([\d.]+) ms, p99 ([\d.]+) ms, max ([\d.]+) ms",
                System.Text.RegularExpressions.RegexOptions.Multiline);
            Assert.True(m.Success, $"no line for {what}\n{run.Describe()}");
            // The pattern accepts a point as the decimal separator, so parsing must not follow the
            // machine's culture, where a point may separate thousands.
            double median = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            double p99 = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            double max = double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(median <= p99 && p99 <= max, $"{what}: {m.Value}");
            // The first frame builds the game's scene: every part of the frame took some time somewhere.
            Assert.True(max > 0, $"{what}: {m.Value}");
        }
        var over = System.Text.RegularExpressions.Regex.Match(run.stdout, @"frames over 16.7 ms of game's work: (\d+) the game's .*, (\d+) the machine's");
        Assert.True(over.Success, run.Describe());
        // A slow frame may be put down to the game or to the machine but not to both, so the two
        // counts together cannot exceed the 90 frames drawn.
        Assert.True(int.Parse(over.Groups[1].Value) + int.Parse(over.Groups[2].Value) <= 90, over.Value);

        // The same kind of run without the flag shows that the report is absent unless requested.
        var plain = RunGame("--screenshot", Path.Combine(_dir, "plain.png"), "--frames", "3", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(plain.exitCode == 0, plain.Describe());
        Assert.DoesNotContain("Frame stats", plain.stdout);
    }

    /// <summary>Checks each mark of the test pattern at the middle of its quadrants, through the letterbox.</summary>
    private static void CheckPattern(byte[] px, int w, Letterbox lb)
    {
        const int Red = 0xFF0000, Green = 0x00FF00, Blue = 0x0000FF, Yellow = 0xFFFF00;
        // Pixels per world unit. With a view 16 units high, as the canvas conversion below takes
        // it, 960 pixels give 60 and 800 give 50. At subtracts the scaled y because window rows
        // count downwards: (0, 7.5) lands on pixel (270, 30) of a 540 × 960 window.
        float ppu = lb.height / (TestPattern.CameraSize * 2);
        var bg = TestPattern.Background;
        // Packed as 0xRRGGBB, the layout Pixel returns, so the two compare as plain integers.
        int background = (int)MathF.Round(bg.r * 255) << 16 | (int)MathF.Round(bg.g * 255) << 8 | (int)MathF.Round(bg.b * 255);

        // World point (y up, origin at the view's centre) to the window pixel that shows it.
        (int x, int y) At(float wx, float wy) =>
            ((int)MathF.Floor(lb.x + lb.width / 2f + wx * ppu), (int)MathF.Floor(lb.y + lb.height / 2f - wy * ppu));

        // Demands an exact colour match, so the points passed in must lie well inside a flat area,
        // away from blended or filtered edges.
        void Expect(string what, float wx, float wy, int rgb)
        {
            var (x, y) = At(wx, wy);
            int got = Pixel(px, w, x, y);
            Assert.True(got == rgb, $"{what}: pixel ({x}, {y}) is #{got:X6}, expected #{rgb:X6}");
        }

        // Each mark is 2 units wide; its quadrant centres are half a unit from its centre.
        void Mark(string what, System.Numerics.Vector2 c, int topLeft, int topRight, int bottomLeft, int bottomRight)
        {
            Expect(what + " top-left", c.X - 0.5f, c.Y + 0.5f, topLeft);
            Expect(what + " top-right", c.X + 0.5f, c.Y + 0.5f, topRight);
            Expect(what + " bottom-left", c.X - 0.5f, c.Y - 0.5f, bottomLeft);
            Expect(what + " bottom-right", c.X + 0.5f, c.Y - 0.5f, bottomRight);
            // The mark ends 1 unit from its centre, so 1.3 is 0.3 units outside it, or 18 pixels
            // at 60 per unit. A mark drawn too large would cover these points.
            Expect(what + " left of it", c.X - 1.3f, c.Y, background);
            Expect(what + " above it", c.X, c.Y + 1.3f, background);
        }

        Mark("plain", TestPattern.Plain, Red, Green, Blue, Yellow);
        Mark("mirrored left-right", TestPattern.MirroredX, Green, Red, Yellow, Blue);
        Mark("mirrored top-bottom", TestPattern.MirroredY, Blue, Yellow, Red, Green);
        // Turning counter-clockwise moves top-right to top-left, bottom-right to top-right,
        // top-left to bottom-left and bottom-left to bottom-right, which gives green, yellow, red,
        // blue.
        Mark("turned a quarter counter-clockwise", TestPattern.Turned, Green, Yellow, Red, Blue);
        // This position is the mark's lower-left corner, so its centre lies one unit right and one
        // up.
        Mark("hung from its lower-left corner", TestPattern.Hung + new System.Numerics.Vector2(1, 1), Red, Green, Blue, Yellow);
        Expect("view background", 0, 7.5f, background);
        // Repainted orange in the second frame: the host uploaded the changed texture again.
        Expect("repainted texture", TestPattern.Repainted.X, TestPattern.Repainted.Y, 0xFF8000);

        // The canvas overlay is drawn over the world, mapped from its 1080 x 1920 space onto the view.
        var canvas = TestPattern.CanvasMark / TestPattern.CanvasSize * new System.Numerics.Vector2(9, 16) - new System.Numerics.Vector2(4.5f, 8);
        // Canvas coordinates start at the lower left: (0, 0) becomes (-4.5, -8) and (540, 960)
        // becomes the view's centre.
        Expect("canvas overlay over the world", canvas.X, canvas.Y, 0x00FFFF);
        Expect("canvas overlay's surroundings", canvas.X, canvas.Y + 0.4f, background);

        // Half-transparent white over the grey: 0.5 × 255 + 0.5 × 51 = 153, by tint and by texel alpha.
        foreach (var (what, dx) in new[] { ("tinted half white", -0.5f), ("half-alpha texels", 0.5f) })
        {
            var (x, y) = At(TestPattern.HalfWhite.X + dx, TestPattern.HalfWhite.Y);
            int got = Pixel(px, w, x, y);
            // Shifts 0, 8 and 16 pick out blue, green and red in turn. The tolerance of 2 allows
            // for rounding in the blend.
            for (int shift = 0; shift <= 16; shift += 8)
                Assert.True(Math.Abs(((got >> shift) & 0xFF) - 153) <= 2, $"{what}: pixel ({x}, {y}) is #{got:X6}, expected about #999999");
        }
    }

    /// <summary>
    /// Expects four bytes per pixel with rows from the top down, and drops the alpha byte. In a
    /// 540-wide picture, (2, 1) starts at byte (540 + 2) × 4 = 2168. The width must be the
    /// picture's own, or rows would slide.
    /// </summary>
    private static int Pixel(byte[] rgba, int width, int x, int y)
    {
        int o = (y * width + x) * 4;
        return rgba[o] << 16 | rgba[o + 1] << 8 | rgba[o + 2];
    }

    /// <summary>
    /// Launches go through here so that each one gets the shared display.
    /// </summary>
    private GameLauncher.Run RunGame(params string[] args) => GameLauncher.RunGame(new GameLauncher.Launch { display = _display }, args);
}
