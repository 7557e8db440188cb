using System.Text.Json;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

namespace Vorlick.Desktop.Windowing;

/// <summary>A rectangle of the desktop in pixels, x right and y down.</summary>
public readonly record struct ScreenArea(int x, int y, int width, int height)
{
    public int right => x + width;
    public int bottom => y + height;
    public bool Contains(int px, int py) => px >= x && px < right && py >= y && py < bottom;
}

/// <summary>
/// The window's size and place as the player left them: the windowed client rectangle (kept while
/// fullscreen, so leaving fullscreen goes back to it) and whether it was fullscreen. Kept as a small JSON
/// file in the data folder, replaced atomically.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    public int x { get; set; }
    public int y { get; set; }
    public int width { get; set; }
    public int height { get; set; }
    public bool fullscreen { get; set; }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    /// <summary>The largest placement file read; one is under a hundred bytes.</summary>
    public const int MaxFileSize = 64 * 1024;

    /// <summary>The remembered placement, or null when there is none or it cannot be read (said in the log).</summary>
    public static WindowPlacement? Load(string path, Logger log)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            var bytes = DataFile.ReadRegular(path, MaxFileSize, out string? problem);
            if (bytes == null)
            {
                log.Warning($"Window: the remembered placement {path} {problem}; the window opens at its default size.");
                return null;
            }
            var p = JsonSerializer.Deserialize<WindowPlacement>(bytes, Json);
            if (p == null || p.width < LaunchOptions.MinWindowSide || p.height < LaunchOptions.MinWindowSide ||
                p.width > LaunchOptions.MaxWindowSide || p.height > LaunchOptions.MaxWindowSide)
            {
                log.Warning($"Window: the remembered placement in {path} is not usable; the window opens at its default size.");
                return null;
            }
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Window: the remembered placement in {path} cannot be read ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <summary>Writes the placement: a temporary file in the same folder, flushed, then renamed over the old one.</summary>
    public void Save(string path)
    {
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Json));
    }

    /// <summary>
    /// Shrinks a client size that does not fit the usable area (less the title bar) to the largest size of
    /// the same shape that does; a size that fits is kept.
    /// </summary>
    public static (int width, int height) FitToArea(int width, int height, ScreenArea usable, int titleBar)
    {
        int maxW = usable.width, maxH = usable.height - Math.Max(0, titleBar);
        if (maxW <= 0 || maxH <= 0 || (width <= maxW && height <= maxH)) return (width, height);
        double k = Math.Min((double)maxW / width, (double)maxH / height);
        int w = Math.Max(1, (int)Math.Floor(width * k));
        int h = Math.Max(1, (int)Math.Floor(height * k));
        return (w, h);
    }

    /// <summary>The client position that centres a window of this size in the area, below its title bar.</summary>
    public static (int x, int y) CentreIn(int width, int height, ScreenArea usable, int titleBar)
    {
        int tb = Math.Max(0, titleBar);
        int x = usable.x + Math.Max(0, (usable.width - width) / 2);
        int y = usable.y + tb + Math.Max(0, (usable.height - tb - height) / 2);
        return (x, y);
    }

    /// <summary>
    /// The area that a remembered window should open on: the one holding the middle of its top edge (where
    /// the title bar is grabbed), or null when no display shows it any more (a monitor was unplugged).
    /// </summary>
    public static ScreenArea? AreaShowing(int x, int y, int width, IReadOnlyList<ScreenArea> areas)
    {
        int cx = x + width / 2;
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].Contains(cx, y)) return areas[i];
        return null;
    }
}
