/*
 * Checks that the tween engine creates no garbage while tweens run, and that finished ones marked
 * recyclable are handed out again with nothing left of their old life. The first class loads a
 * host with endless tweens of several kinds and measures allocation over 300 frames. The second
 * lets a sequence finish, asks for a new one and expects the same object, reset.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class AllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        // One delegate serves every sequence, and the counter shows later that callbacks really
        // fired.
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
            // Loops forever like the other tweens here, so none ends during the measurement and
            // the active count stays fixed.
            Tween.Sequence().Append(t.TweenShakePosition(0.3f, 0.2f, 20, 0f)).SetLoops(-1).SetUpdate(true);
        }
        // Past the world's first periodic clean-up (every 60 frames), whose cached delegates are made once.
        host.RunFrames(70);
        int ticksBefore = ticks;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        // Read before the assertions, so whatever they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ticks > ticksBefore, "the sequences did not run");
        // 300 objects with four top-level tweens each: move, rotate and two sequences. Tweens
        // inside a sequence are not counted on their own.
        Assert.Equal(1200, Tween.ActiveCount);
        Assert.Equal(0, allocated);
    }
}

public class RecyclingTests
{
    [Fact]
    public void A_recyclable_sequence_is_handed_out_again_clean_and_a_plain_one_never()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var log = new List<string>();
        var tracked = new List<TweenSequence>();

        var plain = Tween.Sequence().Append(a.TweenMoveX(1f, 0.1f));
        // One pass takes 0.1 + 0.2 s, so both loops finish within the second that is run below.
        // The callback therefore logs twice and the kill once.
        var used = Tween.Sequence()
            .Append(a.TweenMoveY(1f, 0.1f).SetRecyclable())
            .Append(a.TweenShakePosition(0.2f, 0.5f, 30).SetRecyclable())
            .AppendCallback(() => log.Add("old callback"))
            .SetId("old").SetLoops(2).SetRecyclable()
            .RemoveFromWhenKilled(tracked)
            .OnKill(() => log.Add("old kill"));
        // Must be in the list before the sequence ends, because the kill is what takes it out
        // again.
        tracked.Add(used);
        host.RunSeconds(1f);
        Assert.Empty(tracked);
        Assert.Equal(new[] { "old callback", "old callback", "old kill" }, log);
        log.Clear();
        var aWhere = a.position;

        // The next sequence and its parts come from the pools: nothing of the old ones is left.
        var again = Tween.Sequence();
        var shake = b.TweenShakePosition(0.5f, 0.25f, 10);
        var move = b.TweenMoveY(2f, 0.25f);
        Assert.Same(used, again);
        Assert.NotSame(plain, again);
        // The old sequence had an id, three parts and two loops; all must be back at the defaults
        // of a new one.
        Assert.Null(again.Id);
        Assert.Equal(0, again.PartCount);
        Assert.Equal(1, again.Loops);
        Assert.True(again.IsActive);
        again.Append(move).Append(shake);
        host.RunSeconds(1f);

        Assert.Empty(log);
        Assert.False(again.IsActive);
        // The move ends at y = 2 and the shake after it must return exactly there, leaving no
        // offset behind.
        Assert.Equal(new Vec3(0, 2, 0), b.position);
        // The recycled parts no longer write to their old target.
        Assert.Equal(aWhere, a.position);
        Assert.False(plain.IsActive);
    }
}
