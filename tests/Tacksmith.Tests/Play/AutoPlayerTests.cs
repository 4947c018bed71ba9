/*
 * Runs the automatic player through the real game scene and checks what it reports and what ends
 * up in the preferences. Game builds a fixture, stores the starting level and loads the scene; a
 * bot is then created on the fixture's host and plays one or more levels with perfect, random or
 * fixed power. The bot is declared after the fixture, so it is disposed first, while the host
 * still exists.
 */
using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

public class AutoPlayerTests
{
    static PlayFixture Game(int level = 1)
    {
        var f = new PlayFixture();
        // The preference holds the number of levels already won, so starting at level 1 stores 0.
        // It is written before the scene loads, so that play begins at that level.
        PlayerPrefs.SetInt(PreferenceKeys.LevelKey, level - 1);
        SceneManager.LoadScene(GameScene.Name);
        return f;
    }

    [Fact]
    public void PlaysLevelsInOrderAndCountsEachWin()
    {
        using var f = Game();
        using var bot = new AutoPlayer(f.host, AutoPlayPower.Perfect);
        var reported = new List<AutoPlayResult>();
        var results = bot.Play(3, reported.Add);
        Assert.Equal(results, reported);
        var levels = f.settings.levelSettings.levels;
        Assert.Equal(new[] { 1, 2, 3 }, results.Select(r => r.level));
        Assert.Equal(levels.Take(3).Select(l => l.name), results.Select(r => r.template));
        int max = f.settings.balanceSettings.maxCoinsPerLevel;
        // Perfect strikes give sturdiness 1, which pays the full amount for each of the three
        // levels.
        Assert.Equal(3 * max, PlayerPrefs.GetInt(PreferenceKeys.CoinsCountKey, 0));
        Assert.Equal(3, PlayerPrefs.GetInt(PreferenceKeys.LevelKey, 0));
        Assert.Contains("sturdiness 1.000", results[0].ToString());
        var summary = AutoPlaySummary.Of(results);
        Assert.Equal((3, results.Sum(r => r.hits), 3 * max), (summary.levels, summary.hits, summary.coins));
        Assert.Equal(1f, summary.lowestSturdiness, 5);
    }

    [Fact]
    public void AfterTheListTheLevelsLoopFromTheAuthoredLevel()
    {
        using var f = Game();
        var list = f.settings.levelSettings;
        // Marks the whole list as won, so the next level number is one past the end.
        // loopLevelsFromLevel counts from 1, hence the − 1 when indexing.
        PlayerPrefs.SetInt(PreferenceKeys.LevelKey, list.levels.Length);
        using var bot = new AutoPlayer(f.host, AutoPlayPower.Perfect);
        var result = bot.PlayLevel();
        Assert.Equal(list.levels.Length + 1, result.level);
        Assert.Equal(list.levels[list.loopLevelsFromLevel - 1].name, result.template);
    }

    [Fact]
    public void ASeedPlaysTheSameStrikesAgain()
    {
        // Each run has its own fixture and bot, both disposed before the next run starts, so equal
        // strikes must come from the equal seed.
        List<float> Run(int seed, out float sturdiness)
        {
            using var f = Game();
            using var bot = new AutoPlayer(f.host, AutoPlayPower.Random, seed: seed);
            sturdiness = bot.PlayLevel().sturdiness;
            return bot.Strikes;
        }
        var a = Run(7, out var sa);
        var b = Run(7, out var sb);
        var c = Run(8, out _);
        Assert.Equal(a, b);
        Assert.Equal(sa, sb);
        Assert.NotEqual(a, c);
        Assert.All(a, p => Assert.InRange(p, 0.05f, 1f));
    }

    [Fact]
    public void AFixedPowerScoresByTheSturdinessRule()
    {
        using var f = Game();
        using var bot = new AutoPlayer(f.host, AutoPlayPower.Fixed, fixedPower: 1f);
        var result = bot.PlayLevel();
        // A full-power strike is as far above the perfect power as the scale goes: quality 0 for every hit.
        var balance = f.settings.balanceSettings;
        // With quality 0 for each hit the progress term vanishes and the additional progress is
        // left, capped at 1.
        float expected = MathF.Min(1f, balance.additionalProgress);
        Assert.Equal(expected, result.sturdiness, 5);
        Assert.Equal((int)MathF.Round(expected * balance.maxCoinsPerLevel, MidpointRounding.ToEven), result.coins);
        Assert.All(bot.Strikes, p => Assert.Equal(1f, p));
    }

    /// <summary>
    /// NaN compares false with everything, so a check for "too low or too high" alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void AFixedPowerOutsideTheRangeIsRefused(float power)
    {
        using var f = Game();
        Assert.Throws<ArgumentOutOfRangeException>(() => new AutoPlayer(f.host, AutoPlayPower.Fixed, fixedPower: power));
    }
}
