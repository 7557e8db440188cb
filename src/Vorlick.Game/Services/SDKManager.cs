using System.Collections;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Parvex;
using Vorlick.Game.Sounds;
using Vorlick.Game.SavedData;
using Vorlick.Game.Pickups;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Services;

/// <summary>
/// The game's side of the outside services: the screen layout without a banner at activation, rewarded
/// videos for the revive offer, the skins and the banana button, time and sound stopped while an advert
/// loads or plays and brought back as the option switches say, and the rating prompt after the seventh
/// stage. Everything that leaves the game goes through <see cref="ExternalFunctions"/>.
/// </summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    /// <summary>Game seconds between the return to the main screen and the rating prompt.</summary>
    public const float RateDelay = 2.35f;

    /// <summary>The main interface canvas; its bottom offset is set at activation.</summary>
    public UIRect? Canvas;
    /// <summary>The strip under the canvas a banner would take; its height becomes 0 at activation.</summary>
    public UIRect? BannerBackground;
    /// <summary>The banana icon the last banana-video reward starts from.</summary>
    [NotCopied] public UIRect? Target;

    /// <summary>The callbacks of the last video request.</summary>
    [NotCopied] public Func? complete_function;
    [NotCopied] public Func? fail_function;

    /// <summary>The layout without a banner: no banner, the canvas down to the safe bottom padding, the banner strip 0 high.</summary>
    public void StartSDK()
    {
        ExternalFunctions.Instance?.DestroyBanner();
        if (Canvas != null)
        {
            var o = Canvas.offsetMin;
            o.Y = SafeBottom();
            Canvas.offsetMin = o;
        }
        if (BannerBackground != null)
        {
            // Height = the anchors' span + sizeDelta.Y; take the whole height away.
            var d = BannerBackground.sizeDelta;
            d.Y -= BannerBackground.size.Y;
            BannerBackground.sizeDelta = d;
        }
    }

    /// <summary>The safe area's bottom padding (0 on every device, so the canvas reaches the screen's bottom).</summary>
    private float SafeBottom() => scene.FindComponent<SafeArea>() is { } safe ? safe.SafeVec.Y : 0f;

    /// <summary>
    /// Plays a rewarded video; exactly one callback runs when it ends, neither when it fails to load. Without a
    /// service facade nothing happens: time and sound are left running and no callback runs.
    /// </summary>
    public void ShowVideoAds(Func complete_function, Func fail_function)
    {
        var facade = ExternalFunctions.Instance;
        if (facade == null) return;
        this.complete_function = complete_function;
        this.fail_function = fail_function;
        TimeSound(false);
        // Each request answers to its own callbacks, even if a later one replaces the remembered pair.
        facade.ShowVideo(r =>
        {
            TimeSound(true);
            if (r == RewardAdResult.Complete) complete_function();
            else fail_function();
        });
    }

    /// <summary>A video whose skip or failure does nothing.</summary>
    public void ShowVideoAds(Func complete_function) => ShowVideoAds(complete_function, FailFunc);

    private static void FailFunc() { }

    /// <summary>The banana button: a watched video pays 600 bananas from <paramref name="target"/>.</summary>
    public void Video_Banana(UIRect target)
    {
        Target = target;
        ShowVideoAds(Complete_Banana);
    }

    private void Complete_Banana() => EffectBanana.instance.RewardBanana(6, 600, Target);

    /// <summary>False: time scale 0, music and sound off. True: time scale 1, music and sound as their switches say, then keep checking.</summary>
    public void TimeSound(bool b)
    {
        var sound = SoundManager.instance;
        if (!b)
        {
            scene.time.timeScale = 0f;
            sound.AllMusic(false);
            sound.AllSound(false);
            return;
        }
        scene.time.timeScale = 1f;
        sound.AllMusic(MusicSwitch);
        sound.AllSound(SoundSwitch);
        StartRoutine(CheckMusic());
        StartRoutine(CheckSound());
    }

    private static bool MusicSwitch => OptionManager.instance.music;
    private static bool SoundSwitch => OptionManager.instance.sound;

    /// <summary>On the next fixed step, applies the music switch again while the sound player disagrees with it.</summary>
    private IEnumerator CheckMusic()
    {
        yield return Wait.FixedStep;
        var sound = SoundManager.instance;
        if (sound.isMusic == MusicSwitch) yield break;
        sound.AllMusic(MusicSwitch);
        StartRoutine(CheckMusic());
    }

    private IEnumerator CheckSound()
    {
        yield return Wait.FixedStep;
        var sound = SoundManager.instance;
        if (sound.isSound == SoundSwitch) yield break;
        sound.AllSound(SoundSwitch);
        StartRoutine(CheckSound());
    }

    /// <summary>Opens the rating prompt 2.35 s after the game is next in Main.</summary>
    public void StarRate() => StartRoutine(Rate());

    private IEnumerator Rate()
    {
        while (GameManager.instance.GameState != eGameState.Main) yield return Wait.FixedStep;
        yield return new WaitSeconds(RateDelay);
        OpenRatePrompt();
    }

    /// <summary>Asks the facade for the rating prompt with the game's nine texts.</summary>
    public void OpenRatePrompt()
    {
        ExternalFunctions.Instance?.OpenStarRate(
            "Rate Vorlick!",
            "How would you rate Vorlick!",
            "That's bad. Would you like to give us some feedback instead?",
            "Awesome! Let's do it!",
            "Not Now",
            "Don't Ask Again",
            "Rate Now!",
            "Cancel",
            "Send Feedback");
    }
}
