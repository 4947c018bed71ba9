namespace Engine;

/// <summary>
/// Runs a world without a window: frames with a given dt and fed input. Every test drives the game through it.
/// Creating a host makes its world current.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public InputState Input => World.input;

    /// <summary>Frame step used by RunFrames and RunUntil when none is given (60 frames per second).</summary>
    public float DefaultDt { get; set; } = 1f / 60f;

    /// <summary>When set, times every frame's logic and counts what it allocates.</summary>
    public FrameMeter? Meter { get; set; }

    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, PreferencesStore? preferences = null, string? version = null)
    {
        World = new World
        {
            screenWidth = screenWidth,
            screenHeight = screenHeight,
            preferences = preferences ?? new PreferencesStore(),
        };
        if (version != null) World.version = version;
        World.Current = World;
    }

    /// <summary>Runs the start-up step, then loads the first scene (which raises scene-loaded).</summary>
    public void Boot(Action? startup, string? firstScene)
    {
        World.Current = World;
        startup?.Invoke();
        if (firstScene != null) SceneManager.LoadScene(firstScene);
    }

    public void Step(float? dt = null)
    {
        World.Current = World;
        var meter = Meter;
        if (meter == null)
        {
            World.RunFrame(dt ?? DefaultDt);
            return;
        }
        meter.Begin();
        try { World.RunFrame(dt ?? DefaultDt); }
        finally { meter.End(); }
    }

    public void RunFrames(int frames, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames for the given simulated seconds.</summary>
    public void RunSeconds(float seconds, float? dt = null)
    {
        float step = dt ?? DefaultDt;
        int frames = (int)MathF.Ceiling(seconds / step - 1e-4f);
        RunFrames(frames, step);
    }

    /// <summary>Runs frames until the condition holds; fails with a message instead of hanging.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 6000, float? dt = null, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(dt);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition {(what != null ? "'" + what + "' " : "")}not met within {maxFrames} frames (t = {World.time.time:0.###} s)");
    }

    public void SetFocus(bool focus) => World.NotifyFocus(focus);
    public void SetPause(bool paused) => World.NotifyPause(paused);

    // Convenience input: the pointer is touch 0 and the mouse.
    public void PointerDown(Vec2 screenPos)
    {
        World.input.SetPointer(screenPos, true);
        World.input.SetTouch(0, screenPos);
    }

    /// <summary>Drags the pointer, held, to <paramref name="screenPos"/> (a move is always a drag here: touch 0 moves).</summary>
    public void PointerMove(Vec2 screenPos) => PointerDown(screenPos);

    public void PointerUp()
    {
        World.input.SetPointer(World.input.rawMousePosition, false);
        World.input.ReleaseTouch(0);
    }

    public void Dispose()
    {
        World.Shutdown();
    }
}
