namespace Vorlick.Engine.Storage;

/// <summary>Reading the small files of the data folder without trusting what stands at their names.</summary>
public static class DataFile
{
    /// <summary>The problem reported for a name where nothing stands.</summary>
    public const string Missing = "is missing";
    /// <summary>The problem reported for a name where a folder stands.</summary>
    public const string Folder = "is a folder, not a file";

    /// <summary>
    /// The bytes of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes; otherwise null with <paramref name="problem"/> saying what it is ("is missing", "is a folder, not
    /// a file", "is not a regular file (a pipe, a device or a socket)", "is larger than N bytes"). A pipe is
    /// never opened (that would wait for a writer) and no more than the cap is ever read. Throws only the
    /// file errors of reading a regular file (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static byte[]? ReadRegular(string path, int maxBytes, out string? problem) =>
        StoreFiles.ReadRegular(path, maxBytes, out _, out problem);

    /// <summary>
    /// Like <see cref="ReadRegular"/>, but never throws: a file error, or running out of memory, becomes
    /// <paramref name="problem"/> too ("cannot be read (why)"). For a reader whose every failure is one line
    /// and a fallback. Null <paramref name="problem"/> with null bytes never happens.
    /// </summary>
    public static byte[]? TryRead(string path, int maxBytes, out string? problem)
    {
        try { return StoreFiles.ReadRegular(path, maxBytes, out _, out problem); }
        catch (Exception e) when (StoreFiles.IsFileError(e) || e is OutOfMemoryException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// <see cref="TryRead"/> as UTF-8 text, a leading byte-order mark dropped (as the framework's own text
    /// readers drop it), for the readers of text files the game ships or the player edits.
    /// </summary>
    public static string? TryReadText(string path, int maxBytes, out string? problem)
    {
        var bytes = TryRead(path, maxBytes, out problem);
        if (bytes == null) return null;
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>
    /// Opens a regular file for reading (see <see cref="ReadRegular"/> for what is refused and why), for a reader
    /// that streams it and applies its own cap to the bytes it reads. Null with <paramref name="problem"/> for
    /// anything else; file errors of the open itself are thrown.
    /// </summary>
    public static FileStream? OpenRegular(string path, out string? problem) =>
        StoreFiles.OpenRegular(path, out _, out problem);

    /// <summary>Nothing stands at <paramref name="path"/> (a dangling link counts as nothing); found without opening it.</summary>
    public static bool IsMissing(string path) => StoreFiles.KindOf(path) == StoreFiles.EntryKind.Missing;

    /// <summary>A folder stands at <paramref name="path"/> (links followed); found without opening it.</summary>
    public static bool IsFolder(string path) => StoreFiles.KindOf(path) == StoreFiles.EntryKind.Directory;

    /// <summary>The problem reported for a file over its cap.</summary>
    public static string TooLarge(long maxBytes) => StoreFiles.TooLarge(maxBytes);

    /// <summary>Whether <paramref name="name"/> is a plain file name of this folder: not empty, at most 255 bytes
    /// of UTF-8, no NUL, no path separator, and not "." or "..". Otherwise <paramref name="why"/> says why not.</summary>
    public static bool IsPlainName(string? name, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(name)) why = "is empty";
        else if (name == "." || name == "..") why = $"is '{name}'";
        else if (name.Contains('\0')) why = "holds a NUL";
        else if (name.Contains('/') || name.Contains('\\') || name.Contains(Path.DirectorySeparatorChar) || name.Contains(Path.AltDirectorySeparatorChar)) why = "holds a path separator";
        else if (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes) why = $"is longer than {MaxNameBytes} bytes";
        return why.Length == 0;
    }

    /// <summary>A name read from a file, for a message: control characters (a NUL, a line break) shown as '?',
    /// so that the message stays one line.</summary>
    public static string Printable(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>The longest file name most file systems take, in bytes.</summary>
    public const int MaxNameBytes = 255;
}
