using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Corvid.UI;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// The coin counter: the balance, abbreviated, in a box that fits its text. It can count up from the number it
/// shows to the stored balance over a given time, pulsing and asking for a tick at every step.
/// </summary>
public class Coins : CanvasElement
{
    /// <summary>The part of the counter that pulses.</summary>
    [Copied]
    public sealed class Holder
    {
        public Base holder = null!;

        public void ResetHolder()
        {
            holder.KillSequences(false);
            holder.SetScale(1f);
        }

        /// <summary>One 0.25 s pulse; never restarted while one runs, so a stream of requests pulses back to back.</summary>
        public void TryRunScaleAnimation()
        {
            if (holder.IsAnySequenceRunning()) return;
            holder.Sequence(
                holder.Scale(1.2f, 0.125f).SetEase(Ease.InSine),
                holder.Scale(1f, 0.125f).SetEase(Ease.OutSine));
        }
    }

    /// <summary>The id of the sequence of a running count-up: it runs exactly while the counter holds one.</summary>
    public const string CoinsUpdateToActualSequenceId = "c.p";

    public Holder holder = new();
    public ResizableTextHolder text = null!;
    public Image? coinImage;

    int coinsCountInText;
    bool textShown;
    float lastCoinsUpdateToActualAnimationTime;
    /// <summary>When the last count-up started, on the host's real-time clock (unscaled seconds).</summary>
    double lastCoinsUpdateToActualTime;

    Action<float> onCountStep = null!;

    /// <summary>The number the text shows, not abbreviated.</summary>
    public int CoinsCountInText => coinsCountInText;

    protected override void Awake()
    {
        base.Awake();
        onCountStep = OnCountStep;
    }

    public override void Subscribe()
    {
        Events.AfterGenerationReset += OnReset;
        Events.CoinsCountChanged += OnCoinsCountChanged;
        Events.RequestCoinsUpdateToActual += OnRequestCoinsUpdateToActual;
        Events.SettingsPopUpShown += Hide;
        Events.SettingsPopUpHidden += Show;
    }

    public override void Unsubscribe()
    {
        Events.AfterGenerationReset -= OnReset;
        Events.CoinsCountChanged -= OnCoinsCountChanged;
        Events.RequestCoinsUpdateToActual -= OnRequestCoinsUpdateToActual;
        Events.SettingsPopUpShown -= Hide;
        Events.SettingsPopUpHidden -= Show;
    }

    /// <summary>At every reset the counter shows the true balance.</summary>
    public void OnReset()
    {
        Show();
        holder.ResetHolder();
        int balance = CoinsManager.GetInstance().GetCoinsCount();
        UpdateCoinsText(balance);
        PrepareTexts(balance, MostTheLevelPays());
    }

    /// <summary>What a level pays at most, the next button's bonus included.</summary>
    static int MostTheLevelPays() =>
        ScriptableManager.GetScriptable<GameSettings>().balanceSettings.maxCoinsPerLevel + Success.NextBonus;

    /// <summary>
    /// Makes the texts of every number from <paramref name="balance"/> up by <paramref name="most"/>: a count-up
    /// passes through them during the level, and made here, at its generation, they cost the count nothing.
    /// </summary>
    static void PrepareTexts(int balance, int most)
    {
        long end = Math.Min((long)balance + Math.Max(most, 0), int.MaxValue);
        // Above 999 a text stands for a hundred or more numbers; a step of 100 meets every one of them.
        for (long n = balance; n <= end; n += n < 1000 ? 1 : 100) _ = ((int)n).GetAbbreviation();
        _ = ((int)end).GetAbbreviation();
    }

    public void OnCoinsCountChanged()
    {
        if (IsCoinsUpdateToActualAnimationRunning())
        {
            ReRunCoinsUpdateToActualAnimation();
            return;
        }
        UpdateCoinsText(CoinsManager.GetInstance().GetCoinsCount());
        holder.TryRunScaleAnimation();
    }

    public void OnRequestCoinsUpdateToActual(float animationTime) => RunCoinsUpdateToActualAnimation(animationTime);

    /// <summary>
    /// Counts from the number shown to the stored balance over <paramref name="animationTime"/>. A count-up already
    /// running is left alone: both write the text until each ends.
    /// </summary>
    public void RunCoinsUpdateToActualAnimation(float animationTime)
    {
        int start = coinsCountInText;
        int end = CoinsManager.GetInstance().GetCoinsCount();
        lastCoinsUpdateToActualTime = Time.unscaledTimeAsDouble;
        lastCoinsUpdateToActualAnimationTime = animationTime;
        Sequence(Tween.Value(start, end, animationTime, onCountStep)).SetId(CoinsUpdateToActualSequenceId);
    }

    /// <summary>Restarts a running count-up towards the new balance so that it still ends when the first would have.</summary>
    public void ReRunCoinsUpdateToActualAnimation()
    {
        double elapsed = Math.Round(Time.unscaledTimeAsDouble - lastCoinsUpdateToActualTime, 3);
        KillSequence(CoinsUpdateToActualSequenceId, false);
        RunCoinsUpdateToActualAnimation(lastCoinsUpdateToActualAnimationTime - (float)elapsed);
    }

    public bool IsCoinsUpdateToActualAnimationRunning() => ContainsSequence(CoinsUpdateToActualSequenceId);

    void OnCountStep(float value)
    {
        UpdateCoinsText((int)value);
        holder.TryRunScaleAnimation();
        Events.RequestCoinCountChangedSound.Call();
    }

    public void UpdateCoinsText(int coinsCount)
    {
        // The same number needs no new string (a count-up steps every frame).
        if (textShown && coinsCount == coinsCountInText) return;
        coinsCountInText = coinsCount;
        textShown = true;
        text.SetText(coinsCount.GetAbbreviation());
    }
}
