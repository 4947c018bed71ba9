using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Spins its own transform at a constant angular velocity (degrees per second, as Euler angles), about its own axes
/// when <see cref="isLocal"/>, else about the world axes. Each time it is enabled it returns to the local rotation it
/// had at creation.
/// </summary>
public class Rotator : LoopedComponent
{
    public bool isLocal = true;
    public Vec3 angularVelocity;
    public UpdateType updateType = UpdateType.Normal;
    Quat enableLocalRotation = Quat.Identity;

    protected override UpdateType Loop => updateType;

    protected override void Awake()
    {
        base.Awake();
        enableLocalRotation = transform.localRotation;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        transform.localRotation = enableLocalRotation;
    }

    protected override void LoopStep(float dt) =>
        transform.Rotate(angularVelocity * dt, isLocal ? Space.Self : Space.World);
}
