namespace Vorlick.Engine;

/// <summary>
/// A piece of sound: 16-bit signed little-endian PCM frames (channels interleaved) at a sample rate. A clip
/// never changes once made, so backends may keep what they build from it.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[] _data;
    private readonly int _offset;
    private readonly int _byteCount;

    /// <summary>
    /// A clip over <paramref name="byteCount"/> bytes of <paramref name="data"/> from <paramref name="offset"/>
    /// (no copy is made: the array must not change afterwards).
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, byte[] data, int offset, int byteCount)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (sampleRate < 1000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}': sample rate {sampleRate} Hz is outside 1000..192000");
        if (channels < 1 || channels > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), $"clip '{name}': {channels} channels (only mono and stereo play)");
        if (offset < 0 || byteCount < 0 || offset + byteCount > data.Length)
            throw new ArgumentOutOfRangeException(nameof(byteCount), $"clip '{name}': bytes {offset}..{offset + byteCount} lie outside the {data.Length}-byte buffer");
        if (byteCount % (2 * channels) != 0)
            throw new ArgumentException($"clip '{name}': {byteCount} bytes is not a whole number of {channels}-channel 16-bit frames", nameof(byteCount));
        this.name = name;
        this.sampleRate = sampleRate;
        this.channels = channels;
        _data = data;
        _offset = offset;
        _byteCount = byteCount;
        frameCount = byteCount / (2 * channels);
        length = (float)((double)frameCount / sampleRate);
    }

    /// <summary>A clip made from samples (channels interleaved); the samples are copied.</summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)samples[i];
            bytes[2 * i + 1] = (byte)(samples[i] >> 8);
        }
        return new AudioClip(name, sampleRate, channels, bytes, 0, bytes.Length);
    }

    /// <summary>The clip's name: for content, the file name without folder and extension ("GetCoin").</summary>
    public string name { get; }
    public int sampleRate { get; }
    public int channels { get; }
    /// <summary>Frames (one sample per channel each).</summary>
    public int frameCount { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float length { get; }
    /// <summary>Bytes of one frame (2 per channel).</summary>
    public int blockAlign => 2 * channels;

    /// <summary>The raw PCM bytes.</summary>
    public ReadOnlySpan<byte> pcm => new(_data, _offset, _byteCount);

    /// <summary>The raw PCM bytes as the array they live in, for backends that take an array and a range.</summary>
    public ArraySegment<byte> pcmSegment => new(_data, _offset, _byteCount);

    /// <summary>One sample.</summary>
    public short Sample(int frame, int channel)
    {
        if ((uint)frame >= (uint)frameCount) throw new ArgumentOutOfRangeException(nameof(frame));
        if ((uint)channel >= (uint)channels) throw new ArgumentOutOfRangeException(nameof(channel));
        int i = _offset + (frame * channels + channel) * 2;
        return (short)(_data[i] | (_data[i + 1] << 8));
    }

    /// <summary>The frame at <paramref name="seconds"/> into the clip, clamped to 0..<see cref="frameCount"/>.</summary>
    public int FrameAt(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        double f = Math.Round((double)seconds * sampleRate);
        return f >= frameCount ? frameCount : (int)f;
    }

    public override string ToString() => $"AudioClip({name}, {sampleRate} Hz, {channels} ch, {length:0.###} s)";

    // ---------------- Loading ----------------

    private static readonly Dictionary<string, (long size, DateTime written, AudioClip clip)> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads a WAV file of the content folder (for instance "sounds/GetCoin.wav"). Loaded files are kept for
    /// the life of the process and read again only when the file changes on disk. A missing or damaged
    /// file raises <see cref="ContentException"/> naming the file.
    /// </summary>
    public static AudioClip Load(ContentStore content, string fileName)
    {
        ArgumentNullException.ThrowIfNull(content);
        var path = content.PathOf(fileName);
        var info = new FileInfo(path);
        if (!info.Exists) throw new ContentException($"sound file '{fileName}' is missing ({path})");
        long size = info.Length;
        var written = info.LastWriteTimeUtc;
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var hit) && hit.size == size && hit.written == written) return hit.clip;
        }
        var clip = WavReader.Read(content.ReadBytes(fileName), fileName);
        lock (Cache) Cache[path] = (size, written, clip);
        return clip;
    }
}
