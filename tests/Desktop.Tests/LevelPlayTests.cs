/*
 * Runs the built program on small level files and judges it by its output, its exit code and, in
 * the window, the pixels of its pictures. The headless tests wait for a finished run from
 * DesktopProcess.Run; the window tests get a live RunningGame from PlayInWindow and rewrite the
 * level file under it. The colour passed to Block tells one version of the file from the next on
 * screen.
 */
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Play-testing one level file (--level) and checking all the content (--check).</summary>
public class LevelPlayTests
{
    /// <summary>One big block with one nail on top, in the colour given as "r, g, b".</summary>
    static string Block(string rgb, string size = "2.4, 2.4, 2.4") => $$"""
        {
          "name": "Block",
          "furniture": { "position": [0, -0.7, 2.5] },
          "parts": [ { "name": "block", "shape": "box", "size": [{{size}}], "color": [{{rgb}}, 1], "position": [0, 1.2, 0] } ],
          "fasteningsGroups": [ { "fasteningsPivots": [ { "position": [0, 2.4, 0] } ] } ],
          "finishPoint": { "position": [0, -1.6, 3] }
        }
        """;

    /// <summary>
    /// These go unquoted into the JSON array that Block writes, and BlockShare compares against Red
    /// to pick its test, so a third colour would be counted as green.
    /// </summary>
    const string Red = "0.9, 0.1, 0.1", Green = "0.1, 0.8, 0.1";

    static string WriteLevel(string folder, string text, string name = "block.json")
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_level_file_from_anywhere_is_played_the_times_asked_and_the_stored_progress_is_untouched()
    {
        var data = DesktopProcess.TempFolder();
        // The stored level is 6, so a run that took its level from the progress would not print
        // level 1, and one that saved its result would change this text.
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, """{ "level": { "type": "int", "value": 6 }, "coins": { "type": "int", "value": 40 } }""");
        var before = File.ReadAllText(prefs);
        var level = WriteLevel(DesktopProcess.TempFolder(), Block(Red));

        var run = DesktopProcess.Run(["--level", level, "--headless", "--autoplay", "2", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.All(lines[..2], l => Assert.Matches(@"^level +\d+ +block +hits +1 +sturdiness 1\.000", l));
        Assert.StartsWith("level   1", lines[0]);
        Assert.Equal(before, File.ReadAllText(prefs));
    }

    [Theory]
    [InlineData("size", "parts[0].size: every edge must be greater than 0")]
    [InlineData("field", "parts[0].colour: ")]
    [InlineData("json", "is not valid JSON")]
    public void A_broken_level_file_gives_one_line_naming_the_file_the_field_and_the_rule_and_exit_1(string fault, string expected)
    {
        // Each fault breaks a different stage: a zero edge is well-formed but against a rule, the
        // renamed key is a field the format does not know, and cutting three characters from the
        // end takes the root's closing brace.
        var text = fault switch
        {
            "size" => Block(Red, "2.4, 0, 2.4"),
            "field" => Block(Red).Replace("\"color\"", "\"colour\""),
            _ => Block(Red)[..^3],
        };
        var level = WriteLevel(DesktopProcess.TempFolder(), text);
        var run = DesktopProcess.Run(["--level", level, "--headless", "--autoplay", "1", "--data-dir", DesktopProcess.TempFolder()]);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.OurErrorLines);
        Assert.StartsWith($"error: {level}: ", line);
        Assert.Contains(expected, line);
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void A_level_file_that_is_not_there_is_a_bad_value()
    {
        var missing = Path.Combine(DesktopProcess.TempFolder(), "nothing.json");
        var run = DesktopProcess.Run(["--level", missing, "--headless", "--autoplay", "1"]);
        // A missing file counts as a bad argument and gives 2, while a file that is found but
        // cannot be used gives 1 in the test above.
        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"error: --level: there is no file '{missing}'"], run.OurErrorLines);
    }

    // ---- in the window ----

    /// <summary>Share of the middle of the picture, where the block stands, that is of the colour <paramref name="rgb"/> leans to.</summary>
    static double BlockShare(Png png, string rgb)
    {
        // Both ranges take 55 steps of 4 pixels, so 3025 points are sampled. The bounds are plain
        // pixel positions centred on x = 270, which suits a picture 540 wide.
        int hits = 0, total = 0;
        for (int y = 420; y < 640; y += 4)
        for (int x = 160; x < 380; x += 4)
        {
            var (r, g, b) = png.At(x, y);
            total++;
            // One channel must be strong and the other two weak, so lighting may darken the block
            // somewhat without losing it, while light sky or grey fails both tests.
            bool red = r > 140 && g < 90 && b < 90, green = g > 120 && r < 90 && b < 90;
            if (rgb == Red ? red : green) hits++;
        }
        return (double)hits / total;
    }

    static bool ShowsBlock(Png png, string rgb) => BlockShare(png, rgb) > 0.6;

    /// <summary>The problem strip: dark red along the top edge, where the sky is light blue.</summary>
    static bool ShowsProblem(Png png)
    {
        var (r, g, b) = png.At(8, 8);
        return r > 70 && g < 60 && b < 70;
    }

    /// <summary>
    /// The caller owns the game and must dispose it. Waiting for the Playing line keeps a test from
    /// rewriting the file before the program has taken it up.
    /// </summary>
    static (RunningGame game, string level, string data) PlayInWindow(string rgb)
    {
        var data = DesktopProcess.TempFolder();
        var level = WriteLevel(DesktopProcess.TempFolder(), Block(rgb));
        var game = new RunningGame(["--level", level, "--frames", "100000", "--data-dir", data]);
        game.WaitForLine("Playing " + level);
        return (game, level, data);
    }

    [TypingWindowFact]
    public void Saving_the_level_file_restarts_the_level_with_the_new_piece()
    {
        var (game, level, data) = PlayInWindow(Red);
        using (game)
        {
            game.ScreenshotUntil(data, p => ShowsBlock(p, Red), "the red block on the start screen");

            File.WriteAllText(level, Block(Green));
            game.WaitForLine("read again");
            var shot = game.ScreenshotUntil(data, p => ShowsBlock(p, Green), "the block turned green");
            Assert.False(ShowsProblem(shot));
        }
    }

    [TypingWindowFact]
    public void A_save_that_breaks_the_file_keeps_the_last_good_level_and_shows_why_until_it_is_mended()
    {
        var (game, level, data) = PlayInWindow(Red);
        using (game)
        {
            game.ScreenshotUntil(data, p => ShowsBlock(p, Red), "the red block on the start screen");

            // The broken text is green as well, so if its colour were applied the block would stop
            // being red. The check for red below uses the same picture that shows the strip, so
            // both hold at once.
            File.WriteAllText(level, Block(Green, "2.4, -1, 2.4"));
            game.WaitForLine($"warning: {level}: parts[0].size: every edge must be greater than 0");
            var broken = game.ScreenshotUntil(data, ShowsProblem, "the problem across the top");
            Assert.True(ShowsBlock(broken, Red), "the last good level left the screen");

            File.WriteAllText(level, Block(Green));
            game.WaitForLine("read again");
            var mended = game.ScreenshotUntil(data, p => ShowsBlock(p, Green), "the mended level");
            Assert.False(ShowsProblem(mended));
        }
    }
}
