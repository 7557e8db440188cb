using System.Text.Json;
using Vorlick.Engine;

namespace Vorlick.Game.SavedData;

/// <summary>
/// The "Screen shake" switch's own file <c>screen-shake.json</c> in the data folder, apart from the saved-data
/// keys: whether camera shakes and full-screen flashes play. Written atomically; a file that cannot be read
/// gives the default (on) and a warning.
/// </summary>
public sealed class ScreenShakeSetting
{
    public const string FileName = "screen-shake.json";
    private const int MaxFileBytes = 4096;

    private sealed class State
    {
        public bool shake { get; set; } = true;
    }

    private readonly string? _path;
    private readonly Logger _log;
    private State _state = new();

    public ScreenShakeSetting(string? dataDirectory, Logger log)
    {
        _log = log;
        _path = string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, FileName);
        if (_path == null) return;
        var bytes = Vorlick.Engine.Storage.DataFile.TryRead(_path, MaxFileBytes, out var problem);
        if (bytes == null)
        {
            if (problem != Vorlick.Engine.Storage.DataFile.Missing) _log.Warning($"Screen shake setting {_path} {problem}; shakes stay on");
            return;
        }
        try { _state = JsonSerializer.Deserialize<State>(bytes) ?? new State(); }
        catch (JsonException e)
        {
            _log.Warning($"Screen shake setting {_path} could not be read ({e.Message}); shakes stay on");
            _state = new State();
        }
    }

    public bool shake
    {
        get => _state.shake;
        set
        {
            if (_state.shake == value) return;
            _state.shake = value;
            if (_path == null) return;
            try { AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(_state)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Screen shake setting {_path} could not be written: {e.Message}");
            }
        }
    }
}
