/*
 * Tests jump tweens, which add arcs to a straight path, and shake tweens, which move an object
 * randomly around its starting pose. Both sample the object from OnUpdate while a TweenFixture
 * runs, then check the limits of the movement and the exact final pose. Shakes draw on the
 * fixture's seed, so RunShake builds a new fixture for each run to make runs comparable.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

public class JumpTests
{
    // power, jumps, end, time of an apex (or dip), expected position there
    public static TheoryData<float, int, Vector3, double, Vector3> Arcs() => new()
    {
        { 2f, 1, new Vector3(4, 0, 0), 0.5, new Vector3(2, 2, 0) },        // one arc: apex at the middle
        { 3f, 2, new Vector3(4, 0, 0), 0.25, new Vector3(1, 3, 0) },       // two arcs: apex of the first
        { 3f, 2, new Vector3(4, 0, 0), 0.5, new Vector3(2, 0, 0) },        // ... and back on the path between them
        { -1.5f, 1, new Vector3(0, 4, 0), 0.5, new Vector3(0, 0.5f, 0) },  // negative power dips below the path
        { 7.5f, 1, new Vector3(3.5f, -5, 0), 0.5, new Vector3(1.75f, 5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void A_jump_rises_by_its_power_above_the_straight_path_at_the_middle_of_each_arc_and_lands_exactly(
        float power, int jumps, Vector3 end, double at, Vector3 expected)
    {
        var f = new TweenFixture();
        var t = f.Object("jumper");
        float highest = float.MinValue, lowest = float.MaxValue;
        // Subtracting end.Y times the scene time leaves the height above the straight path. This
        // holds because the jump starts at the origin with the first frame, runs linearly and
        // lasts one second.
        t.TweenJump(end, power, jumps, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { float off = t.position.Y - end.Y * (float)f.scene.time.time; highest = MathF.Max(highest, off); lowest = MathF.Min(lowest, off); });
        f.Run(at);
        Assert.Equal(expected.X, t.position.X, 3);
        // Expected heights are the path's height plus the power: for the last row the path is at
        // -2.5 halfway, and adding 7.5 gives 5.
        Assert.Equal(expected.Y, t.position.Y, 3);
        f.Run(1.0 - at);
        Assert.Equal(end, t.position);
        // Never further from the straight path than the power.
        Assert.InRange(power > 0 ? highest : -lowest, MathF.Abs(power) * 0.99f, MathF.Abs(power) + 1e-3f);
        // The jump may not stray to the other side of the path. For a negative power the signs
        // swap, so the highest offset is the one that must stay near zero.
        Assert.InRange(power > 0 ? lowest : -highest, -1e-3f, float.MaxValue);
    }

    [Fact]
    public void A_local_jump_arcs_in_the_parents_space()
    {
        var f = new TweenFixture();
        var pivot = f.Object("pivot", new Vector3(10, 20, 0));
        var t = f.scene.CreateObject("monkey", pivot).transform;
        t.localPosition = new Vector3(0, -1, 0);
        t.TweenJumpLocal(new Vector3(1.5f, -5, 0), 7.5f, 1, 1.5f).SetEase(Ease.Linear);
        f.Run(0.75);
        Assert.Equal(0.75f, t.localPosition.X, 3);
        // Halfway between local y -1 and -5 is -3, and the apex adds the power of 7.5.
        Assert.Equal(-3f + 7.5f, t.localPosition.Y, 3);
        f.Run(0.75);
        Assert.Equal(new Vector3(1.5f, -5, 0), t.localPosition);
        // The same landing point seen in world space, with the pivot's (10, 20) added.
        Assert.Equal(new Vector3(11.5f, 15, 0), t.position);
    }
}

public class ShakeTests
{
    /// <summary>
    /// Runs one shake of 0.5 seconds to its end and returns the offsets from the starting pose, one
    /// set per update. Position samples alternate x and y, so callers step through them in pairs,
    /// while rotation samples are single angles. The strength is multiplied by 40 for rotation,
    /// making the default 0.5 into 20 degrees.
    /// </summary>
    private static List<float> RunShake(string kind, int seed, out Transform t, out TweenFixture f, bool snapping = false, float strength = 0.5f)
    {
        f = new TweenFixture(seed);
        // The parent stands away from the origin, so a shake that mixed up world and local
        // positions would show at once.
        var parent = f.Object("rig", new Vector3(100, 0, 0));
        var obj = f.scene.CreateObject("camera", parent).transform;
        // A lambda cannot capture an out parameter, so the update callback works on the local
        // variable.
        t = obj;
        obj.localPosition = new Vector3(3, 4, -10);
        obj.localRotation = 30f;
        var samples = new List<float>();
        bool zMoved = false;
        var tween = kind == "position"
            ? obj.TweenShakePosition(0.5f, strength, 10, 90, snapping, true)
            : obj.TweenShakeRotation(0.5f, strength * 40f, 10, 90, true);
        tween.OnUpdate(() =>
        {
            if (kind == "position") { samples.Add(obj.localPosition.X - 3); samples.Add(obj.localPosition.Y - 4); zMoved |= obj.localPosition.Z != -10f; }
            else samples.Add(obj.localRotation - 30f);
        });
        // Slightly longer than the shake, so the tween has finished when it is checked.
        f.Run(0.6);
        Assert.False(tween.IsActive);
        Assert.False(zMoved); // shakes stay in the x/y plane
        return samples;
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    public void A_shake_moves_within_its_strength_and_returns_exactly_to_where_it_started(string kind)
    {
        var samples = RunShake(kind, 7, out var t, out var f);
        float strength = kind == "position" ? 0.5f : 20f;
        float most = 0f;
        // Steps by two for position, as samples i and i + 1 are the x and y of one update.
        for (int i = 0; i < samples.Count; i += kind == "position" ? 2 : 1)
        {
            // The limit applies to the length of the offset, not to x and y separately.
            float size = kind == "position" ? MathF.Sqrt(samples[i] * samples[i] + samples[i + 1] * samples[i + 1]) : MathF.Abs(samples[i]);
            Assert.True(size <= strength + 1e-4f, $"shake offset {size} beyond strength {strength}");
            most = MathF.Max(most, size);
        }
        // Guards against a shake that passes the limit simply by standing still.
        Assert.True(most > strength * 0.3f, $"the shake hardly moved ({most})");
        Assert.Equal(new Vector3(3, 4, -10), t.localPosition);
        Assert.Equal(30f, t.localRotation);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    public void A_shake_replays_with_the_same_seed_and_differs_with_another(string kind)
    {
        var first = RunShake(kind, 11, out _, out _);
        var again = RunShake(kind, 11, out _, out _);
        var other = RunShake(kind, 12, out _, out _);
        // Compares the lists element by element without tolerance, so a replay has to match to the
        // last bit.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_snapping_shake_moves_by_whole_units_only()
    {
        var samples = RunShake("position", 3, out var t, out _, snapping: true, strength: 3f);
        // Without this, a shake rounded down to no movement would satisfy the next check.
        Assert.Contains(samples, s => s != 0f);
        // The start position has whole coordinates, so whole offsets also mean whole positions.
        Assert.All(samples, s => Assert.Equal(MathF.Round(s), s, 4));
        Assert.Equal(new Vector3(3, 4, -10), t.localPosition);
    }
}
