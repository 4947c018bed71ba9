/*
 * Checks the three loop types on single tweens and on sequences, with finite counts, endless loops
 * and steps that skip thousands of loops at once. Most tests step a HeadlessHost in fractions such
 * as 0.25 or 0.125 s, which are exact in binary, so loop boundaries fall exactly on a frame. The
 * last two use UpdateType.Manual and pass a single large step to Tween.ManualUpdate.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class LoopTests
{
    // x(t) of a 0 → 1 tween of 1 s played 3 times, sampled every quarter second.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(LoopType.Incremental, new[] { 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f, 2.25f, 2.5f, 2.75f, 3f })]
    public void A_tween_loops(LoopType type, float[] expected)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        int completes = 0;
        var tw = t.TweenMoveX(1f, 1f).SetLoops(3, type).OnComplete(() => completes++);
        var seen = new float[expected.Length];
        for (int i = 0; i < seen.Length; i++)
        {
            // A frame that lands on a loop boundary already shows the next loop: at 1 s Restart
            // reads 0, while Yoyo and Incremental read 1 because their next loop begins there. At
            // 3 s no loop follows, so Restart stays at its end value 1.
            host.Step(0.25f);
            seen[i] = t.position.X;
        }
        for (int i = 0; i < seen.Length; i++) Assert.Equal(expected[i], seen[i], 4);
        Assert.False(tw.IsActive);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void A_sequence_loops_for_ever_restarting_and_never_completes()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        int ticks = 0;
        bool completed = false;
        // The pulse: up, back, again and again.
        var pulse = Tween.Sequence()
            .Append(t.TweenScale(1.5f, 0.5f))
            .Append(t.TweenScale(1f, 0.5f))
            .AppendCallback(() => ticks++)
            .SetLoops(-1)
            .OnComplete(() => completed = true);

        // 2.25 s is 0.25 s into the third loop, halfway through the growing part, so the scale is
        // 1.25. The callback sits at the end of each 1 s loop and has been passed twice.
        host.RunSeconds(2.25f, 0.125f);
        Assert.Equal(1.25f, t.localScale.X, 4);
        Assert.Equal(2, ticks);
        host.RunSeconds(100f, 0.125f);
        Assert.True(pulse.IsActive);
        Assert.False(completed);
        // 102.25 s in total hold 102 finished loops.
        Assert.Equal(102, ticks);
    }

    [Fact]
    public void A_sequence_yoyo_plays_back_through_its_parts_and_callbacks()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var marks = new List<float>();
        Tween.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f))
            .AppendCallback(() => marks.Add(Time.time))
            .Append(t.TweenMoveY(1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);

        // The forward pass takes 1 s, so this is 0.25 s into the way back. The Y part is half
        // undone, and X has not begun to return.
        host.RunSeconds(1.25f, 0.125f);
        Assert.Equal(new Vec3(1f, 0.5f, 0), t.position); // on the way back: y first
        host.RunSeconds(0.75f, 0.125f);
        Assert.Equal(Vec3.Zero, t.position);
        // The callback stands at 0.5 s. On the way back it is met 0.5 s after the turn at 1 s, at
        // 1.5 s.
        Assert.Equal(new[] { 0.5f, 1.5f }, marks); // passed forward, then backward
    }

    [Fact]
    public void An_incremental_sequence_continues_from_where_each_loop_ended()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vec3(1f, 0, 0);
        Tween.Sequence()
            .Append(t.TweenMoveX(2f, 0.5f))        // +1 per loop
            .Append(t.TweenMoveY(1f, 0.5f))        // +1 per loop
            .SetLoops(3, LoopType.Incremental);

        // The first loop ends at (2, 1). A quarter second into the second loop, X is halfway from
        // 2 to 3, and Y waits for its part.
        host.RunSeconds(1.25f, 0.125f);
        Assert.Equal(new Vec3(2.5f, 1f, 0), t.position);
        // Three full loops bring X to 1 + 3 = 4 and Y to 3.
        host.RunSeconds(1.75f, 0.125f);
        Assert.Equal(new Vec3(4f, 3f, 0), t.position);
    }

    [Fact]
    public void An_incremental_rotation_keeps_turning()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.TweenLocalRotate(new Vec3(0, 90f, 0), 1f).SetLoops(-1, LoopType.Incremental);
        host.RunSeconds(2.5f, 0.25f);
        // 2.5 loops of 90° make 225°.
        Assert.Equal(225f, t.localEulerAngles.Y, 2);
    }

    [Fact]
    public void A_loop_for_ever_inside_a_sequence_plays_once()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var seq = Tween.Sequence().Append(t.TweenMoveX(1f, 0.5f).SetLoops(-1)).Append(t.TweenMoveY(1f, 0.5f));
        // Inside a sequence the endless part counts as one loop of 0.5 s; otherwise the sequence
        // would have no end to compute.
        Assert.Equal(1f, seq.Duration);
        host.RunSeconds(1f, 0.125f);
        Assert.Equal(new Vec3(1f, 1f, 0), t.position);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Incremental, 100.005f, 10000.5f)]
    [InlineData(LoopType.Yoyo, 100.005f, 0.5f)]
    [InlineData(LoopType.Yoyo, 100.0125f, 0.75f)]
    [InlineData(LoopType.Restart, 100.005f, 0.5f)]
    public void A_huge_step_over_tiny_loops_keeps_the_loop_count(LoopType type, float step, float expected)
    {
        using var host = new HeadlessHost();
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.01f).SetLoops(-1, type).SetUpdate(UpdateType.Manual);
        // 100.005 s over 0.01 s is 10000.5 loops. Incremental gives 10000.5, and Yoyo gives 0.5 in
        // an even, forward loop. 100.0125 s is 10001.25 loops; loop 10001 is odd and runs
        // backward, so Yoyo gives 1 − 0.25 = 0.75.
        Tween.ManualUpdate(step);
        Assert.Equal(expected, x, 1);
    }

    [Fact]
    public void An_incremental_rotation_skipping_many_loops_lands_on_the_right_angle()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.TweenLocalRotate(new Vec3(0, 10f, 0), 0.01f).SetLoops(-1, LoopType.Incremental).SetUpdate(UpdateType.Manual);
        Tween.ManualUpdate(10.005f); // 1000.5 loops of 10°: 10005° = 27 turns + 285°
        // Rounded to whole degrees, since a float error in the loop count is multiplied by 10° per
        // loop.
        Assert.Equal(285f, t.localEulerAngles.Y, 0);
    }
}
