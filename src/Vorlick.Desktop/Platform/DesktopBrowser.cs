using System.Diagnostics;
using Vorlick.Engine;

namespace Vorlick.Desktop.Platform;

/// <summary>
/// Opens web addresses in the system browser. Only absolute http and https addresses with a host are opened,
/// and never through a shell: the opener program (xdg-open, open or explorer) gets the address as a single
/// argument. Everything else is refused and said in the log.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    private readonly Logger _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly string _opener;

    public DesktopBrowser(Logger log) : this(log, StartProcess, DefaultOpener()) { }

    /// <summary>A browser with its own way of starting programs, for tests.</summary>
    public DesktopBrowser(Logger log, Func<ProcessStartInfo, bool> start, string opener)
    {
        _log = log;
        _start = start;
        _opener = opener;
    }

    /// <summary>The program that hands an address to the user's browser on this system.</summary>
    public static string DefaultOpener() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(Uri address)
    {
        var psi = Command(address, _opener, out string refusal);
        if (psi == null)
        {
            _log.Warning($"Browser: refused to open '{address}': {refusal}");
            return false;
        }
        try
        {
            if (_start(psi)) return true;
            _log.Warning($"Browser: {_opener} did not start for {address.AbsoluteUri}");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Browser: {_opener} could not be started for {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>How an address would be opened, or null (with the reason) when it must not be.</summary>
    public static ProcessStartInfo? Command(Uri? address, string opener, out string refusal)
    {
        refusal = "";
        if (address == null) { refusal = "no address"; return null; }
        if (!address.IsAbsoluteUri) { refusal = "not an absolute address"; return null; }
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"only http and https addresses are opened, not {address.Scheme}";
            return null;
        }
        if (string.IsNullOrEmpty(address.Host)) { refusal = "the address has no host"; return null; }
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
