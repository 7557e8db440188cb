using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Rivals;
using Vorlick.Game.Players;
using Vorlick.Game.Run;

namespace Vorlick.Game.Interface;

public static class HudBuilder
{
    /// <summary>The opening fade's cover, the tutorial's hint, the heads-up texts and the keys beside the pointer.</summary>
    internal static void BuildHud(Scene scene, Canvas canvas, Transform root, List<ObjectInfo> pool)
    {
        // The cover lies over the world and under the whole interface, so popups stay usable while it is closed.
        var screen = UIRect.Of(canvas.gameObject);
        var coverRect = UIRect.Create(canvas.transform, "Fade_Background");
        coverRect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1080, 1920));
        coverRect.transform.SetSiblingIndex(0);
        var cover = coverRect.gameObject.AddComponent<ScreenCover>();
        cover.color = Color.FromHex("#120A06");
        var opening = UIRect.Create(canvas.transform, "Fade_Target");
        opening.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fade = scene.CreateObject("FadeManager").AddComponent<FadeManager>();
        fade.Fade_Target = opening;
        fade.Fade_Background = coverRect;
        fade.Screen_Obj = screen;
        fade.cover = cover;

        // Heads-up texts: bound by their object names.
        var texts = new List<UIText>();
        var main = root.Find("MainGroup")!;
        var ingame = root.Find("IngameGroup")!;
        // Each mode's own display on the main screen: the stage number in stage mode, the best score (under
        // the endless logo) in endless mode.
        var stageDisplay = UIRect.Create(main, "StageDisplay");
        stageDisplay.Stretch();
        HudText(stageDisplay.transform, texts, "StageCaption", "STAGE", 56, new Vector2(0.5f, 1f), new Vector2(0, -700), null);
        HudText(stageDisplay.transform, texts, "StageText", "", 120, new Vector2(0.5f, 1f), new Vector2(0, -800), texts);
        var bestDisplay = UIRect.Create(main, "BestDisplay");
        bestDisplay.Stretch();
        HudText(bestDisplay.transform, texts, "HighScoreText", "", 64, new Vector2(0.5f, 1f), new Vector2(0, -920), texts);
        var intro = scene.Find("IntroManager")?.GetComponent<IntroManager>();
        if (intro != null)
        {
            intro.Stage_Display_Obj = stageDisplay.gameObject;
            intro.Best_Display_Obj = bestDisplay.gameObject;
        }
        // In a run: the score under the bar (right of the banana counter) in endless mode; in stage mode the stage
        // pair has a row of its own under the bar: "this stage > next stage".
        var endless = ingame.Find("ProgressInfinite") ?? ingame;
        var stage = ingame.Find(StoredNames.StageEnd) ?? ingame;
        HudText(endless, texts, "ScoreText", "", 90, new Vector2(0.5f, 1f), new Vector2(150, -260), texts);
        HudText(endless, texts, "BestScore", "", 50, new Vector2(0.5f, 1f), new Vector2(150, -380), texts);
        HudText(stage, texts, "IngameStagePrev", "", 70, new Vector2(0.5f, 1f), new Vector2(50, -300), texts, 160);
        HudText(stage, texts, "IngameStageNext", "", 70, new Vector2(0.5f, 1f), new Vector2(290, -300), texts, 160);
        var between = UIRect.Create(stage, "IngameStageArrow");
        between.Place(new Vector2(0.5f, 1f), new Vector2(90, 45), new Vector2(170, -323));
        var arrowImage = between.gameObject.AddComponent<Image>();
        arrowImage.sprite = InterfaceBuilder.Art(arrowImage)?.Get("swipe_arrow");
        arrowImage.raycastTarget = false;
        // The texts built with their own panels (the banana counter, the result popup) are bound by name too.
        var all = new List<UIText>();
        root.gameObject.GetComponentsInChildren(all);
        foreach (var t in all)
            if (TextUI.IsKey(t.gameObject.name) && !texts.Contains(t)) texts.Add(t);
        var textUi = scene.CreateObject("TextUI").AddComponent<TextUI>();
        textUi.TextUIPool = texts.ToArray();

        // The tutorial's hint: the popup opens, then shows the asked-for direction.
        var hint = UIRect.Create(root, "TutorialHint");
        hint.Stretch();
        var panel = UIRect.Create(hint.transform, "Show");
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 560), new Vector2(0, -120));
        panel.gameObject.SetActive(false);
        var back = panel.gameObject.AddComponent<Image>();
        back.sprite = InterfaceBuilder.Art(back)?.Get("panel_dark");
        back.type = ImageType.Sliced;
        back.color = new Color(1, 1, 1, 0.85f);
        back.raycastTarget = false;
        // Each hint names the arrow key that does the same as the swipe.
        HintSide(panel.transform, "Right", "SWIPE RIGHT! or \u2192", 1f);
        HintSide(panel.transform, "Left", "SWIPE LEFT! or \u2190", -1f);
        var open = new AnimationClip("Open").Active("Show", (0f, true)).Scale("Show", (0f, 0.6f), (0.15f, 1.05f), (0.22f, 1f))
            .Active("Show/Right", (0f, false)).Active("Show/Left", (0f, false));
        var right = new AnimationClip("Right", loop: true).Active("Show", (0f, true)).Active("Show/Right", (0f, true)).Active("Show/Left", (0f, false))
            .PositionX("Show/Right/Hand", (0f, -120f), (0.7f, 120f), (1f, 120f));
        var left = new AnimationClip("Left", loop: true).Active("Show", (0f, true)).Active("Show/Left", (0f, true)).Active("Show/Right", (0f, false))
            .PositionX("Show/Left/Hand", (0f, 120f), (0.7f, -120f), (1f, -120f));
        var close = new AnimationClip("Close").Scale("Show", (0f, 1f), (0.15f, 0.6f)).Active("Show", (0f, true), (0.15f, false));
        var hintAnimator = hint.gameObject.AddComponent<Animator>();
        AnimatorPresets.Triggers(hintAnimator, null, false, ("Open", open), ("Right", right), ("Left", left), ("Close", close));
        scene.Find("TutorialManager")!.GetComponent<TutorialManager>()!.tutorialAnimator = hintAnimator;

        scene.CreateObject("KeyControls").AddComponent<KeyControls>();
    }

    private static void HudText(Transform parent, List<UIText> texts, string name, string text, float size, Vector2 anchor, Vector2 position, List<UIText>? bind, float width = 700)
    {
        var t = UIBuild.Text(parent, name, text, size, Color.White);
        t.uiRect.Place(anchor, new Vector2(width, size * 1.3f), position);
        t.outlineWidth = 0.12f;
        t.outlineColor = InterfaceBuilder.Ink;
        bind?.Add(t);
    }

    private static void HintSide(Transform panel, string name, string label, float dir)
    {
        var side = UIRect.Create(panel, name);
        side.Stretch();
        side.gameObject.SetActive(false);
        var arrow = UIRect.Create(side.transform, "Arrow");
        arrow.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 150), new Vector2(0, 70));
        arrow.transform.localScale = new Vector3(dir, 1f, 1f);
        var a = arrow.gameObject.AddComponent<Image>();
        a.sprite = InterfaceBuilder.Art(a)?.Get("swipe_arrow");
        a.raycastTarget = false;
        var hand = UIRect.Create(side.transform, "Hand");
        hand.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, -40));
        var h = hand.gameObject.AddComponent<Image>();
        h.sprite = InterfaceBuilder.Art(h)?.Get("hand_pointer");
        h.raycastTarget = false;
        var t = UIBuild.Text(side.transform, "Label", label, 68, InterfaceBuilder.Sun);
        t.uiRect.Place(new Vector2(0.5f, 0f), new Vector2(700, 110), new Vector2(0, 80));
        t.outlineWidth = 0.12f;
        t.outlineColor = InterfaceBuilder.Ink;
    }
}

/// <summary>
/// The keys beside the pointer that press controls: Submit (Space, Enter, a gamepad's Start or A) presses
/// the main screen's start control and Pause (P) the pause control, through the controls' own handlers and
/// only while a click could press the control (interactable, and nothing that takes presses over it). The
/// jump keys are read by the swipe detector.
/// </summary>
public sealed class KeyControls : Component
{
    [NotCopied] private Button? _start, _pause, _records, _resume, _cardNext, _playAgain;

    protected override void Update()
    {
        var input = this.input;
        if (input.KeyPressed(GameKeys.Submit))
        {
            // Over the main screen the run's card answers the start key with its RETRY or NEXT, and the
            // endless result with PLAY AGAIN; otherwise the key presses the start control.
            var ui = UIManager.instance;
            if (ui.GetIsPopup(RunCard.PopupName)) PressIn(ref _cardNext, RunCard.PopupName, "Next");
            else if (ui.GetIsPopup("PopupResult")) PressIn(ref _playAgain, "PopupResult", "PlayAgain");
            else Press(ref _start, "StartArea");
        }
        if (input.KeyPressed(GameKeys.Pause))
        {
            // The pause menu lies over the pause control: there P presses the menu's RESUME, so P toggles.
            if (GameManager.instance.GameState == eGameState.Pause && UIManager.instance.GetIsPopup("PopupPause"))
                PressIn(ref _resume, "PopupPause", "Resume");
            else Press(ref _pause, "PauseBtn");
        }
        if (input.KeyPressed(GameKeys.Records) && GameManager.instance.GameState == eGameState.Main
            && (UIManager.instance.GetOpenPopup() ?? "").Length == 0) Press(ref _records, "RecordsBtn");
    }

    /// <summary>Presses the control <paramref name="name"/> of the open popup <paramref name="popup"/>, when it can be pressed.</summary>
    private static void PressIn(ref Button? button, string popup, string name)
    {
        button ??= UIManager.instance.GetObj(popup)?.transform.Find("Show")?.Find(name)?.gameObject.GetComponent<Button>();
        if (button != null && button.gameObject.activeInHierarchy && button.IsInteractable()) button.Click();
    }

    private void Press(ref Button? button, string name)
    {
        button ??= scene.Find(name)?.GetComponent<Button>();
        if (button == null || !button.IsInteractable() || !Reachable(button)) return;
        button.Click();
    }

    /// <summary>
    /// Whether a click at the control's centre would reach it: not while a popup (or anything else that takes
    /// presses) lies over it, so the key never starts a run behind an open settings or skin popup.
    /// </summary>
    private bool Reachable(Button button)
    {
        var rect = button.gameObject.GetComponent<UIRect>();
        if (rect == null || !scene.TryGetSystem<CanvasSystem>(out var canvases)) return false;
        var r = rect.worldRect;
        var centre = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f) * canvases.scaleFactor;
        return ReferenceEquals(canvases.RaycastScreen(centre), button);
    }
}
