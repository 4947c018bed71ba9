using Corvid;
using Corvid.Core;
using Engine;
using Engine.Rendering;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>
/// Every shipped level played with the weakest strike, so every nail is left standing: when the next nail arrives,
/// no earlier nail that still shows in full hides any of it from the camera or shows its head crowding the target's.
/// Hiding is found by casting rays from the eye to points of the target's head and shaft against the other nails'
/// bent meshes, independently of the screen-space estimate the game fades by.
/// </summary>
public class TargetCoverTests
{
    /// <summary>The weakest strike there is: a press released after one frame's charge.</summary>
    static float Weakest(PlayFixture f) => f.host.DefaultDt / f.settings.hammerSettings.powerTime;

    sealed record Outcome(List<string> hidden, int coveredBeforeFading, int targets);

    static Outcome Play(string template)
    {
        using var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var level = EngineObject.Instantiate(Array.Find(f.settings.levelSettings.levels, l => l.name == template)
            ?? throw new InvalidOperationException($"{template} is not in the level list"));
        Events.AfterGenerationReset.Call();
        f.host.Step();
        var furniture = level.GetComponentInChildren<Furniture>()!;
        var clearance = GameObject.FindObjectOfType<TargetClearance>()!;
        var camera = StateMachineCamera.Camera;

        var hidden = new List<string>();
        int covered = 0, targets = 0;
        bool finished = false, arrived = false;
        Events.FurnitureFinishAnimation += () => finished = true;
        Events.HammerHitEnabled += () => arrived = true;
        Events.GameStarted.Call();
        for (int guard = 0; !finished; guard++)
        {
            if (guard > 40_000) throw new TimeoutException($"{template} did not finish");
            if (!arrived) { f.host.Step(); continue; }
            arrived = false;
            // The arrival's own frame has ended: what the player sees when the nail is ready.
            var target = furniture.GetCurrentFastening();
            targets++;
            bool any = false;
            foreach (var other in clearance.Struck)
            {
                if (other == target) continue;
                float apart = HeadsApart(camera, other, target);
                bool hides = Hides(camera, other, target);
                if (!hides && apart >= TargetCover.HeadsApartPixels) continue;
                any = true;
                if (!clearance.IsFaded(other))
                    hidden.Add($"nail {targets - 1}: nail {IndexOf(clearance, other)}, standing {other.nail.transform.localPosition.Y:0.00}, "
                               + (hides ? "hides part of it" : $"shows its head {apart:0} px from the target's"));
            }
            if (any) covered++;
            f.ChargeTo(Weakest(f));
        }
        return new Outcome(hidden, covered, targets);
    }

    static int IndexOf(TargetClearance c, Fastening f)
    {
        for (int i = 0; i < c.Struck.Count; i++) if (c.Struck[i] == f) return i;
        return -1;
    }

    [Theory]
    [MemberData(nameof(LevelPoseTests.Levels), MemberType = typeof(LevelPoseTests))]
    public void No_earlier_nail_left_standing_hides_the_target_head(string template)
    {
        var outcome = Play(template);
        Assert.True(outcome.targets > 0);
        Assert.True(outcome.hidden.Count == 0, template + ":\n" + string.Join("\n", outcome.hidden));
    }

    [Fact]
    public void On_the_first_level_a_weak_strike_leaves_a_nail_over_the_next_one_which_fades()
    {
        // The case the fading is for: without it the standing nail hides the next target.
        string first;
        using (var f = new PlayFixture()) first = f.settings.levelSettings.levels[0].name;
        var outcome = Play(first);
        Assert.True(outcome.coveredBeforeFading > 0, $"{first}: no standing nail came over a later target");
        Assert.Empty(outcome.hidden);
    }

    /// <summary>Heads' distance on a 960-pixel-high view, from the nails' own transforms.</summary>
    static float HeadsApart(Camera camera, Fastening a, Fastening b)
    {
        Vec2 At(Fastening f)
        {
            var v = camera.WorldToViewportPoint(f.nail.transform.TransformPoint(new Vec3(0f, FasteningTemplate.HeadHeight, 0f)));
            return new Vec2(v.X * camera.aspect * 960f, v.Y * 960f);
        }
        return (At(a) - At(b)).Length();
    }

    /// <summary>Points of the target: the middle of its head's top (where the hammer lands), its top rim, its side and its standing shaft.</summary>
    static IEnumerable<Vec3> TargetPoints(Fastening target)
    {
        var nail = target.nail.transform;
        yield return TargetCover.ContactPoint(target);
        float standing = nail.localPosition.Y;
        for (int i = 1; i <= 6; i++) yield return nail.TransformPoint(new Vec3(0f, -standing * i / 7f, 0f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vec3(MathF.Cos(a), 0f, MathF.Sin(a)) * FasteningTemplate.HeadRadius * 0.85f;
            yield return nail.TransformPoint(dir + new Vec3(0f, FasteningTemplate.HeadHeight, 0f));
            yield return nail.TransformPoint(dir + new Vec3(0f, FasteningTemplate.HeadHeight * 0.5f, 0f));
        }
    }

    /// <summary>Whether a ray from the eye to a head point passes through the part of <paramref name="other"/> above its wood.</summary>
    static bool Hides(Camera camera, Fastening other, Fastening target)
    {
        var skin = other.nailRenderer;
        var mesh = skin.sharedMesh!;
        float w = skin.GetBlendShapeWeight(0) / 100f;
        var deltas = mesh.blendShapes[0].deltas;
        var toWorld = other.nail.transform.localToWorldMatrix;
        var world = new Vec3[mesh.vertices.Length];
        for (int i = 0; i < world.Length; i++) world[i] = Vec3.Transform(mesh.vertices[i] + deltas[i] * w, toWorld);
        var surface = other.transform.position;
        var normal = other.transform.up;
        var eye = camera.transform.position;
        var tris = mesh.triangles;
        foreach (var p in TargetPoints(target))
        {
            var d = p - eye;
            for (int t = 0; t + 2 < tris.Length; t += 3)
                if (RayHits(eye, d, world[tris[t]], world[tris[t + 1]], world[tris[t + 2]], out float at)
                    && at < 0.999f && Vec3.Dot(eye + d * at - surface, normal) > 0f)
                    return true;
        }
        return false;
    }

    static bool RayHits(Vec3 o, Vec3 d, Vec3 a, Vec3 b, Vec3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vec3.Cross(d, e2);
        float det = Vec3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vec3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vec3.Cross(s, e1);
        float v = Vec3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vec3.Dot(e2, q) * inv;
        return t > 1e-4f;
    }
}
