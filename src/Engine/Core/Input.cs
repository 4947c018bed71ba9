namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin at the bottom-left, y up.</summary>
    public Vec2 position;
    public Vec2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>The keys the game and its tools use.</summary>
public enum KeyCode
{
    None = 0,
    Space, Escape, Return, Backspace, Tab,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Mouse0, Mouse1, Mouse2,
}

/// <summary>
/// Input of one world. A host feeds the raw state (pointer, touches, held keys) before each frame;
/// the frame turns it into this frame's touches with their phases and the keys' down/up edges.
/// A finger, key or button pressed and let go again before any frame saw it (a quick click or tap that falls
/// between two frames) is not lost: the next frame sees it pressed and the one after sees it let go.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)KeyCode.Mouse2 + 1;

    // Raw state fed by the host. The touch tables are sized for as many fingers as a frame keeps (touches below),
    // so the first touch of play does not make their buckets.
    readonly Dictionary<int, Vec2> rawTouches = new(8);
    readonly bool[] rawKeys = new bool[KeyCount];
    public Vec2 rawMousePosition;

    // Pressed and let go since the last frame: held for one frame all the same.
    readonly Dictionary<int, Vec2> tappedTouches = new(8);
    readonly bool[] tappedKeys = new bool[KeyCount], pressedSinceFrame = new bool[KeyCount];

    // Derived state of this frame.
    readonly bool[] held = new bool[KeyCount], prevHeld = new bool[KeyCount];
    Touch[] touches = new Touch[8];
    int touchCount;
    readonly Dictionary<int, Vec2> lastTouches = new(8);
    readonly List<int> scratchIds = new(8), scratchTaps = new(4);
    public Vec2 mousePosition;
    public Vec2 mouseScrollDelta;

    /// <summary>Sets or moves a finger (screen pixels, origin bottom-left).</summary>
    public void SetTouch(int fingerId, Vec2 position) => rawTouches[fingerId] = position;

    public void ReleaseTouch(int fingerId)
    {
        if (rawTouches.Remove(fingerId, out var at) && !lastTouches.ContainsKey(fingerId)) tappedTouches[fingerId] = at;
    }

    public void ReleaseAllTouches()
    {
        foreach (var kv in rawTouches)
            if (!lastTouches.ContainsKey(kv.Key)) tappedTouches[kv.Key] = kv.Value;
        rawTouches.Clear();
    }

    public void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (down && !rawKeys[k]) pressedSinceFrame[k] = true;
        else if (!down && rawKeys[k] && pressedSinceFrame[k]) tappedKeys[k] = true;
        rawKeys[k] = down;
    }

    /// <summary>The mouse: position plus the left button.</summary>
    public void SetPointer(Vec2 position, bool leftDown)
    {
        rawMousePosition = position;
        SetKey(KeyCode.Mouse0, leftDown);
    }

    /// <summary>A press and release of a key or button that both came before the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>A touch that began and ended before the next frame, at <paramref name="position"/>.</summary>
    public void TapTouch(int fingerId, Vec2 position)
    {
        SetTouch(fingerId, position);
        ReleaseTouch(fingerId);
    }

    internal void BeginFrame()
    {
        Array.Copy(held, prevHeld, KeyCount);
        for (int k = 0; k < KeyCount; k++)
        {
            held[k] = rawKeys[k] || tappedKeys[k];
            tappedKeys[k] = pressedSinceFrame[k] = false;
        }
        mousePosition = rawMousePosition;

        touchCount = 0;
        // A tap shows as a touch that begins now and ends next frame.
        scratchTaps.Clear();
        foreach (var kv in tappedTouches)
            if (rawTouches.TryAdd(kv.Key, kv.Value)) scratchTaps.Add(kv.Key);
        foreach (var kv in rawTouches)
        {
            EnsureCapacity();
            var phase = TouchPhase.Began;
            var delta = Vec2.Zero;
            if (lastTouches.TryGetValue(kv.Key, out var last))
            {
                delta = kv.Value - last;
                phase = delta == Vec2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            touches[touchCount++] = new Touch { fingerId = kv.Key, position = kv.Value, deltaPosition = delta, phase = phase };
        }
        // Fingers lifted since last frame report Ended once.
        scratchIds.Clear();
        foreach (var kv in lastTouches)
            if (!rawTouches.ContainsKey(kv.Key)) scratchIds.Add(kv.Key);
        foreach (var id in scratchIds)
        {
            EnsureCapacity();
            touches[touchCount++] = new Touch { fingerId = id, position = lastTouches[id], phase = TouchPhase.Ended };
            lastTouches.Remove(id);
        }
        foreach (var kv in rawTouches) lastTouches[kv.Key] = kv.Value;
        foreach (var id in scratchTaps) rawTouches.Remove(id);
        tappedTouches.Clear();
    }

    void EnsureCapacity()
    {
        if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
    }

    public int TouchCount => touchCount;
    public Touch GetTouch(int i) => i >= 0 && i < touchCount ? touches[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public bool Held(KeyCode k) => held[(int)k];
    public bool Down(KeyCode k) => held[(int)k] && !prevHeld[(int)k];
    public bool Up(KeyCode k) => !held[(int)k] && prevHeld[(int)k];
}

/// <summary>Input of the current world, as game code reads it.</summary>
public static class Input
{
    static InputState S => World.Current.input;

    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vec3 mousePosition => new(S.mousePosition, 0f);
    public static Vec2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButton(int button) => S.Held(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.Down(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.Up(KeyCode.Mouse0 + button);
    public static bool GetKey(KeyCode key) => S.Held(key);
    public static bool GetKeyDown(KeyCode key) => S.Down(key);
    public static bool GetKeyUp(KeyCode key) => S.Up(key);
    public static bool anyKey
    {
        get
        {
            for (var k = KeyCode.Space; k <= KeyCode.Mouse2; k++)
                if (S.Held(k)) return true;
            return false;
        }
    }
}
