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
/// <item>"lines3", "hit", "hedgehog", "fade": a run as for "run"; once it is live the view frames three lines,
/// the monkey takes a hit, a hedgehog wakes above it, or (after half a second) the run is lost and the view
/// closes on the falling monkey.</item>
/// <item>"tutorial": a run of the first stage, which opens the tutorial's first hint.</item>
/// <item>"climb": a run of the fifth stage (no tutorial).</item>
/// <item>"fever": switches to endless mode, starts a run and, a second after it is live, gives a fever.</item>
/// </list>
/// Any other value does nothing.
/// </summary>
public sealed class DemoScreen : Component
{
    public const string Variable = "VORLICK_DEMO";

    public string demo = "";
    [NotCopied] private bool _done, _liveDone;
    [NotCopied] private float _live;

    protected override void Update()
    {
        if (_done) { Live(); return; }
        var gm = GameManager.instance;
        if (gm == null || gm.GameState != eGameState.Main) return;
        _done = true;
        switch (demo)
        {
            case "settings":
                UIManager.instance?.OpenPopup("PopupSetting");
                break;
            case "run":
            case "lines3":
            case "hit":
            case "hedgehog":
            case "fade":
                gm.GameIntroStart();
                break;
            case "tutorial":
                if (DataManager.instance != null) DataManager.instance.nowStage = 0;
                gm.GameIntroStart();
                break;
            case "climb":
                // A stage past the tutorial.
                if (DataManager.instance != null) DataManager.instance.nowStage = 4;
                gm.GameIntroStart();
                break;
            case "fever":
                // Endless mode first: flip the mode and wait until its map stands, then run.
                bool switching = (IntroManager.instance?.IsSwitchingMode ?? false) || (MapManager.instance?.IsResetting ?? false);
                if (!gm.isInfinite || switching)
                {
                    if (!gm.isInfinite && !switching) gm.ChangeInfinite();
                    _done = false;
                    break;
                }
                gm.GameIntroStart();
                break;
            case "settings-off":
                UIManager.instance?.OpenPopup("PopupSetting");
                OptionManager.instance?.SetSound(false);
                OptionManager.instance?.SetViberation(false);
                break;
        }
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
            case "lines3":
                if (ProgressManager.instance != null) ProgressManager.instance.nowLine = 3;
                break;
            case "hit":
                state?.OnPlayerHit();
                break;
            case "hedgehog":
                var template = MapManager.instance?.Item_Pool[(int)PrefabType.Hedgehog];
                if (template != null && pivot != null)
                    scene.Instantiate(template, pivot.position + new System.Numerics.Vector3(1.8f, 10f, 0f));
                break;
            case "fade":
                if (_live < 0.5f) return;
                gm.GameOverChecker();
                break;
            case "fever":
                if (_live < 1f) return;
                ItemManager.instance?.Fever();
                break;
        }
        _liveDone = true;
    }
}
