using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Rivals;
using Vorlick.Game.Skins;
using Vorlick.Game.Records;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Interface;

public static class InterfaceBuilder
{
    /// <summary>The popups of the game, in the order of the interface table.</summary>
    public static readonly string[] PopupNames = { "PopupPause", "PopupSetting", "PopupRevive", "PopupResult", "PopupSkin", "PopupRecords", RunCard.PopupName };

    /// <summary>Other named interface objects.</summary>
    public static readonly string[] OtherNames =
    {
        "UICanvas", "InfiniteBtn", "BestScoreText", "ResultParticle", "RatingText", "RatingAnimator", "BananaIcon",
        StoredNames.PlayerHandle, "CheatStageText", "PopupCheatBg", "CheatBtn",
    };

    public static readonly Color Ink = Color.FromHex("#2B1A10");
    public static readonly Color Sun = Color.FromHex("#FFD23F");

    internal static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The interface atlas of the scene that <paramref name="c"/> is in, while that scene's interface is built (null before and after).</summary>
    /// <remarks>Managers register at the end of the build, so the manager is found in the scene, not by type.</remarks>
    internal static SpriteAtlas? Art(Component c) => c.scene.FindComponent<UIManager>()?.buildArt;
    internal static SpriteAtlas? Art(Transform t) => t.gameObject.scene.FindComponent<UIManager>()?.buildArt;

    internal static void Build(Scene scene)
    {
        var ui = scene.Find("UIManager")!.GetComponent<UIManager>()!;
        ui.buildArt = GameArt.For(scene).ui;
        var pool = new List<ObjectInfo>();
        var gm = scene.Find("GameManager")!.GetComponent<GameManager>()!;

        var canvas = Canvas.Create(scene, "UICanvas");
        UIRect.Of(canvas.gameObject);
        // Everything lies in one stretched rectangle inside the canvas, so that the safe area can pad it; it
        // carries the canvas's animator and is the interface table's "UICanvas".
        var content = UIRect.Create(canvas.transform, ScreenBuilder.InterfaceContentName);
        content.Stretch();
        var root = content.transform;

        // The main screen: title, start area, mode button, settings and skins.
        var main = Group(root, "MainGroup");
        var startArea = UIBuild.Panel(main.transform, "StartArea", Color.Clear);
        startArea.Stretch();
        startArea.gameObject.AddComponent<Button>().onClick.AddListener(() => gm.GameIntroStart());
        var title = UIBuild.Text(main.transform, "Title", "VORLICK", 150, Sun);
        title.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(1000, 220), new Vector2(0, -490)); // below the counter and its video button
        title.outlineWidth = 0.12f; title.outlineColor = Ink; title.shadow = true;
        var hint = UIBuild.Text(main.transform, "TapToClimb", "Click or press Space to climb!", 54, Color.White);
        hint.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(900, 120), new Vector2(0, -1030)); // under the best score, above the monkey
        hint.outlineWidth = 0.1f; hint.outlineColor = Ink;
        var pulse = new AnimationClip("Pulse", loop: true).Scale("", (0f, 1f), (0.6f, 1.08f), (1.2f, 1f));
        AnimatorPresets.Triggers(hint.gameObject.AddComponent<Animator>(), pulse, false);

        var mode = PillButton(main.transform, "InfiniteBtn", "STAGE MODE", new Vector2(0.5f, 0f), new Vector2(560, 150), new Vector2(0, 300), "green");
        var modeText = mode.GetComponentInChildren<UIText>()!;
        mode.GetComponent<Button>()!.onClick.AddListener(() => ui.ClickInfinite());
        var showStage = new AnimationClip(StoredNames.DefaultTrigger).Scale("", (0f, 1f));
        var showEndless = new AnimationClip("Infinite").Scale("", (0f, 1f));
        var click = new AnimationClip("Click").Scale("", (0f, 1f), (0.08f, 0.9f), (0.2f, 1f));
        AnimatorPresets.Triggers(mode.AddComponent<Animator>(), null, false, ("Infinite", showEndless), (StoredNames.DefaultTrigger, showStage), ("Click", click));
        mode.AddComponent<ModeButtonLabel>().label = modeText;
        // The button is a switch between the two modes, and says so above itself.
        var switchHint = UIBuild.Text(mode.transform, "SwitchHint", "\u2190 SWITCH MODE \u2192", 34, Color.White);
        switchHint.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(560, 50), new Vector2(0, 24));
        switchHint.outlineWidth = 0.12f; switchHint.outlineColor = Ink;
        switchHint.raycastTarget = false;
        pool.Add(new ObjectInfo("InfiniteBtn", mode));

        var settings = IconButton(main.transform, "SettingBtn", "icon_settings", new Vector2(1f, 1f), new Vector2(-110, -120), "blue");
        settings.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); ui.OpenPopup("PopupSetting"); });
        var skins = IconButton(main.transform, "SkinBtn", "icon_crown", new Vector2(0f, 1f), new Vector2(110, -120), "yellow");
        skins.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); ui.OpenPopup("PopupSkin"); });

        var records = PillButton(main.transform, "RecordsBtn", "RECORDS", new Vector2(0.5f, 0f), new Vector2(420, 120), new Vector2(0, 140), "purple");
        records.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); scene.Get<RecordsView>()?.Refresh(); ui.OpenPopup("PopupRecords"); });

        // The run's own controls.
        var ingame = Group(root, "IngameGroup");
        ingame.gameObject.SetActive(false);
        var pause = IconButton(ingame.transform, "PauseBtn", "icon_pause", new Vector2(1f, 1f), new Vector2(-110, -120), "orange");
        pause.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); gm.GamePause(); });

        // What the canvas's triggers show: the main screen at a reset, the run's controls once it is live.
        var reset = new AnimationClip("GameReset").Active("MainGroup", (0f, true)).Active("IngameGroup", (0f, false))
            .Alpha("MainGroup", (0f, 0f), (0.4f, 1f));
        var intro = new AnimationClip("GameIntroStart").Alpha("MainGroup", (0f, 1f), (0.35f, 0f)).Active("MainGroup", (0f, true), (0.35f, false));
        var start = new AnimationClip("GameStart").Active("IngameGroup", (0f, true)).Alpha("IngameGroup", (0f, 0f), (0.3f, 1f));
        var clear = new AnimationClip("GameClear").Alpha("IngameGroup", (0f, 1f), (0.3f, 0f)).Active("IngameGroup", (0f, true), (0.3f, false));
        AnimatorPresets.Triggers(content.gameObject.AddComponent<Animator>(), null, false,
            ("GameReset", reset), ("GameIntroStart", intro), ("GameStart", start), ("GameClear", clear));
        pool.Add(new ObjectInfo("UICanvas", content.gameObject));

        // The popups' dimming backgrounds share one parent, which the safe area stretches above the padded top.
        var backgrounds = UIRect.Create(root, ScreenBuilder.PopupBackgroundName);
        backgrounds.Stretch();

        // Popups.
        BuildPopup(scene, root, pool, "PopupPause", "PAUSED", withButton: true, body => BuildPauseMenu(scene, body, ui, gm));
        BuildPopup(scene, root, pool, "PopupSetting", "SETTINGS", withButton: false, body =>
        {
            SettingsPanelBuilder.BuildSettingsPanel(scene, body);
            var close = PillButton(body, "Close", "CLOSE", Centre, new Vector2(520, 150), new Vector2(0, -300), "red");
            close.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); gm.GamePause(); });
        });
        BuildPopup(scene, root, pool, "PopupRevive", "REVIVE?", withButton: false, body => RaceInterfaceBuilder.FillRevivePopup(scene, body));
        BuildPopup(scene, root, pool, "PopupResult", "RESULT", withButton: false, body =>
        {
            RaceInterfaceBuilder.FillResultPopup(scene, body, pool);
            // HOME keeps the place the result's one control has always had; PLAY AGAIN goes straight into the next run.
            var home = PillButton(body, "Home", "HOME", Centre, new Vector2(520, 150), new Vector2(0, -240), "blue");
            home.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); ui.ClosePopup("PopupResult"); gm.GameReset(); });
            gm.GetComponent<ToastMessage>()!.resultBack = home.GetComponent<Button>();
            var again = PillButton(body, "PlayAgain", "PLAY AGAIN", Centre, new Vector2(520, 110), new Vector2(0, -385), "green");
            again.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); ui.ClosePopup("PopupResult"); gm.PlayAgain(intro: true); });
        });
        SkinPopupBuilder.BuildSkinPopup(scene, root, pool);
        BuildPopup(scene, root, pool, RunCard.PopupName, "STAGE", withButton: false, body =>
        {
            var card = body.parent!.gameObject.AddComponent<RunCard>(); // on the holder, which stays active
            card.title = body.Find("Header")?.Find("Title")?.gameObject.GetComponent<UIText>();
            if (card.title != null) card.title.fontSize = 72;
            var figures = UIBuild.Text(body, "Figures", "", 58, Ink);
            figures.uiRect.Place(Centre, new Vector2(760, 380), new Vector2(0, 120));
            figures.lineSpacing = 1.15f;
            card.figures = figures;
            var next = PillButton(body, "Next", "RETRY", Centre, new Vector2(520, 150), new Vector2(0, -180), "green");
            next.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); card.Next(); });
            card.primary = next.GetComponent<Button>();
            card.primaryLabel = next.GetComponentInChildren<UIText>();
            var skinsBtn = PillButton(body, "Skins", "SKINS", Centre, new Vector2(400, 110), new Vector2(0, -340), "yellow");
            skinsBtn.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); card.Skins(); });
        });

        BuildPopup(scene, root, pool, "PopupRecords", "RECORDS", withButton: true, body =>
        {
            var text = UIBuild.Text(body, "RecordsText", "", 34, Color.White);
            text.uiRect.Place(Centre, new Vector2(780, 620), new Vector2(0, 10));
            text.outlineWidth = 0.08f; text.outlineColor = Ink;
            var view = body.gameObject.AddComponent<RecordsView>();
            view.text = text;
            // Each list's best run can be watched when its replay was kept.
            view.watchEndless = PillButton(body, "WatchEndless", "WATCH ENDLESS", Centre, new Vector2(370, 100), new Vector2(-195, -365), "green");
            view.watchEndless.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); view.Watch(endless: true); });
            view.watchStage = PillButton(body, "WatchStage", "WATCH STAGE", Centre, new Vector2(370, 100), new Vector2(195, -365), "blue");
            view.watchStage.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); view.Watch(endless: false); });
        });

        // Other named objects; each has the animator its triggers need.
        Named(root, pool, "ResultParticle");
        RaceInterfaceBuilder.BuildRaceInterface(scene, root, main.transform, ingame.transform, pool);
        DebugPanelBuilder.BuildCheatPanel(scene, root, main.transform, pool);

        // Toasts: a short message at the bottom of the window.
        var toastText = UIBuild.Text(root, "Toast", "", 52, Color.White);
        toastText.uiRect.Place(new Vector2(0.5f, 0f), new Vector2(1000, 110), new Vector2(0, 130));
        toastText.outlineWidth = 0.12f; toastText.outlineColor = Ink;
        gm.GetComponent<ToastMessage>()!.view = toastText;

        HudBuilder.BuildHud(scene, canvas, root, pool);

        // The attract mode's label, over the HUD below its counters (clear of the climbing monkey); clear until the demo plays.
        var demoText = UIBuild.Text(root, "DemoLabel", DemoLabel.Text, 64, Sun.WithAlpha(0f));
        demoText.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -520));
        demoText.outlineWidth = 0.14f; demoText.outlineColor = Ink;
        demoText.gameObject.AddComponent<DemoLabel>().view = demoText;
        ui.UIPool = pool.ToArray();
        ui.buildArt = null;
    }

    /// <summary>
    /// The pause menu: RESUME (the 3-2-1 countdown), RESTART (the run ends and the next one of the same stage
    /// or mode starts at once), HOME (the run ends, the main screen shows), the music, sound and screen-shake
    /// switches, and the keys.
    /// </summary>
    private static void BuildPauseMenu(Scene scene, Transform body, UIManager ui, GameManager gm)
    {
        var resume = PillButton(body, "Resume", "RESUME", Centre, new Vector2(520, 140), new Vector2(0, 215), "green");
        resume.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); gm.GamePause(); });
        var restart = PillButton(body, "Restart", "RESTART", Centre, new Vector2(520, 120), new Vector2(0, 70), "orange");
        restart.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); gm.EndRunByPlayer(again: true); });
        var home = PillButton(body, "PauseHome", "HOME", Centre, new Vector2(520, 120), new Vector2(0, -65), "blue");
        home.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); gm.EndRunByPlayer(again: false); });

        var options = scene.Find("OptionManager")?.GetComponent<OptionManager>();
        var switches = new (string name, string label, OptionSwitch which)[]
        {
            ("MusicSwitch", "MUSIC", OptionSwitch.Music), ("SoundSwitch", "SOUND", OptionSwitch.Sound), ("ShakeSwitch", "SHAKE", OptionSwitch.ScreenShake),
        };
        for (int i = 0; i < switches.Length; i++)
        {
            var (name, label, which) = switches[i];
            var b = PillButton(body, name, label, Centre, new Vector2(240, 96), new Vector2(-255 + 255 * i, -200), "white");
            var text = b.GetComponentInChildren<UIText>()!;
            text.fontSize = 34;
            text.color = Ink;
            var shown = b.AddComponent<OptionSwitchLabel>();
            shown.label = text;
            shown.title = label;
            shown.which = which;
            b.GetComponent<Button>()!.onClick.AddListener(() =>
            {
                ui.BtnSound();
                if (options == null) return;
                if (which == OptionSwitch.Music) options.SetMusic();
                else if (which == OptionSwitch.Sound) options.SetSound();
                else options.SetScreenShake();
            });
        }
        var keys = UIBuild.Text(body, "Keys", "\u2190 \u2192 jump  \u00B7  P or Esc resume", 36, Ink);
        keys.uiRect.Place(Centre, new Vector2(780, 70), new Vector2(0, -320));
    }

    private static UIRect Group(Transform parent, string name)
    {
        var r = UIRect.Create(parent, name);
        r.Stretch();
        r.gameObject.AddComponent<CanvasGroup>();
        return r;
    }

    /// <summary>A nine-sliced image of the interface atlas.</summary>
    internal static UIRect Sliced(Transform parent, string name, string sprite) =>
        UIBuild.Image(parent, name, Art(parent)?.Get(sprite), sliced: true).uiRect;

    /// <summary>A pill-shaped button of the interface atlas ("green", "orange", "blue", "red", "yellow", "purple", "white").</summary>
    internal static GameObject PillButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, string color)
    {
        var r = Sliced(parent, name, "button_pill_" + color);
        r.Place(anchor, size, position);
        var b = r.gameObject.AddComponent<Button>();
        b.targetGraphic = r.gameObject.GetComponent<Image>();
        b.pressedScale = 0.94f;
        var t = UIBuild.Label(r.transform, "Label", label, size.Y * 0.4f, Color.White, new Vector2(0, 8));
        t.outlineWidth = 0.1f; t.outlineColor = new Color(0, 0, 0, 0.35f);
        return r.gameObject;
    }

    /// <summary>A round button with a white icon.</summary>
    internal static GameObject IconButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, string color)
    {
        var r = Sliced(parent, name, "button_round_" + color);
        r.Place(anchor, new Vector2(150, 160), position);
        var b = r.gameObject.AddComponent<Button>();
        b.targetGraphic = r.gameObject.GetComponent<Image>();
        b.pressedScale = 0.92f;
        UIBuild.Image(r.transform, "Icon", Art(r)?.Get(icon), takesPresses: false).uiRect.Place(Centre, new Vector2(84, 84), new Vector2(0, 6));
        return r.gameObject;
    }

    private static void Named(Transform parent, List<ObjectInfo> pool, string name, params string[] triggers)
    {
        var r = UIRect.Create(parent, name);
        var shots = triggers.Select(t => (t, new AnimationClip(t).Scale("", (0f, 1.2f), (0.25f, 1f)))).ToArray();
        AnimatorPresets.Triggers(r.gameObject.AddComponent<Animator>(), null, false, shots);
        pool.Add(new ObjectInfo(name, r.gameObject));
    }

    /// <summary>
    /// A popup's dimming background P + "Bg" under the shared popup background: its "Show" child fades in
    /// on "Open" and out on "Close".
    /// </summary>
    internal static UIRect PopupDim(Transform root, string name)
    {
        var bg = UIRect.Create(root.Find(ScreenBuilder.PopupBackgroundName) ?? root, name + "Bg");
        bg.Stretch();
        var dim = UIBuild.Panel(bg.transform, "Show", new Color(0, 0, 0, 0.55f));
        dim.Stretch();
        dim.gameObject.SetActive(false);
        var bgOpen = new AnimationClip("Open").Active("Show", (0f, true)).Alpha("Show", (0f, 0f), (0.2f, 0.55f));
        var bgClose = new AnimationClip("Close").Alpha("Show", (0f, 0.55f), (0.2f, 0f)).Active("Show", (0f, true), (0.2f, false));
        AnimatorPresets.Popup(bg.gameObject.AddComponent<Animator>(), bgOpen, bgClose);
        return bg;
    }

    /// <summary>
    /// A popup P: a dimming background P + "Bg", the panel P, and optionally a button P + "Btn" that comes
    /// with it. Each holder object stays active (so its animator runs); the animation switches its "Show"
    /// child on and off.
    /// </summary>
    private static void BuildPopup(Scene scene, Transform root, List<ObjectInfo> pool, string name, string titleText, bool withButton, Action<Transform> fill)
    {
        var bg = PopupDim(root, name);

        var holder = UIRect.Create(root, name);
        holder.Stretch();
        var panel = Sliced(holder.transform, "Show", "panel");
        panel.Place(Centre, new Vector2(840, 900));
        panel.gameObject.SetActive(false);
        var border = Sliced(panel.transform, "Header", "ribbon");
        border.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(760, 190));
        var t = UIBuild.Label(border.transform, "Title", titleText, 90, Color.White, new Vector2(0, 20));
        t.outlineWidth = 0.1f; t.outlineColor = Ink;
        fill(panel.transform);
        var open = new AnimationClip("Open").Active("Show", (0f, true)).Scale("Show", (0f, 0.6f), (0.12f, 1.06f), (0.2f, 1f))
            .Alpha("Show", (0f, 0f), (0.12f, 1f));
        var close = new AnimationClip("Close").Scale("Show", (0f, 1f), (0.15f, 0.7f)).Alpha("Show", (0f, 1f), (0.15f, 0f))
            .Active("Show", (0f, true), (0.15f, false));
        AnimatorPresets.Popup(holder.gameObject.AddComponent<Animator>(), open, close);
        panel.gameObject.AddComponent<CanvasGroup>();

        pool.Add(new ObjectInfo(name, holder.gameObject));
        pool.Add(new ObjectInfo(name + "Bg", bg.gameObject));
        if (withButton)
        {
            var btn = UIRect.Create(root, name + "Btn");
            btn.Stretch();
            var b = IconButton(btn.transform, "Show", "icon_close", new Vector2(0.5f, 0.5f), new Vector2(390, 430), "red");
            b.SetActive(false);
            b.GetComponent<Button>()!.onClick.AddListener(() =>
            {
                var ui = scene.Get<UIManager>();
                ui?.BtnSound();
                if (name == "PopupPause") scene.Get<GameManager>()?.GamePause();
                else ui?.ClosePopup(name);
            });
            var bOpen = new AnimationClip("Open").Active("Show", (0f, true)).Scale("Show", (0f, 0f), (0.25f, 1f));
            var bClose = new AnimationClip("Close").Scale("Show", (0f, 1f), (0.15f, 0f)).Active("Show", (0f, true), (0.15f, false));
            AnimatorPresets.Popup(btn.gameObject.AddComponent<Animator>(), bOpen, bClose);
            pool.Add(new ObjectInfo(name + "Btn", btn.gameObject));
        }
    }
}

public enum OptionSwitch { Music, Sound, ScreenShake }

/// <summary>Keeps a pause-menu switch's label on its option: "MUSIC ON" or "MUSIC OFF".</summary>
public sealed class OptionSwitchLabel : Component
{
    public UIText? label;
    public string title = "";
    public OptionSwitch which;
    [NotCopied] private string? _on, _off;
    [NotCopied] private int _shown = -1;

    protected override void Update()
    {
        if (label == null) return;
        var options = OptionManager.instance;
        bool on = which switch
        {
            OptionSwitch.Music => options.music,
            OptionSwitch.Sound => options.sound,
            _ => options.screenShake,
        };
        if (_shown == (on ? 1 : 0)) return;
        _shown = on ? 1 : 0;
        _on ??= title + " ON";
        _off ??= title + " OFF";
        label.text = on ? _on : _off;
    }
}

/// <summary>Keeps the mode button's label on the selected mode.</summary>
public sealed class ModeButtonLabel : Component
{
    public UIText? label;
    [NotCopied] private bool _shown;
    [NotCopied] private bool _known;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (label == null) return;
        if (_known && _shown == gm.isInfinite) return;
        _known = true;
        _shown = gm.isInfinite;
        label.text = _shown ? "ENDLESS MODE" : "STAGE MODE";
    }
}
