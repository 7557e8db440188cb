/*
 * Wires the climbing monkey together out of scene objects and hands the references to managers
 * that must already exist, since ItemManager, MoveManager, TutorialManager and IntroManager are
 * looked up by name and used without a null check. The pivot carries the movement and the monkey
 * hangs under it, so moving the pivot moves both. LinesBuilder finds the pivot by its name, so it
 * gets a player only when it runs after this.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Pickups;
using Vorlick.Game.Rivals;

namespace Vorlick.Game.Players;

/// <summary>Builds the player's part of the game scene.</summary>
public static class PlayerBuilder
{
    public const string CharacterSkeletonFile = "skeletons/Character.json";

    /// <summary>The swipe detector, the player pivot with the monkey, the camera's framing and the tutorial.</summary>
    internal static PlayerMove Build(Scene scene, GameArt art, Camera cam)
    {
        scene.CreateObject("SwipeManager").AddComponent<SwipeManager>();

        var pivot = scene.CreateObject("Player_Pivot");
        pivot.transform.position = IntroManager.Player_First_Pos;
        var move = pivot.AddComponent<PlayerMove>();

        var monkey = scene.CreateObject("Player_Spine", pivot.transform);
        monkey.tag = "Player";
        // Trunk checks in PlayerState use this lowered point, while jumps are measured from the
        // pivot: with the pivot at y 10 the monkey stands at 9 and its capsule spans 9 to 10.
        monkey.transform.localPosition = new Vector3(0f, -1f, 0f);
        var spine = monkey.AddComponent<SkeletonAnimation>();
        spine.initialSkin = "Monkey_Main";
        spine.initialAnimation = "rest";
        // Must match the order PlayerReset restores after the death fall has raised it to 10.
        spine.sortingOrder = -5;
        var content = scene.app?.content;
        if (content != null) spine.skeletonData = SkeletonJson.Load(content, CharacterSkeletonFile, SpriteAtlas.Resolver(content));
        var capsule = monkey.AddComponent<CapsuleCollider>();
        capsule.size = new Vector2(0.6f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        // Player and PlayerState fetch the skeleton, capsule and parent mover in Awake, so those
        // are added first.
        monkey.AddComponent<Player>();
        var state = monkey.AddComponent<PlayerState>();

        scene.Find("ItemManager")!.GetComponent<ItemManager>()!.Player = pivot;

        var enemyPivot = scene.CreateObject("Enemy_Ingame_Parent");
        // The same parking height as in ResetMove; MoveManager places it by the gap once the run
        // is in Start.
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
        // Being inactive is what arms the burst: MoveManager plays it only while inactive, then
        // activates it, so it does not restart each frame.
        burstObj.SetActive(false);

        var intro = scene.Find("IntroManager")!.GetComponent<IntroManager>()!;
        intro.Player_Parent = pivot.transform;
        intro.Player_Spine = spine;
        intro.BestScore_Obj = best.transform;
        intro.Pill_Effect = burst;
        return move;
    }
}
