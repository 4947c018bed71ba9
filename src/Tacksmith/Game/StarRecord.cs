using Corvid.Scriptable;
using Corvid.Utils;
using Engine;

namespace Tacksmith;

/// <summary>
/// Stars for a won level, one to three by its sturdiness against the authored thresholds
/// (<see cref="GameBalance.starSturdiness"/>), and the best of each place in the level list kept in the
/// preferences with their total. A looped level shares its place with the first pass's level of the same piece,
/// so the stars to chase are three for each piece in the list.
/// </summary>
public static class StarRecord
{
    /// <summary>int: the sum of the best stars of every place in the level list.</summary>
    public const string TotalKey = "stars";
    /// <summary>Stars a level can earn.</summary>
    public const int Most = 3;

    // One key per place in the list, made at a level's generation, so a win writes without making a text.
    static string[] keys = [];

    /// <summary>Whether the settings give thresholds; without them no stars are given, kept or shown.</summary>
    public static bool Enabled(GameBalance balance) => balance.starSturdiness.X > 0f;

    /// <summary>The stars of a win at <paramref name="sturdy"/>: 1, 2 from the first threshold, 3 from the second.</summary>
    public static int For(float sturdy, Vec2 thresholds) =>
        sturdy >= thresholds.Y ? 3 : sturdy >= thresholds.X ? 2 : 1;

    /// <summary>The key of the best stars of place <paramref name="index"/> (0-based) of the level list.</summary>
    public static string KeyOf(int index)
    {
        if (index >= keys.Length) Array.Resize(ref keys, index + 1);
        return keys[index] ??= "stars." + NumberTexts.Of(index + 1);
    }

    public static int Best(int index) => PlayerPrefs.GetInt(KeyOf(index), 0);

    public static int Total() => Math.Max(0, PlayerPrefs.GetInt(TotalKey, 0));

    /// <summary>
    /// Keeps a win's stars when they beat the place's best, raising the total by the difference. Both go in the
    /// same frame's commit as the win's coins, so a kill keeps them all or none.
    /// </summary>
    public static int Record(int index, float sturdy, GameBalance balance)
    {
        if (!Enabled(balance)) return 0;
        int stars = For(sturdy, balance.starSturdiness);
        var key = KeyOf(index);
        // A damaged stored value reads within 0..3, so the total never moves by more than a level can earn.
        int best = Math.Clamp(PlayerPrefs.GetInt(key, 0), 0, Most);
        if (stars > best)
        {
            PlayerPrefs.SetInt(key, stars);
            PlayerPrefs.SetInt(TotalKey, Total() + stars - best);
        }
        return stars;
    }
}
