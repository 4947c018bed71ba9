/*
 * Exercises RagdollRestore3D and RagdollRestore2D on small hierarchies whose root carries both a
 * body and the restore component. Each operation comes in a WithRoot and a WithoutRoot form, and
 * the tests check both the bodies that must change and those that must not. Two orders matter:
 * Save must come before a restore for it to have any effect, and the first operation that looks up
 * the bodies fixes the set used later. Each test creates its HeadlessHost before any objects.
 */
using Corvid.Utils;
using Engine;
using Engine.Physics;

namespace Tacksmith.Tests.Utils;

public class RagdollRestore3DTests
{
    /// <summary>
    /// A root with an arm, a hand parented to the arm, and one inactive limb. The nesting makes the
    /// hand inherit the arm's motion, so poses are mostly compared in local space.
    /// </summary>
    sealed class Doll
    {
        public readonly RagdollRestore3D restore;
        public readonly Rigidbody root, arm, hand;
        public readonly Rigidbody hidden;
        public readonly SphereCollider rootCollider, armCollider;

        public Doll()
        {
            var go = new GameObject("doll");
            root = go.AddComponent<Rigidbody>();
            rootCollider = go.AddComponent<SphereCollider>();
            restore = go.AddComponent<RagdollRestore3D>();
            arm = Limb("arm", go.transform, new Vec3(1, 0, 0));
            armCollider = arm.gameObject.AddComponent<SphereCollider>();
            hand = Limb("hand", arm.transform, new Vec3(0.5f, 0, 0));
            hidden = Limb("hidden", go.transform, new Vec3(0, 1, 0));
            // Deactivated before any restore call, so the component's first lookup finds this body
            // inactive.
            hidden.gameObject.SetActive(false);
            // Kinematic bodies stay put under gravity, so nothing falls until a test switches this
            // off.
            foreach (var b in new[] { root, arm, hand, hidden }) b.isKinematic = true;
        }

        static Rigidbody Limb(string name, Transform parent, Vec3 local)
        {
            var go = GameObject.Create(name, parent);
            go.transform.localPosition = local;
            return go.AddComponent<Rigidbody>();
        }

        /// <summary>
        /// Shifts and tilts the three active bodies in local space, leaving the hidden one alone.
        /// The arm goes from (1, 0, 0) to (1, -3, 2), and calling this again adds the same offset
        /// once more.
        /// </summary>
        public void KnockOver()
        {
            foreach (var b in new[] { root, arm, hand })
            {
                b.transform.localPosition += new Vec3(0, -3, 2);
                b.transform.localRotation = Rotations.Euler(0, 0, 80) * b.transform.localRotation;
            }
        }
    }

    [Fact]
    public void Restore_with_and_without_the_root()
    {
        using var host = new HeadlessHost();
        var d = new Doll();
        // Turned before Save so that the saved root rotation differs from identity, and restoring
        // it can be told from a plain reset.
        d.root.transform.localRotation = Rotations.Euler(0, 30, 0);
        d.restore.Save();
        d.KnockOver();
        // Read after the fall, because the restore without the root must leave the root here, at
        // (0, -3, 2).
        var knockedRoot = d.root.transform.localPosition;

        d.restore.RestoreWithoutRoot();
        Assert.Equal(knockedRoot, d.root.transform.localPosition);
        Approx.Equal(new Vec3(1, 0, 0), d.arm.transform.localPosition);
        Approx.Equal(Quat.Identity, d.hand.transform.localRotation);

        // The second fall takes the root to (0, -6, 4). Restoring again from the single Save shows
        // that the saved pose survives being used.
        d.KnockOver();
        d.restore.RestoreWithRoot();
        Approx.Equal(Vec3.Zero, d.root.transform.localPosition);
        Approx.Equal(Rotations.Euler(0, 30, 0), d.root.transform.localRotation);
        Approx.Equal(new Vec3(1, 0, 0), d.arm.transform.localPosition);
        Approx.Equal(new Vec3(0.5f, 0, 0), d.hand.transform.localPosition);
    }

    [Fact]
    public void Kinematic_without_root_leaves_the_root_simulated_while_the_limbs_stop()
    {
        using var host = new HeadlessHost();
        var d = new Doll();
        d.restore.SetKinematicWithRoot(false);
        // Five steps of gravity give the bodies a downward velocity, so the later stop has
        // something to cancel.
        host.RunFrames(5, 0.02f);
        Assert.True(d.arm.velocity.Y < 0f);

        d.restore.SetKinematicWithoutRoot(true);
        d.restore.ResetVelocityWithoutRoot();
        // World positions taken once the limbs are stopped; the arm's local position alone would
        // hide the ride with its parent.
        var armAt = d.arm.transform.position;
        var rootY = d.root.transform.position.Y;
        host.RunFrames(5, 0.02f);
        Assert.False(d.root.isKinematic);
        Assert.True(d.root.transform.position.Y < rootY);
        Assert.True(d.root.velocity.Y < 0f);
        Assert.Equal(Vec3.Zero, d.arm.velocity);
        // The limbs ride along with the falling root but no longer fall themselves.
        Assert.Equal(d.root.transform.position.Y - rootY, d.arm.transform.position.Y - armAt.Y, 4);

        // The root is still falling at this point, as the limb-only reset left it out.
        d.restore.ResetVelocityWithRoot();
        Assert.Equal(Vec3.Zero, d.root.velocity);
    }

    [Fact]
    public void Bodies_inactive_at_the_first_lookup_are_never_affected()
    {
        using var host = new HeadlessHost();
        var d = new Doll();
        // This first call performs the lookup while the hidden limb is inactive. Activating the
        // limb afterwards does not add it, so it keeps layer 0 and the kinematic flag set by Doll.
        d.restore.SetLayerWithRoot(7);
        d.hidden.gameObject.SetActive(true);
        d.restore.SetLayerWithRoot(8);
        d.restore.SetKinematicWithRoot(false);
        d.restore.SetActiveWithRoot(true);
        Assert.Equal(8, d.hand.gameObject.layer);
        Assert.Equal(0, d.hidden.gameObject.layer);
        Assert.True(d.hidden.isKinematic);

        d.restore.SetLayerWithoutRoot(9);
        // The root keeps the 8 from the earlier call, while the arm moves on to 9.
        Assert.Equal(8, d.root.gameObject.layer);
        Assert.Equal(9, d.arm.gameObject.layer);
    }

    [Fact]
    public void Trigger_activation_and_destroyed_limbs()
    {
        using var host = new HeadlessHost();
        var d = new Doll();
        d.restore.SetIsTriggerWithoutRoot(true);
        Assert.False(d.rootCollider.isTrigger);
        Assert.True(d.armCollider.isTrigger);
        d.restore.SetIsTriggerWithRoot(false);
        Assert.False(d.armCollider.isTrigger);

        d.restore.SetActiveWithoutRoot(false);
        Assert.True(d.root.gameObject.activeSelf);
        Assert.False(d.arm.gameObject.activeSelf);
        // The hand is checked through its own flag, so being hidden by its inactive parent would
        // not be enough.
        Assert.False(d.hand.gameObject.activeSelf);
        d.restore.SetActiveWithoutRoot(true);

        d.restore.Save();
        // Destroyed after both the lookup and the Save, so later calls meet a dead entry. They
        // must pass over it without throwing and still reach the arm.
        EngineObject.DestroyImmediate(d.hand.gameObject);
        d.restore.SetKinematicWithRoot(false);
        d.restore.RestoreWithRoot();
        Assert.False(d.arm.isKinematic);
    }

    [Fact]
    public void Bodies_destroyed_or_added_after_the_first_lookup_are_skipped()
    {
        using var host = new HeadlessHost();
        var d = new Doll();
        d.restore.SetLayerWithoutRoot(3);                  // the first lookup
        // Destroys only the body component; the object and its restore component live on and can
        // take a new body.
        EngineObject.DestroyImmediate(d.root);
        var newRoot = d.restore.gameObject.AddComponent<Rigidbody>();
        // Starts as true so that a wrongly applied SetKinematicWithoutRoot(false) would show.
        newRoot.isKinematic = true;
        // The body array was never refreshed, so the new root body is not in it; the arm still is.
        d.restore.SetKinematicWithoutRoot(false);
        Assert.True(newRoot.isKinematic);
        Assert.False(d.arm.isKinematic);
    }

    [Fact]
    public void Restore_before_any_save_does_nothing()
    {
        using var host = new HeadlessHost();
        var d = new Doll();
        d.KnockOver();
        // The knocked-over position is the expected one: without a saved pose, both restores must
        // leave the limbs where they lie.
        var at = d.arm.transform.localPosition;
        d.restore.RestoreWithRoot();
        d.restore.RestoreWithoutRoot();
        Assert.Equal(at, d.arm.transform.localPosition);
    }
}

/// <summary>
/// Covers the 2D variant with one root and one limb. Neither body is made kinematic at first, so
/// both fall as soon as frames run.
/// </summary>
public class RagdollRestore2DTests
{
    [Fact]
    public void Resets_2d_velocities_and_switches_kinematic_and_triggers()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("doll");
        var root = go.AddComponent<Rigidbody2D>();
        var rootCollider = go.AddComponent<BoxCollider2D>();
        var restore = go.AddComponent<RagdollRestore2D>();
        var limbGo = GameObject.Create("limb", go.transform);
        limbGo.transform.localPosition = new Vec3(0, -1, 0);
        var limb = limbGo.AddComponent<Rigidbody2D>();
        var limbCollider = limbGo.AddComponent<BoxCollider2D>();

        // Saved before the fall, so the limb's stored local position is (0, -1, 0).
        restore.Save();
        host.RunFrames(10, 0.02f);
        Assert.True(limb.velocity.Y < 0f);
        restore.ResetVelocityWithoutRoot();
        Assert.Equal(Vec2.Zero, limb.velocity);
        Assert.True(root.velocity.Y < 0f);
        // Set by hand so that there is a spin for the reset to clear; the zero check would
        // otherwise prove little.
        root.angularVelocity = 40f;
        restore.ResetVelocityWithRoot();
        Assert.Equal(Vec2.Zero, root.velocity);
        Assert.Equal(0f, root.angularVelocity);

        restore.SetKinematicWithoutRoot(true);
        Assert.True(limb.isKinematic);
        Assert.False(root.isKinematic);
        restore.SetIsTriggerWithoutRoot(true);
        Assert.True(limbCollider.isTrigger);
        Assert.False(rootCollider.isTrigger);

        restore.RestoreWithoutRoot();
        Approx.Equal(new Vec3(0, -1, 0), limb.transform.localPosition);
        // The root began at height 0 and is still below it, so the limb's restore did not lift it.
        Assert.True(root.transform.position.Y < 0f);
    }
}
