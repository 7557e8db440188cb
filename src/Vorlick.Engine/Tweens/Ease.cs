namespace Vorlick.Engine;

/// <summary>
/// Built-in easing curves: each maps a tween's normalized time u (0 to 1) to the fraction of the way from
/// the start value to the end value. All of them give exactly 0 at u = 0 and exactly 1 at u = 1. A custom
/// curve is set with <see cref="Tween.SetEase(AnimationCurve)"/> instead.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    /// <summary>Circular ease-in: 1 − √(1 − u²); slow start, steep finish.</summary>
    InCirc,
    /// <summary>Circular ease-out: √(1 − (u − 1)²); steep start, slow finish.</summary>
    OutCirc,
    InOutCirc,
}

/// <summary>Evaluates the built-in easing curves (usable outside tweens, e.g. by animators).</summary>
public static class Easing
{
    /// <summary>The eased fraction for normalized time <paramref name="u"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(Ease ease, float u)
    {
        if (!(u > 0f)) return 0f; // also NaN
        if (u >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return u;
            case Ease.InQuad: return u * u;
            case Ease.OutQuad: { float v = 1f - u; return 1f - v * v; }
            case Ease.InOutQuad:
                if (u < 0.5f) return 2f * u * u;
                { float v = -2f * u + 2f; return 1f - v * v * 0.5f; }
            case Ease.InCubic: return u * u * u;
            case Ease.OutCubic: { float v = 1f - u; return 1f - v * v * v; }
            case Ease.InOutCubic:
                if (u < 0.5f) return 4f * u * u * u;
                { float v = -2f * u + 2f; return 1f - v * v * v * 0.5f; }
            case Ease.InSine: return 1f - MathF.Cos(u * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(u * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * u);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - u * u);
            case Ease.OutCirc: { float v = u - 1f; return MathF.Sqrt(1f - v * v); }
            case Ease.InOutCirc:
                if (u < 0.5f) { float w = 2f * u; return 0.5f * (1f - MathF.Sqrt(1f - w * w)); }
                { float w = -2f * u + 2f; return 0.5f * (MathF.Sqrt(1f - w * w) + 1f); }
            default: return u;
        }
    }
}
