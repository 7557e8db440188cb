/*
 * Builds the engine's built-in font in code, with no font file to load. Create walks the list from
 * Designs, gives each character a fresh GlyphSketch, lets that character's delegate draw into it
 * and collects the finished outlines. The position of a design in that list becomes its glyph
 * index, and the pairs from KerningPairs are turned into keys made of two such indices before
 * everything goes to the Font constructor. The strokes are placed with the shared grid constants,
 * so a change to one of those moves many glyphs at once. Arch, Brace, Quote and HeartFill hold
 * shapes that several designs share or that need more than a few calls.
 */
using System.Numerics;

namespace Vorlick.Engine.Text;

/// <summary>
/// The design of Vorlick's typeface: a bold, rounded, monoline sans drawn with a round pen. Every glyph is
/// a handful of pen strokes on a 1000-unit em (y up, baseline 0); the pen's round ends and joins give the
/// soft arcade look. Digits share one advance so counters do not wobble as they change.
/// </summary>
internal static class VorlickTypeface
{
    // Pen radius and the vertical grid. Strokes run along centre lines, so a stroke meant to reach the
    // cap height runs at CapHeight - Pen.
    private const float Pen = 72;
    /// <summary>
    /// Heights here are where the ink should end, in units of a 1000-unit em. Create also passes
    /// the cap height and x-height to the Font, divided by the em, so they are font metrics as well
    /// as drawing guides.
    /// </summary>
    private const float CapHeight = 700;
    private const float XHeight = 540;
    private const float AscenderHeight = 740;
    private const float DescenderDepth = -190;
    /// <summary>
    /// Round shapes go this far past the flat ones at top and bottom, because a curve that only
    /// just touches the line looks smaller than a straight stroke.
    /// </summary>
    private const float Overshoot = 10;
    private const float Roundness = 2.25f;

    /// <summary>
    /// With the pen of 72 this is 628 and the baseline centre line is 72, so a vertical stroke
    /// between them inks exactly 0 to 700.
    /// </summary>
    private const float T = CapHeight - Pen;        // cap top centre line
    private const float B = Pen;                    // baseline centre line
    private const float XT = XHeight - Pen;         // x-height centre line
    private const float AT = AscenderHeight - Pen;  // ascender centre line
    private const float DB = DescenderDepth + Pen;  // descender centre line
    private const float CM = CapHeight / 2;         // middle of capitals
    private const float XM = XHeight / 2;           // middle of lower case
    /// <summary>
    /// Vertical radius of a full-height capital bowl: 350 - 72 + 10 = 288. Around the middle at 350
    /// the centre line tops out at 638 and the ink at 710, which is the cap height plus the
    /// overshoot.
    /// </summary>
    private const float CapRy = CM - Pen + Overshoot;
    /// <summary>
    /// The same sum for lower case: 270 - 72 + 10 = 208, so the ink of a bowl runs from -10 to 550.
    /// </summary>
    private const float XRy = XM - Pen + Overshoot;
    /// <summary>
    /// Every digit design sets this as its FixedAdvance; a digit without it would break the equal
    /// spacing of counters.
    /// </summary>
    private const float DigitAdvance = 600;
    /// <summary>
    /// Slightly larger than the stroke pen, so that a dot does not look thinner than the stem
    /// beside it.
    /// </summary>
    private const float DotPen = 76;

    /// <summary>Character used for glyphs the font lacks.</summary>
    public const char Fallback = '\uFFFD';

    /// <summary>
    /// Draws all designs anew on each call and wraps them in a new Font; nothing is cached here.
    /// The options are passed through untouched.
    /// </summary>
    public static Font Create(FontOptions options)
    {
        var glyphs = new List<GlyphOutline>();
        foreach ((char c, Action<GlyphSketch> draw) in Designs())
        {
            // A new sketch for each glyph keeps a design's own Pen, Left, Right or advance from
            // carrying over into the next one.
            var g = new GlyphSketch(Pen, Roundness);
            draw(g);
            glyphs.Add(g.Finish(c));
        }
        // From here on the array position is the glyph index that the kerning keys refer to, so
        // the array must not be reordered after the keys are built.
        GlyphOutline[] array = glyphs.ToArray();

        var kerning = new Dictionary<int, float>();
        var index = new Dictionary<char, int>();
        // The indexer overwrites, so if a character were designed twice, kerning would attach to
        // the later glyph.
        for (int i = 0; i < array.Length; i++) index[array[i].Char] = i;
        foreach ((string pair, float units) in KerningPairs())
        {
            // A pair with a character that has no design is skipped without an error. The left
            // glyph's index goes in the upper 16 bits and the right one's in the lower 16, so
            // glyph 3 before glyph 5 gives (3 << 16) | 5 = 196613; this holds only while indices
            // stay below 65536. A pair listed twice keeps its last value.
            if (index.TryGetValue(pair[0], out int l) && index.TryGetValue(pair[1], out int r))
                kerning[(l << 16) | r] = units / GlyphSketch.UnitsPerEm;
        }

        const float em = GlyphSketch.UnitsPerEm;
        // Metrics are handed over in em, not font units: ascent 930 becomes 0.93 and descent 250
        // becomes 0.25. The descent is a positive distance here, unlike DescenderDepth, because
        // the layout adds ascent and descent to get the block height.
        return new Font("Vorlick Rounded", array, Fallback,
            ascent: 930 / em, descent: 250 / em, lineGap: 0,
            capHeight: CapHeight / em, xHeight: XHeight / em, kerning, options);
    }

    /// <summary>
    /// Adjustments between two neighbours in font units, negative meaning closer. The order of the
    /// two characters matters, which is why AV and VA are separate entries. AV at -45 is -0.045 em,
    /// so at font size 20 the V moves 0.9 layout units to the left. Each string must hold at least
    /// two characters, since Create reads the first two.
    /// </summary>
    private static IEnumerable<(string Pair, float Units)> KerningPairs()
    {
        yield return ("AV", -45); yield return ("VA", -45);
        yield return ("AW", -30); yield return ("WA", -30);
        yield return ("AY", -50); yield return ("YA", -50);
        yield return ("AT", -50); yield return ("TA", -50);
        yield return ("LT", -70); yield return ("LV", -60); yield return ("LW", -40); yield return ("LY", -70);
        yield return ("Ta", -60); yield return ("Te", -60); yield return ("To", -60); yield return ("Tu", -40);
        yield return ("Tr", -30); yield return ("Ty", -30); yield return ("Tc", -60);
        yield return ("Ya", -50); yield return ("Ye", -50); yield return ("Yo", -50);
        yield return ("Va", -30); yield return ("Ve", -30); yield return ("Vo", -30);
        yield return ("Wa", -20); yield return ("We", -20); yield return ("Wo", -20);
        yield return ("P.", -80); yield return ("P,", -80); yield return ("T.", -70); yield return ("T,", -70);
        yield return ("Y.", -70); yield return ("Y,", -70); yield return ("V.", -50); yield return ("F.", -60);
        yield return ("r.", -40); yield return ("r,", -40); yield return ("y.", -30); yield return ("v.", -30);
        yield return ("Av", -20); yield return ("Ay", -20); yield return ("Aw", -15);
        yield return ("LO", -20); yield return ("OA", -15); yield return ("AO", -15);
    }

    /// <summary>
    /// Yields each character with a delegate that draws it; the drawing itself happens when Create
    /// calls the delegate. List order decides glyph indices, so inserting a design shifts those
    /// after it, which is harmless to kerning because its keys are rebuilt from characters. Several
    /// designs copy the strokes of a sibling and then mirror or rotate them, so a change to one
    /// usually has to be made in the other too.
    /// </summary>
    private static IEnumerable<(char, Action<GlyphSketch>)> Designs()
    {
        // ---- blanks ----
        yield return (' ', g => g.BlankAdvance = 250);
        // A tab is a fixed blank of one em, not a jump to a tab stop, since the layout just adds
        // the advance to the pen position.
        yield return ('\t', g => g.BlankAdvance = 1000);
        // Same width as the normal space, so swapping one for the other changes only where a line
        // may wrap.
        yield return ('\u00A0', g => g.BlankAdvance = 250);
        yield return ('\u2009', g => g.BlankAdvance = 140);
        // Same width as the thin space U+2009. The line breaker treats that one as a place to wrap
        // but not this one.
        yield return ('\u202F', g => g.BlankAdvance = 140);
        // Zero-width marks that number formatting of some cultures puts around signs.
        foreach (char mark in "\u200B\u200C\u200D\u200E\u200F\u061C\u2060\uFEFF")
            yield return (mark, g => g.BlankAdvance = 0);

        // ---- capitals ----
        yield return ('A', g =>
        {
            // The apex is a flat piece 72 units wide, from 229 to 301, instead of a single point.
            const float w = 530, top = 36;
            g.Path(0, B).L((w / 2) - top, T).L((w / 2) + top, T).L(w, B).End();
            float y = 235;
            // Finds where the left leg's centre line is at the crossbar's height, so the bar ends
            // inside the legs: (235 - 72) / 556 * 229 is about 67, and the right end mirrors it at
            // about 463.
            float x = (y - B) / (T - B) * ((w / 2) - top);
            g.Line(x, y, w - x, y);
            g.Left = g.Right = 36;
        });
        yield return ('B', g =>
        {
            const float m = 356;
            // Each bowl's radius is half the distance between its two horizontal strokes, 136
            // above and 142 below, so both arcs meet the middle bar at 356 exactly.
            float ryTop = (T - m) / 2, ryBottom = (m - B) / 2;
            g.Path(0, B).L(0, T).L(200, T).Arc(200, m + ryTop, 150, ryTop, 90, -90).L(0, m).End();
            g.Path(0, m).L(215, m).Arc(215, B + ryBottom, 165, ryBottom, 90, -90).L(0, B).End();
            g.Right = 46;
        });
        yield return ('C', g =>
        {
            g.Arc(0, CM, 285, CapRy, 50, 310);
            g.Left = 42;
            g.Right = 36;
        });
        yield return ('D', g =>
        {
            // The radius is half of T - B, 278, and not CapRy: the arc has to join the straight
            // top and bottom strokes, so there is no overshoot.
            g.Path(0, B).L(0, T).L(170, T).Arc(170, CM, 230, (T - B) / 2, 90, -90).L(0, B).Close();
            g.Right = 42;
        });
        yield return ('E', g =>
        {
            g.Path(320, T).L(0, T).L(0, B).L(320, B).End();
            g.Line(0, CM, 280, CM);
        });
        yield return ('F', g =>
        {
            g.Path(320, T).L(0, T).L(0, B).End();
            g.Line(0, CM - 10, 280, CM - 10);
            g.Right = 30;
        });
        yield return ('G', g =>
        {
            const float rx = 290;
            // The two arcs run clockwise from the bar through the bottom to -310 degrees, which is
            // the same direction as the 50 degrees where the C begins.
            g.Path(135, CM - 20).L(rx, CM - 20).Arc(0, CM, rx, CapRy, -5, -90).Arc(0, CM, rx, CapRy, -90, -310).End();
            g.Left = 42;
            g.Right = 44;
        });
        yield return ('H', g =>
        {
            g.Line(0, B, 0, T);
            g.Line(400, B, 400, T);
            g.Line(0, CM, 400, CM);
        });
        yield return ('I', g => g.Line(0, B, 0, T));
        yield return ('J', g =>
        {
            const float w = 300, cy = 240;
            // The vertical radius is 240 - 72 + 10 = 178, which puts the lowest centre line at 62
            // and the ink 10 below the baseline. The U uses the same formula.
            g.Path(w, T).L(w, cy).Arc(w / 2, cy, w / 2, cy - B + Overshoot, 0, -175).End();
            g.Left = 30;
        });
        yield return ('K', g =>
        {
            g.Line(0, B, 0, T);
            Vector2 a = new(350, T), b = new(30, 250);
            g.Line(a.X, a.Y, b.X, b.Y);
            // Fraction of the way down the arm at which x is 150, so that the leg starts on the
            // arm itself: 200 / 320 = 0.625 gives y = 628 - 378 * 0.625, about 392. Moving either
            // end of the arm moves the joint with it.
            float t = (a.X - 150) / (a.X - b.X);
            g.Line(150, a.Y + ((b.Y - a.Y) * t), 370, B);
            g.Right = 36;
        });
        yield return ('L', g =>
        {
            g.Path(0, T).L(0, B).L(300, B).End();
            g.Right = 32;
        });
        yield return ('M', g =>
        {
            g.Path(0, B).L(0, T).L(275, 230).L(550, T).L(550, B).End();
        });
        yield return ('N', g => g.Path(0, B).L(0, T).L(420, B).L(420, T).End());
        yield return ('O', g =>
        {
            g.Oval(0, CM, 305, CapRy);
            g.Left = g.Right = 42;
        });
        yield return ('P', g =>
        {
            const float m = 300;
            // Half the distance from the bowl's lower stroke to the top, so the arc starts on the
            // top stroke and ends on the lower one. The R does the same with its own m.
            float ry = (T - m) / 2;
            g.Path(0, B).L(0, T).L(200, T).Arc(200, m + ry, 165, ry, 90, -90).L(0, m).End();
            g.Right = 40;
        });
        yield return ('Q', g =>
        {
            g.Oval(0, CM, 305, CapRy);
            g.Line(120, 150, 320, -30);
            g.Left = 42;
            g.Right = 30;
        });
        yield return ('R', g =>
        {
            const float m = 310;
            float ry = (T - m) / 2;
            g.Path(0, B).L(0, T).L(200, T).Arc(200, m + ry, 162, ry, 90, -90).L(0, m).End();
            g.Line(170, m, 370, B);
            g.Right = 38;
        });
        yield return ('S', g =>
        {
            // Two stacked bowls, the lower one wider, meeting in a horizontal spine.
            const float mid = 352;
            float top = T + 8, bottom = B - 8;
            // The upper arc ends at 270 degrees and the lower one starts at 90, both at the point
            // (0, 352). That holds only because each radius is half the distance from mid to its
            // own end: 142 and 144.
            float ry1 = (top - mid) / 2, ry2 = (mid - bottom) / 2;
            g.ArcPath(0, mid + ry1, 175, ry1, 32, 270).Arc(0, bottom + ry2, 192, ry2, 90, -148).End();
            g.Left = 40;
            g.Right = 40;
        });
        yield return ('T', g =>
        {
            g.Line(0, T, 430, T);
            g.Line(215, T, 215, B);
            g.Left = g.Right = 28;
        });
        yield return ('U', g =>
        {
            const float w = 400, cy = 260;
            g.Path(0, T).L(0, cy).Arc(w / 2, cy, w / 2, cy - B + Overshoot, 180, 360).L(w, T).End();
        });
        yield return ('V', g =>
        {
            g.Path(0, T).L(245, B).L(490, T).End();
            g.Left = g.Right = 30;
        });
        yield return ('W', g =>
        {
            g.Path(0, T).L(175, B).L(360, 520).L(545, B).L(720, T).End();
            g.Left = g.Right = 30;
        });
        yield return ('X', g =>
        {
            g.Line(0, T, 450, B);
            g.Line(450, T, 0, B);
            g.Left = g.Right = 32;
        });
        yield return ('Y', g =>
        {
            g.Path(0, T).L(225, 320).L(450, T).End();
            g.Line(225, 320, 225, B);
            g.Left = g.Right = 28;
        });
        yield return ('Z', g =>
        {
            g.Path(15, T).L(420, T).L(0, B).L(430, B).End();
            g.Left = g.Right = 40;
        });

        // ---- lower case ----
        yield return ('a', g =>
        {
            g.Oval(0, XM, 210, XRy);
            // The stem stands at x = 210, the right edge of the bowl's centre line, so the two
            // strokes overlap there.
            g.Line(210, XT + 4, 210, B);
            g.Right = 46;
        });
        yield return ('b', g =>
        {
            g.Line(0, AT, 0, B);
            g.Oval(210, XM, 210, XRy);
            g.Right = 42;
        });
        yield return ('c', g =>
        {
            g.Arc(0, XM, 220, XRy, 50, 310);
            g.Left = 42;
            g.Right = 34;
        });
        yield return ('d', g =>
        {
            // The strokes of the b, flipped by MirrorX; keep both bowls the same when changing
            // one.
            g.Line(0, AT, 0, B);
            g.Oval(210, XM, 210, XRy);
            g.MirrorX();
            g.Left = 42;
        });
        yield return ('e', g =>
        {
            const float rx = 220;
            // Bar and bowl are one path: the bar ends at the right edge, 6 units below the middle,
            // and the arc picks up there at -2 degrees and goes round over the top.
            g.Path(-rx, XM - 6).L(rx, XM - 6).Arc(0, XM, rx, XRy, -2, 312).End();
            g.Left = 42;
            g.Right = 40;
        });
        yield return ('f', g =>
        {
            const float x = 90;
            // The last control point shares its x with the stem, so the hook runs into the stem
            // vertically without a kink.
            g.Path(320, AT - 22).C(250, AT + 12, x, AT + 20, x, AT - 120).L(x, B).End();
            g.Line(0, XT, 270, XT);
            g.Left = 24;
            g.Right = 8;
        });
        yield return ('g', g =>
        {
            const float rx = 210;
            g.Oval(0, XM, rx, XRy);
            const float cy = -10;
            // The tail's radius is -10 + 118 + 4 = 112, so its lowest centre line is -122, 4 below
            // DB. The j reaches the same depth from its own centre.
            g.Path(rx, XT + 4).L(rx, cy).Arc(0, cy, rx, cy - DB + 4, 0, -172).End();
            g.Right = 46;
        });
        yield return ('h', g =>
        {
            g.Line(0, AT, 0, B);
            Arch(g, 0, 380);
        });
        yield return ('i', g =>
        {
            g.Line(0, XT, 0, B);
            g.Dot(0, 660, DotPen);
        });
        yield return ('j', g =>
        {
            const float cy = -20;
            g.Path(0, XT).L(0, cy).Arc(-120, cy, 120, cy - DB + 4, 0, -165).End();
            g.Dot(0, 660, DotPen);
            g.Left = 10;
        });
        yield return ('k', g =>
        {
            g.Line(0, AT, 0, B);
            Vector2 a = new(310, XT), b = new(25, 190);
            g.Line(a.X, a.Y, b.X, b.Y);
            // Same construction as in the K: the leg starts on the arm where x is 130, at about y
            // = 292.
            float t = (a.X - 130) / (a.X - b.X);
            g.Line(130, a.Y + ((b.Y - a.Y) * t), 330, B);
            g.Right = 34;
        });
        yield return ('l', g =>
        {
            g.Path(0, AT).L(0, 190).Arc(120, 190, 120, 190 - B, 180, 270, 2f).End();
            g.Right = 26;
        });
        yield return ('m', g =>
        {
            g.Line(0, XT, 0, B);
            Arch(g, 0, 300);
            // The second arch springs from the right leg of the first, so the x0 here has to equal
            // the x1 above.
            Arch(g, 300, 600);
        });
        yield return ('n', g =>
        {
            g.Line(0, XT, 0, B);
            Arch(g, 0, 380);
        });
        yield return ('o', g =>
        {
            g.Oval(0, XM, 225, XRy);
            g.Left = g.Right = 40;
        });
        yield return ('p', g =>
        {
            g.Line(0, XT, 0, DB);
            g.Oval(210, XM, 210, XRy);
            g.Right = 42;
        });
        yield return ('q', g =>
        {
            g.Line(0, XT, 0, DB);
            g.Oval(210, XM, 210, XRy);
            g.MirrorX();
            g.Left = 42;
        });
        yield return ('r', g =>
        {
            g.Line(0, XT, 0, B);
            // Starts like Arch, at the same height and with the same vertical radius of 226, but
            // stops at 80 degrees, just past the top. A change to Arch's numbers has to be
            // repeated here for the r to match the n.
            g.Path(0, 250).Arc(200, 250, 200, XT - 250 + 8, 180, 80).End();
            g.Right = 20;
        });
        yield return ('s', g =>
        {
            const float mid = 268;
            float top = XT + 8, bottom = B - 8;
            // The same joined bowls as in the capital S, with radii 104 and 102 meeting at (0,
            // 268).
            float ry1 = (top - mid) / 2, ry2 = (mid - bottom) / 2;
            g.ArcPath(0, mid + ry1, 150, ry1, 35, 270).Arc(0, bottom + ry2, 162, ry2, 90, -145).End();
            g.Left = 40;
            g.Right = 40;
        });
        yield return ('t', g =>
        {
            g.Path(0, 640).L(0, 190).Arc(120, 190, 120, 190 - B, 180, 270, 2f).End();
            g.Line(-100, XT, 190, XT);
            g.Left = 28;
            g.Right = 24;
        });
        yield return ('u', g =>
        {
            g.Line(0, XT, 0, B);
            Arch(g, 0, 380);
            // An n turned upside down. The pivot lies midway between the stems and at half the
            // x-height; as XT + B = 2 * XM, stroke ends at 468 and 72 trade places and stay on the
            // grid.
            g.Rotate180(190, XM);
        });
        yield return ('v', g =>
        {
            g.Path(0, XT).L(210, B).L(420, XT).End();
            g.Left = g.Right = 28;
        });
        yield return ('w', g =>
        {
            g.Path(0, XT).L(155, B).L(315, 390).L(475, B).L(630, XT).End();
            g.Left = g.Right = 28;
        });
        yield return ('x', g =>
        {
            g.Line(0, XT, 390, B);
            g.Line(390, XT, 0, B);
            g.Left = g.Right = 30;
        });
        yield return ('y', g =>
        {
            Vector2 top = new(420, XT), vertex = new(210, B + 10);
            g.Line(0, XT, vertex.X, vertex.Y);
            // Extends the line from the top right through the vertex down to the descender. t is
            // above 1 because the end lies beyond the vertex: 586 / 386 is about 1.52, so the
            // stroke ends near x = 101.
            float t = (top.Y - DB) / (top.Y - vertex.Y);
            g.Line(top.X, top.Y, top.X + ((vertex.X - top.X) * t), DB);
            g.Left = g.Right = 28;
        });
        yield return ('z', g =>
        {
            g.Path(15, XT).L(360, XT).L(0, B).L(370, B).End();
            g.Left = g.Right = 38;
        });

        // ---- digits (tabular) ----
        yield return ('0', g =>
        {
            g.Oval(0, CM, 205, CapRy);
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('1', g =>
        {
            g.Path(-135, T - 105).L(0, T).L(0, B).End();
            g.FixedAdvance = DigitAdvance;
            g.Left = -40;
        });
        yield return ('2', g =>
        {
            g.ArcPath(0, 462, 190, 172, 158, -28).Q(40, 250, -190, B).L(200, B).End();
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('3', g =>
        {
            const float mid = 360;
            float top = T + 8, bottom = B - 8;
            float ry1 = (top - mid) / 2, ry2 = (mid - bottom) / 2;
            g.ArcPath(0, mid + ry1, 172, ry1, 150, -90).Arc(0, bottom + ry2, 195, ry2, 90, -150).End();
            // Short stub to the left of the point where the two bowls meet, so the middle of the 3
            // reads as a stroke and not as a notch.
            g.Line(-50, mid, 0, mid);
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('4', g =>
        {
            g.Path(125, B).L(125, T).L(-200, 215).L(215, 215).End();
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('5', g =>
        {
            const float cy = 228, rx = 195, ry = 172;
            // The control point has the same y as the bowl's top, 400, so the curve arrives level
            // and passes smoothly into the arc.
            g.Path(185, T).L(-140, T).L(-160, 388).Q(-95, cy + ry, 0, cy + ry).Arc(0, cy, rx, ry, 90, -150).End();
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('6', g =>
        {
            const float cy = 228, rx = 195, ry = 172;
            g.Oval(0, cy, rx, ry);
            // Ends at the left edge of the bowl with a control point straight above it, so the
            // stem flows into the bowl vertically.
            g.Path(150, T + 4).C(-70, T + 20, -rx, 500, -rx, cy).End();
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('7', g =>
        {
            g.Path(-195, T).L(195, T).Q(40, 400, -45, B).End();
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('8', g =>
        {
            // The two ovals' centre lines overlap by 10 units, from 342 to 352, so the waist is a
            // single thick stroke.
            g.Oval(0, 492, 168, 142 + 8);
            g.Oval(0, 205, 195, 147);
            g.FixedAdvance = DigitAdvance;
        });
        yield return ('9', g =>
        {
            const float cy = 228, rx = 195, ry = 172;
            g.Oval(0, cy, rx, ry);
            g.Path(150, T + 4).C(-70, T + 20, -rx, 500, -rx, cy).End();
            // The strokes are those of the 6, turned half way round the middle of the cap height,
            // which moves the bowl's centre from 228 to 472. Changes to the 6 belong here too.
            g.Rotate180(0, CM);
            g.FixedAdvance = DigitAdvance;
        });

        // ---- punctuation and symbols ----
        yield return ('.', g =>
        {
            // The centre is at 72, so with a radius of 76 the dot reaches 4 below the baseline.
            // The other marks that end in a dot use the same height.
            g.Dot(0, DotPen - 4, DotPen);
            g.Left = g.Right = 44;
        });
        yield return (',', g =>
        {
            g.Path(38, 78).Q(30, -30, -30, -110).End();
            g.Left = g.Right = 40;
        });
        yield return (':', g =>
        {
            g.Dot(0, DotPen - 4, DotPen);
            g.Dot(0, XT - 10, DotPen);
            g.Left = g.Right = 48;
        });
        yield return (';', g =>
        {
            // The comma's stroke, so both tails match; the upper dot is centred at x = 38 to stand
            // above the start of that stroke.
            g.Path(38, 78).Q(30, -30, -30, -110).End();
            g.Dot(38, XT - 10, DotPen);
            g.Left = g.Right = 44;
        });
        yield return ('!', g =>
        {
            g.Line(0, T, 0, 260);
            g.Dot(0, DotPen - 4, DotPen);
            g.Left = g.Right = 50;
        });
        yield return ('?', g =>
        {
            g.Path(-165, 500).Arc(0, 470, 170, 170, 168, -50).Q(20, 330, 20, 255).End();
            g.Dot(20, DotPen - 4, DotPen);
            g.Left = 36;
            g.Right = 40;
        });
        yield return ('\'', g =>
        {
            g.Line(0, T + 20, 0, 470);
            g.Left = g.Right = 46;
        });
        yield return ('"', g =>
        {
            g.Line(0, T + 20, 0, 470);
            g.Line(170, T + 20, 170, 470);
            g.Left = g.Right = 46;
        });
        yield return ('`', g =>
        {
            g.Line(0, 700, 110, 610);
            g.Left = g.Right = 50;
        });
        yield return ('-', g =>
        {
            g.Line(0, 290, 210, 290);
            g.Left = g.Right = 40;
        });
        yield return ('_', g =>
        {
            g.Line(0, -110, 480, -110);
            g.Left = g.Right = 10;
        });
        yield return ('+', g =>
        {
            // The bar height of 330 is shared with the minus sign and the arrows, and the equals,
            // less-than and greater-than signs are centred on it, so they line up in a formula.
            g.Line(-180, 330, 180, 330);
            g.Line(0, 150, 0, 510);
        });
        yield return ('=', g =>
        {
            g.Line(0, 430, 360, 430);
            g.Line(0, 230, 360, 230);
        });
        yield return ('<', g =>
        {
            g.Path(340, 540).L(0, 330).L(340, 120).End();
        });
        yield return ('>', g =>
        {
            g.Path(0, 540).L(340, 330).L(0, 120).End();
        });
        yield return ('/', g =>
        {
            g.Line(0, -70, 320, 720);
            g.Left = g.Right = 20;
        });
        yield return ('\\', g =>
        {
            g.Line(320, -70, 0, 720);
            g.Left = g.Right = 20;
        });
        yield return ('|', g =>
        {
            g.Line(0, 730, 0, -140);
            g.Left = g.Right = 60;
        });
        yield return ('(', g =>
        {
            g.Arc(290, 300, 290, 470, 123, 237, 2f);
            g.Left = 50;
            g.Right = 30;
        });
        yield return (')', g =>
        {
            // The opening parenthesis mirrored. Left and Right are given for the mirrored result,
            // so 50 and 30 become 30 and 50.
            g.Arc(290, 300, 290, 470, 123, 237, 2f);
            g.MirrorX();
            g.Left = 30;
            g.Right = 50;
        });
        yield return ('[', g =>
        {
            g.Path(150, 700).L(0, 700).L(0, -120).L(150, -120).End();
            g.Left = 55;
            g.Right = 25;
        });
        yield return (']', g =>
        {
            g.Path(0, 700).L(150, 700).L(150, -120).L(0, -120).End();
            g.Left = 25;
            g.Right = 55;
        });
        yield return ('{', g =>
        {
            Brace(g);
            g.Left = 40;
            g.Right = 25;
        });
        yield return ('}', g =>
        {
            Brace(g);
            g.MirrorX();
            g.Left = 25;
            g.Right = 40;
        });
        yield return ('^', g =>
        {
            g.Path(0, 430).L(180, T).L(360, 430).End();
        });
        yield return ('~', g =>
        {
            g.Path(0, 290).C(50, 390, 130, 400, 200, 340).C(270, 280, 350, 290, 400, 390).End();
        });
        yield return ('*', g =>
        {
            g.Pen = 56;
            for (int i = 0; i < 5; i++)
            {
                // Five arms 72 degrees apart, the first at 90 degrees so that one points straight
                // up.
                float a = (90 + (i * 72)) * MathF.PI / 180f;
                g.Line(0, 500, 150 * MathF.Cos(a), 500 + (150 * MathF.Sin(a)));
            }
        });
        yield return ('#', g =>
        {
            g.Line(120, 60, 170, 640);
            g.Line(330, 60, 380, 640);
            g.Line(20, 240, 470, 240);
            g.Line(30, 460, 480, 460);
            g.Left = g.Right = 30;
        });
        yield return ('%', g =>
        {
            g.Pen = 58;
            g.Oval(0, 520, 100, 124);
            g.Oval(390, 185, 100, 124);
            // The pen is changed between strokes: the two rings use 58 and the slash 62.
            g.Pen = 62;
            g.Line(380, T + 10, 10, B - 10);
            g.Left = g.Right = 40;
        });
        yield return ('$', g =>
        {
            const float mid = 352;
            // The bowls are squeezed by 10 units at each end compared with the cap grid, and the
            // vertical bar runs from 678 to 22, so it sticks out 60 beyond their centre lines at
            // top and bottom.
            float top = T - 10, bottom = B + 10;
            float ry1 = (top - mid) / 2, ry2 = (mid - bottom) / 2;
            g.ArcPath(0, mid + ry1, 165, ry1, 32, 270).Arc(0, bottom + ry2, 180, ry2, 90, -148).End();
            g.Line(0, T + 50, 0, B - 50);
            g.Left = 40;
            g.Right = 40;
        });
        yield return ('&', g =>
        {
            g.Path(430, B).L(120, 400)
                .C(50, 470, 60, T + 6, 190, T + 6)
                .C(300, T + 6, 330, 520, 250, 455)
                .L(90, 330)
                .C(-10, 250, 10, B - 10, 180, B - 10)
                .C(300, B - 10, 380, 130, 410, 290).End();
            g.Left = 40;
            g.Right = 30;
        });
        yield return ('@', g =>
        {
            g.Pen = 58;
            const float cy = 250;
            g.Oval(0, cy, 125, 135);
            g.Path(125, cy + 135).L(125, cy - 60).Q(125, cy - 150, 220, cy - 150).Q(345, cy - 150, 360, cy)
                .Arc(0, cy + 20, 360, 370, 0, 300, 2.1f).End();
            g.Left = g.Right = 40;
        });

        // ---- extras ----
        yield return ('\u00D7', g => // multiplication sign
        {
            g.Line(-135, 200, 135, 470);
            g.Line(-135, 470, 135, 200);
            g.Left = g.Right = 60;
        });
        yield return ('\u2026', g => // ellipsis
        {
            g.Dot(0, DotPen - 4, DotPen);
            g.Dot(230, DotPen - 4, DotPen);
            g.Dot(460, DotPen - 4, DotPen);
            g.Left = g.Right = 50;
        });
        yield return ('\u00B0', g => // degree
        {
            g.Pen = 48;
            g.Oval(0, 570, 88, 88);
            g.Left = g.Right = 40;
        });
        yield return ('\u00B7', g => // middle dot
        {
            g.Dot(0, 300, DotPen);
            g.Left = g.Right = 50;
        });
        yield return ('\u2212', g => g.Line(-180, 330, 180, 330)); // minus sign
        yield return ('\u2013', g => // en dash
        {
            g.Line(0, 290, 380, 290);
            g.Left = g.Right = 30;
        });
        yield return ('\u2014', g => // em dash
        {
            g.Line(0, 290, 800, 290);
            g.Left = g.Right = 30;
        });
        yield return ('\u2018', g => // left single quote
        {
            Quote(g, 0);
            g.Rotate180(0, 560);
            g.Left = g.Right = 44;
        });
        yield return ('\u2019', g => // right single quote, also a digit group separator
        {
            Quote(g, 0);
            g.Left = g.Right = 44;
        });
        yield return ('\u201C', g =>
        {
            Quote(g, 0);
            Quote(g, 180);
            // The pivot's x is midway between the two marks at 0 and 180, so after the half turn
            // they have swapped places and the pair has not moved sideways.
            g.Rotate180(90, 560);
            g.Left = g.Right = 44;
        });
        yield return ('\u201D', g =>
        {
            Quote(g, 0);
            Quote(g, 180);
            g.Left = g.Right = 44;
        });
        yield return ('\u2E41', g => // reversed comma
        {
            // The comma's stroke once more, flipped by MirrorX.
            g.Path(38, 78).Q(30, -30, -30, -110).End();
            g.MirrorX();
            g.Left = g.Right = 40;
        });
        yield return ('\u066B', g => // Arabic decimal separator
        {
            g.Pen = 60;
            g.Path(50, 120).Q(40, 20, -20, -50).End();
            g.Left = g.Right = 40;
        });
        yield return ('\u066C', g => // Arabic thousands separator
        {
            g.Pen = 60;
            g.Path(50, 300).Q(40, 200, -20, 130).End();
            g.Left = g.Right = 40;
        });
        yield return ('\u2190', g => // left arrow
        {
            g.Line(0, 330, 560, 330);
            g.Path(220, 560).L(0, 330).L(220, 100).End();
        });
        yield return ('\u2192', g => // right arrow
        {
            g.Line(0, 330, 560, 330);
            g.Path(340, 560).L(560, 330).L(340, 100).End();
        });
        yield return ('\u2605', g => // star
        {
            const float round = 44;
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Even points are tips and odd ones inner corners. The radius is reduced by the
                // pen that outlines the shape afterwards: the top tip's centre is at 320 + 326 =
                // 646, and the pen of 44 brings the ink back to 690, now with a rounded end.
                float r = (i % 2 == 0 ? 370 : 160) - round;
                float a = (90 + (i * 36)) * MathF.PI / 180f;
                pts[i] = new Vector2(r * MathF.Cos(a), 320 + (r * MathF.Sin(a)));
            }
            // The fill covers the inside and the closed outline over the same points adds the
            // rounded edge; the outline alone would leave the middle open.
            g.Fill(pts);
            g.Pen = round;
            g.Polyline(pts, true);
            g.Left = g.Right = 40;
        });
        yield return ('\u2665', g => // heart
        {
            Vector2[] pts = HeartFill();
            g.Fill(pts);
            // The outline adds 40 units all round, so the points from HeartFill are the centre
            // line of the edge and not the final contour.
            g.Pen = 40;
            g.Polyline(pts, true);
            g.Left = g.Right = 40;
        });
        // A question mark in a box. Create names this character to the Font as its fallback, so
        // the design has to stay in the list.
        yield return (Fallback, g =>
        {
            g.Pen = 46;
            g.Path(0, 20).L(0, 680).L(440, 680).L(440, 20).Close();
            g.Pen = 52;
            g.Path(140, 470).Arc(220, 480, 80, 80, 170, -60, 2f).Q(225, 370, 225, 300).End();
            g.Dot(225, 160, 52);
        });
    }

    /// <summary>An n-style arch from a stem at x0 over to a stem at x1, down to the baseline.</summary>
    private static void Arch(GlyphSketch g, float x0, float x1)
    {
        const float cy = 250;
        float rx = (x1 - x0) / 2;
        // Only the arch and its right leg are drawn; the caller draws the left stem. The radius of
        // 468 - 250 + 8 = 226 puts the ink's top at 548, a little above the x-height of 540, as
        // suits a round shape.
        g.Path(x0, cy).Arc(x0 + rx, cy, rx, XT - cy + 8, 180, 0).L(x1, B).End();
    }

    /// <summary>
    /// Draws the left brace as two mirrored halves, each going from an outer end to the shared
    /// point at (-20, 300). The halves match because top and bottom are both 400 from mid, so move
    /// them together. The right brace is this one mirrored by its caller.
    /// </summary>
    private static void Brace(GlyphSketch g)
    {
        const float mid = 300, x = 70, top = 700, bottom = -100;
        g.Path(170, top).Q(x, top, x, top - 110).L(x, mid + 90).Q(x, mid, -20, mid).End();
        g.Path(170, bottom).Q(x, bottom, x, bottom + 110).L(x, mid - 90).Q(x, mid, -20, mid).End();
    }

    /// <summary>
    /// One closing quote mark, leaning down to the left, shifted sideways by dx. The opening quotes
    /// are made by rotating the finished marks.
    /// </summary>
    private static void Quote(GlyphSketch g, float dx)
    {
        g.Path(dx + 30, T + 10).Q(dx + 30, 530, dx - 30, 460).End();
    }

    /// <summary>
    /// Returns the heart as a closed ring of 80 points without repeating the first one. It builds
    /// the left half from the notch at the top to the tip at the bottom, then adds the right half
    /// as a reflection.
    /// </summary>
    private static Vector2[] HeartFill()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            // The lobe starts at 0 degrees, on the axis at (0, 470), and goes over the top to 205
            // degrees, where the side begins.
            float a = (0 + (205f * i / 24)) * MathF.PI / 180f;
            pts.Add(new Vector2(-150 + (150 * MathF.Cos(a)), 470 + (150 * MathF.Sin(a))));
        }
        Vector2 p0 = pts[^1], c = new(-290, 260), p2 = new(0, 30);
        // Samples a quadratic curve from the end of the lobe to the tip. It starts at 1 because t
        // = 0 would repeat the lobe's last point.
        for (int i = 1; i <= 16; i++)
        {
            float t = i / 16f, u = 1 - t;
            pts.Add((u * u * p0) + (2 * u * t * c) + (t * t * p2));
        }
        int n = pts.Count;
        // Walks back up with x negated, leaving out the tip and the notch: both lie on the axis
        // and would be doubled. With n = 41 it adds indices 39 down to 1. The count is taken
        // beforehand because the list grows in the loop.
        for (int i = n - 2; i >= 1; i--) pts.Add(new Vector2(-pts[i].X, pts[i].Y));
        return pts.ToArray();
    }
}
