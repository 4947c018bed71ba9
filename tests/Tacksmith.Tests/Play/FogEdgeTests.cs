using Corvid;
using Corvid.Core;
using Engine;
using Engine.Rendering;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>
/// The fog plane fades the floor into the sky; wherever its lower or side edge crossed the view, the fogged floor
/// above it met the unfogged floor below in a hard line.
/// </summary>
public class FogEdgeTests
{
    /// <summary>Calls back after every frame's late update.</summary>
    sealed class LateProbe : Component
    {
        public Action? onLate;
        protected override void LateUpdate() => onLate?.Invoke();
    }

    /// <summary>
    /// Viewport points on the edge of the widest views a window gives around the 9:16 play area: a 16:9 full screen
    /// reaches about 1.08 play widths to each side, a tall narrow window half a play height above and below.
    /// </summary>
    static readonly Vec2[] ViewEdge =
    [
        new(-1.1f, 0f), new(0.5f, -0.5f), new(2.1f, 0f), new(-1.1f, 0.5f), new(2.1f, 0.5f),
        new(-1.1f, 1f), new(0.5f, 1.5f), new(2.1f, 1f), new(0f, -0.5f), new(1f, -0.5f),
    ];

    /// <summary>Spawns the level on a bare stage, on its start screen.</summary>
    static (GameScene.Stage stage, GameObject level, Furniture furniture) Spawn(PlayFixture f, string template)
    {
        var stage = GameScene.BuildStage(f.assets);
        var level = EngineObject.Instantiate(Array.Find(f.settings.levelSettings.levels, l => l.name == template)
            ?? throw new InvalidOperationException($"{template} is not in the level list"));
        Events.AfterGenerationReset.Call();
        f.host.Step();
        return (stage, level, level.GetComponentInChildren<Furniture>()!);
    }

    /// <summary>Starts the game and strikes every nail at the perfect power, until the finished piece starts to spin.</summary>
    static void PlayToFinish(PlayFixture f, string template)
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

    [Theory]
    [MemberData(nameof(LevelPoseTests.Levels), MemberType = typeof(LevelPoseTests))]
    public void No_edge_of_the_fog_plane_comes_into_view_in_any_camera_pose(string template)
    {
        using var f = new PlayFixture();
        var (stage, _, _) = Spawn(f, template);
        var fog = stage.fog.transform;
        var (min, max) = fog.GetComponent<MeshFilter>()!.sharedMesh!.Bounds();
        string? problem = null;
        int frames = 0;
        void Check()
        {
            frames++;
            var camera = StateMachineCamera.Camera;
            var eye = fog.InverseTransformPoint(camera.transform.position);
            foreach (var v in ViewEdge)
            {
                var through = fog.InverseTransformPoint(camera.ViewportToWorldPoint(new Vec3(v.X, v.Y, 1f)));
                var d = through - eye;
                // The plane's mesh lies at local z = 0; a ray that never reaches it leaves its fogged neighbours' edge in view.
                float t = MathF.Abs(d.Z) < 1e-6f ? -1f : -eye.Z / d.Z;
                var at = eye + d * t;
                // Above the top the ramp has faded to nothing, so that edge cannot show.
                bool seen = t <= 0f || at.X < min.X || at.X > max.X || (at.Y < min.Y);
                if (seen && problem == null)
                    problem = FormattableString.Invariant(
                        $"frame {frames}: the view's edge point ({v.X}, {v.Y}) meets the fog plane at local ({at.X:0.0}, {at.Y:0.0}) (t {t:0.00}), outside its x {min.X}..{max.X}, y from {min.Y}");
            }
        }
        new GameObject("probe").AddComponent<LateProbe>().onLate = Check;
        f.host.RunSeconds(0.5f);
        PlayToFinish(f, template);
        f.host.RunSeconds(3f);
        Assert.True(problem == null, template + ": " + problem);
        Assert.True(frames > 100, $"the probe saw only {frames} frames");
    }
}
