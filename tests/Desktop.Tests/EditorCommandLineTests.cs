/*
 * Runs the built program as a child process and judges it by exit code, error lines and what is
 * left on disk. The theory gives --edit something it must turn down; the second test calls the
 * editor's checker delegate directly, first with a level damaged in two known ways and then with
 * the shipped one. Files to be edited live in fresh temporary folders, so the cases don't affect
 * each other.
 */
using System.Text.Json.Nodes;
using Desktop.Tests.Support;
using Tacksmith.Desktop;

namespace Desktop.Tests;

/// <summary>--edit refuses what it cannot open with one line, before any window and without touching the file.</summary>
public class EditorCommandLineTests
{
    /// <summary>
    /// The first value is either an extra option to pass or the name of a case in the switch below.
    /// Clashing options exit with 2, an unusable path or file with 1.
    /// </summary>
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
        // The JSON is cut off on purpose. In the two option cases the clash must still be the
        // single line reported, not the bad JSON.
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
        // A refused path must not have its missing folder created as a side effect.
        Assert.False(Directory.Exists(Path.Combine(folder, "missing")));
    }

    [Fact]
    public async Task The_editor_s_checks_run_the_program_and_bring_back_each_problem_with_its_nail_or_part()
    {
        var stool = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "stool.json")))!;
        // Moves the first nail of the second group, so the problem is expected at group 1, nail 0,
        // both counted from zero.
        stool["fasteningsGroups"]![1]!["fasteningsPivots"]![0]!["position"] = new JsonArray(-0.6, 2, -0.6);
        // A JsonNode can have only one parent, so the part has to be cloned before it is added
        // again. Only the name is changed; the copy stays in the same place, which is what the
        // duplicate-part rule reports.
        var leg = stool["parts"]![4]!.DeepClone();
        leg["name"] = "leg5";
        stool["parts"]!.AsArray().Add(leg);
        var checker = EditorLaunch.Checker("dotnet", DesktopProcess.Dll);

        var problems = await checker(stool.ToJsonString());
        var hole = Assert.Single(problems, p => p.rule == "two-nails-one-hole");
        Assert.Equal((1, 0), (hole.group, hole.nail));
        Assert.Equal("leg5", Assert.Single(problems, p => p.rule == "duplicate-part").part);
        // Nothing of the temporary file is left in a message, nor the file itself.
        Assert.All(problems, p => Assert.DoesNotContain("tacksmith-edit-", p.ToString()));
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"tacksmith-edit-{Environment.ProcessId}-*"));

        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "stool.json"));
        // The undamaged level must give no problems, which shows that the two above come from the
        // edits.
        Assert.Empty(await checker(shipped));
    }
}
