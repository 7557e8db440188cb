using Vorlick.Engine;

namespace Vorlick.Game.Sounds;

/// <summary>One entry of the clip table: the name callers use and how its audio plays.</summary>
public sealed class Clip
{
    /// <summary>The name callers use.</summary>
    public string name = "";
    /// <summary>True: music (muted by the music switch); false: a sound effect (muted by the sound switch).</summary>
    public bool Type;
    /// <summary>The audio to play; an entry without audio plays nothing.</summary>
    public AudioClip? clip;
    /// <summary>The entry's full volume.</summary>
    public float volume = 1f;
    /// <summary>The pitch used when the caller gives none.</summary>
    public float pitch = 1f;
    public bool loop;

    public override string ToString() => $"Clip({name}{(Type ? ", music" : "")}{(loop ? ", loop" : "")})";
}
