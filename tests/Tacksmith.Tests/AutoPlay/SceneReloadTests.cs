/*
 * Loads the game scene a second time and has the bot win a level, to show that play, saved
 * progress and the start caption work on the reloaded scene.
 */
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

public class SceneReloadTests
{
    [Fact]
    public void The_game_scene_loaded_again_plays_a_level_through_its_new_screens()
    {
        using var game = new BotGame();
        game.host.RunFrames(5);
        SceneManager.LoadScene(GameScene.Name);
        game.host.RunFrames(5);

        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        var result = Assert.Single(bot.Play(1, _ => { }));
        Assert.Equal(1f, result.sturdiness, 5);
        Assert.Equal(2, LevelsManager.GetLevel());
        // The win must reach the visible caption as well as the stored level number.
        Assert.Equal("LEVEL 2", game.StartCaption);
    }
}
