namespace Vorlick.Engine.Text;

/// <summary>How a <see cref="Font"/> builds its atlases.</summary>
public sealed class FontOptions
{
    /// <summary>Pixel sizes (pixels per em) of the atlases, smallest first. Text is drawn from the
    /// smallest bucket at least as large as its pixel size (or the largest), scaled down.</summary>
    public int[] BucketSizes { get; init; } = [24, 48, 96, 192];

    /// <summary>Width of the outline set, in em (0.08 = 8% of the font size on every side).</summary>
    public float OutlineWidth { get; init; } = 0.08f;
}

/// <summary>
/// A font: glyph outlines in em units, vertical metrics, kerning, and one lazily built
/// <see cref="FontAtlas"/> per size bucket. Build the atlases at load (<see cref="BuildAllAtlases"/>);
/// asking for an unbuilt bucket later builds it on the spot.
/// </summary>
public sealed class Font
{
    private readonly GlyphOutline[] _glyphs;
    private readonly int[] _asciiIndex = new int[256];
    private readonly Dictionary<char, int> _otherIndex = new();
    private readonly Dictionary<int, float> _kerning;
    private readonly float[] _advances;
    private readonly bool[] _kernsOnLeft;
    private readonly int[] _buckets;
    private readonly FontAtlas?[] _atlases;
    private readonly object _buildLock = new();

    internal Font(string name, GlyphOutline[] glyphs, char fallback, float ascent, float descent, float lineGap,
        float capHeight, float xHeight, Dictionary<int, float> kerning, FontOptions options)
    {
        Name = name;
        _glyphs = glyphs;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        CapHeight = capHeight;
        XHeight = xHeight;
        _kerning = kerning;
        _advances = new float[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++) _advances[i] = glyphs[i].Advance;
        _kernsOnLeft = new bool[glyphs.Length];
        foreach (int pair in kerning.Keys) _kernsOnLeft[pair >> 16] = true;
        OutlineWidth = options.OutlineWidth;
        _buckets = (int[])options.BucketSizes.Clone();
        Array.Sort(_buckets);
        if (_buckets.Length == 0 || _buckets[0] <= 0) throw new ArgumentException("Bucket sizes must be positive.", nameof(options));
        _atlases = new FontAtlas?[_buckets.Length];
        Array.Fill(_asciiIndex, -1);
        for (int i = 0; i < glyphs.Length; i++)
        {
            char c = glyphs[i].Char;
            if (c < 256) _asciiIndex[c] = i;
            else _otherIndex[c] = i;
        }
        FallbackIndex = IndexOf(fallback);
        if (FallbackIndex < 0) throw new ArgumentException("The fallback glyph is missing.", nameof(fallback));
    }

    /// <summary>The game's own typeface: chunky, rounded, bold, with tabular digits.</summary>
    public static Font CreateVorlick(FontOptions? options = null) => VorlickTypeface.Create(options ?? new FontOptions());

    private static readonly Lazy<Font> Shared = new(() => CreateVorlick(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The game's own typeface with the default options, made once on first use and shared by every scene and
    /// thread: what a scene's texts use unless the scene names another (<see cref="Scene.defaultFont"/>). It
    /// holds no game's state; its only change is the atlases it builds on demand, under its lock.
    /// </summary>
    public static Font BuiltIn => Shared.Value;

    public string Name { get; }

    /// <summary>Distance from the baseline up to the top of a line, in em.</summary>
    public float Ascent { get; }

    /// <summary>Distance from the baseline down to the bottom of a line, in em (positive).</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines, in em.</summary>
    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance at line spacing 1, in em.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    public float CapHeight { get; }
    public float XHeight { get; }

    /// <summary>Outline width of the atlases' outline set, in em.</summary>
    public float OutlineWidth { get; }

    public int GlyphCount => _glyphs.Length;

    /// <summary>Glyph drawn for characters the font lacks.</summary>
    public int FallbackIndex { get; }

    public ReadOnlySpan<int> BucketSizes => _buckets;

    public GlyphOutline GetGlyph(int index) => _glyphs[index];

    /// <summary>Pen advance of a glyph in em.</summary>
    public float Advance(int index) => _advances[index];

    /// <summary>Index of the glyph for a character, or -1 when the font lacks it.</summary>
    public int IndexOf(char c)
    {
        if (c < 256) return _asciiIndex[c];
        return _otherIndex.TryGetValue(c, out int i) ? i : -1;
    }

    public bool Contains(char c) => IndexOf(c) >= 0;

    /// <summary>Index of the glyph for a character, the fallback glyph when the font lacks it.</summary>
    public int GlyphIndex(char c)
    {
        int i = IndexOf(c);
        return i >= 0 ? i : FallbackIndex;
    }

    /// <summary>Extra advance between two glyphs, in em (usually negative or 0).</summary>
    public float Kerning(int left, int right)
    {
        if (left < 0 || !_kernsOnLeft[left]) return 0;
        return _kerning.TryGetValue((left << 16) | right, out float k) ? k : 0;
    }

    /// <summary>Index of the bucket used for text drawn at this many pixels per em.</summary>
    public int BucketFor(float pixelSize)
    {
        for (int i = 0; i < _buckets.Length; i++)
            if (_buckets[i] >= pixelSize) return i;
        return _buckets.Length - 1;
    }

    public FontAtlas AtlasFor(float pixelSize) => GetAtlas(BucketFor(pixelSize));

    public bool IsAtlasBuilt(int bucketIndex) => Volatile.Read(ref _atlases[bucketIndex]) != null;

    /// <summary>The atlas of a bucket, rasterized now if it was not yet.</summary>
    public FontAtlas GetAtlas(int bucketIndex)
    {
        FontAtlas? atlas = Volatile.Read(ref _atlases[bucketIndex]);
        if (atlas != null) return atlas;
        lock (_buildLock)
        {
            atlas = _atlases[bucketIndex];
            if (atlas != null) return atlas;
            atlas = FontAtlas.Build(this, bucketIndex, _buckets[bucketIndex]);
            Volatile.Write(ref _atlases[bucketIndex], atlas);
            return atlas;
        }
    }

    /// <summary>Builds every bucket's atlas (in parallel); call at load.</summary>
    public void BuildAllAtlases()
    {
        var built = new FontAtlas[_buckets.Length];
        Parallel.For(0, _buckets.Length, i =>
        {
            built[i] = Volatile.Read(ref _atlases[i]) ?? FontAtlas.Build(this, i, _buckets[i]);
        });
        lock (_buildLock)
        {
            for (int i = 0; i < built.Length; i++)
                if (_atlases[i] == null) Volatile.Write(ref _atlases[i], built[i]);
        }
    }
}
