using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine.Tweening;

namespace Tacksmith.UI;

/// <summary>
/// The modal settings window opened from the start screen: the background dims in and the window pops up.
/// While it is open the start screen and the coin counter step aside (they listen to its shown and hidden events).
/// It has no closing animation: it stays as it is for its hide time, then goes.
/// </summary>
public class SettingsPopUp : CanvasElement
{
    public Base background = null!;
    public Base holder = null!;
    /// <summary>The background's authored alpha, taken at creation: the alpha it dims in to.</summary>
    public float backgroundFade;

    protected override void Awake()
    {
        base.Awake();
        backgroundFade = background.GetFade();
    }

    public override void Subscribe()
    {
        Events.AfterGenerationReset += Hide;
        Events.RequestSettingsPopUp += Show;
    }

    public override void Unsubscribe()
    {
        Events.AfterGenerationReset -= Hide;
        Events.RequestSettingsPopUp -= Show;
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        AnimateBackground();
        AnimatePopUp();
        Events.SettingsPopUpShown.Call();
    }

    protected override void OnStartHiding()
    {
        base.OnStartHiding();
        Events.SettingsPopUpHidden.Call();
    }

    public void AnimateBackground()
    {
        background.SetFade(0f);
        background.Sequence(background.Fade(backgroundFade, 0.25f).SetEase(Ease.InSine));
    }

    public void AnimatePopUp()
    {
        holder.SetScale(0f);
        holder.Sequence(holder.Scale(1f, 0.3f).SetEase(Ease.OutBack));
    }

    public void Click_Close()
    {
        Hide();
        Events.RequestRigidVibration.Call();
        Events.RequestClickSound.Call();
    }
}
