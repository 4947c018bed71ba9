using Engine;
using Engine.Raylib;

namespace Desktop.Tests.Backend;

/// <summary>Window input into engine touches: the mouse is finger 0, real touches are 1 and up, Space is a key.</summary>
[Collection(InProcessEngine.Name)]
public sealed class InputFeederTests : IDisposable
{
    static readonly PlayArea Area = PlayArea.Fit(960, 960); // window x 210..750
    readonly bool[] keys = new bool[(int)KeyCode.Mouse2 + 1];
    readonly InputFeeder feeder = new();
    readonly HeadlessHost host = new(540, 960);
    InputState input => host.Input;

    public void Dispose() => host.Dispose();

    /// <summary>Feeds one frame of window input, then runs the frame that turns it into touches and key edges.</summary>
    void Frame(Vec2 mouse, bool left, params WindowTouch[] touches) => Frame(mouse, left, false, touches);

    void Frame(Vec2 mouse, bool left, bool right, params WindowTouch[] touches)
    {
        feeder.Apply(input, Area, mouse, left, right, false, touches, keys, Vec2.Zero);
        host.Step();
    }

    Touch? Finger(int id)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).fingerId == id) return input.GetTouch(i);
        return null;
    }

    [Fact]
    public void A_press_inside_the_play_area_is_finger_0_in_engine_pixels_and_follows_a_drag_clamped_to_the_edge()
    {
        Frame(new Vec2(480, 480), left: true);
        Assert.Equal(TouchPhase.Began, Finger(0)!.Value.phase);
        Assert.Equal(new Vec2(270, 480), Finger(0)!.Value.position);
        Assert.True(input.Held(KeyCode.Mouse0));

        Frame(new Vec2(100, 1000), left: true); // dragged out over the bar and below the window
        Assert.Equal(new Vec2(0, 0), Finger(0)!.Value.position);
        Assert.Equal(TouchPhase.Moved, Finger(0)!.Value.phase);

        Frame(new Vec2(100, 1000), left: false);
        Assert.Equal(TouchPhase.Ended, Finger(0)!.Value.phase);
        Frame(new Vec2(100, 1000), left: false);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_press_that_starts_on_a_bar_is_no_touch()
    {
        Frame(new Vec2(100, 480), left: true);
        Frame(new Vec2(480, 480), left: true); // sliding in does not start one either
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.Held(KeyCode.Mouse0));
    }

    [Fact]
    public void Space_is_only_a_key_and_the_mouse_alone_is_finger_0()
    {
        // The game's play field counts Space as a press; the window presses no finger for it, so it cannot
        // click whatever sits in the middle of the screen.
        keys[(int)KeyCode.Space] = true;
        Frame(new Vec2(300, 100), left: false);
        Assert.Equal(0, input.TouchCount);
        Assert.True(input.Held(KeyCode.Space));

        Frame(new Vec2(300, 100), left: true); // the mouse pressed while Space is held still has finger 0
        Assert.Equal(new Vec2(90, 860), Finger(0)!.Value.position);

        keys[(int)KeyCode.Space] = false;
        Frame(new Vec2(300, 100), left: true);
        Assert.Equal(new Vec2(90, 860), Finger(0)!.Value.position);
        Assert.False(input.Held(KeyCode.Space));
    }

    [Fact]
    public void Real_touches_are_fingers_from_1_and_the_mouse_s_own_touch_echo_is_dropped()
    {
        Frame(new Vec2(480, 480), left: true, new WindowTouch(0, new Vec2(480, 480)));
        Assert.Equal(1, input.TouchCount); // only finger 0, the mouse
        Frame(new Vec2(480, 480), left: false);
        Frame(new Vec2(480, 480), left: false, right: true, new WindowTouch(0, new Vec2(480, 480)));
        Assert.Equal(0, input.TouchCount); // a right click is no touch at all
        Assert.True(input.Held(KeyCode.Mouse1));

        Frame(new Vec2(0, 0), left: false, new WindowTouch(0, new Vec2(300, 300)), new WindowTouch(3, new Vec2(600, 900)));
        Assert.Equal(new Vec2(90, 660), Finger(1)!.Value.position);
        Assert.Equal(new Vec2(390, 60), Finger(4)!.Value.position);

        Frame(new Vec2(0, 0), left: false, new WindowTouch(3, new Vec2(610, 900)));
        Assert.Equal(TouchPhase.Ended, Finger(1)!.Value.phase);
        Assert.Equal(TouchPhase.Moved, Finger(4)!.Value.phase);
    }

    [Theory]
    [InlineData(KeyCode.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(KeyCode.D, Raylib_cs.KeyboardKey.D)]
    [InlineData(KeyCode.Alpha7, Raylib_cs.KeyboardKey.Seven)]
    [InlineData(KeyCode.F11, Raylib_cs.KeyboardKey.F11)]
    [InlineData(KeyCode.RightArrow, Raylib_cs.KeyboardKey.Right)]
    [InlineData(KeyCode.Return, Raylib_cs.KeyboardKey.Enter)]
    [InlineData(KeyCode.Mouse0, Raylib_cs.KeyboardKey.Null)]
    public void Engine_keys_map_to_window_keys(KeyCode key, Raylib_cs.KeyboardKey expected)
    {
        Assert.Equal(expected, InputFeeder.ToWindowKey(key));
    }

    [Fact]
    public void Every_keyboard_key_of_the_engine_has_a_window_key()
    {
        for (var k = KeyCode.Space; k < KeyCode.Mouse0; k++)
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, InputFeeder.ToWindowKey(k));
    }
}
