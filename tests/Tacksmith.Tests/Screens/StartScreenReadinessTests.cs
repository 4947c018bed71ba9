using Corvid;
using Engine;
using Tacksmith.Content;
using Tacksmith.Tests.AutoPlay;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

/// <summary>The frame the start-up figures call usable: the first at which a tap on PLAY would start the game.</summary>
public sealed class StartScreenReadinessTests
{
    [Fact]
    public void The_start_screen_is_usable_once_the_splash_has_lifted_and_no_longer_once_play_begins()
    {
        using var game = new BotGame();
        var ready = new StartScreenReadiness();
        var splash = GameObject.FindObjectOfType<Splash>(includeInactive: true)!;
        int first = -1;
        for (int frame = 0; frame < 300 && first < 0; frame++)
        {
            game.host.Step();
            if (ready.PlayTakesTap(game.host.World)) first = frame;
            else if (first < 0 && frame > 0) Assert.True(splash.IsShown() || !StartShown(), $"frame {frame}: the start screen is up with nothing over it, yet PLAY is not usable");
        }
        Assert.True(first > 0, "PLAY never became usable");
        // The cover takes taps while it is up: PLAY is usable only once it has gone.
        Assert.False(splash.IsShown());
        Assert.True(StartShown());

        Events.RequestGame.Call();
        game.host.RunSeconds(0.5f);
        Assert.False(ready.PlayTakesTap(game.host.World));
    }

    [Fact]
    public void A_start_screen_under_a_layer_that_takes_every_tap_is_never_usable()
    {
        using var game = new BotGame();
        game.CoverTheScreen();
        var ready = new StartScreenReadiness();
        game.host.RunSeconds(2f);
        Assert.True(StartShown());
        Assert.False(ready.PlayTakesTap(game.host.World));
    }

    static bool StartShown() => GameObject.FindObjectOfType<Start>(includeInactive: true)!.IsShown();
}
