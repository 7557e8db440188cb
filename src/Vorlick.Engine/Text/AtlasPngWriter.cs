/*
 * Turns a tightly packed pixel buffer into a complete PNG in memory, and can save it to disk. The
 * path-taking methods only fix the channel count and go through Write to Encode, which emits the
 * signature and then the header, compressed rows and end marker in the order the format requires.
 * WriteChunk frames each of these three with its length and a checksum, computed from a lookup
 * table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vorlick.Engine.Text;

/// <summary>
/// Minimal PNG encoder for looking at atlases and text previews while debugging: 8-bit grey or RGBA,
/// no filtering, zlib through <see cref="ZLibStream"/>. Not meant for per-frame use.
/// </summary>
public static class AtlasPngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void WriteGray(string path, int width, int height, ReadOnlySpan<byte> pixels) =>
        Write(path, width, height, pixels, 1);

    public static void WriteRgba(string path, int width, int height, ReadOnlySpan<byte> pixels) =>
        Write(path, width, height, pixels, 4);

    /// <summary>
    /// Rows must follow one another without padding, top row first; bytes beyond width * height *
    /// channels are ignored.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {
        if (channels != 1 && channels != 4) throw new ArgumentOutOfRangeException(nameof(channels));
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (pixels.Length < width * height * channels) throw new ArgumentException("Too few pixels.", nameof(pixels));

        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = channels == 1 ? (byte)0 : (byte)6; // grey or RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering (every row uses filter 0)
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // This stream must be disposed before ToArray below, because disposal writes the last
            // compressed block and the zlib checksum.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                int rowBytes = width * channels;
                for (int y = 0; y < height; y++)
                {
                    // The filter byte leads each row, so an RGBA image 2 pixels wide gives 1 + 2 *
                    // 4 = 9 bytes a row.
                    z.WriteByte(0);
                    z.Write(pixels.Slice(y * rowBytes, rowBytes));
                }
            }
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void Write(string path, int width, int height, ReadOnlySpan<byte> pixels, int channels) =>
        File.WriteAllBytes(path, Encode(width, height, pixels, channels));

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length, and runs over both spans without
        // joining them.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>CRC-32 (ISO-HDLC polynomial) as PNG chunks use it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Takes and returns the raw register; callers invert it at the start and end, which lets one
    /// result feed the next call.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first: for n = 128, seven shifts bring c to 1 and the
            // eighth step gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
