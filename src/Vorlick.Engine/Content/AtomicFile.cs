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
    /// <param name="replace">False to make a new file only: when one already stands at the path (even one that
    /// appeared during the write), it is kept and an <see cref="IOException"/> is thrown.</param>
    public static void Write(string path, ReadOnlySpan<byte> data, bool ownerOnly = false, string tempSuffix = DefaultTempSuffix, bool replace = true)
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
            // Without replacing, the move is a link to the new name (which fails when the name is taken) and the
            // temporary name's removal, so two writers can never both believe they made the file.
            File.Move(temp, path, overwrite: replace);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Writes the parts one after another as one file, atomically, as <see cref="Write(string, ReadOnlySpan{byte}, bool, string, bool)"/> does.</summary>
    public static void Write(string path, IReadOnlyList<ReadOnlyMemory<byte>> parts, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + "." + RandomNumberGenerator.GetHexString(16, lowercase: true) + DefaultTempSuffix;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                for (int i = 0; i < parts.Count; i++) stream.Write(parts[i].Span);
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
