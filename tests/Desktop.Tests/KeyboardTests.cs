using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Real key presses reach the window: F12 is the host's screenshot key, Escape is the game's.</summary>
public class KeyboardTests
{
    static bool WaitFor(Func<bool> condition, int seconds) => Support.Xdotool.WaitFor(condition, seconds);

    [TypingWindowFact]
    public void F12_saves_a_screenshot_into_the_data_folder_and_Escape_quits_the_demo()
    {
        var dir = DesktopProcess.TempFolder();
        // Started from a folder of its own: nothing may land in the folder the player starts the game from.
        using var game = new RunningGame(["--scene", "Demo", "--frames", "100000", "--data-dir", dir]);
        game.Press("F12");
        Assert.True(WaitFor(() => Directory.GetFiles(dir, "screenshot-*.png").Length == 1, 30), $"no screenshot after F12; {game.Said}");
        var shot = Png.Read(Directory.GetFiles(dir, "screenshot-*.png")[0]);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The native library's own F12 capture is swept a few frames later.
        Assert.True(WaitFor(() => Directory.GetFiles(dir, "screenshot???.png").Length == 0, 30), $"the native capture file stayed in the data folder; {game.Said}");
        game.Press("Escape");
        Assert.True(game.WaitForExit(30_000), $"Escape did not quit the demo; {game.Said}");
        Assert.Empty(Directory.GetFiles(game.WorkingFolder));
        Assert.Single(Directory.GetFiles(dir, "*.png"));
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Lines, l => l.StartsWith("Screenshot saved to ", StringComparison.Ordinal));
    }
}
