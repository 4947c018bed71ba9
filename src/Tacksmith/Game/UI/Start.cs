using Corvid;
using Corvid.UI;

namespace Tacksmith.UI;

/// <summary>The menu before an attempt: the play button and the button that opens the settings pop-up.</summary>
public class Start : CanvasElement
{
    public override void Subscribe()
    {
        Events.AfterGenerationPreReset += Show;
        Events.GameStarted += Hide;
        Events.SettingsPopUpShown += Hide;
        Events.SettingsPopUpHidden += Show;
    }

    public override void Unsubscribe()
    {
        Events.AfterGenerationPreReset -= Show;
        Events.GameStarted -= Hide;
        Events.SettingsPopUpShown -= Hide;
        Events.SettingsPopUpHidden -= Show;
    }

    // A vibration but no click sound: the game itself answers the tap.
    public void Click_PlayButton()
    {
        Events.RequestContiniousRigidVibration.Call();
        Events.RequestGame.Call();
    }

    public void OnShowSettingsPopUpClick()
    {
        Events.RequestSettingsPopUp.Call();
        Events.RequestClickSound.Call();
        Events.RequestContiniousRigidVibration.Call();
    }
}
