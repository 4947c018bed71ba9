namespace Tacksmith;

/// <summary>
/// Every rule that turns a strike's power into an effect, in one place beside the ratings table
/// (<see cref="HammerSettings.hammerHitInfos"/>, read by <see cref="HammerSettings.GetHammerHitInfo"/>): how deep the
/// nail sinks, how far it bends, the power bar's colour, the hit's quality for sturdiness, and where a rating sits
/// against the perfect power (the band that holds <c>perfectHammerPower</c> is the perfect one, the bands above it
/// are too hard). Read from the authored settings, so retuning them moves all of these together.
/// </summary>
public static class HitRatings
{
    /// <summary>Share of the full depth a strike sinks the nail: in proportion up to the perfect power, then all of it.</summary>
    public static float SinkDepth(HammerSettings settings, float power)
    {
        float perfect = settings.perfectHammerPower;
        return MathF.Min(power, perfect) / perfect;
    }

    /// <summary>How far a strike goes past the perfect power: 0 up to it, 1 at full power.</summary>
    public static float Overpower(HammerSettings settings, float power)
    {
        float perfect = settings.perfectHammerPower;
        return (MathF.Max(power, perfect) - perfect) / (1f - perfect);
    }

    /// <summary>The nail's bend (its blend-shape weight, 0 to 100): straight up to the perfect power, then in proportion.</summary>
    public static float BendWeight(HammerSettings settings, float power) => Overpower(settings, power) * 100f;

    /// <summary>
    /// Quality of one hit for sturdiness: 1 at the perfect power, falling linearly to 0 at a distance of 1 − perfect.
    /// The outer absolute value is kept on purpose: a power further below the perfect one than that scores
    /// above 0 again. Not clamped. The rating plays no part.
    /// </summary>
    public static float HitQuality(float perfectHammerPower, float power)
    {
        float d = MathF.Abs(perfectHammerPower - power);
        float span = 1f - perfectHammerPower;
        return MathF.Abs(span - d) / span;
    }

    /// <summary>Index of the band holding the perfect power (the last band if none does).</summary>
    public static int PerfectIndex(HammerSettings settings)
    {
        var infos = settings.hammerHitInfos;
        for (int i = 0; i < infos.Count; i++)
            if (settings.perfectHammerPower <= infos[i].power) return i;
        return infos.Count - 1;
    }

    /// <summary>Index of <paramref name="info"/> among the authored ratings, −1 when it is not one of them.</summary>
    public static int IndexOf(HammerSettings settings, HammerHitInfo info)
    {
        var infos = settings.hammerHitInfos;
        for (int i = 0; i < infos.Count; i++)
            if (ReferenceEquals(infos[i], info)) return i;
        return -1;
    }

    public static bool IsPerfect(HammerSettings settings, HammerHitInfo info) => IndexOf(settings, info) == PerfectIndex(settings);

    public static bool IsTooHard(HammerSettings settings, HammerHitInfo info) => IndexOf(settings, info) > PerfectIndex(settings);
}
