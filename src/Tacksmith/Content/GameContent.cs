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
    /// <summary>The assets folder beside the program (settings, levels, fonts): the one place that says where it is.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The game's bold sans-serif font, under the assets folder's fonts (with its licence).</summary>
    public const string FontFile = "DejaVuSans-Bold.ttf";

    /// <summary>Loads the game's font from <paramref name="assetsFolder"/> and makes it the engine's default.</summary>
    public static Engine.UI.Font UseFont(string? assetsFolder = null) =>
        Engine.UI.Font.Default = Engine.UI.Font.LoadFromFile(Path.Combine(assetsFolder ?? DefaultAssetsFolder, "fonts", FontFile));

    /// <param name="assetsFolder">The assets folder; the one beside the program when not given.</param>
    /// <param name="levelFile">When given, the game plays only this level file (any path), checked like the shipped ones.</param>
    public static ContentAssets Startup(string? assetsFolder = null, string? levelFile = null) =>
        Startup(assetsFolder, levelFile, readShippedLevels: true);

    /// <summary>
    /// Start-up that plays <paramref name="levelFile"/> alone without reading the shipped level files, so that a
    /// fault in one of them does not keep this one from being played (the content check plays each level so).
    /// </summary>
    public static ContentAssets StartupWithOnly(string levelFile, string? assetsFolder = null) =>
        Startup(assetsFolder, levelFile, readShippedLevels: false);

    /// <summary>The same for a level already read (an editor's unsaved level, say).</summary>
    public static ContentAssets StartupWithLevel(LevelFile level, string? assetsFolder = null) =>
        Startup(assetsFolder, null, readShippedLevels: false, parsed: level);

    static ContentAssets Startup(string? assetsFolder, string? levelFile, bool readShippedLevels, LevelFile? parsed = null)
    {
        var root = assetsFolder ?? DefaultAssetsFolder;
        // The window may have been handed the font already, to rasterise it while it opens.
        if (!Engine.UI.Font.HasDefault) UseFont(root);
        var assets = new ContentAssets();
        // Pooled templates first: the pools collect them in the framework's start-up.
        Resources.Add(FasteningTemplate.Build(assets));
        GameCanvasBuilder.RegisterTemplates();
        // The file being tried first: its message is the one its maker is waiting for.
        var only = parsed != null ? LevelLibrary.Build(parsed, assets)
            : levelFile == null ? null : LevelLibrary.LoadOne(levelFile, assets);
        Func<string, GameObject?> find = _ => only;
        if (readShippedLevels)
        {
            var levels = LevelLibrary.RegisterAll(Path.Combine(root, "levels"), assets);
            find = name => levels.GetValueOrDefault(name);
        }
        var settings = SettingsLoader.Register(Path.Combine(root, "settings"), find);
        if (only != null) LevelLibrary.PlayOnly(settings.OfType<GameSettings>().First().levelSettings, only);
        AutoLoader.LoadAutoLoadableObjects();
        GameScene.Register(assets);
        return assets;
    }
}
