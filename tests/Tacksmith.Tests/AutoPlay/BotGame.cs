using Corvid.Scriptable;
using Engine;
using Engine.UI;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>The real game on a headless host, optionally on a data folder of its own and a screen of any size.</summary>
sealed class BotGame : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameSettings settings;
    public readonly ContentAssets assets;

    /// <summary>Boots the game scene; the level that <paramref name="level"/> picks, when given, is stored before the scene loads.</summary>
    /// <param name="dataFolder">Where preferences live; in memory when not given.</param>
    /// <param name="level">Picks the stored level from the settings.</param>
    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="levelFile">When given, the game plays only this level file.</param>
    /// <param name="files">The file operations preferences use; the real ones when not given.</param>
    /// <param name="assetsFolder">Settings and levels from this folder instead of the shipped one.</param>
    public BotGame(string? dataFolder = null, Func<GameSettings, int>? level = null, int width = 1080, int height = 1920, string? levelFile = null, FileOps? files = null,
        string? assetsFolder = null)
    {
        host = new HeadlessHost(width, height, dataFolder == null ? null : PreferencesStore.InFolder(dataFolder, files));
        if (dataFolder != null && files != null) Engine.Analytics.service = AnalyticsLog.InFolder(dataFolder, files: files);
        assets = GameContent.Startup(assetsFolder ?? GameContent.DefaultAssetsFolder, levelFile);
        settings = ScriptableManager.GetScriptable<GameSettings>();
        if (level != null) PlayerPrefs.SetInt(PreferenceKeys.LevelKey, level(settings) - 1);
        SceneManager.LoadScene(GameScene.Name);
    }

    /// <summary>What any won level pays at full sturdiness, however many nails it has.</summary>
    public int FullPayout => settings.balanceSettings.maxCoinsPerLevel;

    /// <summary>What the first level of the list pays at full sturdiness.</summary>
    public int FirstLevelPayout => FullPayout;

    public int Balance => CoinsManager.GetInstance().GetCoinsCount();

    static T Screen<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>The level caption on the start screen.</summary>
    public string StartCaption => Screen<Tacksmith.UI.Start>().GetComponentInChildren<LevelText>(includeInactive: true)!.GetComponent<Text>()!.text;

    /// <summary>The number on the coin counter.</summary>
    public string CounterText => Screen<Coins>().text.text!.text;

    /// <summary>
    /// A transparent full-screen layer above every screen that swallows presses, put up when <paramref name="when"/>
    /// is first raised (at once when null).
    /// </summary>
    public void CoverTheScreen(Corvid.Event? when = null)
    {
        if (when == null) { BuildCover(); return; }
        Action once = null!;
        once = () => { _ = when - once; BuildCover(); };
        _ = when + once;
    }

    static void BuildCover()
    {
        var cover = GameObject.CreateUI("Cover");
        cover.AddComponent<Canvas>().sortOrder = 1000;
        var layer = GameObject.CreateUI("Layer", cover.transform);
        ((RectTransform)layer.transform).Stretch();
        layer.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
    }

    public void Dispose() => host.Dispose();
}
