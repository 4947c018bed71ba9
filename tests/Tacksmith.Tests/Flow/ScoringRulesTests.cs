/*
 * Checks the scoring arithmetic through static functions: coins paid for sturdiness, the analytics
 * score, level names, hit quality and sturdiness from progress. Each test passes plain numbers in
 * and compares the result, so no host is booted and the tests can run in any order. The tables fix
 * the choices that are easy to change by accident, such as rounding halves to even and which
 * results are capped.
 */
using Corvid.Analytics;

namespace Tacksmith.Tests.Flow;

public class ScoringRulesTests
{
    [Theory]
    [InlineData(0.5f, 5, 2)]   // 2.5 goes to the even neighbour
    [InlineData(0.5f, 7, 4)]   // 3.5 goes to the even neighbour
    [InlineData(1f, 7, 7)]
    [InlineData(1f, 100, 100)]
    [InlineData(0.75f, 10, 8)] // 7.5 → 8
    [InlineData(0.26f, 10, 3)] // not a half: plain nearest
    [InlineData(0f, 50, 0)]
    public void Payout_is_nearest_with_halves_to_even(float sturdy, int max, int expected)
    {
        Assert.Equal(expected, GameManager.CoinsForSturdiness(sturdy, max));
    }

    /// <summary>
    /// 0.875 × 100 = 87.5 and 0.125 × 100 = 12.5 are exact in binary floats, so both are true
    /// halves: one goes up to 88, the other down to 12.
    /// </summary>
    [Theory]
    [InlineData(0.875f, 88)]
    [InlineData(0.125f, 12)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    [InlineData(0.333f, 33)]
    public void Analytics_score_rounds_sturdiness_times_100_halves_to_even(float sturdy, int expected)
    {
        Assert.Equal(expected, SkylarkAnalyticsManager.ScoreFor(sturdy));
    }

    [Theory]
    [InlineData(1, "level_1")]
    [InlineData(5, "level_5")]
    [InlineData(123, "level_123")]
    public void Level_names_count_past_the_template_list(int level, string expected)
    {
        Assert.Equal(expected, SkylarkAnalyticsManager.LevelName(level));
    }

    /// <summary>
    /// The rows fit |1 − |power − perfect| / (1 − perfect)|. At perfect 0.8, power 0.9 gives 1 −
    /// 0.1/0.2 = 0.5, and power 0.2 gives |1 − 3| = 2.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.8f, 1f)]
    [InlineData(0.8f, 0.9f, 0.5f)]
    [InlineData(0.8f, 1.0f, 0f)]
    [InlineData(0.8f, 0.6f, 0f)]
    [InlineData(0.8f, 0.4f, 1f)]   // the outer absolute value turns the line back up
    [InlineData(0.8f, 0.2f, 2f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void Hit_quality(float perfect, float power, float expected)
    {
        Assert.Equal(expected, HitRatings.HitQuality(perfect, power), 4);
    }

    [Fact]
    public void Quality_at_perfect_half_never_exceeds_one()
    {
        // At perfect 0.5 the distance is at most 0.5, so the inner value stays within 0 to 1; the
        // margin absorbs float error.
        for (int i = 0; i <= 100; i++)
        {
            float q = HitRatings.HitQuality(0.5f, i / 100f);
            Assert.InRange(q, -1e-5f, 1f + 1e-5f);
        }
    }

    /// <summary>
    /// The rows fit min(1, current / max × mult + add), with a max of 0 giving 1 instead of a
    /// division.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, 1f, 0f, 0.75f)]   // hits 0.8 and 0.9 at perfect 0.8
    [InlineData(3f, 2f, 1f, 0f, 1f)]        // hits 0.2 and 0.8: mean 1.5, capped
    [InlineData(0f, 3f, 0.8f, 0.2f, 0.2f)]  // mean 0 maps to the offset
    [InlineData(3f, 3f, 0.8f, 0.2f, 1f)]    // mean 1 maps to 1
    [InlineData(0f, 0f, 0.5f, 0f, 1f)]      // no hit scored
    [InlineData(-2f, 2f, 1f, 0f, -1f)]      // no lower bound
    public void Sturdiness_from_progress(float current, float max, float mult, float add, float expected)
    {
        Assert.Equal(expected, SturdyManager.SturdinessOf(current, max, mult, add), 4);
    }
}
