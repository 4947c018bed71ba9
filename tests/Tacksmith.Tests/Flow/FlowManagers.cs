/*
 * Puts the manager components of a game scene on separate children of one root object and hands
 * back typed references to the ones that tests call directly.
 */
using Corvid.Analytics;
using Engine;

namespace Tacksmith.Tests;

/// <summary>The game's flow managers under one "Managers" root, as a game scene holds them.</summary>
sealed class FlowManagers
{
    public GameManager game = null!;
    public GenerationManager generation = null!;
    public SturdyManager sturdy = null!;
    public CoinsManager coins = null!;
    public VibrationManager vibration = null!;

    public static FlowManagers Build(bool analytics)
    {
        var root = new GameObject("Managers");
        GameObject Child(string name) => GameObject.Create(name, root.transform);
        var m = new FlowManagers();
        m.game = Child("GameManager").AddComponent<GameManager>();
        // No reference is kept here, because tests ask for the level through static calls on
        // LevelsManager; the component still has to be in the scene for the reset flow to work.
        Child("LevelsManager").AddComponent<LevelsManager>();
        m.generation = Child("GenerationManager").AddComponent<GenerationManager>();
        m.sturdy = Child("SturdyManager").AddComponent<SturdyManager>();
        Child("ProgressManager").AddComponent<ProgressManager>();
        m.coins = Child("CoinsManager").AddComponent<CoinsManager>();
        m.vibration = Child("VibrationManager").AddComponent<VibrationManager>();
        if (analytics) Child("SkylarkAnalyticsManager").AddComponent<SkylarkAnalyticsManager>();
        return m;
    }
}
