/*
 * Checks the flat list of graphics that Canvas.CollectDrawList builds from the world: its order,
 * the items left out, and the alpha, colour and corners each item carries. Each test builds
 * canvases below a headless host, collects into a caller-owned list and compares the items with
 * the graphics it created. The last test also turns the items into meshes and glyphs, and requires
 * the whole path to reuse its buffers.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Graphics_are_listed_in_hierarchy_order_with_corners_and_group_alpha()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var back = UI.Add<Image>(canvas.transform, "Back", new Vec2(540, 960), new Vec2(1080, 1920));
        var panel = UI.Add<CanvasGroup>(canvas.transform, "Panel", new Vec2(540, 960), new Vec2(600, 400));
        panel.alpha = 0.5f;
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.color = new Color(1, 1, 1, 0.8f);
        var label = UI.Add<Text>(panel.transform, "Label", new Vec2(300, 200), new Vec2(200, 50));
        var hidden = UI.Add<Image>(panel.transform, "Hidden", new Vec2(300, 200), new Vec2(10, 10));
        hidden.gameObject.SetActive(false);
        var clear = UI.Add<Image>(canvas.transform, "Clear", new Vec2(540, 960), new Vec2(10, 10));
        clear.color = Color.clear; // invisible, still a hit area, not drawn
        var front = UI.Add<Image>(canvas.transform, "Front", new Vec2(100, 100), new Vec2(50, 50));

        var items = new List<UIDrawItem>();
        Canvas.CollectDrawList(host.World, items);

        // The order is depth first: the panel's own image, then its child, then the next sibling.
        // The inactive image is left out.
        Assert.Equal(new Graphic[] { back, panelImage, label, front }, items.Select(i => i.graphic));
        Assert.Equal(0.5f, items[1].alpha);
        // The group's alpha is multiplied into the graphic's own: 0.8 * 0.5 = 0.4. The label
        // starts opaque and ends at 0.5, and the front image, outside the group, keeps 1.
        Assert.Equal(0.4f, items[1].color.a, 5);
        Assert.Equal(0.5f, items[2].color.a, 5);
        Assert.Equal(1f, items[3].alpha);
        // Centre 100 and size 50 give edges at 75 and 125, with y growing upwards.
        Assert.Equal(new Vec2(75, 75), items[3].bottomLeft);
        Assert.Equal(new Vec2(75, 125), items[3].topLeft);
        Assert.Equal(new Vec2(125, 125), items[3].topRight);
        Assert.Equal(new Vec2(125, 75), items[3].bottomRight);
    }

    [Fact]
    public void Canvases_are_drawn_from_the_lowest_sort_order_and_disabled_ones_not_at_all()
    {
        using var host = new HeadlessHost();
        // The canvas to be drawn last is created first, so creation order cannot produce the
        // expected result.
        var overlay = UI.Canvas("Overlay", sortOrder: 5);
        var main = UI.Canvas("Main", sortOrder: -1);
        var off = UI.Canvas("Off", sortOrder: 9);
        var a = UI.Add<Image>(overlay.transform, "A", new Vec2(10, 10), new Vec2(10, 10));
        var b = UI.Add<Image>(main.transform, "B", new Vec2(10, 10), new Vec2(10, 10));
        UI.Add<Image>(off.transform, "C", new Vec2(10, 10), new Vec2(10, 10));
        off.enabled = false;
        // A canvas below another canvas is part of it.
        var nested = GameObject.CreateUI("Nested", main.transform).AddComponent<Canvas>();
        var n = UI.Add<Image>(nested.transform, "N", new Vec2(10, 10), new Vec2(10, 10));

        var items = new List<UIDrawItem>();
        Canvas.CollectDrawList(host.World, items);
        Assert.Equal(new Graphic[] { b, n, a }, items.Select(i => i.graphic));
        // The nested graphic reports the root canvas, not the nested one it sits below.
        Assert.All(items.Take(2), i => Assert.Same(main, i.canvas));
        Assert.False(nested.isRootCanvas);
    }

    [Fact]
    public void Collecting_the_draw_list_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        for (int i = 0; i < 30; i++)
        {
            var img = UI.Add<Image>(canvas.transform, "I" + i, new Vec2(30 * i, 500), new Vec2(20, 20));
            // Rounded corners bring that part of mesh building into the measurement.
            img.cornerRadius = 5;
            UI.Add<Text>(img.transform, "T", new Vec2(10, 10), new Vec2(20, 20)).text = "12";
        }
        var items = new List<UIDrawItem>();
        var mesh = new UIMesh();
        var glyphs = new List<TextGlyph>();
        // CollectDrawList empties the list it is given, as the count of 60 after many calls shows.
        // GetGlyphs appends, so glyphs must be cleared here, once per pass; the mesh is cleared
        // for each item.
        void Draw()
        {
            Canvas.CollectDrawList(host.World, items);
            glyphs.Clear();
            foreach (var item in items)
            {
                mesh.Clear();
                item.graphic.PopulateMesh(mesh, item.color);
                if (item.graphic is Text t) t.GetGlyphs(glyphs);
            }
        }
        // The warm-up passes let the lists and the mesh grow to their final size and get one-time
        // work done before counting starts.
        Draw();
        Draw();
        // The counter covers this thread only, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 images plus 30 texts make 60 items, and two characters in each text make 60 glyphs.
        Assert.Equal(60, items.Count);
        Assert.Equal(60, glyphs.Count);
    }
}
