using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>--edit refuses what it cannot open with one line, before any window and without touching the file.</summary>
public class EditorCommandLineTests
{
    [Theory]
    [InlineData("--check", 2, "--edit opens the editor in the window; it cannot be used with --level, --check")]
    [InlineData("--headless", 2, "cannot be used with --level, --check, --headless")]
    [InlineData("broken", 1, "broken.json: is not valid JSON")]
    [InlineData("no folder", 1, "--edit: the folder of ")]
    [InlineData("folder", 1, "is a folder, not a level file")]
    public void A_file_that_cannot_be_edited_gives_one_line_and_is_left_as_it_was(string fault, int exit, string expected)
    {
        var folder = DesktopProcess.TempFolder();
        var file = Path.Combine(folder, "broken.json");
        File.WriteAllText(file, "{ \"name\": ");
        string[] args = fault switch
        {
            "--check" or "--headless" => ["--edit", file, fault],
            "broken" => ["--edit", file],
            "no folder" => ["--edit", Path.Combine(folder, "missing", "piece.json")],
            _ => ["--edit", folder],
        };
        var run = DesktopProcess.Run([.. args, "--data-dir", DesktopProcess.TempFolder()]);
        Assert.Equal(exit, run.ExitCode);
        var line = Assert.Single(run.OurErrorLines);
        Assert.Contains(expected, line);
        Assert.Equal("{ \"name\": ", File.ReadAllText(file));
        Assert.False(Directory.Exists(Path.Combine(folder, "missing")));
    }
}
