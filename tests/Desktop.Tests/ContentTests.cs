/*
 * Runs the built program as a separate process and judges it by its exit code and what it prints.
 * Play runs are given a temporary data folder, so saved progress carries over just where a test
 * passes the same folder twice. Tests of bad content first copy the whole program, replace one
 * piece of text in a file under assets and start the dll of that copy, which leaves the shipped
 * files as they were. The check runs are read line by line against the settings and level files
 * found on disk.
 */
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The program with the game's own content: the built-in player, and refusals of bad content files.</summary>
public class ContentTests
{
    /// <summary>A copy of the program whose assets folder the test may spoil.</summary>
    static string CopyOfProgram()
    {
        var target = DesktopProcess.TempFolder();
        var source = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            var dest = Path.Combine(target, rel);
            // File.Copy does not create folders, so the file's own folder has to exist first;
            // creating one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    [Fact]
    public void The_built_in_player_plays_levels_and_a_second_run_goes_on_from_where_the_first_stopped()
    {
        // Both runs get this same folder, which is how the second one can know that the first
        // stopped before level 4.
        var data = DesktopProcess.TempFolder();
        var first = DesktopProcess.Run(["--headless", "--autoplay", "3", "--data-dir", data]);
        Assert.Equal(0, first.ExitCode);
        var lines = first.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three levels print one line each and a summary follows, so lines[..3] are the levels and
        // lines[3] is the total.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("level   1", lines[0]);
        Assert.StartsWith("level   3", lines[2]);
        Assert.Contains("now on level 4", lines[3]);
        Assert.All(lines[..3], line => Assert.Contains($"bonus {Tacksmith.UI.Success.NextBonus}", line));
        // A fresh data folder: the balance is exactly what the run earned, levels and bonuses together.
        Assert.Matches(@" (\d+) coins earned \(.*\), balance \1 coins,", lines[3]);

        var second = DesktopProcess.Run(["--headless", "--autoplay", "1", "--data-dir", data]);
        Assert.Equal(0, second.ExitCode);
        Assert.StartsWith("level   4", second.Stdout);
    }

    [Fact]
    public void Headless_autoplay_with_stats_ends_with_one_line_of_frame_figures_that_hang_together()
    {
        var run = DesktopProcess.Run(["--headless", "--autoplay", "2", "--stats", "--data-dir", DesktopProcess.TempFolder()]);
        Assert.Equal(0, run.ExitCode);
        var last = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // The pattern is anchored at both ends, so a missing, extra or reordered figure fails the
        // match. Groups 1 to 6 follow the order of the names in the line.
        var m = System.Text.RegularExpressions.Regex.Match(last,
            @"^frames=(\d+) logic_median_us=([\d.]+) logic_p99_us=([\d.]+) logic_max_us=([\d.]+) alloc_bytes=(\d+) allocating_frames=(\d+)$");
        Assert.True(m.Success, last);
        // The invariant culture reads 12.5 the same way on a machine whose own decimal sign is a
        // comma.
        double F(int g) => double.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Two levels take hundreds of frames; the order statistics are ordered; allocating frames are frames.
        Assert.InRange(F(1), 200, 100_000);
        Assert.True(F(2) <= F(3) && F(3) <= F(4), last);
        Assert.True(F(6) <= F(1), last);
        // Bytes and allocating frames must be zero together: bytes without a frame, or a frame
        // without bytes, would mean the two counters disagree.
        Assert.True((F(5) == 0) == (F(6) == 0), last);
    }

    /// <summary>A copy of the built program whose <paramref name="file"/> under assets has its first <paramref name="find"/> replaced.</summary>
    static string CopyOfProgramWith(string file, string find, string replace)
    {
        var program = CopyOfProgram();
        var path = Path.Combine(program, "assets", file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // IndexOf gives -1 when the text is gone from the shipped file; stopping here names the
        // text and the file instead of failing on the slice below.
        Assert.True(at >= 0, $"{find} not in {file}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        return program;
    }

    /// <summary>
    /// The first case keeps the JSON well formed: "powerTime": 3 would become "powerTime": 0,
    /// "unusedPowerTime": 3, so the old value moves to an unknown key. The other two break the
    /// syntax itself.
    /// </summary>
    [Theory]
    [InlineData("settings/GameSettings.json", "\"powerTime\"", "\"powerTime\": 0, \"unusedPowerTime\"", "GameSettings.json")]
    [InlineData("settings/GameSettings.json", "{", "{ broken", "GameSettings.json")]
    [InlineData("levels/stool.json", "{", "[", "stool.json")]
    public void A_bad_content_file_gives_one_message_naming_it_and_a_non_zero_exit(string file, string find, string replace, string named)
    {
        var program = CopyOfProgramWith(file, find, replace);

        var run = DesktopProcess.Run(["--headless", "--frames", "2", "--data-dir", DesktopProcess.TempFolder()],
            dll: Path.Combine(program, "Tacksmith.Desktop.dll"));
        Assert.Equal(1, run.ExitCode);
        // Single fails on two lines as well as on none, so one fault may not set off a string of
        // messages.
        var line = Assert.Single(run.OurErrorLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(named, line);
        // Stack trace lines in .NET begin with this text; its absence shows the error was reported
        // and did not escape as an unhandled exception.
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    /// <summary>Every settings and level file of a program's assets folder, as the check names them.</summary>
    static string[] ContentFiles(string program) =>
        new[] { "settings", "levels" }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(program, "assets", folder), "*.json"))
            .Select(f => Path.GetRelativePath(program, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();

    /// <summary>The file a line of the check is about: after "ok    " or "FAIL  ", up to a colon if any.</summary>
    static string FileOf(string line)
    {
        // Both prefixes are six characters long, which is why the name starts at 6. "FAIL
        // assets/levels/chair.json: reason" gives "assets/levels/chair.json", and a line without a
        // colon gives all that follows the prefix.
        int colon = line.IndexOf(':');
        return colon < 0 ? line[6..] : line[6..colon];
    }

    [Fact]
    public void The_check_passes_the_shipped_content_with_one_line_per_file_and_every_level_won()
    {
        var run = DesktopProcess.Run(["--check"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Both sides are sorted ordinally, so the order of printing is free, but a file left out,
        // reported twice or unknown on disk makes the lists differ.
        Assert.Equal(ContentFiles(AppContext.BaseDirectory), lines.Select(FileOf).Order(StringComparer.Ordinal));
        Assert.All(lines, l => Assert.StartsWith("ok    ", l));
        Assert.All(lines.Where(l => l.Contains("assets/levels/")), l => Assert.Contains("sturdiness 1.000", l));
    }

    [Theory]
    [InlineData("levels/stool.json", "{", "[", "is not valid JSON")]
    [InlineData("levels/chair.json", "\"parts\"", "\"partz\"", "partz")]
    [InlineData("settings/GameSettings.json", "\"powerTime\"", "\"powerTime\": 0, \"unusedPowerTime\"", "unusedPowerTime")]
    public void The_check_names_a_planted_fault_on_its_file_s_line_and_exits_with_1(string file, string find, string replace, string named)
    {
        var program = CopyOfProgramWith(file, find, replace);

        var run = DesktopProcess.Run(["--check"], dll: Path.Combine(program, "Tacksmith.Desktop.dll"));
        Assert.Equal(1, run.ExitCode);
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The spoiled file still counts as one line, and the check has to go on past it to report
        // the rest.
        Assert.Equal(ContentFiles(program).Length, lines.Length);
        var failed = Assert.Single(lines, l => l.StartsWith($"FAIL  assets/{file}", StringComparison.Ordinal));
        Assert.Contains(named, failed);
        // A faulty level stops only its own line; faulty settings leave the levels unplayed.
        var others = lines.Where(l => l != failed).ToArray();
        if (file.StartsWith("levels/", StringComparison.Ordinal)) Assert.All(others, l => Assert.StartsWith("ok    ", l));
        else Assert.All(others.Where(l => l.Contains("assets/levels/")), l => Assert.Contains("was not played", l));
    }
}
