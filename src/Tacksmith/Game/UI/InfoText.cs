using Corvid.Pool;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>One floating hit phrase, taken from its pool per hammer hit and returned when it has faded.</summary>
public class InfoText : PoolableElement
{
    /// <summary>How far the text drifts, in anchored units.</summary>
    public Vec2 TranslateOffset = new(0f, 130f);

    Text textComponent = null!;
    Action returnToPool = null!;

    protected override void Awake()
    {
        base.Awake();
        textComponent = GetComponent<Text>() ?? throw new InvalidOperationException($"InfoText on '{name}' needs a Text on the same object");
        returnToPool = ReturnToPool;
    }

    public void SetText(string text) => textComponent.text = text;

    /// <summary>Drifts up for 0.8 s, fading out over the last 0.1 s, then goes back to its pool.</summary>
    public void AnimateTranslateFade()
    {
        SetScale(1f);
        SetFade(1f);
        Sequence(MoveAnchored(GetAnchoredPosition() + TranslateOffset, 0.8f).SetEase(Ease.OutSine));
        Sequence(Delay(0.7f), Fade(0f, 0.1f).SetEase(Ease.InSine), OnFinish(returnToPool));
    }

    /// <summary>Pops up from nothing, holds, fades, then goes back to its pool.</summary>
    public void AnimateScaleFade()
    {
        SetScale(0f);
        SetFade(1f);
        Sequence(Scale(1f, 0.3f).SetEase(Ease.OutBack), Delay(0.7f), Fade(0f, 0.2f).SetEase(Ease.InSine), OnFinish(returnToPool));
    }

    void ReturnToPool() => PoolsManager.ReturnElement(this);
}
