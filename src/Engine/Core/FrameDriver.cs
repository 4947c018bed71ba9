namespace Engine;

/// <summary>
/// Plays a world through its input, one frame at a time (the built-in player), for a host that owns the frame loop:
/// the host reads its own input, then asks the driver, then runs the frame.
/// </summary>
public interface IFrameDriver
{
    /// <summary>
    /// Sets this frame's input on <paramref name="world"/> and may shorten <paramref name="dt"/> (the host's real
    /// frame time); returns false when the driver is done and the host should stop.
    /// </summary>
    bool BeforeFrame(World world, ref float dt);
}
