using System.Buffers.Binary;

namespace Vorlick.Engine;

/// <summary>
/// Reads RIFF/WAVE files of uncompressed 16-bit PCM, mono or stereo (plain PCM or the extensible header
/// with the PCM sub-format). Chunks other than "fmt " and "data" are skipped. Every fault raises a
/// <see cref="ContentException"/> that names the file and says what is wrong with it.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a WAV file held in <paramref name="bytes"/>; the clip is named after the file, without folder and extension.</summary>
    public static AudioClip Read(byte[] bytes, string fileName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(fileName);
        string clipName = Path.GetFileNameWithoutExtension(fileName.Replace('\\', '/').Split('/')[^1]);

        if (bytes.Length < 12) Fail(fileName, $"it holds {bytes.Length} bytes, fewer than the 12 of a RIFF header");
        if (!Tag(bytes, 0, "RIFF")) Fail(fileName, "it does not start with \"RIFF\"");
        if (!Tag(bytes, 8, "WAVE")) Fail(fileName, "its RIFF form is not \"WAVE\"");

        bool haveFormat = false;
        int channels = 0, sampleRate = 0, bits = 0, blockAlign = 0;
        int dataOffset = -1, dataLength = 0;

        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4, 4));
            int body = pos + 8;
            long remaining = bytes.Length - body;
            if (size > remaining)
                Fail(fileName, $"the file is truncated: chunk '{id.TrimEnd()}' at byte {pos} declares {size} bytes but only {remaining} follow");

            if (id == "fmt ")
            {
                if (size < 16) Fail(fileName, $"its format chunk holds {size} bytes, fewer than 16");
                var f = bytes.AsSpan(body, (int)size);
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format code.
                    if (size < 40) Fail(fileName, $"its extensible format chunk holds {size} bytes, fewer than 40");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                if (format != FormatPcm) Fail(fileName, $"its sample format is {format}, not uncompressed PCM (1)");
                if (bits != 16) Fail(fileName, $"its samples are {bits}-bit, not 16-bit");
                if (channels < 1 || channels > 2) Fail(fileName, $"it has {channels} channels; only mono and stereo play");
                if (sampleRate < 1000 || sampleRate > 192000) Fail(fileName, $"its sample rate {sampleRate} Hz is outside 1000..192000");
                if (blockAlign != channels * 2) Fail(fileName, $"its block size is {blockAlign} bytes, not {channels * 2} for {channels}-channel 16-bit frames");
                haveFormat = true;
            }
            else if (id == "data")
            {
                dataOffset = body;
                dataLength = (int)size;
            }

            // Chunks are padded to an even size; a missing pad byte at the very end is tolerated.
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length) next = bytes.Length;
            pos = (int)next;
            if (haveFormat && dataOffset >= 0) break;
        }

        if (!haveFormat) Fail(fileName, "it has no format (\"fmt \") chunk");
        if (dataOffset < 0) Fail(fileName, "it has no \"data\" chunk");
        if (dataLength % blockAlign != 0)
            Fail(fileName, $"its data chunk holds {dataLength} bytes, not a whole number of {blockAlign}-byte frames (the file is cut short)");
        return new AudioClip(clipName, sampleRate, channels, bytes, dataOffset, dataLength);
    }

    private static bool Tag(byte[] b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    private static void Fail(string fileName, string why) =>
        throw new ContentException($"sound file '{fileName}' cannot be read: {why}");
}
