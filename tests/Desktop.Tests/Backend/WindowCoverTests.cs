/*
 * Builds small canvases on a headless host and asks CanvasRenderer.Covers whether their draw list
 * hides the window. Full makes each element fill its parent, a test then spoils one property of
 * the cover, and Covers collects the draw list afresh and passes it on with the play area, the
 * window size and the bleed capacity. The capacity matters only where the window is larger than
 * the area.
 */
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests.Backend;

/// <summary>
/// When the UI hides the whole window (the start-up cover), the first frame leaves the scene out: only a graphic
/// that really hides everything may count, or that frame would show a missing scene.
/// </summary>
[Collection(InProcessEngine.Name)]
public sealed class WindowCoverTests
{
    /// <summary>
    /// The size of both the host and the play area, so an element that fills the canvas fills the
    /// area exactly.
    /// </summary>
    const int W = 540, H = 960;

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("opaque under a translucent panel", true)]
    [InlineData("nearly opaque", false)]
    [InlineData("in a half-faded group", false)]
    [InlineData("a little short of the bottom", false)]
    [InlineData("rounded corners", false)]
    [InlineData("textured", false)]
    [InlineData("clipped by a mask", false)]
    [InlineData("text only", false)]
    public void Only_an_opaque_plain_quad_over_the_whole_area_covers_it(string cover, bool covers)
    {
        using var host = new HeadlessHost(W, H);
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var parent = canvas.transform;
        if (cover == "in a half-faded group")
        {
            var group = Full<CanvasGroup>(parent, "Group");
            group.alpha = 0.5f;
            // The cover made below goes inside the group, so its own alpha stays 1 and only the
            // group's 0.5 makes it see-through.
            parent = group.transform;
        }
        if (cover == "clipped by a mask") parent = Full<RectMask2D>(parent, "Mask").transform;
        if (cover == "text only") Full<Text>(parent, "Title").text = "TACKSMITH";
        else
        {
            var image = Full<Image>(parent, "Cover");
            image.color = new Color(0.98f, 0.75f, 0.4f, cover == "nearly opaque" ? 0.98f : 1f);
            // Lifts the lower edge by 3 units, leaving a thin strip of the scene in view.
            if (cover == "a little short of the bottom") ((RectTransform)image.transform).offsetMin = new Vec2(0f, 3f);
            if (cover == "rounded corners") image.cornerRadius = 12f;
            if (cover == "textured") image.sprite = Sprite.Create(new Texture2D(4, 4) { wrap = TextureWrap.Clamp });
            // Added after the cover, so it is drawn over it; a translucent quad on top must not
            // stop the opaque one from counting.
            if (cover == "opaque under a translucent panel") Full<Image>(parent, "Dim").color = new Color(0f, 0f, 0f, 0.4f);
        }

        // The window is the area's size here, so the bleed capacity plays no part in the answer.
        Assert.Equal(covers, Covers(host, (W, H), bleedCapacity: 8));
    }

    [Fact]
    public void A_window_wider_than_the_area_is_covered_only_where_the_cover_goes_on_to_its_edges()
    {
        using var host = new HeadlessHost(W, H);
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        // Three translucent full-size quads come before the cover and use up three places of the
        // bleed capacity.
        for (int i = 0; i < 3; i++) Full<Image>(canvas.transform, "Dim" + i).color = new Color(0f, 0f, 0f, 0.2f);
        Full<Image>(canvas.transform, "Cover").color = Color.white;

        // The fourth screen-wide quad: beyond the area it is drawn only while there is room for four.
        Assert.True(Covers(host, (W + 400, H), bleedCapacity: 4));
        Assert.False(Covers(host, (W + 400, H), bleedCapacity: 3));
        // A window the area's own size needs no bleeding.
        Assert.True(Covers(host, (W, H), bleedCapacity: 3));
    }

    static bool Covers(HeadlessHost host, (int Width, int Height) window, int bleedCapacity)
    {
        var items = new List<UIDrawItem>();
        Canvas.CollectDrawList(host.World, items);
        return CanvasRenderer.Covers(items, new PlayArea(0, 0, W, H), window, bleedCapacity, new UIMesh());
    }

    /// <summary>
    /// Anchors at the parent's opposite corners with a zero size delta make the element exactly as
    /// large as its parent.
    /// </summary>
    static T Full<T>(Transform parent, string name) where T : Component
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vec2.Zero;
        rt.anchorMax = Vec2.One;
        rt.sizeDelta = Vec2.Zero;
        // Looks for the component first, so one that the new object already has is not added
        // again.
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }
}
