using Engine.Physics;

namespace Corvid.Utils;

/// <summary>
/// The 2D twin of <see cref="RagdollRestore3D"/>: 2D bodies and colliders, velocity reset to (0, 0) and 0, and no
/// activation switches. Saved poses are 3D local positions and rotations all the same.
/// </summary>
public class RagdollRestore2D : RagdollRestoreBase<Rigidbody2D, Collider2D>
{
    public void ResetVelocityWithRoot() => ResetVelocities(null);
    public void ResetVelocityWithoutRoot() => ResetVelocities(RootBody);
    public void SetKinematicWithRoot(bool isKinematic) => SetKinematic(null, isKinematic);
    public void SetKinematicWithoutRoot(bool isKinematic) => SetKinematic(RootBody, isKinematic);

    protected override void SetTriggerFlag(Collider2D collider, bool isTrigger) => collider.isTrigger = isTrigger;

    void ResetVelocities(Rigidbody2D? skip)
    {
        foreach (var b in Bodies)
            if (Live(b, skip))
            {
                b.velocity = Vec2.Zero;
                b.angularVelocity = 0f;
            }
    }

    void SetKinematic(Rigidbody2D? skip, bool isKinematic)
    {
        foreach (var b in Bodies)
            if (Live(b, skip)) b.isKinematic = isKinematic;
    }
}
