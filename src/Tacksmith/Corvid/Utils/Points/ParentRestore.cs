using Corvid.Core;
using Engine;

namespace Corvid.Utils;

/// <summary>Remembers its object's parent and local pose and puts them back (the local scale is left to the re-attachment).</summary>
public class ParentRestore : Base
{
    Transform? parent;
    Vec3 localPosition;
    Vec3 localEulerAngles;

    public void Save()
    {
        parent = transform.parent;
        localPosition = transform.localPosition;
        localEulerAngles = transform.localEulerAngles;
    }

    /// <summary>
    /// Re-attaches to the saved parent keeping the world pose, then sets the saved local position and angles.
    /// A saved parent destroyed since leaves the object at the root instead of in a dead hierarchy.
    /// </summary>
    public void Restore()
    {
        transform.SetParent(parent.IsAlive() ? parent : null, true);
        transform.localPosition = localPosition;
        transform.localEulerAngles = localEulerAngles;
    }
}
