/*
 * Checks how anchors, pivot, offsets, scale and the parent's size combine into a rect on the
 * canvas. Panel supplies a parent centred at (540, 960), WorldRect reads the result back as a
 * rect, and AssertRect compares it with a small tolerance. No test steps a frame between changing
 * a property and reading the result, so the layout has to be up to date whenever it is read.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformLayoutTests
{
    static RectTransform Panel(Canvas canvas, Vec2 size)
    {
        var go = GameObject.CreateUI("Panel", canvas.transform);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size; // centred anchors and pivot: the panel sits on the canvas centre (540, 960)
        return rt;
    }

    /// <summary>
    /// Two opposite corners describe the rect only while it is not rotated, as here.
    /// </summary>
    static Rect WorldRect(RectTransform rt)
    {
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Rect(bl.X, bl.Y, tr.X - bl.X, tr.Y - bl.Y);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        // Each component may differ by less than 0.001. A NaN makes its comparison false and so
        // fails the check.
        bool ok = MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
                  && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    // Parent panel 400 × 200 centred on the canvas: x 340..740, y 860..1060.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 350f, 880f, 100f, 50f)]             // lower-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 630f, 990f, 100f, 50f)]          // upper-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 350f, 880f, 380f, 160f)]        // stretched with margins
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 10f, 0f, 30f, 340f, 970f, 400f, 30f)]         // horizontal stretch, pivot at bottom
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 540f, 910f, 100f, 50f)]      // pivot at top-left
    public void Anchors_pivot_and_size_place_the_rect(float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var parent = Panel(UI.Canvas(), new Vec2(400, 200));
        var rt = (RectTransform)GameObject.CreateUI("Child", parent).transform;
        rt.anchorMin = new Vec2(aminX, aminY);
        rt.anchorMax = new Vec2(amaxX, amaxY);
        rt.pivot = new Vec2(pivX, pivY);
        rt.anchoredPosition = new Vec2(posX, posY);
        rt.sizeDelta = new Vec2(sizeX, sizeY);
        // Size is the anchor span plus sizeDelta, and the pivot sits at anchoredPosition from the
        // anchors. In the stretched case the span is 400 × 200, giving 380 × 160 centred at (540,
        // 960), so the lower-left is (350, 880). In the upper-right case the pivot is at (740 -
        // 10, 1060 - 20), and subtracting the full size gives (630, 990).
        AssertRect(new Rect(x, y, w, h), WorldRect(rt));
        Assert.Equal(new Vec2(w, h), rt.rect.size);
    }

    [Fact]
    public void Children_follow_their_parent_when_it_is_resized()
    {
        using var host = new HeadlessHost();
        var parent = Panel(UI.Canvas(), new Vec2(400, 200));
        var corner = (RectTransform)GameObject.CreateUI("Corner", parent).transform;
        // With anchors and pivot all at (1, 1), the child's upper-right corner is pinned to the
        // parent's.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vec2.One;
        corner.sizeDelta = new Vec2(20, 20);
        var fill = (RectTransform)GameObject.CreateUI("Fill", parent).transform;
        fill.Stretch();

        // The panel grows about its centre, to x 240..840 and y 810..1110. The pinned 20 × 20
        // child must therefore start at (820, 1090), and the stretched one must match the panel.
        parent.sizeDelta = new Vec2(600, 300);

        AssertRect(new Rect(820, 1090, 20, 20), WorldRect(corner));
        AssertRect(new Rect(240, 810, 600, 300), WorldRect(fill));
        Assert.Equal(Vec2.Zero, corner.anchoredPosition); // anchored values are untouched; only the result moves
    }

    [Fact]
    public void Offsets_set_the_edges_of_a_stretched_rect()
    {
        using var host = new HeadlessHost();
        var parent = Panel(UI.Canvas(), new Vec2(400, 200));
        var rt = (RectTransform)GameObject.CreateUI("Inset", parent).transform;
        rt.Stretch();
        // offsetMin moves the lower-left corner in to (350, 880), and the negative offsetMax
        // brings the upper-right corner in to (710, 1020), which leaves 360 × 140. Both are read
        // back at the end because setting the second must not disturb the first.
        rt.offsetMin = new Vec2(10, 20);
        rt.offsetMax = new Vec2(-30, -40);
        AssertRect(new Rect(350, 880, 360, 140), WorldRect(rt));
        Assert.Equal(new Vec2(10, 20), rt.offsetMin);
        Assert.Equal(new Vec2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void A_scaled_parent_scales_world_corners_and_hit_tests_follow()
    {
        using var host = new HeadlessHost();
        var parent = Panel(UI.Canvas(), new Vec2(400, 200));
        parent.localScale = new Vec3(2, 2, 1);
        var rt = (RectTransform)GameObject.CreateUI("Child", parent).transform;
        rt.sizeDelta = new Vec2(100, 50);
        rt.anchoredPosition = new Vec2(50, 0);
        // The parent's scale doubles both the child's offset and its size: the centre is 540 + 50
        // · 2 = 640 and the width 200.
        AssertRect(new Rect(540, 910, 200, 100), WorldRect(rt));
        // This point is inside only if the hit test applies the scale, since an unscaled child
        // would end at x 640. The next point lies 5 units beyond the left edge.
        Assert.True(RectTransformUtility.RectangleContainsCanvasPoint(rt, new Vec2(735, 1005)));
        Assert.False(RectTransformUtility.RectangleContainsCanvasPoint(rt, new Vec2(535, 960)));
    }

    [Fact]
    public void A_root_rect_without_a_parent_is_its_size_delta()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Row", rect: true);
        var rt = (RectTransform)template.transform;
        rt.sizeDelta = new Vec2(320, 80);
        // With no parent there is no anchor span to add, so the size is sizeDelta itself.
        Assert.Equal(new Vec2(320, 80), rt.rect.size);
        // Sets one axis only; the height of 80 must remain.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        Assert.Equal(new Vec2(150, 80), rt.rect.size);
    }
}
