namespace Vorlick.Engine;

/// <summary>A colour at a time (0..1) of a <see cref="ColorGradient"/>; its alpha is not used.</summary>
public struct GradientColorKey : IGradientKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }

    readonly float IGradientKey.time => time;
}

/// <summary>An alpha at a time (0..1) of a <see cref="ColorGradient"/>.</summary>
public struct GradientAlphaKey : IGradientKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }

    readonly float IGradientKey.time => time;
}

/// <summary>What the key search of a <see cref="ColorGradient"/> reads of a key of either kind.</summary>
internal interface IGradientKey
{
    float time { get; }
}

/// <summary>
/// A colour that changes over a time from 0 to 1: red, green and blue follow the colour keys and alpha the
/// alpha keys, each straight from key to key and constant before the first and after the last. Without
/// colour keys the colour is white; without alpha keys the alpha is 1. Evaluation does not allocate.
/// </summary>
public sealed class ColorGradient
{
    private readonly GradientColorKey[] _colors;
    private readonly GradientAlphaKey[] _alphas;

    public ColorGradient(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys = null)
    {
        _colors = colorKeys == null ? Array.Empty<GradientColorKey>() : (GradientColorKey[])colorKeys.Clone();
        _alphas = alphaKeys == null ? Array.Empty<GradientAlphaKey>() : (GradientAlphaKey[])alphaKeys.Clone();
        SortByTime(_colors);
        SortByTime(_alphas);
    }

    // An insertion sort: stable, and authored keys are nearly always in order already.
    private static void SortByTime<TKey>(TKey[] keys) where TKey : struct, IGradientKey
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i]; int j = i - 1;
            while (j >= 0 && keys[j].time > k.time) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
    }

    /// <summary>
    /// Where <paramref name="t"/> falls among the keys (in time order, at least one). False: the value of key
    /// <paramref name="at"/> holds (a single key, before the first key or from the last on). True: it lies
    /// between key <paramref name="at"/> and the next, <paramref name="s"/> of the way (0 to 1).
    /// </summary>
    private static bool Locate<TKey>(TKey[] keys, float t, out int at, out float s) where TKey : struct, IGradientKey
    {
        int n = keys.Length;
        s = 0f;
        if (n == 1 || !(t > keys[0].time)) { at = 0; return false; }
        if (t >= keys[n - 1].time) { at = n - 1; return false; }
        int i = 1;
        while (keys[i].time <= t) i++;
        at = i - 1;
        float span = keys[i].time - keys[at].time;
        s = span > 0f ? (t - keys[at].time) / span : 1f;
        return true;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/>, alpha included.</summary>
    public static ColorGradient Between(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });

    /// <summary>Full opacity until <paramref name="fadeFrom"/>, then a straight fade to transparent at 1.</summary>
    public static ColorGradient FadeOut(float fadeFrom = 0f) => new(null,
        new[] { new GradientAlphaKey(1f, fadeFrom), new GradientAlphaKey(0f, 1f) });

    /// <summary>Fades in until <paramref name="inEnd"/>, holds, and fades out from <paramref name="outStart"/>.</summary>
    public static ColorGradient FadeInOut(float inEnd, float outStart) => new(null,
        new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, inEnd), new GradientAlphaKey(1f, outStart), new GradientAlphaKey(0f, 1f) });

    public ReadOnlySpan<GradientColorKey> colorKeys => _colors;
    public ReadOnlySpan<GradientAlphaKey> alphaKeys => _alphas;

    public ColorGradient Clone() => new(_colors, _alphas);

    public Color Evaluate(float t)
    {
        var c = new Color(1f, 1f, 1f, 1f);
        var ck = _colors;
        if (ck.Length > 0)
        {
            if (Locate(ck, t, out int i, out float s))
            {
                ref readonly var a = ref ck[i].color;
                ref readonly var b = ref ck[i + 1].color;
                c = new Color(a.r + (b.r - a.r) * s, a.g + (b.g - a.g) * s, a.b + (b.b - a.b) * s);
            }
            else c = ck[i].color;
            c.a = 1f;
        }
        var ak = _alphas;
        if (ak.Length > 0)
            c.a = Locate(ak, t, out int k, out float u) ? ak[k].alpha + (ak[k + 1].alpha - ak[k].alpha) * u : ak[k].alpha;
        return c;
    }
}
