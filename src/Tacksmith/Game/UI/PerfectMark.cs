using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Engine;

namespace Tacksmith.UI;

/// <summary>
/// Keeps the power bar's perfect marker, its label and the perfect window's band where the hammer settings put
/// them now: a level's difficulty, a looped pass or a drifting window moves them from nail to nail.
/// </summary>
public class PerfectMark : Base
{
    public RectTransform marker = null!;
    public RectTransform? label;
    public RectTransform? band;
    /// <summary>Where power 0 sits along the bar, and the bar's length, in its parent's units.</summary>
    public float barStart = 10f, barLength = 800f;
    /// <summary>The band's own width; its scale stretches it over the window.</summary>
    public const float BandUnit = 100f;

    HammerSettings settings = null!;
    float shownPerfect = float.NaN, shownLo, shownHi;
    bool shownTuned;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<GameSettings>().hammerSettings;
    }

    protected override void Update()
    {
        // Settings without ratings (a bare test world) have no window to show.
        if (settings.hammerHitInfos.Count == 0) return;
        float perfect = settings.perfectHammerPower;
        var (lo, hi) = HammerTuning.CurrentWindow(settings);
        bool tuned = LevelTuning.IsTuned;
        if (perfect == shownPerfect && lo == shownLo && hi == shownHi && tuned == shownTuned) return;
        shownTuned = tuned;
        shownPerfect = perfect;
        shownLo = lo;
        shownHi = hi;
        float x = barStart + barLength * perfect;
        marker.anchoredPosition = new Vec2(x, marker.anchoredPosition.Y);
        if (label != null) label.anchoredPosition = new Vec2(x, label.anchoredPosition.Y);
        // The band shows only where a level moves the window, so a level that keeps the settings looks as ever.
        if (band != null && band.gameObject.activeSelf != tuned) band.gameObject.SetActive(tuned);
        if (band != null)
        {
            float top = MathF.Min(hi, 1f);
            band.anchoredPosition = new Vec2(barStart + barLength * (lo + top) / 2f, band.anchoredPosition.Y);
            band.localScale = new Vec3(barLength * (top - lo) / BandUnit, 1f, 1f);
        }
    }
}
