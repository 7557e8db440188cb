/*
 * Paints each background sprite in code and hands it to the atlas builder under the name it is
 * looked up by. Build sets a canvas size for each sprite and passes a painter, which lays shapes
 * from S onto the canvas from back to front. Coordinates are design units with y up, 80 texels to
 * the unit. An ink outline is a slightly grown copy of a shape, filled just before the coloured
 * one, so that order must hold. Painters that vary their shapes use an Rng with a fixed seed, so
 * adding or reordering a draw changes the later shapes of that sprite.
 */
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>The world behind the trunks: sky strips, clouds, stars, jungle leaves and vines, the fever band.</summary>
public static class Scenery
{
    /// <summary>
    /// Texels per design unit. Exact-size sprites derive their extent from it: 256 texels are 3.2
    /// units, so x runs from -1.6 to 1.6.
    /// </summary>
    public const float Ppu = 80f;
    /// <summary>
    /// How far the ink reaches past the bush, the sign post and the board. The other painters use
    /// their own smaller literals.
    /// </summary>
    private const float Ow = 0.045f;

    public static void Build(AtlasBuilder a)
    {
        // Strip turns height into a ramp position from 0 to 1. At 512 texels the strip is 6.4
        // units tall and centred on zero, so y = -3.2 gives 0, y = 0 gives 0.5 and y = 3.2 gives
        // 1. Stops are listed in rising order of that position.
        a.Add("sky_day", Strip(16, 512, (0f, Col.Hex("#FFB27C")), (0.22f, Col.Hex("#FFDDA6")), (0.45f, Col.Hex("#BDE6F4")), (0.75f, Col.Hex("#7CC8F2")), (1f, Col.Hex("#3F98E6"))));
        a.Add("sky_dusk", Strip(16, 512, (0f, Col.Hex("#F08A6A")), (0.2f, Col.Hex("#B85A86")), (0.5f, Col.Hex("#5A3C86")), (0.8f, Col.Hex("#2A2A66")), (1f, Col.Hex("#141A44"))));
        a.Add("sky_white", Strip(16, 512, (0f, Col.White), (1f, Col.Hex("#E4ECF4"))));
        // 128 texels are 1.6 units, so the edges lie at y = ±0.8. Opacity is full on the middle
        // line and eases to zero at both edges, which is why 0.8 must follow the height if that
        // changes.
        a.Add("sky_fade", Art.Exact(16, 128, Ppu, c => c.Fill(S.Rect(-1, -1, 1, 1), Paint.Func(p => Col.White.A(Smooth(1f - MathF.Abs(p.Y) / 0.8f))))));
        a.Add("sun", Art.Draw(Ppu, new Box(-1.3f, -1.3f, 1.3f, 1.3f), Sun));
        a.Add("cloud_0", Art.Draw(Ppu, new Box(-2.4f, -0.7f, 2.4f, 1.1f), c => Cloud(c, 0)));
        a.Add("cloud_1", Art.Draw(Ppu, new Box(-2.4f, -0.7f, 2.4f, 1.1f), c => Cloud(c, 1)));
        a.Add("cloud_2", Art.Draw(Ppu, new Box(-2.4f, -0.7f, 2.4f, 1.1f), c => Cloud(c, 2)));
        a.Add("star", Art.Draw(Ppu, new Box(-0.3f, -0.3f, 0.3f, 0.3f), c => { c.Fill(S.Circle(0, 0, 0.03f), Col.White.A(0.5f), 0.12f); c.Fill(S.Star(0, 0, 4, 0.22f, 0.045f), Col.White); }));
        a.Add("star_small", Art.Draw(Ppu, new Box(-0.15f, -0.15f, 0.15f, 0.15f), c => { c.Fill(S.Circle(0, 0, 0.02f), Col.White.A(0.6f), 0.07f); c.Fill(S.Circle(0, 0, 0.035f), Col.White); }));
        // Both side clusters share one painter and box; only the seed differs, which changes the
        // jitter of the leaves but not the stem.
        a.Add("leaves_side_0", Art.Draw(Ppu, new Box(-0.2f, -2.2f, 2.2f, 0.4f), c => SideLeaves(c, 3)));
        a.Add("leaves_side_1", Art.Draw(Ppu, new Box(-0.2f, -2.2f, 2.2f, 0.4f), c => SideLeaves(c, 5)));
        // The last argument is the vine's length. The box must reach below it to leave room for
        // the stroke and the lowest leaves: length 3.0 goes with a bottom of -3.2, and 2.0 with
        // -2.2.
        a.Add("vine_0", Art.Draw(Ppu, new Box(-0.6f, -3.2f, 0.6f, 0.2f), c => Vine(c, 21, 3.0f)));
        a.Add("vine_1", Art.Draw(Ppu, new Box(-0.6f, -2.2f, 0.6f, 0.2f), c => Vine(c, 34, 2.0f)));
        a.Add("palm_leaf", Art.Draw(Ppu, new Box(-0.2f, -1.0f, 2.4f, 0.8f), PalmLeaf));
        a.Add("bush_0", Art.Draw(Ppu, new Box(-1.6f, -0.1f, 1.6f, 1.4f), c => Bush(c, 9, Pal.Leaf, Pal.LeafDark)));
        a.Add("bush_1", Art.Draw(Ppu, new Box(-1.6f, -0.1f, 1.6f, 1.4f), c => Bush(c, 17, Col.Hex("#3FA84A"), Col.Hex("#1F6E34"))));
        a.Add("tree_far_0", Art.Draw(Ppu, new Box(-1.6f, -0.1f, 1.6f, 5.2f), c => FarTree(c, 5, Col.Hex("#6FB58A"), Col.Hex("#4E9470"))));
        a.Add("tree_far_1", Art.Draw(Ppu, new Box(-1.6f, -0.1f, 1.6f, 5.2f), c => FarTree(c, 8, Col.Hex("#86C49A"), Col.Hex("#64A47E"))));
        a.Add("ground", Art.Exact(256, 96, Ppu, Ground), border: new Vector4(0, 0, 0, 0));
        a.Add("sign_wood", Art.Draw(Ppu, new Box(-1.0f, -0.1f, 1.0f, 1.7f), Sign));
        a.Add("fever_band", Art.Exact(256, 64, Ppu, FeverBand));
        // The gradient runs from transparent on the left to pale yellow on the right, so the
        // streak has a fading tail and a bright head.
        a.Add("fever_streak", Art.Exact(128, 24, Ppu, c => c.Fill(S.Capsule(-0.6f, 0, 0.6f, 0, 0.02f), Paint.Linear(-0.7f, 0, 0.7f, 0, Col.White.A(0), Col.Hex("#FFF3B0")), 0.07f)));
    }

    /// <summary>
    /// Eases 0..1 with a flat slope at both ends. Clamping comes first because callers pass values
    /// outside the range, and the cubic would turn back there. For example 0.25 gives 0.0625 * 2.5
    /// = 0.156.
    /// </summary>
    private static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3 - 2 * t); }

    /// <summary>A vertical gradient strip, bottom colour first.</summary>
    private static SpriteArt Strip(int w, int h, params (float t, Col c)[] stops) =>
        Art.Exact(w, h, Ppu, c => c.Fill(S.Rect(-10, -10, 10, 10), Paint.Func(p => Paint.Ramp(stops, (p.Y + h / 2f / Ppu) / (h / Ppu)))));

    private static void Sun(Canvas c)
    {
        // The glow goes down first. Its circle is smaller than the disc, so only its wide soft
        // edge shows around the rim.
        c.Fill(S.Circle(0, 0, 0.5f), Col.Hex("#FFE9A0").A(0.55f), 0.6f);
        c.Fill(S.Circle(0, 0, 0.62f), Paint.Radial(-0.15f, 0.15f, 0.8f, Col.Hex("#FFF8D8"), Col.Hex("#FFD27A")));
        c.Fill(S.Circle(0, 0, 0.62f).Edge(0.04f), Col.Hex("#FFC060").A(0.7f));
    }

    private static void Cloud(Canvas c, int kind)
    {
        // The kind sets the seed, the puff count and the width together: kind 0 has 5 puffs over
        // ±1.0, kind 2 has 7 over ±1.4.
        var rng = new Rng(100 + kind);
        var puffs = new List<Shape>();
        int n = 5 + kind;
        float width = 1.0f + 0.2f * kind;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float x = -width + 2 * width * t;
            // The sine makes the middle puffs largest: about 0.28 at either end and 0.58 in the
            // centre, before jitter. This draw comes before the one for the height, and swapping
            // them would change the clouds.
            float r = 0.28f + 0.3f * MathF.Sin(MathF.PI * t) + rng.Range(-0.05f, 0.08f);
            puffs.Add(S.Circle(x, r * 0.5f - 0.05f + rng.Range(-0.04f, 0.04f), r));
        }
        // The rectangle cuts the puffs flat at y = -0.22. The capsule blended in next reaches down
        // to -0.24 and rounds off the corners left by that cut.
        var cloud = S.SmoothUnion(0.12f, puffs.ToArray()).And(S.Rect(-3, -0.22f, 3, 3));
        var shape = S.SmoothUnion(0.1f, cloud, S.Capsule(-width, -0.12f, width, -0.12f, 0.12f));
        // A bluish rim, grown by 0.03, takes the place of the ink outline, so clouds stay softer
        // than the foreground plants.
        c.Fill(shape.Offset(0.03f), Col.Hex("#C9D6EE").A(0.9f), 0.01f);
        c.Fill(shape, Paint.Linear(0, -0.25f, 0, 0.5f, Col.Hex("#DDE6F7"), Col.White));
        c.Shade(shape, 0.06f, 0.1f, Col.Hex("#C2CFEA").A(0.8f), 0.07f);
        c.Shade(shape, 0.04f, -0.08f, Col.White.A(0.9f), 0.05f);
    }

    private static void LeafInk(Canvas c, Shape leaf, Col light, Col dark, Col vein)
    {
        // The gradient spans the leaf's own bounds from lower left to upper right, so each leaf
        // runs from dark to light whatever its size or direction.
        var b = leaf.bounds;
        c.Fill(leaf.Offset(0.035f), Pal.Ink);
        c.Fill(leaf, Paint.Linear(b.x0, b.y0, b.x1, b.y1, dark, light));
        _ = vein;
    }

    /// <summary>A cluster of big jungle leaves reaching in from the left edge (mirror it for the right).</summary>
    private static void SideLeaves(Canvas c, int seed)
    {
        var rng = new Rng(seed);
        var stem = S.Bezier(new(-0.2f, 0.2f), new(0.6f, 0.1f), new(1.0f, -0.6f), new(1.3f, -1.6f), 0.06f, 0.02f, 24);
        c.Fill(stem.Offset(0.035f), Pal.Ink);
        c.Fill(stem, Pal.LeafDeep);
        // Uses the same four control points as the stem above, so the leaves grow out of it.
        // Change both together.
        var pts = S.BezierPoints(new(-0.2f, 0.2f), new(0.6f, 0.1f), new(1.0f, -0.6f), new(1.3f, -1.6f), 8);
        // Eight steps give nine points. Point 0 is the root at the edge and gets no leaf, which
        // leaves eight leaves, with later ones overlapping earlier ones.
        for (int i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            float side = i % 2 == 0 ? 1 : -1;
            // Even points aim slightly upward and odd ones downward, and both turn further down
            // towards the tip. Without jitter, i = 2 gives 20 - 12 = 8 degrees and i = 3 gives -70
            // - 18 = -88.
            float ang = (side > 0 ? 20f : -70f) + rng.Range(-15, 15) - i * 6f;
            float len = 0.75f - i * 0.04f + rng.Range(-0.05f, 0.1f);
            var tip = p + new Vector2(MathF.Cos(ang * MathF.PI / 180), MathF.Sin(ang * MathF.PI / 180)) * len;
            var leaf = S.Leaf(p.X, p.Y, tip.X, tip.Y, 0.32f, side * 0.08f);
            bool dark = i % 3 == 0;
            LeafInk(c, leaf, dark ? Pal.Leaf : Pal.LeafLight, dark ? Pal.LeafDeep : Pal.LeafDark, Pal.LeafDeep);
            c.Fill(S.Stroke(new[] { p, Vector2.Lerp(p, tip, 0.5f) + new Vector2(0, 0.02f * side), tip }, 0.014f, 0.004f), Pal.LeafDeep.A(0.7f));
        }
    }

    private static void Vine(Canvas c, int seed, float length)
    {
        var rng = new Rng(seed);
        var pts = new List<Vector2>();
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // The sway is multiplied by t, so it is zero at the top and the vine hangs from
            // exactly (0, 0). At the bottom it can reach 0.12 either way.
            pts.Add(new Vector2(0.12f * MathF.Sin(t * 7f + seed) * t, -t * length));
        }
        var vine = S.Stroke(pts, 0.045f, 0.025f);
        c.Fill(vine.Offset(0.03f), Pal.Ink);
        c.Fill(vine, Col.Hex("#5E8A2E"));
        // Every second point from 2 to 20 carries a leaf, ten in all. Halving i before testing for
        // even makes the sides alternate; i itself is even each time.
        for (int i = 2; i < pts.Count; i += 2)
        {
            var p = pts[i];
            float side = (i / 2) % 2 == 0 ? 1 : -1;
            var tip = p + new Vector2(side * rng.Range(0.25f, 0.38f), rng.Range(-0.12f, 0.05f));
            var leaf = S.Leaf(p.X, p.Y, tip.X, tip.Y, 0.16f, side * 0.03f);
            LeafInk(c, leaf, Pal.LeafLight, Pal.LeafDark, Pal.LeafDeep);
        }
    }

    private static void PalmLeaf(Canvas c)
    {
        var rib = S.BezierPoints(new(0, 0), new(0.8f, 0.5f), new(1.6f, 0.4f), new(2.2f, -0.3f), 16);
        for (int i = 1; i < rib.Length; i++)
        {
            var p = rib[i];
            var dir = Vector2.Normalize(rib[i] - rib[i - 1]);
            // The rib direction turned a quarter turn counter-clockwise. With s = 1 the leaflet
            // lies on the upper side and gets the lighter colours.
            var nrm = new Vector2(-dir.Y, dir.X);
            // Leaflets are short at both ends and long in the middle. With 17 rib points, i = 1
            // and i = 16 give about 0.20 and i = 8 gives about 0.65.
            float len = 0.55f * MathF.Sin(MathF.PI * (i / (float)rib.Length)) + 0.1f;
            foreach (float s in new[] { 1f, -1f })
            {
                var tip = p + (nrm * s * 0.9f + dir * 0.45f) * len;
                var leaf = S.Leaf(p.X, p.Y, tip.X, tip.Y, 0.13f, 0.02f * s);
                LeafInk(c, leaf, s > 0 ? Pal.LeafLight : Pal.Leaf, s > 0 ? Pal.LeafDark : Pal.LeafDeep, Pal.LeafDeep);
            }
        }
        // The rib is painted last so that it covers the roots of the leaflets.
        var ribShape = S.Stroke(rib, 0.04f, 0.012f);
        c.Fill(ribShape.Offset(0.025f), Pal.Ink);
        c.Fill(ribShape, Pal.LeafDeep);
    }

    private static void Bush(Canvas c, int seed, Col light, Col dark)
    {
        var rng = new Rng(seed);
        var blobs = new List<Shape>();
        for (int i = 0; i < 7; i++)
        {
            float x = -1.1f + i * 0.37f + rng.Range(-0.05f, 0.05f);
            float r = 0.3f + 0.22f * MathF.Sin(MathF.PI * (i + 0.5f) / 7f) + rng.Range(0, 0.06f);
            // The centre sits at 0.8 of the radius, so each blob dips a fifth of its radius below
            // the ground line. The cut at y = 0 below then gives the bush a flat foot.
            blobs.Add(S.Circle(x, r * 0.8f, r));
        }
        var bush = S.SmoothUnion(0.08f, blobs.ToArray()).And(S.Rect(-3, 0, 3, 3));
        c.Fill(bush.Offset(Ow), Pal.Ink);
        c.Fill(bush, Paint.Linear(0, 0, 0, 1.2f, dark, light));
        // Each highlight is its blob moved up and left and shrunk by 0.12. Intersecting with the
        // bush keeps it off the ink outline.
        foreach (var b in blobs) c.Fill(b.Move(-0.04f, 0.05f).Offset(-0.12f).And(bush), light.Shade(1.12f).A(0.7f), 0.05f);
        for (int i = 0; i < 10; i++)
        {
            float x = rng.Range(-1.1f, 1.1f), y = rng.Range(0.15f, 0.7f);
            // The sweep from 200 to 340 degrees passes through 270, the lowest point, so each mark
            // is a small sagging curve. It too is clipped to the bush.
            c.Fill(S.Arc(x, y, 0.09f, 200, 340, 0.014f).And(bush), dark.Shade(0.8f).A(0.7f));
        }
    }

    private static void FarTree(Canvas c, int seed, Col light, Col dark)
    {
        var rng = new Rng(seed);
        var trunk = S.Taper(0, 0, 0.16f, 0.05f, 3.6f, 0.08f);
        c.Fill(trunk, dark.Shade(0.8f));
        var crowns = new List<Shape>();
        for (int i = 0; i < 6; i++)
        {
            // Six crown circles stand 60 degrees apart on a flattened ring, 0.7 wide and 0.45
            // high, around y = 3.9. The larger circle added after the loop fills the hole in the
            // middle.
            float a = i / 6f * MathF.PI * 2;
            crowns.Add(S.Circle(MathF.Cos(a) * 0.7f + rng.Range(-0.1f, 0.1f), 3.9f + MathF.Sin(a) * 0.45f, 0.5f + rng.Range(0, 0.15f)));
        }
        crowns.Add(S.Circle(0, 4.0f, 0.7f));
        var crown = S.SmoothUnion(0.15f, crowns.ToArray());
        c.Fill(crown, Paint.Linear(0, 3.3f, 0, 4.8f, dark, light));
        c.Shade(crown, -0.1f, -0.12f, light.Shade(1.15f).A(0.8f), 0.08f);
        // a side branch with leaves
        var br = S.Taper(0.02f, 2.2f, 0.06f, 0.75f, 2.8f, 0.03f);
        c.Fill(br, dark.Shade(0.8f));
        c.Fill(S.Circle(0.85f, 2.9f, 0.32f), Paint.Linear(0, 2.6f, 0, 3.2f, dark, light));
    }

    private static void Ground(Canvas c)
    {
        // the starting area's grassy ground: a strip that repeats sideways (256 × 96 texels)
        float w = 256 / Ppu / 2f;
        // The full-width shapes run one unit past both sides, so their soft edges fall outside the
        // strip and no seam shows where it repeats.
        c.Fill(S.Rect(-w - 1, -1, w + 1, 0.25f), Paint.Linear(0, -0.6f, 0, 0.25f, Col.Hex("#7A4A26"), Col.Hex("#A8683A")));
        for (int i = 0; i < 12; i++)
        {
            float x = -w + i * (2 * w / 12f) + 0.1f;
            // Twelve pebbles cycle through three heights. As 12 divides by 3, the pattern carries
            // on across the seam; the same holds for the 24 grass blades.
            c.Fill(S.Ellipse(x, -0.25f + (i % 3) * 0.1f, 0.09f, 0.05f), Col.Hex("#6A3E1E"));
        }
        // Negative below a wavy line around y = 0.3. The wave makes six whole periods over the
        // strip's 3.2 units, so its height matches at both ends; a fractional count would leave a
        // step at the seam.
        var grass = new FuncShape(p => p.Y - (0.3f + 0.05f * MathF.Sin(p.X * MathF.PI * 2 / (2 * w) * 6)), new Box(-w - 1, -1, w + 1, 0.4f));
        var top = grass.And(S.Rect(-w - 1, 0.05f, w + 1, 1));
        c.Fill(top.Offset(0.04f).And(S.Rect(-w - 1, 0.0f, w + 1, 1)), Pal.Ink);
        c.Fill(top, Paint.Linear(0, 0.05f, 0, 0.35f, Pal.LeafDark, Pal.Leaf));
        for (int i = 0; i < 24; i++)
        {
            // The half step puts the first and last blades at ±1.533, half a spacing from each
            // side, so the gap across the seam equals the others.
            float x = -w + (i + 0.5f) * (2 * w / 24f);
            var blade = S.Poly(x - 0.05f, 0.28f, x + 0.01f, 0.46f + 0.04f * (i % 3), x + 0.05f, 0.28f);
            c.Fill(blade.Offset(0.025f), Pal.Ink);
            c.Fill(blade, Pal.Leaf);
        }
        c.Fill(S.Rect(-w - 1, 0.02f, w + 1, 0.06f), Pal.LeafDeep.A(0.6f));
    }

    private static void Sign(Canvas c)
    {
        var post = S.Rect(-0.08f, 0, 0.08f, 1.0f);
        c.Fill(post.Offset(Ow), Pal.Ink);
        c.Fill(post, Paint.Linear(-0.08f, 0, 0.08f, 0, Pal.BarkLight, Pal.BarkDark));
        // The board spans y from 0.77 to 1.53 and is painted after the post, which hides the
        // post's top at 1.0.
        var board = S.RoundBox(0, 1.15f, 0.85f, 0.38f, 0.08f);
        c.Fill(board.Offset(Ow), Pal.Ink);
        c.Fill(board, Paint.Func(p =>
        {
            // The noise varies seven times faster in y than in x, which stretches it into grain
            // that runs along the board.
            float g = Noise.Fbm(p.X * 2f, p.Y * 14f, 5, 3);
            return Col.Hex("#C48A4F").Mix(Col.Hex("#9A6334"), g * 0.8f);
        }));
        c.Fill(S.Rect(-0.85f, 1.14f, 0.85f, 1.16f), Pal.BarkDark.A(0.6f));
        c.Shade(board, -0.05f, 0.07f, Pal.BarkDeep.A(0.4f), 0.03f);
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            c.Fill(S.Circle(x, 1.15f, 0.045f), Pal.Ink);
            c.Fill(S.Circle(x - 0.01f, 1.16f, 0.02f), Pal.Steel);
        }
        // a bit of vine around the post
        c.Fill(S.Bezier(-0.25f, 0.0f, 0.3f, 0.3f, -0.3f, 0.6f, 0.2f, 0.8f, 0.025f, 0.02f).Offset(0.02f), Pal.Ink);
        c.Fill(S.Bezier(-0.25f, 0.0f, 0.3f, 0.3f, -0.3f, 0.6f, 0.2f, 0.8f, 0.025f, 0.02f), Pal.LeafDark);
        var l = S.Leaf(0.08f, 0.3f, 0.35f, 0.42f, 0.13f, 0.02f);
        c.Fill(l.Offset(0.03f), Pal.Ink); c.Fill(l, Pal.Leaf);
        var l2 = S.Leaf(-0.1f, 0.6f, -0.38f, 0.7f, 0.13f, -0.02f);
        c.Fill(l2.Offset(0.03f), Pal.Ink); c.Fill(l2, Pal.LeafLight);
    }

    private static void FeverBand(Canvas c)
    {
        // a glowing streak of warm light, bright in the middle, fading at the ends and edges
        float w = 256 / Ppu / 2f, h = 64 / Ppu / 2f;
        c.Fill(S.Rect(-w, -h, w, h), Paint.Func(p =>
        {
            float across = 1f - MathF.Abs(p.Y) / h;
            // The factor 0.9 leaves 0.1 at the ends, which Smooth turns into about 0.03, so the
            // band is nearly clear there.
            float along = Smooth(1f - MathF.Abs(p.X) / w * 0.9f);
            // Colour depends on closeness to the middle line. Yellow starts to mix in above 0.21
            // and white only above 0.68. Halfway out, at 0.5, yellow is about 0.35 and white is 0;
            // on the middle line yellow is full and white about 0.9.
            var col = Col.Hex("#FF7A2E").Mix(Col.Hex("#FFE27A"), Smooth(across * 1.4f - 0.3f)).Mix(Col.White, Smooth(across * 2.5f - 1.7f));
            return col.A(Smooth(across) * along);
        }));
    }
}
