/*
 * Checks that totals and saved numbers hold up over endless automatic play. The first test folds
 * results one at a time through With and compares the outcome with Of over the whole list, then
 * pushes the sums past the int range. The second plays a real level with the saved level and
 * balance at or near int.MaxValue.
 */
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>What lets the built-in player run for ever: running totals, and numbers that stop at their top without turning back.</summary>
public sealed class LongRunTests
{
    [Fact]
    public void Running_totals_give_the_summary_of_every_level_and_stop_at_the_top_instead_of_wrapping()
    {
        // The fixed seed gives the same 500 results on each run, so a failure can be repeated.
        var rng = new Random(3);
        var results = Enumerable.Range(1, 500).Select(i => new AutoPlayResult(i, "stool", rng.Next(4, 20), (float)rng.NextDouble(), rng.Next(0, 300), 30)).ToList();
        var running = results.Aggregate(default(AutoPlaySummary), (s, r) => s.With(r));
        var whole = AutoPlaySummary.Of(results);
        Assert.Equal((whole.levels, whole.hits, whole.coins, whole.bonus, whole.lowestSturdiness), (running.levels, running.hits, running.coins, running.bonus, running.lowestSturdiness));
        Assert.Equal(whole.meanSturdiness, running.meanSturdiness, 4);

        // The second result would carry hits (int.MaxValue + 3), coins (+ 7) and bonus (5 +
        // int.MaxValue) past the top; plain int addition would turn them negative.
        var top = default(AutoPlaySummary).With(new AutoPlayResult(1, "a", int.MaxValue, 1f, int.MaxValue, 5)).With(new AutoPlayResult(2, "a", 3, 0.5f, 7, int.MaxValue));
        Assert.Equal((2, int.MaxValue, int.MaxValue, int.MaxValue, 0.5f), (top.levels, top.hits, top.coins, top.bonus, top.lowestSturdiness));
    }

    [Fact]
    public void At_the_top_of_the_balance_and_the_level_a_win_pays_no_negative_bonus_and_the_level_never_goes_down()
    {
        using var game = new BotGame();
        PlayerPrefs.SetInt(PreferenceKeys.LevelKey, int.MaxValue);
        // Leaves room for just 10 more coins, and the check that the win earned more than 10
        // proves the limit was really reached.
        PlayerPrefs.SetInt(PreferenceKeys.CoinsCountKey, int.MaxValue - 10);
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        var result = bot.PlayLevel();
        Assert.True(result.coins > 10, result.ToString());
        Assert.Equal(0, result.bonus);
        Assert.Equal(int.MaxValue, game.Balance);
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(PreferenceKeys.LevelKey));
        Assert.Equal(result, bot.Results.Single());
        Assert.Equal(1, bot.Totals.levels);
    }
}
