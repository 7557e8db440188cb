using Vorlick.Engine;

namespace Vorlick.Desktop.Windowing;

/// <summary>
/// How the desktop knows the game's window: its class ("Vorlick", the desktop entry's StartupWMClass, so a
/// task bar groups it under the game and not under every .NET program), its app id on Wayland ("vorlick",
/// the desktop entry's name) and its icon (the monkey's face from the content folder).
/// </summary>
public static class WindowIdentity
{
    public const string WindowClass = "Vorlick";
    public const string AppId = "vorlick";
    /// <summary>The content file the window's icon comes from.</summary>
    public const string IconFile = "icon/vorlick-256.png";

    /// <summary>Names the windows SDL makes from now on; call before SDL's video starts (a name the user set in
    /// the environment is kept).</summary>
    public static void BeforeWindow()
    {
        SdlNative.SetEnvironmentDefault("SDL_VIDEO_X11_WMCLASS", WindowClass);
        SdlNative.SetEnvironmentDefault("SDL_VIDEO_WAYLAND_WMCLASS", AppId);
        SdlNative.SetEnvironmentDefault("SDL_APP_NAME", WindowClass);
    }

    /// <summary>Sets the window's icon; a missing or damaged icon file is one log line and the system's default icon.</summary>
    public static void SetIcon(IntPtr window, ContentStore content, Logger log)
    {
        try
        {
            var (w, h, rgba) = Png.Decode(content.ReadBytes(IconFile));
            if (!SdlNative.SetWindowIcon(window, w, h, rgba)) log.Warning("Window: SDL could not take the icon; the window keeps the system's default icon.");
        }
        catch (Exception e) when (e is ContentException or InvalidDataException)
        {
            log.Warning($"Window: no icon ({e.Message}).");
        }
    }
}
