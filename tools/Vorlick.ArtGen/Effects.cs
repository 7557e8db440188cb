/*
 * Draws the sprites for the shield, the banana pop and the magnet, and defines the skeletons that
 * move them. BuildAtlas stores each picture under a name such as "pop/ring"; the skeleton methods
 * return a SkelDef whose skin attachments refer to those names, so a rename must be made in both
 * places. Hedgehog is the exception, as its two pictures come from Objects.Build. Motion is given
 * as functions of time in seconds, attached to bones and slots by name. Program writes the atlases
 * first, then the skeletons as JSON, and then loads both back with the engine's loaders.
 */
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>Effect figures: the shield bubble, the banana pop, the magnet above the monkey, and the hedgehog.</summary>
public static class Effects
{
    /// <summary>
    /// Pixels per world unit. The drawings below and the atlas itself are given the same value, so
    /// sizes in the skeletons can be read in the units used for drawing.
    /// </summary>
    public const float Ppu = 80f;

    public static void BuildAtlas(AtlasBuilder a)
    {
        a.Add("shield/bubble", Art.Draw(Ppu, new Box(-1f, -1f, 1f, 1f), Bubble));
        a.Add("shield/shine", Art.Draw(Ppu, new Box(-1f, -1f, 1f, 1f), c =>
        {
            // The highlights are a sprite apart from the bubble so that they can rock on a bone of
            // their own. Radius 0.66 keeps them inside the bubble's 0.82.
            c.Fill(S.Arc(0, 0, 0.66f, 110, 165, 0.045f, 0.02f), Col.White.A(0.9f));
            c.Fill(S.Circle(-0.3f, 0.58f, 0.05f), Col.White);
            c.Fill(S.Arc(0, 0, 0.66f, -70, -40, 0.025f, 0.01f), Col.White.A(0.6f));
        }));
        a.Add("shield/shards", Art.Draw(Ppu, new Box(-1.1f, -1.1f, 1.1f, 1.1f), c =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Ten shards stand 36 degrees apart, at 10, 46 and so on up to 334.
                float ang = i * 36f + 10f;
                var d = new Vector2(MathF.Cos(ang * MathF.PI / 180), MathF.Sin(ang * MathF.PI / 180));
                var p = d * 0.78f;
                // The turn comes before the move, so a shard turns about its own middle and not
                // about the bubble's. Doubling the angle gives neighbours turns 72 degrees apart,
                // which hides that they share one shape.
                var sh = S.Poly(-0.07f, -0.04f, 0.08f, -0.02f, 0.0f, 0.07f).Rotate(ang * 2).Move(p);
                c.Fill(sh.Offset(0.02f), Col.Hex("#3A8AD0").A(0.8f));
                c.Fill(sh, Col.Hex("#D8F6FF"));
            }
        }));
        a.Add("pop/glow", Art.Draw(Ppu, new Box(-0.6f, -0.6f, 0.6f, 0.6f), c => c.Fill(S.Circle(0, 0, 0.05f), Col.Hex("#FFF3A0"), 0.5f)));
        a.Add("pop/ring", Art.Draw(Ppu, new Box(-0.6f, -0.6f, 0.6f, 0.6f), c => c.Fill(S.Circle(0, 0, 0.45f).Edge(0.07f), Col.White, 0.01f)));
        a.Add("pop/spark", Art.Draw(Ppu, new Box(-0.25f, -0.25f, 0.25f, 0.25f), c =>
        {
            c.Fill(S.Star(0, 0, 4, 0.2f, 0.05f).Offset(0.02f), Pal.BananaDark);
            c.Fill(S.Star(0, 0, 4, 0.2f, 0.05f), Col.Hex("#FFF8C8"));
        }));
        a.Add("pop/dot", Art.Draw(Ppu, new Box(-0.15f, -0.15f, 0.15f, 0.15f), c => { c.Fill(S.Circle(0, 0, 0.07f).Offset(0.02f), Pal.BananaDark); c.Fill(S.Circle(0, 0, 0.07f), Pal.BananaLight); }));
        // Turned by 180 degrees, the horseshoe's open ends point down, which is where the "spark"
        // bone in Magnet expects them.
        a.Add("magnet/body", Art.Draw(Ppu, new Box(-0.6f, -0.6f, 0.6f, 0.6f), c => Objects.MagnetIcon(c, 0, 0, 1.0f, 180f)));
        a.Add("magnet/field", Art.Draw(Ppu, new Box(-0.8f, -0.8f, 0.8f, 0.8f), c =>
        {
            foreach (float r in new[] { 0.36f, 0.54f })
            {
                c.Fill(S.Arc(0, 0.05f, r, 200, 340, 0.03f), Col.Hex("#FF8A8A").A(0.5f), 0.02f);
                c.Fill(S.Arc(0, 0.05f, r, 200, 340, 0.016f), Col.White.A(0.9f));
            }
        }));
        a.Add("magnet/spark", Art.Draw(Ppu, new Box(-0.2f, -0.2f, 0.2f, 0.2f), c => c.Fill(S.Star(0, 0, 4, 0.15f, 0.035f), Col.White)));
    }

    /// <summary>
    /// The alpha rises from 0.05 in the middle to 0.9 at the rim, so whatever stands inside the
    /// bubble stays visible.
    /// </summary>
    private static void Bubble(Canvas c)
    {
        const float R = 0.82f;
        var b = S.Circle(0, 0, R);
        c.Fill(b, Paint.Radial(0, 0, R, (0f, Col.Hex("#9FE8FF").A(0.05f)), (0.7f, Col.Hex("#7FD8FF").A(0.16f)), (0.93f, Col.Hex("#5FC0FF").A(0.45f)), (1f, Col.Hex("#E8FAFF").A(0.9f))));
        c.Fill(b.Edge(0.035f), Col.Hex("#2F8AD8").A(0.55f), 0.01f);
        c.Fill(S.Circle(0.25f, -0.3f, 0.3f).And(b), Col.Hex("#FFB8F0").A(0.12f), 0.2f);
    }

    public static SkelDef Shield()
    {
        var s = new SkelDef("Shield", "effects");
        s.Bone("root", null);
        s.Bone("bubble", "root");
        s.Bone("shine", "bubble");
        s.Slot("bubble", "bubble", "bubble");
        s.Slot("shine", "shine", "shine");
        // No attachment in the setup pose: the shards stay hidden until "pop" attaches them at
        // time 0.
        s.Slot("shards", "bubble", null);
        s.Skin("default").Add("bubble", new AttDef("bubble", "shield/bubble")).Add("shine", new AttDef("shine", "shield/shine")).Add("shards", new AttDef("shards", "shield/shards"));
        const float Tau = MathF.PI * 2;
        var idle = s.Anim("idle", 0.9f);
        // Width and height swing a fifth of a cycle apart, so the bubble wobbles instead of just
        // growing. At t = 0 the width is 1 and the height about 1.033. One whole sine cycle fits
        // the 0.9 s, so the loop closes without a jump.
        idle.Scale("bubble", t => (1f + 0.035f * MathF.Sin(Tau * t / 0.9f), 1f + 0.035f * MathF.Sin(Tau * (t / 0.9f + 0.2f))));
        idle.Rotate("shine", t => 6f * MathF.Sin(Tau * t / 0.9f));
        // The alpha runs between 0.76 and 1, so the swing never asks for more than full opacity.
        idle.Color("bubble", t => Col.White.A(0.88f + 0.12f * MathF.Sin(Tau * t / 0.9f)));
        var pop = s.Anim("pop", 0.34f);
        var K = CharacterAnimations.Keys;
        pop.Scale("bubble", t => { float v = K((0, 1f), (0.08f, 1.15f), (0.34f, 1.45f))(t); return (v, v); });
        pop.Color("bubble", t => Col.White.A(K((0, 1f), (0.1f, 0.8f), (0.3f, 0f), (0.34f, 0f))(t)));
        pop.Color("shine", t => Col.White.A(K((0, 1f), (0.12f, 0f), (0.34f, 0f))(t)));
        pop.Attach("shards", (0f, "shards"));
        // The shards hang on the bubble bone, so its growth to 1.45 also throws them outward, from
        // radius 0.78 to about 1.13, while they fade.
        pop.Color("shards", t => Col.White.A(K((0, 1f), (0.2f, 0.8f), (0.34f, 0f))(t)));
        return s;
    }

    public static SkelDef BananaPop()
    {
        var s = new SkelDef("BananaPop", "effects");
        s.Bone("root", null);
        s.Bone("glow", "root");
        s.Bone("ring", "root");
        // The alpha of 00 hides these slots in the setup pose; the colour curves of "get" make
        // them visible.
        s.Slot("glow", "glow", "glow", "#FFFFFF00");
        s.Slot("ring", "ring", "ring", "#FFFFFF00");
        var skin = s.Skin("default").Add("glow", new AttDef("glow", "pop/glow")).Add("ring", new AttDef("ring", "pop/ring"));
        const int N = 6;
        for (int i = 0; i < N; i++)
        {
            s.Bone($"spark{i}", "root", 0, 0, i * 360f / N + 15f);
            // Even numbers show a spark and odd ones a dot, though the skin gives each of these
            // slots both attachments.
            s.Slot($"spark{i}", $"spark{i}", i % 2 == 0 ? "spark" : "dot", "#FFFFFF00");
            skin.Add($"spark{i}", new AttDef("spark", "pop/spark"), new AttDef("dot", "pop/dot"));
        }
        var K = CharacterAnimations.Keys;
        const float D = 0.367f;
        var get = s.Anim("get", D);
        get.step = 1f / 40f;
        get.Scale("glow", t => { float v = K((0, 0.5f), (0.1f, 1.2f), (D, 1.0f))(t); return (v, v); });
        get.Color("glow", t => Col.White.A(K((0, 1f), (0.12f, 0.9f), (D, 0f))(t)));
        get.Scale("ring", t => { float v = K((0, 0.25f), (D, 1.35f))(t); return (v, v); });
        get.Color("ring", t => Col.White.A(K((0, 1f), (0.15f, 0.8f), (D, 0f))(t)));
        for (int i = 0; i < N; i++)
        {
            // The same angle formula as for the bones above; change both together, or a spark will
            // no longer fly along its bone.
            float ang = (i * 360f / N + 15f) * MathF.PI / 180f;
            // Sparks travel farther than dots. The cubic ease below starts fast and ends slowly:
            // halfway through, e is 0.875, so a spark has covered 0.54 of its 0.62 units. The
            // variables are declared inside the loop, so each function keeps its own values.
            float dist = i % 2 == 0 ? 0.62f : 0.46f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            // each spark flies out along its bone's direction (positions are in the parent's space)
            get.Translate($"spark{i}", t => { float u = t / D; float e = 1f - (1f - u) * (1f - u) * (1f - u); return (dist * e * dir.X, dist * e * dir.Y); });
            get.Rotate($"spark{i}", t => 120f * t / D);
            get.Scale($"spark{i}", t => { float v = K((0, 0.6f), (0.08f, 1.3f), (D, 0.3f))(t); return (v, v); });
            get.Color($"spark{i}", t => Col.White.A(K((0, 1f), (0.22f, 1f), (D, 0f))(t)));
        }
        return s;
    }

    public static SkelDef Magnet()
    {
        var s = new SkelDef("Magnet", "effects");
        s.Bone("root", null);
        // The field hangs on the root and not on the magnet, so it doesn't bob or tilt with it.
        // The spark below is a child of the magnet and sits on its right tip.
        s.Bone("field", "root", 0, -0.05f);
        s.Bone("magnet", "root");
        s.Bone("spark", "magnet", 0.22f, -0.22f);
        s.Slot("field", "field", "field");
        s.Slot("magnet", "magnet", "magnet");
        s.Slot("spark", "spark", "spark", "#FFFFFF00");
        s.Skin("default").Add("field", new AttDef("field", "magnet/field")).Add("magnet", new AttDef("magnet", "magnet/body")).Add("spark", new AttDef("spark", "magnet/spark"));
        const float Tau = MathF.PI * 2, P = 0.8f;
        var K = CharacterAnimations.Keys;
        var idle = s.Anim("idle", P);
        idle.Translate("magnet", t => (0, 0.045f * MathF.Sin(Tau * t / P)));
        // The tilt is a quarter cycle ahead of the bob: it is 7 degrees at t = 0, when the height
        // is 0, and back to 0 at t = 0.2, when the height peaks.
        idle.Rotate("magnet", t => 7f * MathF.Sin(Tau * (t / P + 0.25f)));
        idle.Scale("field", t => { float v = 0.7f + 0.6f * (t / P); return (v, v); });
        idle.Translate("field", t => (0, -0.1f * (t / P)));
        // Size and drop run in a straight line and jump back when the loop restarts. The alpha is
        // 0 at both ends, which hides that jump.
        idle.Color("field", t => Col.White.A(K((0, 0f), (0.15f, 1f), (P, 0f))(t)));
        idle.Color("spark", t => Col.White.A(K((0, 0f), (0.3f, 0f), (0.4f, 1f), (0.55f, 0f), (P, 0f))(t)));
        idle.Scale("spark", t => { float v = K((0, 0.5f), (0.4f, 1.2f), (0.55f, 0.5f), (P, 0.5f))(t); return (v, v); });
        return s;
    }

    /// <summary>The hedgehog: sits while it waits, rolls into a spinning ball when it drops.</summary>
    public static SkelDef Hedgehog()
    {
        var s = new SkelDef("Hedgehog", "objects");
        s.Bone("root", null);
        s.Bone("body", "root");
        s.Slot("body", "body", "sit");
        // Both pictures share one slot, so showing one replaces the other.
        s.Skin("default").Add("body", new AttDef("sit", "hedgehog_sit"), new AttDef("ball", "hedgehog_ball"));
        const float Tau = MathF.PI * 2;
        var idle = s.Anim("idle", 1.2f);
        idle.Scale("body", t => (1f + 0.02f * MathF.Sin(Tau * t / 1.2f), 1f + 0.035f * MathF.Sin(Tau * t / 1.2f)));
        // Attached here as well as in the setup pose, so that "idle" shows the sitting picture
        // again after "fall" has put the ball in the slot.
        idle.Attach("body", (0f, "sit"));
        var fall = s.Anim("fall", 0.5f);
        fall.Attach("body", (0f, "ball"));
        // One full clockwise turn in 0.5 s, so the last angle looks the same as the first and the
        // spin can repeat smoothly.
        fall.Rotate("body", t => -360f * t / 0.5f);
        return s;
    }
}
