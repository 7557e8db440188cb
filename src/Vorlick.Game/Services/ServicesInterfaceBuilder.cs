using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Parvex;

namespace Vorlick.Game.Services;

/// <summary>
/// Form parts are stacked by offsets measured from the edge they are anchored to, with y negative
/// going down from a top edge. On the sponsor card the scene runs from -150 to -830 and the
/// headline starts at -845, so changing one height means moving what stands below it.
/// </summary>
public static class ServicesInterfaceBuilder
{
    /// <summary>Canvas units per world unit of the figure on the sponsor card.</summary>
    private const float FigureScale = 230f;

    /// <summary>
    /// These colours do double duty: as text colours and tints, and as the flat fill a shape gets
    /// when its sprite is missing.
    /// </summary>
    private static readonly Color SvcNight = new(0.04f, 0.06f, 0.1f, 0.86f);
    private static readonly Color SvcInk = Color.FromHex("#2B1A10");
    private static readonly Color SvcSun = Color.FromHex("#FFD23F");
    private static readonly Color SvcCream = Color.FromHex("#FFF4D6");
    private static readonly Color SvcLeaf = Color.FromHex("#3FA34D");
    private static readonly Color SvcRed = Color.FromHex("#D8342C");
    private static readonly Color SvcSky = Color.FromHex("#8DD2F2");
    private static readonly Color SvcGrass = Color.FromHex("#5DBB46");
    private static readonly Vector2 SvcCentre = new(0.5f, 0.5f);

    /// <summary>
    /// The service forms' own canvas above the game's interface: the sponsor card (the desktop's rewarded
    /// video), the loading overlay, the rating prompt and the alert, each inactive until shown, and the
    /// banner strip. Wires them into the facade and the service driver. Uses the "ui", "objects" and
    /// character art when the content has it, flat shapes otherwise.
    /// </summary>
    internal static void Build(Scene scene)
    {
        // Both lookups happen once, here, so the facade and the driver must be in the scene before
        // Build runs. If either is missing the forms are still built, but that side is left
        // unwired.
        var facade = scene.FindComponent<ExternalFunctions>();
        var sdk = scene.FindComponent<SDKManager>();
        var app = scene.app;
        var art = new ServiceArt(scene);
        // The settings file is read at this point. The rating prompt keeps this same object, so a
        // refusal or a rating is written through it.
        var settings = new ServiceSettings(app?.dataDirectory, scene.log);

        var canvas = Canvas.Create(scene, "ServicesCanvas", sortingOrder: 100);
        var root = canvas.transform;
        UIRect.Of(canvas.gameObject);

        // The strip a banner would take under the interface; the driver sets its height to 0 at activation.
        var banner = UIRect.Create(root, "BannerBackground");
        // The anchors span the full width and no height, so sizeDelta.Y is the whole height: 150.
        // StartSDK subtracts the current height from it, 150 - 150 = 0, which collapses the strip.
        banner.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 150));

        var card = BuildSponsorCard(root, art);
        // Videos need the settings switch on and no launch argument "no-videos" equal to "1". With
        // the switch on, "no-videos" = "0" still allows them; with the switch off, no argument can
        // turn them on. The result is fixed for the life of this card.
        card.videosAvailable = settings.videos && !(app != null && app.launchArguments.TryGetValue("no-videos", out var nv) && nv == "1");
        var loading = BuildVideoLoading(root, art);
        loading.card = card;
        var rating = BuildRatingDialog(root, art);
        // RatingDialog reads null settings as neither refused nor rated, so without this line it
        // would offer the prompt again after a refusal and remember nothing.
        rating.settings = settings;
        var alert = BuildAlertDialog(root, art);

        if (facade != null)
        {
            // One card fills both advert slots, so rewarded videos and interstitials share a
            // single component and its state.
            facade.rewardedVideo = card;
            facade.interstitial = card;
            facade.storeReview = rating;
            // While this is unset, ExternalFunctions.Alert falls back to a log line, and that line
            // is dropped unless _showLog is on.
            facade.nativeAlert = alert;
        }
        if (sdk != null)
        {
            // The interface table's "UICanvas": the rectangle the whole game interface lives in (the one the
            // safe area pads).
            var content = scene.FindComponent<UIManager>()?.GetObj("UICanvas");
            // A missing UIManager or table entry gives null, and StartSDK then leaves the canvas
            // offset alone. Both fields have to be set before StartSDK runs, because it silently
            // skips whichever is null.
            sdk.Canvas = content != null ? UIRect.Of(content) : null;
            sdk.BannerBackground = banner;
        }

        // The banana reward pays through the banana effects; the scene gets that manager here until the
        // pickups bring their own.
    }

    // ---------------- The sponsor card ----------------

    private static SponsorCard BuildSponsorCard(Transform root, ServiceArt art)
    {
        var card = SvcModal<SponsorCard>(root, "SponsorCard", SvcNight, out var show);
        // The card gets the "Show" child as its view, not its own object, so hiding the view
        // leaves the component's object active.
        card.view = show.gameObject;

        var body = art.Box(show.transform, "Card", "panel", Color.White, SvcCream);
        body.Place(SvcCentre, new Vector2(900, 1560));

        SvcRibbon(body.transform, art, 720, "Label", "SPONSORED", 70);

        // The scene: sky, grass, a glow, the monkey with a banana bunch, bananas around it, sparkles.
        var window = art.Box(body.transform, "Scene", "panel", new Color(0.55f, 0.86f, 1f), SvcSky);
        window.Place(new Vector2(0.5f, 1f), new Vector2(780, 680), new Vector2(0, -150));
        var sun = art.Picture(window.transform, "Sun", "ui", "soft_circle", Color.FromHex("#FFF6C8").WithAlpha(0.9f));
        sun.uiRect.Place(SvcCentre, new Vector2(300, 300), new Vector2(-230, 190));
        var ground = art.Box(window.transform, "Ground", "panel", new Color(0.45f, 0.82f, 0.4f), SvcGrass);
        // Stretched across the window's bottom edge and inset by 18 units at the left, right and
        // below: 780 - 36 = 744 wide, 190 high.
        ground.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(-36, 190));

        // Created before the hero because siblings are drawn in order; created later, the glow
        // would cover the monkey.
        var glow = art.Picture(window.transform, "Glow", "ui", "soft_circle", SvcSun.WithAlpha(0.75f));
        glow.uiRect.Place(SvcCentre, new Vector2(560, 560), new Vector2(40, 30));
        card.glow = glow.transform;

        // The monkey and the banana bunch share this parent, so moving or scaling the card's art
        // carries both together.
        var hero = UIRect.Create(window.transform, "Hero");
        hero.Place(SvcCentre, new Vector2(600, 600), new Vector2(0, 0));
        card.art = hero.transform;
        var figure = art.Monkey(hero.transform, "Monkey", FigureScale);
        // The 10 by 10 size has no visible effect: the monkey's parts are anchored to the
        // rectangle's centre and bring their own sizes. The offset places the figure's feet.
        // Without character art the figure is null and the bunch stands alone.
        if (figure != null) figure.Place(SvcCentre, new Vector2(10, 10), new Vector2(-120, -180));
        var bunch = art.Picture(hero.transform, "Bunch", "objects", "banana_bunch", Color.White, new Vector2(250, 280), SvcSun);
        bunch.uiRect.Place(SvcCentre, new Vector2(250, 280), new Vector2(160, 0));

        var orbit = new List<Transform>();
        (Vector2 at, float size, float turn)[] bananas = { (new(-290, 175), 150, 20), (new(290, -175), 130, -25), (new(20, 255), 120, 40) };
        // Each banana's height is 0.63 of its width, so the 150 wide one is 94.5 high. The turn is
        // in degrees.
        for (int i = 0; i < bananas.Length; i++)
        {
            var b = art.Picture(window.transform, "Banana" + i, "objects", "banana", Color.White, new Vector2(bananas[i].size, bananas[i].size * 0.63f), SvcSun);
            b.uiRect.Place(SvcCentre, new Vector2(bananas[i].size, bananas[i].size * 0.63f), bananas[i].at);
            b.transform.localRotation = bananas[i].turn;
            orbit.Add(b.transform);
        }
        (Vector2 at, float size)[] sparkles = { (new(140, 250), 60), (new(330, 60), 48), (new(-330, -40), 44) };
        for (int i = 0; i < sparkles.Length; i++)
        {
            var s = art.Picture(window.transform, "Sparkle" + i, "objects", "fx_star", Color.White, new Vector2(sparkles[i].size, sparkles[i].size), Color.White);
            s.uiRect.Place(SvcCentre, new Vector2(sparkles[i].size, sparkles[i].size), sparkles[i].at);
            orbit.Add(s.transform);
        }
        // The array ends up with the three bananas at 0 to 2 and the three sparkles at 3 to 5; a
        // piece added among the bananas shifts the sparkles' indices.
        card.orbit = orbit.ToArray();

        // The countdown badge in the scene's corner.
        var badge = art.Picture(window.transform, "Countdown", "ui", "circle", SvcInk.WithAlpha(0.85f));
        badge.uiRect.Place(new Vector2(1f, 1f), new Vector2(150, 150), new Vector2(-26, -26));
        var ring = art.Picture(badge.transform, "Ring", "ui", "ring", SvcSun);
        ring.uiRect.Stretch();
        // The "5" is a starting text; the label is handed to the card as its countdown.
        var digits = UIBuild.Label(badge.transform, "Seconds", "5", 84, Color.White, new Vector2(0, 6));
        card.countdown = digits;

        var headline = UIBuild.Text(body.transform, "Headline", "GO BANANAS!", 110, SvcSun);
        headline.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(860, 140), new Vector2(0, -845));
        headline.outlineWidth = 9f; headline.outlineColor = SvcInk; headline.shadow = true;
        var pitch = UIBuild.Text(body.transform, "Pitch", "Swipe between the trunks, dodge the needles and climb past the pack!", 50, SvcInk);
        pitch.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(760, 150), new Vector2(0, -985));
        pitch.wrap = true;

        string[] items = { "item_magnet", "item_speedup", "item_shield", "item_fever" };
        // Paired with the item names by index, so the two arrays must keep the same length.
        Color[] flat = { Color.FromHex("#E84A5F"), Color.FromHex("#59CD90"), Color.FromHex("#3FA7D6"), Color.FromHex("#FF8C42") };
        for (int i = 0; i < items.Length; i++)
        {
            var it = art.Picture(body.transform, "Item" + i, "objects", items[i], Color.White, new Vector2(110, 110), flat[i]);
            // Four icons centred on the card: x is -225, -75, 75 and 225. At 110 wide that leaves
            // 40 units between neighbours.
            it.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(-225 + i * 150, -1150));
        }

        var back = art.Box(body.transform, "Progress", "progress_back", Color.White, SvcInk.WithAlpha(0.8f));
        back.Place(new Vector2(0.5f, 1f), new Vector2(740, 44), new Vector2(0, -1290));
        var fill = UIBuild.Panel(back.transform, "Fill", SvcSun);
        // Inset by 12 at the sides and 10 above and below, which leaves a 716 by 24 bar inside the
        // 740 by 44 back.
        fill.Stretch(new Vector2(12, 10), new Vector2(-12, -10));
        var fillImage = fill.gameObject.GetComponent<Image>()!;
        // The Filled type makes fillAmount decide how much of the bar is drawn, so the rectangle
        // itself never needs resizing. It starts at 0, an empty bar.
        fillImage.type = ImageType.Filled;
        fillImage.fillAmount = 0f;
        card.progress = fillImage;

        var caption = UIBuild.Text(body.transform, "Caption", SponsorCard.RewardCaption, 42, SvcInk.WithAlpha(0.8f));
        caption.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(800, 60), new Vector2(0, -1342));
        card.caption = caption;

        // No font size is passed, so Pill derives it from the height: 124 * 0.42, about 52.
        var skip = art.Pill(body.transform, "Skip", "SKIP", "button_pill_white", Color.FromHex("#F4F1EA"), SvcInk,
            new Vector2(0.5f, 0f), new Vector2(380, 124), new Vector2(0, 42));
        card.skipButton = skip.GetComponent<Button>();
        card.skipLabel = skip.GetComponentInChildren<UIText>();
        return card;
    }

    /// <summary>
    /// Builds the overlay for the wait before a video. Its layer dims less than the other forms do,
    /// and Build links it to the sponsor card afterwards.
    /// </summary>
    private static VideoLoadingView BuildVideoLoading(Transform root, ServiceArt art)
    {
        var view = SvcModal<VideoLoadingView>(root, "VideoLoading", new Color(0, 0, 0, 0.45f), out var show);
        view.view = show.gameObject;
        var box = art.Box(show.transform, "Box", "panel_dark", Color.White, SvcInk.WithAlpha(0.92f));
        box.Place(SvcCentre, new Vector2(660, 220));
        var spinner = art.Picture(box.transform, "Spinner", "ui", "icon_retry", SvcSun);
        spinner.uiRect.Place(new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(95, 0));
        // The pivot goes to the centre so that the icon turns about its own middle. At x 95 and
        // 110 wide it covers 40 to 150 from the box's left edge, clear of the text that starts at
        // 190.
        spinner.uiRect.pivot = SvcCentre;
        view.spinner = spinner.transform;
        var text = UIBuild.Text(box.transform, "Label", "Loading video…", 56, Color.White);
        text.uiRect.Place(new Vector2(0f, 0.5f), new Vector2(440, 100), new Vector2(190, 0));
        text.uiRect.pivot = new Vector2(0f, 0.5f);
        text.alignment = TextAnchor.MiddleLeft;
        return view;
    }

    // ---------------- Dialogs ----------------

    private static RatingDialog BuildRatingDialog(Transform root, ServiceArt art)
    {
        var dialog = SvcModal<RatingDialog>(root, "RatingPrompt", new Color(0, 0, 0, 0.6f), out var show);
        dialog.view = show.gameObject;

        var panel = art.Box(show.transform, "Panel", "panel", Color.White, SvcCream);
        panel.Place(SvcCentre, new Vector2(900, 1000));
        // The title, message and button labels are created empty because RatingDialog.Go fills
        // them from the request's texts at each step.
        dialog.title = SvcRibbon(panel.transform, art, 760, "Title", "", 68);

        var trophy = art.Picture(panel.transform, "Trophy", "ui", "icon_trophy", Color.White, new Vector2(190, 190), SvcSun);
        trophy.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(190, 190), new Vector2(0, -135));

        var message = UIBuild.Text(panel.transform, "Message", "", 56, SvcInk);
        message.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(780, 230), new Vector2(0, -335));
        message.wrap = true;
        dialog.message = message;

        // With the star sprite, colours act as tints: white shows the art as drawn and a
        // translucent grey dims it. Without it the dialog's own yellow and beige stay as flat
        // fills. This must come before the loop, which paints the stars with starOff.
        if (art.Sprite("ui", "icon_star") != null)
        {
            dialog.starOn = Color.White;
            dialog.starOff = new Color(0.42f, 0.4f, 0.45f, 0.55f);
        }
        var stars = new List<Image>();
        var starButtons = new List<Button>();
        for (int i = 0; i < 5; i++)
        {
            var s = art.Picture(panel.transform, "Star" + (i + 1), "ui", "icon_star", dialog.starOff, new Vector2(130, 130), dialog.starOff);
            // Five stars centred on the panel, at x -300, -150, 0, 150 and 300.
            s.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(130, 130), new Vector2(-300 + i * 150, -590));
            // Picture creates images that ignore presses, so a star has to be switched back on to
            // receive taps.
            s.raycastTarget = true;
            var b = s.gameObject.AddComponent<Button>();
            b.pressedScale = 0.9f;
            stars.Add(s);
            starButtons.Add(b);
        }
        // Both arrays run from left to right. RatingDialog.Awake turns button index i into a
        // rating of i + 1, and Go lights the images whose index is below the rating, so the orders
        // must match. The buttons must be assigned before Awake runs, or they get no listeners.
        dialog.stars = stars.ToArray();
        dialog.starButtons = starButtons.ToArray();

        var left = art.Pill(panel.transform, "Left", "", "button_pill_white", Color.FromHex("#F4F1EA"), SvcInk,
            new Vector2(0.5f, 0f), new Vector2(400, 140), new Vector2(-210, 70), 40);
        // The two pills are 400 wide at -210 and 210, leaving a gap of 20. RatingDialog.Awake
        // remembers this x, moves the button to 0 when it stands alone on the thanks step, and
        // restores it for the other steps.
        var right = art.Pill(panel.transform, "Right", "", "button_pill_red", Color.FromHex("#E84A5F"), Color.White,
            new Vector2(0.5f, 0f), new Vector2(400, 140), new Vector2(210, 70), 40);
        dialog.leftButton = left.GetComponent<Button>();
        dialog.leftLabel = left.GetComponentInChildren<UIText>();
        dialog.rightButton = right.GetComponent<Button>();
        dialog.rightLabel = right.GetComponentInChildren<UIText>();
        // Looks for the right button by step: refuse while asking, plain after a low rating, good
        // after a high one and for the thanks. Go applies one at each step, so the red the pill is
        // created with does not last.
        dialog.plainLook = art.Look("button_pill_blue", Color.FromHex("#3FA7D6"), Color.White);
        dialog.refuseLook = art.Look("button_pill_red", Color.FromHex("#E84A5F"), Color.White);
        dialog.goodLook = art.Look("button_pill_green", SvcLeaf, Color.White);
        return dialog;
    }

    /// <summary>
    /// Lays out the alert. AlertDialog.Open writes the title and message, so both start empty here.
    /// </summary>
    private static AlertDialog BuildAlertDialog(Transform root, ServiceArt art)
    {
        var dialog = SvcModal<AlertDialog>(root, "NativeAlert", new Color(0, 0, 0, 0.6f), out var show);
        dialog.view = show.gameObject;

        var panel = art.Box(show.transform, "Panel", "panel", Color.White, Color.White);
        panel.Place(SvcCentre, new Vector2(860, 600));
        var title = UIBuild.Text(panel.transform, "Title", "", 68, SvcInk);
        title.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, -60));
        dialog.title = title;
        var rule = UIBuild.Panel(panel.transform, "Rule", SvcInk.WithAlpha(0.15f));
        rule.Place(new Vector2(0.5f, 1f), new Vector2(700, 4), new Vector2(0, -180));
        var message = UIBuild.Text(panel.transform, "Message", "", 50, SvcInk.WithAlpha(0.85f));
        // The 600 high panel leaves little room: the message ends 400 below the top and the button
        // begins at 410, so a taller message box would run into it.
        message.uiRect.Place(new Vector2(0.5f, 1f), new Vector2(740, 200), new Vector2(0, -200));
        message.wrap = true;
        dialog.message = message;
        var ok = art.Pill(panel.transform, "OK", "OK", "button_pill_blue", Color.FromHex("#3FA7D6"), Color.White,
            new Vector2(0.5f, 0f), new Vector2(340, 130), new Vector2(0, 60));
        // AlertDialog.Awake attaches Dismiss to this button, so it must be set before then;
        // without it a shown alert could not be closed by the player.
        dialog.okButton = ok.GetComponent<Button>();
        return dialog;
    }

    /// <summary>The red ribbon over a form's top edge, <paramref name="width"/> units wide, with its outlined white text.</summary>
    private static UIText SvcRibbon(Transform form, ServiceArt art, float width, string name, string text, float size)
    {
        var ribbon = art.Box(form, "Ribbon", "ribbon", Color.White, SvcRed);
        // Raised 62 units, so of its 160 height 62 stand above the form's top edge and 98 overlap
        // the form.
        ribbon.Place(new Vector2(0.5f, 1f), new Vector2(width, 160), new Vector2(0, 62));
        var label = UIBuild.Label(ribbon.transform, name, text, size, Color.White, new Vector2(0, 18));
        label.outlineWidth = 6f; label.outlineColor = Color.FromHex("#7A1410");
        return label;
    }

    /// <summary>
    /// A full-screen modal: a stretched holder carrying the component, and its "Show" child (inactive until
    /// shown) with a dimming layer; a button without listeners on "Show" takes every press that no button
    /// inside takes, so nothing of the game under an open card or dialog sees the pointer.
    /// </summary>
    private static T SvcModal<T>(Transform root, string name, Color dim, out UIRect show) where T : Component, new()
    {
        var holder = UIRect.Create(root, name);
        holder.Stretch();
        // The component goes on the holder, which stays active. On "Show" it would be switched off
        // together with the form it is meant to open.
        var component = holder.gameObject.AddComponent<T>();
        show = UIRect.Create(holder.transform, "Show");
        show.Stretch();
        // Switched off before its contents are added, so an unfinished or unrequested form neither
        // shows nor blocks the game.
        show.gameObject.SetActive(false);
        var layer = UIBuild.Panel(show.transform, "Dim", dim);
        layer.Stretch();
        show.gameObject.AddComponent<Button>();
        return component;
    }
}

/// <summary>
/// The art the service forms are built from: sprites of the "ui" and "objects" atlases and the monkey of the
/// character skeleton, each loaded once per content folder and shared; when the content has none of it the
/// builders fall back to flat shapes.
/// </summary>
internal sealed class ServiceArt
{
    /// <summary>
    /// Guards both tables. Loading also happens inside the lock, so two callers asking for the same
    /// art cannot load it twice.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// A null value means the load failed. It is kept like a success, so missing art is warned
    /// about once per key and not tried again.
    /// </summary>
    private static readonly Dictionary<string, SpriteAtlas?> Atlases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SkeletonData?> Skeletons = new(StringComparer.Ordinal);

    private readonly Scene _scene;
    private readonly ContentStore? _content;

    public ServiceArt(Scene scene)
    {
        _scene = scene;
        // A scene without an app has no content store; each lookup then gives null and the forms
        // are drawn flat, without a warning.
        _content = scene.app?.content;
    }

    private SpriteAtlas? Atlas(string name)
    {
        if (_content == null) return null;
        // The content root is part of the key because the table outlives a scene: "ui" from two
        // different folders must stay two entries.
        string key = _content.root + "|" + name;
        lock (Gate)
        {
            if (Atlases.TryGetValue(key, out var a)) return a;
            // A ContentException turns into a remembered null; another exception type passes
            // through to the caller and leaves nothing in the table.
            try { a = SpriteAtlas.Load(_content, name); }
            catch (ContentException e)
            {
                _scene.log.Warning($"Service forms: no '{name}' art ({e.Message}); using flat shapes");
                a = null;
            }
            Atlases[key] = a;
            return a;
        }
    }

    /// <summary>
    /// Gives null both for a missing atlas and for a name the atlas lacks. The fallback is
    /// therefore decided sprite by sprite, and one form can mix art with flat shapes.
    /// </summary>
    public Sprite? Sprite(string atlas, string name)
    {
        var a = Atlas(atlas);
        return a != null && a.TryGet(name, out var s) ? s : null;
    }

    /// <summary>A nine-sliced rounded panel from the "ui" atlas tinted <paramref name="tint"/>, or a flat one of <paramref name="flat"/>.</summary>
    public UIRect Box(Transform parent, string name, string sprite, Color tint, Color flat)
    {
        var sp = Sprite("ui", sprite);
        var img = UIBuild.Image(parent, name, sp, sliced: sp != null);
        img.color = sp != null ? tint : flat;
        if (sp != null) img.pixelsPerUnitMultiplier = 0.5f;
        return img.uiRect;
    }

    /// <summary>A picture; without the art a flat shape of <paramref name="flat"/> (or the tint) stands in.</summary>
    public Image Picture(Transform parent, string name, string atlas, string sprite, Color tint, Vector2 size = default, Color? flat = null)
    {
        var sp = Sprite(atlas, sprite);
        var img = UIBuild.Image(parent, name, sp, takesPresses: false);
        // The default size is zero and means "leave the image's size alone", so an explicit zero
        // size cannot be requested here.
        if (size != default) img.uiRect.sizeDelta = size;
        // Reads as: the tint when there is a sprite, otherwise the flat colour, otherwise the tint
        // again.
        img.color = sp != null ? tint : flat ?? tint;
        return img;
    }

    /// <summary>
    /// The sprite is shown untinted in white, since its colour is in the art; the flat colour is
    /// used when the sprite is missing. The label colour is the same in both cases.
    /// </summary>
    public DialogButtonLook Look(string sprite, Color flat, Color label)
    {
        var sp = Sprite("ui", sprite);
        return new DialogButtonLook { sprite = sp, color = sp != null ? Color.White : flat, labelColor = label };
    }

    /// <summary>A pill button with a label; the "ui" atlas's pill when there is one, else a flat bar.</summary>
    public GameObject Pill(Transform parent, string name, string label, string sprite, Color flat, Color labelColor,
        Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 0f)
    {
        var look = Look(sprite, flat, labelColor);
        var img = UIBuild.Image(parent, name, look.sprite, sliced: look.sprite != null);
        var r = img.uiRect;
        r.Place(anchor, size, position);
        img.color = look.color;
        // The factor shrinks as the pill grows: a height of 120 gives 1, and the rating prompt's
        // 140 gives about 0.86.
        if (look.sprite != null) img.pixelsPerUnitMultiplier = 120f / size.Y;
        var b = r.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.94f;
        // A font size of zero or less means 42 percent of the pill's height.
        UIBuild.Label(r.transform, "Label", label, fontSize > 0f ? fontSize : size.Y * 0.42f, labelColor, new Vector2(10, 8), new Vector2(-10, 0));
        return r.gameObject;
    }

    /// <summary>
    /// The monkey in its setup pose as interface pictures, one per part in drawing order, the figure's origin
    /// (its feet) at the returned rectangle's centre; null without the character art.
    /// </summary>
    public UIRect? Monkey(Transform parent, string name, float unitsPerWorld)
    {
        var data = CharacterData();
        if (data == null) return null;
        // The skeleton data is shared through the cache, so each figure gets its own Skeleton to
        // hold the skin and pose.
        var sk = new Skeleton(data);
        if (data.FindSkin("Monkey_Main") != null) sk.SetSkin("Monkey_Main");
        sk.SetToSetupPose();
        // Must follow the skin and the setup pose, because the loop reads the bones' world
        // matrices that this computes.
        sk.UpdateWorldTransform();
        var fig = UIRect.Create(parent, name);
        var slots = sk.slots;
        // Slots are walked in list order and each picture is added after the last, so later parts
        // are drawn over earlier ones.
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var att = slot.attachment;
            if (att == null) continue;
            var src = att.sprite.source;
            if (src.width <= 4 && src.height <= 4) continue; // the empty placeholder
            // Applies the attachment's own offset first and the bone's world transform second,
            // giving the part's place relative to the figure's origin.
            var m = slot.bone.world * Affine2D.FromTRS(att.x, att.y, att.rotation, att.scaleX, att.scaleY);
            // The length of the matrix's x axis is the horizontal scale. Dividing the determinant
            // by it gives the vertical scale with its sign, so a mirrored part stays mirrored: a =
            // 2, d = -3 and b = c = 0 give sx = 2, determinant -6 and sy = -3.
            float sx = MathF.Sqrt(m.a * m.a + m.c * m.c);
            // A part squashed to no width cannot be seen, and the next line would divide by zero.
            if (sx <= 1e-6f) continue;
            float sy = m.determinant / sx;
            // Turns pixels into world units. A part 100 pixels wide at 100 pixels per unit is 1
            // world unit, or 230 canvas units at FigureScale.
            float unit = 1f / att.sprite.pixelsPerUnit;
            var img = UIBuild.Image(fig.transform, slot.name, att.sprite, takesPresses: false);
            img.color = slot.color * att.color;
            var part = img.uiRect;
            // The rectangle takes the sprite's own pivot, so the rotation and scale set below turn
            // about the point placed at (tx, ty). With another pivot the limbs would come apart.
            part.Set(new Vector2(0.5f), new Vector2(0.5f), att.sprite.pivot,
                new Vector2(m.tx, m.ty) * unitsPerWorld, new Vector2(src.width, src.height) * unit * unitsPerWorld);
            part.transform.localRotation = m.rotationDegrees;
            part.transform.localScale = new Vector3(sx, sy, 1f);
        }
        return fig;
    }

    /// <summary>
    /// Follows the same pattern as Atlas: one load per content folder under the lock, with a
    /// failure remembered as null. Monkey then returns null and the card does without the figure.
    /// </summary>
    private SkeletonData? CharacterData()
    {
        if (_content == null) return null;
        string key = _content.root + "|Character";
        lock (Gate)
        {
            if (Skeletons.TryGetValue(key, out var d)) return d;
            try { d = SkeletonJson.Load(_content, "skeletons/Character.json", SpriteAtlas.Resolver(_content)); }
            catch (ContentException e)
            {
                _scene.log.Warning($"Service forms: no monkey art ({e.Message})");
                d = null;
            }
            Skeletons[key] = d;
            return d;
        }
    }
}
