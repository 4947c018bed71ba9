namespace Engine.Tweening;

/// <summary>Fluent settings for tweens and sequences; each returns the same object, typed as it was.</summary>
public static class TweenFluent
{
    /// <summary>Sets the ease; Unset takes <see cref="TweenSettings.DefaultEase"/>.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease == Ease.Unset ? TweenSettings.DefaultEase : ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; 0 counts as 1). Inside a sequence, for ever plays once.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.loops = loops < 0 ? -1 : loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Names the tween for <see cref="Tween.Kill(string, bool)"/> and friends; null removes the name.</summary>
    public static T SetId<T>(this T tween, string? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Waits this many seconds before the first loop (not repeated by loops).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return tween;
    }

    /// <summary>Chooses the update pass and whether the tween ignores the time scale (uses the unscaled step).</summary>
    public static T SetUpdate<T>(this T tween, UpdateType type, bool timeScaleIndependent = false) where T : Tween
    {
        // A range check, not Enum.IsDefined: that builds the enum's name table on first use (5 KB in the native build).
        if (type is < UpdateType.Normal or > UpdateType.Manual) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown update type.");
        tween.SetUpdateInternal(type, timeScaleIndependent);
        return tween;
    }

    /// <summary>Keeps the update pass and sets whether the tween ignores the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool timeScaleIndependent) where T : Tween
    {
        tween.SetUpdateInternal(tween.updateType, timeScaleIndependent);
        return tween;
    }

    /// <summary>Adds a handler run after every move of the tween (also the final jump of a completion).</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween =>
        AddHandler(tween, ref tween.onUpdate, callback);

    /// <summary>Adds a handler run when the tween reaches its end (inside a sequence: each time the sequence passes it).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween =>
        AddHandler(tween, ref tween.onComplete, callback);

    /// <summary>Adds a handler run exactly once when the tween dies, however it ends.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween =>
        AddHandler(tween, ref tween.onKill, callback);

    // A killed tween never runs its handlers again, so one added after its death is dropped.
    static T AddHandler<T>(T tween, ref Action? handlers, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!tween.killed) handlers += callback;
        return tween;
    }

    /// <summary>Stops the tween (and a sequence holding it) when <paramref name="target"/> is destroyed.</summary>
    public static T SetTarget<T>(this T tween, EngineObject target) where T : ValueTween
    {
        ArgumentNullException.ThrowIfNull(target);
        tween.lifeTarget = target;
        tween.target ??= target;
        return tween;
    }

    /// <summary>
    /// Lets the library reuse the tween's object once it is killed, and those of its parts marked so too: keep no
    /// handle to it after its end. Saves the allocation of tweens that are made again and again.
    /// </summary>
    public static T SetRecyclable<T>(this T t) where T : Tween
    {
        t.recyclable = true;
        return t;
    }
}
