using System.Globalization;
using Corvid.Utils;

namespace Tacksmith;

/// <summary>
/// The texts of a level number: "LEVEL 7" on the screens and "level_7" in the analytics log. Each is made once
/// and kept; <see cref="Prepare"/> makes them while the level is generated, so that showing and logging them
/// during play makes no garbage.
/// </summary>
public static class LevelTexts
{
    public static string Caption(int level) =>
        NumberTexts.Kept(level, NumberTexts.LevelCaption, static l => string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", l));

    public static string AnalyticsName(int level) =>
        NumberTexts.Kept(level, NumberTexts.LevelName, static l => string.Format(CultureInfo.InvariantCulture, "level_{0}", l));

    /// <summary>Makes every text of <paramref name="level"/>.</summary>
    public static void Prepare(int level)
    {
        _ = Caption(level);
        _ = AnalyticsName(level);
        _ = NumberTexts.Of(level);
    }
}
