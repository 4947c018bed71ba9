/*
 * Drives a masked scroll list through simulated pointer and wheel input and checks where its
 * content ends up, which rows hear the press, and what is drawn. Each test opens a HeadlessHost,
 * builds the scene with List(), then alternates setting input with Step or RunFrames, since input
 * takes effect when a frame runs. Positions are in canvas units with y pointing up. The usual
 * measure is content.anchoredPosition.Y, which is 0 at the top of the list and 600 at its bottom
 * end.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollAndMaskTests
{
    // A 400 × 400 viewport centred on the canvas (x 340..740, y 760..1160), clipping a 400 × 1000 content
    // anchored at its top, holding ten 100-high rows; row i's top is 100·i below the content's top.
    static (ScrollRect scroll, RectTransform content, List<string> log) List()
    {
        var canvas = UI.Canvas();
        var view = UI.Add<Image>(canvas.transform, "View", new Vec2(540, 960), new Vec2(400, 400));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = (RectTransform)GameObject.CreateUI("Content", view.transform).transform;
        // Both y anchors sit on the view's top edge and the pivot on the content's own, so
        // anchoredPosition.Y is the distance scrolled, up to 1000 - 400 = 600. The x anchors
        // stretch, so a width delta of 0 means as wide as the view.
        content.anchorMin = new Vec2(0, 1);
        content.anchorMax = new Vec2(1, 1);
        content.pivot = new Vec2(0.5f, 1);
        content.sizeDelta = new Vec2(0, 1000);
        scroll.content = content;
        var log = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            var row = UI.Add<Image>(content, "Row" + i, new Vec2(200, 0), new Vec2(380, 90));
            var rt = row.rectTransform;
            // UI.Add anchors to the parent's lower-left corner, so the row is anchored again to
            // the top-left and its position set after that. Centres are 100 apart and rows 90
            // high, leaving gaps of 10. Unscrolled, row 0 is centred at y 1160 - 50 = 1110 and row
            // 5 at 1160 - 550 = 610.
            rt.anchorMin = rt.anchorMax = new Vec2(0, 1);
            rt.anchoredPosition = new Vec2(200, -50 - 100 * i);
            row.gameObject.AddComponent<ClickOnly>().log = log;
        }
        return (scroll, content, log);
    }

    [Fact]
    public void Dragging_scrolls_the_content_within_its_ends()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = List();
        host.Step();
        host.PointerDown(new Vec2(540, 900));
        host.Step();
        host.PointerMove(new Vec2(540, 1150)); // drag up by 250
        host.Step();
        // The content follows the pointer one to one, with no starting distance taken off: 1150 -
        // 900 = 250.
        Assert.Equal(250f, content.anchoredPosition.Y, 3);

        // The pointer is now 1100 above the press, but only 600 can be scrolled.
        host.PointerMove(new Vec2(540, 2000)); // far past the bottom end: the content's bottom stops at the view's
        host.Step();
        Assert.Equal(600f, content.anchoredPosition.Y, 3);
        host.PointerMove(new Vec2(540, 0)); // and far past the top end
        host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        host.PointerUp();
        // Frames after the release show that no leftover speed carries the content off its end; a
        // normalized y of 1 is the top.
        host.RunFrames(3);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.normalizedPosition.Y, 3);
    }

    [Fact]
    public void A_row_pressed_then_dragged_gives_up_its_click_and_a_tap_still_clicks()
    {
        using var host = new HeadlessHost();
        var (_, _, log) = List();
        host.PointerDown(new Vec2(540, 1110)); // on row 0
        host.Step();
        host.PointerMove(new Vec2(540, 1180));
        host.Step();
        host.PointerUp();
        host.Step();
        // Row 0 still hears the release, so a row that shows a pressed state can end it; only the
        // click is withheld.
        Assert.Equal(new[] { "Row0:down", "Row0:up" }, log);

        log.Clear();
        host.RunFrames(60); // let any glide settle
        host.PointerDown(new Vec2(540, 1110));
        host.Step();
        host.PointerUp();
        host.Step();
        // Only the suffix is checked because the first drag left the list scrolled. After 70
        // units, y 1110 is 120 below the content's top, which is already in row 1 (105 to 195),
        // and a glide may move it further.
        Assert.Single(log, e => e.EndsWith(":click", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts clicks and handles neither down nor up, so a press on its row has to find a handler
    /// higher in the hierarchy.
    /// </summary>
    sealed class ClickHandlerOnly : Component, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    [Fact]
    public void A_row_that_handles_only_clicks_gives_up_its_click_when_the_press_becomes_a_drag()
    {
        using var host = new HeadlessHost();
        var (_, content, _) = List();
        // The list itself takes the down (it stops a glide there); the row below it has only a click handler.
        var row = content.GetChild(0).gameObject;
        // ClickOnly handles the down itself, so it must be gone before the press for the list to
        // receive it.
        EngineObject.DestroyImmediate(row.GetComponent<ClickOnly>()!);
        var clicks = row.AddComponent<ClickHandlerOnly>();
        host.PointerDown(new Vec2(540, 1110));
        host.Step();
        host.PointerMove(new Vec2(540, 1140));
        host.Step();
        host.PointerMove(new Vec2(540, 1110)); // back over the row before letting go
        host.Step();
        host.PointerUp();
        host.Step();
        // The pointer was released where it went down and over the same row, so comparing those
        // two points would wrongly give a click; having been a drag in between is what cancels it.
        Assert.Equal(0, clicks.clicks);

        // The last move pulled the content back to its top end, so row 0 is under y 1110 again and
        // a plain tap must count once.
        host.RunFrames(60);
        host.PointerDown(new Vec2(540, 1110));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1, clicks.clicks);
    }

    [Fact]
    public void The_mask_hides_rows_outside_it_from_hits_and_clips_the_drawing()
    {
        using var host = new HeadlessHost();
        var (_, _, log) = List();
        // Row 5 lies below the viewport (its centre at y 610): a press there reaches nothing.
        host.PointerDown(new Vec2(540, 610));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Empty(log);

        var items = new List<UIDrawItem>();
        Canvas.CollectDrawList(host.World, items);
        // Row 9 is far below the view yet still in the draw list: clipping is handed on as a
        // rectangle with the item, here the view's own 400 × 400 from its lower-left corner (540 -
        // 200, 960 - 200).
        var row9 = items.Single(i => i.graphic.name == "Row9");
        Assert.True(row9.clipped);
        Assert.Equal(new Rect(340, 760, 400, 400).ToString(), row9.clipRect.ToString());
    }

    [Fact]
    public void A_release_mid_drag_glides_on_and_slows_to_a_stop()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = List();
        host.PointerDown(new Vec2(540, 900));
        host.Step();
        // One move per frame gives the list a steady 20 units a frame to carry on with after the
        // release.
        for (int i = 1; i <= 4; i++) { host.PointerMove(new Vec2(540, 900 + 20 * i)); host.Step(); }
        host.PointerUp();
        host.Step();
        float atRelease = content.anchoredPosition.Y;
        host.RunFrames(10);
        float later = content.anchoredPosition.Y;
        Assert.True(later > atRelease + 5f, $"glided from {atRelease} to {later}");
        host.RunFrames(600);
        // The speed must reach exactly zero, not just become small, and the content may neither
        // turn back nor pass the end at 600.
        Assert.Equal(Vec2.Zero, scroll.velocityCanvas);
        Assert.InRange(content.anchoredPosition.Y, later, 600f);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_mouse()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = List();
        scroll.scrollSensitivity = 50;
        host.Input.SetPointer(new Vec2(540, 960), false);
        host.Input.mouseScrollDelta = new Vec2(0, -2); // wheel towards the user: further down the list
        host.Step();
        // Cleared so that the second step brings no more wheel movement: 2 notches × sensitivity
        // 50 scroll 100 once, not 200.
        host.Input.mouseScrollDelta = Vec2.Zero;
        host.Step();
        Assert.Equal(100f, content.anchoredPosition.Y, 3);

        // Only the pointer's place differs from the first turn of the wheel; x 100 is left of the
        // view's edge at 340.
        host.Input.SetPointer(new Vec2(100, 100), false); // away from the list
        host.Input.mouseScrollDelta = new Vec2(0, -2);
        host.Step();
        Assert.Equal(100f, content.anchoredPosition.Y, 3);
    }
}
