using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Interface;
using Vorlick.Game.Rivals;
using Vorlick.Game.SavedData;
using Vorlick.Game.Maps;
using Vorlick.Game.Pickups;
using Vorlick.Game.Players;
using Vorlick.Game.Skins;

namespace Vorlick.DevAids;

/// <summary>
/// Developer aid for looking at one screen without tapping to it (screenshots, visual checks). Started by
/// the environment variable VORLICK_DEMO:
/// <list type="bullet">
/// <item>"settings": opens the settings popup once the game first reaches the main screen;</item>
/// <item>"settings-off": the same, then turns the sound and vibration switches off as taps would (this
/// changes the saved options of the data folder in use).</item>
/// <item>"run": starts a run once the game first reaches the main screen, as a tap on the start area would.</item>
/// <item>"lines3": a run of the third stage, whose first piece grows a third trunk line; once the monkey has
/// climbed to where that line begins, the line count becomes 3 as the line reveal would make it, and the
/// view frames the three lines.</item>
/// <item>"hit", "hedgehog", "fade": a run of the second stage (no tutorial); 1.5 s after it is live (on the bark)
/// the monkey takes a hit, at once a hedgehog wakes above it, or after half a second the run is lost and
/// the view closes on the falling monkey.</item>
/// <item>"tutorial": a run of the first stage, which opens the tutorial's first hint.</item>
/// <item>"skins": opens the skin popup; "skins-dice" and "skins-unlock" give 5000 bananas, open it and, 0.6 s
/// later, throw the dice or buy <c>Monkey_Blue</c>; "skins-run" wears a bought <c>Enemy_Red</c> and starts a
/// run (these change the saved data of the data folder in use when the game saves); "skins-short" opens it on
/// <c>Monkey_Vanila</c> and, with too few bananas, presses the main button (the shortfall message shows).</item>
/// <item>"pack": an endless run; once it is live the monkey is put a little above the first start of a third
/// line in the map, out of the hazards' reach, and a second later a hit brings the rival pack up.</item>
/// <item>"countdown", "revive", "clear", "fever": a run as for "run" (without the first stage's lesson); once
/// it is live the run is paused and resumed into its 3-2-1 countdown, a fatal event opens the revive offer
/// (giving the bananas and progress it needs), the monkey is put just below the stage top so that it clears
/// it and the bird carries it off, or a fever starts with bananas placed on the trunks above the monkey
/// (these change the run, not the saved data, except "revive"'s bananas).</item>
/// <item>"pause": a run as for "countdown", left paused on the pause menu.</item>
/// <item>"result": switches to endless mode, starts a run and loses it after three seconds, ending on the
/// result popup.</item>
/// <item>"climb": a run of the fifth stage (no tutorial).</item>
/// <item>"mode-switch": presses the mode control once the main screen stands (the view closes on it and
/// opens again on the endless map).</item>
/// <item>"lose": starts nothing; every run the player starts is lost after six seconds live, a certain way to
/// lose for the window's key tests.</item>
/// <item>"attract": the attract mode's demo starts as soon as the main screen stands, and a run under its
/// "DEMO: press any key" label a moment later.</item>
/// <item>"endless-fever": switches to endless mode, starts a run and, a second after it is live, gives a fever.</item>
/// </list>
/// Any other value does nothing.
/// </summary>
public sealed class DemoScreen : Component
{
    public const string Variable = "VORLICK_DEMO";
    /// <summary>The stage index (the third stage) whose first piece begins a third trunk line low down.</summary>
    public const int ThreeLineStage = 2;

    public string demo = "";
    [NotCopied] private bool _done, _liveDone;
    [NotCopied] private float _live;
    [NotCopied] private bool _placed;

    protected override void Update()
    {
        if (_done) { Live(); return; }
        var gm = GameManager.instance;
        if (gm.GameState != eGameState.Main) return;
        if (MapManager.instance.IsResetting) return; // a run starts only on a standing map
        if ((demo == "result" || demo == "pack" || demo == "endless-fever") && !EndlessStands(gm)) return;
        _done = true;
        switch (demo)
        {
            case "settings":
                UIManager.instance.OpenPopup("PopupSetting");
                break;
            case "lines3":
                Restage(gm, ThreeLineStage);
                break;
            case "hit":
            case "hedgehog":
            case "fade":
                Restage(gm, 1); // the second stage: no tutorial hint in the way
                break;
            case "lines3-run":
            case "hit-run":
            case "hedgehog-run":
            case "fade-run":
            case "run":
            case "pack":
            case "countdown":
            case "pause":
            case "revive":
            case "clear":
            case "fever":
            case "result":
                gm.GameIntroStart();
                break;
            case "tutorial":
                DataManager.instance.nowStage = 0;
                gm.GameIntroStart();
                break;
            case "skins":
                UIManager.instance.OpenPopup("PopupSkin");
                break;
            case "skins-dice":
            case "skins-unlock":
                DataManager.instance.nowBanana += 5000;
                UIManager.instance.OpenPopup("PopupSkin");
                var skins = SkinScrollScript.instance;
                if (demo == "skins-unlock") skins.SkinScroll?.SelectIndex((int)eSkin.Monkey_Blue, 0f);
                scene.Sequence().AppendInterval(0.6f).AppendCallback(demo == "skins-dice" ? skins.RandomSkin : skins.BuySkin);
                break;
            case "mode-switch":
                gm.ChangeInfinite();
                break;
            case "attract":
                // The attract mode's demo at once (the window's driver starts it after a minute without input),
                // and a run under its label a moment later (a screenshot run has no autopilot to start one).
                gm.StartDemo();
                scene.Sequence().AppendInterval(0.2f).AppendCallback(gm.GameIntroStart);
                break;
            case "skins-short":
            {
                UIManager.instance.OpenPopup("PopupSkin");
                var shop = SkinScrollScript.instance;
                shop.SkinScroll?.SelectIndex((int)eSkin.Monkey_Vanila, 0f);
                if (DataManager.instance.nowBanana < shop.GetBuyPrice() * 2)
                    scene.Sequence().AppendInterval(0.6f).AppendCallback(shop.BuySkin);
                break;
            }
            case "skins-run":
                DataManager.instance.nowGetSkin[(int)eSkin.Enemy_Red] = true;
                SkinScrollScript.instance.SetSkin(eSkin.Enemy_Red);
                gm.GameIntroStart();
                break;
            case "climb":
                // A stage past the tutorial.
                DataManager.instance.nowStage = 4;
                gm.GameIntroStart();
                break;
            case "endless-fever":
                gm.GameIntroStart();
                break;
            case "settings-off":
                UIManager.instance.OpenPopup("PopupSetting");
                OptionManager.instance.SetSound(false);
                OptionManager.instance.SetVibration(false);
                break;
        }
    }

    /// <summary>Rebuilds the map for another stage; the run starts once it stands.</summary>
    private void Restage(GameManager gm, int stage)
    {
        DataManager.instance.nowStage = stage;
        gm.GameReset();
        _done = false;
        demo += "-run";
    }

    /// <summary>True once endless mode's map stands; the first call presses the mode button.</summary>
    private bool EndlessStands(GameManager gm)
    {
        var map = MapManager.instance;
        if (!gm.isInfinite)
        {
            if (!IntroManager.instance.IsSwitchingMode) gm.ChangeInfinite();
            return false;
        }
        return !map.IsResetting && !IntroManager.instance.IsSwitchingMode;
    }

    private void Live()
    {
        var gm = GameManager.instance;
        if (_liveDone || gm.GameState != eGameState.Start) return;
        _live += scene.time.deltaTime;
        var pivot = ItemManager.instance.Player?.transform;
        var state = pivot != null && pivot.childCount > 0 ? pivot.GetChild(0).gameObject.GetComponent<PlayerState>() : null;
        // The staged screens of a first-stage run go on without the lesson's hints.
        if (demo is "countdown" or "pause" or "revive" or "clear" or "fever" && TutorialManager.instance != null) TutorialManager.instance.isStart = false;
        switch (demo)
        {
            case "lines3-run":
            {
                // Line 2 of the first piece begins at MapSize[2]; hold three lines once the monkey is there.
                var map = MapManager.instance;
                if (pivot == null || map.MapSize.Count < 3 || map.MapSize[2] < -50f) break;
                if (pivot.position.Y < map.MapSize[2] + 1f) return;
                ProgressManager.instance.nowLine = 3;
                return; // kept every frame: the line count is not revealed by anything else here
            }
            case "hit-run":
                if (_live < 1.5f) return; // on the bark first
                state?.OnPlayerHit();
                break;
            case "hedgehog-run":
                var template = MapManager.instance.Item_Pool[(int)PrefabType.Hedgehog];
                if (template != null && pivot != null)
                    scene.Instantiate(template, pivot.position + new System.Numerics.Vector3(1.8f, 10f, 0f));
                break;
            case "fade-run":
                if (_live < 0.5f) return;
                gm.GameOverChecker();
                break;
            case "pack":
                if (_live < 0.2f) return;
                if (!_placed)
                {
                    _placed = true;
                    PlaceAtThirdLine(pivot);
                    // Out of the hazards' reach (as the debug panel's untouchable switch does), so the view stays on the climb.
                    var body = pivot != null && pivot.childCount > 0 ? pivot.GetChild(0).gameObject.GetComponent<CapsuleCollider>() : null;
                    if (body != null) body.enabled = false;
                }
                if (_live < 1.5f) return;
                ProgressManager.instance.GiveGap();
                break;
            case "countdown":
            case "pause":
                if (_live < 0.5f) return;
                gm.GamePause();
                if (demo == "countdown") gm.GamePause();
                break;
            case "revive":
                if (_live < 0.5f) return;
                DataManager.instance.nowBanana = Math.Max(DataManager.instance.nowBanana, ReviveManager.Price);
                gm.RecordStageProgress(0.5f);
                gm.GameOverChecker();
                break;
            case "clear":
                var stageMap = MapManager.instance;
                if (pivot != null)
                    pivot.position = new System.Numerics.Vector3(pivot.position.X, stageMap.StartY + stageMap.MapY - 1.5f, 0f);
                break;
            case "endless-fever":
                if (_live < 1f) return;
                ItemManager.instance.Fever();
                break;
            case "fever":
                if (_live < 0.3f) return;
                ItemManager.instance.Fever();
                PlaceBananas(pivot);
                break;
            case "result":
                if (_live < 3f) return;
                gm.GameOverChecker();
                break;
            case "lose":
                // Every run the player starts is lost once it has been live for six seconds (a pause does not count).
                if (_live < 6f) return;
                _live = 0f;
                gm.GameOverChecker();
                return;
        }
        _liveDone = true;
    }
    /// <summary>Puts the monkey six above the lowest start of line 2 or 3 on the map, on its own trunk.</summary>
    private static void PlaceAtThirdLine(Transform? pivot)
    {
        var map = MapManager.instance;
        if (pivot == null) return;
        float best = float.MaxValue;
        for (int i = 0; i < map.MapSize.Count; i++)
            if (i % 4 >= 2 && map.MapSize[i] > -50f && map.MapSize[i] < best) best = map.MapSize[i];
        if (best < float.MaxValue) pivot.position = new System.Numerics.Vector3(pivot.position.X, best + 6f, 0f);
    }

    /// <summary>Bananas on the monkey's trunk and its neighbours, a row every unit up to 20 above it.</summary>
    private void PlaceBananas(Transform? pivot)
    {
        var map = MapManager.instance;
        var template = map.Item_Pool[(int)PrefabType.Banana];
        if (map.Pool == null || template == null || pivot == null) return;
        var p = pivot.position;
        for (int row = 2; row <= 20; row++)
            for (int side = -1; side <= 1; side++)
                map.Pool.Get(template, map.Tile_Prefab?.transform, new System.Numerics.Vector3(p.X + side * 1.8f, p.Y + row, 0f));
    }
}
