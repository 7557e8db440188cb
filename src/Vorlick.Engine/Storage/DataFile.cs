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
}
