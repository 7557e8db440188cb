/*
 * Draws the macaw's parts and builds the skeleton that joins and moves them. Each part is painted
 * around its joint at (0, 0), and the crop keeps that point as the pivot, so a sprite hangs from
 * its bone without further offsets. BuildAtlas and BuildSkeleton are tied together by names: the
 * attachment of bone "tail" asks for the sprite "bird/tail". The painting methods lay down a
 * widened ink silhouette first and colour over it, which leaves the outline showing.
 */
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>The big friendly macaw that waits at the stage top and carries the monkey off (it faces left).</summary>
public static class Bird
{
    public const float Ppu = 100f;
    /// <summary>
    /// Outline width in design units: 0.045 at 100 texels per unit is 4.5 texels.
    /// </summary>
    private const float Ow = 0.045f;
    private static readonly Col Red = Col.Hex("#E8392B"), RedDark = Col.Hex("#A81E1A"), RedLight = Col.Hex("#FF6A4A");
    private static readonly Col Yellow = Col.Hex("#FFD23A"), Blue = Col.Hex("#2E7FE0"), BlueDark = Col.Hex("#1A4FA0"), Green = Col.Hex("#4CC46A");
    private static readonly Col Beak = Col.Hex("#F4ECDA"), BeakDark = Col.Hex("#3A3034");

    // The body sits 0.42 above the root so that the feet hang at about (0.45, -0.1) from the root: where the
    // hand of a monkey hanging under the bird ends up (its pivot 0.3 right and 0.25 down, its skeleton 1 lower).

    public static void BuildAtlas(AtlasBuilder a)
    {
        // One frame serves all the parts, as the crop removes what stays empty. It must hold the
        // largest of them with its outline; the longest tail feather ends near x = 0.98.
        var big = new Box(-1.4f, -1.4f, 1.6f, 1.6f);
        a.Add("bird/body", Art.Draw(Ppu, big, Body));
        a.Add("bird/head", Art.Draw(Ppu, big, Head));
        a.Add("bird/wing_front", Art.Draw(Ppu, big, c => Wing(c, false)));
        a.Add("bird/wing_back", Art.Draw(Ppu, big, c => Wing(c, true)));
        a.Add("bird/tail", Art.Draw(Ppu, big, Tail));
        a.Add("bird/legs", Art.Draw(Ppu, big, Legs));
    }

    private static void Body(Canvas c)
    {
        var body = S.Ellipse(0, 0, 0.55f, 0.38f).Rotate(-12);
        c.Fill(body.Offset(Ow), Pal.Ink);
        // Covers the ink except for the rim that Offset added. The details that follow are cut
        // with And(body) so that they do not spill over this rim.
        c.Fill(body, Paint.Linear(-0.2f, 0.35f, 0.2f, -0.35f, RedLight, RedDark));
        // a lighter chest towards the front
        c.Fill(S.Ellipse(-0.25f, -0.05f, 0.28f, 0.26f).And(body), Col.Hex("#FF8A5A").A(0.55f), 0.08f);
        c.Shade(body, -0.06f, 0.08f, RedDark.A(0.5f), 0.07f);
        foreach (var (x, y) in new[] { (-0.2f, -0.1f), (0.0f, -0.18f), (0.15f, -0.05f), (-0.05f, 0.05f) })
            c.Fill(S.Arc(x, y, 0.06f, 200, 340, 0.013f).And(body), RedDark.A(0.6f));
    }

    private static void Head(Canvas c)
    {
        var head = S.Circle(0, 0, 0.26f);
        var crest = S.Union(S.Leaf(0.05f, 0.18f, 0.2f, 0.42f, 0.09f, 0.02f), S.Leaf(0.12f, 0.14f, 0.32f, 0.32f, 0.08f, 0.02f));
        var upper = S.BezierPoly(-0.18f, 0.1f, -0.36f, 0.16f, -0.5f, 0.02f, -0.46f, -0.2f, -0.42f, -0.1f, -0.33f, -0.05f, -0.2f, -0.08f, -0.2f, 0.0f, -0.19f, 0.05f, -0.18f, 0.08f);
        var lower = S.BezierPoly(-0.2f, -0.06f, -0.3f, -0.06f, -0.38f, -0.1f, -0.34f, -0.2f, -0.28f, -0.22f, -0.2f, -0.18f, -0.15f, -0.12f, -0.15f, -0.1f, -0.17f, -0.07f, -0.19f, -0.06f);
        // One silhouette for all four shapes puts the ink around the head as a whole and not
        // between its parts.
        c.Fill(S.Union(head, crest, upper, lower).Offset(Ow), Pal.Ink);
        c.Fill(crest, Paint.Linear(0, 0.15f, 0.2f, 0.4f, Red, Yellow));
        c.Fill(head, Paint.Linear(-0.1f, 0.25f, 0.1f, -0.25f, RedLight, Red));
        c.Shade(head, -0.04f, 0.05f, RedDark.A(0.5f), 0.05f);
        // the pale face patch around the eye
        var patch = S.Ellipse(-0.08f, 0.02f, 0.13f, 0.11f);
        c.Fill(patch, Col.Hex("#FFF6EC"));
        foreach (float y in new[] { -0.02f, 0.03f, 0.07f })
            c.Fill(S.Arc(-0.1f, y - 0.04f, 0.06f, 200, 300, 0.008f).And(patch), Col.Hex("#D8B8A8"));
        // The lower beak is painted before the upper one, which overlaps it.
        c.Fill(lower, BeakDark);
        c.Fill(upper, Paint.Linear(-0.45f, -0.1f, -0.2f, 0.1f, Beak.Shade(0.82f), Beak));
        c.Fill(S.Capsule(-0.24f, 0.08f, -0.36f, 0.08f, 0.014f), Col.White.A(0.8f));
        // a big friendly eye looking ahead
        var eye = S.Circle(-0.06f, 0.05f, 0.065f);
        c.Fill(eye.Offset(0.016f), Pal.Ink);
        c.Fill(eye, Col.White);
        // The pupil sits 0.02 left of the eye's centre, towards the beak. It reaches 0.02 + 0.042
        // = 0.062 from that centre and so stays inside the white, whose radius is 0.065.
        c.Fill(S.Circle(-0.08f, 0.05f, 0.042f), Pal.Ink);
        c.Fill(S.Circle(-0.095f, 0.07f, 0.016f), Col.White);
        c.Fill(S.Circle(0.02f, -0.1f, 0.04f), Col.Hex("#FF8A8A").A(0.5f), 0.02f);
    }

    /// <summary>A wing drawn spread along +x from the shoulder; the skeleton folds it back for rest.</summary>
    private static void Wing(Canvas c, bool back)
    {
        // The back wing is the same drawing at nine tenths of the size, darkened at the end.
        float k = back ? 0.9f : 1f;
        var feathers = new List<(Shape s, Col a, Col b)>();
        // primaries (blue), secondaries (green / blue), coverts (yellow) and the shoulder (red)
        for (int i = 0; i < 6; i++)
        {
            // The six primaries fan out from 14 degrees down to 14 - 5 × 14 = -56, while their
            // length shrinks from 0.62 to 0.37. Later feathers are painted over earlier ones.
            float ang = (14f - i * 14f) * MathF.PI / 180f;
            var root = new Vector2(0.35f + i * 0.06f, -0.02f - i * 0.02f) * k;
            var tip = root + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (0.62f - i * 0.05f) * k;
            feathers.Add((S.Leaf(root.X, root.Y, tip.X, tip.Y, 0.17f * k, -0.02f), BlueDark, Blue));
        }
        for (int i = 0; i < 4; i++)
        {
            float x = (0.2f + i * 0.09f) * k;
            feathers.Add((S.Leaf(x, 0.0f, x + 0.1f * k, -0.42f * k, 0.16f * k, 0.02f), Green.Shade(0.8f), Green));
        }
        var coverts = S.SmoothUnion(0.05f, S.Ellipse(0.3f * k, 0.02f, 0.32f * k, 0.14f * k), S.Ellipse(0.5f * k, -0.02f, 0.18f * k, 0.1f * k));
        var shoulder = S.Ellipse(0.1f * k, 0.02f, 0.18f * k, 0.13f * k);
        // The outline goes around the union, so it gives no line between feathers; the thin Edge
        // fill in the loop draws those.
        var all = S.Union(feathers.Select(f => f.s).Append(coverts).Append(shoulder).ToArray());
        c.Fill(all.Offset(Ow), Pal.Ink);
        foreach (var (s, a, b) in feathers)
        {
            c.Fill(s, Paint.Linear(s.bounds.x0, s.bounds.y0, s.bounds.x1, s.bounds.y1, a, b));
            c.Fill(s.Edge(0.012f), Pal.Ink.A(0.6f));
        }
        c.Fill(coverts, Paint.Linear(0, -0.1f, 0, 0.12f, Col.Hex("#F2A81A"), Yellow));
        foreach (float x in new[] { 0.2f, 0.32f, 0.44f, 0.56f })
            c.Fill(S.Arc(x * k, -0.06f * k, 0.06f * k, 200, 340, 0.011f).And(coverts), Col.Hex("#C98010"));
        c.Fill(shoulder, Paint.Linear(0, -0.1f, 0, 0.12f, RedDark, RedLight));
        // Atop tints what is already painted, ink rim included, and adds nothing outside it, so
        // the wing keeps its silhouette.
        if (back) c.Fill(all.Offset(Ow), Col.Hex("#2A1030").A(0.28f), 0f, Blend.Atop);
    }

    private static void Tail(Canvas c)
    {
        // Angle in degrees, length, then the two gradient colours. The order is the painting
        // order, not the order of the angles, so the feather at -34 degrees lies on top.
        var fs = new[] { (-12f, 1.0f, Blue, BlueDark), (-24f, 0.9f, Red, RedDark), (-2f, 0.85f, Red, RedDark), (-34f, 0.75f, Blue, BlueDark) };
        var shapes = fs.Select(f =>
        {
            float a = f.Item1 * MathF.PI / 180f;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * f.Item2;
            return S.Leaf(0, 0, tip.X, tip.Y, 0.16f, 0.03f);
        }).ToArray();
        c.Fill(S.Union(shapes).Offset(Ow), Pal.Ink);
        for (int i = 0; i < shapes.Length; i++)
        {
            var b = shapes[i].bounds;
            // The gradient runs from the upper left to the lower right corner of the bounds, the
            // way the feathers point.
            c.Fill(shapes[i], Paint.Linear(b.x0, b.y1, b.x1, b.y0, fs[i].Item3, fs[i].Item4));
            c.Fill(shapes[i].Edge(0.012f), Pal.Ink.A(0.5f));
        }
    }

    private static void Legs(Canvas c)
    {
        var grey = Col.Hex("#8A8794");
        // Each leg is finished, ink and colour, before the next begins, so the second leg's
        // outline separates the two where they overlap.
        foreach (float x in new[] { -0.06f, 0.08f })
        {
            var leg = S.Capsule(x, 0.05f, x + 0.04f, -0.14f, 0.035f);
            var toes = S.Union(S.Capsule(x + 0.04f, -0.14f, x - 0.06f, -0.2f, 0.025f), S.Capsule(x + 0.04f, -0.14f, x + 0.12f, -0.21f, 0.025f), S.Capsule(x + 0.04f, -0.14f, x + 0.03f, -0.24f, 0.025f));
            c.Fill(S.Union(leg, toes).Offset(0.035f), Pal.Ink);
            c.Fill(S.Union(leg, toes), Paint.Linear(0, -0.24f, 0, 0.05f, grey.Shade(0.8f), grey.Shade(1.15f)));
        }
    }

    public static SkelDef BuildSkeleton()
    {
        var s = new SkelDef("Bird", "bird");
        s.Bone("root", null);
        s.Bone("body", "root", 0, 0.42f);
        s.Bone("tail", "body", 0.45f, -0.1f, -18f);
        s.Bone("wing_back", "body", 0.08f, 0.2f, 8f);
        // Offsets are relative to the parent bone. The legs start at 0.42 - 0.3 = 0.12 above the
        // root and their longest toe reaches 0.24 lower, to -0.12; the ankles are at x = 0.38 and
        // 0.52, on average 0.45.
        s.Bone("legs", "body", 0.4f, -0.3f);
        s.Bone("head", "body", -0.44f, 0.3f);
        s.Bone("wing_front", "body", -0.02f, 0.14f, -8f);
        // Listed from back to front, wing_back first and wing_front last. One name serves as slot,
        // bone and attachment, so renaming a part means changing the bones, both lists and the
        // atlas together.
        foreach (var n in new[] { "wing_back", "tail", "legs", "body", "head", "wing_front" })
            s.Slot(n, n, n);
        var skin = s.Skin("default");
        foreach (var n in new[] { "wing_back", "tail", "legs", "body", "head", "wing_front" })
            skin.Add(n, new AttDef(n, "bird/" + n));

        const float Tau = MathF.PI * 2;
        // Turns (time, value) pairs into a function of time, which can be handed over as a track
        // or called with t inside another one.
        var K = CharacterAnimations.Keys;
        var rest = s.Anim("rest", 1.2f);
        // Each sine completes one cycle in the 1.2 s of the animation, so it ends where it began
        // and can repeat without a jump. The shifts of 0.1 to 0.4 cycle keep the parts from moving
        // in step.
        rest.Translate("body", t => (0, 0.03f * MathF.Sin(Tau * t / 1.2f)));
        rest.Rotate("head", t => 4f * MathF.Sin(Tau * (t / 1.2f + 0.2f)));
        rest.Rotate("tail", t => 4f * MathF.Sin(Tau * (t / 1.2f + 0.4f)));
        rest.Rotate("wing_front", t => 3f * MathF.Sin(Tau * t / 1.2f));
        rest.Rotate("wing_back", t => 3f * MathF.Sin(Tau * (t / 1.2f + 0.1f)));

        var sur = s.Anim("surprise", 0.6f);
        sur.Rotate("head", K((0, 0), (0.08f, 16f), (0.3f, 10f), (0.6f, 0)));
        sur.Translate("head", t => (0, K((0, 0), (0.08f, 0.08f), (0.3f, 0.05f), (0.6f, 0))(t)));
        // Both wings end raised, at 20 and 18 degrees, and the body ends 0.02 up, so this
        // animation does not finish in the pose it started from.
        sur.Rotate("wing_front", K((0, 0), (0.1f, 70f), (0.25f, 40f), (0.45f, 55f), (0.6f, 20f)));
        sur.Rotate("wing_back", K((0, 0), (0.12f, 60f), (0.27f, 35f), (0.47f, 50f), (0.6f, 18f)));
        // Stretch and squash from one value: v = 1 at 0.06 s gives 0.94 wide and 1.06 high, v =
        // -0.5 at 0.2 s gives 1.03 and 0.97. Width and height change in opposite directions, which
        // keeps the area nearly constant.
        sur.Scale("body", t => { float v = K((0, 0), (0.06f, 1f), (0.2f, -0.5f), (0.4f, 0))(t); return (1f - 0.06f * v, 1f + 0.06f * v); });
        sur.Rotate("tail", K((0, 0), (0.1f, 20f), (0.3f, -8f), (0.6f, 0)));
        sur.Translate("body", t => (0, K((0, 0), (0.1f, 0.1f), (0.6f, 0.02f))(t)));

        var fly = s.Anim("fly", 0.4f);
        // The front wing swings between 68 and -48 degrees. The back wing follows 0.06 of a cycle
        // later, 0.024 s.
        fly.Rotate("wing_front", t => 10f + 58f * MathF.Sin(Tau * t / 0.4f));
        fly.Rotate("wing_back", t => 8f + 50f * MathF.Sin(Tau * (t / 0.4f - 0.06f)));
        // The body moves against the wings: it is lowest at 0.1 s, when the front wing is highest,
        // and rises by the same 0.06 on the downstroke.
        fly.Translate("body", t => (0, -0.06f * MathF.Sin(Tau * t / 0.4f)));
        fly.Rotate("body", t => 3f * MathF.Sin(Tau * (t / 0.4f + 0.25f)));
        // The exact opposite of the body's rotation. The head's bone is a child of the body, so
        // the two cancel out and the head stays level in flight.
        fly.Rotate("head", t => -3f * MathF.Sin(Tau * (t / 0.4f + 0.25f)));
        fly.Rotate("tail", t => 6f * MathF.Sin(Tau * (t / 0.4f + 0.5f)));
        fly.Rotate("legs", t => 5f * MathF.Sin(Tau * (t / 0.4f + 0.5f)));
        return s;
    }
}
