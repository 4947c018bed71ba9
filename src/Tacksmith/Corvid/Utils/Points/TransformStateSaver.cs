using Engine;

namespace Corvid.Utils;

/// <summary>
/// Saves a transform's parent and local pose, scale included, and puts them back. A plain object: it stores
/// nothing until <see cref="Save"/> and can restore any number of times after one save.
/// </summary>
[Copied]
public class TransformStateSaver
{
    readonly Transform transform;
    Vec3 localPosition;
    Quat localRotation = Quat.Identity;
    Vec3 localScale = Vec3.One;
    Transform? parent;

    public TransformStateSaver(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        this.transform = transform;
    }

    /// <summary>Stores local position, local rotation, local scale and parent, in that order.</summary>
    public void Save()
    {
        localPosition = transform.localPosition;
        localRotation = transform.localRotation;
        localScale = transform.localScale;
        parent = transform.parent;
    }

    /// <summary>Parent, then local position, local rotation and scale.</summary>
    public void Restore()
    {
        RestoreParent();
        RestoreLocalPosition();
        RestoreLocalRotation();
        RestoreScale();
    }

    /// <summary>
    /// Re-attaches to the saved parent, keeping the world pose at the moment of re-attachment. A saved parent that
    /// has been destroyed since leaves the transform at the root rather than inside a dead hierarchy.
    /// </summary>
    public void RestoreParent() => transform.SetParent(parent.IsAlive() ? parent : null, true);

    public void RestoreLocalPosition() => transform.localPosition = localPosition;

    public void RestoreLocalRotation() => transform.localRotation = localRotation;

    public void RestoreScale() => transform.localScale = localScale;
}
