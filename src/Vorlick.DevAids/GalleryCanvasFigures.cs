using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.DevAids;

/// <summary>
/// The gallery's area of skeletons and particles on the interface canvas: a panel with a rect clip and a
/// fading canvas group holding a dancing figure whose head the panel's top edge cuts, and a particle effect
/// drawn between two cards (over the back card, under the front one) because it stands between them in the
/// tree. Everything here is canvas units.
/// </summary>
public static class GalleryCanvasFigures
{
    /// <summary>The area's box on the page (canvas units).</summary>
    public static readonly Rect Box = new(660, 1210, 400, 250);

    /// <summary>
    /// Builds the area under <paramref name="root"/> (the gallery canvas); <paramref name="area"/> draws the
    /// gallery's panel and label for a box (name, label, x0, y0, x1, y1).
    /// </summary>
    public static void Build(Transform root, SkeletonData data, SpriteAtlas ui, SpriteAtlas objects, Action<string, string, float, float, float, float> area)
    {
        area("CanvasFigureArea", "CANVAS  skeleton, particles", Box.xMin, Box.yMin, Box.xMax, Box.yMax);

        // A clipped, fading panel with a figure standing in it; its head rises above the panel's top.
        var panel = Rect(root, "FigurePanel", 765, 1300, 170, 120);
        var back = panel.gameObject.AddComponent<Image>();
        back.sprite = ui.Get("panel");
        back.type = ImageType.Sliced;
        back.raycastTarget = false;
        panel.gameObject.AddComponent<RectClip>();
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var fade = panel.gameObject.AddComponent<GalleryTweenLoop>();
        fade.motion = GalleryMotion.GroupFade;
        fade.target = group;
        fade.from = new Vector3(1f);
        fade.to = new Vector3(0.3f);
        fade.duration = 1.4f;

        var spot = UIRect.Create(panel.transform, "CanvasFigure");
        spot.Place(new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, 8));
        var figure = spot.gameObject.AddComponent<UISkeleton>();
        figure.initialSkin = "Monkey_Pink";
        figure.initialAnimation = "move_0";
        figure.unitScale = 122f;
        figure.skeletonData = data;
        Caption(root, "FigureCaption", "clip + group", 765, 1222);

        // Two cards with sparkles between them in the tree: over the back card, under the front one.
        var backCard = Rect(root, "BackCard", 950, 1310, 150, 130);
        var bc = backCard.gameObject.AddComponent<Image>();
        bc.sprite = ui.Get("panel");
        bc.type = ImageType.Sliced;
        bc.color = Color.FromHex("#7FB8FF");
        bc.raycastTarget = false;

        var sparks = root.gameObject.scene.CreateObject("CanvasSparks", root);
        sparks.transform.position = new Vector3(950, 1310, 0);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.sprite = objects.Get("fx_star");
        ParticlePresets.Sparkle(fx, Color.FromHex("#FFE066"), 110f);
        fx.emissionRate = 30f;

        var frontCard = Rect(root, "FrontCard", 990, 1275, 80, 80);
        var fc = frontCard.gameObject.AddComponent<Image>();
        fc.sprite = ui.Get("icon_trophy");
        fc.raycastTarget = false;
        Caption(root, "SparksCaption", "between cards", 950, 1222);
    }

    private static UIRect Rect(Transform parent, string name, float cx, float cy, float w, float h) =>
        UIRect.Create(parent, name).Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(cx, cy), new Vector2(w, h));

    private static void Caption(Transform root, string name, string text, float cx, float cy)
    {
        var r = Rect(root, name, cx, cy, 190, 28);
        var t = r.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = 22;
        t.color = GalleryScene.LabelColor;
    }
}
