/*
 * Plays the game with a bot and checks the stars a win earns, how the best per level and the total
 * are stored, and what the success card and the start screen show. The stars come from comparing a
 * win's sturdiness with two thresholds in the balance settings. The crash test gives every run a
 * data folder of its own under a temporary root, kills the run at a later write each time, then
 * reads the stored preferences back and restarts from them. Dispose removes that root.
 */
using Corvid;
using Engine;
using Engine.Tests.Support;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>Stars for a win, the best of each level kept with their total, on the card and the start screen.</summary>
public sealed class StarsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tacksmith-stars-").FullName;

    public void Dispose()
    {
        // Flushed first, so that no queued write is still heading for the folder while it is
        // deleted. An IOException is swallowed because a leftover temporary folder should not fail
        // a test.
        DiskWriter.Shared.Flush();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both thresholds are inclusive: 0.85 already gives two stars while 0.8499 gives one. A win
    /// has no lower limit, so even 0.2 earns a star.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.8499f, 1)]
    [InlineData(0.85f, 2)]
    [InlineData(0.9499f, 2)]
    [InlineData(0.95f, 3)]
    [InlineData(1f, 3)]
    public void A_win_earns_one_star_two_from_the_first_threshold_three_from_the_second(float sturdy, int stars) =>
        Assert.Equal(stars, StarRecord.For(sturdy, new Vec2(0.85f, 0.95f)));

    [Fact]
    public void The_card_shows_the_wins_stars_and_the_best_and_total_rise_only_when_beaten()
    {
        using var game = new BotGame(level: _ => 1);
        var card = GameObject.FindObjectOfType<SuccessStars>(includeInactive: true)!;
        var total = GameObject.FindObjectOfType<StarTotal>(includeInactive: true)!;
        Assert.Equal(new Vec2(0.85f, 0.95f), game.settings.balanceSettings.starSturdiness);

        // A power of 0.75 scores 0.5 a hit: sturdiness 0.6, one star.
        void Play(AutoPlayPower power, int level)
        {
            // The stored level counts from zero, as does the index of StarRecord.Best, so level 1
            // is stored as 0. It must be written before the forced reset, which makes the game
            // take up that level.
            PlayerPrefs.SetInt(PreferenceKeys.LevelKey, level - 1);
            Events.RequestForceReset.Call();
            using var bot = new AutoPlayer(game.host, power, fixedPower: 0.75f);
            bot.PlayLevel();
        }
        Play(AutoPlayPower.Fixed, 1);
        Assert.Equal((1, 1, 1), (card.Shown, StarRecord.Best(0), StarRecord.Total()));
        Assert.Equal("1", total.count.text);
        Assert.Equal(new[] { true, false, false }, card.stars.Select(s => s.color == card.earnedColor).ToArray());

        // The same level again, played well: its best and the total rise by the difference.
        Play(AutoPlayPower.Perfect, 1);
        Assert.Equal((3, 3, 3), (card.Shown, StarRecord.Best(0), StarRecord.Total()));
        Assert.All(card.stars, s => Assert.Equal(card.earnedColor, s.color));
        // A worse win keeps the best; another level adds its own.
        Play(AutoPlayPower.Fixed, 1);
        Assert.Equal((1, 3, 3), (card.Shown, StarRecord.Best(0), StarRecord.Total()));
        Play(AutoPlayPower.Perfect, 2);
        Assert.Equal((3, 6), (StarRecord.Best(1), StarRecord.Total()));
        Assert.Equal("6", total.count.text);
    }

    [Fact]
    public void Without_thresholds_no_star_is_given_kept_or_shown()
    {
        using var game = new BotGame();
        // Zero thresholds turn the stars off: even a perfect win writes no best key, and the
        // total's object is inactive.
        game.settings.balanceSettings.starSturdiness = Vec2.Zero;
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        bot.PlayLevel();
        Assert.Equal(0, StarRecord.Total());
        Assert.False(PlayerPrefs.HasKey(StarRecord.BestKey));
        Assert.False(GameObject.FindObjectOfType<StarTotal>(includeInactive: true)!.gameObject.activeSelf);
    }

    static (int won, int pending, int total, int[] best) Stored(string data)
    {
        var s = PreferencesStore.InFolder(data);
        // The bests are stored as one digit per level. Padding lets levels not yet won read as
        // zero: "3" becomes "300" and gives 3, 0, 0.
        var best = s.GetString(StarRecord.BestKey, "").PadRight(3, '0');
        return (s.GetInt(PreferenceKeys.LevelKey), s.GetInt(PreferenceKeys.RequestLevelIncreaseKey), s.GetInt(StarRecord.TotalKey),
            best.Take(3).Select(c => c - '0').ToArray());
    }

    [Fact]
    public void A_kill_at_any_write_keeps_every_stored_wins_stars_and_a_total_that_is_their_sum()
    {
        using var quiet = new LogCapture();
        int k = 1;
        for (; ; k++)
        {
            var data = Path.Combine(root, $"k{k}");
            // Run k dies at write k, so successive runs cover successive moments of saving. The
            // first run that finishes both levels alive ends the loop.
            var files = new FaultyFiles { DieAt = k };
            using (var game = new BotGame(data, files: files))
            using (var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect))
                for (int i = 0; i < 2 && !files.Dead; i++) bot.PlayLevel();
            if (!files.Dead) break;

            // Whatever the kill left: a win on disk (counted or pending) has its three stars, and no stars without one.
            var (won, pending, total, best) = Stored(data);
            // A win may be on disk as a pending increase before the level number has moved. With
            // won 1 and pending 1, the bests must be 3, 3, 0 and the total 6.
            int wins = won + pending;
            for (int i = 0; i < best.Length; i++) Assert.Equal(i < wins ? 3 : 0, best[i]);
            Assert.Equal(best.Sum(), total);

            // Restarted, the player goes on and the stars add up as if nothing had happened.
            using (var game = new BotGame(data))
            using (var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect))
                while (LevelsManager.GetLevel() < 4) bot.PlayLevel();
            // Level 4 on screen is stored as 3, and three wins of three stars make 9.
            var after = Stored(data);
            Assert.Equal((3, 9), (after.won, after.total));
            Assert.Equal(new[] { 3, 3, 3 }, after.best);
        }
        // The last run survived, so k - 1 were killed. The lower bound keeps the test from passing
        // with hardly any kills.
        Assert.True(k - 1 >= 6, $"only {k - 1} runs were killed");
    }
}
