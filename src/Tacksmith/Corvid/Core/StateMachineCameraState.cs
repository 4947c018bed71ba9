using Engine.Tweening;

namespace Corvid.Core;

/// <summary>A camera pose that the camera state machine tweens to.</summary>
[Serializable]
public class StateMachineCameraState
{
    public Vec3 localPosition;
    /// <summary>Local Euler angles in degrees.</summary>
    public Vec3 localRotation;
    /// <summary>Vertical field of view in degrees; 0 leaves the camera's field of view as it is.</summary>
    public float fov;
    /// <summary>Seconds between the request and the start of the transition.</summary>
    public float delay;
    public float duration;
    public Ease ease;
}
