namespace Vorlick.Engine;

/// <summary>A colour at a time (0..1) of a <see cref="ColorGradient"/>; its alpha is not used.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

/// <summary>An alpha at a time (0..1) of a <see cref="ColorGradient"/>.</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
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
        // Insertion sorts: stable, and authored keys are nearly always in order already.
        for (int i = 1; i < _colors.Length; i++)
        {
            var k = _colors[i]; int j = i - 1;
            while (j >= 0 && _colors[j].time > k.time) { _colors[j + 1] = _colors[j]; j--; }
            _colors[j + 1] = k;
        }
        for (int i = 1; i < _alphas.Length; i++)
        {
            var k = _alphas[i]; int j = i - 1;
            while (j >= 0 && _alphas[j].time > k.time) { _alphas[j + 1] = _alphas[j]; j--; }
            _alphas[j + 1] = k;
        }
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
        int n = ck.Length;
        if (n > 0)
        {
            if (n == 1 || !(t > ck[0].time)) c = ck[0].color;
            else if (t >= ck[n - 1].time) c = ck[n - 1].color;
            else
            {
                int i = 1;
                while (ck[i].time <= t) i++;
                ref readonly var a = ref ck[i - 1];
                ref readonly var b = ref ck[i];
                float span = b.time - a.time;
                float s = span > 0f ? (t - a.time) / span : 1f;
                c = new Color(a.color.r + (b.color.r - a.color.r) * s, a.color.g + (b.color.g - a.color.g) * s, a.color.b + (b.color.b - a.color.b) * s);
            }
            c.a = 1f;
        }
        var ak = _alphas;
        n = ak.Length;
        if (n > 0)
        {
            if (n == 1 || !(t > ak[0].time)) c.a = ak[0].alpha;
            else if (t >= ak[n - 1].time) c.a = ak[n - 1].alpha;
            else
            {
                int i = 1;
                while (ak[i].time <= t) i++;
                ref readonly var a = ref ak[i - 1];
                ref readonly var b = ref ak[i];
                float span = b.time - a.time;
                float s = span > 0f ? (t - a.time) / span : 1f;
                c.a = a.alpha + (b.alpha - a.alpha) * s;
            }
        }
        return c;
    }
}
