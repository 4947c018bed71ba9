/*
 * Runs the built program as a separate process on temporary data folders and checks its exit code,
 * its error lines and what it leaves on disk. StartHeadless returns while the program is still
 * playing, for tests that need a second copy beside it or that kill it; the others use
 * DesktopProcess and look at the finished run. Stored and LevelOf turn prefs.json and the printed
 * lines into numbers that can be compared.
 */
using System.Diagnostics;
using System.Text.Json;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>A table of Linux-only cases (FIFOs, devices, links); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        // Skip on the attribute skips the whole theory with all its rows, and the text is the
        // reason shown in the test report.
        if (!OperatingSystem.IsLinux()) Skip = "about FIFOs and devices, as Linux has them";
    }
}

/// <summary>The program on a data folder that another copy uses, or where special files stand in for its files.</summary>
public class DataFolderTests
{
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The caller owns the process and has to read its output, as the child stops once the pipe is
    /// full.
    /// </summary>
    static Process StartHeadless(string data, int levels)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProcess.Dll, "--headless", "--autoplay", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>(levels won, coins) as prefs.json holds them, a pending win counted.</summary>
    static (int won, int coins) Stored(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // A key that is not in the file counts as 0. A level of 1999 with a pending lvl.incr of 1
        // therefore makes 2000 levels won.
        int Get(string key) => doc.RootElement.TryGetProperty(key, out var e) ? e.GetProperty("value").GetInt32() : 0;
        return (Get("level") + Get("lvl.incr"), Get("coins"));
    }

    /// <summary>
    /// Empty entries are dropped, so a number padded with several spaces is still the second word:
    /// "level   12" gives 12.
    /// </summary>
    static int LevelOf(string line) => int.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_second_copy_on_the_folder_is_refused_in_one_line_and_the_first_keeps_all_its_progress()
    {
        var data = DesktopProcess.TempFolder();
        // More lines than the pipe holds: unread, the first copy waits on its output and cannot end before the second starts.
        using var first = StartHeadless(data, 2000);
        // Waits until the first copy has played a level, so it is already using the folder when
        // the second one starts.
        Assert.StartsWith("level ", first.StandardOutput.ReadLine());
        // A write in flight is a temporary file the first copy renames in a moment: not one the second may touch.
        var before = Directory.GetFiles(data).Where(f => !Engine.AtomicFile.IsTempName(Path.GetFileName(f)))
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var second = DesktopProcess.Run(["--headless", "--autoplay", "50", "--data-dir", data], NoDisplay);
        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Equal([$"error: the data folder '{data}' is being used by another copy of the game; close that one first (or use --data-dir for another folder)"], second.OurErrorLines);
        // No output at all shows that the second copy was turned away before it played a level.
        Assert.Equal("", second.Stdout);

        // Reading to the end lets the first copy go on. Waiting for its exit before this would
        // hang, with the child stuck on a full pipe.
        var rest = first.StandardOutput.ReadToEnd();
        first.WaitForExit();
        Assert.Equal(0, first.ExitCode);
        var summary = rest.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        // Play starts at level 1, so 2000 wins lead to level 2001.
        Assert.Contains("now on level 2001", summary);
        // Takes the word after "balance " in the summary line, so the stored coins are compared
        // with what the program itself reported.
        var balance = int.Parse(summary.Split("balance ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((2000, balance), Stored(data));
        // A half-written line, or two run together, would fail to parse as one JSON object.
        Assert.All(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(l).RootElement.ValueKind));
        // The first copy goes on writing to these files, so only their presence is checked.
        Assert.All(before.Keys, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void Every_printed_level_line_is_stored_when_the_run_is_killed()
    {
        var data = DesktopProcess.TempFolder();
        // Far more levels than the 60 lines read below, so the run is still busy when it is
        // killed.
        using var run = StartHeadless(data, 5000);
        var printed = new List<string>();
        while (printed.Count < 60 && run.StandardOutput.ReadLine() is { } line) printed.Add(line);
        run.Kill();
        // Lines already in the pipe outlive the process; they were printed, so they must be stored
        // as well.
        printed.AddRange(run.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        run.WaitForExit();
        int last = printed.Where(l => l.StartsWith("level ", StringComparison.Ordinal)).Max(LevelOf);
        // At least, not exactly: a win may be stored before its line is printed, and a kill
        // between the two leaves the file ahead of the output.
        Assert.True(Stored(data).won >= last, $"printed level {last}, stored {Stored(data).won}");
    }

    /// <summary>Where a file is read, a FIFO with no writer, a device, a huge file or a loop: the run ends, with one line about it.</summary>
    [LinuxTheory]
    [InlineData("prefs.json", "fifo", 0, "Preferences file {0} cannot be used (is a FIFO (a named pipe), not a regular file); it was moved to")]
    [InlineData("prefs.json", "zero", 0, "Preferences file {0} cannot be used (is a device, not a regular file); it was moved to")]
    [InlineData("prefs.json", "folder", 0, "Preferences file {0} cannot be used (it is a folder, not a file); it was moved to")]
    [InlineData("analytics.jsonl", "fifo", 0, "Analytics log {0} is a FIFO (a named pipe), not a regular file; no events are logged this run.")]
    [InlineData("analytics.jsonl", "zero", 0, "Analytics log {0} is a device, not a regular file; no events are logged this run.")]
    [InlineData("startup.jitprofile", "fifo", 0, "The start-up profile {0} is a FIFO (a named pipe), not a regular file; start-up runs without it.")]
    [InlineData("startup.jitprofile", "huge", 0, "The start-up profile {0} is 3221225472 bytes, larger than the 16 MB it may hold; start-up runs without it.")]
    [InlineData("--level", "fifo", 1, "{0}: is a FIFO (a named pipe), not a regular file")]
    [InlineData("--level", "zero", 1, "{0}: is a device, not a regular file")]
    [InlineData("--level", "huge", 1, "{0}: is 3221225472 bytes, larger than the 4 MB it may hold")]
    [InlineData("--level", "loop", 1, "{0}: is a loop of links")]
    [InlineData("--level", "utf8", 1, "{0}: is not UTF-8 text (the byte at offset 10 is not part of a UTF-8 character)")]
    public void A_special_file_where_a_file_is_read_ends_the_run_with_one_line(string where, string kind, int exit, string said)
    {
        var home = DesktopProcess.TempFolder();
        var data = Path.Combine(home, "data");
        // Both variables point at the temporary home, so files written to a default place under
        // them would show up in the check for an empty folder at the end.
        var env = new Dictionary<string, string?>(NoDisplay) { ["HOME"] = home, ["XDG_DATA_HOME"] = home };
        string[] args;
        string file;
        if (where == "--level")
        {
            // The level file gets a folder of its own, so that home stays empty unless the program
            // writes there.
            var dir = DesktopProcess.TempFolder();
            file = Path.Combine(dir, "level.json");
            // The opening text is 10 bytes long, which puts 0xC3 at offset 10. It starts a
            // two-byte character, but 0x28 is a plain "(" and cannot continue it.
            if (kind == "utf8") File.WriteAllBytes(file, [.. "{\"name\": \""u8, 0xC3, 0x28, .. "\"}"u8]);
            else NonRegularFiles.Place(file, kind);
            args = ["--headless", "--autoplay", "1", "--level", file, "--data-dir", data];
        }
        else
        {
            Directory.CreateDirectory(data);
            file = Path.Combine(data, where);
            NonRegularFiles.Place(file, kind);
            args = ["--headless", "--autoplay", "1", "--data-dir", data];
        }
        // Opening a FIFO that has no writer can block for good, so the run is given a time limit.
        var run = DesktopProcess.Run(args, env, timeoutSeconds: 60);
        Assert.True(run.ExitCode == exit, run.ToString());
        var line = Assert.Single(run.OurErrorLines);
        // A run that goes on warns and one that stops reports an error. Only the start is
        // compared, because for preferences the name the file was moved to follows.
        Assert.StartsWith((exit == 0 ? "warning: " : "error: ") + string.Format(System.Globalization.CultureInfo.InvariantCulture, said, file), line);
        // A refused level file leaves nothing on disk: not even the data folder.
        if (where == "--level") Assert.Empty(Directory.GetFileSystemEntries(home));
        else Assert.Contains("summary: 1 levels", run.Stdout);
    }

    [LinuxFact]
    public void A_data_folder_that_is_a_loop_of_links_is_called_a_loop()
    {
        var home = DesktopProcess.TempFolder();
        var data = Path.Combine(home, "data");
        // The link points to itself, so following it never reaches a folder.
        Directory.CreateSymbolicLink(data, data);
        var run = DesktopProcess.Run(["--headless", "--frames", "3", "--data-dir", data], NoDisplay);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"error: --data-dir: '{data}' is a loop of links, not a folder"], run.OurErrorLines);
    }

    [WindowFact]
    public void A_window_json_that_is_a_FIFO_is_skipped_with_one_warning_and_the_window_opens()
    {
        var data = DesktopProcess.TempFolder();
        var file = Path.Combine(data, "window.json");
        // Made before the start, so the program meets the FIFO when it looks for the window's kept
        // placement.
        NonRegularFiles.MakeFifo(file);
        var run = DesktopProcess.RunInWindow(["--frames", "5", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"warning: {file} is a FIFO (a named pipe), not a regular file; it is skipped and the window opens at its usual size.", run.OurErrorLines);
        // Rewritten at exit as a regular file.
        Assert.Null(Engine.RegularFile.Problem(file, 1 << 16));
    }
}
