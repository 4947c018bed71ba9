using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine.Tweening;

namespace Tacksmith.UI;

/// <summary>
/// The fold-out settings menu: the gear turns half a turn while the panel grows to its unfolded height and the
/// controls pop in one after another; pressed again, it all folds back. Every kill is without completion, so a
/// press in mid-movement reverses it from where it stands.
/// </summary>
public class Settings : CanvasElement
{
    /// <summary>Length of a fold or unfold, shared by the panel, the gear and the staggered controls.</summary>
    public const float FoldTime = 0.15f;

    public Base settingsButton = null!;
    public Base holder = null!;
    public float holderFoldHeight;
    public float holderUnfoldHeight;
    /// <summary>The controls in the order they pop in.</summary>
    public Base[] buttons = Array.Empty<Base>();
    public bool isFolded;

    public override void Subscribe()
    {
        Events.AfterGenerationReset += Show;
        Events.GameStarted += Hide;
    }

    public override void Unsubscribe()
    {
        Events.AfterGenerationReset -= Show;
        Events.GameStarted -= Hide;
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        isFolded = true;
        holder.SetRectHeight(holderFoldHeight);
        settingsButton.SetLocalRotationZ(0f);
        foreach (var b in buttons) b.SetScale(0f);
    }

    public void Unfold()
    {
        isFolded = false;
        MovePanel(holderUnfoldHeight, 180f);
        int n = buttons.Length;
        for (int i = 0; i < n; i++)
        {
            var b = buttons[i];
            b.KillSequences(false);
            b.Sequence(b.Delay(FoldTime / n * i), b.Scale(1f, FoldTime / n).SetEase(Ease.OutBack));
        }
    }

    public void Fold()
    {
        isFolded = true;
        MovePanel(holderFoldHeight, 0f);
        int n = buttons.Length;
        for (int i = 0; i < n; i++)
        {
            var b = buttons[i];
            b.KillSequences(false);
            b.Sequence(b.Delay(FoldTime / n * (n - 1 - i)), b.Scale(0f, FoldTime / n).SetEase(Ease.InBack));
        }
    }

    void MovePanel(float height, float gearAngle)
    {
        holder.KillSequences(false);
        holder.Sequence(holder.DoRectHeight(height, FoldTime).SetEase(Ease.InSine));
        settingsButton.KillSequences(false);
        settingsButton.Sequence(settingsButton.RotateLocalZ(gearAngle, FoldTime).SetEase(Ease.InSine));
    }

    public void Click_OpenSettings()
    {
        if (isFolded) Unfold();
        else Fold();
        Events.RequestRigidVibration.Call();
        Events.RequestClickSound.Call();
    }
}
