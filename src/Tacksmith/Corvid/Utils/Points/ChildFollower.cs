using Corvid.Core;
using Engine;

namespace Corvid.Utils;

/// <summary>
/// Moves its own object so that a descendant keeps the world pose it has just been given while going back to the
/// local pose saved earlier: place <see cref="child"/> in world space, call <see cref="Restore"/>, and the whole
/// object follows it rigidly.
/// </summary>
public class ChildFollower : Base
{
    /// <summary>The descendant to follow; assign it before <see cref="Save"/>.</summary>
    public Transform child = null!;
    Vec3 originalLocalPosition;
    Quat originalLocalRotation = Quat.Identity;

    /// <summary>Stores the child's local position and rotation.</summary>
    public void Save()
    {
        originalLocalPosition = child.localPosition;
        originalLocalRotation = child.localRotation;
    }

    public void Restore()
    {
        var f = transform;
        var c = child;
        var p = originalLocalPosition;
        var e = Rotations.ToEuler(originalLocalRotation);

        f.position = c.position;
        // Undo the saved local rotation about the child's own axes, in the reverse of the Euler order.
        c.RotateAround(c.position, c.forward, -e.Z);
        c.RotateAround(c.position, c.right, -e.X);
        c.RotateAround(c.position, c.up, -e.Y);
        f.rotation = c.rotation;
        // Each step reads the direction afresh, from where the previous one left the object.
        f.position -= f.right * p.X;
        f.position -= f.up * p.Y;
        f.position -= f.forward * p.Z;

        c.localRotation = originalLocalRotation;
        c.localPosition = p;
    }
}
