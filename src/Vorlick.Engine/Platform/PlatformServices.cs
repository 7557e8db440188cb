namespace Vorlick.Engine;

/// <summary>
/// What the operating system or outside services provide. The desktop host fills these with its own forms;
/// tests use fakes; by default each does nothing.
/// </summary>
public class PlatformServices
{
    public IVibration vibration { get; set; } = new NoVibration();
    public IBrowser browser { get; set; } = new NoBrowser();
    public IDeviceInfo device { get; set; } = new DefaultDeviceInfo();
    public IClock clock { get; set; } = new SystemClock();
}

public interface IVibration
{
    /// <summary>Vibrates for the given milliseconds (a gamepad's rumble on the desktop).</summary>
    void Vibrate(long milliseconds);
}

public interface IBrowser
{
    /// <summary>Opens an http or https address in the system browser. Returns false when refused or failed.</summary>
    bool Open(Uri address);
}

public interface IDeviceInfo
{
    string model { get; }
    string appVersion { get; }
    bool internetReachable { get; }
}

public sealed class NoVibration : IVibration { public void Vibrate(long milliseconds) { } }
public sealed class NoBrowser : IBrowser { public bool Open(Uri address) => false; }

public sealed class DefaultDeviceInfo : IDeviceInfo
{
    public string model { get; set; } = Environment.MachineName;
    public string appVersion { get; set; } = typeof(DefaultDeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public bool internetReachable { get; set; } = true;
}
