using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// The music, sound and vibration switches: loaded from the saved options, written back on every change.
/// Other managers read the flags directly.
/// </summary>
public sealed class OptionManager : Singleton<OptionManager>
{
    public bool music = true;
    public bool sound = true;
    public bool vibration = true;
    /// <summary>Duration of a smooth change of a switch's look, seconds.</summary>
    public new float time = 0.15f;

    protected override void Start() => Reset();

    /// <summary>Reloads the switches from the saved data.</summary>
    public void Reset()
    {
        var data = DataManager.instance;
        if (data == null) return;
        music = data.nowOption[0];
        sound = data.nowOption[1];
        vibration = data.nowOption[2];
        SoundManager.instance?.AllMusic(music);
        SoundManager.instance?.AllSound(sound);
    }

    public void SetMusic() => SetMusic(!music);
    public void SetSound() => SetSound(!sound);
    public void SetViberation() => SetViberation(!vibration);

    public void SetMusic(bool b)
    {
        music = b;
        SoundManager.instance?.AllMusic(b);
        if (DataManager.instance != null) DataManager.instance.nowOption[0] = b;
    }

    public void SetSound(bool b)
    {
        sound = b;
        SoundManager.instance?.AllSound(b);
        if (DataManager.instance != null) DataManager.instance.nowOption[1] = b;
    }

    public void SetViberation(bool b)
    {
        vibration = b;
        if (DataManager.instance != null) DataManager.instance.nowOption[2] = b;
    }
}
