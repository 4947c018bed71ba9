/*
 * Drives Rigidbody, Rigidbody2D and the capsule overlap queries through a HeadlessHost and
 * compares them with results worked out by hand. Most motion tests run frames of 0.02 s, the
 * length of one fixed step, so frames and steps match one to one. The overlap tests place
 * colliders with Make, query a capsule and compare the names of the hits in order, so the sequence
 * matters as well as the set. Tests that want rounder numbers assign the static gravity themselves
 * after opening the host.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsSystemTests
{
    [Fact]
    public void Simulated_body_falls_under_gravity_in_fixed_steps()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("ball").AddComponent<Rigidbody>();
        body.transform.position = new Vec3(1, 10, 0);
        body.velocity = new Vec3(2, 0, 0);

        // 0.1 s of frames is 5 fixed steps of 0.02 s.
        host.RunFrames(5, 0.02f);
        const float g = 9.81f, dt = 0.02f;
        // After five steps the velocity is -9.81 * 0.1 = -0.981; the last argument is the number
        // of decimals compared.
        Assert.Equal(-g * 5 * dt, body.velocity.Y, 4);
        // Velocity first, then position: the drop is g dt² (1 + 2 + ... + 5).
        Assert.Equal(10f - g * dt * dt * 15, body.transform.position.Y, 4);
        // Nothing slows the sideways motion: 1 + 2 * 0.1 = 1.2.
        Assert.Equal(1f + 2f * 5 * dt, body.transform.position.X, 4);

        // Without a full fixed step nothing moves.
        var before = body.transform.position;
        // Half a fixed step only adds to the time waiting to be simulated, so the position must
        // stay exactly equal.
        host.Step(0.01f);
        Assert.Equal(before, body.transform.position);
    }

    [Fact]
    public void Kinematic_disabled_and_gravity_free_bodies_do_not_fall()
    {
        using var host = new HeadlessHost();
        Engine.Physics.Physics.gravity = new Vec3(0, -10, 0);
        var kinematic = new GameObject("k").AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        // A kinematic body ignores both gravity and its own velocity, yet keeps the value, which
        // the last lines of this test rely on.
        kinematic.velocity = new Vec3(0, 5, 0);
        var off = new GameObject("off").AddComponent<Rigidbody>();
        off.gameObject.SetActive(false);
        var floating = new GameObject("float").AddComponent<Rigidbody>();
        floating.useGravity = false;
        floating.velocity = new Vec3(0, 0, 1);
        // The 3D angular velocity is in radians per second, so π over 50 steps of 0.02 s is half a
        // turn. The 2D body below takes degrees.
        floating.angularVelocity = new Vec3(0, MathF.PI, 0);

        host.RunFrames(50, 0.02f);
        Assert.Equal(Vec3.Zero, kinematic.transform.position);
        Assert.Equal(new Vec3(0, 5, 0), kinematic.velocity);
        Assert.Equal(Vec3.Zero, off.transform.position);
        Assert.Equal(1f, floating.transform.position.Z, 4);
        Assert.Equal(0f, floating.transform.position.Y, 5);
        // Half a turn a second about y for one second.
        Assert.Equal(180f, Rotations.Angle(Quat.Identity, floating.transform.rotation), 2);

        // Making a body simulated again lets it fall from where it is.
        kinematic.isKinematic = false;
        host.RunFrames(1, 0.02f);
        Assert.True(kinematic.transform.position.Y > 0f);
        // The stored velocity of 5 takes effect again and one step of gravity removes 0.2, leaving
        // 4.8. That is still upward, hence the positive height just checked.
        Assert.Equal(5f - 10f * 0.02f, kinematic.velocity.Y, 4);
    }

    [Fact]
    public void Dynamic_2d_body_falls_by_its_gravity_scale_and_turns_about_z()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = new Vec2(0, -10);
        var body = new GameObject("b").AddComponent<Rigidbody2D>();
        body.gravityScale = 0.5f;
        body.angularVelocity = 90f;
        var still = new GameObject("s").AddComponent<Rigidbody2D>();
        still.bodyType = RigidbodyType2D.Static;

        host.RunFrames(50, 0.02f);
        // Half of -10 for one second gives -5.
        Assert.Equal(-5f, body.velocity.Y, 3);
        Assert.Equal(0f, body.transform.position.Z);
        Assert.Equal(90f, body.transform.eulerAngles.Z, 2);
        Assert.Equal(Vec3.Zero, still.transform.position);
        Assert.Equal(Vec2.Zero, still.velocity);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_simulation()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("ball").AddComponent<Rigidbody>();
        // Scaled time stands still, so twenty frames never add up to a fixed step and the values
        // stay exactly zero.
        Time.timeScale = 0f;
        host.RunFrames(20, 0.02f);
        Assert.Equal(Vec3.Zero, body.velocity);
        Assert.Equal(Vec3.Zero, body.transform.position);
    }
}

public class OverlapCapsuleTests
{
    /// <summary>
    /// Needs an open host, since the object is built into its world. The object is placed before
    /// the collider is added; size and shape keep their defaults unless the test changes them.
    /// </summary>
    static T Make<T>(string name, Vec3 position) where T : Collider
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Keeps the order of the hits, so comparing names also pins their sequence.
    /// </summary>
    static string[] Names(Collider[] hits) => Array.ConvertAll(hits, h => h.name);

    [Fact]
    public void Finds_each_shape_touching_the_capsule_volume()
    {
        using var host = new HeadlessHost();
        // Capsule from (0,0,0) to (0,4,0), radius 1.
        Make<SphereCollider>("sphere near", new Vec3(1.4f, 2, 0));               // radius 0.5: gap -0.1
        Make<SphereCollider>("sphere far", new Vec3(1.6f, 2, 0));                // gap 0.1
        Make<SphereCollider>("sphere past the cap", new Vec3(0, 5.6f, 0));       // cap reaches 5, sphere from 5.1
        // A unit box scaled by 2 and turned 45° about z points a corner at the capsule: 2.1 - 1.414 = 0.69 away.
        var box = Make<BoxCollider>("rotated box", new Vec3(2.1f, 2, 0));
        box.transform.rotation = Rotations.Euler(0, 0, 45);
        box.transform.localScale = new Vec3(2, 2, 2);
        // Unturned, its face would be 1.1 away.
        var flatBox = Make<BoxCollider>("box beside", new Vec3(2.1f, 2, 0));
        // Centre and half-width match the box above, so only the 45° turn separates a hit from a
        // miss. This one is widened by size, the other by localScale.
        flatBox.size = new Vec3(2, 1, 1);
        // Along z from z = -1.5 to 7.5 (caps excluded), 1.4 below the origin: its surface is 0.9 from the axis.
        var capsule = Make<CapsuleCollider>("lying capsule", new Vec3(0, -1.4f, 3));
        capsule.direction = 2;
        capsule.radius = 0.5f;
        // The height includes both caps: 10 - 2 * 0.5 leaves a segment of 9 around z = 3, from
        // -1.5 to 7.5.
        capsule.height = 10f;
        var trigger = Make<SphereCollider>("trigger", new Vec3(0, 2, 0));
        trigger.isTrigger = true;

        var hits = Engine.Physics.Physics.OverlapCapsule(Vec3.Zero, new Vec3(0, 4, 0), 1f);
        // Triggers are reported like other colliders, and the hits follow the order of creation.
        Assert.Equal(["sphere near", "rotated box", "lying capsule", "trigger"], Names(hits));
    }

    [Fact]
    public void Layer_mask_and_inactive_objects_filter_the_hits()
    {
        using var host = new HeadlessHost();
        var a = Make<SphereCollider>("a", Vec3.Zero);
        var b = Make<SphereCollider>("b", Vec3.Zero);
        b.gameObject.layer = 3;
        var c = Make<SphereCollider>("c", Vec3.Zero);
        c.gameObject.SetActive(false);
        var d = Make<SphereCollider>("d", Vec3.Zero);
        d.enabled = false;

        Assert.Equal(["a", "b"], Names(Engine.Physics.Physics.OverlapCapsule(Vec3.Zero, Vec3.UnitX, 0.1f)));
        // The mask has one bit per layer, so 1 << 3 admits only layer 3, and a on the default
        // layer drops out.
        Assert.Equal(["b"], Names(Engine.Physics.Physics.OverlapCapsule(Vec3.Zero, Vec3.UnitX, 0.1f, 1 << 3)));

        var buffer = new Collider[1];
        // Two colliders overlap but the buffer holds one, so the count is capped at its length and
        // the first hit is kept.
        Assert.Equal(1, Engine.Physics.Physics.OverlapCapsuleNonAlloc(Vec3.Zero, Vec3.UnitX, 0.1f, buffer));
        Assert.Same(a, buffer[0]);

        c.gameObject.SetActive(true);
        // Takes effect within the call, so the next query needs no frame in between to stop seeing
        // a.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Equal(["b", "c"], Names(Engine.Physics.Physics.OverlapCapsule(Vec3.Zero, Vec3.UnitX, 0.1f)));
    }
}
