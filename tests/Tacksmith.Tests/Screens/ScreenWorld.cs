using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

/// <summary>
/// A booted world with the game settings, the flow managers and one canvas whose screens the test builds.
/// The canvas stays inactive while it is built and wakes (subscribing and hiding every screen) on <see cref="Open"/>.
/// </summary>
sealed class ScreenWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameSettings settings = new() { name = "GameSettings" };
    public readonly RecordingHaptics haptics = new();
    readonly EventRecorder recorder = new(typeof(Events));

    /// <summary>The names of the recorded events raised so far, in order.</summary>
    public List<string> raised => recorder.Raised;
    public GameObject canvas = null!;
    public GameManager game = null!;
    public CoinsManager coins = null!;
    public SturdyManager sturdy = null!;
    public GenerationManager generation = null!;

    public ScreenWorld(int levels = 3, Action? addResources = null, bool managers = true)
    {
        host = new HeadlessHost { DefaultDt = 0.01f };
        Haptics.Service = haptics;
        Engine.Analytics.service = new AnalyticsRecorder();
        settings.hammerSettings.perfectHammerPower = 0.8f;
        settings.balanceSettings.maxCoinsPerLevel = 40;
        settings.balanceSettings.additionalProgressMultiplier = 1f;
        var templates = new GameObject[levels];
        for (int i = 0; i < levels; i++)
        {
            templates[i] = GameObject.CreateTemplate("level" + i);
            templates[i].AddComponent<Level>();
        }
        settings.levelSettings.levels = templates;
        settings.levelSettings.loopLevelsFromLevel = 1;
        Resources.Add(settings);
        addResources?.Invoke();
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        if (managers) AddManagers();
        canvas = GameObject.CreateUI("Canvas");
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
    }

    void AddManagers()
    {
        var m = FlowManagers.Build(analytics: false);
        (game, generation, sturdy, coins) = (m.game, m.generation, m.sturdy, m.coins);
    }

    public Transform Root => canvas.transform;

    /// <summary>A UI object under the parent (the canvas when none is given).</summary>
    public GameObject UI(string name, Transform? parent = null) => GameObject.CreateUI(name, parent ?? Root);

    /// <summary>A screen element of type T on a new object below the canvas.</summary>
    public T Screen<T>(string name) where T : CanvasElement => UI(name).AddComponent<T>();

    /// <summary>A plain animated element with an image.</summary>
    public UIPanel Panel(string name, Transform parent, float alpha = 1f)
    {
        var go = UI(name, parent);
        go.AddComponent<Image>().color = new Color(1, 1, 1, alpha);
        return go.AddComponent<UIPanel>();
    }

    public Text Label(string name, Transform parent) => UI(name, parent).AddComponent<Text>();

    /// <summary>Wakes the canvas: every screen subscribes and hides.</summary>
    public void Open()
    {
        canvas.AddComponent<CanvasManager>();
        canvas.SetActive(true);
    }

    public void Record(params IEvent[] events) => recorder.Record(events.Select(e => e.name).ToArray());

    public int Count(string eventName) => raised.Count(r => r == eventName);

    public void RunSeconds(float seconds) => host.RunSeconds(seconds);

    public void Dispose()
    {
        recorder.Dispose();
        host.Dispose();
    }
}
