using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// One-call tweens of engine objects. Each returns a playing tween that reads its start value when it starts
/// and stops safely if its target is destroyed.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Fills the pools of every kind of tween these shortcuts and <see cref="Tween.Value(float, float, float, Action{float})"/>
    /// make, <paramref name="each"/> apiece, and of sequences: done at start-up, play's first tweens of a kind then make nothing.
    /// </summary>
    public static void ReservePools(int each, int sequences)
    {
        var system = TweenSystem.Current;
        BoundTween<Transform, Vec3, Vec3Ops>.Reserve(system, each);
        BoundTween<Transform, float, FloatOps>.Reserve(system, each);
        BoundTween<Transform, Quat, QuatOps>.Reserve(system, each);
        BoundTween<RectTransform, Vec2, Vec2Ops>.Reserve(system, each);
        BoundTween<RectTransform, float, FloatOps>.Reserve(system, each);
        BoundTween<Graphic, Color, ColorOps>.Reserve(system, each);
        BoundTween<Graphic, float, FloatOps>.Reserve(system, each);
        BoundTween<Material, Color, ColorOps>.Reserve(system, each);
        BoundTween<Material, float, FloatOps>.Reserve(system, each);
        BoundTween<Camera, float, FloatOps>.Reserve(system, each);
        BoundTween<Action<float>, float, FloatOps>.Reserve(system, each);
        TweenSequence.Reserve(system, sequences);
        // Shakes keep a path of their own size; their pool at least is made now (ReserveShakes fills it).
        _ = system.PoolOf<ShakeTween>();
        // The sink of the float value tweens is made now, not with the first one in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ValueSink<float>).TypeHandle);
    }

    /// <summary>
    /// Parks shakes until <paramref name="pooled"/> wait in the current tween system, each with the path buffer a
    /// shake of this duration and vibrato uses, so that such shakes in play make nothing. Draws no random number.
    /// </summary>
    public static void ReserveShakes(int pooled, float duration, int vibrato) =>
        ShakeTween.Reserve(TweenSystem.Current, pooled, duration, vibrato);

    // Static accessors: no closure is allocated per tween and none runs per frame beyond one delegate call.
    static readonly Func<Transform, int, Vec3> GetPosition = static (t, _) => t.position;
    static readonly Action<Transform, int, Vec3> SetPosition = static (t, _, v) => t.position = v;
    /// <summary>
    /// The int is the axis, so one delegate serves x, y and z instead of a closure or a delegate
    /// for each.
    /// </summary>
    static readonly Func<Transform, int, float> GetPositionAxis = static (t, a) => Axis(t.position, a);
    /// <summary>
    /// Reads the position afresh at each write and replaces one component, so tweens on different
    /// axes of one transform can run together. With the position at (1, 2, 3), axis Y and value 5,
    /// it writes (1, 5, 3). A whole-vector tween running alongside would overwrite that axis too.
    /// </summary>
    static readonly Action<Transform, int, float> SetPositionAxis = static (t, a, v) => t.position = WithAxis(t.position, a, v);
    static readonly Func<Transform, int, Vec3> GetLocalPosition = static (t, _) => t.localPosition;
    static readonly Action<Transform, int, Vec3> SetLocalPosition = static (t, _, v) => t.localPosition = v;
    static readonly Func<Transform, int, float> GetLocalPositionAxis = static (t, a) => Axis(t.localPosition, a);
    /// <summary>
    /// Same read, replace, write as the world version, but in the parent's space, so the other two
    /// local components keep whatever value they have at that moment.
    /// </summary>
    static readonly Action<Transform, int, float> SetLocalPositionAxis = static (t, a, v) => t.localPosition = WithAxis(t.localPosition, a, v);
    static readonly Func<Transform, int, Quat> GetRotation = static (t, _) => t.rotation;
    static readonly Action<Transform, int, Quat> SetRotation = static (t, _, v) => t.rotation = v;
    static readonly Func<Transform, int, Quat> GetLocalRotation = static (t, _) => t.localRotation;
    static readonly Action<Transform, int, Quat> SetLocalRotation = static (t, _, v) => t.localRotation = v;
    static readonly Func<Transform, int, Vec3> GetLocalScale = static (t, _) => t.localScale;
    static readonly Action<Transform, int, Vec3> SetLocalScale = static (t, _, v) => t.localScale = v;
    static readonly Func<Transform, int, float> GetLocalScaleAxis = static (t, a) => Axis(t.localScale, a);
    static readonly Action<Transform, int, float> SetLocalScaleAxis = static (t, a, v) => t.localScale = WithAxis(t.localScale, a, v);
    static readonly Func<RectTransform, int, Vec2> GetAnchored = static (t, _) => t.anchoredPosition;
    static readonly Action<RectTransform, int, Vec2> SetAnchored = static (t, _, v) => t.anchoredPosition = v;
    static readonly Func<RectTransform, int, float> GetAnchoredAxis = static (t, a) => Axis(t.anchoredPosition, a);
    /// <summary>
    /// Goes through the Vec2 overloads of Axis and WithAxis, which know two axes, so the int has to
    /// be X or Y.
    /// </summary>
    static readonly Action<RectTransform, int, float> SetAnchoredAxis = static (t, a, v) => t.anchoredPosition = WithAxis(t.anchoredPosition, a, v);
    static readonly Func<RectTransform, int, Vec2> GetSizeDelta = static (t, _) => t.sizeDelta;
    static readonly Action<RectTransform, int, Vec2> SetSizeDelta = static (t, _, v) => t.sizeDelta = v;
    static readonly Func<RectTransform, int, float> GetSizeDeltaAxis = static (t, a) => Axis(t.sizeDelta, a);
    static readonly Action<RectTransform, int, float> SetSizeDeltaAxis = static (t, a, v) => t.sizeDelta = WithAxis(t.sizeDelta, a, v);
    static readonly Func<Graphic, int, Color> GetGraphicColor = static (g, _) => g.color;
    static readonly Action<Graphic, int, Color> SetGraphicColor = static (g, _, v) => g.color = v;
    static readonly Func<Graphic, int, float> GetGraphicAlpha = static (g, _) => g.color.a;
    /// <summary>
    /// Keeps the red, green and blue the graphic has at the time of the write, so a fade doesn't
    /// undo colour changes made meanwhile. A colour tween on the same graphic writes alpha as well;
    /// when both run in one pass, the one advanced later decides the alpha.
    /// </summary>
    static readonly Action<Graphic, int, float> SetGraphicAlpha = static (g, _, v) => g.color = g.color.WithAlpha(v);
    /// <summary>
    /// For materials the int is a shader property id, not an axis.
    /// </summary>
    static readonly Func<Material, int, Color> GetMaterialColor = static (m, id) => m.GetColor(id);
    static readonly Action<Material, int, Color> SetMaterialColor = static (m, id, v) => m.SetColor(id, v);
    static readonly Func<Material, int, float> GetMaterialAlpha = static (m, id) => m.GetColor(id).a;
    /// <summary>
    /// Fetches the property's current colour before each write, since alpha is stored as part of
    /// that colour and can't be set alone through SetColor.
    /// </summary>
    static readonly Action<Material, int, float> SetMaterialAlpha = static (m, id, v) => m.SetColor(id, m.GetColor(id).WithAlpha(v));
    static readonly Func<Camera, int, float> GetFieldOfView = static (c, _) => c.fieldOfView;
    static readonly Action<Camera, int, float> SetFieldOfView = static (c, _, v) => c.fieldOfView = v;

    /// <summary>
    /// Axis numbers passed as the int argument of the per-axis delegates; Axis and WithAxis must
    /// agree on them.
    /// </summary>
    const int X = 0, Y = 1, Z = 2;

    /// <summary>
    /// Whatever is neither X nor Y is read as Z; there is no range check, so callers must pass one
    /// of the three constants.
    /// </summary>
    static float Axis(Vec3 v, int a) => a == X ? v.X : a == Y ? v.Y : v.Z;
    /// <summary>
    /// Whatever isn't X is read as Y, so passing Z here would silently return y.
    /// </summary>
    static float Axis(Vec2 v, int a) => a == X ? v.X : v.Y;

    /// <summary>
    /// The vector is a struct passed by value, so the assignment changes a local copy. The caller's
    /// property changes when the setter delegate assigns the returned vector back.
    /// </summary>
    static Vec3 WithAxis(Vec3 v, int a, float value)
    {
        if (a == X) v.X = value; else if (a == Y) v.Y = value; else v.Z = value;
        return v;
    }

    static Vec2 WithAxis(Vec2 v, int a, float value)
    {
        if (a == X) v.X = value; else v.Y = value;
        return v;
    }

    /// <summary>
    /// Common path of the bound tweens. The caller passes the end value but no start value, because
    /// the start is read through get once the tween starts: a move appended to a sequence after
    /// another move therefore begins where the first one left the object. TOps supplies the
    /// arithmetic for T, and being a struct type argument it can be called without boxing. The get
    /// and set pair must agree on what arg means.
    /// </summary>
    static ValueTween<T> Make<TTarget, T, TOps>(TTarget target, int arg, Func<TTarget, int, T> get, Action<TTarget, int, T> set, T end, float duration)
        where TTarget : EngineObject where T : struct where TOps : struct, ITweenOps<T>
    {
        // Extension methods can be called on a null reference, so the check is made here, where
        // the caller's stack is still visible, rather than when the tween first reads its value.
        ArgumentNullException.ThrowIfNull(target);
        // The target is passed twice: first as the object the delegates read and write, last as
        // the object the tween is tied to. The two differ for renderer tweens, which call
        // SetTarget afterwards.
        return BoundTween<TTarget, T, TOps>.Create(target, arg, get, set, end, duration, target);
    }

    // ---- transform: position ----

    /// <summary>World position to <paramref name="endValue"/>.</summary>
    public static ValueTween<Vec3> TweenMove(this Transform t, Vec3 endValue, float duration) =>
        Make<Transform, Vec3, Vec3Ops>(t, 0, GetPosition, SetPosition, endValue, duration);

    /// <summary>
    /// Moves along the world x axis. Under a rotated parent this can change more than one component
    /// of the local position.
    /// </summary>
    public static ValueTween<float> TweenMoveX(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, X, GetPositionAxis, SetPositionAxis, endValue, duration);

    public static ValueTween<float> TweenMoveY(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, Y, GetPositionAxis, SetPositionAxis, endValue, duration);

    public static ValueTween<float> TweenMoveZ(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, Z, GetPositionAxis, SetPositionAxis, endValue, duration);

    public static ValueTween<Vec3> TweenLocalMove(this Transform t, Vec3 endValue, float duration) =>
        Make<Transform, Vec3, Vec3Ops>(t, 0, GetLocalPosition, SetLocalPosition, endValue, duration);

    /// <summary>
    /// Moves along the parent's x axis, so the object still follows its parent while the tween
    /// runs.
    /// </summary>
    public static ValueTween<float> TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, X, GetLocalPositionAxis, SetLocalPositionAxis, endValue, duration);

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, Y, GetLocalPositionAxis, SetLocalPositionAxis, endValue, duration);

    public static ValueTween<float> TweenLocalMoveZ(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, Z, GetLocalPositionAxis, SetLocalPositionAxis, endValue, duration);

    // ---- transform: rotation (always the shortest way) ----

    /// <summary>World rotation to <paramref name="endValue"/>, the shortest way.</summary>
    public static ValueTween<Quat> TweenRotate(this Transform t, Quat endValue, float duration) =>
        Make<Transform, Quat, QuatOps>(t, 0, GetRotation, SetRotation, Quat.Normalize(endValue), duration);

    /// <summary>World rotation to the Euler angles <paramref name="endEuler"/> (degrees), the shortest way.</summary>
    public static ValueTween<Quat> TweenRotate(this Transform t, Vec3 endEuler, float duration) =>
        t.TweenRotate(Rotations.Euler(endEuler), duration);

    /// <summary>
    /// The end value is brought to unit length first, as interpolation between rotations expects
    /// unit quaternions and a caller may pass one built by hand. The Euler overload ends up here
    /// too, so full turns are lost: 370 degrees about one axis is the same end as 10.
    /// </summary>
    public static ValueTween<Quat> TweenLocalRotate(this Transform t, Quat endValue, float duration) =>
        Make<Transform, Quat, QuatOps>(t, 0, GetLocalRotation, SetLocalRotation, Quat.Normalize(endValue), duration);

    /// <summary>Local rotation to the Euler angles <paramref name="endEuler"/> (degrees), the shortest way.</summary>
    public static ValueTween<Quat> TweenLocalRotate(this Transform t, Vec3 endEuler, float duration) =>
        t.TweenLocalRotate(Rotations.Euler(endEuler), duration);

    // ---- transform: scale ----

    public static ValueTween<Vec3> TweenScale(this Transform t, Vec3 endValue, float duration) =>
        Make<Transform, Vec3, Vec3Ops>(t, 0, GetLocalScale, SetLocalScale, endValue, duration);

    /// <summary>Uniform local scale.</summary>
    public static ValueTween<Vec3> TweenScale(this Transform t, float endValue, float duration) =>
        t.TweenScale(new Vec3(endValue), duration);

    /// <summary>
    /// Scales one local axis and leaves the other two to whatever else sets them, so x and y can be
    /// tweened with different durations or eases.
    /// </summary>
    public static ValueTween<float> TweenScaleX(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, X, GetLocalScaleAxis, SetLocalScaleAxis, endValue, duration);

    public static ValueTween<float> TweenScaleY(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, Y, GetLocalScaleAxis, SetLocalScaleAxis, endValue, duration);

    public static ValueTween<float> TweenScaleZ(this Transform t, float endValue, float duration) =>
        Make<Transform, float, FloatOps>(t, Z, GetLocalScaleAxis, SetLocalScaleAxis, endValue, duration);

    // ---- transform: shake ----

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> per axis, about <paramref name="vibrato"/>
    /// times a second, each swing turned by up to <paramref name="randomness"/> degrees (0 shakes along one line),
    /// optionally snapped to whole units and fading out. Ends exactly at the starting position.
    /// </summary>
    public static ValueTween TweenShakePosition(this Transform t, float duration, Vec3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        // Checked here because a shake is created by ShakeTween and doesn't pass through the null
        // check in Make.
        ArgumentNullException.ThrowIfNull(t);
        return ShakeTween.Create(t, duration, strength, vibrato, randomness, snapping, fadeOut);
    }

    /// <summary>
    /// Uses the same strength on the three axes. A call that gives just a duration binds to this
    /// overload, since the Vec3 one has no default strength, and so shakes by up to 1 per axis.
    /// </summary>
    public static ValueTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vec3(strength), vibrato, randomness, snapping, fadeOut);

    // ---- rect transform ----

    public static ValueTween<Vec2> TweenAnchorPos(this RectTransform t, Vec2 endValue, float duration) =>
        Make<RectTransform, Vec2, Vec2Ops>(t, 0, GetAnchored, SetAnchored, endValue, duration);

    /// <summary>
    /// Leaves the anchored y alone, so it can be combined with a tween of y on the same rect.
    /// </summary>
    public static ValueTween<float> TweenAnchorPosX(this RectTransform t, float endValue, float duration) =>
        Make<RectTransform, float, FloatOps>(t, X, GetAnchoredAxis, SetAnchoredAxis, endValue, duration);

    public static ValueTween<float> TweenAnchorPosY(this RectTransform t, float endValue, float duration) =>
        Make<RectTransform, float, FloatOps>(t, Y, GetAnchoredAxis, SetAnchoredAxis, endValue, duration);

    public static ValueTween<Vec2> TweenSizeDelta(this RectTransform t, Vec2 endValue, float duration) =>
        Make<RectTransform, Vec2, Vec2Ops>(t, 0, GetSizeDelta, SetSizeDelta, endValue, duration);

    /// <summary>
    /// Changes the x of sizeDelta, which is the width itself only when the anchors coincide
    /// horizontally; with stretched anchors it is the difference from the anchored width.
    /// </summary>
    public static ValueTween<float> TweenSizeDeltaX(this RectTransform t, float endValue, float duration) =>
        Make<RectTransform, float, FloatOps>(t, X, GetSizeDeltaAxis, SetSizeDeltaAxis, endValue, duration);

    public static ValueTween<float> TweenSizeDeltaY(this RectTransform t, float endValue, float duration) =>
        Make<RectTransform, float, FloatOps>(t, Y, GetSizeDeltaAxis, SetSizeDeltaAxis, endValue, duration);

    // ---- UI graphic ----

    public static ValueTween<Color> TweenColor(this Graphic g, Color endValue, float duration) =>
        Make<Graphic, Color, ColorOps>(g, 0, GetGraphicColor, SetGraphicColor, endValue, duration);

    /// <summary>Alpha of the graphic's colour.</summary>
    public static ValueTween<float> TweenFade(this Graphic g, float endAlpha, float duration) =>
        Make<Graphic, float, FloatOps>(g, 0, GetGraphicAlpha, SetGraphicAlpha, endAlpha, duration);

    // ---- materials ----

    /// <summary>Colour property <paramref name="propertyId"/> (see Shader.PropertyToID) of the material.</summary>
    public static ValueTween<Color> TweenColor(this Material m, Color endValue, int propertyId, float duration) =>
        Make<Material, Color, ColorOps>(m, propertyId, GetMaterialColor, SetMaterialColor, endValue, duration);

    /// <summary>Alpha of colour property <paramref name="propertyId"/> of the material.</summary>
    public static ValueTween<float> TweenFade(this Material m, float endAlpha, int propertyId, float duration) =>
        Make<Material, float, FloatOps>(m, propertyId, GetMaterialAlpha, SetMaterialAlpha, endAlpha, duration);

    /// <summary>
    /// Colour property of the renderer's own material instance, or of its shared material when
    /// <paramref name="shared"/>. The tween stops if the renderer is destroyed.
    /// </summary>
    public static ValueTween<Color> TweenMaterialColor(this Renderer r, Color endValue, int propertyId, float duration, bool shared = false) =>
        MaterialOf(r, shared).TweenColor(endValue, propertyId, duration).SetTarget(r);

    /// <summary>
    /// The material is looked up once, at this call. If the renderer is given another material
    /// later, the tween goes on writing to the one found here. Make ties the tween to the material,
    /// then SetTarget names the renderer in its place, which is also the object to pass to
    /// KillTweensOf.
    /// </summary>
    public static ValueTween<float> TweenMaterialFade(this Renderer r, float endAlpha, int propertyId, float duration, bool shared = false) =>
        MaterialOf(r, shared).TweenFade(endAlpha, propertyId, duration).SetTarget(r);

    /// <summary>
    /// Picks the material for the renderer tweens. With shared set, the change shows on whatever
    /// else uses that material; otherwise the renderer's own instance is changed.
    /// </summary>
    static Material MaterialOf(Renderer r, bool shared)
    {
        ArgumentNullException.ThrowIfNull(r);
        // A renderer without a material fails at the call that asks for the tween, with the
        // renderer's name in the message, so no tween is created for it.
        return (shared ? r.sharedMaterial : r.material)
            ?? throw new ArgumentException($"Renderer '{r.name}' has no material to tween.", nameof(r));
    }

    // ---- camera ----

    public static ValueTween<float> TweenFieldOfView(this Camera c, float endValue, float duration) =>
        Make<Camera, float, FloatOps>(c, 0, GetFieldOfView, SetFieldOfView, endValue, duration);
}
