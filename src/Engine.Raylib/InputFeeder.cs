using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A touch point as the window reports it.</summary>
public readonly record struct WindowTouch(int Id, Vec2 Position);

/// <summary>
/// Feeds the window's input into the engine's <see cref="InputState"/> once per frame.
/// <list type="bullet">
/// <item>The left mouse button is finger 0, in engine screen pixels of the play area (origin bottom-left, y up).
/// A press must begin inside the play area; a drag that leaves it is held on the area's edge.</item>
/// <item>Real touch points are fingers 1 and up (window touch id + 1).</item>
/// <item>Keys map to <see cref="KeyCode"/>; Escape is the game's to handle (the window does not close on it). Space
/// is only a key: the game's play field counts it as a press, the same headless as in the window.</item>
/// <item>A click or key press let go before the frame that would have seen it still counts: the engine sees it
/// pressed for one frame and let go in the next (the taps given to <see cref="Apply"/>).</item>
/// </list>
/// </summary>
public sealed class InputFeeder
{
    public const int MaxTouches = 10;

    bool leftWasDown, pressBeganInside;
    readonly int[] activeIds = new int[MaxTouches];
    int activeCount;
    readonly int[] seenIds = new int[MaxTouches];

    /// <summary>
    /// Applies one frame of window input. <paramref name="keys"/> is indexed by <see cref="KeyCode"/>;
    /// mouse buttons come separately. <paramref name="leftTapped"/>: the left button went down (and, when
    /// <paramref name="left"/> is false, up again) since the last call; <paramref name="tappedKeys"/> likewise per key.
    /// </summary>
    public void Apply(InputState input, PlayArea area, Vec2 mouseWindow, bool left, bool right, bool middle,
        ReadOnlySpan<WindowTouch> touches, ReadOnlySpan<bool> keys, Vec2 scroll,
        bool leftTapped = false, ReadOnlySpan<bool> tappedKeys = default)
    {
        var mouseScreen = area.ToScreen(mouseWindow);

        // Pressed and let go between two frames: pressed now for the engine, let go next frame.
        if (!left && !leftWasDown && leftTapped)
        {
            if (area.Contains(mouseWindow))
            {
                input.TapTouch(0, area.ToScreen(mouseWindow));
                input.SetPointer(mouseScreen, true);
            }
            input.SetPointer(mouseScreen, false);
        }

        // A mouse press counts only if it began inside the play area.
        if (left && !leftWasDown) pressBeganInside = area.Contains(mouseWindow);
        if (!left) pressBeganInside = false;
        leftWasDown = left;
        bool mouse = left && pressBeganInside;
        if (mouse) input.SetTouch(0, area.ToScreenClamped(mouseWindow));
        else input.ReleaseTouch(0);

        input.SetPointer(mouseScreen, mouse);
        input.SetKey(KeyCode.Mouse1, right);
        input.SetKey(KeyCode.Mouse2, middle);
        input.mouseScrollDelta = scroll;
        for (int k = (int)KeyCode.Space; k < (int)KeyCode.Mouse0 && k < keys.Length; k++)
        {
            if (!keys[k] && k < tappedKeys.Length && tappedKeys[k]) input.TapKey((KeyCode)k);
            else input.SetKey((KeyCode)k, keys[k]);
        }

        ApplyTouches(input, area, mouseWindow, left || right || middle, touches);
    }

    void ApplyTouches(InputState input, PlayArea area, Vec2 mouseWindow, bool anyButton, ReadOnlySpan<WindowTouch> touches)
    {
        int seen = 0;
        for (int i = 0; i < touches.Length && seen < MaxTouches; i++)
        {
            var t = touches[i];
            // A desktop window reports a held mouse button as a touch of its own at the pointer; that is the mouse.
            if (anyButton && touches.Length == 1 && Vec2.DistanceSquared(t.Position, mouseWindow) < 0.25f) continue;
            int id = t.Id + 1;
            bool known = IndexOf(activeIds, activeCount, id) >= 0;
            if (!known && !area.Contains(t.Position)) continue;
            input.SetTouch(id, area.ToScreenClamped(t.Position));
            seenIds[seen++] = id;
        }
        for (int i = 0; i < activeCount; i++)
            if (IndexOf(seenIds, seen, activeIds[i]) < 0) input.ReleaseTouch(activeIds[i]);
        Array.Copy(seenIds, activeIds, seen);
        activeCount = seen;
    }

    static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }

    /// <summary>The window key behind each engine key.</summary>
    public static KeyboardKey ToWindowKey(KeyCode key) => key switch
    {
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        _ => KeyboardKey.Null,
    };
}

/// <summary>Reads raylib's input state for the feeder, without allocating.</summary>
internal sealed class RaylibInputReader
{
    readonly bool[] keys = new bool[(int)KeyCode.Mouse2 + 1], tapped = new bool[(int)KeyCode.Mouse2 + 1];
    readonly KeyboardKey[] map = new KeyboardKey[(int)KeyCode.Mouse2 + 1];
    readonly Dictionary<KeyboardKey, KeyCode> back = new();
    readonly KeyboardKey[] queued = new KeyboardKey[16];
    int queuedCount;
    readonly WindowTouch[] touches = new WindowTouch[InputFeeder.MaxTouches];

    public RaylibInputReader()
    {
        for (int k = 0; k < map.Length; k++)
        {
            map[k] = InputFeeder.ToWindowKey((KeyCode)k);
            if (map[k] != KeyboardKey.Null) back.TryAdd(map[k], (KeyCode)k);
        }
    }

    /// <summary>
    /// Takes the key presses of the last event poll from raylib's queue, which keeps a press even when the key was
    /// let go within the same poll. Call once a frame, before <see cref="Feed"/> and <see cref="WasPressed"/>.
    /// </summary>
    public void TakeKeyPresses()
    {
        Array.Clear(tapped);
        queuedCount = 0;
        for (var key = (KeyboardKey)RL.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)RL.GetKeyPressed())
        {
            if (back.TryGetValue(key, out var code)) tapped[(int)code] = true;
            if (queuedCount < queued.Length) queued[queuedCount++] = key;
        }
    }

    /// <summary>Whether the key went down since the last poll, however briefly.</summary>
    public bool WasPressed(KeyboardKey key)
    {
        if (RL.IsKeyPressed(key)) return true;
        for (int i = 0; i < queuedCount; i++) if (queued[i] == key) return true;
        return false;
    }

    /// <summary>Whether the last <see cref="Feed"/> saw any input: a key or button down or pressed, a touch, the pointer or wheel moved.</summary>
    public bool Active { get; private set; }
    Vec2 lastPointer;

    public void Feed(InputFeeder feeder, InputState input, PlayArea area)
    {
        bool active = queuedCount > 0;
        for (int k = 0; k < map.Length; k++)
        {
            keys[k] = map[k] != KeyboardKey.Null && RL.IsKeyDown(map[k]);
            active |= keys[k];
        }
        int n = Math.Min(RL.GetTouchPointCount(), touches.Length);
        for (int i = 0; i < n; i++)
            touches[i] = new WindowTouch(RL.GetTouchPointId(i), RL.GetTouchPosition(i));
        var pointer = RL.GetMousePosition();
        bool left = RL.IsMouseButtonDown(MouseButton.Left), right = RL.IsMouseButtonDown(MouseButton.Right),
            middle = RL.IsMouseButtonDown(MouseButton.Middle), click = ClickLatch.TakeLeftPress();
        var wheel = RL.GetMouseWheelMoveV();
        Active = active || n > 0 || left || right || middle || click || wheel != Vec2.Zero || pointer != lastPointer;
        lastPointer = pointer;
        feeder.Apply(input, area, pointer, left, right, middle, touches.AsSpan(0, n), keys, wheel, click, tapped);
    }
}
