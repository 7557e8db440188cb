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
        StageChoice(scene, stageDisplay.transform);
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

        var keys = scene.CreateObject("KeyControls").AddComponent<KeyControls>();
        keys.ring = FocusRing(root);
    }

    /// <summary>The arrows either side of the stage number that choose the stage, and the chosen stage's best under it.</summary>
    private static void StageChoice(Scene scene, Transform display)
    {
        var chooser = scene.CreateObject("StageChooser").AddComponent<StageChooser>();
        chooser.previous = StageArrow(display, "StagePrev", -1f, () => chooser.Step(-1));
        chooser.next = StageArrow(display, "StageNext", 1f, () => chooser.Step(1));
        var best = UIBuild.Text(display, "StageBestText", "", 48, Color.White);
        best.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(700, 64), new Vector2(0, -950));
        best.outlineWidth = 0.12f;
        best.outlineColor = InterfaceBuilder.Ink;
        best.raycastTarget = false;
        chooser.best = best;
    }

    private static CanvasGroup StageArrow(Transform display, string name, float dir, Action step)
    {
        var arrow = UIBuild.Image(display, name, null);
        arrow.sprite = InterfaceBuilder.Art(arrow)?.Get("swipe_arrow");
        arrow.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(150, 110), new Vector2(dir * 270f, -800));
        arrow.transform.localScale = new Vector3(dir, 1f, 1f);
        arrow.gameObject.AddComponent<Button>().onClick.AddListener(step);
        return arrow.gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>The focus ring: four bright edges around whatever control it is put on.</summary>
    private static UIRect FocusRing(Transform root)
    {
        var ring = UIRect.Create(root, "FocusRing");
        ring.Stretch();
        const float w = 10f;
        foreach (var (name, min, max, offMin, offMax) in new (string, Vector2, Vector2, Vector2, Vector2)[]
        {
            ("Top", new(0, 1), new(1, 1), new(0, -w), Vector2.Zero),
            ("Bottom", new(0, 0), new(1, 0), Vector2.Zero, new(0, w)),
            ("Left", new(0, 0), new(0, 1), Vector2.Zero, new(w, 0)),
            ("Right", new(1, 0), new(1, 1), new(-w, 0), Vector2.Zero),
        })
        {
            var edge = UIBuild.Panel(ring.transform, name, InterfaceBuilder.Sun);
            edge.anchorMin = min;
            edge.anchorMax = max;
            edge.offsetMin = offMin;
            edge.offsetMax = offMax;
            edge.gameObject.GetComponent<Image>()!.raycastTarget = false;
        }
        ring.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        return ring;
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
/// The keys beside the pointer that press controls. In every popup and on the main screen, Up and Down (the
/// arrows, Tab and Shift+Tab, the d-pad) move a visible focus ring between the controls that can be pressed,
/// and Submit (Space, Enter, a gamepad's Start or A) presses the focused one. The ring starts on the control
/// a player most likely wants (RESUME, PLAY AGAIN, NEXT or RETRY, the skin's main button, the first switch);
/// on the revive offer it starts on none, so that a stray key spends nothing; on the main screen with no
/// popup it starts on none and Submit presses the start control until the ring is moved. Pause (P) presses
/// the pause control, or the pause menu's RESUME while the menu shows. On the main screen with no popup, Left
/// and Right step the chosen stage (<see cref="StageChooser"/>). Presses go through the controls' own
/// handlers and only while a click could press the control. The jump keys are read by the swipe detector.
/// </summary>
public sealed class KeyControls : Component
{
    [NotCopied] private Button? _start, _pause, _records, _resume;
    [NotCopied] private string? _layer;
    [NotCopied] private Button? _focus;
    [NotCopied] private StageChooser? _chooser;
    [NotCopied] private bool _starting;
    [NotCopied] private bool _all;
    [NotCopied] private readonly Dictionary<string, string> _closerNames = new(8);
    [NotCopied] private readonly List<Button> _controls = new(16);
    /// <summary>The ring drawn around the focused control (four edges under one stretched rectangle).</summary>
    public UIRect? ring;
    [NotCopied] private Transform? _ringHome;
    [NotCopied] private CanvasGroup? _ringGroup;

    /// <summary>Whether the ring shows (on a control).</summary>
    public bool ringShown => _focus != null && (_ringGroup == null || _ringGroup.alpha > 0f);

    /// <summary>The control the ring is on, or null.</summary>
    public Button? focused => _focus;

    protected override void Update()
    {
        var input = this.input;
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        string? layer = Layer(gm, ui);
        Follow(layer);
        // A popup's controls show a frame after it opens: the ring takes its first place once they do.
        if (_starting && layer != null && StartFocus(ui, layer, out var first))
        {
            _starting = false;
            Focus(first);
        }
        bool up = input.KeyPressed(GameKeys.Up), down = input.KeyPressed(GameKeys.Down);
        if (layer != null && (up || down)) { _starting = false; Move(ui, layer, down ? 1 : -1); }

        // Left and Right choose the stage on the main screen with no popup open (in a run they are the jump keys).
        if (layer is "" && (input.KeyPressed(GameKeys.Left) || input.KeyPressed(GameKeys.Right)))
        {
            _chooser ??= scene.FindComponent<StageChooser>();
            _chooser?.Step(input.KeyPressed(GameKeys.Left) ? -1 : 1);
        }
        if (input.KeyPressed(GameKeys.Submit))
        {
            if (_focus != null) { if (_focus.gameObject.activeInHierarchy && _focus.IsInteractable()) _focus.Click(); }
            else if (layer is null or "") Press(ref _start, "StartArea");
        }
        if (input.KeyPressed(GameKeys.Pause))
        {
            // The pause menu lies over the pause control: there P presses the menu's RESUME, so P toggles.
            if (gm.GameState == eGameState.Pause && ui.GetIsPopup("PopupPause"))
                PressIn(ref _resume, "PopupPause", "Resume");
            else Press(ref _pause, "PauseBtn");
        }
        if (input.KeyPressed(GameKeys.Records) && gm.GameState == eGameState.Main
            && (ui.GetOpenPopup() ?? "").Length == 0) Press(ref _records, "RecordsBtn");
    }

    /// <summary>
    /// Puts the ring once on every control it can go to, so that each control's list of children has its room
    /// before a run: moving the ring later allocates nothing (a popup that opens at a run's end focuses a control).
    /// </summary>
    protected override void Start()
    {
        var ui = UIManager.instance;
        foreach (var popup in InterfaceBuilder.PopupNames)
        {
            Gather(ui, popup, all: true);
            foreach (var b in _controls) Focus(b);
        }
        Gather(ui, "", all: true);
        foreach (var b in _controls) Focus(b);
        Focus(null);
        _controls.Clear();
    }

    /// <summary>A popup opened or closed later in a frame (by a click, the back key) moves the ring by the frame's end.</summary>
    protected override void LateUpdate() => Follow(Layer(GameManager.instance, UIManager.instance));

    private void Follow(string? layer)
    {
        if (layer == _layer) return;
        _layer = layer;
        Focus(null);
        _starting = layer != null;
    }

    /// <summary>The menu the keys move in: the open popup's name, "" for the main screen, null for none (a run).</summary>
    private static string? Layer(GameManager gm, UIManager ui)
    {
        string open = ui.GetOpenPopup();
        if (open.Length > 0) return open;
        return gm.GameState == eGameState.Main ? "" : null;
    }

    /// <summary>Whether the menu's first focus is settled (its controls show), and on which control (null: none).</summary>
    private bool StartFocus(UIManager ui, string layer, out Button? start)
    {
        start = null;
        string? first = layer switch
        {
            "PopupPause" => "Resume",
            "PopupResult" => "PlayAgain",
            RunCard.PopupName => "Next",
            "PopupSkin" => "SelectBtn",
            "PopupSetting" or "PopupRecords" => "",
            _ => null, // the revive offer and the main screen: none until the ring is moved
        };
        if (first == null) return true;
        Gather(ui, layer);
        foreach (var b in _controls)
        {
            if (!b.gameObject.activeInHierarchy) return false;
            if (first.Length == 0 || b.gameObject.name == first) { start = b; return true; }
        }
        return false;
    }

    private void Move(UIManager ui, string layer, int step)
    {
        Gather(ui, layer);
        int n = _controls.Count;
        if (n == 0) return;
        int at = _focus != null ? _controls.IndexOf(_focus) : -1;
        at = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        Focus(_controls[at]);
    }

    /// <summary>The controls of the menu that can be pressed now, in the order they are laid out.</summary>
    private void Gather(UIManager ui, string layer, bool all = false)
    {
        _all = all;
        _controls.Clear();
        if (layer.Length == 0)
        {
            var main = scene.Find("MainGroup");
            if (main != null) Walk(main.transform);
            return;
        }
        var holder = ui.GetObj(layer);
        if (holder == null) return;
        var root = Child(holder.transform, "Show") ?? Child(holder.transform, "Panel");
        if (root != null) Walk(root);
        // The popup's own close control, when it has one (its name made once, not at every opening).
        if (!_closerNames.TryGetValue(layer, out var closerName)) _closerNames[layer] = closerName = layer + "Btn";
        var closer = ui.GetObj(closerName);
        if (closer != null) Walk(closer.transform);
    }

    /// <summary>The child named <paramref name="name"/> (a plain loop: the path search splits its argument, which allocates).</summary>
    private static Transform? Child(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.name == name) return t.GetChild(i);
        return null;
    }

    private void Walk(Transform t, bool root = true)
    {
        var go = t.gameObject;
        if (!root && !go.activeSelf) return;
        var b = go.GetComponent<Button>();
        if (b != null && go.name != "StartArea" && (_all || (b.enabled && b.IsInteractable()))) _controls.Add(b);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), _all);
    }

    private void Focus(Button? b)
    {
        _focus = b;
        if (ring == null) return;
        _ringHome ??= ring.transform.parent;
        // The ring stays active and is hidden by its group's alpha: switching it on and off at a popup's
        // opening would register its edges with the canvas again, which allocates.
        _ringGroup ??= ring.gameObject.GetComponent<CanvasGroup>();
        if (b == null)
        {
            if (_ringGroup != null) _ringGroup.alpha = 0f;
            ring.transform.SetParent(_ringHome, false);
            return;
        }
        ring.transform.SetParent(b.transform, false);
        ring.Stretch(new Vector2(-16, -16), new Vector2(16, 16));
        ring.transform.SetAsLastSibling();
        if (_ringGroup != null) _ringGroup.alpha = 1f;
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
