using System.Globalization;

namespace Corvid.Utils;

/// <summary>
/// Texts of numbers shown on screen, made once and kept, so that a counter running every frame makes no garbage.
/// Small whole numbers are kept in a table; other texts in a bounded map keyed by what decides them.
/// </summary>
public static class NumberTexts
{
    // The map is cleared when full: ever new numbers (a balance over a long run) cannot grow it, and a steady
    // screen shows far fewer texts than the bound.
    const int TableSize = 10_000, MapLimit = 2048;

    /// <summary>The spaces of <see cref="Kept"/> in use; equal keys of different spaces are different texts.</summary>
    public const int Whole = 0, Thousands = 1, Millions = 2, Billions = 3, LevelCaption = 4, LevelName = 5;

    static readonly string?[] table = new string?[TableSize];
    // Made up front: a count-up passes through them one a frame.
    static readonly string[] percents = Enumerable.Range(0, 101).Select(p => string.Format(CultureInfo.InvariantCulture, "{0}%", p)).ToArray();
    static readonly Dictionary<long, string> map = new();

    /// <summary>The invariant text of <paramref name="n"/>.</summary>
    public static string Of(int n)
    {
        if ((uint)n < TableSize) return table[n] ??= n.ToString(CultureInfo.InvariantCulture);
        return Kept(n, Whole, static n => n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"<paramref name="percent"/>%".</summary>
    public static string Percent(int percent)
    {
        if ((uint)percent <= 100) return percents[percent];
        return string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }

    /// <summary>
    /// The text <paramref name="format"/> gives for the number <paramref name="key"/>, kept under that key in the
    /// space <paramref name="kind"/>: equal keys must give equal texts.
    /// </summary>
    public static string Kept(long key, int kind, Func<long, string> format)
    {
        long k = key * 8 + kind;
        lock (map)
        {
            if (map.TryGetValue(k, out var s)) return s;
            s = format(key);
            // A bound, so that a long run of ever new numbers cannot grow it for ever.
            if (map.Count >= MapLimit) map.Clear();
            map[k] = s;
            return s;
        }
    }
}
