/*
 * Boots a complete but tiny game for the flow tests and offers shortcuts to drive it. The
 * constructor prepares the host, the recording services, the settings and the level templates,
 * then boots the "Game" scene, whose builder fills the manager fields. Tests then raise the static
 * events through ForceReset, Hit and Win and read the outcome from the managers, the recorders or
 * the raised list. Nothing is spawned until a reset has run, and the scene must be disposed to
 * release its host.
 */
using System.Globalization;
using Corvid;
using Corvid.Core;
using Corvid.Pool;
using Engine;

namespace Tacksmith.Tests.Flow;

/// <summary>
/// A game scene with the flow managers and tiny level templates, booted on a headless host. Every template is a
/// root with a <see cref="Level"/> and a child named after its index, so a spawned level tells which it is.
/// </summary>
sealed class FlowScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameSettings settings;
    public readonly GameObject[] templates;
    public readonly AnalyticsRecorder analytics = new();
    public readonly RecordingHaptics haptics = new();
    public readonly List<string> raised = new();

    /// <summary>
    /// These stay null until BuildScene runs during the boot at the end of the constructor.
    /// </summary>
    public GameManager game = null!;
    public GenerationManager generation = null!;
    public SturdyManager sturdy = null!;
    public CoinsManager coins = null!;
    public VibrationManager vibration = null!;

    /// <summary>
    /// With the defaults, a hit of 0.5 is perfect and a win on it pays 100 coins. Passing the same
    /// dataFolder to successive scenes imitates restarts of one installation.
    /// </summary>
    public FlowScene(int levels = 3, int loopFrom = 1, int maxCoins = 100, float perfect = 0.5f,
        float multiplier = 1f, float additional = 0f, string? dataFolder = null, RuntimePlatform? platform = null,
        bool withPool = false, bool byName = false)
    {
        host = new HeadlessHost(preferences: dataFolder != null ? PreferencesStore.InFolder(dataFolder) : null);
        // The platform and both services are set before the boot, so the analytics manager already
        // meets them when it is added to the scene.
        if (platform is { } p) host.World.platform = p;
        Engine.Analytics.service = analytics;
        Haptics.Service = haptics;

        settings = new GameSettings { name = "GameSettings" };
        settings.hammerSettings.perfectHammerPower = perfect;
        settings.balanceSettings.maxCoinsPerLevel = maxCoins;
        settings.balanceSettings.additionalProgressMultiplier = multiplier;
        settings.balanceSettings.additionalProgress = additional;
        templates = new GameObject[levels];
        for (int i = 0; i < levels; i++)
        {
            var t = GameObject.CreateTemplate("level" + i);
            t.AddComponent<Level>();
            // SpawnedTemplate reads the index back from this child's name, so it must stay the
            // first child and keep the "template" prefix.
            GameObject.Create("template" + i, t.transform);
            Resources.Add(t);
            templates[i] = t;
        }
        // Levels come either from names, looked up among the resources, or from direct references;
        // only one of the two lists is filled.
        if (byName)
        {
            settings.levelSettings.levelNames = new string[levels];
            for (int i = 0; i < levels; i++) settings.levelSettings.levelNames[i] = templates[i].name;
        }
        else settings.levelSettings.levels = templates;
        settings.levelSettings.loopLevelsFromLevel = loopFrom;
        Resources.Add(settings);
        if (withPool)
        {
            var pooled = GameObject.CreateTemplate("PooledThing");
            pooled.AddComponent<PooledThing>();
            Resources.Add(pooled);
        }

        // The scene is only registered here; Boot builds it, so the settings and templates must be
        // among the resources by now.
        SceneManager.RegisterScene("Game", BuildScene);
        host.Boot(AutoLoader.LoadAutoLoadableObjects, "Game");
    }

    void BuildScene()
    {
        var m = FlowManagers.Build(analytics: true);
        (game, generation, sturdy, coins, vibration) = (m.game, m.generation, m.sturdy, m.coins, m.vibration);
    }

    /// <summary>A pooled object that a level can hold, like a fastening.</summary>
    public sealed class PooledThing : PoolableElement { }

    /// <summary>Records the raises of the flow's events by name, in order.</summary>
    public void RecordFlowEvents()
    {
        // The += assigns only the local parameter, so recording relies on the event object itself
        // keeping the handler. Calling RecordFlowEvents twice would list each raise twice.
        void On(Event e) => e += () => raised.Add(e.name);
        foreach (var e in new[]
                 {
                     Events.BeforeDataReinitializationReset, Events.RequestLevelIncrease, Events.BeforeGenerationReset,
                     Events.Generation, Events.AfterGenerationPreReset, Events.AfterGenerationReset,
                     Events.AfterGenerationPostReset, Events.GameStarted, Events.GameSucceed, Events.GameLosed,
                     Events.RequestSplash,
                 })
            On(e);
    }

    /// <summary>The index of the template the spawned level was copied from.</summary>
    public int SpawnedTemplate()
    {
        // Needs an earlier reset, since that is what spawns a level. A first child named
        // "template2" gives 2.
        var level = generation.GetSpawnedLevel();
        Assert.True(level.IsAlive(), "no level is spawned");
        var child = level!.transform.GetChild(0).gameObject.name;
        return int.Parse(child["template".Length..], CultureInfo.InvariantCulture);
    }

    public void ForceReset() => Events.RequestForceReset.Call();

    /// <summary>
    /// The first argument is the power that sturdiness is scored from; the info's own power stays
    /// at 1 whatever the test passes.
    /// </summary>
    public void Hit(float power) => Events.HammerHit.Call(power, new HammerHitInfo { power = 1f });

    /// <summary>Reset, start, the given hits, and the furniture's finish.</summary>
    public void Win(params float[] powers)
    {
        // The reset comes first because it also applies a level increase left pending by an
        // earlier win. This win's own increase stays pending until the next reset.
        ForceReset();
        Events.RequestGame.Call();
        foreach (var p in powers) Hit(p);
        Events.FurnitureFinishAnimation.Call();
    }

    public void Dispose() => host.Dispose();
}
