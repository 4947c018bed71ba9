using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Desktop.Tests.Backend;

/// <summary>
/// The UI sprite atlas without a window: cells that never overlap, edges repeated for filtering, and the box
/// outside which a sprite draws nothing (what a quad may be cut to).
/// </summary>
[Collection(InProcessEngine.Name)]
public sealed class SpriteAtlasTests
{
    [Fact]
    public void Packed_cells_stay_on_the_page_keep_their_margins_apart_and_a_full_page_says_no()
    {
        const int size = 256, margin = 2;
        var packer = new ShelfPacker(size, size / 2, margin);
        var random = new Random(3);
        var placed = new List<(int x, int y, int w, int h)>();
        int refused = 0;
        for (int i = 0; i < 200; i++)
        {
            int w = random.Next(1, 70), h = random.Next(1, 70);
            if (!packer.TryPlace(w, h, out int x, out int y)) { refused++; continue; }
            Assert.InRange(x - margin, 0, size - w - 2 * margin);
            Assert.InRange(y - margin, 0, size / 2 - h - 2 * margin);
            foreach (var o in placed)
            {
                bool apart = x + w + margin <= o.x - margin || o.x + o.w + margin <= x - margin ||
                             y + h + margin <= o.y - margin || o.y + o.h + margin <= y - margin;
                Assert.True(apart, $"cell {x},{y} {w}x{h} meets {o}");
            }
            placed.Add((x, y, w, h));
        }
        Assert.True(refused > 0 && placed.Count > 10, $"{placed.Count} placed, {refused} refused");
        Assert.False(new ShelfPacker(64, 64, 2).TryPlace(61, 10, out _, out _));
        Assert.False(new ShelfPacker(64, 16, 2).TryPlace(10, 13, out _, out _));
    }

    [Fact]
    public void Extruded_copies_repeat_the_edge_pixels_round_the_texture()
    {
        var t = new Texture2D(2, 3) { wrap = TextureWrap.Clamp };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++) t.SetPixel(x, y, new Color(x / 1f, y / 2f, 0f, 1f));
        var bytes = SpriteAtlas.Extruded(t, 2);
        const int cw = 6;
        byte R(int x, int y) => bytes[(y * cw + x) * 4];
        byte G(int x, int y) => bytes[(y * cw + x) * 4 + 1];
        Assert.Equal(6 * 7 * 4, bytes.Length);
        // Inside: the texture itself; outside: its nearest edge pixel.
        Assert.Equal((0, 0), (R(2, 2), G(2, 2)));
        Assert.Equal((255, 255), (R(3, 4), G(3, 4)));
        Assert.Equal((0, 0), (R(0, 0), G(0, 0)));
        Assert.Equal((255, 255), (R(5, 6), G(5, 6)));
        Assert.Equal((255, 128), (R(5, 3), G(5, 3)));
    }

    /// <summary>Alpha of a clamped texture read with bilinear filtering at texture coordinates (u, v).</summary>
    static float Bilinear(Texture2D t, float u, float v)
    {
        float tx = u * t.width - 0.5f, ty = v * t.height - 0.5f;
        int x0 = (int)MathF.Floor(tx), y0 = (int)MathF.Floor(ty);
        float fx = tx - x0, fy = ty - y0;
        float A(int x, int y) => GpuResources.ToByte(t.GetPixel(Math.Clamp(x, 0, t.width - 1), Math.Clamp(y, 0, t.height - 1)).a);
        return (A(x0, y0) * (1 - fx) + A(x0 + 1, y0) * fx) * (1 - fy) + (A(x0, y0 + 1) * (1 - fx) + A(x0 + 1, y0 + 1) * fx) * fy;
    }

    [Theory]
    // Visible texels as (x0, y0, x1, y1) in an 8 x 6 texture; the rest are clear.
    [InlineData(3, 2, 4, 3)]
    [InlineData(0, 0, 7, 5)]
    [InlineData(0, 3, 7, 5)] // the lower half clear, as the success screen's dim
    [InlineData(6, 0, 6, 0)]
    public void Outside_the_visible_box_every_bilinear_read_is_clear_and_just_inside_it_is_not(int x0, int y0, int x1, int y1)
    {
        var t = new Texture2D(8, 6) { wrap = TextureWrap.Clamp };
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, Color.white.WithAlpha(x >= x0 && x <= x1 && y >= y0 && y <= y1 ? 0.5f : 0.001f));
        var (min, max) = SpriteAtlas.VisibleBounds(t);
        for (int i = 0; i <= 400; i++)
            for (int j = 0; j <= 300; j++)
            {
                float u = i / 400f, v = j / 300f;
                bool outside = (min.X > 0 && u <= min.X) || (max.X < 1 && u >= max.X) || (min.Y > 0 && v <= min.Y) || (max.Y < 1 && v >= max.Y);
                if (outside) Assert.True(Bilinear(t, u, v) == 0f, $"a read at ({u}, {v}) outside {min}..{max} is not clear");
            }
        // Tight: a little inside each cut edge the read is no longer clear.
        var centre = (min + max) * 0.5f;
        const float e = 0.01f;
        if (min.X > 0) Assert.True(Bilinear(t, min.X + e, centre.Y) > 0f);
        if (max.X < 1) Assert.True(Bilinear(t, max.X - e, centre.Y) > 0f);
        if (min.Y > 0) Assert.True(Bilinear(t, centre.X, min.Y + e) > 0f);
        if (max.Y < 1) Assert.True(Bilinear(t, centre.X, max.Y - e) > 0f);
    }

    [Fact]
    public void A_wholly_clear_texture_has_an_empty_visible_box()
    {
        var (min, max) = SpriteAtlas.VisibleBounds(new Texture2D(4, 4) { wrap = TextureWrap.Clamp });
        Assert.True(min.X > max.X && min.Y > max.Y);
    }

    [Theory]
    // span a0..a1 (either way round), visible c0..c1 -> the part of the span as 0..1 along it, or nothing
    [InlineData(0f, 1f, 0f, 1f, true, 0f, 1f)]
    [InlineData(0f, 1f, 0.25f, 0.5f, true, 0.25f, 0.5f)]
    [InlineData(1f, 0f, 0.25f, 0.5f, true, 0.5f, 0.75f)]   // mirrored sprite
    [InlineData(0.5f, 1f, 0f, 0.75f, true, 0f, 0.5f)]      // a sub-rectangle of the texture
    [InlineData(0f, 0.5f, 0.5f, 1f, false, 0f, 0f)]        // only touches: nothing shows
    [InlineData(0f, 1f, 1f, 0f, false, 0f, 0f)]            // empty box
    public void The_quad_is_cut_where_its_texture_span_meets_the_visible_box(float a0, float a1, float c0, float c1, bool shows, float s0, float s1)
    {
        Assert.Equal(shows, CanvasRenderer.Span01(a0, a1, c0, c1, out float p, out float q));
        if (!shows) return;
        Assert.Equal(s0, p, 1e-5f);
        Assert.Equal(s1, q, 1e-5f);
    }
}
