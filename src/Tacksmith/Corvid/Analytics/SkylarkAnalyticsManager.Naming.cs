namespace Corvid.Analytics;

public partial class SkylarkAnalyticsManager
{
    /// <summary>The first progression name of every event.</summary>
    public const string Progression01 = "default";

    /// <summary>The second progression name: "level_" and the level number shown to the player.</summary>
    public static string LevelName(int level) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "level_{0}", level);

    /// <summary>Sturdiness as a whole score 0…100: × 100 in single precision, halves to the even neighbour.</summary>
    public static int ScoreFor(float sturdy)
    {
        float product = sturdy * 100f;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
