namespace Vorlick.Engine;

/// <summary>
/// Plays a clip on its object: volume 0..1, pitch 0.5..2 (a speed factor: 2 plays twice as fast, an octave
/// up), loop, play from a time, stop. The source keeps its own playing state from the scene's audio clock:
/// a non-looping clip stops playing after (length − start) ÷ pitch real seconds whatever the device does,
/// so the game sees the same <see cref="isPlaying"/> with a sound card, without one, and in tests.
/// Deactivating or disabling the object stops the source and gives its voice back to the backend. Playing,
/// stopping and changing a source allocates nothing; a voice is taken at the first play of a clip.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _ignorePause;

    [NotCopied] private AudioSystem? _system;
    [NotCopied] private int _voice;
    [NotCopied] private AudioClip? _voiceClip;
    [NotCopied] private Playhead _head;
    [NotCopied] private float _startAt;

    /// <summary>The clip to play. Setting another clip stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1, applied at once.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != 0) _system!.backend.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Speed factor, held to 0.5..2; applied at once (a playing clip goes on from where it is, at the new speed).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = AudioPitch.Clamp(value);
            if (p == _pitch) return;
            if (_head.running) _head.Rebase(Now, length, _loop, p);
            _pitch = p;
            if (_voice != 0) _system!.backend.SetPitch(_voice, p);
        }
    }

    /// <summary>Play the clip over and over until stopped. Changing it while playing goes on from the same place.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            bool playing = isPlaying;
            if (_head.running) _head.Rebase(Now, length, _loop, _pitch);
            _loop = value;
            if (_voice == 0) return;
            var b = _system!.backend;
            b.SetLoop(_voice, value);
            // A device takes the loop flag when a voice starts, so a playing voice is started again in place.
            if (playing) { b.Play(_voice, _head.Position(Now, length, _loop)); if (_head.paused) b.Pause(_voice); }
        }
    }

    /// <summary>Keep playing while the scene's audio is paused (<see cref="AudioSystem.paused"/>).</summary>
    public bool ignorePause
    {
        get => _ignorePause;
        set
        {
            if (value == _ignorePause) return;
            _ignorePause = value;
            ApplyPause();
        }
    }

    /// <summary>The clip's length in seconds at pitch 1 (0 without a clip).</summary>
    public float length => _clip?.length ?? 0f;

    /// <summary>True from <see cref="Play()"/> until <see cref="Stop"/>, or until a non-looping clip has run out.</summary>
    public bool isPlaying => _head.running && !_head.Ended(Now, length, _loop);

    /// <summary>True while playing and held by the scene's audio pause.</summary>
    public bool isPaused => isPlaying && _head.paused;

    /// <summary>
    /// Seconds into the clip. While playing it moves with the clock; setting it moves the playing clip there.
    /// While stopped, setting it chooses where the next <see cref="Play()"/> starts.
    /// </summary>
    public new float time
    {
        get => isPlaying ? _head.Position(Now, length, _loop) : _startAt;
        set
        {
            float t = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, length);
            if (isPlaying) Play(t);
            else _startAt = t;
        }
    }

    /// <summary>True while the source holds a backend voice.</summary>
    public bool hasVoice => _voice != 0;

    private AudioSystem System => _system ??= scene.GetSystem<AudioSystem>();
    private double Now => _system?.clock ?? scene.time.realtimeSinceStartup;

    /// <summary>Plays from the start, or from where <see cref="time"/> was set while stopped.</summary>
    public void Play() => Play(_startAt);

    /// <summary>
    /// Plays the clip from <paramref name="fromTime"/> seconds (restarting it when it plays). Does nothing
    /// without a clip or while the object is inactive.
    /// </summary>
    public void Play(float fromTime)
    {
        _startAt = 0f;
        if (_clip == null || !isActiveAndEnabled) return;
        var sys = System;
        var b = sys.backend;
        if (_voice != 0 && !ReferenceEquals(_voiceClip, _clip)) ReleaseVoice();
        if (_voice == 0)
        {
            _voice = b.CreateVoice(_clip);
            _voiceClip = _clip;
            sys.Register(this);
        }
        float from = Math.Clamp(float.IsNaN(fromTime) ? 0f : fromTime, 0f, _clip.length);
        if (_loop && from >= _clip.length) from = 0f;
        b.SetVolume(_voice, _volume);
        b.SetPitch(_voice, _pitch);
        b.SetLoop(_voice, _loop);
        b.Play(_voice, from);
        _head.Start(from, sys.clock, _pitch);
        if (sys.paused && !_ignorePause)
        {
            _head.Pause(sys.clock);
            b.Pause(_voice);
        }
    }

    /// <summary>Stops playing; the next <see cref="Play()"/> starts from the beginning.</summary>
    public void Stop()
    {
        _startAt = 0f;
        if (!_head.running) return;
        _head.Stop();
        if (_voice != 0) _system!.backend.Stop(_voice);
    }

    /// <summary>Gives the voice back to the backend (it is made again at the next play).</summary>
    internal void ReleaseVoice()
    {
        _head.Stop();
        if (_voice == 0) return;
        _system!.backend.ReleaseVoice(_voice);
        _voice = 0;
        _voiceClip = null;
        _system.Unregister(this);
    }

    /// <summary>Follows the scene's audio pause.</summary>
    internal void ApplyPause()
    {
        if (_voice == 0 || !_head.running) return;
        var sys = _system!;
        bool hold = sys.paused && !_ignorePause;
        if (hold == _head.paused) return;
        if (hold) { _head.Pause(sys.clock); sys.backend.Pause(_voice); }
        else { _head.Resume(sys.clock); sys.backend.Resume(_voice); }
    }

    /// <summary>A source that is switched off gives its voice back, so a pool of sources holds voices only while they play.</summary>
    protected internal override void OnDisable() => ReleaseVoice();

    protected internal override void OnDestroy() => ReleaseVoice();
}
