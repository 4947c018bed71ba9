using System.Text.Json.Nodes;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>
/// Every shipped level passes the level checks (played with perfect strikes and with the weakest), and the checks catch the faults
/// a level maker plants by hand.
/// </summary>
public class LevelPoseTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(LevelFileTests.LevelsDirectory, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Shipped_level_passes_every_check(string template)
    {
        var problems = LevelChecks.Check(Path.Combine(LevelFileTests.LevelsDirectory, template + ".json"));
        Assert.True(problems.Count == 0, template + ":\n" + string.Join("\n", problems));
    }

    static string Stool => File.ReadAllText(Path.Combine(LevelFileTests.LevelsDirectory, "stool.json"));

    static JsonArray Pivots(JsonObject level, int group) => level["fasteningsGroups"]![group]!["fasteningsPivots"]!.AsArray();

    /// <summary>The stool with one fault planted; the rule that must name it, and the subject it must name.</summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "second nail in the first one's hole", "two-nails-one-hole", "nail 1.0" },
        { "nail 28 units above the seat", "nail-in-mid-air", "nail 0.1" },
        { "nail turned over", "nail-faces-out", "nail 1.1" },
        { "a leg given twice", "duplicate-part", "part \"leg5\"" },
        { "finish dropped below the view", "finish-framed", "finish" },
        // No file makes the game's fading fail to clear a standing nail, so this one is planted by switching it off.
        { FadingOff, "covered-target", "nail 1.0" },
    };

    const string FadingOff = "the game's fading switched off, a weak strike's nail over the next";

    static LevelFile Planted(string fault)
    {
        var level = JsonNode.Parse(Stool)!.AsObject();
        switch (fault)
        {
            case "second nail in the first one's hole":
                Pivots(level, 1)[0]!["position"] = new JsonArray(-0.6, 2, -0.6);
                break;
            case "nail 28 units above the seat":
                Pivots(level, 0)[1]!["position"] = new JsonArray(0.6, 30, -0.6);
                break;
            case "nail turned over":
                Pivots(level, 1)[1]!["eulerRotation"] = new JsonArray(180, 0, 0);
                break;
            case "a leg given twice":
                var leg = level["parts"]![4]!.DeepClone().AsObject();
                leg["name"] = "leg5";
                level["parts"]!.AsArray().Add(leg);
                break;
            case "finish dropped below the view":
                level["finishPoint"]!["position"] = new JsonArray(0, -4, 6);
                break;
            case FadingOff:
                break;
            default: throw new ArgumentException(fault);
        }
        return LevelFile.Parse("planted.json", level.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Planted_fault_is_named_by_its_rule(string fault, string rule, string subject)
    {
        var problems = LevelChecks.Check(Planted(fault), fading: fault != FadingOff);
        Assert.True(problems.Any(p => p.rule == rule && p.subject == subject),
            $"{fault}: expected {subject} [{rule}], got:\n" + string.Join("\n", problems));
    }
}
