/*
 * Presses the editor's difficulty buttons through the headless fixture and checks what reaches the
 * level document, the undo history and the saved file. CellButton finds a button on screen by its
 * row and place and Click presses it, so the long test runs through panel, document and file in
 * turn. The two theories skip the screen and nudge an EditorDocument directly to reach the ends of
 * the ranges. In those calls a group of -1 means the level itself, and 0 or more a fastening
 * group.
 */
using Engine;
using Engine.UI;
using Tacksmith.Content;
using Tacksmith.Editor;
using Tacksmith.Tests.Play;
using Field = Tacksmith.Editor.EditorDocument.DifficultyField;

namespace Tacksmith.Tests.Editor;

/// <summary>The difficulty fields in the level panel and the group's row of the nail panel, by mouse.</summary>
public class EditorDifficultyTests
{
    /// <summary>The − or + button of a cell in the row labelled <paramref name="row"/> of the panel showing now.</summary>
    static Vec2 CellButton(EditorFixture f, string row, int cell, string sign)
    {
        // Single fails the test when the label is missing or shown twice, so the right panel must
        // be up before a cell is looked up.
        var label = GameObject.FindObjectsOfType<Text>().Single(t => t.text == row && t.isActiveAndEnabled);
        // A row's buttons lie 3 units from its label in Y, with half a unit of slack. The cell
        // counts only buttons of the same sign, left to right: cell 1 with "-" is the second
        // minus.
        float y = label.transform.position.Y + 3f;
        var buttons = GameObject.FindObjectsOfType<EditorButton>()
            .Where(b => b.label.text == sign && b.isActiveAndEnabled && MathF.Abs(b.transform.position.Y - y) < 0.5f)
            .OrderBy(b => b.transform.position.X).ToList();
        var rt = (RectTransform)buttons[cell].transform;
        var canvas = rt.GetComponentInParent<Canvas>()!;
        var centre = rt.position + new Vec3(rt.sizeDelta.X / 2f, rt.sizeDelta.Y / 2f, 0f);
        return canvas.CanvasToScreen(new Vec2(centre.X, centre.Y));
    }

    static void Click(EditorFixture f, string row, int cell, string sign, int times = 1)
    {
        // The button is looked up again for each press, so one that has moved in between is still
        // hit.
        for (int i = 0; i < times; i++) f.Click(CellButton(f, row, cell, sign));
    }

    [Fact]
    public void The_panels_set_the_level_s_and_a_group_s_difficulty_with_undo_and_a_save_reads_them_back()
    {
        // The stool has no difficulty: every value starts from the authored hammer settings.
        using var f = new EditorFixture("stool");
        var authored = f.doc.authored;
        Assert.Null(f.doc.level.difficulty);

        Click(f, "Bar fills", 0, "+", 2);
        Click(f, "Perfect", 0, "+");
        Click(f, "Perfect", 1, "-");
        Click(f, "Twist", 0, "+", 3);
        var level = f.doc.level.difficulty!;
        // One press moves the bar time by 0.05, the power by 0.02 and the width by 0.01, so two
        // presses on the time give 0.1. The expected sums are rounded because the stored time and
        // power are compared exactly.
        Assert.Equal(MathF.Round((authored.chargeTime + 0.1f) * 1000f) / 1000f, level.chargeTime);
        Assert.Equal(MathF.Round((authored.perfectPower + 0.02f) * 1000f) / 1000f, level.perfectPower);
        Assert.Equal(MathF.Round((authored.perfectWidth - 0.01f) * 100f) / 100f, level.perfectWidth!.Value, 3);
        Assert.Equal(Twist.Hardwood, level.twist);

        // The second group's row starts from the level's values, not the authored ones.
        f.doc.Select(new Selection(SelectionKind.Nail, 1, 0));
        // Select goes straight to the document, so a frame has to pass before the nail's panel can
        // be clicked.
        f.host.Step();
        Click(f, "Its group", 0, "-");
        Click(f, "Its group", 2, "+", 2);
        var group = f.doc.level.fasteningsGroups[1].difficulty!;
        Assert.Equal(level.chargeTime!.Value - 0.05f, group.chargeTime!.Value, 3);
        Assert.Equal(level.perfectWidth.Value + 0.02f, group.perfectWidth!.Value, 3);
        // A group holds only the fields changed on it; the power was not touched and stays null.
        Assert.Null(group.perfectPower);
        Assert.Null(f.doc.level.fasteningsGroups[0].difficulty);

        // The two presses on the width are two undo steps, so one undo leaves 0.01 of the 0.02
        // added.
        f.Key(KeyCode.Z, ctrl: true);
        Assert.Equal(level.perfectWidth.Value + 0.01f, f.doc.level.fasteningsGroups[1].difficulty!.perfectWidth!.Value, 3);
        f.Key(KeyCode.Y, ctrl: true);
        Assert.Equal(level.perfectWidth.Value + 0.02f, f.doc.level.fasteningsGroups[1].difficulty!.perfectWidth!.Value, 3);

        f.Key(KeyCode.S, ctrl: true);
        var saved = File.ReadAllText(f.path);
        var reread = LevelFile.Parse(f.path, saved);
        Assert.Equal(saved, LevelWriter.Write(reread));
        Assert.Equal(level.chargeTime, reread.difficulty!.chargeTime);
        Assert.Equal(level.perfectPower, reread.difficulty.perfectPower);
        Assert.Equal(level.perfectWidth, reread.difficulty.perfectWidth);
        Assert.Equal(Twist.Hardwood, reread.difficulty.twist);
        Assert.Equal(f.doc.level.fasteningsGroups[1].difficulty!.chargeTime, reread.fasteningsGroups[1].difficulty!.chargeTime);
        Assert.Equal(f.doc.level.fasteningsGroups[1].difficulty!.perfectWidth, reread.fasteningsGroups[1].difficulty!.perfectWidth);
        Assert.Null(reread.fasteningsGroups[1].difficulty!.perfectPower);
        Assert.Null(reread.fasteningsGroups[0].difficulty);

        // Cleared, the group and the level have no difficulty left to write.
        f.Press("Clear group tuning");
        f.doc.Select(Selection.None);
        f.host.Step();
        f.Press("Clear tuning");
        Assert.DoesNotContain("difficulty", f.doc.Text);
        // The shipped file goes through the writer first, so the comparison is of content and not
        // of the file's own layout.
        Assert.Equal(LevelWriter.Write(LevelFile.Load(Path.Combine(LevelFileTests.LevelsDirectory, "stool.json"))), f.doc.Text);
    }

    /// <summary>Each field pushed far past its ends, on the level and on a group, with the other window field set or not.</summary>
    [Theory]
    [InlineData(-1, Field.ChargeTime, 100, LevelDifficulty.MaxChargeTime)]
    [InlineData(-1, Field.ChargeTime, -100, LevelDifficulty.MinChargeTime)]
    [InlineData(0, Field.PerfectPower, -100, LevelDifficulty.MinPerfectPower)]
    [InlineData(0, Field.PerfectWidth, 100, LevelDifficulty.MaxPerfectWidth)]
    [InlineData(-1, Field.PerfectWidth, -100, LevelDifficulty.MinPerfectWidth)]
    public void A_field_stops_at_the_end_of_its_range(int group, Field field, int steps, float end)
    {
        var d = new EditorDocument(LevelFile.Load(Path.Combine(LevelFileTests.LevelsDirectory, "stool.json")), null);
        for (int i = 0; i < Math.Abs(steps); i++) d.NudgeDifficulty(group, field, Math.Sign(steps));
        Assert.Equal(end, d.DifficultyValue(group, field)!.Value, 4);
        Assert.Null(d.FormatProblem);
    }

    [Theory]
    [InlineData(Field.PerfectPower, Field.PerfectWidth)]
    [InlineData(Field.PerfectWidth, Field.PerfectPower)]
    public void With_power_and_width_both_set_the_perfect_window_stays_on_the_bar(Field first, Field then)
    {
        var d = new EditorDocument(LevelFile.Load(Path.Combine(LevelFileTests.LevelsDirectory, "stool.json")), null);
        // The first field is pushed while the other is unset; the second must then stop where the
        // window meets the edge of the bar.
        for (int i = 0; i < 60; i++) d.NudgeDifficulty(-1, first, 1);
        for (int i = 0; i < 60; i++) d.NudgeDifficulty(-1, then, 1);
        float p = d.level.difficulty!.perfectPower!.Value, w = d.level.difficulty.perfectWidth!.Value;
        Assert.Null(d.FormatProblem);
        // The power is the middle of the window, so the upper edge lies half a width above it: 0.8
        // with a width of 0.2 would end at 0.9.
        Assert.True(p + w / 2f <= LevelDifficulty.HighestWindowEdge, $"{p} ± {w / 2f}");
        // A step refused changes nothing and leaves no undo step: one undo takes back the last step taken.
        var text = d.Text;
        d.NudgeDifficulty(-1, then, 1);
        Assert.Equal(text, d.Text);
        d.Undo();
        Assert.NotEqual(text, d.Text);
    }
}
