using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Game.Sounds;

/// <summary>
/// The authored clip table and the sound player's objects. Every entry's audio is the content file
/// sounds/&lt;name&gt;.wav, so an entry's name is also its audio asset's name (fades find sounds by it).
/// Music sits a little under the effects so that effects are heard over it.
/// </summary>
public static class ClipTable
{
    public const float MusicVolume = 0.65f;
    public const float EffectVolume = 1f;

    /// <summary>One authored row: the name, music or effect, the full volume and the loop flag (pitch 1 for all).</summary>
    public readonly record struct Row(string name, bool music, float volume, bool loop);

    public static readonly string[] Families = { "Monkey", "Gorilla", "Enemy" };
    public static readonly string[] Voices = { "Hit", "Die", "Surprise", "Shout", "Fever" };

    /// <summary>The nine plain names, then the fifteen voices by family.</summary>
    public static IReadOnlyList<Row> Rows { get; } = BuildRows();

    private static Row[] BuildRows()
    {
        var rows = new List<Row>
        {
            new("Bgm_Main", true, MusicVolume, true),
            new("Bgm_Ingame", true, MusicVolume, true),
            new("BirdCaw", false, EffectVolume, true),
            new("Fanfare", false, EffectVolume, false),
            new(StoredNames.Needle, false, EffectVolume, false),
            new("GetCoin", false, EffectVolume, false),
            new("GetItem", false, EffectVolume, false),
            new("UIScroll", false, EffectVolume, false),
            new("UIButtonClick", false, EffectVolume, false),
        };
        foreach (var family in Families)
            foreach (var voice in Voices)
                rows.Add(new(family + "_" + voice, false, EffectVolume, false));
        return rows.ToArray();
    }

    /// <summary>
    /// The clip table with its audio loaded from <paramref name="content"/>. A file that is missing or
    /// cannot be read is logged and its entry plays nothing; without content every entry plays nothing.
    /// </summary>
    public static List<Clip> Load(ContentStore? content, Logger log)
    {
        var table = new List<Clip>(Rows.Count);
        foreach (var row in Rows)
        {
            AudioClip? audio = null;
            if (content != null)
            {
                try { audio = AudioClip.Load(content, "sounds/" + row.name + ".wav"); }
                catch (ContentException e) { log.Error($"{e.Message}; \"{row.name}\" plays nothing"); }
            }
            table.Add(new Clip { name = row.name, Type = row.music, clip = audio, volume = row.volume, pitch = 1f, loop = row.loop });
        }
        return table;
    }

    /// <summary>
    /// The "SoundManager" object as the scene authors it: the manager with the clip table, its children
    /// "Play_Pool" and "Ready_Pool", and the sound object template (an audio source and a <see cref="Sound"/>).
    /// </summary>
    public static SoundManager BuildSoundManager(Scene scene)
    {
        var obj = scene.CreateObject("SoundManager");
        var manager = obj.AddComponent<SoundManager>();
        manager.Play_Pool = scene.CreateObject("Play_Pool", obj.transform).transform;
        manager.Ready_Pool = scene.CreateObject("Ready_Pool", obj.transform).transform;

        var prefab = scene.CreateTemplate("SoundPrefab");
        var source = prefab.AddComponent<AudioSource>();
        prefab.AddComponent<Sound>().source = source;
        manager.SoundPrefab = prefab;

        manager.Clip_Pool = Load(scene.app?.content, scene.log);
        return manager;
    }
}
