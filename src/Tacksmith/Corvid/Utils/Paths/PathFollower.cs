using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Places its object <see cref="offset"/> back along a <see cref="PathRecorder"/>'s trail, jumping there or, with
/// <see cref="useLerp"/>, easing toward it by the fraction <see cref="lerp"/> × dt (clamped to 0…1) per step.
/// </summary>
public class PathFollower : LoopedComponent
{
    public bool follow;
    public float offset;
    public bool useLerp;
    public float lerp;
    public UpdateType updateType = UpdateType.Normal;
    public PathRecorder? pathRecorder;

    protected override UpdateType Loop => updateType;

    public void StartFollow() => follow = true;

    public void StopFollow() => follow = false;

    protected override void LoopStep(float dt)
    {
        if (!follow || !pathRecorder.IsAlive()) return;
        pathRecorder!.EvaluateState(offset, out var position, out var rotation);
        if (useLerp)
        {
            float k = Mathf.Clamp01(lerp * dt);
            var p = transform.position;
            transform.position = p + (position - p) * k;
            transform.rotation = Quat.Lerp(transform.rotation, rotation, k);
        }
        else
        {
            transform.position = position;
            transform.rotation = rotation;
        }
    }
}
