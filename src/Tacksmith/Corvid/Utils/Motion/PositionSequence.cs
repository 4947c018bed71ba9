using Corvid.Core;
using Corvid.Utils;
using Engine.Tweening;

/// <summary>
/// Loops its object's local position through a list of keyframes for ever: each keyframe moves it to its end value
/// over its duration with its ease, one after the other. Built once at creation; disabling the component stops it
/// where it stands.
/// </summary>
public class PositionSequence : Base
{
    [Serializable]
    public class Keyframe
    {
        /// <summary>Local position.</summary>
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
            if (k != null) tweens.Add(MoveLocal(k.endValue, k.duration).SetEase(k.ease));
        KeyframeLoops.Run(Sequence(tweens), updateType, loopType);
    }

    /// <summary>Kills the animation without completing it; the object stays where it is.</summary>
    public void StopAnimation() => KillSequences(false);
}
