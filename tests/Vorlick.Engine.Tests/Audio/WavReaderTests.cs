/*
 * Builds small WAV files in memory and checks what the reader makes of them: rate, channels,
 * samples and the reason given for each refusal. Wav works from the inside out, from a body to a
 * chunk to a whole RIFF file. The reader tests pass those bytes straight to WavReader.Read, while
 * the load tests write them under a temporary folder and go through ContentStore and
 * AudioClip.Load, which also covers reuse of a loaded clip. Clips made directly from samples are
 * checked last, without any file.
 */
using System.Text;

namespace Vorlick.Engine.Tests.Audio;

/// <summary>Builds WAV files byte by byte, so each test holds exactly the fault it is about.</summary>
internal static class Wav
{
    /// <summary>
    /// The stored length counts the body alone. A 3-byte body stores 3 but takes 12 bytes in the
    /// file: 4 for the id, 4 for the length, 3 of body and 1 of padding.
    /// </summary>
    public static byte[] Chunk(string id, byte[] body)
    {
        var b = new List<byte>(Encoding.ASCII.GetBytes(id));
        b.AddRange(BitConverter.GetBytes(body.Length));
        b.AddRange(body);
        // RIFF chunks start at even offsets, so an odd body needs a pad byte that the length
        // leaves out.
        if (body.Length % 2 == 1) b.Add(0);
        return b.ToArray();
    }

    /// <summary>
    /// The block size is derived unless a test passes one that contradicts the other fields: 2
    /// channels of 16 bits give 2 * 16 / 8 = 4. The byte rate is computed from whichever value is
    /// used, so an overridden block size changes both fields.
    /// </summary>
    public static byte[] Fmt(int channels = 1, int rate = 44100, int bits = 16, ushort format = 1, int? blockAlign = null)
    {
        int align = blockAlign ?? channels * bits / 8;
        var b = new List<byte>();
        b.AddRange(BitConverter.GetBytes(format));
        b.AddRange(BitConverter.GetBytes((ushort)channels));
        b.AddRange(BitConverter.GetBytes(rate));
        b.AddRange(BitConverter.GetBytes(rate * align));
        b.AddRange(BitConverter.GetBytes((ushort)align));
        b.AddRange(BitConverter.GetBytes((ushort)bits));
        return Chunk("fmt ", b.ToArray());
    }

    /// <summary>The extensible header: format 0xFFFE, the real format code leading the sub-format GUID.</summary>
    public static byte[] FmtExtensible(int channels, int rate, ushort subFormat)
    {
        // Samples are fixed at 16 bits here, hence two bytes for each channel.
        int align = channels * 2;
        var b = new List<byte>();
        b.AddRange(BitConverter.GetBytes((ushort)0xFFFE));
        b.AddRange(BitConverter.GetBytes((ushort)channels));
        b.AddRange(BitConverter.GetBytes(rate));
        b.AddRange(BitConverter.GetBytes(rate * align));
        b.AddRange(BitConverter.GetBytes((ushort)align));
        b.AddRange(BitConverter.GetBytes((ushort)16));
        b.AddRange(BitConverter.GetBytes((ushort)22)); // extension size
        b.AddRange(BitConverter.GetBytes((ushort)16)); // valid bits
        b.AddRange(BitConverter.GetBytes(channels == 2 ? 3 : 4)); // speaker mask
        b.AddRange(BitConverter.GetBytes(subFormat));
        // The last 14 bytes of the GUID, whose first two are the format code. With the valid bits
        // and the speaker mask this makes the 2 + 4 + 16 = 22 bytes announced as the extension
        // size.
        b.AddRange(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        return Chunk("fmt ", b.ToArray());
    }

    /// <summary>
    /// Samples are stored in the order given, so a stereo caller must interleave them: channel 0
    /// then channel 1 of each frame.
    /// </summary>
    public static byte[] Data(params short[] samples)
    {
        var body = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BitConverter.GetBytes(samples[i]).CopyTo(body, 2 * i);
        return Chunk("data", body);
    }

    /// <summary>
    /// The body is gathered first because the RIFF size has to precede it. That size covers "WAVE"
    /// and the chunks, but not the 8 bytes of "RIFF" and the size itself.
    /// </summary>
    public static byte[] File(params byte[][] chunks)
    {
        var body = new List<byte>(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var c in chunks) body.AddRange(c);
        var b = new List<byte>(Encoding.ASCII.GetBytes("RIFF"));
        b.AddRange(BitConverter.GetBytes(body.Count));
        b.AddRange(body);
        return b.ToArray();
    }

    /// <summary>
    /// A mono ramp rising by 37 a frame and wrapping inside -10000 to 9999, so the cast to short
    /// loses nothing: frame 541 gives 20017 % 20000 - 10000 = -9983. The file takes 44 bytes of
    /// headers plus 2 for each frame.
    /// </summary>
    public static byte[] Tone(int frames, int rate = 44100)
    {
        var s = new short[frames];
        for (int i = 0; i < frames; i++) s[i] = (short)(i * 37 % 20000 - 10000);
        return File(Fmt(1, rate), Data(s));
    }
}

public class WavReaderTests
{
    [Fact]
    public void A_mono_file_with_extra_chunks_reads_its_rate_samples_and_length()
    {
        // An odd-sized chunk before "fmt " and one between "fmt " and "data": both are skipped, the pad byte too.
        var bytes = Wav.File(
            Wav.Chunk("junk", new byte[] { 1, 2, 3 }),
            Wav.Fmt(1, 32000),
            Wav.Chunk("LIST", Encoding.ASCII.GetBytes("INFOISFT")),
            Wav.Data(0, 1000, -1000, short.MaxValue, short.MinValue, 7, 8, 9));

        var clip = WavReader.Read(bytes, "sounds/Bgm_Main.wav");

        Assert.Equal("Bgm_Main", clip.name);
        Assert.Equal(32000, clip.sampleRate);
        Assert.Equal(1, clip.channels);
        Assert.Equal(8, clip.frameCount);
        Assert.Equal(8f / 32000f, clip.length, 7);
        Assert.Equal(new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue, 7, 8, 9 },
            Enumerable.Range(0, 8).Select(i => clip.Sample(i, 0)).ToArray());
        // Eight samples of two bytes: the length covers the body of the data chunk alone, without
        // headers or skipped chunks.
        Assert.Equal(16, clip.pcm.Length);
    }

    [Fact]
    public void A_stereo_file_in_the_extensible_header_keeps_its_channels_apart()
    {
        var bytes = Wav.File(Wav.FmtExtensible(2, 48000, 1), Wav.Data(10, -10, 20, -20, 30, -30));

        var clip = WavReader.Read(bytes, "x/Stereo.wav");

        Assert.Equal(2, clip.channels);
        Assert.Equal(48000, clip.sampleRate);
        Assert.Equal(3, clip.frameCount);
        Assert.Equal(4, clip.blockAlign);
        // The frame comes first, then the channel: frame 1, channel 0 is the third stored value.
        Assert.Equal(20, clip.Sample(1, 0));
        Assert.Equal(-30, clip.Sample(2, 1));
    }

    [Fact]
    public void A_file_cut_short_inside_its_data_names_the_file_and_says_it_is_truncated()
    {
        var good = Wav.Tone(1000);
        // The full file has 2044 bytes and 1743 remain. The data chunk still announces 2000 bytes
        // while only 1699 follow its header.
        var cut = good.AsSpan(0, good.Length - 301).ToArray();

        var e = Assert.Throws<ContentException>(() => WavReader.Read(cut, "sounds/GetCoin.wav"));

        Assert.Contains("sounds/GetCoin.wav", e.Message);
        Assert.Contains("truncated", e.Message);
        Assert.Contains("'data'", e.Message);
    }

    /// <summary>
    /// Each row holds a label for the failure output, the file's bytes and a fragment the error
    /// must contain. In "half a frame", three samples make 6 bytes, which 4-byte stereo frames
    /// cannot divide; in "bad block size", 4 is stored where 16-bit mono needs 2.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "empty", Array.Empty<byte>(), "fewer than the 12 of a RIFF header" },
        { "not riff", Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVEfmt "), "does not start with \"RIFF\"" },
        { "not wave", Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI LIST"), "not \"WAVE\"" },
        { "8-bit", Wav.File(Wav.Fmt(1, 22050, 8), Wav.Data(0, 0)), "8-bit, not 16-bit" },
        { "float", Wav.File(Wav.Fmt(1, 44100, 16, format: 3), Wav.Data(0, 0)), "not uncompressed PCM" },
        { "extensible float", Wav.File(Wav.FmtExtensible(1, 44100, 3), Wav.Data(0, 0)), "not uncompressed PCM" },
        { "six channels", Wav.File(Wav.Fmt(6, 44100), Wav.Data(0, 0, 0, 0, 0, 0)), "6 channels" },
        { "bad block size", Wav.File(Wav.Fmt(1, 44100, 16, blockAlign: 4), Wav.Data(0, 0)), "block size is 4" },
        { "no data", Wav.File(Wav.Fmt(1, 44100)), "no \"data\" chunk" },
        { "no fmt", Wav.File(Wav.Data(1, 2, 3)), "no format" },
        { "half a frame", Wav.File(Wav.Fmt(2, 44100), Wav.Data(1, 2, 3)), "not a whole number of 4-byte frames" },
        { "short fmt", Wav.File(Wav.Chunk("fmt ", new byte[8]), Wav.Data(0)), "fewer than 16" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_16_bit_pcm_is_refused_with_the_reason(string what, byte[] bytes, string reason)
    {
        var e = Assert.Throws<ContentException>(() => WavReader.Read(bytes, "sounds/Bad.wav"));
        Assert.Contains("sounds/Bad.wav", e.Message);
        // Written as a plain condition so that a failure shows the row's label next to the message
        // that was received.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: \"{e.Message}\" does not say \"{reason}\"");
    }
}

public class AudioClipLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each test a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-audio-" + Guid.NewGuid().ToString("N"));

    public AudioClipLoadTests() => Directory.CreateDirectory(Path.Combine(_dir, "sounds"));

    public void Dispose()
    {
        // An IOException during clean-up, for instance from a file still held open, must not fail
        // a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Loading_from_content_names_the_clip_after_the_file_and_reads_a_changed_file_again()
    {
        var path = Path.Combine(_dir, "sounds", "Niddle.wav");
        File.WriteAllBytes(path, Wav.Tone(441));
        var content = new ContentStore(_dir);

        var first = AudioClip.Load(content, "sounds/Niddle.wav");
        var again = AudioClip.Load(content, "sounds/Niddle.wav");
        Assert.Equal("Niddle", first.name);
        // 441 frames at the default 44100 Hz last 0.01 s.
        Assert.Equal(0.01f, first.length, 6);
        Assert.Same(first, again);

        File.WriteAllBytes(path, Wav.Tone(882));
        // The changed file is read through a new store, because the first one answers a repeated
        // path with the clip it already holds.
        var changed = AudioClip.Load(new ContentStore(_dir), "sounds/Niddle.wav");
        Assert.NotSame(first, changed);
        Assert.Equal(882, changed.frameCount);
    }

    [Fact]
    public void A_missing_or_damaged_content_file_raises_an_error_naming_it()
    {
        var content = new ContentStore(_dir);
        var missing = Assert.Throws<ContentException>(() => AudioClip.Load(content, "sounds/Nope.wav"));
        Assert.Contains("sounds/Nope.wav", missing.Message);
        Assert.Contains("missing", missing.Message);

        // 60 of the 244 bytes stay: all 44 header bytes and 16 of the 200 sample bytes. The format
        // is therefore intact and the fault lies in the data.
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "Cut.wav"), Wav.Tone(100).AsSpan(0, 60).ToArray());
        var cut = Assert.Throws<ContentException>(() => AudioClip.Load(content, "sounds/Cut.wav"));
        Assert.Contains("sounds/Cut.wav", cut.Message);
        Assert.Contains("truncated", cut.Message);
    }

    [Fact]
    public void A_clip_made_from_samples_reads_them_back_and_finds_frames_by_time()
    {
        var clip = AudioClip.FromSamples("made", 1000, 2, new short[] { 1, -1, 2, -2, 3, -3, 4, -4 });
        Assert.Equal(4, clip.frameCount);
        Assert.Equal(0.004f, clip.length, 6);
        Assert.Equal(-3, clip.Sample(2, 1));
        // Times outside the clip are clamped. Past the end the result is 4, the frame count, which
        // is one beyond the last frame Sample accepts.
        Assert.Equal(0, clip.FrameAt(-1f));
        Assert.Equal(2, clip.FrameAt(0.002f));
        Assert.Equal(4, clip.FrameAt(10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Sample(4, 0));
        // Two 16-bit channels make 4-byte frames, so 6 bytes would be a frame and a half.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", 1000, 2, new byte[6], 0, 6));
    }
}
