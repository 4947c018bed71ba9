/*
 * Checks the accessors of Corvid.Core.Base against the engine objects they read and write:
 * transform, rect, collider, rigidbody, material and active state. The tests start a headless
 * host, then build an object carrying a Probe, the smallest concrete Base, and compare what its
 * accessors report with the engine's own values. One test uses a subclass with overridden
 * accessors instead, to pin down which calls pass through the overridable methods. The host has to
 * exist before any object is created, and it is disposed when the test ends.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Tacksmith.Tests.Base;

public class AccessorTests
{
    /// <summary>
    /// With rect set, the object gets the kind of transform that the anchored position and rect
    /// size accessors need; on a plain one they throw.
    /// </summary>
    static Probe Make(string name = "probe", Transform? parent = null, bool rect = false)
    {
        var go = GameObject.Create(name, parent, rect);
        return go.AddComponent<Probe>();
    }

    /// <summary>
    /// Each row starts from (1, 2, 3), writes 5 to one axis and expects the other two unchanged, so
    /// the x row ends at (5, 2, 3).
    /// </summary>
    [Theory]
    [InlineData('x', 5f, 5f, 2f, 3f)]
    [InlineData('y', 5f, 1f, 5f, 3f)]
    [InlineData('z', 5f, 1f, 2f, 5f)]
    public void One_axis_world_position_writer_keeps_the_other_axes(char axis, float value, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        // A rotated, scaled parent makes world and local differ, so a local write would show.
        var parent = new GameObject("parent").transform;
        parent.position = new Vec3(10, 0, 0);
        parent.localEulerAngles = new Vec3(0, 90, 0);
        parent.localScale = new Vec3(2, 2, 2);
        var p = Make(parent: parent);
        p.SetPosition(new Vec3(1, 2, 3));
        if (axis == 'x') p.SetPositionX(value); else if (axis == 'y') p.SetPositionY(value); else p.SetPositionZ(value);
        // Compared approximately, because the world position is worked out through the parent's
        // rotation and scale and may carry rounding errors.
        Approx.Equal(new Vec3(ex, ey, ez), p.GetPosition());
        Assert.Equal(ex, p.GetPositionX(), 3);
        Assert.Equal(ey, p.GetPositionY(), 3);
        Assert.Equal(ez, p.GetPositionZ(), 3);
    }

    [Fact]
    public void Local_rotation_axis_writer_keeps_the_other_angles()
    {
        using var host = new HeadlessHost();
        var p = Make();
        p.SetLocalRotation(new Vec3(10, 20, 0));
        // Writing one angle has to read the other two back and write them again, so X and Y must
        // still be 10 and 20 afterwards.
        p.SetLocalRotationZ(45);
        Assert.Equal(10f, p.GetLocalRotationX(), 3);
        Assert.Equal(20f, p.GetLocalRotationY(), 3);
        Assert.Equal(45f, p.GetLocalRotationZ(), 3);
    }

    [Fact]
    public void Scale_writers_uniform_then_one_axis()
    {
        using var host = new HeadlessHost();
        var p = Make();
        p.SetScale(2);
        Assert.Equal(new Vec3(2, 2, 2), p.GetScale());
        // Only Y changes on top of the uniform scale: (2, 2, 2) becomes (2, 3, 2).
        p.SetScaleY(3);
        Assert.Equal(new Vec3(2, 3, 2), p.transform.localScale);
        p.SetScale(1, 4, 5);
        Assert.Equal(new Vec3(1, 4, 5), p.GetScale());
    }

    /// <summary>Reports doubled positions and counts whole-value writes.</summary>
    sealed class Overriding : Corvid.Core.Base
    {
        /// <summary>
        /// Counts the calls that arrive at the overrides, which shows whether a single-axis writer
        /// went through the whole-value writer or around it.
        /// </summary>
        public int setPositionCalls, setScaleCalls, setRotationCalls;
        /// <summary>
        /// Doubling makes the route visible: a reader that goes through this override reports twice
        /// the engine's value.
        /// </summary>
        public override Vec3 GetPosition() => base.GetPosition() * 2;
        public override void SetPosition(Vec3 position) { setPositionCalls++; base.SetPosition(position); }
        public override void SetRotation(Vec3 eulerAngles) { setRotationCalls++; base.SetRotation(eulerAngles); }
        public override void SetScale(Vec3 scale) { setScaleCalls++; base.SetScale(scale); }
    }

    /// <summary>
    /// Subclasses may rely on this contract: an override of SetPosition or SetRotation also sees
    /// single-axis writes, whereas an override of SetScale does not see SetScaleX or SetScaleZ.
    /// </summary>
    [Fact]
    public void Derived_accessors_go_through_overridable_ones_except_the_scale_axis_writers()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Overriding>();
        o.transform.position = new Vec3(1, 2, 3);
        // The engine holds Y = 2, so 4 proves that GetPositionY asks the overridden GetPosition.
        Assert.Equal(4f, o.GetPositionY());

        // The writer reads the engine (not the doubled reader) and passes through SetPosition.
        o.SetPositionX(7);
        Assert.Equal(1, o.setPositionCalls);
        Assert.Equal(new Vec3(7, 2, 3), o.transform.position);

        o.SetRotationY(30);
        Assert.Equal(1, o.setRotationCalls);

        o.SetScaleX(3);
        o.SetScaleZ(3);
        // The scale did change to (3, 1, 3), yet SetScale was not called. Routing the axis writers
        // through it would alter what existing overrides receive.
        Assert.Equal(0, o.setScaleCalls);
        Assert.Equal(new Vec3(3, 1, 3), o.transform.localScale);
    }

    [Fact]
    public void Rect_axis_writers_keep_the_other_component()
    {
        using var host = new HeadlessHost();
        var p = Make(rect: true);
        p.SetAnchoredPosition(new Vec2(10, 20));
        // Each single-component write must carry the other one over: (10, 20) becomes (10, -5),
        // then (3, -5). The rect size below follows the same rule.
        p.SetAnchoredPositionY(-5);
        Assert.Equal(new Vec2(10, -5), p.GetAnchoredPosition());
        p.SetAnchoredPositionX(3);
        Assert.Equal(new Vec2(3, -5), p.GetAnchoredPosition());

        p.SetRectSize(new Vec2(200, 80));
        p.SetRectHeight(50);
        Assert.Equal(new Vec2(200, 50), p.GetRectSize());
        p.SetRectWidth(120);
        Assert.Equal(120f, p.GetRectWidth());
        Assert.Equal(50f, p.GetRectHeight());
    }

    /// <summary>
    /// The rect accessors need a rect transform as a precondition. On any other they fail with a
    /// cast exception instead of returning a default value.
    /// </summary>
    [Fact]
    public void Rect_operations_on_a_plain_transform_fail()
    {
        using var host = new HeadlessHost();
        var p = Make();
        Assert.Throws<InvalidCastException>(() => p.GetAnchoredPosition());
    }

    [Fact]
    public void Collider_and_rigidbody_setters_reach_the_components()
    {
        using var host = new HeadlessHost();
        var p = Make();
        // A missing component is reported as null, not as an error. The same getters must find the
        // components added just below, so a miss must not be remembered.
        Assert.Null(p.GetCollider());
        Assert.Null(p.GetRigidbody());
        var box = p.gameObject.AddComponent<BoxCollider>();
        var body = p.gameObject.AddComponent<Rigidbody>();

        p.SetColliderTrigger(true);
        p.SetRigidbodyKinematic(true);
        p.SetRigidbodyCollisionDetection(CollisionDetectionMode.ContinuousDynamic);

        Assert.True(box.isTrigger);
        Assert.Same(box, p.GetCollider());
        Assert.Same(box, p.GetBoxCollider());
        // The general getter returns whatever collider is there, while the typed ones return null
        // unless the collider is of their own kind.
        Assert.Null(p.GetSphereCollider());
        Assert.Null(p.GetCapsuleCollider());
        Assert.True(body.isKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, body.collisionDetectionMode);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        // The parent is moved and turned, so keeping the world pose forces the local values to
        // change. A parent at the origin would hide a reparenting that kept the local pose.
        parent.position = new Vec3(5, 0, 0);
        parent.localEulerAngles = new Vec3(0, 45, 0);
        var p = Make();
        p.SetPosition(new Vec3(1, 2, 3));
        p.SetRotation(new Vec3(0, 10, 0));

        p.SetParent(parent);
        Assert.Same(parent, p.transform.parent);
        Approx.Equal(new Vec3(1, 2, 3), p.GetPosition());
        Assert.Equal(10f, p.GetRotationY(), 3);

        // Leaving the parent must keep the world position too, so the local values are converted
        // back.
        p.Unparent();
        Assert.Null(p.transform.parent);
        Approx.Equal(new Vec3(1, 2, 3), p.GetPosition());
    }

    [Fact]
    public void Colour_accessors_reach_the_properties_the_shaders_read_by_name()
    {
        using var host = new HeadlessHost();
        var p = Make();
        var r = p.gameObject.AddComponent<MeshRenderer>();
        var shared = new Material();
        var shadow = new Engine.Color(0.1f, 0.2f, 0.3f, 1f);
        // Set by shader property name, then read below through the ID that Base holds, which shows
        // that both name the same property. The colour and fade writes in between must leave it
        // alone.
        shared.SetColor(Shader.PropertyToID("_ShadowColor"), shadow);
        r.sharedMaterial = shared;

        p.SetColor(Engine.Color.red);
        Assert.Equal(Engine.Color.red, r.material!.GetColor(Shader.PropertyToID("_Color")));
        p.SetFade(0.25f);
        Assert.Equal(0.25f, r.material.GetColor(Shader.PropertyToID("_Color")).a);
        Assert.Equal(shadow, p.GetColor(Corvid.Core.Base.CorvidShadowColorPropertyID));
    }

    [Fact]
    public void Activate_and_deactivate_run_the_hooks()
    {
        using var host = new HeadlessHost();
        var p = Make();
        var child = Make("child", p.transform);
        // Only the parent is switched; the child is checked because its state in the hierarchy has
        // to follow in both directions.
        p.Deactivate();
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.False(child.isActiveAndEnabled);
        p.Activate();
        Assert.True(child.isActiveAndEnabled);
    }
}
