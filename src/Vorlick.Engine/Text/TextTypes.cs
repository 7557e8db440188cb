namespace Vorlick.Engine.Text;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A rectangle in layout units (x right, y down).</summary>
public readonly struct TextRect : IEquatable<TextRect>
{
    public readonly float X, Y, Width, Height;

    public TextRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Equals(TextRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is TextRect o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}

/// <summary>
/// How to lay a text out. Positions are relative to an anchor point (the origin) in layout units with y
/// down: Left puts the start of each line on the anchor, Center its middle, Right its end; Top puts the
/// top of the block on the anchor, Middle its middle, Bottom its bottom. Zero-valued fields that have no
/// meaning at zero (pixels per unit, line spacing) count as 1.
/// </summary>
public struct TextSettings : IEquatable<TextSettings>
{
    /// <summary>Font size (one em) in layout units.</summary>
    public float Size;

    /// <summary>Screen pixels per layout unit; picks the atlas bucket (1 for pixel layouts, 0 counts as 1).</summary>
    public float PixelsPerUnit;

    /// <summary>Lines longer than this wrap between words; 0 or less means no wrapping.</summary>
    public float MaxWidth;

    public HorizontalAlign Horizontal;
    public VerticalAlign Vertical;

    /// <summary>Multiplier of the font's line height (0 counts as 1).</summary>
    public float LineSpacing;

    /// <summary>Extra space between letters, in em.</summary>
    public float LetterSpacing;

    /// <summary>Turns pair kerning off.</summary>
    public bool DisableKerning;

    public TextSettings(float size, HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top)
    {
        Size = size;
        PixelsPerUnit = 1;
        MaxWidth = 0;
        Horizontal = horizontal;
        Vertical = vertical;
        LineSpacing = 1;
        LetterSpacing = 0;
        DisableKerning = false;
    }

    internal readonly float EffectivePixelsPerUnit => PixelsPerUnit > 0 ? PixelsPerUnit : 1;
    internal readonly float EffectiveLineSpacing => LineSpacing != 0 ? LineSpacing : 1;

    public readonly bool Equals(TextSettings o) =>
        Size == o.Size && PixelsPerUnit == o.PixelsPerUnit && MaxWidth == o.MaxWidth &&
        Horizontal == o.Horizontal && Vertical == o.Vertical && LineSpacing == o.LineSpacing &&
        LetterSpacing == o.LetterSpacing && DisableKerning == o.DisableKerning;

    public override readonly bool Equals(object? obj) => obj is TextSettings o && Equals(o);

    public override readonly int GetHashCode() =>
        HashCode.Combine(Size, PixelsPerUnit, MaxWidth, Horizontal, Vertical, LineSpacing, LetterSpacing, DisableKerning);

    public static bool operator ==(TextSettings a, TextSettings b) => a.Equals(b);
    public static bool operator !=(TextSettings a, TextSettings b) => !a.Equals(b);
}

/// <summary>
/// One glyph to draw: copy <see cref="Source"/> of the atlas to <see cref="Dest"/> for the glyph itself,
/// and <see cref="OutlineSource"/> to <see cref="OutlineDest"/> for its outline. Destinations are in layout
/// units relative to the anchor, y down.
/// </summary>
public struct GlyphQuad
{
    public AtlasRect Source;
    public TextRect Dest;
    public AtlasRect OutlineSource;
    public TextRect OutlineDest;

    /// <summary>Glyph index in the font.</summary>
    public int Glyph;

    /// <summary>Index of the character in the laid-out text.</summary>
    public int CharIndex;

    /// <summary>Line number, from 0.</summary>
    public int Line;
}

/// <summary>One laid-out line: its characters, where its pen starts and how wide it is.</summary>
public readonly struct TextLine
{
    public readonly int Start;
    public readonly int Length;
    public readonly float X;
    public readonly float Baseline;
    public readonly float Width;

    public TextLine(int start, int length, float x, float baseline, float width)
    {
        Start = start;
        Length = length;
        X = x;
        Baseline = baseline;
        Width = width;
    }
}
