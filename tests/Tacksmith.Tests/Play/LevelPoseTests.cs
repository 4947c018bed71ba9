using Corvid;
using Corvid.Core;
using Engine;
using Engine.Rendering;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>
/// Plays every shipped level with perfect strikes and checks what the player sees: the nail in view and not
/// hidden, nothing of the piece in the hammer's way, loose parts landing on their pivots, the piece in view while
/// parts fly on and while the finished piece spins.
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

    /// <summary>A mesh's box in its own space with the world transform of its object.</summary>
    readonly record struct Solid(string name, Matrix4x4 toLocal, Matrix4x4 toWorld, Vec3 min, Vec3 max);

    static List<Solid> Solids(Transform root)
    {
        var list = new List<Solid>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            var (min, max) = filter.sharedMesh!.Bounds();
            var t = filter.transform;
            list.Add(new Solid(t.name, t.worldToLocalMatrix, t.localToWorldMatrix, min, max));
        }
        return list;
    }

    static IEnumerable<Vec3> Corners(Solid s)
    {
        for (int i = 0; i < 8; i++)
            yield return Vec3.Transform(new Vec3((i & 1) == 0 ? s.min.X : s.max.X, (i & 2) == 0 ? s.min.Y : s.max.Y, (i & 4) == 0 ? s.min.Z : s.max.Z), s.toWorld);
    }

    /// <summary>Whether the segment passes through the box (shrunk a little, so that touching does not count).</summary>
    static bool SegmentHits(Solid s, Vec3 a, Vec3 b, float shrink = 0.01f)
    {
        var p = Vec3.Transform(a, s.toLocal);
        var d = Vec3.Transform(b, s.toLocal) - p;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = p[axis], v = d[axis], lo = s.min[axis] + shrink, hi = s.max[axis] - shrink;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    static bool Contains(Solid s, Vec3 world, float shrink = 0.01f)
    {
        var p = Vec3.Transform(world, s.toLocal);
        return p.X > s.min.X + shrink && p.X < s.max.X - shrink && p.Y > s.min.Y + shrink && p.Y < s.max.Y - shrink
            && p.Z > s.min.Z + shrink && p.Z < s.max.Z - shrink;
    }

    /// <summary>The smallest distance of any corner from the viewport's edges (negative: outside).</summary>
    static float ViewMargin(Camera camera, IEnumerable<Solid> solids)
    {
        float margin = 1f;
        foreach (var s in solids)
        foreach (var c in Corners(s))
        {
            var v = camera.WorldToViewportPoint(c);
            if (v.Z < camera.nearClipPlane) return -1f;
            margin = MathF.Min(margin, MathF.Min(MathF.Min(v.X, 1f - v.X), MathF.Min(v.Y, 1f - v.Y)));
        }
        return margin;
    }

    /// <summary>The viewport rectangle the solids cover.</summary>
    static (Vec2 low, Vec2 high) ScreenBox(Camera camera, IEnumerable<Solid> solids)
    {
        var low = new Vec2(float.MaxValue);
        var high = new Vec2(float.MinValue);
        foreach (var s in solids)
        foreach (var c in Corners(s))
        {
            var v = camera.WorldToViewportPoint(c);
            low = Vec2.Min(low, new Vec2(v.X, v.Y));
            high = Vec2.Max(high, new Vec2(v.X, v.Y));
        }
        return (low, high);
    }

    /// <summary>
    /// For a failed framing check: the nearest position straight ahead of the camera (x 0) where the piece, in its
    /// present turn or through a whole spin, fits the band of the view's height and keeps clear of the sides.
    /// </summary>
    static string Suggest(Camera camera, Furniture furniture, string field, float low, float high, bool spin)
    {
        var toLocal = furniture.transform.worldToLocalMatrix;
        var corners = Solids(furniture.transform).SelectMany(Corners).Select(c => Vec3.Transform(c, toLocal)).ToList();
        var turns = spin ? Enumerable.Range(0, 12).Select(i => Rotations.Euler(0f, i * 30f, 0f)).ToList() : new List<Quat> { furniture.transform.rotation };
        bool Fits(Vec3 at)
        {
            foreach (var q in turns)
            foreach (var c in corners)
            {
                var v = camera.WorldToViewportPoint(at + Vec3.Transform(c, q));
                if (v.Z < camera.nearClipPlane || v.Y < low || v.Y > high || v.X < 0.05f || v.X > 0.95f) return false;
            }
            return true;
        }
        for (float z = 1f; z <= 30f; z += 0.25f)
        for (float y = -6f; y <= 8f; y += 0.1f)
            if (Fits(new Vec3(0f, y, z))) return FormattableString.Invariant($"; {field} position [0, {y:0.0}, {z:0.00}] would fit");
        return "";
    }

    /// <summary>Viewport height of the success card's top edge (the card sits low, the finished piece spins above it).</summary>
    const float ResultCardTop = 0.575f;

    const float StartScreenTop = 0.8f, StartScreenBottom = 0.33f;

    static (float low, float high) VerticalExtent(Camera camera, IEnumerable<Solid> solids)
    {
        float low = 1f, high = 0f;
        foreach (var s in solids)
        foreach (var c in Corners(s))
        {
            float y = camera.WorldToViewportPoint(c).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return (low, high);
    }

    /// <summary>Spawns the level on a bare stage, on its start screen.</summary>
    internal static (GameScene.Stage stage, GameObject level, Furniture furniture) Spawn(PlayFixture f, string template)
    {
        var stage = GameScene.BuildStage(f.assets);
        var level = EngineObject.Instantiate(Array.Find(f.settings.levelSettings.levels, l => l.name == template)
            ?? throw new InvalidOperationException($"{template} is not in the level list"));
        Events.AfterGenerationReset.Call();
        f.host.Step();
        return (stage, level, level.GetComponentInChildren<Furniture>()!);
    }

    /// <summary>Starts the game and strikes every nail at the perfect power, until the finished piece starts to spin.</summary>
    internal static void PlayToFinish(PlayFixture f, string template)
    {
        bool finished = false;
        Events.FurnitureFinishAnimation += () => finished = true;
        int enabled = 0;
        Events.HammerHitEnabled += () => enabled++;
        Events.GameStarted.Call();
        for (int guard = 0; !finished; guard++)
        {
            if (guard > 40_000) throw new TimeoutException($"{template} did not finish");
            if (enabled > 0) { enabled--; f.ChargeTo(f.settings.hammerSettings.perfectHammerPower); continue; }
            f.host.Step();
        }
    }

    /// <summary>Pixels apart, on the default 540 × 960 window, that two nail heads of a group must stay.</summary>
    const float HeadsApartPixels = 70f;

    /// <summary>
    /// While a nail is hammered, the other nails of its group (waiting, or already driven) show their heads clear of
    /// it on screen: none stands behind it or just beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Nails_of_a_group_stand_apart_on_screen(string template)
    {
        using var f = new PlayFixture();
        var (stage, _, furniture) = Spawn(f, template);
        var camera = StateMachineCamera.Camera;
        float toPixels = 960f / f.host.World.screenHeight;
        var problems = new List<string>();
        int group = -1, nail = 0;
        FasteningGroup? current = null;
        bool suggested = false;
        Events.HammerHit += (_, _) =>
        {
            var g = furniture.GetCurrentFasteningGroup();
            if (g != current) { current = g; group++; nail = 0; suggested = false; }
            var head = camera.WorldToScreenPoint(stage.fasteningPoint.transform.position + new Vec3(0f, FasteningTemplate.HeadTop, 0f));
            for (int i = 0; i < g.fasteningsPivots.Length; i++)
            {
                if (i == nail) continue;
                var other = g.GetFasteningAt(i).nail.transform;
                var o = camera.WorldToScreenPoint(other.position + other.up * FasteningTemplate.HeadHeight);
                float apart = new Vec2(head.X - o.X, head.Y - o.Y).Length() * toPixels;
                if (apart < HeadsApartPixels)
                {
                    problems.Add($"group {group}: while nail {nail} is hammered, nail {i}'s head is {apart:0} px from it");
                    if (!suggested) problems.Add($"group {group}: {SuggestTurn(camera, stage.fasteningPoint.transform.position, g, toPixels)}");
                    suggested = true;
                }
            }
            nail++;
        };
        PlayToFinish(f, template);
        Assert.True(problems.Count == 0, template + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// For a group whose heads crowd: the turn of all its pivots about their normals that spreads the heads most, found
    /// by placing each pivot in turn on the fastening point, as play does, and projecting the others' heads.
    /// </summary>
    static string SuggestTurn(Camera camera, Vec3 point, FasteningGroup g, float toPixels)
    {
        var pivots = g.fasteningsPivots;
        float Closest(float turn)
        {
            var extra = Rotations.Euler(0f, turn, 0f);
            float closest = float.MaxValue;
            for (int i = 0; i < pivots.Length; i++)
            {
                // Pivot i on the point, unrotated: everything else as seen from its turned frame.
                var toPoint = Quat.Inverse(pivots[i].rotation * extra);
                var head = camera.WorldToScreenPoint(point + new Vec3(0f, FasteningTemplate.HeadTop * pivots[i].lossyScale.Y, 0f));
                for (int j = 0; j < pivots.Length; j++)
                {
                    if (j == i) continue;
                    float rise = (j > i ? FasteningTemplate.HeadTop : FasteningTemplate.HeadHeight) * pivots[j].lossyScale.Y;
                    var up = Vec3.Transform(pivots[j].up, toPoint);
                    var o = camera.WorldToScreenPoint(point + Vec3.Transform(pivots[j].position - pivots[i].position, toPoint) + up * rise);
                    closest = MathF.Min(closest, new Vec2(head.X - o.X, head.Y - o.Y).Length() * toPixels);
                }
            }
            return closest;
        }
        float best = 0f, bestApart = Closest(0f);
        for (float turn = 15f; turn < 360f; turn += 15f)
        {
            float apart = Closest(turn);
            if (apart > bestApart + 1f) (best, bestApart) = (turn, apart);
        }
        return best == 0f
            ? "no turn of its pivots about their normals spreads the heads; move the nails apart or split the group"
            : FormattableString.Invariant($"turning every pivot of the group by {best:0}° about its own y (eulerRotation becomes the pivot's rotation followed by [0, {best:0}, 0]) would keep the heads {bestApart:0} px apart");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void What_the_player_sees_makes_sense(string template)
    {
        using var f = new PlayFixture();
        var (stage, level, furniture) = Spawn(f, template);
        var camera = StateMachineCamera.Camera;
        var problems = new List<string>();

        float startMargin = ViewMargin(camera, Solids(furniture.transform));
        if (startMargin < 0.01f) problems.Add($"start screen: the piece leaves the view (margin {startMargin:0.000}){Suggest(camera, furniture, "furniture", StartScreenBottom, StartScreenTop, spin: false)}");
        // Between the level caption at the top of the start screen and the play button below the piece.
        var (low, high) = VerticalExtent(camera, Solids(furniture.transform));
        if (high > StartScreenTop || low < StartScreenBottom)
            problems.Add($"start screen: the piece spans {low:0.00}..{high:0.00} of the height, not {StartScreenBottom}..{StartScreenTop}{Suggest(camera, furniture, "furniture", StartScreenBottom, StartScreenTop, spin: false)}");

        var hammer = stage.hammer;
        var hammerSettings = f.settings.hammerSettings;
        var range = hammerSettings.hammerRotation;
        float[] hammerAngles =
        {
            0f, -hammerSettings.powerRotation,
            range.X + (range.Y - range.X) * hammerSettings.perfectHammerPower, range.Y,
        };
        var nailHead = stage.fasteningPoint.transform.position + new Vec3(0f, FasteningTemplate.HeadTop, 0f);
        int hits = 0;
        Events.HammerHit += (_, _) =>
        {
            string at = $"nail {hits++}";
            var solids = Solids(furniture.transform);
            var v = camera.WorldToViewportPoint(nailHead);
            if (v.X < 0.1f || v.X > 0.9f || v.Y < 0.1f || v.Y > 0.9f) problems.Add($"{at}: the nail head is at viewport {v}");
            var eye = camera.transform.position;
            foreach (var s in solids)
                if (SegmentHits(s, eye, nailHead + new Vec3(0f, 0.05f, 0f)) || SegmentHits(s, eye, nailHead - new Vec3(0f, 0.3f, 0f)))
                    problems.Add($"{at}: {s.name} hides the nail");
            // The hammer at rest, fully wound up, at the perfect strike and at a full-power strike.
            var keep = hammer.transform.localRotation;
            foreach (float angle in hammerAngles)
            {
                hammer.transform.localRotation = Rotations.Euler(0f, 0f, angle);
                foreach (var h in Solids(hammer.transform))
                foreach (var c in Corners(h))
                foreach (var s in solids)
                    if (Contains(s, c)) { problems.Add($"{at}: the hammer at {angle:0}° runs into {s.name}"); goto nextAngle; }
                nextAngle:;
            }
            hammer.transform.localRotation = keep;
        };
        Events.FinishAttackFurnitureParts += () =>
        {
            var piece = Solids(furniture.transform);
            float m = ViewMargin(camera, piece);
            if (m < 0.01f) problems.Add($"attachment: the piece leaves the view (margin {m:0.000})");
            // The parts have flown on past the hammer: on screen it stands clear of the piece (or out of view).
            var (hLow, hHigh) = ScreenBox(camera, Solids(hammer.transform));
            var (pLow, pHigh) = ScreenBox(camera, piece);
            bool inView = hHigh.X > 0f && hLow.X < 1f && hHigh.Y > 0f && hLow.Y < 1f;
            if (inView && hLow.X < pHigh.X && pLow.X < hHigh.X && hLow.Y < pHigh.Y && pLow.Y < hHigh.Y)
                problems.Add($"attachment: the hammer ({hLow}..{hHigh}) is in front of the piece ({pLow}..{pHigh}) while parts fly on");
        };
        PlayToFinish(f, template);

        // A full turn of the finished piece, in view all the way round.
        float turn = 360f / MathF.Max(1f, f.settings.furnitureSettings.rotationSpeed.Length());
        float worst = 1f, lowest = 1f;
        for (float t = 0f; t < turn; t += 0.25f)
        {
            f.RunSeconds(0.25f);
            worst = MathF.Min(worst, ViewMargin(camera, Solids(furniture.transform)));
            lowest = MathF.Min(lowest, VerticalExtent(camera, Solids(furniture.transform)).low);
        }
        if (worst < 0.005f || lowest < ResultCardTop)
            problems.Add($"finish: the spinning piece leaves the view (margin {worst:0.000}) or dips to {lowest:0.000} of the height, behind the result card (top at {ResultCardTop}){Suggest(camera, furniture, "finishPoint", ResultCardTop + 0.01f, 0.93f, spin: true)}");
        // Every loose part sits on its pivot and turns with the piece.
        foreach (var group in furniture.attachmentGroups)
        foreach (var a in group.attachments)
            if (a.attachment.transform.parent != a.pivot
                || Vec3.Distance(a.attachment.GetPosition(), a.pivot.position) > 1e-3f
                || Rotations.Angle(a.attachment.GetRotation(), a.pivot.rotation) > 0.1f)
                problems.Add($"{a.attachment.name} did not land on its pivot ({Vec3.Distance(a.attachment.GetPosition(), a.pivot.position):0.0000}, {Rotations.Angle(a.attachment.GetRotation(), a.pivot.rotation):0.00}°)");
        // Every driven nail ends inside the wood: its tip in a part, not poking out of the far side of a thin one.
        var wood = Solids(furniture.transform).Where(s => !s.name.StartsWith("WaterLine", StringComparison.Ordinal) && s.name != "Center").ToList();
        int n = 0;
        foreach (var g in furniture.fasteningsGroups)
            for (int i = 0; i < g.fasteningsPivots.Length; i++, n++)
            {
                var nailTransform = g.GetFasteningAt(i).nail.transform;
                var tip = nailTransform.position - nailTransform.up * FasteningTemplate.ShaftLength * nailTransform.lossyScale.Y;
                if (!wood.Any(s => Contains(s, tip, 0f))) problems.Add($"nail {n}: its tip pokes out of the wood at {tip}");
            }
        Assert.Equal(level.GetComponentInChildren<Furniture>()!.fasteningsGroups.Sum(g => g.fasteningsPivots.Length), hits);
        Assert.True(problems.Count == 0, template + ":\n" + string.Join("\n", problems.Distinct()));
    }
}
