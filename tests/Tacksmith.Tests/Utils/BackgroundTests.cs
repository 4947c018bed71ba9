/*
 * Checks a scrolling row of tiles in which a tile that passes a threshold is moved to the other
 * end of the row, one length away from the tile there. Strip builds a row under an offset parent
 * and activates it last, and RowXs reads the positions back in the row's current order. The tests
 * then step frames of a chosen duration, so that speed times time gives round distances that can
 * be followed by hand. They also cover a threshold taken from a marker, the reset, a stopped row
 * and unusable lengths.
 */
using Corvid.Utils;
using Engine;
using Dir = Corvid.Utils.ReusableMovingBackground2D.Direction;

namespace Tacksmith.Tests.Utils;

public class ReusableMovingBackgroundTests
{
    /// <summary>
    /// Tile i gets y = i, so a recycled tile can be recognised by the y it takes over. The returned
    /// tiles stay in the order of xs, whatever order the row has.
    /// </summary>
    static (ReusableMovingBackground2D strip, Transform[] tiles) Strip(Dir direction, float length, params float[] xs)
    {
        var root = new GameObject("background");
        root.transform.position = new Vec3(100, 50, 0);   // the row lives in its parent's space
        // Inactive until the fields are filled, so the setup on activation sees the tiles, length
        // and direction.
        root.SetActive(false);
        var holder = GameObject.Create("tiles", root.transform);
        var tiles = new Transform[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            tiles[i] = GameObject.Create("tile" + i, holder.transform).transform;
            tiles[i].localPosition = new Vec3(xs[i], i, 0);
        }
        var strip = root.AddComponent<ReusableMovingBackground2D>();
        strip.objects = tiles;
        strip.length = length;
        strip.speed = 10f;
        strip.direction = direction;
        strip.isMoving = true;
        // A copy, so the authored order survives if the array handed to the component is
        // reordered.
        var authored = (Transform[])tiles.Clone();
        root.SetActive(true);
        return (strip, authored);
    }

    static float[] RowXs(ReusableMovingBackground2D strip)
    {
        var xs = new float[strip.Moveables.Count];
        for (int i = 0; i < xs.Length; i++) xs[i] = strip.Moveables[i].localPosition.X;
        return xs;
    }

    [Fact]
    public void Left_strip_recycles_the_first_tile_past_the_threshold_without_a_gap()
    {
        using var host = new HeadlessHost();
        var (strip, tiles) = Strip(Dir.Left, 10f, 10, 0, 20);     // authored out of order
        // Leftmost tile minus one length: 0 - 10 = -10. The row itself is sorted by x, so the tile
        // authored second comes first.
        Assert.Equal(-10f, strip.cachedThresholdPositonX);
        Assert.Same(tiles[1], strip.Moveables[0]);

        host.RunFrames(10, 0.1f);                                 // 10 units: first tile exactly at -10
        Assert.Equal([-10f, 0f, 10f], RowXs(strip), new ToleranceComparer(1e-3f));
        // The tiles reach -11, -1 and 9; the first is now below -10 and goes to 9 + 10 = 19. At
        // exactly -10 it had stayed.
        host.Step(0.1f);
        Assert.Equal([-1f, 9f, 19f], RowXs(strip), new ToleranceComparer(1e-3f));
        // The recycled tile took the last tile's y as well.
        Assert.Equal(2f, strip.Moveables[2].localPosition.Y);

        // Many recycles in a row must neither open a gap between neighbours nor leave a tile
        // beyond the threshold.
        for (int frame = 0; frame < 200; frame++)
        {
            host.Step(0.1f);
            var xs = RowXs(strip);
            for (int i = 1; i < xs.Length; i++) Assert.Equal(10f, xs[i] - xs[i - 1], 3);
            Assert.True(xs[0] >= -10f - 1e-3f);
        }
    }

    [Fact]
    public void Right_strip_recycles_the_last_tile_to_the_front_several_per_frame()
    {
        using var host = new HeadlessHost();
        var (strip, _) = Strip(Dir.Right, 10f, 0, 10, 20);
        // Rightmost tile plus one length: 20 + 10 = 30.
        Assert.Equal(30f, strip.cachedThresholdPositonX);
        strip.speed = 250f;
        // The tiles reach 25, 35 and 45. 45 is past 30 and goes to 25 - 10 = 15, then 35 goes to
        // 15 - 10 = 5.
        host.Step(0.1f);                                          // 25 units in one frame: two tiles recycle
        Assert.Equal([5f, 15f, 25f], RowXs(strip), new ToleranceComparer(1e-3f));
        // Each recycled tile took the y of the tile it was placed before.
        Assert.Equal([0f, 0f, 0f], Array.ConvertAll(strip.Moveables.ToArray(), t => t.localPosition.Y));
    }

    [Fact]
    public void Threshold_point_is_read_in_the_row_space_and_clearing_it_later_leaves_minus_one()
    {
        using var host = new HeadlessHost();
        var marker = new GameObject("marker").transform;
        marker.position = new Vec3(100 + 5, 0, 0);                // x = 5 in the row's space
        var root = new GameObject("background");
        root.transform.position = new Vec3(100, 50, 0);
        root.SetActive(false);
        var tiles = new[] { GameObject.Create("a", root.transform).transform, GameObject.Create("b", root.transform).transform };
        tiles[1].localPosition = new Vec3(10, 0, 0);
        var strip = root.AddComponent<ReusableMovingBackground2D>();
        strip.objects = tiles;
        strip.length = 10f;
        strip.speed = 10f;
        strip.SetIsUseThresholdPoint(true);
        strip.SetThresholdPoint(marker);
        root.SetActive(true);
        // The cached value stays -1 while a marker is in use; the marker's x is what the next step
        // compares with.
        Assert.Equal(-1f, strip.cachedThresholdPositonX);

        strip.SetIsMoving(true);
        host.Step(0.1f);                                          // a at -1 < 5: recycled behind b
        Assert.Equal([9f, 19f], RowXs(strip), new ToleranceComparer(1e-3f));

        // Without the marker the comparison falls back to the cached -1, as no new threshold is
        // worked out from the tiles.
        strip.SetIsUseThresholdPoint(false);
        strip.SetSpeed(95f);
        host.Step(0.1f);                                          // -0.5 is not below -1
        Assert.Equal([-0.5f, 9.5f], RowXs(strip), new ToleranceComparer(1e-3f));
        host.Step(0.01f);                                         // -1.45 < -1: recycled
        Assert.Equal([8.55f, 18.55f], RowXs(strip), new ToleranceComparer(1e-3f));
    }

    [Fact]
    public void Reset_returns_every_tile_and_the_row_order_to_creation()
    {
        using var host = new HeadlessHost();
        var (strip, tiles) = Strip(Dir.Left, 10f, 0, 10, 20);
        var creation = Array.ConvertAll(tiles, t => (t.localPosition, t.localRotation, t.localScale, t.parent));
        // 27 units recycle tile 0 and then tile 1, which leaves tile 2 in front at about -7.
        host.RunFrames(27, 0.1f);
        Assert.NotSame(tiles[0], strip.Moveables[0]);
        // Scrolling does not touch rotation, scale or parent, so they are changed by hand to show
        // that the reset restores them too.
        tiles[2].localRotation = Rotations.Euler(0, 0, 30);
        tiles[0].localScale = new Vec3(2, 1, 1);
        tiles[1].SetParent(null, true);

        strip.ResetBackground();
        Assert.Equal(tiles, strip.Moveables);
        for (int i = 0; i < tiles.Length; i++)
        {
            Assert.Same(creation[i].parent, tiles[i].parent);
            Approx.Equal(creation[i].localPosition, tiles[i].localPosition);
            Approx.Equal(creation[i].localRotation, tiles[i].localRotation);
            Assert.Equal(creation[i].localScale, tiles[i].localScale);
        }
    }

    [Fact]
    public void Still_strip_changes_nothing_whatever_the_threshold()
    {
        using var host = new HeadlessHost();
        var (strip, tiles) = Strip(Dir.Left, 10f, 0, 10, 20);
        strip.isMoving = false;
        // Every tile lies below this threshold, so a check made while the row stands still would
        // reorder it.
        strip.cachedThresholdPositonX = 1000f;
        host.RunFrames(20, 0.1f);
        Assert.Equal([0f, 10f, 20f], RowXs(strip));
        Assert.Same(tiles[0], strip.Moveables[0]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_length_that_is_not_positive_is_reported_and_never_scrolls(float length)
    {
        using var host = new HeadlessHost();
        // Set before the strip is built, because the error is logged during its setup. The list is
        // static, so the finally block clears it for later tests.
        Debug.Captured = new();
        try
        {
            var (strip, _) = Strip(Dir.Left, length, 0, 10);
            Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("length") && e.Message.Contains("background"));
            host.RunFrames(5, 0.1f);
            Assert.Equal([0f, 10f], RowXs(strip));
        }
        finally { Debug.Captured = null; }
    }

    /// <summary>
    /// Equality within a tolerance has no matching hash, so the constant hash keeps nearly equal
    /// values from being told apart by it.
    /// </summary>
    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
