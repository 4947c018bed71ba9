namespace Engine.Tweening;

/// <summary>
/// A running animation: a single value tween (<see cref="ValueTween"/>) or a <see cref="TweenSequence"/>.
/// Tweens start playing when created and are killed when they complete; a killed tween never comes back
/// (objects are not reused, so a handle kept after the end stays safely dead), except one marked recyclable,
/// whose object a later tween may get from the system's pool.
/// Configure with the fluent extensions in <see cref="TweenFluent"/>; the static members act on the current world.
/// </summary>
public abstract partial class Tween
{
    /// <summary>Times within this of a boundary count as on it, so float steps that sum to just under a duration still finish it.</summary>
    internal const double Epsilon = 1e-6;
    const int MaxLoopsPerMove = 64;

    internal readonly TweenSystem system;
    internal TweenSequence? parent;
    internal string? id;
    internal Ease ease;
    internal LoopType loopType = LoopType.Restart;
    internal int loops = 1;
    internal float delay;
    internal UpdateType updateType;
    internal bool independent;
    internal bool killed, paused, started, completeFired;
    internal Action? onUpdate, onComplete, onKill;

    /// <summary>Top-level clock: seconds since the tween began, delay included.</summary>
    internal double elapsed;
    /// <summary>The last local time this tween was moved to; -1 before the first move.</summary>
    internal double lastT = -1;
    internal int curLoop;

    /// <summary>Set by <see cref="TweenFluent.SetRecyclable{T}"/>: once killed, the system may reuse the object.</summary>
    internal bool recyclable;
    /// <summary>A list the tween takes itself off when it is killed (an owner's list of live tweens).</summary>
    internal List<TweenSequence>? trackedIn;

    private protected Tween(Ease initialEase)
    {
        system = TweenSystem.Current;
        Begin(initialEase);
    }

    /// <summary>A tween made straight into a pool: killed, never registered, made good by its kind's reuse.</summary>
    private protected Tween(TweenSystem system)
    {
        this.system = system;
        killed = true;
    }

    void Begin(Ease initialEase)
    {
        ease = initialEase;
        updateType = TweenSettings.DefaultUpdateType;
        independent = TweenSettings.DefaultTimeScaleIndependent;
        system.Register(this);
    }

    /// <summary>Makes a recycled tween as good as new (and playing) again.</summary>
    private protected void Reuse(Ease initialEase)
    {
        parent = null;
        id = null;
        loopType = LoopType.Restart;
        loops = 1;
        delay = 0f;
        killed = paused = started = completeFired = recyclable = false;
        onUpdate = onComplete = onKill = null;
        trackedIn = null;
        elapsed = 0;
        lastT = -1;
        curLoop = 0;
        Begin(initialEase);
    }

    /// <summary>Hands a killed recyclable tween (and its recyclable parts) back to the system's pools.</summary>
    internal virtual void Recycle() { }

    // ---- state ----

    public string? Id => id;
    /// <summary>False once killed (completed, killed, or its target destroyed).</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && !paused;
    public bool IsPaused => paused;
    /// <summary>True once the tween has begun (after its delay) and read its start values.</summary>
    public bool HasStarted => started;
    /// <summary>True when this tween is a part of a sequence, which then drives it.</summary>
    public bool IsNested => parent != null;
    public Ease Ease => ease;
    public LoopType LoopType => loopType;
    /// <summary>Loop count as set: -1 loops for ever.</summary>
    public int Loops => loops;
    public float Delay => delay;
    public UpdateType UpdateType => updateType;
    public bool IsTimeScaleIndependent => independent;
    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => (float)LoopDuration;
    /// <summary>Seconds a top-level tween has run, delay included.</summary>
    public float Elapsed => (float)elapsed;
    /// <summary>Index of the loop the tween is in (0 for the first).</summary>
    public int CurrentLoop => curLoop;

    // ---- control ----

    public void Pause() { if (!killed) paused = true; }

    public void Play() { if (!killed) paused = false; }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end (see <see cref="Complete()"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete)
        {
            JumpToEnd();
            if (killed) return;
        }
        KillInternal();
    }

    /// <summary>
    /// Jumps to the end and kills the tween. Every value reaches its end (value writers and update callbacks run);
    /// callbacks placed inside a sequence and the completion callbacks of its parts do not; this tween's own
    /// completion callback does. A tween that loops for ever ends at the end of its current loop.
    /// </summary>
    public void Complete() => Kill(true);

    // ---- timeline ----

    internal abstract double LoopDuration { get; }

    /// <summary>Loops as played: a nested tween that would loop for ever plays once, and an instant one once.</summary>
    internal int EffectiveLoops
    {
        get
        {
            int l = loops == 0 ? 1 : loops;
            if (l < 0 && parent != null) l = 1;
            if (LoopDuration <= 0) l = 1;
            return l;
        }
    }

    /// <summary>Length inside a parent sequence: delay plus every loop.</summary>
    internal double Span => delay + EffectiveLoops * Math.Max(0.0, LoopDuration);

    /// <summary>How many times the net change of one full play this tween adds to its values.</summary>
    internal int NetFactor
    {
        get
        {
            int l = EffectiveLoops;
            return loopType switch
            {
                LoopType.Yoyo => l & 1,
                LoopType.Incremental => l,
                _ => 1,
            };
        }
    }

    /// <summary>Advances a top-level tween by one step of its clock.</summary>
    internal void Advance(float dt)
    {
        if (started && dt <= 0f) return;
        if (dt > 0f) elapsed += dt;
        Goto(elapsed, false);
        if (killed) return;
        if (completeFired && EffectiveLoops >= 0) KillInternal();
    }

    /// <summary>
    /// Moves to local time <paramref name="t"/> (delay included). A jump writes values but runs no step or
    /// completion callbacks.
    /// </summary>
    internal void Goto(double t, bool jump)
    {
        lastT = t;
        if (!started)
        {
            if (t + Epsilon < delay) return;
            started = true;
            curLoop = 0;
            OnBegin();
            if (killed) return;
        }
        double d = LoopDuration;
        int l = EffectiveLoops;
        double local = t - delay;
        if (local < 0) local = 0;
        int li;
        double lt;
        bool done;
        if (d <= 0) { li = 0; lt = 0; done = true; }
        else
        {
            double q = (local + Epsilon) / d;
            if (l >= 0 && q >= l) { li = l - 1; lt = d; done = true; }
            else
            {
                li = q >= int.MaxValue ? int.MaxValue - 1 : (int)Math.Floor(q);
                lt = local - (double)li * d;
                if (lt < 0) lt = 0;
                done = false;
            }
        }

        if (li - curLoop > MaxLoopsPerMove)
        {
            // A huge step over tiny loops: skip whole loops silently instead of playing each one.
            int skip = li - curLoop - MaxLoopsPerMove;
            if (loopType == LoopType.Yoyo) skip &= ~1;
            SkipLoops(skip);
            curLoop += skip;
        }
        while (curLoop < li)
        {
            PlayLoopTo(curLoop, d, jump);
            if (killed) return;
            curLoop++;
            EnterLoop(jump);
            if (killed) return;
        }
        while (curLoop > li)
        {
            PlayLoopTo(curLoop, 0, jump);
            if (killed) return;
            LeaveLoopBackward();
            curLoop--;
            if (killed) return;
        }
        PlayLoopTo(curLoop, lt, jump);
        if (killed) return;
        onUpdate?.Invoke();
        if (killed) return;
        if (done)
        {
            if (!completeFired)
            {
                completeFired = true;
                if (!jump) onComplete?.Invoke();
            }
        }
        else completeFired = false;
    }

    void PlayLoopTo(int loop, double loopTime, bool jump)
    {
        double d = LoopDuration;
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        Render(backward ? d - loopTime : loopTime, d, jump);
    }

    /// <summary>Shows the state at <paramref name="playTime"/> within one loop of length <paramref name="loopDuration"/>.</summary>
    internal abstract void Render(double playTime, double loopDuration, bool jump);

    /// <summary>First move after the delay: read start values.</summary>
    internal abstract void OnBegin();

    /// <summary>A new loop began going forward (restart rewinds, incremental shifts).</summary>
    internal abstract void EnterLoop(bool jump);

    /// <summary>Passes over whole loops without playing them (only their net change is kept).</summary>
    internal abstract void SkipLoops(int count);

    /// <summary>Playing backward out of a loop into the previous one.</summary>
    internal abstract void LeaveLoopBackward();

    /// <summary>Adds <paramref name="times"/> full plays' net change to the values (incremental loops of a parent).</summary>
    internal abstract void Shift(int times);

    /// <summary>Back to the state before the first loop, without callbacks (a parent restarting).</summary>
    internal abstract void Rewind();

    internal abstract void KillChildren();

    internal virtual bool HasTarget(object target) => false;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    internal void JumpToEnd()
    {
        bool fired = completeFired;
        if (!started)
        {
            Goto(delay, true);
            if (killed) return;
        }
        int l = EffectiveLoops;
        if (l >= 0) Goto(delay + l * Math.Max(0.0, LoopDuration), true);
        else
        {
            PlayLoopTo(curLoop, LoopDuration, true);
            if (killed) return;
            onUpdate?.Invoke();
        }
        if (killed) return;
        completeFired = true;
        if (!fired) onComplete?.Invoke();
    }

    internal void KillInternal()
    {
        if (killed) return;
        killed = true;
        if (parent == null) system.OnTopLevelKilled(this);
        KillChildren();
        var k = onKill;
        onKill = null;
        onUpdate = null;
        onComplete = null;
        if (trackedIn != null && this is TweenSequence self)
        {
            trackedIn.Remove(self);
            trackedIn = null;
        }
        k?.Invoke();
    }

    /// <summary>Forgets progress so that a parent sequence plays this tween from its beginning.</summary>
    internal void ResetForNesting()
    {
        started = false;
        completeFired = false;
        elapsed = 0;
        lastT = -1;
        curLoop = 0;
    }

    internal void SetUpdateInternal(UpdateType type, bool timeScaleIndependent)
    {
        if (type != updateType && parent == null && !killed) system.OnTypeChanged(updateType, type);
        updateType = type;
        independent = timeScaleIndependent;
    }
}
