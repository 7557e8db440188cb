/*
 * Checks particle effects by exact counts and positions over a known number of frames.
 * ParticleFixture supplies the scene, a fresh effect with the given settings, and frames of 1/64 s
 * unless a test passes its own step. The usual path is to configure, call Play, step frames, then
 * read the particles or the draw list. A particle emitted in frame 1 has age 0 at the end of it,
 * so after n frames its age is (n - 1)/64 s; many frame counts below follow from that.
 */
using System.Numerics;
using static Vorlick.Engine.Tests.Particles.ParticleFixture;

namespace Vorlick.Engine.Tests.Particles;

/// <summary>
/// The counts are of living particles, so the expected totals hold only while none has died during
/// the run.
/// </summary>
public class ParticleEmissionTests
{
    [Theory]
    // burst time, count, cycles, interval; loop, duration; frames run; first frame with particles (0: none); total
    [InlineData(0f, 12, 1, 0f, false, 1f, 128, 1, 12)]
    [InlineData(0.25f, 5, 3, 0.25f, false, 1f, 128, 17, 15)]          // at 0.25, 0.5 and 0.75
    [InlineData(0f, 3, ParticleBurst.Forever, 0.125f, false, 1f, 128, 1, 24)] // every 0.125 s until the duration
    [InlineData(0.1f, 4, 1, 0f, true, 0.5f, 64, 7, 8)]                // once in each of two loops
    [InlineData(0.5f, 7, 1, 0f, false, 0.5f, 128, 0, 0)]              // at the duration itself: never
    public void BurstsEmitTheirCountAtTheirTimes(float time, int count, int cycles, float interval, bool loop, float duration, int frames, int firstFrame, int total)
    {
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.bursts = new[] { new ParticleBurst(time, count, cycles, interval) };
            x.loop = loop;
            x.duration = duration;
        });
        e.Play();
        for (int frame = 1; frame <= frames; frame++)
        {
            f.Frame();
            // A firstFrame of 0 means no burst is expected, so every frame is checked to be empty.
            if (frame < firstFrame || firstFrame == 0) Assert.Equal(0, e.particleCount);
            if (frame == firstFrame) Assert.Equal(count, e.particleCount);
        }
        Assert.Equal(total, e.particleCount);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(32f, 1f / 64f, 64, 32)]
    [InlineData(10f, 1f / 60f, 90, 15)]
    [InlineData(45f, 1f / 30f, 60, 90)]
    public void ContinuousEmissionGivesRateTimesSeconds(float rate, float dt, int frames, int expected)
    {
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.emissionRate = rate;
            x.loop = true;
            // At rate 10 a loop of 0.7 s gives 7 particles, and fractions left over at a restart
            // must not be lost or the final total falls short.
            x.duration = 0.7f; // the count carries across the loop's restarts
            // Far longer than the longest run of 2 s, so the living count equals the number
            // emitted.
            x.startLifetime = 100f;
        });
        e.Play();
        for (int i = 1; i <= frames; i++)
        {
            f.Frame(dt);
            // Allows one particle either way, because rounding may move an emission into a
            // neighbouring frame; the total after the loop must be exact.
            Assert.InRange(e.particleCount, (int)(rate * dt * i) - 1, (int)(rate * dt * i) + 1);
        }
        Assert.Equal(expected, e.particleCount);
    }

    [Fact]
    public void AFullBufferDropsWhatDoesNotFit()
    {
        var f = new ParticleFixture();
        var e = f.Effect(x => { x.maxParticles = 10; x.bursts = new[] { new ParticleBurst(0f, 25) }; });
        e.Play();
        f.Frame();
        Assert.Equal(10, e.particleCount);
        // Emit by hand obeys the same limit as bursts: with 10 of 10 places taken, the five are
        // dropped without an error.
        e.Emit(5);
        Assert.Equal(10, e.particleCount);
    }
}

public class ParticleLifeTests
{
    [Fact]
    public void ParticlesDieWhenTheirAgeReachesTheirLifetime()
    {
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.bursts = new[] { new ParticleBurst(0f, 6) };
            x.startLifetime = 0.5f;
            x.duration = 0.25f;
        });
        e.Play();
        f.Frames(32); // emitted in the first frame, aged in the 31 after it
        // The age is 31/64 s, about 0.484, just under the lifetime of 0.5. The next frame makes it
        // exactly 0.5, and reaching the lifetime is enough to die.
        Assert.Equal(6, e.particleCount);
        foreach (var p in e.particles) Assert.Equal(31f / 64f, p.age, 5);
        Assert.False(e.isEmitting);
        Assert.True(e.isPlaying); // done emitting, particles still dying out
        f.Frame();
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isAlive);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void EachParticleLivesItsOwnDrawnLifetime()
    {
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.bursts = new[] { new ParticleBurst(0f, 40) };
            x.startLifetime = new ParticleRange(0.25f, 0.75f);
        });
        e.Play();
        int atHalf = -1;
        // At frame 49 the age is 48/64 = 0.75 s, the longest lifetime that can be drawn, so none
        // may be left.
        for (int frame = 1; frame <= 49; frame++)
        {
            f.Frame();
            foreach (var p in e.particles)
            {
                Assert.InRange(p.lifetime, 0.25f, 0.75f);
                // Strictly less: a particle whose time is up must be gone in the same frame and
                // not show up once more.
                Assert.True(p.age < p.lifetime);
            }
            // Frame 33 is age 0.5 s, the middle of the lifetime range. If all particles shared one
            // drawn lifetime, the count here would be 0 or 40.
            if (frame == 33) atHalf = e.particleCount;
        }
        Assert.InRange(atHalf, 1, 39); // some of the 40 are gone at 0.5 s, some not
        Assert.False(e.isAlive);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 90f)] // a turned object: still down the screen
    [InlineData(ParticleSimulationSpace.Local, 180f)]
    public void GravityPullsDownTheScreenFasterAndFaster(ParticleSimulationSpace space, float objectRotation)
    {
        const float g = 8f;
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.simulationSpace = space;
            x.gravity = g;
            x.bursts = new[] { new ParticleBurst(0f, 1) };
            // In local space the particles turn with their object, so the pull has to be turned
            // the opposite way to stay downward on the screen.
            x.transform.rotation = objectRotation;
        });
        e.Play();
        f.Frame();
        var start = f.Draw()[0].position;
        float lastY = start.Y, lastDrop = 0f;
        for (int n = 1; n <= 24; n++)
        {
            f.Frame();
            var at = f.Draw()[0].position;
            Assert.Equal(start.X, at.X, 4);
            float drop = lastY - at.Y;
            // Each step must fall further than the one before, which a constant speed would not
            // do.
            Assert.True(drop > lastDrop, $"step {n}: fell {drop} after {lastDrop}");
            lastDrop = drop;
            lastY = at.Y;
        }
        float t = 24 * Dt;
        // With t = 0.375 s the exact fall is 0.5625. The tolerance of about 0.047 is the speed
        // gained by then times one step, which leaves room for stepwise integration.
        Assert.Equal(0.5f * g * t * t, start.Y - lastY, g * t * Dt); // ½gt², within the step's error
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverLife()
    {
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.bursts = new[] { new ParticleBurst(0f, 1) };
            x.startLifetime = 1f;
            x.startSize = 0.4f;
            x.startColor = new Color(1f, 1f, 1f, 0.8f);
            x.sizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            x.colorOverLife = ColorGradient.Between(Color.White, new Color(1f, 0f, 0f, 0f));
        });
        e.Play();
        // Age 0.5 of a lifetime of 1 is the middle of both curves: size 0.4 × 0.5 = 0.2, and green
        // and blue halfway from 1 to 0.
        f.Frames(33); // age 0.5
        var it = f.Draw()[0];
        Assert.Same(Texture.White, it.texture);
        Assert.Equal(0.2f, it.scale.X, 4);
        Assert.Equal(0.2f, it.scale.Y, 4);
        Assert.Equal(1f, it.color.r, 4);
        Assert.Equal(0.5f, it.color.g, 4);
        Assert.Equal(0.5f, it.color.b, 4);
        Assert.Equal(0.4f, it.color.a, 4); // 0.8 × 0.5
    }
}

public class ParticleControlTests
{
    /// <summary>
    /// Emits one particle per frame at 1/64 s, each living 32 frames. The extra settings are
    /// applied last, so a test can override any of these.
    /// </summary>
    private static ParticleEffect Fountain(ParticleFixture f, Action<ParticleEffect>? more = null) => f.Effect(x =>
    {
        x.loop = true;
        x.emissionRate = 64f;
        x.startLifetime = 0.5f;
        x.startSpeed = 1f;
        more?.Invoke(x);
    });

    [Fact]
    public void StopWithClearRemovesEveryParticleAtOnce()
    {
        var f = new ParticleFixture();
        var e = Fountain(f);
        e.Play();
        f.Frames(20);
        Assert.True(e.isAlive);
        e.Stop(true);
        Assert.False(e.isAlive);
        Assert.False(e.isPlaying);
        // No frame has run since Stop, so the particles must vanish from the draw list at once;
        // the ten frames after it show that emission has ended too.
        Assert.Equal(0, f.Draw().count);
        f.Frames(10);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void StopWithoutClearLetsTheParticlesDieOut()
    {
        var f = new ParticleFixture();
        var e = Fountain(f);
        e.Play();
        f.Frames(40);
        e.Stop(false);
        // After Stop, isPlaying is false even with particles left, unlike an effect that reached
        // its duration and stays playing until the last one dies.
        Assert.False(e.isPlaying);
        Assert.False(e.isEmitting);
        int last = e.particleCount;
        Assert.True(last > 20);
        // The newest particle was emitted in the last frame before Stop and dies 32 frames later,
        // so the effect must be alive for the first 30 and dead after the loop.
        for (int i = 0; i < 32; i++)
        {
            f.Frame();
            Assert.True(e.particleCount <= last, "a stopped effect emitted");
            last = e.particleCount;
            if (i < 30) Assert.True(e.isAlive);
        }
        Assert.False(e.isAlive);
        e.Play(); // plays again from the start
        f.Frame();
        Assert.True(e.isPlaying);
        // One particle is what a fresh start gives after one frame; more would mean leftover
        // emission from the first run.
        Assert.Equal(1, e.particleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimeScaleZeroFreezesOnlyScaledEffects(bool unscaled)
    {
        var f = new ParticleFixture();
        // Rate 32 gives one particle every two frames, so 16 frames add 8. The long lifetime keeps
        // any from dying, so index 0 is still the same particle later.
        var e = Fountain(f, x => { x.useUnscaledTime = unscaled; x.emissionRate = 32f; x.startLifetime = 10f; });
        e.Play();
        f.Frames(16);
        int count = e.particleCount;
        var first = e.particles[0].position;
        f.scene.time.timeScale = 0f;
        f.Frames(16);
        if (unscaled)
        {
            Assert.Equal(count + 8, e.particleCount);
            Assert.NotEqual(first, e.particles[0].position);
        }
        else
        {
            Assert.Equal(count, e.particleCount);
            Assert.Equal(first, e.particles[0].position);
        }
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f, 2f)]
    public void ParticlesStayInTheWorldOrMoveWithTheObject(ParticleSimulationSpace space, float expectedX, float expectedY)
    {
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.simulationSpace = space;
            x.bursts = new[] { new ParticleBurst(0f, 1) };
            x.shape = ParticleShape.Box;
            // A box without size makes the particle start exactly at the object, so its position
            // shows the effect of moving the object and nothing else.
            x.shapeSize = Vector2.Zero;
        });
        e.Play();
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Draw()[0].position);
        e.transform.position = new Vector3(5f, 2f, 0f);
        f.Frame();
        var at = f.Draw()[0].position;
        Assert.Equal(expectedX, at.X, 4);
        Assert.Equal(expectedY, at.Y, 4);
        var b = e.bounds;
        // The bounds have to follow the particles and not just the object, which in the world case
        // is now at (5, 2) while the particle is still at the origin.
        Assert.True(b.Contains2D(at), $"{b} misses {at}");
    }

    [Fact]
    public void WorldParticlesAreDrawnWhereTheyAreWhenTheObjectLeavesTheView()
    {
        var f = new ParticleFixture();
        var e = f.Effect(x => { x.bursts = new[] { new ParticleBurst(0f, 3) }; x.startSpeed = 1f; });
        e.Play();
        f.Frame();
        e.transform.position = new Vector3(500f, 0f, 0f);
        f.Frame();
        // Culling by the object's own position would drop all three, though they are still near
        // the origin.
        Assert.Equal(3, f.Draw().count);
    }

    [Fact]
    public void PooledCopiesOfATemplateRunApartAndStartAfreshWhenHandedOutAgain()
    {
        var f = new ParticleFixture();
        var template = f.scene.CreateTemplate("Pop");
        var te = template.AddComponent<ParticleEffect>();
        te.bursts = new[] { new ParticleBurst(0f, 5) };
        te.startLifetime = 10f;
        // A curve is a mutable object, so it shows below whether copies share it with the
        // template.
        te.sizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        var pool = f.scene.CreateObject("Pool").AddComponent<ObjectPool>();

        var a = pool.Get(template, null, new Vector3(-2, 0, 0));
        var b = pool.Get(template, null, new Vector3(2, 0, 0));
        var ea = a.GetComponent<ParticleEffect>()!;
        var eb = b.GetComponent<ParticleEffect>()!;
        // Play is not called anywhere in this test; the effects start by being handed out, and the
        // template itself emits nothing.
        f.Frame();
        Assert.Equal(5, ea.particleCount);
        Assert.Equal(5, eb.particleCount);
        Assert.Equal(0, te.particleCount);

        ea.Stop(true);
        Assert.Equal(5, eb.particleCount);
        // The third key must show up in this copy alone; the template and the other copy keep
        // their two.
        ea.sizeOverLife!.AddKey(0.5f, 3f);
        Assert.Equal(2, te.sizeOverLife.length);
        Assert.Equal(2, eb.sizeOverLife!.length);

        pool.Release(b);
        Assert.False(eb.isAlive);
        var again = pool.Get(template, null, Vector3.Zero);
        Assert.Same(b, again);
        f.Frame();
        // Five again: the burst is played anew from the start, and no particles of the earlier use
        // are added to it.
        Assert.Equal(5, eb.particleCount);
        Assert.True(eb.isPlaying);
        f.AssertNoErrors();
    }

    [Fact]
    public void AnEffectOffTheWorldListDrawsIntoAnotherSpace()
    {
        var f = new ParticleFixture();
        var e = f.Effect(x =>
        {
            x.drawInWorld = false;
            x.bursts = new[] { new ParticleBurst(0f, 1) };
            x.startSize = 0.5f;
            x.sortingLayer = 9;
        }, new Vector3(2f, 1f, 0f));
        e.Play();
        f.Frame();
        Assert.Equal(0, f.Draw().count);

        var list = new DrawList();
        // The transform scales by 100 and moves by (10, 20), so (2, 1) becomes (210, 120) and the
        // size 0.5 becomes 50. The layer and order given here replace the effect's own
        // sortingLayer of 9, and the last argument multiplies alpha.
        e.CollectInto(list, Affine2D.FromTRS(10f, 20f, 0f, 100f, 100f), 3, 4, 0.5f);
        Assert.Equal(1, list.count);
        var it = list[0];
        Assert.Equal(new Vector2(210f, 120f), it.position);
        Assert.Equal(50f, it.scale.X, 3);
        Assert.Equal(3, it.layer);
        Assert.Equal(4, it.order);
        Assert.Equal(0.5f, it.color.a, 4);

        // Takes effect on the next draw without another frame.
        e.drawInWorld = true;
        Assert.Equal(1, f.Draw().count);
    }
}
