/*
 * Checks PreferenceStore as its callers see it: typed values kept under string keys, written to an
 * encrypted file beside a key file, and read back by a later instance. Nearly every test works in
 * a TempFolder and opens a second store on it, because a new instance knows just what reached the
 * disk. The MemoryLogSink behind each store is part of the contract too: a clean open logs
 * nothing, and a problem logs one line naming the files concerned. The damage tests share Damages,
 * which names each case, and Damage, which carries it out.
 */
using System.Runtime.Versioning;
using System.Text;
using Vorlick.Engine.Storage;

namespace Vorlick.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Both ends of the int range and values around zero, where a lost sign or a narrower field
    /// would show.
    /// </summary>
    private static readonly int[] Ints = { 0, 1, -1, int.MinValue, int.MaxValue, 2000 };

    // Bit patterns a text round trip would lose: negative zero, NaN payloads, subnormals, extremes.
    private static readonly uint[] FloatBits =
    {
        0x00000000, 0x80000000, 0x3F800000, 0x3DCCCCCD, 0x00000001, 0x007FFFFF, 0x7F7FFFFF, 0xFF7FFFFF,
        0x7F800000, 0xFF800000, 0x7FC00000, 0x7FC12345, 0xFFA00001,
    };

    private static readonly string[] Texts =
    {
        "", "plain", "1,0,0,1,", "Grüße", "日本語のテキスト", "🐒🍌", "e\u0301", "a\0b\0", "\uD800 unpaired high",
        "unpaired low \uDC00", new string('x', 70_000) + "🍌",
    };

    [Fact]
    public void AllThreeTypesRoundTripThroughANewInstanceOnTheSameFolder()
    {
        using var folder = new TempFolder();
        var first = folder.Open(out var firstLog);
        for (int i = 0; i < Ints.Length; i++) first.SetInt("int" + i, Ints[i]);
        for (int i = 0; i < FloatBits.Length; i++) first.SetFloat("float" + i, BitConverter.UInt32BitsToSingle(FloatBits[i]));
        for (int i = 0; i < Texts.Length; i++) first.SetString("text" + i, Texts[i]);
        // The key ends in a lone high surrogate, so key names have to keep their exact code units
        // just as values do.
        first.SetString("键🔑\uD801", "unicode key");
        first.Save();

        var second = folder.Open(out var secondLog);
        // 6 ints, 13 floats, 11 texts and this one key make 31 entries; a smaller count would mean
        // two keys had run together.
        Assert.Equal(first.Count, second.Count);
        // The default 12345 is not among the stored values, so a lost entry cannot pass for a
        // stored 0.
        for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], second.GetInt("int" + i, 12345));
        // Compared as bits, because float equality takes 0 and -0 as equal and xUnit takes any two
        // NaNs as equal, whatever their payloads.
        for (int i = 0; i < FloatBits.Length; i++)
            Assert.Equal(FloatBits[i], BitConverter.SingleToUInt32Bits(second.GetFloat("float" + i, 99f)));
        for (int i = 0; i < Texts.Length; i++) Assert.Equal(Texts[i], second.GetString("text" + i, "default"));
        Assert.Equal("unicode key", second.GetString("键🔑\uD801"));
        // An unpaired surrogate is a distinct key, not folded into a replacement character.
        Assert.False(second.HasKey("键🔑\uFFFD"));
        Assert.Empty(firstLog.Lines);
        Assert.Empty(secondLog.Lines);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void ReadsOfMissingKeysOrTheWrongTypeGiveTheDefault(string storedAs)
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        // Nothing is stored yet, so each read gives the caller's default, or 0 and the empty
        // string where none is passed.
        Assert.Equal(7, store.GetInt("DataBanana", 7));
        Assert.Equal(0, store.GetInt("DataBanana"));
        Assert.Equal(2.5f, store.GetFloat("DataHighScore", 2.5f));
        Assert.Equal("1,1,1,", store.GetString("DataOption", "1,1,1,"));
        Assert.Equal("", store.GetString("DataOption"));
        Assert.False(store.HasKey("DataBanana"));

        Store(store, storedAs);
        store.Save();
        var reloaded = folder.Open(out _);
        // The store that took the value and one loaded from disk must answer alike, so the kind
        // has to be saved along with the value.
        foreach (var s in new[] { store, reloaded })
        {
            Assert.True(s.HasKey("k"));
            // Values are not converted between kinds. With "text" the key holds "41", yet GetInt
            // gives -3 and GetFloat gives -3, while GetString gives "41".
            Assert.Equal(storedAs == "int" ? 41 : -3, s.GetInt("k", -3));
            Assert.Equal(storedAs == "float" ? 41.5f : -3f, s.GetFloat("k", -3f));
            Assert.Equal(storedAs == "text" ? "41" : "dflt", s.GetString("k", "dflt"));
        }
    }

    /// <summary>
    /// Writes under the single key "k", whose expected values the calling test spells out. The
    /// default arm serves "text".
    /// </summary>
    private static void Store(PreferenceStore store, string kind)
    {
        // Each kind first overwrites a value of another kind, which must not linger.
        switch (kind)
        {
            case "int": store.SetString("k", "old"); store.SetInt("k", 41); break;
            case "float": store.SetInt("k", 5); store.SetFloat("k", 41.5f); break;
            default: store.SetFloat("k", 5f); store.SetString("k", "41"); break;
        }
    }

    [Fact]
    public void DeleteAllThenSaveLeavesAnEmptyStoreOnReload()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        store.SetInt("DataStage", 4);
        store.SetFloat("DataHighScore", 88.25f);
        store.SetString("DataOption", "1,0,1,");
        store.Save();
        // Shows that three entries did reach the disk, so the zero found later comes from the
        // deletion and not from a save that did nothing.
        Assert.Equal(3, folder.Open(out _).Count);

        store.DeleteAll();
        Assert.False(store.HasKey("DataStage"));
        // DeleteAll changes the store in memory; without this save a reload would still find the
        // three entries.
        store.Save();

        var reloaded = folder.Open(out var log);
        Assert.Equal(0, reloaded.Count);
        Assert.False(reloaded.HasKey("DataStage"));
        Assert.Equal(0, reloaded.GetInt("DataStage"));
        Assert.Equal("1,1,1,", reloaded.GetString("DataOption", "1,1,1,"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKeyOnceSaved()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        store.SetInt("DataRank", 3);
        store.SetInt("DataBanana", 150);
        store.Save();
        store.DeleteKey("DataRank");
        // Deleting a key that was never set must pass quietly and leave the others alone.
        store.DeleteKey("NeverSet");
        store.Save();

        var reloaded = folder.Open(out _);
        Assert.False(reloaded.HasKey("DataRank"));
        Assert.Equal(150, reloaded.GetInt("DataBanana"));
    }

    [Fact]
    public void ChangesReachTheDiskOnlyOnSaveUnlessAutoSaveIsOn()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        Assert.False(store.AutoSave);
        store.SetInt("DataBanana", 10);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(folder.StoreFile));
        // A second instance reads the folder, not the first one's memory, so it shows what has
        // been written so far.
        Assert.False(folder.Open(out _).HasKey("DataBanana"));

        // From here each change is checked through a new instance with no call to Save: two sets,
        // a single delete and a delete of everything.
        store.AutoSave = true;
        store.SetInt("DataBanana", 11);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(11, folder.Open(out _).GetInt("DataBanana"));
        store.SetString("DataOption", "0,0,0,");
        Assert.Equal("0,0,0,", folder.Open(out _).GetString("DataOption"));
        store.DeleteKey("DataBanana");
        Assert.False(folder.Open(out _).HasKey("DataBanana"));
        store.DeleteAll();
        Assert.Equal(0, folder.Open(out _).Count);
    }

    [Fact]
    public void TheFileHoldsNoKeyNameOrValueInClearAndEveryWriteUsesAFreshNonce()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        store.SetString("DataEnemySkin", "1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,");
        store.SetString("DataNickname", "Banana Monarch");
        // A distinctive four-byte value, as a small number such as 1 could turn up in encrypted
        // bytes by chance.
        store.SetInt("DataBanana", 0x5A17C3E9);
        store.SetFloat("DataHighScore", 1234.5678f);
        store.Save();
        byte[] first = File.ReadAllBytes(folder.StoreFile);

        // Collects each key name and text as UTF-8 and as UTF-16, and each number as its raw bytes
        // in this machine's order, so that plain storage in any of these forms is found.
        var forbidden = new List<byte[]>();
        foreach (string s in new[] { "DataEnemySkin", "DataNickname", "DataBanana", "DataHighScore", "Banana Monarch", "1,0,0,0,0," })
        {
            forbidden.Add(Encoding.UTF8.GetBytes(s));
            forbidden.Add(Encoding.Unicode.GetBytes(s));
        }
        forbidden.Add(BitConverter.GetBytes(0x5A17C3E9));
        forbidden.Add(BitConverter.GetBytes(1234.5678f));
        foreach (byte[] pattern in forbidden)
            Assert.True(first.AsSpan().IndexOf(pattern) < 0, $"file contains {Convert.ToHexString(pattern)}");

        // The same content written again must not give the same bytes.
        store.DeleteKey("DataBanana");
        // Removing and setting the value again gives the save something to write while the content
        // ends up the same.
        store.SetInt("DataBanana", 0x5A17C3E9);
        store.Save();
        byte[] second = File.ReadAllBytes(folder.StoreFile);
        // Equal length with different bytes is what the same content sealed under a new nonce
        // should look like.
        Assert.Equal(first.Length, second.Length);
        Assert.NotEqual(first, second);
        Assert.Equal(0x5A17C3E9, folder.Open(out _).GetInt("DataBanana"));
    }

    [Fact]
    public void AFreshKeyIsMadeForEveryFolderAndKeptBesideTheStore()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        // Opening is enough to make the key file; nothing has been set or saved yet.
        a.Open(out _);
        b.Open(out _);
        byte[] keyA = File.ReadAllBytes(a.KeyFile);
        Assert.Equal(32, keyA.Length);
        Assert.NotEqual(keyA, File.ReadAllBytes(b.KeyFile));
        // An existing key must be taken up again. A new one made here would leave earlier saves
        // unreadable.
        a.Open(out _).Save();
        Assert.Equal(keyA, File.ReadAllBytes(a.KeyFile));
    }

    /// <summary>
    /// The platform attribute tells the .NET analyzer that the Unix file mode calls are not reached
    /// on Windows; UnixFact is what limits the run.
    /// </summary>
    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void KeyAndStoreFilesAreOwnerOnly()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        store.SetInt("DataStage", 1);
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.KeyFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.StoreFile));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void AKeyFileOthersCanReadIsRestrictedToItsOwnerOnOpen()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        store.SetInt("DataStage", 2);
        store.Save();
        // Sets octal 644, readable by group and others. The reopen must bring it back to 600.
        File.SetUnixFileMode(folder.KeyFile,
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var reopened = folder.Open(out var log);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.KeyFile));
        // The key is kept and still opens the store: loose permissions earn one log line, not a
        // fresh start.
        Assert.Equal(2, reopened.GetInt("DataStage"));
        Assert.Single(log.Lines);
        Assert.Contains(folder.KeyFile, log.Lines[0].Message);
    }

    /// <summary>
    /// Pairs a case name that Damage understands with a fragment the log line must contain. The
    /// fragment shows how far reading got: a wrong signature or version is named as such, while
    /// changes to nonce, tag or body surface as a failed authentication.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "garbage", "signature" },
        { "empty", "empty" },
        { "truncated into the header", "truncated" },
        { "truncated body", "authentication" },
        { "bytes appended", "authentication" },
        { "flipped signature byte", "signature" },
        { "flipped version byte", "version" },
        { "flipped nonce byte", "authentication" },
        { "flipped tag byte", "authentication" },
        { "flipped body byte", "authentication" },
        { "flipped last byte", "authentication" },
        { "another store's key", "authentication" },
        { "key file missing", "missing" },
        { "key file cut short", "instead of 32" },
        { "grown past a mebibyte", "larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnreadableFileIsKeptAsABackupAndTheStoreStartsFromDefaults(string damage, string reason)
    {
        using var folder = new TempFolder();
        var original = folder.Open(out _);
        original.SetInt("DataBanana", 2000);
        original.SetFloat("DataHighScore", 51.5f);
        original.SetString("DataEnemySkin", "1,1,0,");
        original.Save();
        Damage(folder, damage);
        // Read after the damage, because the backup must match the file as it was found and not as
        // it was saved.
        byte[] found = File.ReadAllBytes(folder.StoreFile);

        var store = folder.Open(out var log);

        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("DataBanana"));
        // The defaults asked for differ from the saved 2000, 51.5 and "1,1,0,", so a leftover
        // value would show.
        Assert.Equal(-1, store.GetInt("DataBanana", -1));
        Assert.Equal(0f, store.GetFloat("DataHighScore"));
        Assert.Equal("1,0,0,", store.GetString("DataEnemySkin", "1,0,0,"));

        string[] backups = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".damaged-*");
        string backup = Assert.Single(backups);
        Assert.Equal(found, File.ReadAllBytes(backup));
        // The file is moved rather than copied, which leaves the path free for the next save.
        Assert.False(File.Exists(folder.StoreFile));

        var line = Assert.Single(log.Lines);
        Assert.Contains(folder.StoreFile, line.Message);
        Assert.Contains(backup, line.Message);
        Assert.Contains(reason, line.Message);

        // The store is usable again, under a key that a later launch can read.
        store.SetInt("DataStage", 3);
        store.Save();
        var next = folder.Open(out var nextLog);
        Assert.Equal(3, next.GetInt("DataStage"));
        Assert.False(next.HasKey("DataBanana"));
        Assert.Empty(nextLog.Lines);
        // A full-length key must be in place whatever the case did to the old one, including
        // deleting it or cutting it short.
        Assert.Equal(32, File.ReadAllBytes(folder.KeyFile).Length);
    }

    /// <summary>
    /// Applies one named case to a closed, valid store. Cases that touch the key leave the store
    /// file as saved, and the others leave the key alone.
    /// </summary>
    private static void Damage(TempFolder folder, string damage)
    {
        string path = folder.StoreFile;
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "garbage":
                var garbage = new byte[bytes.Length];
                // The fixed seed gives the same garbage on every run, and the length stays that of
                // the real file, so size cannot be the reason for refusal.
                new Random(7).NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            // Twenty bytes stop inside the tag, which still covers byte 25 as the tag case below
            // shows, so the header is incomplete.
            case "truncated into the header": File.WriteAllBytes(path, bytes[..20]); break;
            // Half the file still holds a whole header, so the cut has to be found by
            // authentication and not by the length check.
            case "truncated body": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "bytes appended": File.WriteAllBytes(path, bytes.Concat(new byte[] { 0, 1, 2 }).ToArray()); break;
            case "flipped signature byte": Flip(path, bytes, 1); break;
            // Byte 4 follows the signature. The version is judged before the tag, hence "version"
            // and not "authentication" as the reason.
            case "flipped version byte": Flip(path, bytes, 4); break;
            case "flipped nonce byte": Flip(path, bytes, 10); break;
            case "flipped tag byte": Flip(path, bytes, 25); break;
            // The saved entries make the file long enough for its middle to lie past the header.
            case "flipped body byte": Flip(path, bytes, bytes.Length / 2); break;
            case "flipped last byte": Flip(path, bytes, bytes.Length - 1); break;
            case "another store's key":
                using (var other = new TempFolder())
                {
                    // Opening a second store makes a well-formed key of the right length that did
                    // not seal this file.
                    other.Open(out _);
                    File.Copy(other.KeyFile, folder.KeyFile, overwrite: true);
                }
                break;
            case "key file missing": File.Delete(folder.KeyFile); break;
            // Keeps 31 of the 32 bytes, so the key is refused for its length.
            case "key file cut short": File.WriteAllBytes(folder.KeyFile, File.ReadAllBytes(folder.KeyFile)[..31]); break;
            // Pads with zeros to one byte past the limit: a 200-byte file gets 1,048,377 more,
            // 1,048,577 in all.
            case "grown past a mebibyte": File.WriteAllBytes(path, bytes.Concat(new byte[1024 * 1024 + 1 - bytes.Length]).ToArray()); break;
            // A name in Damages without a case here fails loudly instead of testing an undamaged
            // file.
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// XOR with 1 turns over the lowest bit, so the byte differs whatever it was: 0x42 becomes
    /// 0x43. The caller's array is changed as well as the file.
    /// </summary>
    private static void Flip(string path, byte[] bytes, int index)
    {
        bytes[index] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void AMissingKeyFileGetsANewKeyAndTheOldKeyIsNeverReused()
    {
        using var folder = new TempFolder();
        var first = folder.Open(out _);
        first.SetInt("DataBanana", 5);
        first.Save();
        byte[] oldKey = File.ReadAllBytes(folder.KeyFile);
        File.Delete(folder.KeyFile);

        // The store file is still there, sealed under the deleted key, so this open meets a store
        // it has no key for.
        folder.Open(out _);
        byte[] newKey = File.ReadAllBytes(folder.KeyFile);
        Assert.Equal(32, newKey.Length);
        Assert.NotEqual(oldKey, newKey);
    }

    [Fact]
    public void ADamagedKeyFileWithoutAStoreIsKeptAsideAndReplaced()
    {
        using var folder = new TempFolder();
        // Three bytes are no usable key, and with no store file present the key file is the one
        // thing to set aside.
        File.WriteAllBytes(folder.KeyFile, new byte[] { 1, 2, 3 });

        var store = folder.Open(out var log);
        store.SetInt("DataRank", 9);
        store.Save();

        string backup = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.KeyFileName + ".damaged-*"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(backup));
        var line = Assert.Single(log.Lines);
        Assert.Contains(backup, line.Message);
        // Shows that the replacement key was written to disk and is the one the save used.
        Assert.Equal(9, folder.Open(out _).GetInt("DataRank"));
    }

    [Fact]
    public void RepeatedFailuresGetBackupsOfTheirOwn()
    {
        using var folder = new TempFolder();
        // Makes a valid key first, so that both failures below come from the store file alone.
        folder.Open(out _);
        File.WriteAllText(folder.StoreFile, "first damage");
        folder.Open(out _);
        File.WriteAllText(folder.StoreFile, "second damage");
        folder.Open(out _);

        // Sorted by content, since the order in which a folder lists its files is not guaranteed.
        // Two entries show that the second backup did not overwrite the first, even when made
        // moments later.
        var contents = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".damaged-*")
            .Select(File.ReadAllText).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, contents);
    }

    [Fact]
    public void SavingLeavesOnlyTheStoreAndKeyFilesBehind()
    {
        using var folder = new TempFolder();
        var store = folder.Open(out _);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("DataBanana", i);
            store.SetString("DataOption", new string('1', i));
            store.Save();
        }
        // An exact list of names: a temporary file left by any of the five saves would appear
        // here.
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.KeyFileName }, folder.FileNames());
        Assert.Equal(4, folder.Open(out _).GetInt("DataBanana"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATempFileLeftByACrashedWriteIsIgnoredAndCleanedUpOnlyByTheFolderHolder(bool holdsFolder)
    {
        using var folder = new TempFolder();
        // A using declaration accepts null, so the case without the lock needs no branch of its
        // own.
        using var held = holdsFolder ? folder.Hold() : null;
        var store = folder.Open(out _);
        store.SetInt("DataStage", 6);
        store.Save();
        // A write cut off before its rename: a partial temporary file beside an intact store.
        byte[] intact = File.ReadAllBytes(folder.StoreFile);
        // The name must have the form the store gives its temporary files, or the folder's holder
        // would not clean it up and that case would fail.
        string stale = folder.StoreFile + ".0123456789abcdef.tmp";
        File.WriteAllBytes(stale, intact[..(intact.Length / 2)]);

        var reopened = folder.Open(out var log);
        Assert.Equal(6, reopened.GetInt("DataStage"));
        Assert.Empty(log.Lines);
        // Without the folder's lock, the file may be another copy's write in progress: it stays.
        Assert.Equal(!holdsFolder, File.Exists(stale));
    }

    [Fact]
    public void AMissingFolderIsCreated()
    {
        using var folder = new TempFolder();
        // Two levels are absent, so the parent has to be created along with the folder itself.
        string nested = Path.Combine(folder.Path, "a", "vorlick");
        var store = new PreferenceStore(nested, new Logger(new MemoryLogSink()));
        store.SetInt("DataBanana", 77);
        store.Save();
        Assert.True(File.Exists(Path.Combine(nested, PreferenceStore.FileName)));
        Assert.Equal(77, new PreferenceStore(nested, new Logger(new MemoryLogSink())).GetInt("DataBanana"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeLogsOneErrorAndTheStoreWorksInMemory()
    {
        using var folder = new TempFolder();
        // A regular file where a parent folder should be: no user, root included, can create the folder.
        string blocker = Path.Combine(folder.Path, "blocker");
        File.WriteAllText(blocker, "not a folder");
        string target = Path.Combine(blocker, "vorlick");
        var sink = new MemoryLogSink();

        var store = new PreferenceStore(target, new Logger(sink));
        store.SetInt("DataBanana", 12);
        store.SetString("DataOption", "0,1,1,");
        store.Save();
        // With AutoSave on, the next set tries to write by itself, adding another failure between
        // the two explicit saves.
        store.AutoSave = true;
        store.SetFloat("DataHighScore", 3.5f);
        store.Save();

        Assert.Equal(12, store.GetInt("DataBanana"));
        Assert.Equal("0,1,1,", store.GetString("DataOption"));
        Assert.Equal(3.5f, store.GetFloat("DataHighScore"));
        // Nothing reached the disk, so the changes must still count as unsaved while reads go on
        // from memory.
        Assert.True(store.HasUnsavedChanges);
        // The failure is logged once, though opening, two saves and an automatic save all met the
        // same obstacle.
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(target, line.Message);
        Assert.Equal(new[] { "blocker" }, folder.FileNames());
    }

    [Fact]
    public void AFailedSaveIsRetriedByTheNextSave()
    {
        using var folder = new TempFolder();
        string target = Path.Combine(folder.Path, "later");
        // A file occupies the folder's own path, an obstacle that can be removed later, so the
        // same store instance can be tried again.
        File.WriteAllText(target, "in the way");
        var sink = new MemoryLogSink();
        var store = new PreferenceStore(target, new Logger(sink));
        store.SetInt("DataStage", 2);
        store.Save();
        Assert.Single(sink.Lines);

        File.Delete(target);
        // No value is set in between: the failed save must have left its change marked as unsaved
        // for this call to write it.
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, new PreferenceStore(target, new Logger(new MemoryLogSink())).GetInt("DataStage"));
        // The second line comes at Info level once writing works again, so the log does not end on
        // the error.
        Assert.Equal(2, sink.Lines.Count);
        Assert.Equal(LogLevel.Info, sink.Lines[1].Level);
    }
}
