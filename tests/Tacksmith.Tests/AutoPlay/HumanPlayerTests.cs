using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>The human-like built-in player: a seeded Gaussian timing error about each perfect release, let go on a frame.</summary>
public sealed class HumanPlayerTests
{
    /// <summary>The first four levels (20 strikes, all at the authored 1.1 s charge and 0.5 perfect power).</summary>
    static (List<float> strikes, List<AutoPlayResult> results) Play(float noiseMs, int seed)
    {
        using var game = new BotGame();
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Human, seed: seed) { TimingNoiseMs = noiseMs };
        var results = bot.Play(4);
        return (bot.Strikes.ToList(), results);
    }

    [Fact]
    public void The_same_seed_plays_the_same_strikes_and_another_seed_other_ones()
    {
        var a = Play(120f, 1).strikes;
        Assert.Equal(a, Play(120f, 1).strikes);
        Assert.NotEqual(a, Play(120f, 2).strikes);
    }

    [Fact]
    public void Without_noise_every_strike_lands_within_half_a_frame_of_perfect_and_every_release_is_on_a_frame()
    {
        var (strikes, results) = Play(0f, 1);
        // 1.1 s to fill at 60 frames a second: a frame's charge is 1 / 66 of the bar.
        const float step = 1f / 66f;
        Assert.All(strikes, p => Assert.InRange(p, 0.5f - step / 2f - 1e-4f, 0.5f + step / 2f + 1e-4f));
        Assert.All(strikes, p => Assert.Equal(MathF.Round(p / step), p / step, 2));
        Assert.All(results, r => Assert.True(r.sturdiness > 0.99f, $"level {r.level}: {r.sturdiness}"));
    }

    [Theory]
    [InlineData(80f)]
    [InlineData(160f)]
    public void The_spread_of_the_strikes_follows_the_timing_noise(float noiseMs)
    {
        // Pooled over seeds: about 100 strikes, so the spread is known to within about a sixth.
        var misses = Enumerable.Range(1, 5).SelectMany(s => Play(noiseMs, s).strikes).Select(p => p - 0.5f).ToList();
        float spread = MathF.Sqrt(misses.Sum(d => d * d) / misses.Count);
        float expected = noiseMs / 1000f / 1.1f;
        Assert.InRange(spread, expected * 0.75f, expected * 1.3f);
        // Early and late alike.
        Assert.InRange(misses.Count(d => d > 0f), misses.Count / 4, misses.Count * 3 / 4);
    }
}
