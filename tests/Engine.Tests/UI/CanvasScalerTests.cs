/*
 * Checks how a canvas with a reference size of 1080 x 1920 maps onto windows of other shapes, and
 * that conversions between screen pixels, canvas units and local rect space agree. The window size
 * is given to the headless host, and the canvas made afterwards derives its scale factor and pixel
 * rect from it. World positions of objects below a canvas stay in canvas units, so window size
 * matters only when screen points are converted.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalerTests
{
    // window, scale, and the letter-boxed play area (x, y offset in screen pixels)
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]      // landscape: bars left and right
    [InlineData(1000, 3000, 0.9259259f, 0f, 611.1111f)] // very tall: bars above and below
    [InlineData(541, 960, 0.5f, 0.5f, 0f)]              // one odd pixel: half a pixel on each side
    public void The_reference_canvas_is_scaled_to_fit_and_centred(int w, int h, float scale, float offX, float offY)
    {
        using var host = new HeadlessHost(w, h);
        var canvas = UI.Canvas();

        // The scale is the smaller of w / 1080 and h / 1920. For 1920 x 1080 that is min(1.78,
        // 0.5625) = 0.5625, the area is 607.5 pixels wide, and (1920 - 607.5) / 2 = 656.25 is left
        // on each side.
        Assert.Equal(scale, canvas.scaleFactor, 5);
        var area = canvas.pixelRect;
        Assert.Equal(offX, area.x, 3);
        Assert.Equal(offY, area.y, 3);
        Assert.Equal(1080f * scale, area.width, 3);
        Assert.Equal(1920f * scale, area.height, 3);

        Approx.Equal(new Vec2(540, 960), canvas.ScreenToCanvas(new Vec2(w / 2f, h / 2f)), 1e-3f);
        // The canvas origin is the corner of the play area, not of the window, so the bars lie
        // outside the 0..1080 and 0..1920 ranges.
        Approx.Equal(Vec2.Zero, canvas.ScreenToCanvas(new Vec2(offX, offY)), 1e-3f);
        Approx.Equal(new Vec2(1080, 1920), canvas.ScreenToCanvas(new Vec2(w - offX, h - offY)), 1e-3f);
        // A fractional point shows that neither direction rounds to whole pixels.
        var p = new Vec2(123.5f, 1700.25f);
        Approx.Equal(p, canvas.ScreenToCanvas(canvas.CanvasToScreen(p)), 1e-3f);
    }

    [Fact]
    public void Headless_default_screen_is_the_canvas()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        // The default host window has the reference size, so the scale is 1 and both spaces
        // coincide.
        Approx.Equal(new Vec2(17, 1900), canvas.ScreenToCanvas(new Vec2(17, 1900)), 1e-3f);
        Assert.Equal(new Vec2(1080, 1920), canvas.rectTransform.sizeDelta);
        Assert.Equal(Vec3.One, canvas.rectTransform.localScale);
    }

    [Fact]
    public void World_positions_below_the_canvas_are_canvas_units_whatever_the_window()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UI.Canvas();
        var img = UI.Add<Image>(canvas.transform, "Dot", new Vec2(100, 200), new Vec2(10, 10));
        // This window has a scale of 0.5625 and side bars, yet neither shows up in the world
        // position.
        Assert.Equal(new Vec3(100, 200, 0), img.transform.position);

        // Even below a moved, scaled scene object the canvas root is placed in canvas units.
        var holder = new GameObject("Holder");
        holder.transform.position = new Vec3(5, 6, 7);
        holder.transform.localScale = new Vec3(3, 3, 3);
        var nestedGo = GameObject.CreateUI("Canvas2");
        nestedGo.transform.SetParent(holder.transform, false);
        var c2 = nestedGo.AddComponent<Canvas>();
        var img2 = UI.Add<Image>(c2.transform, "Dot2", new Vec2(100, 200), new Vec2(10, 10));
        var wp = img2.transform.position;
        Approx.Equal(new Vec2(100, 200), new Vec2(wp.X, wp.Y), 1e-3f);
        // Opposite corners give the world size. If the holder's scale of 3 came through, the
        // 10-unit dot would measure 30.
        img2.rectTransform.GetWorldCorners(out var bl, out _, out var tr, out _);
        Approx.Equal(new Vec2(10, 10), new Vec2(tr.X - bl.X, tr.Y - bl.Y), 1e-3f);
    }

    [Fact]
    public void A_screen_point_converts_into_a_rects_local_space()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UI.Canvas();
        var area = UI.Add<Image>(canvas.transform, "Area", new Vec2(540, 960), new Vec2(400, 400));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(area.rectTransform, new Vec2(320, 480), out var local));
        Approx.Equal(new Vec2(100, 0), local, 1e-3f); // 50 screen pixels right of centre = 100 canvas units
        // At scale 0.5 this is canvas point (740, 1160), exactly the upper right corner of the
        // rect, so that corner counts as inside. The next point is at x = 760, 20 units past the
        // edge.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(area.rectTransform, new Vec2(370, 580)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(area.rectTransform, new Vec2(380, 480)));
    }
}
