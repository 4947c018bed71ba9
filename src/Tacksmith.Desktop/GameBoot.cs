using Engine;

namespace Tacksmith.Desktop;

/// <summary>
/// The one place where the executable meets the game: the start-up step and the scenes. The game's own start-up
/// loads the settings and levels and registers the game scene; a test program may add scenes of its own
/// (<see cref="ExtraScenes"/>), which the shipped program never has.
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
        foreach (var (name, build) in ExtraScenes) SceneManager.RegisterScene(name, build);
        return Tacksmith.Content.GameContent.Startup(levelFile: levelFile);
    }

    /// <summary>Scenes a test program adds to the game's own; empty in the shipped program.</summary>
    public static IReadOnlyList<(string Name, Action Build)> ExtraScenes { get; set; } = [];

    /// <summary>Names of the registered scenes, for the command line's --scene.</summary>
    public static string[] SceneNames => [FirstScene, .. ExtraScenes.Select(s => s.Name)];
}
