using System.Globalization;
using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// The screen of a won level: a dimmed background, a panel that pops up, the sturdiness bar counting up with its
/// percentage, and the coins earned. The next button pays a fixed bonus, sends the coins flying to the counter,
/// lets it count up and then asks for the next level; it acts once per won level.
/// </summary>
public class Success : CanvasElement
{
    /// <summary>Coins added by the next button, whatever the level paid.</summary>
    public const int NextBonus = 30;

    public Base background = null!;
    public Base holder = null!;
    public IProgressBar sturdyProgressBar = null!;
    public Text sturdyTextInfo = null!;
    public IBaseLayoutGroup infoLayoutGroup = null!;
    public Text totalCoinsCountText = null!;
    /// <summary>The coin icon; the burst starts from its world position.</summary>
    public Transform coinImage = null!;

    bool isNextButtonClicked;
    float backgroundFade;

    Action<float> setSturdyProgress = null!;
    Action requestCountUp = null!, requestReset = null!;

    protected override void Awake()
    {
        base.Awake();
        backgroundFade = background.GetFade();
        setSturdyProgress = SetSturdyProgress;
        requestCountUp = () => Events.RequestCoinsUpdateToActual.Call(0.6f);
        requestReset = RequestReset;
    }

    public override void Subscribe()
    {
        Events.GameSucceed += Show;
        Events.AfterGenerationPreReset += Hide;
    }

    public override void Unsubscribe()
    {
        Events.GameSucceed -= Show;
        Events.AfterGenerationPreReset -= Hide;
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        ResetBackground();
        ResetHolder();
        UpdateInfo();
        ResetSturdyProgress();
        isNextButtonClicked = false;
    }

    protected override void OnFinishShowing()
    {
        base.OnFinishShowing();
        ShowBackground();
        ShowHolder();
        ShowSturdyProgress();
    }

    public void ResetBackground() => background.SetFade(0f);
    public void ResetHolder() => holder.SetScale(0f);
    public void ResetSturdyProgress() => SetSturdyProgress(0f);

    public void ShowBackground() => background.Sequence(background.Fade(backgroundFade, 0.3f).SetEase(Ease.InSine));

    public void ShowHolder() => holder.Sequence(holder.Scale(1f, 0.4f).SetEase(Ease.InSine));

    public void ShowSturdyProgress()
    {
        float sturdy = SturdyManager.GetInstance().GetSturdy();
        Sequence(Delay(0.5f), Tween.Value(0f, sturdy, 0.6f, setSturdyProgress).SetEase(Ease.InSine));
    }

    public void SetSturdyProgress(float progress01)
    {
        sturdyProgressBar.SetProgress(progress01);
        int percent = (int)MathF.Round(progress01 * 100f, MidpointRounding.ToEven);
        sturdyTextInfo.text = Corvid.Utils.NumberTexts.Percent(percent);
    }

    /// <summary>The coins this level earned, centred with the coin icon.</summary>
    public void UpdateInfo()
    {
        totalCoinsCountText.text = Corvid.Utils.NumberTexts.Of(CoinsManager.GetInstance().GetCoinsCountOnLevel());
        infoLayoutGroup.UpdateLayout();
    }

    public void RequestReset()
    {
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
    }

    public void Click_Next()
    {
        if (isNextButtonClicked) return;
        isNextButtonClicked = true;
        Events.RequestClickSound.Call();
        Events.RequestContiniousRigidVibration.Call();

        var coins = CoinsManager.GetInstance();
        // Silent: the counter catches up with its own count-up below. The number on this screen stays as it was.
        coins.IncreaseCoinsWithoutNotify(NextBonus);
        if (coins.GetCoinsCountOnLevel() == 0)
        {
            RequestReset();
            return;
        }
        Events.RequestCoinsPickUpAnimationFrom.Call(coinImage.position);
        Sequence(Delay(0.9f), OnFinish(requestCountUp), Delay(0.6f), OnFinish(requestReset));
    }
}
