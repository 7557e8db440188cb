using Microsoft.Xna.Framework.Audio;
using Vorlick.Engine;

namespace Vorlick.Desktop.Audio;

/// <summary>
/// Starts MonoGame's audio once, guarded: without a sound device (or without the OpenAL library) MonoGame
/// throws when the first sound is made, so the host makes a tiny silent sound at start-up and, if that
/// fails, the game runs silent and the log says so in one line. Sound code asks <see cref="available"/>
/// before it touches MonoGame audio.
/// </summary>
public sealed class DesktopAudio
{
    private DesktopAudio(bool available, string? reason)
    {
        this.available = available;
        this.reason = reason;
    }

    public bool available { get; }
    /// <summary>Why there is no sound, when there is none.</summary>
    public string? reason { get; }

    public static DesktopAudio Start(Logger log)
    {
        try
        {
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new DesktopAudio(true, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NoAudioHardwareException without a device; DllNotFoundException or a type-initialisation
            // failure when the OpenAL library is missing or broken. Any of them: play nothing.
            var why = e is NoAudioHardwareException ? "no sound device" : $"{e.GetType().Name}: {e.Message}";
            log.Warning($"Audio: {why}; the game runs silent.");
            return new DesktopAudio(false, why);
        }
    }

    /// <summary>No sound at all (the draw benchmark, or a caller that wants silence).</summary>
    public static DesktopAudio Silent(string reason) => new(false, reason);
}
