namespace Engine.Raylib;

/// <summary>
/// The 9:16 play area letter-boxed inside the window, in window pixels (origin top-left, y down).
/// The engine's screen is this area: its pixels, origin bottom-left, y up.
/// </summary>
public readonly record struct PlayArea(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The largest 9:16 rectangle centred in a window of the given size (bars left/right or top/bottom).</summary>
    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new PlayArea(0, 0, 0, 0);
        int w = windowWidth, h = windowHeight;
        // Compare w/h with 9/16 in integers to keep exact 9:16 windows unbarred.
        if ((long)w * AspectHeight > (long)h * AspectWidth)
            w = Math.Max(1, (int)Math.Round(h * (double)AspectWidth / AspectHeight));
        else
            h = Math.Max(1, (int)Math.Round(w * (double)AspectHeight / AspectWidth));
        return new PlayArea((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Whether a window point lies inside the area.</summary>
    public bool Contains(Vec2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>A window point (top-left origin) as engine screen pixels (bottom-left origin, y up).</summary>
    public Vec2 ToScreen(Vec2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>As <see cref="ToScreen"/>, pulled onto the area's edge when outside it.</summary>
    public Vec2 ToScreenClamped(Vec2 window)
    {
        var s = ToScreen(window);
        return new Vec2(Math.Clamp(s.X, 0f, Width), Math.Clamp(s.Y, 0f, Height));
    }

    /// <summary>Engine screen pixels back to a window point.</summary>
    public Vec2 ToWindow(Vec2 screen) => new(screen.X + X, Y + Height - screen.Y);

    public Vec2 Center => new(Width * 0.5f, Height * 0.5f);
}
