using System.Globalization;
using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// The screen of a won level: a dimmed background, a panel that pops up, the sturdiness bar counting up with its
/// percentage, and the coins earned. The next button pays a fixed bonus, sends the coins flying to the counter,
/// lets it count up and then asks for the next level; it acts once per won level. Beside that: the title follows
/// the score (the first authored band the sturdiness reaches), the success jingle is asked for as the screen shows,
/// confetti bursts over it, and the bonus pops in as its own line when the next button pays it.
/// </summary>
public class Success : CanvasElement
{
    /// <summary>A title for scores from <see cref="minSturdy"/> up.</summary>
    [Serializable]
    public sealed class ResultTitle
    {
        public float minSturdy;
        public string text = "";
        public Engine.Color color = Engine.Color.white;
        public Engine.Color outlineColor = Engine.Color.black;
        /// <summary>0 keeps the title's size; a long title may need a smaller one.</summary>
        public float fontSize;
    }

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
    /// <summary>The headline; it takes the first of <see cref="titles"/> whose bound the sturdiness reaches.</summary>
    public Text? title;
    /// <summary>In descending order of <see cref="ResultTitle.minSturdy"/>.</summary>
    public ResultTitle[] titles = Array.Empty<ResultTitle>();
    /// <summary>The "+30 BONUS" line, hidden until the bonus is paid.</summary>
    public Base? bonusLine;
    public Text? bonusText;
    public ParticleSystem[] confetti = Array.Empty<ParticleSystem>();
    public int confettiPerBurst = 40;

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
        if (bonusText != null) bonusText.text = string.Format(CultureInfo.InvariantCulture, "+{0} BONUS", NextBonus);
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
        UpdateTitle(SturdyManager.GetInstance().GetSturdy());
        bonusLine?.SetScale(0f);
        Events.RequestSuccessSound.Call();
        for (int i = 0; i < confetti.Length; i++) confetti[i].Emit(confettiPerBurst);
    }

    /// <summary>The title of the first band that <paramref name="sturdy"/> reaches (the last band below them all).</summary>
    public void UpdateTitle(float sturdy)
    {
        if (title == null || titles.Length == 0) return;
        var chosen = titles[^1];
        for (int i = 0; i < titles.Length; i++)
            if (sturdy >= titles[i].minSturdy) { chosen = titles[i]; break; }
        title.text = chosen.text;
        title.color = chosen.color;
        title.outlineColor = chosen.outlineColor;
        if (chosen.fontSize > 0f) title.fontSize = chosen.fontSize;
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
        if (bonusLine != null) bonusLine.Sequence(bonusLine.Scale(1f, 0.3f).SetEase(Ease.OutBack));
        if (coins.GetCoinsCountOnLevel() == 0)
        {
            RequestReset();
            return;
        }
        Events.RequestCoinsPickUpAnimationFrom.Call(coinImage.position);
        Sequence(Delay(0.9f), OnFinish(requestCountUp), Delay(0.6f), OnFinish(requestReset));
    }
}
