using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Real key presses reach the window: F12 is the host's screenshot key, Escape is the game's.</summary>
public class KeyboardTests
{
    static void Press(string display, string key) => Support.Xdotool.Press(display, key);

    static bool WaitFor(Func<bool> condition, int seconds) => Support.Xdotool.WaitFor(condition, seconds);

    [TypingWindowFact]
    public void F12_saves_a_screenshot_into_the_data_folder_and_Escape_quits_the_demo()
    {
        var display = Display.Get(out var reason) ?? throw new InvalidOperationException(reason);
        var dir = DesktopProcess.TempFolder();
        // Started from a folder of its own: nothing may land in the folder the player starts the game from.
        var startFolder = DesktopProcess.TempFolder();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = startFolder,
        };
        psi.ArgumentList.Add(DesktopProcess.Dll);
        foreach (var a in new[] { "--scene", "Demo", "--frames", "100000", "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            // The window is ready once it can be found and focused by the game's process id.
            Support.Xdotool.Run(display, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "windowfocus", "--sync");
            Press(display, "F12");
            Assert.True(WaitFor(() => Directory.GetFiles(dir, "screenshot-*.png").Length == 1, 30), "no screenshot after F12");
            var shot = Png.Read(Directory.GetFiles(dir, "screenshot-*.png")[0]);
            Assert.Equal((540, 960), (shot.Width, shot.Height));

            // The native library's own F12 capture is swept a few frames later.
            Assert.True(WaitFor(() => Directory.GetFiles(dir, "screenshot???.png").Length == 0, 30), "the native capture file stayed in the data folder");
            Press(display, "Escape");
            Assert.True(game.WaitForExit(30_000), "Escape did not quit the demo");
            Assert.Empty(Directory.GetFiles(startFolder));
            Assert.Single(Directory.GetFiles(dir, "*.png"));
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("Screenshot saved to ", stdout.Result);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        _ = stderr.Result;
    }
}
