using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Interface;

public static class SettingsPanelBuilder
{
    /// <summary>The switches' look: box on, shadow on, box off, shadow off.</summary>
    public static readonly Color[] SwitchColors =
    {
        Color.FromHex("#56C23F"), Color.FromHex("#2C7F27"), Color.FromHex("#C2B9A9"), Color.FromHex("#7E7466"),
    };

    private static readonly Color RowColor = Color.FromHex("#F7E2AE");
    private static readonly Color RowShadowColor = Color.FromHex("#E2C07A");

    /// <summary>
    /// The interface atlas "art/ui.atlas.json" (its image comes from the content store's cache once the scene's
    /// art has read it); null when the content has none or it is damaged (the interface then draws flat shapes).
    /// </summary>
    internal static SpriteAtlas? InterfaceArt(Scene scene)
    {
        var content = scene.app?.content;
        if (content == null || !content.Exists("art/ui.atlas.json")) return null;
        try { return SpriteAtlas.Load(content, "art/ui.atlas.json"); }
        catch (ContentException e)
        {
            scene.log.Error($"{e.Message}; the settings and the pointer marker are drawn flat");
            return null;
        }
    }

    /// <summary>
    /// The settings popup's panel (840 × 900 units, the ribbon header over its top edge, the close button at −300): one
    /// row per switch with its icon badge, its name and its toggle, and the version in its lower right corner.
    /// A tap anywhere on a row flips its switch.
    /// </summary>
    internal static void BuildSettingsPanel(Scene scene, Transform panel)
    {
        var options = scene.Find("OptionManager")?.GetComponent<OptionManager>();
        var ui = scene.Find("UIManager")?.GetComponent<UIManager>();
        var art = InterfaceArt(scene);

        var music = SwitchRow(panel, art, "MusicRow", "MUSIC", "icon_music", 255f);
        var sound = SwitchRow(panel, art, "SoundRow", "SOUND", "icon_sound", 119f);
        var vibration = SwitchRow(panel, art, "VibrationRow", "VIBRATION", "icon_vibration", -17f);
        var shake = SwitchRow(panel, art, "ScreenShakeRow", "SCREEN SHAKE", "icon_shake", -153f);

        // The version sits in the panel's lower right corner, right-aligned.
        var versionText = UIBuild.Text(panel, "Version", "", 30f, new Color(InterfaceBuilder.Ink.r, InterfaceBuilder.Ink.g, InterfaceBuilder.Ink.b, 0.55f));
        versionText.alignment = TextAnchor.LowerRight;
        versionText.uiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(230, -397));

        if (options == null) return;
        options.ColorPool = new List<Color>(SwitchColors);
        options.musicObj = music.parts;
        options.soundObj = sound.parts;
        options.vibrationObj = vibration.parts;
        options.screenShakeObj = shake.parts;
        options.versionObj = new List<UIText?> { versionText };
        music.button.onClick.AddListener(() => { ui?.BtnSound(); options.SetMusic(); });
        sound.button.onClick.AddListener(() => { ui?.BtnSound(); options.SetSound(); });
        vibration.button.onClick.AddListener(() => { ui?.BtnSound(); options.SetVibration(); });
        shake.button.onClick.AddListener(() => { ui?.BtnSound(); options.SetScreenShake(); });
    }

    /// <summary>
    /// One row: a badge with the switch's icon (parts 0 to 3: box, its shadow, the icon's shadow and a
    /// crossed-out cover) and a toggle (parts 4 to 7: track, its shadow, the knob's rim and a cross shown
    /// when off). The knob slides with the toggle's cover.
    /// </summary>
    private static (List<Image?> parts, Button button) SwitchRow(Transform panel, SpriteAtlas? art, string name, string label, string icon, float y)
    {
        var parts = new Image?[OptionManager.PartCount];
        Sprite? Art(string n) => art != null && art.TryGet(n, out var s) ? s : null;
        var box = Art("switch_box");
        var shadow = Art("switch_shadow");

        var rowShadow = Shape(panel, name + "Shadow", shadow, RowShadowColor, new Vector2(0, y - 6), new Vector2(760, 112));
        var row = Shape(panel, name, box, RowColor, new Vector2(0, y), new Vector2(760, 112));
        rowShadow.raycastTarget = false;
        row.raycastTarget = true;
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        button.pressedScale = 0.97f;
        var r = row.transform;

        // The badge.
        var badge = UIRect.Create(r, "Badge");
        badge.Place(new Vector2(0.5f, 0.5f), new Vector2(92, 92), new Vector2(-310, 0));
        var b = badge.transform;
        parts[1] = Shape(b, "BadgeShadow", shadow, SwitchColors[1], Vector2.Zero, new Vector2(92, 92));
        parts[0] = Shape(b, "BadgeBox", box, SwitchColors[0], Vector2.Zero, new Vector2(92, 92));
        var glyph = Art(icon);
        parts[2] = Shape(b, "IconShadow", glyph, SwitchColors[1], new Vector2(0, -1), new Vector2(64, 64));
        Shape(b, "Icon", glyph, Color.White, new Vector2(0, 4), glyph != null ? new Vector2(64, 64) : new Vector2(40, 40));
        parts[3] = Shape(b, "BadgeCover", Art("switch_cover"), art != null ? Color.White : new Color(0.2f, 0.2f, 0.25f, 0.45f), Vector2.Zero, new Vector2(92, 92));

        var t = UIBuild.Text(r, "Label", label, 56f, InterfaceBuilder.Ink);
        t.uiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 90), new Vector2(-70, 2));
        t.alignment = TextAnchor.MiddleLeft;

        // The toggle.
        var toggle = UIRect.Create(r, "Toggle");
        toggle.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 92), new Vector2(262, 0));
        var tg = toggle.transform;
        parts[5] = Shape(tg, "TrackShadow", shadow, SwitchColors[1], Vector2.Zero, new Vector2(180, 92));
        parts[4] = Shape(tg, "Track", box, SwitchColors[0], Vector2.Zero, new Vector2(180, 92));
        var check = Art("icon_check");
        Shape(tg, "OnMark", check, Color.White, new Vector2(-44, 4), check != null ? new Vector2(52, 52) : new Vector2(14, 40));
        var cross = Art("icon_close");
        parts[7] = Shape(tg, "OffMark", cross, Color.White, new Vector2(44, 4), new Vector2(42, 42));
        var knob = UIRect.Create(tg, "Knob");
        knob.Place(new Vector2(0.5f, 0.5f), new Vector2(76, 76), new Vector2(44, 4));
        parts[6] = Shape(knob.transform, "KnobRim", Art("circle"), SwitchColors[1], Vector2.Zero, new Vector2(82, 82));
        Shape(knob.transform, "KnobFace", Art("switch_knob"), Color.White, new Vector2(0, 1), new Vector2(74, 74));
        var slide = knob.gameObject.AddComponent<SwitchKnob>();
        slide.cover = parts[7];
        slide.onX = 44f;
        slide.offX = -44f;

        return (new List<Image?>(parts), button);
    }

    /// <summary>An image placed at the centre of its parent: a sprite (nine-sliced when it has a border) or a flat colour.</summary>
    private static Image Shape(Transform parent, string name, Sprite? sprite, Color color, Vector2 position, Vector2 size)
    {
        var image = UIBuild.Image(parent, name, sprite, sliced: sprite != null && sprite.border != Vector4.Zero, takesPresses: false);
        image.uiRect.Place(new Vector2(0.5f, 0.5f), size, position);
        image.color = color;
        return image;
    }
}
