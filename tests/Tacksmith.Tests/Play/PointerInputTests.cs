/*
 * Sends simulated presses, moves and releases to a headless host and checks what the touch areas,
 * the joysticks and InputManager make of them. Each test creates the host first, then the canvas,
 * then the one input component under test, if any, and steps frames between sending input and
 * asserting. Two kinds of result are read: static events, gathered in order into a log together
 * with the manager's state, and polled values, taken from the component or from InputManager's
 * static methods. Polled values belong to a frame, so the number of steps before an assertion
 * matters.
 */
using Corvid;
using Corvid.Core;
using Corvid.UI;
using Corvid.Utils;
using Engine;
using Engine.UI;

namespace Tacksmith.Tests.Play;

/// <summary>A concrete base for joystick visuals.</summary>
sealed class Marker : Corvid.Core.Base { }

/// <summary>A button-like handler placed above a touch area.</summary>
sealed class Blocker : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Goes up once per press delivered here, which proves that the button, not the area below it,
    /// took the press.
    /// </summary>
    public int downs;
    public void OnPointerDown(PointerEventData e) => downs++;
    public void OnPointerUp(PointerEventData e) { }
}

public class PointerInputTests
{
    /// <summary>
    /// Needs a live host, and EventSystem.current must be set by the time the threshold is written.
    /// The threshold is kept at 1 so that short moves, such as the 10 pixels in the touchpad test,
    /// already count as drags.
    /// </summary>
    static Canvas NewCanvas()
    {
        AutoLoader.LoadAutoLoadableObjects();
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        EventSystem.current.dragThreshold = 1f;
        return canvas;
    }

    /// <summary>An area stretched over the whole canvas, hit-tested through a transparent image.</summary>
    static T Area<T>(Canvas canvas, string name = "Area") where T : Component
    {
        // The area becomes the canvas's newest child, so anything a test adds to the canvas
        // afterwards lies above it.
        var go = GameObject.CreateUI(name, canvas.transform);
        ((RectTransform)go.transform).Stretch();
        go.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Logs each event with the state the manager is in at that moment, not after the frame.
    /// "down:up-state" therefore means that PointerDown was raised while the manager was still in
    /// its pointer-up state. Call it before sending input, or early events are missed.
    /// </summary>
    static List<string> RecordPointerEvents(InputManager manager)
    {
        var log = new List<string>();
        Events.PointerDown += () => log.Add("down:" + (manager.currentState == manager.statePointerUp ? "up-state" : "stay-state"));
        Events.PointerStay += () => log.Add("stay");
        Events.PointerUp += () => log.Add("up:" + (manager.currentState == manager.statePointerStay ? "stay-state" : "up-state"));
        return log;
    }

    [Fact]
    public void Held_press_gives_down_stays_and_one_up_raised_before_the_state_changes()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        Area<Touchpad>(canvas);
        var manager = new GameObject("Input").AddComponent<InputManager>();
        var log = RecordPointerEvents(manager);

        // Idle frames before the press must add nothing to the log, as the exact comparison below
        // shows.
        host.RunFrames(2);
        host.PointerDown(new Vec2(540, 960));
        // Three held frames give one down and two stays; the release gives a single up, and the
        // two idle frames after it give nothing.
        host.RunFrames(3);
        host.PointerUp();
        host.RunFrames(3);

        Assert.Equal(new[] { "down:up-state", "stay", "stay", "up:stay-state" }, log);
    }

    [Fact]
    public void Press_on_a_button_above_the_area_raises_no_pointer_event()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        Area<Touchpad>(canvas);
        // Created after the area and left at its default place in the middle of the canvas, so it
        // covers the area there.
        var button = GameObject.CreateUI("Button", canvas.transform);
        var rt = (RectTransform)button.transform;
        rt.sizeDelta = new Vec2(300, 200);
        button.AddComponent<Image>();
        var blocker = button.AddComponent<Blocker>();
        var manager = new GameObject("Input").AddComponent<InputManager>();
        var log = RecordPointerEvents(manager);

        host.PointerDown(new Vec2(540, 960)); // the middle, on the button
        host.RunFrames(3);
        host.PointerUp();
        host.RunFrames(2);
        Assert.Equal(1, blocker.downs);
        Assert.Empty(log);

        // The same log is still empty here, so this also shows that the blocked press left nothing
        // behind to upset the next one.
        host.PointerDown(new Vec2(100, 100)); // off the button, on the area
        host.RunFrames(2);
        host.PointerUp();
        host.RunFrames(2);
        Assert.Equal(new[] { "down:up-state", "stay", "up:stay-state" }, log);
    }

    /// <summary>
    /// The canvas holds no touch area, so the manager has nothing to take the press from, although
    /// the pointer itself is down.
    /// </summary>
    [Fact]
    public void No_source_means_no_pointer_events()
    {
        using var host = new HeadlessHost();
        NewCanvas();
        var manager = new GameObject("Input").AddComponent<InputManager>();
        var log = RecordPointerEvents(manager);
        host.PointerDown(new Vec2(540, 960));
        host.RunFrames(3);
        Assert.Empty(log);
        Assert.False(InputManager.IsPointerDown());
    }

    [Fact]
    public void Fixed_joystick_clamps_the_stick_to_its_radius()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var stick = Area<FixedJoystick>(canvas);
        stick.maxValueInRect = 100;
        stick.joystickBase = GameObject.CreateUI("Base", stick.transform).AddComponent<Marker>();
        stick.joystickStick = GameObject.CreateUI("Stick", stick.transform).AddComponent<Marker>();

        host.PointerDown(new Vec2(300, 500));
        host.Step();
        // 200 pixels to the right is past the radius of 100, so the reading stops at 1 and the
        // stick is drawn 100 from its base.
        host.PointerMove(new Vec2(500, 500));
        host.Step();
        Assert.True(stick.IsPointerDown());
        Assert.Equal(1f, stick.GetHorizontal(), 4);
        Assert.Equal(0f, stick.GetVertical(), 4);
        var gap = stick.joystickStick.GetAnchoredPosition() - stick.joystickBase.GetAnchoredPosition();
        Assert.Equal(100f, gap.X, 3);
        Assert.Equal(0f, gap.Y, 3);

        host.PointerUp();
        host.Step();
        Assert.False(stick.IsPointerDown());
        Assert.Equal(0f, stick.GetHorizontal());
        Assert.Equal(0f, stick.GetVertical());
    }

    [Fact]
    public void Follow_joystick_pulls_its_base_behind_the_finger()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var stick = Area<FollowJoystick>(canvas);
        stick.maxValueInPixels = 100;

        host.PointerDown(new Vec2(500, 500));
        host.Step();
        host.PointerMove(new Vec2(800, 500));
        host.Step();
        // The finger is 300 from the start with a reach of 100, so the base is dragged along to
        // 800 - 100 = 700.
        Assert.Equal(new Vec2(700, 500), stick.startPositionPixels);
        Assert.Equal(1f, stick.GetHorizontal());

        host.PointerMove(new Vec2(650, 500));
        host.Step();
        // Measured from the moved base, not from the first press: (650 - 700) / 100 = -0.5.
        Assert.Equal(-0.5f, stick.GetHorizontal(), 4);
        Assert.Equal(0f, stick.GetVertical());

        host.PointerUp();
        host.Step();
        Assert.Equal(0f, stick.GetHorizontal());
        Assert.Equal(0f, stick.GetVertical());
    }

    /// <summary>
    /// The stick's own flag is cleared by reading it, while InputManager keeps the published value
    /// until the next frame. That is why the two differ after the same step.
    /// </summary>
    [Fact]
    public void Dragging_is_reported_at_most_once_per_drag_event()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var stick = Area<FixedJoystick>(canvas);
        host.PointerDown(new Vec2(300, 500));
        host.Step();
        host.PointerMove(new Vec2(320, 500));
        host.Step();
        // The joystick's own per-frame publication read (and cleared) the flag already.
        Assert.True(InputManager.IsDraging());
        Assert.False(stick.IsDraging());
        host.Step(); // no movement, no drag event
        Assert.False(InputManager.IsDraging());
    }

    [Fact]
    public void Touchpad_reports_each_movement_once()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var pad = Area<Touchpad>(canvas);
        pad.horizontalSensitivity = 0.5f;
        pad.verticalSensitivity = 2f;

        host.PointerDown(new Vec2(300, 500));
        host.Step();
        host.PointerMove(new Vec2(310, 503));
        host.Step(); // the drag event, then the pad's own read publishes it
        // Movement times sensitivity: 10 × 0.5 = 5 across and 3 × 2 = 6 up.
        Assert.Equal(5f, InputManager.GetHorizontal());
        Assert.Equal(6f, InputManager.GetVertical());
        host.Step(); // no new drag event: the next read is 0
        Assert.Equal(0f, InputManager.GetHorizontal());
        Assert.Equal(0f, InputManager.GetVertical());

        // A drag event that repeats the previous movement on an axis reports 0 there.
        host.PointerMove(new Vec2(320, 510));
        host.Step();
        // Across, the move is 10 again, as in the previous drag, so it reads 0; up, it is 7 after
        // 3, giving 7 × 2 = 14.
        Assert.Equal(0f, InputManager.GetHorizontal());
        Assert.Equal(14f, InputManager.GetVertical());
    }

    [Fact]
    public void Move_direction_adds_up_small_drags_until_they_count()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        Area<UIPointerMoveDirection>(canvas);
        host.PointerDown(new Vec2(300, 500));
        host.Step();
        host.PointerMove(new Vec2(300, 520)); // a long drag up: counts at once
        host.Step();
        Assert.Equal(new Vec2(0, 1), UIPointerMoveDirection.GetPointerMoveDirection());

        // Steps of 2 pixels to x = 302, 304 and 306 are each too small to turn the direction, so
        // the earlier upward one stays.
        for (int i = 1; i <= 3; i++)
        {
            host.PointerMove(new Vec2(300 + 2 * i, 520));
            host.Step();
            Assert.Equal(new Vec2(0, 1), UIPointerMoveDirection.GetPointerMoveDirection());
        }
        // The fourth small step, to 308, tips the sum over and the direction turns right. The
        // delta then reads 6, not the 8 pixels travelled since 300.
        host.PointerMove(new Vec2(308, 520));
        host.Step();
        Assert.Equal(new Vec2(1, 0), UIPointerMoveDirection.GetPointerMoveDirection());
        Assert.Equal(new Vec2(6, 0), UIPointerMoveDirection.delta);
    }
}
