namespace Corvid.Utils;

/// <summary>An authored pose: a position with Euler angles in degrees (its users take both as world values).</summary>
[Serializable]
public class BaseEulerPoint
{
    public Vec3 position;
    public Vec3 eulerRotation;

    public BaseEulerPoint() { }

    public BaseEulerPoint(Vec3 position, Vec3 eulerRotation)
    {
        this.position = position;
        this.eulerRotation = eulerRotation;
    }
}
