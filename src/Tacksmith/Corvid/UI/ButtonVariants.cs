using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Corvid.UI;

/// <summary>A button that tints its face while pressed.</summary>
public class ButtonColor : BaseButton
{
    public const string PressSequenceID = "press";

    public Color pressedColor = new(200f / 255f, 200f / 255f, 200f / 255f, 1f);
    /// <summary>The face's colour at creation: the rest colour.</summary>
    public Color normalColor;

    protected override void Awake()
    {
        base.Awake();
        normalColor = Face.color;
    }

    public override void AnimatePress() => TintTo(pressedColor);

    public override void AnimateUnpress() => TintTo(normalColor);

    void TintTo(Color color)
    {
        KillSequence(PressSequenceID, false);
        Sequence(Face.TweenColor(color, 0.2f)).SetId(PressSequenceID);
    }

    public override void ResetButton()
    {
        var face = Face;
        face.transform.localScale = Vec3.One;
        face.color = normalColor;
    }
}

/// <summary>A button that swaps its face's sprite while pressed.</summary>
public class ButtonImage : BaseButton
{
    public Sprite? normalImage;
    public Sprite? pressedImage;

    Image FaceImage => Face as Image ?? throw new InvalidOperationException($"button '{name}' needs an image as its target");

    protected override void Awake()
    {
        base.Awake();
        FaceImage.sprite = normalImage;
    }

    public override void AnimatePress() => FaceImage.sprite = pressedImage;
    public override void AnimateUnpress() => FaceImage.sprite = normalImage;
    public override void ResetButton() => FaceImage.sprite = normalImage;
}

/// <summary>A button whose face sits at <see cref="offset"/> and moves down to the anchored origin while pressed.</summary>
public class ButtonPress : BaseButton
{
    public const string PressSequenceID = "press";

    /// <summary>The face's anchored position at rest.</summary>
    public Vec2 offset;

    RectTransform FaceRect => (RectTransform)Face.transform;

    public override void AnimatePress() => MoveTo(Vec2.Zero);
    public override void AnimateUnpress() => MoveTo(offset);

    void MoveTo(Vec2 position)
    {
        KillSequence(PressSequenceID, false);
        Sequence(FaceRect.TweenAnchorPos(position, 0.1f)).SetId(PressSequenceID);
    }

    public override void ResetButton()
    {
        var rt = FaceRect;
        rt.localScale = Vec3.One;
        rt.anchoredPosition = offset;
    }
}

/// <summary>A button whose face shrinks to 0.8 while pressed.</summary>
public class ButtonScale : BaseButton
{
    public const string PressSequenceID = "press";

    public override void AnimatePress() => ScaleTo(0.8f);
    public override void AnimateUnpress() => ScaleTo(1f);

    void ScaleTo(float scale)
    {
        KillSequence(PressSequenceID, false);
        Sequence(Face.transform.TweenScale(scale, 0.1f)).SetId(PressSequenceID);
    }

    public override void ResetButton() => Face.transform.localScale = Vec3.One;
}

/// <summary>
/// A tinting button with an activated and a deactivated colour scheme for a set of graphics. The scheme is only a
/// look: a deactivated button still animates and still invokes its click handlers.
/// </summary>
public class InactiveButtonColor : ButtonColor
{
    [Serializable]
    public class StateDependableGraphic
    {
        public Graphic? graphic;
        public Color activeColor;
        public Color inactiveColor;
    }

    public bool isButtonActivated;
    public StateDependableGraphic[] graphics = Array.Empty<StateDependableGraphic>();

    public override void ResetButton()
    {
        base.ResetButton();
        SetIsButtonActivated(isButtonActivated);
    }

    public void SetIsButtonActivated(bool isActivated)
    {
        isButtonActivated = isActivated;
        for (int i = 0; i < graphics.Length; i++)
        {
            var entry = graphics[i];
            if (entry?.graphic != null) entry.graphic.color = isActivated ? entry.activeColor : entry.inactiveColor;
        }
    }

    public bool IsButtonActivated() => isButtonActivated;
}
