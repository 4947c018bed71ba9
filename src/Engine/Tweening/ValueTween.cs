namespace Engine.Tweening;

/// <summary>A tween of one target value over a duration (the leaf of a sequence).</summary>
public abstract class ValueTween : Tween
{
    internal float duration;
    /// <summary>The engine object whose death stops the tween (and the sequence holding it).</summary>
    internal EngineObject? lifeTarget;
    internal object? target;

    private protected ValueTween(object? target, float duration) : base(TweenSettings.DefaultEase) => Aim(target, duration);

    private protected ValueTween(TweenSystem pooledIn) : base(pooledIn) { }

    void Aim(object? target, float duration)
    {
        this.target = target;
        lifeTarget = target as EngineObject;
        this.duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    private protected void Reuse(object? target, float duration)
    {
        Reuse(TweenSettings.DefaultEase);
        Aim(target, duration);
    }

    /// <summary>Lets go of the target while the tween waits in a pool.</summary>
    private protected void ForgetTarget() => target = lifeTarget = null;

    /// <summary>What the tween animates (a transform, graphic, material…), or null for plain values.</summary>
    public object? Target => target;

    internal override double LoopDuration => duration;

    internal bool TargetGone => lifeTarget is not null && lifeTarget.destroyed;

    internal override bool HasTarget(object t) => ReferenceEquals(target, t) || ReferenceEquals(lifeTarget, t);

    internal override void OnBegin()
    {
        if (TargetGone) { Root.KillInternal(); return; }
        ReadStart();
    }

    internal override void Render(double playTime, double loopDuration, bool jump)
    {
        if (TargetGone) { Root.KillInternal(); return; }
        float r = loopDuration > 0 ? (float)(playTime / loopDuration) : 1f;
        Write(Easing.Evaluate(ease, r));
    }

    internal override void EnterLoop(bool jump)
    {
        if (loopType == LoopType.Incremental) ShiftValues(1);
    }

    internal override void SkipLoops(int count)
    {
        if (loopType == LoopType.Incremental) ShiftValues(count);
    }

    internal override void LeaveLoopBackward()
    {
        if (loopType == LoopType.Incremental) ShiftValues(-1);
    }

    internal override void Shift(int times)
    {
        if (started) ShiftValues(times * NetFactor);
    }

    internal override void Rewind()
    {
        if (!started || killed) return;
        if (loopType == LoopType.Incremental && curLoop > 0) ShiftValues(-curLoop);
        curLoop = 0;
        completeFired = false;
        lastT = -1;
        if (TargetGone) { Root.KillInternal(); return; }
        Write(Easing.Evaluate(ease, 0f));
    }

    internal override void KillChildren() { }

    /// <summary>Reads the start value from the target (or the explicit start).</summary>
    internal abstract void ReadStart();

    /// <summary>Writes the value at eased fraction <paramref name="eased"/> (may leave 0..1).</summary>
    internal abstract void Write(float eased);

    internal abstract void ShiftValues(int times);
}

/// <summary>A tween between two values of type <typeparamref name="T"/>.</summary>
public abstract class ValueTween<T> : ValueTween where T : struct
{
    internal T startValue, endValue, endInput, fromValue;
    internal bool hasFrom, relative;

    private protected ValueTween(TweenSystem pooledIn) : base(pooledIn) { }

    private protected ValueTween(object? target, T endValue, float duration) : base(target, duration)
    {
        endInput = endValue;
        this.endValue = endValue;
    }

    private protected void Reuse(object? target, T endValue, float duration)
    {
        Reuse(target, duration);
        startValue = fromValue = default;
        hasFrom = relative = false;
        endInput = endValue;
        this.endValue = endValue;
    }

    private protected void Forget() => ForgetTarget();

    /// <summary>The value the tween started from (valid once started).</summary>
    public T StartValue => startValue;
    public T EndValue => endValue;

    /// <summary>Starts from <paramref name="value"/> instead of reading the target. Set before the tween starts.</summary>
    public ValueTween<T> From(T value)
    {
        fromValue = value;
        hasFrom = true;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value. Set before the tween starts.</summary>
    public ValueTween<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }
}

/// <summary>A value tween bound to a target through static accessors (no per-tween closures on the hot path).</summary>
internal sealed class BoundTween<TTarget, T, TOps> : ValueTween<T>
    where TTarget : class
    where T : struct
    where TOps : struct, ITweenOps<T>
{
    TTarget owner;
    int arg;
    Func<TTarget, int, T>? getter;
    Action<TTarget, int, T> setter;
    T change;

    BoundTween(TTarget owner, int arg, Func<TTarget, int, T>? getter, Action<TTarget, int, T> setter, T endValue, float duration, object? target)
        : base(target, endValue, duration)
    {
        this.owner = owner;
        this.arg = arg;
        this.getter = getter;
        this.setter = setter;
    }

    BoundTween(TweenSystem pooledIn) : base(pooledIn)
    {
        owner = default!;
        setter = null!;
    }

    /// <summary>Fills the system's pool of this kind up to <paramref name="pooled"/>, so that play's first tweens of it make nothing.</summary>
    internal static void Reserve(TweenSystem system, int pooled)
    {
        var pool = system.PoolOf<BoundTween<TTarget, T, TOps>>();
        pool.EnsureCapacity(pooled);
        while (pool.Count < pooled) pool.Push(new BoundTween<TTarget, T, TOps>(system));
    }

    /// <summary>A new tween, from the system's pool of this kind when one is there.</summary>
    public static BoundTween<TTarget, T, TOps> Create(TTarget owner, int arg, Func<TTarget, int, T>? getter, Action<TTarget, int, T> setter, T endValue, float duration, object? target)
    {
        var pool = TweenSystem.Current.PoolOf<BoundTween<TTarget, T, TOps>>();
        if (pool.Count == 0) return new BoundTween<TTarget, T, TOps>(owner, arg, getter, setter, endValue, duration, target);
        var t = pool.Pop();
        t.owner = owner;
        t.arg = arg;
        t.getter = getter;
        t.setter = setter;
        t.change = default;
        t.Reuse(target, endValue, duration);
        return t;
    }

    internal override void Recycle()
    {
        owner = null!;
        getter = null;
        setter = null!;
        Forget();
        system.PoolOf<BoundTween<TTarget, T, TOps>>().Push(this);
    }

    internal override void ReadStart()
    {
        startValue = hasFrom || getter == null ? fromValue : getter(owner, arg);
        endValue = relative ? TOps.Offset(startValue, endInput, 1) : endInput;
        change = TOps.Delta(startValue, endValue);
    }

    internal override void Write(float eased) => setter(owner, arg, TOps.Lerp(startValue, endValue, eased));

    internal override void ShiftValues(int times)
    {
        if (times == 0) return;
        startValue = TOps.Offset(startValue, change, times);
        endValue = TOps.Offset(endValue, change, times);
    }
}

/// <summary>A getter/setter pair as a tween owner.</summary>
internal sealed class Accessor<T> where T : struct
{
    static readonly Func<Accessor<T>, int, T> Get = static (a, _) => a.get();
    static readonly Action<Accessor<T>, int, T> Set = static (a, _, v) => a.set(v);

    readonly Func<T> get;
    readonly Action<T> set;

    Accessor(Func<T> get, Action<T> set) { this.get = get; this.set = set; }

    public static ValueTween<T> Make<TOps>(Func<T> getter, Action<T> setter, T endValue, float duration) where TOps : struct, ITweenOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return BoundTween<Accessor<T>, T, TOps>.Create(new Accessor<T>(getter, setter), 0, Get, Set, endValue, duration, null);
    }
}

/// <summary>A value callback as a tween owner: values go from a fixed start to the end.</summary>
internal static class ValueSink<T> where T : struct
{
    static readonly Action<Action<T>, int, T> Set = static (cb, _, v) => cb(v);

    public static ValueTween<T> Make<TOps>(T from, T to, float duration, Action<T> onValue) where TOps : struct, ITweenOps<T>
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = BoundTween<Action<T>, T, TOps>.Create(onValue, 0, null, Set, to, duration, null);
        t.From(from);
        return t;
    }
}
