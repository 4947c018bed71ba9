/*
 * Runs the desktop program as a child process with --check --level and judges it by its exit code
 * and the lines on stdout. The tests start from a level file in the test output folder and write
 * the copy or altered version into a fresh temp folder, so the source level stays as it was.
 * Faults that keep the file valid are planted in the JSON tree and saved through Write; faults in
 * the syntax or in a key's name are planted in the raw text.
 */
using System.Text.Json.Nodes;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>--check --level: one level file anywhere, a line per problem naming the file, the nail or part and the rule.</summary>
public class LevelCheckTests
{
    static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "levels", name + ".json");

    /// <summary>
    /// Each call gets a folder of its own, so tests running in parallel can share the one file
    /// name.
    /// </summary>
    static string Write(JsonNode level)
    {
        var file = Path.Combine(DesktopProcess.TempFolder(), "planted.json");
        File.WriteAllText(file, level.ToJsonString());
        return file;
    }

    [Fact]
    public void A_copy_of_a_shipped_level_passes_with_one_ok_line()
    {
        var file = Path.Combine(DesktopProcess.TempFolder(), "bench.json");
        File.Copy(Shipped("bench"), file);
        var run = DesktopProcess.Run(["--check", "--level", file]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Dropping empty entries removes the piece after the last newline; Single then fails on no
        // line as well as on two.
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"ok    {file}: ", line);
    }

    [Fact]
    public void Planted_faults_each_fail_on_a_line_naming_the_file_the_subject_and_the_rule()
    {
        var level = JsonNode.Parse(File.ReadAllText(Shipped("stool")))!;
        var groups = level["fasteningsGroups"]!;
        // Nails are named group.index, both from 0: pivot 0 of group 1 is reported as nail 1.0.
        groups[1]!["fasteningsPivots"]![0]!["position"] = new JsonArray(-0.6, 2, -0.6);   // in nail 0.0's hole
        groups[0]!["fasteningsPivots"]![1]!["position"] = new JsonArray(0.6, 30, -0.6);   // 28 above the seat
        // A JsonNode can have only one parent, so the part must be cloned before it is added
        // again. Only the name differs, and the duplicate rule must still catch it.
        var copy = level["parts"]![4]!.DeepClone();
        copy["name"] = "leg5";
        level["parts"]!.AsArray().Add(copy);
        var file = Write(level);

        var run = DesktopProcess.Run(["--check", "--level", file]);
        Assert.Equal(1, run.ExitCode);
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The number of lines is left open, but no ok line may stand among the failures.
        Assert.All(lines, l => Assert.StartsWith($"FAIL  {file}: ", l));
        Assert.Contains(lines, l => l.Contains("nail 1.0: ", StringComparison.Ordinal) && l.EndsWith("[two-nails-one-hole]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("nail 0.1: ", StringComparison.Ordinal) && l.EndsWith("[nail-in-mid-air]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("part \"leg5\": ", StringComparison.Ordinal) && l.EndsWith("[duplicate-part]", StringComparison.Ordinal));
    }

    /// <summary>A difficulty field out of its range: where (level or group 0), the fields, and what the line must name.</summary>
    public static TheoryData<string, string, string, string> Difficulties() => new()
    {
        { "level", """{"chargeTime": 5}""", "difficulty.chargeTime", "must be from 0.4 to 3 seconds (found 5)" },
        { "level", """{"perfectPower": 0.1}""", "difficulty.perfectPower", "must be from 0.2 to 0.8 (found 0.1)" },
        { "group", """{"perfectWidth": 0.5}""", "difficulty.perfectWidth", "must be from 0.03 to 0.4 (found 0.5)" },
        { "group", """{"perfectPower": 0.8, "perfectWidth": 0.3}""", "difficulty.perfectWidth", "must lie within 0.12 to 0.92 of the bar" },
        { "group", """{"twist": "hardwood"}""", "difficulty.twist", "for the whole level, not for one group" },
        { "level", """{"twist": "sideways"}""", "difficulty.twist", "is not a known twist" },
    };

    /// <summary>
    /// The row with perfectPower 0.8 and perfectWidth 0.3 has each value inside its own range; only
    /// the two together break the rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Difficulties))]
    public void A_difficulty_field_out_of_range_fails_on_one_line_naming_the_file_the_field_and_the_rule(string where, string fields, string field, string rule)
    {
        var level = JsonNode.Parse(File.ReadAllText(Shipped("stool")))!;
        // Any value of where other than "level" plants the fields in group 0. The assignment
        // replaces a whole difficulty object, so only the row's fields are in it.
        var owner = where == "level" ? level : level["fasteningsGroups"]![0]!;
        owner["difficulty"] = JsonNode.Parse(fields);
        var file = Write(level);

        var run = DesktopProcess.Run(["--check", "--level", file]);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"FAIL  {file}: ", line);
        Assert.Contains(field + ": ", line);
        Assert.Contains(rule, line);
    }

    [Theory]
    [InlineData("{", "[", "is not valid JSON")]
    [InlineData("\"parts\"", "\"partz\"", "partz")]
    public void A_file_that_cannot_be_read_fails_with_its_one_message(string find, string replace, string named)
    {
        var text = File.ReadAllText(Shipped("stool"));
        int at = text.IndexOf(find, StringComparison.Ordinal);
        var file = Path.Combine(DesktopProcess.TempFolder(), "broken.json");
        // Only the first match is replaced. The text must occur in the level: an index of -1 would
        // throw here, before the program runs.
        File.WriteAllText(file, text[..at] + replace + text[(at + find.Length)..]);
        var run = DesktopProcess.Run(["--check", "--level", file]);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"FAIL  {file}: ", line);
        Assert.Contains(named, line);
    }
}
