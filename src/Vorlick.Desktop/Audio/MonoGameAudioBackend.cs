using Microsoft.Xna.Framework.Audio;
using Vorlick.Engine;

namespace Vorlick.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through MonoGame sound effects. Each clip becomes one SoundEffect
/// (made when the clip is preloaded or first played); each voice holds one SoundEffectInstance taken from
/// that effect's idle instances, which are kept apart by their loop flag because an instance takes its
/// IsLooped only before its first play. Pitch, a speed factor 0.5..2, is given to MonoGame in octaves
/// (log2). MonoGame cannot start an instance partway, so a play from a later time plays a SoundEffect
/// made of the clip from that frame on (for a loop: from that frame to the end and then the start, which
/// loops exactly like the whole clip started there); the last few of those are kept. Any failure of the
/// device switches the backend to silence with one line in the log, and the game goes on.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Sound effects made for plays from a later time that are kept when no voice uses them.</summary>
    public const int TailCacheSize = 8;

    private sealed class Effect
    {
        public Effect(AudioClip clip, int startFrame, bool rotated, SoundEffect sound)
        {
            this.clip = clip;
            this.startFrame = startFrame;
            this.rotated = rotated;
            this.sound = sound;
        }

        public readonly AudioClip clip;
        public readonly int startFrame;
        public readonly bool rotated;
        public readonly SoundEffect sound;
        public readonly Stack<SoundEffectInstance> idleOnce = new();
        public readonly Stack<SoundEffectInstance> idleLooped = new();
        public int inUse;
        public long lastUse;

        public SoundEffectInstance Take(bool loop)
        {
            var idle = loop ? idleLooped : idleOnce;
            inUse++;
            if (idle.Count > 0) return idle.Pop();
            var inst = sound.CreateInstance();
            inst.IsLooped = loop;
            return inst;
        }

        public void Give(SoundEffectInstance inst, bool loop)
        {
            inUse--;
            (loop ? idleLooped : idleOnce).Push(inst);
        }

        public void Dispose()
        {
            while (idleOnce.Count > 0) idleOnce.Pop().Dispose();
            while (idleLooped.Count > 0) idleLooped.Pop().Dispose();
            sound.Dispose();
        }
    }

    private struct Voice
    {
        public AudioClip clip;
        public float volume, pitch;
        public bool loop;
        public Effect? effect;
        public SoundEffectInstance? instance;
        public bool instanceLooped;
    }

    private readonly Logger _log;
    private readonly Dictionary<AudioClip, Effect> _whole = new(ReferenceEqualityComparer.Instance);
    private readonly List<Effect> _tails = new();
    private readonly VoiceTable<Voice> _voices = new();
    private long _useCounter;
    private bool _failed;
    private bool _warnedLimit;
    private bool _disposed;

    private MonoGameAudioBackend(Logger log) { _log = log; }

    /// <summary>
    /// The MonoGame backend when a sound device answers, else a <see cref="SilentAudioBackend"/>; in that case
    /// the log gets one line saying why, and the game runs silent.
    /// </summary>
    public static IAudioBackend Create(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            SoundEffect.Initialize();
            // A device can open and still fail to make a buffer; try a tiny sound end to end.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0f;
            return new MonoGameAudioBackend(log);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"Audio: {Describe(e)}; the game runs silent.");
            return new SilentAudioBackend();
        }
    }

    private static string Describe(Exception e) => e switch
    {
        NoAudioHardwareException => "no sound device",
        DllNotFoundException => "the OpenAL library is missing",
        TypeInitializationException { InnerException: { } inner } => Describe(inner),
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    public string name => "MonoGame";
    /// <summary>True once a device failure has switched this backend to silence.</summary>
    public bool isSilent => _failed;
    public int voiceCount => _voices.count;

    /// <summary>Sound effects currently made for plays from a later time.</summary>
    public int tailCount => _tails.Count;

    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_failed || _disposed) return;
        try { Whole(clip); }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
    }

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return _voices.Add(new Voice { clip = clip, volume = 1f, pitch = 1f });
    }

    private bool Live(int voice) => _voices.IsLive(voice);

    public void ReleaseVoice(int voice)
    {
        if (!Live(voice)) return;
        GiveBack(ref _voices[voice]);
        _voices.Remove(voice);
    }

    public void Play(int voice, float fromTime)
    {
        if (!Live(voice) || _failed || _disposed) return;
        ref var v = ref _voices[voice];
        try
        {
            int frame = v.clip.FrameAt(fromTime);
            if (frame >= v.clip.frameCount)
            {
                if (!v.loop) { v.instance?.Stop(); return; } // nothing is left to play
                frame = 0;
            }
            var effect = frame == 0 ? Whole(v.clip) : Tail(v.clip, frame, v.loop);
            effect.lastUse = ++_useCounter;
            if (v.instance != null && (v.effect != effect || v.instanceLooped != v.loop)) GiveBack(ref v);
            if (v.instance == null)
            {
                v.instance = effect.Take(v.loop);
                v.effect = effect;
                v.instanceLooped = v.loop;
            }
            var inst = v.instance;
            inst.Stop();
            inst.Volume = v.volume;
            inst.Pitch = AudioPitch.ToOctaves(v.pitch);
            inst.Play();
        }
        catch (InstancePlayLimitException)
        {
            if (!_warnedLimit)
            {
                _warnedLimit = true;
                _log.Warning("Audio: more sounds at once than the device plays; the extra ones are not heard.");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
    }

    public void Stop(int voice)
    {
        if (!Live(voice)) return;
        Guard(_voices[voice].instance, static i => i.Stop());
    }

    public void Pause(int voice)
    {
        if (!Live(voice)) return;
        Guard(_voices[voice].instance, static i => { if (i.State == SoundState.Playing) i.Pause(); });
    }

    public void Resume(int voice)
    {
        if (!Live(voice)) return;
        Guard(_voices[voice].instance, static i => { if (i.State == SoundState.Paused) i.Resume(); });
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice];
        v.volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (v.instance == null || _failed) return;
        try { v.instance.Volume = v.volume; }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!Live(voice)) return;
        ref var v = ref _voices[voice];
        v.pitch = AudioPitch.Clamp(pitch);
        if (v.instance == null || _failed) return;
        try { v.instance.Pitch = AudioPitch.ToOctaves(v.pitch); }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Live(voice)) _voices[voice].loop = loop;
    }

    public AudioVoiceState GetState(int voice)
    {
        if (!Live(voice) || _failed) return AudioVoiceState.Stopped;
        var inst = _voices[voice].instance;
        if (inst == null) return AudioVoiceState.Stopped;
        try
        {
            return inst.State switch
            {
                SoundState.Playing => AudioVoiceState.Playing,
                SoundState.Paused => AudioVoiceState.Paused,
                _ => AudioVoiceState.Stopped,
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); return AudioVoiceState.Stopped; }
    }

    // ---------------- Effects ----------------

    private Effect Whole(AudioClip clip)
    {
        if (_whole.TryGetValue(clip, out var e)) return e;
        var seg = clip.pcmSegment;
        var sound = new SoundEffect(seg.Array!, seg.Offset, seg.Count, clip.sampleRate, Channels(clip), 0, clip.frameCount) { Name = clip.name };
        e = new Effect(clip, 0, false, sound);
        _whole[clip] = e;
        return e;
    }

    private Effect Tail(AudioClip clip, int frame, bool rotated)
    {
        for (int i = 0; i < _tails.Count; i++)
        {
            var t = _tails[i];
            if (ReferenceEquals(t.clip, clip) && t.startFrame == frame && t.rotated == rotated) return t;
        }
        TrimTails();
        var seg = clip.pcmSegment;
        int skip = frame * clip.blockAlign;
        SoundEffect sound;
        if (!rotated)
        {
            sound = new SoundEffect(seg.Array!, seg.Offset + skip, seg.Count - skip, clip.sampleRate, Channels(clip), 0, clip.frameCount - frame);
        }
        else
        {
            var bytes = new byte[seg.Count];
            seg.AsSpan(skip).CopyTo(bytes);
            seg.AsSpan(0, skip).CopyTo(bytes.AsSpan(seg.Count - skip));
            sound = new SoundEffect(bytes, clip.sampleRate, Channels(clip));
        }
        sound.Name = clip.name;
        var e = new Effect(clip, frame, rotated, sound);
        _tails.Add(e);
        return e;
    }

    /// <summary>Keeps the tail effects under the cache size by dropping the least recently used idle ones.</summary>
    private void TrimTails()
    {
        while (_tails.Count >= TailCacheSize)
        {
            int oldest = -1;
            for (int i = 0; i < _tails.Count; i++)
                if (_tails[i].inUse == 0 && (oldest < 0 || _tails[i].lastUse < _tails[oldest].lastUse)) oldest = i;
            if (oldest < 0) return; // every one plays: keep them
            _tails[oldest].Dispose();
            _tails.RemoveAt(oldest);
        }
    }

    private static AudioChannels Channels(AudioClip clip) => clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;

    private void GiveBack(ref Voice v)
    {
        var inst = v.instance;
        if (inst == null) return;
        try { inst.Stop(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
        v.effect!.Give(inst, v.instanceLooped);
        v.instance = null;
        v.effect = null;
    }

    private void Guard(SoundEffectInstance? inst, Action<SoundEffectInstance> call)
    {
        if (inst == null || _failed) return;
        try { call(inst); }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
    }

    /// <summary>The device failed: from now on nothing is played; the log says so once.</summary>
    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        _log.Warning($"Audio: {Describe(e)}; the game goes on silent.");
        for (int h = 1; h <= _voices.highestHandle; h++)
        {
            if (!_voices.IsLive(h)) continue;
            var inst = _voices[h].instance;
            if (inst == null) continue;
            try { inst.Stop(); } catch (Exception) { /* the device is gone; nothing more to stop */ }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int h = 1; h <= _voices.highestHandle; h++)
            if (_voices.IsLive(h)) GiveBack(ref _voices[h]);
        foreach (var e in _whole.Values) SafeDispose(e);
        foreach (var e in _tails) SafeDispose(e);
        _whole.Clear();
        _tails.Clear();
    }

    private static void SafeDispose(Effect e)
    {
        try { e.Dispose(); } catch (Exception) { /* disposing on a lost device can fail; the process is closing */ }
    }
}
