namespace Vorlick.Engine;

/// <summary>What a voice of a backend is doing.</summary>
public enum AudioVoiceState { Stopped, Playing, Paused }

/// <summary>
/// Where sound actually goes: the host fills this in (MonoGame on the desktop); without a device a
/// <see cref="SilentAudioBackend"/> stands in. A voice plays one clip and is named by a small integer
/// handle, so that playing, stopping and changing a voice never allocates. Handles are above 0; a released
/// handle may be given out again. Calls with a handle that is not live do nothing.
/// Volume is 0..1; pitch is a speed factor from <see cref="AudioPitch.Min"/> to <see cref="AudioPitch.Max"/>.
/// Everything is called from the game thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A short name for the log ("MonoGame", "silent").</summary>
    string name { get; }

    /// <summary>True when nothing is ever heard (no device, or sound is off for the run).</summary>
    bool isSilent { get; }

    /// <summary>Number of live voices.</summary>
    int voiceCount { get; }

    /// <summary>Prepares what the backend needs to play <paramref name="clip"/>, so that its first play does not stall a frame.</summary>
    void Preload(AudioClip clip);

    /// <summary>A stopped voice for <paramref name="clip"/> at volume 1, pitch 1, not looping.</summary>
    int CreateVoice(AudioClip clip);

    /// <summary>Stops the voice and gives back what it holds; the handle is dead afterwards.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Plays the voice from <paramref name="fromTime"/> seconds into its clip (restarting it when it plays already).</summary>
    void Play(int voice, float fromTime);

    void Stop(int voice);
    void Pause(int voice);
    /// <summary>Goes on from where <see cref="Pause"/> held the voice.</summary>
    void Resume(int voice);

    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Takes effect from the next <see cref="Play"/> of the voice.</summary>
    void SetLoop(int voice, bool loop);

    AudioVoiceState GetState(int voice);
}

/// <summary>The pitch range of audio sources and its mapping to octaves.</summary>
public static class AudioPitch
{
    public const float Min = 0.5f;
    public const float Max = 2f;

    /// <summary>The pitch held to <see cref="Min"/>..<see cref="Max"/> (1 for NaN).</summary>
    public static float Clamp(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, Min, Max);

    /// <summary>
    /// The pitch as octaves up (+) or down (−): log2 of the speed factor, so 0.5 is −1, 1 is 0 and 2 is +1.
    /// This is the scale of MonoGame's SoundEffectInstance.Pitch.
    /// </summary>
    public static float ToOctaves(float pitch) => Math.Clamp(MathF.Log2(Clamp(pitch)), -1f, 1f);
}
