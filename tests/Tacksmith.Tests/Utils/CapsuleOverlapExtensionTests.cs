/*
 * Checks that the overlap query of a capsule collider follows the collider's own rotation and
 * obeys the layer mask.
 */
using Engine;
using Engine.Physics;

namespace Tacksmith.Tests.Utils;

public class CapsuleOverlapExtensionTests
{
    [Fact]
    public void A_turned_capsule_collider_finds_what_lies_along_its_own_axis_and_nothing_beside_it()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe");
        probe.transform.position = new Vec3(10, 0, 0);
        probe.transform.rotation = Rotations.Euler(0, 0, 90); // its y axis now points along -x
        var capsule = probe.AddComponent<CapsuleCollider>();
        capsule.direction = 1;
        capsule.height = 6;
        capsule.radius = 0.5f;
        probe.layer = 2;

        static SphereCollider At(string name, Vec3 p)
        {
            var go = new GameObject(name);
            go.transform.position = p;
            var s = go.AddComponent<SphereCollider>();
            s.radius = 0.25f;
            return s;
        }
        // Half the height is 3, so the capsule spans x = 7 to 13 and holds this sphere; the other
        // lies 2 units off an axis with radius 0.5.
        At("on the axis", new Vec3(12.5f, 0, 0));
        At("beside", new Vec3(10, 2, 0));

        // Leaves out layer 2, the probe's own, so the capsule does not find itself.
        var hits = capsule.OverlapCapsule(~(1 << 2));
        Assert.Equal(["on the axis"], Array.ConvertAll(hits, h => h.name));
    }
}
