/*
 * Pins down the easing curves, the numeric values of the tween enums and the way a tween picks its
 * ease. The curve tests call Easing.Evaluate directly with a time from 0 to 1, while the last two
 * run real tweens in a HeadlessHost and read the position after whole frames.
 * TweenSettings.DefaultEase is static, so the test that changes it must put it back before it
 * ends.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is checked at both ends without an edit
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
    }

    /// <summary>
    /// Most InOut rows are sampled at 0.25 or 0.75, because a symmetric curve gives 0.5 at the
    /// middle whatever its shape. InOutQuad at 0.25 is (2 × 0.25)² / 2 = 0.125. An Out curve
    /// mirrors its In curve: InQuad gives 0.25 at 0.5, so OutQuad gives 1 − 0.25 = 0.75. Unset
    /// evaluates as linear.
    /// </summary>
    [Theory]
    [InlineData(Ease.Unset, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.011969444f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099681844f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    // The flash family blinks: fully on at 0.2, off again at 0.4.
    [InlineData(Ease.Flash, 0.2f, 1f)]
    [InlineData(Ease.Flash, 0.4f, 0f)]
    [InlineData(Ease.InFlash, 0.2f, 0.2f)]
    [InlineData(Ease.OutFlash, 0.2f, 1f)]
    [InlineData(Ease.OutFlash, 0.4f, 0.4f)]
    [InlineData(Ease.InOutFlash, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Numbers_match_the_authored_numbering()
    {
        // The index in this array is the number expected for the name, from Unset = 0 to
        // InOutFlash = 35. Inserting or reordering a name shifts the ones after it and fails the
        // loop below.
        string[] order =
        {
            "Unset", "Linear", "InSine", "OutSine", "InOutSine", "InQuad", "OutQuad", "InOutQuad",
            "InCubic", "OutCubic", "InOutCubic", "InQuart", "OutQuart", "InOutQuart", "InQuint", "OutQuint", "InOutQuint",
            "InExpo", "OutExpo", "InOutExpo", "InCirc", "OutCirc", "InOutCirc", "InElastic", "OutElastic", "InOutElastic",
            "InBack", "OutBack", "InOutBack", "InBounce", "OutBounce", "InOutBounce", "Flash", "InFlash", "OutFlash", "InOutFlash",
        };
        for (int i = 0; i < order.Length; i++) Assert.Equal(i, (int)Enum.Parse<Ease>(order[i]));
        // The loop above can't notice an extra enum member; the equal count does.
        Assert.Equal(order.Length, Enum.GetValues<Ease>().Length);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)LoopType.Restart, (int)LoopType.Yoyo, (int)LoopType.Incremental });
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { (int)UpdateType.Normal, (int)UpdateType.Late, (int)UpdateType.Fixed, (int)UpdateType.Manual });
    }

    [Fact]
    public void A_tween_without_an_ease_follows_the_default_ease()
    {
        using var host = new HeadlessHost();
        var linear = new GameObject("a").transform;
        var quad = new GameObject("b").transform;
        var eased = new GameObject("c").transform;
        // Created while the default is still linear, and no frame runs until after the default
        // changes. Its 0.5 at half time shows that a tween takes the default when it is created,
        // not when it first runs.
        linear.TweenMoveX(1f, 1f);
        eased.TweenMoveX(1f, 1f).SetEase(Ease.OutQuad);
        try
        {
            TweenSettings.DefaultEase = Ease.InQuad;
            quad.TweenMoveX(1f, 1f);
            host.RunFrames(2, 0.25f);
        }
        finally { TweenSettings.Initialize(); }

        Assert.Equal(0.5f, linear.position.X, 5);
        Assert.Equal(0.25f, quad.position.X, 5);
        Assert.Equal(0.75f, eased.position.X, 5);
        Assert.Equal(Ease.Linear, TweenSettings.DefaultEase);
    }

    [Fact]
    public void Overshooting_ease_on_a_tween_overshoots_but_ends_on_target()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").transform;
        t.TweenMoveX(1f, 1f).SetEase(Ease.OutBack);
        // Two quarter-second frames reach half time, where OutBack gives about 1.088.
        host.RunFrames(2, 0.25f);
        Assert.True(t.position.X > 1f);
        host.RunFrames(2, 0.25f);
        // Compared without a tolerance: the last frame has to land on the target itself, not on a
        // rounded curve value.
        Assert.Equal(1f, t.position.X);
    }
}
