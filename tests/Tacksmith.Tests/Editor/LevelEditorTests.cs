/*
 * Runs the level editor without a window and checks its selecting, moving, nailing, saving,
 * undoing and play-testing. EditorFixture boots the host on a level in a temporary folder,
 * attaches the editor, and turns clicks, drags and keys into input followed by host steps, since
 * input takes effect only as frames run. Most tests act through it and then read the document, the
 * editor or the file. The round trip of the shipped levels, the pivot angles and the table of
 * changes need no screen and call the content and document code directly.
 */
using Corvid.Core;
using Engine;
using Engine.Rendering;
using Tacksmith.Content;
using Tacksmith.Editor;
using Tacksmith.Tests.Play;

namespace Tacksmith.Tests.Editor;

/// <summary>The editor in the game scene on the headless host, driven through its pointer and keys.</summary>
public sealed class EditorFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly LevelEditor editor;
    public readonly string path;
    public EditorDocument doc => editor.doc;

    public EditorFixture(string? copyOf = null)
    {
        // A new folder for each fixture keeps saves away from the shipped levels and from other
        // tests. It also lets a test count the files in it to see whether a save left something
        // behind.
        var folder = Path.Combine(Path.GetTempPath(), "tacksmith-editor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "piece.json");
        EditorDocument document;
        // A copied level is opened together with its exact text, which lets a test compare a later
        // save with the original bytes. A new level has no text yet, so null is passed.
        if (copyOf != null)
        {
            File.Copy(Path.Combine(LevelFileTests.LevelsDirectory, copyOf + ".json"), path);
            var text = File.ReadAllText(path);
            document = new EditorDocument(LevelFile.Parse(path, text), text);
        }
        else document = new EditorDocument(EditorDocument.NewLevel(path), null);
        // The assets get their value only when Boot runs the callback, so Boot has to come before
        // Attach, which needs them.
        ContentAssets assets = null!;
        host.Boot(() => assets = LevelEditor.Startup(document), GameScene.Name);
        editor = LevelEditor.Attach(document, path, assets, checker: null);
        // One frame runs before the constructor returns, so a test starts with an editor that has
        // already been stepped.
        host.Step();
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the editor meets them as two separate
    /// events.
    /// </summary>
    public void Click(Vec2 at)
    {
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    /// <summary>
    /// The pointer moves in equal parts, one per frame: 200 pixels in 8 steps is 25 a frame. The
    /// last step has a fraction of 1 and lands exactly on the target before the release.
    /// </summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 8)
    {
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(Vec2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    public void Key(KeyCode key, bool ctrl = false)
    {
        // Ctrl goes down before the tap and is held over two frames, so the key is read as a
        // shortcut; the last step lets the release arrive before the next input.
        if (ctrl) host.Input.SetKey(KeyCode.LeftControl, true);
        host.Input.TapKey(key);
        host.Step();
        host.Step();
        if (ctrl) host.Input.SetKey(KeyCode.LeftControl, false);
        host.Step();
    }

    /// <summary>The screen point of a button of the editor's canvas, by its label.</summary>
    public Vec2 Button(string label)
    {
        // Hidden buttons are passed over and First throws when none is left, so the panel that
        // holds the label must be showing. If several active buttons share the label, the first
        // one found is used.
        var button = GameObject.FindObjectsOfType<EditorButton>().First(b => b.label.text == label && b.isActiveAndEnabled);
        var rt = (RectTransform)button.transform;
        var canvas = button.GetComponentInParent<Engine.UI.Canvas>()!;
        // The position is taken as the corner with the smallest X and Y, so adding half the size
        // gives the middle of the button.
        var centre = rt.position + new Vec3(rt.sizeDelta.X / 2f, rt.sizeDelta.Y / 2f, 0f);
        return canvas.CanvasToScreen(new Vec2(centre.X, centre.Y));
    }

    public void Press(string label) => Click(Button(label));

    public void Dispose() => host.Dispose();
}

public class LevelEditorTests
{
    /// <summary>
    /// Part 0 is used both in a new level and in the chair, so the tests can share this selection.
    /// </summary>
    static readonly Selection Seat = new(SelectionKind.Part, 0);

    [Fact]
    public void Clicking_a_part_selects_it_clicking_the_sky_lets_it_go_and_dragging_the_sky_orbits()
    {
        using var f = new EditorFixture();
        f.Click(f.editor.ScreenOf(Seat)!.Value);
        Assert.Equal(Seat, f.doc.selection);
        // This point has to stay clear of the piece and of the panels, or the click would not
        // count as one on the sky.
        f.Click(new Vec2(60f, 1100f));
        Assert.Equal(SelectionKind.None, f.doc.selection.kind);
        float yaw = f.editor.yaw;
        var text = f.doc.Text;
        f.Drag(new Vec2(60f, 1100f), new Vec2(260f, 1100f));
        // Orbiting turns 0.3 degrees a pixel, so 200 pixels add 60. It is a change of view only,
        // and the document's text must stay the same.
        Assert.Equal(yaw + 200f * 0.3f, f.editor.yaw, 1);
        Assert.Equal(text, f.doc.Text);
    }

    [Fact]
    public void Arrow_keys_move_by_the_grid_and_undo_and_redo_take_it_back_and_again()
    {
        using var f = new EditorFixture();
        f.doc.Select(Seat);
        var before = f.doc.Text;
        f.Key(KeyCode.RightArrow);
        f.Key(KeyCode.RightArrow);
        // Each press moves the part 0.1 along X, so two presses from 0 give 0.2 while Y and Z keep
        // their values.
        Assert.Equal(new Vec3(0.2f, 1f, 0f), f.doc.level.parts[0].pose.position);
        Assert.Contains("\"position\": [0.2, 1, 0]", f.doc.Text);
        var after = f.doc.Text;
        // Each key press is an undo step of its own, so two undos are needed to get back to the
        // first text.
        f.Key(KeyCode.Z, ctrl: true);
        f.Key(KeyCode.Z, ctrl: true);
        Assert.Equal(before, f.doc.Text);
        f.Key(KeyCode.Y, ctrl: true);
        f.Key(KeyCode.Y, ctrl: true);
        Assert.Equal(after, f.doc.Text);
        Assert.Equal(Seat, f.doc.selection);
    }

    [Fact]
    public void Dragging_a_part_moves_it_on_the_floor_s_plane_as_one_undo_step()
    {
        using var f = new EditorFixture();
        var at = f.editor.ScreenOf(Seat)!.Value;
        var before = f.doc.Text;
        f.Drag(at, at + new Vec2(200f, 0f));
        var moved = f.doc.level.parts[0].pose.position;
        Assert.Equal(1f, moved.Y);
        // Which way the part goes over the floor depends on the camera, so the distances along X
        // and Z are added and only a least amount is asked for. The height is checked exactly
        // above.
        Assert.True(MathF.Abs(moved.X) + MathF.Abs(moved.Z) >= 0.3f, $"moved to {moved}");
        // The drag was spread over eight pointer moves, yet a single undo must take all of it
        // back.
        f.Key(KeyCode.Z, ctrl: true);
        Assert.Equal(before, f.doc.Text);
        // A click without a move leaves nothing to undo.
        f.Click(at);
        Assert.False(f.doc.CanUndo);
    }

    [Fact]
    public void Dragging_a_nail_slides_it_over_the_wood_and_keeps_it_normal_to_the_face_it_is_on()
    {
        using var f = new EditorFixture("chair");
        // The second nail of the second group; both indices count from 0.
        var nail = new Selection(SelectionKind.Nail, 1, 1);
        var head = f.editor.ScreenOf(nail)!.Value;
        f.Drag(head, f.editor.ScreenOfFurniturePoint(new Vec3(0f, 2f, 0f)));
        Assert.Equal(nail, f.doc.selection);
        var pivot = f.doc.level.fasteningsGroups[1].fasteningsPivots[1];
        // The height shows that the nail lies on the face aimed at, so it is checked closely,
        // while X may end anywhere within 0.3 of the middle.
        Assert.InRange(pivot.pose.position.X, -0.3f, 0.3f);
        Assert.Equal(2f, pivot.pose.position.Y, 2);
        // Turning the Y axis by the stored angles gives the direction the pivot points in, which
        // must be the normal of the face, here straight up.
        Approx.Equal(Vec3.UnitY, Vec3.Transform(Vec3.UnitY, Rotations.Euler(pivot.pose.eulerRotation)), 1e-3f);
    }

    [Fact]
    public void The_nail_tool_drives_a_nail_into_the_face_clicked_with_its_pivot_normal_to_it()
    {
        using var f = new EditorFixture();
        f.Press("+ Nail");
        // The new level's seat has its centre at a height of 1, and 1.1 is its top face, where the
        // nail must end up.
        f.Click(f.editor.ScreenOfFurniturePoint(new Vec3(0.2f, 1.1f, -0.3f)));
        var nail = Assert.Single(Assert.Single(f.doc.level.fasteningsGroups).fasteningsPivots);
        Assert.Equal(1.1f, nail.pose.position.Y, 3);
        // X is compared more loosely than the height, since it comes from a point on the screen
        // cast back onto the wood.
        Assert.Equal(0.2f, nail.pose.position.X, 1);
        Approx.Equal(Vec3.UnitY, Vec3.Transform(Vec3.UnitY, Rotations.Euler(nail.pose.eulerRotation)), 1e-3f);
        // The format takes the level now that it has a nail.
        Assert.Null(f.doc.FormatProblem);
        // + Group: the next nail opens a group of its own.
        f.Press("+ Group");
        f.Click(f.editor.ScreenOfFurniturePoint(new Vec3(-0.4f, 1.1f, 0.3f)));
        Assert.Equal(2, f.doc.level.fasteningsGroups.Count);
        Assert.Equal(new Selection(SelectionKind.Nail, 1, 0), f.doc.selection);
    }

    /// <summary>
    /// The six axis directions and two slanted ones. The slanted ones have length 1 already, as 0.6
    /// and 0.8 squared add up to 1.
    /// </summary>
    public static TheoryData<float, float, float> Normals() => new()
    {
        { 0, 1, 0 }, { 0, -1, 0 }, { 1, 0, 0 }, { -1, 0, 0 }, { 0, 0, 1 }, { 0, 0, -1 }, { 0.6f, 0.8f, 0 }, { 0, 0.6f, -0.8f },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void A_pivot_on_any_face_has_the_face_s_normal_as_its_up_and_keeps_the_top_away(float x, float y, float z)
    {
        var n = Vec3.Normalize(new Vec3(x, y, z));
        var q = Rotations.Euler(EditorDocument.PivotAngles(n));
        // The angles are tested by the rotation they give, not by their numbers, since different
        // angles can describe the same turn. The check after this one leaves out level faces:
        // there the turned Z axis lies flat, its Y is about 0 and it could not be above 0.
        Approx.Equal(n, Vec3.Transform(Vec3.UnitY, q), 1e-3f);
        // On a side face the piece's top points away from the camera (+z) while the nail is hammered.
        if (MathF.Abs(n.Y) < 0.99f) Assert.True(Vec3.Transform(Vec3.UnitZ, q).Y > 0f);
    }

    [Fact]
    public void Saving_an_unchanged_file_keeps_its_bytes_and_a_change_undone_is_no_change()
    {
        using var f = new EditorFixture("chair");
        var bytes = File.ReadAllBytes(f.path);
        f.Key(KeyCode.S, ctrl: true);
        Assert.Equal(bytes, File.ReadAllBytes(f.path));
        f.doc.Select(Seat);
        f.Key(KeyCode.UpArrow);
        Assert.True(f.doc.Dirty);
        f.Key(KeyCode.Z, ctrl: true);
        // Undoing the only edit must clear Dirty, so the flag has to follow the content and not
        // the mere fact that something was edited.
        Assert.False(f.doc.Dirty);
        f.Key(KeyCode.S, ctrl: true);
        Assert.Equal(bytes, File.ReadAllBytes(f.path));
        // No temporary file is left beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.path)!));
    }

    [Fact]
    public void A_level_with_a_problem_is_saved_all_the_same_and_the_editor_says_so()
    {
        using var f = new EditorFixture();
        // A new level has no fastening group, which the format refuses, but saving must still
        // write the unfinished work.
        f.Press("Save");
        Assert.Equal(f.doc.Text, File.ReadAllText(f.path));
        Assert.StartsWith("Saved piece.json; it cannot be played yet: fasteningsGroups: ", f.editor.StatusText);
        Assert.False(f.doc.Dirty);
    }

    [Fact]
    public void A_saved_change_reads_back_as_the_same_level_and_saving_it_again_gives_the_same_bytes()
    {
        using var f = new EditorFixture("chair");
        f.doc.Select(Seat);
        f.Key(KeyCode.E);
        f.Key(KeyCode.S, ctrl: true);
        var saved = File.ReadAllText(f.path);
        var reread = LevelFile.Parse(f.path, saved);
        Assert.Equal(saved, LevelWriter.Write(reread));
        // The E key turned the seat by 15 degrees about Y, and the turn must survive the file.
        Assert.Equal(15f, reread.parts[0].pose.eulerRotation.Y);
        Assert.False(f.doc.Dirty);
    }

    /// <summary>
    /// Every shipped level written out reads back as the same level, field by field (a field the writer left out
    /// shows here, whatever its name), and writing that again gives the same text.
    /// </summary>
    [Fact]
    public void Every_shipped_level_written_out_reads_back_as_the_same_level_and_the_same_text()
    {
        foreach (var file in Directory.GetFiles(LevelFileTests.LevelsDirectory, "*.json"))
        {
            var level = LevelFile.Load(file);
            var text = LevelWriter.Write(level);
            var back = LevelFile.Parse(file, text);
            SameFields(level, back, Path.GetFileName(file));
            Assert.Equal(text, LevelWriter.Write(back));
        }
    }

    /// <summary>
    /// Walks two object trees side by side and fails at the first difference, with a path such as
    /// "chair.json.parts[0].pose" in the message. The objects must not refer back to themselves, as
    /// nothing stops the walk from going round.
    /// </summary>
    static void SameFields(object? a, object? b, string at)
    {
        if (a == null || b == null)
        {
            // At least one side is null here, so the comparison holds only if both are.
            Assert.True(a == b, $"{at}: {a ?? "nothing"} against {b ?? "nothing"}");
            return;
        }
        var type = a.GetType();
        // These types are compared whole and exactly, so a float that loses a digit in the text
        // fails the test.
        if (type.IsPrimitive || type.IsEnum || a is string || type.Namespace == "System.Numerics" || a is Color)
        {
            Assert.True(a.Equals(b), $"{at}: {a} written out reads back as {b}");
            return;
        }
        // Lists have to be handled before the walk over fields: a List has no public fields, so
        // two different lists would pass as equal.
        if (a is System.Collections.IList list)
        {
            var other = (System.Collections.IList)b;
            Assert.True(list.Count == other.Count, $"{at}: {list.Count} items read back as {other.Count}");
            for (int i = 0; i < list.Count; i++) SameFields(list[i], other[i], $"{at}[{i}]");
            return;
        }
        // The fields come from reflection, so a new public field is covered without a change here;
        // properties are not looked at.
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            SameFields(field.GetValue(a), field.GetValue(b), $"{at}.{field.Name}");
    }

    [Fact]
    public void Play_test_plays_the_level_as_it_stands_and_its_button_comes_back_to_editing_where_it_was()
    {
        using var f = new EditorFixture();
        // Without a nail the format refuses the level and the play-test would not start.
        f.Press("+ Nail");
        f.Click(f.editor.ScreenOfFurniturePoint(new Vec3(0.3f, 1.1f, 0f)));
        f.Key(KeyCode.Escape);
        f.doc.Select(Seat);
        // The angle and the selection are set by hand so that coming back can be checked against
        // known values.
        f.editor.yaw = 40f;
        var text = f.doc.Text;

        f.Key(KeyCode.P);
        Assert.False(f.editor.Editing);
        // While playing, the main camera is the game's own; after the return it must be another
        // one again.
        Assert.Same(StateMachineCamera.Camera, Camera.main);
        f.host.RunSeconds(1f);
        // The game spawned the edited level: its one part and its one nail.
        var furniture = Furniture.GetInstance();
        Assert.Single(furniture.fasteningsGroups);
        Assert.Single(furniture.fasteningsGroups[0].fasteningsPivots);

        // Back with the mouse: the play-test's own button.
        f.Click(f.Button("Play-testing: click here, P or Esc to edit again"));
        Assert.True(f.editor.Editing);
        Assert.NotSame(StateMachineCamera.Camera, Camera.main);
        Assert.Equal(Seat, f.doc.selection);
        Assert.Equal(40f, f.editor.yaw);
        Assert.Equal(text, f.doc.Text);
    }

    [Fact]
    public void A_level_the_format_refuses_is_not_play_tested_and_says_why()
    {
        using var f = new EditorFixture();
        f.Key(KeyCode.P);
        Assert.True(f.editor.Editing);
        // The refusal must leave exactly one problem, so a second one for the same cause would
        // fail here.
        var problem = Assert.Single(f.editor.Problems);
        Assert.Equal("format", problem.rule);
        Assert.Contains("at least one fastening group", problem.text);
    }

    [Fact]
    public void Size_shape_and_colour_of_a_loose_part_act_on_the_piece_chosen()
    {
        using var f = new EditorFixture("chair");
        var loose = f.doc.level.attachmentGroups[0].attachments[0];
        var first = loose.parts[0].color;
        f.doc.Select(new Selection(SelectionKind.Loose, 0, 0));
        // Moves from the first piece to the second, so the colour must reach parts[1] and leave
        // parts[0] alone.
        f.doc.NextPiece(1);
        f.doc.SetColor(EditorDocument.Palette[6]);
        Assert.Equal(EditorDocument.Palette[6], loose.parts[1].color);
        Assert.Equal(first, loose.parts[0].color);
        // Another selection starts again at the first piece.
        f.doc.Select(Seat);
        f.doc.Select(new Selection(SelectionKind.Loose, 0, 0));
        Assert.Equal(0, f.doc.piece);
    }

    /// <summary>Each kind of change, applied to the chair with its first part or first nail selected.</summary>
    public static TheoryData<string> Changes() => new()
    {
        "move", "rotate", "resize", "shape", "colour", "duplicate", "delete part", "add part", "add nail", "delete nail",
        "turn nail", "nail to next group", "nail order", "group order", "water line", "loose", "flight", "start pose", "finish pose",
        "level bar time", "group perfect width", "twist", "clear tuning",
    };

    /// <summary>
    /// The names here must match those in Changes; one without a case throws, so it cannot pass
    /// unnoticed. Each case must really alter the chair, because the test requires the text to
    /// differ afterwards.
    /// </summary>
    static void Apply(EditorDocument d, string change)
    {
        var part = new Selection(SelectionKind.Part, 0);
        var nail = new Selection(SelectionKind.Nail, 0, 0);
        switch (change)
        {
            case "move": d.Select(part); d.Move(new Vec3(0f, 0.1f, 0f)); break;
            case "rotate": d.Select(part); d.Rotate(0, 15f); break;
            case "resize": d.Select(part); d.Resize(2, 0.1f); break;
            case "shape": d.Select(part); d.SetShape(PrimitiveShape.Cylinder); break;
            case "colour": d.Select(part); d.SetColor(EditorDocument.Palette[6]); break;
            case "duplicate": d.Select(part); d.Duplicate(); break;
            // This takes the last part in the list, unlike the other cases, which use part 0; the
            // level left over must still satisfy the format.
            case "delete part": d.Select(new Selection(SelectionKind.Part, d.level.parts.Count - 1)); d.Delete(); break;
            case "add part": d.Select(Selection.None); d.AddPart(PrimitiveShape.Sphere); break;
            case "add nail": d.Select(nail); d.AddNail(new Vec3(0.1f, 2f, 0.1f), Vec3.UnitY); break;
            case "delete nail": d.Select(nail); d.Delete(); break;
            case "turn nail": d.Select(nail); d.Rotate(1, 15f); break;
            case "nail to next group": d.Select(nail); d.MoveNailToGroup(1); break;
            case "nail order": d.Select(nail); d.MoveNailInGroup(1); break;
            case "group order": d.Select(nail); d.MoveGroup(1); break;
            case "water line": d.Select(nail); d.ToggleWaterLine(); break;
            // Picks the first named part that stands alone: it has no parent, no part hangs from
            // it, and no nail, water line or loose part's pivot names it. If the chair had no such
            // part, FindIndex would give -1 and there would be nothing to loosen.
            case "loose": d.Select(new Selection(SelectionKind.Part, d.level.parts.FindIndex(p => p.parent == null && !d.level.parts.Exists(c => c.parent == p.name) && p.name != null && !IsParent(d, p.name)))); d.ToggleLoose(); break;
            case "flight": d.Select(new Selection(SelectionKind.Loose, 0, 0)); d.CycleFlight(); break;
            case "start pose": d.NudgePose(EditorDocument.PoseField.Start, 2, 0.1f); break;
            case "finish pose": d.NudgePose(EditorDocument.PoseField.Finish, 3, 15f); break;
            case "level bar time": d.NudgeDifficulty(-1, EditorDocument.DifficultyField.ChargeTime, 1); break;
            case "group perfect width": d.NudgeDifficulty(0, EditorDocument.DifficultyField.PerfectWidth, -1); break;
            case "twist": d.CycleTwist(1); break;
            // Works only because the chair has difficulty values on the level; with none to clear,
            // the text would not change.
            case "clear tuning": d.ClearDifficulty(-1); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Covers nails, water lines and the pivots of loose parts; parts that hang from other parts
    /// are checked by the caller. A group without a water line gives null here, which equals no
    /// name.
    /// </summary>
    static bool IsParent(EditorDocument d, string name) =>
        d.level.fasteningsGroups.Exists(g => g.fasteningsPivots.Exists(n => n.parent == name) || g.waterLine?.parent == name)
        || d.level.attachmentGroups.Exists(a => a.attachments.Exists(att => att.pivot.parent == name));

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_is_undone_and_redone_exactly_and_leaves_a_level_the_format_takes(string change)
    {
        var text = File.ReadAllText(Path.Combine(LevelFileTests.LevelsDirectory, "chair.json"));
        var d = new EditorDocument(LevelFile.Parse("chair.json", text), text);
        var before = d.Text;
        Apply(d, change);
        var after = d.Text;
        // Without this check a change that did nothing would pass, since undo and redo would have
        // nothing to get wrong.
        Assert.NotEqual(before, after);
        Assert.Null(d.FormatProblem);
        // One undo must be enough, so a change has to be a single step and the Select calls made
        // before it must not add steps of their own.
        d.Undo();
        Assert.Equal(before, d.Text);
        d.Redo();
        Assert.Equal(after, d.Text);
    }
}
