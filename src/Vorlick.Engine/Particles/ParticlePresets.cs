namespace Vorlick.Engine;

/// <summary>
/// Ready-made looks. Each sets every emission, motion and over-life setting of an effect (the sprite,
/// sorting, play-on-awake and time flags stay as they are) and returns it. <c>unit</c> scales sizes, speeds,
/// shapes and gravity: 1 in the world, the canvas units of one world unit for an effect under a canvas
/// (e.g. 100). Setting up allocates (curves, gradients); running does not.
/// </summary>
public static class ParticlePresets
{
    /// <summary>A one-shot celebration: bright squares shot upwards that tumble, slow down, fall and fade.</summary>
    public static ParticleEffect Confetti(ParticleEffect e, float unit = 1f)
    {
        Reset(e);
        e.maxParticles = 120;
        e.duration = 1f;
        e.bursts = new[] { new ParticleBurst(0f, 70), new ParticleBurst(0.15f, 40) };
        e.shape = ParticleShape.Box;
        e.shapeSize = new System.Numerics.Vector2(1.5f * unit, 0.2f * unit);
        e.direction = 90f;
        e.spread = 70f;
        e.startLifetime = new ParticleRange(1.8f, 2.8f);
        e.startSpeed = new ParticleRange(6f * unit, 11f * unit);
        e.startSize = new ParticleRange(0.12f * unit, 0.22f * unit);
        e.startRotation = new ParticleRange(0f, 360f);
        e.angularVelocity = new ParticleRange(-540f, 540f);
        e.startColors = new[]
        {
            Color.FromBytes(255, 82, 82), Color.FromBytes(255, 200, 40), Color.FromBytes(80, 210, 110),
            Color.FromBytes(60, 160, 255), Color.FromBytes(200, 100, 255), Color.FromBytes(255, 140, 200),
        };
        e.gravity = 9f * unit;
        e.drag = 1.4f;
        e.colorOverLife = ColorGradient.FadeOut(0.75f);
        return e;
    }

    /// <summary>A looping glitter: small stars that drift, swell, twinkle and vanish around the object.</summary>
    public static ParticleEffect Sparkle(ParticleEffect e, Color color, float unit = 1f)
    {
        Reset(e);
        e.maxParticles = 40;
        e.duration = 1f;
        e.loop = true;
        e.emissionRate = 14f;
        e.shape = ParticleShape.Circle;
        e.shapeRadius = 0.6f * unit;
        e.spread = 360f;
        e.startLifetime = new ParticleRange(0.4f, 0.9f);
        e.startSpeed = new ParticleRange(0.1f * unit, 0.5f * unit);
        e.startSize = new ParticleRange(0.08f * unit, 0.18f * unit);
        e.startRotation = new ParticleRange(0f, 90f);
        e.angularVelocity = new ParticleRange(-180f, 180f);
        e.startColor = color;
        e.sizeOverLife = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
        e.colorOverLife = ColorGradient.FadeInOut(0.15f, 0.6f);
        return e;
    }

    /// <summary>A one-shot puff at the feet: grey-brown motes thrown up and sideways that slow, grow and fade.</summary>
    public static ParticleEffect Dust(ParticleEffect e, float unit = 1f)
    {
        Reset(e);
        e.maxParticles = 24;
        e.duration = 0.5f;
        e.bursts = new[] { new ParticleBurst(0f, 10) };
        e.shape = ParticleShape.Box;
        e.shapeSize = new System.Numerics.Vector2(0.6f * unit, 0.05f * unit);
        e.direction = 90f;
        e.spread = 150f;
        e.startLifetime = new ParticleRange(0.35f, 0.6f);
        e.startSpeed = new ParticleRange(0.6f * unit, 1.6f * unit);
        e.startSize = new ParticleRange(0.14f * unit, 0.26f * unit);
        e.startRotation = new ParticleRange(0f, 360f);
        e.startColor = Color.FromBytes(186, 170, 150, 200);
        e.gravity = 0.8f * unit;
        e.drag = 4f;
        e.sizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 1.7f);
        e.colorOverLife = ColorGradient.FadeOut(0.2f);
        return e;
    }

    /// <summary>A one-shot pop: <paramref name="count"/> fragments flung out in every direction that shrink and fade fast.</summary>
    public static ParticleEffect Burst(ParticleEffect e, Color color, int count = 16, float unit = 1f)
    {
        Reset(e);
        e.maxParticles = Math.Max(count, 1);
        e.duration = 0.5f;
        e.bursts = new[] { new ParticleBurst(0f, count) };
        e.shape = ParticleShape.Circle;
        e.shapeRadius = 0.1f * unit;
        e.spread = 360f;
        e.startLifetime = new ParticleRange(0.25f, 0.5f);
        e.startSpeed = new ParticleRange(2.5f * unit, 5.5f * unit);
        e.startSize = new ParticleRange(0.1f * unit, 0.22f * unit);
        e.startRotation = new ParticleRange(0f, 360f);
        e.angularVelocity = new ParticleRange(-360f, 360f);
        e.startColor = color;
        e.gravity = 3f * unit;
        e.drag = 3f;
        e.sizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        e.colorOverLife = ColorGradient.FadeOut(0.5f);
        return e;
    }

    private static void Reset(ParticleEffect e)
    {
        e.loop = false;
        e.emissionRate = 0f;
        e.bursts = Array.Empty<ParticleBurst>();
        e.shape = ParticleShape.Point;
        e.shapeRadius = 0f;
        e.shapeSize = default;
        e.direction = 90f;
        e.spread = 360f;
        e.startRotation = 0f;
        e.angularVelocity = 0f;
        e.startColor = Color.White;
        e.startColors = Array.Empty<Color>();
        e.gravity = 0f;
        e.drag = 0f;
        e.sizeOverLife = null;
        e.colorOverLife = null;
        e.simulationSpace = ParticleSimulationSpace.World;
    }
}
