using System.Globalization;
using System.Text.Json.Nodes;
using Desktop.Tests.Support;
using Engine;
using Tacksmith.Editor;

namespace Desktop.Tests;

/// <summary>The level editor in the real window, driven by xdotool as a level maker would use it.</summary>
public class EditorWindowTests
{
    /// <summary>
    /// Where a furniture-space point shows in the 540 × 960 window (pixels from its top-left) while the editor's
    /// camera is framed on a lone seat, as a new level opens.
    /// </summary>
    static (int x, int y) OnScreen(Vec3 point)
    {
        // A new level's one part is a plank 1.6 × 0.2 × 1.6 in the middle of the floor at height 1: the camera frames it.
        var target = new Vec3(0f, 1f, 0f);
        float radius = new Vec3(1.6f, 0.2f, 1.6f).Length() / 2f;
        var (eye, rotation) = LevelEditor.CameraPose(target, LevelEditor.DefaultYaw, LevelEditor.DefaultPitch, LevelEditor.FrameDistance(radius));
        var local = Vec3.Transform(point - eye, Quat.Inverse(rotation));
        float t = MathF.Tan(LevelEditor.FieldOfView * 0.5f * MathF.PI / 180f), aspect = 540f / 960f;
        float vx = local.X / (local.Z * t * aspect) * 0.5f + 0.5f, vy = local.Y / (local.Z * t) * 0.5f + 0.5f;
        return ((int)MathF.Round(vx * 540f), (int)MathF.Round((1f - vy) * 960f));
    }

    /// <summary>A button of the editor's canvas (1080 × 1920 units, drawn at half size), by its lower-left corner and size.</summary>
    static (int x, int y) Button(float left, float bottom, float width = 168f, float height = 76f) =>
        ((int)((left + width / 2f) / 2f), (int)((1920f - bottom - height / 2f) / 2f));

    static readonly (int x, int y) AddCylinder = Button(15f + 176f, 1650f + 98f), AddNail = Button(15f + 4 * 176f, 1650f + 98f),
        AddGroup = Button(15f + 5 * 176f, 1650f + 98f), Save = Button(15f + 2 * 212f, 1650f + 184f, 200f);

    [TypingWindowFact]
    public void A_seat_on_four_legs_with_four_nails_in_two_groups_is_made_from_nothing_saved_and_won()
    {
        var folder = DesktopProcess.TempFolder();
        var file = Path.Combine(folder, "mystool.json");
        var data = DesktopProcess.TempFolder();
        using (var game = new RunningGame(["--edit", file, "--data-dir", data]))
        {
            game.WaitForLine("Editing ");
            // Four legs: a cylinder lands in the middle of the floor, the arrow keys take it to its corner.
            foreach (var (right, back) in new[] { (false, false), (true, false), (true, true), (false, true) })
            {
                game.Click(AddCylinder.x, AddCylinder.y);
                for (int i = 0; i < 6; i++)
                {
                    game.Press(right ? "Right" : "Left");
                    game.Press(back ? "Up" : "Down");
                }
                game.Press("Escape");
            }
            // Two nails into the seat's top at the front, a new group, two at the back.
            game.Click(AddNail.x, AddNail.y);
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                var at = OnScreen(new Vec3(x, 1.1f, -0.6f));
                game.Click(at.x, at.y);
            }
            game.Click(AddGroup.x, AddGroup.y);
            foreach (var x in new[] { 0.6f, -0.6f })
            {
                var at = OnScreen(new Vec3(x, 1.1f, 0.6f));
                game.Click(at.x, at.y);
            }
            game.Press("Escape");
            game.Click(Save.x, Save.y);
            Assert.True(Xdotool.WaitFor(() => File.Exists(file), 10), $"{file} was not saved; {game.Said}");

            // Play-tested in place and back: the game's start screen, then the editor again.
            game.Press("p");
            game.Press("p");
            // Deselect, then quit: nothing is unsaved, so Esc ends the editor.
            game.Press("Escape");
            game.Press("Escape");
            Assert.True(game.WaitForExit(20_000), $"the editor did not quit; {game.Said}");
            Assert.Equal(0, game.ExitCode);
        }

        var level = JsonNode.Parse(File.ReadAllText(file))!;
        Assert.Equal(5, level["parts"]!.AsArray().Count);
        var groups = level["fasteningsGroups"]!.AsArray();
        Assert.Equal(2, groups.Count);
        Assert.All(groups, g => Assert.Equal(2, g!["fasteningsPivots"]!.AsArray().Count));
        var legs = level["parts"]!.AsArray().Skip(1).Select(p => p!["position"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray()).ToList();
        Assert.Equal(new[] { -0.6, 0.5, -0.6 }, legs[0]);
        Assert.Equal(new[] { -0.6, 0.5, 0.6 }, legs[3]);

        var check = DesktopProcess.Run(["--check", "--level", file]);
        Assert.True(check.ExitCode == 0, check.ToString());

        var play = DesktopProcess.RunInWindow(["--level", file, "--autoplay", "1", "--data-dir", DesktopProcess.TempFolder()]);
        Assert.True(play.ExitCode == 0, play.ToString());
        Assert.Matches(@"level +1 +mystool +hits +4 +sturdiness 1\.000 +coins [1-9]", play.Stdout);
    }
}
