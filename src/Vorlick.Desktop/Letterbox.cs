using System.Numerics;

namespace Vorlick.Desktop;

/// <summary>
/// Where the 9:16 game view sits in the window: the largest rectangle of that shape that fits, centred, with
/// black bars on the two sides left over. All sizes are back-buffer pixels, x right and y down from the
/// window's top-left corner (as the window reports them); <see cref="WindowToView"/> turns a window pixel
/// into the game's view pixels, origin lower left and y up.
/// </summary>
public readonly struct Letterbox : IEquatable<Letterbox>
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public Letterbox(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        this.windowWidth = windowWidth; this.windowHeight = windowHeight;
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public int windowWidth { get; }
    public int windowHeight { get; }
    /// <summary>Left edge of the view in the window.</summary>
    public int x { get; }
    /// <summary>Top edge of the view in the window.</summary>
    public int y { get; }
    public int width { get; }
    public int height { get; }

    public bool isEmpty => width <= 0 || height <= 0;

    /// <summary>The view for a window of the given size (an empty view for a minimised, zero-sized window).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth = AspectWidth, int aspectHeight = AspectHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(Math.Max(0, windowWidth), Math.Max(0, windowHeight), 0, 0, 0, 0);
        int w, h;
        // Compare the shapes in whole numbers so that an exact 9:16 window gets the view exactly.
        if ((long)windowWidth * aspectHeight >= (long)windowHeight * aspectWidth)
        {
            h = windowHeight;
            w = (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight);
        }
        else
        {
            w = windowWidth;
            h = (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window pixel (x right, y down from the top-left) in view pixels (origin at the view's lower-left
    /// corner, y up). A window pixel stands for its centre, so the view's bottom-left pixel is (0.5, 0.5).
    /// Points over the bars fall outside 0..width / 0..height; they are not clamped.
    /// </summary>
    public Vector2 WindowToView(Vector2 windowPixel) =>
        new(windowPixel.X + 0.5f - x, y + height - (windowPixel.Y + 0.5f));

    /// <summary>A view point (lower-left origin, y up) in window coordinates (top-left origin, y down).</summary>
    public Vector2 ViewToWindow(Vector2 viewPoint) =>
        new(viewPoint.X + x, y + height - viewPoint.Y);

    public bool Equals(Letterbox o) =>
        windowWidth == o.windowWidth && windowHeight == o.windowHeight && x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Letterbox l && Equals(l);
    public override int GetHashCode() => HashCode.Combine(windowWidth, windowHeight, x, y, width, height);
    public override string ToString() => $"Letterbox(window {windowWidth}x{windowHeight}, view {width}x{height} at {x},{y})";
}
