/*
 * Describes the climber's twelve clips as functions of time and writes them onto the skeleton's
 * bones. CharacterAnimations.Add creates each named clip with its length and hands it to a
 * builder, which fills a Motion with one function per channel; Motion.Write then turns those
 * side-neutral channels into signed turns, moves and scales of named bones. The bone names and the
 * mouth attachment names must match the ones Characters.BuildSkeleton creates. A clip's length
 * stands both in Add and in its builder, as a period or as the time of the last key, so the two
 * have to be changed together.
 */
namespace Vorlick.ArtGen;

/// <summary>
/// A pose over time in body terms, mirrored between the sides when written: "raise" turns an arm up (negative
/// swings it out and down), "lift" turns a leg so its foot comes up, "lean" tilts the body to the left
/// (counter-clockwise). Hands and feet turn back against their limb so they keep gripping.
/// </summary>
public sealed class Motion
{
    /// <summary>
    /// Neutral defaults: a turn or move of 0 and a scale of 1 leave the setup pose as it is, so a
    /// builder sets just the channels it needs.
    /// </summary>
    public static readonly Func<float, float> Zero = _ => 0f, One = _ => 1f;
    public Func<float, float> raiseL = Zero, raiseR = Zero, liftL = Zero, liftR = Zero;
    public Func<float, float> handL = Zero, handR = Zero, footL = Zero, footR = Zero;
    public Func<float, float> lean = Zero, hipX = Zero, hipY = Zero, sx = One, sy = One, tail = Zero;
    public Func<float, float> headX = Zero, headY = Zero, spear = Zero;
    /// <summary>
    /// The share of the limb's turn that the hand or foot takes back. With 0.85, an arm raised by
    /// 20 degrees gets its hand turned 17 degrees the other way, so the hand ends up tilted by 3.
    /// </summary>
    public float gripFollow = 0.85f;
    public List<(float t, string? name)> face = new();

    /// <summary>
    /// Copies the channels into locals before building the closures, so changing this Motion after
    /// the call does not alter what was written. Mirroring swaps the left and right channels and
    /// negates the sideways ones (lean, hipX, headX, tail, spear), while hipY, headY and both
    /// scales stay as they are.
    /// </summary>
    public void Write(AnimDef a, bool mirror = false)
    {
        // Limb channels are swapped without a sign change because "up" means the same on both
        // sides; the sign comes from the bone below. In a mirrored jump the 42 degrees of raiseR
        // drive left_arm, as -42.
        var rL = mirror ? raiseR : raiseL; var rR = mirror ? raiseL : raiseR;
        var lL = mirror ? liftR : liftL; var lR = mirror ? liftL : liftR;
        var hL = mirror ? handR : handL; var hR = mirror ? handL : handR;
        var fL = mirror ? footR : footL; var fR = mirror ? footL : footR;
        float m = mirror ? -1f : 1f;
        var le = lean; var hx = hipX; var hy = hipY; var tl = tail; var hdx = headX;
        float k = gripFollow;
        // local deltas: left arm up = clockwise (negative); right arm up = counter-clockwise
        a.Rotate("left_arm", t => -rL(t));
        a.Rotate("right_arm", t => rR(t));
        // The first term undoes part of the arm's turn, the second adds the hand's own. In the
        // "up" clip at a quarter period raiseL is 22 and handL is 8: the arm turns -22 and the
        // hand 22 * 0.85 - 8 = 10.7.
        a.Rotate("left_hand", t => rL(t) * k - hL(t));
        a.Rotate("right_hand", t => -rR(t) * k + hR(t));
        a.Rotate("left_leg", t => -lL(t));
        a.Rotate("right_leg", t => lR(t));
        a.Rotate("left_foot", t => lL(t) * k - fL(t));
        a.Rotate("right_foot", t => -lR(t) * k + fR(t));
        a.Rotate("body", t => m * le(t));
        a.Translate("hip", t => (m * hx(t), hy(t)));
        var sxx = sx; var syy = sy;
        a.Scale("body", t => (sxx(t), syy(t)));
        a.Rotate("tail", t => m * tl(t));
        var hdy = headY;
        a.Translate("head", t => (m * hdx(t), hdy(t)));
        var sp = spear;
        a.Rotate("spear", t => m * sp(t));
        // A Motion without face keys writes nothing for the mouth slot.
        if (face.Count > 0) a.Attach("mouth", face.ToArray());
    }
}

public static class CharacterAnimations
{
    /// <summary>
    /// One full turn in radians, so that t / period running from 0 to 1 makes one whole cycle.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>A value through keys, eased in and out between each pair.</summary>
    public static Func<float, float> Keys(params (float t, float v)[] k) => t =>
    {
        // Holds the first value before the first key and, at the end, the last value after the
        // last one. Keys must be in ascending time order and there must be at least one; an empty
        // list fails when the function is evaluated, not when it is made.
        if (t <= k[0].t) return k[0].v;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].t)
            {
                // Smoothstep between two keys, with zero speed at each key. From (0, 0) to (0.07,
                // 8), t = 0.0175 gives u = 0.25, eased to 0.156, so the value is 1.25. Two keys at
                // the same time make a step: the earlier value holds at that moment, the later one
                // takes over right after it.
                float u = (t - k[i - 1].t) / MathF.Max(1e-6f, k[i].t - k[i - 1].t);
                u = u * u * (3 - 2 * u);
                return k[i - 1].v + (k[i].v - k[i - 1].v) * u;
            }
        return k[^1].v;
    };

    /// <summary>
    /// The phase counts in periods, not radians: Wave(10, 1.6, 0.3) starts at 10 * sin(108
    /// degrees), about 9.5. Values at t = 0 and t = period agree, which keeps a looped clip free of
    /// a jump.
    /// </summary>
    private static Func<float, float> Wave(float amp, float period, float phase = 0f, float offset = 0f) => t => offset + amp * MathF.Sin(Tau * (t / period + phase));

    public static void Add(SkelDef s)
    {
        Rest(s.Anim("rest", 1.6f));
        // The first number is the clip length and the second the gait period; keeping them equal
        // makes the last pose meet the first.
        Climb(s.Anim("up", 0.5f), 0.5f, 22f, 20f, 4f, 0.03f, 1f);
        Climb(s.Anim("fly", 0.3f), 0.3f, 30f, 26f, 6f, 0.045f, 1.04f, streaming: true);
        Jump(s.Anim("jump_L", 0.433f), mirror: false);
        Jump(s.Anim("jump_R", 0.433f), mirror: true);
        Hit(s.Anim("hit", 0.25f));
        Die(s.Anim("die", 1.0f));
        Surprise(s.Anim("surprise", 0.8f));
        Hanging(s.Anim("hanging", 1.4f));
        Climb(s.Anim("move_0", 0.45f), 0.45f, 26f, 22f, 5f, 0.04f, 1f, phaseLag: 0.08f);
        Hop(s.Anim("move_1", 0.6f));
        Angry(s.Anim("angry", 0.4f));
    }

    private static void Rest(AnimDef a)
    {
        // Equals the clip length and the last headX key. Both scales and hipY share a phase, so
        // the body swells and rises together like a breath.
        const float P = 1.6f;
        var m = new Motion
        {
            sx = Wave(0.01f, P, 0, 1f), sy = Wave(0.025f, P, 0, 1f), hipY = Wave(0.008f, P),
            tail = Wave(10f, P, 0.3f), raiseL = Wave(2.5f, P, 0.1f), raiseR = Wave(2.5f, P, 0.1f),
            headY = Wave(0.006f, P), headX = Keys((0, 0), (0.5f, 0), (0.7f, 0.012f), (1.1f, 0.012f), (1.3f, 0), (1.6f, 0)),
        };
        // a blink halfway through
        m.face.Add((0f, "mouth")); m.face.Add((0.95f, "mouth_blink")); m.face.Add((1.05f, "mouth"));
        m.Write(a);
    }

    /// <summary>
    /// Arms work against each other and each leg against the arm on its side, so the left hand
    /// reaches up while the right foot lifts. phaseLag delays the legs by a part of the period:
    /// 0.08 of 0.45 s is 0.036 s.
    /// </summary>
    private static void Climb(AnimDef a, float period, float raise, float lift, float lean, float bob, float stretch, bool streaming = false, float phaseLag = 0f)
    {
        Func<float, float> r = t => MathF.Sin(Tau * t / period);
        Func<float, float> rl = t => MathF.Sin(Tau * (t / period - phaseLag));
        // hipY and sy run at double rate because one cycle holds two reaches. With bob 0.03 the
        // hip moves between 0.021 and -0.039. Streaming lifts both arms by 8 degrees and swings
        // the tail around -18 instead of 0.
        var m = new Motion
        {
            raiseL = t => raise * r(t) + (streaming ? 8f : 0f),
            raiseR = t => -raise * r(t) + (streaming ? 8f : 0f),
            liftL = t => -lift * rl(t),
            liftR = t => lift * rl(t),
            lean = t => lean * r(t),
            hipY = t => bob * MathF.Cos(2 * Tau * t / period) - bob * 0.3f,
            sy = t => stretch + 0.02f * MathF.Cos(2 * Tau * t / period),
            tail = streaming ? (t => -18f + 6f * MathF.Sin(Tau * (t / period + 0.25f))) : (t => 12f * MathF.Sin(Tau * (t / period + 0.25f))),
            headX = t => 0.008f * r(t),
            handL = t => 8f * MathF.Max(0f, r(t)),
            handR = t => 8f * MathF.Max(0f, -r(t)),
        };
        m.Write(a);
    }

    /// <summary>
    /// A crouch until 0.07 s, the top at 0.18 s, a squash on landing at 0.34 s, then back to the
    /// neutral pose at 0.433 s, the clip length. While sy shrinks sx grows, and the other way
    /// round.
    /// </summary>
    private static void Jump(AnimDef a, bool mirror)
    {
        // written as a leap to the left; the right leap is its mirror
        var m = new Motion
        {
            hipY = Keys((0, 0), (0.07f, -0.05f), (0.18f, 0.14f), (0.3f, 0.02f), (0.34f, -0.03f), (0.433f, 0)),
            sx = Keys((0, 1), (0.07f, 1.06f), (0.16f, 0.95f), (0.3f, 1f), (0.34f, 1.05f), (0.433f, 1)),
            sy = Keys((0, 1), (0.07f, 0.93f), (0.16f, 1.06f), (0.3f, 1f), (0.34f, 0.95f), (0.433f, 1)),
            lean = Keys((0, 0), (0.07f, -4f), (0.18f, 16f), (0.3f, 6f), (0.433f, 0)),
            raiseL = Keys((0, 0), (0.07f, 8f), (0.18f, -32f), (0.3f, -8f), (0.433f, 0)),
            raiseR = Keys((0, 0), (0.07f, -6f), (0.18f, 42f), (0.3f, 12f), (0.433f, 0)),
            liftL = Keys((0, 0), (0.07f, 10f), (0.18f, 22f), (0.3f, 6f), (0.433f, 0)),
            liftR = Keys((0, 0), (0.07f, 10f), (0.18f, -24f), (0.3f, -6f), (0.433f, 0)),
            tail = Keys((0, 0), (0.1f, -10f), (0.2f, -30f), (0.33f, 10f), (0.433f, 0)),
            headX = Keys((0, 0), (0.15f, -0.015f), (0.3f, -0.01f), (0.433f, 0)),
            handL = Keys((0, 0), (0.18f, -20f), (0.3f, 0), (0.433f, 0)),
            handR = Keys((0, 0), (0.18f, 25f), (0.3f, 0), (0.433f, 0)),
        };
        m.Write(a, mirror);
    }

    private static void Hit(AnimDef a)
    {
        // The body squashes to 0.88 of its height within 0.04 s, while lean swings 9, -8, 5, -2
        // and 0, a shake that dies out by the end.
        var m = new Motion
        {
            hipY = Keys((0, 0), (0.05f, -0.1f), (0.25f, 0)),
            sx = Keys((0, 1), (0.04f, 1.12f), (0.12f, 0.96f), (0.25f, 1)),
            sy = Keys((0, 1), (0.04f, 0.88f), (0.12f, 1.04f), (0.25f, 1)),
            lean = Keys((0, 0), (0.04f, 9f), (0.09f, -8f), (0.14f, 5f), (0.2f, -2f), (0.25f, 0)),
            raiseL = Keys((0, 0), (0.06f, -34f), (0.25f, 0)),
            raiseR = Keys((0, 0), (0.06f, -34f), (0.25f, 0)),
            liftL = Keys((0, 0), (0.06f, -22f), (0.25f, 0)),
            liftR = Keys((0, 0), (0.06f, -22f), (0.25f, 0)),
            tail = Keys((0, 0), (0.06f, 30f), (0.25f, 0)),
            handL = Keys((0, 0), (0.06f, 30f), (0.25f, 0)),
            handR = Keys((0, 0), (0.06f, 30f), (0.25f, 0)),
        };
        // The normal face returns just before the end at 0.25 s, so the shocked one is not left
        // showing.
        m.face.Add((0f, "mouth_shock")); m.face.Add((0.24f, "mouth"));
        m.Write(a);
    }

    private static void Die(AnimDef a)
    {
        // Ends away from the neutral pose: lean stays at 24 and the limbs stay turned, and no
        // later key brings the normal face back. The scales have their last key at 0.2 s and hold
        // 1 from there. The lower gripFollow lets hands and feet swing more with their limbs.
        var m = new Motion
        {
            hipY = Keys((0, 0), (0.1f, 0.06f), (0.4f, -0.04f), (1f, -0.06f)),
            lean = Keys((0, 0), (0.15f, -12f), (0.5f, 28f), (0.8f, 22f), (1f, 24f)),
            raiseL = Keys((0, 0), (0.12f, 34f), (0.45f, 18f), (0.7f, 28f), (1f, 24f)),
            raiseR = Keys((0, 0), (0.12f, 30f), (0.45f, 24f), (0.7f, 18f), (1f, 22f)),
            liftL = Keys((0, 0), (0.15f, -35f), (0.6f, -45f), (1f, -40f)),
            liftR = Keys((0, 0), (0.15f, -30f), (0.6f, -48f), (1f, -42f)),
            tail = Keys((0, 0), (0.2f, 35f), (0.6f, -15f), (1f, -10f)),
            sx = Keys((0, 1), (0.08f, 1.08f), (0.2f, 1f)), sy = Keys((0, 1), (0.08f, 0.92f), (0.2f, 1f)),
            handL = Keys((0, 0), (0.3f, 40f), (1f, 50f)), handR = Keys((0, 0), (0.3f, 40f), (1f, 50f)),
            footL = Keys((0, 0), (0.4f, 30f), (1f, 30f)), footR = Keys((0, 0), (0.4f, 30f), (1f, 30f)),
            gripFollow = 0.5f,
        };
        m.face.Add((0f, "mouth_shock")); m.face.Add((0.12f, "mouth_ko"));
        m.Write(a);
    }

    private static void Surprise(AnimDef a)
    {
        var m = new Motion
        {
            hipY = Keys((0, 0), (0.08f, -0.05f), (0.28f, 0.24f), (0.48f, 0.0f), (0.54f, -0.03f), (0.8f, 0)),
            sx = Keys((0, 1), (0.08f, 1.07f), (0.2f, 0.93f), (0.48f, 1f), (0.54f, 1.06f), (0.8f, 1)),
            sy = Keys((0, 1), (0.08f, 0.92f), (0.2f, 1.09f), (0.48f, 1f), (0.54f, 0.94f), (0.8f, 1)),
            raiseL = Keys((0, 0), (0.08f, -8f), (0.25f, 32f), (0.45f, 20f), (0.6f, 4f), (0.8f, 0)),
            raiseR = Keys((0, 0), (0.08f, -8f), (0.25f, 32f), (0.45f, 20f), (0.6f, 4f), (0.8f, 0)),
            liftL = Keys((0, 0), (0.08f, 10f), (0.25f, -30f), (0.45f, -12f), (0.6f, 0), (0.8f, 0)),
            liftR = Keys((0, 0), (0.08f, 10f), (0.25f, -30f), (0.45f, -12f), (0.6f, 0), (0.8f, 0)),
            tail = Keys((0, 0), (0.25f, 35f), (0.5f, -10f), (0.8f, 0)),
            lean = Keys((0, 0), (0.2f, 3f), (0.35f, -3f), (0.5f, 2f), (0.8f, 0)),
            headY = Keys((0, 0), (0.25f, 0.015f), (0.5f, 0), (0.8f, 0)),
            handL = Keys((0, 0), (0.25f, 30f), (0.55f, 0), (0.8f, 0)), handR = Keys((0, 0), (0.25f, 30f), (0.55f, 0), (0.8f, 0)),
        };
        m.face.Add((0f, "mouth_shock")); m.face.Add((0.72f, "mouth"));
        m.Write(a);
    }

    private static void Hanging(AnimDef a)
    {
        const float P = 1.4f;
        var sw = Wave(1f, P);
        // The sides differ on purpose of the pose: the right arm, 40 degrees in the setup pose,
        // turns by about 50 to point straight up, while the left goes from 140 to about 245 and
        // hangs down. Nearly all channels ride on one wave, so the whole body sways together.
        var m = new Motion
        {
            raiseR = t => 50f - 2f * sw(t),
            raiseL = t => -105f + 12f * sw(t),
            liftL = t => -42f + 8f * sw(t),
            liftR = t => -38f - 8f * sw(t),
            lean = t => -8f + 5f * sw(t),
            hipX = t => 0.06f + 0.02f * sw(t),
            hipY = _ => -0.05f,
            tail = t => -14f + 14f * Wave(1f, P, 0.2f)(t),
            handL = t => 20f * sw(t), handR = _ => 0f,
            footL = t => 15f + 8f * sw(t), footR = t => 15f - 8f * sw(t),
            headX = t => 0.01f * sw(t),
            gripFollow = 0.9f,
        };
        m.Write(a);
    }

    private static void Hop(AnimDef a)
    {
        const float P = 0.6f;
        Func<float, float> r = t => MathF.Sin(Tau * t / P);
        // Unlike Climb, both arms move together and both legs move against them. hipY trails the
        // arms by 0.15 of a period, 0.09 s, so the pull comes before the rise.
        var m = new Motion
        {
            raiseL = t => 24f * r(t), raiseR = t => 24f * r(t),
            liftL = t => -20f * r(t), liftR = t => -20f * r(t),
            hipY = t => 0.05f * MathF.Sin(Tau * (t / P - 0.15f)),
            sy = t => 1f + 0.04f * r(t), sx = t => 1f - 0.02f * r(t),
            tail = t => 16f * MathF.Sin(Tau * (t / P + 0.3f)),
            handL = t => 10f * MathF.Max(0f, r(t)), handR = t => 10f * MathF.Max(0f, r(t)),
        };
        m.Write(a);
    }

    private static void Angry(AnimDef a)
    {
        const float P = 0.4f;
        // The arms, right hand and spear shake at half the period, two whole shakes per clip, so
        // the loop still closes. raiseR runs from 30 to 54 and raiseL from 16 to 36, half a shake
        // apart.
        var m = new Motion
        {
            raiseR = t => 42f + 12f * MathF.Sin(Tau * t / (P / 2)),
            raiseL = t => 26f + 10f * MathF.Sin(Tau * (t / (P / 2) + 0.5f)),
            liftL = t => 6f * MathF.Sin(Tau * t / P), liftR = t => -6f * MathF.Sin(Tau * t / P),
            hipY = t => 0.03f * MathF.Abs(MathF.Sin(Tau * t / P)),
            lean = t => 4f * MathF.Sin(Tau * t / P),
            sy = t => 1f + 0.02f * MathF.Sin(2 * Tau * t / P),
            tail = t => 15f * MathF.Sin(Tau * t / P),
            handR = t => 10f * MathF.Sin(Tau * t / (P / 2)),
            spear = t => 6f * MathF.Sin(Tau * t / (P / 2)),
        };
        m.face.Add((0f, "mouth_angry"));
        m.Write(a);
    }
}
