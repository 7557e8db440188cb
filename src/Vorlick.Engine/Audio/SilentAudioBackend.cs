using System.Diagnostics;

namespace Vorlick.Engine;

/// <summary>
/// A backend that plays nothing and keeps every voice's state as a real device would: a non-looping voice
/// reports Playing until its clip has run out at its pitch by the backend's clock, a looping one until it is
/// stopped, and a paused one holds its place. Used when there is no sound device, when sound is off for a
/// run, and in tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public AudioClip clip;
        public float volume, pitch;
        public bool loop;
        public Playhead head;
    }

    private readonly Func<double> _clock;
    private readonly VoiceTable<Voice> _voices = new();

    /// <param name="clock">Seconds by which voices advance; real time when not given.</param>
    public SilentAudioBackend(Func<double>? clock = null)
    {
        if (clock != null) _clock = clock;
        else
        {
            var watch = Stopwatch.StartNew();
            _clock = () => watch.Elapsed.TotalSeconds;
        }
    }

    public string name => "silent";
    public bool isSilent => true;
    public int voiceCount => _voices.count;

    /// <summary>Clips passed to <see cref="Preload"/> (nothing needs preparing; the count shows the call arrived).</summary>
    public int preloadCount { get; private set; }

    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        preloadCount++;
    }

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return _voices.Add(new Voice { clip = clip, volume = 1f, pitch = 1f });
    }

    private bool Live(int voice) => _voices.IsLive(voice);

    public void ReleaseVoice(int voice) => _voices.Remove(voice);

    public void Play(int voice, float fromTime)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice];
        float from = Math.Clamp(float.IsNaN(fromTime) ? 0f : fromTime, 0f, v.clip.length);
        if (v.loop && from >= v.clip.length) from = 0f;
        v.head.Start(from, _clock(), v.pitch);
    }

    public void Stop(int voice)
    {
        if (Live(voice)) _voices[voice].head.Stop();
    }

    public void Pause(int voice)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice];
        if (v.head.Ended(_clock(), v.clip.length, v.loop)) v.head.Stop();
        v.head.Pause(_clock());
    }

    public void Resume(int voice)
    {
        if (Live(voice)) _voices[voice].head.Resume(_clock());
    }

    public void SetVolume(int voice, float volume)
    {
        if (Live(voice)) _voices[voice].volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice];
        float p = AudioPitch.Clamp(pitch);
        v.head.Rebase(_clock(), v.clip.length, v.loop, p);
        v.pitch = p;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Live(voice)) _voices[voice].loop = loop;
    }

    public AudioVoiceState GetState(int voice)
    {
        if (!Live(voice)) return AudioVoiceState.Stopped;
        ref var v = ref _voices[voice];
        if (!v.head.running || v.head.Ended(_clock(), v.clip.length, v.loop)) return AudioVoiceState.Stopped;
        return v.head.paused ? AudioVoiceState.Paused : AudioVoiceState.Playing;
    }

    // What a device would be doing, for tests and diagnostics.
    public float GetVolume(int voice) => Live(voice) ? _voices[voice].volume : 0f;
    public float GetPitch(int voice) => Live(voice) ? _voices[voice].pitch : 1f;
    public bool GetLoop(int voice) => Live(voice) && _voices[voice].loop;
    public AudioClip? GetClip(int voice) => Live(voice) ? _voices[voice].clip : null;

    /// <summary>Seconds into the voice's clip (0 when stopped).</summary>
    public float GetPosition(int voice)
    {
        if (!Live(voice)) return 0f;
        ref var v = ref _voices[voice];
        return v.head.running ? v.head.Position(_clock(), v.clip.length, v.loop) : 0f;
    }
}
