using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>The success card's row of three stars: the ones this win earned pop in gold, the rest stay pale.</summary>
public class SuccessStars : Base
{
    public Image[] stars = [];
    public Engine.Color earnedColor = Engine.Color.white, missingColor = Engine.Color.white;
    /// <summary>The stars of the last win shown.</summary>
    public int Shown { get; private set; }

    GameBalance balance = null!;
    readonly Action onSucceed;

    public SuccessStars() => onSucceed = OnGameSucceed;

    protected override void Awake()
    {
        base.Awake();
        balance = ScriptableManager.GetScriptable<GameSettings>().balanceSettings;
        if (!StarRecord.Enabled(balance)) gameObject.SetActive(false);
        Events.GameSucceed += onSucceed;
    }

    protected override void OnDestroy()
    {
        Events.GameSucceed -= onSucceed;
        base.OnDestroy();
    }

    void OnGameSucceed()
    {
        if (!StarRecord.Enabled(balance)) return;
        Shown = StarRecord.For(SturdyManager.GetInstance().GetSturdy(), balance.starSturdiness);
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            star.color = i < Shown ? earnedColor : missingColor;
            if (star.GetComponent<UIPanel>() is UIPanel panel)
            {
                // One after another, once the card has popped up.
                panel.SetScale(0f);
                panel.Sequence(panel.Delay(0.55f + 0.18f * i), panel.Scale(1f, 0.3f).SetEase(Ease.OutBack));
            }
        }
    }
}

/// <summary>The start screen's count of every star kept, beside a star.</summary>
public class StarTotal : Base
{
    public Text count = null!;

    GameBalance balance = null!;
    readonly Action refresh;

    public StarTotal() => refresh = Refresh;

    protected override void Awake()
    {
        base.Awake();
        balance = ScriptableManager.GetScriptable<GameSettings>().balanceSettings;
        Events.AfterGenerationPreReset += refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationPreReset -= refresh;
        base.OnDestroy();
    }

    void Refresh()
    {
        bool on = StarRecord.Enabled(balance);
        if (gameObject.activeSelf != on) gameObject.SetActive(on);
        if (on) count.text = NumberTexts.Of(StarRecord.Total());
    }
}
