using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The pattern shared by the shakes. A shake of duration d with vibrato v makes n = max(1, round(v × d))
/// shakes (so vibrato is shakes per second): it passes through n offset points, evenly spaced in time, and
/// returns to offset 0 at the end, then writes exactly the value it started from. Shake k (1..n) points in
/// direction base + 180°·(k − 1) + jitter, so each shake swings roughly opposite to the one before; the jitter
/// is uniform in ±randomness/2 degrees (randomness 0..180). Its size is the strength, shrinking linearly to
/// strength / n at the last shake when fading out. The base direction and the jitters come from one number
/// drawn from the scene's <see cref="GameRandom"/> when the shake starts, so a replayed run shakes the same.
/// </summary>
internal static class ShakePattern
{
    internal static int Count(float duration, int vibrato)
    {
        int n = (int)MathF.Round(vibrato * duration);
        return n < 1 ? 1 : n;
    }

    /// <summary>Direction (radians) and size factor (0..1] of shake k (1..count).</summary>
    internal static void Point(uint seed, int k, int count, float randomness, bool fadeOut, out float angle, out float jitter, out float size)
    {
        float baseAngle = Unit(Mix(seed, 0)) * MathF.Tau;
        float r = Math.Clamp(randomness, 0f, 180f) * (MathF.PI / 180f);
        jitter = (Unit(Mix(seed, k)) - 0.5f) * r;
        angle = baseAngle + MathF.PI * (k - 1) + jitter;
        size = fadeOut ? (count - k + 1) / (float)count : 1f;
    }

    /// <summary>Where raw time u (0..1) falls: the segment index i (offset point i to i + 1) and the fraction in it.</summary>
    internal static void Segment(float u, int count, out int i, out float f)
    {
        float x = u * (count + 1);
        i = (int)x;
        if (i > count) i = count;
        f = x - i;
    }

    internal static uint Mix(uint seed, int k)
    {
        uint x = seed + (uint)k * 0x9E3779B9u;
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    private static float Unit(uint x) => (x >> 8) * (1f / 16777216f);
}

/// <summary>How one kind of value shakes: the offset of shake point k, and an offset applied to the start value.</summary>
internal interface IShakeShape<T>
{
    /// <summary>Offset of shake k (1..count); a one-value shake keeps it in X.</summary>
    Vector2 Point(uint seed, int k, int count, float randomness, bool fadeOut, float strength);

    T Apply(T from, Vector2 offset);
}

/// <summary>A point in the x/y plane: shake k swings strength × size along its direction; z stays.</summary>
internal struct PlaneShake : IShakeShape<Vector3>
{
    public Vector2 Point(uint seed, int k, int count, float randomness, bool fadeOut, float strength)
    {
        ShakePattern.Point(seed, k, count, randomness, fadeOut, out float angle, out _, out float size);
        float s = strength * size;
        return new Vector2(MathF.Cos(angle) * s, MathF.Sin(angle) * s);
    }

    public Vector3 Apply(Vector3 from, Vector2 offset) => new(from.X + offset.X, from.Y + offset.Y, from.Z);
}

/// <summary>
/// One value (an angle in degrees, say): shake k swings to ±strength × size × cos(jitter), the sign
/// alternating from a random first side.
/// </summary>
internal struct ValueShake : IShakeShape<float>
{
    public Vector2 Point(uint seed, int k, int count, float randomness, bool fadeOut, float strength)
    {
        ShakePattern.Point(seed, k, count, randomness, fadeOut, out _, out float jitter, out float size);
        float side = (seed & 1u) == 0 ? 1f : -1f;
        if ((k & 1) == 0) side = -side;
        return new Vector2(side * strength * size * MathF.Cos(jitter), 0f);
    }

    public float Apply(float from, Vector2 offset) => from + offset.X;
}

/// <summary>A shake of a value around where it was when the shake started, in the shape <typeparamref name="TShape"/> gives.</summary>
internal sealed class ShakeTween<T, TShape> : TweenNode
    where T : struct
    where TShape : struct, IShakeShape<T>
{
    internal TweenProperty<T> property = null!;
    internal T from;
    internal float strength;
    internal int vibrato;
    internal float randomness;
    internal bool snapping;
    internal bool fadeOut;
    private uint _seed;
    private int _count;

    protected override void Begin()
    {
        from = property.Get(target!);
        _seed = system.scene.random.NextUInt();
        _count = ShakePattern.Count(duration, vibrato);
    }

    protected override void Evaluate(double local, bool atEnd, bool final)
    {
        float u = Normalized(local, atEnd);
        if (u >= 1f) { property.Set(target!, from); return; }
        ShakePattern.Segment(EaseOf(u), _count, out int i, out float f);
        var a = Offset(i);
        var b = Offset(i + 1);
        var o = a + (b - a) * f;
        if (snapping) o = new Vector2(MathF.Round(o.X), MathF.Round(o.Y));
        property.Set(target!, default(TShape).Apply(from, o));
    }

    private Vector2 Offset(int k) =>
        k <= 0 || k > _count ? Vector2.Zero : default(TShape).Point(_seed, k, _count, randomness, fadeOut, strength);

    internal override void Clear()
    {
        base.Clear();
        property = null!;
        from = default;
        strength = randomness = 0f;
        vibrato = 0;
        snapping = fadeOut = false;
        _seed = 0; _count = 0;
    }
}
