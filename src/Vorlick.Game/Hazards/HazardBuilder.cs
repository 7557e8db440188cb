using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Players;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Hazards;

/// <summary>Builds the hazards' part of the game scene: the needle and broken layers' handlers, the hedgehog and the effects.</summary>
public static class HazardBuilder
{
    public const string HedgehogSkeletonFile = "skeletons/Hedgehog.json";

    /// <summary>The hazards' effects: the needle particles (a fixed pool for hits, a growing one for breaks) and the hedgehogs' warnings.</summary>
    internal static void BuildEffects(Scene scene, GameArt art, PlayerMove move)
    {
        var hitFx = scene.CreateObject("EffectNeedle");
        var hitPool = scene.CreateObject("Particle_Pool", hitFx.transform);
        hitFx.AddComponent<EffectNeedle>().Particle_Pool = hitPool.transform;
        for (int i = 0; i < 4; i++) NeedleBurst(scene, hitPool.transform, art, "fx_spark", Color.FromHex("#FF5A4E"));
        var breakFx = scene.CreateObject("EffectNeedleFever");
        var breakPool = scene.CreateObject("Particle_Pool", breakFx.transform);
        var breakTemplate = scene.CreateTemplate("NeedleBreak");
        ParticlePresets.Burst(breakTemplate.AddComponent<ParticleEffect>(), Color.FromHex("#C9A46B"), 14).sprite = art.objects.Get("fx_splinter");
        breakTemplate.GetComponent<ParticleEffect>()!.sortingOrder = 4;
        breakTemplate.AddComponent<EffectTimer>();
        var feverFx = breakFx.AddComponent<EffectNeedleFever>();
        feverFx.Particle_Pool = breakPool.transform;
        feverFx.Effect_Prefab = breakTemplate;
        for (int i = 0; i < 3; i++) scene.Instantiate(breakTemplate, breakPool.transform).SetActive(false);

        // Warnings that stop while the game is paused.
        var hogFx = scene.CreateObject("EffectHedgehog");
        var hogPool = scene.CreateObject("Effect_Pool", hogFx.transform);
        var effectHog = hogFx.AddComponent<EffectHedgehog>();
        effectHog.Effect_Pool = hogPool.transform;
        effectHog.Player_Move = move;
        for (int i = 0; i < 3; i++) Warning(scene, hogPool.transform, art).SetActive(false);
    }

    private static void NeedleBurst(Scene scene, Transform pool, GameArt art, string sprite, Color color)
    {
        var go = scene.CreateObject("NeedleHit", pool);
        var e = ParticlePresets.Burst(go.AddComponent<ParticleEffect>(), color, 12);
        e.sprite = art.objects.Get(sprite);
        e.playOnAwake = false;
        e.sortingOrder = 4;
        go.AddComponent<EffectTimer>();
        go.SetActive(false);
    }

    /// <summary>The hazards' contact handlers on the needle and broken layers.</summary>
    internal static void BuildLayers(MapManager map)
    {
        var needles = map.Tile_Pool[4];
        var n = needles.gameObject.AddComponent<NeedleObstacle>();
        n.Needle = needles;
        n.NormalTile = map.Base_Pool[(int)TileType.Normal];
        map.Tile_Pool[5].gameObject.AddComponent<BrokenObstacle>();
    }

    /// <summary>A hedgehog: its skeleton (asleep until it wakes), its circle and its warning as first child.</summary>
    internal static GameObject HedgehogTemplate(Scene scene, GameArt art)
    {
        var t = scene.CreateTemplate("Hedgehog");
        t.tag = "Hedgehog";
        var content = scene.app?.content;
        if (content != null)
        {
            var sa = t.AddComponent<SkeletonAnimation>();
            sa.skeletonData = SkeletonJson.Load(content, HedgehogSkeletonFile, SpriteAtlas.Resolver(content));
            sa.initialAnimation = "idle";
            sa.sortingOrder = -10;
        }
        else
        {
            var sr = t.AddComponent<SpriteRenderer>();
            sr.sprite = art.objects.Get("hedgehog_sit");
            sr.sortingOrder = -10;
        }
        var c = t.AddComponent<CircleCollider>();
        c.radius = 0.35f;
        Warning(scene, t.transform, art);
        t.AddComponent<Hedgehog>();
        return t;
    }

    /// <summary>A warning sign that blinks when its trigger "Effect" fires and hides again after 3.5 s.</summary>
    private static GameObject Warning(Scene scene, Transform parent, GameArt art)
    {
        var w = scene.CreateObject("Warning", parent);
        var show = scene.CreateObject("Show", w.transform);
        show.transform.localPosition = new Vector3(0f, -0.7f, 0f);
        var sr = show.AddComponent<SpriteRenderer>();
        sr.sprite = art.objects.Get("warning");
        sr.sortingOrder = 20;
        show.SetActive(false);
        var blink = new AnimationClip("Effect")
            .Active("Show", (0f, true), (3.5f, false))
            .Scale("Show", (0f, 0.6f), (0.15f, 1.1f), (0.3f, 0.9f), (0.45f, 1.1f), (0.6f, 0.9f), (0.75f, 1.1f), (0.9f, 1f));
        AnimatorPresets.Triggers(w.AddComponent<Animator>(), null, false, ("Effect", blink));
        return w;
    }
}
