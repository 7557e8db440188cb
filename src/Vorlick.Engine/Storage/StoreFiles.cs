using System.Globalization;
using System.Security.Cryptography;

namespace Vorlick.Engine.Storage;

/// <summary>File operations of the preference store: atomic replacement, owner-only creation, backups.</summary>
internal static class StoreFiles
{
    public const string TempSuffix = ".tmp";
    public const string DamagedInfix = ".damaged-";
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode GroupOrOther =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="length"/> bytes of <paramref name="data"/>: the bytes
    /// go to a new temporary file in the same folder (created owner-only on Unix), are flushed to the disk, and
    /// the temporary file is then renamed over the target. A rename within one folder is atomic, so a crash
    /// leaves either the old file or the new one. The temporary file is removed if anything fails.
    /// </summary>
    public static void WriteAtomic(string path, byte[] data, int length) =>
        AtomicFile.Write(path, new ReadOnlySpan<byte>(data, 0, length), ownerOnly: true, tempSuffix: TempSuffix);

    /// <summary>Removes temporary files that a write interrupted by a crash left beside <paramref name="fileName"/>
    /// in <paramref name="folder"/>.</summary>
    public static void DeleteStaleTemps(string folder, string fileName)
    {
        try
        {
            foreach (string stale in Directory.EnumerateFiles(folder, fileName + ".*" + TempSuffix))
                TryDelete(stale);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Leftovers are harmless; the next successful write does not depend on them.
        }
    }

    /// <summary>Moves <paramref name="path"/> aside to "<c>path.damaged-yyyyMMddTHHmmssZ</c>" (with "-2", "-3"...
    /// when that name is taken) and returns the new path, or null with <paramref name="error"/> set.</summary>
    public static string? MoveAside(string path, DateTime utcNow, out string? error)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + DamagedInfix + stamp;
        try
        {
            for (int n = 1; n < 1000; n++)
            {
                string target = n == 1 ? baseName : baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(target) || Directory.Exists(target)) continue;
                File.Move(path, target, overwrite: false);
                error = null;
                return target;
            }
            error = "no free backup name";
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>On Unix, takes group and other permissions off <paramref name="path"/> if it has any; returns
    /// true when it had to.</summary>
    public static bool RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & GroupOrOther) == 0) return false;
        File.SetUnixFileMode(path, mode & ~GroupOrOther);
        return true;
    }

    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { }
    }
}
