namespace Corvid.Utils;

/// <summary>A pose: a position with a rotation.</summary>
[Serializable]
public class BasePoint
{
    public Vec3 position;
    public Quat rotation = Quat.Identity;

    public BasePoint() { }

    public BasePoint(Vec3 position, Quat rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }
}
