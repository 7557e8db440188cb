namespace Vorlick.Game.Tests.Support;

/// <summary>
/// A content folder of one test's own: every entry of the shared content folder is linked into a fresh temp
/// folder, the map files one by one, so a test can add or damage map files without touching what other
/// tests read in parallel.
/// </summary>
public sealed class OwnContent : IDisposable
{
    public static string SharedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public readonly string Root = Path.Combine(Path.GetTempPath(), "vorlick-content-" + Guid.NewGuid().ToString("N"));

    public OwnContent()
    {
        Directory.CreateDirectory(Root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(SharedRoot))
        {
            var name = Path.GetFileName(entry);
            if (name == "maps") continue;
            var link = Path.Combine(Root, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var maps = Path.Combine(Root, "maps");
        Directory.CreateDirectory(maps);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SharedRoot, "maps")))
            File.CreateSymbolicLink(Path.Combine(maps, Path.GetFileName(file)), file);
    }

    /// <summary>Path of the map file <c>Map_</c><paramref name="name"/> in this folder.</summary>
    public string MapPath(string name) => Path.Combine(Root, "maps", "Map_" + name + ".json");

    /// <summary>Writes a map file here; a link to a shared file of that name is replaced, never written through.</summary>
    public string WriteMap(string name, string text)
    {
        var path = MapPath(name);
        File.Delete(path);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
