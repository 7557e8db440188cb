using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

public class TweenPoolTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(200)]
    public void Many_tweens_ending_together_go_back_to_the_pool_without_allocating(int count)
    {
        // More finished tweens of one kind than the pool ever held before come back in one step: the pool
        // must already have room for them (it is sized when the tweens are made, not when they come back).
        var f = new TweenFixture();
        var objects = new Transform[count];
        for (int i = 0; i < count; i++) objects[i] = f.Object("o" + i);
        for (int i = 0; i < count; i++) objects[i].TweenMoveX(5f, 0.2f);
        f.Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, f.tweens.activeCount);
        Assert.Equal(0, allocated);
        Assert.All(objects, t => Assert.Equal(5f, t.position.X));

        // The pooled tweens are used again: nothing new is made.
        for (int i = 0; i < count; i++) objects[i].TweenMoveX(0f, 0.2f);
        f.Frames(20);
        Assert.Equal(count, f.tweens.createdCount);
        Assert.All(objects, t => Assert.Equal(0f, t.position.X));
        f.AssertNoErrors();
    }
}
