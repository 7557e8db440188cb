using System.Globalization;
using Vorlick.Engine;

namespace Vorlick.Game.Services;

/// <summary>
/// Analytics on the desktop: each event is one line appended to <c>analytics.log</c> in the data folder, the
/// local time, a tab and the event's name. Nothing leaves the machine. The start-up check reports the log
/// usable when the data folder exists or can be made.
/// </summary>
public sealed class AnalyticsLog : IAnalyticsService
{
    public const string FileName = "analytics.log";

    private readonly IClock _clock;
    private readonly Logger _log;
    private bool _warned;

    public AnalyticsLog(string? dataDirectory, IClock clock, Logger log)
    {
        _clock = clock;
        _log = log;
        path = string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, FileName);
    }

    /// <summary>The log file; null when there is no data folder.</summary>
    public string? path { get; }

    public bool collectionEnabled { get; private set; }

    public string serviceName => "the local analytics log " + (path ?? "(none)");

    public AnalyticsStatus CheckDependencies()
    {
        if (path == null) return AnalyticsStatus.Unavailable;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return AnalyticsStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Analytics log {path} cannot be used ({e.Message}); analytics stay off");
            return AnalyticsStatus.Unavailable;
        }
    }

    public void SetCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void LogEvent(string name)
    {
        if (!collectionEnabled || path == null) return;
        var line = _clock.LocalNow.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + "\t" + OneLine(name) + "\n";
        try { File.AppendAllText(path, line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _log.Warning($"Analytics log {path} could not be written: {e.Message}");
        }
    }

    /// <summary>The name with line breaks and tabs turned into spaces, so that every event stays one line.</summary>
    private static string OneLine(string name)
    {
        if (name.AsSpan().IndexOfAny("\r\n\t") < 0) return name;
        return name.Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');
    }
}
