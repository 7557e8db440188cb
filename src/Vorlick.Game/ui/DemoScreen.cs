using Vorlick.Engine;

namespace Vorlick.Game;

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
/// run (these change the saved data of the data folder in use when the game saves).</item>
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

    protected override void Update()
    {
        if (_done) { Live(); return; }
        var gm = GameManager.instance;
        if (gm == null || gm.GameState != eGameState.Main) return;
        if (MapManager.instance?.IsResetting ?? false) return; // a run starts only on a standing map
        _done = true;
        switch (demo)
        {
            case "settings":
                UIManager.instance?.OpenPopup("PopupSetting");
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
                gm.GameIntroStart();
                break;
            case "tutorial":
                if (DataManager.instance != null) DataManager.instance.nowStage = 0;
                gm.GameIntroStart();
                break;
            case "skins":
                UIManager.instance?.OpenPopup("PopupSkin");
                break;
            case "skins-dice":
            case "skins-unlock":
                if (DataManager.instance != null) DataManager.instance.nowBanana += 5000;
                UIManager.instance?.OpenPopup("PopupSkin");
                var skins = SkinScrollScript.instance;
                if (skins == null) break;
                if (demo == "skins-unlock") skins.SkinScroll?.SelectIndex((int)eSkin.Monkey_Blue, 0f);
                scene.Sequence().AppendInterval(0.6f).AppendCallback(demo == "skins-dice" ? skins.RandomSkin : skins.BuySkin);
                break;
            case "skins-run":
                if (DataManager.instance != null) DataManager.instance.nowGetSkin[(int)eSkin.Enemy_Red] = true;
                SkinScrollScript.instance?.SetSkin(eSkin.Enemy_Red);
                gm.GameIntroStart();
                break;
            case "settings-off":
                UIManager.instance?.OpenPopup("PopupSetting");
                OptionManager.instance?.SetSound(false);
                OptionManager.instance?.SetViberation(false);
                break;
        }
    }

    /// <summary>Rebuilds the map for another stage; the run starts once it stands.</summary>
    private void Restage(GameManager gm, int stage)
    {
        if (DataManager.instance != null) DataManager.instance.nowStage = stage;
        gm.GameReset();
        _done = false;
        demo += "-run";
    }

    private void Live()
    {
        var gm = GameManager.instance;
        if (_liveDone || gm == null || gm.GameState != eGameState.Start) return;
        _live += scene.time.deltaTime;
        var pivot = ItemManager.instance?.Player?.transform;
        var state = pivot != null && pivot.childCount > 0 ? pivot.GetChild(0).gameObject.GetComponent<PlayerState>() : null;
        switch (demo)
        {
            case "lines3-run":
            {
                // Line 2 of the first piece begins at MapSize[2]; hold three lines once the monkey is there.
                var map = MapManager.instance;
                if (map == null || pivot == null || map.MapSize.Count < 3 || map.MapSize[2] < -50f) break;
                if (pivot.position.Y < map.MapSize[2] + 1f) return;
                if (ProgressManager.instance != null) ProgressManager.instance.nowLine = 3;
                return; // kept every frame: the line count is not revealed by anything else here
            }
            case "hit-run":
                if (_live < 1.5f) return; // on the bark first
                state?.OnPlayerHit();
                break;
            case "hedgehog-run":
                var template = MapManager.instance?.Item_Pool[(int)PrefabType.Hedgehog];
                if (template != null && pivot != null)
                    scene.Instantiate(template, pivot.position + new System.Numerics.Vector3(1.8f, 10f, 0f));
                break;
            case "fade-run":
                if (_live < 0.5f) return;
                gm.GameOverChecker();
                break;
        }
        _liveDone = true;
    }
}
