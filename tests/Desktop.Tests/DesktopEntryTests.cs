/*
 * Checks desktop integration from outside, through real child processes and files on disk. One
 * test starts the game and asks xprop for the icon property of its window. The other builds a
 * pretend release folder, runs the shipped shell script on it twice, to install and then to
 * remove, and reads the results from a temporary data folder. The two tests share no state beyond
 * the Source path helper.
 */
using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The game as the desktop shows it: its window's icon, and the menu entry a Linux release installs.</summary>
public class DesktopEntryTests
{
    /// <summary>
    /// Five steps up from the build output (framework, configuration, bin, project, tests) reach
    /// the repository root, so moving the project or its output folder breaks this path.
    /// </summary>
    static string Source(string file) =>
        Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Tacksmith.Desktop", "linux", file);

    [WindowPropertiesFact]
    public void The_window_shows_the_games_icon()
    {
        var dir = DesktopProcess.TempFolder();
        // The frame count is far more than the query needs, so that the game doesn't end before
        // xprop has read its window.
        using var game = new RunningGame(["--frames", "100000", "--data-dir", dir]);
        var psi = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, UseShellExecute = false };
        // xprop has to ask the same X display the game was started on, or the window id means
        // nothing to it.
        psi.Environment["DISPLAY"] = game.Display;
        // As plain numbers, not the picture xprop draws of an icon.
        foreach (var a in new[] { "-id", game.Window, "-len", "64", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end before waiting matters: a child blocked on a full pipe would never
        // exit.
        var said = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Width and height lead the property.
        Assert.Contains("= 256, 256", said, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void The_install_script_puts_the_menu_entry_and_icon_in_place_for_a_folder_anywhere_and_takes_them_away()
    {
        // The space in "my games" is deliberate: it makes the script's quoting of paths part of
        // the test.
        var release = Path.Combine(DesktopProcess.TempFolder(), "my games", "tacksmith");
        Directory.CreateDirectory(release);
        foreach (var f in new[] { "tacksmith.desktop", "install-desktop-entry.sh" }) File.Copy(Source(f), Path.Combine(release, f));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "icon", "tacksmith.png"), Path.Combine(release, "tacksmith.png"));
        var program = Path.Combine(release, "Tacksmith.Desktop");
        // A stub is enough, as the test never starts the program and only looks for its path in
        // the menu entry.
        File.WriteAllText(program, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = DesktopProcess.TempFolder();

        string Install(params string[] args)
        {
            var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(release, "install-desktop-entry.sh"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            // Points the script at a temporary folder, which is where the assertions look, instead
            // of the user's own menu.
            psi.Environment["XDG_DATA_HOME"] = data;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, output);
            return output;
        }

        Install();
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "tacksmith.desktop"));
        Assert.Contains("[Desktop Entry]", entry);
        // The path must be absolute and quoted, because without quotes Exec would be split at the
        // space.
        Assert.Contains($"Exec=\"{program}\"", entry);
        Assert.Contains("Icon=tacksmith", entry);
        Assert.Contains(entry, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game;", StringComparison.Ordinal));
        var icon = Png.Read(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "tacksmith.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));

        Install("--remove");
        Assert.False(File.Exists(Path.Combine(data, "applications", "tacksmith.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "tacksmith.png")));
    }
}
