using System.Security.Cryptography;
using System.Text;

namespace Vorlick.Engine;

/// <summary>
/// Replaces a file in one step: the bytes go to a temporary file in the same folder, which is flushed to
/// disk and then renamed over the old file. A crash or power cut leaves the old file or the new one, never
/// a torn one; the temporary file is removed when the write fails.
/// </summary>
public static class AtomicFile
{
    public const string DefaultTempSuffix = ".tmp";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>, creating the folder when needed.</summary>
    /// <param name="ownerOnly">On Unix, the file is created readable and writable by its owner only.</param>
    /// <param name="tempSuffix">How the temporary file's name ends (its name is the path, a dot, random hex and this).</param>
    public static void Write(string path, ReadOnlySpan<byte> data, bool ownerOnly = false, string tempSuffix = DefaultTempSuffix)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + "." + RandomNumberGenerator.GetHexString(16, lowercase: true) + tempSuffix;
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text, bool ownerOnly = false) =>
        Write(path, Encoding.UTF8.GetBytes(text), ownerOnly);
}
