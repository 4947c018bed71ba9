using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine.Tweening;

namespace Tacksmith.UI;

/// <summary>
/// The screen of a lost level: the background dims to half, the panel pops up, and the replay button pops in
/// late, so it cannot be pressed by a tap meant for the game.
/// </summary>
public class Lose : CanvasElement
{
    public Base background = null!;
    public Base holder = null!;
    /// <summary>The replay button.</summary>
    public BaseButton nextButton = null!;

    public override void Subscribe()
    {
        Events.GameLosed += Show;
        Events.AfterGenerationPreReset += Hide;
    }

    public override void Unsubscribe()
    {
        Events.GameLosed -= Show;
        Events.AfterGenerationPreReset -= Hide;
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        ResetBackground();
        ResetHolder();
        ShowNextButtonWithDelay();
    }

    protected override void OnFinishShowing()
    {
        base.OnFinishShowing();
        ShowBackground();
        ShowHolder();
    }

    public void ResetBackground() => background.SetFade(0f);
    public void ResetHolder() => holder.SetScale(0f);

    /// <summary>Always half opacity, whatever the background's authored alpha.</summary>
    public void ShowBackground() => background.Sequence(background.Fade(0.5f, 0.3f).SetEase(Ease.InSine));

    public void ShowHolder() => holder.Sequence(holder.Delay(0.3f), holder.Scale(1f, 0.3f).SetEase(Ease.OutBack));

    public void ShowNextButtonWithDelay() => nextButton.AnimateScaleShow(showTime + 0.6f, 0.3f, Ease.OutBack);

    public void Click_Replay()
    {
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
    }
}
