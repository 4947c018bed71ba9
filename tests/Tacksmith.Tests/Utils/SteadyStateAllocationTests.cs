/*
 * Guards against garbage produced per frame by building one scene with many utility components,
 * letting it run, and then measuring the bytes allocated on the current thread over further
 * frames. Setup and warm-up lie outside the measurement, so only repeated work counts. Final
 * checks on the recorder, the flip counter and a blend shape show that the components were really
 * working, since an idle scene would also allocate nothing. A new per-frame component can be
 * covered by adding it before the warm-up.
 */
using Corvid.Utils;
using Engine;
using Engine.Tweening;
using Engine.Physics;
using Engine.Rendering;

namespace Tacksmith.Tests.Utils;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Per_frame_utilities_allocate_nothing_once_running()
    {
        using var host = new HeadlessHost();
        var leader = new GameObject("leader");
        // Added before the recorder, so the leader has already moved when the recorder updates in
        // the same frame.
        leader.AddComponent<Walker>().step = new Vec3(0.3f, 0, 0.1f);
        var recorder = leader.AddComponent<PathRecorder>();
        recorder.pointsCount = 16;
        recorder.distanceThreshold = 0.5f;
        recorder.ResetPoints();
        recorder.record = true;
        var follower = new GameObject("car").AddComponent<PathFollower>();
        follower.pathRecorder = recorder;
        follower.offset = 2f;
        follower.useLerp = true;
        follower.lerp = 5f;
        follower.follow = true;

        var spinner = new GameObject("spinner").AddComponent<Rotator>();
        spinner.angularVelocity = new Vec3(10, 20, 30);
        var fixedSpinner = new GameObject("fixed").AddComponent<Rotator>();
        fixedSpinner.angularVelocity = new Vec3(0, 90, 0);
        // Together with the default mode above and the Late follower below, this makes the
        // measured frames pass through different update phases.
        fixedSpinner.updateType = UpdateType.Fixed;
        var batch = new GameObject("batch").AddComponent<ObjectsRotator>();
        // The batch turns objects that also turn themselves; the test looks at allocation, not at
        // the resulting angles.
        batch.batches = [new ObjectsBatch { angularVelocity = Vec3.One, objects = [spinner.transform, fixedSpinner.transform] }];
        var pf = new GameObject("pf").AddComponent<PositionFollower>();
        pf.target = leader.transform;
        pf.useLerp = true;
        pf.lerp = new Vec3(1, 2, 3);
        var rf = new GameObject("rf").AddComponent<RotationFollower>();
        rf.target = spinner.transform;
        rf.useLerp = true;
        rf.lerp = 4f;
        rf.updateType = UpdateType.Late;

        var tumbler = new GameObject("tumbler").AddComponent<Rotator>();
        // Half a turn per second about X keeps turning the object's Y axis over, which gives the
        // counter flips to count.
        tumbler.angularVelocity = new Vec3(180, 0, 0);
        var counter = new GameObject("counter").AddComponent<FlipCounter>();
        counter.root = tumbler.transform;
        counter.SetFlipDirectionChecker(Vec3.UnitY);
        counter.StartCount();

        var scroller = new GameObject("uv");
        scroller.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var uv = scroller.AddComponent<UVScroller>();
        uv.scroll = true;
        uv.scrollSpeed = Vec2.One;
        var shared = new GameObject("shared uv").AddComponent<SharedUVScroller>();
        shared.material = new Material();
        shared.scroll = true;
        shared.scrollSpeed = Vec2.One;

        var strip = new GameObject("strip");
        // Kept inactive while tiles and settings are assigned, so the component becomes active
        // with its fields filled in.
        strip.SetActive(false);
        var tiles = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            tiles[i] = GameObject.Create("tile", strip.transform).transform;
            // Tiles stand at x = 0, 2 and 4, a spacing equal to the background's length of 2.
            tiles[i].localPosition = new Vec3(i * 2, 0, 0);
        }
        var background = strip.AddComponent<ReusableMovingBackground2D>();
        background.objects = tiles;
        background.length = 2f;
        background.speed = 7f;
        background.isMoving = true;
        strip.SetActive(true);

        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.angularVelocity = Vec3.One;
        new GameObject("body2d").AddComponent<Rigidbody2D>();

        var humanoid = new GameObject("humanoid");
        humanoid.AddComponent<Animator>().layers[0].states.Add(new AnimatorState("Idle", new AnimationClip("idle", 1f)));
        var ik = humanoid.AddComponent<HumanoidIK>();
        ik.bodyParts = [new HumanoidIK.BodyPart { avatarIKGoal = AvatarIKGoal.LeftHand, target = leader.transform }];
        ik.ikActive = true;
        var test = humanoid.AddComponent<AnimatorTest>();
        test.floatSettings = [new AnimatorTest.FloatSettings { parameterName = "Speed", value = 1f }];

        var keyed = new GameObject("keyed");
        // Inactive for the same reason: the sequences need their keyframes, material and mesh in
        // place before they start.
        keyed.SetActive(false);
        keyed.AddComponent<RotatorSequence>().keyframes =
            [new RotatorSequence.Keyframe { endValue = new Vec3(0, 90, 0), duration = 0.3f }, new RotatorSequence.Keyframe { duration = 0.3f }];
        var moving = keyed.AddComponent<PositionSequence>();
        moving.loopType = LoopType.Yoyo;
        moving.keyframes = [new PositionSequence.Keyframe { endValue = Vec3.One, duration = 0.25f }];
        keyed.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        keyed.AddComponent<UVScrollerSequence>().keyframes = [new UVScrollerSequence.Keyframe { endOffset = Vec2.One, duration = 0.2f }];
        var mesh = new Mesh { vertices = [Vec3.Zero] };
        // One vertex and one shape are enough to give the shape key sequence a weight to drive.
        mesh.AddBlendShape("s", [Vec3.UnitY]);
        keyed.AddComponent<SkinnedMeshRenderer>().sharedMesh = mesh;
        keyed.AddComponent<ShapeKeyAnimaitonSequence>().frames =
            [new ShapeKeyAnimaitonSequence.ShapeKeyAnimationFrame { shapeKeyToValue = 100, animationTime = 0.4f }];
        keyed.SetActive(true);

        // Warm-up: allocations made once, on first use, happen here and stay out of the count.
        host.RunFrames(120);
        // This counter only grows and is not lowered by a collection, so the difference is what
        // this thread allocated in the 300 frames. Work on other threads would not show in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // At 0.3 a frame the leader is at about 36 after the warm-up and 126 at the end, so a
        // point beyond 100 must have been recorded during the measured frames.
        Assert.True(recorder.ControlPoints[0].position.X > 100f, "the leader kept recording");
        Assert.True(counter.GetSemiFlipsCount() > 0, "the counter kept counting");
        Assert.True(keyed.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0) > 0f, "the keyframe loops kept playing");
    }
}
