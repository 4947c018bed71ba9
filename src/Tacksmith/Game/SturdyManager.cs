using Corvid;
using Corvid.Scriptable;
using Corvid.Utils;

namespace Tacksmith;

/// <summary>
/// Rates how well the level is hammered: each hit scores a quality by its distance from the perfect power,
/// and the sturdiness is the mean quality, scaled and offset by the balance constants and capped at 1.
/// </summary>
public class SturdyManager : BaseSingleton<SturdyManager>
{
    /// <summary>Sum of the qualities of this level's hits.</summary>
    public float currentProgress;
    /// <summary>Number of hits scored this level.</summary>
    public float maxProgress;

    HammerSettings hammerSettings = null!;
    GameBalance balanceSettings = null!;

    protected override void Awake()
    {
        base.Awake();
        var game = ScriptableManager.GetScriptable<GameSettings>();
        hammerSettings = game.hammerSettings;
        balanceSettings = game.balanceSettings;
        Events.AfterGenerationReset += OnAfterGenerationReset;
        Events.HammerHit += OnHammerHit;
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnAfterGenerationReset;
        Events.HammerHit -= OnHammerHit;
        base.OnDestroy();
    }

    void OnAfterGenerationReset()
    {
        currentProgress = 0f;
        maxProgress = 0f;
    }

    // The rating plays no part: only the power's distance from the perfect one counts.
    void OnHammerHit(float power, HammerHitInfo info)
    {
        currentProgress += HitRatings.HitQuality(hammerSettings.perfectHammerPower, power);
        maxProgress += 1f;
    }

    /// <summary>The sturdiness of the level so far, at most 1; 1 before any hit.</summary>
    public float GetSturdy() =>
        SturdinessOf(currentProgress, maxProgress, balanceSettings.additionalProgressMultiplier, balanceSettings.additionalProgress);

    /// <summary>Mean quality, scaled and offset by the balance constants, capped at 1 (no lower bound); 1 with no hit.</summary>
    public static float SturdinessOf(float currentProgress, float maxProgress, float additionalProgressMultiplier, float additionalProgress)
    {
        if (maxProgress == 0f) return 1f;
        float mean = currentProgress / maxProgress;
        float s = mean * additionalProgressMultiplier + additionalProgress;
        return s < 1f ? s : 1f;
    }
}
