using System.Numerics;
using static Vorlick.Engine.Tests.Skeletons.SkeletonTestKit;

namespace Vorlick.Engine.Tests.Skeletons;

public class SkeletonAllocationTests
{
    /// <summary>Jumps every 20 frames and queues the climb after it, as the player does on each swipe.</summary>
    private sealed class Swiper : Component
    {
        public SkeletonAnimation anim = null!;
        public int phase;
        private int _frame;

        protected internal override void Update()
        {
            // The phase spreads the jumps over different frames: phase 0 jumps on its first
            // Update, phase 5 on its sixteenth, when 15 + 5 = 20.
            if ((_frame++ + phase) % 20 != 0) return;
            anim.state.SetAnimation(0, "jump_L", false);
            anim.state.AddAnimation(0, "up", true, 0.433f);
            anim.skeleton.alpha = (_frame & 1) == 0 ? 1f : 0.1f;
            transform.position += new Vector3(0, 0.05f, 0);
        }
    }

    [Fact]
    public void SixtyAnimatingSkeletonsAllocateNothingPerFrame()
    {
        var scene = NewScene();
        for (int i = 0; i < 60; i++)
        {
            var sa = AddFigure(scene, "figure" + i, new Vector3(-10 + (i % 10) * 2, -10 + (i / 10) * 3, 0), i % 2 == 0 ? "Monkey_Main" : "Gorilla_Main");
            var swiper = sa.gameObject.AddComponent<Swiper>();
            swiper.anim = sa;
            swiper.phase = i;
            if (i % 3 == 0)
            {
                var ghost = sa.gameObject.AddComponent<SkeletonGhost>();
                ghost.ghostingEnabled = true;
                ghost.color = new Color(1f, 0.5f, 0.2f, 0.8f);
            }
        }
        int drawn = 0;
        void Frames(int n)
        {
            // Each frame drawn as a host draws it, between the frame's update and its end.
            for (int i = 0; i < n; i++) { scene.UpdateFrame(1f / 60f, default); drawn = Draw(scene).count; scene.EndFrame(); }
        }

        Frames(120); // warm-up: pools, draw list and trail buffers reach their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(60, scene.GetSystem<SkeletonSystem>().count);
        Assert.True(drawn > 60 * 3, $"only {drawn} quads drawn");
        Assert.Equal(0, bytes);
    }
}
