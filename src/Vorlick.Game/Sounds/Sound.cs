using Vorlick.Engine;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Sounds;

/// <summary>
/// One pooled sound object of <see cref="SoundManager"/>: its audio source and the values of the current
/// play. <see cref="Volume"/> is the level this sound should have; the source is told it only while the
/// sound's switch allows (music or effects), so a muted sound keeps the level it would be heard at.
/// </summary>
public sealed class Sound : Component
{
    public AudioSource? source;
    /// <summary>The name of the audio asset last played (the object carries the same name).</summary>
    public string clipName = "";
    /// <summary>True for music, false for a sound effect; copied from the clip entry.</summary>
    public bool Type;
    /// <summary>The entry's full volume, copied when playing.</summary>
    public float OriginVolume;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;

    [NotCopied] internal SoundManager? manager;
    /// <summary>Game time at which a plain play goes back to the pool; below 0 when none is due.</summary>
    [NotCopied] internal double returnAt = -1;

    public void SetVolume() => SetVolume(Volume);

    /// <summary>Sets the source's volume without changing <see cref="Volume"/>.</summary>
    public void SetVolume(float v)
    {
        if (source != null) source.volume = v;
    }

    public void SetPitch()
    {
        if (source != null) source.pitch = Pitch;
    }

    public void Play()
    {
        if (source == null) return;
        source.Play();
        TakeClipName();
    }

    /// <summary>Plays from <paramref name="time"/> seconds into the audio.</summary>
    public void Play(float time)
    {
        if (source == null) return;
        source.Play(time);
        TakeClipName();
    }

    public void Stop() => source?.Stop();

    private void TakeClipName()
    {
        var c = source!.clip;
        if (c == null) return;
        clipName = c.name;
        gameObject.name = c.name;
    }

    /// <summary>Whether the switch of this sound's kind is on (music for music, sound for effects).</summary>
    internal bool SwitchOn
    {
        get
        {
            var options = OptionManager.instance;
            return Type ? options.music : options.sound;
        }
    }

    protected override void Update()
    {
        if (returnAt >= 0 && scene.time.time + 1e-6 >= returnAt) manager?.Return(this);
    }

    // The fade under way: +1 in, -1 out, 0 none. A fade is a few fields stepped in the fixed step rather than
    // a routine, so that the fades of every run's intro and end allocate nothing.
    [NotCopied] private int _fade;
    [NotCopied] private float _fadeDuration;

    /// <summary>Whether a fade in or out is under way.</summary>
    internal bool IsFading => _fade != 0;

    /// <summary>Raises <see cref="Volume"/> to <see cref="OriginVolume"/>, now and in each fixed step, over <paramref name="duration"/> game seconds.</summary>
    internal void FadeIn(float duration)
    {
        _fade = 1;
        _fadeDuration = duration;
        FadeStep();
    }

    /// <summary>Lowers <see cref="Volume"/> to 0, now and in each fixed step, over <paramref name="duration"/> game seconds; then back to the pool.</summary>
    internal void FadeOut(float duration)
    {
        _fade = -1;
        _fadeDuration = duration;
        FadeStep();
    }

    /// <summary>Ends a fade where it is (a new fade replaces it, or the object goes back to the pool).</summary>
    internal void StopFade() => _fade = 0;

    protected override void FixedUpdate()
    {
        if (_fade != 0) FadeStep();
    }

    private void FadeStep()
    {
        float step = scene.time.deltaTime, duration = _fadeDuration;
        if (_fade > 0)
        {
            if (Volume < OriginVolume)
            {
                Volume = duration <= 0f ? OriginVolume : MathF.Min(OriginVolume, Volume + step / duration * OriginVolume);
                if (SwitchOn) SetVolume();
                if (Volume < OriginVolume) return;
            }
            _fade = 0;
            // A clip that does not loop ends as soon as it is faded in.
            if (!Loop) manager?.Return(this);
        }
        else
        {
            if (Volume > 0f)
            {
                Volume = duration <= 0f ? 0f : MathF.Max(0f, Volume - step / duration * OriginVolume);
                if (SwitchOn) SetVolume();
                if (Volume > 0f) return;
            }
            _fade = 0;
            manager?.Return(this);
        }
    }
}
