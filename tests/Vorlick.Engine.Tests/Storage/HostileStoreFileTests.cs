/*
 * Puts awkward things where the store expects its own files (a pipe, an endless device, a folder,
 * a key already present, a held lock) and checks that each is reported and survived. Most tests
 * follow one path: prepare a TempFolder, open a store on it, compare the log and what is left on
 * disk, then save and reopen to show the folder works again. The last tests call StoreFiles and
 * DataFolderLock directly or check the size limit on writing.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Vorlick.Engine.Storage;

namespace Vorlick.Engine.Tests.Storage;

/// <summary>Store folders as a hostile user or a second copy of the game leaves them.</summary>
public class HostileStoreFileTests
{
    [UnixTheory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("folder", "is a folder")]
    public void AStoreThatIsNoRegularFileIsSetAsideAtOnceWithOneLine(string kind, string reason)
    {
        using var folder = new TempFolder();
        var first = folder.Open(out _);
        // A proper store and key come first, so the replaced store path is the one thing wrong
        // with the folder.
        first.SetInt("DataBanana", 40);
        first.Save();
        File.Delete(folder.StoreFile);
        switch (kind)
        {
            // The mode is octal 600, read and write for the owner; mkfifo returns 0 on success.
            case "pipe": Assert.Equal(0, MakeFifo(folder.StoreFile, 0b110_000_000)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(folder.StoreFile, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(folder.StoreFile); break;
        }

        // Opening a pipe waits for a writer and /dev/zero never ends: the store must not try either.
        var opening = Task.Run(() => (store: folder.Open(out var sink), sink));
        // The store is opened on another thread so that an open that blocks fails the test after
        // 10 s instead of hanging the run.
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), $"opening the store beside a {kind} did not finish in 10 s");
        var (store, log) = opening.Result;

        Assert.Equal(0, store.Count);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(folder.StoreFile, line.Message);
        Assert.Contains(reason, line.Message);
        // Looks for entries of any kind, since what was set aside may be a folder, which GetFiles
        // would not list.
        string backup = Assert.Single(Directory.GetFileSystemEntries(folder.Path, PreferenceStore.FileName + ".damaged-*"));
        Assert.Contains(backup, line.Message);

        store.SetInt("DataStage", 4);
        store.Save();
        var next = folder.Open(out var nextLog);
        Assert.Equal(4, next.GetInt("DataStage"));
        Assert.Empty(nextLog.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyFileThatIsAFolderIsReportedAsAFolderAndSetAside(bool withStore)
    {
        using var folder = new TempFolder();
        if (withStore)
        {
            var first = folder.Open(out _);
            first.SetInt("DataBanana", 3);
            first.Save();
            // Frees the path for the folder made next and leaves a store file whose key is gone.
            File.Delete(folder.KeyFile);
        }
        Directory.CreateDirectory(folder.KeyFile);

        var store = folder.Open(out var log);

        var line = Assert.Single(log.Lines);
        Assert.Contains($"'{folder.KeyFile}' is a folder", line.Message);
        // File.Exists is false for a folder, so a check built on it alone would wrongly report the
        // key as missing.
        Assert.DoesNotContain("missing", line.Message);
        string keptFolder = Assert.Single(Directory.GetDirectories(folder.Path, PreferenceStore.KeyFileName + ".damaged-*"));
        Assert.Contains(keptFolder, line.Message);
        // A store written under the lost key cannot be read, so it is set aside too; without a
        // store there is nothing to back up.
        Assert.Equal(withStore, Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".damaged-*").Length == 1);
        Assert.Equal(32, File.ReadAllBytes(folder.KeyFile).Length);

        store.SetInt("DataRank", 7);
        store.Save();
        Assert.Equal(7, folder.Open(out _).GetInt("DataRank"));
    }

    [Fact]
    public void ANewKeyNeverReplacesAKeyFileThatIsAlreadyThere()
    {
        using var folder = new TempFolder();
        byte[] theirs = RandomNumberGenerator.GetBytes(32);
        File.WriteAllBytes(folder.KeyFile, theirs);

        Assert.ThrowsAny<IOException>(() => StoreFiles.WriteNew(folder.KeyFile, RandomNumberGenerator.GetBytes(32), 32));

        Assert.Equal(theirs, File.ReadAllBytes(folder.KeyFile));
        // The refused write must not leave a temporary file behind either.
        Assert.Equal(new[] { PreferenceStore.KeyFileName }, folder.FileNames());
    }

    [Fact]
    public void ValuesTooLargeForAStoreFileAreNotWrittenAndTheFileOnDiskStays()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out var log);
        store.SetInt("DataBanana", 1);
        store.Save();
        byte[] before = File.ReadAllBytes(folder.StoreFile);

        // 600,000 UTF-16 code units: 1.2 MB, past the 1 MiB a store file may hold.
        store.SetString("DataNickname", new string('n', 600_000));
        store.Save();

        Assert.True(store.HasUnsavedChanges);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("1048576", line.Message);
        // Each write takes a fresh nonce, so equal bytes show the file was not rewritten at all,
        // even with the same values.
        Assert.Equal(before, File.ReadAllBytes(folder.StoreFile));
        Assert.Equal(1, folder.Open(out _).GetInt("DataBanana"));
    }

    [Fact]
    public void AHeldFolderCannotBeTakenAgainUntilItIsLetGo()
    {
        using var folder = new TempFolder();
        Assert.False(DataFolderLock.IsHeld(folder.Path));
        using (folder.Hold())
        {
            Assert.True(DataFolderLock.IsHeld(folder.Path));
            // A lock held by someone is an ordinary outcome: no lock is handed out and no error
            // text is given, unlike the failure in the next test.
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(folder.Path, out var second, out var error));
            Assert.Null(second);
            Assert.Null(error);
        }
        Assert.False(DataFolderLock.IsHeld(folder.Path));
        using var again = folder.Hold();
        Assert.True(File.Exists(Path.Combine(folder.Path, DataFolderLock.FileName)));
    }

    [Fact]
    public void AFolderThatCannotHoldALockFileIsAFailureWithItsReason()
    {
        using var folder = new TempFolder();
        string blocker = Path.Combine(folder.Path, "blocker");
        // A regular file stands where the parent folder should be, so the folder below it cannot
        // be created.
        File.WriteAllText(blocker, "not a folder");

        Assert.Equal(DataFolderLock.Outcome.Failed, DataFolderLock.TryTake(Path.Combine(blocker, "vorlick"), out var held, out var error));
        Assert.Null(held);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The path is passed as UTF-8, the encoding .NET uses for file names on Unix, so the pipe
    /// appears at the same path the store opens.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
