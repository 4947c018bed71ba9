using Corvid.Core;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Loops its object's local rotation through a list of keyframes for ever: each keyframe turns the local Euler
/// angles, by the shortest rotation, to its end value over its duration with its ease, one after the other.
/// Built once at creation; disabling the component stops it where it stands.
/// </summary>
public class RotatorSequence : Base
{
    [Serializable]
    public class Keyframe
    {
        /// <summary>Local Euler angles in degrees.</summary>
        public Vec3 endValue;
        public float duration;
        public Ease ease;
    }

    public LoopType loopType = LoopType.Restart;
    public UpdateType updateType = UpdateType.Normal;
    public Keyframe[] keyframes = Array.Empty<Keyframe>();

    protected override void Awake()
    {
        base.Awake();
        RunAnimation();
    }

    public void RunAnimation()
    {
        var tweens = new List<Tween>(keyframes.Length);
        foreach (var k in keyframes)
            if (k != null) tweens.Add(RotateLocal(k.endValue, k.duration).SetEase(k.ease));
        KeyframeLoops.Run(Sequence(tweens), updateType, loopType);
    }

    /// <summary>Kills the animation without completing it; the object stays where it is.</summary>
    public void StopAnimation() => KillSequences(false);
}
