namespace Engine.Raylib;

/// <summary>
/// Turns the window's focus and minimised state, sampled once per loop, into the engine's focus and pause
/// notifications: each change is told once. A minimised window (or one whose framebuffer is 0 × 0) pauses,
/// and pausing also counts as losing focus, as on a phone sent to the background.
/// </summary>
public sealed class WindowStateTracker
{
    bool focused = true, paused;

    public bool Focused => focused;
    public bool Paused => paused;

    /// <summary>Applies one sample; notifications go to <paramref name="world"/>: focus lost then paused on the way out, resumed then focused on the way back.</summary>
    public void Update(World world, bool windowFocused, bool minimised, int framebufferWidth, int framebufferHeight)
    {
        bool nowPaused = minimised || framebufferWidth <= 0 || framebufferHeight <= 0;
        bool nowFocused = windowFocused && !nowPaused;
        if (nowPaused && !paused)
        {
            if (focused) { focused = false; world.NotifyFocus(false); }
            paused = true;
            world.NotifyPause(true);
            return;
        }
        if (!nowPaused && paused)
        {
            paused = false;
            world.NotifyPause(false);
        }
        if (nowFocused != focused)
        {
            focused = nowFocused;
            world.NotifyFocus(nowFocused);
        }
    }
}
