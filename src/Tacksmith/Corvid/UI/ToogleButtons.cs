using Corvid.Core;
using Engine.Tweening;
using Engine.UI;

namespace Corvid.UI;

/// <summary>
/// A two-state control that does not own its setting: a subclass reads it (<see cref="IsToogleOn"/>) and flips it
/// (<see cref="OnToogle"/>) wherever it lives. Whenever the toggle is enabled it shows the current state at once;
/// after a click it shows the state the owner reports after flipping, animated.
/// </summary>
public abstract class BaseToogleButton : Base, IPointerClickHandler
{
    Image? cachedImage;

    /// <summary>The image on the toggle's own object (its hit area), looked up once.</summary>
    public Image? image => cachedImage ??= GetComponent<Image>();

    protected override void Awake()
    {
        base.Awake();
        if (image != null) image.raycastTarget = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsToogleOn()) AnimateToogleOnForce();
        else AnimateToogleOffForce();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        OnToogle();
        if (IsToogleOn()) AnimateToogleOn();
        else AnimateToogleOff();
    }

    /// <summary>Flips the setting at its owner and raises whatever feedback a click gives.</summary>
    public abstract void OnToogle();
    /// <summary>The setting's current state, read fresh from its owner.</summary>
    public abstract bool IsToogleOn();
    public abstract void AnimateToogleOnForce();
    public abstract void AnimateToogleOffForce();
    public abstract void AnimateToogleOn();
    public abstract void AnimateToogleOff();
}

/// <summary>A toggle that shows its state by swapping the sprite of an image (at once, also when "animated").</summary>
public abstract class ImageToogleButton : BaseToogleButton
{
    /// <summary>The image whose sprite shows the state; may differ from the hit area.</summary>
    public new Image? image;
    public Sprite? turnOnSprite;
    public Sprite? turnOffSprite;

    void Show(Sprite? sprite)
    {
        if (image != null) image.sprite = sprite;
    }

    public override void AnimateToogleOnForce() => Show(turnOnSprite);
    public override void AnimateToogleOffForce() => Show(turnOffSprite);
    public override void AnimateToogleOn() => Show(turnOnSprite);
    public override void AnimateToogleOff() => Show(turnOffSprite);
}

/// <summary>
/// A sliding switch: the knob slides and recolours, the track recolours. Every change first kills what the knob and
/// the track were doing, so a quick second click turns the switch back from wherever it stands.
/// </summary>
public abstract class SimpleToogleButton : BaseToogleButton
{
    public const float AnimationTime = 0.125f;
    public const Ease AnimationEase = Ease.InSine;

    public Base? kob;
    public Engine.Color kobToogleOffColor = new(77f / 255f, 78f / 255f, 86f / 255f, 1f);
    public Engine.Color kobToogleOnColor = Engine.Color.white;
    public Vec2 kobToogleOffPosition;
    public Vec2 kobToogleOnPosition;
    public Base? holder;
    public Engine.Color holderToogleOffColor = Engine.Color.white;
    public Engine.Color holderToogleOnColor = new(98f / 255f, 214f / 255f, 65f / 255f, 1f);

    public override void AnimateToogleOn() => Animate(kobToogleOnColor, kobToogleOnPosition, holderToogleOnColor);
    public override void AnimateToogleOff() => Animate(kobToogleOffColor, kobToogleOffPosition, holderToogleOffColor);
    public override void AnimateToogleOnForce() => Force(kobToogleOnColor, kobToogleOnPosition, holderToogleOnColor);
    public override void AnimateToogleOffForce() => Force(kobToogleOffColor, kobToogleOffPosition, holderToogleOffColor);

    void Animate(Engine.Color kobColor, Vec2 kobPosition, Engine.Color holderColor)
    {
        if (kob != null)
        {
            kob.KillSequences(false);
            // Colour and slide run together, as two sequences of the knob.
            kob.Sequence(kob.Color(kobColor, AnimationTime).SetEase(AnimationEase));
            kob.Sequence(kob.MoveAnchored(kobPosition, AnimationTime).SetEase(AnimationEase));
        }
        if (holder != null)
        {
            holder.KillSequences(false);
            holder.Sequence(holder.Color(holderColor, AnimationTime).SetEase(AnimationEase));
        }
    }

    void Force(Engine.Color kobColor, Vec2 kobPosition, Engine.Color holderColor)
    {
        if (kob != null)
        {
            kob.KillSequences(false);
            kob.SetColor(kobColor);
            kob.SetAnchoredPosition(kobPosition);
        }
        if (holder != null)
        {
            holder.KillSequences(false);
            holder.SetColor(holderColor);
        }
    }
}
