namespace Vorlick.Desktop.Windowing;

/// <summary>
/// Whether the game has a screen to show its window on. Without one, SDL quietly falls back to a driver that
/// draws into memory, and the game would run unseen; instead the program says so in one line and stops. A
/// video driver chosen on purpose with SDL_VIDEODRIVER is left alone.
/// </summary>
public static class DisplayCheck
{
    /// <summary>SDL's video drivers that show nothing on a screen.</summary>
    public static readonly string[] UnseenDrivers = { "offscreen", "dummy", "evdev" };

    private const string Advice = "run the game in a desktop session, or without a screen under a virtual display: xvfb-run vorlick [options]";

    /// <summary>Before the window is made: why there cannot be a display, or null when there may be one.</summary>
    public static string? BeforeWindow(Func<string, string?> environment, bool desktopOs)
    {
        if (desktopOs || ChosenDriver(environment)) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return $"no display found: DISPLAY is not set (nor WAYLAND_DISPLAY); {Advice}";
    }

    /// <summary>Once SDL has started its video with <paramref name="driver"/>: why nothing will be seen, or null.</summary>
    public static string? AfterStart(string? driver, Func<string, string?> environment)
    {
        if (driver == null || ChosenDriver(environment) || Array.IndexOf(UnseenDrivers, driver.ToLowerInvariant()) < 0) return null;
        string display = environment("DISPLAY") is { Length: > 0 } d ? $"DISPLAY={d}" : "DISPLAY is not set";
        return $"no display found: the window system could not be reached ({display}), so the window would only be drawn into memory (SDL's '{driver}' driver); {Advice}";
    }

    public static string? BeforeWindow() =>
        BeforeWindow(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    public static string? AfterStart() => AfterStart(SdlNative.CurrentVideoDriver(), Environment.GetEnvironmentVariable);

    private static bool ChosenDriver(Func<string, string?> environment) => !string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"));
}
