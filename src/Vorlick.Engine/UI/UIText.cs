using System.Numerics;
using System.Runtime.CompilerServices;
using Vorlick.Engine.Text;

namespace Vorlick.Engine;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// An interface text: a string laid out by the font's <see cref="TextLayout"/> in its rectangle, aligned by
/// <see cref="alignment"/>, wrapped at the rectangle's width when <see cref="wrap"/> is set (it never cuts
/// lines off). <see cref="fontSize"/> is one em in canvas units. An outline is drawn from the font's widened
/// glyphs, stretched to <see cref="outlineWidth"/> canvas units around each letter; a shadow repeats the
/// text (with its outline) at <see cref="shadowOffset"/> under it. Glyphs come from the font atlas of the
/// size the canvas shows them at. Laying out again happens only when the text or its settings change;
/// <see cref="SetNumber"/> and <see cref="SetCharacters"/> change the text without making a string.
/// </summary>
public sealed class UIText : Graphic
{
    private string _text = string.Empty;
    [NotCopied] private char[]? _chars;
    [NotCopied] private int _charCount = -1;
    [NotCopied] private TextLayout? _layout;

    /// <summary>The font; null: the scene's <see cref="Scene.defaultFont"/>.</summary>
    public Font? font;
    /// <summary>One em in canvas units.</summary>
    public float fontSize = 60f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Wrap between words at the rectangle's width.</summary>
    public bool wrap;
    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>Extra space between letters, in em.</summary>
    public float letterSpacing;
    /// <summary>Outline thickness around each letter in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Black;
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>The shadow's offset in canvas units (y up: a negative y puts it below).</summary>
    public Vector2 shadowOffset = new(4f, -4f);

    public UIText() { raycastTarget = false; }

    /// <summary>The shown text.</summary>
    public string text
    {
        get
        {
            if (_charCount >= 0) { _text = new string(_chars!, 0, _charCount); _charCount = -1; }
            return _text;
        }
        set { _text = value ?? string.Empty; _charCount = -1; }
    }

    /// <summary>Shows these characters (copied; no string is made until <see cref="text"/> is read).</summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (_chars == null || _chars.Length < characters.Length) _chars = new char[Math.Max(32, characters.Length)];
        characters.CopyTo(_chars);
        _charCount = characters.Length;
    }

    /// <summary>Shows an integer in plain decimal digits without making a string.</summary>
    public void SetNumber(long value)
    {
        Span<char> buf = stackalloc char[NumberText.MaxInt64Chars];
        int n = NumberText.Format(value, buf);
        SetCharacters(buf[..n]);
    }

    /// <summary>The text's own size in canvas units (the widest line × all lines), laid out with the current settings.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var layout = Layout(CanvasScale());
            return layout == null ? Vector2.Zero : layout.Size;
        }
    }

    /// <summary>The laid-out text (its quads, lines and bounds), as last drawn or measured.</summary>
    public TextLayout? layout => _layout;

    private float CanvasScale()
    {
        var c = GetComponentInParent<Canvas>();
        return c != null ? c.scaleFactor : 1f;
    }

    private TextLayout? Layout(float pixelsPerUnit)
    {
        var f = font ?? scene.defaultFont;
        if (_layout == null || !ReferenceEquals(_layout.Font, f)) _layout = new TextLayout(f);
        var r = uiRect.rect;
        var settings = new TextSettings(fontSize, Horizontal(alignment), Vertical(alignment))
        {
            PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f,
            MaxWidth = wrap ? r.width : 0f,
            LineSpacing = lineSpacing,
            LetterSpacing = letterSpacing,
        };
        if (_charCount >= 0) _layout.Layout(new ReadOnlySpan<char>(_chars, 0, _charCount), settings);
        else _layout.Layout(_text, settings);
        return _layout;
    }

    private static HorizontalAlign Horizontal(TextAnchor a) => ((int)a % 3) switch
    {
        0 => HorizontalAlign.Left,
        1 => HorizontalAlign.Center,
        _ => HorizontalAlign.Right,
    };

    private static VerticalAlign Vertical(TextAnchor a) => ((int)a / 3) switch
    {
        0 => VerticalAlign.Top,
        1 => VerticalAlign.Middle,
        _ => VerticalAlign.Bottom,
    };

    protected internal override void Populate(ref UIDrawContext ctx)
    {
        var col = DrawColor(ctx);
        if (col.a <= 0f) return;
        var layout = Layout(ctx.canvas != null ? ctx.canvas.scaleFactor : 1f);
        if (layout == null || layout.Atlas == null) return;
        var quads = layout.Quads;
        if (quads.Length == 0) return;
        var tex = FontTextures.For(layout.Atlas);
        var r = uiRect.rect;
        var frame = new UIFrame(transform);

        // The anchor point in local units; layout positions are relative to it with y down.
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float ax = h == 0 ? r.xMin : h == 1 ? r.center.X : r.xMax;
        float ay = v == 0 ? r.yMax : v == 1 ? r.center.Y : r.yMin;

        bool outline = outlineWidth > 0f;
        float natural = layout.Font.OutlineWidth * fontSize;
        float k = outline && natural > 0f ? outlineWidth / natural : 0f;
        float groupAlpha = ctx.alpha;
        var tint = stateTint;

        if (shadow)
        {
            var sc = shadowColor * tint; sc.a *= groupAlpha * color.a;
            if (sc.a > 0f)
                Glyphs(ref ctx, frame, tex, quads, ax + shadowOffset.X, ay + shadowOffset.Y, outline, k, sc);
        }
        if (outline)
        {
            var oc = outlineColor * tint; oc.a *= groupAlpha * color.a;
            if (oc.a > 0f) Glyphs(ref ctx, frame, tex, quads, ax, ay, true, k, oc);
        }
        Glyphs(ref ctx, frame, tex, quads, ax, ay, false, 0f, col);
    }

    private static void Glyphs(ref UIDrawContext ctx, in UIFrame frame, Texture tex, ReadOnlySpan<GlyphQuad> quads,
        float ax, float ay, bool outline, float k, Color col)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            AtlasRect s;
            float x0, y0, x1, y1; // local, y up
            if (outline && !q.OutlineSource.IsEmpty)
            {
                // The atlas outline is the glyph grown by the font's own width; stretch its margins to k times that.
                var d = q.Dest; var o = q.OutlineDest;
                float ml = (d.X - o.X) * k, mt = (d.Y - o.Y) * k, mr = (o.Right - d.Right) * k, mb = (o.Bottom - d.Bottom) * k;
                s = q.OutlineSource;
                x0 = ax + d.X - ml; x1 = ax + d.Right + mr;
                y1 = ay - (d.Y - mt); y0 = ay - (d.Bottom + mb);
            }
            else
            {
                var d = q.Dest;
                s = q.Source;
                x0 = ax + d.X; x1 = ax + d.Right;
                y1 = ay - d.Y; y0 = ay - d.Bottom;
            }
            if (s.IsEmpty) continue;
            ctx.Quad(frame, tex, new Rect(s.X, s.Y, s.Width, s.Height), x0, y0, x1, y1, col);
        }
    }
}

/// <summary>The textures of font atlases (white, coverage in alpha), made once per atlas.</summary>
public static class FontTextures
{
    private static readonly ConditionalWeakTable<FontAtlas, Texture> Textures = new();

    public static Texture For(FontAtlas atlas)
    {
        if (Textures.TryGetValue(atlas, out var t)) return t;
        lock (Textures)
        {
            if (Textures.TryGetValue(atlas, out t)) return t;
            t = new Texture($"font-{atlas.Font.Name}-{atlas.PixelSize}", atlas.Width, atlas.Height, atlas.ToRgba(premultiplied: false));
            Textures.Add(atlas, t);
            return t;
        }
    }
}
