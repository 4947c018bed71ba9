/*
 * Checks how raw mouse and touch input becomes down, up, click and drag calls on UI components. A
 * test places graphics with logging handlers on a canvas, changes the input state, and steps the
 * host so that the event system can compare it with the frame before. The handlers append
 * "name:event" strings, often to one shared list, so a single comparison covers both who was
 * called and in what order. Input that is not followed by a step has no effect on the log, which
 * is why presses and releases are each given a frame.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Builds a hit area with a Recorder on it. Pass a log to see the order across several buttons;
    /// otherwise the recorder's own list is used. The returned list is the one being written in
    /// both cases.
    /// </summary>
    static (Recorder button, List<string> log) Button(Transform parent, string name, Vec2 center, Vec2 size, List<string>? log = null)
    {
        var img = UI.Add<Image>(parent, name, center, size);
        var rec = img.gameObject.AddComponent<Recorder>();
        if (log != null) rec.log = log;
        return (rec, rec.log);
    }

    /// <summary>
    /// The press needs a frame of its own before the release, so that the two are seen as separate
    /// changes.
    /// </summary>
    static void Tap(HeadlessHost host, Vec2 at)
    {
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void A_tap_gives_down_up_click_once_even_when_fed_as_mouse_and_touch()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var (_, log) = Button(canvas.transform, "B", new Vec2(540, 960), new Vec2(200, 100));
        host.Step();
        Tap(host, new Vec2(540, 960));
        // The extra frames would reveal a second click arriving late from the other input source.
        host.RunFrames(3);
        Assert.Equal(new[] { "B:down", "B:up", "B:click" }, log);
    }

    [Theory]
    [InlineData("touch and mouse")]
    [InlineData("touch")]
    [InlineData("mouse")]
    public void A_press_and_release_between_two_frames_still_gives_down_up_click_in_order(string fedAs)
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var (_, log) = Button(canvas.transform, "B", new Vec2(540, 960), new Vec2(200, 100));
        host.Step();
        var at = new Vec2(540, 960);
        var input = host.World.input;
        // The second round shows that a short press leaves no state behind that would swallow or
        // double the next one.
        for (int i = 0; i < 2; i++)
        {
            // Both edges arrive before the frame that would see them.
            if (fedAs != "mouse") input.TapTouch(0, at);
            // The pointer is already up again when the frame runs, so the event system has to work
            // from the recorded edges and not from the current state.
            if (fedAs != "touch") { input.SetPointer(at, true); input.SetPointer(at, false); }
            host.Step();
            // The first frame delivers only the down; the release is kept for the next frame.
            // Skipping 3 * i entries drops the three events of the earlier round.
            Assert.Equal(new[] { "B:down" }, log.Skip(3 * i));
            host.Step();
        }
        host.RunFrames(2);
        Assert.Equal(new[] { "B:down", "B:up", "B:click", "B:down", "B:up", "B:click" }, log);
    }

    [Fact]
    public void Only_the_topmost_raycast_target_receives_the_press()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var log = new List<string>();
        Button(canvas.transform, "Under", new Vec2(540, 960), new Vec2(300, 300), log);
        Button(canvas.transform, "Cover", new Vec2(540, 960), new Vec2(100, 100), log); // later sibling: on top
        Tap(host, new Vec2(540, 960));
        Assert.Equal(new[] { "Cover:down", "Cover:up", "Cover:click" }, log);

        log.Clear();
        // The lower button spans x 390 to 690 and the cover 490 to 590, so 420 hits only the lower
        // one.
        Tap(host, new Vec2(420, 960)); // outside the cover, inside the one under it
        Assert.Equal(new[] { "Under:down", "Under:up", "Under:click" }, log);
    }

    [Fact]
    public void A_cover_that_is_not_a_raycast_target_or_inactive_lets_the_press_through()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var log = new List<string>();
        Button(canvas.transform, "Under", new Vec2(540, 960), new Vec2(300, 300), log);
        var (cover, _) = Button(canvas.transform, "Cover", new Vec2(540, 960), new Vec2(100, 100), log);
        var coverImage = cover.GetComponent<Image>()!;

        // Three ways to take the cover out of hit testing, one tap each. Each is undone before the
        // next is applied, so every tap tests a single cause.
        coverImage.raycastTarget = false;
        Tap(host, new Vec2(540, 960));
        coverImage.raycastTarget = true;
        cover.gameObject.SetActive(false);
        Tap(host, new Vec2(540, 960));
        cover.gameObject.SetActive(true);
        coverImage.enabled = false;
        Tap(host, new Vec2(540, 960));

        Assert.Equal(3, log.Count(e => e == "Under:click"));
        Assert.DoesNotContain(log, e => e.StartsWith("Cover", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "B:down,B:up")]                        // a plain button
    [InlineData(true, "B:down,B:begin,B:drag,B:up,B:end")]    // a button that also handles drags
    public void Press_drag_off_and_release_gives_up_but_no_click(bool handlesDrag, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var log = new List<string>();
        var b = UI.Add<Image>(canvas.transform, "B", new Vec2(540, 960), new Vec2(200, 100));
        // The kind of handler decides the expected log: one that takes drags also gets begin, drag
        // and end, with up sent before end.
        if (handlesDrag) b.gameObject.AddComponent<Recorder>().log = log;
        else b.gameObject.AddComponent<ClickOnly>().log = log;
        Button(canvas.transform, "Other", new Vec2(540, 1500), new Vec2(200, 100), log);
        host.PointerDown(new Vec2(540, 960));
        host.Step();
        // The press stays with the button it began on. The other button gets nothing, although the
        // release happens over it, and the first gets no click because the pointer has left it.
        host.PointerMove(new Vec2(540, 1500)); // off the button, onto another one
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_releases_the_pressed_child_without_a_click()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var (list, log) = Button(canvas.transform, "List", new Vec2(540, 960), new Vec2(600, 600));
        // Child positions count from the parent's lower left corner: (300, 300) in a 600 x 600
        // list is its centre, so the item lies under the press at (540, 960).
        var item = UI.Add<Image>(list.transform, "Item", new Vec2(300, 300), new Vec2(200, 100));
        item.gameObject.AddComponent<ClickOnly>().log = log;
        host.PointerDown(new Vec2(540, 960));
        host.Step();
        // A move of 40 pixels starts a drag. The item cannot take it, so the search goes up to the
        // list.
        host.PointerMove(new Vec2(540, 1000));
        host.Step();
        host.PointerUp();
        host.Step();
        // The item gets its up when the drag begins, before the list hears of it, and the later
        // release gives no click. The list gets no down or up, as the press was not its own.
        Assert.Equal("Item:down,Item:up,List:begin,List:drag,List:end", string.Join(",", log));
    }

    [Fact]
    public void Dragging_reports_begin_once_past_the_threshold_then_every_move()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var (pad, log) = Button(canvas.transform, "Pad", new Vec2(540, 960), new Vec2(1080, 1920));
        host.PointerDown(new Vec2(500, 500));
        host.Step();
        host.PointerMove(new Vec2(504, 500)); // below the 10-pixel threshold
        host.Step();
        // Now 20 pixels from the press, so the drag begins and its first move is reported in the
        // same frame.
        host.PointerMove(new Vec2(520, 500));
        host.Step();
        host.Step(); // held still: no drag event
        host.PointerMove(new Vec2(520, 530));
        host.Step();
        host.PointerUp();
        host.Step();
        // The pad was both pressed and dragged, and the release is still over it, so the click
        // survives the drag. It comes after up and before end.
        Assert.Equal(new[] { "Pad:down", "Pad:begin", "Pad:drag", "Pad:drag", "Pad:up", "Pad:click", "Pad:end" }, log);
        // Deltas are measured from the previous frame: the first is 520 - 504 = 16, not the 20
        // pixels since the press.
        Assert.Equal(new[] { new Vec2(16, 0), new Vec2(0, 30) }, pad.dragDeltas);
        // Later moves leave the press position at the point where the finger went down.
        Assert.Equal(new Vec2(500, 500), pad.last!.pressPosition);
    }

    [Fact]
    public void Handlers_are_found_on_the_nearest_ancestor_and_inactive_handlers_are_skipped()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var (outer, log) = Button(canvas.transform, "Outer", new Vec2(540, 960), new Vec2(400, 400));
        var face = UI.Add<Image>(outer.transform, "Face", new Vec2(200, 200), new Vec2(100, 100)); // a child graphic without handlers
        Tap(host, new Vec2(540, 960));
        Assert.Equal(new[] { "Outer:down", "Outer:up", "Outer:click" }, log);
        // The event keeps the graphic that was hit apart from the object that handles it: here the
        // child face and its parent.
        Assert.Same(face.gameObject, outer.last!.pointerPressRaycast);

        log.Clear();
        // This disables the recorder, not the image, so the tap still hits the face but finds no
        // handler to call.
        outer.enabled = false;
        Tap(host, new Vec2(540, 960));
        Assert.Empty(log);
    }

    [Fact]
    public void A_handler_deactivated_by_its_own_down_gets_neither_up_nor_click()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var (b, log) = Button(canvas.transform, "B", new Vec2(540, 960), new Vec2(200, 100));
        b.gameObject.AddComponent<HideOnDown>();
        Tap(host, new Vec2(540, 960));
        // The recorder's down is logged although the other handler hides the object during the
        // same event. By the release the object is inactive, so up and click are dropped.
        Assert.Equal(new[] { "B:down" }, log);
    }

    /// <summary>
    /// Deactivates its object in the middle of event delivery, so the event system cannot assume
    /// that a pressed object is still active later.
    /// </summary>
    sealed class HideOnDown : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => gameObject.SetActive(false);
    }

    [Fact]
    public void Canvases_are_hit_from_the_highest_sort_order_down()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var top = UI.Canvas("Top", sortOrder: 10);
        var bottom = UI.Canvas("Bottom", sortOrder: 0);
        Button(top.transform, "OnTop", new Vec2(540, 960), new Vec2(100, 100), log);
        Button(bottom.transform, "Below", new Vec2(540, 960), new Vec2(100, 100), log);
        Tap(host, new Vec2(540, 960));
        Assert.Equal("OnTop:click", log.Last());

        log.Clear();
        // Changing the order between taps shows that it is read at the time of the press, not
        // fixed when the canvas is made.
        bottom.sortOrder = 20;
        Tap(host, new Vec2(540, 960));
        Assert.Equal("Below:click", log.Last());
        Assert.DoesNotContain(log, e => e.StartsWith("OnTop", StringComparison.Ordinal));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_presses_fall_through()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var log = new List<string>();
        Button(canvas.transform, "Under", new Vec2(540, 960), new Vec2(300, 300), log);
        var panel = UI.Add<CanvasGroup>(canvas.transform, "Panel", new Vec2(540, 960), new Vec2(300, 300));
        Button(panel.transform, "InPanel", new Vec2(150, 150), new Vec2(100, 100), log);
        // The flag acts on everything below the group: the inner button keeps its own raycast
        // target but is passed over.
        panel.blocksRaycasts = false;
        Tap(host, new Vec2(540, 960));
        Assert.Equal(new[] { "Under:down", "Under:up", "Under:click" }, log);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_independently()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var log = new List<string>();
        Button(canvas.transform, "L", new Vec2(200, 960), new Vec2(200, 200), log);
        Button(canvas.transform, "R", new Vec2(880, 960), new Vec2(200, 200), log);
        // Each change gets its own frame, which fixes the expected order. The second finger goes
        // down while the first is held, and the first is lifted while the second stays, so neither
        // may end the other's press.
        host.Input.SetTouch(0, new Vec2(200, 960));
        host.Step();
        host.Input.SetTouch(1, new Vec2(880, 960));
        host.Step();
        host.Input.ReleaseTouch(0);
        host.Step();
        host.Input.ReleaseTouch(1);
        host.Step();
        Assert.Equal(new[] { "L:down", "R:down", "L:up", "L:click", "R:up", "R:click" }, log);
    }

    [Fact]
    public void The_mouse_alone_is_pointer_minus_one_and_positions_are_converted_to_canvas_units()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UI.Canvas();
        var (b, log) = Button(canvas.transform, "B", new Vec2(540, 960), new Vec2(200, 100));
        host.Input.SetPointer(new Vec2(280, 490), true);
        host.Step();
        Assert.Equal(PointerEventData.MousePointerId, b.last!.pointerId);
        // The window is half the reference size, so pixel (280, 490) becomes canvas point (560,
        // 980), which is still inside the button.
        Approx.Equal(new Vec2(560, 980), b.last.canvasPosition, 1e-3f);
        host.Input.SetPointer(new Vec2(280, 490), false);
        host.Step();
        Assert.Equal(new[] { "B:down", "B:up", "B:click" }, log);
    }

    [Fact]
    public void A_mouse_press_is_cancelled_without_a_click_when_touches_take_over()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        var (_, log) = Button(canvas.transform, "B", new Vec2(540, 960), new Vec2(200, 100));
        host.Input.SetPointer(new Vec2(540, 960), true);
        host.Step();
        // The touch lands far from the button, so the up in the log can only come from ending the
        // mouse press.
        host.Input.SetTouch(3, new Vec2(10, 10));
        host.Step();
        host.Input.SetPointer(new Vec2(540, 960), false);
        host.Input.ReleaseTouch(3);
        // Both pointers are released by now; the frames give a late click the chance to show up.
        host.RunFrames(2);
        Assert.Equal(new[] { "B:down", "B:up" }, log);
    }

    [Fact]
    public void Pointer_handling_allocates_nothing_on_frames_without_pointer_events()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas();
        // Twenty hit areas give the event system something to search during the measured frames.
        for (int i = 0; i < 20; i++) Button(canvas.transform, "B" + i, new Vec2(100 + 40 * i, 960), new Vec2(30, 30));
        // Warm up: one full press cycle and enough frames for the engine's one-time work (its periodic compaction).
        Tap(host, new Vec2(100, 960));
        host.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        host.PointerDown(new Vec2(700, 700)); // held still over nothing
        // Handles the press itself before counting starts, so that only the frames of holding are
        // measured.
        host.Step();
        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long held = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after both measurements, so that the assertions' own allocations fall outside
        // them.
        Assert.Equal(0, idle);
        Assert.Equal(0, held);
    }
}
