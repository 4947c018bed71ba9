using Corvid.Core;
using Engine;

namespace Tacksmith.Content;

/// <summary>
/// The game's start-up, run once before the first scene: build the pooled templates and the level templates,
/// load the settings (resolving the level list against the templates), run the framework's start-up step and
/// register the game scene. A bad level or settings file ends it with one exception naming the file and field.
/// </summary>
public static class GameContent
{
    /// <summary>The assets folder beside the program (settings, levels, fonts).</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static ContentAssets Startup(string? assetsFolder = null)
    {
        var root = assetsFolder ?? DefaultAssetsFolder;
        var assets = new ContentAssets();
        // Pooled templates first: the pools collect them in the framework's start-up.
        Resources.Add(FasteningTemplate.Build(assets));
        GameCanvasBuilder.RegisterTemplates();
        var levels = LevelLibrary.RegisterAll(Path.Combine(root, "levels"), assets);
        SettingsLoader.Register(Path.Combine(root, "settings"), name => levels.GetValueOrDefault(name));
        AutoLoader.LoadAutoLoadableObjects();
        GameScene.Register(assets);
        return assets;
    }
}
