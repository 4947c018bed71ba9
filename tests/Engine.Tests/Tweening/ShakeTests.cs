/*
 * Checks position shakes by their limits instead of by exact paths: the offset stays within the
 * strength, moves at all, and is gone at the end. Each test steps a HeadlessHost in small frames
 * and measures the distance from the start position after each one. The cases vary fade, snapping,
 * randomness and a vibrato of zero, and the last test loops a shake inside an endless sequence.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class ShakeTests
{
    [Theory]
    [InlineData(0.5f, 1f, 10, 0f, false, true)]
    [InlineData(0.3f, 0.2f, 30, 90f, false, false)]
    [InlineData(1f, 3f, 12, 180f, true, true)]
    [InlineData(0.05f, 1f, 0, 45f, false, true)]
    public void A_shake_moves_within_its_strength_and_ends_exactly_where_it_started(
        float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var t = GameObject.Create("t", parent).transform;
        var start = new Vec3(0.3f, -1.7f, 2.9f);
        t.localPosition = start;
        var tw = t.TweenShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut);

        float farthest = 0f;
        // The condition also does the measuring: each call updates the farthest offset before it
        // reports whether the tween has ended.
        int frames = host.RunUntil(() =>
        {
            var d = Vec3.Distance(t.localPosition, start);
            farthest = MathF.Max(farthest, d);
            return !tw.IsActive;
        }, 1000, 1f / 120f);

        Assert.True(frames > 1);
        // Compared without a tolerance, so an offset left over from the last frame fails.
        Assert.Equal(start, t.localPosition);
        Assert.True(farthest > 0f, "the shake never moved");
        // Snapping rounds to whole units, which can add up to half a unit per axis.
        float bound = strength + (snapping ? 0.87f : 1e-4f);
        // 0.87 is just above √0.75 ≈ 0.866, the length of half a unit on all three axes together.
        Assert.True(farthest <= bound, $"moved {farthest}, more than {bound}");
    }

    [Fact]
    public void A_shake_keeps_to_the_axes_it_is_given()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.TweenShakePosition(0.5f, new Vec3(0, 0.5f, 0), 20, 90f, false, false);
        bool movedY = false;
        // Thirty frames of 1/60 s cover the shake's 0.5 s.
        for (int i = 0; i < 30; i++)
        {
            host.Step(1f / 60f);
            Assert.Equal(0f, t.position.X);
            Assert.Equal(0f, t.position.Z);
            movedY |= t.position.Y != 0f;
        }
        Assert.True(movedY);
    }

    [Fact]
    public void A_shake_looping_for_ever_keeps_shaking_around_its_start_until_killed()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder").transform;
        holder.localPosition = new Vec3(1, 2, 3);
        var seq = Tween.Sequence().Append(holder.TweenShakePosition(0.2f, 0.1f, 20, 0f, false, true)).SetLoops(-1);
        bool sawOffset = false;
        // 600 frames are 10 s, or about 50 loops of 0.2 s. If each loop began from a slightly
        // shifted position, the offsets would add up and break the 0.1 limit.
        for (int i = 0; i < 600; i++)
        {
            host.Step(1f / 60f);
            float d = Vec3.Distance(holder.localPosition, new Vec3(1, 2, 3));
            Assert.True(d <= 0.1001f);
            sawOffset |= d > 0.01f;
        }
        Assert.True(sawOffset);
        Assert.True(seq.IsActive);
        seq.Kill(true);
        Assert.Equal(new Vec3(1, 2, 3), holder.localPosition);
    }
}
