using Corvid;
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

/// <summary>
/// The level bar as a player reads it: nails driven of the nails in the level, filling smoothly after each hit.
/// It counts the hits itself; the progress manager's value (which stays 0 through a level) is left alone.
/// </summary>
public class NailsDrivenBarFill : GameProgressBarFill
{
    /// <summary>How fast the fill catches up with the count, in bar lengths per second.</summary>
    public float fillSpeed = 2.5f;

    int driven, total;
    float shown;

    protected override void Awake()
    {
        base.Awake();
        Events.AfterGenerationReset += OnReset;
        Events.GameStarted += OnGameStarted;
        Events.HammerHit += OnHammerHit;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        total = CountNails();
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnReset;
        Events.GameStarted -= OnGameStarted;
        Events.HammerHit -= OnHammerHit;
        base.OnDestroy();
    }

    /// <summary>The share of the level's nails driven so far.</summary>
    public float Driven => total > 0 ? Math.Min(1f, (float)driven / total) : 0f;

    void OnReset()
    {
        driven = 0;
        shown = 0f;
        total = CountNails();
        SetProgress(0f);
    }

    void OnGameStarted() => total = CountNails();

    // A hardwood nail counts once it has taken its last strike.
    void OnHammerHit(float power, HammerHitInfo info)
    {
        if (Furniture.LastHitDroveNail()) driven++;
    }

    static int CountNails() => Furniture.NailsInLevel();

    protected override void Update()
    {
        float target = Driven;
        float step = fillSpeed * Engine.Time.deltaTime;
        shown = shown < target ? MathF.Min(target, shown + step) : target;
        SetProgress(shown);
    }
}
