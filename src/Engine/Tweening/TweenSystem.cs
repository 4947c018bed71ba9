namespace Engine.Tweening;

/// <summary>
/// Drives a world's tweens: normal ones after Update, late ones after LateUpdate, fixed ones in each fixed step,
/// manual ones through <see cref="ManualUpdate"/>. Tweens are advanced in creation order; a tween created
/// during a pass waits for the next one. Callbacks may create, kill or complete any tween, the running one included.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    static TweenSystem? cached;

    readonly List<Tween> tweens = new();
    readonly int[] counts = new int[4];
    readonly bool[] inPass = new bool[4];
    int passDepth;
    bool dirty;

    /// <summary>Drives the shake offsets; separate from the game's random source so shakes don't disturb it.</summary>
    internal readonly Random random = new(7919);

    // Killed recyclable tweens wait here to be handed out again.
    // Sized up front: growing a pool while tweens end would itself be garbage in a frame.
    internal readonly Stack<TweenSequence> sequencePool = new(128);
    readonly Dictionary<Type, object> pools = new();

    internal Stack<T> PoolOf<T>() where T : Tween
    {
        if (pools.TryGetValue(typeof(T), out var p)) return (Stack<T>)p;
        var s = new Stack<T>(64);
        pools[typeof(T)] = s;
        return s;
    }

    /// <summary>The current world's tween system.</summary>
    public static TweenSystem Current
    {
        get
        {
            var w = World.Current;
            var c = cached;
            if (c != null && ReferenceEquals(c.world, w)) return c;
            c = w.GetSystem<TweenSystem>();
            cached = c;
            return c;
        }
    }

    /// <summary>Live top-level tweens and sequences (nested parts are counted by their sequence).</summary>
    public int ActiveCount => counts[0] + counts[1] + counts[2] + counts[3];

    public int ActiveCountOf(UpdateType type) => counts[(int)type];

    public override void OnCreated() => Reserve(TweenSettings.TweenCapacity + TweenSettings.SequenceCapacity);

    internal void Reserve(int capacity) => tweens.EnsureCapacity(capacity);

    internal int Capacity => tweens.Capacity;

    // ---- bookkeeping ----

    internal void Register(Tween t)
    {
        tweens.Add(t);
        counts[(int)t.updateType]++;
    }

    internal void OnNested(Tween t)
    {
        counts[(int)t.updateType]--;
        dirty = true;
    }

    internal void OnTopLevelKilled(Tween t)
    {
        counts[(int)t.updateType]--;
        dirty = true;
    }

    internal void OnTypeChanged(UpdateType from, UpdateType to)
    {
        counts[(int)from]--;
        counts[(int)to]++;
    }

    // ---- passes ----

    public override void OnAfterUpdate() => Run(UpdateType.Normal, world.time.deltaTime, world.time.unscaledDeltaTime);

    public override void OnAfterLateUpdate() => Run(UpdateType.Late, world.time.deltaTime, world.time.unscaledDeltaTime);

    public override void OnFixedStep() => Run(UpdateType.Fixed, world.time.fixedDeltaTime * world.time.timeScale, world.time.fixedDeltaTime);

    /// <summary>Advances the tweens of the manual update type by an explicit step.</summary>
    public void ManualUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (inPass[(int)UpdateType.Manual])
            throw new InvalidOperationException("ManualUpdate was called from inside a manual tween update.");
        Run(UpdateType.Manual, deltaTime, unscaledDeltaTime);
    }

    void Run(UpdateType type, float dt, float unscaledDt)
    {
        int k = (int)type;
        if (counts[k] > 0 && !inPass[k])
        {
            inPass[k] = true;
            passDepth++;
            try { AdvanceAll(type, dt, unscaledDt); }
            finally
            {
                passDepth--;
                inPass[k] = false;
            }
        }
        if (dirty && passDepth == 0) Compact();
    }

    void AdvanceAll(UpdateType type, float dt, float unscaledDt)
    {
        int n = tweens.Count;
        int i = 0;
        while (i < n)
        {
            // One handler around the whole loop, entered again after a throw, rather than one per tween.
            try
            {
                for (; i < n; i++)
                {
                    var t = tweens[i];
                    if (t.killed || t.paused || t.updateType != type || t.parent != null) continue;
                    t.Advance(t.independent ? unscaledDt : dt);
                }
            }
            catch (Exception e)
            {
                // A throwing callback stops its own tween, not the whole pass.
                Debug.LogException(e);
                var bad = tweens[i++];
                try { bad.Root.KillInternal(); }
                catch (Exception e2) { Debug.LogException(e2); }
            }
        }
    }

    void Compact()
    {
        dirty = false;
        int w = 0, n = tweens.Count;
        for (int r = 0; r < n; r++)
        {
            var t = tweens[r];
            if (t.killed || t.parent != null)
            {
                // Out of every list now: a recyclable one may be handed out again.
                if (t.killed && t.parent == null && t.recyclable) t.Recycle();
                continue;
            }
            tweens[w++] = t;
        }
        if (w < n) tweens.RemoveRange(w, n - w);
    }

    // ---- queries and control by id ----

    internal int Kill(string? id, bool complete)
    {
        if (id == null) return 0;
        int hits = 0, n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null || !string.Equals(t.id, id, StringComparison.Ordinal)) continue;
            hits++;
            t.Kill(complete);
        }
        return hits;
    }

    internal int KillAll(bool complete)
    {
        int hits = 0, n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null) continue;
            hits++;
            t.Kill(complete);
        }
        return hits;
    }

    internal int KillTweensOf(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int hits = 0, n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null || !t.HasTarget(target)) continue;
            hits++;
            t.Kill(complete);
        }
        return hits;
    }

    internal int SetPaused(string? id, bool pause)
    {
        if (id == null) return 0;
        int hits = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null || !string.Equals(t.id, id, StringComparison.Ordinal)) continue;
            hits++;
            t.paused = pause;
        }
        return hits;
    }

    internal int Count(string? id)
    {
        if (id == null) return 0;
        int hits = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.killed && t.parent == null && string.Equals(t.id, id, StringComparison.Ordinal)) hits++;
        }
        return hits;
    }

    public override void OnShutdown()
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null) continue;
            try { t.KillInternal(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        tweens.Clear();
        if (ReferenceEquals(cached, this)) cached = null;
    }
}
