/*
 * Gives tests an ordered record of the pointer callbacks an object receives, with every handler
 * going through Add and drags also keeping their deltas.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Logs every pointer event it receives as "name:kind".</summary>
sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Replaceable, so several recorders can share one list and show the order across objects.
    /// </summary>
    public List<string> log = new();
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
