using System.Runtime.CompilerServices;

namespace Vorlick.Engine;

/// <summary>
/// The audio of one scene: the backend its sources play through (the application's, or a silent one for a
/// scene without an application), the clock that their playing state follows (real seconds: the time scale
/// does not slow sound), and the pause of all audio. When a new scene starts using a backend, the sources
/// of the scene it replaced are stopped.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    private sealed class Owner { public WeakReference<AudioSystem>? system; }
    private static readonly ConditionalWeakTable<IAudioBackend, Owner> Owners = new();

    private readonly List<AudioSource> _sources = new(64);
    private IAudioBackend? _backend;
    private bool _paused;

    public override int order => SystemOrder.Audio;

    protected internal override void Attached()
    {
        _backend = scene.app?.audio ?? new SilentAudioBackend(() => scene.time.realtimeSinceStartup);
        TakeOver(_backend);
    }

    private void TakeOver(IAudioBackend backend)
    {
        var owner = Owners.GetOrCreateValue(backend);
        if (owner.system != null && owner.system.TryGetTarget(out var previous) && previous != this && previous.scene != scene)
            previous.StopAll(release: true);
        owner.system = new WeakReference<AudioSystem>(this);
    }

    /// <summary>
    /// The backend of this scene's sources. It can be replaced only while no source holds a voice (before
    /// anything has played, or after <see cref="StopAll"/> with release).
    /// </summary>
    public IAudioBackend backend
    {
        get => _backend!;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _backend) return;
            for (int i = 0; i < _sources.Count; i++)
                if (_sources[i].hasVoice) throw new InvalidOperationException($"the audio backend cannot change while source '{_sources[i].name}' holds a voice");
            _backend = value;
            TakeOver(value);
        }
    }

    /// <summary>The clock that sources play by: real seconds since the scene started.</summary>
    public double clock => scene.time.realtimeSinceStartup;

    /// <summary>
    /// Pauses every source (true) or lets them go on (false), except sources marked
    /// <see cref="AudioSource.ignorePause"/>, which keep playing. A source started while paused starts paused.
    /// </summary>
    public bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            for (int i = 0; i < _sources.Count; i++) _sources[i].ApplyPause();
        }
    }

    /// <summary>Sources of this scene that hold a voice.</summary>
    public int sourceCount => _sources.Count;

    /// <summary>Prepares a clip in the backend ahead of its first play.</summary>
    public void Preload(AudioClip clip) => _backend!.Preload(clip);

    /// <summary>Stops every source; with <paramref name="release"/> their voices are given back to the backend too.</summary>
    public void StopAll(bool release = false)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            s.Stop();
            if (release) s.ReleaseVoice();
        }
    }

    // Searched by reference: the list's own search makes the type's default comparer at its first use, in
    // the middle of a run's first sound.
    private int IndexOf(AudioSource s)
    {
        for (int i = 0; i < _sources.Count; i++) if (ReferenceEquals(_sources[i], s)) return i;
        return -1;
    }

    internal void Register(AudioSource s)
    {
        if (IndexOf(s) < 0) _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = IndexOf(s);
        if (i >= 0) _sources.RemoveAt(i);
    }
}
