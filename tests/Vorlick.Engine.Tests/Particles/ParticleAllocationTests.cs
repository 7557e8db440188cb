/*
 * Runs ten looping particle effects in one scene and checks that, once warmed up, updating and
 * drawing them allocates no memory on the test's thread. The effects mix four presets, both
 * simulation spaces and scaled or unscaled time, and a Swinger keeps each one moving. The local
 * Frames drives every frame from update through draw to end, first as warm-up and then under
 * measurement.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Particles;

public class ParticleAllocationTests
{
    /// <summary>Swings its object around, so world effects leave trails and local ones carry theirs along.</summary>
    private sealed class Swinger : Component
    {
        public float phase;
        protected internal override void Update()
        {
            phase += time.deltaTime;
            transform.position = new Vector3(MathF.Sin(phase * 2f) * 3f, MathF.Cos(phase * 3f) * 2f, 0f);
            transform.localRotation = phase * 40f;
        }
    }

    [Fact]
    public void TenRunningEffectsAllocateNothingPerFrame()
    {
        var f = new ParticleFixture();
        var star = new Texture("star", 8, 8);
        var starSprite = Sprite.Whole(star, 32f);
        for (int i = 0; i < 10; i++)
        {
            var e = f.Effect(x =>
            {
                // Cases repeat every four: i = 1, 5 and 9 are sparkles, and these alone use the
                // star sprite with its own texture.
                switch (i % 4)
                {
                    case 0: ParticlePresets.Confetti(x); break;
                    case 1: ParticlePresets.Sparkle(x, Color.Yellow); x.sprite = starSprite; break;
                    case 2: ParticlePresets.Dust(x); break;
                    default: ParticlePresets.Burst(x, Color.Red, 20); break;
                }
                x.loop = true;
                x.emissionRate += 10f;
                x.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
                // Only the last effect runs on unscaled time; being odd, it also simulates in
                // local space.
                x.useUnscaledTime = i == 9;
                x.playOnAwake = true;
                // A different starting phase puts the effects at different places on the same
                // path.
                x.gameObject.AddComponent<Swinger>().phase = i;
            }, name: "fx" + i);
        }
        int drawn = 0;
        void Frames(int n)
        {
            // Each frame drawn as a host draws it, between the frame's update and its end.
            for (int k = 0; k < n; k++)
            {
                f.scene.UpdateFrame(1f / 60f, default);
                drawn = f.scene.GetSystem<RenderSystem>().BuildWorld(f.camera).count;
                f.scene.EndFrame();
            }
        }

        Frames(180); // warm-up: the draw list reaches its size
        // Read only after the warm-up, so that the growth of lists during the first 180 frames is
        // not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(10, f.scene.GetSystem<ParticleSystemSystem>().count);
        // Guards against an empty success: effects that had stopped or left the view would
        // allocate nothing either.
        Assert.True(drawn > 100, $"only {drawn} quads drawn");
        Assert.Equal(0, bytes);
        f.AssertNoErrors();
    }
}
