namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals, callbacks and other sequences. Appended parts play one after the other;
/// a part starts (and reads its start values) when the sequence reaches it. Parts are added before the
/// sequence first updates; once it plays or is nested in another sequence its timeline is fixed.
/// A sequence's own ease remaps its time and is clamped to 0..1 (put overshooting eases on the tweens).
/// </summary>
public sealed class TweenSequence : Tween
{
    struct Item
    {
        public double start;
        public Tween? tween;
        public Action? callback;
    }

    readonly List<Item> items = new(4);
    double end;
    double lastStart;
    /// <summary>Where the children were last moved to in this loop; -1 at the beginning of a loop (so parts at 0 fire).</summary>
    double lastPlayT = -1;

    internal TweenSequence() : base(Ease.Linear) { }

    TweenSequence(TweenSystem pooledIn) : base(pooledIn) { }

    /// <summary>Fills the system's pool of sequences up to <paramref name="pooled"/>.</summary>
    internal static void Reserve(TweenSystem system, int pooled)
    {
        var pool = system.sequencePool;
        pool.EnsureCapacity(pooled);
        while (pool.Count < pooled) pool.Push(new TweenSequence(system));
    }

    /// <summary>A new sequence, from the system's pool when one is there.</summary>
    internal static TweenSequence Create()
    {
        var pool = TweenSystem.Current.sequencePool;
        if (pool.Count == 0) return new TweenSequence();
        var s = pool.Pop();
        s.items.Clear();
        s.end = s.lastStart = 0;
        s.lastPlayT = -1;
        s.Reuse(Ease.Linear);
        return s;
    }

    /// <summary>
    /// Takes this sequence off <paramref name="list"/> when it is killed, before its kill handlers run; costs
    /// nothing per sequence, unlike a kill handler that closes over the list.
    /// </summary>
    public TweenSequence RemoveFromWhenKilled(List<TweenSequence> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        trackedIn = list;
        return this;
    }

    internal override void Recycle()
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].tween is { recyclable: true } part) part.Recycle();
        for (int i = 0; i < items.Count; i++) items[i] = default;
        system.sequencePool.Push(this);
    }

    /// <summary>Number of parts (tweens and callbacks) on the timeline.</summary>
    public int PartCount => items.Count;

    internal override double LoopDuration => end;

    // ---- building ----

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        EnsureEditable();
        Adopt(tween);
        lastStart = end;
        Add(new Item { start = end, tween = tween });
        end += tween.Span;
        return this;
    }

    /// <summary>Adds a gap of <paramref name="seconds"/> after everything added so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        EnsureEditable();
        lastStart = end;
        if (seconds > 0f && float.IsFinite(seconds)) end += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches the current end.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        Add(new Item { start = end, callback = callback });
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the part added last (from its start).</summary>
    public TweenSequence Join(Tween tween)
    {
        EnsureEditable();
        Adopt(tween);
        Add(new Item { start = lastStart, tween = tween });
        end = Math.Max(end, lastStart + tween.Span);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        EnsureEditable();
        Adopt(tween);
        double at = atSeconds > 0f && float.IsFinite(atSeconds) ? atSeconds : 0.0;
        lastStart = at;
        Add(new Item { start = at, tween = tween });
        end = Math.Max(end, at + tween.Span);
        return this;
    }

    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        double at = atSeconds > 0f && float.IsFinite(atSeconds) ? atSeconds : 0.0;
        Add(new Item { start = at, callback = callback });
        end = Math.Max(end, at);
        return this;
    }

    void EnsureEditable()
    {
        if (killed) throw new InvalidOperationException("Can't add to a sequence that has been killed.");
        if (parent != null) throw new InvalidOperationException("Can't add to a sequence that is already part of another sequence.");
        if (started) throw new InvalidOperationException("Can't add to a sequence that has already started playing.");
    }

    void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence can't contain itself.", nameof(tween));
        if (tween.killed) throw new ArgumentException("Can't add a tween that has been killed to a sequence.", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("The tween is already part of a sequence.", nameof(tween));
        if (!ReferenceEquals(tween.system, system)) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        system.OnNested(tween);
        tween.parent = this;
        tween.ResetForNesting();
    }

    /// <summary>Keeps parts ordered by start time; parts starting together keep the order they were added in.</summary>
    void Add(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].start > item.start) i--;
        items.Insert(i, item);
    }

    // ---- playing ----

    internal override void OnBegin() => lastPlayT = -1;

    internal override void Render(double playTime, double loopDuration, bool jump)
    {
        double st = playTime;
        if (ease != Ease.Linear && ease != Ease.Unset && loopDuration > 0)
            st = Mathf.Clamp01(Easing.Evaluate(ease, (float)(playTime / loopDuration))) * loopDuration;
        MoveChildren(st, jump);
    }

    void MoveChildren(double st, bool jump)
    {
        double prev = lastPlayT;
        lastPlayT = st;
        if (st >= prev)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (st + Epsilon < it.start) break;
                if (it.callback != null)
                {
                    if (!jump && it.start > prev + Epsilon)
                    {
                        it.callback();
                        if (killed) return;
                    }
                    continue;
                }
                var c = it.tween!;
                if (c.killed) continue;
                double ct = Math.Min(st - it.start, c.Span);
                if (ct < 0) ct = 0;
                if (ct == c.lastT) continue;
                c.Goto(ct, jump);
                if (killed) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.callback != null)
                {
                    if (!jump && it.start >= st - Epsilon && it.start < prev - Epsilon)
                    {
                        it.callback();
                        if (killed) return;
                    }
                    continue;
                }
                var c = it.tween!;
                if (c.killed || !c.started) continue;
                double ct = Math.Min(Math.Max(st - it.start, 0), c.Span);
                if (ct == c.lastT) continue;
                c.Goto(ct, jump);
                if (killed) return;
            }
        }
    }

    internal override void EnterLoop(bool jump)
    {
        if (loopType == LoopType.Yoyo) return;
        if (loopType == LoopType.Incremental) ShiftChildren(1);
        RewindChildren();
        lastPlayT = -1;
    }

    internal override void SkipLoops(int count)
    {
        if (loopType == LoopType.Incremental) ShiftChildren(count);
    }

    internal override void LeaveLoopBackward()
    {
        if (loopType == LoopType.Yoyo) return;
        if (loopType == LoopType.Incremental) ShiftChildren(-1);
        // The previous loop ended with every part at its end.
        lastPlayT = -1;
        MoveChildren(LoopDuration, true);
    }

    internal override void Shift(int times)
    {
        if (started) ShiftChildren(times * NetFactor);
    }

    void ShiftChildren(int times)
    {
        if (times == 0) return;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].tween;
            if (c != null && !c.killed) c.Shift(times);
        }
    }

    void RewindChildren()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var c = items[i].tween;
            if (c == null || c.killed) continue;
            c.Rewind();
            if (killed) return;
        }
    }

    internal override void Rewind()
    {
        if (!started || killed) return;
        if (loopType == LoopType.Incremental && curLoop > 0) ShiftChildren(-curLoop);
        RewindChildren();
        curLoop = 0;
        completeFired = false;
        lastT = -1;
        lastPlayT = -1;
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < items.Count; i++)
            items[i].tween?.KillInternal();
    }
}
