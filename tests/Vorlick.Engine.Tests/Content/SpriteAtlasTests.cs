/*
 * Writes atlas indexes as JSON next to a small PNG and checks how they load: sprite lookup,
 * defaults, texture sharing and the error for each kind of damage. Every test gets its own folder
 * and store from the constructor, writes the index it needs, and then loads it by full path or
 * bare name. The last test joins the atlas to SkeletonJson through the resolver, a function from
 * atlas and region names to a sprite.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Content;

/// <summary>Atlas indexes read from a throw-away content folder with a small image.</summary>
public sealed class SpriteAtlasTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vorlick-atlas-" + Guid.NewGuid().ToString("N"));
    private readonly ContentStore _content;

    public SpriteAtlasTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        // The 32 × 16 size sets the limits for the sprite rectangles in the indexes below. The
        // texels stay zero because the tests look at sizes and never at colours.
        Png.Write(Path.Combine(_root, "art", "test.png"), 32, 16, new byte[32 * 16 * 4]);
        _content = new ContentStore(_root);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Puts the index where a bare name is looked up: "test" becomes "art/test.atlas.json".
    /// </summary>
    private void WriteIndex(string json, string name = "test") => File.WriteAllText(Path.Combine(_root, "art", name + ".atlas.json"), json);

    /// <summary>
    /// The comment and the trailing comma are part of the test, since the reader has to accept
    /// both. "leaf" sets no "ppu" and takes the file's 80, while "ui/panel" overrides it with 100.
    /// </summary>
    private const string Good = """
        {
          "image": "test.png",
          "pixelsPerUnit": 80,
          "sprites": [
            { "name": "leaf", "x": 2, "y": 3, "w": 10, "h": 8, "pivot": [0.5, 0] },
            { "name": "ui/panel", "x": 14, "y": 0, "w": 18, "h": 16, "ppu": 100, "border": [6, 5, 4, 3] },
            // the default pivot is the centre
            { "name": "dot", "x": 0, "y": 12, "w": 4, "h": 4 },
          ]
        }
        """;

    [Fact]
    public void Index_maps_names_to_rectangles_pivots_scales_and_borders()
    {
        WriteIndex(Good);
        var atlas = SpriteAtlas.Load(_content, "art/test.atlas.json");

        Assert.Equal(3, atlas.count);
        var leaf = atlas.Get("leaf");
        Assert.Equal(new Rect(2, 3, 10, 8), leaf.source);
        Assert.Equal(new Vector2(0.5f, 0f), leaf.pivot);
        Assert.Equal(80f, leaf.pixelsPerUnit);
        // The size is in units, pixels divided by pixels per unit: 10 / 80 = 0.125 wide and 8 / 80
        // = 0.1 high.
        Assert.Equal(new Vector2(10 / 80f, 8 / 80f), leaf.size);
        Assert.Same(atlas.texture, leaf.texture);
        Assert.Equal(32, atlas.texture.width);

        var panel = atlas.Get("ui/panel");
        Assert.Equal(100f, panel.pixelsPerUnit);
        Assert.Equal(new Vector4(6, 5, 4, 3), panel.border);
        Assert.Equal(new Vector2(0.5f, 0.5f), atlas.Get("dot").pivot);

        Assert.True(atlas.TryGet("dot", out var dot));
        Assert.Equal(new Rect(0, 12, 4, 4), dot.source);
        // Lookup is case-sensitive: "dot" exists, "Dot" does not.
        Assert.False(atlas.TryGet("Dot", out _));
    }

    [Fact]
    public void Bare_name_finds_the_index_under_art_and_shares_the_texture()
    {
        WriteIndex(Good);
        // Both spellings lead to the same index through one store. The texture is what must be
        // shared; the two atlas objects are not compared.
        var a = SpriteAtlas.Load(_content, "test");
        var b = SpriteAtlas.Load(_content, "art/test.atlas.json");
        Assert.Same(a.texture, b.texture);
    }

    [Fact]
    public void Missing_sprite_names_atlas_and_sprite()
    {
        WriteIndex(Good);
        var atlas = SpriteAtlas.Load(_content, "test");
        var e = Assert.Throws<ContentException>(() => atlas.Get("banana"));
        // The atlas was loaded by its bare name, yet the error must give the full content path.
        Assert.Contains("art/test.atlas.json", e.Message);
        Assert.Contains("'banana'", e.Message);
    }

    /// <summary>
    /// Each row pairs a faulty index with a fragment of the expected error. A misspelt key such as
    /// "pivto" is an error and is not skipped. A sprite at x 30 with width 4 ends at 34, past the
    /// image's 32, and borders of 3 and 3 need 6 texels where the sprite has 4.
    /// </summary>
    [Theory]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 4 """, "is not valid")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 4, "h": 4, "pivto": [0, 0] } ] }""", "pivto")]
    [InlineData("""{ "sprites": [] }""", "\"image\" is missing")]
    [InlineData("""{ "image": "test.png" }""", "\"sprites\" is missing")]
    [InlineData("""{ "image": "gone.png", "sprites": [] }""", "gone.png")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "h": 4 } ] }""", "sprite 'a' needs")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 30, "y": 0, "w": 4, "h": 4 } ] }""", "outside the 32 × 16 image")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 0, "h": 4 } ] }""", "size 0 × 4")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 4, "h": 4 }, { "name": "a", "x": 4, "y": 0, "w": 4, "h": 4 } ] }""", "two sprites are named 'a'")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 4, "h": 4, "ppu": 0 } ] }""", "\"ppu\" 0")]
    [InlineData("""{ "image": "test.png", "pixelsPerUnit": -5, "sprites": [] }""", "\"pixelsPerUnit\" -5")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 4, "h": 4, "border": [3, 0, 3] } ] }""", "\"border\" of 3 numbers")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 4, "h": 4, "border": [3, 0, 3, 0] } ] }""", "border that does not fit")]
    [InlineData("""{ "image": "test.png", "sprites": [ { "x": 0, "y": 0, "w": 4, "h": 4 } ] }""", "sprite 0 has no \"name\"")]
    public void Damaged_index_names_the_atlas_and_the_fault(string json, string expected)
    {
        WriteIndex(json, "bad");
        // ContentException is required even for broken JSON, so a parser error must be wrapped
        // before it reaches the caller.
        var e = Assert.Throws<ContentException>(() => SpriteAtlas.Load(_content, "bad"));
        Assert.Contains("art/bad.atlas.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Missing_index_is_a_content_error()
    {
        var e = Assert.Throws<ContentException>(() => SpriteAtlas.Load(_content, "nothing"));
        Assert.Contains("art/nothing.atlas.json", e.Message);
    }

    [Fact]
    public void Resolver_feeds_skeleton_files_and_loads_each_atlas_once()
    {
        WriteIndex(Good);
        var resolve = SpriteAtlas.Resolver(_content);
        // The resolver keeps what it has loaded: the repeated call below has to return the same
        // sprite object, not an equal one.
        var leaf = resolve("test", "leaf");
        Assert.NotNull(leaf);
        Assert.Same(leaf, resolve("test", "leaf"));
        // An unknown region in a known atlas gives null, where Get would throw. That leaves it to
        // the skeleton reader to report the gap with its own context. An atlas that cannot be
        // found still throws, as the last assertion shows.
        Assert.Null(resolve("test", "no such region"));

        // The attachment gives only a name, so "leaf" also serves as the region name handed to the
        // resolver together with the file's "atlas" value.
        var data = SkeletonJson.Read("""
            { "atlas": "test", "bones": [ { "name": "root" } ],
              "slots": [ { "name": "s", "bone": "root", "attachment": "leaf" } ],
              "skins": [ { "name": "default", "slots": [ { "slot": "s", "attachments": [ { "name": "leaf" } ] } ] } ] }
            """, resolve, "inline");
        // Slots are addressed by index here, and "s" is the only one, hence 0.
        var att = data.defaultSkin!.GetAttachment(0, "leaf");
        Assert.Same(leaf, att!.sprite);

        // The atlas has no "stem", so the resolver's null has to become an error while the
        // skeleton is being read.
        var e = Assert.Throws<ContentException>(() => SkeletonJson.Read("""
            { "atlas": "test", "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ],
              "skins": [ { "name": "default", "slots": [ { "slot": "s", "attachments": [ { "name": "stem" } ] } ] } ] }
            """, resolve, "inline"));
        Assert.Contains("has no region 'stem'", e.Message);
        Assert.Throws<ContentException>(() => resolve("elsewhere", "leaf"));
    }
}
