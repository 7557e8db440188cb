// Sprite atlas index files (JSON, content/art/<name>.atlas.json)
// ==============================================================
//
// An atlas is one PNG image holding many sprites, plus this index that names them. Every sprite is a
// rectangle of the image; the atlas tool leaves transparent padding (with the edge texels repeated) around
// each one, so smooth filtering never picks up a neighbour.
//
// Top level (an object):
//   "image"          text, required     the PNG, relative to the index file's folder (e.g. "tiles.png")
//   "pixelsPerUnit"  number, default 100  texels per world unit of every sprite that does not give its own
//   "sprites"        array, required    the sprites
// Sprite (element of "sprites"):
//   "name"    text, required, unique    the name the game asks for (e.g. "tile_normal", "Monkey_Main/body")
//   "x", "y"  integers, required        the rectangle's top-left corner in texels, y down from the image's top
//   "w", "h"  integers, required, > 0   its size in texels; it must lie inside the image
//   "pivot"   [x, y], default [0.5, 0.5]  the pivot as a fraction of the rectangle, (0, 0) lower left
//   "ppu"     number, optional          this sprite's pixels per unit
//   "border"  [left, bottom, right, top], optional   nine-slice border in texels
// Comments and trailing commas are allowed; unknown fields are errors.

using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorlick.Engine;

/// <summary>
/// Named sprites cut from one atlas image (the index format is described at the top of this file). Load it
/// once and keep it; <see cref="Get"/> and <see cref="TryGet"/> are dictionary look-ups.
/// </summary>
public sealed class SpriteAtlas
{
    private static readonly JsonSerializerOptions Options = new(ContentStore.Json)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Texels per unit of sprites that give none.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private readonly Dictionary<string, Sprite> _sprites;
    private readonly Sprite[] _ordered;

    private SpriteAtlas(string name, Texture texture, Sprite[] sprites)
    {
        this.name = name;
        this.texture = texture;
        _ordered = sprites;
        _sprites = new Dictionary<string, Sprite>(sprites.Length, StringComparer.Ordinal);
        foreach (var s in sprites) _sprites[s.name] = s;
    }

    /// <summary>The content name of the index file the atlas was read from.</summary>
    public string name { get; }
    public Texture texture { get; }
    public int count => _ordered.Length;
    /// <summary>The sprites in the order the index lists them.</summary>
    public IReadOnlyList<Sprite> sprites => _ordered;

    /// <summary>The sprite of this name; throws a <see cref="ContentException"/> naming the atlas and the sprite when there is none.</summary>
    public Sprite Get(string spriteName)
    {
        if (spriteName != null && _sprites.TryGetValue(spriteName, out var s)) return s;
        throw new ContentException($"sprite atlas '{name}' has no sprite '{spriteName}'");
    }

    public bool TryGet(string spriteName, out Sprite sprite)
    {
        if (spriteName != null && _sprites.TryGetValue(spriteName, out var s)) { sprite = s; return true; }
        sprite = null!;
        return false;
    }

    public bool Contains(string spriteName) => spriteName != null && _sprites.ContainsKey(spriteName);

    /// <summary>
    /// Loads an atlas index and its image from the content folder. <paramref name="indexName"/> is the index's
    /// content name ("art/tiles.atlas.json"); a bare atlas name ("tiles") means the file of that name under art/.
    /// </summary>
    public static SpriteAtlas Load(ContentStore content, string indexName)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(indexName);
        var path = IndexPath(indexName);
        var json = content.LoadText(path);
        int slash = path.LastIndexOf('/');
        string folder = slash < 0 ? "" : path[..(slash + 1)];
        return Read(json, path, image => content.LoadTexture(folder + image));
    }

    /// <summary>The content name of an atlas index: names ending in ".atlas.json" as given, others as "art/&lt;name&gt;.atlas.json".</summary>
    public static string IndexPath(string atlasName) =>
        atlasName.EndsWith(".atlas.json", StringComparison.Ordinal) ? atlasName : "art/" + atlasName + ".atlas.json";

    /// <summary>
    /// Builds an atlas from index text; <paramref name="loadImage"/> turns the index's "image" into a texture.
    /// Every fault of the index throws a <see cref="ContentException"/> that names the atlas and the place.
    /// </summary>
    public static SpriteAtlas Read(string json, string sourceName, Func<string, Texture> loadImage)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(loadImage);
        ContentException Fail(string what, Exception? inner = null) => new($"sprite atlas '{sourceName}': {what}", inner);

        IndexDto dto;
        try
        {
            dto = JsonSerializer.Deserialize<IndexDto>(json, Options) ?? throw Fail("the index holds null");
        }
        catch (JsonException e)
        {
            throw Fail($"the index is not valid: {e.Message}", e);
        }
        if (string.IsNullOrEmpty(dto.image)) throw Fail("\"image\" is missing");
        if (dto.sprites == null) throw Fail("\"sprites\" is missing");
        float atlasPpu = dto.pixelsPerUnit ?? DefaultPixelsPerUnit;
        if (!(atlasPpu > 0f) || float.IsInfinity(atlasPpu)) throw Fail($"\"pixelsPerUnit\" {atlasPpu} is not a positive number");

        Texture texture;
        try { texture = loadImage(dto.image); }
        catch (ContentException e) { throw Fail($"image '{dto.image}' cannot be loaded: {e.Message}", e); }

        var sprites = new Sprite[dto.sprites.Length];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = dto.sprites[i] ?? throw Fail($"sprite {i} is null");
            if (string.IsNullOrEmpty(s.name)) throw Fail($"sprite {i} has no \"name\"");
            var where = $"sprite '{s.name}'";
            if (!seen.Add(s.name)) throw Fail($"two sprites are named '{s.name}'");
            if (s.x is not int x || s.y is not int y || s.w is not int w || s.h is not int h)
                throw Fail($"{where} needs \"x\", \"y\", \"w\" and \"h\"");
            if (w <= 0 || h <= 0) throw Fail($"{where} has size {w} × {h}");
            if (x < 0 || y < 0 || x + w > texture.width || y + h > texture.height)
                throw Fail($"{where} at ({x}, {y}) size {w} × {h} lies outside the {texture.width} × {texture.height} image");
            var pivot = new Vector2(0.5f, 0.5f);
            if (s.pivot != null)
            {
                if (s.pivot.Length != 2) throw Fail($"{where} has a \"pivot\" of {s.pivot.Length} numbers (expected [x, y])");
                pivot = new Vector2(s.pivot[0], s.pivot[1]);
            }
            float ppu = s.ppu ?? atlasPpu;
            if (!(ppu > 0f) || float.IsInfinity(ppu)) throw Fail($"{where} has \"ppu\" {ppu}, which is not a positive number");
            var border = Vector4.Zero;
            if (s.border != null)
            {
                if (s.border.Length != 4) throw Fail($"{where} has a \"border\" of {s.border.Length} numbers (expected [left, bottom, right, top])");
                border = new Vector4(s.border[0], s.border[1], s.border[2], s.border[3]);
                if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > w || border.Y + border.W > h)
                    throw Fail($"{where} has a border that does not fit its {w} × {h} texels");
            }
            sprites[i] = new Sprite(s.name, texture, new Rect(x, y, w, h), pivot, ppu, border);
        }
        return new SpriteAtlas(sourceName, texture, sprites);
    }

    /// <summary>
    /// A region resolver for skeleton files: it loads each atlas the first time a skeleton names it (the name as
    /// <see cref="Load"/> takes it, e.g. "character") and keeps it. An unknown region gives null, so the skeleton
    /// loader reports it; a missing or damaged atlas throws a <see cref="ContentException"/>.
    /// </summary>
    public static RegionResolver Resolver(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var loaded = new Dictionary<string, SpriteAtlas>(StringComparer.Ordinal);
        return (atlas, region) =>
        {
            if (!loaded.TryGetValue(atlas, out var a))
            {
                a = Load(content, atlas);
                loaded[atlas] = a;
            }
            return a.TryGet(region, out var s) ? s : null;
        };
    }

#pragma warning disable CS0649 // fields are set by the JSON reader
    private sealed class IndexDto
    {
        public string? image;
        public float? pixelsPerUnit;
        public SpriteDto?[]? sprites;
    }

    private sealed class SpriteDto
    {
        public string? name;
        public int? x, y, w, h;
        public float[]? pivot;
        public float? ppu;
        public float[]? border;
    }
#pragma warning restore CS0649
}
