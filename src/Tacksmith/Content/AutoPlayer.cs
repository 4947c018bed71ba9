using System.Globalization;
using Corvid;
using Corvid.Scriptable;
using Engine;

namespace Tacksmith.Content;

/// <summary>How the bot chooses the power of each strike.</summary>
public enum AutoPlayPower
{
    /// <summary>The perfect power of the hammer settings.</summary>
    Perfect,
    /// <summary>A random power in 0.05..1, from a seeded generator (the same seed plays the same game).</summary>
    Random,
    /// <summary>One given power for every strike.</summary>
    Fixed,
}

/// <summary>One level played by the bot.</summary>
public readonly record struct AutoPlayResult(int level, string template, int hits, float sturdiness, int coins)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {level,3}  {template,-14} hits {hits,2}  sturdiness {sturdiness:0.000}  coins {coins}");
}

/// <summary>Totals of a run of the built-in player.</summary>
public readonly record struct AutoPlaySummary(int levels, int hits, float meanSturdiness, float lowestSturdiness, int coins)
{
    public static AutoPlaySummary Of(IReadOnlyList<AutoPlayResult> results)
    {
        int hits = 0, coins = 0;
        float sum = 0f, lowest = results.Count == 0 ? 0f : float.MaxValue;
        foreach (var r in results)
        {
            hits += r.hits;
            coins += r.coins;
            sum += r.sturdiness;
            lowest = MathF.Min(lowest, r.sturdiness);
        }
        return new AutoPlaySummary(results.Count, hits, results.Count == 0 ? 0f : sum / results.Count, lowest, coins);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{levels} levels  hits {hits}  sturdiness mean {meanSturdiness:0.000} lowest {lowestSturdiness:0.000}  coins {coins}");
}

/// <summary>
/// A built-in player for the headless host: it starts each level, and for every fastening presses the play field
/// through the engine's input, holds until the hammer's power reaches the chosen value and releases. It steps the
/// frames itself, shortening the last frame of a charge so that the power lands on the value exactly.
/// After a win it starts the next level the way the splash does, skipping the success screen.
/// </summary>
public sealed class AutoPlayer : IDisposable
{
    readonly HeadlessHost host;
    readonly AutoPlayPower mode;
    readonly float fixedPower;
    readonly System.Random random;
    readonly Vec2 pressPoint;

    int hitEnabled, hits, generations;
    bool succeeded;
    float lastPower;

    /// <summary>Frames a level may take before the bot gives up with a message.</summary>
    public int MaxFramesPerLevel { get; set; } = 60_000;

    /// <summary>Every strike's power, in order (for balancing runs).</summary>
    public List<float> Strikes { get; } = new();

    public AutoPlayer(HeadlessHost host, AutoPlayPower mode, float fixedPower = 0.75f, int seed = 1)
    {
        if (mode == AutoPlayPower.Fixed && !(fixedPower > 0f && fixedPower <= 1f))
            throw new ArgumentOutOfRangeException(nameof(fixedPower), fixedPower, "a fixed power must be above 0 and at most 1");
        this.host = host;
        this.mode = mode;
        this.fixedPower = fixedPower;
        random = new System.Random(seed);
        // The middle of the play field, below the HUD and above the bottom buttons.
        pressPoint = new Vec2(host.World.screenWidth * 0.5f, host.World.screenHeight * 0.45f);
        Events.HammerHitEnabled += OnHammerHitEnabled;
        Events.HammerHit += OnHammerHit;
        Events.HammerPower += OnHammerPower;
        Events.GameSucceed += OnGameSucceed;
        Events.Generation += OnGeneration;
    }

    public void Dispose()
    {
        Events.HammerHitEnabled -= OnHammerHitEnabled;
        Events.HammerHit -= OnHammerHit;
        Events.HammerPower -= OnHammerPower;
        Events.GameSucceed -= OnGameSucceed;
        Events.Generation -= OnGeneration;
    }

    void OnHammerHitEnabled() => hitEnabled++;
    void OnHammerHit(float power, HammerHitInfo info) => hits++;
    void OnHammerPower(float power) { if (power > 0f) lastPower = power; }
    void OnGameSucceed() => succeeded = true;
    void OnGeneration() => generations++;

    /// <summary>Plays <paramref name="count"/> levels from wherever the game stands, reporting each one.</summary>
    public List<AutoPlayResult> Play(int count, Action<AutoPlayResult>? report = null)
    {
        var results = new List<AutoPlayResult>(count);
        for (int i = 0; i < count; i++)
        {
            var result = PlayLevel();
            results.Add(result);
            report?.Invoke(result);
        }
        return results;
    }

    /// <summary>Plays the current level to the win and leaves the game reset on the next one.</summary>
    public AutoPlayResult PlayLevel()
    {
        EnsureLevelSpawned();
        int level = LevelsManager.GetLevel();
        var template = ScriptableManager.GetScriptable<GameSettings>().levelSettings.levels[LevelsManager.GetLevelIndex()].name;
        hits = 0;
        succeeded = false;
        hitEnabled = 0;
        int frames = 0;

        // The furniture takes up its role before its first frame; then the play button's request.
        Step(ref frames);
        Events.RequestGame.Call();

        while (!succeeded)
        {
            if (hitEnabled > 0)
            {
                hitEnabled--;
                Strike(NextPower(), ref frames);
                continue;
            }
            Step(ref frames);
        }

        var result = new AutoPlayResult(level, template, hits, SturdyManager.GetInstance().GetSturdy(),
            CoinsManager.GetInstance().GetCoinsCountOnLevel());
        // Let the win settle a moment, then reset into the next level as the splash would at full cover.
        for (int i = 0; i < 30; i++) Step(ref frames);
        Events.RequestForceReset.Call();
        return result;
    }

    void EnsureLevelSpawned()
    {
        int frames = 0;
        // The splash, when the scene has one, asks for the first reset itself.
        for (int i = 0; i < 600 && generations == 0 && !GenerationManager.GetInstance().GetSpawnedLevel().IsAlive(); i++)
            Step(ref frames);
        if (!GenerationManager.GetInstance().GetSpawnedLevel().IsAlive()) Events.RequestForceReset.Call();
    }

    float NextPower() => mode switch
    {
        AutoPlayPower.Perfect => ScriptableManager.GetScriptable<GameSettings>().hammerSettings.perfectHammerPower,
        AutoPlayPower.Random => 0.05f + 0.95f * (float)random.NextDouble(),
        _ => fixedPower,
    };

    /// <summary>Press, hold until the power reaches <paramref name="target"/>, release.</summary>
    void Strike(float target, ref int frames)
    {
        float powerTime = ScriptableManager.GetScriptable<GameSettings>().hammerSettings.powerTime;
        lastPower = 0f;
        int hitsBefore = hits;
        host.PointerDown(pressPoint);
        if (target >= 1f)
        {
            // Full power: the charge stops at 1 by itself.
            while (lastPower < 1f) Step(ref frames);
        }
        else
        {
            while (lastPower < target - 1e-6f)
            {
                // The charge adds dt / powerTime per frame: the last frame is cut to land on the target.
                float dt = MathF.Min(host.DefaultDt, MathF.Max(1e-5f, (target - lastPower) * powerTime));
                Step(ref frames, dt);
            }
        }
        host.PointerUp();
        // A tiny frame for the release, in case the pointer is read a frame late and the charge steps once more.
        Step(ref frames, 1e-5f);
        Strikes.Add(lastPower);
        while (hits == hitsBefore) Step(ref frames);
    }

    void Step(ref int frames, float? dt = null)
    {
        if (++frames > MaxFramesPerLevel)
            throw new TimeoutException($"The bot did not finish level {LevelsManager.GetLevel()} within {MaxFramesPerLevel} frames");
        host.Step(dt);
    }
}
