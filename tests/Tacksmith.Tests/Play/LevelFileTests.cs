/*
 * Checks that LevelFile reads a complete level correctly, refuses malformed ones with a message
 * naming file, field and problem, and loads the shipped levels. Most cases start from one valid
 * JSON text that is either edited as a node tree or changed by text replacement, then given to
 * LevelFile.Parse under an invented path. Reading from disk through LevelFile.Load is used for the
 * missing file and for the shipped levels, whose variety is also checked.
 */
using System.Text.Json.Nodes;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

public class LevelFileTests
{
    /// <summary>
    /// Shared with LevelFlowTests, which loads single level files from here to learn their
    /// fastening count and difficulty.
    /// </summary>
    internal static string LevelsDirectory => Path.Combine(GameContent.DefaultAssetsFolder, "levels");

    /// <summary>
    /// The malformed cases depend on its layout: the indices they edit, the part names "seat",
    /// "leg" and "back", and the exact spelling and spacing of the snippets they replace. A
    /// replacement that finds nothing leaves the text valid, and its case then fails because
    /// nothing is thrown.
    /// </summary>
    const string Valid = """
    {
      "name": "Test stool",
      "furniture": { "position": [0, -1, 2] },
      "parts": [
        { "name": "seat", "shape": "box", "size": [1, 0.2, 1], "color": [0.9, 0.7, 0.5], "position": [0, 1, 0] },
        { "name": "leg", "shape": "cylinder", "size": [0.2, 1, 0.2], "color": [0.8, 0.6, 0.4, 1], "position": [0, -0.5, 0], "parent": "seat" }
      ],
      "fasteningsGroups": [
        { "waterLine": { "position": [0, 1.1, 0], "width": 1 }, "fasteningsPivots": [ { "position": [0, 1.1, 0] } ] },
        { "fasteningsPivots": [ { "position": [0.3, 1.1, 0], "parent": "seat" } ] }
      ],
      "attachmentGroups": [
        {
          "playAttachAnimationAfterGroupIndex": 0,
          "attachmentPoint": { "position": [0, -1, 3], "eulerRotation": [0, 30, 0] },
          "attachments": [
            { "name": "back", "pivot": { "position": [0, 1.1, 0.5] }, "start": { "position": [-6, 4, 4] },
              "parts": [ { "shape": "box", "size": [1, 1, 0.1], "color": [1, 1, 1], "position": [0, 0.5, 0] } ] }
          ]
        }
      ],
      "finishPoint": { "position": [0, -1, 3], "eulerRotation": [0, 20, 0] }
    }
    """;

    /// <summary>
    /// Suits edits that a node tree can express. A key given twice or a broken escape can't be made
    /// this way, so those cases change the text itself.
    /// </summary>
    static string Mutate(Action<JsonObject> change)
    {
        var node = JsonNode.Parse(Valid)!.AsObject();
        change(node);
        return node.ToJsonString();
    }

    [Fact]
    public void Valid_file_reads_every_field()
    {
        var level = LevelFile.Parse("levels/test_stool.json", Valid);
        // The id is the file name without folder and extension, independent of the name inside the
        // file.
        Assert.Equal("test_stool", level.id);
        Assert.Equal("Test stool", level.name);
        Assert.Equal(new Vec3(0, -1, 2), level.furniture.position);
        // The furniture gives no rotation, which reads as zero.
        Assert.Equal(Vec3.Zero, level.furniture.eulerRotation);
        Assert.Equal(PrimitiveShape.Cylinder, level.parts[1].shape);
        Assert.Equal("seat", level.parts[1].parent);
        // The seat's colour has three numbers, so its alpha falls back to 1; the leg's has four.
        Assert.Equal(1f, level.parts[0].color.a);
        Assert.Null(level.fasteningsGroups[1].waterLine);
        // Counts pivots over the groups, here one in each.
        Assert.Equal(2, level.FasteningCount);
        var att = level.attachmentGroups[0].attachments[0];
        // A pivot can name a parent besides its place, so its position sits one level deeper, in a
        // pose, than that of the plain start.
        Assert.Equal(new Vec3(0, 1.1f, 0.5f), att.pivot.pose.position);
        Assert.Equal(new Vec3(-6, 4, 4), att.start.position);
        Assert.Equal(new Vec3(0, 20, 0), level.finishPoint.eulerRotation);
    }

    /// <summary>
    /// Rows hold the text, a part of the field's path and a part of the problem. The parent "back"
    /// does exist, but as an attachment, so it is refused for lying outside the furniture, while
    /// "lid" is refused as unknown. Group index 2 fails because two groups have indices 0 and 1.
    /// The number 3.5e38 exceeds the largest float, about 3.4e38, and must be reported as written,
    /// not as infinity. The escape and line break in the shape name must appear as visible text. A
    /// lone surrogate is well-formed JSON syntax but can't become a string.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "{ \"name\": ", "levels/bad.json", "not valid JSON" },
        { Mutate(o => o["fasteningsGroups"]![1]!["fasteningsPivots"] = new JsonArray()), "fasteningsGroups[1].fasteningsPivots", "at least one pivot" },
        { Mutate(o => o["fasteningsGroups"]![1]!.AsObject().Remove("fasteningsPivots")), "fasteningsGroups[1].fasteningsPivots", "is missing" },
        { Mutate(o => o["parts"]![0]!["shape"] = "cone"), "parts[0].shape", "\"cone\" is not a known primitive" },
        { Mutate(o => o["attachmentGroups"]![0]!["attachments"]![0]!["pivot"]!["parent"] = "back"), "attachments[0].pivot.parent", "not below the furniture" },
        { Mutate(o => o["fasteningsGroups"]![0]!["fasteningsPivots"]![0]!["parent"] = "back"), "fasteningsGroups[0].fasteningsPivots[0].parent", "not below the furniture" },
        { Mutate(o => o["fasteningsGroups"]![0]!["fasteningsPivots"]![0]!["parent"] = "lid"), "fasteningsPivots[0].parent", "no furniture part is named \"lid\"" },
        { Mutate(o => o["parts"]![1]!["parent"] = "leg"), "parts[1].parent", "no part named \"leg\" is listed before" },
        { Mutate(o => o["attachmentGroups"]![0]!["playAttachAnimationAfterGroupIndex"] = 2), "playAttachAnimationAfterGroupIndex", "names no fastening group" },
        { Mutate(o => o["attachmentGroups"]![0]!["attachments"]![0]!["name"] = "seat"), "attachments[0].name", "used twice" },
        { Mutate(o => o["fasteningsGroups"]![0]!["waterLine"]!["width"] = 0), "waterLine.width", "greater than 0" },
        { Mutate(o => o["parts"]![0]!["size"] = new JsonArray(1, 0.2, -1)), "parts[0].size", "greater than 0" },
        { Mutate(o => o["parts"]![0]!["color"] = new JsonArray(1, 2, 1)), "parts[0].color", "between 0 and 1" },
        { Mutate(o => o["parts"]![0]!["position"] = new JsonArray(1, 2)), "parts[0].position", "3 numbers, not 2" },
        { Mutate(o => o["parts"]![0]!["position"] = "up"), "parts[0].position", "must be an array [x, y, z], not a text" },
        { Mutate(o => o["fasteningsGroups"]![0]!["fasteningPivots"] = new JsonArray()), "fasteningsGroups[0].fasteningPivots", "not a known field" },
        { Mutate(o => o.Remove("finishPoint")), "finishPoint", "is missing" },
        { Mutate(o => o["fasteningsGroups"] = new JsonArray()), "fasteningsGroups", "at least one fastening group" },
        { Mutate(o => o["name"] = " "), "name", "must not be empty" },
        { Mutate(o => o["parts"]![0]!["bend"] = 30), "parts[0].bend", "only a bentPlank bends" },
        { Mutate(o => o["parts"]![0]!["shape"] = "bentPlank"), "parts[0].bend", "is missing" },
        { Mutate(o => { o["parts"]![0]!["shape"] = "bentPlank"; o["parts"]![0]!["bend"] = 200; }), "parts[0].bend", "between -180 and 180" },
        { Mutate(o => o["parts"]![1]!["position"] = new JsonArray(0, 3.5e38, 0)), "parts[1].position[1]", "must be a number from -10000 to 10000, not 3.5E+38" },
        { Mutate(o => o["finishPoint"]!["position"] = new JsonArray(-10001, 0, 0)), "finishPoint.position[0]", "must be a number from -10000 to 10000" },
        { Mutate(o => o["parts"]![0]!["size"] = new JsonArray(1, 20000, 1)), "parts[0].size[1]", "must be a number from -10000 to 10000" },
        { Mutate(o => o["fasteningsGroups"]![0]!["waterLine"]!["width"] = 1e6), "waterLine.width", "must be a number from -10000 to 10000" },
        { Mutate(o => o["parts"]![0]!["shape"] = "co\u001b[2Jne\r\nx"), "parts[0].shape", "\"co\\x1B[2Jne\\r\\nx\" is not a known primitive" },
        // A key given twice: one of them would silently win.
        { Valid.Replace("\"name\": \"seat\"", "\"name\": \"seat\", \"name\": \"lid\""), "name", "is given twice" },
        { "{ \"name\": \"A\" /* note */, \"name\": \"B\", }", "levels/bad.json: name", "is given twice" },
        { Valid.Replace("\"Test stool\"", "\"\\ud800\""), "levels/bad.json", "cannot be read" },
        { Valid.Replace("\"name\": \"seat\"", "\"\\udc00\": \"seat\""), "levels/bad.json", "cannot be read" },
        // 1 long and 1.2 thick: an arc past 2 × 1 / 1.2 radians (95°) folds the inner face over.
        { Mutate(o => { o["parts"]![0]!["shape"] = "bentPlank"; o["parts"]![0]!["size"] = new JsonArray(1, 1.2, 1); o["parts"]![0]!["bend"] = 120; }), "parts[0].bend", "too tight" },
    };

    [Fact]
    public void Bent_plank_reads_its_bend()
    {
        // Shape and bend are set together, since a bentPlank without a bend and a bend on another
        // shape are both refused. The negative value shows that a plank may bend either way.
        var json = Mutate(o => { o["parts"]![0]!["shape"] = "bentPlank"; o["parts"]![0]!["bend"] = -40; });
        var part = LevelFile.Parse("levels/rocker.json", json).parts[0];
        Assert.Equal(PrimitiveShape.BentPlank, part.shape);
        Assert.Equal(-40f, part.bend);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_file_is_refused_naming_file_and_field(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("levels/bad.json", json));
        Assert.StartsWith("levels/bad.json: ", e.Message);
        // Looked for anywhere in the message, because many rows give just the end of a longer
        // path, such as attachments[0].name below attachmentGroups[0].
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
        // Messages quote text from the file, so a line break or terminal escape in it must not
        // reach the output raw.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
    }

    [Fact]
    public void Missing_file_is_a_level_format_error()
    {
        var path = Path.Combine(Path.GetTempPath(), "tacksmith-no-such-level.json");
        // A missing file gives the same exception type as a malformed one, so a caller can handle
        // both with one catch.
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));
        // The path appears just as it was passed in, with its folder.
        Assert.Equal(path + ": does not exist", e.Message);
    }

    [Fact]
    public void Shipped_levels_grow_and_cover_attachments()
    {
        var files = Directory.GetFiles(LevelsDirectory, "*.json");
        Assert.True(files.Length >= 12, $"{files.Length} level files");
        // Loading is a test in itself: a shipped file that breaks a rule throws here with its name
        // and field.
        var levels = files.Select(LevelFile.Load).ToList();
        // Compares the display names inside the files; the file names differ anyway.
        Assert.Equal(levels.Count, levels.Select(l => l.name).Distinct().Count());
        foreach (var l in levels)
            Assert.InRange(l.fasteningsGroups.Count, 2, 5);
        // The set must hold a short level of exactly four nails and a long one of twenty or more.
        Assert.Contains(levels, l => l.FasteningCount == 4);
        Assert.Contains(levels, l => l.FasteningCount >= 20);
        // Parts that fly on between groups, and parts that fly on after the last group.
        Assert.True(levels.Count(l => l.attachmentGroups.Any(a => a.playAttachAnimationAfterGroupIndex < l.fasteningsGroups.Count - 1)) >= 6);
        // The last group's index is the group count less one, so with three groups index 2 means
        // after the last and 0 or 1 means between. A level with both kinds counts towards both
        // totals.
        Assert.True(levels.Count(l => l.attachmentGroups.Any(a => a.playAttachAnimationAfterGroupIndex == l.fasteningsGroups.Count - 1)) >= 2);
    }
}
