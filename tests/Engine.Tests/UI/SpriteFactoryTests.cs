/*
 * Checks the sprites that SpriteFactory draws in code by reading their pixels, with no host or
 * canvas. Alpha samples a sprite at fractional positions, so the icon tests do not depend on the
 * texture's size, while the rounded rectangle, circle and ring tests use exact pixels of a known
 * size.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class SpriteFactoryTests
{
    /// <summary>
    /// Scales by size - 1 and truncates, so a fraction of 1 lands on the last pixel rather than one
    /// past it.
    /// </summary>
    static float Alpha(Sprite s, float fx, float fy) =>
        s.texture.GetPixel((int)(fx * (s.texture.width - 1)), (int)(fy * (s.texture.height - 1))).a;

    /// <summary>
    /// Enumerates the enum, so a newly added kind is tested without editing this list.
    /// </summary>
    public static IEnumerable<object[]> Icons() => Enum.GetValues<IconKind>().Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_is_a_shape_with_soft_edges_on_a_clear_ground(IconKind kind)
    {
        var s = SpriteFactory.Icon(kind);
        var px = s.texture.pixels;
        int opaque = px.Count(p => p.a > 0.99f), partial = px.Count(p => p.a > 0.01f && p.a < 0.99f);
        Assert.InRange(opaque, px.Length / 20, px.Length * 9 / 10); // a real shape, not a blank or a filled square
        Assert.True(partial > s.texture.width, $"{kind}: edges are antialiased");
        Assert.Equal(0f, Alpha(s, 0f, 0f));
        Assert.Equal(0f, Alpha(s, 1f, 1f));
        // Callers share one sprite per kind, so a change to its pixels would show wherever that
        // icon is used.
        Assert.Same(s, SpriteFactory.Icon(kind)); // generated once
    }

    [Theory]
    [InlineData(IconKind.Play, 0.45f, 0.5f, true)]    // the triangle's body
    [InlineData(IconKind.Play, 0.8f, 0.8f, false)]    // beside its slanted edge
    [InlineData(IconKind.Gear, 0.5f, 0.5f, false)]    // the axle hole
    [InlineData(IconKind.Gear, 0.5f, 0.25f, true)]    // the ring of the wheel
    [InlineData(IconKind.Close, 0.5f, 0.5f, true)]    // where the bars cross
    [InlineData(IconKind.Close, 0.5f, 0.15f, false)]  // between two arms
    [InlineData(IconKind.Coin, 0.5f, 0.5f, true)]
    [InlineData(IconKind.Replay, 0.5f, 0.5f, false)]  // the middle of the circular arrow
    public void Icons_are_filled_where_their_shape_is(IconKind kind, float fx, float fy, bool filled)
    {
        // A partly covered pixel fails either way, so sample points must stay clear of the soft
        // edges.
        float a = Alpha(SpriteFactory.Icon(kind), fx, fy);
        Assert.True(filled ? a > 0.99f : a < 0.01f, $"{kind} at ({fx}, {fy}): alpha {a}");
    }

    [Fact]
    public void The_coin_is_gold_and_the_other_icons_white()
    {
        var coin = SpriteFactory.Icon(IconKind.Coin).texture.GetPixel(64, 64);
        Assert.True(coin.r > 0.9f && coin.g > 0.6f && coin.b < 0.6f, coin.ToString());
        // Fully clear pixels must be white too; otherwise texture filtering could blend a dark
        // colour into the edges.
        Assert.All(SpriteFactory.Icon(IconKind.Gear).texture.pixels, p => Assert.Equal(new Color(1, 1, 1, p.a), p));
    }

    [Fact]
    public void Rounded_rectangles_are_clear_only_outside_their_corners_and_slice_at_the_radius()
    {
        // The radius is half the height, so the two ends are complete half circles.
        var s = SpriteFactory.RoundedRect(200, 60, 30);
        Assert.Equal(new Vec4(30, 30, 30, 30), s.border);
        var t = s.texture;
        Assert.Equal(0f, t.GetPixel(0, 0).a);
        Assert.Equal(0f, t.GetPixel(199, 59).a);
        Assert.Equal(1f, t.GetPixel(100, 0).a, 2);      // straight edge reaches the border
        Assert.Equal(1f, t.GetPixel(30, 30).a, 2);
        // The pixel's centre is (8.5, 8.5), so its distance from (30, 30) is 21.5 · √2 ≈ 30.4,
        // just over the radius; partial coverage below a half is allowed.
        float diagonal = t.GetPixel(8, 8).a;            // just outside the corner arc (distance ≈ 30.4 from its centre)
        Assert.InRange(diagonal, 0f, 0.5f);
    }

    [Fact]
    public void Circles_and_rings_are_round()
    {
        var c = SpriteFactory.Circle(64).texture;
        var r = SpriteFactory.Ring(64, 8).texture;
        Assert.Equal(1f, c.GetPixel(32, 32).a);
        Assert.Equal(0f, c.GetPixel(2, 2).a);
        Assert.Equal(0f, r.GetPixel(32, 32).a);
        // The band is 8 thick from the outer edge inwards, so y 3 is inside it and y 14 is already
        // in the hole.
        Assert.Equal(1f, r.GetPixel(32, 3).a, 2);
        Assert.Equal(0f, r.GetPixel(32, 14).a);
    }
}
