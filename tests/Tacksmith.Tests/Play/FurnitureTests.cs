using Corvid;
using Engine;
using Engine.Tweening;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

public class FurnitureTests
{
    /// <summary>The stage and one level spawned as the generation would, reset and ready for the start.</summary>
    static (PlayFixture f, GameScene.Stage stage, Furniture furniture) Spawned(string template, Action<PlayFixture>? tweak = null)
    {
        var f = new PlayFixture();
        tweak?.Invoke(f);
        var stage = GameScene.BuildStage(f.assets);
        var level = EngineObject.Instantiate(Array.Find(f.settings.levelSettings.levels, l => l.name == template)!);
        Events.AfterGenerationReset.Call();
        f.host.Step(); // the furniture takes up its role before its first frame
        return (f, stage, level.GetComponentInChildren<Furniture>()!);
    }

    /// <summary>Starts play and strikes every fastening at the perfect power until the finish.</summary>
    static void PlayToTheFinish(PlayFixture f, Action? eachFrame = null)
    {
        int enabled = 0;
        bool finished = false;
        Events.HammerHitEnabled += () => enabled++;
        Events.FurnitureFinishAnimation += () => finished = true;
        Events.GameStarted.Call();
        for (int guard = 0; !finished; guard++)
        {
            if (guard > 20_000) throw new TimeoutException("the level did not finish");
            if (enabled > 0)
            {
                enabled--;
                f.ChargeTo(f.settings.hammerSettings.perfectHammerPower);
                continue;
            }
            f.host.Step();
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void An_overshooting_ease_never_carries_the_pivot_past_the_fastening_point()
    {
        var (f, stage, furniture) = Spawned("table", fx =>
        {
            fx.settings.furnitureSettings.startMoveEase = Ease.OutBack;
            fx.settings.furnitureSettings.fasteningMoveEase = Ease.OutBack;
        });
        using var _f = f;
        var target = stage.fasteningPoint.transform;
        bool moving = false, arrived = false;
        float lastDistance = float.MaxValue;
        int moves = 0;
        Events.MoveToNextFastening += () => { moving = true; arrived = false; lastDistance = float.MaxValue; moves++; };
        Events.HammerHitEnabled += () =>
        {
            var pivot = furniture.GetCurrentFasteningPivot();
            Assert.True(Vec3.Distance(pivot.position, target.position) < 1e-4f, $"the pivot stops {Vec3.Distance(pivot.position, target.position)} from the point");
            Assert.True(Rotations.Angle(pivot.rotation, target.rotation) < 0.05f);
            moving = false;
        };
        Events.GameStarted += () => { moving = true; lastDistance = float.MaxValue; };
        PlayToTheFinish(f, () =>
        {
            if (!moving) return;
            float d = Vec3.Distance(furniture.GetCurrentFasteningPivot().position, target.position);
            // Straight at the point and never beyond it: the distance only shrinks, and once there it stays.
            Assert.True(d <= lastDistance + 1e-4f, $"the pivot moved away from the point ({lastDistance} -> {d})");
            if (arrived) Assert.True(d < 1e-4f, "the pivot overshot the point");
            arrived |= d < 1e-4f;
            lastDistance = d;
        });
        Assert.True(moves >= 3);
    }

    [Fact]
    public void The_camera_stays_in_the_attach_pose_when_the_last_group_has_one_pivot()
    {
        // The shelf: parts after group 1 (three groups follow), then the back panel before the last group of one nail.
        var (f, stage, furniture) = Spawned("shelf");
        using var _f = f;
        var groups = furniture.fasteningsGroups;
        Assert.Single(groups[^1].fasteningsPivots);
        Assert.Equal(groups.Count - 2, furniture.attachmentGroups[^1].playAttachAnimationAfterGroupIndex);

        var cam = f.cameraSettings;
        var poses = new List<(string when, Vec3 position)>();
        int finishes = 0;
        Events.FinishAttackFurnitureParts += () => finishes++;
        // Read as each strike lands, once the camera has settled from the move.
        Events.HammerHit += (_, _) => poses.Add(("hit " + finishes, stage.camera.GetLocalPosition()));
        PlayToTheFinish(f);

        // Before any attachment and between the first and the last one, the game pose; after the last, the attach pose.
        Assert.Equal(2, finishes);
        foreach (var (when, position) in poses)
        {
            var expected = when == "hit 2" ? cam.stateAttachParts.localPosition : cam.stateGame.localPosition;
            Assert.True(Vec3.Distance(expected, position) < 1e-3f, $"{when}: camera at {position}, expected {expected}");
        }
        Assert.Contains(poses, p => p.when == "hit 2");
        f.RunSeconds(1f);
        Assert.True(Vec3.Distance(cam.stateAttachParts.localPosition, stage.camera.GetLocalPosition()) < 1e-3f);
    }

    sealed record LevelTimeline(List<(int group, bool shown, float time)> lines, List<(float time, int count)> fastenings,
                                List<float> moves, List<float> attachStarts, List<float> attachEnds, float started, float finished);

    /// <summary>Plays the whole level, noting when each group's water line shows and hides and the pool's active fastenings.</summary>
    static LevelTimeline PlayAndWatchTheLines(PlayFixture f, Furniture furniture)
    {
        var lines = furniture.fasteningsGroups.Select(g => g.waterLine!).ToArray();
        var changes = new List<(int, bool, float)>();
        var shown = new bool[lines.Length];
        var moves = new List<float>();
        var attachStarts = new List<float>();
        var attachEnds = new List<float>();
        float started = float.NaN, finished = float.NaN;
        Events.GameStarted += () => started = f.Time;
        Events.MoveToNextFastening += () => moves.Add(f.Time);
        Events.StartAttachFurnitureParts += () => attachStarts.Add(f.Time);
        Events.FinishAttackFurnitureParts += () => attachEnds.Add(f.Time);
        Events.AllFasteningsHammered += () => finished = f.Time;
        var fastenings = new List<(float time, int count)>();
        void Look()
        {
            for (int i = 0; i < lines.Length; i++)
                if (lines[i].activeSelf != shown[i]) { shown[i] = lines[i].activeSelf; changes.Add((i, shown[i], f.Time)); }
        }
        PlayToTheFinish(f, () =>
        {
            Look();
            int active = Corvid.Pool.PoolsManager.GetActiveElements<Fastening>().Count;
            if (fastenings.Count == 0 || fastenings[^1].count != active) fastenings.Add((f.Time, active));
        });
        f.RunSeconds(0.5f);
        Look();
        return new LevelTimeline(changes, fastenings, moves, attachStarts, attachEnds, started, finished);
    }

    static void AssertLines(PlayFixture f, (int group, bool shown, float time)[] expected, List<(int group, bool shown, float time)> changes)
    {
        float dt = f.host.DefaultDt * 2f;
        Assert.Equal(expected.Select(e => (e.group, e.shown)), changes.Select(c => (c.group, c.shown)));
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(changes[i].time - expected[i].time) <= dt,
                $"group {expected[i].group} {(expected[i].shown ? "shown" : "hidden")} at {changes[i].time}, expected {expected[i].time}");
    }

    [Fact]
    public void Water_lines_follow_the_current_group_and_fastenings_come_with_their_group()
    {
        // The stool: two groups of two nails, no attachments.
        var (f, _, furniture) = Spawned("stool");
        using var _f = f;
        var t = PlayAndWatchTheLines(f, furniture);

        var s = f.settings.furnitureSettings;
        float dt = f.host.DefaultDt * 2f;
        float groupChange = t.moves[1]; // the second move goes to the next group
        AssertLines(f, new[]
        {
            (0, true, t.started + 0.8f * s.startMoveTime),
            (0, false, groupChange + 0.2f * s.newFasteningMoveTime),
            (1, true, groupChange + 0.8f * s.newFasteningMoveTime),
            (1, false, t.finished + 0.2f),
        }, t.lines);
        // Two fastenings from the start, two more exactly when the move to their group begins.
        Assert.Equal(2, t.fastenings[0].count);
        Assert.Equal(4, t.fastenings[1].count);
        Assert.InRange(t.fastenings[1].time, groupChange - dt, groupChange + dt);
    }

    /// <summary>A shipped level whose groups all have water lines and whose parts fly on between two groups.</summary>
    static string LevelWithPartsBetweenGroups(PlayFixture f) => f.settings.levelSettings.levels.First(l =>
    {
        var furniture = l.GetComponentInChildren<Furniture>(includeInactive: true)!;
        int groups = furniture.fasteningsGroups.Count;
        return furniture.fasteningsGroups.All(g => g.waterLine != null)
            && furniture.attachmentGroups.Any(a => a.playAttachAnimationAfterGroupIndex < groups - 1);
    }).name;

    [Fact]
    public void Around_parts_flying_on_between_groups_the_old_line_goes_early_and_the_new_one_comes_with_its_move()
    {
        string template;
        using (var probe = new PlayFixture()) template = LevelWithPartsBetweenGroups(probe);
        var (f, _, furniture) = Spawned(template);
        using var _f = f;
        var t = PlayAndWatchTheLines(f, furniture);

        var s = f.settings.furnitureSettings;
        float dt = f.host.DefaultDt * 2f;
        var groups = furniture.fasteningsGroups;
        var expected = new List<(int, bool, float)> { (0, true, t.started + 0.8f * s.startMoveTime) };
        int move = -1, attach = 0, fastenings = groups[0].fasteningsPivots.Length;
        bool checkedAnAttachment = false;
        for (int g = 0; g < groups.Count; g++)
        {
            if (g > 0)
            {
                float toGroup = t.moves[move];
                bool partsFirst = furniture.attachmentGroups.Any(a => a.playAttachAnimationAfterGroupIndex == g - 1);
                if (partsFirst)
                {
                    // The old line goes early in the flight (and again, harmlessly, when the move starts); the move
                    // to the new group starts as the parts land.
                    float flight = t.attachStarts[attach];
                    Assert.InRange(toGroup, t.attachEnds[attach] - dt, t.attachEnds[attach] + dt);
                    expected.Add((g - 1, false, flight + 0.2f * s.newFasteningMoveTime));
                    attach++;
                    checkedAnAttachment = true;
                }
                else expected.Add((g - 1, false, toGroup + 0.2f * s.newFasteningMoveTime));
                expected.Add((g, true, toGroup + 0.8f * s.newFasteningMoveTime));
                // The new group's fastenings come when the move to it begins, not when the parts start flying.
                fastenings += groups[g].fasteningsPivots.Length;
                var came = t.fastenings.First(x => x.count == fastenings);
                Assert.InRange(came.time, toGroup - dt, toGroup + dt);
            }
            move += groups[g].fasteningsPivots.Length;
        }
        expected.Add((groups.Count - 1, false, t.finished + 0.2f));
        Assert.True(checkedAnAttachment);
        Assert.Equal(move, t.moves.Count);
        AssertLines(f, expected.ToArray(), t.lines);
    }
}
