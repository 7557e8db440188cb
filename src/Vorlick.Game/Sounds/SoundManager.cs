using Vorlick.Engine;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Sounds;

/// <summary>
/// Plays every sound of the game by name from the clip table. Each play takes an idle sound object from
/// the pool under <see cref="Ready_Pool"/>, moves it under <see cref="Play_Pool"/> while it plays and
/// returns it when it is done: a plain play after the audio's length + 1 s of game time, a fade-out when
/// it is silent, a fade-in of a clip that does not loop when the fade completes. Music and sound effects
/// are muted separately by the option switches. Plays allocate nothing while idle objects remain.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>Sound objects made when the manager first becomes active.</summary>
    public const int StartCount = 30;

    /// <summary>The template of a sound object (an <see cref="AudioSource"/> and a <see cref="Sound"/>).</summary>
    public GameObject? SoundPrefab;
    /// <summary>The clip table; the first entry of a name wins.</summary>
    public List<Clip> Clip_Pool = new();
    /// <summary>Parent of the sound objects that are playing.</summary>
    public Transform? Play_Pool;
    /// <summary>Parent of the idle sound objects.</summary>
    public Transform? Ready_Pool;
    /// <summary>The last states applied by <see cref="AllSound"/> and <see cref="AllMusic"/>.</summary>
    public bool isSound = true;
    public bool isMusic = true;

    protected override void Start()
    {
        if (Ready_Pool == null || SoundPrefab == null) return;
        for (int i = 0; i < StartCount; i++) MakeSound();
        // Every sound object may be playing at once: the parent they move under has room for all of them.
        Play_Pool?.ReserveChildren(StartCount);

        // The device gets every clip now, so that no first play stalls a frame.
        var audio = scene.GetSystem<AudioSystem>();
        for (int i = 0; i < Clip_Pool.Count; i++)
        {
            var c = Clip_Pool[i].clip;
            if (c != null) audio.Preload(c);
        }
    }

    // ---------------- Plays ----------------

    /// <summary>Plays the entry <paramref name="name"/> at the entry's own pitch.</summary>
    public void Play(string name)
    {
        var entry = Find(name);
        if (entry != null) PlayEntry(entry, entry.pitch);
    }

    /// <summary>Plays the entry <paramref name="name"/> at <paramref name="pitch"/>.</summary>
    public void Play(string name, float pitch)
    {
        var entry = Find(name);
        if (entry != null) PlayEntry(entry, pitch);
    }

    /// <summary>Plays the voice <paramref name="name"/> of the skin's family: <c>SkinPlay("Hit", Monkey_Blue)</c> plays "Monkey_Hit".</summary>
    public void SkinPlay(string name, eSkin skin)
    {
        var family = Family(skin);
        if (family == null) return;
        var entry = FindVoice(family, name);
        if (entry != null) PlayEntry(entry, entry.pitch);
    }

    /// <summary>
    /// <paramref name="InOut"/> true: fades a new sound of entry <paramref name="name"/> in over
    /// <paramref name="time"/> game seconds. False: fades the first sound object named <paramref name="name"/>
    /// out over <paramref name="time"/> seconds and returns it to the pool.
    /// </summary>
    public void SetFadeVolume(string name, float time, bool InOut)
    {
        if (InOut) FadeIn(name, time);
        else FadeOut(name, time);
    }

    private void PlayEntry(Clip entry, float pitch)
    {
        if (entry.clip == null) return;
        var s = Take();
        if (s == null) return;
        SetUp(s, entry, entry.volume, pitch);
        // A sound whose switch is off at its start stays silent for this whole play.
        if (!s.SwitchOn) s.Volume = 0f;
        s.SetPitch();
        s.SetVolume();
        s.Play();
        s.returnAt = entry.loop ? -1 : scene.time.time + entry.clip.length + 1.0;
    }

    private void FadeIn(string name, float time)
    {
        var entry = Find(name);
        if (entry == null || entry.clip == null) return;
        var s = Take();
        if (s == null) return;
        SetUp(s, entry, 0f, 1f);
        s.SetPitch();
        s.SetVolume();
        s.Play();
        s.returnAt = -1;
        s.FadeIn(time);
    }

    private void FadeOut(string name, float time)
    {
        var s = FindChild(Play_Pool, name) ?? FindChild(Ready_Pool, name) ?? Take();
        if (s == null) return;
        s.Volume = s.OriginVolume;
        if (!s.isActiveAndEnabled)
        {
            // An idle object plays nothing: there is nothing to fade.
            Return(s);
            return;
        }
        s.StopFade(); // this fade replaces one that is under way on it
        s.FadeOut(time);
    }

    private void SetUp(Sound s, Clip entry, float volume, float pitch)
    {
        s.transform.SetParent(Play_Pool, false);
        s.gameObject.SetActive(true);
        if (s.source != null)
        {
            s.source.clip = entry.clip;
            s.source.loop = entry.loop;
        }
        s.OriginVolume = entry.volume;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Loop = entry.loop;
        s.Type = entry.Type;
    }

    // ---------------- Switches ----------------

    /// <summary>Unmutes (true) or mutes (false) every playing music; <see cref="Sound.Volume"/> is left as it is.</summary>
    public void AllMusic(bool b)
    {
        ApplySwitch(true, b);
        isMusic = b;
    }

    /// <summary>Unmutes (true) or mutes (false) every playing sound effect; <see cref="Sound.Volume"/> is left as it is.</summary>
    public void AllSound(bool b)
    {
        ApplySwitch(false, b);
        isSound = b;
    }

    private void ApplySwitch(bool music, bool on)
    {
        if (Play_Pool == null) return;
        for (int i = 0; i < Play_Pool.childCount; i++)
        {
            var s = Play_Pool.GetChild(i).gameObject.GetComponent<Sound>();
            if (s != null && s.Type == music) s.SetVolume(on ? s.Volume : 0f);
        }
    }

    // ---------------- The pool ----------------

    /// <summary>An idle sound object: the first inactive child of <see cref="Ready_Pool"/>, or a new one.</summary>
    private Sound? Take()
    {
        if (Ready_Pool == null) return null;
        for (int i = 0; i < Ready_Pool.childCount; i++)
        {
            var go = Ready_Pool.GetChild(i).gameObject;
            if (go.activeSelf) continue;
            var s = go.GetComponent<Sound>();
            if (s != null) return s;
        }
        return MakeSound();
    }

    private Sound? MakeSound()
    {
        if (SoundPrefab == null || Ready_Pool == null) return null;
        var go = Instantiate(SoundPrefab, Ready_Pool);
        go.SetActive(false);
        Play_Pool?.ReserveChildren(Ready_Pool.childCount + (Play_Pool?.childCount ?? 0));
        var s = go.GetComponent<Sound>();
        if (s == null)
        {
            log.Error($"SoundManager: the sound template '{SoundPrefab.name}' has no Sound component");
            return null;
        }
        s.manager = this;
        s.source ??= go.GetComponent<AudioSource>();
        return s;
    }

    /// <summary>Puts a sound object back under <see cref="Ready_Pool"/> and deactivates it (which stops it).</summary>
    internal void Return(Sound s)
    {
        s.returnAt = -1;
        s.StopFade();
        s.transform.SetParent(Ready_Pool, false);
        s.gameObject.SetActive(false);
    }

    // ---------------- Look-ups ----------------

    /// <summary>The first entry of the clip table with this name, or null.</summary>
    public Clip? Find(string name)
    {
        for (int i = 0; i < Clip_Pool.Count; i++)
            if (string.Equals(Clip_Pool[i].name, name, StringComparison.Ordinal)) return Clip_Pool[i];
        return null;
    }

    /// <summary>The first entry named family + "_" + voice, found without building the name.</summary>
    private Clip? FindVoice(string family, string voice)
    {
        int len = family.Length + 1 + voice.Length;
        for (int i = 0; i < Clip_Pool.Count; i++)
        {
            var n = Clip_Pool[i].name;
            if (n.Length == len && n[family.Length] == '_'
                && n.AsSpan(0, family.Length).SequenceEqual(family)
                && n.AsSpan(family.Length + 1).SequenceEqual(voice))
                return Clip_Pool[i];
        }
        return null;
    }

    /// <summary>The first sound object named <paramref name="name"/> (its audio asset's name) among the children of <paramref name="parent"/>.</summary>
    public Sound? FindChild(Transform? parent, string name)
    {
        if (parent == null) return null;
        for (int i = 0; i < parent.childCount; i++)
        {
            var go = parent.GetChild(i).gameObject;
            if (string.Equals(go.name, name, StringComparison.Ordinal))
            {
                var s = go.GetComponent<Sound>();
                if (s != null) return s;
            }
        }
        return null;
    }

    private static readonly string?[] Families = BuildFamilies();

    private static string?[] BuildFamilies()
    {
        int max = 0;
        foreach (var v in Enum.GetValues<eSkin>()) max = Math.Max(max, (int)v);
        var names = new string?[max + 1];
        foreach (var v in Enum.GetValues<eSkin>())
        {
            var n = v.ToString();
            int cut = n.IndexOf('_');
            if (cut > 0) names[(int)v] = n[..cut];
        }
        return names;
    }

    /// <summary>The skin's family: the text of its name before the first underscore ("Monkey", "Gorilla", "Enemy"); null when it has none.</summary>
    public static string? Family(eSkin skin)
    {
        int i = (int)skin;
        return i >= 0 && i < Families.Length ? Families[i] : null;
    }
}
