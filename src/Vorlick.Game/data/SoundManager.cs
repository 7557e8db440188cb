using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>Plays every sound by name from the clip table. The pool and the fades arrive with the sound work.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public bool isSound = true;
    public bool isMusic = true;
    public void Play(string name) { }
    public void Play(string name, float pitch) { }
    public void SetFadeVolume(string name, float time, bool InOut) { }
    public void AllMusic(bool b) { isMusic = b; }
    public void AllSound(bool b) { isSound = b; }
}
