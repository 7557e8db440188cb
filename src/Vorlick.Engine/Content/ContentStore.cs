using System.Text.Json;

namespace Vorlick.Engine;

/// <summary>Raised when a content file is missing or cannot be read; the message names the file and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The game's content folder: text assets, JSON records, images and sounds loaded by name (a path relative
/// to the folder, with '/' separators). Loaded images are cached.
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public ContentStore(string root)
    {
        this.root = Path.GetFullPath(root);
    }

    public string root { get; }

    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>Name of the assembly attribute that records where the source tree's content folder was at build time.</summary>
    public const string SourceFolderKey = "Vorlick.ContentSource";

    /// <summary>
    /// The content folder beside the program, else the source tree's (a program run from a build that did
    /// not copy its content). Never a folder found from the working directory: a "content" folder there or
    /// above it has nothing to do with the game.
    /// </summary>
    public static ContentStore FindDefault() => Find(AppContext.BaseDirectory, SourceFolder());

    /// <summary>The folder "content" in <paramref name="programFolder"/>, else <paramref name="sourceFolder"/>;
    /// a <see cref="ContentException"/> naming both when neither exists.</summary>
    public static ContentStore Find(string programFolder, string? sourceFolder)
    {
        var beside = Path.Combine(programFolder, "content");
        if (Directory.Exists(beside)) return new ContentStore(beside);
        if (!string.IsNullOrEmpty(sourceFolder) && Directory.Exists(sourceFolder)) return new ContentStore(sourceFolder);
        string source = string.IsNullOrEmpty(sourceFolder) ? "" : $" nor in the source tree ({sourceFolder})";
        throw new ContentException($"no content folder beside the program ({beside}){source}");
    }

    /// <summary>The source tree's content folder as this engine's build recorded it, or null.</summary>
    public static string? SourceFolder()
    {
        foreach (var a in typeof(ContentStore).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
            if (a is System.Reflection.AssemblyMetadataAttribute m && m.Key == SourceFolderKey && !string.IsNullOrEmpty(m.Value)) return m.Value;
        return null;
    }

    public string PathOf(string name)
    {
        if (Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal))
            throw new ContentException($"content name '{name}' must be a relative path inside the content folder");
        return Path.Combine(root, name.Replace('/', Path.DirectorySeparatorChar));
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The largest content file read (the longest music is 2.5 MB).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>A content file's bytes, read with the data folder's safe reader: only a regular file of at most
    /// <see cref="MaxFileBytes"/>; anything else is a <see cref="ContentException"/> naming it.</summary>
    public byte[] ReadBytes(string name)
    {
        var p = PathOf(name);
        var bytes = Storage.DataFile.TryRead(p, MaxFileBytes, out var problem);
        if (bytes != null) return bytes;
        throw new ContentException(problem == Storage.DataFile.Missing
            ? $"content file '{name}' is missing ({p})"
            : $"content file '{name}' {problem} ({p})");
    }

    public string LoadText(string name) => System.Text.Encoding.UTF8.GetString(ReadBytes(name));

    public bool TryLoadText(string name, out string text)
    {
        if (!Exists(name)) { text = ""; return false; }
        text = LoadText(name);
        return true;
    }

    public T LoadJson<T>(string name)
    {
        var text = LoadText(name);
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json) ?? throw new ContentException($"content file '{name}' holds null");
        }
        catch (JsonException e)
        {
            throw new ContentException($"content file '{name}' is not valid JSON for {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>Loads a PNG image as a texture (cached by name).</summary>
    public Texture LoadTexture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        var bytes = ReadBytes(name);
        try
        {
            var (w, h, px) = Png.Decode(bytes);
            t = new Texture(name, w, h, px);
        }
        catch (InvalidDataException e) { throw new ContentException($"image '{name}' is damaged: {e.Message}", e); }
        _textures[name] = t;
        return t;
    }
}
