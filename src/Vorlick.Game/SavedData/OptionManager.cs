using Vorlick.Engine;
using Vorlick.Game.Sounds;

namespace Vorlick.Game.SavedData;

/// <summary>
/// The music, sound and vibration switches of the settings popup: loaded from the saved options, applied to
/// the sound player, painted on or off, written back into the saved options on every change. Other managers
/// read the flags directly (the sound player before every play, the vibrations before every vibration).
/// <para>
/// Each switch has eight images in a fixed order of roles: box, shadow, shadow, cover, box, shadow, shadow,
/// cover. A box takes <see cref="ColorPool"/>[0] when on and [2] when off, a shadow [1] when on and [3] when
/// off, and a cover is transparent when on and opaque when off.
/// </para>
/// </summary>
public sealed class OptionManager : Singleton<OptionManager>
{
    /// <summary>Parts per switch.</summary>
    public const int PartCount = 8;

    /// <summary>[0] box when on, [1] shadow when on, [2] box when off, [3] shadow when off.</summary>
    public List<Color> ColorPool = new();
    public bool music = true;
    public List<Image?> musicObj = new();
    public bool sound = true;
    public List<Image?> soundObj = new();
    public bool vibration = true;
    public List<Image?> vibrationObj = new();
    /// <summary>Camera shakes and full-screen flashes; kept in its own file, not in the saved data.</summary>
    public bool screenShake = true;
    public List<Image?> screenShakeObj = new();
    [NotCopied] private ScreenShakeSetting? _shakeFile;
    /// <summary>Texts that show the application's version.</summary>
    public List<UIText?> versionObj = new();
    /// <summary>Duration of a smooth change of a switch's look, seconds.</summary>
    public new float time = 0.15f;

    // The running tween of every part, so a new look replaces an unfinished one instead of racing it.
    [NotCopied] private readonly Tween[] _musicTweens = new Tween[PartCount];
    [NotCopied] private readonly Tween[] _soundTweens = new Tween[PartCount];
    [NotCopied] private readonly Tween[] _vibrationTweens = new Tween[PartCount];
    [NotCopied] private readonly Tween[] _shakeTweens = new Tween[PartCount];

    protected override void Start() => Reset();

    /// <summary>Reloads the switches from the saved data, applies them to the sound player and repaints them at once.</summary>
    public void Reset()
    {
        var data = DataManager.instance;
        music = data.nowOption[0];
        sound = data.nowOption[1];
        vibration = data.nowOption[2];
        SoundManager.instance.AllMusic(music);
        SoundManager.instance.AllSound(sound);
        _shakeFile ??= new ScreenShakeSetting(scene.app?.dataDirectory, scene.log);
        screenShake = _shakeFile.shake;

        Paint(musicObj, _musicTweens, music, false);
        Paint(soundObj, _soundTweens, sound, false);
        Paint(vibrationObj, _vibrationTweens, vibration, false);
        Paint(screenShakeObj, _shakeTweens, screenShake, false);

        var version = "v" + (scene.app?.platform.device.appVersion ?? "");
        for (int i = 0; i < versionObj.Count; i++)
        {
            var t = versionObj[i];
            if (t != null) t.text = version;
        }
    }

    public void SetMusic() => SetMusic(!music);
    public void SetSound() => SetSound(!sound);
    public void SetVibration() => SetVibration(!vibration);
    public void SetScreenShake() => SetScreenShake(!screenShake);

    /// <summary>Turns camera shakes and full-screen flashes on or off and writes the choice to its own file.</summary>
    public void SetScreenShake(bool b)
    {
        screenShake = b;
        Paint(screenShakeObj, _shakeTweens, b, true);
        _shakeFile ??= new ScreenShakeSetting(scene.app?.dataDirectory, scene.log);
        _shakeFile.shake = b;
    }

    public void SetMusic(bool b)
    {
        music = b;
        SoundManager.instance.AllMusic(b);
        Paint(musicObj, _musicTweens, b, true);
        DataManager.instance.nowOption[0] = b;
    }

    public void SetSound(bool b)
    {
        sound = b;
        SoundManager.instance.AllSound(b);
        Paint(soundObj, _soundTweens, b, true);
        DataManager.instance.nowOption[1] = b;
    }

    /// <summary>Sets the vibration switch; nothing else is told (vibrations read the flag when they happen).</summary>
    public void SetVibration(bool b)
    {
        vibration = b;
        Paint(vibrationObj, _vibrationTweens, b, true);
        DataManager.instance.nowOption[2] = b;
    }

    /// <summary>
    /// Gives a switch's parts their on or off look: boxes and shadows their colours (a tween over
    /// <see cref="time"/> when smooth, at once otherwise), covers their alpha (a fade over <see cref="time"/>
    /// when smooth, over no time otherwise).
    /// </summary>
    private void Paint(List<Image?> parts, Tween[] tweens, bool on, bool smooth)
    {
        int n = parts.Count < PartCount ? parts.Count : PartCount;
        float duration = smooth ? time : 0f;
        for (int i = 0; i < n; i++)
        {
            var image = parts[i];
            if (image == null) continue;
            tweens[i].Kill();
            tweens[i] = default;
            int role = i % 4;
            if (role == 3)
            {
                tweens[i] = image.TweenFade(on ? 0f : 1f, duration);
                continue;
            }
            int colour = (on ? 0 : 2) + (role == 0 ? 0 : 1);
            if (colour >= ColorPool.Count) continue;
            if (smooth) tweens[i] = image.TweenColor(ColorPool[colour], duration);
            else image.color = ColorPool[colour];
        }
    }
}
