using Corvid.Utils;

namespace Tacksmith;

/// <summary>The keys of the preferences store. Code that uses a key writes its text directly; this is the catalogue.</summary>
public static class PreferenceKeys
{
    /// <summary>int: levels won so far (0 when absent); the level number is this plus 1.</summary>
    public const string LevelKey = "level";
    /// <summary>int: the coin balance (0 when absent).</summary>
    public const string CoinsCountKey = "coins";
    /// <summary>bool: a won level waits to be counted (false when absent).</summary>
    public const string RequestLevelIncreaseKey = "lvl.incr";
    /// <summary>bool: the haptics switch.</summary>
    public const string VibrationKey = "vibro";
}

/// <summary>Named layers of the game.</summary>
public static class GameLayers
{
    public static readonly LayerInfo Example = new("Example");
}
