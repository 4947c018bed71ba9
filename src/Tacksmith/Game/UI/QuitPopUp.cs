using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// The question Escape (or the pad's back button) asks before the game quits: YES quits, NO or a click beside the
/// card closes it. Closing the window is not asked about.
/// </summary>
public class QuitPopUp : CanvasElement
{
    public Base background = null!;
    public Base holder = null!;
    float backgroundFade;

    protected override void Awake()
    {
        base.Awake();
        backgroundFade = background.GetFade();
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        background.SetFade(0f);
        background.Sequence(background.Fade(backgroundFade, 0.2f).SetEase(Ease.InSine));
        holder.SetScale(0f);
        holder.Sequence(holder.Scale(1f, 0.25f).SetEase(Ease.OutBack));
        // The question covers the field: a hold begun before it must not wind on and strike on its release.
        GameObject.FindObjectOfType<Hammer>()?.DropCharge();
    }

    public void Click_Yes() => Application.Quit();

    public void Click_No()
    {
        Hide();
        Events.RequestClickSound.Call();
    }
}

/// <summary>A click on this object (the dim around a pop-up's card) closes the pop-up.</summary>
public class ClickOutside : Component, IPointerClickHandler
{
    public QuitPopUp popUp = null!;

    public void OnPointerClick(PointerEventData eventData) => popUp.Click_No();
}
