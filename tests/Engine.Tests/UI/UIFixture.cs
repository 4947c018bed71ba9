/*
 * Builds canvases and child rects in code and supplies components that write down the pointer
 * events they receive. A test makes a canvas, adds a recording component under it, sends input and
 * compares the log with the expected order of events. Each component keeps its own log unless a
 * test assigns a shared one.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases for the UI tests.</summary>
static class UI
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>A child rect centred at a canvas-unit position (anchors at the parent's lower-left corner).</summary>
    public static T Add<T>(Transform parent, string name, Vec2 center, Vec2 size) where T : Component
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        // With both anchors on one point the rect does not stretch with its parent, so sizeDelta
        // is its whole size: (100, 50) gives 100 by 50 under any parent.
        rt.anchorMin = rt.anchorMax = Vec2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return go.AddComponent<T>();
    }
}

/// <summary>Logs every pointer event it receives as "name:kind".</summary>
sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> log = new();
    /// <summary>
    /// Filled by OnDrag alone, one delta a call, so entry n belongs to the nth "drag" in the log.
    /// </summary>
    public readonly List<Vec2> dragDeltas = new();
    public PointerEventData? last;

    void Add(string kind, PointerEventData e) { log.Add(name + ":" + kind); last = e; }
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) { Add("drag", e); dragDeltas.Add(e.delta); }
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}

/// <summary>Handles down, up and click only (a button).</summary>
sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> log = new();
    public void OnPointerDown(PointerEventData e) => log.Add(name + ":down");
    public void OnPointerUp(PointerEventData e) => log.Add(name + ":up");
    public void OnPointerClick(PointerEventData e) => log.Add(name + ":click");
}
