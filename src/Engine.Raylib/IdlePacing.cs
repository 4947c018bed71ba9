namespace Engine.Raylib;

/// <summary>
/// How often to draw when nobody is playing: a window without focus at a low rate (the picture stays alive behind
/// other windows, at a fraction of the CPU), and so a held game left alone for a moment. Any input brings back the
/// full rate from the next frame; a minimised window draws nothing at all (see <see cref="WindowStateTracker"/>).
/// </summary>
internal static class IdlePacing
{
    public const int UnfocusedRate = 10, HeldRate = 10;

    /// <summary>
    /// How long a game must have been held (time scale 0) and without input before it draws at <see cref="HeldRate"/>:
    /// long enough that a hold of a few frames (a hit-stop) keeps its pace.
    /// </summary>
    public const double HeldIdleSeconds = 1.0;

    /// <summary>
    /// The least time between frame starts, in seconds (0: as the normal pacing gives). <paramref name="heldQuietSeconds"/>
    /// is how long the game has been both held and without input (0 while it runs).
    /// </summary>
    public static double MinFrameSeconds(bool focused, double heldQuietSeconds)
    {
        if (!focused) return 1.0 / UnfocusedRate;
        if (heldQuietSeconds >= HeldIdleSeconds) return 1.0 / HeldRate;
        return 0;
    }
}
