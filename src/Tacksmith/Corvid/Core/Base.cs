/*
 * Gives subclasses short calls for reading and changing their own object's transform, UI rect,
 * physics settings, colour and active state. Calls mostly narrow down in steps: a one-axis member
 * goes to a whole-value member, and that one goes to the engine object. Colour and fade members
 * pick the target first, a UI graphic or else a renderer, and the renderer branch ends in the
 * material helpers at the bottom. The tween methods of this class use the same getters and
 * helpers, so changes to those reach the animations too. Collider and rigid body getters report a
 * missing component as null, while colour, material and fill members throw an exception naming the
 * operation and the object.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Corvid.Core;

/// <summary>
/// The framework's component base: short, overridable accessors of the component's own scene object.
/// Every accessor reads the engine afresh; nothing is cached. The single-axis helpers go through the
/// overridable whole-value accessors, so an override there changes them too.
/// </summary>
public abstract partial class Base : Component
{
    /// <summary>Property id of the main colour "_Color".</summary>
    public static readonly int CorvidMainColorPropertyID = Shader.PropertyToID("_Color");
    /// <summary>Property id of the toon shadow colour "_ShadowColor".</summary>
    public static readonly int CorvidShadowColorPropertyID = Shader.PropertyToID("_ShadowColor");
    /// <summary>Property id of the main texture "_MainTex".</summary>
    public static readonly int CorvidMainTexturePropertyID = Shader.PropertyToID("_MainTex");

    // ---- components and physics ----

    public virtual Collider? GetCollider() => GetComponent<Collider>();
    public virtual BoxCollider? GetBoxCollider() => GetComponent<BoxCollider>();
    public virtual SphereCollider? GetSphereCollider() => GetComponent<SphereCollider>();
    public virtual CapsuleCollider? GetCapsuleCollider() => GetComponent<CapsuleCollider>();

    /// <summary>
    /// The object must have a collider: the "!" silences the compiler but checks nothing, so a null
    /// from GetCollider ends in a NullReferenceException. The typed getters above are not
    /// consulted, so overriding one of them does not change which collider is set.
    /// </summary>
    public virtual void SetColliderTrigger(bool isTrigger) => GetCollider()!.isTrigger = isTrigger;

    /// <summary>
    /// Assigns the property that InstanceMaterial reads, so later colour and fade calls act on what
    /// is set here.
    /// </summary>
    public virtual void SetMaterial(Material material) => RequireRenderer(nameof(SetMaterial)).material = material;

    /// <summary>
    /// Assigns the property that FadeSharedMaterial checks for null before it builds its tween.
    /// </summary>
    public virtual void SetSharedMaterial(Material material) => RequireRenderer(nameof(SetSharedMaterial)).sharedMaterial = material;

    // ---- UI rect transform ----

    RectTransform Rect => (RectTransform)transform;

    /// <summary>
    /// The rect members cast the transform to RectTransform, so on an object with a plain transform
    /// they fail with an InvalidCastException.
    /// </summary>
    public virtual Vec2 GetAnchoredPosition() => Rect.anchoredPosition;
    public virtual float GetAnchoredPositionX() => GetAnchoredPosition().X;
    public virtual float GetAnchoredPositionY() => GetAnchoredPosition().Y;
    public virtual void SetAnchoredPosition(Vec2 position) => Rect.anchoredPosition = position;
    /// <summary>
    /// Takes the kept axis from the overridable getter, not straight from the engine as the
    /// transform writers do. At (10, 20), an x of 5 writes (5, 20).
    /// </summary>
    public virtual void SetAnchoredPositionX(float x) => SetAnchoredPosition(new Vec2(x, GetAnchoredPosition().Y));
    public virtual void SetAnchoredPositionY(float y) => SetAnchoredPosition(new Vec2(GetAnchoredPosition().X, y));

    /// <summary>
    /// DoRectWidth and DoRectHeight also get the side they keep from here, through the width and
    /// height getters, so an override changes the end size of those tweens.
    /// </summary>
    public virtual Vec2 GetRectSize() => Rect.sizeDelta;
    public virtual void SetRectSize(Vec2 size) => Rect.sizeDelta = size;
    public virtual float GetRectHeight() => GetRectSize().Y;
    public virtual void SetRectHeight(float height) => SetRectSize(new Vec2(GetRectSize().X, height));
    public virtual float GetRectWidth() => GetRectSize().X;
    public virtual void SetRectWidth(float width) => SetRectSize(new Vec2(width, GetRectSize().Y));

    /// <summary>An image's width is its rect's; anything else reports the preferred width of its first layout element (0 without one).</summary>
    public virtual float GetPreferredWidth()
    {
        // Reads the rect directly, so an override of GetRectSize does not change the width
        // reported for an image.
        if (GetComponent<Image>() != null) return Rect.sizeDelta.X;
        return GetComponent<ILayoutElement>()?.preferredWidth ?? 0f;
    }

    /// <summary>
    /// Works like GetPreferredWidth on the other axis: the rect's own height for an image, else the
    /// first layout element's preferred height, or 0 when there is none.
    /// </summary>
    public virtual float GetPreferredHeight()
    {
        if (GetComponent<Image>() != null) return Rect.sizeDelta.Y;
        return GetComponent<ILayoutElement>()?.preferredHeight ?? 0f;
    }

    // ---- rigid body and hierarchy ----

    public virtual Rigidbody? GetRigidbody() => GetComponent<Rigidbody>();
    /// <summary>
    /// Needs a rigid body on the object; with none, the null from GetRigidbody is dereferenced and
    /// throws. The collision detection setter below has the same precondition.
    /// </summary>
    public virtual void SetRigidbodyKinematic(bool isKinematic) => GetRigidbody()!.isKinematic = isKinematic;
    public virtual void SetRigidbodyCollisionDetection(CollisionDetectionMode mode) => GetRigidbody()!.collisionDetectionMode = mode;

    /// <summary>Re-parents the own transform, keeping its world pose.</summary>
    public virtual void SetParent(Transform? parent) => transform.SetParent(parent, true);
    /// <summary>
    /// Keeps the world pose while moving to the top of the hierarchy. It calls the transform
    /// itself, so an override of SetParent is not run by this method.
    /// </summary>
    public virtual void Unparent() => transform.SetParent(null, true);
    public virtual void SetSiblingIndex(int index) => transform.SetSiblingIndex(index);

    // ---- transform readers ----

    public virtual Vec3 GetPosition() => transform.position;
    public virtual float GetPositionX() => GetPosition().X;
    public virtual float GetPositionY() => GetPosition().Y;
    public virtual float GetPositionZ() => GetPosition().Z;
    public virtual Vec3 GetLocalPosition() => transform.localPosition;
    public virtual float GetLocalPositionX() => GetLocalPosition().X;
    public virtual float GetLocalPositionY() => GetLocalPosition().Y;
    public virtual float GetLocalPositionZ() => GetLocalPosition().Z;
    public virtual Quat GetRotation() => transform.rotation;
    public virtual Quat GetLocalRotation() => transform.localRotation;
    public virtual Vec3 GetEulerRotation() => transform.eulerAngles;
    public virtual Vec3 GetLocalEulerRotation() => transform.localEulerAngles;
    /// <summary>
    /// RotateX, RotateY and RotateZ read the two angles they keep through these getters when the
    /// tween is made, so a later turn of the object does not alter the tween's end value.
    /// </summary>
    public virtual float GetRotationX() => GetEulerRotation().X;
    public virtual float GetRotationY() => GetEulerRotation().Y;
    public virtual float GetRotationZ() => GetEulerRotation().Z;
    public virtual float GetLocalRotationX() => GetLocalEulerRotation().X;
    public virtual float GetLocalRotationY() => GetLocalEulerRotation().Y;
    public virtual float GetLocalRotationZ() => GetLocalEulerRotation().Z;
    public virtual Vec3 GetScale() => transform.localScale;
    public virtual float GetScaleX() => GetScale().X;
    public virtual float GetScaleY() => GetScale().Y;
    public virtual float GetScaleZ() => GetScale().Z;

    // ---- transform writers ----
    // One-component writers read the engine directly and hand the result to the whole-value writer.

    public virtual void SetPosition(Vec3 position) => transform.position = position;
    /// <summary>
    /// An override of SetPosition sees this write, but an override of GetPosition has no influence
    /// on the two kept axes. From (1, 2, 3), an x of 9 passes (9, 2, 3) on.
    /// </summary>
    public virtual void SetPositionX(float x) => SetPosition(transform.position.WithX(x));
    public virtual void SetPositionY(float y) => SetPosition(transform.position.WithY(y));
    public virtual void SetPositionZ(float z) => SetPosition(transform.position.WithZ(z));
    public virtual void SetLocalPosition(Vec3 localPosition) => transform.localPosition = localPosition;
    public virtual void SetLocalPositionX(float x) => SetLocalPosition(transform.localPosition.WithX(x));
    public virtual void SetLocalPositionY(float y) => SetLocalPosition(transform.localPosition.WithY(y));
    public virtual void SetLocalPositionZ(float z) => SetLocalPosition(transform.localPosition.WithZ(z));
    public virtual void SetRotation(Quat rotation) => transform.rotation = rotation;
    public virtual void SetRotation(Vec3 eulerAngles) => transform.eulerAngles = eulerAngles;
    public virtual void SetLocalRotation(Quat rotation) => transform.localRotation = rotation;
    public virtual void SetLocalRotation(Vec3 eulerAngles) => transform.localEulerAngles = eulerAngles;
    /// <summary>
    /// Goes to the Vec3 overload of SetRotation, so a subclass that overrides just the Quat
    /// overload does not catch it. The two kept angles are whatever the engine reports for the
    /// current rotation.
    /// </summary>
    public virtual void SetRotationX(float x) => SetRotation(transform.eulerAngles.WithX(x));
    public virtual void SetRotationY(float y) => SetRotation(transform.eulerAngles.WithY(y));
    public virtual void SetRotationZ(float z) => SetRotation(transform.eulerAngles.WithZ(z));
    public virtual void SetLocalRotationX(float x) => SetLocalRotation(transform.localEulerAngles.WithX(x));
    public virtual void SetLocalRotationY(float y) => SetLocalRotation(transform.localEulerAngles.WithY(y));
    public virtual void SetLocalRotationZ(float z) => SetLocalRotation(transform.localEulerAngles.WithZ(z));
    public virtual void SetScale(Vec3 scale) => transform.localScale = scale;
    /// <summary>
    /// Writes the transform itself instead of calling the Vec3 overload, as the three-number form
    /// below does too. A subclass that must see every scale change therefore has to override each
    /// writer.
    /// </summary>
    public virtual void SetScale(float scale) => transform.localScale = new Vec3(scale, scale, scale);
    public virtual void SetScale(float x, float y, float z) => transform.localScale = new Vec3(x, y, z);
    // The one-axis scale writers deliberately bypass SetScale.
    public virtual void SetScaleX(float x) => transform.localScale = transform.localScale.WithX(x);
    public virtual void SetScaleY(float y) => transform.localScale = transform.localScale.WithY(y);
    public virtual void SetScaleZ(float z) => transform.localScale = transform.localScale.WithZ(z);

    // ---- colour, fade ----
    // A UI graphic wins over a renderer; the property-id forms address only the renderer's own material.

    public virtual float GetFade()
    {
        // CustomFadeAll calls this method in its Awake, so placing that component on an object
        // with neither a graphic nor a renderer throws there.
        if (GetComponent<Graphic>() is { } g) return g.color.a;
        if (GetComponent<Renderer>() is { } r) return InstanceMaterial(r).GetColor(CorvidMainColorPropertyID).a;
        throw Missing(nameof(GetFade), "a UI graphic or a renderer");
    }

    /// <summary>
    /// Skips the graphic test, so an object with a graphic but no renderer throws here although the
    /// form without an id works on it.
    /// </summary>
    public virtual float GetFade(int propertyID) =>
        InstanceMaterial(RequireRenderer(nameof(GetFade))).GetColor(propertyID).a;

    public virtual void SetFade(float fade)
    {
        // The return matters on an object that has both components: just the graphic changes and
        // the renderer keeps its colour. The alpha is passed on without a range check.
        if (GetComponent<Graphic>() is { } g) { g.color = g.color.WithAlpha(fade); return; }
        if (GetComponent<Renderer>() is { } r) { SetMaterialAlpha(r, CorvidMainColorPropertyID, fade); return; }
        throw Missing(nameof(SetFade), "a UI graphic or a renderer");
    }

    public virtual void SetFade(float fade, int propertyID) =>
        SetMaterialAlpha(RequireRenderer(nameof(SetFade)), propertyID, fade);

    public virtual Engine.Color GetColor()
    {
        if (GetComponent<Graphic>() is { } g) return g.color;
        if (GetComponent<Renderer>() is { } r) return InstanceMaterial(r).GetColor(CorvidMainColorPropertyID);
        throw Missing(nameof(GetColor), "a UI graphic or a renderer");
    }

    public virtual Engine.Color GetColor(int propertyID) =>
        InstanceMaterial(RequireRenderer(nameof(GetColor))).GetColor(propertyID);

    /// <summary>
    /// Replaces all four channels, alpha included; use SetColorRGB to keep a fade that is in
    /// progress or already applied.
    /// </summary>
    public virtual void SetColor(Engine.Color color)
    {
        if (GetComponent<Graphic>() is { } g) { g.color = color; return; }
        if (GetComponent<Renderer>() is { } r) { InstanceMaterial(r).SetColor(CorvidMainColorPropertyID, color); return; }
        throw Missing(nameof(SetColor), "a UI graphic or a renderer");
    }

    public virtual void SetColorRGB(Engine.Color color)
    {
        // Takes r, g and b from the argument and alpha from the graphic: with a current alpha of
        // 0.25, an opaque red becomes red at 0.25.
        if (GetComponent<Graphic>() is { } g) { g.color = color.WithAlpha(g.color.a); return; }
        if (GetComponent<Renderer>() is { } r) { SetMaterialRGB(r, CorvidMainColorPropertyID, color); return; }
        throw Missing(nameof(SetColorRGB), "a UI graphic or a renderer");
    }

    public virtual void SetColor(Engine.Color color, int propertyID) =>
        InstanceMaterial(RequireRenderer(nameof(SetColor))).SetColor(propertyID, color);

    public virtual void SetColorRGB(Engine.Color color, int propertyID) =>
        SetMaterialRGB(RequireRenderer(nameof(SetColorRGB)), propertyID, color);

    // ---- fade of a whole UI tree, image fill ----

    static readonly List<Text> textScratch = new();
    /// <summary>
    /// Both lists are static and shared by all Base instances, which spares a new list per call.
    /// Their contents are valid just between the fill and the clear in SetFadeAll, so nothing run
    /// in between may call SetFadeAll again.
    /// </summary>
    static readonly List<Image> imageScratch = new();

    /// <summary>Sets the alpha of every text of this object and its active descendants, then of every image, keeping r, g, b.</summary>
    public virtual void SetFadeAll(float value)
    {
        // The false leaves out inactive objects. CustomFadeAll marks are not consulted here,
        // unlike in FadeAll, so marked elements get the same value as the rest.
        gameObject.GetComponentsInChildren(false, textScratch);
        for (int i = 0; i < textScratch.Count; i++) textScratch[i].color = textScratch[i].color.WithAlpha(value);
        // Clearing drops the references, so the static list does not keep destroyed texts in
        // memory, while its capacity stays for the next call.
        textScratch.Clear();
        gameObject.GetComponentsInChildren(false, imageScratch);
        for (int i = 0; i < imageScratch.Count; i++) imageScratch[i].color = imageScratch[i].color.WithAlpha(value);
        imageScratch.Clear();
    }

    public virtual void SetFillAmount(float amount) => RequireImage(nameof(SetFillAmount)).fillAmount = amount;

    public virtual float GetFillAmount() => RequireImage(nameof(GetFillAmount)).fillAmount;

    // ---- activation ----

    /// <summary>Makes the own scene object active; its enable hooks and those of its active descendants run.</summary>
    public virtual void Activate() => gameObject.SetActive(true);

    /// <summary>Makes the own scene object inactive; its disable hooks run and its sequences are killed.</summary>
    public virtual void Deactivate() => gameObject.SetActive(false);

    // ---- helpers ----

    Image RequireImage(string operation) =>
        GetComponent<Image>() ?? throw Missing(operation, "an image");

    /// <summary>
    /// Callers pass their own name with nameof, so the error points at the public method that was
    /// called and not at this helper.
    /// </summary>
    Renderer RequireRenderer(string operation) =>
        GetComponent<Renderer>() ?? throw Missing(operation, "a renderer");

    /// <summary>
    /// Fade and Color in the tween code call this and ignore the result, so a renderer without a
    /// material fails at the call and not later during the animation.
    /// </summary>
    static Material InstanceMaterial(Renderer r) =>
        r.material ?? throw new NotImplementedException($"renderer '{r.name}' has no material");

    static void SetMaterialAlpha(Renderer r, int propertyID, float alpha)
    {
        // Fetches the material once, so the colour is read from and written back to the same one.
        // An alpha of 0.25 turns (1, 0.5, 0, 1) into (1, 0.5, 0, 0.25).
        var m = InstanceMaterial(r);
        m.SetColor(propertyID, m.GetColor(propertyID).WithAlpha(alpha));
    }

    static void SetMaterialRGB(Renderer r, int propertyID, Engine.Color color)
    {
        var m = InstanceMaterial(r);
        // The reverse of SetMaterialAlpha: the material's alpha survives and the argument's own
        // alpha is dropped.
        m.SetColor(propertyID, color.WithAlpha(m.GetColor(propertyID).a));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw" themselves, after
    /// "??" or as the last statement of a method that must return a value. For an object named
    /// Crate the text reads: SetMaterial needs a renderer on 'Crate'.
    /// </summary>
    NotImplementedException Missing(string operation, string what) =>
        new($"{operation} needs {what} on '{name}'");
}
