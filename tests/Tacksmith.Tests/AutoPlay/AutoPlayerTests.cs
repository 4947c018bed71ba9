/*
 * Lets AutoPlayer play whole levels in a headless game and checks its results against the game's
 * own level number, balance and captions. A test opens a BotGame, gives its host to an AutoPlayer
 * with a way of choosing strike power, and calls PlayLevel for one level or Play for several. The
 * bot goes through the on-screen buttons, so these tests also cover the path from start screen to
 * success screen to next level. The restart test opens two games in turn on one data folder.
 */
using System.Globalization;
using Corvid;
using Corvid.Utils;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.AutoPlay;

public sealed class AutoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own name,
    /// created in the constructor and deleted in Dispose.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "tacksmith-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoPlayerTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        // An IOException while deleting, such as a file still in use, only leaves the folder
        // behind; it does not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void Three_levels_played_through_the_buttons_pay_levels_and_bonuses_and_survive_a_restart()
    {
        // Kept outside both games, because the second is compared with what the first one earned.
        int payout, balance;
        // The first game must be disposed before the second opens the same folder, as a real
        // restart would have it.
        using (var game = new BotGame(data))
        {
            using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
            var reported = new List<AutoPlayResult>();
            var results = bot.Play(3, reported.Add);

            // The callback receives the same results, in the same order, as the returned list.
            Assert.Equal(results, reported);
            Assert.Equal(new[] { 1, 2, 3 }, results.Select(r => r.level));
            Assert.Equal(game.settings.levelSettings.levels.Take(3).Select(l => l.name), results.Select(r => r.template));
            Assert.All(results, r =>
            {
                Assert.True(r.hits > 0, $"{r.template} was won without a hit");
                // Perfect strikes give full sturdiness, and that is what earns the full payout on
                // the next line.
                Assert.Equal(1f, r.sturdiness, 5);
                Assert.Equal(game.FullPayout, r.coins);
                Assert.Equal(Success.NextBonus, r.bonus);
            });
            payout = results.Sum(r => game.FullPayout);
            var summary = AutoPlaySummary.Of(results);
            Assert.Equal((3, results.Sum(r => r.hits), payout, 3 * Success.NextBonus), (summary.levels, summary.hits, summary.coins, summary.bonus));

            // The bot stops on the next level's start screen, with the counter caught up.
            balance = payout + 3 * Success.NextBonus;
            Assert.Equal(4, LevelsManager.GetLevel());
            Assert.Equal(balance, game.Balance);
            Assert.Equal("LEVEL 4", game.StartCaption);
            Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), game.CounterText);
            // No level increase may be left pending, or the next start could raise the level a
            // second time.
            Assert.False(PreferencesX.GetBool(PreferenceKeys.RequestLevelIncreaseKey, false));
        }

        // Nothing but the data folder links this game to the first, so level 4 and the balance
        // have to come from what was saved there.
        using (var again = new BotGame(data))
        {
            again.host.RunFrames(2);
            Assert.Equal(4, LevelsManager.GetLevel());
            Assert.Equal(balance, again.Balance);
            Assert.Equal("LEVEL 4", again.StartCaption);
            Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), again.CounterText);

            using var bot = new AutoPlayer(again.host, AutoPlayPower.Perfect);
            var fourth = bot.PlayLevel();
            Assert.Equal(4, fourth.level);
            // The fourth level's earnings are added to the restored balance instead of replacing
            // it.
            Assert.Equal(balance + fourth.earned, again.Balance);
        }
    }

    /// <summary>The taps land on the buttons through the canvas's scaling, also on a screen of another shape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1440, 1000)]
    [InlineData(700, 2000)]
    public void The_buttons_are_found_on_any_screen_size(int width, int height)
    {
        // The three shapes are portrait, wider than tall, and very tall (width to height about
        // 0.56, 1.44 and 0.35), so a tap computed without the canvas's scaling would miss on some
        // of them.
        using var game = new BotGame(width: width, height: height);
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        var result = bot.PlayLevel();
        Assert.Equal((1, game.FirstLevelPayout, Success.NextBonus), (result.level, result.coins, result.bonus));
        Assert.Equal(2, LevelsManager.GetLevel());
    }

    /// <summary>A button that cannot be tapped stops the bot with a message naming it, and nothing it guards happens.</summary>
    [Theory]
    [InlineData("play", "the start screen's play button")]
    [InlineData("next", "the success screen's next button")]
    public void A_button_that_takes_no_tap_ends_in_a_timeout_naming_it(string covered, string named)
    {
        using var game = new BotGame();
        // With null the cover is there for the start screen; with GameSucceed it waits for the
        // win, so the level can be played first.
        game.CoverTheScreen(covered == "play" ? null : Events.GameSucceed);
        // A button that never reacts would keep the bot waiting, so the frame limit ends the run;
        // the message repeats the limit.
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect) { MaxFramesPerLevel = 5000 };
        var e = Assert.Throws<TimeoutException>(() => bot.PlayLevel());
        Assert.Contains(named, e.Message);
        Assert.Contains("level 1", e.Message);
        Assert.Contains("5000 frames", e.Message);
        // Behind a covered next button the level is already won and its payout is in the balance,
        // but the bonus and the step to level 2 are not: both depend on that tap.
        Assert.Equal(covered == "next", GameManager.IsGameSucceed());
        Assert.Equal(covered == "next" ? game.FirstLevelPayout : 0, game.Balance);
        Assert.Equal(1, LevelsManager.GetLevel());
    }

    [Fact]
    public void After_the_list_the_levels_loop_from_the_authored_level()
    {
        // Starts one past the end of the list. The level number goes on counting while the
        // template comes from the loop.
        using var game = new BotGame(level: s => s.levelSettings.levels.Length + 1);
        var list = game.settings.levelSettings;
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        var result = bot.PlayLevel();
        Assert.Equal(list.levels.Length + 1, result.level);
        // loopLevelsFromLevel counts from 1 and the array from 0: a value of 3 would pick index 2.
        Assert.Equal(list.levels[list.loopLevelsFromLevel - 1].name, result.template);
    }

    [Fact]
    public void A_seed_plays_the_same_strikes_again()
    {
        // Each run has its own game and bot, so the seed is the only thing that differs between
        // them.
        List<float> Run(int seed, out float sturdiness)
        {
            using var game = new BotGame();
            using var bot = new AutoPlayer(game.host, AutoPlayPower.Random, seed: seed);
            sturdiness = bot.PlayLevel().sturdiness;
            return bot.Strikes;
        }
        var a = Run(7, out var sa);
        var b = Run(7, out var sb);
        var c = Run(8, out _);
        Assert.Equal(a, b);
        Assert.Equal(sa, sb);
        // Without this check, a bot that ignored its seed would pass the two comparisons above.
        Assert.NotEqual(a, c);
        Assert.All(a, p => Assert.InRange(p, 0.05f, 1f));
    }

    [Fact]
    public void A_fixed_power_scores_by_the_sturdiness_rule()
    {
        using var game = new BotGame();
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Fixed, fixedPower: 1f);
        var result = bot.PlayLevel();
        // A full-power strike is as far above the perfect power as the scale goes: quality 0 for every hit.
        var balance = game.settings.balanceSettings;
        // With quality 0 only additionalProgress is left of the sturdiness, capped at 1.
        float expected = MathF.Min(1f, balance.additionalProgress);
        Assert.Equal(expected, result.sturdiness, 5);
        // Halves round to the even number: a sturdiness of 0.25 on a payout of 50 gives 12.5 and
        // so 12 coins, where rounding away from zero would give 13.
        Assert.Equal((int)MathF.Round(expected * game.FullPayout, MidpointRounding.ToEven), result.coins);
        // A new game starts with a balance of 0, so the balance equals this one level's earnings.
        Assert.Equal(result.earned, game.Balance);
        Assert.All(bot.Strikes, p => Assert.Equal(1f, p));
    }

    /// <summary>
    /// Zero is out of range, while 1 is accepted in the test above. NaN needs its own case because
    /// it compares false with everything, so a check of the form "below or above the limits" would
    /// let it through. The constructor itself throws, before any level is played.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_fixed_power_outside_the_range_is_refused(float power)
    {
        using var game = new BotGame();
        Assert.Throws<ArgumentOutOfRangeException>(() => new AutoPlayer(game.host, AutoPlayPower.Fixed, fixedPower: power));
    }
}
