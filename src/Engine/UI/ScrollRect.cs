namespace Engine.UI;

public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Clips the graphics below it to its rect, for drawing and for pointer hits.</summary>
public sealed class RectMask2D : Component
{
    /// <summary>The rect as an axis-aligned box in canvas units.</summary>
    public Rect canvasRect
    {
        get
        {
            var rt = transform as RectTransform ?? throw new InvalidOperationException($"RectMask2D '{name}' needs a RectTransform");
            rt.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
            float x0 = MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(tr.X, br.X)), x1 = MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(tr.X, br.X));
            float y0 = MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(tr.Y, br.Y)), y1 = MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(tr.Y, br.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>
/// A scrolling list: dragging inside it (or the mouse wheel over it) moves <see cref="content"/>, kept so that the content
/// covers the viewport (a content smaller than the viewport rests at its top or left edge). A release mid-drag lets
/// the content glide on and slow down. Put a <see cref="RectMask2D"/> on the viewport to hide what scrolls out.
/// Buttons in the list lose their press (no click) once a drag begins.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible area; the scroll rect's own rect when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 60f;

    Vec2 velocity;
    bool dragging;

    public Vec2 velocityCanvas => velocity;

    RectTransform View => viewport ?? transform as RectTransform ?? throw new InvalidOperationException($"ScrollRect '{name}' needs a RectTransform");

    public void OnPointerDown(PointerEventData eventData) => velocity = Vec2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vec2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var moved = MoveBy(eventData.canvasDelta);
        float dt = World.Current.time.unscaledDeltaTime;
        if (dt > 0f) velocity = Vec2.Lerp(velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var wheel = eventData.scrollDelta;
        // The wheel scrolls vertically; a horizontal-only list takes the vertical wheel as sideways.
        var step = vertical ? new Vec2(horizontal ? -wheel.X : 0f, -wheel.Y) : new Vec2(-wheel.Y - wheel.X, 0f);
        velocity = Vec2.Zero;
        MoveBy(step * scrollSensitivity);
    }

    protected internal override void LateUpdate()
    {
        if (content == null || dragging) return;
        if (!inertia || velocity == Vec2.Zero) { Clamp(); return; }
        float dt = World.Current.time.unscaledDeltaTime;
        var moved = MoveBy(velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.LengthSquared() < 1f || moved == Vec2.Zero) velocity = Vec2.Zero;
    }

    /// <summary>Moves the content by a canvas-unit delta on the enabled axes, then clamps it; returns the movement made.</summary>
    public Vec2 MoveBy(Vec2 canvasDelta)
    {
        if (content == null) return Vec2.Zero;
        var d = new Vec2(horizontal ? canvasDelta.X : 0f, vertical ? canvasDelta.Y : 0f);
        var before = ContentBounds().position;
        content.anchoredPosition += ToContentParent(d);
        Clamp();
        return ContentBounds().position - before;
    }

    /// <summary>
    /// Moves the content the least that brings <paramref name="target"/> (inside the content) wholly into the
    /// viewport, <paramref name="margin"/> canvas units clear of its edges where there is room; returns the movement.
    /// </summary>
    public Vec2 Reveal(RectTransform target, float margin = 0f)
    {
        if (content == null) return Vec2.Zero;
        var view = Bounds(View);
        var t = Bounds(target);
        float dx = 0f, dy = 0f;
        if (t.yMax + margin > view.yMax) dy = view.yMax - t.yMax - margin;
        else if (t.yMin - margin < view.yMin) dy = view.yMin - t.yMin + margin;
        if (t.xMax + margin > view.xMax) dx = view.xMax - t.xMax - margin;
        else if (t.xMin - margin < view.xMin) dx = view.xMin - t.xMin + margin;
        velocity = Vec2.Zero;
        return MoveBy(new Vec2(dx, dy));
    }

    /// <summary>The viewport's and the content's extents in canvas units (for a position indicator).</summary>
    public (Rect view, Rect content) Extents => (Bounds(View), content == null ? default : ContentBounds());

    /// <summary>Normalised position: 0 at the left or bottom end, 1 at the right or top end.</summary>
    public Vec2 normalizedPosition
    {
        get
        {
            var view = Bounds(View);
            var c = ContentBounds();
            float nx = c.width > view.width ? (view.x - c.x) / (c.width - view.width) : 0f;
            float ny = c.height > view.height ? (view.y - c.y) / (c.height - view.height) : 1f;
            return new Vec2(Mathf.Clamp01(nx), Mathf.Clamp01(ny));
        }
    }

    void Clamp()
    {
        if (content == null) return;
        var view = Bounds(View);
        var c = ContentBounds();
        var fix = Vec2.Zero;
        if (c.width <= view.width) fix.X = view.xMin - c.xMin;
        else if (c.xMin > view.xMin) fix.X = view.xMin - c.xMin;
        else if (c.xMax < view.xMax) fix.X = view.xMax - c.xMax;
        if (c.height <= view.height) fix.Y = view.yMax - c.yMax;
        else if (c.yMax < view.yMax) fix.Y = view.yMax - c.yMax;
        else if (c.yMin > view.yMin) fix.Y = view.yMin - c.yMin;
        if (!horizontal) fix.X = 0f;
        if (!vertical) fix.Y = 0f;
        if (MathF.Abs(fix.X) > 1e-4f || MathF.Abs(fix.Y) > 1e-4f)
        {
            content.anchoredPosition += ToContentParent(fix);
            if (fix.X != 0f) velocity.X = 0f;
            if (fix.Y != 0f) velocity.Y = 0f;
        }
    }

    Rect ContentBounds() => Bounds(content!);

    Vec2 ToContentParent(Vec2 canvasDelta)
    {
        var p = content!.parent;
        if (p == null) return canvasDelta;
        var s = p.lossyScale;
        return new Vec2(canvasDelta.X / (MathF.Abs(s.X) < 1e-6f ? 1f : s.X), canvasDelta.Y / (MathF.Abs(s.Y) < 1e-6f ? 1f : s.Y));
    }

    static Rect Bounds(RectTransform rt)
    {
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Rect(MathF.Min(bl.X, tr.X), MathF.Min(bl.Y, tr.Y), MathF.Abs(tr.X - bl.X), MathF.Abs(tr.Y - bl.Y));
    }
}
