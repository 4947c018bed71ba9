/*
 * Tests the components that move things frame by frame: rotators, position and rotation followers,
 * the flip counter and the texture scrollers. Each test builds objects in a headless host, steps
 * it with known frame times and compares the pose, count or offset with the value those times
 * imply. Choosing the fixed loop ties a component to physics steps, so frame times around 0.02 s
 * are used to tell the loops apart. Several tests also depend on set-up order, because some
 * components capture their starting state when they are created.
 */
using Corvid.Utils;
using Engine;
using Engine.Tweening;
using Engine.Rendering;

namespace Tacksmith.Tests.Utils;

public class RotatorTests
{
    [Fact]
    public void Normal_loop_turns_a_quarter_turn_per_second_of_scaled_time()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Rotator>();
        r.angularVelocity = new Vec3(0, 90, 0);
        // Sixty frames of 1/60 s make one second, so 90 degrees per second gives a quarter turn.
        // The tolerance absorbs the rounding of sixty small rotations.
        host.RunFrames(60, 1f / 60f);
        Approx.Equal(Rotations.Euler(0, 90, 0), r.transform.rotation, 0.05f);

        // At half time scale the next second adds only 45 degrees, for a total of 135.
        Time.timeScale = 0.5f;
        host.RunFrames(60, 1f / 60f);
        Approx.Equal(Rotations.Euler(0, 135, 0), r.transform.rotation, 0.05f);
    }

    [Fact]
    public void Fixed_loop_advances_only_in_physics_steps()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Rotator>();
        r.angularVelocity = new Vec3(0, 0, 100);
        r.updateType = UpdateType.Fixed;
        host.Step(0.015f);                   // no physics step yet
        Approx.Equal(Quat.Identity, r.transform.rotation);
        // The frame times add up to 0.03 s, which holds one fixed step: 100 × 0.02 = 2 degrees.
        host.Step(0.015f);                   // one step of 0.02 s
        Approx.Equal(Rotations.Euler(0, 0, 2), r.transform.rotation);

        var manual = new GameObject("m").AddComponent<Rotator>();
        manual.angularVelocity = new Vec3(0, 0, 100);
        // Neither the frame loop nor the physics loop may turn a manual rotator.
        manual.updateType = UpdateType.Manual;
        host.RunFrames(10);
        Approx.Equal(Quat.Identity, manual.transform.rotation);
    }

    [Fact]
    public void Local_and_world_axes_differ_on_a_tilted_object()
    {
        using var host = new HeadlessHost();
        // A tilt of 90 degrees about z separates the local y axis from the world y axis; on an
        // upright object both modes would give the same result.
        var tilt = Rotations.Euler(0, 0, 90);
        var local = new GameObject("local").AddComponent<Rotator>();
        var world = new GameObject("world").AddComponent<Rotator>();
        foreach (var r in new[] { local, world })
        {
            r.transform.rotation = tilt;
            r.angularVelocity = new Vec3(0, 45, 0);
        }
        // Creation captured the identity rotation: enabling restores it, so tilt again after the first frame.
        host.Step(0f);
        local.transform.rotation = tilt;
        // Only the world rotator changes the flag, so the other one also checks that local is the
        // default.
        world.isLocal = false;
        world.transform.rotation = tilt;
        // A third of a second at 45 degrees per second is 15 degrees.
        host.Step(1f / 3f);
        // A local turn multiplies on the right of the current rotation and a world turn on the
        // left. Swapping the factors would turn about the wrong axis.
        Approx.Equal(tilt * Rotations.Euler(0, 15, 0), local.transform.rotation);
        Approx.Equal(Rotations.Euler(0, 15, 0) * tilt, world.transform.rotation);
    }

    [Fact]
    public void Re_enabling_returns_to_the_creation_rotation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("r");
        // The rotation is set before the component is added, because the rotator captures it on
        // creation.
        go.transform.localRotation = Rotations.Euler(10, 0, 0);
        var r = go.AddComponent<Rotator>();
        r.angularVelocity = new Vec3(0, 90, 0);
        host.RunFrames(30);
        // Guards the checks below: had the object not turned, they would pass without anything
        // being restored.
        Assert.True(Rotations.Angle(Rotations.Euler(10, 0, 0), go.transform.localRotation) > 10f);
        go.SetActive(false);
        go.SetActive(true);
        Approx.Equal(Rotations.Euler(10, 0, 0), go.transform.localRotation);
        r.enabled = false;
        // The rotation is changed by hand while the component is off, so the returned pose can
        // only come from the captured one. This covers toggling the component, after toggling the
        // whole object above.
        go.transform.localRotation = Quat.Identity;
        r.enabled = true;
        Approx.Equal(Rotations.Euler(10, 0, 0), go.transform.localRotation);
    }

    /// <summary>
    /// The first batch turns in its default local space, the second in world space. In a third of a
    /// second they turn 10 and 20 degrees.
    /// </summary>
    [Fact]
    public void Objects_rotator_spins_each_batch_with_its_own_velocity_and_space()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        c.rotation = Rotations.Euler(90, 0, 0);
        var gone = new GameObject("gone").transform;
        var rotator = new GameObject("rotator").AddComponent<ObjectsRotator>();
        rotator.batches =
        [
            new ObjectsBatch { angularVelocity = new Vec3(0, 30, 0), objects = [a, b, gone] },
            new ObjectsBatch { isLocal = false, angularVelocity = new Vec3(0, 0, 60), objects = [c] },
        ];
        // The destroyed object stays in the batch's array, so the rotator must skip the dead entry
        // and still turn the others.
        EngineObject.DestroyImmediate(gone.gameObject);
        host.Step(1f / 3f);
        Approx.Equal(Rotations.Euler(0, 10, 0), a.rotation);
        Approx.Equal(Rotations.Euler(0, 10, 0), b.rotation);
        Approx.Equal(Rotations.Euler(0, 0, 20) * Rotations.Euler(90, 0, 0), c.rotation);
    }
}

/// <summary>
/// Followers with easing move by the fraction rate × frame time of the remaining gap, so each frame
/// covers less ground than the one before.
/// </summary>
public class FollowerUtilityTests
{
    [Fact]
    public void Position_follower_closes_a_sixth_per_frame_on_the_lerped_axes_only()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").transform;
        target.position = new Vec3(6, 6, -12);
        var f = new GameObject("f").AddComponent<PositionFollower>();
        f.target = target;
        f.useLerp = true;
        f.lerp = new Vec3(10, 0, 10);
        // The factor is 10 / 60 = 1/6 on x and z and 0 on y, so the target at (6, 6, -12) yields
        // (1, 0, -2).
        host.Step(1f / 60f);
        Approx.Equal(new Vec3(1, 0, -2), f.transform.position);
        // The remaining gaps are 5 and 10, and a sixth of each is added: 5/6 on x and 10/6 on z.
        host.Step(1f / 60f);
        Approx.Equal(new Vec3(1 + 5f / 6f, 0, -2 - 10f / 6f), f.transform.position);

        // Without lerp it sits on the target; a lost target leaves it where it is.
        f.useLerp = false;
        host.Step();
        Approx.Equal(target.position, f.transform.position);
        // The reference now points at a destroyed object; the follower must neither fail nor move
        // to the origin.
        EngineObject.DestroyImmediate(target.gameObject);
        host.Step();
        Approx.Equal(new Vec3(6, 6, -12), f.transform.position);
    }

    [Fact]
    public void Rotation_follower_eases_or_copies()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").transform;
        target.rotation = Rotations.Euler(0, 90, 0);
        var f = new GameObject("f").AddComponent<RotationFollower>();
        f.target = target;
        f.useLerp = true;
        // The factor is 30 / 60 = 0.5, which covers 45 of the 90 degrees.
        f.lerp = 30f;                           // half-way each frame at 60 fps
        host.Step(1f / 60f);
        Assert.Equal(45f, Rotations.Angle(Quat.Identity, f.transform.rotation), 1);
        // Here the raw factor is 1000 / 60 ≈ 16.7; without a clamp the rotation would shoot past
        // the target.
        f.lerp = 1000f;                         // the factor clamps at 1
        host.Step(1f / 60f);
        Approx.Equal(target.rotation, f.transform.rotation);
        // The target moves again because the follower already matches it; otherwise the plain copy
        // would prove nothing.
        target.rotation = Rotations.Euler(30, 0, 0);
        f.useLerp = false;
        host.Step();
        Approx.Equal(target.rotation, f.transform.rotation);
    }
}

public class FlipCounterTests
{
    /// <summary>
    /// Turns by a fixed angle per frame, not per second, so a test knows the pose from the frame
    /// count alone.
    /// </summary>
    sealed class Spinner : Component
    {
        public Vec3 degreesPerFrame;
        protected override void Update() => transform.Rotate(degreesPerFrame, Space.World);
    }

    [Fact]
    public void Full_turn_about_a_horizontal_axis_is_two_half_turns()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("body");
        var spin = body.AddComponent<Spinner>();
        var counter = new GameObject("counter").AddComponent<FlipCounter>();
        counter.root = body.transform;
        // The root and the watched direction are set before counting starts, so that the starting
        // pose can serve as the reference.
        counter.SetFlipDirectionChecker(Vec3.UnitY);
        int changes = 0;
        counter.onFlipCountChanged = () => changes++;
        counter.StartCount();

        // At 6 degrees a frame, 30 frames make a half turn and 60 a full one.
        spin.degreesPerFrame = new Vec3(6, 0, 0);
        host.RunFrames(30);                     // upside down
        Assert.Equal(1, counter.GetSemiFlipsCount());
        // Full flips are completed pairs of half flips: one half flip gives 0, two give 1.
        Assert.Equal(0, counter.GetFullFlipsCount());
        host.RunFrames(30);                     // upright again
        Assert.Equal(2, counter.GetSemiFlipsCount());
        Assert.Equal(1, counter.GetFullFlipsCount());
        // The callback fires once per half flip, not once per frame and not only on full turns.
        Assert.Equal(2, changes);

        // Lingering near the axis counts once; stopping freezes the count; reset clears it.
        spin.degreesPerFrame = Vec3.Zero;
        host.RunFrames(10);
        Assert.Equal(2, counter.GetSemiFlipsCount());
        counter.StopCount();
        spin.degreesPerFrame = new Vec3(6, 0, 0);
        // Another full turn would bring the count to 4 if the counter were still running.
        host.RunFrames(60);
        Assert.Equal(2, counter.GetSemiFlipsCount());
        counter.ResetCounter();
        Assert.Equal(0, counter.GetFullFlipsCount());
    }

    [Fact]
    public void Starting_pose_never_counts_even_when_upside_down()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("body");
        // The body already hangs upside down when counting begins, so a counter that assumed an
        // upright start would report one half flip at once.
        body.transform.rotation = Rotations.Euler(180, 0, 0);
        var counter = new GameObject("counter").AddComponent<FlipCounter>();
        counter.root = body.transform;
        counter.SetFlipDirectionChecker(Vec3.UnitY);
        counter.StartCount();
        host.RunFrames(5);
        Assert.Equal(0, counter.GetSemiFlipsCount());
    }

    /// <summary>
    /// The normal loop sees 90, 180, 90, 180 and counts both arrivals at 180. The fixed loop misses
    /// the second pose, since 0.005 s holds no physics step, so it sees 90, 90, 180 and counts one.
    /// </summary>
    [Theory]
    [InlineData(UpdateType.Normal, 2)]
    [InlineData(UpdateType.Fixed, 1)]
    public void Fixed_loop_checks_only_in_physics_steps(UpdateType loop, int expected)
    {
        using var host = new HeadlessHost();
        var body = new GameObject("body").transform;
        var counter = new GameObject("counter").AddComponent<FlipCounter>();
        counter.root = body;
        counter.updateType = loop;
        counter.SetFlipDirectionChecker(Vec3.UnitY);
        counter.StartCount();

        // Sets the pose before stepping, so whichever loop runs within this step sees the new
        // angle.
        void Frame(float angle, float dt)
        {
            body.rotation = Rotations.Euler(angle, 0, 0);
            host.Step(dt);
        }
        Frame(90, 0.02f);
        Frame(180, 0.005f);   // upside down for a frame without a physics step
        Frame(90, 0.02f);
        Frame(180, 0.02f);
        Assert.Equal(expected, counter.GetSemiFlipsCount());
    }
}

public class UVScrollerTests
{
    static readonly int MainTex = Shader.PropertyToID("_MainTex");

    [Fact]
    public void Scroller_moves_only_its_own_material_instance()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        var go = new GameObject("strip");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        // A second renderer on the same asset shows whether scrolling leaks out of the instance.
        var other = new GameObject("other").AddComponent<MeshRenderer>();
        other.sharedMaterial = shared;
        var s = go.AddComponent<UVScroller>();
        s.scrollSpeed = new Vec2(0.5f, -1f);
        host.RunFrames(10, 0.1f);
        Assert.Equal(Vec2.Zero, renderer.material!.GetTextureOffset(MainTex));   // not scrolling yet
        s.scroll = true;
        // One second at (0.5, -1) per second gives that same offset, which shows that the earlier
        // second with scrolling off was not made up for.
        host.RunFrames(10, 0.1f);
        var offset = renderer.material.GetTextureOffset(MainTex);
        Assert.Equal(0.5f, offset.X, 4);
        Assert.Equal(-1f, offset.Y, 4);
        Assert.Equal(Vec2.Zero, shared.GetTextureOffset(MainTex));
        Assert.Equal(Vec2.Zero, other.sharedMaterial!.GetTextureOffset(MainTex));
    }

    [Fact]
    public void Scroller_scrolls_the_named_property()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("strip");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        // Configured before creation, as a template would carry it.
        go.SetActive(false);
        var s = go.AddComponent<UVScroller>();
        // The property name is set while the object is inactive, so it is in place when the
        // scroller starts up.
        s.property = "_DetailTex";
        s.scroll = true;
        s.scrollSpeed = new Vec2(1, 0);
        go.SetActive(true);
        host.RunFrames(5, 0.1f);
        var m = go.GetComponent<MeshRenderer>()!.material!;
        // Half a second at speed 1 moves the named texture by 0.5, and the main texture stays
        // where it was.
        Assert.Equal(0.5f, m.GetTextureOffset(Shader.PropertyToID("_DetailTex")).X, 4);
        Assert.Equal(Vec2.Zero, m.GetTextureOffset(MainTex));
    }

    [Fact]
    public void Shared_scroller_moves_everyone_and_restores_the_asset_when_destroyed()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        // A starting offset other than zero tells restoring the asset apart from merely resetting
        // it to zero.
        shared.SetTextureOffset(MainTex, new Vec2(0.25f, 0));
        var go = new GameObject("sea");
        go.SetActive(false);
        var s = go.AddComponent<SharedUVScroller>();
        s.material = shared;
        s.scroll = true;
        s.scrollSpeed = new Vec2(1, 2);
        go.SetActive(true);
        // The offset is remembered on activation, before any scrolling, and is what destruction
        // puts back.
        Assert.Equal(new Vec2(0.25f, 0), s.cachedOffset);
        // In 0.4 s the scroll adds (0.4, 0.8) to the starting offset, giving (0.65, 0.8) on the
        // shared material itself.
        host.RunFrames(4, 0.1f);
        Assert.Equal(0.65f, shared.GetTextureOffset(MainTex).X, 4);
        Assert.Equal(0.8f, shared.GetTextureOffset(MainTex).Y, 4);

        EngineObject.Destroy(go);
        // Destroy takes effect during the next step, so the asset is checked only after it.
        host.Step();
        Assert.Equal(new Vec2(0.25f, 0), shared.GetTextureOffset(MainTex));
    }
}
