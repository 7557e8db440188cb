using System.Text.Json;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

namespace Vorlick.Game.Services;

/// <summary>
/// The desktop services' own small file <c>services.json</c> in the data folder (apart from the game's saved
/// keys): the sponsor-video setting a player may edit, and what the rating prompt remembers. Every write
/// replaces the file atomically. A file that cannot be read gives the
/// defaults and a warning.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    private sealed class State
    {
        /// <summary>False makes sponsor videos unavailable (every load times out).</summary>
        public bool videos { get; set; } = true;
        /// <summary>The player chose "Don't Ask Again" in the rating prompt.</summary>
        public bool ratingRefused { get; set; }
        /// <summary>The player chose to rate; the prompt is not offered again.</summary>
        public bool rated { get; set; }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string? _path;
    private readonly Logger _log;
    /// <summary>The settings are a few dozen bytes; anything past this is not them.</summary>
    public const int MaxFileBytes = 64 * 1024;
    private State _state = new();

    public ServiceSettings(string? dataDirectory, Logger log)
    {
        _log = log;
        _path = string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, FileName);
        if (_path == null) return;
        try
        {
            // Only a regular file of a sane size is read: a pipe at the name would wait for ever.
            var bytes = DataFile.ReadRegular(_path, MaxFileBytes, out var problem);
            if (bytes != null) _state = JsonSerializer.Deserialize<State>(bytes) ?? new State();
            else if (problem != DataFile.Missing) _log.Warning($"Service settings {_path} {problem}; using the defaults");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Service settings {_path} could not be read ({e.Message}); using the defaults");
            _state = new State();
        }
    }

    public string? path => _path;

    public bool videos => _state.videos;

    public bool ratingRefused
    {
        get => _state.ratingRefused;
        set { if (_state.ratingRefused == value) return; _state.ratingRefused = value; Persist(); }
    }

    public bool rated
    {
        get => _state.rated;
        set { if (_state.rated == value) return; _state.rated = value; Persist(); }
    }

    private void Persist()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(_state, Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Service settings {_path} could not be written: {e.Message}");
        }
    }
}
