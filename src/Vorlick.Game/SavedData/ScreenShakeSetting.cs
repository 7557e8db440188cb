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

    private sealed class State
    {
        public bool shake { get; set; } = true;
    }

    private readonly DataFolderFile<State> _file;
    private readonly Logger _log;
    private State _state;

    public ScreenShakeSetting(string? dataDirectory, Logger log)
    {
        _log = log;
        _file = new DataFolderFile<State>(dataDirectory, FileName);
        var read = _file.Read(out var problem, out _);
        if (problem != null && problem != Vorlick.Engine.Storage.DataFile.Missing) _log.Warning($"Screen shake setting {_file.path} {problem}; shakes stay on");
        _state = read ?? new State();
    }

    public bool shake
    {
        get => _state.shake;
        set
        {
            if (_state.shake == value) return;
            _state.shake = value;
            if (_file.Write(_state) is { } error) _log.Warning($"Screen shake setting {_file.path} could not be written: {error}");
        }
    }
}
