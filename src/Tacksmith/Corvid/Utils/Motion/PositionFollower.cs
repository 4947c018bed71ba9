using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Follows a target's world position: jumps onto it, or with <see cref="useLerp"/> closes on each axis the fraction
/// <see cref="lerp"/> (per second, that axis) × dt of the remaining distance, clamped to 0…1. Without a live target it stays put.
/// </summary>
public class PositionFollower : LoopedComponent
{
    public Transform? target;
    public UpdateType updateType = UpdateType.Normal;
    public bool useLerp;
    public Vec3 lerp;

    protected override UpdateType Loop => updateType;

    protected override void LoopStep(float dt)
    {
        if (!target.IsAlive()) return;
        var goal = target!.position;
        if (!useLerp)
        {
            transform.position = goal;
            return;
        }
        var p = transform.position;
        transform.position = new Vec3(
            p.X + (goal.X - p.X) * Mathf.Clamp01(lerp.X * dt),
            p.Y + (goal.Y - p.Y) * Mathf.Clamp01(lerp.Y * dt),
            p.Z + (goal.Z - p.Z) * Mathf.Clamp01(lerp.Z * dt));
    }
}
