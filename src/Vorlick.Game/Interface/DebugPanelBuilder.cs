/*
 * Builds the tester's popup and its opening button in code and wires each button to a Cheat
 * component created here. The holder, the stage label and the opening button go into the caller's
 * pool under the names Cheat later asks UIManager for. Everything is built whether or not
 * debugging is on; Cheat.Start then either fills in the stage label or hides the holder and the
 * opening button.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game.Interface;

public static class DebugPanelBuilder
{
    /// <summary>The launch argument that makes the debug panel available ("--debug" on the command line).</summary>
    public const string DebugArgument = "debug";

    /// <summary>
    /// The debug panel: a small "DEBUG" button on the main screen ("CheatBtn") that opens and closes the
    /// panel ("PopupCheatBg") with the tester's buttons and the stage label ("CheatStageText"). The component
    /// hides both at start unless the game was started with --debug.
    /// </summary>
    internal static void BuildCheatPanel(Scene scene, Transform root, Transform mainGroup, List<ObjectInfo> pool)
    {
        // UIManager must already be in the scene, since the button handlers below capture it.
        var ui = scene.Find("UIManager")!.GetComponent<UIManager>()!;
        var cheat = scene.CreateObject("Cheat").AddComponent<Cheat>();
        // Cheat.isCheat defaults to true, so this has to be assigned before Cheat.Start reads it.
        // A missing app, a missing argument or any value other than "1" gives false.
        cheat.isCheat = scene.app != null && scene.app.launchArguments.TryGetValue(DebugArgument, out var on) && on == "1";

        var holder = UIRect.Create(root, "PopupCheatBg");
        holder.Stretch();
        // The name "Show" is shared: both clips animate the child by it, and KeyControls looks for
        // it to find the popup's buttons.
        var panel = InterfaceBuilder.Sliced(holder.transform, "Show", "panel_dark");
        panel.Place(InterfaceBuilder.Centre, new Vector2(760, 1240));
        panel.gameObject.SetActive(false);
        var open = new AnimationClip("Open").Active("Show", (0f, true)).Scale("Show", (0f, 0.8f), (0.12f, 1f));
        // The panel shrinks for 0.1 s and only then goes inactive, so the shrinking stays visible.
        var close = new AnimationClip("Close").Scale("Show", (0f, 1f), (0.1f, 0.8f)).Active("Show", (0f, true), (0.1f, false));
        AnimatorPresets.Popup(holder.gameObject.AddComponent<Animator>(), open, close);
        pool.Add(new ObjectInfo("PopupCheatBg", holder.gameObject));

        var title = UIBuild.Text(panel.transform, "Title", "DEBUG", 70, InterfaceBuilder.Sun);
        title.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(600, 100), new Vector2(0, -70));
        float y = 440;
        // Each call places a button at the current y and moves y down 125, so call order is the
        // layout. The six rows below run from 440 to -185, the stage row sits at -310, SET STAGE
        // at -435 and CLOSE at -560. CLOSE's lower edge is then -615 in a panel reaching -620, so
        // another row needs a taller panel.
        void Row(string name, string label, string color, Action act)
        {
            var b = InterfaceBuilder.PillButton(panel.transform, name, label, InterfaceBuilder.Centre, new Vector2(560, 110), new Vector2(0, y), color);
            b.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); act(); });
            y -= 125;
        }
        Row("DataResetBtn", "DATA RESET", "red", cheat.DataReset);
        Row("NotDieBtn", "NOT DIE", "blue", cheat.NotDie);
        Row("BananaCheatBtn", "+10000 BANANAS", "yellow", cheat.BananaCheat);
        Row("SkinResetBtn", "SKIN RESET", "orange", cheat.SkinReset);
        Row("HighScoreResetBtn", "BEST RESET", "orange", cheat.HighScoreReset);
        Row("BananaResetBtn", "BANANA RESET", "orange", cheat.BananaReset);

        // The steppers change only Cheat.nowStage; the saved stage changes when SET STAGE is
        // pressed.
        var minus = InterfaceBuilder.PillButton(panel.transform, "StageBtnMinus", "-", InterfaceBuilder.Centre, new Vector2(110, 110), new Vector2(-250, y), "purple");
        minus.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); cheat.StageBtnMinus(); });
        var plus = InterfaceBuilder.PillButton(panel.transform, "StageBtnPlus", "+", InterfaceBuilder.Centre, new Vector2(110, 110), new Vector2(250, y), "purple");
        plus.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); cheat.StageBtnPlus(); });
        // Empty until Cheat.Start finds it by name and writes the stage number.
        var label = UIBuild.Text(panel.transform, "CheatStageText", "", 56, Color.White);
        label.uiRect.Place(InterfaceBuilder.Centre, new Vector2(380, 100), new Vector2(0, y));
        pool.Add(new ObjectInfo("CheatStageText", label.gameObject));
        y -= 125;
        Row("SetStageBtn", "SET STAGE", "green", cheat.SetStage);
        Row("CloseBtn", "CLOSE", "red", () => ui.ClosePopup("PopupCheatBg"));

        var openBtn = InterfaceBuilder.PillButton(mainGroup, "CheatBtn", "DEBUG", new Vector2(0f, 0f), new Vector2(220, 90), new Vector2(150, 120), "purple");
        openBtn.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            ui.BtnSound();
            if (ui.GetIsPopup("PopupCheatBg")) ui.ClosePopup("PopupCheatBg");
            else ui.OpenPopup("PopupCheatBg");
        });
        pool.Add(new ObjectInfo("CheatBtn", openBtn));
    }
}
