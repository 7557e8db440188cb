using System.Numerics;
using Vorlick.Engine.Text;

namespace Vorlick.Engine;

/// <summary>
/// Text drawn in the world (a label on the map, a marker's figure): laid out around its object's position
/// by its alignment, in world units, with an optional outline. The atlas bucket follows the main camera's
/// zoom, so the text stays crisp at any size on screen.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private string _text = "";
    public Font? font;
    /// <summary>One em in world units.</summary>
    public float fontSize = 0.6f;
    public Color color = Color.White;
    public HorizontalAlign horizontal = HorizontalAlign.Center;
    public VerticalAlign vertical = VerticalAlign.Middle;
    /// <summary>Outline width in world units (0: none).</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Black;

    [NotCopied] private TextLayout? _layout;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The text's size depends on its string, so it is tested against the view every frame.</summary>
    public override bool boundsFollowTransform => false;

    private TextLayout? Layout()
    {
        var f = font ?? scene.defaultFont;
        if (_layout == null || !ReferenceEquals(_layout.Font, f)) _layout = new TextLayout(f);
        var cam = Camera.Main(scene);
        float ppu = (cam?.pixelsPerUnit ?? 60f) * MathF.Max(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Y));
        var settings = new TextSettings(fontSize, horizontal, vertical) { PixelsPerUnit = ppu > 0f ? ppu : 1f };
        _layout.Layout(_text, settings);
        return _layout;
    }

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            if (_text.Length == 0) return new Bounds(p, Vector3.Zero);
            // A generous box: the text's width at most one em per character, centred on the object.
            var s = transform.lossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            float w = (_text.Length + 1) * fontSize * k * 2f, h = fontSize * k * 4f;
            return new Bounds(p, new Vector3(w, h, 0));
        }
    }

    public override void Collect(DrawList list)
    {
        if (_text.Length == 0 || color.a <= 0f) return;
        var layout = Layout();
        if (layout == null || layout.Atlas == null) return;
        var quads = layout.Quads;
        if (quads.Length == 0) return;
        var tex = FontTextures.For(layout.Atlas);
        var t = transform;
        var p = t.position;
        var s = t.lossyScale;
        float rot = t.rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rot), sn = MathF.Sin(rot);
        if (outlineWidth > 0f && outlineColor.a > 0f)
        {
            float natural = layout.Font.OutlineWidth * fontSize;
            float k = natural > 0f ? outlineWidth / natural : 0f;
            Glyphs(list, tex, quads, p, s, c, sn, rot, true, k, outlineColor.WithAlpha(outlineColor.a * color.a));
        }
        Glyphs(list, tex, quads, p, s, c, sn, rot, false, 0f, color);
    }

    private void Glyphs(DrawList list, Texture tex, ReadOnlySpan<GlyphQuad> quads, Vector3 p, Vector3 s, float c, float sn, float rot,
        bool outline, float k, Color col)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            AtlasRect src;
            float x0, y0, x1, y1; // layout units, y down from the anchor
            if (outline && !q.OutlineSource.IsEmpty)
            {
                var d = q.Dest; var o = q.OutlineDest;
                src = q.OutlineSource;
                x0 = d.X - (d.X - o.X) * k; x1 = d.Right + (o.Right - d.Right) * k;
                y0 = d.Y - (d.Y - o.Y) * k; y1 = d.Bottom + (o.Bottom - d.Bottom) * k;
            }
            else
            {
                var d = q.Dest;
                src = q.Source;
                x0 = d.X; x1 = d.Right; y0 = d.Y; y1 = d.Bottom;
            }
            if (src.IsEmpty || src.Width <= 0 || src.Height <= 0) continue;
            // The quad's top-left corner in the world (layout y down becomes world y up).
            float lx = x0 * s.X, ly = -y0 * s.Y;
            ref var it = ref list.Add();
            it.texture = tex;
            it.source = new Rect(src.X, src.Y, src.Width, src.Height);
            it.position = new Vector2(p.X + lx * c - ly * sn, p.Y + lx * sn + ly * c);
            it.origin = Vector2.Zero;
            it.scale = new Vector2((x1 - x0) / src.Width * s.X, (y1 - y0) / src.Height * s.Y);
            it.rotation = rot;
            it.color = col;
            it.layer = sortingLayer;
            it.order = sortingOrder;
        }
    }
}
