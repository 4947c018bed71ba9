namespace Engine.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Tacksmith";
    /// <summary>Where F12 screenshots go (the player's data folder).</summary>
    public string DataFolder { get; set; } = ".";
    /// <summary>The game's version string, as <c>Application.version</c> reports it.</summary>
    public string Version { get; set; } = "0.0.0";
    /// <summary>No vsync and no frame cap: for measuring.</summary>
    public bool Uncapped { get; set; }
    /// <summary>
    /// 4× multisampling of the window: smoother edges, but under software OpenGL it adds about 100 ms to opening
    /// the window and a millisecond or two to every frame, so it is asked for rather than assumed.
    /// </summary>
    public bool Multisample { get; set; }
    /// <summary>
    /// Where the window's size, position and full-screen state are kept between runs (null: not kept). What was
    /// kept opens the window unless <see cref="SizeGiven"/> or <see cref="Fullscreen"/> says otherwise.
    /// </summary>
    public string? WindowFile { get; set; }
    /// <summary><see cref="Width"/> and <see cref="Height"/> were asked for (on the command line): they win over the kept size.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>A PNG (RGBA) the window shows as its icon; none when null or missing.</summary>
    public string? IconFile { get; set; }
    /// <summary>Screenshots asked for by path (<c>--screenshot</c>) take the whole window, not only the play area.</summary>
    public bool ScreenshotWholeWindow { get; set; }
    /// <summary>Show the last haptic preset for a moment at the bottom of the play area (a desktop cannot rumble).</summary>
    public bool ShowHaptics { get; set; }
}
