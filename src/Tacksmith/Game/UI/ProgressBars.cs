using Corvid.Core;
using Engine.Tweening;

namespace Tacksmith.UI;

/// <summary>A bar from 0 (empty) to 1 (full). Values outside are not clamped.</summary>
public abstract class IProgressBar : Base
{
    public abstract float GetProgress();
    public abstract void SetProgress(float progress);
}

/// <summary>A bar drawn by the fill amount of its image.</summary>
public class ProgressBarFill : IProgressBar
{
    public override float GetProgress() => GetFillAmount();
    public override void SetProgress(float progress) => SetFillAmount(progress);
}

/// <summary>A bar that grows its rect from <see cref="startWidth"/> (empty) to <see cref="endWidth"/> (full).</summary>
public class ProgressBarWidthChange : IProgressBar
{
    public float startWidth;
    public float endWidth;

    public override float GetProgress() => (GetRectWidth() - startWidth) / (endWidth - startWidth);
    public override void SetProgress(float progress) => SetRectWidth(startWidth + (endWidth - startWidth) * progress);
}

/// <summary>
/// A bar that shows the level's progress by itself every frame, optionally dropping in from above each time
/// its screen shows.
/// </summary>
public abstract class IGameProgressBar : IProgressBar
{
    public bool animateTraslateShow;
    protected float startPositionY;

    protected override void Awake()
    {
        base.Awake();
        startPositionY = GetAnchoredPositionY();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!animateTraslateShow) return;
        SetAnchoredPositionY(80f);
        Sequence(MoveAnchoredY(startPositionY, 0.4f).SetEase(Ease.OutBack));
    }

    protected override void Update() => SetProgress(ProgressManager.GetInstance().GetProgress());
}

public class GameProgressBarFill : IGameProgressBar
{
    public override float GetProgress() => GetFillAmount();
    public override void SetProgress(float progress) => SetFillAmount(progress);
}

public class GameProgressBarWidthChange : IGameProgressBar
{
    public float startWidth;
    public float endWidth;

    public override float GetProgress() => (GetRectWidth() - startWidth) / (endWidth - startWidth);
    public override void SetProgress(float progress) => SetRectWidth(startWidth + (endWidth - startWidth) * progress);
}
