using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Follows a target's world rotation: copies it, or with <see cref="useLerp"/> turns toward it by normalised linear
/// interpolation with the factor <see cref="lerp"/> × dt, clamped to 0…1. Without a live target it stays put.
/// </summary>
public class RotationFollower : LoopedComponent
{
    public Transform? target;
    public UpdateType updateType = UpdateType.Normal;
    public bool useLerp;
    public float lerp;

    protected override UpdateType Loop => updateType;

    protected override void LoopStep(float dt)
    {
        if (!target.IsAlive()) return;
        var goal = target!.rotation;
        transform.rotation = useLerp ? Quat.Lerp(transform.rotation, goal, Mathf.Clamp01(lerp * dt)) : goal;
    }
}
