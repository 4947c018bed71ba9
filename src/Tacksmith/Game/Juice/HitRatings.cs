namespace Tacksmith;

/// <summary>
/// Where a hit rating sits against the perfect power: the band that holds <c>perfectHammerPower</c> is the perfect
/// one, the bands above it are too hard. Read from the authored ratings, so retuning the bands moves these too.
/// </summary>
public static class HitRatings
{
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
