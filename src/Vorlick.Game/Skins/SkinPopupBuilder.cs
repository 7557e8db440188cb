using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Players;
using Vorlick.Game.Rivals;

namespace Vorlick.Game.Skins;

public static class SkinPopupBuilder
{
    /// <summary>Local height of the skin popup while it is out of view above the screen (it slides down to 0 when it opens).</summary>
    public const float SkinPopupHiddenY = 2200f;

    /// <summary>Colours of the main button's plate and rim: unowned (buy) first, then owned (wear).</summary>
    public static readonly Color[] SkinButtonColors =
    {
        Color.FromHex("#FFB23E"), Color.FromHex("#C4661A"),
        Color.FromHex("#5BD06A"), Color.FromHex("#2E8C3E"),
    };

    /// <summary>
    /// The skin popup: a panel that slides down into view (its holder stays active, so the carousel follows the
    /// worn skin while the popup is closed), the wrapping carousel of 18 figures, the arrows, the main button
    /// with its four faces, the dice, the close buttons, and the flash and burst of an unlock.
    /// </summary>
    internal static void BuildSkinPopup(Scene scene, Transform root, List<ObjectInfo> pool)
    {
        var ui = scene.Find("UIManager")!.GetComponent<UIManager>()!;
        var skins = scene.Find("SkinScrollScript")!.GetComponent<SkinScrollScript>()!;
        const string name = "PopupSkin";

        // The dimming background, as every popup has.
        var bg = InterfaceBuilder.PopupDim(root, name);

        // The holder slides; its group hides it (and skips its drawing) while it is out of view.
        var holder = UIRect.Create(root, name);
        holder.Stretch();
        holder.gameObject.AddComponent<CanvasGroup>();
        var open = new AnimationClip("Open").PositionY("", (0f, SkinPopupHiddenY), (0.22f, -30f), (0.32f, 0f)).Alpha("", (0f, 1f));
        var close = new AnimationClip("Close").PositionY("", (0f, 0f), (0.25f, SkinPopupHiddenY)).Alpha("", (0f, 1f), (0.24f, 1f), (0.25f, 0f));
        AnimatorPresets.Popup(holder.gameObject.AddComponent<Animator>(), open, close);

        var panel = InterfaceBuilder.Sliced(holder.transform, "Panel", "panel");
        panel.Place(InterfaceBuilder.Centre, new Vector2(980, 1460));
        var header = InterfaceBuilder.Sliced(panel.transform, "Header", "ribbon");
        header.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(760, 190));
        var title = UIBuild.Text(header.transform, "Title", "SKINS", 90, Color.White);
        title.uiRect.Stretch(new Vector2(0, 20), Vector2.Zero);
        title.outlineWidth = 0.1f; title.outlineColor = InterfaceBuilder.Ink;

        // The carousel: child 0 is the glow behind the middle cell, then one cell per skin.
        var view = UIRect.Create(panel.transform, "SkinScroll");
        view.Place(InterfaceBuilder.Centre, new Vector2(940, 620), new Vector2(0, 230));
        view.gameObject.AddComponent<RectClip>();
        var glow = UIRect.Create(view.transform, "Glow");
        glow.Place(InterfaceBuilder.Centre, new Vector2(460, 460), new Vector2(0, 10));
        var gi = glow.gameObject.AddComponent<Image>();
        gi.sprite = InterfaceBuilder.Art(gi)?.Get("soft_circle");
        gi.color = new Color(1f, 0.93f, 0.6f, 0.75f);
        gi.raycastTarget = false;
        var scroll = view.gameObject.AddComponent<ScrollSnap>();
        scroll.firstCell = 1;
        scroll.cellWidth = 300;
        scroll.spacing = 10;
        scroll.loop = true;
        scroll.selectedScale = 1f;
        scroll.sideScale = 0.62f;
        scroll.scaleFalloff = 1.2f;

        var content = scene.app?.content;
        var character = content != null ? SkeletonJson.Load(content, PlayerBuilder.CharacterSkeletonFile, SpriteAtlas.Resolver(content)) : null;
        for (int i = 0; i < (int)eSkin.Max; i++)
        {
            var cell = UIRect.Create(view.transform, "Cell" + i);
            cell.Place(InterfaceBuilder.Centre, new Vector2(300, 560));
            var shadow = UIRect.Create(cell.transform, "Shadow");
            shadow.Place(new Vector2(0.5f, 0f), new Vector2(200, 46), new Vector2(0, 70));
            var si = shadow.gameObject.AddComponent<Image>();
            si.sprite = InterfaceBuilder.Art(si)?.Get("soft_circle");
            si.color = new Color(0.17f, 0.1f, 0.06f, 0.35f);
            si.raycastTarget = false;
            var spot = UIRect.Create(cell.transform, "Spine");
            spot.Place(new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, 72));
            var figure = spot.gameObject.AddComponent<UISkeleton>();
            figure.initialAnimation = "rest";
            figure.unitScale = 210f;
            figure.skeletonData = character;
            var colour = spot.gameObject.AddComponent<SkinScrollColor>();
            colour.SelectSpine = figure;
        }
        skins.SkinScroll = scroll;

        // The arrows either side of the carousel.
        var prev = InterfaceBuilder.IconButton(panel.transform, "PrevBtn", "icon_left", InterfaceBuilder.Centre, new Vector2(-400, 230), "blue");
        prev.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); skins.PrevButton(); });
        var next = InterfaceBuilder.IconButton(panel.transform, "NextBtn", "icon_right", InterfaceBuilder.Centre, new Vector2(400, 230), "blue");
        next.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); skins.NextButton(); });

        var skinName = UIBuild.Text(panel.transform, "SkinName", "", 52, Color.White);
        skinName.uiRect.Place(InterfaceBuilder.Centre, new Vector2(760, 64), new Vector2(0, -82));
        skinName.outlineWidth = 0.12f; skinName.outlineColor = InterfaceBuilder.Ink;
        skinName.raycastTarget = false;
        skins.SkinNameText = skinName;

        // The main button: a plate and a rim that take the ownership colours, and four faces over them.
        var main = UIRect.Create(panel.transform, "SelectBtn");
        main.Place(InterfaceBuilder.Centre, new Vector2(560, 170), new Vector2(0, -200));
        var rim = InterfaceBuilder.Sliced(main.transform, "Rim", "button_pill_white");
        rim.Stretch(new Vector2(0, -12), new Vector2(0, -12));
        var plate = InterfaceBuilder.Sliced(main.transform, "Plate", "button_pill_white");
        plate.Stretch();
        var mainButton = main.gameObject.AddComponent<Button>();
        mainButton.targetGraphic = plate.gameObject.GetComponent<Image>();
        mainButton.pressedScale = 0.94f;
        mainButton.onClick.AddListener(() => { ui.BtnSound(); skins.BuySkin(); });
        // The button's own rectangle takes the press: an image there that draws nothing.
        main.gameObject.AddComponent<Image>().color = Color.Clear;
        skins.SelectBtn.Add(plate.gameObject.GetComponent<Image>()!);
        skins.SelectBtn.Add(rim.gameObject.GetComponent<Image>()!);
        skins.SelectColor.AddRange(SkinButtonColors);

        skins.SelectBtnBuy = Face(main.transform, "BuyFace", "icon_banana", null, new Vector2(-150, 4));
        var price = UIBuild.Text(main.transform, "BuyText", "", 78, Color.White);
        price.uiRect.Place(InterfaceBuilder.Centre, new Vector2(320, 120), new Vector2(50, 6));
        price.outlineWidth = 0.12f; price.outlineColor = InterfaceBuilder.Ink;
        price.gameObject.AddComponent<CanvasGroup>();
        skins.SelectBtnBuyText = price;
        skins.SelectBtnOn = Face(main.transform, "OnFace", "icon_check", "WORN", new Vector2(-120, 4));
        skins.SelectBtnOff = Face(main.transform, "OffFace", "icon_crown", "WEAR", new Vector2(-120, 4));
        skins.SelectBtnVideo = Face(main.transform, "VideoFace", "icon_video", "FREE", new Vector2(-130, 4));

        // The dice: a button with its price (or "Sold Out") beside the dice.
        var dice = UIRect.Create(panel.transform, "SelectDice");
        dice.Place(InterfaceBuilder.Centre, new Vector2(420, 150), new Vector2(0, -400));
        var diceBtn = InterfaceBuilder.PillButton(dice.transform, "DiceBtn", "", InterfaceBuilder.Centre, new Vector2(420, 150), Vector2.Zero, "purple");
        diceBtn.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); skins.RandomSkin(); });
        var diceIcon = UIRect.Create(diceBtn.transform, "Icon");
        diceIcon.Place(InterfaceBuilder.Centre, new Vector2(96, 96), new Vector2(-120, 6));
        var di = diceIcon.gameObject.AddComponent<Image>();
        di.sprite = InterfaceBuilder.Art(di)?.Get("icon_dice");
        di.raycastTarget = false;
        var diceText = UIBuild.Text(diceBtn.transform, "DiceText", "", 60, Color.White);
        diceText.uiRect.Place(InterfaceBuilder.Centre, new Vector2(240, 130), new Vector2(50, 6));
        diceText.outlineWidth = 0.12f; diceText.outlineColor = InterfaceBuilder.Ink;
        skins.SelectBtnDiceText = diceText;
        skins.SelectDiceParent = dice.gameObject;

        // The ways out: the close button on the panel and the round one that comes with the popup.
        var closeBtn = InterfaceBuilder.PillButton(panel.transform, "Close", "CLOSE", InterfaceBuilder.Centre, new Vector2(460, 140), new Vector2(0, -590), "red");
        closeBtn.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); ui.ClosePopup(name); });
        skins.SelectBtnExit.Add(closeBtn.GetComponent<Button>()!);

        // The unlock's burst over the middle cell and the full-screen flash.
        var burstObj = scene.CreateObject("DiceParticle", holder.transform);
        UIRect.Of(burstObj).Place(InterfaceBuilder.Centre, new Vector2(10, 10), new Vector2(0, 160));
        var burst = ParticlePresets.Confetti(burstObj.AddComponent<ParticleEffect>(), 110f);
        burst.playOnAwake = false;
        burstObj.SetActive(false);
        skins.DiceParticle = burst;
        var flash = UIRect.Create(holder.transform, "DiceFlash");
        flash.Stretch(new Vector2(-200, -400), new Vector2(200, 400));
        var fi = flash.gameObject.AddComponent<Image>();
        fi.color = new Color(1f, 1f, 1f, 0f);
        fi.raycastTarget = false;
        skins.DiceFlash = fi;

        pool.Add(new ObjectInfo(name, holder.gameObject));
        pool.Add(new ObjectInfo(name + "Bg", bg.gameObject));

        var btn = UIRect.Create(root, name + "Btn");
        btn.Stretch();
        var x = InterfaceBuilder.IconButton(btn.transform, "Show", "icon_close", InterfaceBuilder.Centre, new Vector2(420, 660), "red");
        x.SetActive(false);
        x.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); ui.ClosePopup(name); });
        skins.SelectBtnExit.Add(x.GetComponent<Button>()!);
        var bOpen = new AnimationClip("Open").Active("Show", (0f, true)).Scale("Show", (0f, 0f), (0.25f, 0f), (0.4f, 1f));
        var bClose = new AnimationClip("Close").Scale("Show", (0f, 1f), (0.15f, 0f)).Active("Show", (0f, true), (0.15f, false));
        AnimatorPresets.Popup(btn.gameObject.AddComponent<Animator>(), bOpen, bClose);
        pool.Add(new ObjectInfo(name + "Btn", btn.gameObject));

        var player = scene.Find("Player_Spine")?.GetComponent<SkeletonAnimation>();
        if (player != null) skins.Player = player;
        // The rivals the worn skin dresses: the runners of the intro and the pack's figures and silhouettes.
        var intro = scene.Find("IntroManager")?.GetComponent<IntroManager>();
        if (intro != null)
            foreach (var r in intro.Enemy_Spine)
                if (r != null) skins.Enemy.Add(r);
        var progress = scene.Find("ProgressManager")?.GetComponent<ProgressManager>();
        if (progress != null)
            foreach (var group in progress.EnemyPool)
            {
                if (group == null) continue;
                for (int i = 0; i < group.childCount; i++)
                {
                    var figure = group.GetChild(i).gameObject.GetComponent<SkeletonAnimation>();
                    if (figure == null) continue;
                    if (figure.gameObject.name.StartsWith("RivalWhite", StringComparison.Ordinal)) skins.Enemy_White.Add(figure);
                    else skins.Enemy.Add(figure);
                }
            }
        scene.CreateObject("SkinPopupKeys").AddComponent<SkinPopupKeys>();
    }

    /// <summary>A face of the main button: an icon with an optional label, faded as one through its canvas group; it starts hidden.</summary>
    private static Image Face(Transform button, string name, string icon, string? label, Vector2 iconAt)
    {
        var face = UIRect.Create(button, name);
        face.Place(InterfaceBuilder.Centre, new Vector2(96, 96), iconAt);
        var img = face.gameObject.AddComponent<Image>();
        img.sprite = InterfaceBuilder.Art(img)?.Get(icon);
        img.raycastTarget = false;
        face.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        if (label != null)
        {
            var t = UIBuild.Text(face.transform, "Label", label, 78, Color.White);
            t.uiRect.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20, 2), new Vector2(320, 120));
            t.alignment = TextAnchor.MiddleLeft;
            t.outlineWidth = 0.12f; t.outlineColor = InterfaceBuilder.Ink;
        }
        return img;
    }
}
