using System.Text.Json;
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
    private const int MaxFileBytes = 4096;

    private sealed class State
    {
        /// <summary>The furthest stage's index, 0 for the first (as the store's stage counts).</summary>
        public int furthest { get; set; }
    }

    private readonly string? _path;
    private readonly Logger _log;
    private int _written = -1;

    public FurthestStage(string? dataDirectory, Logger log)
    {
        _log = log;
        _path = string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, FileName);
    }

    /// <summary>The furthest stage's index read from the file; <paramref name="current"/> when the file is missing or damaged, and never below it.</summary>
    public int Read(int current, int limit)
    {
        if (_path == null) return current;
        var bytes = Vorlick.Engine.Storage.DataFile.TryRead(_path, MaxFileBytes, out var problem);
        if (bytes == null)
        {
            _log.Info($"Furthest stage {_path} {problem}; the furthest is the current stage {current + 1}");
            return current;
        }
        int furthest;
        try { furthest = (JsonSerializer.Deserialize<State>(bytes) ?? throw new JsonException("it is null")).furthest; }
        catch (JsonException e)
        {
            _log.Warning($"Furthest stage {_path} could not be read ({e.Message}); the furthest is the current stage {current + 1}");
            return current;
        }
        if (furthest < 0 || furthest > limit)
        {
            _log.Warning($"Furthest stage {_path} holds {furthest}, outside 0 to {limit}; the furthest is the current stage {current + 1}");
            return current;
        }
        _written = furthest;
        return Math.Max(furthest, current);
    }

    /// <summary>Replaces the file with <paramref name="furthest"/> when it holds another value.</summary>
    public void Write(int furthest)
    {
        if (_path == null || furthest == _written) return;
        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(new State { furthest = furthest }));
            _written = furthest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Furthest stage {_path} could not be written: {e.Message}");
        }
    }
}
