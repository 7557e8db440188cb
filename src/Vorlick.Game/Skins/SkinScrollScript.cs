using System.Collections;
using System.Globalization;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Sounds;
using Vorlick.Game.Services;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;
using Vorlick.Game.Scenery;

namespace Vorlick.Game.Skins;

/// <summary>
/// The skin popup's carousel and everything behind it: it follows the carousel's selection, drives the
/// main button (buy with bananas, wear, worn, watch a video), the dice that draws an unowned skin, the
/// arrows and the unlock that follows a purchase, charges the bananas, marks skins owned in the saved data
/// and dresses the player's monkey and, by the family rule, the rivals and their white silhouettes.
/// <para>
/// Prices: with n the owned skins among 1 to 17 other than <see cref="eSkin.Gorilla_Main"/>, the base price
/// is 1000 + 500 n; a chosen skin costs twice that, a dice draw the base price. <see cref="eSkin.Gorilla_Main"/>
/// is unlocked only by a completed rewarded video.
/// </para>
/// <para>
/// While a shuffle or an unlock runs, every control of the popup is inert (the exit buttons and the carousel
/// are made non-interactive; the main button, the dice and the arrows return at once), so the unlock always
/// gives the skin that was drawn or paid for.
/// </para>
/// </summary>
public sealed class SkinScrollScript : Singleton<SkinScrollScript>
{
    /// <summary>Seconds of an arrow's move and of the move to the worn skin.</summary>
    public const float ArrowTime = 0.4f;
    /// <summary>Seconds of a shuffle step before the slowing steps.</summary>
    public const float ShuffleStepTime = 0.1f;

    /// <summary>The selection seen at the last scroll tick.</summary>
    public eSkin prevSkin;
    /// <summary>The skin of the carousel's selected cell.</summary>
    public eSkin selectSkin;

    public ScrollSnap? SkinScroll;
    /// <summary>The player's monkey in the world.</summary>
    public SkeletonAnimation? Player;
    /// <summary>The rivals' skeletons.</summary>
    public List<SkeletonAnimation> Enemy = new();
    /// <summary>The rivals' white silhouettes.</summary>
    public List<SkeletonAnimation> Enemy_White = new();
    /// <summary>Parts of the main button that take the ownership colours.</summary>
    public List<Image> SelectBtn = new();
    /// <summary>Entry i for image i of an unowned skin, i + 2 for an owned one.</summary>
    public List<Color> SelectColor = new();
    public UIText? SelectBtnBuyText;
    public UIText? SelectBtnDiceText;
    /// <summary>The main button's faces: buy, worn, wear, watch a video.</summary>
    public Image? SelectBtnBuy, SelectBtnOn, SelectBtnOff, SelectBtnVideo;
    public GameObject? SelectDiceParent;
    /// <summary>The buttons that close the popup.</summary>
    public List<Button> SelectBtnExit = new();
    public Image? DiceFlash;
    public ParticleEffect? DiceParticle;

    public const string SoldOutText = " Sold \n Out! ";

    [NotCopied] private bool _busy;
    [NotCopied] private Func? _videoComplete;

    /// <summary>True from the start of a dice draw or an unlock until the unlock's flash has faded.</summary>
    public bool isBusy => _busy;

    protected override void Awake()
    {
        base.Awake();
        _videoComplete = VideoComplete;
    }

    protected override void Start()
    {
        var worn = DataManager.instance.nowPlayerSkin;
        prevSkin = worn;
        selectSkin = worn;
        if (SkinScroll != null) SkinScroll.onSelectedChanged.AddListener(OnCarousel);
        SetSkin(worn);
        DiceObjectReset();
    }

    private void OnCarousel(int index) => SelectSkin((eSkin)index);

    // ---------------- Prices ----------------

    /// <summary>Whether the skin counts for the price and for "all bought": 1 to 17 other than <see cref="eSkin.Gorilla_Main"/>.</summary>
    public static bool IsCountable(eSkin skin) => skin > eSkin.Monkey_Main && skin < eSkin.Max && skin != eSkin.Gorilla_Main;

    /// <summary>The base price: 1000 + 500 for every owned countable skin.</summary>
    public int GetBuyPrice()
    {
        var owned = DataManager.instance.nowGetSkin;
        int n = 0;
        if (owned != null)
            for (int i = 1; i < (int)eSkin.Max && i < owned.Length; i++)
                if (owned[i] && IsCountable((eSkin)i)) n++;
        return 1000 + 500 * n;
    }

    /// <summary>Every countable skin is owned (<see cref="eSkin.Gorilla_Main"/> need not be).</summary>
    public bool GetAllBuy()
    {
        var owned = DataManager.instance.nowGetSkin;
        if (owned == null) return false;
        for (int i = 1; i < (int)eSkin.Max; i++)
            if (IsCountable((eSkin)i) && (i >= owned.Length || !owned[i])) return false;
        return true;
    }

    private static bool IsOwned(eSkin skin)
    {
        var owned = DataManager.instance.nowGetSkin;
        int i = (int)skin;
        return owned != null && i >= 0 && i < owned.Length && owned[i];
    }

    /// <summary>The family of a skin: the text of its name before the first underscore ("Monkey", "Gorilla", "Enemy").</summary>
    public static string IsSkin(eSkin skin) => SoundManager.Family(skin) ?? "";

    // ---------------- Selection and wearing ----------------

    /// <summary>The carousel's selected cell changed (or the worn skin is shown): refresh the buttons.</summary>
    public void SelectSkin(eSkin skin)
    {
        selectSkin = skin;
        ChangeSelectBtn(skin);
        if (SkinNameText != null) SkinNameText.text = SkinNames.DisplayName(skin);
    }

    /// <summary>The skin's name under the carousel.</summary>
    public UIText? SkinNameText;

    /// <summary>Says that <paramref name="cost"/> bananas are needed (a purchase or the dice that cannot be paid).</summary>
    private static void ShortOfBananas(int cost) =>
        GameManager.instance.SendToastMessage("Not enough bananas: " + cost.ToString("N0", CultureInfo.InvariantCulture) + " needed");

    /// <summary>Wears <paramref name="skin"/>: the player's monkey, the rivals by the family rule, the buttons.</summary>
    public void SetSkin(eSkin skin)
    {
        selectSkin = skin;
        var data = DataManager.instance;
        var rival = IsSkin(skin) == "Enemy" ? eSkin.Monkey_Main : eSkin.Enemy_Main;
        data.nowPlayerSkin = skin;
        data.nowEnemySkin = rival;
        if (Player != null && Player.isValid)
        {
            var sk = Player.skeleton;
            sk.SetSkin(skin.ToString());
            sk.SetToSetupPose();
            HideSpear(sk);
        }
        string rivalName = rival.ToString();
        for (int i = 0; i < Enemy.Count; i++)
        {
            var e = Enemy[i];
            if (e == null || !e.isValid) continue;
            e.skeleton.SetSkin(rivalName);
            e.skeleton.SetToSetupPose();
        }
        var tint = RivalTint(rival);
        string white = rival == eSkin.Monkey_Main ? nameof(eSkin.Monkey_Main_White) : nameof(eSkin.Enemy_Main_White);
        for (int i = 0; i < Enemy_White.Count; i++)
        {
            var e = Enemy_White[i];
            if (e == null || !e.isValid) continue;
            e.skeleton.SetSkin(white);
            e.skeleton.SetToSetupPose();
            e.skeleton.color = tint;
        }
        ChangeSelectBtn(skin);
    }

    /// <summary>The silhouettes' tint from the scenery: entry 0 for a rival of the "Enemy" family, else entry 1, of the mode's colours.</summary>
    public static Color RivalTint(eSkin rival)
    {
        var bg = BackgroundManager.instance;
        bool endless = GameManager.instance.isInfinite;
        var colors = endless ? bg.Enemy_Infinite_Color : bg.Enemy_Color;
        int k = IsSkin(rival) == "Enemy" ? 0 : 1;
        return colors != null && k < colors.Length ? colors[k] : Color.White;
    }

    internal static void HideSpear(Skeleton sk)
    {
        var spear = sk.FindSlot("spear");
        if (spear != null) spear.color = new Color(spear.color.r, spear.color.g, spear.color.b, 0f);
    }

    /// <summary>Refreshes the main button's colours and faces and the two price texts for <paramref name="skin"/>.</summary>
    private void ChangeSelectBtn(eSkin skin)
    {
        bool owned = IsOwned(skin);
        for (int i = 0; i < SelectBtn.Count; i++)
        {
            int c = owned ? i + 2 : i;
            var img = SelectBtn[i];
            if (img == null || c >= SelectColor.Count) continue;
            scene.Tweens().Kill(img);
            img.TweenColor(SelectColor[c], 0.25f);
        }
        bool worn = skin == DataManager.instance.nowPlayerSkin;
        bool video = skin == eSkin.Gorilla_Main;
        bool buy = !owned && !video;
        Fade(SelectBtnBuy, buy);
        Fade(SelectBtnBuyText, buy);
        Fade(SelectBtnOn, owned && worn);
        Fade(SelectBtnOff, owned && !worn);
        Fade(SelectBtnVideo, !owned && video);
        int price = GetBuyPrice();
        if (SelectBtnBuyText != null) SelectBtnBuyText.text = (price * 2).ToString(CultureInfo.InvariantCulture);
        if (SelectBtnDiceText != null) SelectBtnDiceText.text = GetAllBuy() ? SoldOutText : price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fades a face in or out over 0.15 s: its canvas group when it has one (so its label goes with it), else the graphic.</summary>
    private void Fade(Graphic? g, bool show)
    {
        if (g == null) return;
        float a = show ? 1f : 0f;
        var group = g.gameObject.GetComponent<CanvasGroup>();
        if (group != null)
        {
            scene.Tweens().Kill(group);
            group.TweenFade(a, 0.15f);
        }
        else
        {
            scene.Tweens().Kill(g);
            g.TweenFade(a, 0.15f);
        }
    }

    /// <summary>Scrolls the carousel to the worn skin and shows its buttons (when the game activates).</summary>
    public void SelectSkinNowView()
    {
        var worn = DataManager.instance.nowPlayerSkin;
        if (SkinScroll == null || SkinScroll.cells.childCount < (int)worn + 1 || !SkinScroll.gameObject.activeInHierarchy) return;
        SkinScroll.SelectIndex((int)worn, ArrowTime);
        SelectSkin(worn);
    }

    /// <summary>Dresses the progress bar's player marker in the worn skin when a run starts.</summary>
    public void StartSkinHandle()
    {
        var marker = UIManager.instance.GetObj(StoredNames.PlayerHandle);
        var figure = marker?.GetComponentInChildren<ProgressHandleSpine>();
        figure?.ChangeSkin(DataManager.instance.nowPlayerSkin);
    }

    /// <summary>Hides the dice once every countable skin is owned, shows it otherwise.</summary>
    public void DiceObjectReset()
    {
        if (SelectDiceParent == null) return;
        bool show = !GetAllBuy();
        if (SelectDiceParent.activeSelf != show) SelectDiceParent.SetActive(show);
    }

    // ---------------- Buttons ----------------

    /// <summary>The main button: wear an owned skin, buy an unowned one, or watch a video for <see cref="eSkin.Gorilla_Main"/>.</summary>
    public void BuySkin()
    {
        if (_busy) return;
        var data = DataManager.instance;
        var skin = selectSkin;
        if (IsOwned(skin))
        {
            if (skin != data.nowPlayerSkin) SetSkin(skin);
            return;
        }
        if (skin == eSkin.Gorilla_Main)
        {
            SDKManager.instance.ShowVideoAds(_videoComplete!);
            return;
        }
        int cost = GetBuyPrice() * 2;
        if (data.nowBanana < cost) { ShortOfBananas(cost); return; }
        data.nowBanana -= cost;
        Complete_Skin();
    }

    /// <summary>A completed video unlocks <see cref="eSkin.Gorilla_Main"/>, brought back to the middle if the carousel moved meanwhile.</summary>
    private void VideoComplete()
    {
        if (_busy || IsOwned(eSkin.Gorilla_Main)) return;
        if (selectSkin != eSkin.Gorilla_Main)
        {
            SkinScroll?.SelectIndex((int)eSkin.Gorilla_Main, 0f);
            SelectSkin(eSkin.Gorilla_Main);
        }
        Complete_Skin();
    }

    /// <summary>The dice: pays the base price and shuffles the carousel onto a random unowned countable skin.</summary>
    public void RandomSkin()
    {
        if (_busy || GetAllBuy()) return;
        var data = DataManager.instance;
        if (SkinScroll == null) return;
        int price = GetBuyPrice();
        if (data.nowBanana < price) { ShortOfBananas(price); return; }
        _busy = true;
        SetExits(false);
        SkinScroll.interactable = false;

        int cells = SkinScroll.cellCount;
        int drawn;
        do drawn = random.Range(0, cells);
        while (drawn == (int)eSkin.Gorilla_Main || IsOwned((eSkin)drawn));
        int selected = (int)selectSkin;
        int distance = drawn >= selected ? drawn - selected : cells + drawn - selected;
        if (distance < 10) distance += cells;

        data.nowBanana -= price;
        StartRoutine(Shuffle(selected, distance, ShuffleStepTime));
    }

    /// <summary>Steps the carousel one cell on per step, the last nine steps each 1.25 times longer, then unlocks.</summary>
    private IEnumerator Shuffle(int nowIndex, int remainIndex, float time)
    {
        int cells = SkinScroll?.cellCount ?? (int)eSkin.Max;
        while (true)
        {
            nowIndex++;
            if (nowIndex >= cells) nowIndex = 0;
            SkinScroll?.SelectIndex(nowIndex, time);
            yield return new WaitSeconds(time);
            remainIndex--;
            if (remainIndex <= 9) time *= 1.25f;
            if (remainIndex <= 0) break;
        }
        Complete_Skin();
    }

    public void PrevButton()
    {
        if (_busy || SkinScroll == null || SkinScroll.cellCount == 0) return;
        int i = SkinScroll.selectedIndex - 1;
        if (i < 0) i = SkinScroll.cellCount - 1;
        SkinScroll.SelectIndex(i, ArrowTime);
    }

    public void NextButton()
    {
        if (_busy || SkinScroll == null || SkinScroll.cellCount == 0) return;
        int i = SkinScroll.selectedIndex + 1;
        if (i >= SkinScroll.cellCount) i = 0;
        SkinScroll.SelectIndex(i, ArrowTime);
    }

    private void SetExits(bool on)
    {
        for (int i = 0; i < SelectBtnExit.Count; i++)
            if (SelectBtnExit[i] != null) SelectBtnExit[i].interactable = on;
    }

    // ---------------- The unlock ----------------

    [NotCopied] private eSkin _unlocking;

    /// <summary>
    /// The unlock of the selected skin: a flash, the burst, "Fanfare" and a 30 ms vibration, the cell wakes
    /// with the family's "Surprise", the skin is owned and worn, and the controls return when the flash fades.
    /// </summary>
    private void Complete_Skin()
    {
        _busy = true;
        _unlocking = selectSkin;
        SetExits(false);
        if (DiceParticle != null) DiceParticle.gameObject.SetActive(false);
        if (SkinScroll != null) SkinScroll.interactable = false;
        if (DiceFlash == null)
        {
            Unlock();
            Restore();
            return;
        }
        scene.Tweens().Kill(DiceFlash);
        DiceFlash.TweenFade(1f, 0.2f).SetEase(Ease.InCirc).SetDelay(0.25f).OnComplete(FlashPeak);
    }

    private void FlashPeak()
    {
        Unlock();
        DiceFlash?.TweenFade(0f, 0.5f).SetEase(Ease.OutCirc).OnComplete(Restore);
    }

    private void Unlock()
    {
        var skin = _unlocking;
        if (DiceParticle != null)
        {
            DiceParticle.gameObject.SetActive(true);
            DiceParticle.Play();
        }
        SoundManager.instance.Play("Fanfare");
        VibrationPool.instance.Vibrate(30);
        CellOf(skin)?.WakeUp();
        SoundManager.instance.SkinPlay("Surprise", skin);
        var data = DataManager.instance;
        if ((int)skin < data.nowGetSkin.Length) data.nowGetSkin[(int)skin] = true;
        SetSkin(skin);
        if (GetAllBuy() && SelectDiceParent != null && SelectDiceParent.activeInHierarchy) SelectDiceParent.SetActive(false);
    }

    private void Restore()
    {
        SetExits(true);
        if (SkinScroll != null) SkinScroll.interactable = true;
        _busy = false;
    }

    /// <summary>The cell component of a skin, or null.</summary>
    public SkinScrollColor? CellOf(eSkin skin)
    {
        if (SkinScroll == null || (int)skin < 0 || (int)skin >= SkinScroll.cellCount) return null;
        return SkinScroll.GetCell((int)skin).gameObject.GetComponentInChildren<SkinScrollColor>();
    }

    // ---------------- Scroll tick ----------------

    /// <summary>After all frame work: on the main screen with the popup slid into view, a new selection ticks.</summary>
    protected override void LateUpdate()
    {
        if (GameManager.instance.GameState != eGameState.Main) return;
        var popup = UIManager.instance.GetObj("PopupSkin");
        if (popup == null || popup.transform.localPosition.Y > 100f) return;
        if (selectSkin != prevSkin)
        {
            VibrationPool.instance.Vibrate(1);
            SoundManager.instance.Play("UIScroll");
        }
        prevSkin = selectSkin;
    }
}
