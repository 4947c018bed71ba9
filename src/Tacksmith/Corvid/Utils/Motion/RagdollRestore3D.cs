using Engine.Physics;

namespace Corvid.Utils;

/// <summary>
/// On the root of a ragdoll of 3D bodies: snapshots and restores the local pose of every body and switches velocity,
/// activation, kinematic flag, trigger flag and layer on all of them at once, with or without the root's own body
/// (for trigger flags: the root's own collider).
/// </summary>
public class RagdollRestore3D : RagdollRestoreBase<Rigidbody, Collider>
{
    public void ResetVelocityWithRoot() => ResetVelocities(null);
    public void ResetVelocityWithoutRoot() => ResetVelocities(RootBody);
    public void SetActiveWithRoot(bool active) => SetActive(null, active);
    public void SetActiveWithoutRoot(bool active) => SetActive(RootBody, active);
    public void SetKinematicWithRoot(bool isKinematic) => SetKinematic(null, isKinematic);
    public void SetKinematicWithoutRoot(bool isKinematic) => SetKinematic(RootBody, isKinematic);

    protected override void SetTriggerFlag(Collider collider, bool isTrigger) => collider.isTrigger = isTrigger;

    void ResetVelocities(Rigidbody? skip)
    {
        foreach (var b in Bodies)
            if (Live(b, skip))
            {
                b.velocity = Vec3.Zero;
                b.angularVelocity = Vec3.Zero;
            }
    }

    void SetActive(Rigidbody? skip, bool active)
    {
        foreach (var b in Bodies)
            if (Live(b, skip)) b.gameObject.SetActive(active);
    }

    void SetKinematic(Rigidbody? skip, bool isKinematic)
    {
        foreach (var b in Bodies)
            if (Live(b, skip)) b.isKinematic = isKinematic;
    }
}
