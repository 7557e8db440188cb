using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Vorlick.Engine.Storage;

/// <summary>
/// The player's saved preferences: integer, float and text values under string keys, kept in memory and
/// written to an encrypted file in one folder.
/// <para>
/// Files in the folder: <see cref="FileName"/> holds the values, <see cref="KeyFileName"/> holds 32 random bytes
/// made on first launch (created owner-only on Unix, never readable by others even for a moment). Two keys are
/// derived from those bytes with HMAC-SHA256: one hashes key names (so names never appear anywhere on disk),
/// the other enciphers the file with AES-GCM. The whole file is one authenticated message with a fresh random
/// nonce per write, so values are hidden, and any changed, cut or swapped byte is detected on load.
/// </para>
/// <para>
/// Writes are atomic: a temporary file in the same folder, flushed to the disk, then renamed over the old
/// file. A file that cannot be read back (damaged, cut short, altered, wrong or missing key, larger than
/// <see cref="MaxFileSize"/>, or not a regular file at all: a pipe, a device, a folder) is renamed to
/// "<c>prefs.dat.damaged-&lt;UTC time&gt;</c>", the store starts empty, and one warning line says so. Only
/// regular files are ever opened, and never more than the cap is read. A folder that cannot be created or
/// written gives one error line and the store keeps working in memory. Nothing here throws for a file problem.
/// </para>
/// <para>
/// A key file is only ever made new, never written over: a key that a store may have been made with is moved
/// aside first, and a key file that another writer made meanwhile is left as it is (this store then keeps its
/// values in memory). Temporary files of interrupted writes are removed only by the holder of the folder's
/// <see cref="DataFolderLock"/>.
/// </para>
/// <para>Not thread-safe: the game thread owns it.</para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.dat";
    public const string KeyFileName = "store.key";
    /// <summary>The largest store file read or written; a store of the game's values is a few hundred bytes.</summary>
    public const int MaxFileSize = 1 << 20;

    /// <summary>Bytes of a key file read at most: enough to tell a too-long file from a key.</summary>
    private const int MaxKeyFileRead = 4096;

    private static ReadOnlySpan<byte> CipherLabel => "Vorlick preference store: cipher"u8;
    private static ReadOnlySpan<byte> KeyNameLabel => "Vorlick preference store: key names"u8;

    private readonly Logger _log;
    private readonly Dictionary<KeyHash, PreferenceEntry> _entries = new();
    private readonly Dictionary<string, KeyHash> _hashes = new(StringComparer.Ordinal);
    private readonly bool _memoryOnly;
    private byte[] _masterKey = Array.Empty<byte>();
    private byte[] _cipherKey = Array.Empty<byte>();
    private byte[] _nameKey = Array.Empty<byte>();
    private bool _keyPersisted;
    private bool _dirty;
    private bool _failureReported;

    /// <summary>Opens the store in <paramref name="directory"/> (created if missing) and reads its file.</summary>
    public PreferenceStore(string directory, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FolderPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(FolderPath, FileName);
        KeyFilePath = Path.Combine(FolderPath, KeyFileName);

        if (!AesGcm.IsSupported)
        {
            _memoryOnly = true;
            UseKey(RandomNumberGenerator.GetBytes(PreferenceFormat.KeySize));
            _log.Error($"Preferences: AES-GCM is not available on this system; preferences in '{FolderPath}' are neither read nor saved, only kept in memory.");
            return;
        }
        Open();
    }

    /// <summary>When true, every change is written at once; otherwise changes wait for <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; }

    public string FolderPath { get; }
    public string FilePath { get; }
    public string KeyFilePath { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => _entries.Count;

    /// <summary>True when there are changes that no successful write has stored yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var entry) ? (int)entry.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var entry) ? BitConverter.UInt32BitsToSingle(entry.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.Text, out var entry) ? entry.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new PreferenceEntry(PreferenceKind.Int, (uint)value, null));

    /// <summary>Stores the float's bits, so every value (negative zero, NaN payloads included) comes back exactly.</summary>
    public void SetFloat(string key, float value) =>
        Put(key, new PreferenceEntry(PreferenceKind.Float, BitConverter.SingleToUInt32Bits(value), null));

    /// <summary>Stores any string exactly; null is stored as the empty string.</summary>
    public void SetString(string key, string value) =>
        Put(key, new PreferenceEntry(PreferenceKind.Text, 0, value ?? string.Empty));

    /// <summary>True when a value of any type is held under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(HashOf(key));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(HashOf(key))) Changed();
    }

    /// <summary>Erases every key; the file is emptied at the next write.</summary>
    public void DeleteAll()
    {
        _entries.Clear();
        Changed();
    }

    /// <summary>Writes the values if anything changed since the last write or load. Never throws for a file
    /// problem: a failed write is logged once and retried by the next save.</summary>
    public void Save()
    {
        if (!_dirty || _memoryOnly) return;
        byte[]? buffer = null;
        try
        {
            Directory.CreateDirectory(FolderPath);
            if (!_keyPersisted) PersistKey();
            int size = PreferenceFormat.HeaderSize + PreferenceFormat.BodySize(_entries);
            if (size > MaxFileSize) throw new IOException($"the values take {size} bytes, more than the {MaxFileSize} a store file may hold");
            buffer = ArrayPool<byte>.Shared.Rent(size);
            PreferenceFormat.Encode(_entries, _cipherKey, buffer.AsSpan(0, size));
            StoreFiles.WriteAtomic(FilePath, buffer, size);
            _dirty = false;
            if (_failureReported)
            {
                _failureReported = false;
                _log.Info($"Preferences: saved to '{FilePath}' again.");
            }
        }
        catch (Exception e) when (StoreFiles.IsFileError(e) || e is CryptographicException)
        {
            ReportWriteFailure($"cannot write '{FilePath}' ({e.Message})");
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceEntry entry) =>
        _entries.TryGetValue(HashOf(key), out entry) && entry.Kind == kind;

    private void Put(string key, in PreferenceEntry entry)
    {
        ref PreferenceEntry slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, HashOf(key), out bool existed);
        if (existed && slot.SameAs(entry)) return;
        slot = entry;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        if (AutoSave) Save();
    }

    private KeyHash HashOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_hashes.TryGetValue(key, out KeyHash hash)) return hash;
        Span<byte> mac = stackalloc byte[KeyHash.Size];
        if (BitConverter.IsLittleEndian)
        {
            HMACSHA256.HashData(_nameKey, MemoryMarshal.AsBytes(key.AsSpan()), mac);
        }
        else
        {
            byte[] bytes = new byte[2 * key.Length];
            PreferenceFormat.WriteUtf16(key, bytes);
            HMACSHA256.HashData(_nameKey, bytes, mac);
        }
        hash = new KeyHash(mac);
        _hashes.Add(key, hash);
        return hash;
    }

    private void UseKey(byte[] masterKey)
    {
        _masterKey = masterKey;
        _cipherKey = HMACSHA256.HashData(masterKey, CipherLabel);
        _nameKey = HMACSHA256.HashData(masterKey, KeyNameLabel);
        _hashes.Clear();
    }

    private void PersistKey()
    {
        StoreFiles.WriteNew(KeyFilePath, _masterKey, _masterKey.Length);
        _keyPersisted = true;
    }

    private void ReportWriteFailure(string detail)
    {
        if (_failureReported) return;
        _failureReported = true;
        _log.Error($"Preferences: {detail}; keeping preferences in memory only until a save succeeds.");
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(FolderPath);
        }
        catch (Exception e) when (StoreFiles.IsFileError(e))
        {
            UseKey(RandomNumberGenerator.GetBytes(PreferenceFormat.KeySize));
            ReportWriteFailure($"cannot create the folder '{FolderPath}' ({e.Message})");
            return;
        }
        StoreFiles.DeleteStaleTemps(FolderPath, FileName);
        StoreFiles.DeleteStaleTemps(FolderPath, KeyFileName);

        bool storeExists = StoreFiles.KindOf(FilePath) != StoreFiles.EntryKind.Missing;
        byte[]? key = ReadKey(out string? keyProblem, out var keyKind);
        if (key != null)
        {
            UseKey(key);
            _keyPersisted = true;
            if (storeExists) Load();
            return;
        }

        // No usable key: whatever the store file holds can never be deciphered, so it is put aside too.
        bool keyFileExists = keyKind != StoreFiles.EntryKind.Missing;
        string keyNote = "";
        if (keyFileExists)
        {
            string? keyBackup = StoreFiles.MoveAside(KeyFilePath, DateTime.UtcNow, out string? keyMoveError);
            keyNote = keyBackup != null
                ? $" (key file moved to '{keyBackup}')"
                : $" (key file could not be moved aside: {keyMoveError})";
        }
        UseKey(RandomNumberGenerator.GetBytes(PreferenceFormat.KeySize));
        if (storeExists)
        {
            string where = MoveStoreAside();
            _log.Warning($"Preferences: store file '{FilePath}' cannot be read: its key file '{KeyFilePath}' {keyProblem}{keyNote}; {where}; starting from defaults with a new key.");
        }
        else if (keyFileExists)
        {
            _log.Warning($"Preferences: key file '{KeyFilePath}' {keyProblem}{keyNote}; there was no store file to lose; made a new key.");
        }
        try
        {
            PersistKey();
        }
        catch (Exception e) when (StoreFiles.IsFileError(e))
        {
            string why = StoreFiles.KindOf(KeyFilePath) != StoreFiles.EntryKind.Missing
                ? "it was kept, since a store may have been made with it"
                : e.Message;
            ReportWriteFailure($"cannot write the key file '{KeyFilePath}' ({why})");
        }
    }

    /// <summary>The key file's bytes, or null with the reason it cannot be used.</summary>
    private byte[]? ReadKey(out string? problem, out StoreFiles.EntryKind kind)
    {
        byte[] key;
        try
        {
            var read = StoreFiles.ReadRegular(KeyFilePath, MaxKeyFileRead, out kind, out problem);
            if (read == null) return null;
            key = read;
        }
        catch (Exception e) when (StoreFiles.IsFileError(e))
        {
            kind = StoreFiles.EntryKind.Regular;
            problem = $"could not be read ({e.Message})";
            return null;
        }
        if (key.Length != PreferenceFormat.KeySize)
        {
            problem = $"holds {key.Length} bytes instead of {PreferenceFormat.KeySize}";
            return null;
        }
        problem = null;
        try
        {
            if (StoreFiles.RestrictToOwner(KeyFilePath))
                _log.Warning($"Preferences: key file '{KeyFilePath}' was readable by other users; restricted it to its owner.");
        }
        catch (Exception e) when (StoreFiles.IsFileError(e))
        {
            _log.Warning($"Preferences: could not restrict key file '{KeyFilePath}' to its owner ({e.Message}).");
        }
        return key;
    }

    private void Load()
    {
        string reason;
        try
        {
            byte[]? data = StoreFiles.ReadRegular(FilePath, MaxFileSize, out _, out string? fileProblem);
            if (data == null)
            {
                reason = $"it {fileProblem}";
            }
            else
            {
                var problem = PreferenceFormat.Decode(data, _cipherKey, _entries, out byte version);
                if (problem == PreferenceFormat.Problem.None) return;
                reason = PreferenceFormat.Describe(problem, data.Length, version);
            }
        }
        catch (Exception e) when (StoreFiles.IsFileError(e))
        {
            reason = $"it could not be read ({e.Message})";
        }
        _entries.Clear();
        string where = MoveStoreAside();
        _log.Warning($"Preferences: store file '{FilePath}' cannot be read: {reason}; {where}; starting from defaults.");
    }

    private string MoveStoreAside()
    {
        string? backup = StoreFiles.MoveAside(FilePath, DateTime.UtcNow, out string? error);
        return backup != null
            ? $"kept it as '{backup}'"
            : $"could not keep it aside ({error}), so the next save replaces it";
    }
}
