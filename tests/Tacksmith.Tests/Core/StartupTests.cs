/*
 * Checks what AutoLoader does when a world starts: the order of its steps, the settings it loads,
 * the persistent managers it creates and the handlers it subscribes. A typical test opens a
 * HeadlessHost, adds assets to Resources or registers a scene, and then calls Boot with
 * AutoLoader.LoadAutoLoadableObjects. Assets and scenes have to be in place before Boot, which
 * loads the settings and then opens the named scene, or none if the name is null. Further tests
 * cover scene loads, focus and pause, settings lookup, the tablet rule, the log manager and the
 * frame rate.
 */
using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;
using Engine.Tweening;

namespace Tacksmith.Tests.Core;

public sealed class StartupTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    class ProbeSettings : IAutoLoadableScriptable { }
    sealed class DerivedProbeSettings : ProbeSettings { }
    sealed class OtherSettings : IAutoLoadableScriptable { }

    sealed class ReadsSettingsAtCreation : Component
    {
        /// <summary>
        /// Filled from Awake, so it records what a scene object can look up at the moment it is
        /// created. Had the settings not been loaded by then, the lookup would have thrown
        /// KeyNotFoundException.
        /// </summary>
        public static ProbeSettings? seen;
        protected override void Awake() => seen = ScriptableManager.GetScriptable<ProbeSettings>();
    }

    /// <summary>
    /// Looks only at the root objects of the current world and skips destroyed ones, so it returns
    /// null once a manager has not survived.
    /// </summary>
    static GameObject? Find(string name) => World.Current.Roots.FirstOrDefault(r => r.name == name && r.IsAlive());

    [Fact]
    public void Framework_steps_run_in_their_fixed_order()
    {
        var names = AutoLoader.InitializerOrder.Select(t => t.FullName!).ToList();
        // Keeps the fixed names that the loader really has, in their fixed order; these must then
        // be the first entries of InitializerOrder.
        var present = AutoLoader.FixedOrder.Where(names.Contains).ToList();

        Assert.Equal(present, names.Take(present.Count));
        // PoolsManager is filtered out before comparing, so this check holds whether or not that
        // step is present.
        Assert.Equal(new[]
        {
            "Corvid.Scriptable.ScriptableManager", "Corvid.Core.ApplicationManagerLoader",
            "Corvid.Core.TweenManager", "Corvid.Core.CorvidLogManagerLoader",
        }, present.Where(n => n != "Corvid.Pool.PoolsManager"));
    }

    [Fact]
    public void The_named_steps_are_every_auto_loadable_class_of_the_module_in_scan_order()
    {
        // What a scan of the module finds (the fixed steps first); an ahead-of-time build cannot scan, so the
        // loader names its classes, and a class left off that list would never be initialised there.
        var scanned = typeof(AutoLoader).Assembly.GetTypes()
            .Where(t => t.IsClass && typeof(IAutoLoadable).IsAssignableFrom(t)).ToList();
        // Find gives null for a fixed name that has no class in the module, and OfType drops those
        // nulls.
        var expected = AutoLoader.FixedOrder.Select(n => scanned.Find(t => t.FullName == n)).OfType<Type>().ToList();
        // Except reads all of expected into a set before it yields its first type, so appending to
        // that same list meanwhile does not disturb it.
        expected.AddRange(scanned.Except(expected));

        Assert.Equal(expected, AutoLoader.InitializerOrder);
    }

    [Fact]
    public void Start_up_creates_the_persistent_managers_loads_settings_and_subscribes_the_tween_handlers()
    {
        using var host = new HeadlessHost();
        var logTypes = new CorvidLogTypeScriptable { name = "first", logTypes = new[] { CorvidLogType.Events } };
        Resources.Add(logTypes);
        // A second asset of this class is accepted and the first one is used, whereas two assets
        // of one auto-loadable settings class make Boot throw.
        Resources.Add(new CorvidLogTypeScriptable { name = "second" });
        var probe = new ProbeSettings { name = "probe" };
        Resources.Add(probe);
        SceneManager.RegisterScene("Game", () => new GameObject("reader").AddComponent<ReadsSettingsAtCreation>());

        host.Boot(AutoLoader.LoadAutoLoadableObjects, "Game");

        Assert.Same(probe, ReadsSettingsAtCreation.seen);
        var app = Find("ApplicationManager");
        var logManager = Find("CorvidLogManager");
        Assert.NotNull(app?.GetComponent<ApplicationManager>());
        Assert.Same(logManager?.GetComponent<CorvidLogManager>(), CorvidLogManager.GetInstance());
        Assert.Same(logTypes, CorvidLogManager.GetInstance()!.settings);
        Assert.True(app!.isPersistent && logManager!.isPersistent);
        // The test subscribes nothing itself, so the single handler on each of these events comes
        // from start-up.
        Assert.Single(Events.ApplicationPaused.subscribers);
        Assert.Single(Events.ApplicationResumed.subscribers);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Start_up_runs_once_per_world_and_a_new_world_starts_with_fresh_events()
    {
        int raised = 0;
        using (var first = new HeadlessHost())
        {
            first.Boot(AutoLoader.LoadAutoLoadableObjects, null);
            Events.GameStarted += () => raised++;
            // A second call in the same world must change nothing. A repeated start-up would
            // create another ApplicationManager, and a reset of the events would drop the handler
            // above and leave raised at 0.
            AutoLoader.LoadAutoLoadableObjects();
            Assert.Single(World.Current.Roots, r => r.name == "ApplicationManager");
            Events.GameStarted.Call();
            Assert.Equal(1, raised);
        }

        using var second = new HeadlessHost();
        second.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        Events.GameStarted.Call();
        // The first world's handler is gone, so this raise does not reach it and the count stays
        // at 1.
        Assert.Equal(1, raised);
        Assert.Single(Events.ApplicationPaused.subscribers);
        Assert.Same(Find("CorvidLogManager")!.GetComponent<CorvidLogManager>(), CorvidLogManager.s_instance);
    }

    [Fact]
    public void Start_up_makes_tweens_without_an_ease_linear_on_the_normal_update()
    {
        using var host = new HeadlessHost();
        // Both defaults are set to something else first, so the values seen after Boot must come
        // from start-up.
        TweenSettings.DefaultEase = Ease.OutQuad;
        TweenSettings.DefaultUpdateType = UpdateType.Manual;
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);

        Assert.Equal((TweenManager.TweenCapacity, TweenManager.SequenceCapacity), (TweenSettings.TweenCapacity, TweenSettings.SequenceCapacity));
        float value = 0f;
        Tween.Value(0f, 10f, 1f, v => value = v);
        host.RunFrames(15, 1f / 60f);
        // 15 frames of 1/60 s are a quarter of the one-second tween, so a linear ease gives 2.5;
        // OutQuad would give about 4.4. After 30 more frames, three quarters give 7.5.
        Assert.Equal(2.5f, value, 3);
        host.RunFrames(30, 1f / 60f);
        Assert.Equal(7.5f, value, 3);
    }

    [Fact]
    public void Without_a_log_type_asset_the_log_manager_still_exists()
    {
        using var host = new HeadlessHost();
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        Assert.NotNull(CorvidLogManager.GetInstance());
        Assert.Null(CorvidLogManager.GetInstance()!.settings);
    }

    [Fact]
    public void Every_scene_load_raises_scene_loaded_once_and_the_persistent_managers_survive()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("Game", () => new GameObject("scenery"));
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        int loads = 0;
        Events.SceneLoaded += () => loads++;

        SceneManager.LoadScene("Game");
        // Boot was given no scene, so this is the first load, and the event has already been
        // raised when LoadScene returns.
        Assert.Equal(1, loads);
        host.RunFrames(2);
        SceneManager.LoadScene("Game");
        Assert.Equal(2, loads);

        Assert.NotNull(Find("ApplicationManager"));
        Assert.NotNull(Find("CorvidLogManager"));
        // One "scenery" after two loads shows that the second load removed the first scene's
        // object, while the persistent managers stayed.
        Assert.Single(World.Current.Roots, r => r.name == "scenery");
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0f, 1f)]
    public void Focus_and_pause_are_handled_independently(bool changeTimeScale, float pausedScale, float resumedScale)
    {
        using var host = new HeadlessHost();
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        Find("ApplicationManager")!.GetComponent<ApplicationManager>()!.isNeedToChangeTimeScale = changeTimeScale;
        var seen = new List<string>();
        Events.ApplicationPaused += () => seen.Add("paused");
        Events.ApplicationResumed += () => seen.Add("resumed");

        host.SetFocus(false);
        host.SetPause(true);
        // Losing focus and being paused each raise the event, with no merging of the two, so two
        // entries are expected here and two more on the way back.
        Assert.Equal(new[] { "paused", "paused" }, seen);
        // The scale drops to 0 only if the manager's flag is set; otherwise it stays at 1
        // throughout.
        Assert.Equal(pausedScale, Time.timeScale);

        host.SetPause(false);
        host.SetFocus(true);
        Assert.Equal(new[] { "paused", "paused", "resumed", "resumed" }, seen);
        Assert.Equal(resumedScale, Time.timeScale);
    }

    [Fact]
    public void Settings_lookup_is_by_exact_class()
    {
        using var host = new HeadlessHost();
        var derived = new DerivedProbeSettings();
        Resources.Add(derived);
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);

        Assert.Same(derived, ScriptableManager.GetScriptable<DerivedProbeSettings>());
        Assert.Same(ScriptableManager.GetScriptable<DerivedProbeSettings>(), ScriptableManager.GetScriptable<DerivedProbeSettings>());
        // Only the derived asset was added. The lookup does not fall back from a base class to a
        // subclass, so asking for ProbeSettings throws.
        Assert.Throws<KeyNotFoundException>(() => ScriptableManager.GetScriptable<ProbeSettings>());
        var missing = Assert.Throws<KeyNotFoundException>(() => ScriptableManager.GetScriptable<OtherSettings>());
        Assert.Contains("OtherSettings", missing.Message);
    }

    [Fact]
    public void Two_assets_of_one_class_are_refused()
    {
        using var host = new HeadlessHost();
        Resources.Add(new OtherSettings { name = "a" });
        Resources.Add(new OtherSettings { name = "b" });
        // The assets have different names, so it is the shared class that is refused, and Boot
        // itself throws.
        var e = Assert.Throws<InvalidOperationException>(() => host.Boot(AutoLoader.LoadAutoLoadableObjects, null));
        Assert.Contains("OtherSettings", e.Message);
    }

    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1536, 2048, true)]
    [InlineData(1400, 2000, false)]
    [InlineData(1920, 1080, true)]
    public void Tablet_is_a_screen_wider_than_seven_tenths(int width, int height, bool tablet)
    {
        using var host = new HeadlessHost(width, height);
        // The rows divide width by height: 1080/1920 is 0.56, 1536/2048 is 0.75, and 1400/2000 is
        // exactly 0.7, which does not count as a tablet. Any landscape screen, such as 1920 by
        // 1080, does.
        Assert.Equal(tablet, CorvidDeviceManagment.IsTablet());
    }

    [Fact]
    public void Log_manager_is_silent_and_wraps_messages_with_its_prefix()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("log").AddComponent<CorvidLogManager>();

        Assert.Equal("Corvid Log: Events\nhammer down", manager.WrapMessage(CorvidLogType.Events, "hammer down"));
        Assert.Equal("Corvid Log: IAP\n", manager.WrapMessage(CorvidLogType.IAP, ""));

        manager.Log(CorvidLogType.Events, "text");
        manager.Log(CorvidLogType.Singleton, null, manager);
        manager.Log(CorvidLogType.Analytics, new Dictionary<string, object> { ["k"] = 1 });
        // The cast makes sure that the overload taking a dictionary gets the null.
        manager.Log(CorvidLogType.Monetization, "", (Dictionary<string, object>?)null);
        Assert.Empty(log.Entries);
        Assert.False(manager.Keeps(CorvidLogType.Events));
    }

    [Fact]
    public void Target_frame_rate_applies_when_created()
    {
        using var host = new HeadlessHost();
        // The rate is set on a template, so it is already in place when the instantiated copy is
        // created. On a live object, AddComponent would run the creation step before the rate
        // could be set.
        var template = GameObject.CreateTemplate("rate");
        template.AddComponent<TargetFrameRate>().frameRate = 30;
        EngineObject.Instantiate(template);
        Assert.Equal(30, Application.targetFrameRate);
    }
}
