using Corvid;
using Corvid.Core;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>The run of perfect hits in a row ("×2", "×3" …), popped up on the HUD at each perfect hit from the second.</summary>
public class PerfectStreakText : Base
{
    public Text text = null!;

    /// <summary>The longest run with a text of its own; longer runs show this one.</summary>
    public const int MostShown = 99;

    // Made once: a hit shows a prepared text.
    static readonly string[] Labels = MakeLabels();

    static string[] MakeLabels()
    {
        var labels = new string[MostShown + 1];
        for (int i = 0; i <= MostShown; i++) labels[i] = "\u00d7" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return labels;
    }

    /// <summary>The text for a run of <paramref name="streak"/>.</summary>
    public static string Label(int streak) => Labels[Math.Clamp(streak, 0, MostShown)];

    protected override void Awake()
    {
        base.Awake();
        // The labels are made with the scene, not at the first perfect hit.
        _ = Label(0);
        SetFade(0f);
    }

    /// <summary>Pops the run up and keeps it for <paramref name="seconds"/>, then fades it.</summary>
    public void Show(int streak, float seconds)
    {
        text.text = Label(streak);
        KillSequences(false);
        SetScale(0.4f);
        SetFade(1f);
        Sequence(Scale(1f, 0.22f).SetEase(Ease.OutBack), Delay(seconds), Fade(0f, 0.2f).SetEase(Ease.InSine));
    }

    /// <summary>Fades the run out now, over <paramref name="seconds"/>, if it shows.</summary>
    public void FadeOut(float seconds)
    {
        if (GetFade() <= 0f) return;
        KillSequences(false);
        Sequence(Fade(0f, seconds).SetEase(Ease.InSine));
    }

    public void Hide()
    {
        KillSequences(false);
        SetFade(0f);
    }
}
