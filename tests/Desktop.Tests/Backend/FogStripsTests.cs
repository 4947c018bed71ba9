using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Desktop.Tests.Backend;

/// <summary>The fog's rows carry its ramp texture exactly: linear between rows is what filtering the texture gives.</summary>
[Collection(InProcessEngine.Name)]
public class FogStripsTests
{
    [Theory]
    [InlineData(9, 8f / 9f, 0.5f / 9f)] // texel centres on the rectangle's edges (the game's fog)
    [InlineData(9, 1f, 0f)]
    [InlineData(4, 0.5f, 0.3f)] // part of the ramp, clamped beyond its last centre
    [InlineData(5, -1f, 1f)] // flipped
    [InlineData(3, 3f, -1f)] // mostly clamped on both sides
    [InlineData(1, 1f, 0f)]
    public void Rows_interpolated_linearly_give_the_filtered_texture(int texels, float scale, float offset)
    {
        var tex = new Texture2D(1, texels) { wrap = TextureWrap.Clamp };
        for (int y = 0; y < texels; y++)
            tex.SetPixel(0, y, new Color(0.9f, 0.8f - 0.1f * y, 0.3f * (y % 2), MathF.Pow(1f - y / (float)texels, 2.2f)));
        tex.Apply();

        var rows = FogStrips.Rows(texels, scale, offset);
        Assert.Equal(0f, rows[0]);
        Assert.Equal(1f, rows[^1]);
        Assert.Equal(rows.OrderBy(y => y), rows);

        for (int i = 0; i <= 400; i++)
        {
            float y = i / 400f;
            int r = Math.Max(1, rows.FindIndex(v => v >= y));
            float f = (y - rows[r - 1]) / (rows[r] - rows[r - 1]);
            var between = Vec4.Lerp(FogStrips.Sample(tex, rows[r - 1] * scale + offset), FogStrips.Sample(tex, rows[r] * scale + offset), f);
            var filtered = FogStrips.Sample(tex, y * scale + offset);
            Assert.True(Vec4.Distance(between, filtered) < 1e-4f, $"y {y}: rows give {between}, the texture {filtered}");
        }
    }
}
