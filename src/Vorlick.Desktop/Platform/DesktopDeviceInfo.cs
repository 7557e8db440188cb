using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;
using Vorlick.Engine;

namespace Vorlick.Desktop.Platform;

/// <summary>
/// Device facts on the desktop: the model from the --device-model setting or else the machine's own, the
/// version of the program, and whether the operating system has a working network connection (asked at
/// most every few seconds, since the game may read it often).
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const long NetworkRecheckMilliseconds = 5000;

    private readonly Func<bool> _networkProbe;
    private readonly Func<long> _nowMs;
    private long _checkedAt = long.MinValue;
    private bool _reachable;

    public DesktopDeviceInfo(string? modelSetting, Assembly versionOf)
        : this(modelSetting ?? MachineModel(), VersionOf(versionOf), NetworkInterface.GetIsNetworkAvailable,
            () => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency) { }

    public DesktopDeviceInfo(string model, string appVersion, Func<bool> networkProbe, Func<long> nowMilliseconds)
    {
        this.model = model;
        this.appVersion = appVersion;
        _networkProbe = networkProbe;
        _nowMs = nowMilliseconds;
    }

    public string model { get; }
    public string appVersion { get; }

    public bool internetReachable
    {
        get
        {
            long now = _nowMs();
            if (_checkedAt != long.MinValue && now - _checkedAt < NetworkRecheckMilliseconds) return _reachable;
            _checkedAt = now;
            try { _reachable = _networkProbe(); }
            catch (NetworkInformationException) { _reachable = false; }
            return _reachable;
        }
    }

    /// <summary>"major.minor.patch" of the assembly (its informational version without a build suffix when set).</summary>
    public static string VersionOf(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>The machine's product name where the system tells it (Linux firmware tables), else its name.</summary>
    public static string MachineModel()
    {
        if (OperatingSystem.IsLinux())
        {
            foreach (var file in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
            {
                try
                {
                    if (!File.Exists(file)) continue;
                    var text = File.ReadAllText(file).Trim('\0', ' ', '\n', '\r', '\t');
                    if (text.Length > 0 && !text.Contains("To be filled", StringComparison.OrdinalIgnoreCase)) return text;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return Environment.MachineName;
    }
}
