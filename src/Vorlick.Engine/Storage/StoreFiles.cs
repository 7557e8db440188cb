using System.Globalization;
using System.Runtime.InteropServices;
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

    /// <summary>Like <see cref="WriteAtomic"/>, but only makes a new file: an existing one (even one that another
    /// writer put there a moment ago) is kept, and an <see cref="IOException"/> says so.</summary>
    public static void WriteNew(string path, byte[] data, int length) =>
        AtomicFile.Write(path, new ReadOnlySpan<byte>(data, 0, length), ownerOnly: true, tempSuffix: TempSuffix, replace: false);

    /// <summary>Removes temporary files that a write interrupted by a crash left beside <paramref name="fileName"/>
    /// in <paramref name="folder"/>, when this process holds the folder (see <see cref="DataFolderLock"/>).</summary>
    public static void DeleteStaleTemps(string folder, string fileName) =>
        DataFolderLock.DeleteLeftoverTemps(folder, fileName, TempSuffix);

    /// <summary>What stands at a path.</summary>
    public enum EntryKind { Missing, Regular, Directory, Other }

    /// <summary>
    /// What <paramref name="path"/> is, following links: a regular file, a folder, something else (a FIFO, a
    /// device, a socket), or nothing. Found without opening it, since opening a FIFO waits for a writer.
    /// </summary>
    public static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && UnixKind(path) is { } kind) return kind;
        if (Directory.Exists(path)) return EntryKind.Directory;
        if (!File.Exists(path)) return EntryKind.Missing;
        if (OperatingSystem.IsWindows() && (File.GetAttributes(path) & FileAttributes.Device) != 0) return EntryKind.Other;
        return EntryKind.Regular;
    }

    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => DataFile.Missing,
        EntryKind.Directory => DataFile.Folder,
        EntryKind.Other => "is not a regular file (a pipe, a device or a socket)",
        _ => "is a file",
    };

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. Anything else gives null with
    /// <paramref name="problem"/> saying why: missing, a folder, not a regular file, or too large (then no more
    /// than <paramref name="maxBytes"/> + 1 bytes were read, however long the file is).
    /// </summary>
    public static byte[]? ReadRegular(string path, int maxBytes, out EntryKind kind, out string? problem)
    {
        using var stream = OpenRegular(path, out kind, out problem);
        if (stream == null) return null;
        long length = stream.Length;
        // One byte more than the file says it holds, to notice one that grew meanwhile; never past the cap.
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, 2L * buffer.Length));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes)
        {
            problem = TooLarge(maxBytes);
            return null;
        }
        problem = null;
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading when what it leads to (links followed) is a regular file;
    /// otherwise null with <paramref name="problem"/> saying what stands there. The kind is found before the
    /// open, so a FIFO is never opened (that would wait for a writer) and a device is never read.
    /// </summary>
    public static FileStream? OpenRegular(string path, out EntryKind kind, out string? problem)
    {
        kind = KindOf(path);
        if (kind != EntryKind.Regular)
        {
            problem = Describe(kind);
            return null;
        }
        problem = null;
        return new FileStream(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read, BufferSize = 0 });
    }

    public static string TooLarge(long maxBytes) => $"is larger than {maxBytes} bytes";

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
                if (Directory.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReparsePoint) == 0) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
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

    // statx(2): the same record layout on every Linux architecture. stx_mode is at byte 28.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256, ModeOffset = 28;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;
    private const int NoSuchEntry = 2, NotAFolder = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    private static EntryKind? UnixKind(string path)
    {
        var record = new byte[StatxSize];
        int result;
        try { result = Statx(AtCurrentFolder, path, 0, StatxType, record); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is NoSuchEntry or NotAFolder ? EntryKind.Missing : null;
        }
        int type = BitConverter.ToUInt16(record, ModeOffset) & TypeMask; // the machine's own byte order
        return type switch
        {
            TypeRegular => EntryKind.Regular,
            TypeDirectory => EntryKind.Directory,
            _ => EntryKind.Other,
        };
    }
}
