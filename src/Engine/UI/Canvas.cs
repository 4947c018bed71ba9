namespace Engine.UI;

/// <summary>One graphic to draw, as <see cref="Canvas.CollectDrawList(List{UIDrawItem})"/> lists it.</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    /// <summary>The root canvas the graphic is drawn on (for the canvas-to-screen conversion).</summary>
    public Canvas canvas;
    /// <summary>The graphic's rect corners in canvas units (origin at the canvas's lower-left corner, y up).</summary>
    public Vec2 bottomLeft, topLeft, topRight, bottomRight;
    /// <summary>Product of the alphas of the canvas groups above the graphic (1 without groups).</summary>
    public float alpha;
    /// <summary>The graphic's colour with <see cref="alpha"/> multiplied into its alpha: the colour to draw with.</summary>
    public Color color;
    /// <summary>Whether a <see cref="RectMask2D"/> above clips the graphic: draw it only inside <see cref="clipRect"/>.</summary>
    public bool clipped;
    /// <summary>The clipping box in canvas units (the intersection of the masks above), when <see cref="clipped"/>.</summary>
    public Rect clipRect;
}

/// <summary>
/// A screen-space overlay canvas. Its root rect is always the reference resolution in canvas units
/// (1080 × 1920 unless set otherwise), placed so that world positions of everything below it are canvas units
/// with (0, 0) at the canvas's lower-left corner. On screen the canvas is scaled uniformly to the largest size
/// that fits the window and centred, so a window of another shape letter-boxes it; <see cref="ScreenToCanvas"/>
/// and <see cref="CanvasToScreen"/> convert between screen pixels (origin bottom-left, y up) and canvas units.
/// A canvas below another canvas is part of that one: only root canvases are drawn and hit-tested on their own,
/// ordered by <see cref="sortOrder"/> (higher on top; equal orders stack in the order they were enabled).
/// </summary>
public sealed class Canvas : Component
{
    Vec2 _referenceResolution = new(1080f, 1920f);
    int _sortOrder;
    internal int registrationIndex;

    /// <summary>The canvas size in canvas units; the window shows it letter-boxed at this aspect.</summary>
    public Vec2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a canvas reference resolution must be positive");
            _referenceResolution = value;
            SyncRoot();
        }
    }

    public int sortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            EventSystemOrNull()?.MarkCanvasOrderDirty();
        }
    }

    public RectTransform rectTransform =>
        transform as RectTransform ?? throw new InvalidOperationException($"Canvas '{name}' needs a RectTransform (create it with GameObject.CreateUI)");

    /// <summary>True when no canvas lies above this one in the hierarchy.</summary>
    public bool isRootCanvas => transform.parentT == null || RootCanvasOf(transform.parentT) == null;

    /// <summary>The root canvas of this one (itself when it is a root).</summary>
    public Canvas rootCanvas => RootCanvasOf(transform) ?? this;

    // ---- scaling ----

    Vec2 ScreenSize
    {
        get
        {
            var w = go?.world ?? World.Current;
            return new Vec2(MathF.Max(1, w.screenWidth), MathF.Max(1, w.screenHeight));
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var s = ScreenSize;
            return MathF.Min(s.X / _referenceResolution.X, s.Y / _referenceResolution.Y);
        }
    }

    /// <summary>The canvas's area on screen in pixels (origin bottom-left): the centred, letter-boxed play area.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = ScreenSize;
            float k = scaleFactor;
            float w = _referenceResolution.X * k, h = _referenceResolution.Y * k;
            return new Rect((s.X - w) * 0.5f, (s.Y - h) * 0.5f, w, h);
        }
    }

    /// <summary>A screen pixel position (origin bottom-left) in canvas units; points on the bars fall outside 0..size.</summary>
    public Vec2 ScreenToCanvas(Vec2 screen)
    {
        var r = pixelRect;
        float k = scaleFactor;
        return new Vec2((screen.X - r.x) / k, (screen.Y - r.y) / k);
    }

    public Vec2 CanvasToScreen(Vec2 canvasPoint)
    {
        var r = pixelRect;
        float k = scaleFactor;
        return new Vec2(r.x + canvasPoint.X * k, r.y + canvasPoint.Y * k);
    }

    /// <summary>A screen-pixel distance (a drag delta) in canvas units.</summary>
    public Vec2 ScreenToCanvasVector(Vec2 screenDelta) => screenDelta / scaleFactor;

    /// <summary>
    /// Places the root rect: size = reference, pivot and anchors centred, world position at the canvas centre,
    /// no rotation, world scale 1. Runs when the canvas wakes and before every hit test and draw walk.
    /// </summary>
    public void SyncRoot()
    {
        if (go == null || transform is not RectTransform rt || !isRootCanvas) return;
        var half = new Vec2(0.5f, 0.5f);
        if (rt.sizeDelta != _referenceResolution) rt.sizeDelta = _referenceResolution;
        if (rt.pivot != half) rt.pivot = half;
        if (rt.anchorMin != half) rt.anchorMin = half;
        if (rt.anchorMax != half) rt.anchorMax = half;
        var centre = new Vec3(_referenceResolution * 0.5f, 0f);
        if (rt.parentT == null)
        {
            if (rt.localRotation != Quat.Identity) rt.localRotation = Quat.Identity;
            if (rt.localScale != Vec3.One) rt.localScale = Vec3.One;
            if (rt.localPosition != centre) rt.anchoredPosition3D = centre;
        }
        else
        {
            var ps = rt.parentT.lossyScale;
            var wanted = new Vec3(1f / NonZero(ps.X), 1f / NonZero(ps.Y), 1f / NonZero(ps.Z));
            if (rt.rotation != Quat.Identity) rt.rotation = Quat.Identity;
            if (rt.localScale != wanted) rt.localScale = wanted;
            if (Vec3.DistanceSquared(rt.position, centre) > 1e-8f) rt.position = centre;
        }
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    protected internal override void Awake() => SyncRoot();

    protected internal override void OnEnable()
    {
        SyncRoot();
        gameObject.world.GetSystem<EventSystem>().RegisterCanvas(this);
    }

    protected internal override void OnDisable() => EventSystemOrNull()?.UnregisterCanvas(this);

    EventSystem? EventSystemOrNull() => go?.world.FindSystem<EventSystem>();

    internal static Canvas? RootCanvasOf(Transform? t)
    {
        Canvas? found = null;
        for (; t != null; t = t.parentT)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabledFlag) found = c;
        }
        return found;
    }

    // ---- draw list ----

    /// <summary>
    /// Appends the graphics of this canvas in draw order: hierarchy order, a parent before its children and
    /// earlier siblings before later ones, so later items are drawn on top. Only active, enabled graphics whose
    /// drawn colour is not fully transparent are listed; each item carries its rect corners in canvas units,
    /// its colour with the canvas groups' alpha applied and the clipping box of the masks above it (the backend
    /// draws a clipped item inside that box only; wholly masked-out subtrees are left out). Allocates nothing once
    /// the list has grown.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        if (!isActiveAndEnabled) return;
        SyncRoot();
        Walk(gameObject, 1f, false, default, items);
    }

    /// <summary>Clears <paramref name="items"/>, then lists every root canvas of the world from the lowest sort order up.</summary>
    public static void CollectDrawList(World world, List<UIDrawItem> items)
    {
        items.Clear();
        var es = world.FindSystem<EventSystem>();
        if (es == null) return;
        var canvases = es.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isRootCanvas) canvases[i].CollectDrawList(items);
    }

    void Walk(GameObject g, float groupAlpha, bool clipped, Rect clip, List<UIDrawItem> items)
    {
        if (!g.activeInHierarchy) return;
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas nested && nested != this && !nested.enabledFlag) return;
            if (comps[i] is CanvasGroup cg && cg.isActiveAndEnabled)
                groupAlpha = cg.ignoreParentGroups ? cg.alpha : groupAlpha * cg.alpha;
            if (comps[i] is RectMask2D mask && mask.isActiveAndEnabled)
            {
                clip = clipped ? Intersect(clip, mask.canvasRect) : mask.canvasRect;
                clipped = true;
            }
        }
        if (clipped && (clip.width <= 0f || clip.height <= 0f)) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.isActiveAndEnabled || gr.transform is not RectTransform rt) continue;
            var c = gr.color;
            c.a *= groupAlpha;
            if (c.a <= 0f) continue;
            rt.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
            items.Add(new UIDrawItem
            {
                graphic = gr,
                canvas = this,
                bottomLeft = new Vec2(bl.X, bl.Y),
                topLeft = new Vec2(tl.X, tl.Y),
                topRight = new Vec2(tr.X, tr.Y),
                bottomRight = new Vec2(br.X, br.Y),
                alpha = groupAlpha,
                color = c,
                clipped = clipped,
                clipRect = clip,
            });
        }
        var children = g.transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, groupAlpha, clipped, clip, items);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>Fades and blocks a whole UI subtree: its alpha multiplies into every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    /// <summary>When false no graphic below takes pointer hits (presses fall through to what lies beneath).</summary>
    public bool blocksRaycasts = true;
    /// <summary>When true the groups above have no effect here.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Conversions between screen pixels, canvas units and a rect's local space.</summary>
public static class RectTransformUtility
{
    /// <summary>Whether a canvas-unit point lies inside the rect (through its rotation and scale).</summary>
    public static bool RectangleContainsCanvasPoint(RectTransform rect, Vec2 canvasPoint)
    {
        var local = rect.InverseTransformPoint(new Vec3(canvasPoint, 0f));
        return rect.rect.Contains(new Vec2(local.X, local.Y));
    }

    /// <summary>Whether a screen pixel lies inside the rect; false when the rect is on no canvas.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vec2 screenPoint)
    {
        var canvas = Canvas.RootCanvasOf(rect);
        return canvas != null && RectangleContainsCanvasPoint(rect, canvas.ScreenToCanvas(screenPoint));
    }

    /// <summary>A screen pixel in the rect's local space (the pivot is the origin); false when the rect is on no canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vec2 screenPoint, out Vec2 localPoint)
    {
        var canvas = Canvas.RootCanvasOf(rect);
        if (canvas == null) { localPoint = default; return false; }
        var local = rect.InverseTransformPoint(new Vec3(canvas.ScreenToCanvas(screenPoint), 0f));
        localPoint = new Vec2(local.X, local.Y);
        return true;
    }

    /// <summary>A canvas-unit point in the rect's local space.</summary>
    public static Vec2 CanvasPointToLocalPoint(RectTransform rect, Vec2 canvasPoint)
    {
        var local = rect.InverseTransformPoint(new Vec3(canvasPoint, 0f));
        return new Vec2(local.X, local.Y);
    }
}
