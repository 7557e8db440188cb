using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Vorlick.Engine.Storage;

/// <summary>The kind of value held under one key.</summary>
internal enum PreferenceKind : byte
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>One stored value: an integer or the raw bits of a float in <see cref="Bits"/>, or a text.</summary>
internal readonly struct PreferenceEntry
{
    public readonly PreferenceKind Kind;
    public readonly uint Bits;
    public readonly string? Text;

    public PreferenceEntry(PreferenceKind kind, uint bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public bool SameAs(in PreferenceEntry other) =>
        Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);
}

/// <summary>A key name after hashing: the 32 bytes of its HMAC-SHA256, compared by value.</summary>
internal readonly struct KeyHash : IEquatable<KeyHash>
{
    public const int Size = 32;
    private readonly ulong _a, _b, _c, _d;

    public KeyHash(ReadOnlySpan<byte> bytes)
    {
        _a = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
        _b = BinaryPrimitives.ReadUInt64LittleEndian(bytes[8..]);
        _c = BinaryPrimitives.ReadUInt64LittleEndian(bytes[16..]);
        _d = BinaryPrimitives.ReadUInt64LittleEndian(bytes[24..]);
    }

    public void WriteTo(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(destination, _a);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[8..], _b);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[16..], _c);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[24..], _d);
    }

    public bool Equals(KeyHash other) => _a == other._a && _b == other._b && _c == other._c && _d == other._d;
    public override bool Equals(object? obj) => obj is KeyHash other && Equals(other);
    // HMAC output is already uniformly spread, so a slice of it is a good hash code.
    public override int GetHashCode() => (int)_a ^ (int)(_a >> 32);
}

/// <summary>
/// Encodes and decodes the store file. One file write is one AES-GCM message with a fresh random nonce:
/// <code>
/// offset  size  field
///      0     4  signature "VPRF"
///      4     1  format version (1)
///      5    12  nonce, fresh random bytes for every write
///     17    16  authentication tag
///     33     n  ciphertext of the body
/// </code>
/// Bytes 0..16 (signature, version, nonce) are authenticated as associated data, so any change anywhere in the
/// file fails authentication. The body, all little-endian: entry count (int32), then per entry the 32-byte
/// HMAC-SHA256 of the key name, a kind byte (1 int, 2 float, 3 text) and the value: int32, the float's raw
/// 32 bits, or a text as a UTF-16 code unit count (int32) followed by the code units. Texts are kept as
/// UTF-16 code units so every .NET string comes back exactly, unpaired surrogates included.
/// </summary>
internal static class PreferenceFormat
{
    public const int KeySize = 32;
    public const byte Version = 1;
    public const int NonceSize = 12;
    public const int TagSize = 16;
    public const int SignatureSize = 4;
    public const int AssociatedSize = SignatureSize + 1 + NonceSize;
    public const int HeaderSize = AssociatedSize + TagSize;
    public const int MinimumFileSize = HeaderSize + 4;

    private static ReadOnlySpan<byte> Signature => "VPRF"u8;

    /// <summary>Why a file could not be read back; <see cref="None"/> when it was.</summary>
    public enum Problem
    {
        None,
        Empty,
        NotAStoreFile,
        Truncated,
        UnknownVersion,
        FailedAuthentication,
        MalformedBody,
    }

    public static string Describe(Problem problem, int fileLength, byte version) => problem switch
    {
        Problem.Empty => "the file is empty",
        Problem.NotAStoreFile => "it does not begin with the preference store signature (not a store file, or overwritten)",
        Problem.Truncated => $"it is truncated ({fileLength} bytes, at least {MinimumFileSize} expected)",
        Problem.UnknownVersion => $"it has unknown format version {version}",
        Problem.FailedAuthentication => "it failed authentication (wrong key, or its bytes were altered or cut short)",
        Problem.MalformedBody => "its decrypted contents are malformed",
        _ => "unknown problem",
    };

    /// <summary>Bytes of the body for these entries.</summary>
    public static int BodySize(Dictionary<KeyHash, PreferenceEntry> entries)
    {
        long size = 4;
        foreach (var pair in entries)
        {
            size += KeyHash.Size + 1 + 4;
            if (pair.Value.Kind == PreferenceKind.Text) size += 2L * pair.Value.Text!.Length;
        }
        if (size > int.MaxValue - HeaderSize) throw new IOException("The preferences are too large to store.");
        return (int)size;
    }

    /// <summary>Writes the whole file for <paramref name="entries"/> into <paramref name="file"/>, which must hold
    /// exactly <see cref="HeaderSize"/> + <see cref="BodySize"/> bytes.</summary>
    public static void Encode(Dictionary<KeyHash, PreferenceEntry> entries, ReadOnlySpan<byte> encryptionKey, Span<byte> file)
    {
        int bodySize = file.Length - HeaderSize;
        byte[] plain = ArrayPool<byte>.Shared.Rent(bodySize);
        try
        {
            Span<byte> body = plain.AsSpan(0, bodySize);
            WriteBody(entries, body);

            Signature.CopyTo(file);
            file[SignatureSize] = Version;
            Span<byte> nonce = file.Slice(SignatureSize + 1, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(encryptionKey, TagSize);
            aes.Encrypt(nonce, body, file[HeaderSize..], file.Slice(AssociatedSize, TagSize), file[..AssociatedSize]);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain.AsSpan(0, bodySize));
            ArrayPool<byte>.Shared.Return(plain);
        }
    }

    private static void WriteBody(Dictionary<KeyHash, PreferenceEntry> entries, Span<byte> body)
    {
        BinaryPrimitives.WriteInt32LittleEndian(body, entries.Count);
        int at = 4;
        foreach (var pair in entries)
        {
            pair.Key.WriteTo(body.Slice(at, KeyHash.Size));
            at += KeyHash.Size;
            var entry = pair.Value;
            body[at++] = (byte)entry.Kind;
            if (entry.Kind == PreferenceKind.Text)
            {
                string text = entry.Text!;
                BinaryPrimitives.WriteInt32LittleEndian(body[at..], text.Length);
                at += 4;
                WriteUtf16(text, body.Slice(at, 2 * text.Length));
                at += 2 * text.Length;
            }
            else
            {
                BinaryPrimitives.WriteUInt32LittleEndian(body[at..], entry.Bits);
                at += 4;
            }
        }
    }

    /// <summary>Reads a whole file back into <paramref name="entries"/> (cleared first). On any problem the
    /// entries are left empty.</summary>
    public static Problem Decode(ReadOnlySpan<byte> file, ReadOnlySpan<byte> encryptionKey,
        Dictionary<KeyHash, PreferenceEntry> entries, out byte version)
    {
        entries.Clear();
        version = 0;
        if (file.Length == 0) return Problem.Empty;
        if (file.Length < SignatureSize || !file[..SignatureSize].SequenceEqual(Signature)) return Problem.NotAStoreFile;
        if (file.Length < MinimumFileSize) return Problem.Truncated;
        version = file[SignatureSize];
        if (version != Version) return Problem.UnknownVersion;

        int bodySize = file.Length - HeaderSize;
        byte[] plain = ArrayPool<byte>.Shared.Rent(bodySize);
        try
        {
            Span<byte> body = plain.AsSpan(0, bodySize);
            try
            {
                using var aes = new AesGcm(encryptionKey, TagSize);
                aes.Decrypt(file.Slice(SignatureSize + 1, NonceSize), file[HeaderSize..], file.Slice(AssociatedSize, TagSize),
                    body, file[..AssociatedSize]);
            }
            catch (CryptographicException)
            {
                return Problem.FailedAuthentication;
            }
            if (!ReadBody(body, entries))
            {
                entries.Clear();
                return Problem.MalformedBody;
            }
            return Problem.None;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain.AsSpan(0, bodySize));
            ArrayPool<byte>.Shared.Return(plain);
        }
    }

    private static bool ReadBody(ReadOnlySpan<byte> body, Dictionary<KeyHash, PreferenceEntry> entries)
    {
        const int smallestEntry = KeyHash.Size + 1 + 4;
        int count = BinaryPrimitives.ReadInt32LittleEndian(body);
        int at = 4;
        if (count < 0 || count > (body.Length - at) / smallestEntry) return false;
        entries.EnsureCapacity(count);
        for (int i = 0; i < count; i++)
        {
            if (body.Length - at < smallestEntry) return false;
            var hash = new KeyHash(body.Slice(at, KeyHash.Size));
            at += KeyHash.Size;
            var kind = (PreferenceKind)body[at++];
            uint word = BinaryPrimitives.ReadUInt32LittleEndian(body[at..]);
            at += 4;
            PreferenceEntry entry;
            switch (kind)
            {
                case PreferenceKind.Int:
                case PreferenceKind.Float:
                    entry = new PreferenceEntry(kind, word, null);
                    break;
                case PreferenceKind.Text:
                    if (word > (uint)((body.Length - at) / 2)) return false;
                    int byteCount = 2 * (int)word;
                    entry = new PreferenceEntry(kind, 0, ReadUtf16(body.Slice(at, byteCount)));
                    at += byteCount;
                    break;
                default:
                    return false;
            }
            if (!entries.TryAdd(hash, entry)) return false;
        }
        return at == body.Length;
    }

    /// <summary>The UTF-16LE code units of <paramref name="text"/>, exactly (no encoder, so nothing is replaced).</summary>
    public static void WriteUtf16(ReadOnlySpan<char> text, Span<byte> destination)
    {
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(text).CopyTo(destination);
            return;
        }
        for (int i = 0; i < text.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(destination[(2 * i)..], text[i]);
    }

    private static string ReadUtf16(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return string.Empty;
        if (BitConverter.IsLittleEndian) return new string(MemoryMarshal.Cast<byte, char>(bytes));
        var chars = new char[bytes.Length / 2];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes[(2 * i)..]);
        return new string(chars);
    }
}
