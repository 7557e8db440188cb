using System.Numerics;

namespace Vorlick.Engine;

/// <summary>Where an effect keeps its particles.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the world: once emitted they stay where they are when the object moves.</summary>
    World,
    /// <summary>Particles live in the object's local space: they move, turn and scale with it.</summary>
    Local,
}

/// <summary>Where new particles appear, around the object's origin in its local space.</summary>
public enum ParticleShape
{
    /// <summary>All at the origin.</summary>
    Point,
    /// <summary>Anywhere inside a disc of <see cref="ParticleEffect.shapeRadius"/>.</summary>
    Circle,
    /// <summary>Anywhere inside a rectangle of <see cref="ParticleEffect.shapeSize"/>, centred on the origin.</summary>
    Box,
}

/// <summary>A start value drawn uniformly from [<see cref="min"/>, <see cref="max"/>]; a plain number converts to a constant.</summary>
public struct ParticleRange : IEquatable<ParticleRange>
{
    public float min;
    public float max;

    public ParticleRange(float constant) { min = constant; max = constant; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ParticleRange(float constant) => new(constant);

    public bool isConstant => min == max;

    /// <summary>A value from the range; a constant range draws nothing from the generator.</summary>
    public float Pick(GameRandom random) => min == max ? min : random.Range(min, max);

    public bool Equals(ParticleRange o) => min == o.min && max == o.max;
    public override bool Equals(object? obj) => obj is ParticleRange r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(min, max);
    public override string ToString() => min == max ? $"{min}" : $"[{min}, {max}]";
}

/// <summary>
/// A burst: <see cref="count"/> particles at once when the effect's clock reaches <see cref="time"/>, then
/// again every <see cref="interval"/> seconds for <see cref="cycles"/> times in all (0 and 1 both mean once;
/// <see cref="Forever"/> repeats for as long as the effect emits). Times run from 0 up to, not including, the
/// effect's duration; a looping effect fires its bursts again in every loop.
/// </summary>
public struct ParticleBurst
{
    /// <summary>The cycle count of a burst that repeats for as long as the effect emits.</summary>
    public const int Forever = -1;

    public float time;
    public int count;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0f)
    {
        this.time = time; this.count = count; this.cycles = cycles; this.interval = interval;
    }

    /// <summary>How many of this burst's firings fall before cycle time <paramref name="t"/> (strictly).</summary>
    internal int FiredBefore(float t)
    {
        if (!(t > time)) return 0;
        int n = cycles == Forever ? int.MaxValue : Math.Max(cycles, 1);
        if (n == 1) return 1;
        if (!(interval > 0f)) return n == int.MaxValue ? 1 : n;
        double k = Math.Ceiling((t - (double)time) / interval);
        return k >= n ? n : (int)k;
    }
}

/// <summary>
/// One particle. <see cref="position"/> and <see cref="velocity"/> are in the effect's simulation space (world
/// units, or the object's local units for <see cref="ParticleSimulationSpace.Local"/>); angles are degrees,
/// counter-clockwise.
/// </summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    /// <summary>Seconds since the particle was emitted; it dies when this reaches <see cref="lifetime"/>.</summary>
    public float age;
    public float lifetime;
    /// <summary>The size it was emitted with (the larger side of its quad).</summary>
    public float startSize;
    /// <summary>The size now: the start size times the size-over-life curve at its normalized age.</summary>
    public float size;
    public float rotation;
    public float angularVelocity;
    /// <summary>The colour it was emitted with; the colour over life multiplies it when drawn.</summary>
    public Color startColor;

    /// <summary>Age as a fraction of the lifetime, 0 at emission.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}
