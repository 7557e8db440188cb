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
/// </list>
/// Any other value does nothing.
/// </summary>
public sealed class DemoScreen : Component
{
    public const string Variable = "VORLICK_DEMO";

    public string demo = "";
    [NotCopied] private bool _done;

    protected override void Update()
    {
        if (_done) return;
        var gm = GameManager.instance;
        if (gm == null || gm.GameState != eGameState.Main) return;
        _done = true;
        switch (demo)
        {
            case "settings":
                UIManager.instance?.OpenPopup("PopupSetting");
                break;
            case "run":
                gm.GameIntroStart();
                break;
            case "settings-off":
                UIManager.instance?.OpenPopup("PopupSetting");
                OptionManager.instance?.SetSound(false);
                OptionManager.instance?.SetViberation(false);
                break;
        }
    }
}
