using System.Text;
using System.Text.Json;
using CsCheck;

namespace Vorlick.Tests.Shared;

/// <summary>One byte-level change: flip a bit, cut the file, insert bytes, or delete a run.</summary>
public readonly record struct Edit(int Kind, int A, int B);

/// <summary>
/// How a real file is damaged: optionally one JSON token (number, string or key) replaced by a tricky value,
/// then up to three byte-level edits. Positions are taken modulo the current length, so every value applies.
/// </summary>
public readonly record struct Mutation(int File, int Token, int Replacement, Edit[] Edits)
{
    public override string ToString() =>
        $"file {File}, token {(Token < 0 ? "none" : Token + " → " + Replacement)}, edits [{string.Join(", ", Edits.Select(e => $"{e.Kind}:{e.A}:{e.B}"))}]";
}

/// <summary>Seed files and the generator that damages them.</summary>
public sealed class Mutator
{
    private readonly byte[][] _files;
    private readonly (int start, int length, JsonTokenType type)[][] _tokens;

    // Values that stand where a number stood: out of range, fractional, not finite, of another kind.
    private static readonly string[] NumberSwaps =
    {
        "0", "-1", "2147483647", "2147483648", "-2147483649", "1e400", "-1e400", "1.5", "-0.0", "1e-50",
        "99", "123456789012345678901234567890", "\"7\"", "null", "true", "[]", "{}", "NaN", "\"Infinity\"", "-",
    };

    // Values that stand where a string (or a key) stood: empty, escapes that decode to bad UTF-16, control
    // characters, path pieces, the names of other keys, other kinds.
    private static readonly string[] StringSwaps =
    {
        "\"\"", "\"\\uD800\"", "\"\\uDC00x\"", "\"\\u0000\"", "\"a\\nb\"", "\"../../x\"", "\"/etc/passwd\"", "\"Items\"",
        "\"Position\"", "\"Type\"", "\"TileType\"", "\"x\"", "\"dataArray\"", "\"stage\"", "\"reminders\"", "\"userData\"",
        "\"at\"", "\"videos\"", "null", "0", "true", "[]", "{}", "{\"instanceID\": 1}", "\"" + new string('w', 3000) + "\"",
        "\"\\\"\"", "\"\\q\"", "\"é\\u00e9\"",
    };

    private static readonly string[] Inserts =
    {
        "{", "}", "[", "]", ",", ":", "\"", "\\", "0", "-", "null", "{}", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
        "\u00ff", "\uFEFF", "\0", "\"Items\": null,", "\"Items\": [],", "1e999",
    };

    public Mutator(IEnumerable<byte[]> files)
    {
        _files = files.ToArray();
        if (_files.Length == 0) throw new ArgumentException("no seed files");
        _tokens = _files.Select(TokensOf).ToArray();
    }

    public int count => _files.Length;

    public byte[] Seed(int file) => _files[file];

    public Gen<Mutation> gen =>
        Gen.Select(
            Gen.Int[0, _files.Length - 1],
            Gen.Int[-1, int.MaxValue],
            Gen.Int[0, int.MaxValue],
            Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], (k, a, b) => new Edit(k, a, b)).Array[0, 3],
            (f, t, r, e) => new Mutation(f, t, r, e));

    /// <summary>The damaged bytes a mutation makes of its seed file.</summary>
    public byte[] Apply(in Mutation m)
    {
        byte[] bytes = _files[m.File];
        var tokens = _tokens[m.File];
        if (m.Token >= 0 && tokens.Length > 0)
        {
            var (start, length, type) = tokens[m.Token % tokens.Length];
            string[] table = type == JsonTokenType.Number ? NumberSwaps : StringSwaps;
            byte[] swap = Encoding.UTF8.GetBytes(table[m.Replacement % table.Length]);
            bytes = [.. bytes.AsSpan(0, start), .. swap, .. bytes.AsSpan(start + length)];
        }
        foreach (var e in m.Edits) bytes = Edit(bytes, e);
        return bytes;
    }

    private static byte[] Edit(byte[] b, Edit e)
    {
        switch (e.Kind)
        {
            case 0: // bit flip
                if (b.Length == 0) return b;
                var flipped = (byte[])b.Clone();
                flipped[e.A % b.Length] ^= (byte)(1 << (e.B % 8));
                return flipped;
            case 1: // truncation
                return b.Length == 0 ? b : b[..(e.A % b.Length)];
            case 2: // insertion: a JSON piece, or a run of the file itself
            {
                int at = e.A % (b.Length + 1);
                byte[] piece = e.B % 3 == 0 && b.Length > 0
                    ? b.AsSpan(e.B / 3 % b.Length, Math.Min(1 + e.B / 7 % 64, b.Length - e.B / 3 % b.Length)).ToArray()
                    : Encoding.UTF8.GetBytes(Inserts[e.B % Inserts.Length]);
                return [.. b.AsSpan(0, at), .. piece, .. b.AsSpan(at)];
            }
            default: // deletion of up to 64 bytes
            {
                if (b.Length == 0) return b;
                int at = e.A % b.Length, n = Math.Min(1 + e.B % 64, b.Length - at);
                return [.. b.AsSpan(0, at), .. b.AsSpan(at + n)];
            }
        }
    }

    /// <summary>Where each number, string and key of a JSON file stands (none for a file that is not JSON).</summary>
    private static (int, int, JsonTokenType)[] TokensOf(byte[] file)
    {
        var list = new List<(int, int, JsonTokenType)>();
        try
        {
            var reader = new Utf8JsonReader(file, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number:
                        list.Add(((int)reader.TokenStartIndex, reader.ValueSpan.Length, JsonTokenType.Number));
                        break;
                    case JsonTokenType.String:
                    case JsonTokenType.PropertyName:
                        // the token starts at its opening quote; the value lies between the quotes
                        list.Add(((int)reader.TokenStartIndex, reader.ValueSpan.Length + 2, JsonTokenType.String));
                        break;
                }
            }
        }
        catch (JsonException) { return Array.Empty<(int, int, JsonTokenType)>(); }
        return list.ToArray();
    }
}
