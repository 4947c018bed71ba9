using Corvid.Core;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Loops blend-shape weights of the skinned mesh renderer of the same object for ever: each frame of the list tweens
/// one blend shape from its start value to its end value over its time with its ease, one after the other, on the
/// default update loop. Starts before the first frame when <see cref="animateOnStart"/> is set. An object without a
/// skinned mesh renderer animates nothing.
/// </summary>
public class ShapeKeyAnimaitonSequence : Base
{
    [Serializable]
    public class ShapeKeyAnimationFrame
    {
        /// <summary>A label for the editor.</summary>
        public string name = "";
        public int shapeKeyIndex;
        public float shapeKeyFromValue;
        public float shapeKeyToValue;
        public float animationTime;
        public Ease animationEase = Ease.Linear;
    }

    public bool animateOnStart = true;
    public LoopType loopType = LoopType.Restart;
    public ShapeKeyAnimationFrame[] frames = Array.Empty<ShapeKeyAnimationFrame>();

    protected override void Start()
    {
        base.Start();
        if (animateOnStart) Animate();
    }

    /// <summary>Restarts the animation from the first frame.</summary>
    public void Animate()
    {
        KillSequences(false);
        var skinned = GetComponent<SkinnedMeshRenderer>();
        if (!skinned.IsAlive()) return;
        var renderer = skinned!;
        var tweens = new List<Tween>(frames.Length);
        foreach (var f in frames)
        {
            if (f == null) continue;
            int index = f.shapeKeyIndex;
            tweens.Add(Tween.Value(f.shapeKeyFromValue, f.shapeKeyToValue, f.animationTime, v => renderer.SetBlendShapeWeight(index, v))
                .SetTarget(renderer)
                .SetEase(f.animationEase));
        }
        Sequence(tweens).SetLoops(-1, loopType);
    }

    /// <summary>Kills the animation without completing it; the weights stay where they are.</summary>
    public void StopAnimation() => KillSequences(false);
}
