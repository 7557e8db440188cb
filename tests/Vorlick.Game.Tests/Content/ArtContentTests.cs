/*
 * Reads the content folder beside the test binaries directly, with no scene running. The lists of
 * atlases and skeletons come from the disk and feed the theories, so a new file is tested as soon
 * as it is there, while one fact names those that must exist. Pixel checks work on decoded images
 * with four bytes a texel, red, green, blue and alpha, found at (y × width + x) × 4. The store and
 * the region resolver are static and shared between the tests.
 */
using Vorlick.Engine;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Tests.Content;

/// <summary>The drawn art the game loads: every atlas and skeleton reads with the engine's loaders, and the figures carry what the game asks of them.</summary>
public class ArtContentTests
{
    /// <summary>
    /// Static fields are set from top to bottom, so this one must stay above the store that uses
    /// it.
    /// </summary>
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly ContentStore Store = new(Root);
    /// <summary>
    /// Built when the first skeleton is loaded and then reused, so tests that need just an atlas
    /// run without it.
    /// </summary>
    private static readonly Lazy<RegionResolver> Resolve = new(() => SpriteAtlas.Resolver(Store));

    private static SkeletonData Skeleton(string name) => SkeletonJson.Load(Store, $"skeletons/{name}.json", Resolve.Value);

    /// <summary>
    /// Gives names such as "art/tiles.atlas.json", with a forward slash on any system. They are
    /// sorted by ordinal value because the order in which a folder is listed is not guaranteed.
    /// </summary>
    private static List<string> AtlasList() =>
        Directory.GetFiles(Path.Combine(Root, "art"), "*.atlas.json").Select(f => "art/" + Path.GetFileName(f)).OrderBy(f => f, StringComparer.Ordinal).ToList();

    private static List<string> SkeletonList() =>
        Directory.GetFiles(Path.Combine(Root, "skeletons"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(f => f, StringComparer.Ordinal).ToList();

    public static TheoryData<string> AtlasFiles() => new(AtlasList());
    public static TheoryData<string> SkeletonFiles() => new(SkeletonList());

    [Fact]
    public void The_expected_atlases_and_skeletons_are_there()
    {
        var atlases = AtlasList();
        foreach (var a in new[] { "tiles", "objects", "scenery", "ui", "character", "bird", "effects" })
            Assert.Contains($"art/{a}.atlas.json", atlases);
        var skeletons = SkeletonList();
        foreach (var s in new[] { "Character", "Bird", "Shield", "BananaPop", "Magnet" })
            Assert.Contains(s, skeletons);
    }

    [Theory]
    [MemberData(nameof(AtlasFiles))]
    public void Atlas_loads_on_a_power_of_two_image_and_every_sprite_shows_something(string file)
    {
        var atlas = SpriteAtlas.Load(Store, file);
        Assert.True(atlas.count > 0);
        int w = atlas.texture.width, h = atlas.texture.height;
        // A power of two has a single bit set, so w & (w - 1) is 0: 512 & 511 gives 0, while 768 &
        // 767 gives 512. Zero would pass this too.
        Assert.True(w <= 2048 && h <= 2048 && (w & (w - 1)) == 0 && (h & (h - 1)) == 0, $"{file}: {w} × {h}");
        foreach (var s in atlas.sprites)
        {
            // The sprite named "empty" is the one exception and must be fully transparent.
            if (s.name == "empty") { Assert.Equal(0, MaxAlpha(s)); continue; }
            Assert.True(MaxAlpha(s) > 0, $"{file}: sprite '{s.name}' is fully transparent");
        }
    }

    [Theory]
    [MemberData(nameof(AtlasFiles))]
    public void Sprites_keep_apart_and_their_padding_repeats_their_edges(string file)
    {
        // Smooth filtering reads up to a texel past a sprite's edge: two texels of its own edge colour must be there.
        const int Pad = 2;
        var atlas = SpriteAtlas.Load(Store, file);
        var tex = atlas.texture;
        var rects = atlas.sprites.Select(s => (s.name, x: (int)s.source.x, y: (int)s.source.y, w: (int)s.source.width, h: (int)s.source.height)).ToList();
        foreach (var r in rects)
        {
            // The two-texel border must lie inside the image, or the reads below would go out of
            // range or into the neighbouring row.
            Assert.True(r.x >= Pad && r.y >= Pad && r.x + r.w + Pad <= tex.width && r.y + r.h + Pad <= tex.height, $"{file}: '{r.name}' has no room for its padding");
            for (int y = r.y - Pad; y < r.y + r.h + Pad; y++)
                for (int x = r.x - Pad; x < r.x + r.w + Pad; x++)
                {
                    bool inside = x >= r.x && x < r.x + r.w && y >= r.y && y < r.y + r.h;
                    if (inside) continue;
                    // Clamping finds the nearest texel inside the sprite. For a sprite that starts
                    // at x 10, the padding at 8 and 9 must equal column 10, and a corner of the
                    // padding repeats the corner texel.
                    int sx = Math.Clamp(x, r.x, r.x + r.w - 1), sy = Math.Clamp(y, r.y, r.y + r.h - 1);
                    for (int c = 0; c < 4; c++)
                        Assert.True(tex.pixels[(y * tex.width + x) * 4 + c] == tex.pixels[(sy * tex.width + sx) * 4 + c], $"{file}: '{r.name}' padding at ({x}, {y}) is not its edge texel");
                }
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i]; var b = rects[j];
                // Each sprite has its own two texels of padding, so a pair needs a gap of four on
                // at least one axis. A sprite at x 10 with width 20 needs the next one to start at
                // 34 or later, unless they are apart vertically.
                bool apart = a.x + a.w + 2 * Pad <= b.x || b.x + b.w + 2 * Pad <= a.x || a.y + a.h + 2 * Pad <= b.y || b.y + b.h + 2 * Pad <= a.y;
                Assert.True(apart, $"{file}: '{a.name}' and '{b.name}' (with padding) overlap");
            }
    }

    [Fact]
    public void Tiles_are_one_row_high_and_centred_on_their_cell()
    {
        var tiles = SpriteAtlas.Load(Store, "tiles");
        foreach (var name in new[] { "tile_normal", "tile_needle", "tile_broken_down", "tile_broken_up", "tile_spot" })
        {
            var s = tiles.Get(name);
            // A map row is one unit high, so a tile of another height would leave gaps or overlap
            // the next row.
            Assert.Equal(1f, s.size.Y, 3);
            Assert.True(s.size.X <= 1.8f, $"{name} is {s.size.X} wide");
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.pivot);
        }
        // the plain trunk repeats vertically: its top and bottom rows are the same texels
        var t = tiles.Get("tile_normal");
        var px = t.texture.pixels;
        int x0 = (int)t.source.x, y0 = (int)t.source.y, y1 = y0 + (int)t.source.height - 1, tw = t.texture.width;
        int diff = 0;
        // Finds the largest difference in any channel between the first and last row. Up to 40 of
        // 255 is accepted, so the rows need to be close and not identical.
        for (int x = x0; x < x0 + (int)t.source.width; x++)
            for (int c = 0; c < 4; c++)
                diff = Math.Max(diff, Math.Abs(px[(y0 * tw + x) * 4 + c] - px[(y1 * tw + x) * 4 + c]));
        Assert.True(diff <= 40, $"the trunk's top and bottom rows differ by up to {diff}");
    }

    [Theory]
    // size, SHA-256 of the decoded RGBA and a few texels (0xRRGGBBAA) of each committed atlas image, as they decoded when made
    [InlineData("bird", 256, 256, "9ad2a6af1c581ceebf092324f73f9cc5454a69e78e0da15a4f87e90ad303959d", 62, 47, 0xCC4632FFu, 172, 42, 0x322015FFu)]
    [InlineData("character", 1024, 1024, "3eedad1f2d6260b8338f2064ff42421099d1f14c4b59cc781b3d3a8a3b26d5c3", 117, 218, 0x794C30FFu, 352, 682, 0x8A5B36FFu)]
    [InlineData("effects", 256, 512, "9a75f1a602bcde54940874ec6dac0348c251a6d89012ef4d2bc26a4a944a4c81", 115, 393, 0xFFF8C8FFu, 47, 395, 0xFF8A8A4Au)]
    [InlineData("objects", 512, 512, "ba89ef799252aec4cd59b5ec8c970820adf3e569cc3debd38a9ada1e2968b433", 93, 242, 0xD3A62EFFu, 428, 178, 0xFFFFFF92u)]
    [InlineData("scenery", 1024, 1024, "40bc0cbc43fd5ed2c6f9d7bc0f6193f4488fdf748b90c4c1e9ad17d828a9bd10", 30, 258, 0x5A3C86FFu, 616, 802, 0xFFF9D753u)]
    [InlineData("tiles", 512, 512, "f8240a41df44e5d9def2a43a68e030f33c61b1b19028979a0e972cb552796e0a", 342, 155, 0xAD7541FFu, 426, 155, 0xB37B47FFu)]
    [InlineData("ui", 1024, 2048, "dd70db7ae0fc13f5391363c64e97df7c27eed85d59272844ca4b045d8c202a13", 356, 1312, 0xFFFFFFFFu, 625, 1234, 0x10203AB2u)]
    public void Atlas_images_decode_to_the_texels_they_were_made_with(string atlas, int width, int height, string sha256, int x0, int y0, uint texel0, int x1, int y1, uint texel1)
    {
        var tex = new ContentStore(Root).LoadTexture($"art/{atlas}.png");
        Assert.Equal((width, height), (tex.width, tex.height));
        // Packs a texel as 0xRRGGBBAA, so the bytes CC 46 32 FF become 0xCC4632FF. A red of 128 or
        // more makes the int negative, but the cast to uint keeps its bits.
        uint Texel(int x, int y)
        {
            int i = (y * tex.width + x) * 4;
            return (uint)(tex.pixels[i] << 24 | tex.pixels[i + 1] << 16 | tex.pixels[i + 2] << 8 | tex.pixels[i + 3]);
        }
        // The size and single texels are checked before the hash, because they tell more about a
        // failure: a wrong size, swapped channels or a flipped image shows up here.
        Assert.Equal(texel0, Texel(x0, y0));
        Assert.Equal(texel1, Texel(x1, y1));
        Assert.Equal(0u, Texel(width - 1, height - 1));
        // ToHexString writes capitals, so the result is lowered to match the expected text.
        Assert.Equal(sha256, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(tex.pixels)).ToLowerInvariant());
    }

    [Theory]
    [MemberData(nameof(SkeletonFiles))]
    public void Skeleton_loads_with_the_atlas_resolver(string name)
    {
        var d = Skeleton(name);
        Assert.NotEmpty(d.bones);
        Assert.NotEmpty(d.animations);
    }

    private static readonly string[] PartSlots =
    {
        "body", "left_arm", "right_arm", "left_hand", "right_hand", "left_leg", "right_leg", "left_foot", "right_foot", "mouth", "tail", "spear",
    };

    public static TheoryData<string> SkinNames()
    {
        var d = new TheoryData<string>();
        // Max is the end of the enum and not a skin, so it is left out.
        foreach (var v in Enum.GetValues<eSkin>())
            if (v != eSkin.Max) d.Add(v.ToString());
        return d;
    }

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void Character_has_every_skin_with_all_twelve_parts(string skinName)
    {
        var d = Skeleton("Character");
        Assert.NotNull(d.FindSkin(skinName));
        var sk = new Skeleton(d);
        sk.SetSkin(skinName);
        // The setup pose is applied after the skin is chosen, so that the slots get their
        // attachments from that skin.
        sk.SetToSetupPose();
        foreach (var slot in PartSlots)
        {
            var s = sk.FindSlot(slot);
            Assert.NotNull(s);
            Assert.True(s!.attachment != null, $"{skinName}: slot '{slot}' shows nothing");
            // Skins outside the Enemy_ family, and Enemy_Main_NoSpear, still need an attachment in
            // the spear slot, but a transparent one. So Monkey_Blue must have an invisible spear
            // and Enemy_King a visible one.
            bool spearless = slot == "spear" && (!skinName.StartsWith("Enemy_", StringComparison.Ordinal) || skinName == "Enemy_Main_NoSpear");
            if (spearless) Assert.Equal(0, MaxAlpha(s.attachment!.sprite));
            else Assert.True(MaxAlpha(s.attachment!.sprite) > 0, $"{skinName}: slot '{slot}' is transparent");
        }
    }

    [Theory]
    [InlineData("Monkey_Main_White")]
    [InlineData("Enemy_Main_White")]
    public void White_skins_are_white_silhouettes(string skinName)
    {
        var sk = new Skeleton(Skeleton("Character"));
        sk.SetSkin(skinName);
        sk.SetToSetupPose();
        // Goes through all slots of the skeleton, so each of them must have an attachment in these
        // skins.
        foreach (var slot in sk.slots)
        {
            var sp = slot.attachment!.sprite;
            var px = sp.texture.pixels;
            for (int y = (int)sp.source.y; y < sp.source.y + sp.source.height; y++)
                for (int x = (int)sp.source.x; x < sp.source.x + sp.source.width; x++)
                {
                    int i = (y * sp.texture.width + x) * 4;
                    // Texels with an alpha of 8 or less are skipped, as their colour can hardly be
                    // seen; the others need more than 240 in each colour channel.
                    if (px[i + 3] > 8) Assert.True(px[i] > 240 && px[i + 1] > 240 && px[i + 2] > 240, $"{skinName}/{slot.name} has a coloured texel at ({x}, {y})");
                }
        }
    }

    [Theory]
    [InlineData("Character", "up", "fly", "jump_L", "jump_R", "hit", "die", "rest", "surprise", "hanging", "move_0", "move_1", "angry")]
    [InlineData("Bird", "rest", "surprise", "fly")]
    [InlineData("Shield", "idle", "pop")]
    [InlineData("BananaPop", "get")]
    [InlineData("Magnet", "idle")]
    public void Figure_has_the_animations_the_game_plays(string skeleton, params string[] animations)
    {
        var d = Skeleton(skeleton);
        foreach (var a in animations)
        {
            var anim = d.FindAnimation(a);
            Assert.True(anim != null, $"{skeleton} has no animation '{a}'");
            // An animation can exist by name and still do nothing, so it must also last some time
            // and have at least one timeline.
            Assert.True(anim!.duration > 0f && anim.timelineCount > 0, $"{skeleton}/{a} is empty");
        }
    }

    [Theory]
    // the game queues climbing 0.433 s after a jump starts and 0.25 s after a hit; the pop shows for a third of a second
    [InlineData("Character", "jump_L", 0.4f, 0.434f)]
    [InlineData("Character", "jump_R", 0.4f, 0.434f)]
    [InlineData("Character", "hit", 0.2f, 0.25f)]
    [InlineData("Character", "up", 0.4f, 0.6f)]
    [InlineData("Character", "surprise", 0.5f, 1.0f)]
    [InlineData("Shield", "pop", 0.25f, 0.34f)]
    [InlineData("BananaPop", "get", 0.2f, 0.367f)]
    public void Timed_animations_fit_the_moments_the_game_gives_them(string skeleton, string animation, float min, float max)
    {
        float d = Skeleton(skeleton).FindAnimation(animation)!.duration;
        // Both limits are included. A jump of 13/30 s, about 0.4333, still fits under 0.434.
        Assert.InRange(d, min, max);
    }

    [Fact]
    public void Art_stays_within_its_size_budget()
    {
        // Adds up the files lying directly in the two folders, images and JSON alike, without
        // going into subfolders. The total must stay under 8 × 1024 × 1024 = 8,388,608 bytes.
        long bytes = Directory.GetFiles(Path.Combine(Root, "art")).Concat(Directory.GetFiles(Path.Combine(Root, "skeletons"))).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 8L * 1024 * 1024, $"art and skeletons take {bytes} bytes");
    }

    private static int MaxAlpha(Sprite s)
    {
        // Starting at 0 means that a sprite with an empty source rectangle counts as fully
        // transparent.
        int m = 0;
        var px = s.texture.pixels;
        for (int y = (int)s.source.y; y < s.source.y + s.source.height; y++)
            for (int x = (int)s.source.x; x < s.source.x + s.source.width; x++)
                m = Math.Max(m, px[(y * s.texture.width + x) * 4 + 3]);
        return m;
    }
}
