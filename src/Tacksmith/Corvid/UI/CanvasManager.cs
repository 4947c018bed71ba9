using Corvid.Core;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvid.UI;

/// <summary>
/// The root of one canvas's screens. At creation it finds every canvas element on its object and below it
/// (inactive ones included), lets each subscribe to the events that show and hide it, and leaves all of them hidden.
/// Elements added after the manager woke are not managed: build the screens first (or the canvas inactive, then activate it).
/// </summary>
public class CanvasManager : Base
{
    public Canvas? canvas;
    public RectTransform? rectTransform;
    public CanvasElement[] canvasElements = Array.Empty<CanvasElement>();

    public Canvas? Canvas => canvas;
    public RectTransform? CanvasRectTransform => rectTransform;

    protected override void Awake()
    {
        base.Awake();
        canvas = GetComponent<Canvas>();
        rectTransform = canvas?.transform as RectTransform;
        canvasElements = GetComponentsInChildren<CanvasElement>(includeInactive: true);
        // Each element wakes (finding its manager and references), subscribes once, and starts hidden.
        for (int i = 0; i < canvasElements.Length; i++)
        {
            var e = canvasElements[i];
            WakePendingParents(e);
            e.Activate();
            // An element that woke before this manager existed found none; it is below this one now.
            if (e.canvasManager == null) e.canvasManager = e.GetComponentInParent<CanvasManager>(includeInactive: true);
            e.Subscribe();
            e.Deactivate();
        }
    }

    /// <summary>
    /// When the whole canvas becomes active at once, this creation hook runs before the engine reaches the objects
    /// below (parent before child): an element whose own flag is already on would not wake from Activate. Waking the
    /// pending path now lets every element run its creation hook before it subscribes.
    /// </summary>
    void WakePendingParents(CanvasElement e)
    {
        var g = e.gameObject;
        var parent = g.transform.parent;
        if (parent != null && parent != transform) WakePending(parent.gameObject);
        if (g.activeSelf && !g.activeInHierarchy && (parent == null || parent.gameObject.activeInHierarchy)) g.SetActive(false);
    }

    void WakePending(GameObject g)
    {
        if (g.activeInHierarchy || !g.activeSelf) return;
        var parent = g.transform.parent;
        if (parent != null && parent != transform) WakePending(parent.gameObject);
        if (parent != null && parent.gameObject.activeInHierarchy)
        {
            g.SetActive(false);
            g.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < canvasElements.Length; i++)
            if (canvasElements[i] is { } e) e.Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// The canvas position (from its lower-left corner, in the canvas's world units) at which a UI element covers a
    /// 3D world point seen through <paramref name="camera"/>; the viewport depth is dropped.
    /// </summary>
    public Vec3 GetRectWorldSpacePositionFromWorldSpacePoint(Camera camera, Vec3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        var rt = rectTransform ?? throw new InvalidOperationException($"canvas manager '{name}' has no canvas to convert to");
        var s = rt.sizeDelta;
        var k = rt.localScale;
        return new Vec3(v.X * s.X * k.X, v.Y * s.Y * k.Y, 0f);
    }
}
