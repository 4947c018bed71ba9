namespace Tacksmith;

public partial class SturdyManager
{
    /// <summary>
    /// Quality of one hit: 1 at the perfect power, falling linearly to 0 at a distance of 1 − perfect.
    /// The outer absolute value is kept on purpose: a power further below the perfect one than that scores
    /// above 0 again. Not clamped.
    /// </summary>
    public static float HitQuality(float perfectHammerPower, float power)
    {
        float d = MathF.Abs(perfectHammerPower - power);
        float span = 1f - perfectHammerPower;
        return MathF.Abs(span - d) / span;
    }

    /// <summary>Mean quality, scaled and offset by the balance constants, capped at 1 (no lower bound); 1 with no hit.</summary>
    public static float SturdinessOf(float currentProgress, float maxProgress, float additionalProgressMultiplier, float additionalProgress)
    {
        if (maxProgress == 0f) return 1f;
        float mean = currentProgress / maxProgress;
        float s = mean * additionalProgressMultiplier + additionalProgress;
        return s < 1f ? s : 1f;
    }
}
