using Engine.Raylib;

namespace Desktop.Tests.Backend;

[Collection(InProcessEngine.Name)]
public class FramePacingTests
{
    [Theory]
    [InlineData(false, 0, 144, 144)]  // the monitor's own rate
    [InlineData(false, 0, 0, 60)]     // a monitor that does not say: 60
    [InlineData(false, 30, 144, 30)]  // the game asks for less
    [InlineData(false, 240, 75, 75)]  // the game asks for more than can be shown
    [InlineData(true, 30, 144, 0)]    // --uncapped: nothing
    public void Frames_are_capped_at_the_monitors_rate_unless_the_game_asks_for_less(bool uncapped, int game, int monitor, int cap)
    {
        Assert.Equal(cap, DesktopHost.FrameCap(uncapped, game, monitor));
    }
}
