namespace Engine.Tweening;

// Factories and id-based control. Everything acts on the current world's TweenSystem.
public abstract partial class Tween
{
    /// <summary>A new empty sequence, already playing; add parts before its first update.</summary>
    public static TweenSequence Sequence() => TweenSequence.Create();

    /// <summary>Tweens a float read and written through a getter/setter pair.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Accessor<float>.Make<FloatOps>(getter, setter, endValue, duration);

    public static ValueTween<Vec2> To(Func<Vec2> getter, Action<Vec2> setter, Vec2 endValue, float duration) =>
        Accessor<Vec2>.Make<Vec2Ops>(getter, setter, endValue, duration);

    public static ValueTween<Vec3> To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float duration) =>
        Accessor<Vec3>.Make<Vec3Ops>(getter, setter, endValue, duration);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Accessor<Color>.Make<ColorOps>(getter, setter, endValue, duration);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="onValue"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue) =>
        ValueSink<float>.Make<FloatOps>(from, to, duration, onValue);

    public static ValueTween<Vec2> Value(Vec2 from, Vec2 to, float duration, Action<Vec2> onValue) =>
        ValueSink<Vec2>.Make<Vec2Ops>(from, to, duration, onValue);

    public static ValueTween<Vec3> Value(Vec3 from, Vec3 to, float duration, Action<Vec3> onValue) =>
        ValueSink<Vec3>.Make<Vec3Ops>(from, to, duration, onValue);

    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> onValue) =>
        ValueSink<Color>.Make<ColorOps>(from, to, duration, onValue);

    /// <summary>A sequence that waits <paramref name="seconds"/> and then calls <paramref name="callback"/> (if any).</summary>
    public static TweenSequence DelayedCall(float seconds, Action? callback)
    {
        var s = Sequence().AppendInterval(seconds);
        if (callback != null) s.AppendCallback(callback);
        return s;
    }

    /// <summary>Kills every top-level tween and sequence with this id; returns how many.</summary>
    public static int Kill(string id, bool complete = false) => TweenSystem.Current.Kill(id, complete);

    /// <summary>Completes (and so kills) every top-level tween and sequence with this id.</summary>
    public static int Complete(string id) => TweenSystem.Current.Kill(id, true);

    public static int KillAll(bool complete = false) => TweenSystem.Current.KillAll(complete);

    /// <summary>Kills the top-level value tweens whose target is <paramref name="target"/>.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenSystem.Current.KillTweensOf(target, complete);

    public static int Pause(string id) => TweenSystem.Current.SetPaused(id, true);

    public static int Play(string id) => TweenSystem.Current.SetPaused(id, false);

    /// <summary>Whether a live top-level tween or sequence has this id.</summary>
    public static bool IsTweening(string id) => TweenSystem.Current.Count(id) > 0;

    /// <summary>Live top-level tweens and sequences in the current world.</summary>
    public static int ActiveCount => TweenSystem.Current.ActiveCount;

    /// <summary>Advances the tweens of the manual update type.</summary>
    public static void ManualUpdate(float deltaTime, float unscaledDeltaTime) =>
        TweenSystem.Current.ManualUpdate(deltaTime, unscaledDeltaTime);

    public static void ManualUpdate(float step) => TweenSystem.Current.ManualUpdate(step, step);
}
