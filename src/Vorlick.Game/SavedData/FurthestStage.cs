using Vorlick.Engine;

namespace Vorlick.Game.SavedData;

/// <summary>
/// The furthest stage the player has reached, in its own file <c>furthest-stage.json</c> beside the store (the
/// store's keys stay as they are): the main screen lets the player choose any stage up to it. Written
/// atomically; a file that is missing or cannot be read gives the store's current stage as the furthest, with
/// one line, so no player loses the stages reached.
/// </summary>
public sealed class FurthestStage
{
    public const string FileName = "furthest-stage.json";

    private sealed class State
    {
        /// <summary>The furthest stage's index, 0 for the first (as the store's stage counts).</summary>
        public int furthest { get; set; }
    }

    private readonly DataFolderFile<State> _file;
    private readonly Logger _log;
    private int _written = -1;

    public FurthestStage(string? dataDirectory, Logger log)
    {
        _log = log;
        _file = new DataFolderFile<State>(dataDirectory, FileName);
    }

    /// <summary>The furthest stage's index read from the file; <paramref name="current"/> when the file is missing or damaged, and never below it.</summary>
    public int Read(int current, int limit)
    {
        if (_file.path == null) return current;
        var state = _file.Read(out var problem, out bool damaged);
        if (state == null)
        {
            if (problem == null) { problem = "could not be read (it is null)"; damaged = true; }
            string line = $"Furthest stage {_file.path} {problem}; the furthest is the current stage {current + 1}";
            if (damaged) _log.Warning(line);
            else _log.Info(line);
            return current;
        }
        int furthest = state.furthest;
        if (furthest < 0 || furthest > limit)
        {
            _log.Warning($"Furthest stage {_file.path} holds {furthest}, outside 0 to {limit}; the furthest is the current stage {current + 1}");
            return current;
        }
        _written = furthest;
        return Math.Max(furthest, current);
    }

    /// <summary>Replaces the file with <paramref name="furthest"/> when it holds another value.</summary>
    public void Write(int furthest)
    {
        if (_file.path == null || furthest == _written) return;
        if (_file.Write(new State { furthest = furthest }) is { } error) _log.Warning($"Furthest stage {_file.path} could not be written: {error}");
        else _written = furthest;
    }
}
