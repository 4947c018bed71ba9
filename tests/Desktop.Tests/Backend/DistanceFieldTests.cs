using Engine.Raylib;

namespace Desktop.Tests.Backend;

/// <summary>Glyph coverage into distance fields: 0.5 on the edge, one step of 1/(2·range) per pixel, clamped beyond.</summary>
[Collection(InProcessEngine.Name)]
public sealed class DistanceFieldTests
{
    const int Size = 24;
    const float Range = 4f;

    /// <summary>A fully covered square of pixels 8..15 in both directions, nothing partly covered.</summary>
    static byte[] Square()
    {
        var a = new byte[Size * Size];
        for (int y = 8; y < 16; y++)
            for (int x = 8; x < 16; x++) a[y * Size + x] = 255;
        return a;
    }

    static float Distance(byte v) => (0.5f - v / 255f) * 2f * Range;

    [Theory]
    // Pixel centres left of the square (x = 7 is half a pixel from the edge at 7.5), inside it, and diagonally off a corner.
    [InlineData(7, 12, 0.5f)]
    [InlineData(5, 12, 2.5f)]
    [InlineData(8, 12, -0.5f)]
    [InlineData(10, 12, -2.5f)]
    [InlineData(5, 5, 3.742f)] // sqrt(3² + 3²) - 0.5 to the corner pixel's centre
    [InlineData(0, 12, 4f)]   // beyond the range: clamped
    [InlineData(12, 12, -3.5f)]
    public void Distances_are_euclidean_pixels_from_the_edge(int x, int y, float expected)
    {
        var a = Square();
        DistanceField.Encode(a, Size, Size, Range);
        Assert.Equal(expected, Distance(a[y * Size + x]), 0.05f);
    }

    [Fact]
    public void A_partly_covered_pixel_sits_by_its_coverage_and_the_field_rises_towards_the_inside()
    {
        var a = Square();
        a[12 * Size + 7] = 64; // a quarter covered, just outside the left edge
        DistanceField.Encode(a, Size, Size, Range);
        Assert.Equal(0.5f - 64 / 255f, Distance(a[12 * Size + 7]), 0.05f);
        for (int x = 1; x < 12; x++)
            Assert.True(a[12 * Size + x] >= a[12 * Size + x - 1], $"the field falls from x = {x - 1} to {x}");
    }
}
