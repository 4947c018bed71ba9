using Corvid.Core;
using Corvid.Utils;
using Engine.Tweening;
using Engine.UI;

namespace Corvid.UI;

/// <summary>
/// A pressable control. Its hit area is the image on its own object; its visible face is <see cref="target"/>,
/// which the variants tint, swap, move or scale while the pointer is held. A click invokes <see cref="onClick"/>
/// and nothing else: sounds and vibrations come from the screen handlers bound there.
/// </summary>
public abstract class BaseButton : Base, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The visible face (usually a child graphic); never the button's own image.</summary>
    public Graphic? target;
    /// <summary>The authored click handlers (the screens' Click_... operations).</summary>
    public UIEvent onClick = new();
    public ShakeCachedValue? shakeCachedValue;

    Image? cachedImage;

    /// <summary>The rest x position of a shake: the button's anchored x at its first shake, kept for its life.</summary>
    public class ShakeCachedValue : OnceCachedValue<float>
    {
        public readonly BaseButton button;
        public ShakeCachedValue(BaseButton button) => this.button = button;
        protected override float CalculateValue() => button.GetAnchoredPositionX();
    }

    /// <summary>The image on the button's own object (its hit area), looked up once.</summary>
    public Image? image => cachedImage ??= GetComponent<Image>();

    protected Graphic Face => target ?? throw new InvalidOperationException($"button '{name}' has no target graphic");

    protected override void Awake()
    {
        base.Awake();
        shakeCachedValue = new ShakeCachedValue(this);
        // In this order: touches on the face reach the hit area (a face that is the hit area ends without hits).
        SetIsInteractable(true);
        if (target != null) target.raycastTarget = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ResetButton();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();

    public virtual void OnPointerDown(PointerEventData eventData) => AnimatePress();

    public virtual void OnPointerUp(PointerEventData eventData) => AnimateUnpress();

    /// <summary>Whether the own image takes part in hit-testing.</summary>
    public bool IsInteractable() => image?.raycastTarget ?? false;

    // Made once: the show animations end with it every time the button is shown.
    [Engine.NotCopied] Action? becomeInteractable;
    Action BecomeInteractable => becomeInteractable ??= () => SetIsInteractable(true);

    /// <summary>A non-interactable button is passed over by the hit test: no press, release or click reaches it.</summary>
    public void SetIsInteractable(bool isInteractable)
    {
        if (image != null) image.raycastTarget = isInteractable;
    }

    /// <summary>A short horizontal shake about the first shake's rest position; a new shake completes a running one first.</summary>
    public virtual void Shake()
    {
        float x = shakeCachedValue!.GetValue();
        KillSequence("shake", true);
        Sequence(
            MoveAnchoredX(x - 20f, 0.05f).SetEase(Ease.InSine),
            MoveAnchoredX(x + 20f, 0.1f).SetEase(Ease.InSine),
            MoveAnchoredX(x - 20f, 0.1f).SetEase(Ease.InSine),
            MoveAnchoredX(x, 0.05f).SetEase(Ease.InSine)).SetId("shake");
    }

    /// <summary>An endless pulse of the face: out to <paramref name="scale"/> and back, each way in <paramref name="scaleTime"/>.</summary>
    public virtual void Pulse(float scale, float scaleTime)
    {
        KillSequence("pulse", false);
        var face = Face.transform;
        Sequence(
            face.TweenScale(scale, scaleTime).SetEase(Ease.InOutSine),
            face.TweenScale(1f, scaleTime).SetEase(Ease.InOutSine)).SetLoops(-1, LoopType.Restart).SetId("pulse");
    }

    /// <summary>Fades the face in from transparent after a delay; the button takes hits again when it is fully shown.</summary>
    public virtual void AnimateFadeShow(float delay, float showTime)
    {
        KillSequences(false);
        SetIsInteractable(false);
        var face = Face;
        face.color = face.color.WithAlpha(0f);
        Sequence(Delay(delay), face.TweenFade(1f, showTime).SetEase(Ease.InSine), OnFinish(BecomeInteractable));
    }

    /// <summary>Pops the face in from scale 0 after a delay; the button takes hits again when it is fully shown.</summary>
    public virtual void AnimateScaleShow(float delay, float showTime, Ease ease)
    {
        KillSequences(false);
        SetIsInteractable(false);
        var face = Face.transform;
        face.localScale = Vec3.Zero;
        Sequence(Delay(delay), face.TweenScale(1f, showTime).SetEase(ease), OnFinish(BecomeInteractable));
    }

    /// <summary>Puts the face in its rest look at once; runs every time the button is enabled.</summary>
    public abstract void ResetButton();
    public abstract void AnimatePress();
    public abstract void AnimateUnpress();
}
