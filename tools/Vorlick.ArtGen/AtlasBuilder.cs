/*
 * Turns drawing callbacks into sprites and packs those into one atlas image with a JSON index. Art
 * paints on a canvas and converts the design origin into a pivot, given as fractions of the
 * finished image. AtlasBuilder collects the sprites through Add; Build then sorts them, tries
 * several widths, fixes the positions and copies the texels. Positions live in the entries and are
 * set by the placing run of Shelve, which must therefore come before Blit and Index. Write saves
 * both results.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vorlick.Engine;

namespace Vorlick.ArtGen;

/// <summary>A drawn sprite: its texels and its pivot (fractions of its size, (0, 0) lower left).</summary>
public sealed record SpriteArt(Image image, Vector2 pivot);

public static class Art
{
    /// <summary>
    /// Draws into a frame (design units, y up) and crops the result to what was painted; the pivot is the
    /// design origin, so a part drawn around its joint at (0, 0) hangs from that joint.
    /// </summary>
    public static SpriteArt Draw(float ppu, Box frame, Action<Canvas> draw, bool crop = true)
    {
        var c = new Canvas(frame, ppu);
        draw(c);
        // The design origin in texels from the left and from the top edge. A frame from -1.4 to
        // 1.6 at 100 ppu puts it at 140 and 160 of 300, so the uncropped pivot is 0.467 both ways.
        float ox = -frame.x0 * ppu, oyTop = frame.y1 * ppu;
        if (!crop) return new SpriteArt(c.image, new Vector2(ox / c.width, 1f - oyTop / c.height));
        var (x, y, w, h) = c.image.OpaqueRect(1);
        var img = c.image.Crop(x, y, w, h);
        // The crop's corner is taken off first, so the pivot stays on the design origin. It may
        // lie outside 0 to 1: origin 140, crop from 150 and width 100 give -0.1.
        return new SpriteArt(img, new Vector2((ox - x) / w, 1f - (oyTop - y) / h));
    }

    /// <summary>Draws an exact w × h texel sprite whose design origin (0, 0) is its centre; the pivot is the centre.</summary>
    public static SpriteArt Exact(int w, int h, float ppu, Action<Canvas> draw)
    {
        var c = Canvas.Texels(w, h, ppu, w / 2f, h / 2f);
        draw(c);
        return new SpriteArt(c.image, new Vector2(0.5f, 0.5f));
    }
}

/// <summary>
/// Packs sprites into one power-of-two atlas image (shelves, tallest first) with 2 texels of padding around
/// each sprite filled by repeating its edge texels, and writes the PNG and its index.
/// </summary>
public sealed class AtlasBuilder(string name, float ppu)
{
    /// <summary>
    /// Padding on each side of a sprite, so neighbours are 4 texels apart. Filtering at a border
    /// then meets the sprite's own edge colour and not its neighbour's.
    /// </summary>
    public const int Pad = 2;
    private readonly List<Entry> _entries = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public string name { get; } = name;
    public float ppu { get; } = ppu;
    public int count => _entries.Count;

    /// <summary>
    /// A null ppu or border is left out of the index. x and y are the sprite's own corner, inside
    /// its padding, and hold 0 until Shelve places it.
    /// </summary>
    private sealed record Entry(string name, SpriteArt art, float? ppu, Vector4? border)
    {
        public int x, y;
    }

    public void Add(string spriteName, SpriteArt art, float? spritePpu = null, Vector4? border = null)
    {
        if (!_names.Add(spriteName)) throw new InvalidOperationException($"atlas {name}: two sprites named {spriteName}");
        _entries.Add(new Entry(spriteName, art, spritePpu, border));
    }

    public bool Has(string spriteName) => _names.Contains(spriteName);

    public (Image image, string json) Build()
    {
        // Similar heights share a shelf and waste less of it. Names are unique, so they settle the
        // last ties and the layout does not depend on the order of Add; the index keeps that
        // order.
        var order = _entries.OrderByDescending(e => e.art.image.height).ThenByDescending(e => e.art.image.width).ThenBy(e => e.name, StringComparer.Ordinal).ToList();
        (int w, int h)? best = null;
        for (int w = 64; w <= 2048; w *= 2)
        {
            int used = Shelve(order, w, place: false);
            if (used < 0) continue;
            int h = 64; while (h < used) h *= 2;
            if (h > 2048) continue;
            // The smallest area wins, then the squarer shape: 512 × 512 beats 256 × 1024. On a
            // full tie the narrower one, found first, stays.
            if (best == null || (long)w * h < (long)best.Value.w * best.Value.h || ((long)w * h == (long)best.Value.w * best.Value.h && Math.Abs(w - h) < Math.Abs(best.Value.w - best.Value.h)))
                best = (w, h);
        }
        if (best == null) throw new InvalidOperationException($"atlas {name} does not fit in 2048 × 2048");
        var (W, H) = best.Value;
        Shelve(order, W, place: true);
        var img = new Image(W, H);
        foreach (var e in _entries) Blit(img, e);
        return (img, Index(W, H));
    }

    /// <summary>
    /// Returns the height used, or -1 if a sprite is wider than the atlas. Measuring and placing
    /// share this walk, so the placed layout has the height that was measured.
    /// </summary>
    private static int Shelve(List<Entry> order, int width, bool place)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var e in order)
        {
            int w = e.art.image.width + 2 * Pad, h = e.art.image.height + 2 * Pad;
            if (w > width) return -1;
            // At width 64, two sprites 30 wide take 34 each with padding; 68 does not fit, so the
            // second opens a new shelf.
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            if (place) { e.x = x + Pad; e.y = y + Pad; }
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }

    private static void Blit(Image dst, Entry e)
    {
        var src = e.art.image;
        for (int r = -Pad; r < src.height + Pad; r++)
        {
            // Rows and columns in the padding are clamped to the nearest edge texel: -2 and -1
            // both read row 0.
            int sy = Math.Clamp(r, 0, src.height - 1);
            for (int c = -Pad; c < src.width + Pad; c++)
            {
                int sx = Math.Clamp(c, 0, src.width - 1);
                int s = (sy * src.width + sx) * 4, d = ((e.y + r) * dst.width + e.x + c) * 4;
                dst.px[d] = src.px[s]; dst.px[d + 1] = src.px[s + 1]; dst.px[d + 2] = src.px[s + 2]; dst.px[d + 3] = src.px[s + 3];
            }
        }
    }

    private string Index(int w, int h)
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.Append("{\n");
        sb.Append($"  \"image\": \"{name}.png\",\n");
        sb.Append(ci, $"  \"pixelsPerUnit\": {ppu},\n");
        sb.Append("  \"sprites\": [\n");
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            sb.Append(ci, $"    {{ \"name\": \"{e.name}\", \"x\": {e.x}, \"y\": {e.y}, \"w\": {e.art.image.width}, \"h\": {e.art.image.height}, \"pivot\": [{R(e.art.pivot.X)}, {R(e.art.pivot.Y)}]");
            if (e.ppu is float p) sb.Append(ci, $", \"ppu\": {p}");
            if (e.border is Vector4 b) sb.Append(ci, $", \"border\": [{b.X}, {b.Y}, {b.Z}, {b.W}]");
            sb.Append(i + 1 < _entries.Count ? " },\n" : " }\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Four decimals with a point in any locale: a third becomes 0.3333, a half 0.5.
    /// </summary>
    private static string R(float v) => MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

    public (int width, int height) Write(string dir)
    {
        var (img, json) = Build();
        Png.Write(Path.Combine(dir, name + ".png"), img.width, img.height, img.ToBytes());
        File.WriteAllText(Path.Combine(dir, name + ".atlas.json"), json);
        return (img.width, img.height);
    }
}
