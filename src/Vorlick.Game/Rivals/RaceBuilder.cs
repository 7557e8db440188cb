using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Pickups;

namespace Vorlick.Game.Rivals;

public static class RaceBuilder
{
    /// <summary>Rival figures per line group of the pack.</summary>
    public const int RivalsPerLine = 2;

    /// <summary>
    /// The race's world objects: the rival pack (one group per trunk line with its line checkers), the
    /// rivals that run in at the intro, the bird and the stage top, the endless best-score marker and the
    /// banana pops.
    /// </summary>
    internal static void Build(Scene scene, GameArt art)
    {
        var content = scene.app?.content ?? ContentStore.FindDefault();
        var resolver = SpriteAtlas.Resolver(content);
        var character = SkeletonJson.Load(content, "skeletons/Character.json", resolver);
        var birdData = SkeletonJson.Load(content, "skeletons/Bird.json", resolver);
        var popData = SkeletonJson.Load(content, "skeletons/BananaPop.json", resolver);

        var progress = scene.Find("ProgressManager")!.GetComponent<ProgressManager>()!;
        var intro = scene.Find("IntroManager")!.GetComponent<IntroManager>()!;
        var pivot = scene.Find("Player_Pivot");
        var revive = scene.Find("ReviveManager")!.GetComponent<ReviveManager>()!;
        if (pivot != null)
        {
            progress.Player = pivot.transform;
            progress.PlayerPivot = pivot;
            revive.Player = pivot.transform;
            revive.Player_Spine = pivot.transform.GetChild(0).gameObject.GetComponent<SkeletonAnimation>();
        }

        // The pack during a run: four line groups at their lines' x, hidden below (local y -10).
        var pack = scene.Find("Enemy_Ingame_Parent") ?? scene.CreateObject("Enemy_Ingame_Parent");
        string[] skins = { "Enemy_Main", "Enemy_Red", "Enemy_White", "Enemy_King" };
        for (int l = 0; l < 4; l++)
        {
            var group = scene.CreateObject("EnemyLine" + l, pack.transform);
            group.transform.localPosition = new Vector3(MapBuilder.LineX[l], ProgressManager.EnemyHiddenY, 0);
            // The white silhouettes of the rest of the pack, further down behind the figures (the first children).
            for (int k = 0; k < RivalsPerLine; k++)
            {
                var w = Figure(scene, character, "RivalWhite" + k, group.transform, "Enemy_Main_White", "up", 0.8f - 0.08f * k, -46 - k);
                w.transform.localPosition = new Vector3(k == 0 ? -0.3f : 0.3f, -2.3f - 1.1f * k, 0);
                w.timeScale = 0.9f + 0.15f * k;
            }
            for (int k = 0; k < RivalsPerLine; k++)
            {
                var r = Figure(scene, character, "Rival" + k, group.transform, skins[(l + k) % skins.Length], "up", 0.95f - 0.1f * k, -7 - k);
                // Raised within the group so that a pack brought close by a hit shows above the view's bottom edge;
                // drawn over the trunks (behind the monkey) as they hang on them.
                r.transform.localPosition = new Vector3(k == 0 ? 0f : 0.12f, 1f - 1.3f * k, 0);
                r.timeScale = 1f + 0.12f * k;
            }
            progress.EnemyPool[l] = group.transform;
        }
        var checkers = scene.CreateObject("EnemyChecker", pack.transform);
        for (int l = 0; l < 4; l++)
        {
            var c = scene.CreateObject("Checker" + l, checkers.transform);
            c.transform.localPosition = new Vector3(MapBuilder.LineX[l], ProgressManager.EnemyShownY + 0.5f, 0);
            progress.EnemyChekerPool[l] = c.AddComponent<MapChecker>();
        }
        intro.Enemy_Ingame_Parent = pack.transform;

        // The rivals that run in at the intro, along the ground from the right.
        var runners = scene.CreateObject("Enemy_Parent");
        runners.transform.position = intro.Enemy_First_Pos;
        var spines = new SkeletonAnimation?[3];
        for (int k = 0; k < spines.Length; k++)
        {
            var r = Figure(scene, character, "Runner" + k, runners.transform, skins[k % 2], "move_0", 1f, -30 - k);
            r.transform.localPosition = new Vector3(0.9f * k, 0, 0);
            spines[k] = r;
        }
        runners.SetActive(false);
        intro.Enemy_Parent = runners.transform;
        intro.Enemy_Spine = spines;

        // The stage top: a crown of leaves and a sign over the trunks' ends, and the bird waiting above.
        var top = scene.CreateObject("Top_Parent");
        // Children 0 and 1 are the crown's bushes and leaves, child 2 the tops of the four lines (child i over
        // line i), which the scenery shows or hides by the last piece's lines.
        var bushes = scene.CreateObject("Bushes", top.transform);
        PlaceSprite(scene, bushes.transform, "TopBush0", art.scenery.Get("bush_0"), new Vector3(-2.2f, 0.2f, 0), 1.1f, -25);
        PlaceSprite(scene, bushes.transform, "TopBush1", art.scenery.Get("bush_1"), new Vector3(2.4f, 0.1f, 0), 1.1f, -25);
        var leaves = scene.CreateObject("Leaves", top.transform);
        PlaceSprite(scene, leaves.transform, "TopLeaf", art.scenery.Get("palm_leaf"), new Vector3(0.2f, 0.6f, 0), 1.3f, -24);
        PlaceSprite(scene, leaves.transform, "TopSign", art.scenery.Get("sign_wood"), new Vector3(-0.2f, -0.6f, 0), 0.9f, -23);
        var lineTops = scene.CreateObject("LineTops", top.transform);
        for (int l = 0; l < 4; l++)
            PlaceSprite(scene, lineTops.transform, "Top" + l, art.tiles.Get("trunk_top"), new Vector3(MapBuilder.LineX[l] + 0.2f, -0.4f, 0), 1f, -18);
        intro.Top_Parent = top.transform;
        var bird = scene.CreateObject("Bird_Parent");
        bird.transform.position = intro.Bird_First_Pos;
        var birdSpine = bird.AddComponent<SkeletonAnimation>();
        birdSpine.initialAnimation = "rest";
        birdSpine.skeletonData = birdData;
        birdSpine.sortingOrder = 5;
        bird.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        intro.Bird_Parent = bird.transform;
        intro.Bird_Spine = birdSpine;

        // The endless best-score marker: the flag with a line across the trunks (out of sight until placed).
        var best = intro.BestScore_Obj?.gameObject;
        if (best != null)
        {
            best.SetActive(true);
            best.transform.position = new Vector3(0, -41f, 0);
            PlaceSprite(scene, best.transform, "Line", art.objects.Get("best_line"), new Vector3(0, -0.4f, 0), 1f, -14);
        }

        // Banana pops: a few ready, more made when all are busy.
        var popPool = scene.CreateObject("BananaSpinePool");
        var popTemplate = scene.CreateTemplate("BananaPop");
        var popSpine = popTemplate.AddComponent<SkeletonAnimation>();
        popSpine.initialAnimation = "get";
        popSpine.initialLoop = false;
        popSpine.skeletonData = popData;
        popSpine.sortingOrder = 15;
        popTemplate.AddComponent<BananaPop>();
        // A pop shows for 0.367 s: at the fastest climb with a magnet, a dozen or so are under way at once.
        for (int i = 0; i < 16; i++) scene.Instantiate(popTemplate, popPool.transform).SetActive(false);
        var spineFx = scene.CreateObject("EffectBananaSpine").AddComponent<EffectBananaSpine>();
        spineFx.Spine_Pool = popPool.transform;
        spineFx.Spine_Prefab = popTemplate;

        // The burst of a revive paid with bananas.
        var reviveFx = scene.CreateObject("ReviveBananaEffect");
        var burst = ParticlePresets.Burst(reviveFx.AddComponent<ParticleEffect>(), Color.FromHex("#FFD23F"), 28);
        burst.playOnAwake = false;
        burst.sortingOrder = 20;
        revive.Banana_Effect = burst;
    }

    private static SkeletonAnimation Figure(Scene scene, SkeletonData data, string name, Transform parent, string skin, string animation, float scale, int order)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.initialSkin = skin;
        sa.initialAnimation = animation;
        sa.skeletonData = data;
        sa.sortingOrder = order;
        return sa;
    }

    private static void PlaceSprite(Scene scene, Transform parent, string name, Sprite sprite, Vector3 at, float scale, int order)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
    }
}
