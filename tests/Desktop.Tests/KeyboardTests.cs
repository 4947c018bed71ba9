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

    [TypingWindowFact]
    public void F12_in_a_landscape_window_saves_the_whole_window_and_the_command_line_saves_either()
    {
        var dir = DesktopProcess.TempFolder();
        using (var game = new RunningGame(["--width", "1280", "--height", "720", "--frames", "100000", "--data-dir", dir]))
        {
            var whole = game.WindowScreenshot(dir);
            Assert.Equal((1280, 720), (whole.Width, whole.Height));
            // Beside the play area (x 437..842) the sky carries on: not the dark letterbox.
            var side = whole.At(100, 100);
            Assert.True(side.R + side.G + side.B > 3 * 60, $"the window's side is dark: {side}");
        }

        var area = Path.Combine(dir, "area.png");
        var window = Path.Combine(dir, "window.png");
        var a = DesktopProcess.RunInWindow(["--width", "1280", "--height", "720", "--frames", "60", "--screenshot", area, "--data-dir", dir]);
        Assert.True(a.ExitCode == 0, a.ToString());
        var w = DesktopProcess.RunInWindow(["--width", "1280", "--height", "720", "--frames", "60", "--screenshot", window, "--whole-window", "--data-dir", dir]);
        Assert.True(w.ExitCode == 0, w.ToString());
        var areaShot = Png.Read(area);
        var windowShot = Png.Read(window);
        Assert.Equal((405, 720), (areaShot.Width, areaShot.Height));
        Assert.Equal((1280, 720), (windowShot.Width, windowShot.Height));
    }
}
