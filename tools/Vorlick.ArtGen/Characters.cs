/*
 * Draws the body parts of the climbing characters as sprites and builds the skeleton that carries
 * them. BuildAtlas turns each Look from Looks() into sprites named "skin/part"; BuildSkeleton
 * calls Looks() again and refers to the same names, so the two must stay in step. The part methods
 * paint back to front in bone space: a widened ink silhouette first, then the fill, then shading
 * and details. Drawings and bones share the geometry constants, which keeps the joints together.
 * Limbs are drawn once for the left side and mirrored for the right.
 */
using System.Numerics;

namespace Vorlick.ArtGen;

/// <summary>
/// The family picks the shapes in the part methods. Their fallbacks differ: Body and Tail treat an
/// unlisted family as an enemy, while ArmWidth and DrawFace treat it as a monkey, so a new member
/// needs a look at each of them.
/// </summary>
public enum Family { Monkey, Gorilla, Enemy }

/// <summary>How one skin looks: its family's shapes and its own colours and extras.</summary>
public sealed record Look(string name, Family family)
{
    /// <summary>
    /// The dark shades are derived from fur and skin by the helpers in Looks(). Enemies get fur set
    /// to their skin colour, so that the shared arm and leg code paints bare limbs.
    /// </summary>
    public Col fur, furDark, skin, skinDark;
    public Col saddle;                      // gorillas: the lighter patch on the back
    public Col mask, maskDark, maskPaint;   // rivals
    public Col bodyPaint, skirt, feather1, feather2, hair, band;
    public bool crown, cape, bigHeaddress, leopard, goldSpear;
    /// <summary>
    /// white turns the finished sprites into silhouettes at the end of BuildAtlas. spear decides
    /// both whether a spear sprite is made and whether the skeleton refers to it or to "empty", so
    /// the two builders must see the same value.
    /// </summary>
    public bool white, spear;
    public Col ink = Pal.Ink;
}

/// <summary>
/// The climbers: one skeleton ("Character") seen from behind hugging a trunk, with the twelve body-part
/// slots, and every skin drawn from the same part drawings in its own colours. Parts are drawn in their
/// bone's space around the joint, so every attachment sits at its bone's origin.
/// </summary>
public static class Characters
{
    public const float Ppu = 100f;
    /// <summary>
    /// Outline width in units: the main silhouettes are grown by this much and filled with ink
    /// before the colours go on top. Smaller details use thinner offsets of their own.
    /// </summary>
    private const float Ow = 0.04f;

    // Skeleton geometry (units, y up, root between the feet).
    public const float HipY = 0.36f;
    /// <summary>
    /// The left shoulder is at (-0.16, 0.36) in body space. An arm of 0.36 at 140 degrees adds
    /// about (-0.28, 0.23), which puts the hand near (-0.44, 0.59), about level with the head's
    /// centre. The right side mirrors this with 180 - 140 = 40 degrees.
    /// </summary>
    private const float ShoulderX = 0.16f, ShoulderY = 0.36f, ArmLen = 0.36f, ArmAngle = 140f;
    /// <summary>
    /// The left foot ends up 0.3 from the hip joint at 215 degrees, about 0.25 further out and 0.17
    /// lower. Leg() draws to the same LegLen, so a change here moves the drawing and the foot bone
    /// together.
    /// </summary>
    private const float LegX = 0.11f, LegLen = 0.3f, LegAngle = 215f;
    /// <summary>
    /// Used both for the heads painted into the body sprites and for the head bone, so the face
    /// stays on the head when it changes.
    /// </summary>
    private const float HeadY = 0.6f;
    /// <summary>
    /// Shared by the tail bone and the loincloth in Tail(), which turns its drawing back by this
    /// angle in order to hang straight.
    /// </summary>
    private const float TailAngle = -70f;

    /// <summary>
    /// The slots that BuildSkeleton fills for each skin. It must hold the same names as DrawOrder
    /// and as the slot-to-bone map there. Except for the mouth and the spear, a slot's name is also
    /// its atlas part name.
    /// </summary>
    public static readonly string[] Slots =
    {
        "body", "left_arm", "right_arm", "left_hand", "right_hand", "left_leg", "right_leg", "left_foot", "right_foot", "mouth", "tail", "spear",
    };

    /// <summary>Draw order, back to front.</summary>
    private static readonly string[] DrawOrder =
    {
        "tail", "left_leg", "right_leg", "left_foot", "right_foot", "body", "left_arm", "right_arm", "spear", "left_hand", "right_hand", "mouth",
    };

    /// <summary>
    /// One name serves three uses: the case chosen in DrawFace, the atlas part and the attachment
    /// in the mouth slot. A name without a case in DrawFace would give a bare face plate with no
    /// eyes or mouth.
    /// </summary>
    public static readonly string[] Faces = { "mouth", "mouth_blink", "mouth_shock", "mouth_ko", "mouth_angry" };

    /// <summary>
    /// Builds a new list with new Look objects on each call, so changing a returned Look does not
    /// reach the other builder.
    /// </summary>
    public static List<Look> Looks()
    {
        var list = new List<Look>();
        // The extra action runs after the dark shades are set, so it can replace them. It would
        // have to update furDark itself if it changed fur, because the shade is not worked out
        // again.
        Look M(string n, string fur, string skin, Action<Look>? extra = null)
        {
            var l = new Look(n, Family.Monkey) { fur = Col.Hex(fur), skin = Col.Hex(skin) };
            l.furDark = l.fur.Deep(0.45f); l.skinDark = l.skin.Shade(0.82f);
            extra?.Invoke(l);
            list.Add(l);
            return l;
        }
        Look G(string n, string fur, string skin, string saddle)
        {
            var l = new Look(n, Family.Gorilla) { fur = Col.Hex(fur), skin = Col.Hex(skin), saddle = Col.Hex(saddle) };
            l.furDark = l.fur.Deep(0.5f); l.skinDark = l.skin.Shade(0.75f);
            list.Add(l);
            return l;
        }
        Look E(string n, string skin, string mask, string maskPaint, string paint, string skirt, string f1, string f2, Action<Look>? extra = null)
        {
            var l = new Look(n, Family.Enemy)
            {
                skin = Col.Hex(skin), mask = Col.Hex(mask), maskPaint = Col.Hex(maskPaint), bodyPaint = Col.Hex(paint), skirt = Col.Hex(skirt),
                feather1 = Col.Hex(f1), feather2 = Col.Hex(f2), hair = Col.Hex("#2A1A10"), band = Col.Hex("#E8452E"), spear = true,
            };
            l.skinDark = l.skin.Shade(0.78f); l.maskDark = l.mask.Shade(0.72f);
            // Must follow the skinDark line, because furDark copies the finished shade.
            l.fur = l.skin; l.furDark = l.skinDark;
            extra?.Invoke(l);
            list.Add(l);
            return l;
        }
        M("Monkey_Main", "#8E5A2E", "#F4C898");
        M("Monkey_Black", "#3A3540", "#E0BC94");
        M("Monkey_Blue", "#3C86E0", "#F6D6B6");
        M("Monkey_King", "#A4692C", "#F6CC9A", l => { l.crown = true; l.cape = true; });
        M("Monkey_Pink", "#F27DAE", "#FFE2D2");
        M("Monkey_Red", "#DA4630", "#F8CCA2");
        // Replaces the derived dark shade with a chosen one, which then feeds the fur gradient,
        // the shading and the fur marks.
        M("Monkey_Vanila", "#F4E4C0", "#FFDCC0", l => l.furDark = Col.Hex("#C9AE82"));
        G("Gorilla_Main", "#3C3C48", "#5E5864", "#9A9AA8");
        G("Gorilla_Brown", "#5E3B22", "#3E2A20", "#96693F");
        G("Gorilla_Gray", "#80828C", "#4A4A54", "#C2C4CC");
        G("Gorilla_Pink", "#D66B98", "#7A3A56", "#F4A8C8");
        G("Gorilla_Red", "#AA3328", "#4A2420", "#E07A5A");
        G("Gorilla_White", "#EEEAF2", "#9C98A8", "#FFFFFF");
        E("Enemy_Main", "#B9773F", "#D89A52", "#D9442B", "#FFF4DC", "#A8C04A", "#E8452E", "#FFD33D");
        E("Enemy_Red", "#C4543C", "#7A3A20", "#FFD33D", "#FFE6C8", "#C49A4A", "#FF7A2E", "#D9442B", l => l.band = Col.Hex("#FFD33D"));
        E("Enemy_White", "#ECE4D6", "#F8F4EC", "#2A2A34", "#5A4A3A", "#D8C690", "#FFFFFF", "#3A3A44", l => l.band = Col.Hex("#3A3A44"));
        E("Enemy_White2", "#ECE4D6", "#F8F4EC", "#2F7FD8", "#2F7FD8", "#9AD0E0", "#3DA5F0", "#7FE3FF", l => l.band = Col.Hex("#2F7FD8"));
        E("Enemy_King", "#B9773F", "#FFC933", "#D9442B", "#FFF4DC", "#F0B040", "#E8452E", "#FFC933", l => { l.bigHeaddress = true; l.leopard = true; l.goldSpear = true; l.band = Col.Hex("#FFC933"); });
        // The flag is set after M has put the look in the list. That works because Look is a
        // class: mw and the list entry are the same object.
        var mw = M("Monkey_Main_White", "#8E5A2E", "#F4C898"); mw.white = true;
        var ew = E("Enemy_Main_White", "#B9773F", "#D89A52", "#D9442B", "#FFF4DC", "#A8C04A", "#E8452E", "#FFD33D"); ew.white = true;
        // E turns the spear on for its looks, so it is switched off here. The spear slot then gets
        // the "empty" sprite.
        var ens = E("Enemy_Main_NoSpear", "#B9773F", "#D89A52", "#D9442B", "#FFF4DC", "#A8C04A", "#E8452E", "#FFD33D"); ens.spear = false;
        return list;
    }

    // ---------------------------------------------------------------- atlas

    public static void BuildAtlas(AtlasBuilder a)
    {
        // A sprite with nothing drawn on it. BuildSkeleton points the spear slot here for looks
        // without a spear, so that slot has an attachment in every skin.
        a.Add("empty", new SpriteArt(new Image(4, 4), new Vector2(0.5f, 0.5f)));
        foreach (var l in Looks())
        {
            // Keys are part names and become the second half of the atlas name. A monkey ends with
            // 15 parts: these six, four mirrored ones and five faces. An enemy with a spear has
            // 12, since it has one mask in place of the faces.
            var parts = new Dictionary<string, SpriteArt>
            {
                ["body"] = Body(l),
                ["left_arm"] = Arm(l),
                ["left_hand"] = Hand(l),
                ["left_leg"] = Leg(l),
                ["left_foot"] = Foot(l),
                ["tail"] = Tail(l),
            };
            // Limbs are drawn along +x and turned by their bone. Mirroring a limb at 140 degrees
            // gives one at 40 degrees with its local y axis reversed, so the image is flipped top
            // to bottom. Shading is mirrored with it.
            parts["right_arm"] = FlipV(parts["left_arm"]);
            // The hand and foot bones cancel the turn of their limb, so these parts stand upright
            // in the setup pose and their mirror image is a left-to-right flip.
            parts["right_hand"] = FlipH(parts["left_hand"]);
            parts["right_leg"] = FlipV(parts["left_leg"]);
            parts["right_foot"] = FlipH(parts["left_foot"]);
            if (l.spear) parts["spear"] = Spear(l);
            // An enemy's mask has no expressions. BuildSkeleton maps all five face names to this
            // single sprite, so the key must stay "mouth".
            if (l.family == Family.Enemy) parts["mouth"] = Mask(l);
            else foreach (var f in Faces) parts[f] = Face(l, f);
            foreach (var (k, v) in parts)
                a.Add($"{l.name}/{k}", l.white ? Whiten(v) : v);
        }
    }

    private static SpriteArt FlipV(SpriteArt s)
    {
        var im = s.image; var o = new Image(im.width, im.height);
        // Copies whole rows, the last one first. A pixel takes four consecutive values, hence the
        // factor of 4 in the offsets and the length.
        for (int y = 0; y < im.height; y++) Array.Copy(im.px, (im.height - 1 - y) * im.width * 4, o.px, y * im.width * 4, im.width * 4);
        // The pivot is a fraction of the image's height, so it has to flip with the pixels: 0.3
        // becomes 0.7. Without this the limb would swing around the wrong point.
        return new SpriteArt(o, new Vector2(s.pivot.X, 1f - s.pivot.Y));
    }

    private static SpriteArt FlipH(SpriteArt s)
    {
        var im = s.image; var o = new Image(im.width, im.height);
        // Pixels are moved one at a time, because reversing a row as a block of values would also
        // reverse the four channels inside each pixel.
        for (int y = 0; y < im.height; y++)
            for (int x = 0; x < im.width; x++)
                Array.Copy(im.px, (y * im.width + x) * 4, o.px, (y * im.width + im.width - 1 - x) * 4, 4);
        return new SpriteArt(o, new Vector2(1f - s.pivot.X, s.pivot.Y));
    }

    /// <summary>The white silhouette: the same coverage, every texel white.</summary>
    private static SpriteArt Whiten(SpriteArt s)
    {
        var im = s.image; var o = new Image(im.width, im.height);
        for (int i = 0; i < im.width * im.height; i++)
        {
            // Coverage is capped at 1 and written to all four channels, which is white with
            // premultiplied alpha: a half-covered edge pixel becomes (0.5, 0.5, 0.5, 0.5). Soft
            // edges therefore stay soft.
            float a = MathF.Min(1f, im.px[i * 4 + 3]);
            o.px[i * 4] = a; o.px[i * 4 + 1] = a; o.px[i * 4 + 2] = a; o.px[i * 4 + 3] = a;
        }
        return new SpriteArt(o, s.pivot);
    }

    /// <summary>
    /// Drawing area around the joint for most parts. The middle feather of the big headdress sets
    /// the height: it starts at y = 0.7 and is 0.54 long, so it ends at 1.24, or 1.27 with its
    /// outline, just under the limit of 1.3.
    /// </summary>
    private static readonly Box Frame = new(-0.9f, -0.9f, 0.9f, 1.3f);

    /// <summary>
    /// Runs from a lightened tone at the upper left to a darkened one at the lower right. y0 is the
    /// bottom and y1 the top of the area to be covered.
    /// </summary>
    private static Paint FurPaint(Look l, float y0, float y1) => Paint.Linear(-0.15f, y1, 0.15f, y0, l.fur.Shade(1.12f), l.fur.Mix(l.furDark, 0.35f));

    // ---------------------------------------------------------------- bodies (torso and head, drawn around the hip)

    private static SpriteArt Body(Look l) => Art.Draw(Ppu, Frame, c =>
    {
        switch (l.family)
        {
            case Family.Monkey: MonkeyBody(c, l); break;
            case Family.Gorilla: GorillaBody(c, l); break;
            default: EnemyBody(c, l); break;
        }
    });

    /// <summary>
    /// Later fills cover earlier ones, so the order is part of the drawing: outline, fur, ears,
    /// shading, fur marks, cape, crown.
    /// </summary>
    private static void MonkeyBody(Canvas c, Look l)
    {
        var torso = S.Ellipse(0, 0.17f, 0.2f, 0.25f);
        var neck = S.Capsule(0, 0.3f, 0, 0.45f, 0.11f);
        var (head, ears, tuft, innerEars) = MonkeyHeadShapes();
        // The torso, neck and head melt into each other, while the ears and tuft join with a plain
        // union and keep a crisp corner. The union is widened as a whole, so no ink line appears
        // between the parts.
        var sil = S.Union(S.SmoothUnion(0.06f, torso, neck, head), ears, tuft);
        c.Fill(sil.Offset(Ow), l.ink);
        c.Fill(S.SmoothUnion(0.06f, torso, neck, head).Or(tuft), FurPaint(l, -0.1f, 0.85f));
        c.Fill(ears, l.fur);
        c.Fill(innerEars, l.skin.Shade(0.9f));
        // shading: the right side and under the head are darker, a highlight on the upper left
        c.Shade(torso, -0.07f, 0.05f, l.furDark.A(0.55f), 0.05f);
        c.Shade(head, -0.06f, 0.05f, l.furDark.A(0.5f), 0.05f);
        // Shadow cast by the head. At this height the ellipse is 0.17 to each side but the neck
        // only about 0.11, so it is cut to the torso and neck to keep it from spilling past the
        // body.
        c.Fill(S.Ellipse(0, 0.38f, 0.17f, 0.06f).And(torso.Or(neck)), l.furDark.A(0.45f), 0.04f);
        c.Fill(HeadHighlight, Col.White.A(0.28f), 0.05f);
        c.Fill(S.Ellipse(-0.07f, 0.24f, 0.06f, 0.09f), Col.White.A(0.16f), 0.05f);
        // fur marks along the back
        foreach (var (x, y) in new[] { (-0.05f, 0.16f), (0.06f, 0.07f), (-0.02f, -0.01f), (0.08f, 0.22f) })
            c.Fill(S.Arc(x, y, 0.05f, 200, 320, 0.011f), l.furDark.A(0.7f));
        if (l.cape)
        {
            // The cape goes over the fur marks and gets its own, thinner outline, since it lies
            // outside the silhouette inked at the start. The folds and then the collar follow on
            // top of it.
            var cape = S.BezierPoly(-0.13f, 0.4f, -0.2f, 0.2f, -0.27f, 0.05f, -0.26f, -0.06f, -0.1f, -0.02f, 0.1f, -0.1f, 0.26f, -0.06f, 0.27f, 0.05f, 0.2f, 0.2f, 0.13f, 0.4f, 0.05f, 0.43f, -0.05f, 0.43f);
            c.Fill(cape.Offset(0.03f), l.ink);
            c.Fill(cape, Paint.Linear(0, -0.05f, 0, 0.4f, Pal.RedDark, Pal.Red));
            c.Fill(S.Bezier(-0.1f, 0.32f, -0.12f, 0.15f, -0.14f, 0.05f, -0.15f, -0.02f, 0.015f, 0.008f), Pal.RedDark.A(0.7f));
            c.Fill(S.Bezier(0.08f, 0.32f, 0.1f, 0.15f, 0.12f, 0.05f, 0.13f, -0.04f, 0.015f, 0.008f), Pal.RedDark.A(0.7f));
            var collar = S.Capsule(-0.14f, 0.41f, 0.14f, 0.41f, 0.035f);
            c.Fill(collar.Offset(0.025f), l.ink);
            c.Fill(collar, Pal.Gold);
            c.Fill(S.Circle(0, 0.41f, 0.04f), Pal.Red);
        }
        if (l.crown) Ui.Crown(c, 0.0f, HeadY + 0.27f, 0.32f);
    }

    /// <summary>The monkey's head in body space (around the hip): the skull, the ears, the tuft on top and the ears' insides.</summary>
    private static (Shape head, Shape ears, Shape tuft, Shape innerEars) MonkeyHeadShapes() => (
        S.Circle(0, HeadY, 0.235f),
        S.Union(S.Circle(-0.235f, HeadY - 0.01f, 0.085f), S.Circle(0.235f, HeadY - 0.01f, 0.085f)),
        S.Union(S.Poly(-0.07f, HeadY + 0.2f, -0.03f, HeadY + 0.32f, 0.02f, HeadY + 0.21f), S.Poly(-0.01f, HeadY + 0.21f, 0.06f, HeadY + 0.3f, 0.07f, HeadY + 0.19f)),
        S.Union(S.Circle(-0.245f, HeadY - 0.01f, 0.048f), S.Circle(0.245f, HeadY - 0.01f, 0.048f)));

    /// <summary>
    /// Shared by MonkeyBody and MonkeyFace so that the head looks the same in both. It sits in body
    /// space, not around the head's own centre.
    /// </summary>
    private static readonly Shape HeadHighlight = S.Circle(-0.08f, HeadY + 0.1f, 0.07f);

    /// <summary>
    /// The monkey's head alone as the body draws it (outline, fur, ears, shading) with its face on it, the
    /// way a climber looks over its shoulder: for the game's icon. <paramref name="face"/> is a canvas on the
    /// same texel grid whose design origin is the head's centre, which is where the face slot hangs.
    /// </summary>
    public static void MonkeyFace(Canvas c, Canvas face, Look l)
    {
        // These steps repeat the head part of MonkeyBody with the same numbers. A change to the
        // head's shading there has to be made here too.
        var (head, ears, tuft, innerEars) = MonkeyHeadShapes();
        c.Fill(S.Union(head, ears, tuft).Offset(Ow), l.ink);
        // Keeps the gradient range of the whole body, although only the head is drawn, so the fur
        // has the same tones as on the full sprite.
        c.Fill(head.Or(tuft), FurPaint(l, -0.1f, 0.85f));
        c.Fill(ears, l.fur);
        c.Fill(innerEars, l.skin.Shade(0.9f));
        c.Shade(head, -0.06f, 0.05f, l.furDark.A(0.5f), 0.05f);
        c.Fill(HeadHighlight, Col.White.A(0.28f), 0.05f);
        DrawFace(face, l, "mouth");
        // The face is laid over the head with no offset, so the canvases must already line up: the
        // origin of face has to fall on the pixel where c has (0, 0.6).
        c.image.Over(face.image, 0, 0);
    }

    /// <summary>The head bone's height in body space: the face slot hangs there.</summary>
    public const float FaceY = HeadY;

    private static void GorillaBody(Canvas c, Look l)
    {
        var torso = S.SmoothUnion(0.08f, S.Ellipse(0, 0.18f, 0.27f, 0.27f), S.Ellipse(0, 0.34f, 0.31f, 0.15f));
        var head = S.SmoothUnion(0.05f, S.Circle(0, HeadY - 0.04f, 0.2f), S.Ellipse(0, HeadY + 0.08f, 0.13f, 0.16f));
        var ears = S.Union(S.Circle(-0.2f, HeadY - 0.06f, 0.05f), S.Circle(0.2f, HeadY - 0.06f, 0.05f));
        // The ears stay outside the smooth union, so they keep their round shape and can be filled
        // with the skin colour afterwards.
        var sil = S.Union(S.SmoothUnion(0.07f, torso, head), ears);
        c.Fill(sil.Offset(Ow), l.ink);
        c.Fill(S.SmoothUnion(0.07f, torso, head), FurPaint(l, -0.1f, 0.8f));
        c.Fill(ears, l.skin);
        // the saddle: a lighter patch across the back
        var saddle = S.Ellipse(0, 0.12f, 0.19f, 0.15f);
        // Painted before the torso shading, so the dark side of the back also falls across the
        // saddle.
        c.Fill(saddle, l.saddle.A(0.85f), 0.05f);
        c.Shade(torso, -0.08f, 0.06f, l.furDark.A(0.6f), 0.06f);
        c.Shade(head, -0.05f, 0.05f, l.furDark.A(0.5f), 0.05f);
        // a darker band where the shoulders meet the neck and a spine groove
        c.Fill(S.Ellipse(0, 0.42f, 0.2f, 0.06f).And(torso), l.furDark.A(0.5f), 0.04f);
        c.Fill(S.Bezier(0, 0.36f, 0.01f, 0.26f, -0.01f, 0.12f, 0, 0.0f, 0.014f, 0.006f), l.furDark.A(0.6f));
        c.Fill(S.Circle(-0.06f, HeadY + 0.1f, 0.06f), Col.White.A(0.22f), 0.05f);
        c.Fill(S.Ellipse(-0.12f, 0.28f, 0.08f, 0.07f), Col.White.A(0.16f), 0.05f);
        foreach (var (x, y) in new[] { (-0.16f, 0.14f), (0.15f, 0.1f), (-0.1f, 0.0f), (0.12f, 0.3f) })
            c.Fill(S.Arc(x, y, 0.05f, 200, 320, 0.012f), l.furDark.A(0.7f));
    }

    private static void EnemyBody(Canvas c, Look l)
    {
        var torso = S.Ellipse(0, 0.18f, 0.17f, 0.24f);
        var neck = S.Capsule(0, 0.3f, 0, 0.45f, 0.08f);
        var head = S.Circle(0, HeadY, 0.2f);
        // feathers behind the head
        int nf = l.bigHeaddress ? 7 : 5;
        // Feathers are painted before the body, so the hair and the body's outline cover their
        // lower ends. Each has its own ink edge, and later feathers overlap earlier ones.
        for (int i = 0; i < nf; i++)
        {
            float t = nf == 1 ? 0.5f : i / (float)(nf - 1);
            // t runs from 0 to 1 across the fan. Five feathers go from 135 down to 45 degrees in
            // steps of 22.5; the seven of the big headdress go from 150 to 30 in steps of 20.
            float ang = (l.bigHeaddress ? 150f : 135f) - t * (l.bigHeaddress ? 120f : 90f);
            // The middle feather keeps its full length and the outer ones lose a quarter. With
            // five feathers that is 0.34 in the centre and 0.255 at both ends.
            float len = (l.bigHeaddress ? 0.42f : 0.34f) * (1f - 0.25f * MathF.Abs(t - 0.5f) * 2f);
            var b = new Vector2(0, HeadY + 0.1f);
            var d = new Vector2(MathF.Cos(ang * MathF.PI / 180), MathF.Sin(ang * MathF.PI / 180));
            var f = S.Leaf(b.X, b.Y, b.X + d.X * (len + 0.12f), b.Y + d.Y * (len + 0.12f), 0.12f, 0f);
            c.Fill(f.Offset(0.03f), l.ink);
            // The feather count is odd, so alternating by index gives both outer feathers the same
            // colour.
            var col = i % 2 == 0 ? l.feather1 : l.feather2;
            c.Fill(f, Paint.Linear(b.X, b.Y, b.X + d.X * len, b.Y + d.Y * len, col.Shade(0.8f), col.Shade(1.1f)));
            c.Fill(S.Capsule(b.X + d.X * 0.1f, b.Y + d.Y * 0.1f, b.X + d.X * (len + 0.05f), b.Y + d.Y * (len + 0.05f), 0.008f), l.ink.A(0.6f));
        }
        var hair = S.SmoothUnion(0.05f, S.Ellipse(0, HeadY + 0.05f, 0.22f, 0.17f), S.Circle(-0.15f, HeadY - 0.05f, 0.09f), S.Circle(0.15f, HeadY - 0.05f, 0.09f));
        var sil = S.Union(S.SmoothUnion(0.05f, torso, neck, head), hair);
        c.Fill(sil.Offset(Ow), l.ink);
        c.Fill(S.SmoothUnion(0.05f, torso, neck, head), Paint.Linear(-0.15f, 0.8f, 0.15f, -0.1f, l.skin.Shade(1.1f), l.skin.Mix(l.skinDark, 0.4f)));
        c.Shade(torso, -0.06f, 0.05f, l.skinDark.A(0.6f), 0.05f);
        // body paint: stripes across the back and dots on the shoulders
        foreach (float y in new[] { 0.28f, 0.18f, 0.08f })
            c.Fill(S.Arc(0, y + 0.18f, 0.2f, 235, 305, 0.018f).And(torso), l.bodyPaint.A(0.9f));
        foreach (var (x, y) in new[] { (-0.1f, 0.36f), (0.1f, 0.36f), (0f, 0.0f) })
            c.Fill(S.Circle(x, y, 0.022f).And(torso.Or(neck)), l.bodyPaint);
        // hair: a dark mop over the back of the head, tied with a band
        c.Fill(hair, Paint.Linear(0, HeadY - 0.15f, 0, HeadY + 0.2f, l.hair, l.hair.Shade(1.8f)));
        // Cut to the slightly widened hair, so the band follows the curve of the head and stands
        // out by only 0.01.
        c.Fill(S.Capsule(-0.2f, HeadY + 0.02f, 0.2f, HeadY + 0.02f, 0.03f).And(hair.Offset(0.01f)), l.band);
        foreach (var (x, y) in new[] { (-0.08f, HeadY + 0.13f), (0.07f, HeadY + 0.11f), (0f, HeadY - 0.06f) })
            c.Fill(S.Arc(x, y, 0.045f, 200, 330, 0.011f), l.hair.Shade(2.2f).A(0.8f));
        // grass skirt round the waist
        var skirtTop = S.Ellipse(0, 0.0f, 0.21f, 0.07f);
        var strands = new List<Shape> { skirtTop };
        for (int i = 0; i < 9; i++)
        {
            // Nine strands, evenly spaced from -0.18 to 0.18.
            float x = -0.18f + i * 0.045f;
            // The lower end is at 1.3 times x, so the skirt flares: the outer strand goes from
            // 0.18 to 0.234. Ends alternate between y = -0.2 and -0.23 for a ragged hem.
            strands.Add(S.Taper(x, -0.01f, 0.028f, x + (x * 0.3f), -0.2f - 0.03f * (i % 2), 0.012f));
        }
        var skirt = S.Union(strands.ToArray());
        // The strands are joined before they are outlined, so ink surrounds the skirt as a whole
        // and not each strand.
        c.Fill(skirt.Offset(0.03f), l.ink);
        // With leopard set, the colour is chosen point by point: noise above 0.72 gives a brown
        // spot, anything else the skirt colour. Tail() uses the same scale and limit, so the spots
        // on the flap match.
        c.Fill(skirt, l.leopard
            ? Paint.Func(p => (Noise.Value(p.X * 22f, p.Y * 22f, 3) > 0.72f) ? Col.Hex("#5A3A1A") : l.skirt)
            : Paint.Linear(0, -0.2f, 0, 0.05f, l.skirt.Shade(0.75f), l.skirt.Shade(1.1f)));
        // Comes last so that it hides the upper ends of the strands.
        c.Fill(S.Capsule(-0.2f, 0.03f, 0.2f, 0.03f, 0.022f), l.band.Shade(0.9f));
    }

    // ---------------------------------------------------------------- faces (the mouth slot, around the head bone)

    private static SpriteArt Face(Look l, string kind) => Art.Draw(Ppu, new Box(-0.4f, -0.4f, 0.4f, 0.4f), c => DrawFace(c, l, kind));

    /// <summary>
    /// Draws around the head's centre, not in body space. Plate, brow and muzzle are common to all
    /// expressions; kind then adds the eyes, nostrils and mouth. An unknown kind adds nothing.
    /// </summary>
    private static void DrawFace(Canvas c, Look l, string kind)
    {
        bool gor = l.family == Family.Gorilla;
        var ink = l.ink;
        Shape plate = gor
            ? S.SmoothUnion(0.05f, S.Ellipse(0, -0.075f, 0.15f, 0.1f), S.Ellipse(0, 0.0f, 0.165f, 0.085f)).Move(0, -0.02f)
            : S.SmoothUnion(0.04f, S.Circle(-0.085f, 0.02f, 0.1f), S.Circle(0.085f, 0.02f, 0.1f), S.Ellipse(0, -0.09f, 0.13f, 0.085f));
        c.Fill(plate.Offset(0.022f), ink);
        // A gorilla's face is lightened by 22 percent white, which sets it apart from the ears,
        // painted in the plain skin colour.
        var face = gor ? l.skin.Mix(Col.White, 0.22f) : l.skin;
        c.Fill(plate, Paint.Linear(0, -0.18f, 0, 0.12f, face.Shade(0.88f), face.Shade(1.06f)));
        // Eye height and half the distance between the eyes. The expressions take these as their
        // base and mirror each side with s = -1 and 1.
        float ey = gor ? -0.015f : 0.03f, ex = gor ? 0.068f : 0.075f;
        if (gor)
        {
            // a heavy brow over the eyes and a broad muzzle
            c.Fill(S.Ellipse(0, -0.085f, 0.11f, 0.065f), face.Shade(1.12f), 0.02f);
            // The brow is painted before the expression, so the eyes cover its lower edge where
            // they overlap.
            var brow = S.SmoothUnion(0.03f, S.Ellipse(-0.07f, 0.045f, 0.075f, 0.03f), S.Ellipse(0.07f, 0.045f, 0.075f, 0.03f));
            c.Fill(brow, face.Shade(0.62f));
        }
        switch (kind)
        {
            case "mouth":
                Eyes(c, ex, ey, gor ? 0.042f : 0.055f, gor ? 0.044f : 0.066f, 0.012f, ink);
                if (gor) { Nostrils(c, -0.08f, ink); c.Fill(S.Arc(0, -0.1f, 0.06f, 215, 325, 0.012f), ink); }
                else { Nostrils(c, -0.05f, ink); c.Fill(S.Arc(0, -0.085f, 0.06f, 205, 335, 0.013f), ink); c.Fill(S.Circle(-0.1f, -0.06f, 0.025f), Col.Hex("#FF8A8A").A(0.45f), 0.015f); c.Fill(S.Circle(0.1f, -0.06f, 0.025f), Col.Hex("#FF8A8A").A(0.45f), 0.015f); }
                break;
            case "mouth_blink":
                foreach (float s in new[] { -1f, 1f })
                    c.Fill(S.Arc(s * ex, ey + 0.01f, gor ? 0.03f : 0.045f, 200, 340, 0.012f), ink);
                Nostrils(c, gor ? -0.08f : -0.05f, ink);
                // For a monkey this is the same arc as in the "mouth" case, so the mouth does not
                // jump when the eyes close.
                c.Fill(S.Arc(0, gor ? -0.1f : -0.085f, 0.06f, 205, 335, 0.013f), ink);
                break;
            case "mouth_shock":
                // The eyes are enlarged but the pupils get a fixed radius of 0.022. By the normal
                // rule a monkey's would be 0.065 * 0.62, about 0.04; the extra white makes the
                // startled look.
                Eyes(c, ex, ey + 0.01f, gor ? 0.045f : 0.065f, gor ? 0.05f : 0.078f, -0.005f, ink, pupil: 0.022f);
                Nostrils(c, gor ? -0.07f : -0.045f, ink);
                c.Fill(S.Ellipse(0, gor ? -0.12f : -0.11f, 0.04f, 0.05f).Offset(0.012f), ink);
                c.Fill(S.Ellipse(0, gor ? -0.13f : -0.12f, 0.028f, 0.025f), Col.Hex("#E85A5A"));
                break;
            case "mouth_ko":
                foreach (float s in new[] { -1f, 1f })
                {
                    float x = s * ex;
                    // Two crossing strokes make an X for each eye.
                    c.Fill(S.Capsule(x - 0.035f, ey - 0.035f, x + 0.035f, ey + 0.035f, 0.013f), ink);
                    c.Fill(S.Capsule(x - 0.035f, ey + 0.035f, x + 0.035f, ey - 0.035f, 0.013f), ink);
                }
                Nostrils(c, gor ? -0.08f : -0.05f, ink);
                c.Fill(S.Stroke(new[] { new Vector2(-0.05f, -0.11f), new Vector2(-0.025f, -0.095f), new Vector2(0, -0.11f), new Vector2(0.025f, -0.095f), new Vector2(0.05f, -0.11f) }, 0.011f, 0.011f), ink);
                break;
            case "mouth_angry":
                Eyes(c, ex, ey - 0.005f, gor ? 0.035f : 0.05f, gor ? 0.035f : 0.05f, 0.0f, ink);
                // The outer end of each brow is 0.04 higher than the inner end, so both slope down
                // towards the nose. They are drawn after the eyes in order to cut across their
                // tops.
                foreach (float s in new[] { -1f, 1f })
                    c.Fill(S.Capsule(s * (ex + 0.055f), ey + 0.085f, s * (ex - 0.04f), ey + 0.045f, 0.018f), ink);
                Nostrils(c, gor ? -0.075f : -0.05f, ink);
                var m = S.RoundBox(0, gor ? -0.12f : -0.11f, 0.055f, 0.028f, 0.02f);
                c.Fill(m.Offset(0.012f), ink);
                c.Fill(m, Col.White);
                c.Fill(S.Rect(-0.06f, (gor ? -0.12f : -0.11f) - 0.002f, 0.06f, (gor ? -0.12f : -0.11f) + 0.002f), ink);
                break;
        }
    }

    /// <summary>
    /// look moves the pupils up or, when negative, down. A pupil of 0 means that the radius is
    /// taken from the eye's width.
    /// </summary>
    private static void Eyes(Canvas c, float ex, float ey, float rx, float ry, float look, Col ink, float pupil = 0f)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            var eye = S.Ellipse(s * ex, ey, rx, ry);
            c.Fill(eye.Offset(0.012f), ink);
            c.Fill(eye, Col.White);
            // The usual pupil is 62 percent of the half width: 0.055 gives about 0.034.
            float pr = pupil > 0 ? pupil : rx * 0.62f;
            // Each pupil sits 0.006 outwards from the eye's centre. It is clipped to the eye, so a
            // large pupil or a strong look cannot run over the outline.
            c.Fill(S.Circle(s * ex + s * 0.006f, ey + look, pr).And(eye), ink);
            // The glint is shifted by -0.012 in both eyes, not mirrored, so the light seems to
            // come from the same side.
            c.Fill(S.Circle(s * ex - 0.012f + s * 0.006f, ey + look + pr * 0.45f, pr * 0.38f), Col.White);
        }
    }

    private static void Nostrils(Canvas c, float y, Col ink)
    {
        c.Fill(S.Ellipse(-0.022f, y, 0.012f, 0.009f), ink);
        c.Fill(S.Ellipse(0.022f, y, 0.012f, 0.009f), ink);
    }

    /// <summary>
    /// Fills the mouth slot in place of a face, so it is drawn around the head's centre and in the
    /// same box as Face().
    /// </summary>
    private static SpriteArt Mask(Look l) => Art.Draw(Ppu, new Box(-0.4f, -0.4f, 0.4f, 0.4f), c =>
    {
        var ink = l.ink;
        var mask = S.SmoothUnion(0.04f, S.Ellipse(0, -0.02f, 0.15f, 0.19f), S.Ellipse(0, 0.08f, 0.17f, 0.09f));
        c.Fill(mask.Offset(0.03f), ink);
        c.Fill(mask, Paint.Linear(-0.1f, 0.15f, 0.1f, -0.2f, l.mask.Shade(1.12f), l.maskDark));
        // wood grain
        foreach (float x in new[] { -0.07f, 0.05f })
            c.Fill(S.Bezier(x, 0.13f, x + 0.02f, 0.05f, x - 0.02f, -0.05f, x + 0.01f, -0.16f, 0.006f, 0.004f).And(mask), l.maskDark.A(0.5f));
        // painted stripes on the cheeks and a forehead triangle
        foreach (float s in new[] { -1f, 1f })
        {
            c.Fill(S.Capsule(s * 0.08f, -0.05f, s * 0.13f, -0.02f, 0.016f).And(mask), l.maskPaint);
            c.Fill(S.Capsule(s * 0.08f, -0.09f, s * 0.12f, -0.065f, 0.014f).And(mask), l.maskPaint);
        }
        c.Fill(S.Poly(-0.05f, 0.15f, 0.05f, 0.15f, 0, 0.07f), l.maskPaint);
        // carved eyes, glowing
        foreach (float s in new[] { -1f, 1f })
        {
            var eye = S.Leaf(s * 0.025f, 0.03f, s * 0.12f, 0.05f, 0.06f, 0f);
            c.Fill(eye.Offset(0.012f), ink);
            c.Fill(eye, Col.Hex("#1A0E06"));
            c.Fill(S.Circle(s * 0.075f, 0.042f, 0.014f), Col.Hex("#FFF3B0"));
        }
        // a zig-zag mouth of teeth
        var mouth = S.RoundBox(0, -0.11f, 0.07f, 0.03f, 0.015f);
        c.Fill(mouth.Offset(0.012f), ink);
        c.Fill(mouth, Col.Hex("#1A0E06"));
        var teeth = new List<Vector2>();
        // Seven points from x = -0.065 to 0.065 that alternate between y = -0.085 and -0.125. The
        // stroke through them is the zigzag, cut to the mouth below so that its thickness cannot
        // cross the rim.
        for (int i = 0; i <= 6; i++) teeth.Add(new Vector2(-0.065f + i * 0.13f / 6f, i % 2 == 0 ? -0.085f : -0.125f));
        c.Fill(S.Stroke(teeth, 0.01f, 0.01f).And(mouth), Col.White);
        c.Fill(S.Ellipse(-0.06f, 0.1f, 0.04f, 0.02f), Col.White.A(0.35f), 0.02f);
    });

    // ---------------------------------------------------------------- limbs (drawn along +x from the joint)

    private static (float r0, float r1) ArmWidth(Look l) => l.family switch
    {
        Family.Gorilla => (0.1f, 0.085f),
        Family.Enemy => (0.058f, 0.048f),
        _ => (0.072f, 0.06f),
    };

    private static SpriteArt Arm(Look l) => Art.Draw(Ppu, Frame, c =>
    {
        var (r0, r1) = ArmWidth(l);
        // Runs from the shoulder at the origin to ArmLen on the x axis, where BuildSkeleton hangs
        // the hand bone. r0 is the radius at the shoulder and r1 at the wrist.
        var arm = S.Taper(0, 0, r0, ArmLen, 0, r1);
        c.Fill(arm.Offset(Ow), l.ink);
        c.Fill(arm, Paint.Linear(0, r0, 0, -r0, l.fur.Shade(1.1f), l.fur.Mix(l.furDark, 0.45f)));
        c.Fill(S.Capsule(0.04f, r0 * 0.45f, ArmLen - 0.06f, r1 * 0.45f, 0.014f), Col.White.A(0.22f));
        if (l.family == Family.Enemy)
        {
            // The band is cut to an arm widened by 0.012, so it looks wrapped around. Its ink is
            // cut to the arm's own outline and cannot stick out past it.
            var band = S.Rect(0.12f, -0.08f, 0.16f, 0.08f).And(arm.Offset(0.012f));
            c.Fill(band.Offset(0.012f).And(arm.Offset(Ow)), l.ink);
            c.Fill(band, l.band);
        }
        else
        {
            foreach (float x in new[] { 0.1f, 0.22f })
                c.Fill(S.Arc(x, 0.08f, 0.06f, 245, 295, 0.01f).And(arm), l.furDark.A(0.6f));
        }
    });

    private static SpriteArt Leg(Look l) => Art.Draw(Ppu, Frame, c =>
    {
        float r0 = l.family == Family.Gorilla ? 0.1f : l.family == Family.Enemy ? 0.062f : 0.08f;
        float r1 = r0 * 0.78f;
        // The middle control points bow the leg towards local -y. With the bone at 215 degrees
        // that direction is about (-0.57, 0.82), up and outwards, so the knee sticks out to the
        // side. Both ends stay on the x axis, where the hip and foot joints are.
        var leg = S.Bezier(0, 0, 0.09f, -0.13f, 0.22f, -0.13f, LegLen, 0, r0, r1);
        c.Fill(leg.Offset(Ow), l.ink);
        c.Fill(leg, Paint.Linear(0, 0.05f, 0, -0.2f, l.fur.Shade(1.08f), l.fur.Mix(l.furDark, 0.5f)));
        c.Fill(S.Bezier(0.03f, -0.04f, 0.1f, -0.12f, 0.19f, -0.12f, 0.25f, -0.06f, 0.013f, 0.008f), Col.White.A(0.2f));
        if (l.family == Family.Enemy)
        {
            var anklet = S.Rect(LegLen - 0.06f, -0.1f, LegLen - 0.03f, 0.1f).And(leg.Offset(0.01f));
            c.Fill(anklet, l.band);
        }
    });

    /// <summary>The left hand, upright: a rounded grip with fingers curled over the trunk's edge.</summary>
    private static SpriteArt Hand(Look l) => Art.Draw(Ppu, Frame, c =>
    {
        // Scale by family, applied around the wrist joint at the origin, so a larger hand stays
        // attached to the arm.
        float k = l.family == Family.Gorilla ? 1.28f : l.family == Family.Enemy ? 0.9f : 1f;
        var palm = S.Ellipse(0, 0, 0.07f * k, 0.08f * k);
        // The fingers are on the -x side, the outer side of the left hand. FlipH moves them to the
        // outer side of the right one.
        var fingers = S.Union(S.Circle(-0.055f * k, 0.045f * k, 0.034f * k), S.Circle(-0.068f * k, 0.0f, 0.034f * k), S.Circle(-0.058f * k, -0.045f * k, 0.032f * k));
        var thumb = S.Ellipse(0.045f * k, 0.05f * k, 0.03f * k, 0.04f * k).Rotate(-20);
        var hand = S.Union(palm, fingers, thumb);
        c.Fill(hand.Offset(Ow), l.ink);
        Col skin = l.family == Family.Gorilla ? l.skin : l.skin;
        c.Fill(hand, Paint.Linear(0.05f, 0.08f, -0.05f, -0.08f, skin.Shade(1.08f), skin.Shade(0.85f)));
        c.Fill(S.Arc(-0.02f * k, 0.0f, 0.05f * k, 120, 240, 0.01f), l.ink.A(0.55f));
        c.Fill(S.Arc(-0.025f * k, 0.045f * k, 0.03f * k, 140, 220, 0.009f), l.ink.A(0.45f));
        c.Fill(S.Arc(-0.025f * k, -0.045f * k, 0.03f * k, 140, 220, 0.009f), l.ink.A(0.45f));
        if (l.family == Family.Enemy) { var cuff = S.Ellipse(0.03f, -0.07f, 0.06f, 0.022f); c.Fill(cuff.Offset(0.012f), l.ink); c.Fill(cuff, l.band); }
    });

    private static SpriteArt Foot(Look l) => Art.Draw(Ppu, Frame, c =>
    {
        // Works like the scale in Hand(): the joint stays at the origin while the sole, toes and
        // heel grow around it.
        float k = l.family == Family.Gorilla ? 1.25f : l.family == Family.Enemy ? 0.92f : 1f;
        var sole = S.Ellipse(-0.01f, -0.02f, 0.075f * k, 0.09f * k);
        var toes = S.Union(S.Circle(-0.07f * k, 0.03f * k, 0.03f * k), S.Circle(-0.08f * k, -0.02f * k, 0.03f * k), S.Circle(-0.07f * k, -0.07f * k, 0.028f * k));
        var heel = S.Ellipse(0.04f * k, -0.04f * k, 0.04f * k, 0.06f * k);
        var foot = S.Union(sole, toes, heel);
        c.Fill(foot.Offset(Ow), l.ink);
        c.Fill(foot, Paint.Linear(0.05f, 0.06f, -0.05f, -0.1f, l.skin.Shade(1.05f), l.skin.Shade(0.82f)));
        c.Fill(S.Arc(-0.035f * k, -0.02f * k, 0.05f * k, 130, 230, 0.01f), l.ink.A(0.5f));
        if (l.family == Family.Enemy) { var a = S.Ellipse(0.02f, 0.07f, 0.07f, 0.022f); c.Fill(a.Offset(0.012f), l.ink); c.Fill(a, l.band); }
    });

    private static SpriteArt Tail(Look l) => Art.Draw(Ppu, Frame, c =>
    {
        switch (l.family)
        {
            case Family.Monkey:
                {
                    var pts = new List<Vector2>(S.BezierPoints(new(0, 0), new(0.2f, 0.06f), new(0.36f, -0.06f), new(0.46f, 0.04f), 16));
                    // the curl at the tip
                    for (int i = 1; i <= 10; i++)
                    {
                        // The curl turns from -63 to 180 degrees in ten steps of 27.
                        float a = (-90f + i * 27f) * MathF.PI / 180f;
                        // The radius shrinks from about 0.067 to 0.0385, which winds the curl
                        // inwards.
                        float r = 0.07f * (1f - i * 0.045f);
                        // The curl's centre is 0.07 above the curve's end at (0.46, 0.04). A point
                        // at -90 degrees with the full radius of 0.07 would fall exactly on that
                        // end, so the curl carries on from it without a kink. Moving either needs
                        // the other moved too.
                        pts.Add(new Vector2(0.46f, 0.11f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + new Vector2(0, -0.07f + 0.07f));
                    }
                    var tail = S.Stroke(pts, 0.042f, 0.028f);
                    c.Fill(tail.Offset(Ow), l.ink);
                    c.Fill(tail, Paint.Linear(0, 0.05f, 0, -0.05f, l.fur.Shade(1.05f), l.fur.Mix(l.furDark, 0.4f)));
                    break;
                }
            case Family.Gorilla:
                {
                    var tuft = S.SmoothUnion(0.03f, S.Circle(0.02f, 0, 0.07f), S.Circle(0.08f, 0.03f, 0.045f), S.Circle(0.08f, -0.035f, 0.045f));
                    c.Fill(tuft.Offset(Ow), l.ink);
                    c.Fill(tuft, l.fur.Mix(l.furDark, 0.3f));
                    break;
                }
            default:
                {
                    // a loincloth flap that hangs straight down in the setup pose
                    float a = (-90f - TailAngle) * MathF.PI / 180f;
                    // The angle is -90 - (-70) = -20 degrees in tail space. Once the bone adds its
                    // -70, the flap points to -90, straight down.
                    var down = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var side = new Vector2(-down.Y, down.X);
                    // Converts lengths measured down and across the flap into tail space, so the
                    // points below can be read as if the flap hung upright.
                    Vector2 P(float along, float across) => down * along + side * across;
                    var flap = S.Poly(new[] { P(-0.02f, -0.1f), P(-0.02f, 0.1f), P(0.26f, 0.08f), P(0.3f, 0.0f), P(0.26f, -0.08f) });
                    c.Fill(flap.Offset(0.03f), l.ink);
                    c.Fill(flap, l.leopard ? Paint.Func(p => Noise.Value(p.X * 22f, p.Y * 22f, 9) > 0.72f ? Col.Hex("#5A3A1A") : l.skirt) : (Paint)l.skirt.Shade(0.85f));
                    c.Fill(S.Capsule(P(0.05f, -0.07f).X, P(0.05f, -0.07f).Y, P(0.05f, 0.07f).X, P(0.05f, 0.07f).Y, 0.02f), l.band);
                    break;
                }
        }
    });

    /// <summary>The rival's spear, in the right hand's space: shaft through the grip, point up.</summary>
    private static SpriteArt Spear(Look l) => Art.Draw(Ppu, new Box(-0.6f, -0.7f, 0.6f, 0.9f), c =>
    {
        // The right hand bone has no net turn in the setup pose, so the spear leans at 72 degrees
        // there as well.
        float ang = 72f * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        var n = new Vector2(-d.Y, d.X);
        // t is the distance along the shaft from the grip and w the distance to the side. The
        // point at t = 0.84 comes to about (0.26, 0.80), inside the drawing box, which ends at
        // 0.9.
        Vector2 P(float t, float w = 0) => d * t + n * w;
        var shaft = S.Capsule(P(-0.5f).X, P(-0.5f).Y, P(0.6f).X, P(0.6f).Y, 0.026f);
        // The last point lies on the axis at 0.6, ahead of the corners at 0.56, and cuts a notch
        // that gives the blade two barbs.
        var head = S.Poly(new[] { P(0.56f, -0.07f), P(0.66f, -0.06f), P(0.84f, 0f), P(0.66f, 0.06f), P(0.56f, 0.07f), P(0.6f, 0f) });
        c.Fill(S.Union(shaft, head).Offset(0.035f), l.ink);
        c.Fill(shaft, Paint.Linear(n.X * 0.03f, n.Y * 0.03f, -n.X * 0.03f, -n.Y * 0.03f, Col.Hex("#D8A060"), Col.Hex("#8A5A2A")));
        Col tip = l.goldSpear ? Pal.Gold : Col.Hex("#B8C4CC");
        c.Fill(head, Paint.Linear(P(0.56f).X, P(0.56f).Y, P(0.84f).X, P(0.84f).Y, tip.Shade(0.75f), tip.Shade(1.2f)));
        c.Fill(S.Capsule(P(0.62f, 0.015f).X, P(0.62f, 0.015f).Y, P(0.78f, 0.005f).X, P(0.78f, 0.005f).Y, 0.008f), Col.White.A(0.7f));
        // binding and a feather tuft under the head
        foreach (float t in new[] { 0.5f, 0.535f })
        {
            var b = S.Capsule(P(t, -0.035f).X, P(t, -0.035f).Y, P(t, 0.035f).X, P(t, 0.035f).Y, 0.012f);
            c.Fill(b, l.band);
        }
        // Each feather starts on the shaft and ends 0.16 further back towards the grip, one on
        // each side, so they hang below the head.
        foreach (var (t, w, col) in new[] { (0.46f, 0.1f, l.feather1), (0.44f, -0.09f, l.feather2) })
        {
            var f = S.Leaf(P(t).X, P(t).Y, P(t - 0.16f, w).X, P(t - 0.16f, w).Y, 0.06f, 0f);
            c.Fill(f.Offset(0.022f), l.ink);
            c.Fill(f, col);
        }
        // grip wrap where the hand holds it
        c.Fill(S.Capsule(P(-0.07f).X, P(-0.07f).Y, P(0.07f).X, P(0.07f).Y, 0.03f), Col.Hex("#6A4020"));
    });

    // ---------------------------------------------------------------- skeleton

    public static SkelDef BuildSkeleton()
    {
        // Bones come first, then slots, skins and animations. Positions and angles are relative to
        // the parent bone, so a hand follows its arm and a face follows the head.
        var s = new SkelDef("Character", "character");
        s.Bone("root", null);
        s.Bone("hip", "root", 0, HipY);
        s.Bone("body", "hip");
        s.Bone("head", "body", 0, HeadY);
        s.Bone("left_arm", "body", -ShoulderX, ShoulderY, ArmAngle);
        // The opposite angle cancels the arm's turn: 140 - 140 = 0, so the hand is upright in the
        // setup pose. The right hand and both feet do the same, which is why their sprites can be
        // drawn upright.
        s.Bone("left_hand", "left_arm", ArmLen, 0, -ArmAngle);
        s.Bone("right_arm", "body", ShoulderX, ShoulderY, 180f - ArmAngle);
        s.Bone("right_hand", "right_arm", ArmLen, 0, -(180f - ArmAngle));
        s.Bone("spear", "right_hand");
        s.Bone("left_leg", "hip", -LegX, 0, LegAngle);
        s.Bone("left_foot", "left_leg", LegLen, 0, -LegAngle);
        // 180 - 215 gives -35 degrees, the mirror image of the left leg, and the foot below turns
        // back by 35.
        s.Bone("right_leg", "hip", LegX, 0, 180f - LegAngle);
        s.Bone("right_foot", "right_leg", LegLen, 0, -(180f - LegAngle));
        s.Bone("tail", "hip", 0.03f, 0.0f, TailAngle);

        // Slots and bones share their names except for "mouth", which hangs on the head bone.
        var boneOf = new Dictionary<string, string>
        {
            ["body"] = "body", ["mouth"] = "head", ["left_arm"] = "left_arm", ["right_arm"] = "right_arm", ["left_hand"] = "left_hand", ["right_hand"] = "right_hand",
            ["left_leg"] = "left_leg", ["right_leg"] = "right_leg", ["left_foot"] = "left_foot", ["right_foot"] = "right_foot", ["tail"] = "tail", ["spear"] = "spear",
        };
        // Slots are added in drawing order, which puts the spear over the arms but under the hands
        // that grip it. A name missing from the map throws here. The last argument is also the
        // name of an attachment that each skin adds to that slot.
        foreach (var slot in DrawOrder) s.Slot(slot, boneOf[slot], slot);

        // Attachment names are the same in all skins and only the atlas path differs, so whatever
        // picks an attachment by name need not know the skin.
        foreach (var l in Looks())
        {
            var sk = s.Skin(l.name);
            foreach (var slot in Slots)
            {
                if (slot == "mouth")
                {
                    // All five face names exist for enemies too, but lead to the one mask, so
                    // changing the expression leaves the mask as it is.
                    var atts = Faces.Select(f => new AttDef(f, l.family == Family.Enemy ? $"{l.name}/mouth" : $"{l.name}/{f}")).ToArray();
                    sk.Add(slot, atts);
                }
                else if (slot == "spear")
                    sk.Add(slot, new AttDef("spear", l.spear ? $"{l.name}/spear" : "empty"));
                else
                    sk.Add(slot, new AttDef(slot, $"{l.name}/{slot}"));
            }
        }
        // Runs last, when the bones, slots and skins are already in the definition.
        CharacterAnimations.Add(s);
        return s;
    }
}
