/*
 * Drives the stage's camera, its shaker and the fog on a headless fixture and checks where they
 * stand after timed transitions. Requests come either from direct calls with a state made by State
 * or from game events such as GameStarted, HammerHit and AfterGenerationReset; the fixture then
 * runs for some seconds or frames. Many checks are about interruption: a new request or a reset
 * must end the running movement and leave nothing behind that moves things later. Each test builds
 * its own fixture before the stage, since the stage takes its assets from it.
 */
using Corvid;
using Corvid.Core;
using Engine;
using Engine.Tweening;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

public class CameraTests
{
    /// <summary>
    /// By default there is no delay and a duration of 0.5 s, which is why the tests below run 0.6 s
    /// to see a transition completed.
    /// </summary>
    static StateMachineCameraState State(Vec3 position, Vec3 angles, float fov, float delay = 0f, float duration = 0.5f) =>
        new() { localPosition = position, localRotation = angles, fov = fov, delay = delay, duration = duration, ease = Ease.InOutSine };

    [Fact]
    public void A_zero_field_of_view_leaves_the_field_of_view_in_both_changes()
    {
        using var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var cam = stage.camera;
        // A value that no state here asks for, so finding it again shows that the field of view
        // was left alone.
        StateMachineCamera.Camera.fieldOfView = 33f;

        cam.ChangeStateInstantly(State(new Vec3(1, 2, 3), new Vec3(10, 20, 0), 0f));
        Assert.Equal(33f, StateMachineCamera.Camera.fieldOfView);
        Assert.Equal(new Vec3(1, 2, 3), cam.GetLocalPosition());

        cam.ChangeState(State(new Vec3(-1, 0, -4), new Vec3(5, 0, 0), 0f));
        f.RunSeconds(0.6f);
        Assert.Equal(33f, StateMachineCamera.Camera.fieldOfView);
        Assert.True(Vec3.Distance(new Vec3(-1, 0, -4), cam.GetLocalPosition()) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(5, 0, 0), cam.GetLocalRotation()) < 0.01f);

        // The counterpart: a positive field of view is animated along with the pose.
        cam.ChangeState(State(Vec3.Zero, Vec3.Zero, 50f));
        f.RunSeconds(0.6f);
        Assert.Equal(50f, StateMachineCamera.Camera.fieldOfView, 3);
    }

    [Fact]
    public void A_new_request_during_the_delay_cancels_the_first_transition()
    {
        using var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var cam = stage.camera;
        cam.ChangeStateInstantly(State(Vec3.Zero, Vec3.Zero, 40f));
        bool firstFinished = false;
        // The delay of 1 s means this transition is still waiting when the second request comes at
        // 0.5 s. If it survived, it would set off during the loop below.
        cam.ChangeState(State(new Vec3(9, 9, 9), Vec3.Zero, 80f, delay: 1f), () => firstFinished = true);
        f.RunSeconds(0.5f);
        cam.ChangeState(State(new Vec3(0, 1, 0), Vec3.Zero, 0f, delay: 0f, duration: 0.2f));
        var path = new List<Vec3>();
        for (int i = 0; i < 120; i++) { f.host.Step(); path.Add(cam.GetLocalPosition()); }
        Assert.False(firstFinished);
        // The second target differs from the start in Y alone, so movement in X or Z could come
        // only from the first one, heading for (9, 9, 9).
        Assert.All(path, p => Assert.True(p.X < 1e-4f && p.Z < 1e-4f, $"the first transition moved the camera to {p}"));
        // The second request has a field of view of 0 and leaves it, so anything other than 40
        // would be the first transition's 80 coming through.
        Assert.Equal(40f, StateMachineCamera.Camera.fieldOfView);
        Assert.True(Vec3.Distance(new Vec3(0, 1, 0), cam.GetLocalPosition()) < 1e-4f);
    }

    [Fact]
    public void Lerp_and_transition_states_blend_position_angles_and_field_of_view()
    {
        using var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var cam = stage.camera;
        cam.ChangeStateInstantly(State(Vec3.Zero, Vec3.Zero, 40f));
        // Blends from the camera's present pose: halfway from 0 to 4 is 2, and from 0 to 90
        // degrees is 45.
        cam.LerpToState(State(new Vec3(4, 0, 0), new Vec3(0, 90, 0), 0f), 0.5f);
        Assert.Equal(new Vec3(2, 0, 0), cam.GetLocalPosition());
        Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), cam.GetLocalRotation()) < 0.01f);
        Assert.Equal(20f, StateMachineCamera.Camera.fieldOfView, 4); // a fov of 0 is a real target here
        cam.LerpToState(State(new Vec3(4, 0, 0), new Vec3(0, 90, 0), 40f), 7f); // clamped to 1
        Assert.Equal(new Vec3(4, 0, 0), cam.GetLocalPosition());

        // This one returns a blended state. The pose and field of view are averaged, (30 + 50) / 2
        // = 40, but the first state's delay of 1 and duration of 2 are not carried over.
        var mid = cam.CalculateTransitionState(State(Vec3.Zero, Vec3.Zero, 30f, 1f, 2f), State(new Vec3(0, 2, 0), new Vec3(0, 0, 90), 50f), 0.5f);
        Assert.Equal(new Vec3(0, 1, 0), mid.localPosition);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, 45), Rotations.Euler(mid.localRotation)) < 0.01f);
        Assert.Equal(40f, mid.fov);
        Assert.Equal((0f, 0f, Ease.Unset), (mid.delay, mid.duration, mid.ease));
    }

    [Theory]
    [InlineData(0.1f)]   // just set off
    [InlineData(0.5f)]   // half way
    public void A_reset_in_the_middle_of_a_transition_jumps_to_the_start_state_and_stays(float fraction)
    {
        using var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var cam = stage.camera;
        var start = f.cameraSettings.stateStart;
        var game = f.cameraSettings.stateGame;
        Events.AfterGenerationReset.Call();
        Events.GameStarted.Call();
        // The fraction counts from the end of the delay, so the reset falls while the camera is
        // really moving.
        f.RunSeconds(game.delay + fraction * game.duration);
        Events.AfterGenerationReset.Call();

        void AtStart()
        {
            Assert.True(Vec3.Distance(start.localPosition, cam.GetLocalPosition()) < 1e-5f, $"the camera is at {cam.GetLocalPosition()}");
            Assert.True(Rotations.Angle(Rotations.Euler(start.localRotation), cam.GetLocalRotation()) < 1e-3f);
            // A start state with a field of view of 0 would leave the camera's value as it was, so
            // there would be nothing to compare.
            if (start.fov > 0f) Assert.Equal(start.fov, StateMachineCamera.Camera.fieldOfView, 4);
        }
        // No frame is stepped after the reset, so the jump has to happen inside the event call
        // itself.
        AtStart();
        // What was left of the transition never resumes.
        f.RunSeconds(game.delay + game.duration + 0.5f);
        AtStart();
    }

    [Fact]
    public void Every_hit_restarts_the_shake_from_no_offset()
    {
        using var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var shaker = stage.shaker;
        var info = f.settings.hammerSettings.hammerHitInfos[0];
        Events.HammerHit.Call(0.5f, info);
        f.host.RunFrames(3);
        Assert.NotEqual(Vec3.Zero, shaker.GetLocalPosition());
        Events.HammerHit.Call(0.9f, info);
        // The offset is zero in the same call while a sequence is already running: the old shake
        // is dropped and cleared before the new one begins. Otherwise offsets could add up over
        // quick hits.
        Assert.Equal(Vec3.Zero, shaker.GetLocalPosition());
        Assert.True(shaker.IsAnySequenceRunning());
        f.RunSeconds(f.cameraSettings.hammerShake.duration + 0.1f);
        Assert.False(shaker.IsAnySequenceRunning());

        Events.HammerHit.Call(0.9f, info);
        f.host.RunFrames(3);
        // A reset in mid-shake must also clear the offset at once, without starting another shake.
        Events.AfterGenerationReset.Call();
        Assert.Equal(Vec3.Zero, shaker.GetLocalPosition());
        Assert.False(shaker.IsAnySequenceRunning());
    }

    [Fact]
    public void The_fog_slides_in_when_play_starts_and_is_back_at_once_on_a_reset()
    {
        using var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var fog = f.settings.fogSettings;
        Events.AfterGenerationReset.Call();
        Assert.Equal(fog.defaultPositionZ, stage.fog.GetPositionZ());
        Events.GameStarted.Call();
        f.RunSeconds(fog.time * 0.5f);
        float halfway = stage.fog.GetPositionZ();
        // Either end may have the larger Z, hence Min and Max; the 0.1 margins make sure the fog
        // has left one end and not reached the other.
        Assert.InRange(halfway, MathF.Min(fog.defaultPositionZ, fog.gamePositionZ) + 0.1f, MathF.Max(fog.defaultPositionZ, fog.gamePositionZ) - 0.1f);
        Events.AfterGenerationReset.Call();
        Assert.Equal(fog.defaultPositionZ, stage.fog.GetPositionZ());
        // Long enough for a slide that outlived the reset to show itself.
        f.RunSeconds(fog.time);
        Assert.Equal(fog.defaultPositionZ, stage.fog.GetPositionZ());

        Events.GameStarted.Call();
        Events.FinishAttackFurnitureParts.Call(); // the fog keeps going
        f.RunSeconds(fog.time + 0.1f);
        Assert.Equal(fog.gamePositionZ, stage.fog.GetPositionZ(), 4);
    }
}
