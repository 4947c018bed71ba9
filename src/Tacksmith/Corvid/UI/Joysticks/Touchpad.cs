using Engine.UI;

namespace Corvid.UI;

/// <summary>
/// Reports the finger's movement of the latest drag event, scaled by a sensitivity per axis. A movement is
/// reported once, on the first read after the drag event that brought it.
/// </summary>
public class Touchpad : SmartInput, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float horizontalSensitivity = 1f;
    public float verticalSensitivity = 1f;

    public bool isPointerDown;
    public bool isDraging;
    public Vec2 previousDelta;
    public Vec2 currentDelta;

    public override bool IsPointerDown() => isPointerDown;

    public override bool IsDraging()
    {
        bool value = isDraging;
        isDraging = false;
        return value;
    }

    public override float GetHorizontal()
    {
        float value = currentDelta.X == previousDelta.X ? 0f : currentDelta.X;
        previousDelta.X = currentDelta.X;
        return value * horizontalSensitivity;
    }

    public override float GetVertical()
    {
        float value = currentDelta.Y == previousDelta.Y ? 0f : currentDelta.Y;
        previousDelta.Y = currentDelta.Y;
        return value * verticalSensitivity;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        currentDelta = Vec2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        isDraging = true;
        currentDelta = eventData.delta;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        currentDelta = Vec2.Zero;
    }
}
