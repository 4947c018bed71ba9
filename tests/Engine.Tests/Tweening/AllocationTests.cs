using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class AllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        Action tick = () => ticks++;
        for (int i = 0; i < 300; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.TweenMove(new Vec3(i, 1, 0), 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            t.TweenLocalRotate(new Vec3(0, 90, 0), 0.5f).SetLoops(-1, LoopType.Incremental);
            Tween.Sequence()
                .Append(t.TweenScale(1.2f, 0.2f).SetEase(Ease.InOutSine))
                .AppendInterval(0.1f)
                .AppendCallback(tick)
                .Append(Tween.Sequence().AppendInterval(0.05f).AppendCallback(tick))
                .Append(t.TweenScale(1f, 0.2f))
                .SetLoops(-1);
            Tween.Sequence().Append(t.TweenShakePosition(0.3f, 0.2f, 20, 0f)).SetLoops(-1).SetUpdate(true);
        }
        // Past the world's first periodic clean-up (every 60 frames), whose cached delegates are made once.
        host.RunFrames(70);
        int ticksBefore = ticks;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ticks > ticksBefore, "the sequences did not run");
        Assert.Equal(1200, Tween.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
