using System.Runtime.InteropServices;

namespace Vorlick.Desktop;

/// <summary>
/// Listens for the requests to close the game that come from outside the window: TERM (a shutdown or a
/// kill), HUP (the terminal it runs in was closed) and Ctrl+C (INT). Each is taken over from the default,
/// which would end the process on the spot, and only noted; the host then closes the game like the window's
/// close button, so that it saves. A request that comes before the first frame ends the game at that frame.
/// A second request is left to the system's default and ends the process at once: a way out of a close that
/// hangs (a graphics driver stuck while the window system is shut down, say).
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private StopSignals() { }

    /// <summary>True once any of the signals arrived.</summary>
    public bool requested => _requested;

    public static StopSignals Listen()
    {
        var s = new StopSignals();
        // A program started in the background by a shell that is not interactive inherits INT ignored, and the
        // runtime keeps an inherited "ignore"; Ctrl+C (or kill -INT) then did nothing at all. It is put back to
        // the default first, so that the handler below takes it like TERM and HUP.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) RestoreDefault(Interrupt);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { s._registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        Console.CancelKeyPress += s.OnCancelKey;
        return s;
    }

    private const int Interrupt = 2;
    private static readonly IntPtr DefaultAction = IntPtr.Zero;

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetHandler(int signal, IntPtr handler);

    private static void RestoreDefault(int signal)
    {
        try { SetHandler(signal, DefaultAction); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !_requested;
        _requested = true;
    }

    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = !_requested;
        _requested = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKey;
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
