/*
 * Tests the easing functions and AnimationCurve, first as plain functions of a number and then as
 * the ease of a running tween. The tween tests build a TweenFixture, advance it with Run, and
 * compare the object's position with start plus distance times the eased fraction. Checks at the
 * end of a tween are exact, whereas those midway allow for rounding.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added ease is covered without touching the tests.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_never_turns_back(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped to the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        float prev = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // Compares each of 200 steps with the one before. The small margin lets float rounding
            // pass without counting as a step back, and also caps overshoot above 1.
            Assert.InRange(v, prev - 1e-6f, 1f + 1e-6f);
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]   // 1 - sqrt(0.75)
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]  // sqrt(0.75)
    [InlineData(Ease.InOutCirc, 0.25f, 0.06698730f)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.93301270f)]
    public void Eases_follow_their_formulas(Ease ease, float u, float expected)
    {
        // The in-out forms are read at a quarter, inside their first half: InOutQuad gives 2 ·
        // 0.25² = 0.125 and InOutCubic 4 · 0.25³ = 0.0625. InOutCirc at 0.75 mirrors its value at
        // 0.25, so the two add up to 1.
        Assert.Equal(expected, Easing.Evaluate(ease, u), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_tween_with_an_ease_is_at_the_eased_fraction_midway_and_exactly_at_its_end_value(Ease ease)
    {
        var f = new TweenFixture();
        var t = f.Object("mover", new Vector3(2, 1, 0));
        t.TweenMoveX(12f, 1f).SetEase(ease);
        f.Run(0.5);
        // The object starts at x = 2 and travels 10 units.
        Assert.Equal(2f + 10f * Easing.Evaluate(ease, 0.5f), t.position.X, 3);
        f.Run(0.5);
        Assert.Equal(new Vector3(12, 1, 0), t.position);
        f.AssertNoErrors();
    }
}

public class AnimationCurveTests
{
    [Fact]
    public void Segments_are_hermite_splines_of_the_key_values_and_tangents()
    {
        // Flat tangents give the smoothstep 3s² − 2s³.
        var s = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // 3 · 0.0625 − 2 · 0.015625 = 0.15625.
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 6);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 6);

        // Value 0 leaving with slope 2, value 1 arriving flat: 0.125·2 + 0.5·1 at the middle.
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0), new Keyframe(2, 0, 0, 0));
        Assert.Equal(0.75f, c.Evaluate(0.5f), 6);
        Assert.Equal(1f, c.Evaluate(1f), 6);
        // The second segment falls from 1 to 0 with flat tangents, so its middle is halfway.
        Assert.Equal(0.5f, c.Evaluate(1.5f), 6);

        // The slope is 2, so time 0.5 gives 1 and time 1.5 gives 3.
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);
    }

    [Fact]
    public void The_curve_is_constant_outside_its_keys_and_steps_at_infinite_tangents()
    {
        var c = new AnimationCurve(new Keyframe(2, 5), new Keyframe(1, -1)); // given out of order
        // The constructor sorts the keys by time, which the lookups outside the range rely on to
        // find the first and last key.
        Assert.Equal(1f, c[0].time);
        Assert.Equal(-1f, c.Evaluate(-10f));
        Assert.Equal(5f, c.Evaluate(10f));

        // An infinite outgoing tangent holds the value 1 right up to the next key, where it jumps
        // to 3.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));

        var added = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 2));
        // AddKey returns the index at which the key was inserted, here between the two existing
        // ones.
        Assert.Equal(1, added.AddKey(1, 10));
        Assert.Equal(10f, added.Evaluate(1f));
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }

    [Fact]
    public void A_custom_curve_eases_a_tween_over_its_time_span()
    {
        var f = new TweenFixture();
        var a = f.Object("a");
        var b = f.Object("b");
        a.TweenMoveX(8f, 1f).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1));
        // A curve authored over 0..2 seconds is stretched onto the tween: a quarter of the tween reads it at 0.5.
        b.TweenMoveX(8f, 1f).SetEase(new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(2, 1, 0, 0)));
        // Both curves are at a quarter of their own span, so both give 0.15625 and the two objects
        // move together.
        f.Run(0.25);
        Assert.Equal(8f * 0.15625f, a.position.X, 3);
        Assert.Equal(8f * 0.15625f, b.position.X, 3);
        f.Run(0.75);
        Assert.Equal(8f, a.position.X);
        Assert.Equal(8f, b.position.X);
    }
}
