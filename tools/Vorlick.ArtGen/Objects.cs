/*
 * Draws the pickups, hazards, markers and small particle sprites, and packs them into the atlas
 * that Build receives. Shapes are written in world units with y pointing up and painted back to
 * front, usually a widened ink copy first and the coloured parts over it. The power-ups are
 * layered from Orb, an icon and OrbShine, in that order. MagnetIcon also serves the magnet in
 * Effects, and the two hedgehog pictures are swapped by the Hedgehog skeleton there, so changes to
 * these show in both places.
 */
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>Pickups, hazards and small effect sprites that stand in the world.</summary>
public static class Objects
{
    /// <summary>
    /// Pixels per world unit; a box 1.2 units wide therefore covers 96 pixels.
    /// </summary>
    public const float Ppu = 80f;
    /// <summary>
    /// Outline width in world units, 3.6 pixels at this scale. It is a constant because Banana uses
    /// it as a default argument.
    /// </summary>
    private const float Ow = 0.045f;

    public static void Build(AtlasBuilder a)
    {
        // The common frame, centred on the origin. Ink and soft edges count towards the size, so a
        // figure that grows must still fit inside it.
        var f = new Box(-0.6f, -0.6f, 0.6f, 0.6f);
        a.Add("banana", Art.Draw(Ppu, f, c => Banana(c, 0, 0, 1f, 0f)));
        a.Add("banana_bunch", Art.Draw(Ppu, new Box(-0.8f, -0.8f, 0.8f, 0.8f), Bunch));
        // The order makes the glass: the disc lies behind, the icon inside, and the shine goes
        // over both. Drawn earlier, the shine could be covered by the icon.
        a.Add("item_magnet", Art.Draw(Ppu, f, c => { Orb(c, Pal.Red); MagnetIcon(c, 0, 0, 0.62f, -20f); OrbShine(c); }));
        a.Add("item_speedup", Art.Draw(Ppu, f, c => { Orb(c, Col.Hex("#3CCB5A")); SpeedIcon(c, 0.62f); OrbShine(c); }));
        a.Add("item_shield", Art.Draw(Ppu, f, c => { Orb(c, Pal.Blue); ShieldIcon(c, 0.62f); OrbShine(c); }));
        a.Add("item_fever", Art.Draw(Ppu, f, c => { Orb(c, Pal.Orange); FlameIcon(c, 0, -0.02f, 0.62f); OrbShine(c); }));
        a.Add("magnet", Art.Draw(Ppu, f, c => MagnetIcon(c, 0, 0, 0.9f, 0f)));
        a.Add("hedgehog_ball", Art.Draw(Ppu, new Box(-0.7f, -0.7f, 0.7f, 0.7f), HedgehogBall));
        a.Add("hedgehog_sit", Art.Draw(Ppu, new Box(-0.7f, -0.6f, 0.7f, 0.7f), HedgehogSit));
        a.Add("warning", Art.Draw(Ppu, f, Warning));
        // The box is lopsided because the flag is drawn from the foot of its pole, at the origin,
        // up and to the right.
        a.Add("best_flag", Art.Draw(Ppu, new Box(-0.2f, -0.1f, 1.2f, 1.6f), Flag));
        // 64 by 16 pixels are 0.8 by 0.2 units, the area BestLine paints. The border of 8 pixels
        // at the left and right is 0.1 units, exactly one dash.
        a.Add("best_line", Art.Exact(64, 16, Ppu, BestLine), border: new System.Numerics.Vector4(8, 0, 8, 0));
        a.Add("fx_spark", Art.Draw(Ppu, new Box(-0.3f, -0.3f, 0.3f, 0.3f), c => c.Fill(S.Star(0, 0, 4, 0.25f, 0.05f), Col.White)));
        a.Add("fx_star", Art.Draw(Ppu, new Box(-0.3f, -0.3f, 0.3f, 0.3f), c => { c.Fill(S.Star(0, 0, 5, 0.22f, 0.1f, 0, 0.02f).Offset(0.03f), Pal.Ink); c.Fill(S.Star(0, 0, 5, 0.22f, 0.1f, 0, 0.02f), Paint.Linear(0, -0.2f, 0, 0.2f, Pal.GoldDark, Pal.BananaLight)); }));
        a.Add("fx_glow", Art.Draw(Ppu, new Box(-0.5f, -0.5f, 0.5f, 0.5f), c => c.Fill(S.Circle(0, 0, 0.05f), Col.White, 0.42f)));
        a.Add("fx_ring", Art.Draw(Ppu, new Box(-0.5f, -0.5f, 0.5f, 0.5f), c => c.Fill(S.Circle(0, 0, 0.4f).Edge(0.06f), Col.White, 0.015f)));
        a.Add("fx_leaf", Art.Draw(Ppu, new Box(-0.3f, -0.3f, 0.3f, 0.3f), c => { var l = S.Leaf(-0.2f, -0.1f, 0.2f, 0.12f, 0.16f, 0.03f); c.Fill(l.Offset(0.025f), Pal.Ink); c.Fill(l, Paint.Linear(-0.2f, -0.1f, 0.2f, 0.1f, Pal.LeafDark, Pal.LeafLight)); }));
        a.Add("fx_splinter", Art.Draw(Ppu, new Box(-0.3f, -0.3f, 0.3f, 0.3f), c => { var s = S.Poly(-0.2f, -0.03f, 0.22f, 0.02f, -0.18f, 0.06f); c.Fill(s.Offset(0.022f), Pal.Ink); c.Fill(s, Pal.Wood); }));
        a.Add("fx_shard", Art.Draw(Ppu, new Box(-0.3f, -0.3f, 0.3f, 0.3f), c => { var s = S.Poly(-0.12f, -0.1f, 0.16f, -0.04f, 0.02f, 0.16f); c.Fill(s.Offset(0.022f), Pal.Ink); c.Fill(s, Paint.Linear(0, -0.1f, 0, 0.16f, Pal.SteelDark, Col.White)); }));
        a.Add("fx_dust", Art.Draw(Ppu, new Box(-0.3f, -0.3f, 0.3f, 0.3f), c => { c.Fill(S.SmoothUnion(0.05f, S.Circle(-0.08f, 0, 0.1f), S.Circle(0.07f, 0.03f, 0.12f), S.Circle(0.0f, -0.06f, 0.09f)), Col.White.A(0.9f), 0.02f); }));
    }

    /// <summary>A banana lying along a gentle curve, centred at (x, y), about 0.7 units long at scale 1.</summary>
    public static void Banana(Canvas c, float x, float y, float s, float rot, float ow = Ow)
    {
        // The parts are written around the origin at scale 1, and Place then sizes, turns and
        // moves them. Body, stem, tip and stripes need the same rotation and scale to stay joined.
        Shape Body() => S.Union(
            S.Bezier(-0.3f, 0.16f, -0.2f, -0.14f, 0.16f, -0.18f, 0.31f, 0.1f, 0.07f, 0.07f),
            S.Bezier(-0.28f, 0.13f, -0.12f, -0.08f, 0.12f, -0.1f, 0.28f, 0.09f, 0.1f, 0.1f)).Place(x, y, rot, s);
        var body = Body();
        var stem = S.Taper(0.27f, 0.1f, 0.04f, 0.36f, 0.24f, 0.03f).Place(x, y, rot, s);
        var tip = S.Circle(-0.3f, 0.15f, 0.045f).Place(x, y, rot, s);
        // One outline around the union, painted first, leaves no ink lines between body, stem and
        // tip. The shapes are already scaled, so the width is multiplied by s too; at 1.05 it
        // becomes about 0.047.
        c.Fill(S.Union(body, stem, tip).Offset(ow * s), Pal.Ink);
        // The gradient follows the position and scale but not the rotation, so a turned banana is
        // still dark below and light above.
        c.Fill(body, Paint.Linear(x, y - 0.2f * s, x, y + 0.12f * s, Pal.BananaDark, Pal.Banana));
        // the inner curve is lighter, a highlight stripe on the belly
        c.Fill(S.Bezier(-0.2f, 0.06f, -0.1f, -0.1f, 0.1f, -0.12f, 0.22f, 0.02f, 0.022f, 0.022f).Place(x, y - 0.01f * s, rot, s), Pal.BananaLight.A(0.9f));
        c.Fill(S.Bezier(-0.24f, 0.17f, -0.1f, 0.0f, 0.1f, 0.0f, 0.24f, 0.15f, 0.012f, 0.012f).Place(x, y, rot, s), Pal.BananaDark.A(0.6f));
        c.Fill(stem, Col.Hex("#8A6A2A"));
        c.Fill(tip, Col.Hex("#5A3A1A"));
    }

    private static void Bunch(Canvas c)
    {
        // Three bananas from back to front; each one's ink outline sets it off from those beneath.
        // The shared stem is painted last, over their upper ends.
        Banana(c, -0.18f, 0.0f, 1f, 55f);
        Banana(c, 0.2f, 0.02f, 1f, 115f);
        Banana(c, 0.0f, -0.08f, 1.05f, 85f);
        c.Fill(S.Capsule(0, 0.28f, 0.04f, 0.5f, 0.07f).Offset(Ow), Pal.Ink);
        c.Fill(S.Capsule(0, 0.28f, 0.04f, 0.5f, 0.07f), Col.Hex("#8A6A2A"));
    }

    /// <summary>The round bubble every power-up sits in: a glassy disc with a coloured rim.</summary>
    public static void Orb(Canvas c, Col rim, float r = 0.4f)
    {
        // The ink reaches Ow beyond r, so the default disc takes up 0.445 units to each side of
        // the centre.
        c.Fill(S.Circle(0, 0, r + Ow), Pal.Ink);
        // The bright centre is shifted to the upper left, on the same side as the highlights in
        // OrbShine, so the light seems to come from one direction.
        c.Fill(S.Circle(0, 0, r), Paint.Radial(-0.12f, 0.14f, r * 1.3f, (0f, rim.Shade(1.75f)), (0.55f, rim.Shade(1.25f)), (1f, rim)));
        c.Fill(S.Circle(0, 0, r).Edge(0.05f), rim.Shade(0.8f).A(0.9f));
        c.Fill(S.Circle(0, 0, r - 0.07f), Col.White.A(0.35f), 0.02f);
    }

    /// <summary>
    /// Pass the same r as to Orb: the arc runs 0.08 inside that radius, and the dot's place is a
    /// fraction of it.
    /// </summary>
    public static void OrbShine(Canvas c, float r = 0.4f)
    {
        c.Fill(S.Arc(0, 0, r - 0.08f, 105, 160, 0.03f), Col.White.A(0.85f));
        c.Fill(S.Circle(-r * 0.52f, r * 0.52f, 0.035f), Col.White);
    }

    public static void MagnetIcon(Canvas c, float x, float y, float s, float rot)
    {
        // The bend covers the lower half circle and the legs rise from its ends, so at rotation 0
        // the horseshoe opens upward.
        var arc = S.Arc(0, 0.02f, 0.2f, 180, 360, 0.09f);
        var legL = S.Rect(-0.29f, 0.02f, -0.11f, 0.26f);
        var legR = S.Rect(0.11f, 0.02f, 0.29f, 0.26f);
        // The small shift down, 0.04 times s, is repeated in each Place call below; if one
        // differed, the tips or the band would slide off the legs.
        var u = S.Union(arc, legL, legR).Place(x, y - 0.04f * s, rot, s);
        // The ink width isn't scaled by s, so the line is as thick on the small icon at 0.62 as on
        // the magnet at 1.
        c.Fill(u.Offset(Ow), Pal.Ink);
        c.Fill(u, Paint.Linear(x - 0.2f * s, y + 0.2f * s, x + 0.2f * s, y - 0.2f * s, Pal.Red.Shade(1.2f), Pal.RedDark));
        var tips = S.Union(S.Rect(-0.29f, 0.17f, -0.11f, 0.26f), S.Rect(0.11f, 0.17f, 0.29f, 0.26f)).Place(x, y - 0.04f * s, rot, s);
        c.Fill(tips, Paint.Linear(x, y, x, y + 0.25f * s, Pal.SteelDark, Col.White));
        // A thin ink band covers the seam at 0.17 where red meets steel, and stands out 0.01 on
        // both sides of each leg.
        c.Fill(S.Union(S.Rect(-0.3f, 0.165f, -0.1f, 0.18f), S.Rect(0.1f, 0.165f, 0.3f, 0.18f)).Place(x, y - 0.04f * s, rot, s), Pal.Ink);
        c.Fill(S.Arc(0, 0.02f, 0.2f, 200, 250, 0.025f).Place(x, y - 0.04f * s, rot, s), Col.White.A(0.7f));
    }

    private static void SpeedIcon(Canvas c, float s)
    {
        // a double chevron with a little wing: up and fast
        var ch1 = S.Poly(-0.22f, -0.02f, 0, 0.2f, 0.22f, -0.02f, 0.22f, -0.14f, 0, 0.08f, -0.22f, -0.14f).Scale(s / 0.62f).Move(0, 0.05f);
        // The chevron's points are written at the size they have when s is 0.62, hence the
        // division. The step down to the second chevron is scaled the same way, so the gap keeps
        // its proportion.
        var ch2 = ch1.Move(0, -0.2f * s / 0.62f);
        // The lower chevron comes first, so the upper one and its outline lie over it.
        foreach (var ch in new[] { ch2, ch1 })
        {
            c.Fill(ch.Offset(Ow), Pal.Ink);
            c.Fill(ch, Paint.Linear(0, -0.2f, 0, 0.25f, Col.Hex("#1E9E44"), Col.Hex("#B8FF7A")));
        }
        c.Fill(S.Capsule(-0.14f, 0.09f, -0.03f, 0.19f, 0.018f), Col.White.A(0.8f));
    }

    public static void ShieldIcon(Canvas c, float s)
    {
        // The points on the left mirror those on the right; move them in pairs or the shield goes
        // lopsided.
        var sh = S.BezierPoly(0, 0.26f, 0.12f, 0.2f, 0.2f, 0.2f, 0.24f, 0.2f, 0.24f, 0.0f, 0.16f, -0.16f, 0, -0.27f, -0.16f, -0.16f, -0.24f, 0.0f, -0.24f, 0.2f, -0.2f, 0.2f, -0.12f, 0.2f).Scale(s / 0.62f);
        c.Fill(sh.Offset(Ow), Pal.Ink);
        c.Fill(sh, Paint.Linear(0, -0.27f, 0, 0.26f, Pal.BlueDark, Pal.Cyan));
        // Shrinking the shape by 0.06 leaves the darker gradient beneath visible as a rim.
        c.Fill(sh.Offset(-0.06f), Paint.Linear(0, -0.2f, 0, 0.2f, Pal.Blue, Pal.Cyan.Shade(1.3f)));
        c.Fill(S.Star(0, 0.0f, 5, 0.11f, 0.05f), Col.White);
    }

    public static void FlameIcon(Canvas c, float x, float y, float s)
    {
        // Scaling comes before moving, so x and y are the final position and aren't multiplied by
        // s. The inner flame takes the same two steps to stay centred in the outer one.
        var outer = S.BezierPoly(0, 0.3f, 0.05f, 0.16f, 0.22f, 0.12f, 0.2f, -0.06f, 0.19f, -0.2f, 0.1f, -0.27f, 0, -0.27f, -0.1f, -0.27f, -0.19f, -0.2f, -0.2f, -0.06f, -0.21f, 0.06f, -0.12f, 0.12f, -0.08f, 0.2f, -0.06f, 0.1f, -0.02f, 0.2f).Scale(s / 0.62f).Move(x, y);
        var inner = S.BezierPoly(0, 0.1f, 0.04f, 0.0f, 0.12f, -0.04f, 0.11f, -0.12f, 0.1f, -0.2f, 0.05f, -0.22f, 0, -0.22f, -0.05f, -0.22f, -0.11f, -0.2f, -0.11f, -0.12f, -0.11f, -0.05f, -0.04f, 0.0f).Scale(s / 0.62f).Move(x, y);
        c.Fill(outer.Offset(Ow), Pal.Ink);
        c.Fill(outer, Paint.Linear(x, y - 0.27f * s / 0.62f, x, y + 0.3f * s / 0.62f, Pal.Red, Pal.Orange));
        c.Fill(inner, Paint.Linear(x, y - 0.2f, x, y + 0.1f, Pal.Banana, Pal.BananaLight));
        c.Fill(S.Star(x, y - 0.1f * s / 0.62f, 4, 0.06f, 0.02f), Col.White);
    }

    /// <summary>
    /// Builds a fan of n triangular spines around (cx, cy), spread from a0 to a1 degrees. Each has
    /// a base 2w wide and rises up to len beyond radius r.
    /// </summary>
    private static Shape Spines(float cx, float cy, float r, float len, int n, float a0, float a1, float w)
    {
        var list = new List<Shape>();
        for (int i = 0; i < n; i++)
        {
            // The half step centres each spine in its share of the range. For 18 spines over 360
            // degrees they stand at 10, 30 and so on to 350, so none falls twice on the place
            // where the circle closes.
            float a = (a0 + (a1 - a0) * (i + 0.5f) / n) * MathF.PI / 180f;
            // The remainder cycles through 0, 1 and 2, so the lengths repeat as 0.8, 0.9 and 1
            // times len. The result looks uneven but is the same on each run.
            float l = len * (0.8f + 0.2f * ((i * 7) % 3) / 2f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var nrm = new Vector2(-d.Y, d.X);
            // The base starts 0.05 inside r, so it is hidden under the body and no gap shows
            // between the two.
            var b = new Vector2(cx, cy) + d * (r - 0.05f);
            var t = new Vector2(cx, cy) + d * (r + l);
            list.Add(S.Poly(b.X + nrm.X * w, b.Y + nrm.Y * w, t.X, t.Y, b.X - nrm.X * w, b.Y - nrm.Y * w));
        }
        return S.Union(list.ToArray());
    }

    /// <summary>
    /// Both hedgehog pictures use these colours, so it still looks like the same animal when the
    /// skeleton swaps them.
    /// </summary>
    private static readonly Col Quill = Col.Hex("#6B4A3A");
    private static readonly Col QuillLight = Col.Hex("#B08A6A");
    private static readonly Col HogSkin = Col.Hex("#F2C9A0");

    private static void HedgehogBall(Canvas c)
    {
        // The ball is centred on the origin because "fall" in Effects spins it; off centre it
        // would wobble.
        var sp = Spines(0, 0, 0.34f, 0.2f, 18, 0, 360, 0.07f);
        var body = S.Circle(0, 0, 0.36f);
        c.Fill(S.Union(sp, body).Offset(Ow), Pal.Ink);
        // The light colour sits at the spine tips here, while the body below is light in the
        // middle and dark at its edge, so spines and body stand apart.
        c.Fill(sp, Paint.Radial(0, 0, 0.55f, (0.5f, Quill), (1f, QuillLight)));
        c.Fill(body, Paint.Radial(-0.1f, 0.12f, 0.45f, QuillLight, Quill));
        // inner quills as strokes
        for (int i = 0; i < 9; i++)
        {
            // Nine strokes 40 degrees apart, each running from radius 0.12 to 0.29 and so ending
            // inside the body's 0.36.
            float a = i * 40f * MathF.PI / 180f;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.2f;
            c.Fill(S.Capsule(p.X * 0.6f, p.Y * 0.6f, p.X * 1.45f, p.Y * 1.45f, 0.018f), Pal.Ink.A(0.55f));
        }
        // the curled-in face peeking out
        c.Fill(S.Ellipse(0.12f, -0.14f, 0.14f, 0.11f).Offset(0.03f), Pal.Ink);
        c.Fill(S.Ellipse(0.12f, -0.14f, 0.14f, 0.11f), HogSkin);
        c.Fill(S.Circle(0.22f, -0.13f, 0.035f), Pal.Ink);
        c.Fill(S.Capsule(0.06f, -0.11f, 0.1f, -0.11f, 0.018f), Pal.Ink);
    }

    private static void HedgehogSit(Canvas c)
    {
        // The spines cover only 20 to 200 degrees, the top and the back, which leaves the right
        // side free for the face.
        var back = Spines(-0.05f, 0.0f, 0.3f, 0.22f, 11, 20, 200, 0.07f);
        var body = S.Ellipse(-0.05f, 0.0f, 0.36f, 0.3f);
        // The smooth union melts the snout into the head, where a plain one would leave a crease.
        var face = S.SmoothUnion(0.06f, S.Ellipse(0.22f, -0.06f, 0.2f, 0.16f), S.Ellipse(0.4f, -0.1f, 0.08f, 0.06f));
        var feet = S.Union(S.Ellipse(-0.2f, -0.3f, 0.1f, 0.06f), S.Ellipse(0.1f, -0.31f, 0.1f, 0.06f));
        // One outline for the whole animal goes down first. The parts then cover one another in
        // order: spines, body, belly, face, feet, and the small features last.
        c.Fill(S.Union(back, body, face, feet).Offset(Ow), Pal.Ink);
        c.Fill(back, Paint.Radial(-0.05f, 0, 0.55f, (0.5f, Quill), (1f, QuillLight)));
        c.Fill(body, Paint.Radial(-0.15f, 0.1f, 0.45f, QuillLight, Quill));
        c.Fill(S.Ellipse(0.05f, -0.12f, 0.24f, 0.17f), HogSkin.Shade(0.92f));
        c.Fill(face, Paint.Linear(0, -0.2f, 0, 0.1f, HogSkin.Shade(0.9f), HogSkin));
        c.Fill(feet, HogSkin.Shade(0.85f));
        c.Fill(S.Circle(0.48f, -0.09f, 0.045f), Pal.Ink);
        c.Fill(S.Circle(0.25f, 0.0f, 0.05f), Pal.Ink);
        c.Fill(S.Circle(0.265f, 0.018f, 0.017f), Col.White);
        c.Fill(S.Ellipse(0.2f, -0.09f, 0.05f, 0.03f), Col.Hex("#F08A8A").A(0.8f));
        c.Fill(S.Arc(0.33f, -0.12f, 0.06f, 200, 300, 0.012f), Pal.Ink);
    }

    private static void Warning(Canvas c)
    {
        var tri = S.Poly(0, 0.42f, 0.44f, -0.34f, -0.44f, -0.34f).Offset(0.05f);
        c.Fill(tri.Offset(Ow), Pal.Ink);
        c.Fill(tri, Paint.Linear(0, -0.4f, 0, 0.4f, Pal.Orange, Pal.Banana));
        // Going in by 0.06 undoes the growth of 0.05 above and 0.01 more, so the pale line runs
        // just inside the triangle as its points give it.
        c.Fill(tri.Offset(-0.06f).Edge(0.025f), Col.White.A(0.6f));
        // The stroke narrows downward and ends above the dot, which together form an exclamation
        // mark.
        c.Fill(S.Taper(0, 0.22f, 0.055f, 0, -0.08f, 0.035f), Pal.Ink);
        c.Fill(S.Circle(0, -0.2f, 0.05f), Pal.Ink);
    }

    private static void Flag(Canvas c)
    {
        var pole = S.Capsule(0, 0, 0, 1.45f, 0.04f);
        c.Fill(pole.Offset(Ow), Pal.Ink);
        c.Fill(pole, Paint.Linear(-0.04f, 0, 0.04f, 0, Col.Hex("#C98A4A"), Col.Hex("#7A4A22")));
        // The cloth begins at x = 0.03, inside the pole's half width of 0.04, so the two overlap
        // without a gap.
        var cloth = S.BezierPoly(0.03f, 1.4f, 0.35f, 1.5f, 0.6f, 1.3f, 1.0f, 1.38f, 0.92f, 1.2f, 0.92f, 1.05f, 1.0f, 0.9f, 0.6f, 0.82f, 0.35f, 1.02f, 0.03f, 0.92f, 0.03f, 1.1f, 0.03f, 1.25f);
        c.Fill(cloth.Offset(Ow), Pal.Ink);
        c.Fill(cloth, Paint.Linear(0, 0.9f, 0, 1.4f, Pal.RedDark, Pal.Red));
        c.Shade(cloth, 0.0f, -0.07f, Col.White.A(0.25f), 0.03f);
        c.Fill(S.Star(0.45f, 1.13f, 5, 0.15f, 0.065f, -8f, 0.015f).Offset(0.03f), Pal.Ink);
        c.Fill(S.Star(0.45f, 1.13f, 5, 0.15f, 0.065f, -8f, 0.015f), Paint.Linear(0, 1.0f, 0, 1.28f, Pal.GoldDark, Pal.BananaLight));
        // The knob covers the top of the pole. With its ink it reaches 1.585 of the 1.6 units in
        // the box, so a higher knob needs a taller box in Build.
        c.Fill(S.Circle(0, 1.47f, 0.07f).Offset(Ow), Pal.Ink);
        c.Fill(S.Circle(0, 1.47f, 0.07f), Pal.Gold);
    }

    private static void BestLine(Canvas c)
    {
        // a dashed gold ribbon, stretched across the screen at the best height
        c.Fill(S.Rect(-0.4f, -0.06f, 0.4f, 0.06f), Pal.Ink);
        // Eight dashes of 0.1 units, gold where the index is even: x = -0.35 gives 0 and gold, x =
        // -0.25 gives 1 and white. The ribbon is narrower than the ink, which leaves dark edges
        // above and below but none at the ends.
        c.Fill(S.Rect(-0.4f, -0.035f, 0.4f, 0.035f), Paint.Func(p => (MathF.Floor((p.X + 0.4f) / 0.1f) % 2 == 0) ? Pal.Gold : Col.White));
    }
}
