/*
 * Draws the interface sprites in code and registers them by name with the AtlasBuilder passed to
 * Build, the entry point. Build pairs a name with an image size, a painting callback and, for
 * sprites that stretch, a border; larger pictures have their own methods, while most white icons
 * build one Shape and pass it to Glyph. Callbacks work in units, with the origin at the image
 * centre and y pointing up. They paint from back to front, so the order of the Fill calls decides
 * what stays visible. Static state is limited to constants and read-only tables, so sprites don't
 * depend on one another.
 */
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>
/// Interface images for the 1080 × 1920 canvas (100 texels per unit, so a 1.2-unit icon is 120 canvas pixels).
/// Panels, buttons and bars are nine-sliced; control icons are white (to sit on coloured buttons), pickup
/// style icons are coloured.
/// </summary>
public static class Ui
{
    /// <summary>
    /// Links the two scales used here: image sizes and borders are in texels, shape coordinates in
    /// units. A 128-texel image therefore spans −0.64 to 0.64, and a 40-texel border covers 0.40
    /// units.
    /// </summary>
    public const float Ppu = 100f;
    /// <summary>
    /// Width of the ink rim in units. It is added outside a shape by Offset, so a shape must end at
    /// least this far from the image edge.
    /// </summary>
    private const float Ow = 0.06f;
    private static readonly Col Shadow = Col.Hex("#1A0E06").A(0.35f);

    public static void Build(AtlasBuilder a)
    {
        // The square reaches far past the 4-texel image (±0.02 units), so its own edges never fall
        // inside the picture and the whole image is solid.
        a.Add("white", Art.Exact(4, 4, Ppu, c => c.Fill(S.Rect(-1, -1, 1, 1), Col.White)), border: new Vector4(1, 1, 1, 1));
        // The disc radius of 0.05 and the last argument of 0.58 add up to 0.63, just inside the
        // half width of 0.64. Raising either one alone would run into the image edge.
        a.Add("soft_circle", Art.Exact(128, 128, Ppu, c => c.Fill(S.Circle(0, 0, 0.05f), Col.White, 0.58f)));
        a.Add("circle", Art.Exact(128, 128, Ppu, c => c.Fill(S.Circle(0, 0, 0.62f), Col.White)));
        a.Add("ring", Art.Exact(128, 128, Ppu, c => c.Fill(S.Circle(0, 0, 0.56f).Edge(0.1f), Col.White)));

        // The border must enclose the rounded corners or they would stretch. Panel's box has a
        // half size of 0.58 and a corner radius of 0.3, so its straight sides begin 0.28 from the
        // centre; the 40-texel border ends at 0.64 − 0.40 = 0.24, just past that point.
        a.Add("panel", Art.Exact(128, 128, Ppu, c => Panel(c, Pal.Cream, Col.Hex("#F2D9A8"))), border: new Vector4(40, 40, 40, 40));
        a.Add("panel_wood", Art.Exact(128, 128, Ppu, c => Panel(c, Col.Hex("#C48A4F"), Col.Hex("#9A6334"))), border: new Vector4(40, 40, 40, 40));
        a.Add("panel_dark", Art.Exact(96, 96, Ppu, c => c.Fill(S.RoundBox(0, 0, 0.46f, 0.46f, 0.28f), Col.Hex("#10203A").A(0.7f))), border: new Vector4(34, 34, 34, 34));
        // Only the X and Z borders are set, so the ribbon is sliced along its width alone. They
        // reach in to 1.28 − 0.72 = 0.56 units from the centre, which keeps the tails (inner edge
        // at 0.9) and the band's rounded ends out of the stretched middle.
        a.Add("ribbon", Art.Exact(256, 112, Ppu, Ribbon), border: new Vector4(72, 0, 72, 0));

        foreach (var (name, col) in Buttons)
        {
            // The 60-texel side border ends 0.04 units from the centre, exactly where Button's
            // corner arcs end for these sizes (0.52 − 0.48). A change to the half sizes or to the
            // insets in Button has to be matched here.
            a.Add("button_round_" + name, Art.Exact(128, 136, Ppu, c => Button(c, col, 0.56f, 0.56f)), border: new Vector4(60, 64, 60, 64));
            // Here the corner radius is 0.40 and the straight part begins at 1.00 − 0.40 = 0.60,
            // outside the border's inner edge at 1.12 − 0.56 = 0.56, so the round ends keep their
            // form when the pill is widened.
            a.Add("button_pill_" + name, Art.Exact(224, 120, Ppu, c => Button(c, col, 1.04f, 0.48f)), border: new Vector4(56, 56, 56, 56));
        }

        // The bar's round ends stop at 0.44 − 0.2 = 0.24 units from the centre, and the 24-texel
        // border ends at 0.48 − 0.24 = 0.24, so only the straight part stretches.
        a.Add("progress_back", Art.Exact(96, 48, Ppu, c =>
        {
            var bar = S.RoundBox(0, 0, 0.44f, 0.2f, 0.2f);
            c.Fill(bar.Offset(0.03f), Pal.Ink);
            c.Fill(bar, Col.Hex("#3A2414"));
            // Subtracting a copy moved down by 0.05 leaves a thin sliver along the top edge, which
            // reads as a shadow cast into a hollow.
            c.Fill(bar.Minus(bar.Move(0, -0.05f)), Col.Black.A(0.45f), 0.02f);
        }), border: new Vector4(24, 22, 24, 22));
        a.Add("progress_fill", Art.Exact(80, 32, Ppu, c => Fill(c, Col.White, Col.Hex("#D8D8D8"))), border: new Vector4(16, 14, 16, 14));
        a.Add("progress_fill_green", Art.Exact(80, 32, Ppu, c => Fill(c, Col.Hex("#8CEB4A"), Col.Hex("#3FB52E"))), border: new Vector4(16, 14, 16, 14));
        a.Add("progress_fill_gold", Art.Exact(80, 32, Ppu, c => Fill(c, Pal.BananaLight, Pal.BananaDark)), border: new Vector4(16, 14, 16, 14));

        // Uses the same box as switch_cover below, so the two line up when shown at the same size;
        // switch_shadow is that box again, 0.08 lower. Change the three together.
        a.Add("switch_box", Art.Exact(128, 128, Ppu, c => c.Fill(S.RoundBox(0, 0.04f, 0.6f, 0.56f, 0.22f), Col.White)), border: new Vector4(36, 36, 36, 36));
        a.Add("switch_shadow", Art.Exact(128, 128, Ppu, c => c.Fill(S.RoundBox(0, -0.04f, 0.6f, 0.56f, 0.22f), Col.White)), border: new Vector4(36, 36, 36, 36));
        // Has no border, unlike switch_box, because nine-slicing would bend the diagonal slash.
        a.Add("switch_cover", Art.Exact(128, 128, Ppu, c =>
        {
            c.Fill(S.RoundBox(0, 0.04f, 0.6f, 0.56f, 0.22f), Col.Hex("#2A2A34").A(0.45f));
            var slash = S.Capsule(-0.36f, -0.32f, 0.36f, 0.4f, 0.07f);
            c.Fill(slash.Offset(0.04f), Pal.Ink);
            c.Fill(slash, Pal.Red);
        }));
        // The shadow disc lies 0.05 below the knob and is painted first, so only its lower rim
        // shows.
        a.Add("switch_knob", Art.Exact(96, 96, Ppu, c => { c.Fill(S.Circle(0, -0.03f, 0.42f), Shadow); c.Fill(S.Circle(0, 0.02f, 0.42f), Col.White); c.Fill(S.Circle(0, 0.02f, 0.42f).Edge(0.03f), Col.Hex("#C8C8D0")); }));

        // control icons: white, with a soft shadow under them
        Icon(a, "icon_pause", c => { Glyph(c, S.Union(S.RoundBox(-0.18f, 0, 0.1f, 0.36f, 0.05f), S.RoundBox(0.18f, 0, 0.1f, 0.36f, 0.05f))); });
        Icon(a, "icon_play", c => Glyph(c, S.Poly(-0.22f, 0.36f, 0.36f, 0, -0.22f, -0.36f).Offset(0.06f)));
        Icon(a, "icon_close", c => Glyph(c, S.Union(S.Capsule(-0.3f, -0.3f, 0.3f, 0.3f, 0.09f), S.Capsule(-0.3f, 0.3f, 0.3f, -0.3f, 0.09f))));
        Icon(a, "icon_settings", c => Glyph(c, Gear()));
        Icon(a, "icon_music", c => Glyph(c, S.Union(S.Ellipse(-0.2f, -0.26f, 0.14f, 0.11f), S.Ellipse(0.22f, -0.18f, 0.14f, 0.11f), S.Rect(-0.1f, -0.26f, -0.03f, 0.34f), S.Rect(0.32f, -0.18f, 0.39f, 0.42f), S.Poly(-0.1f, 0.26f, 0.39f, 0.36f, 0.39f, 0.5f, -0.1f, 0.4f))));
        // Arc angles are in degrees, counter-clockwise from the right, so −50 to 50 opens the two
        // sound waves away from the speaker.
        Icon(a, "icon_sound", c => Glyph(c, S.Union(S.Poly(-0.4f, -0.13f, -0.22f, -0.13f, 0.02f, -0.34f, 0.02f, 0.34f, -0.22f, 0.13f, -0.4f, 0.13f).Offset(0.03f), S.Arc(0.02f, 0, 0.18f, -50, 50, 0.045f), S.Arc(0.02f, 0, 0.34f, -50, 50, 0.045f))));
        Icon(a, "icon_vibration", c => Glyph(c, S.Union(S.RoundBox(0, 0, 0.16f, 0.3f, 0.06f).Minus(S.RoundBox(0, 0.02f, 0.1f, 0.2f, 0.02f)), S.Circle(0, -0.25f, 0.025f),
            Zig(-0.28f), Zig(0.28f))));
        // a screen that rocks: its frame tilted, with motion marks on both sides
        Icon(a, "icon_shake", c => Glyph(c, S.Union(S.RoundBox(0, 0, 0.2f, 0.28f, 0.06f).Minus(S.RoundBox(0, 0, 0.13f, 0.21f, 0.02f)),
            S.Arc(0, 0, 0.34f, 150, 210, 0.04f), S.Arc(0, 0, 0.42f, 155, 205, 0.035f), S.Arc(0, 0, 0.34f, -30, 30, 0.04f), S.Arc(0, 0, 0.42f, -25, 25, 0.035f))));
        // The triangle is subtracted after the union, so the play sign is a hole through the
        // camera body and not a shape painted on it.
        Icon(a, "icon_video", c => Glyph(c, S.Union(S.RoundBox(-0.08f, 0, 0.3f, 0.22f, 0.06f), S.Poly(0.2f, 0, 0.42f, 0.18f, 0.42f, -0.18f)).Minus(S.Poly(-0.16f, 0.1f, 0.04f, 0f, -0.16f, -0.1f))));
        Icon(a, "icon_left", c => Glyph(c, S.Poly(0.14f, 0.36f, 0.22f, 0.28f, -0.06f, 0, 0.22f, -0.28f, 0.14f, -0.36f, -0.22f, 0).Offset(0.06f)));
        Icon(a, "icon_right", c => Glyph(c, S.Poly(-0.14f, 0.36f, 0.22f, 0, -0.14f, -0.36f, -0.22f, -0.28f, 0.06f, 0, -0.22f, 0.28f).Offset(0.06f)));
        // The arc leaves a 90° gap between 330° and 60°. Its 60° end lies near (0.14, 0.23),
        // beside the base of the arrowhead, so a new angle or radius means moving the triangle
        // too.
        Icon(a, "icon_retry", c => Glyph(c, S.Union(S.Arc(0, 0, 0.27f, 60, 330, 0.075f), S.Poly(0.08f, 0.37f, 0.3f, 0.15f, 0.33f, 0.45f))));
        Icon(a, "icon_home", c => Glyph(c, S.Union(S.Poly(0, 0.42f, 0.42f, 0.04f, 0.3f, 0.04f, 0.3f, -0.34f, -0.3f, -0.34f, -0.3f, 0.04f, -0.42f, 0.04f).Offset(0.03f)).Minus(S.RoundBox(0, -0.2f, 0.08f, 0.15f, 0.03f))));
        // The keyhole, a disc with a slot below it, is cut from the finished union; cutting it
        // from one part alone would let another part fill it again.
        Icon(a, "icon_lock", c => Glyph(c, S.Union(S.RoundBox(0, -0.12f, 0.3f, 0.24f, 0.06f), S.Arc(0, 0.12f, 0.17f, 0, 180, 0.06f), S.Rect(-0.23f, 0.0f, -0.11f, 0.12f), S.Rect(0.11f, 0.0f, 0.23f, 0.12f)).Minus(S.Union(S.Circle(0, -0.08f, 0.06f), S.Rect(-0.025f, -0.24f, 0.025f, -0.08f)))));
        Icon(a, "icon_check", c => Glyph(c, S.Stroke(new[] { new Vector2(-0.3f, 0.0f), new Vector2(-0.08f, -0.24f), new Vector2(0.32f, 0.26f) }, 0.09f, 0.09f)));
        Icon(a, "icon_plus", c => Glyph(c, S.Union(S.RoundBox(0, 0, 0.09f, 0.34f, 0.05f), S.RoundBox(0, 0, 0.34f, 0.09f, 0.05f))));
        Icon(a, "icon_share", c => Glyph(c, S.Union(S.Circle(-0.22f, 0, 0.11f), S.Circle(0.22f, 0.24f, 0.11f), S.Circle(0.22f, -0.24f, 0.11f), S.Capsule(-0.22f, 0, 0.22f, 0.24f, 0.04f), S.Capsule(-0.22f, 0, 0.22f, -0.24f, 0.04f))));

        // coloured icons
        Icon(a, "icon_banana", c => Objects.Banana(c, 0, 0, 1.25f, 20f, 0.05f));
        Icon(a, "icon_bananas", c => { Objects.Banana(c, -0.12f, 0.02f, 1.05f, 50f, 0.05f); Objects.Banana(c, 0.14f, 0.02f, 1.05f, 115f, 0.05f); Objects.Banana(c, 0.0f, -0.08f, 1.1f, 85f, 0.05f); });
        Icon(a, "icon_dice", Dice);
        Icon(a, "icon_crown", c => Crown(c, 0, -0.02f, 1f));
        Icon(a, "icon_medal", Medal);
        Icon(a, "icon_heart", c =>
        {
            var h = Heart();
            c.Fill(h.Offset(Ow), Pal.Ink);
            c.Fill(h, Paint.Linear(0, -0.4f, 0, 0.35f, Pal.RedDark, Col.Hex("#FF6B6B")));
            c.Fill(S.Ellipse(-0.17f, 0.16f, 0.08f, 0.05f).Rotate(30), Col.White.A(0.8f));
        });
        Icon(a, "icon_star", c =>
        {
            var s = S.Star(0, -0.02f, 5, 0.44f, 0.2f, 0, 0.04f);
            c.Fill(s.Offset(Ow), Pal.Ink);
            c.Fill(s, Paint.Linear(0, -0.4f, 0, 0.4f, Pal.GoldDark, Pal.BananaLight));
            c.Fill(S.Star(0, -0.02f, 5, 0.28f, 0.12f, 0, 0.02f), Pal.Gold.Shade(1.1f));
        });
        Icon(a, "icon_trophy", Trophy);
        Icon(a, "icon_shield", c => Objects.ShieldIcon(c, 1.2f));
        Icon(a, "icon_magnet", c => Objects.MagnetIcon(c, 0, 0, 1.2f, 0f));
        Icon(a, "icon_fever", c => Objects.FlameIcon(c, 0, 0, 1.2f));
        Icon(a, "icon_infinite", c => Glyph(c, S.Union(S.Circle(-0.17f, 0, 0.15f).Edge(0.08f), S.Circle(0.17f, 0, 0.15f).Edge(0.08f))));
        a.Add("emblem", Art.Exact(256, 256, Ppu, Emblem));
        a.Add("badge", Art.Exact(64, 64, Ppu, c => { c.Fill(S.Circle(0, 0, 0.28f), Pal.Ink); c.Fill(S.Circle(0, 0, 0.24f), Pal.Red); c.Fill(S.Arc(0, 0, 0.18f, 110, 160, 0.025f), Col.White.A(0.7f)); }));
        a.Add("hand_pointer", Art.Draw(Ppu, new Box(-0.6f, -0.7f, 0.6f, 0.7f), Pointer));
        a.Add("swipe_arrow", Art.Draw(Ppu, new Box(-0.8f, -0.4f, 0.8f, 0.4f), c =>
        {
            var s = S.Union(S.Capsule(-0.6f, 0, 0.3f, 0, 0.08f), S.Poly(0.2f, 0.26f, 0.66f, 0, 0.2f, -0.26f).Offset(0.04f));
            c.Fill(s.Offset(Ow), Pal.Ink);
            // The ink lies under the whole arrow, so the 0.4 alpha at the tail lets the ink show
            // through and darkens the tail instead of making it transparent.
            c.Fill(s, Paint.Linear(-0.6f, 0, 0.6f, 0, Col.White.A(0.4f), Col.White));
        }));
    }

    /// <summary>
    /// Each entry yields two sprites in Build, and its name becomes the suffix: "green" gives
    /// button_round_green and button_pill_green. Renaming an entry therefore renames both sprites.
    /// </summary>
    private static readonly (string name, Col col)[] Buttons =
    {
        ("green", Col.Hex("#4CCB3C")), ("orange", Col.Hex("#FF9A2E")), ("blue", Col.Hex("#3DA5F0")),
        ("red", Col.Hex("#EE4B3A")), ("yellow", Col.Hex("#FFCC33")), ("purple", Col.Hex("#9B5BE0")), ("white", Col.Hex("#F4F4F8")),
    };

    /// <summary>
    /// The border given with the panel sprites in Build depends on the box size and radius chosen
    /// here.
    /// </summary>
    private static void Panel(Canvas c, Col face, Col deep)
    {
        var box = S.RoundBox(0, 0, 0.58f, 0.58f, 0.3f);
        c.Fill(box.Offset(0.04f).Move(0, -0.03f), Shadow, 0.02f);
        c.Fill(box, Pal.Ink);
        // Shrinking the box by 0.07 leaves that much ink visible as the rim.
        var inner = box.Offset(-0.07f);
        c.Fill(inner, deep);
        // The overlap with a copy raised by 0.05 leaves out a strip along the bottom edge. The
        // deep colour painted before stays visible there and gives the panel its thickness.
        c.Fill(inner.And(inner.Move(0, 0.05f)), face);
        c.Fill(inner.Offset(-0.06f).Edge(0.02f), Col.White.A(0.35f));
    }

    private static void Ribbon(Canvas c)
    {
        var band = S.RoundBox(0, 0.02f, 1.1f, 0.3f, 0.06f);
        // Each outer edge has its middle point pulled in from 1.28 to 1.14, which cuts the
        // V-shaped notch. The tails are painted before the band, which reaches 1.1 and hides their
        // inner ends at 0.9.
        var tails = S.Union(S.Poly(-1.28f, 0.14f, -0.9f, 0.14f, -0.9f, -0.4f, -1.28f, -0.4f, -1.14f, -0.13f), S.Poly(1.28f, 0.14f, 0.9f, 0.14f, 0.9f, -0.4f, 1.28f, -0.4f, 1.14f, -0.13f));
        c.Fill(tails.Offset(0.04f), Pal.Ink);
        c.Fill(tails, Pal.RedDark);
        c.Fill(band.Offset(0.04f), Pal.Ink);
        c.Fill(band, Paint.Linear(0, -0.28f, 0, 0.32f, Pal.RedDark, Pal.Red));
        c.Fill(S.Rect(-1.05f, 0.18f, 1.05f, 0.22f), Col.White.A(0.35f));
    }

    /// <summary>
    /// hx and hy are half sizes of the button including its insets, so hx must exceed 0.04 and hy
    /// 0.08 for the face to have any area.
    /// </summary>
    private static void Button(Canvas c, Col col, float hx, float hy)
    {
        // Takes the shorter half side of the face, so that side becomes fully round. For 0.56 ×
        // 0.56 it is min(0.52, 0.48) = 0.48; for the pill's 1.04 × 0.48 it is min(1.00, 0.40) =
        // 0.40.
        float r = MathF.Min(hx - 0.04f, hy - 0.08f);
        var face = S.RoundBox(0, 0.04f, hx - 0.04f, hy - 0.08f, r);
        // The lip is the face lowered by 0.08. Painted before the face, it shows only as a darker
        // strip underneath, the button's side.
        var lip = face.Move(0, -0.08f);
        // Face and lip are joined before the outline is grown, so one rim surrounds both and no
        // ink line separates them.
        c.Fill(S.Union(face, lip).Offset(0.05f), Pal.Ink);
        c.Fill(lip, col.Deep(0.45f));
        c.Fill(face, Paint.Linear(0, -hy, 0, hy, col.Shade(0.92f), col.Shade(1.22f)));
        // a glossy highlight band in the upper half
        c.Fill(face.Offset(-0.06f).And(S.Rect(-5, 0.04f + (hy - 0.08f) * 0.25f, 5, 5)), Col.White.A(0.28f), 0.01f);
        // Placed by the corner radius, so for both button sizes the glint falls inside the top
        // left corner slice and keeps its shape when the button stretches.
        c.Fill(S.Circle(-hx + 0.04f + r * 0.55f, 0.04f + (hy - 0.08f) * 0.55f, 0.04f), Col.White.A(0.8f));
    }

    private static void Fill(Canvas c, Col top, Col bottom)
    {
        var bar = S.RoundBox(0, 0, 0.38f, 0.14f, 0.14f);
        c.Fill(bar, Paint.Linear(0, -0.14f, 0, 0.14f, bottom, top));
        // The gloss lies between y = 0.03 and 0.09, above the border's inner edge at 0.16 − 0.14 =
        // 0.02, so a taller bar doesn't thicken it.
        c.Fill(S.RoundBox(0, 0.06f, 0.32f, 0.03f, 0.03f), Col.White.A(0.45f));
    }

    /// <summary>
    /// Gives icons one common size and no border, so they scale as whole pictures.
    /// </summary>
    private static void Icon(AtlasBuilder a, string name, Action<Canvas> draw) =>
        a.Add(name, Art.Exact(128, 128, Ppu, draw));

    /// <summary>A white glyph with a dark rim and a drop shadow below.</summary>
    private static void Glyph(Canvas c, Shape s)
    {
        // Rim and shadow reach 0.035 + 0.05 = 0.085 below the shape. A glyph that goes lower than
        // about −0.55 would have its shadow cut off at the icon's edge, −0.64.
        c.Fill(s.Offset(0.035f).Move(0, -0.05f), Shadow, 0.015f);
        c.Fill(s.Offset(0.035f), Col.Hex("#1A0E06").A(0.55f));
        c.Fill(s, Col.White);
    }

    private static Shape Zig(float x)
    {
        // The sign turns the bends away from the centre on either side: x = −0.28 bends out to
        // −0.35, x = 0.28 to 0.35. An x of 0 would give a straight line.
        float s = MathF.Sign(x);
        return S.Stroke(new[] { new Vector2(x, 0.22f), new Vector2(x + s * 0.07f, 0.11f), new Vector2(x, 0f), new Vector2(x + s * 0.07f, -0.11f), new Vector2(x, -0.22f) }, 0.035f, 0.035f);
    }

    private static Shape Gear()
    {
        var teeth = new List<Shape> { S.Circle(0, 0, 0.3f) };
        // Each tooth is placed at the top and turned about the origin; eight steps of 45° close
        // the circle. A tooth spans 0.24 to 0.42 from the centre, so it overlaps the 0.3 disc and
        // leaves no gap.
        for (int i = 0; i < 8; i++)
            teeth.Add(S.RoundBox(0, 0.33f, 0.08f, 0.09f, 0.025f).Rotate(i * 45f));
        return S.Union(teeth.ToArray()).Minus(S.Circle(0, 0, 0.13f));
    }

    /// <summary>
    /// At y = 0.04 the discs are about 0.37 wide on each side, close to the polygon's corners at
    /// ±0.36, so the sides run on smoothly into the point. The 0.04 blend softens what is left of
    /// the joint.
    /// </summary>
    private static Shape Heart() => S.SmoothUnion(0.04f,
        S.Circle(-0.17f, 0.1f, 0.21f), S.Circle(0.17f, 0.1f, 0.21f),
        S.Poly(-0.36f, 0.04f, 0.36f, 0.04f, 0, -0.4f).Offset(0.02f));

    private static void Dice(Canvas c)
    {
        var d = S.RoundBox(0, 0, 0.36f, 0.36f, 0.1f).Rotate(-12);
        c.Fill(d.Offset(Ow).Move(0, -0.04f), Shadow, 0.01f);
        c.Fill(d.Offset(Ow), Pal.Ink);
        c.Fill(d, Paint.Linear(0, -0.36f, 0, 0.36f, Col.Hex("#D8DCE6"), Col.White));
        foreach (var (x, y) in new[] { (-0.18f, 0.18f), (0.18f, 0.18f), (0f, 0f), (-0.18f, -0.18f), (0.18f, -0.18f) })
        {
            var p = new Vector2(x, y);
            // Must equal the −12° given to the die's body, as the pips are turned by hand: (0.18,
            // 0.18) lands at about (0.21, 0.14). Turning the centres is enough because the pips
            // are round.
            float a = -12f * MathF.PI / 180f;
            var q = new Vector2(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
            // Tests the unrotated x, which is exactly 0 only for the middle pip, so the comparison
            // of floats is reliable and just that pip is red.
            c.Fill(S.Circle(q.X, q.Y, 0.065f), x == 0 ? Pal.Red : Pal.Ink);
        }
    }

    public static void Crown(Canvas c, float x, float y, float s)
    {
        // The crown is modelled around the origin, then scaled, then moved. Moving first would
        // scale the position as well.
        var crown = S.Poly(-0.4f, -0.24f, -0.44f, 0.22f, -0.2f, 0.02f, 0, 0.34f, 0.2f, 0.02f, 0.44f, 0.22f, 0.4f, -0.24f).Offset(0.03f).Scale(s).Move(x, y);
        // The outline is grown after scaling, so its width has to be multiplied by s to stay in
        // proportion.
        c.Fill(crown.Offset(Ow * s), Pal.Ink);
        c.Fill(crown, Paint.Linear(x, y - 0.25f * s, x, y + 0.3f * s, Pal.GoldDark, Pal.BananaLight));
        // Clipped to the crown, so the base band follows its slanted sides and doesn't spill over
        // the ink.
        c.Fill(S.Rect(-0.4f, -0.24f, 0.4f, -0.12f).Scale(s).Move(x, y).And(crown), Pal.GoldDark);
        // These are the crown's three points in model space. They get the same scale and move by
        // hand below, so they must follow any change to the polygon above.
        foreach (var (px, py, col) in new[] { (-0.44f, 0.22f, Pal.Red), (0f, 0.34f, Pal.Blue), (0.44f, 0.22f, Pal.Red) })
        {
            c.Fill(S.Circle(px * s + x, py * s + y, 0.07f * s).Offset(0.03f * s), Pal.Ink);
            c.Fill(S.Circle(px * s + x, py * s + y, 0.07f * s), col);
        }
        c.Fill(S.Circle(x, y - 0.08f * s, 0.06f * s), Pal.Red);
    }

    private static void Medal(Canvas c)
    {
        var strap = S.Union(S.Poly(-0.3f, 0.46f, -0.1f, 0.46f, 0.06f, 0.0f, -0.12f, 0.0f), S.Poly(0.3f, 0.46f, 0.1f, 0.46f, -0.06f, 0.0f, 0.12f, 0.0f));
        c.Fill(strap.Offset(Ow), Pal.Ink);
        c.Fill(strap, Pal.Blue);
        // The disc's top is at −0.12 + 0.3 = 0.18, above the strap's lower ends at y = 0, so
        // painting it after the strap hides where the two ribbons end.
        var disc = S.Circle(0, -0.12f, 0.3f);
        c.Fill(disc.Offset(Ow), Pal.Ink);
        // The light centre is up and to the left of the disc's centre. The far rim is about 0.41
        // away, so it gets nearly the full dark gold.
        c.Fill(disc, Paint.Radial(-0.08f, -0.04f, 0.4f, Pal.BananaLight, Pal.GoldDark));
        c.Fill(S.Circle(0, -0.12f, 0.21f).Edge(0.025f), Pal.GoldDark);
        c.Fill(S.Star(0, -0.13f, 5, 0.14f, 0.06f, 0, 0.01f), Pal.Gold.Shade(1.15f));
    }

    private static void Trophy(Canvas c)
    {
        // All parts are joined first, so a single ink rim and a single gradient run over cup,
        // stem, foot and handles. The handle angles mirror each other: 90 to 290 on the left
        // becomes −110 to 90 on the right.
        var cup = S.Union(S.Poly(-0.3f, 0.38f, 0.3f, 0.38f, 0.22f, 0.02f, 0.08f, -0.08f, -0.08f, -0.08f, -0.22f, 0.02f).Offset(0.03f),
            S.Rect(-0.06f, -0.25f, 0.06f, -0.05f), S.RoundBox(0, -0.3f, 0.22f, 0.07f, 0.03f),
            S.Arc(-0.3f, 0.22f, 0.12f, 90, 290, 0.04f), S.Arc(0.3f, 0.22f, 0.12f, -110, 90, 0.04f));
        c.Fill(cup.Offset(Ow), Pal.Ink);
        c.Fill(cup, Paint.Linear(-0.3f, 0, 0.3f, 0, Pal.BananaLight, Pal.GoldDark));
        c.Fill(S.Capsule(-0.16f, 0.3f, -0.12f, 0.08f, 0.025f), Col.White.A(0.7f));
    }

    /// <summary>The game's emblem: a monkey's head in a leafy badge (splash screen, title).</summary>
    private static void Emblem(Canvas c)
    {
        var disc = S.Circle(0, 0, 1.04f);
        // Ten steps of 36° make a full ring. The leaves start at 0.6 × 1.18 ≈ 0.71 and are painted
        // before the disc, whose ink reaches 1.10, so only their tips look out. With their ink
        // they end near 1.24, inside the image's 1.28.
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * MathF.PI / 180f;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.18f;
            var l = S.Leaf(tip.X * 0.6f, tip.Y * 0.6f, tip.X, tip.Y, 0.34f, 0.05f);
            c.Fill(l.Offset(Ow), Pal.Ink);
            c.Fill(l, Paint.Linear(0, -1.2f, 0, 1.2f, Pal.LeafDark, Pal.LeafLight));
        }
        c.Fill(disc.Offset(Ow), Pal.Ink);
        c.Fill(disc, Paint.Radial(-0.3f, 0.4f, 1.4f, Col.Hex("#FFE9A8"), Col.Hex("#FFB25A")));
        c.Fill(disc.Offset(-0.08f).Edge(0.04f), Col.White.A(0.5f));
        var fur = Col.Hex("#8E5A2E"); var skin = Col.Hex("#F4C898");
        var head = S.Circle(0, -0.05f, 0.62f);
        var ears = S.Union(S.Circle(-0.64f, -0.02f, 0.22f), S.Circle(0.64f, -0.02f, 0.22f));
        var tuft = S.Union(S.Poly(-0.18f, 0.5f, -0.08f, 0.82f, 0.05f, 0.54f), S.Poly(-0.02f, 0.54f, 0.16f, 0.78f, 0.18f, 0.5f));
        // One outline for head, ears and tuft keeps ink lines from appearing where they meet.
        c.Fill(S.Union(head, ears, tuft).Offset(Ow * 1.5f), Pal.Ink);
        c.Fill(S.Union(head, tuft), Paint.Linear(-0.3f, 0.6f, 0.3f, -0.6f, fur.Shade(1.15f), fur.Shade(0.8f)));
        // The ears start at 0.64 − 0.22 = 0.42 while the head reaches 0.62, so painted after it
        // they lie over its sides.
        c.Fill(ears, fur);
        c.Fill(S.Union(S.Circle(-0.66f, -0.02f, 0.12f), S.Circle(0.66f, -0.02f, 0.12f)), skin.Shade(0.9f));
        var plate = S.SmoothUnion(0.1f, S.Circle(-0.23f, 0.02f, 0.27f), S.Circle(0.23f, 0.02f, 0.27f), S.Ellipse(0, -0.27f, 0.36f, 0.23f));
        c.Fill(plate.Offset(0.05f), Pal.Ink);
        c.Fill(plate, Paint.Linear(0, -0.5f, 0, 0.3f, skin.Shade(0.88f), skin.Shade(1.06f)));
        // s mirrors the face parts: −1 for the left side, 1 for the right.
        foreach (float s in new[] { -1f, 1f })
        {
            var eye = S.Ellipse(s * 0.2f, 0.06f, 0.14f, 0.17f);
            c.Fill(eye.Offset(0.03f), Pal.Ink);
            c.Fill(eye, Col.White);
            c.Fill(S.Circle(s * 0.2f + s * 0.02f, 0.09f, 0.085f), Pal.Ink);
            // The glint is shifted by a fixed −0.03 and not by s, so both eyes seem lit from the
            // same side, whereas the pupil above is moved outwards on each side.
            c.Fill(S.Circle(s * 0.2f - 0.03f, 0.13f, 0.032f), Col.White);
            c.Fill(S.Circle(s * 0.3f, -0.2f, 0.07f), Col.Hex("#FF8A8A").A(0.45f), 0.04f);
        }
        c.Fill(S.Ellipse(-0.06f, -0.16f, 0.03f, 0.022f), Pal.Ink);
        c.Fill(S.Ellipse(0.06f, -0.16f, 0.03f, 0.022f), Pal.Ink);
        // Angles 205 to 335 take the lower part of the circle, which gives a smile with its lowest
        // point at −0.22 − 0.17 = −0.39.
        var mouth = S.Arc(0, -0.22f, 0.17f, 205, 335, 0.035f);
        c.Fill(mouth, Pal.Ink);
        c.Fill(S.Circle(-0.22f, 0.38f, 0.09f), Col.White.A(0.25f), 0.08f);
    }

    private static void Pointer(Canvas c)
    {
        // The first capsule is the raised finger; its top is at 0.5 + 0.09 = 0.59, and 0.65 with
        // ink, inside the 0.7 of the box given in Build. The smooth union melts the other fingers
        // and the palm into one outline.
        var hand = S.SmoothUnion(0.05f, S.Capsule(-0.02f, 0.0f, -0.02f, 0.5f, 0.09f), S.RoundBox(0.05f, -0.2f, 0.24f, 0.26f, 0.14f),
            S.Capsule(0.1f, 0.0f, 0.1f, 0.15f, 0.08f), S.Capsule(0.24f, -0.02f, 0.24f, 0.1f, 0.075f), S.Capsule(-0.2f, -0.05f, -0.3f, 0.08f, 0.07f));
        c.Fill(hand.Offset(Ow), Pal.Ink);
        c.Fill(hand, Paint.Linear(0, -0.4f, 0, 0.5f, Col.Hex("#E8E8F0"), Col.White));
        c.Fill(S.Capsule(-0.05f, 0.42f, 0.0f, 0.45f, 0.02f), Col.Hex("#C8C8D0"));
    }
}
