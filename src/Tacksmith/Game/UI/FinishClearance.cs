using Corvid;
using Corvid.Core;
using Engine;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// Clears the top of the HUD for the finished piece: the level caption, the level bar and the run of perfect hits fade out after the last
/// nail, done just as the piece starts to rise to where it spins, instead of the piece passing through them;
/// they are back when the next play starts. Timed on the game's clock, as the piece's move is.
/// </summary>
public class FinishClearance : Base
{
    /// <summary>What fades: every graphic below these objects.</summary>
    public List<GameObject> cleared = new();
    public float fadeTime = 0.2f;

    Graphic[]? graphics;
    PerfectStreakText? streak;
    float[] alphas = Array.Empty<float>();
    // 1 shown, 0 gone; the direction it is heading.
    float shown = 1f;
    bool clearing;
    // Seconds until the fade starts, counting once the last nail is hit; below 0 when not counting.
    float clearIn = -1f;
    Action? onFinish, onShow;
    Action<float, HammerHitInfo>? onHit;

    protected override void Awake()
    {
        base.Awake();
        Events.AllFasteningsHammered += onFinish = OnAllFasteningsHammered;
        Events.HammerHit += onHit = OnHammerHit;
        Events.GameStarted += onShow = ShowAtOnce;
        Events.AfterGenerationPreReset += onShow;
    }

    protected override void OnDestroy()
    {
        Events.AllFasteningsHammered -= onFinish!;
        Events.HammerHit -= onHit!;
        Events.GameStarted -= onShow!;
        Events.AfterGenerationPreReset -= onShow!;
        base.OnDestroy();
    }

    /// <summary>How much of the caption and the bar shows, 0 to 1.</summary>
    public float Shown => shown;

    void OnAllFasteningsHammered() => StartClearing();

    void StartClearing()
    {
        if (clearing) return;
        clearing = true;
        if (graphics == null) Collect();
        if (streak.IsAlive()) streak!.FadeOut(fadeTime);
    }

    // The last nail: the piece leaves for its finish after the furniture's pause, so the fade ends as it does.
    void OnHammerHit(float power, HammerHitInfo info)
    {
        var furniture = Furniture.GetInstance();
        // A hardwood nail's first strike leaves it standing: the last nail is done only at its last strike.
        if (clearing || clearIn >= 0f || !furniture.IsAlive() || furniture.HasMoreFastening() || !Furniture.LastHitDroveNail()) return;
        float pause = Corvid.Scriptable.ScriptableManager.GetScriptable<GameSettings>().furnitureSettings.delayAfterHammer;
        clearIn = MathF.Max(0f, pause - fadeTime);
    }

    void ShowAtOnce()
    {
        clearing = false;
        clearIn = -1f;
        Apply(1f);
    }

    protected override void Update()
    {
        if (clearIn >= 0f)
        {
            clearIn -= Time.deltaTime;
            if (clearIn < 0f) StartClearing();
        }
        if (!clearing || shown <= 0f) return;
        Apply(fadeTime > 0f ? MathF.Max(0f, shown - Time.deltaTime / fadeTime) : 0f);
    }

    // Taken at the first reset, not at creation: the objects may be listed after it.
    void Collect()
    {
        var found = new List<Graphic>();
        foreach (var go in cleared) found.AddRange(go.GetComponentsInChildren<Graphic>(includeInactive: true));
        graphics = found.ToArray();
        // The run of perfect hits shows below the caption, in the piece's way too.
        streak = GetComponentInChildren<PerfectStreakText>(includeInactive: true);
        alphas = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) alphas[i] = graphics[i].color.a;
    }

    void Apply(float value)
    {
        if (graphics == null) Collect();
        shown = value;
        for (int i = 0; i < graphics!.Length; i++)
            if (graphics[i].IsAlive()) graphics[i].color = graphics[i].color.WithAlpha(alphas[i] * value);
    }
}
