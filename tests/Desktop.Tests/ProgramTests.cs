/*
 * Checks the command line at two levels. CommandLine.Parse is called directly where the message or
 * the parsed values matter; DesktopProcess.Run starts the real program where exit codes, output
 * streams and side effects matter. The exit codes expected here are 0 for success, 1 when no
 * display can be opened and 2 for a refused command line. Tests that must not reach a display
 * remove or replace DISPLAY and WAYLAND_DISPLAY in the child's environment only.
 */
using Desktop.Tests.Support;
using Tacksmith.Desktop;

namespace Desktop.Tests;

/// <summary>The executable's command line, exit codes and headless runs.</summary>
public class ProgramTests
{
    /// <summary>
    /// Each row is a command line and a part of the message it must give. A value that starts with
    /// a dash is treated by option: --width takes -1 as a number and reports its range, while
    /// --data-dir followed by another option counts as having no folder.
    /// </summary>
    [Theory]
    [InlineData("--width abc", "--width: must be a whole number from 90 to 16384, got 'abc'")]
    [InlineData("--width", "--width: must be a whole number from 90 to 16384, got nothing")]
    [InlineData("--height 12", "--height: must be a whole number from 160 to 16384, got 12")]
    [InlineData("--width -1", "--width: must be a whole number from 90 to 16384, got -1")]
    [InlineData("--width 99999999999", "--width: must be a whole number from 90 to 16384, got 99999999999")]
    [InlineData("--frames 0", "--frames: must be a whole number from 1 to 100000000, got 0")]
    [InlineData("--frames 1e3", "--frames: must be a whole number from 1 to 100000000, got 1e3")]
    [InlineData("--frames 2.5", "--frames: must be a whole number from 1 to 100000000, got 2.5")]
    [InlineData("--power 1e-45", "--power: must be perfect, random, human:MS (MS from 0 to 1000 milliseconds) or a number from 0.001 to 1, got 1e-45")]
    [InlineData("--power 1.5", "--power: must be perfect, random, human:MS (MS from 0 to 1000 milliseconds) or a number from 0.001 to 1, got 1.5")]
    [InlineData("--power hard", "--power: must be perfect, random, human:MS (MS from 0 to 1000 milliseconds) or a number from 0.001 to 1, got 'hard'")]
    [InlineData("--power human:-5", "--power: must be perfect, random, human:MS (MS from 0 to 1000 milliseconds) or a number from 0.001 to 1, got 'human:-5'")]
    [InlineData("--scene a\u001b[2Jb", "--scene: must be a scene name without control characters, got 'a\\x1B[2Jb'")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--data-dir --frames 3", "--data-dir needs a folder")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--screenshot a.bmp --frames 3", "must be a .png file")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--whole-window --frames 3", "--whole-window goes with --screenshot FILE")]
    [InlineData("--headless --frames 3 --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--colour red", "unknown option '--colour'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless --frames 3 --shop", "--shop is for the built-in player; it needs --autoplay N")]
    public void Bad_arguments_are_refused_with_what_is_wrong(string line, string expected)
    {
        // Arguments are split at single spaces without regard to quotes, so a row cannot hold an
        // argument with a space in it.
        var parsed = CommandLine.Parse(System.Text.RegularExpressions.Regex.Unescape(line).Split(' '), out var error);
        Assert.Null(parsed);
        Assert.Contains(expected, error);
        // The message repeats what the user typed, so control characters must come out as visible
        // text, such as \x1B for the escape character in the --scene row. This also rules out line
        // breaks.
        Assert.DoesNotContain(error!, c => char.IsControl(c));
    }

    /// <summary>
    /// The upper bound itself is accepted, and both the spaced and the = spelling reach the same
    /// number parsing.
    /// </summary>
    [Theory]
    [InlineData("--width +540", 540)]
    [InlineData("--width=16384", 16384)]
    public void Whole_numbers_with_a_sign_or_at_the_bound_are_taken(string line, int width) =>
        Assert.Equal(width, CommandLine.Parse(line.Split(' '), out _)!.Width);

    [Theory]
    [InlineData("--data-dir", "--headless", "--frames", "1")]
    [InlineData("--width", "-1", "--frames", "1")]
    [InlineData("--screenshot", "/nonexistent-folder/shot.png", "--frames", "3")]
    [InlineData("--level", "/nonexistent-folder/chair.json")]
    [InlineData("--autoplay", "1", "--scene", "Demo")]
    public void A_refused_command_line_exits_with_2_in_one_line_before_any_window_and_creates_nothing(params string[] args)
    {
        // Both home variables point at an empty folder, so anything the program creates below them
        // shows up in the check that it is still empty.
        var home = DesktopProcess.TempFolder();
        var run = DesktopProcess.Run(args, new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = home, ["HOME"] = home, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null,
        });
        // Code 2 also shows that the refusal came first: with no display set, trying to open a
        // window would end with 1. The row with --scene Demo runs the test-scene program, chosen
        // by DllFor.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith("error: ", Assert.Single(run.OurErrorLines));
        Assert.Empty(Directory.GetFileSystemEntries(home));
        // The child's working folder is the one that holds the program, so an option mistaken for
        // the --data-dir value would leave a folder of that name there.
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(DesktopProcess.Dll)!, "--headless")));
    }

    [Fact]
    public void Good_arguments_come_through_in_both_spellings()
    {
        var o = CommandLine.Parse(["--width=720", "--height", "1280", "--fullscreen", "--data-dir", "/tmp/x", "--frames=10", "--screenshot", "s.PNG", "--msaa"], out var error);
        Assert.Null(error);
        // The whole options object is compared, so an option that was not given must keep its
        // default. SizeGiven must follow from the size options, and the upper-case .PNG ending
        // must be accepted.
        Assert.Equal(new CommandLineOptions
        {
            Width = 720, Height = 1280, SizeGiven = true, Fullscreen = true, DataDir = "/tmp/x", Frames = 10, Screenshot = "s.PNG", Multisample = true,
        }, o);
    }

    [Fact]
    public void A_bad_value_prints_one_line_and_exits_with_2()
    {
        var run = DesktopProcess.Run(["--width", "wide"]);
        Assert.Equal(2, run.ExitCode);
        // Comparing the whole array allows no second line, such as a stack trace, beside the
        // message.
        Assert.Equal(["error: --width: must be a whole number from 90 to 16384, got 'wide'"], run.OurErrorLines);
        Assert.Equal("", run.Stdout);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("Demo")]   // the backend's test scenes live in the test program only
    public void The_shipped_program_knows_only_the_game_scene(string scene)
    {
        // The program is named explicitly because DllFor would send --scene Demo to the test-scene
        // build, where that scene exists.
        var run = DesktopProcess.Run(["--scene", scene, "--headless", "--frames", "1", "--data-dir", DesktopProcess.TempFolder()],
            dll: DesktopProcess.Dll);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"error: --scene: no scene named '{scene}' (there is only: Game)"], run.OurErrorLines);
    }

    [Fact]
    public void Help_and_version_print_and_exit_with_0()
    {
        // Neither --frames nor --headless is given, so the program must print and end by itself;
        // otherwise Run throws after its timeout.
        var help = DesktopProcess.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith("Usage: Tacksmith", help.Stdout);
        foreach (var option in new[] { "--width", "--height", "--fullscreen", "--data-dir", "--screenshot", "--whole-window", "--frames", "--headless", "--version" })
            Assert.Contains(option, help.Stdout);

        var version = DesktopProcess.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        Assert.Equal("Tacksmith 0.1.0", version.Stdout.Trim());
    }

    [Fact]
    public void Headless_runs_its_frames_without_a_display_and_steady_frames_allocate_nothing()
    {
        // 240 frames make 4.00 s, which is 60 frames per second of game time. The exact zero for
        // allocated bytes relies on Run switching background garbage collection off in the child.
        var run = DesktopProcess.Run(["--headless", "--frames", "240", "--stats", "--data-dir", DesktopProcess.TempFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 240 frames, 4.00 s of game time", run.Stdout);
        Assert.Equal(0, Stats.Parse(run.Stdout)["steady_alloc_bytes"]);
    }

    [LinuxFact]
    public void Without_a_display_the_program_says_so_and_exits_with_1()
    {
        // A null value removes the variable from the child's environment, so the test holds on a
        // desktop session too.
        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", DesktopProcess.TempFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Equal(["error: No display: DISPLAY is not set. Run on a desktop session, or use --headless."], run.OurErrorLines);
    }

    [LinuxFact]
    public void A_display_that_cannot_be_opened_is_one_message_and_exit_1_not_a_crash()
    {
        // Looks for a number with neither socket nor lock, so no server answers there. Starting at
        // 250 keeps clear of 90 to 189, the numbers that Display gives to the servers it starts
        // for other tests.
        int n = 250;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", DesktopProcess.TempFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = $":{n}", ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 1, run.ToString());
        // Only lines that start with "error:" are counted, since native libraries may write lines
        // of their own to stderr; exactly one must be left.
        var errors = run.OurErrorLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        Assert.Contains("cannot open the game window: no display could be opened", Assert.Single(errors));
    }
}
