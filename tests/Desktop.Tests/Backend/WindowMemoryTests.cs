using Engine.Raylib;

namespace Desktop.Tests.Backend;

[Collection(InProcessEngine.Name)]
public class WindowMemoryTests
{
    [Theory]
    [InlineData("""{ "x": 300, "y": -20, "width": 800, "height": 600, "fullscreen": true }""", null)]
    [InlineData("""{ "x": 1""", "not valid JSON")]
    [InlineData("""[1, 2]""", "not a JSON object")]
    [InlineData("""{ "y": 0, "width": 800, "height": 600, "fullscreen": false }""", "x: a whole number is needed")]
    [InlineData("""{ "x": 0, "y": 0, "width": 800.5, "height": 600, "fullscreen": false }""", "width: a whole number is needed")]
    [InlineData("""{ "x": 0, "y": 0, "width": 20, "height": 600, "fullscreen": false }""", "width: 20 is out of range (90 to 16384)")]
    [InlineData("""{ "x": 0, "y": 0, "width": 800, "height": 600, "fullscreen": "yes" }""", "fullscreen: true or false is needed")]
    [InlineData("", "not valid JSON")]
    public void A_kept_placement_is_read_back_or_refused_saying_what_is_wrong(string json, string? problem)
    {
        var p = WindowMemory.Parse(json, out var why);
        if (problem == null)
        {
            Assert.Equal(new WindowPlacement(300, -20, 800, 600, true), p);
            Assert.Equal(p, WindowMemory.Parse(WindowMemory.Format(p!.Value), out _));
        }
        else
        {
            Assert.Null(p);
            Assert.StartsWith(problem, why);
        }
    }

    [Fact]
    public void A_save_is_read_back_and_leaves_no_temporary_file_beside_it()
    {
        var dir = Support.DesktopProcess.TempFolder();
        var path = Path.Combine(dir, WindowMemory.FileName);
        Assert.Null(WindowMemory.Load(path));
        var placement = new WindowPlacement(10, 20, 700, 500, false);
        Assert.True(WindowMemory.Save(path, placement));
        Assert.True(WindowMemory.Save(path, placement with { Fullscreen = true }));
        Assert.Equal(placement with { Fullscreen = true }, WindowMemory.Load(path));
        Assert.Equal([WindowMemory.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    static readonly MonitorRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 900, true)]     // on the second monitor, below the first one's bottom
    [InlineData(-700, 50, true)]      // mostly off the left edge, its right end still there to grab
    [InlineData(-790, 50, false)]     // only a sliver left on screen
    [InlineData(400, 1085, false)]    // below the first monitor's bottom, left of the second: nothing to grab
    [InlineData(4000, 100, false)]    // where a third monitor used to be
    public void A_kept_position_is_used_only_while_its_top_lies_on_a_monitor(int x, int y, bool used)
    {
        Assert.Equal(used, WindowMemory.IsOnScreen(new WindowPlacement(x, y, 800, 600, false), TwoMonitors));
    }

    [Theory]
    // remembered?, size given, --fullscreen → width, height, full screen
    [InlineData(false, false, false, 540, 960, false)]
    [InlineData(true, false, false, 800, 600, true)]    // all from the kept placement
    [InlineData(true, true, false, 720, 1280, false)]   // a size on the command line wins, and keeps it windowed
    [InlineData(true, false, true, 800, 600, true)]
    [InlineData(false, false, true, 540, 960, true)]
    public void The_command_line_wins_over_the_kept_placement(bool kept, bool sizeGiven, bool fullscreenGiven, int w, int h, bool full)
    {
        WindowPlacement? remembered = kept ? new WindowPlacement(5, 6, 800, 600, true) : null;
        int askedW = sizeGiven ? 720 : 540, askedH = sizeGiven ? 1280 : 960;
        var chosen = WindowMemory.Choose(remembered, askedW, askedH, sizeGiven, fullscreenGiven);
        Assert.Equal((w, h, full), (chosen.Width, chosen.Height, chosen.Fullscreen));
        Assert.Equal(kept ? (5, 6) : null, chosen.Position);
    }
}
