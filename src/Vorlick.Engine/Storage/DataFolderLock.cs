using System.Runtime.InteropServices;

namespace Vorlick.Engine.Storage;

/// <summary>
/// An exclusive hold on a data folder, so that one copy of the game at a time writes there. The hold is a lock
/// on the file <see cref="FileName"/> in the folder, taken by the operating system for the open file: it ends
/// when the holder closes it or dies (a crash leaves no stale lock to clear by hand). The file itself stays.
/// <para>
/// Only the holder clears files that interrupted writes left behind (<see cref="DeleteLeftoverTemps"/>): any
/// temporary file it finds was made by a copy that is no longer running, never by one still writing.
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vorlick.lock";

    /// <summary>How an attempt to take the lock ended.</summary>
    public enum Outcome
    {
        Taken,
        /// <summary>Another copy (another process, or another hold in this one) has the folder.</summary>
        HeldElsewhere,
        /// <summary>The lock file could not be made or opened (the reason is in the error).</summary>
        Failed,
    }

    private static readonly HashSet<string> HeldHere = new(StringComparer.Ordinal);
    private FileStream? _file;

    private DataFolderLock(string folder, FileStream file)
    {
        this.folder = folder;
        _file = file;
    }

    /// <summary>The folder held, as a full path.</summary>
    public string folder { get; }

    /// <summary>Tries to take the folder (created if missing). Never waits: a folder in use gives
    /// <see cref="Outcome.HeldElsewhere"/> at once.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string full = Path.GetFullPath(folder);
        held = null;
        error = null;
        FileStream file;
        try
        {
            Directory.CreateDirectory(full);
            // FileShare.None is an exclusive lock on the open file on every system .NET runs on; on Unix the
            // lock is taken again below, so that it holds even where the runtime's own locking is switched off.
            file = new FileStream(Path.Combine(full, FileName), new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
                BufferSize = 0,
            });
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            // The runtime's lock is held by another open of the file.
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (StoreFiles.IsFileError(e))
        {
            error = e.Message;
            return Outcome.Failed;
        }

        if (!OperatingSystem.IsWindows() && !LockExclusively(file))
        {
            file.Dispose();
            return Outcome.HeldElsewhere;
        }
        lock (HeldHere) HeldHere.Add(full);
        held = new DataFolderLock(full, file);
        return Outcome.Taken;
    }

    /// <summary>True when this process holds <paramref name="folder"/>.</summary>
    public static bool IsHeld(string folder)
    {
        string full = Path.GetFullPath(folder);
        lock (HeldHere) return HeldHere.Contains(full);
    }

    /// <summary>
    /// Removes the temporary files ("<c>fileName.*.tmp</c>") that interrupted writes of <paramref name="fileName"/>
    /// left in <paramref name="folder"/>, when this process holds the folder; otherwise leaves them, since
    /// another copy may be writing one right now. Returns how many were removed.
    /// </summary>
    public static int DeleteLeftoverTemps(string folder, string fileName, string tempSuffix = AtomicFile.DefaultTempSuffix)
    {
        if (!IsHeld(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (string stale in Directory.EnumerateFiles(folder, fileName + ".*" + tempSuffix))
            {
                try { File.Delete(stale); removed++; }
                catch (Exception e) when (StoreFiles.IsFileError(e)) { }
            }
        }
        catch (Exception e) when (StoreFiles.IsFileError(e))
        {
            // Leftovers are harmless; no later write depends on them.
        }
        return removed;
    }

    public void Dispose()
    {
        var file = _file;
        if (file == null) return;
        _file = null;
        lock (HeldHere) HeldHere.Remove(folder);
        file.Dispose();
    }

    /// <summary>The open failed because another open holds the file: EWOULDBLOCK from the lock on Unix (11 on
    /// Linux, 35 on macOS and the BSDs), a sharing or lock violation on Windows.</summary>
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    private const int LockExclusive = 2, LockNonBlocking = 4;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(SafeHandle fd, int operation);

    private static bool LockExclusively(FileStream file)
    {
        try { return Flock(file.SafeFileHandle, LockExclusive | LockNonBlocking) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // the runtime's lock (FileShare.None) still stands
        }
    }
}
