/*
 * Checks the rotation helpers, the poses and sibling order of Transform, and what Instantiate
 * copies, remaps or shares. Poses are compared with worked numbers or with Composed, which walks
 * the parent chain from local values and so cannot repeat a stale cached result. The Instantiate
 * tests fill a template's component with references inside and outside the template, clone it, and
 * look at where the copy's references lead. A test that creates objects opens a HeadlessHost
 * first, because objects are built into the current world. Rotations are compared by the angle
 * between them, as different numbers can describe the same turn.
 */
namespace Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Turning_90_about_y_carries_forward_to_right()
    {
        var q = Rotations.Euler(0, 90, 0);
        Approx.Equal(new Vec3(1, 0, 0), Vec3.Transform(new Vec3(0, 0, 1), q));
        // z about Z first, then x, then y: (90, 90, 0) sends forward down then round.
        var q2 = Rotations.Euler(90, 0, 0);
        Approx.Equal(new Vec3(0, -1, 0), Vec3.Transform(new Vec3(0, 0, 1), q2));
        var composed = Rotations.Euler(30, 40, 50);
        // The rightmost factor applies first, so this turns 50° about z, then 30° about x, then
        // 40° about y. Swapping factors gives a different rotation.
        var manual = Rotations.Euler(0, 40, 0) * Rotations.Euler(30, 0, 0) * Rotations.Euler(0, 0, 50);
        Assert.True(Rotations.Angle(composed, manual) < 1e-3f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 10, 200)]
    [InlineData(45, 270, 359.5)]
    [InlineData(80, 179, 1)]
    [InlineData(300, 0, 90)]
    public void Euler_angles_round_trip_without_drift(float x, float y, float z)
    {
        var e = new Vec3(x, y, z);
        var back = Rotations.ToEuler(Rotations.Euler(e));
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 359.99999f);
        // The angles may come back as a different triple for the same rotation, so the rotations
        // are compared and not x, y and z.
        Assert.True(Rotations.Angle(Rotations.Euler(e), Rotations.Euler(back)) < 1e-3f);
        // Writing back and reading again must not drift.
        var again = Rotations.ToEuler(Rotations.Euler(back));
        // DeltaAngle measures the short way round, so 359.9998 and 0.0001 count as close where a
        // plain subtraction would report almost 360.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(back.X, again.X)) < 1e-3f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(back.Y, again.Y)) < 1e-3f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(back.Z, again.Z)) < 1e-3f);
    }

    /// <summary>The world pose of a transform composed from the local poses up the chain, without any cache.</summary>
    static (Vec3 pos, Quat rot) Composed(Transform t)
    {
        var m = Matrix4x4.Identity;
        var q = Quat.Identity;
        // Climbs from the transform to its root, so each pass adds the next outer space.
        for (var x = t; x != null; x = x.parent)
        {
            // These matrices act on row vectors, so the leftmost applies first: scale, rotation,
            // translation, then the parent's matrix on the right.
            m *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
            // Quaternions compose the other way round, so the parent's rotation goes on the left.
            // Scale plays no part in q.
            q = x.localRotation * q;
        }
        // The transform's own origin, carried through the whole chain, is its world position.
        return (Vec3.Transform(Vec3.Zero, m), q);
    }

    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("grandparent turns")]
    [InlineData("parent scales")]
    [InlineData("leaf moves")]
    [InlineData("leaf moves under another parent")]
    [InlineData("middle moves under another parent")]
    [InlineData("middle leaves the hierarchy")]
    [InlineData("rect parent resizes")]
    public void World_poses_read_after_any_change_up_the_chain_are_current(string change)
    {
        using var host = new HeadlessHost();
        var top = new GameObject("top", typeof(RectTransform)).transform;
        var mid = new GameObject("mid", typeof(RectTransform)).transform;
        var leaf = new GameObject("leaf", typeof(RectTransform)).transform;
        var other = new GameObject("other").transform;
        // False keeps the local values, so the chain is built without converting any pose.
        mid.SetParent(top, false);
        leaf.SetParent(mid, false);
        other.localPosition = new Vec3(-3, 0, 1);
        other.localRotation = Rotations.Euler(0, 45, 0);
        ((RectTransform)mid).anchorMin = Vec2.Zero;
        ((RectTransform)mid).anchorMax = Vec2.One;
        ((RectTransform)leaf).anchorMin = ((RectTransform)leaf).anchorMax = Vec2.One;
        top.localPosition = new Vec3(1, 2, 3);
        mid.localRotation = Rotations.Euler(10, 20, 30);
        leaf.localPosition = new Vec3(0, 1, 0);
        // Read everything once so every cache is filled.
        foreach (var t in new[] { top, mid, leaf, other }) { _ = t.position; _ = t.rotation; _ = t.worldToLocalMatrix; }

        switch (change)
        {
            case "grandparent moves": top.position = new Vec3(5, -1, 2); break;
            case "grandparent turns": top.Rotate(new Vec3(0, 90, 0)); break;
            case "parent scales": mid.localScale = new Vec3(2, 1, 0.5f); break;
            case "leaf moves": leaf.Translate(new Vec3(1, 1, 1)); break;
            case "leaf moves under another parent": leaf.SetParent(other, false); break;
            // True keeps mid's world pose by rewriting its local one. Leaf's local values stay as
            // they are, so its pose must still follow from the new chain.
            case "middle moves under another parent": mid.SetParent(other, true); break;
            case "middle leaves the hierarchy": mid.SetParent(null, false); break;
            // Mid's anchors span top from (0,0) to (1,1) and leaf is anchored at (1,1), so a new
            // size for top must travel through mid to leaf, though neither is written to.
            case "rect parent resizes": ((RectTransform)top).sizeDelta = new Vec2(300, 50); break;
        }

        // Computed after the change from local values alone, so one expectation serves each case
        // of the switch.
        var (pos, rot) = Composed(leaf);
        Approx.Equal(pos, leaf.position);
        Assert.True(Rotations.Angle(rot, leaf.rotation) < 1e-3f, $"{change}: rotation {leaf.rotation} vs {rot}");
        // A point at leaf's own position must map to its origin, which checks the inverse
        // direction as well; a stale inverse matrix would give an offset.
        Approx.Equal(Vec3.Zero, leaf.InverseTransformPoint(leaf.position));
        Approx.Equal(pos, leaf.localToWorldMatrix.Translation);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vec3(1, 2, 3);
        parent.rotation = Rotations.Euler(0, 90, 0);
        parent.localScale = new Vec3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.position = new Vec3(5, 0, 0);
        child.rotation = Rotations.Euler(0, 45, 0);

        child.SetParent(parent);
        Approx.Equal(new Vec3(5, 0, 0), child.position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), child.rotation) < 1e-3f);
        // The parent is scaled by 2, so keeping a world scale of 1 means the child's local scale
        // became 0.5.
        Approx.Equal(Vec3.One, child.lossyScale);
        // Worked through: (5,0,0) minus the parent's (1,2,3) is (4,-2,-3); undoing the 90° turn
        // gives (3,-2,4), and undoing the scale gives (1.5,-1,2).
        Approx.Equal(new Vec3(0, 0, 0) + parent.InverseTransformPoint(new Vec3(5, 0, 0)), child.localPosition);

        var other = new GameObject("o").transform;
        other.localPosition = new Vec3(1, 0, 0);
        other.SetParent(parent, false);
        Approx.Equal(new Vec3(1, 0, 0), other.localPosition);
        // Local (1,0,0) scaled by 2 and turned 90° about y lands at parent + (0,0,-2).
        Approx.Equal(new Vec3(1, 2, 1), other.position);
    }

    [Fact]
    public void Sibling_order_and_rotate_around()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").transform;
        var a = GameObject.Create("a", p).transform;
        var b = GameObject.Create("b", p).transform;
        var c = GameObject.Create("c", p).transform;
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, p.Children().Select(t => t.name));
        // The order was c, a, b. Index 2 is the last place among three children, so it becomes c,
        // b, a.
        a.SetSiblingIndex(2);
        Assert.Equal(2, a.GetSiblingIndex());

        var t = new GameObject("t").transform;
        t.position = new Vec3(0, 0, 1);
        // The orbit moves the object and turns it by the same 90°, which is why position and
        // forward both end at (1,0,0).
        t.RotateAround(Vec3.Zero, Vec3.UnitY, 90);
        Approx.Equal(new Vec3(1, 0, 0), t.position);
        Approx.Equal(new Vec3(1, 0, 0), t.forward);
    }

    [Fact]
    public void Instantiate_remaps_internal_references_and_shares_outside_ones()
    {
        using var host = new HeadlessHost();
        var asset = new Engine.Rendering.Material();
        var outside = new GameObject("outside").transform;
        var template = GameObject.CreateTemplate("tpl");
        var inner = GameObject.Create("inner", template.transform);
        var counter = inner.AddComponent<Counter>();
        var holder = template.AddComponent<Holder>();
        holder.inner = inner;
        holder.innerTransform = inner.transform;
        holder.innerComponent = counter;
        // A reference to itself makes the graph cyclic, so cloning has to map holder to its copy
        // instead of following the field again.
        holder.self = holder;
        holder.list.Add(inner.transform);
        holder.list.Add(outside);
        holder.array = new[] { inner.transform };
        holder.sharedAsset = asset;
        holder.record.target = inner.transform;
        holder.record.number = 7;

        // Passing a component clones its whole object with the children and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(holder);
        var copyInner = copy.transform.GetChild(0).gameObject;
        Assert.NotSame(holder, copy);
        Assert.Same(copyInner, copy.inner);
        Assert.Same(copyInner.transform, copy.innerTransform);
        Assert.Same(copyInner.GetComponent<Counter>(), copy.innerComponent);
        Assert.Same(copy, copy.self);
        Assert.NotSame(holder.list, copy.list);
        Assert.Same(copyInner.transform, copy.list[0]);
        // This transform is not under the template, so the new list keeps the very same reference,
        // while its neighbour is remapped.
        Assert.Same(outside, copy.list[1]);
        Assert.Same(copyInner.transform, copy.array[0]);
        Assert.Same(asset, copy.sharedAsset);
        // The record is an object of its own: the copy gets a new one, with the reference inside
        // remapped and the number carried over.
        Assert.NotSame(holder.record, copy.record);
        Assert.Same(copyInner.transform, copy.record.target);
        Assert.Equal(7, copy.record.number);
        // The template itself is untouched and outside the scene.
        Assert.Same(inner, holder.inner);
        Assert.True(template.isTemplate);
        Assert.False(copy.gameObject.isTemplate);
        Assert.Contains(copy.gameObject, host.World.Roots);
    }

    [Fact]
    public void Instantiate_copies_nested_lists_primitive_arrays_and_marked_structs()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("tpl");
        var inner = GameObject.Create("inner", template.transform).transform;
        var holder = template.AddComponent<Holder>();
        holder.numbers = new[] { 1f, 2f };
        var row = new List<Transform> { inner };
        holder.nested.Add(row);
        // The same list goes in twice on purpose. The copy must hold one new list in both places,
        // not two equal ones.
        holder.nested.Add(row);
        holder.copiedPair = new Holder.Pair { target = inner, number = 3 };
        holder.plainPair = new Holder.PlainPair { target = inner };

        var copy = EngineObject.Instantiate(holder);
        var copyInner = copy.transform.GetChild(0);

        Assert.NotSame(holder.numbers, copy.numbers);
        Assert.Equal(new[] { 1f, 2f }, copy.numbers);
        Assert.NotSame(row, copy.nested[0]);
        Assert.Same(copy.nested[0], copy.nested[1]);
        Assert.Same(copyInner, copy.nested[0][0]);
        Assert.Same(copyInner, copy.copiedPair.target);
        Assert.Equal(3, copy.copiedPair.number);
        // Unlike copiedPair, this struct is carried over as it stands, so its reference still
        // leads to the template's inner object and not to the copy's.
        Assert.Same(inner, copy.plainPair.target);
        // The template's own values are untouched.
        Assert.Same(inner, holder.copiedPair.target);
        Assert.Same(inner, holder.nested[0][0]);
    }

    [Fact]
    public void Template_components_get_no_hooks_until_instantiated()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = GameObject.CreateTemplate("tpl");
        var probe = template.AddComponent<HookProbe>();
        probe.log = log;
        probe.tagName = "t";
        // Two whole frames pass, enough for hooks to show up in the log if the template took part
        // in the scene.
        host.RunFrames(2);
        Assert.Empty(log);
        var copy = EngineObject.Instantiate(template);
        // Lists are copied with the object, so the copy logs into its own list.
        var copyLog = copy.GetComponent<HookProbe>()!.log;
        Assert.NotSame(log, copyLog);
        // No frame runs after Instantiate, so both hooks fire within the call. The "t:" prefix
        // shows that the fields were copied before Awake ran.
        Assert.Equal(new[] { "t:Awake", "t:OnEnable" }, copyLog);
        Assert.Empty(log);
    }
}
