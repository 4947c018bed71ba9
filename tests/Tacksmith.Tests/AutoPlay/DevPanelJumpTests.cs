using Corvid;
using Corvid.DevPanel;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

public class DevPanelJumpTests
{
    [Fact]
    public void A_jump_made_on_the_start_screen_shows_the_new_level_number_once_the_splash_has_lifted()
    {
        using var game = new BotGame();
        int generations = 0;
        Events.Generation += () => generations++;
        game.host.RunSeconds(3f);
        Assert.Equal("LEVEL 1", game.StartCaption);

        DevPanelManager.GetInstance().SelectLevel(4);
        game.host.RunUntil(() => generations == 1, 600, what: "the reset into the chosen level");
        game.host.RunSeconds(3f);
        Assert.Equal(5, LevelsManager.GetLevel());
        Assert.Equal("LEVEL 5", game.StartCaption);
    }

    /// <summary>The template the spawned level was copied from.</summary>
    static string Spawned() => GenerationManager.GetInstance().GetSpawnedLevel()!.name.Replace("(Clone)", "");

    /// <summary>
    /// Chooses the fifth level and waits for its start screen: the level, its number and the caption must all be
    /// the chosen one.
    /// </summary>
    static void JumpToTheFifthLevel(BotGame game)
    {
        int generations = 0;
        Events.Generation += () => generations++;
        DevPanelManager.GetInstance().SelectLevel(4);
        game.host.RunUntil(() => generations == 1, 600, what: "the reset into the chosen level");
        game.host.RunSeconds(3f);
        Assert.Equal(game.settings.levelSettings.levels[4].name, Spawned());
        Assert.Equal(5, LevelsManager.GetLevel());
        Assert.Equal("LEVEL 5", game.StartCaption);
    }

    /// <summary>
    /// From the first frame after the scene load to past the end of the splash's fade-out (0.45 s, 27 frames) and
    /// the frame of its pending hide: whenever the choice comes, the chosen level is spawned.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(40)]
    public void A_level_chosen_while_the_first_splash_lifts_is_the_one_played(int framesAfterLoad)
    {
        using var game = new BotGame();
        game.host.RunFrames(framesAfterLoad);
        JumpToTheFifthLevel(game);
    }

    [Fact]
    public void A_level_chosen_on_the_success_screen_is_the_one_played_and_the_win_keeps_its_coins()
    {
        using var game = new BotGame();
        // The bot wins the first level, then finds the next button covered and stops on the success screen.
        game.CoverTheScreen(Events.GameSucceed);
        using (var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect) { MaxFramesPerLevel = 5000 })
            Assert.Throws<TimeoutException>(() => bot.PlayLevel());
        Assert.True(GameManager.IsGameSucceed());

        JumpToTheFifthLevel(game);
        Assert.Equal(game.FirstLevelPayout, game.Balance);
    }
}
