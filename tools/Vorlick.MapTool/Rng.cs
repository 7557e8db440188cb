namespace Vorlick.MapTool;

/// <summary>
/// A small seeded generator (SplitMix64) of our own, so that the same seed makes the same maps on every
/// machine and runtime version.
/// </summary>
internal sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = seed;
    }

    /// <summary>A seed made from a text (FNV-1a), mixed with a salt.</summary>
    public static ulong SeedOf(string text, ulong salt)
    {
        ulong h = 14695981039346656037UL ^ salt;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }

        return h;
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        return min + (int)(NextULong() % (ulong)(max - min + 1));
    }

    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count - 1)];

    /// <summary>An index drawn with the given weights (all zero gives -1).</summary>
    public int Weighted(IReadOnlyList<float> weights)
    {
        float total = 0f;
        foreach (float w in weights)
        {
            total += Math.Max(0f, w);
        }

        if (total <= 0f)
        {
            return -1;
        }

        float x = NextFloat() * total;
        for (int i = 0; i < weights.Count; i++)
        {
            x -= Math.Max(0f, weights[i]);
            if (x < 0f)
            {
                return i;
            }
        }

        return weights.Count - 1;
    }
}
