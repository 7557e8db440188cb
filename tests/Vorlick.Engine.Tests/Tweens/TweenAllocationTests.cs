/*
 * Checks that the tween system allocates no managed memory, both while long tweens run and while
 * short ones are made, finished and made again. Each test warms up first, measures the bytes of
 * further frames, then compares an exact callback count, so a zero cannot come from tweens that
 * did nothing.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

public class TweenAllocationTests
{
    /// <summary>
    /// The counter travels as the callback's state in a one-element array, so one static delegate
    /// serves every callback without a closure or boxing.
    /// </summary>
    private static readonly Action<object?> Count = static s => ((int[])s!)[0]++;

    [Fact]
    public void Five_hundred_running_tweens_allocate_nothing_per_frame()
    {
        var f = new TweenFixture();
        var counter = new int[1];
        for (int i = 0; i < 100; i++)
        {
            var t = f.Object("o" + i, new Vector3(i, 0, 0));
            var sr = t.gameObject.AddComponent<SpriteRenderer>();
            t.TweenMove(new Vector3(i, 50, 0), 100f).OnUpdate(Count, counter);
            sr.TweenColor(Color.Black, 100f).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1));
            t.TweenJumpLocal(new Vector3(i, 10, 0), 2f, 20, 100f);
            t.TweenShakeRotation(100f, 10f, 10, 90, true);
            f.scene.Sequence()
                .Append(t.TweenScale(2f, 50f).SetEase(Ease.OutCirc))
                .Join(t.TweenShakePosition(50f, 0.3f))
                .InsertCallback(25f, Count, counter)
                .Append(t.TweenRotate(90f, 50f));
        }
        f.Frames(10); // warm-up
        // Five per object: move, colour, jump, shake and the sequence, which counts as one
        // whatever it holds; 5 × 100 = 500.
        Assert.Equal(500, f.tweens.activeCount);

        int updatesBefore = counter[0];
        int frames = 0;
        long allocated = SteadyAllocation.Bytes(() =>
        {
            // Counting frames in here keeps the expected total right however often the helper runs
            // this.
            for (int i = 0; i < 30; i++) { f.scene.Step(1f / 60f, default); frames++; }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(updatesBefore + frames * 100, counter[0]); // they really ran
        f.AssertNoErrors();
    }

    [Fact]
    public void Making_and_finishing_pooled_tweens_and_sequences_allocates_nothing_after_warm_up()
    {
        var f = new TweenFixture();
        var counter = new int[1];
        var objects = new Transform[20];
        for (int i = 0; i < objects.Length; i++) objects[i] = f.Object("o" + i);

        void Burst()
        {
            for (int i = 0; i < objects.Length; i++)
            {
                var t = objects[i];
                t.TweenMoveX(i, 0.05f).OnComplete(Count, counter);
                f.scene.Sequence()
                    .Append(t.TweenJump(new Vector3(0, 1, 0), 1f, 1, 0.05f))
                    .Join(t.TweenRotateLocal(179f, 0.05f).SetEase(Ease.InCirc))
                    .AppendCallback(Count, counter)
                    .OnComplete(Count, counter);
            }
            // Six frames make 0.1 s, twice the 0.05 s that the tweens and sequences last, so a
            // burst ends before the next begins.
            for (int k = 0; k < 6; k++) f.scene.Step(1f / 60f, default);
        }

        for (int w = 0; w < 3; w++) Burst();
        int before = counter[0];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 5; r++) Burst();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, allocated);
        // Three calls per object: the move's completion, the appended callback and the sequence's
        // completion.
        Assert.Equal(before + 5 * 20 * 3, counter[0]);
        Assert.Equal(0, f.tweens.activeCount);
    }
}
