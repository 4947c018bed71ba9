using Corvid;
using Corvid.DevPanel;
using Engine;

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
}
