namespace Engine.UI;

/// <summary>Marker of the pointer handler interfaces.</summary>
public interface IEventSystemHandler { }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>
/// One pointer's state as a handler sees it. Screen values are pixels with the origin at the bottom-left;
/// canvas values are in the units of the canvas that was pressed. The same instance is reused for every
/// event of a pointer: copy what a handler wants to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The id of the mouse pointer; touches use their finger ids (0 and up).</summary>
    public const int MousePointerId = -1;

    public int pointerId { get; internal set; }
    /// <summary>Current position, screen pixels.</summary>
    public Vec2 position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer, screen pixels.</summary>
    public Vec2 delta { get; internal set; }
    /// <summary>Where the press began, screen pixels.</summary>
    public Vec2 pressPosition { get; internal set; }
    public Vec2 canvasPosition { get; internal set; }
    public Vec2 canvasDelta { get; internal set; }
    public Vec2 canvasPressPosition { get; internal set; }
    /// <summary>The root canvas the pointer pressed on (the top canvas when it pressed on nothing).</summary>
    public Canvas? canvas { get; internal set; }
    /// <summary>The raycast-target object under the pointer at the press.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    /// <summary>The raycast-target object under the pointer at the last press or release.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that handles the press (down handler, else click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object that handles dragging, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>False once the press can no longer end in a click (a drag of an ancestor took it over, or it was cancelled).</summary>
    public bool eligibleForClick { get; internal set; }
    /// <summary>Mouse-wheel steps of a scroll event (y up).</summary>
    public Vec2 scrollDelta { get; internal set; }

    internal void Reset(int id)
    {
        pointerId = id;
        position = delta = pressPosition = canvasPosition = canvasDelta = canvasPressPosition = default;
        scrollDelta = default;
        canvas = null;
        pointerPressRaycast = pointerCurrentRaycast = pointerPress = pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
    }
}

/// <summary>
/// Delivers pointer events to UI objects, in the input phase of each frame.
/// </summary>
/// <remarks>
/// <para>Pointers: every touch is a pointer with its finger id. The mouse (left button) is pointer
/// <see cref="PointerEventData.MousePointerId"/> (-1) and is only read on frames without touches: a touch is
/// authoritative, so a host that reports one finger both as touch 0 and as the mouse gets one set of events. A mouse
/// press still held when touches appear is cancelled (released without a click).</para>
/// <para>Targets: a press goes to the topmost raycast-target graphic under the pointer, over the root canvases from the
/// highest sort order down and, within a canvas, from the last drawn graphic back (later siblings and children are on top).
/// Inactive objects, disabled graphics, graphics with <see cref="Graphic.raycastTarget"/> off and subtrees of a canvas group
/// that does not block raycasts are passed over. Each event goes to the nearest object, from the hit graphic's object up
/// through its ancestors, that carries an active and enabled handler of that event, and to every such handler on it.</para>
/// <para>Sequence: down at the press; begin-drag once the pointer has moved <see cref="dragThreshold"/> pixels from the press,
/// then drag on every frame it moves; at the release up (to the down handler's side, wherever the pointer is), click when the
/// release lands on the same click handler as the press, then end-drag. When an ancestor's drag handler takes a press that
/// another object handles, that object gets its up at the begin-drag and no click.</para>
/// <para>The mouse wheel sends a scroll event to the nearest scroll handler under the mouse. A <see cref="RectMask2D"/>
/// hides the part of its subtree outside its rect from hits as well as from drawing.</para>
/// <para>Frames in which no pointer is down or moves allocate nothing.</para>
/// </remarks>
public sealed class EventSystem : EngineSystem
{
    /// <summary>The current world's event system (created on first use).</summary>
    public static EventSystem current => World.Current.GetSystem<EventSystem>();

    /// <summary>Pointer movement, in screen pixels from the press, before a drag begins.</summary>
    public float dragThreshold = 10f;

    public override int Order => -1000;

    readonly List<Canvas> canvases = new();
    bool orderDirty;
    int registrations;

    sealed class PointerState
    {
        public int id;
        public bool active, seen;
        public Vec2 lastPosition;
        public GameObject? downTarget, upTarget, clickTarget, dragTarget;
        public readonly PointerEventData data = new();
    }

    // Two made with the system (the mouse and a finger), reused when let go, so the first press makes none.
    readonly List<PointerState> pointers = new(4) { new PointerState(), new PointerState() };

    enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    // ---- canvases ----

    internal void RegisterCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = registrations++;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void UnregisterCanvas(Canvas c) => canvases.Remove(c);

    internal void MarkCanvasOrderDirty() => orderDirty = true;

    /// <summary>The enabled canvases from the lowest sort order up (equal orders by the order they were enabled).</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        if (orderDirty)
        {
            orderDirty = false;
            for (int i = 1; i < canvases.Count; i++)
            {
                var c = canvases[i];
                int j = i - 1;
                while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
                canvases[j + 1] = c;
            }
        }
        return canvases;
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.registrationIndex < b.registrationIndex);

    // ---- hit testing ----

    /// <summary>The topmost raycast-target graphic under a screen position, or null.</summary>
    public Graphic? Raycast(Vec2 screenPosition) => Raycast(screenPosition, out _);

    public Graphic? Raycast(Vec2 screenPosition, out Canvas? canvas)
    {
        var list = SortedCanvases();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c.SyncRoot();
            var hit = RaycastIn(c.gameObject, c.ScreenToCanvas(screenPosition), true);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    static Graphic? RaycastIn(GameObject g, Vec2 p, bool blocking)
    {
        if (!g.activeInHierarchy) return null;
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !nested.enabledFlag) return null;
            if (c is RectMask2D mask && mask.isActiveAndEnabled && !mask.canvasRect.Contains(p)) return null;
            if (c is CanvasGroup cg && cg.isActiveAndEnabled)
                blocking = cg.ignoreParentGroups ? cg.blocksRaycasts : blocking && cg.blocksRaycasts;
        }
        var children = g.transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(children[i].gameObject, p, blocking);
            if (hit != null) return hit;
        }
        if (!blocking) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.raycastTarget && gr.isActiveAndEnabled && gr.transform is RectTransform && gr.Raycast(p))
                return gr;
        return null;
    }

    Canvas? TopCanvas()
    {
        var list = SortedCanvases();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].isActiveAndEnabled && list[i].isRootCanvas) return list[i];
        return null;
    }

    /// <summary>Whether a pointer (finger id, or -1 for the mouse) is pressed as the event system sees it.</summary>
    public bool IsPointerPressed(int pointerId) => Find(pointerId)?.active == true;

    // ---- the frame ----

    public override void OnInput()
    {
        var input = world.input;
        for (int i = 0; i < pointers.Count; i++) pointers[i].seen = false;

        int touches = input.TouchCount;
        for (int i = 0; i < touches; i++)
        {
            var t = input.GetTouch(i);
            var st = Find(t.fingerId);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (st is { active: true }) Cancel(st);
                    st = Acquire(t.fingerId);
                    Press(st, t.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (st is not { active: true })
                    {
                        st = Acquire(t.fingerId);
                        Press(st, t.position);
                    }
                    else Move(st, t.position);
                    break;
                case TouchPhase.Ended:
                    if (st is { active: true }) Release(st, t.position);
                    break;
                case TouchPhase.Canceled:
                    if (st is { active: true }) Cancel(st);
                    break;
            }
            if (st != null) st.seen = true;
        }
        for (int i = 0; i < pointers.Count; i++)
        {
            var st = pointers[i];
            if (st.active && !st.seen && st.id != PointerEventData.MousePointerId) Cancel(st);
        }

        if (input.mouseScrollDelta != Vec2.Zero) DeliverScroll(input.mousePosition, input.mouseScrollDelta);

        var mouse = Find(PointerEventData.MousePointerId);
        if (touches > 0)
        {
            if (mouse is { active: true }) Cancel(mouse);
            return;
        }
        var pos = input.mousePosition;
        if (mouse is { active: true })
        {
            if (input.Held(KeyCode.Mouse0)) Move(mouse, pos);
            else Release(mouse, pos);
        }
        else if (input.Down(KeyCode.Mouse0))
        {
            Press(Acquire(PointerEventData.MousePointerId), pos);
        }
    }

    public override void OnShutdown()
    {
        canvases.Clear();
        pointers.Clear();
    }

    PointerState? Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].id == id && pointers[i].active) return pointers[i];
        return null;
    }

    PointerState Acquire(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (!pointers[i].active) { pointers[i].id = id; return pointers[i]; }
        var st = new PointerState { id = id };
        pointers.Add(st);
        return st;
    }

    void SetCanvasValues(PointerEventData d)
    {
        var c = d.canvas;
        if (c == null) { d.canvasPosition = d.position; d.canvasDelta = d.delta; d.canvasPressPosition = d.pressPosition; return; }
        d.canvasPosition = c.ScreenToCanvas(d.position);
        d.canvasDelta = c.ScreenToCanvasVector(d.delta);
        d.canvasPressPosition = c.ScreenToCanvas(d.pressPosition);
    }

    readonly PointerEventData scrollData = new();

    void DeliverScroll(Vec2 pos, Vec2 wheel)
    {
        var hit = Raycast(pos, out var canvas);
        var target = FindHandler<IScrollHandler>(hit?.gameObject);
        if (target == null) return;
        var d = scrollData;
        d.Reset(PointerEventData.MousePointerId);
        d.position = d.pressPosition = pos;
        d.canvas = canvas;
        SetCanvasValues(d);
        d.pointerCurrentRaycast = hit!.gameObject;
        d.scrollDelta = wheel;
        Send(target, Kind.Scroll, d);
    }

    void Press(PointerState st, Vec2 pos)
    {
        var d = st.data;
        d.Reset(st.id);
        var hit = Raycast(pos, out var canvas);
        var go = hit?.gameObject;
        d.position = d.pressPosition = pos;
        d.canvas = canvas ?? TopCanvas();
        SetCanvasValues(d);
        d.pointerPressRaycast = d.pointerCurrentRaycast = go;
        st.downTarget = FindHandler<IPointerDownHandler>(go);
        st.upTarget = FindHandler<IPointerUpHandler>(go);
        st.clickTarget = FindHandler<IPointerClickHandler>(go);
        st.dragTarget = FindHandler<IDragHandler>(go);
        d.pointerPress = st.downTarget ?? st.clickTarget;
        d.pointerDrag = st.dragTarget;
        d.eligibleForClick = true;
        st.active = true;
        st.lastPosition = pos;
        if (st.downTarget != null) Send(st.downTarget, Kind.Down, d);
    }

    void Move(PointerState st, Vec2 pos)
    {
        var d = st.data;
        var delta = pos - st.lastPosition;
        st.lastPosition = pos;
        d.position = pos;
        d.delta = delta;
        SetCanvasValues(d);
        if (st.dragTarget == null) return;
        if (!d.dragging && Vec2.DistanceSquared(pos, d.pressPosition) >= dragThreshold * dragThreshold)
        {
            d.dragging = true;
            // A click handler below the dragged list loses its click even where the list itself took the down
            // (a button that handles only clicks).
            bool downElsewhere = st.downTarget != null && st.downTarget != st.dragTarget;
            bool clickElsewhere = st.clickTarget != null && st.clickTarget != st.dragTarget;
            if (downElsewhere || clickElsewhere)
            {
                d.eligibleForClick = false;
                if (downElsewhere)
                {
                    if (st.upTarget != null) Send(st.upTarget, Kind.Up, d);
                    st.downTarget = st.upTarget = null;
                }
                st.clickTarget = null;
                d.pointerPress = null;
            }
            Send(st.dragTarget, Kind.BeginDrag, d);
        }
        if (d.dragging && delta != Vec2.Zero && st.dragTarget != null) Send(st.dragTarget, Kind.Drag, d);
    }

    void Release(PointerState st, Vec2 pos)
    {
        if (pos != st.lastPosition) Move(st, pos);
        var d = st.data;
        var go = Raycast(pos)?.gameObject;
        d.pointerCurrentRaycast = go;
        if (st.upTarget != null) Send(st.upTarget, Kind.Up, d);
        if (d.eligibleForClick && st.clickTarget != null && FindHandler<IPointerClickHandler>(go) == st.clickTarget)
            Send(st.clickTarget, Kind.Click, d);
        if (d.dragging && st.dragTarget != null) Send(st.dragTarget, Kind.EndDrag, d);
        Clear(st);
    }

    void Cancel(PointerState st)
    {
        var d = st.data;
        d.eligibleForClick = false;
        if (st.upTarget != null) Send(st.upTarget, Kind.Up, d);
        if (d.dragging && st.dragTarget != null) Send(st.dragTarget, Kind.EndDrag, d);
        Clear(st);
    }

    static void Clear(PointerState st)
    {
        st.active = false;
        st.downTarget = st.upTarget = st.clickTarget = st.dragTarget = null;
        st.data.dragging = false;
    }

    /// <summary>The nearest object from <paramref name="go"/> up that has an active, enabled handler of type T.</summary>
    static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parentT)
        {
            var g = t.gameObject;
            if (!g.activeInHierarchy) continue;
            var comps = g.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return g;
        }
        return null;
    }

    static void Send(GameObject go, Kind kind, PointerEventData d)
    {
        if (!go.IsAlive() || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (kind)
            {
                case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(d); break;
                case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(d); break;
                case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(d); break;
                case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(d); break;
                case Kind.Drag: (c as IDragHandler)?.OnDrag(d); break;
                case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(d); break;
                case Kind.Scroll: (c as IScrollHandler)?.OnScroll(d); break;
            }
        }
    }
}
