/*
 * Checks the font's glyph lookup, its rasterized outlines and the atlases packed from them.
 * FontTests reads outlines and metrics directly and rasterizes single glyphs on the spot, while
 * FontAtlasTests takes finished atlases and holds them against those same outlines and fresh
 * bitmaps. Both work on the one static font in TestFont, so an atlas built for one test can serve
 * the next, and tests may only read from it. Outline metrics are fractions of the text size,
 * whereas bitmaps and atlas rectangles are in pixels.
 */
using System.Globalization;
using Vorlick.Engine.Text;

namespace Vorlick.Engine.Tests.Text;

/// <summary>One font for all text tests; atlases are built lazily by the buckets the tests touch.</summary>
internal static class TestFont
{
    /// <summary>
    /// A static field, so it is created once per process. Test classes that run in parallel share
    /// it and can ask for the same atlas from different threads.
    /// </summary>
    public static readonly Font Vorlick = Font.CreateVorlick();
}

public class FontTests
{
    private static Font Font => TestFont.Vorlick;

    public static IEnumerable<object[]> PrintableAscii()
    {
        // Runs from U+0021 to U+007E, 94 characters. Space is left out because it has no ink and
        // would fail the coverage check; it has its own test below.
        for (char c = '!'; c <= '~'; c++) yield return new object[] { c };
    }

    [Theory]
    [MemberData(nameof(PrintableAscii))]
    public void Printable_ascii_glyph_has_ink_inside_its_bounds(char c)
    {
        int index = Font.IndexOf(c);
        Assert.True(index >= 0, $"'{c}' is missing");
        GlyphOutline glyph = Font.GetGlyph(index);
        // 24 is the bucket that the smallest text sizes resolve to, so thin strokes are tried
        // where few pixels are there to carry them.
        GlyphBitmap bitmap = GlyphBitmap.Rasterize(glyph, 24);
        Assert.False(bitmap.IsEmpty, $"'{c}' rasterized empty");
        int covered = 0;
        // Counts pixels at least half covered (128 of 255). Faint antialiasing alone is not
        // enough, and the limit of two is low so that a mark as small as a full stop can pass.
        foreach (byte b in bitmap.Pixels)
            if (b >= 128) covered++;
        Assert.True(covered >= 2, $"'{c}' has only {covered} mostly covered pixels at 24 px");

        // The padding ring stays blank, so a filtered draw never picks up a neighbour.
        for (int x = 0; x < bitmap.Width; x++)
        {
            Assert.Equal(0, bitmap.Pixels[x]);
            Assert.Equal(0, bitmap.Pixels[((bitmap.Height - 1) * bitmap.Width) + x]);
        }
        // The side columns follow the top and bottom rows: y * Width is the left pixel of a row,
        // and adding Width - 1 gives the right one.
        for (int y = 0; y < bitmap.Height; y++)
        {
            Assert.Equal(0, bitmap.Pixels[y * bitmap.Width]);
            Assert.Equal(0, bitmap.Pixels[(y * bitmap.Width) + bitmap.Width - 1]);
        }
        Assert.True(glyph.Advance > 0);
    }

    [Fact]
    public void Space_is_blank_and_advances()
    {
        GlyphOutline space = Font.GetGlyph(Font.IndexOf(' '));
        Assert.False(space.HasInk);
        Assert.True(space.Advance > 0.1f);
        GlyphBitmap bitmap = GlyphBitmap.Rasterize(space, 48);
        // The product is zero as soon as one dimension is zero, so a bitmap that keeps a height
        // but has no width also passes.
        Assert.Equal(0, bitmap.Width * bitmap.Height);
    }

    [Fact]
    public void Digits_share_one_advance_and_sit_on_the_baseline_at_cap_height()
    {
        // The zero sets the reference advance. Equal advances keep a changing number from shifting
        // sideways as its digits change.
        float advance = Font.GetGlyph(Font.IndexOf('0')).Advance;
        for (char c = '0'; c <= '9'; c++)
        {
            GlyphOutline g = Font.GetGlyph(Font.IndexOf(c));
            Assert.Equal(advance, g.Advance, 5);
            // Outline y grows upwards from a baseline at 0. The range is wider outwards than
            // inwards: ink may dip 0.02 below the baseline but start only 0.01 above it, and the
            // cap height check mirrors this. At 100 px that is 2 px against 1 px.
            Assert.InRange(g.InkMin.Y, -0.02f, 0.01f);
            Assert.InRange(g.InkMax.Y, Font.CapHeight - 0.01f, Font.CapHeight + 0.02f);
            Assert.True(g.InkMin.X > 0 && g.InkMax.X < advance, $"'{c}' ink leaves its advance");
        }
    }

    [Fact]
    public void Missing_characters_draw_the_fallback_glyph()
    {
        // IndexOf reports a missing character as -1, while GlyphIndex turns it into the fallback's
        // index and can be passed straight to GetGlyph. The last assertion rules out a GlyphIndex
        // that answers with the fallback for a character the font has.
        Assert.Equal(-1, Font.IndexOf('\u4E00'));
        Assert.Equal(Font.FallbackIndex, Font.GlyphIndex('\u4E00'));
        Assert.True(Font.GetGlyph(Font.FallbackIndex).HasInk);
        Assert.NotEqual(Font.FallbackIndex, Font.GlyphIndex('A'));
    }

    [Fact]
    public void Numbers_formatted_in_every_culture_use_only_glyphs_of_the_font()
    {
        var missing = new List<string>();
        foreach (CultureInfo culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            // Together the three formats bring in the negative sign, the group separator and the
            // decimal separator of a culture. Misses are collected instead of asserted one at a
            // time, so a failure lists the cultures and code points that lack a glyph.
            string text = (-1234567.5).ToString("N1", culture) + (9876543).ToString("N0", culture) + (-12.25).ToString("F2", culture);
            foreach (char c in text)
                if (!Font.Contains(c)) missing.Add($"{culture.Name}: U+{(int)c:X4}");
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(1f, 24)]
    [InlineData(24f, 24)]
    [InlineData(24.5f, 48)]
    [InlineData(60f, 96)]
    [InlineData(192f, 192)]
    [InlineData(500f, 192)]
    public void Text_is_drawn_from_the_nearest_bucket_at_least_as_large(float pixelSize, int expectedBucket)
    {
        // BucketFor returns an index into BucketSizes, not a size. Sizes round up, so 24.5 takes
        // 48 and is drawn reduced; above the largest bucket there is nothing to round up to, so
        // 500 takes 192 and is enlarged.
        int bucket = Font.BucketFor(pixelSize);
        Assert.Equal(expectedBucket, Font.BucketSizes[bucket]);
    }
}

public class FontAtlasTests
{
    private static Font Font => TestFont.Vorlick;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Glyph_rectangles_lie_inside_the_atlas_and_never_overlap(int bucket)
    {
        FontAtlas atlas = Font.GetAtlas(bucket);
        // Fill and outline rectangles go into one list, so the overlap check also compares fills
        // with outlines.
        var rects = new List<(AtlasRect Rect, string Name)>();
        for (int i = 0; i < atlas.GlyphCount; i++)
        {
            ref readonly AtlasGlyph g = ref atlas.Glyph(i);
            bool ink = Font.GetGlyph(i).HasInk;
            // Both rectangles are empty exactly when the glyph has no ink. Such glyphs are
            // skipped, since the size comparisons below would fail on them.
            Assert.Equal(ink, !g.Fill.IsEmpty);
            Assert.Equal(ink, !g.Outline.IsEmpty);
            if (!ink) continue;
            rects.Add((g.Fill, $"fill {i}"));
            rects.Add((g.Outline, $"outline {i}"));
            // The outline set is the glyph widened on every side.
            Assert.True(g.Outline.Width > g.Fill.Width && g.Outline.Height > g.Fill.Height);
            Assert.True(g.OutlineOffset.X < g.FillOffset.X && g.OutlineOffset.Y < g.FillOffset.Y);
        }
        foreach ((AtlasRect r, string name) in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= atlas.Width && r.Bottom <= atlas.Height, $"{name} {r} outside {atlas.Width}x{atlas.Height}");
        }
        for (int a = 0; a < rects.Count; a++)
        {
            // Starting at a + 1 visits each pair once and keeps a rectangle from being compared
            // with itself.
            for (int b = a + 1; b < rects.Count; b++)
            {
                Assert.False(rects[a].Rect.Intersects(rects[b].Rect), $"{rects[a].Name} {rects[a].Rect} overlaps {rects[b].Name} {rects[b].Rect}");
            }
        }
        Assert.Equal(atlas.Width * atlas.Height, atlas.Alpha.Length);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('g')]
    [InlineData('8')]
    public void Atlas_holds_the_glyph_bitmap_at_its_rectangle(char c)
    {
        FontAtlas atlas = Font.GetAtlas(0);
        int index = Font.IndexOf(c);
        ref readonly AtlasGlyph g = ref atlas.Glyph(index);
        // Rasterizing at the atlas's own pixel size makes the bitmap comparable byte for byte. The
        // two arrays have different row strides: with a fill at (10, 5) in an atlas 256 wide,
        // bitmap pixel (2, 1) is found at 6 * 256 + 12 = 1548.
        GlyphBitmap bitmap = GlyphBitmap.Rasterize(Font.GetGlyph(index), atlas.PixelSize);
        Assert.Equal(bitmap.Width, g.Fill.Width);
        Assert.Equal(bitmap.Height, g.Fill.Height);
        Assert.Equal(bitmap.Offset, g.FillOffset);
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
                Assert.Equal(bitmap.Pixels[(y * bitmap.Width) + x], atlas.Alpha[((g.Fill.Y + y) * atlas.Width) + g.Fill.X + x]);
    }

    [Fact]
    public void Rgba_forms_are_white_with_the_coverage_as_alpha()
    {
        FontAtlas atlas = Font.GetAtlas(0);
        byte[] premultiplied = atlas.ToRgba(premultiplied: true);
        byte[] straight = atlas.ToRgba(premultiplied: false);
        // A partly covered pixel is needed because at full coverage both forms are four times 255
        // and could not be told apart. With alpha 100 they are 100, 100, 100, 100 and 255, 255,
        // 255, 100.
        int i = Array.FindIndex(atlas.Alpha, a => a is > 0 and < 255);
        Assert.True(i >= 0);
        byte alpha = atlas.Alpha[i];
        Assert.Equal(new byte[] { alpha, alpha, alpha, alpha }, premultiplied.AsSpan(i * 4, 4).ToArray());
        Assert.Equal(new byte[] { 255, 255, 255, alpha }, straight.AsSpan(i * 4, 4).ToArray());
    }

    [Fact]
    public void Saved_png_shows_the_coverage_as_grey()
    {
        FontAtlas atlas = Font.GetAtlas(0);
        string path = Path.Combine(Path.GetTempPath(), $"vorlick-atlas-{Guid.NewGuid():N}.png");
        try
        {
            atlas.SavePng(path);
            (int width, int height, byte[] rgba) = Png.Decode(File.ReadAllBytes(path));
            Assert.Equal((atlas.Width, atlas.Height), (width, height));
            // Sampling every 97th pixel keeps the test quick. As 97 is prime, the samples drift
            // across the columns unless the width is a multiple of it.
            for (int i = 0; i < atlas.Alpha.Length; i += 97)
            {
                Assert.Equal(atlas.Alpha[i], rgba[i * 4]);
                Assert.Equal(255, rgba[(i * 4) + 3]);
            }
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so if SavePng throws before creating
            // it, that exception still reaches the test report.
            File.Delete(path);
        }
    }
}
