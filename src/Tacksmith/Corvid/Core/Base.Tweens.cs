using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Corvid.Core;

public abstract partial class Base
{
    /// <summary>
    /// This component's live sequences, oldest first. A sequence leaves the list when the library kills it
    /// (at its end or by a kill). Run-time state: a copy made by Instantiate starts with none. Room for a few is
    /// made with the component (a level's pieces are made at its generation), so their first sequences in play
    /// grow nothing.
    /// </summary>
    [NotCopied]
    protected readonly List<TweenSequence> sequences = new(4);

    // ---- sequences and names ----

    /// <summary>Disabling the component, or deactivating its object, stops every sequence where it stands.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        KillSequences(false);
    }

    // A tracked sequence and the parts given to it belong to this component: the tween library reuses their
    // objects once the sequence is killed, so keep no handle to them after that. The short overloads spare the
    // params array.

    /// <summary>A tracked sequence of the given tweens, one after the other; it plays at once.</summary>
    public virtual TweenSequence Sequence(params Tween[] tweens)
    {
        var s = NewTrackedSequence();
        for (int i = 0; i < tweens.Length; i++) s.Append(tweens[i].SetRecyclable());
        return Track(s);
    }

    public virtual TweenSequence Sequence(Tween a) => Track(NewTrackedSequence().Append(a.SetRecyclable()));

    public virtual TweenSequence Sequence(Tween a, Tween b) =>
        Track(NewTrackedSequence().Append(a.SetRecyclable()).Append(b.SetRecyclable()));

    public virtual TweenSequence Sequence(Tween a, Tween b, Tween c) =>
        Track(NewTrackedSequence().Append(a.SetRecyclable()).Append(b.SetRecyclable()).Append(c.SetRecyclable()));

    public virtual TweenSequence Sequence(Tween a, Tween b, Tween c, Tween d) =>
        Track(NewTrackedSequence().Append(a.SetRecyclable()).Append(b.SetRecyclable()).Append(c.SetRecyclable()).Append(d.SetRecyclable()));

    public virtual TweenSequence Sequence(List<Tween> tweens)
    {
        var s = NewTrackedSequence();
        for (int i = 0; i < tweens.Count; i++) s.Append(tweens[i].SetRecyclable());
        return Track(s);
    }

    TweenSequence NewTrackedSequence()
    {
        var s = Tween.Sequence().SetRecyclable();
        // UI animations keep running while the game is paused through the time scale.
        if (gameObject.layer == LayerMask.NameToLayer("UI")) s.SetUpdate(true);
        return s;
    }

    TweenSequence Track(TweenSequence s)
    {
        sequences.Add(s.RemoveFromWhenKilled(sequences));
        return s;
    }

    static bool Named(TweenSequence s, string id) => s.Id != null && string.Equals(s.Id, id, StringComparison.Ordinal);

    public virtual void PauseSequence(string id)
    {
        for (int i = 0; i < sequences.Count; i++)
            if (Named(sequences[i], id)) sequences[i].Pause();
    }

    public virtual void PauseSequences()
    {
        for (int i = 0; i < sequences.Count; i++) sequences[i].Pause();
    }

    public virtual void ResumeSequence(string id)
    {
        for (int i = 0; i < sequences.Count; i++)
            if (Named(sequences[i], id)) sequences[i].Play();
    }

    public virtual void ResumeSequences()
    {
        for (int i = 0; i < sequences.Count; i++) sequences[i].Play();
    }

    /// <summary>Kills every live sequence named <paramref name="id"/>, completing it first when asked.</summary>
    public virtual void KillSequence(string id, bool complete)
    {
        // Newest first, re-reading the list at each step: a completion may kill or create other sequences.
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) { i = sequences.Count; continue; }
            var s = sequences[i];
            if (!Named(s, id)) continue;
            sequences.RemoveAt(i);
            s.Kill(complete);
        }
    }

    /// <summary>Kills every live sequence, completing each first when asked.</summary>
    public virtual void KillSequences(bool complete)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) { i = sequences.Count; continue; }
            // The kill callback takes the sequence off the list.
            sequences[i].Kill(complete);
        }
    }

    public virtual bool ContainsSequence(string id)
    {
        for (int i = 0; i < sequences.Count; i++)
            if (Named(sequences[i], id)) return true;
        return false;
    }

    /// <summary>Whether any sequence is live; a paused one counts.</summary>
    public virtual bool IsAnySequenceRunning() => sequences.Count > 0;

    /// <summary>An untracked interval, to be passed to <see cref="Sequence(Tween[])"/>.</summary>
    public virtual Tween Delay(float delay) => Tween.Sequence().AppendInterval(delay);

    /// <summary>An untracked callback step, to be passed to <see cref="Sequence(Tween[])"/>.</summary>
    public virtual Tween OnFinish(Action? callback)
    {
        var s = Tween.Sequence();
        if (callback != null) s.AppendCallback(callback);
        return s;
    }

    // ---- one-call tweens of the own object (untracked until passed to Sequence) ----

    public virtual Tween Move(Vec3 endValue, float duration) => transform.TweenMove(endValue, duration);
    public virtual Tween MoveX(float endValue, float duration) => transform.TweenMoveX(endValue, duration);
    public virtual Tween MoveY(float endValue, float duration) => transform.TweenMoveY(endValue, duration);
    public virtual Tween MoveZ(float endValue, float duration) => transform.TweenMoveZ(endValue, duration);
    public virtual Tween MoveLocal(Vec3 endValue, float duration) => transform.TweenLocalMove(endValue, duration);
    public virtual Tween MoveLocalX(float endValue, float duration) => transform.TweenLocalMoveX(endValue, duration);
    public virtual Tween MoveLocalY(float endValue, float duration) => transform.TweenLocalMoveY(endValue, duration);
    public virtual Tween MoveLocalZ(float endValue, float duration) => transform.TweenLocalMoveZ(endValue, duration);
    public virtual Tween MoveAnchored(Vec2 endValue, float duration) => Rect.TweenAnchorPos(endValue, duration);
    public virtual Tween MoveAnchoredX(float endValue, float duration) => Rect.TweenAnchorPosX(endValue, duration);
    public virtual Tween MoveAnchoredY(float endValue, float duration) => Rect.TweenAnchorPosY(endValue, duration);

    public virtual Tween Rotate(Quat endValue, float duration) => transform.TweenRotate(endValue, duration);
    public virtual Tween Rotate(Vec3 endValue, float duration) => transform.TweenRotate(endValue, duration);
    public virtual Tween RotateX(float endValue, float duration) => Rotate(new Vec3(endValue, GetRotationY(), GetRotationZ()), duration);
    public virtual Tween RotateY(float endValue, float duration) => Rotate(new Vec3(GetRotationX(), endValue, GetRotationZ()), duration);
    public virtual Tween RotateZ(float endValue, float duration) => Rotate(new Vec3(GetRotationX(), GetRotationY(), endValue), duration);
    public virtual Tween RotateLocal(Quat endValue, float duration) => transform.TweenLocalRotate(endValue, duration);
    public virtual Tween RotateLocal(Vec3 endValue, float duration) => transform.TweenLocalRotate(endValue, duration);
    public virtual Tween RotateLocalX(float endValue, float duration) => RotateLocal(new Vec3(endValue, GetLocalRotationY(), GetLocalRotationZ()), duration);
    public virtual Tween RotateLocalY(float endValue, float duration) => RotateLocal(new Vec3(GetLocalRotationX(), endValue, GetLocalRotationZ()), duration);
    public virtual Tween RotateLocalZ(float endValue, float duration) => RotateLocal(new Vec3(GetLocalRotationX(), GetLocalRotationY(), endValue), duration);

    public virtual Tween Scale(Vec3 endValue, float duration) => transform.TweenScale(endValue, duration);
    public virtual Tween Scale(float endValue, float duration) => Scale(new Vec3(endValue, endValue, endValue), duration);
    public virtual Tween ScaleX(float endValue, float duration) => transform.TweenScaleX(endValue, duration);
    public virtual Tween ScaleY(float endValue, float duration) => transform.TweenScaleY(endValue, duration);
    public virtual Tween ScaleZ(float endValue, float duration) => transform.TweenScaleZ(endValue, duration);

    /// <summary>Alpha of the UI graphic, else of the renderer's main colour.</summary>
    public virtual Tween Fade(float endValue, float duration)
    {
        if (GetComponent<Graphic>() is { } g) return g.TweenFade(endValue, duration);
        if (GetComponent<Renderer>() != null) return Fade(endValue, duration, CorvidMainColorPropertyID);
        throw Missing(nameof(Fade), "a UI graphic or a renderer");
    }

    public virtual Tween FadeSharedMaterial(float endValue, float duration)
    {
        if (GetComponent<Renderer>() != null) return FadeSharedMaterial(endValue, duration, CorvidMainColorPropertyID);
        throw Missing(nameof(FadeSharedMaterial), "a renderer");
    }

    public virtual Tween Fade(float endValue, float duration, int propertyID)
    {
        var r = RequireRenderer(nameof(Fade));
        InstanceMaterial(r);
        return r.TweenMaterialFade(endValue, propertyID, duration);
    }

    public virtual Tween FadeSharedMaterial(float endValue, float duration, int propertyID)
    {
        var r = RequireRenderer(nameof(FadeSharedMaterial));
        if (r.sharedMaterial == null) throw new NotImplementedException($"renderer '{r.name}' has no material");
        return r.TweenMaterialFade(endValue, propertyID, duration, shared: true);
    }

    /// <summary>Colour of the UI graphic, else the renderer's main colour.</summary>
    public virtual Tween Color(Engine.Color endValue, float duration)
    {
        if (GetComponent<Graphic>() is { } g) return g.TweenColor(endValue, duration);
        if (GetComponent<Renderer>() != null) return Color(endValue, duration, CorvidMainColorPropertyID);
        throw Missing(nameof(Color), "a UI graphic or a renderer");
    }

    public virtual Tween Color(Engine.Color endValue, float duration, int propertyID)
    {
        var r = RequireRenderer(nameof(Color));
        InstanceMaterial(r);
        return r.TweenMaterialColor(endValue, propertyID, duration);
    }

    public virtual Tween DoRectHeight(float endValue, float duration) =>
        Rect.TweenSizeDelta(new Vec2(GetRectWidth(), endValue), duration);

    public virtual Tween DoRectWidth(float endValue, float duration) =>
        Rect.TweenSizeDelta(new Vec2(endValue, GetRectHeight()), duration);

    public virtual Tween ShakePosition(float duration, Vec3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut);

    public virtual Tween ShakePosition(float duration, float strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut);

    // ---- composites and delays ----

    /// <summary>A tracked sequence that waits <paramref name="delay"/> seconds, then calls <paramref name="onFinish"/> if given.</summary>
    public virtual TweenSequence DelaySequence(float delay, Action? onFinish = null) =>
        Sequence(Delay(delay), OnFinish(onFinish));

    /// <summary>
    /// Fades every UI graphic of this object and its active descendants, each in its own tracked sequence;
    /// a graphic marked with <see cref="CustomFadeAll"/> goes to its own alpha. <paramref name="onFinish"/>
    /// runs after <paramref name="duration"/>.
    /// </summary>
    public virtual void FadeAll(float endValue, float duration, Ease ease, Action? onFinish = null)
    {
        var graphics = GetComponentsInChildren<Graphic>();
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            float target = g.GetComponent<CustomFadeAll>() is { } custom ? custom.CustomFade : endValue;
            Sequence(g.TweenFade(target, duration).SetEase(ease));
        }
        Sequence(Delay(duration), OnFinish(onFinish));
    }

    // Delayed actions' routine bodies, run again once their routine has ended, so a delayed action costs nothing.
    [NotCopied] List<DelayedAction>? delays;

    /// <summary>Makes <paramref name="count"/> delayed-action bodies ahead, so this component's first delays in play make none.</summary>
    protected void ReserveDelays(int count)
    {
        delays ??= new List<DelayedAction>(Math.Max(2, count));
        while (delays.Count < count) delays.Add(new DelayedAction());
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds as a frame-stepped routine of this component.</summary>
    public Routine DelayAction(float delay, Action? action, bool timeIndependent = false)
    {
        delays ??= new List<DelayedAction>(2);
        DelayedAction? body = null;
        for (int i = 0; i < delays.Count && body == null; i++)
            if (!delays[i].starting && !delays[i].routine.IsRunning) body = delays[i];
        if (body == null) delays.Add(body = new DelayedAction());
        body.Set(delay, action, timeIndependent);
        // Its first step runs inside the start, and an action run there may delay another one on this component.
        body.starting = true;
        try
        {
            return body.routine = StartRoutine(body);
        }
        finally
        {
            body.starting = false;
        }
    }

    /// <summary>
    /// Waits while the remaining delay is not below zero, taking one frame's step off it per frame: a negative
    /// delay runs the action at once, a delay of 0 on the next frame, never inside the starting call.
    /// </summary>
    public IEnumerator DelayRoutine(float delay, Action? action, bool timeIndependent = false) =>
        new DelayedAction().Set(delay, action, timeIndependent);

    sealed class DelayedAction : IEnumerator
    {
        float remaining;
        Action? action;
        bool timeIndependent, done;
        /// <summary>The routine running this body when it was last started by <see cref="DelayAction"/>.</summary>
        internal Routine routine;
        internal bool starting;

        public DelayedAction Set(float delay, Action? action, bool timeIndependent)
        {
            remaining = delay;
            this.action = action;
            this.timeIndependent = timeIndependent;
            done = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (done) return false;
            if (remaining >= 0f)
            {
                remaining -= timeIndependent ? Time.unscaledDeltaTime : Time.deltaTime;
                return true;
            }
            done = true;
            var run = action;
            action = null;
            run?.Invoke();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}

/// <summary>Marks a UI element with its own target alpha for <see cref="Base.FadeAll"/>.</summary>
public class CustomFadeAll : Base
{
    /// <summary>The alpha FadeAll gives this element; the element's alpha at creation unless set.</summary>
    public float CustomFade { get; set; }

    protected override void Awake()
    {
        base.Awake();
        CustomFade = GetFade();
    }
}
