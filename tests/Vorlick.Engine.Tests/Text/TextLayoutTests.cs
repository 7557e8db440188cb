/*
 * Checks how TextLayout turns a text and its settings into lines, glyph quads and bounds. Expected
 * positions are computed from the font's own metrics times the text size, so they do not depend on
 * particular glyph shapes. A layout object is filled by Layout and then read through Lines, Quads,
 * Bounds and Size, which describe the latest call; the static Measure and LayoutInto are held
 * against it. The closing tests watch when a layout is redone, through Version, and what a
 * repeated layout allocates.
 */
using System.Globalization;
using Vorlick.Engine.Text;

namespace Vorlick.Engine.Tests.Text;

public class TextLayoutTests
{
    private static Font Font => TestFont.Vorlick;

    /// <summary>
    /// Advances are stored as a fraction of the text size, hence the multiplication. Kerning and
    /// letter spacing are not included, so sums of this value only match text laid out without
    /// them.
    /// </summary>
    private static float Advance(char c, float size) => Font.GetGlyph(Font.GlyphIndex(c)).Advance * size;

    [Fact]
    public void Newline_starts_a_second_line_one_line_height_below()
    {
        var layout = new TextLayout(Font);
        layout.Layout("Hello\nWorld", new TextSettings(40));

        Assert.Equal(2, layout.Lines.Length);
        TextLine first = layout.Lines[0], second = layout.Lines[1];
        // The newline at index 5 belongs to neither line: the first covers 0 to 4 and the second
        // starts at 6.
        Assert.Equal((0, 5), (first.Start, first.Length));
        Assert.Equal((6, 5), (second.Start, second.Length));
        Assert.Equal(Font.LineHeight * 40, second.Baseline - first.Baseline, 3);
        Assert.Equal(Font.Ascent * 40, first.Baseline, 3);

        Assert.Equal(10, layout.Quads.Length);
        // Quads exist for drawn glyphs only, so the newline has none. Quad 5 is therefore the W at
        // character index 6, and CharIndex is the way back to the text.
        GlyphQuad h = layout.Quads[0], w = layout.Quads[5];
        Assert.Equal(('H', 0), ("Hello\nWorld"[h.CharIndex], h.Line));
        Assert.Equal(('W', 1), ("Hello\nWorld"[w.CharIndex], w.Line));
        Assert.True(w.Dest.Y >= h.Dest.Bottom - 1, "the second line overlaps the first");
        // Two lines take one line step, plus the ascent above the first baseline and the descent
        // below the last. Descent is a positive number here.
        Assert.Equal((Font.LineHeight * 40) + (Font.Ascent * 40) + (Font.Descent * 40), layout.Size.Y, 3);
    }

    [Fact]
    public void Glyph_quads_put_the_ink_on_the_baseline_at_every_bucket()
    {
        var layout = new TextLayout(Font);
        // The first three sizes resolve to the 24, 48 and 96 buckets, so the same placement is
        // checked at different atlas scales.
        foreach (float size in new[] { 20f, 30f, 70f, 150f })
        {
            layout.Layout("H", new TextSettings(size));
            GlyphQuad q = Assert.Single(layout.Quads.ToArray());
            // At size 30 with the 48 bucket this is 30 / 48 = 0.625. Tolerances below are
            // multiples of it because padding and antialiasing are fixed in atlas pixels, not in
            // layout units.
            float pixel = size / layout.Atlas!.PixelSize; // one atlas pixel in layout units
            float baseline = layout.Lines[0].Baseline;
            // The bitmap carries one blank pixel of padding plus antialiasing around the ink.
            Assert.InRange(q.Dest.Bottom - baseline, 0, 2.5f * pixel);
            // Layout y grows downwards, so the top of the H lies at the baseline minus the cap
            // height, and the quad may start slightly above it.
            Assert.InRange(baseline - Font.CapHeight * size - q.Dest.Y, 0, 2.5f * pixel);
            Assert.InRange(q.Dest.X, 0, Advance('H', size) * 0.25f);
            // The outline quad surrounds the glyph quad by the outline width.
            float outline = Font.OutlineWidth * size;
            Assert.Equal(q.Dest.X - outline, q.OutlineDest.X, 1.5f * pixel);
            Assert.Equal(q.Dest.Bottom + outline, q.OutlineDest.Bottom, 1.5f * pixel);
            Assert.Equal(q.Source.Width * pixel, q.Dest.Width, 3);
        }
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, 0f)]
    [InlineData(HorizontalAlign.Center, 0.5f)]
    [InlineData(HorizontalAlign.Right, 1f)]
    public void Each_line_is_aligned_on_the_anchor(HorizontalAlign align, float share)
    {
        var layout = new TextLayout(Font);
        layout.Layout("Hi\nHello there", new TextSettings(32, align));
        float wide = layout.Lines[1].Width, narrow = layout.Lines[0].Width;
        Assert.True(wide > narrow * 2);
        Assert.Equal(-narrow * share, layout.Lines[0].X, 3);
        Assert.Equal(-wide * share, layout.Lines[1].X, 3);
        Assert.Equal(-wide * share, layout.Bounds.X, 3);
        Assert.Equal(wide, layout.Bounds.Width, 3);
        // The first quad of each line moves with its line.
        GlyphQuad firstOfSecond = layout.Quads.ToArray().First(q => q.Line == 1);
        // A small gap is allowed because the ink of a glyph starts a little to the right of its
        // pen position.
        Assert.InRange(firstOfSecond.Dest.X - layout.Lines[1].X, 0, Advance('H', 32) * 0.25f);
    }

    [Theory]
    [InlineData(VerticalAlign.Top, 0f)]
    [InlineData(VerticalAlign.Middle, 0.5f)]
    [InlineData(VerticalAlign.Bottom, 1f)]
    public void The_block_is_aligned_vertically_on_the_anchor(VerticalAlign align, float share)
    {
        var layout = new TextLayout(Font);
        var settings = new TextSettings(30, HorizontalAlign.Left, align) { LineSpacing = 1.5f };
        layout.Layout("One\nTwo\nThree", settings);
        // Three lines have two steps between them. LineSpacing stretches those steps only; the
        // ascent of the first line and the descent of the last stay unscaled.
        float height = (2 * Font.LineHeight * 30 * 1.5f) + ((Font.Ascent + Font.Descent) * 30);
        Assert.Equal(height, layout.Bounds.Height, 3);
        Assert.Equal(-height * share, layout.Bounds.Y, 3);
        // The first baseline is measured from the top of the block, so it moves along with the
        // vertical alignment.
        Assert.Equal(layout.Bounds.Y + (Font.Ascent * 30), layout.Lines[0].Baseline, 3);
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(180f)]
    [InlineData(420f)]
    public void Word_wrap_breaks_between_words_within_the_width(float maxWidth)
    {
        const string text = "the quick brown fox jumps over the lazy dog again and again";
        var layout = new TextLayout(Font);
        layout.Layout(text, new TextSettings(36) { MaxWidth = maxWidth });

        Assert.True(layout.Lines.Length > 1);
        var words = new List<string>();
        foreach (TextLine line in layout.Lines)
        {
            Assert.True(line.Width <= maxWidth, $"line of width {line.Width} exceeds {maxWidth}");
            string content = text.Substring(line.Start, line.Length);
            Assert.False(content.StartsWith(' '), $"line '{content}' starts with a space");
            words.AddRange(content.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            // Nothing more would have fitted: the next word does not fit after this line.
            int next = line.Start + line.Length + 1;
            if (next < text.Length)
            {
                // The search starts after the space consumed by the break. IndexOf gives -1 for
                // the last word, which then runs to the end of the text.
                int wordEnd = text.IndexOf(' ', next);
                string withNext = content.TrimEnd() + " " + text[next..(wordEnd < 0 ? text.Length : wordEnd)];
                // Measured without MaxWidth, so the candidate stays on one line and its full width
                // is compared. This proves that the line was broken no earlier than necessary.
                Assert.True(TextLayout.Measure(Font, withNext, new TextSettings(36)).X > maxWidth, $"'{withNext}' would have fitted");
            }
        }
        // The words gathered from the lines must equal the original list, so none is lost,
        // repeated or cut in two.
        Assert.Equal(text.Split(' '), words);
    }

    [Fact]
    public void A_word_wider_than_the_width_is_split_between_letters()
    {
        var layout = new TextLayout(Font);
        // By advance alone, two letters fit and a third does not, so the seven letters cannot be
        // placed without breaks inside the word.
        float max = Advance('W', 40) * 2.5f;
        layout.Layout("WWWWWWW ok", new TextSettings(40) { MaxWidth = max });
        Assert.True(layout.Lines.Length >= 3);
        foreach (TextLine line in layout.Lines)
        {
            // A line must take at least one character, or splitting an overlong word would make no
            // progress.
            Assert.True(line.Length >= 1);
            Assert.True(line.Width <= max);
        }
        Assert.Equal(9, layout.Quads.Length); // every letter drawn once, the space not at all
    }

    [Fact]
    public void No_break_spaces_keep_grouped_numbers_together()
    {
        var layout = new TextLayout(Font);
        // U+202F and U+00A0 are no-break spaces, so the ordinary space at index 5 is the only
        // place to break.
        string text = "Score 1\u202F234\u00A0567";
        // One unit less than the full width forces a break. The number must then move down as a
        // whole, starting at index 6.
        float max = TextLayout.Measure(Font, text, new TextSettings(30)).X - 1;
        layout.Layout(text, new TextSettings(30) { MaxWidth = max });
        Assert.Equal(2, layout.Lines.Length);
        Assert.Equal(6, layout.Lines[1].Start);
    }

    [Fact]
    public void Empty_text_measures_nothing_and_draws_nothing()
    {
        Assert.Equal(0, TextLayout.Measure(Font, "", new TextSettings(50)).X);
        Assert.Equal(0, TextLayout.Measure(Font, "", new TextSettings(50)).Y);
        var layout = new TextLayout(Font);
        // Filling the layout first shows that an empty text clears earlier quads and lines instead
        // of leaving them in place.
        layout.Layout("ABC", new TextSettings(50));
        layout.Layout("", new TextSettings(50));
        Assert.Equal(0, layout.Quads.Length);
        Assert.Equal(0, layout.Lines.Length);
        Assert.Equal(0, layout.Size.X);
    }

    [Fact]
    public void Measure_matches_layout_and_sums_advances_with_kerning()
    {
        var settings = new TextSettings(64);
        var layout = new TextLayout(Font);
        layout.Layout("AVATAR 42", settings);
        Assert.Equal(layout.Size, TextLayout.Measure(Font, "AVATAR 42", settings));

        float plain = Advance('A', 64) + Advance('V', 64);
        Assert.Equal(plain, TextLayout.Measure(Font, "AV", new TextSettings(64) { DisableKerning = true }).X, 3);
        // A and V must be kerned together by more than one unit at size 64, which is far above
        // rounding error.
        Assert.True(TextLayout.Measure(Font, "AV", settings).X < plain - 1);
        // Trailing spaces do not count; letter spacing goes between letters only.
        Assert.Equal(TextLayout.Measure(Font, "AB", settings).X, TextLayout.Measure(Font, "AB  ", settings).X, 3);
        // Letter spacing is a fraction of the text size. Two letters have one gap, so 0.1 at size
        // 64 adds 6.4 once, with nothing after the B.
        Assert.Equal(TextLayout.Measure(Font, "AB", settings).X + (0.1f * 64),
            TextLayout.Measure(Font, "AB", new TextSettings(64) { LetterSpacing = 0.1f }).X, 3);
    }

    [Fact]
    public void Caller_buffer_layout_matches_the_layout_object()
    {
        var settings = new TextSettings(28, HorizontalAlign.Center, VerticalAlign.Middle) { MaxWidth = 200 };
        const string text = "Press Back Again to Exit";
        var layout = new TextLayout(Font);
        layout.Layout(text, settings);
        // One quad per character is enough room, since a character yields at most one and spaces
        // yield none.
        Span<GlyphQuad> buffer = new GlyphQuad[text.Length];
        int count = TextLayout.LayoutInto(Font, text, settings, buffer, out TextRect bounds, out FontAtlas atlas);
        Assert.Equal(layout.Quads.Length, count);
        Assert.Equal(layout.Bounds, bounds);
        Assert.Same(layout.Atlas, atlas);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(layout.Quads[i].Dest, buffer[i].Dest);
            Assert.Equal(layout.Quads[i].Source, buffer[i].Source);
        }
        // A short buffer gets the first quads and the count it would need.
        Span<GlyphQuad> small = new GlyphQuad[3];
        Assert.Equal(count, TextLayout.LayoutInto(Font, text, settings, small, out _, out _));
        Assert.Equal(layout.Quads[2].Dest, small[2].Dest);
    }

    [Fact]
    public void World_units_pick_the_bucket_by_screen_pixels()
    {
        var layout = new TextLayout(Font);
        layout.Layout("7", new TextSettings(0.5f) { PixelsPerUnit = 100 });
        // 0.5 units at 100 pixels per unit are 50 pixels on screen, which rounds up to the 96
        // bucket. PixelsPerUnit affects only this choice here: the width below is still in world
        // units.
        Assert.Equal(96, layout.Atlas!.PixelSize);
        Assert.Equal(Advance('7', 0.5f), TextLayout.Measure(Font, "7", new TextSettings(0.5f) { PixelsPerUnit = 100 }).X, 5);
    }

    [Fact]
    public void Unchanged_text_keeps_its_layout_and_changed_text_renews_it()
    {
        var layout = new TextLayout(Font);
        var settings = new TextSettings(40);
        layout.Layout("123", settings);
        int version = layout.Version;
        layout.Layout("123", settings);
        // A new string object with equal characters must not renew the layout, so the comparison
        // goes by content and not by reference. The span overload on the next line follows the
        // same rule.
        layout.Layout(new string("123".ToCharArray()), settings);
        layout.Layout("123".AsSpan(), settings);
        Assert.Equal(version, layout.Version);

        layout.Layout("124", settings);
        // The new text has the same length, so comparing lengths would miss the change. The size
        // change that follows shows that settings count as well as characters.
        Assert.Equal(version + 1, layout.Version);
        layout.Layout("124", new TextSettings(41));
        Assert.Equal(version + 2, layout.Version);
        // Still three after several layouts: new quads replace the old ones and are not appended.
        Assert.Equal(3, layout.Quads.Length);
    }

    [Fact]
    public void Laying_out_again_allocates_nothing_after_warm_up()
    {
        var layout = new TextLayout(Font);
        var settings = new TextSettings(48, HorizontalAlign.Center, VerticalAlign.Middle) { MaxWidth = 400 };
        string text = "Best Score!! 12,345 m\nStage 7";
        CultureInfo culture = CultureInfo.GetCultureInfo("fr-FR");
        var buffer = new char[NumberText.MaxFormattedChars];

        // The order of calls matters. The first call repeats unchanged text only because the
        // previous frame ended on the same characters; the counter then forces a new layout, and
        // the third call has to lay the text out again.
        void Frame(int i)
        {
            layout.Layout(text, settings);                                  // unchanged string
            // Up to i = 999 the value stays between 1,000,000 and 8,911,081, so it keeps seven
            // digits and the text keeps its length while its content changes.
            int n = NumberText.FormatGrouped(1_000_000 + (i * 7919), buffer, culture);
            layout.Layout(buffer.AsSpan(0, n), settings);                           // a counter that changes every frame
            layout.Layout(text.AsSpan(), settings);                         // the same characters, re-laid
            _ = TextLayout.Measure(Font, text, settings);
        }

        // Lets first-use work, such as JIT compilation and atlas building, finish before
        // allocation is measured.
        for (int i = 0; i < 50; i++) Frame(i);
        long allocated = SteadyAllocation.Bytes(() => { for (int i = 0; i < 1000; i++) Frame(i); });
        Assert.Equal(0, allocated);
        // The last frame ended on the long text, so this confirms that glyphs were really laid out
        // during the measurement.
        Assert.True(layout.Quads.Length > 10);
    }
}
