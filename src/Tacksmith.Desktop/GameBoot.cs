using Engine;

namespace Tacksmith.Desktop;

/// <summary>
/// The one place where the executable meets the game: the start-up step and the scenes. The game's own start-up
/// loads the settings and levels and registers the game scene; the Demo, Axes and Glyphs scenes stay registered
/// because the desktop tests open them by name (--scene).
/// </summary>
internal static class GameBoot
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = Tacksmith.Content.GameScene.Name;

    /// <summary>Runs before the first scene loads.</summary>
    public static void Startup() => Startup(null);

    /// <summary>Runs before the first scene loads; with <paramref name="levelFile"/> the game plays only that level file.</summary>
    public static Tacksmith.Content.ContentAssets Startup(string? levelFile)
    {
        SceneManager.RegisterScene("Demo", DemoScene.Build);
        SceneManager.RegisterScene("Axes", DemoScene.BuildAxes);
        SceneManager.RegisterScene("Glyphs", DemoScene.BuildGlyphs);
        SceneManager.RegisterScene("Particles", DemoScene.BuildParticles);
        SceneManager.RegisterScene("Fog", DemoScene.BuildFog);
        return Tacksmith.Content.GameContent.Startup(levelFile: levelFile);
    }

    /// <summary>Names of the registered scenes, for the command line's --scene.</summary>
    public static readonly string[] SceneNames = [FirstScene, "Demo", "Axes", "Glyphs", "Particles", "Fog"];
}
