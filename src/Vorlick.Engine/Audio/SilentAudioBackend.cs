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
        public bool alive;
        public AudioClip clip;
        public float volume, pitch;
        public bool loop;
        public Playhead head;
    }

    private readonly Func<double> _clock;
    private Voice[] _voices = new Voice[64];
    private readonly Stack<int> _free = new(64);
    private int _used;
    private int _live;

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
    public int voiceCount => _live;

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
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            if (_used == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
            index = _used++;
        }
        _voices[index] = new Voice { alive = true, clip = clip, volume = 1f, pitch = 1f };
        _live++;
        return index + 1;
    }

    private bool Live(int voice) => voice > 0 && voice <= _used && _voices[voice - 1].alive;

    public void ReleaseVoice(int voice)
    {
        if (!Live(voice)) return;
        _voices[voice - 1] = default;
        _free.Push(voice - 1);
        _live--;
    }

    public void Play(int voice, float fromTime)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice - 1];
        float from = Math.Clamp(float.IsNaN(fromTime) ? 0f : fromTime, 0f, v.clip.length);
        if (v.loop && from >= v.clip.length) from = 0f;
        v.head.Start(from, _clock(), v.pitch);
    }

    public void Stop(int voice)
    {
        if (Live(voice)) _voices[voice - 1].head.Stop();
    }

    public void Pause(int voice)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice - 1];
        if (v.head.Ended(_clock(), v.clip.length, v.loop)) v.head.Stop();
        v.head.Pause(_clock());
    }

    public void Resume(int voice)
    {
        if (Live(voice)) _voices[voice - 1].head.Resume(_clock());
    }

    public void SetVolume(int voice, float volume)
    {
        if (Live(voice)) _voices[voice - 1].volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice - 1];
        float p = AudioPitch.Clamp(pitch);
        v.head.Rebase(_clock(), v.clip.length, v.loop, p);
        v.pitch = p;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Live(voice)) _voices[voice - 1].loop = loop;
    }

    public AudioVoiceState GetState(int voice)
    {
        if (!Live(voice)) return AudioVoiceState.Stopped;
        ref var v = ref _voices[voice - 1];
        if (!v.head.running || v.head.Ended(_clock(), v.clip.length, v.loop)) return AudioVoiceState.Stopped;
        return v.head.paused ? AudioVoiceState.Paused : AudioVoiceState.Playing;
    }

    // What a device would be doing, for tests and diagnostics.
    public float GetVolume(int voice) => Live(voice) ? _voices[voice - 1].volume : 0f;
    public float GetPitch(int voice) => Live(voice) ? _voices[voice - 1].pitch : 1f;
    public bool GetLoop(int voice) => Live(voice) && _voices[voice - 1].loop;
    public AudioClip? GetClip(int voice) => Live(voice) ? _voices[voice - 1].clip : null;

    /// <summary>Seconds into the voice's clip (0 when stopped).</summary>
    public float GetPosition(int voice)
    {
        if (!Live(voice)) return 0f;
        ref var v = ref _voices[voice - 1];
        return v.head.running ? v.head.Position(_clock(), v.clip.length, v.loop) : 0f;
    }
}
