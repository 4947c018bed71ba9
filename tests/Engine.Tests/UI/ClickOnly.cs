/*
 * Appends the object's name and the event to a replaceable list; without drag interfaces, it
 * leaves drags to an ancestor that handles them.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Handles down, up and click only (a button).</summary>
sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> log = new();
    public void OnPointerDown(PointerEventData e) => log.Add(name + ":down");
    public void OnPointerUp(PointerEventData e) => log.Add(name + ":up");
    public void OnPointerClick(PointerEventData e) => log.Add(name + ":click");
}
