using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Engine;
using Engine.Rendering;

namespace Tacksmith;

/// <summary>
/// Wood chips and dust thrown up where the nail goes in, at every hit: a harder strike throws more and faster,
/// a share of them in the rating's colour; a perfect hit adds a ring of sparkles. Sits on the fastening point,
/// where every nail is struck.
/// </summary>
public class StrikeChips : Base
{
    public ParticleSystem chips = null!;
    public ParticleSystem? sparkles;
    public int minChips = 4;
    public int maxChips = 22;
    public int perfectSparkles = 18;
    /// <summary>Share of the chips that take the rating's colour.</summary>
    public float ratingShare = 0.3f;

    HammerSettings settings = null!;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<GameSettings>().hammerSettings;
        Events.HammerHit += OnHammerHit;
    }

    protected override void OnDestroy()
    {
        Events.HammerHit -= OnHammerHit;
        base.OnDestroy();
    }

    void OnHammerHit(float power, HammerHitInfo info)
    {
        float p = Mathf.Clamp01(power);
        int amount = minChips + (int)MathF.Round((maxChips - minChips) * p);
        chips.Emit(amount, 0.6f + 0.8f * p, info.color, ratingShare);
        if (sparkles != null && HitRatings.IsPerfect(settings, info)) sparkles.Emit(perfectSparkles, 1f, info.color, 0.6f);
    }
}
