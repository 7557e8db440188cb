using System.Text.Json;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

namespace Vorlick.Game.SavedData;

/// <summary>
/// A small JSON file of its own in the data folder, beside the store (so that the store's keys stay as they
/// are): read with the data folder's safe reader, replaced atomically. No data folder, no file.
/// </summary>
internal sealed class DataFolderFile<T> where T : class
{
    private const int MaxFileBytes = 4096;

    public DataFolderFile(string? dataDirectory, string fileName) =>
        path = string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, fileName);

    /// <summary>The file's full name; null without a data folder.</summary>
    public string? path { get; }

    /// <summary>
    /// What the file holds. Null with <paramref name="problem"/> when it cannot be read ("is missing", "is a
    /// folder, not a file", ...) or its JSON is damaged ("could not be read (why)", and then
    /// <paramref name="damaged"/>); a file holding JSON null reads as null with no problem.
    /// </summary>
    public T? Read(out string? problem, out bool damaged)
    {
        damaged = false;
        problem = null;
        if (path == null) return null;
        var bytes = DataFile.TryRead(path, MaxFileBytes, out problem);
        if (bytes == null) return null;
        try { return JsonSerializer.Deserialize<T>(bytes); }
        catch (JsonException e)
        {
            problem = $"could not be read ({e.Message})";
            damaged = true;
            return null;
        }
    }

    /// <summary>Replaces the file with <paramref name="value"/>; the reason when it could not be written, else null.</summary>
    public string? Write(T value)
    {
        if (path == null) return null;
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(value));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
