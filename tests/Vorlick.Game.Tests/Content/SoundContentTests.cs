/*
 * Checks the sound clips in the built content folder by parsing the WAV files itself, independent
 * of the game's player. ClipNames lists the clips that must exist, and each test reads its clip
 * through PcmWav.Read, whose own assertions turn a missing or malformed file into a test failure.
 * The tests then look at the samples for format, peak level, length and a smooth loop seam.
 */
namespace Vorlick.Game.Tests.Content;

/// <summary>The clip files the sound player loads: every name present, in a format the host can play, and levelled.</summary>
public class SoundContentTests
{
    private static readonly string SoundDir = Path.Combine(AppContext.BaseDirectory, "content", "sounds");

    // -1 dBFS: the ceiling the clips are mastered to, so nothing clips when a few sounds overlap.
    private const int MaxSample = 29204;

    public static TheoryData<string> ClipNames()
    {
        var names = new TheoryData<string>
        {
            "Bgm_Main", "Bgm_Ingame", "BirdCaw", "Fanfare", "Niddle", "GetCoin", "GetItem", "UIScroll", "UIButtonClick",
        };
        // Three families times five voices give 15 names such as Monkey_Hit, which with the nine
        // above makes 24 clips.
        foreach (string family in new[] { "Monkey", "Gorilla", "Enemy" })
            foreach (string voice in new[] { "Hit", "Die", "Surprise", "Shout", "Fever" })
                names.Add(family + "_" + voice);
        return names;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_is_16_bit_pcm_and_stays_below_full_scale(string name)
    {
        var wav = PcmWav.Read(Path.Combine(SoundDir, name + ".wav"));

        Assert.InRange(wav.Channels, 1, 2);
        Assert.Contains(wav.SampleRate, new[] { 22050, 32000, 44100, 48000 });
        // A fiftieth of a second is the floor: at 44100 Hz a clip needs more than 882 frames.
        Assert.True(wav.Frames > wav.SampleRate / 50, $"{name} is only {wav.Frames} frames long");
        int peak = 0;
        // Widening to int matters, because Math.Abs on a short of -32768 throws instead of
        // returning 32768.
        foreach (short s in wav.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        Assert.True(peak <= MaxSample, $"{name} peaks at {peak}, above -1 dBFS");
    }

    [Theory]
    [InlineData("Bgm_Main")]
    [InlineData("Bgm_Ingame")]
    public void Music_lasts_at_least_30_seconds(string name)
    {
        var wav = PcmWav.Read(Path.Combine(SoundDir, name + ".wav"));
        Assert.True(wav.Seconds >= 30, $"{name} lasts {wav.Seconds:F2} s");
    }

    [Theory]
    [InlineData("Bgm_Main")]
    [InlineData("Bgm_Ingame")]
    [InlineData("BirdCaw")]
    public void Looping_clip_wraps_from_end_to_start_without_a_jump(string name)
    {
        var wav = PcmWav.Read(Path.Combine(SoundDir, name + ".wav"));
        for (int ch = 0; ch < wav.Channels; ch++)
        {
            // Holds the size of each step between neighbouring frames of one channel, one fewer
            // than there are frames; the clip needs at least two frames for the percentile below.
            var steps = new int[wav.Frames - 1];
            for (int i = 1; i < wav.Frames; i++) steps[i - 1] = Math.Abs(wav.At(i, ch) - wav.At(i - 1, ch));
            Array.Sort(steps);
            // After the sort this is the 99th percentile: with 1000 steps it is the one at index
            // 990. Measuring the seam against the clip's own steps lets a loud clip have a larger
            // one than a quiet clip.
            int typical = steps[(int)(steps.Length * 0.99)];
            int seam = Math.Abs(wav.At(0, ch) - wav.At(wav.Frames - 1, ch));
            Assert.True(seam <= typical, $"{name} channel {ch}: the wrap jumps by {seam}, while 99% of steps are at most {typical}");
        }
    }

    /// <summary>Minimal RIFF/WAVE reader: accepts only uncompressed 16-bit PCM, skips chunks it does not need.</summary>
    private sealed class PcmWav
    {
        /// <summary>
        /// Channels stays zero until Read has seen the format chunk, and Frames divides by it, so
        /// use only instances that Read returns.
        /// </summary>
        public int Channels, SampleRate;
        public short[] Samples = Array.Empty<short>();

        public int Frames => Samples.Length / Channels;
        public double Seconds => (double)Frames / SampleRate;
        /// <summary>
        /// Samples are interleaved by frame: in stereo, channel 1 of frame 3 is at 3 * 2 + 1 = 7.
        /// </summary>
        public int At(int frame, int channel) => Samples[frame * Channels + channel];

        public static PcmWav Read(string path)
        {
            Assert.True(File.Exists(path), $"missing clip file {path}");
            using var r = new BinaryReader(File.OpenRead(path));
            Assert.Equal("RIFF", new string(r.ReadChars(4)));
            r.ReadInt32();
            Assert.Equal("WAVE", new string(r.ReadChars(4)));
            var wav = new PcmWav();
            bool haveFormat = false;
            // A chunk header takes eight bytes, so a shorter tail ends the search instead of
            // failing in the middle of a read.
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                string id = new(r.ReadChars(4));
                int size = r.ReadInt32();
                // RIFF pads chunks to an even length without counting the pad byte, so a size of 5
                // moves on by 6.
                long next = r.BaseStream.Position + size + (size & 1);
                if (id == "fmt ")
                {
                    // The fields are read in file order and cannot be rearranged. For 44100 Hz
                    // stereo the block is 4 bytes and the byte rate 176400.
                    Assert.Equal(1, r.ReadInt16()); // PCM
                    wav.Channels = r.ReadInt16();
                    wav.SampleRate = r.ReadInt32();
                    int byteRate = r.ReadInt32();
                    int blockAlign = r.ReadInt16();
                    Assert.Equal(16, r.ReadInt16());
                    Assert.Equal(wav.Channels * 2, blockAlign);
                    Assert.Equal(wav.SampleRate * blockAlign, byteRate);
                    haveFormat = true;
                }
                else if (id == "data")
                {
                    // The sample check below divides by the channel count, which is still zero if
                    // no format chunk came first.
                    Assert.True(haveFormat, "data chunk before fmt chunk");
                    Assert.True(r.BaseStream.Position + size <= r.BaseStream.Length, "data chunk runs past the end of the file");
                    Assert.Equal(0, size % (wav.Channels * 2));
                    wav.Samples = new short[size / 2];
                    for (int i = 0; i < wav.Samples.Length; i++) wav.Samples[i] = r.ReadInt16();
                    return wav;
                }
                // Seeking to the computed position also skips any extra bytes at the end of a
                // longer format chunk.
                r.BaseStream.Position = next;
            }
            // Assert.Fail throws; the return after it only satisfies the compiler, which wants a
            // value on this path.
            Assert.Fail($"{path} has no data chunk");
            return wav;
        }
    }
}
