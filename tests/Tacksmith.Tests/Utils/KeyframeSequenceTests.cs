/*
 * Runs the keyframe sequences for position, rotation, texture offset and blend shapes in a
 * headless host and reads the animated value at chosen moments. Helpers build each component on an
 * inactive object, fill in its keyframes and then activate it, which starts the animation. The
 * tests then step frames of known length, so each expected value follows from the elapsed time.
 * They cover looping, easing, the choice of update loop, unscaled time for the UI layer, and
 * stopping.
 */
using Corvid.Utils;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Tacksmith.Tests.Utils;

public class KeyframeSequenceTests
{
    /// <summary>
    /// Adding the component to an inactive object holds back its start-up until setup has filled
    /// the fields. Activating a component first would start it with no keyframes.
    /// </summary>
    static T Configure<T>(string name, Action<T> setup, int layer = 0) where T : Component
    {
        // Authored before creation, as a template carries it.
        var go = new GameObject(name) { layer = layer };
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// One linear keyframe takes X from 0 to 2 in a second, so X is twice the elapsed time within
    /// the first pass.
    /// </summary>
    static PositionSequence Mover(LoopType loop, UpdateType update = UpdateType.Normal, int layer = 0) =>
        Configure<PositionSequence>("mover", s =>
        {
            s.loopType = loop;
            s.updateType = update;
            s.keyframes = [new PositionSequence.Keyframe { endValue = new Vec3(2, 0, 0), duration = 1f, ease = Ease.Linear }];
        }, layer);

    /// <summary>
    /// At 1.25 s the second pass is a quarter done. Restart begins again at 0 and reaches 0.5, Yoyo
    /// runs back from 2 to 1.5, and Incremental adds 0.5 to the 2 already gained.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.5f)]
    [InlineData(LoopType.Incremental, 2.5f)]
    public void Position_sequence_loops_for_ever_with_its_loop_type(LoopType loop, float xAt1_25)
    {
        using var host = new HeadlessHost();
        var s = Mover(loop);
        host.RunFrames(10, 0.05f);
        Assert.Equal(1f, s.transform.localPosition.X, 3);
        host.RunFrames(15, 0.05f);
        Assert.Equal(xAt1_25, s.transform.localPosition.X, 3);
        // Ten more seconds cover many passes, so a sequence with a finite loop count of a few
        // would have ended by now.
        host.RunFrames(200, 0.05f);
        Assert.True(s.IsAnySequenceRunning());
    }

    [Fact]
    public void Keyframes_play_in_order_with_their_own_durations_and_eases()
    {
        using var host = new HeadlessHost();
        // The second keyframe ends where the first did, so it acts as a pause. One pass lasts 1 +
        // 1 + 0.5 = 2.5 s.
        var s = Configure<RotatorSequence>("spinner", r => r.keyframes =
        [
            new RotatorSequence.Keyframe { endValue = new Vec3(0, 90, 0), duration = 1f, ease = Ease.OutQuad },
            new RotatorSequence.Keyframe { endValue = new Vec3(0, 90, 0), duration = 1f, ease = Ease.Linear },
            new RotatorSequence.Keyframe { endValue = new Vec3(0, 0, 0), duration = 0.5f, ease = Ease.Linear },
        ]);
        // Out-quad at half time gives 1 - 0.5² = 0.75, and 0.75 × 90 = 67.5 degrees.
        host.RunFrames(10, 0.05f);                 // half-way through an out-quad: three quarters of the turn
        Approx.Equal(Rotations.Euler(0, 67.5f, 0), s.transform.localRotation, 0.05f);
        host.RunFrames(20, 0.05f);                 // 1.5 s: holding
        Approx.Equal(Rotations.Euler(0, 90, 0), s.transform.localRotation, 0.05f);
        host.RunFrames(15, 0.05f);                 // 2.25 s: half-way back
        Approx.Equal(Rotations.Euler(0, 45, 0), s.transform.localRotation, 0.05f);
        host.RunFrames(15, 0.05f);                 // 3 s: restarted at 2.5 s, half-way through the first keyframe again
        Approx.Equal(Rotations.Euler(0, 67.5f, 0), s.transform.localRotation, 0.05f);
    }

    [Fact]
    public void Rotation_takes_the_shortest_way()
    {
        using var host = new HeadlessHost();
        var s = Configure<RotatorSequence>("spinner", r =>
        {
            // From 350 to 10 degrees the short way is 20 degrees through 0, so half-way is the
            // identity. Interpolating the raw numbers would pass through 180 instead.
            r.transform.localEulerAngles = new Vec3(0, 350, 0);
            r.keyframes = [new RotatorSequence.Keyframe { endValue = new Vec3(0, 10, 0), duration = 1f, ease = Ease.Linear }];
        });
        host.RunFrames(10, 0.05f);
        Approx.Equal(Quat.Identity, s.transform.localRotation, 0.05f);
    }

    [Fact]
    public void Update_type_chooses_the_loop_that_drives_the_sequence()
    {
        using var host = new HeadlessHost();
        var fixedOne = Mover(LoopType.Restart, UpdateType.Fixed);
        var manual = Mover(LoopType.Restart, UpdateType.Manual);
        // A frame of 0.015 s is shorter than the fixed step of 0.02 s, so the fixed sequence must
        // not move yet.
        host.Step(0.015f);
        Assert.Equal(0f, fixedOne.transform.localPosition.X);
        host.Step(0.015f);                         // one fixed step of 0.02 s
        // The two frames add up to 0.03 s, enough for one fixed step: 2 × 0.02 = 0.04.
        Assert.Equal(0.04f, fixedOne.transform.localPosition.X, 4);
        host.RunFrames(10);
        Assert.Equal(0f, manual.transform.localPosition.X);
        // Only this call advances the manual sequence; the ten frames before it left X at 0. A
        // quarter second then gives 0.5.
        Tween.ManualUpdate(0.25f);
        Assert.Equal(0.5f, manual.transform.localPosition.X, 4);
    }

    [Fact]
    public void Ui_object_keeps_moving_with_the_time_scale_at_zero()
    {
        using var host = new HeadlessHost();
        // The layer of the object decides which clock is used: on the UI layer the sequence
        // follows unscaled time.
        var ui = Mover(LoopType.Restart, UpdateType.Normal, layer: LayerMask.NameToLayer("UI"));
        var world = Mover(LoopType.Restart);
        Time.timeScale = 0f;
        host.RunFrames(5, 0.05f);
        // Five frames of 0.05 s are 0.25 s of unscaled time, so X is 0.5, while the world object
        // sees no time pass.
        Assert.Equal(0.5f, ui.transform.localPosition.X, 3);
        Assert.Equal(0f, world.transform.localPosition.X);
    }

    [Fact]
    public void Stopping_or_disabling_leaves_the_object_where_it_is()
    {
        using var host = new HeadlessHost();
        var a = Mover(LoopType.Restart);
        var b = Mover(LoopType.Restart);
        host.RunFrames(5, 0.05f);
        // One object is stopped by call and the other by disabling; neither may rewind to 0 or
        // jump to the end at 2.
        a.StopAnimation();
        b.enabled = false;
        host.RunFrames(5, 0.05f);
        Assert.Equal(0.5f, a.transform.localPosition.X, 3);
        Assert.Equal(0.5f, b.transform.localPosition.X, 3);
        Assert.False(a.IsAnySequenceRunning());
        b.enabled = true;                          // enabling again restarts nothing
        host.RunFrames(5, 0.05f);
        Assert.Equal(0.5f, b.transform.localPosition.X, 3);
    }

    [Fact]
    public void Uv_sequence_animates_its_own_material_instance()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        var s = Configure<UVScrollerSequence>("water", u =>
        {
            // The renderer is added during setup, before activation, so the sequence finds it when
            // it starts.
            u.gameObject.AddComponent<MeshRenderer>().sharedMaterial = shared;
            u.keyframes =
            [
                new UVScrollerSequence.Keyframe { endOffset = new Vec2(1, 0), duration = 1f },
                new UVScrollerSequence.Keyframe { endOffset = new Vec2(1, 1), duration = 1f },
            ];
        });
        // After 1.5 s the first keyframe has finished at (1, 0) and the second is half-way to (1,
        // 1).
        host.RunFrames(30, 0.05f);
        var offset = s.GetComponent<MeshRenderer>()!.material!.GetTextureOffset(Shader.PropertyToID("_MainTex"));
        Assert.Equal(1f, offset.X, 3);
        Assert.Equal(0.5f, offset.Y, 3);
        // The shared asset must stay at zero, otherwise other objects using the same material
        // would scroll as well.
        Assert.Equal(Vec2.Zero, shared.GetTextureOffset(Shader.PropertyToID("_MainTex")));

        // Without a renderer there is nothing to animate and nothing fails.
        var bare = Configure<UVScrollerSequence>("bare", u => u.keyframes = [new UVScrollerSequence.Keyframe { endOffset = Vec2.One, duration = 1f }]);
        host.RunFrames(5);
        Assert.False(bare.IsAnySequenceRunning());
    }

    /// <summary>
    /// Builds the smallest mesh that can carry blend shapes: one vertex, with one delta per shape.
    /// The order of adding gives smile index 0 and blink index 1, which the frames in Face refer
    /// to.
    /// </summary>
    static SkinnedMeshRenderer Skinned(GameObject go)
    {
        var mesh = new Mesh { vertices = [Vec3.Zero] };
        mesh.AddBlendShape("smile", [Vec3.UnitY]);
        mesh.AddBlendShape("blink", [Vec3.UnitX]);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        return r;
    }

    /// <summary>
    /// Smile runs from 0 to 100 in 1 s, then blink from 50 to 0 in 0.5 s, so one pass lasts 1.5 s.
    /// </summary>
    static ShapeKeyAnimaitonSequence Face(bool animateOnStart, LoopType loop = LoopType.Restart) =>
        Configure<ShapeKeyAnimaitonSequence>("face", s =>
        {
            Skinned(s.gameObject);
            s.animateOnStart = animateOnStart;
            s.loopType = loop;
            s.frames =
            [
                new ShapeKeyAnimaitonSequence.ShapeKeyAnimationFrame { name = "smile", shapeKeyIndex = 0, shapeKeyFromValue = 0, shapeKeyToValue = 100, animationTime = 1f },
                new ShapeKeyAnimaitonSequence.ShapeKeyAnimationFrame { name = "blink", shapeKeyIndex = 1, shapeKeyFromValue = 50, shapeKeyToValue = 0, animationTime = 0.5f },
            ];
        });

    [Fact]
    public void Shape_keys_play_frame_after_frame_and_loop()
    {
        using var host = new HeadlessHost();
        var face = Face(animateOnStart: true);
        var r = face.GetComponent<SkinnedMeshRenderer>()!;
        host.RunFrames(10, 0.05f);
        Assert.Equal(50f, r.GetBlendShapeWeight(0), 2);
        // Blink starts from 50, but that value may be applied only when its frame begins, not when
        // the whole sequence starts.
        Assert.Equal(0f, r.GetBlendShapeWeight(1));       // its frame has not begun
        // At 1.25 s smile holds its end value and blink is half-way from 50 to 0.
        host.RunFrames(15, 0.05f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0), 2);
        Assert.Equal(25f, r.GetBlendShapeWeight(1), 2);
        host.RunFrames(15, 0.05f);                        // 2 s: 0.5 s into the second pass
        Assert.Equal(50f, r.GetBlendShapeWeight(0), 2);

        face.StopAnimation();
        host.RunFrames(10, 0.05f);
        Assert.Equal(50f, r.GetBlendShapeWeight(0), 2);
    }

    [Fact]
    public void Shape_keys_wait_for_animate_when_not_started_automatically()
    {
        using var host = new HeadlessHost();
        var face = Face(animateOnStart: false);
        var r = face.GetComponent<SkinnedMeshRenderer>()!;
        host.RunFrames(10, 0.05f);
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
        face.Animate();
        host.RunFrames(5, 0.05f);
        Assert.Equal(25f, r.GetBlendShapeWeight(0), 2);
        face.Animate();                                   // starts over, replacing the running one
        host.RunFrames(2, 0.05f);
        // Two frames are 0.1 s, so a fresh start gives 10. Had the first run carried on, the
        // weight would be 35.
        Assert.Equal(10f, r.GetBlendShapeWeight(0), 2);
        Assert.True(face.IsAnySequenceRunning());
    }
}
