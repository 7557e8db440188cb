/*
 * Builds the player, the pooled effects and the hedgehog template, and wires them into the scene's
 * managers. BuildPlayer finds ItemManager, MoveManager, TutorialManager and IntroManager by name
 * without null checks, so those objects must be made before it runs. It fills its effect pools
 * through NeedleBurst and Warning, and the pooled objects start inactive. HedgehogTemplate uses
 * Warning too, but keeps the sign's root active and only its picture hidden. BuildHazardLayers is
 * a separate step that needs a map whose tile pools are already filled.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game;

public static partial class GameScene
{
    public const string CharacterSkeletonFile = "skeletons/Character.json";
    public const string HedgehogSkeletonFile = "skeletons/Hedgehog.json";

    /// <summary>The swipe detector, the player pivot with the monkey, the camera's framing, the tutorial and the hazards' effects.</summary>
    private static void BuildPlayer(Scene scene, GameArt art, Camera cam)
    {
        scene.CreateObject("SwipeManager").AddComponent<SwipeManager>();

        // The pivot carries the movement, while the monkey below it carries the looks, collider
        // and state. MoveManager, IntroManager and ItemManager all receive the pivot, so moving it
        // takes the monkey along.
        var pivot = scene.CreateObject("Player_Pivot");
        pivot.transform.position = IntroManager.Player_First_Pos;
        var move = pivot.AddComponent<PlayerMove>();

        // Must stay the pivot's first child: DemoScreen reaches PlayerState through GetChild(0) of
        // the pivot.
        var monkey = scene.CreateObject("Player_Spine", pivot.transform);
        monkey.tag = "Player";
        monkey.transform.localPosition = new Vector3(0f, -1f, 0f);
        var spine = monkey.AddComponent<SkeletonAnimation>();
        spine.initialSkin = "Monkey_Main";
        spine.initialAnimation = "rest";
        // Places the monkey between the best-score flag at -8 and the needle effects at 4;
        // hedgehogs are at -10 and warnings at 20.
        spine.sortingOrder = -5;
        var content = scene.app?.content;
        // Without a content source the skeleton data stays unset, yet the collider, player and
        // state components are still added, so the wiring below works either way.
        if (content != null) spine.skeletonData = SkeletonJson.Load(content, CharacterSkeletonFile, SpriteAtlas.Resolver(content));
        var capsule = monkey.AddComponent<CapsuleCollider>();
        capsule.size = new Vector2(0.6f, 1f);
        // Half the capsule's height of 1, so its lower end rests at the monkey's origin, one unit
        // below the pivot, instead of being centred there.
        capsule.offset = new Vector2(0f, 0.5f);
        monkey.AddComponent<Player>();
        var state = monkey.AddComponent<PlayerState>();

        scene.Find("ItemManager")!.GetComponent<ItemManager>()!.Player = pivot;

        var enemyPivot = scene.CreateObject("Enemy_Ingame_Parent");
        // Parks the enemy pivot far below the camera, which starts at height 8.
        enemyPivot.transform.position = new Vector3(0f, -50f, 0f);

        var mm = scene.Find("MoveManager")!.GetComponent<MoveManager>()!;
        mm.PlayerPivot = pivot.transform;
        mm.Camera = cam.transform;
        mm.camera = cam;
        mm.EnemyPivot = enemyPivot.transform;

        var tutorial = scene.Find("TutorialManager")!.GetComponent<TutorialManager>()!;
        tutorial.playerMove = move;
        tutorial.playerState = state;

        // Endless mode's best-score marker, with its burst.
        var best = scene.CreateObject("BestScore_Obj");
        best.SetActive(false);
        var flag = best.AddComponent<SpriteRenderer>();
        flag.sprite = art.objects.Get("best_flag");
        flag.sortingOrder = -8;
        var burstObj = scene.CreateObject("Pill_Effect", best.transform);
        var burst = ParticlePresets.Confetti(burstObj.AddComponent<ParticleEffect>());
        burst.playOnAwake = false;
        burst.sortingOrder = 5;
        // Switched off separately from its parent, so activating the marker does not by itself
        // bring up the burst.
        burstObj.SetActive(false);

        var intro = scene.Find("IntroManager")!.GetComponent<IntroManager>()!;
        intro.Player_Parent = pivot.transform;
        intro.Player_Spine = spine;
        intro.BestScore_Obj = best.transform;
        intro.Pill_Effect = burst;

        // Needle particles: a fixed pool for hits, a growing one for breaks.
        var hitFx = scene.CreateObject("EffectNeedle");
        var hitPool = scene.CreateObject("Particle_Pool", hitFx.transform);
        hitFx.AddComponent<EffectNeedle>().Particle_Pool = hitPool.transform;
        for (int i = 0; i < 4; i++) NeedleBurst(scene, hitPool.transform, art, "fx_spark", Color.FromHex("#FF5A4E"));
        var breakFx = scene.CreateObject("EffectNeedleFever");
        var breakPool = scene.CreateObject("Particle_Pool", breakFx.transform);
        // The template is completed, sprite, sorting order and timer included, before the loop
        // below instantiates it, so that the copies start with the same setup. It is also handed
        // over as Effect_Prefab, from which further copies can be made beyond the first three.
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
        // Here the root is switched off as well, which Warning leaves active, so a pooled sign
        // must be activated before its trigger can play.
        for (int i = 0; i < 3; i++) Warning(scene, hogPool.transform, art).SetActive(false);
    }

    /// <summary>
    /// Adds one inactive hit burst to the pool. It does not play on awake, so activating the object
    /// is not enough to start it.
    /// </summary>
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
    private static void BuildHazardLayers(MapManager map)
    {
        // Index 4 is the needle layer and index 5 the broken one; a change in the order of
        // Tile_Pool must be followed here. The needle handler also gets the normal base layer, so
        // it can reach both.
        var needles = map.Tile_Pool[4];
        var n = needles.gameObject.AddComponent<NeedleObstacle>();
        n.Needle = needles;
        n.NormalTile = map.Base_Pool[(int)TileType.Normal];
        map.Tile_Pool[5].gameObject.AddComponent<BrokenObstacle>();
    }

    /// <summary>A hedgehog: its skeleton (asleep until it wakes), its circle and its warning as first child.</summary>
    private static GameObject HedgehogTemplate(Scene scene, GameArt art)
    {
        var t = scene.CreateTemplate("Hedgehog");
        t.tag = "Hedgehog";
        var content = scene.app?.content;
        if (content != null)
        {
            // With content the hedgehog is an animated skeleton; without it a still sprite stands
            // in at the same sorting order. Code that handles hedgehogs therefore can't count on a
            // SkeletonAnimation, whereas the collider, warning and Hedgehog component below exist
            // in both cases.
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
        // Added before anything else is parented to the template, which makes the warning its
        // first child.
        Warning(scene, t.transform, art);
        t.AddComponent<Hedgehog>();
        return t;
    }

    /// <summary>A warning sign that blinks when its trigger "Effect" fires and hides again after 3.5 s.</summary>
    private static GameObject Warning(Scene scene, Transform parent, GameArt art)
    {
        var w = scene.CreateObject("Warning", parent);
        // The picture sits on a child because the clip switches it on and off by the name "Show";
        // the Animator on the root stays active while the picture is hidden. Renaming the child
        // means renaming both tracks.
        var show = scene.CreateObject("Show", w.transform);
        show.transform.localPosition = new Vector3(0f, -0.7f, 0f);
        var sr = show.AddComponent<SpriteRenderer>();
        sr.sprite = art.objects.Get("warning");
        sr.sortingOrder = 20;
        show.SetActive(false);
        // Shows the sign at once at 0.6 scale, then swings it between 1.1 and 0.9 every 0.15 s
        // until it settles at 1 after 0.9 s. It then stands still for 2.6 s until the active track
        // hides it at 3.5 s.
        var blink = new AnimationClip("Effect")
            .Active("Show", (0f, true), (3.5f, false))
            .Scale("Show", (0f, 0.6f), (0.15f, 1.1f), (0.3f, 0.9f), (0.45f, 1.1f), (0.6f, 0.9f), (0.75f, 1.1f), (0.9f, 1f));
        AnimatorPresets.Triggers(w.AddComponent<Animator>(), null, false, ("Effect", blink));
        return w;
    }
}
