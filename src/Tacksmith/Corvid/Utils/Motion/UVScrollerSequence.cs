using Corvid.Core;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Loops a texture offset of its renderer's own material instance through a list of keyframes for ever: each
/// keyframe moves the offset to its end value over its duration with its ease. The renderer and the property are
/// looked up at creation, before the animation starts; an object without a renderer animates nothing.
/// </summary>
public class UVScrollerSequence : Base
{
    [Serializable]
    public class Keyframe
    {
        public Vec2 endOffset;
        public float duration;
        public Ease ease;
    }

    public string property = "_MainTex";
    public LoopType loopType = LoopType.Restart;
    public UpdateType updateType = UpdateType.Normal;
    public Keyframe[] keyframes = Array.Empty<Keyframe>();
    int propertyID;
    Renderer? renderer;

    protected override void Awake()
    {
        base.Awake();
        propertyID = Shader.PropertyToID(property);
        renderer = GetComponent<Renderer>();
        RunAnimation();
    }

    public void RunAnimation()
    {
        if (!renderer.IsAlive()) return;
        var material = renderer!.material;
        if (material == null) return;
        int id = propertyID;
        var tweens = new List<Tween>(keyframes.Length);
        foreach (var k in keyframes)
        {
            if (k == null) continue;
            tweens.Add(Tween.To(() => material.GetTextureOffset(id), v => material.SetTextureOffset(id, v), k.endOffset, k.duration)
                .SetTarget(renderer)
                .SetEase(k.ease));
        }
        KeyframeLoops.Run(Sequence(tweens), updateType, loopType);
    }

    /// <summary>Kills the animation without completing it; the offset stays where it is.</summary>
    public void StopAnimation() => KillSequences(false);
}
