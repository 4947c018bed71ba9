/*
 * Checks two helpers that save a transform relation and bring it back. ChildFollower remembers its
 * child's local pose; after the child is moved in the world, Restore moves the parent so that the
 * child keeps its new world pose and regains the saved local one. ParentRestore remembers an
 * object's parent and local pose and undoes a later re-parenting. In both, Save must come before
 * the change and Restore after it, and each test needs a live host for its objects.
 */
using Corvid.Utils;
using Engine;

namespace Tacksmith.Tests.Play;

public class FollowerTests
{
    static (ChildFollower follower, Transform child) Rig(Vec3 childLocal, Vec3? childEuler = null)
    {
        var f = new GameObject("F").AddComponent<ChildFollower>();
        var c = new GameObject("C").transform;
        // Passing false keeps local values on attachment; the child's local pose is then set
        // explicitly, under a follower standing at the origin.
        c.SetParent(f.transform, false);
        c.localPosition = childLocal;
        c.localEulerAngles = childEuler ?? Vec3.Zero;
        f.child = c;
        return (f, c);
    }

    [Fact]
    public void Moved_child_drags_the_parent_along()
    {
        using var host = new HeadlessHost();
        var (f, c) = Rig(new Vec3(0, 0, 1));
        f.Save();
        c.position = new Vec3(5, 0, 0);
        f.Restore();
        Approx.Equal(new Vec3(5, 0, 0), c.position);
        // The child sits 1 ahead of its parent in Z, so with the child at (5, 0, 0) the parent
        // belongs at (5, 0, −1).
        Approx.Equal(new Vec3(5, 0, -1), f.transform.position);
        Approx.Equal(Vec3.Zero, Rotations.ToEuler(f.transform.rotation));
    }

    [Fact]
    public void Turned_child_turns_the_parent_about_it()
    {
        using var host = new HeadlessHost();
        var (f, c) = Rig(new Vec3(0, 0, 1));
        f.Save();
        c.rotation = Rotations.Euler(0, 90, 0);
        f.Restore();
        Approx.Equal(Rotations.Euler(0, 90, 0), f.transform.rotation);
        // The turn takes the saved offset (0, 0, 1) to (1, 0, 0), so the parent stands at (0, 0,
        // 1) − (1, 0, 0) = (−1, 0, 1), while the child stays in place.
        Approx.Equal(new Vec3(-1, 0, 1), f.transform.position);
        Approx.Equal(new Vec3(0, 0, 1), c.position);
        Approx.Equal(Quat.Identity, c.localRotation);
    }

    /// <summary>
    /// Turns of 90 degrees and angles on several axes together can be written as more than one set
    /// of Euler angles, so the test compares rotations rather than angles.
    /// </summary>
    public static TheoryData<Vec3, Vec3, Vec3, Vec3> Poses => new()
    {
        // child local position, child local angles, new world position, new world angles
        { new Vec3(0.6f, 2f, -0.6f), new Vec3(-90, 180, 0), new Vec3(0, 0, 0), Vec3.Zero },
        { new Vec3(-1.4f, 0.65f, 2.4f), new Vec3(0, 0, -90), new Vec3(1, 2, 3), new Vec3(10, 20, 30) },
        { new Vec3(1.7f, 0.3f, 0.4f), new Vec3(25, 40, 65), new Vec3(-3, 1, 0.5f), new Vec3(300, 15, 200) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Child_ends_at_the_given_world_pose_with_its_saved_local_pose(Vec3 local, Vec3 euler, Vec3 worldPos, Vec3 worldEuler)
    {
        using var host = new HeadlessHost();
        var (f, c) = Rig(local, euler);
        // The parent starts moved and turned, so a Restore that worked only from the origin would
        // fail.
        f.transform.position = new Vec3(0, -1.5f, 2.5f);
        f.transform.eulerAngles = new Vec3(0, 30, 0);
        var savedLocal = c.localRotation;
        f.Save();
        // Moving the child alone changes its local pose; Restore has to bring that back without
        // losing this world pose.
        c.SetPositionAndRotation(worldPos, Rotations.Euler(worldEuler));
        f.Restore();
        Approx.Equal(worldPos, c.position);
        Approx.Equal(Rotations.Euler(worldEuler), c.rotation);
        Approx.Equal(local, c.localPosition);
        Approx.Equal(savedLocal, c.localRotation);
        // Restoring again after one save is stable.
        f.Restore();
        Approx.Equal(worldPos, c.position);
    }

    [Fact]
    public void Parent_restore_brings_back_parent_and_local_pose_but_not_scale()
    {
        using var host = new HeadlessHost();
        var home = new GameObject("home").transform;
        var nail = new GameObject("nail").AddComponent<ParentRestore>();
        nail.transform.SetParent(home, false);
        nail.transform.localPosition = new Vec3(0, 0.45f, 0);
        nail.transform.localEulerAngles = new Vec3(0, 30, 0);
        nail.Save();

        var other = new GameObject("other").transform;
        other.localScale = new Vec3(2, 2, 2);
        // Passing true keeps the world pose, which rewrites the local values; the lines after it
        // then spoil them further, so nothing saved is left in place.
        nail.transform.SetParent(other, true);
        nail.transform.localPosition = new Vec3(3, -1, 0);
        nail.transform.localEulerAngles = new Vec3(40, 0, 10);
        nail.transform.localScale = new Vec3(0.25f, 0.25f, 0.25f); // world scale 0.5

        // The parent has to be put back before the local pose, since attaching with the world pose
        // kept would overwrite local values set earlier.
        nail.Restore();
        Assert.Same(home, nail.transform.parent);
        Approx.Equal(new Vec3(0, 0.45f, 0), nail.transform.localPosition);
        Approx.Equal(Rotations.Euler(0, 30, 0), nail.transform.localRotation);
        // Re-attachment keeps the world scale, so the local scale under the unscaled home is 0.5.
        Approx.Equal(new Vec3(0.5f, 0.5f, 0.5f), nail.transform.localScale);
    }

    /// <summary>
    /// Having no parent is a state to save like any other: Restore must detach the object, and at
    /// the root its local position is its world position.
    /// </summary>
    [Fact]
    public void Parent_restore_of_a_root_object_returns_it_to_the_root()
    {
        using var host = new HeadlessHost();
        var nail = new GameObject("nail").AddComponent<ParentRestore>();
        nail.transform.localPosition = new Vec3(1, 2, 3);
        nail.Save();
        nail.transform.SetParent(new GameObject("p").transform, true);
        nail.Restore();
        Assert.Null(nail.transform.parent);
        Approx.Equal(new Vec3(1, 2, 3), nail.transform.position);
    }
}
