using System.Numerics;

namespace Vorlick.Engine;

/// <summary>Interpolation of one value type (a struct, so the tween's step is specialised and never boxes).</summary>
internal interface ILerp<T>
{
    /// <summary>The value a fraction <paramref name="f"/> of the way from a to b; exactly b when f is 1.</summary>
    T Lerp(in T a, in T b, float f);
}

internal struct FloatLerp : ILerp<float>
{
    public readonly float Lerp(in float a, in float b, float f) => f == 1f ? b : a + (b - a) * f;
}

/// <summary>Angles in degrees, the short way round (from 0 to 270 turns −90); the end is exactly b.</summary>
internal struct AngleLerp : ILerp<float>
{
    public readonly float Lerp(in float a, in float b, float f)
    {
        if (f == 1f) return b;
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f; else if (d <= -180f) d += 360f;
        return a + d * f;
    }
}

internal struct Vector2Lerp : ILerp<Vector2>
{
    public readonly Vector2 Lerp(in Vector2 a, in Vector2 b, float f) => f == 1f ? b : a + (b - a) * f;
}

internal struct Vector3Lerp : ILerp<Vector3>
{
    public readonly Vector3 Lerp(in Vector3 a, in Vector3 b, float f) => f == 1f ? b : a + (b - a) * f;
}

internal struct ColorLerp : ILerp<Color>
{
    public readonly Color Lerp(in Color a, in Color b, float f) => f == 1f ? b : Color.LerpUnclamped(a, b, f);
}

/// <summary>A value moving from wherever it is when the tween starts to a fixed end value, by the ease.</summary>
internal sealed class ValueTween<T, TOps> : TweenNode where TOps : struct, ILerp<T>
{
    internal TweenProperty<T> property = null!;
    internal T from = default!;
    internal T to = default!;

    protected override void Begin() => from = property.Get(target!);

    protected override void Evaluate(double local, bool atEnd, bool final)
    {
        float e = EaseOf(Normalized(local, atEnd));
        property.Set(target!, default(TOps).Lerp(from, to, e));
    }

    internal override void Clear()
    {
        base.Clear();
        property = null!;
        from = default!;
        to = default!;
    }
}
