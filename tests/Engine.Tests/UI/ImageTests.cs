/*
 * Checks the geometry and texture coordinates that Image generates for simple, sliced, filled and
 * rounded images, and the sprite data they draw on. Tests that need an image create a HeadlessHost
 * first, get a 200 × 100 image from MakeImage, set its properties and pass it to Build, which
 * returns a fresh UIMesh. Results are judged by the mesh's area, its Bounds and its distinct
 * vertex positions, so the expected numbers all derive from the rect x 440..640, y 910..1010.
 * Nothing is rendered and no frame is stepped.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageTests
{
    // Image rect: 200 × 100 centred at (540, 960): x 440..640, y 910..1010.
    static Image MakeImage(ImageType type = ImageType.Simple)
    {
        var canvas = UI.Canvas();
        var img = UI.Add<Image>(canvas.transform, "Img", new Vec2(540, 960), new Vec2(200, 100));
        img.type = type;
        return img;
    }

    /// <summary>
    /// Starts from inverted extremes so the first vertex replaces all four values. An empty mesh
    /// returns those extremes unchanged, which no expected rect matches. Vertices count even if no
    /// triangle uses them.
    /// </summary>
    static (float minX, float minY, float maxX, float maxY) Bounds(UIMesh m)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in m.vertices)
        {
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Calls PopulateMesh directly with a new mesh each time, so a second build in the same test
    /// reflects changed properties and never adds to the first one's vertices.
    /// </summary>
    static UIMesh Build(Image img)
    {
        var m = new UIMesh();
        img.PopulateMesh(m, img.color);
        return m;
    }

    /// <summary>
    /// The filled part is the amount times the size along the fill axis, measured from the origin's
    /// edge. Horizontal from the right at 0.3 keeps 200 · 0.3 = 60 units, so x runs from 640 - 60 =
    /// 580 to 640 while y stays whole.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 440f, 910f, 500f, 1010f)] // from the left
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 580f, 910f, 640f, 1010f)] // from the right
    [InlineData(FillMethod.Vertical, 0, 0.25f, 440f, 910f, 640f, 935f)]   // from the bottom
    [InlineData(FillMethod.Vertical, 1, 0.25f, 440f, 985f, 640f, 1010f)]  // from the top
    public void Linear_fills_cut_the_rect_from_their_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var host = new HeadlessHost();
        var img = MakeImage(ImageType.Filled);
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var m = Build(img);
        Assert.Equal(200f * 100f * amount, m.Area(), 1);
        var b = Bounds(m);
        // The tuples are compared exactly, without the tolerance the area check has.
        Assert.Equal((x0, y0, x1, y1), (b.minX, b.minY, b.maxX, b.maxY));
        // Texture coordinates are cut with the geometry, so the drawn part of the sprite is not squeezed.
        float uMax = m.vertices.Max(v => v.uv.X), vMax = m.vertices.Max(v => v.uv.Y);
        float uMin = m.vertices.Min(v => v.uv.X), vMin = m.vertices.Min(v => v.uv.Y);
        // The span along the fill axis must equal the amount and the other must stay 1. Only the
        // spans are checked, not which end of the texture is kept.
        Assert.Equal(method == FillMethod.Horizontal ? amount : 1f, uMax - uMin, 4);
        Assert.Equal(method == FillMethod.Vertical ? amount : 1f, vMax - vMin, 4);
    }

    /// <summary>
    /// Origins 0, 1, 2 and 3 start at the bottom, right, top and left. A sideX or sideY of 0 means
    /// that axis is not checked. For 0.125 clockwise from the bottom, the wedge is the triangle
    /// (540, 960), (540, 910), (440, 910): its area is 2500, an eighth of 20000, and its centroid
    /// lies about 33 units left of and below the centre, hence -1, -1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, true, -1, -1)]    // bottom origin, clockwise: the lower-left quadrant
    [InlineData(0.25f, 0, false, 1, -1)]    // counter-clockwise: the lower-right quadrant
    [InlineData(0.25f, 2, true, 1, 1)]      // top origin, clockwise: the upper-right quadrant
    [InlineData(0.5f, 1, true, 0, -1)]      // right origin, clockwise: the lower half
    [InlineData(0.125f, 0, true, -1, -1)]
    [InlineData(0.625f, 3, false, 0, -1)]   // left origin, counter-clockwise past the bottom and right: more area below
    [InlineData(1f, 0, true, 0, 0)]
    public void Radial_fill_covers_its_share_of_the_rect_on_the_expected_side(float amount, int origin, bool clockwise, int sideX, int sideY)
    {
        using var host = new HeadlessHost();
        var img = MakeImage(ImageType.Filled);
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var m = Build(img);
        // Angles are taken in the rect's normalised square, so each eighth of a turn is an eighth of the area.
        Assert.Equal(200f * 100f * amount, m.Area(), 0);
        // Centroid of the filled area tells the side it lies on.
        float cx = 0, cy = 0, area = 0;
        // Walks the index list in threes, since triangles may share vertices and the vertex list
        // alone does not describe the surface.
        for (int i = 0; i < m.indices.Count; i += 3)
        {
            var a = m.vertices[m.indices[i]].position; var b = m.vertices[m.indices[i + 1]].position; var c = m.vertices[m.indices[i + 2]].position;
            // Half the cross product of two edges gives the signed area, positive for
            // counter-clockwise order with y up. Each triangle's centroid is then weighted by it,
            // so how the shape is split into triangles does not affect the result.
            float ar = ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            Assert.True(ar > 0f, "UI triangles wind counter-clockwise");
            cx += ar * (a.X + b.X + c.X) / 3f; cy += ar * (a.Y + b.Y + c.Y) / 3f; area += ar;
        }
        // Dividing is possible because the area check above has already failed on an empty mesh.
        // Subtracting the image centre leaves an offset whose sign names the side.
        cx = cx / area - 540f; cy = cy / area - 960f;
        if (sideX != 0) Assert.Equal(sideX, MathF.Sign(cx));
        if (sideY != 0) Assert.Equal(sideY, MathF.Sign(cy));
        if (amount == 1f) { Assert.Equal(0f, cx, 2); Assert.Equal(0f, cy, 2); }
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a clamp made
    /// only of "less than" and "greater than" tests would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float read)
    {
        using var host = new HeadlessHost();
        var img = MakeImage(ImageType.Filled);
        img.fillAmount = set;
        Assert.Equal(read, img.fillAmount);
        // The mesh must agree with the clamped value: 1.7 draws the full 20000 and no more, and
        // both -0.5 and NaN draw no area.
        Assert.Equal(200f * 100f * read, Build(img).Area(), 1);
    }

    [Fact]
    public void An_unfilled_type_ignores_the_fill_amount()
    {
        using var host = new HeadlessHost();
        var img = MakeImage(ImageType.Simple);
        img.fillAmount = 0.2f;
        // If the amount were applied, the area would be 4000.
        Assert.Equal(20000f, Build(img).Area(), 1);
    }

    [Fact]
    public void Sliced_corners_keep_their_size_and_shrink_only_when_the_rect_is_too_small()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(64, 64);
        var img = MakeImage(ImageType.Sliced);
        img.sprite = Sprite.Create(tex, border: new Vec4(16, 8, 16, 8));
        var m = Build(img);
        // Nine cells of two triangles each, centre included, make 54 indices.
        Assert.Equal(9 * 6, m.indices.Count);
        var xs = m.vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = m.vertices.Select(v => v.position.Y).Distinct().OrderBy(y => y).ToArray();
        // Borders of 16 and 8 put the inner lines at 440 + 16, 640 - 16, 910 + 8 and 1010 - 8.
        // Distinct works on exact floats, so neighbouring cells must produce identical edge values
        // or extra entries appear.
        Assert.Equal(new[] { 440f, 456f, 624f, 640f }, xs);
        Assert.Equal(new[] { 910f, 918f, 1002f, 1010f }, ys);
        // The inner corner samples the texture at the border itself: 16 / 64 = 0.25 and 8 / 64 =
        // 0.125.
        Assert.Contains(m.vertices, v => v.position == new Vec2(456f, 918f) && v.uv == new Vec2(0.25f, 0.125f));

        img.rectTransform.sizeDelta = new Vec2(16, 100); // narrower than both side borders together
        // The side borders need 32 units but only 16 exist, so both are halved to 8. They meet at
        // 540 and the middle column has no width, which leaves three distinct x values instead of
        // four.
        xs = Build(img).vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 532f, 540f, 548f }, xs);
    }

    [Fact]
    public void Corner_radius_draws_a_rounded_nine_slice_whose_corners_are_the_radius()
    {
        using var host = new HeadlessHost();
        var img = MakeImage();
        img.cornerRadius = 20f;
        // No sprite was assigned, so the texture must come from the radius alone.
        Assert.NotNull(img.mainTexture);
        var m = Build(img);
        var xs = m.vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 440f, 460f, 620f, 640f }, xs);
        // The area is still the full rect: the rounding comes from the texture's transparency, not
        // from cut geometry.
        Assert.Equal(20000f, m.Area(), 1);

        // A rounded bar filled from the left keeps its left corners and cuts the rest.
        img.type = ImageType.Filled;
        // Method and origin are not set here, so the case relies on their defaults filling
        // horizontally from the left. The cut falls at 440 + 100 = 540, and the slice line at 460
        // must survive it.
        img.fillAmount = 0.5f;
        m = Build(img);
        Assert.Equal(10000f, m.Area(), 1);
        Assert.Equal(540f, Bounds(m).maxX, 3);
        Assert.Contains(m.vertices, v => v.position.X == 460f);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_in_the_rect()
    {
        using var host = new HeadlessHost();
        var img = MakeImage();
        img.sprite = Sprite.Create(new Texture2D(50, 50));
        img.preserveAspect = true;
        var b = Bounds(Build(img));
        // A 50 × 50 sprite fits at the smaller of 200 / 50 and 100 / 50, so it becomes 100 × 100
        // and the spare width is split into 50 on each side.
        Assert.Equal((490f, 910f, 590f, 1010f), b);
    }

    [Fact]
    public void Native_size_is_the_sprite_size()
    {
        using var host = new HeadlessHost();
        var img = MakeImage();
        img.sprite = Sprite.Create(new Texture2D(64, 32), pixelsPerUnit: 2f);
        img.SetNativeSize();
        // Native size is pixels divided by pixelsPerUnit: 64 / 2 by 32 / 2.
        Assert.Equal(new Vec2(32, 16), img.rectTransform.rect.size);
        Assert.Equal(32f, img.preferredWidth);
    }

    [Fact]
    public void Sprite_regions_and_borders_are_checked()
    {
        var tex = new Texture2D(32, 32);
        // The region would end at x 48 in a 32-wide texture. In the next case the left and right
        // borders add up to 40, more than the sprite's width.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(16, 0, 32, 32)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, border: new Vec4(20, 0, 20, 0)));
        var s = Sprite.Create(tex, new Rect(8, 16, 16, 16));
        // The uv holds the minimum and maximum corners, not a size: 8 / 32, 16 / 32, 24 / 32 and
        // 32 / 32. A region that touches the texture's top edge is accepted.
        Assert.Equal(new Vec4(0.25f, 0.5f, 0.75f, 1f), s.uv);
    }
}
