using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Skins;
using Vorlick.Game.Scenery;
using Vorlick.Game.Interface;
using Vorlick.Game.Players;
using Vorlick.Game.Run;

namespace Vorlick.Game.Pickups;

public static class PowerVisualsBuilder
{
    /// <summary>The trail colour of each skin, by its number: a light, saturated version of the skin's fur.</summary>
    public static readonly Color[] SkinTrailColors =
    {
        Color.FromHex("#FFC27A"), Color.FromHex("#9C8CFF"), Color.FromHex("#6EC8FF"), Color.FromHex("#FFE066"),
        Color.FromHex("#FF8FC8"), Color.FromHex("#FF6B5B"), Color.FromHex("#FFF1C2"), Color.FromHex("#B7A7FF"),
        Color.FromHex("#E0A070"), Color.FromHex("#C8D2DC"), Color.FromHex("#FFA8D8"), Color.FromHex("#FF7A6A"),
        Color.FromHex("#F2F6FF"), Color.FromHex("#9CE07A"), Color.FromHex("#FF8A7A"), Color.FromHex("#E8F0FF"),
        Color.FromHex("#D8F0FF"), Color.FromHex("#FFD45A"), Color.White, Color.FromHex("#FFC27A"),
        Color.FromHex("#9CE07A"), Color.FromHex("#9CE07A"),
    };

    /// <summary>The fever's cycle of colours: gold, coral, magenta, violet, sky and back to gold.</summary>
    public static readonly ColorGradient FeverColors = SceneryBuilder.Gradient(("#FFD23F", 0f), ("#FF7F50", 0.2f), ("#FF4FA3", 0.4f),
        ("#9B6BFF", 0.6f), ("#45C8FF", 0.8f), ("#FFD23F", 1f));

    /// <summary>The power-up visuals on the player: the magnet figure, the shield bubble and the after-image trail.</summary>
    internal static void Build(Scene scene)
    {
        var content = scene.app?.content ?? ContentStore.FindDefault();
        var resolver = SpriteAtlas.Resolver(content);
        var pivot = scene.Find("Player_Pivot")?.transform;

        var magnet = scene.CreateObject("EffectMagnet").AddComponent<EffectMagnet>();
        magnet.Player_Pivot = pivot;
        magnet.Magnet_Spine = PowerFigure(scene, "Magnet_Spine", "skeletons/Magnet.json", 2, content, resolver, 0.8f, "idle");

        // The trail first: the bubble reads the trail's fever colour of the same frame.
        var ghostObj = scene.CreateObject("EffectSkeletonGhost");
        var ghost = ghostObj.AddComponent<EffectSkeletonGhost>();
        var monkey = scene.Find("Player_Spine");
        if (monkey != null)
        {
            var trail = monkey.GetComponent<SkeletonGhost>() ?? monkey.AddComponent<SkeletonGhost>();
            trail.maxCopies = 6;
            trail.spawnInterval = 0.05f;
            trail.fadeSpeed = 3f;
            ghost.PlayerGhost = trail;
        }
        ghost.Personal_Color = (Color[])SkinTrailColors.Clone();
        for (int i = 0; i < ghost.Personal_Color.Length; i++) ghost.Personal_Color[i].a = 0.6f;
        ghost.Fever_Color = FeverColors;

        var shield = scene.CreateObject("EffectShield").AddComponent<EffectShield>();
        shield.Player_Pivot = pivot;
        shield.ShieldObj = PowerFigure(scene, "ShieldObj", "skeletons/Shield.json", 1, content, resolver, 1f, "pop", "idle");
    }

    /// <summary>
    /// A power's figure on the player: its skeleton idling, drawn at <paramref name="order"/>, hidden until the
    /// power is on. The <paramref name="prepare"/> animations are set once now, so that the skeleton and its
    /// track entries are made while the scene is built rather than when the figure first shows in a run.
    /// </summary>
    private static SkeletonAnimation PowerFigure(Scene scene, string name, string skeleton, int order, ContentStore content,
        RegionResolver resolver, float scale, params string[] prepare)
    {
        var figure = scene.CreateObject(name);
        var sa = figure.AddComponent<SkeletonAnimation>();
        sa.skeletonData = SkeletonJson.Load(content, skeleton, resolver);
        sa.initialAnimation = "idle";
        sa.sortingOrder = order;
        if (scale != 1f) figure.transform.localScale = new Vector3(scale, scale, 1f);
        if (sa.isValid)
            foreach (var animation in prepare) sa.state.SetAnimation(0, animation, true);
        figure.SetActive(false);
        return sa;
    }
}
