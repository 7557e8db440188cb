/*
 * Converts floating-point samples to 16-bit values with Quantize, which Write then stores behind a
 * 44-byte header.
 */
namespace Vorlick.SoundGen;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files.</summary>
public static class Wav
{
    /// <summary>Rounds to 16-bit; full scale is 32767, and nothing may exceed it.</summary>
    public static short[] Quantize(double[] x)
    {
        var s = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            // The range check sees the rounded value, so 1.00001 becomes 32767 and passes, while
            // -32768 is rejected.
            double v = Math.Round(x[i] * 32767.0);
            if (v > 32767 || v < -32767) throw new InvalidOperationException($"sample {i} out of range: {x[i]}");
            s[i] = (short)v;
        }
        return s;
    }

    public static void Write(string path, short[] samples, int sampleRate)
    {
        // Typed short so BinaryWriter picks its two-byte overload; an int would shift later header
        // fields.
        const short channels = 1;
        const short bits = 16;
        int blockAlign = channels * bits / 8;
        int dataBytes = samples.Length * blockAlign;
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(fs);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data
        // header, then samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in samples) w.Write(s);
    }
}
