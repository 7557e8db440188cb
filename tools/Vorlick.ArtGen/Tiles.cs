using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>
/// The trunk tiles. A cell is 1.8 × 1 units; the trunk is 0.9 wide and centred, so the sprites are narrower
/// than the cell (the pivot is the cell's centre). Bark repeats every row, so a column of tiles reads as one
/// trunk.
/// </summary>
public static class Tiles
{
    public const float Ppu = 80f;
    public const float Half = 0.45f;      // half the trunk's width
    private const float Ow = 0.05f;       // outline

    public static void Build(AtlasBuilder a)
    {
        a.Add("tile_normal", Art.Exact(80, 80, Ppu, c => Trunk(c, 0)));
        a.Add("tile_normal_alt", Art.Exact(80, 80, Ppu, c => Trunk(c, 1)));
        a.Add("tile_needle", Art.Exact(144, 80, Ppu, Needle));
        a.Add("tile_broken_down", Art.Exact(96, 80, Ppu, c => Broken(c, down: true)));
        a.Add("tile_broken_up", Art.Exact(96, 80, Ppu, c => Broken(c, down: false)));
        a.Add("tile_spot", Art.Exact(96, 80, Ppu, Spot));
        a.Add("tile_far", Art.Exact(56, 80, Ppu, Far));
        a.Add("line_marker", Art.Draw(Ppu, new Box(-0.5f, -0.2f, 0.5f, 0.8f), Sprout));
        a.Add("line_arrow", Art.Draw(Ppu, new Box(-0.5f, -0.5f, 0.5f, 0.5f), Arrow));
        a.Add("trunk_top", Art.Draw(Ppu, new Box(-1.2f, -0.6f, 1.2f, 1.4f), Crown));
        a.Add("trunk_roots", Art.Draw(Ppu, new Box(-1.0f, -0.6f, 1.0f, 0.6f), Roots));
    }

    /// <summary>
    /// Bark colour at a point of the trunk face (x across −Half..Half, y any): a round trunk lit from the upper
    /// left, two soft grooves and one ring band per row, all repeating every unit so cells join seamlessly.
    /// </summary>
    private static Col BarkAt(Vector2 p, int variant)
    {
        float u = p.X / Half;                       // −1 .. 1 across the trunk
        float yy = p.Y - MathF.Floor(p.Y);          // the row repeats every unit
        float round = MathF.Sqrt(MathF.Max(0f, 1f - u * u * 0.9f));
        float light = 0.5f + 0.5f * round - 0.22f * u;
        var c = Pal.Bark.Mix(Pal.BarkLight, Math.Clamp((light - 0.78f) * 2.5f, 0f, 1f));
        c = c.Mix(Pal.BarkDark, Math.Clamp((0.72f - light) * 2.2f, 0f, 1f));
        // two long grooves that wave gently
        float g = 1f;
        for (int k = 0; k < 2; k++)
        {
            float cx = (k == 0 ? -0.38f : 0.34f) + (variant == 1 ? 0.08f : 0f);
            float wav = 0.06f * MathF.Sin(2 * MathF.PI * (yy + k * 0.37f + variant * 0.2f));
            float d = MathF.Abs(u - cx - wav);
            g = MathF.Min(g, Math.Clamp((d - 0.035f) / 0.07f, 0f, 1f));
        }
        c = c.Mix(Pal.BarkDark, (1f - g) * 0.7f);
        // a ring band across the trunk, bowed down towards the edges (the trunk is round)
        float ringY = (variant == 1 ? 0.62f : 0.3f) - 0.07f * u * u;
        float dy = yy - ringY;
        if (dy > 0.5f) dy -= 1f; else if (dy < -0.5f) dy += 1f;
        float band = Math.Clamp(1f - MathF.Abs(dy) / 0.045f, 0f, 1f);
        float lip = Math.Clamp(1f - MathF.Abs(dy - 0.055f) / 0.03f, 0f, 1f);
        c = c.Mix(Pal.BarkDeep, band * 0.85f).Mix(Pal.BarkLight.Shade(1.05f), lip * 0.55f * round);
        // fine grain, periodic in y
        float n = Noise.Fbm((u + 1f) * 5f, yy * 6f, 11 + variant, 3, 0, 6);
        return c.Shade(0.92f + 0.14f * n);
    }

    private static Shape TrunkBody(float y0, float y1) => S.Rect(-Half + Ow, y0, Half - Ow, y1);

    /// <summary>The plain trunk: full height, outline on both sides only, so cells join without seams.</summary>
    private static void Trunk(Canvas c, int variant)
    {
        c.Fill(S.Rect(-Half, -0.6f, Half, 0.6f), Pal.Ink);
        c.Fill(TrunkBody(-0.6f, 0.6f), Paint.Func(p => BarkAt(p, variant)));
        // a thin rim light on the left edge
        c.Fill(S.Rect(-Half + Ow, -0.6f, -Half + Ow + 0.025f, 0.6f), Pal.BarkLight.A(0.55f));
    }

    private static void Needle(Canvas c)
    {
        // Three spikes on each side (behind the trunk's outline), fanning out and slightly up.
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                float y = -0.32f + i * 0.32f + (side < 0 ? 0.0f : 0.05f);
                float bx = side * (Half - 0.05f);
                float tip = side * (i == 1 ? 0.9f : 0.8f);
                var spike = S.Poly(bx, y - 0.11f, tip, y + 0.06f + 0.02f * (i - 1), bx, y + 0.11f);
                c.Fill(spike.Offset(Ow * 0.9f), Pal.Ink);
                c.Fill(spike, Paint.Linear(0, y - 0.11f, 0, y + 0.11f, Col.Hex("#6E7A8A"), Col.Hex("#F2F6FA")));
                c.Fill(S.Rect(MathF.Min(bx, bx + side * 0.13f), -1, MathF.Max(bx, bx + side * 0.13f), 1).And(spike), Pal.Red);
            }
        Trunk(c, 0);
        // a red band round the trunk and three thorns on its face
        c.Fill(S.Rect(-Half + Ow, -0.05f, Half - Ow, 0.05f), Pal.RedDark.A(0.55f));
        foreach (var (x, y) in new[] { (-0.2f, -0.26f), (0.02f, 0.08f), (0.2f, -0.3f) })
        {
            var t = S.Poly(x - 0.09f, y - 0.07f, x + 0.0f, y + 0.17f, x + 0.09f, y - 0.07f);
            c.Fill(t.Offset(0.03f), Pal.Ink);
            c.Fill(t, Paint.Linear(0, y - 0.07f, 0, y + 0.17f, Pal.SteelDark, Col.White));
            c.Fill(S.Poly(x - 0.09f, y - 0.07f, x - 0.03f, y - 0.07f, x - 0.02f, y - 0.01f, x - 0.06f, y - 0.02f), Pal.Red);
        }
    }

    /// <summary>A jagged break line across the trunk: y of the break at x (deterministic zigzag).</summary>
    private static List<Vector2> Jag(float baseY, float dir)
    {
        var pts = new List<Vector2>();
        float[] xs = { -Half, -0.33f, -0.22f, -0.1f, 0.02f, 0.13f, 0.25f, 0.36f, Half };
        float[] dy = { 0.02f, 0.2f, 0.04f, 0.27f, 0.06f, 0.22f, 0.0f, 0.16f, 0.05f };
        for (int i = 0; i < xs.Length; i++) pts.Add(new Vector2(xs[i], baseY + dir * dy[i]));
        return pts;
    }

    private static void Broken(Canvas c, bool down)
    {
        // down: the stump of a lower trunk, broken off at its top; up: the bottom of a trunk hanging above.
        float dir = down ? 1f : -1f;
        float baseY = down ? 0.05f : -0.05f;
        var jag = Jag(baseY, dir);
        var poly = new List<Vector2>(jag);
        float far = down ? -0.6f : 0.6f;
        poly.Add(new Vector2(Half, far));
        poly.Add(new Vector2(-Half, far));
        var stump = S.Poly(poly);
        c.Fill(stump.Offset(Ow), Pal.Ink);
        c.Fill(stump.And(TrunkBody(-0.6f, 0.6f)), Paint.Func(p => BarkAt(p, 0)));
        // the broken face: pale wood inside the jag, seen as a thin band
        var facePts = new List<Vector2>(jag);
        for (int i = jag.Count - 1; i >= 0; i--) facePts.Add(jag[i] - new Vector2(0, dir * (0.1f + 0.03f * (i % 3))));
        var face = S.Poly(facePts).And(TrunkBody(-0.6f, 0.6f));
        c.Fill(face, Paint.Linear(0, baseY - dir * 0.12f, 0, baseY + dir * 0.25f, Pal.WoodDark, Pal.Wood));
        // splinters sticking out of the break
        foreach (var (x, len, ang) in new[] { (-0.27f, 0.22f, 100f), (0.07f, 0.3f, 80f), (0.3f, 0.18f, 65f), (-0.05f, 0.16f, 115f) })
        {
            float a = (down ? ang : -ang) * MathF.PI / 180f;
            var b = new Vector2(x, baseY + dir * 0.1f);
            var t = b + new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
            var sp = S.Poly(b.X - 0.035f, b.Y, t.X, t.Y, b.X + 0.035f, b.Y);
            c.Fill(sp.Offset(0.022f), Pal.Ink);
            c.Fill(sp, Pal.Wood);
        }
        // cracks running into the bark from the break
        foreach (var (x, l) in new[] { (-0.12f, 0.35f), (0.2f, 0.28f) })
        {
            var p0 = new Vector2(x, baseY);
            var pts = new List<Vector2> { p0, p0 + new Vector2(0.05f, -dir * l * 0.4f), p0 + new Vector2(-0.02f, -dir * l * 0.7f), p0 + new Vector2(0.03f, -dir * l) };
            c.Fill(S.Stroke(pts, 0.022f, 0.006f), Pal.BarkDeep);
        }
        c.Fill(S.Rect(-Half + Ow, -0.6f, -Half + Ow + 0.025f, 0.6f).And(stump), Pal.BarkLight.A(0.55f));
    }

    /// <summary>The start of a side line: the rounded foot of a trunk with a knot ring.</summary>
    private static void Spot(Canvas c)
    {
        var body = S.Union(S.Rect(-Half, -0.1f, Half, 0.6f), S.Ellipse(0, -0.1f, Half, 0.3f));
        c.Fill(body.Offset(Ow), Pal.Ink);
        c.Fill(body.And(S.Rect(-Half + Ow, -0.6f, Half - Ow, 0.6f)).And(S.Ellipse(0, -0.1f, Half - Ow, 0.3f - Ow).Or(S.Rect(-1, -0.1f, 1, 0.6f))), Paint.Func(p => BarkAt(p, 1)));
        // a lighter collar ring
        var ring = S.Rect(-Half + Ow, 0.08f, Half - Ow, 0.2f);
        c.Fill(ring, Pal.BarkLight);
        c.Fill(S.Rect(-Half + Ow, 0.16f, Half - Ow, 0.2f), Pal.Wood.A(0.6f));
        c.Fill(S.Rect(-Half, 0.065f, Half, 0.085f), Pal.BarkDeep);
        c.Fill(S.Rect(-Half, 0.2f, Half, 0.22f), Pal.BarkDeep);
        // a knot
        c.Fill(S.Ellipse(0.08f, -0.16f, 0.13f, 0.09f).Offset(0.02f), Pal.BarkDeep);
        c.Fill(S.Ellipse(0.08f, -0.16f, 0.13f, 0.09f), Pal.BarkDark);
        c.Fill(S.Ellipse(0.08f, -0.155f, 0.07f, 0.045f), Pal.WoodDark);
        c.Fill(S.Ellipse(0.08f, -0.15f, 0.03f, 0.02f), Pal.BarkDeep);
        // a tuft of moss on the rounded foot
        foreach (var (x, y, r) in new[] { (-0.28f, -0.25f, 0.07f), (-0.18f, -0.31f, 0.08f), (-0.06f, -0.34f, 0.06f) })
        {
            c.Fill(S.Circle(x, y, r + 0.025f), Pal.Ink);
        }
        foreach (var (x, y, r) in new[] { (-0.28f, -0.25f, 0.07f), (-0.18f, -0.31f, 0.08f), (-0.06f, -0.34f, 0.06f) })
            c.Fill(S.Circle(x, y, r), Paint.Linear(0, y - r, 0, y + r, Pal.LeafDark, Pal.Moss));
    }

    /// <summary>A distant trunk for the background layers: narrower, paler, softly outlined, repeating every row.</summary>
    private static void Far(Canvas c)
    {
        const float h = 0.3f;
        var far = Col.Hex("#7FAF8E");
        c.Fill(S.Rect(-h, -0.6f, h, 0.6f), far.Shade(0.72f));
        c.Fill(S.Rect(-h + 0.03f, -0.6f, h - 0.03f, 0.6f), Paint.Func(p =>
        {
            float u = p.X / h, yy = p.Y - MathF.Floor(p.Y);
            float round = MathF.Sqrt(MathF.Max(0f, 1f - u * u * 0.9f));
            var col = far.Mix(far.Shade(1.25f), Math.Clamp(0.8f * round - 0.3f * u, 0f, 1f));
            float ring = Math.Clamp(1f - MathF.Abs(yy - 0.5f + 0.05f * u * u) / 0.04f, 0f, 1f);
            return col.Mix(far.Shade(0.75f), ring * 0.7f);
        }));
    }

    private static void LeafInk(Canvas c, Shape leaf, Col light, Col dark, float ow = 0.035f)
    {
        var b = leaf.bounds;
        c.Fill(leaf.Offset(ow), Pal.Ink);
        c.Fill(leaf, Paint.Linear(b.x0, b.y0, b.x1, b.y1, dark, light));
    }

    private static void Sprout(Canvas c)
    {
        var stem = S.Bezier(0, -0.1f, 0.02f, 0.1f, -0.04f, 0.25f, 0.0f, 0.42f, 0.04f, 0.03f);
        c.Fill(stem.Offset(0.03f), Pal.Ink);
        var l1 = S.Leaf(0, 0.38f, -0.34f, 0.6f, 0.2f, 0.05f);
        var l2 = S.Leaf(0, 0.42f, 0.3f, 0.7f, 0.22f, -0.05f);
        var l3 = S.Leaf(0, 0.2f, 0.26f, 0.3f, 0.14f, -0.03f);
        LeafInk(c, l1, Pal.LeafLight, Pal.LeafDark);
        LeafInk(c, l2, Pal.LeafLight, Pal.LeafDark);
        LeafInk(c, l3, Pal.LeafLight, Pal.LeafDark);
        c.Fill(stem, Pal.LeafDark);
        // leaf veins
        c.Fill(S.Bezier(-0.02f, 0.39f, -0.12f, 0.47f, -0.2f, 0.52f, -0.28f, 0.57f, 0.012f, 0.005f), Pal.LeafDeep.A(0.6f));
        c.Fill(S.Bezier(0.02f, 0.43f, 0.1f, 0.52f, 0.18f, 0.6f, 0.25f, 0.66f, 0.012f, 0.005f), Pal.LeafDeep.A(0.6f));
    }

    private static void Arrow(Canvas c)
    {
        var a = S.Poly(0, 0.4f, 0.32f, 0.02f, 0.13f, 0.02f, 0.13f, -0.36f, -0.13f, -0.36f, -0.13f, 0.02f, -0.32f, 0.02f).Offset(0.03f);
        c.Fill(a.Offset(0.045f), Pal.Ink);
        c.Fill(a, Paint.Linear(0, -0.4f, 0, 0.4f, Pal.LeafDark, Pal.LeafLight));
        c.Fill(S.Capsule(-0.2f, 0.06f, -0.02f, 0.3f, 0.025f), Col.White.A(0.7f));
    }

    /// <summary>A leafy crown for the top of a trunk (its pivot is where the trunk ends).</summary>
    private static void Crown(Canvas c)
    {
        // the end of the trunk
        var top = S.Union(S.Rect(-Half, -0.6f, Half, 0.1f), S.Ellipse(0, 0.1f, Half, 0.12f));
        c.Fill(top.Offset(Ow), Pal.Ink);
        c.Fill(top.And(S.Rect(-Half + Ow, -0.6f, Half - Ow, 0.3f)), Paint.Func(p => BarkAt(p, 0)));
        var rng = new Rng(7);
        // palm-like fronds all around, back ones darker
        var fronds = new List<(float ang, float len, bool back)>
        {
            (160, 1.05f, true), (20, 1.05f, true), (125, 0.9f, true), (55, 0.9f, true), (90, 0.75f, true),
            (185, 1.0f, false), (-5, 1.0f, false), (145, 0.95f, false), (35, 0.95f, false), (105, 0.8f, false), (72, 0.8f, false),
        };
        foreach (var (ang, len, back) in fronds)
        {
            float a = ang * MathF.PI / 180f;
            var root = new Vector2(0, 0.15f);
            var tip = root + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.75f) * len + new Vector2(0, -0.25f * MathF.Abs(MathF.Cos(a)));
            var leaf = S.Leaf(root.X, root.Y, tip.X, tip.Y, 0.34f, 0.12f * MathF.Sign(MathF.Cos(a) + 0.001f));
            LeafInk(c, leaf, back ? Pal.Leaf : Pal.LeafLight, back ? Pal.LeafDeep : Pal.LeafDark);
            var mid = Vector2.Lerp(root, tip, 0.5f) + new Vector2(0, 0.04f);
            c.Fill(S.Stroke(new[] { root, mid, tip }, 0.014f, 0.004f), (back ? Pal.LeafDeep : Pal.LeafDark).A(0.8f));
            _ = rng.Next();
        }
        // a few round leaves in the middle and two coconuts
        c.Fill(S.Circle(-0.12f, 0.12f, 0.11f).Offset(0.035f), Pal.Ink);
        c.Fill(S.Circle(0.12f, 0.1f, 0.11f).Offset(0.035f), Pal.Ink);
        c.Fill(S.Circle(-0.12f, 0.12f, 0.11f), Paint.Radial(-0.15f, 0.16f, 0.14f, Col.Hex("#A8743E"), Col.Hex("#6A4220")));
        c.Fill(S.Circle(0.12f, 0.1f, 0.11f), Paint.Radial(0.09f, 0.14f, 0.14f, Col.Hex("#A8743E"), Col.Hex("#6A4220")));
        c.Fill(S.Circle(-0.15f, 0.16f, 0.03f), Col.White.A(0.5f));
        c.Fill(S.Circle(0.09f, 0.14f, 0.03f), Col.White.A(0.5f));
    }

    /// <summary>Roots spreading at the foot of a trunk (pivot where the trunk meets the ground).</summary>
    private static void Roots(Canvas c)
    {
        var trunk = S.Rect(-Half, -0.1f, Half, 0.6f);
        var roots = S.SmoothUnion(0.08f,
            trunk,
            S.Taper(-0.3f, 0.05f, 0.16f, -0.85f, -0.35f, 0.05f),
            S.Taper(0.3f, 0.05f, 0.16f, 0.9f, -0.3f, 0.05f),
            S.Taper(-0.1f, -0.05f, 0.16f, -0.35f, -0.45f, 0.06f),
            S.Taper(0.15f, -0.05f, 0.15f, 0.45f, -0.48f, 0.06f));
        c.Fill(roots.Offset(Ow), Pal.Ink);
        c.Fill(roots, Paint.Func(p => BarkAt(new Vector2(Math.Clamp(p.X, -Half, Half) * 0.9f, p.Y), 1).Shade(p.Y < -0.1f ? 0.9f : 1f)));
        c.Shade(roots, -0.05f, 0.06f, Pal.BarkDeep.A(0.5f), 0.04f);
    }
}
