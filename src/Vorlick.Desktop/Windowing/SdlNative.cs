using System.Runtime.InteropServices;

namespace Vorlick.Desktop.Windowing;

/// <summary>
/// What MonoGame does not expose of SDL, the library it runs the window with: each display's usable area
/// (without task bars and panels), the size of a window's frame, and a watch on the event queue (to see
/// presses shorter than a frame). The functions are taken from the SDL library that MonoGame loaded; where
/// that fails, callers fall back on what MonoGame offers.
/// </summary>
internal static class SdlNative
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int x, y, w, h; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int GetNumVideoDisplaysFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int GetDisplayBoundsFn(int index, out SdlRect rect);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int GetWindowDisplayIndexFn(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int GetWindowBordersSizeFn(IntPtr window, out int top, out int left, out int bottom, out int right);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr GetCurrentVideoDriverFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetEnvFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr CreateRgbSurfaceFromFn(IntPtr pixels, int width, int height, int depth, int pitch, uint rMask, uint gMask, uint bMask, uint aMask);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void SetWindowIconFn(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void FreeSurfaceFn(IntPtr surface);

    private static bool _loaded;
    private static GetNumVideoDisplaysFn? _numDisplays;
    private static GetDisplayBoundsFn? _usableBounds;
    private static GetDisplayBoundsFn? _bounds;
    private static GetWindowDisplayIndexFn? _windowDisplay;
    private static GetWindowBordersSizeFn? _borders;
    private static GetCurrentVideoDriverFn? _videoDriver;
    private static SetEnvFn? _setEnv;
    private static CreateRgbSurfaceFromFn? _surfaceFrom;
    private static SetWindowIconFn? _setIcon;
    private static FreeSurfaceFn? _freeSurface;
    private static IntPtr _addEventWatch;
    private static IntPtr _delEventWatch;

    /// <summary>SDL's event filter: called for each event as it is queued, on the thread that pumps events.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void EventWatchFn(IntPtr filter, IntPtr userdata);

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        IntPtr lib = IntPtr.Zero;
        foreach (var candidate in Candidates())
            if (NativeLibrary.TryLoad(candidate, out lib)) break;
        if (lib == IntPtr.Zero) return;
        _numDisplays = Get<GetNumVideoDisplaysFn>(lib, "SDL_GetNumVideoDisplays");
        _usableBounds = Get<GetDisplayBoundsFn>(lib, "SDL_GetDisplayUsableBounds");
        _bounds = Get<GetDisplayBoundsFn>(lib, "SDL_GetDisplayBounds");
        _windowDisplay = Get<GetWindowDisplayIndexFn>(lib, "SDL_GetWindowDisplayIndex");
        _borders = Get<GetWindowBordersSizeFn>(lib, "SDL_GetWindowBordersSize");
        _videoDriver = Get<GetCurrentVideoDriverFn>(lib, "SDL_GetCurrentVideoDriver");
        _setEnv = Get<SetEnvFn>(lib, "SDL_setenv");
        _surfaceFrom = Get<CreateRgbSurfaceFromFn>(lib, "SDL_CreateRGBSurfaceFrom");
        _setIcon = Get<SetWindowIconFn>(lib, "SDL_SetWindowIcon");
        _freeSurface = Get<FreeSurfaceFn>(lib, "SDL_FreeSurface");
        NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out _addEventWatch);
        NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out _delEventWatch);
    }

    /// <summary>
    /// Adds an event watch; the caller keeps <paramref name="filter"/> alive until <see cref="RemoveEventWatch"/>.
    /// False when SDL cannot be reached.
    /// </summary>
    public static bool AddEventWatch(EventFilter filter)
    {
        Load();
        if (_addEventWatch == IntPtr.Zero || _delEventWatch == IntPtr.Zero) return false;
        Marshal.GetDelegateForFunctionPointer<EventWatchFn>(_addEventWatch)(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
        return true;
    }

    public static void RemoveEventWatch(EventFilter filter)
    {
        if (_delEventWatch == IntPtr.Zero) return;
        Marshal.GetDelegateForFunctionPointer<EventWatchFn>(_delEventWatch)(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
    }

    private static T? Get<T>(IntPtr lib, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(lib, name, out var fn) ? Marshal.GetDelegateForFunctionPointer<T>(fn) : null;

    private static IEnumerable<string> Candidates()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        string rid = RuntimeInformation.RuntimeIdentifier;
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (var n in names)
        {
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", $"{os}-{arch}", "native", n);
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", n);
            if (OperatingSystem.IsMacOS()) yield return Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native", n);
            yield return Path.Combine(AppContext.BaseDirectory, n);
            yield return n;
        }
    }

    /// <summary>Every display's usable area in desktop pixels (empty when it cannot be read).</summary>
    public static List<ScreenArea> UsableAreas()
    {
        Load();
        var list = new List<ScreenArea>();
        if (_numDisplays == null) return list;
        int n = _numDisplays();
        for (int i = 0; i < n; i++)
        {
            SdlRect r = default;
            bool ok = _usableBounds != null && _usableBounds(i, out r) == 0 && r.w > 0 && r.h > 0;
            if (!ok && _bounds != null) ok = _bounds(i, out r) == 0 && r.w > 0 && r.h > 0;
            if (ok) list.Add(new ScreenArea(r.x, r.y, r.w, r.h));
        }
        return list;
    }

    /// <summary>The full area of the display that shows <paramref name="window"/>, if known.</summary>
    public static ScreenArea? DisplayBoundsOf(IntPtr window)
    {
        Load();
        if (_windowDisplay == null || _bounds == null || window == IntPtr.Zero) return null;
        int index = _windowDisplay(window);
        if (index < 0) return null;
        return _bounds(index, out var r) == 0 && r.w > 0 && r.h > 0 ? new ScreenArea(r.x, r.y, r.w, r.h) : null;
    }

    /// <summary>The height of the window's title bar and frame above the client area, if the system says.</summary>
    public static int? TitleBarHeight(IntPtr window)
    {
        Load();
        if (_borders == null || window == IntPtr.Zero) return null;
        return _borders(window, out int top, out _, out _, out _) == 0 ? top : null;
    }

    /// <summary>The name of the video driver SDL runs the window with ("x11", "wayland", "offscreen"...), or null
    /// when SDL cannot be reached or has no video yet.</summary>
    public static string? CurrentVideoDriver()
    {
        Load();
        if (_videoDriver == null) return null;
        IntPtr name = _videoDriver();
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }

    /// <summary>
    /// Sets a variable in the process's own environment, where SDL reads some settings when its video starts
    /// (.NET's Environment.SetEnvironmentVariable does not reach it on Linux and macOS). One the user has set is
    /// kept. False when SDL cannot be reached.
    /// </summary>
    public static bool SetEnvironmentDefault(string name, string value)
    {
        Load();
        return _setEnv != null && _setEnv(name, value, 0) == 0;
    }

    /// <summary>Gives the window its icon from straight RGBA pixels, top row first (SDL keeps a copy).
    /// False when SDL cannot be reached.</summary>
    public static bool SetWindowIcon(IntPtr window, int width, int height, byte[] rgba)
    {
        Load();
        if (_surfaceFrom == null || _setIcon == null || _freeSurface == null || window == IntPtr.Zero) return false;
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            // Bytes R, G, B, A in memory: the masks of a little-endian 32-bit pixel (big-endian swaps them).
            bool little = BitConverter.IsLittleEndian;
            IntPtr surface = _surfaceFrom(pin.AddrOfPinnedObject(), width, height, 32, width * 4,
                little ? 0x000000FFu : 0xFF000000u, little ? 0x0000FF00u : 0x00FF0000u,
                little ? 0x00FF0000u : 0x0000FF00u, little ? 0xFF000000u : 0x000000FFu);
            if (surface == IntPtr.Zero) return false;
            _setIcon(window, surface);
            _freeSurface(surface);
            return true;
        }
        finally { pin.Free(); }
    }
}
