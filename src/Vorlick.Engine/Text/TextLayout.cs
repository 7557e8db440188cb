using System.Numerics;

namespace Vorlick.Engine.Text;

/// <summary>
/// Lays texts out into glyph quads. One instance per text on screen: it keeps its buffers, so laying the
/// text out again allocates nothing once they are large enough, and an unchanged text with unchanged
/// settings returns at once (same string instance, or same characters). Line breaks come from '\n' and,
/// with a <see cref="TextSettings.MaxWidth"/>, from wrapping between words (after spaces and hyphens; a
/// word longer than the width is split between letters). No-break spaces (U+00A0, U+202F) never wrap.
/// </summary>
public sealed class TextLayout
{
    private GlyphQuad[] _quads;
    private TextLine[] _lines;
    private char[] _text;
    private int _textLength = -1;
    private string? _lastString;
    private TextSettings _lastSettings;
    private int _quadCount;
    private int _lineCount;

    public TextLayout(Font font, int capacity = 16)
    {
        Font = font;
        capacity = Math.Max(1, capacity);
        _quads = new GlyphQuad[capacity];
        _lines = new TextLine[4];
        _text = new char[capacity];
    }

    public Font Font { get; }

    /// <summary>The quads of the last layout, in text order.</summary>
    public ReadOnlySpan<GlyphQuad> Quads => _quads.AsSpan(0, _quadCount);

    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>The atlas the quads' sources refer to (null before the first layout).</summary>
    public FontAtlas? Atlas { get; private set; }

    /// <summary>The block of text: x from the leftmost line start, width of the widest line, height of all lines.</summary>
    public TextRect Bounds { get; private set; }

    public Vector2 Size => new(Bounds.Width, Bounds.Height);

    /// <summary>Goes up by one each time a layout call actually changed the result.</summary>
    public int Version { get; private set; }

    public TextSettings Settings => _lastSettings;

    /// <summary>Lays a string out; repeated calls with the same string instance and settings do nothing.</summary>
    public void Layout(string? text, in TextSettings settings)
    {
        text ??= string.Empty;
        if (ReferenceEquals(text, _lastString) && settings.Equals(_lastSettings)) return;
        Layout(text.AsSpan(), settings);
        _lastString = text;
    }

    /// <summary>Lays characters out (for example a number formatted into a stack buffer).</summary>
    public void Layout(ReadOnlySpan<char> text, in TextSettings settings)
    {
        _lastString = null;
        if (_textLength == text.Length && settings.Equals(_lastSettings) && text.SequenceEqual(_text.AsSpan(0, _textLength)))
            return;

        if (_text.Length < text.Length) _text = new char[Math.Max(text.Length, _text.Length * 2)];
        text.CopyTo(_text);
        _textLength = text.Length;
        _lastSettings = settings;

        if (_quads.Length < text.Length) _quads = new GlyphQuad[Math.Max(text.Length, _quads.Length * 2)];
        FontAtlas atlas = Font.AtlasFor(settings.Size * settings.EffectivePixelsPerUnit);
        _quadCount = Run(Font, text, settings, atlas, _quads, _lines, out TextRect bounds, out int lineCount);
        if (lineCount > _lines.Length)
        {
            // More lines than ever before: grow and lay out again (only while warming up).
            _lines = new TextLine[Math.Max(lineCount, _lines.Length * 2)];
            _quadCount = Run(Font, text, settings, atlas, _quads, _lines, out bounds, out lineCount);
        }
        _lineCount = lineCount;
        Atlas = atlas;
        Bounds = bounds;
        Version++;
    }

    /// <summary>Width and height of a text laid out with these settings (no layout object needed).</summary>
    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, in TextSettings settings)
    {
        MeasureBlock(font, text, settings, out _, out float widest, out float height);
        return new Vector2(widest, height);
    }

    private static int MeasureBlock(Font font, ReadOnlySpan<char> text, in TextSettings s, out float advance, out float widest, out float height)
    {
        advance = font.LineHeight * s.Size * s.EffectiveLineSpacing;
        widest = 0;
        height = 0;
        if (text.Length == 0 || s.Size <= 0) return 0;
        var breaker = new LineBreaker(font, s);
        int lineCount = 0;
        int start = 0;
        while (start <= text.Length)
        {
            breaker.Next(text, start, out _, out int next, out float width);
            if (width > widest) widest = width;
            lineCount++;
            start = next;
        }
        height = ((lineCount - 1) * advance) + ((font.Ascent + font.Descent) * s.Size);
        return lineCount;
    }

    /// <summary>
    /// Lays a text out into a caller's buffer. Returns the number of quads the text needs; when that is more
    /// than the buffer holds, only the first ones are written. At most one quad per character is needed.
    /// </summary>
    public static int LayoutInto(Font font, ReadOnlySpan<char> text, in TextSettings settings, Span<GlyphQuad> quads,
        out TextRect bounds, out FontAtlas atlas)
    {
        atlas = font.AtlasFor(settings.Size * settings.EffectivePixelsPerUnit);
        return Run(font, text, settings, atlas, quads, Span<TextLine>.Empty, out bounds, out _);
    }

    /// <summary>Number of lines the text breaks into (0 for an empty text).</summary>
    public static int CountLines(Font font, ReadOnlySpan<char> text, in TextSettings settings) =>
        MeasureBlock(font, text, settings, out _, out _, out _);

    private static int Run(Font font, ReadOnlySpan<char> text, in TextSettings s, FontAtlas atlas,
        Span<GlyphQuad> quads, Span<TextLine> lines, out TextRect bounds, out int lineCount)
    {
        // First pass: line count, widest line, block height.
        lineCount = MeasureBlock(font, text, s, out float advance, out float widest, out float blockHeight);
        if (lineCount == 0)
        {
            bounds = new TextRect(0, 0, 0, 0);
            return 0;
        }
        var breaker = new LineBreaker(font, s);
        float size = s.Size;
        float top = s.Vertical switch
        {
            VerticalAlign.Middle => -blockHeight / 2,
            VerticalAlign.Bottom => -blockHeight,
            _ => 0,
        };
        float alignFactor = s.Horizontal switch
        {
            HorizontalAlign.Center => 0.5f,
            HorizontalAlign.Right => 1f,
            _ => 0f,
        };
        bounds = new TextRect(-widest * alignFactor, top, widest, blockHeight);

        // Second pass: place the glyphs.
        int quadCount = 0;
        float scale = size / atlas.PixelSize;
        float letter = s.LetterSpacing * size;
        bool kern = !s.DisableKerning;
        int start = 0;
        for (int line = 0; line < lineCount; line++)
        {
            breaker.Next(text, start, out int end, out int next, out float width);
            float x = -width * alignFactor;
            float baseline = top + (font.Ascent * size) + (line * advance);
            if (line < lines.Length) lines[line] = new TextLine(start, end - start, x, baseline, width);
            int prev = -1;
            for (int i = start; i < end; i++)
            {
                char c = text[i];
                if (c == '\r') continue;
                int g = font.GlyphIndex(c);
                if (prev >= 0)
                {
                    x += letter;
                    if (kern) x += font.Kerning(prev, g) * size;
                }
                ref readonly AtlasGlyph ag = ref atlas.Glyph(g);
                if (!ag.Fill.IsEmpty)
                {
                    if (quadCount < quads.Length)
                    {
                        quads[quadCount] = new GlyphQuad
                        {
                            Source = ag.Fill,
                            Dest = new TextRect(x + (ag.FillOffset.X * scale), baseline + (ag.FillOffset.Y * scale),
                                ag.Fill.Width * scale, ag.Fill.Height * scale),
                            OutlineSource = ag.Outline,
                            OutlineDest = new TextRect(x + (ag.OutlineOffset.X * scale), baseline + (ag.OutlineOffset.Y * scale),
                                ag.Outline.Width * scale, ag.Outline.Height * scale),
                            Glyph = g,
                            CharIndex = i,
                            Line = line,
                        };
                    }
                    quadCount++;
                }
                x += font.Advance(g) * size;
                prev = g;
            }
            start = next;
        }
        return quadCount;
    }

    /// <summary>Greedy line breaking without storage.</summary>
    private readonly ref struct LineBreaker
    {
        private readonly Font _font;
        private readonly float _size;
        private readonly float _maxWidth;
        private readonly float _letter;
        private readonly bool _kern;

        public LineBreaker(Font font, in TextSettings s)
        {
            _font = font;
            _size = s.Size;
            _maxWidth = s.MaxWidth > 0 ? s.MaxWidth : float.PositiveInfinity;
            _letter = s.LetterSpacing * s.Size;
            _kern = !s.DisableKerning;
        }

        /// <summary>
        /// The line starting at <paramref name="start"/>: its characters run to <paramref name="end"/>
        /// (exclusive), the next line starts at <paramref name="next"/> (past the text length when this was
        /// the last line), and <paramref name="width"/> leaves out trailing spaces.
        /// </summary>
        public void Next(ReadOnlySpan<char> text, int start, out int end, out int next, out float width)
        {
            float x = 0;          // pen position after the last character
            float inked = 0;      // width up to the last non-space character
            int prev = -1;
            bool haveBreak = false;
            int breakEnd = 0, breakNext = 0;
            float breakWidth = 0;
            bool prevSpace = false;
            for (int i = start; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '\n')
                {
                    end = i;
                    next = i + 1;
                    width = inked;
                    return;
                }
                if (c == '\r') continue;
                int g = _font.GlyphIndex(c);
                float step = _font.Advance(g) * _size;
                float gap = 0;
                if (prev >= 0)
                {
                    gap = _letter;
                    if (_kern) gap += _font.Kerning(prev, g) * _size;
                }
                bool space = c == ' ' || c == '\t' || c == '\u2009';
                if (!space && i > start && x + gap + step > _maxWidth + (_maxWidth * 1e-5f))
                {
                    if (haveBreak)
                    {
                        end = breakEnd;
                        next = breakNext;
                        width = breakWidth;
                    }
                    else
                    {
                        end = i;
                        next = i;
                        width = inked;
                    }
                    return;
                }
                if (space)
                {
                    if (!prevSpace)
                    {
                        breakEnd = i;
                        breakWidth = inked;
                    }
                    breakNext = i + 1;
                    haveBreak = true;
                }
                x += gap + step;
                if (!space)
                {
                    inked = x;
                    if (c == '-' || c == '\u2013' || c == '\u2014' || c == '/')
                    {
                        breakEnd = i + 1;
                        breakNext = i + 1;
                        breakWidth = inked;
                        haveBreak = true;
                    }
                }
                prevSpace = space;
                prev = g;
            }
            end = text.Length;
            next = text.Length + 1;
            width = inked;
        }
    }
}
