using Engine;

namespace Tacksmith.Desktop;

/// <summary>
/// The one place where the executable meets the game: the start-up step and the scenes. To start the real game,
/// point <see cref="FirstScene"/> at its scene and register it in <see cref="Startup"/>. Keep the Demo, Axes and
/// Glyphs scenes registered: the desktop tests open them by name (--scene).
/// </summary>
internal static class GameBoot
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = "Demo";

    /// <summary>Runs before the first scene loads.</summary>
    public static void Startup()
    {
        SceneManager.RegisterScene("Demo", DemoScene.Build);
        SceneManager.RegisterScene("Axes", DemoScene.BuildAxes);
        SceneManager.RegisterScene("Glyphs", DemoScene.BuildGlyphs);
    }

    /// <summary>Names of the registered scenes, for the command line's --scene.</summary>
    public static readonly string[] SceneNames = ["Demo", "Axes", "Glyphs"];
}
