namespace Engine.Tweening;

/// <summary>
/// Process-wide defaults of the tweening library, read when a tween is created.
/// The framework's start-up calls <see cref="Initialize"/> and then sets what it wants.
/// Tweens are never recycled: every tween is a fresh object, so a stale handle stays dead.
/// </summary>
public static class TweenSettings
{
    public const int StartupTweenCapacity = 200;
    public const int StartupSequenceCapacity = 50;

    static Ease defaultEase = Ease.Linear;

    /// <summary>Ease of a tween that sets none (Linear at start-up). Unset means Linear. Sequences are linear unless eased.</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = value == Ease.Unset ? Ease.Linear : value;
    }

    /// <summary>Update pass of new tweens and sequences (Normal at start-up).</summary>
    public static UpdateType DefaultUpdateType { get; set; } = UpdateType.Normal;

    /// <summary>Whether new tweens ignore the time scale (false at start-up).</summary>
    public static bool DefaultTimeScaleIndependent { get; set; }

    public static int TweenCapacity { get; private set; } = StartupTweenCapacity;
    public static int SequenceCapacity { get; private set; } = StartupSequenceCapacity;

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>
    /// Puts every setting back to its start-up value and prepares the current world's tween system.
    /// Safe to call more than once.
    /// </summary>
    public static void Initialize()
    {
        DefaultEase = Ease.Linear;
        DefaultUpdateType = UpdateType.Normal;
        DefaultTimeScaleIndependent = false;
        TweenCapacity = StartupTweenCapacity;
        SequenceCapacity = StartupSequenceCapacity;
        IsInitialized = true;
        TweenSystem.Current.Reserve(TweenCapacity + SequenceCapacity);
    }

    /// <summary>
    /// Room reserved for running tweens and sequences, so that creating them doesn't grow storage mid-game.
    /// More than this still works: storage grows when exceeded.
    /// </summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0) throw new ArgumentOutOfRangeException(nameof(tweens), tweens, "Tween capacity must not be negative.");
        if (sequences < 0) throw new ArgumentOutOfRangeException(nameof(sequences), sequences, "Sequence capacity must not be negative.");
        TweenCapacity = tweens;
        SequenceCapacity = sequences;
        TweenSystem.Current.Reserve(tweens + sequences);
    }
}
