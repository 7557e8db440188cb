/*
 * Builds the widgets of a run in code and hands them to the managers that drive them. The scene
 * must already hold the manager objects, since each method finds them by name and stores its
 * rects, texts and animators in their fields. Other links are plain strings: pool entries,
 * animation triggers and clip paths have to match the names used by the calling code. Button
 * presses go to SDKManager and ReviveManager, while RivalMarker reads the rival's progress back
 * from GameManager each frame.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Pickups;
using Vorlick.Game.Run;
using Vorlick.Game.Services;

namespace Vorlick.Game.Rivals;

public static class RaceInterfaceBuilder
{
    /// <summary>The race's interface: the banana counter and video button, the progress bar with its two
    /// markers, the resume countdown, the flying banana icons, and the revive and result popups' contents.</summary>
    internal static void BuildRaceInterface(Scene scene, Transform root, Transform main, Transform ingame, List<ObjectInfo> pool)
    {
        // Nothing checks the result: if the object or its component is missing, the code fails on
        // a null reference, here or at the first use of ui.
        var ui = scene.Find("UIManager")!.GetComponent<UIManager>()!;

        // Banana counter, on the main screen and in a run.
        var counter = InterfaceBuilder.Sliced(root, "BananaCounter", "button_pill_white");
        // Under the skins button on the main screen, under the progress bar's left end in a run.
        counter.Place(new Vector2(0f, 1f), new Vector2(360, 110), new Vector2(40, -300));
        var counterImg = counter.gameObject.GetComponent<Image>()!;
        counterImg.color = new Color(0, 0, 0, 0.35f);
        counterImg.raycastTarget = false;
        var iconRect = UIRect.Create(counter.transform, "BananaIcon");
        iconRect.Place(new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(40, 6));
        var iconImg = iconRect.gameObject.AddComponent<Image>();
        iconImg.sprite = InterfaceBuilder.Art(iconImg)?.Get("icon_banana");
        iconImg.raycastTarget = false;
        // The empty path aims the clip at the animator's own object, so the icon itself jumps to
        // 1.35 and settles at 1 within 0.2 s.
        var get = new AnimationClip("Get").Scale("", (0f, 1.35f), (0.2f, 1f));
        AnimatorPresets.Triggers(iconRect.gameObject.AddComponent<Animator>(), null, false, ("Get", get));
        pool.Add(new ObjectInfo("BananaIcon", iconRect.gameObject));
        // Left-aligned after the icon, with room for seven characters ("100,000") inside the pill.
        var count = UIBuild.Text(counter.transform, "BananaText", "0", 56, Color.White);
        // Insets of 108 on the left and 16 on the right leave 236 of the pill's 360 units for the
        // number.
        count.uiRect.Stretch(new Vector2(108, 0), new Vector2(-16, 0));
        count.alignment = TextAnchor.MiddleLeft;
        count.outlineWidth = 0.1f; count.outlineColor = InterfaceBuilder.Ink;

        // The banana video on the main screen.
        var video = InterfaceBuilder.IconButton(main, "BananaVideoBtn", "icon_video", new Vector2(0f, 1f), new Vector2(430, -300), "purple"); // right of the counter
        var videoRect = video.GetComponent<UIRect>()!;
        // A fixed text: the press below passes on the button's rect but no amount, so a changed
        // reward needs this label changed too.
        var plus = UIBuild.Text(video.transform, "Reward", "+600", 40, InterfaceBuilder.Sun);
        plus.uiRect.Place(new Vector2(0.5f, 0f), new Vector2(200, 60), new Vector2(0, -20));
        plus.outlineWidth = 0.12f; plus.outlineColor = InterfaceBuilder.Ink;
        // SDKManager.instance is looked up at the press and not while the interface is being
        // built; ui is the one found above.
        video.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); SDKManager.instance.Video_Banana(videoRect); });

        // The progress bar at the top of a run: the player's marker on the slider's handle, the rival's beside it.
        var bar = InterfaceBuilder.Sliced(ingame, "ProgressBar", "progress_back");
        bar.Place(new Vector2(0.5f, 1f), new Vector2(520, 56), new Vector2(-40, -120));
        var fillArea = UIRect.Create(bar.transform, "FillArea");
        // Keeps the fill 8 units inside the frame on each side, so it has 504 by 40 of the bar's
        // 520 by 56.
        fillArea.Stretch(new Vector2(8, 8), new Vector2(-8, -8));
        var fill = InterfaceBuilder.Sliced(fillArea.transform, "Fill", "progress_fill_green");
        fill.Stretch();
        var handleArea = UIRect.Create(bar.transform, "HandleArea");
        // Spans the whole bar without an inset. Both markers are its children, so an anchor x from
        // 0 to 1 means the same place for the player and the rival.
        handleArea.Stretch();
        var handle = UIRect.Create(handleArea.transform, StoredNames.PlayerHandle);
        handle.Place(new Vector2(0f, 0.5f), new Vector2(86, 86), new Vector2(0, 10));
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.sprite = InterfaceBuilder.Art(handleImg)?.Get("emblem");
        handleImg.raycastTarget = false;
        AnimatorPresets.Triggers(handle.gameObject.AddComponent<Animator>(), null, false);
        // The object and its pool entry share one constant, so a look-up by this name and the
        // hierarchy stay in step.
        pool.Add(new ObjectInfo(StoredNames.PlayerHandle, handle.gameObject));
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Display only: the player cannot drag it, and ProgressManager.ProgressMap writes its
        // value each frame of a run.
        slider.interactable = false;
        var rival = UIRect.Create(handleArea.transform, StoredNames.EnemyHandle);
        rival.Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(0, -4));
        var rivalImg = rival.gameObject.AddComponent<Image>();
        rivalImg.sprite = InterfaceBuilder.Art(rivalImg)?.Get("circle");
        rivalImg.color = Color.FromHex("#C0392B");
        rivalImg.raycastTarget = false;
        // The slider moves just one handle, so the rival's marker gets a component of its own to
        // move it.
        bar.gameObject.AddComponent<RivalMarker>().marker = rival;
        // Each mode's own displays around the bar: the stage numbers at its ends with the star, or the score
        // and best below it with the trophy (the heads-up texts are added to these groups).
        var stageEnd = UIRect.Create(ingame, StoredNames.StageEnd);
        stageEnd.Stretch();
        var star = UIRect.Create(stageEnd.transform, "Star");
        star.Place(new Vector2(0.5f, 1f), new Vector2(96, 96), new Vector2(215, -100));
        star.gameObject.AddComponent<Image>().sprite = InterfaceBuilder.Art(star)?.Get("icon_star");
        var endlessEnd = UIRect.Create(ingame, "ProgressInfinite");
        endlessEnd.Stretch();
        var trophy = UIRect.Create(endlessEnd.transform, "Trophy");
        trophy.Place(new Vector2(0.5f, 1f), new Vector2(90, 90), new Vector2(215, -103));
        trophy.gameObject.AddComponent<Image>().sprite = InterfaceBuilder.Art(trophy)?.Get("icon_trophy");
        var logo = UIRect.Create(main, "InfiniteLogo");
        logo.Place(new Vector2(0.5f, 1f), new Vector2(190, 190), new Vector2(0, -760)); // where stage mode shows its number
        logo.gameObject.AddComponent<Image>().sprite = InterfaceBuilder.Art(logo)?.Get("icon_infinite");

        // The resume countdown: a big number that pops on every "RatingStart".
        var ratingHolder = UIRect.Create(root, "RatingAnimator");
        ratingHolder.Place(InterfaceBuilder.Centre, new Vector2(400, 400));
        var ratingText = UIBuild.Text(ratingHolder.transform, "RatingText", "3", 300, InterfaceBuilder.Sun);
        ratingText.uiRect.Stretch();
        ratingText.outlineWidth = 0.1f; ratingText.outlineColor = InterfaceBuilder.Ink; ratingText.shadow = true;
        // Hidden until the clip's first key switches it on, so the starting "3" does not show
        // outside a countdown.
        ratingText.gameObject.SetActive(false);
        // The clip has to fit within the one-second step of ProgressManager.CountRating. It holds
        // full opacity until 0.7 s, fades out and switches the text off at 0.95 s, which leaves
        // 0.05 s before the next number triggers it again. Its path is the text's object name
        // below the holder, so renaming the child breaks the clip.
        var countPop = new AnimationClip("RatingStart").Active("RatingText", (0f, true), (0.95f, false))
            .Scale("RatingText", (0f, 1.6f), (0.2f, 1f), (0.95f, 0.9f)).Alpha("RatingText", (0f, 1f), (0.7f, 1f), (0.95f, 0f));
        AnimatorPresets.Triggers(ratingHolder.gameObject.AddComponent<Animator>(), null, false, ("RatingStart", countPop));
        ratingText.gameObject.AddComponent<CanvasGroup>();
        // CountRating asks UIManager for these two names: the holder takes the trigger and the
        // text takes the number.
        pool.Add(new ObjectInfo("RatingAnimator", ratingHolder.gameObject));
        pool.Add(new ObjectInfo("RatingText", ratingText.gameObject));

        // Flying banana icons: an idle pool and the icons in flight, above everything else.
        var iconPool = UIRect.Create(root, "BananaPool");
        iconPool.Stretch();
        var iconView = UIRect.Create(root, "BananaView");
        iconView.Stretch();
        // A template rather than a placed icon: EffectBanana receives it as its prefab, together
        // with the parent for idle icons and the parent for those in flight.
        var template = scene.CreateTemplate("BananaFlyIcon");
        var tr = UIRect.Of(template);
        tr.Place(InterfaceBuilder.Centre, new Vector2(120, 120));
        var tImg = template.AddComponent<Image>();
        tImg.sprite = InterfaceBuilder.Art(tImg)?.Get("icon_banana");
        // Flying icons cross the whole screen, so they must not catch touches meant for the
        // buttons beneath them.
        tImg.raycastTarget = false;
        template.AddComponent<BananaIcon>();
        var effect = scene.Find("EffectBanana")!.GetComponent<EffectBanana>()!;
        effect.Banana_Pool = iconPool.transform;
        effect.Banana_View = iconView.transform;
        effect.Banana_Prefab = template;

        var progress = scene.Find("ProgressManager")!.GetComponent<ProgressManager>()!;
        progress.ProgressBar = slider;
        // Stays null when the in-game root has no CanvasGroup, and ProgressManager.CheckFade then
        // does nothing.
        progress.UICanvas = ingame.gameObject.GetComponent<CanvasGroup>();
        var intro = scene.Find("IntroManager")!.GetComponent<IntroManager>()!;
        intro.Logo_Obj = logo.gameObject;
        intro.Progress_Default_Obj = stageEnd.gameObject;
        intro.Progress_Infinite_Obj = endlessEnd.gameObject;
    }

    /// <summary>
    /// Fills the popup that ReviveManager opens and stores in its fields the parts it changes
    /// later: the count text, its animator and the banana button. This has to run before the first
    /// offer, as OpenOffer skips parts that are null and would show no count.
    /// </summary>
    internal static void FillRevivePopup(Scene scene, Transform body)
    {
        var revive = scene.Find("ReviveManager")!.GetComponent<ReviveManager>()!;
        var ui = scene.Find("UIManager")!.GetComponent<UIManager>()!;
        var countHolder = UIRect.Create(body, "Count");
        countHolder.Place(InterfaceBuilder.Centre, new Vector2(300, 260), new Vector2(0, 150));
        var ring = countHolder.gameObject.AddComponent<Image>();
        ring.sprite = InterfaceBuilder.Art(ring)?.Get("ring");
        ring.color = InterfaceBuilder.Sun;
        var count = UIBuild.Text(countHolder.transform, "CountText", "5", 190, Color.White);
        count.uiRect.Stretch();
        count.outlineWidth = 0.1f; count.outlineColor = InterfaceBuilder.Ink;
        // One loop lasts one second, the same as a step of ReviveManager.Count. OpenOffer fires
        // the trigger once and the loop repeats the beat: a jump to 1.15, back to 1 by 0.25 s,
        // then rest.
        var pulse = new AnimationClip("CountDown", loop: true).Scale("", (0f, 1.15f), (0.25f, 1f), (1f, 1f));
        var anim = countHolder.gameObject.AddComponent<Animator>();
        AnimatorPresets.Triggers(anim, null, false, ("CountDown", pulse));
        revive.Count_Text = count;
        revive.Count_Animator = anim;

        // The shown price is a literal and has to be kept equal to ReviveManager.Price, which is
        // what StartReviveBanana deducts.
        var pay = OfferButton(body, "BananaBtn", "Price", "2000", "icon_banana", 100, -90, "yellow");
        pay.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); revive.StartReviveBanana(); });
        // Kept so that OpenOffer can hide the button when the player holds fewer bananas than the
        // price.
        revive.BananaBtn = pay;

        var watch = OfferButton(body, "VideoBtn", "Label", "FREE", "icon_video", 96, -270, "green");
        // As with the other two buttons, the click sound plays at once, but ReviveManager checks
        // for itself that the offer still stands, so a late press changes nothing in the run.
        watch.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); revive.StartReviveVideo(); });

        var decline = InterfaceBuilder.PillButton(body, "DeclineBtn", "NO THANKS", InterfaceBuilder.Centre, new Vector2(400, 100), new Vector2(0, -390), "red");
        decline.GetComponent<Button>()!.onClick.AddListener(() => { ui.BtnSound(); revive.Decline(); });
    }

    /// <summary>One of the revive offer's two ways out: a wide pill with an icon at its left and an outlined text.</summary>
    private static GameObject OfferButton(Transform body, string name, string textName, string text, string icon, float iconSize, float y, string color)
    {
        // The pill's own text stays empty, because the label is made separately below with its own
        // object name, outline and inset.
        var button = InterfaceBuilder.PillButton(body, name, "", InterfaceBuilder.Centre, new Vector2(560, 150), new Vector2(0, y), color);
        var label = UIBuild.Text(button.transform, textName, text, 64, Color.White);
        // The left inset of 90 shifts the centre of the text to the right, away from the icon.
        label.uiRect.Stretch(new Vector2(90, 8), Vector2.Zero);
        label.outlineWidth = 0.1f; label.outlineColor = InterfaceBuilder.Ink;
        var iconRect = UIRect.Create(button.transform, "Icon");
        iconRect.Place(new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(110, 6));
        iconRect.gameObject.AddComponent<Image>().sprite = InterfaceBuilder.Art(iconRect)?.Get(icon);
        return button;
    }

    /// <summary>
    /// Adds the result texts with starting values. Only the heading goes into the pool, under
    /// "BestScoreText"; the other texts can be told apart just by their object names under the
    /// popup's body.
    /// </summary>
    internal static void FillResultPopup(Scene scene, Transform body, List<ObjectInfo> pool)
    {
        var best = UIBuild.Text(body, "BestScoreText", "Score", 96, InterfaceBuilder.Sun);
        best.uiRect.Place(InterfaceBuilder.Centre, new Vector2(760, 130), new Vector2(0, 230));
        best.outlineWidth = 0.1f; best.outlineColor = InterfaceBuilder.Ink;
        // Two entrances for the same heading: a new best overshoots to 1.2 before settling at 0.4
        // s, while an ordinary score just grows to full size in 0.25 s. The caller picks one by
        // its trigger name. "BestScore" is also the name of a text object further down, which this
        // clip does not touch, as its empty path means the heading itself.
        var bestShow = new AnimationClip("BestScore").Scale("", (0f, 0.5f), (0.25f, 1.2f), (0.4f, 1f));
        var scoreShow = new AnimationClip("Score").Scale("", (0f, 0.8f), (0.25f, 1f));
        AnimatorPresets.Triggers(best.gameObject.AddComponent<Animator>(), null, false, ("BestScore", bestShow), ("Score", scoreShow));
        pool.Add(new ObjectInfo("BestScoreText", best.gameObject));
        var score = UIBuild.Text(body, "RecordText", "0.0M", 130, Color.White);
        score.uiRect.Place(InterfaceBuilder.Centre, new Vector2(760, 160), new Vector2(0, 105));
        score.outlineWidth = 0.1f; score.outlineColor = InterfaceBuilder.Ink;
        var bestLine = UIBuild.Text(body, "BestScore", "Best 0.0M", 60, Color.White);
        bestLine.uiRect.Place(InterfaceBuilder.Centre, new Vector2(760, 90), new Vector2(0, 0));
        bestLine.outlineWidth = 0.1f; bestLine.outlineColor = InterfaceBuilder.Ink;
        var coin = UIBuild.Text(body, "GainedCoin", "0", 60, Color.White);
        // The number sits to the right of the centre and the icon to its left at the same height,
        // so the two read as one group.
        coin.uiRect.Place(InterfaceBuilder.Centre, new Vector2(300, 90), new Vector2(40, -85));
        coin.outlineWidth = 0.1f; coin.outlineColor = InterfaceBuilder.Ink;
        var coinIcon = UIRect.Create(body, "CoinIcon");
        coinIcon.Place(InterfaceBuilder.Centre, new Vector2(80, 80), new Vector2(-90, -85));
        coinIcon.gameObject.AddComponent<Image>().sprite = InterfaceBuilder.Art(coinIcon)?.Get("icon_banana");
    }
}

/// <summary>Keeps the rival's marker on the progress bar at the rival's progress.</summary>
public sealed class RivalMarker : Component
{
    /// <summary>
    /// Set by BuildRaceInterface just after the component is added; while it is null, LateUpdate
    /// does nothing.
    /// </summary>
    public UIRect? marker;

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (marker == null) return;
        // Endless progress goes above 1 when the best score is beaten, and the rival's value can
        // follow, so it is held at the bar's end.
        float v = Math.Clamp(gm.EnemyProgressValue, 0f, 1f);
        var a = new Vector2(v, 0.5f);
        // Both anchors move together, which keeps the marker's size and offset: at 0.25 it stands
        // 130 units along the 520-unit bar. The comparison avoids writing the rect when nothing
        // has changed.
        if (marker.anchorMin != a) { marker.anchorMin = a; marker.anchorMax = a; }
    }
}
