using Engine.Raylib;

namespace Desktop.Tests.Backend;

[Collection(InProcessEngine.Name)]
public class PlayAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16: no bars
    [InlineData(960, 960, 210, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars top and bottom
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(901, 1601, 0, 0, 901, 1601)]   // off by a rounding: still the whole window
    [InlineData(0, 960, 0, 0, 0, 0)]           // minimised
    public void The_largest_centred_9_by_16_area_fits_the_window(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal(new PlayArea(x, y, aw, ah), PlayArea.Fit(w, h));
    }

    [Fact]
    public void Window_points_become_engine_pixels_with_the_origin_at_the_bottom_left()
    {
        var area = PlayArea.Fit(960, 960); // x 210..750, y 0..960
        Assert.Equal(new Vec2(0, 960), area.ToScreen(new Vec2(210, 0)));
        Assert.Equal(new Vec2(540, 0), area.ToScreen(new Vec2(750, 960)));
        Assert.Equal(new Vec2(270, 480), area.ToScreen(new Vec2(480, 480)));
        var p = new Vec2(333.5f, 77.25f);
        Assert.Equal(p, area.ToWindow(area.ToScreen(p)));
        Assert.Equal(new Vec2(0, 960), area.ToScreenClamped(new Vec2(5, -30)));
        Assert.False(area.Contains(new Vec2(100, 500)));
        Assert.True(area.Contains(new Vec2(210, 500)));
    }

    [Theory]
    // screen, render, content scale, scaled by the window layer -> window units, framebuffer pixels per unit
    [InlineData(540, 960, 540, 960, 1f, true, 540, 960, 1f)]           // a plain display
    [InlineData(540, 960, 1080, 1920, 2f, true, 540, 960, 2f)]         // opened on a 2x display
    [InlineData(2560, 1440, 2560, 1440, 2f, true, 1280, 720, 2f)]      // resized there: raylib's screen size is in framebuffer pixels
    [InlineData(1620, 2880, 1620, 2880, 1.5f, true, 1080, 1920, 1.5f)] // a fractional scale
    [InlineData(540, 960, 1080, 1920, 2f, false, 540, 960, 2f)]        // the window system scales (macOS): raylib's screen size holds
    [InlineData(0, 0, 0, 0, 2f, true, 0, 0, 1f)]                       // minimised
    public void Window_units_and_the_pixel_scale_come_from_the_framebuffer_and_the_display_scale(
        int sw, int sh, int rw, int rh, float content, bool scaled, int w, int h, float scale)
    {
        var u = DesktopHost.WindowUnits(sw, sh, rw, rh, content, scaled);
        Assert.Equal((w, h, scale), (u.Width, u.Height, u.Scale));
    }
}
