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
    /// <summary>string: the best stars of each place in the level list, one digit a place ("3120…").</summary>
    public const string BestKey = "stars.best";
    /// <summary>Stars a level can earn.</summary>
    public const int Most = 3;

    // The texts the best would become with one, two or three stars at the place being played, made at the level's
    // generation, so that a win writes them without making a text.
    static readonly string?[] prepared = new string?[Most + 1];
    static int preparedIndex = -1;
    static string? preparedFrom;

    /// <summary>Whether the settings give thresholds; without them no stars are given, kept or shown.</summary>
    public static bool Enabled(GameBalance balance) => balance.starSturdiness.X > 0f;

    /// <summary>The stars of a win at <paramref name="sturdy"/>: 1, 2 from the first threshold, 3 from the second.</summary>
    public static int For(float sturdy, Vec2 thresholds) =>
        sturdy >= thresholds.Y ? 3 : sturdy >= thresholds.X ? 2 : 1;

    /// <summary>The best stars of place <paramref name="index"/> (0-based) of the level list; a damaged digit reads 0.</summary>
    public static int Best(int index) => DigitAt(PlayerPrefs.GetString(BestKey, ""), index);

    static int DigitAt(string best, int index) =>
        index >= 0 && index < best.Length && best[index] >= '0' && best[index] <= '0' + Most ? best[index] - '0' : 0;

    public static int Total() => Math.Max(0, PlayerPrefs.GetInt(TotalKey, 0));

    /// <summary>Makes, ahead of play, what a win at place <paramref name="index"/> would store.</summary>
    public static void Prepare(int index)
    {
        var best = PlayerPrefs.GetString(BestKey, "");
        preparedIndex = index;
        preparedFrom = best;
        for (int stars = 1; stars <= Most; stars++) prepared[stars] = With(best, index, stars);
    }

    static string With(string best, int index, int stars)
    {
        var chars = new char[Math.Max(best.Length, index + 1)];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)('0' + DigitAt(best, i));
        chars[index] = (char)('0' + stars);
        return new string(chars);
    }

    /// <summary>
    /// Keeps a win's stars when they beat the place's best, raising the total by the difference. Both go in the
    /// same frame's commit as the win's coins, so a kill keeps them all or none.
    /// </summary>
    public static int Record(int index, float sturdy, GameBalance balance)
    {
        if (!Enabled(balance)) return 0;
        int stars = For(sturdy, balance.starSturdiness);
        var stored = PlayerPrefs.GetString(BestKey, "");
        int best = DigitAt(stored, index);
        if (stars > best)
        {
            bool ready = index == preparedIndex && ReferenceEquals(stored, preparedFrom);
            PlayerPrefs.SetString(BestKey, ready ? prepared[stars]! : With(stored, index, stars));
            PlayerPrefs.SetInt(TotalKey, Total() + stars - best);
        }
        return stars;
    }
}
