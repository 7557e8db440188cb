using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Ready-made looks. Each sets every emission, motion and over-life setting of an effect (the sprite,
/// sorting, play-on-awake and time flags stay as they are) and returns it. <c>unit</c> scales sizes, speeds,
/// shapes and gravity: 1 in the world, the canvas units of one world unit for an effect under a canvas
/// (e.g. 100). Setting up allocates (curves, gradients); running does not.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// One look as a row of settings: what a row leaves out keeps the neutral value (no loop, no emission, a
    /// point, straight up, every direction, no rotation, white, no gravity or drag). Shape sizes, speeds, sizes
    /// and gravity are given for one world unit and scaled by <c>unit</c> when the look is applied.
    /// </summary>
    private sealed record Look
    {
        public int maxParticles;
        public float duration;
        public bool loop;
        public float emissionRate;
        public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
        public ParticleShape shape = ParticleShape.Point;
        public float shapeRadius;
        public Vector2 shapeSize;
        public float direction = 90f;
        public float spread = 360f;
        public ParticleRange lifetime, speed, size;
        public ParticleRange rotation = 0f, angularVelocity = 0f;
        public float gravity, drag;
    }

    private static readonly Look ConfettiLook = new()
    {
        maxParticles = 120, duration = 1f, bursts = new[] { new ParticleBurst(0f, 70), new ParticleBurst(0.15f, 40) },
        shape = ParticleShape.Box, shapeSize = new Vector2(1.5f, 0.2f), direction = 90f, spread = 70f,
        lifetime = new(1.8f, 2.8f), speed = new(6f, 11f), size = new(0.12f, 0.22f),
        rotation = new(0f, 360f), angularVelocity = new(-540f, 540f), gravity = 9f, drag = 1.4f,
    };

    private static readonly Look SparkleLook = new()
    {
        maxParticles = 40, duration = 1f, loop = true, emissionRate = 14f,
        shape = ParticleShape.Circle, shapeRadius = 0.6f, spread = 360f,
        lifetime = new(0.4f, 0.9f), speed = new(0.1f, 0.5f), size = new(0.08f, 0.18f),
        rotation = new(0f, 90f), angularVelocity = new(-180f, 180f),
    };

    private static readonly Look DustLook = new()
    {
        maxParticles = 24, duration = 0.5f, bursts = new[] { new ParticleBurst(0f, 10) },
        shape = ParticleShape.Box, shapeSize = new Vector2(0.6f, 0.05f), direction = 90f, spread = 150f,
        lifetime = new(0.35f, 0.6f), speed = new(0.6f, 1.6f), size = new(0.14f, 0.26f),
        rotation = new(0f, 360f), gravity = 0.8f, drag = 4f,
    };

    /// <summary>The burst's row; its particle count is the caller's.</summary>
    private static readonly Look BurstLook = new()
    {
        duration = 0.5f, shape = ParticleShape.Circle, shapeRadius = 0.1f, spread = 360f,
        lifetime = new(0.25f, 0.5f), speed = new(2.5f, 5.5f), size = new(0.1f, 0.22f),
        rotation = new(0f, 360f), angularVelocity = new(-360f, 360f), gravity = 3f, drag = 3f,
    };

    private static readonly Color[] ConfettiColors =
    {
        Color.FromBytes(255, 82, 82), Color.FromBytes(255, 200, 40), Color.FromBytes(80, 210, 110),
        Color.FromBytes(60, 160, 255), Color.FromBytes(200, 100, 255), Color.FromBytes(255, 140, 200),
    };

    /// <summary>A one-shot celebration: bright squares shot upwards that tumble, slow down, fall and fade.</summary>
    public static ParticleEffect Confetti(ParticleEffect e, float unit = 1f)
    {
        Apply(e, ConfettiLook, unit, Color.White, null, ColorGradient.FadeOut(0.75f));
        e.startColors = (Color[])ConfettiColors.Clone();
        return e;
    }

    /// <summary>A looping glitter: small stars that drift, swell, twinkle and vanish around the object.</summary>
    public static ParticleEffect Sparkle(ParticleEffect e, Color color, float unit = 1f) =>
        Apply(e, SparkleLook, unit, color,
            new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f)),
            ColorGradient.FadeInOut(0.15f, 0.6f));

    /// <summary>A one-shot puff at the feet: grey-brown motes thrown up and sideways that slow, grow and fade.</summary>
    public static ParticleEffect Dust(ParticleEffect e, float unit = 1f) =>
        Apply(e, DustLook, unit, Color.FromBytes(186, 170, 150, 200), AnimationCurve.Linear(0f, 1f, 1f, 1.7f), ColorGradient.FadeOut(0.2f));

    /// <summary>A one-shot pop: <paramref name="count"/> fragments flung out in every direction that shrink and fade fast.</summary>
    public static ParticleEffect Burst(ParticleEffect e, Color color, int count = 16, float unit = 1f)
    {
        Apply(e, BurstLook, unit, color, AnimationCurve.Linear(0f, 1f, 1f, 0f), ColorGradient.FadeOut(0.5f));
        e.maxParticles = Math.Max(count, 1);
        e.bursts = new[] { new ParticleBurst(0f, count) };
        return e;
    }

    private static ParticleEffect Apply(ParticleEffect e, Look look, float unit, Color color, AnimationCurve? sizeOverLife, ColorGradient? colorOverLife)
    {
        e.maxParticles = look.maxParticles;
        e.duration = look.duration;
        e.loop = look.loop;
        e.emissionRate = look.emissionRate;
        e.bursts = look.bursts.Length == 0 ? Array.Empty<ParticleBurst>() : (ParticleBurst[])look.bursts.Clone();
        e.shape = look.shape;
        e.shapeRadius = look.shapeRadius * unit;
        e.shapeSize = look.shapeSize * unit;
        e.direction = look.direction;
        e.spread = look.spread;
        e.startLifetime = look.lifetime;
        e.startSpeed = Scaled(look.speed, unit);
        e.startSize = Scaled(look.size, unit);
        e.startRotation = look.rotation;
        e.angularVelocity = look.angularVelocity;
        e.startColor = color;
        e.startColors = Array.Empty<Color>();
        e.gravity = look.gravity * unit;
        e.drag = look.drag;
        e.sizeOverLife = sizeOverLife;
        e.colorOverLife = colorOverLife;
        e.simulationSpace = ParticleSimulationSpace.World;
        return e;
    }

    private static ParticleRange Scaled(ParticleRange r, float unit) => new(r.min * unit, r.max * unit);
}
