using Corvid.Core;
using Engine;
using Engine.UI;

namespace Corvid.UI;

/// <summary>
/// A joystick whose base is placed where the finger lands and stays there; the stick follows the finger within
/// <see cref="maxValueInRect"/> of the base, so each output is within −1..1 and both together within the unit circle.
/// </summary>
public class FixedJoystick : SmartInput, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The stick's travel radius, in the area's local units.</summary>
    public float maxValueInRect = 100f;
    /// <summary>Show base and stick only while touched.</summary>
    public bool showVisualWhenTouch;
    public Base? joystickBase;
    public Base? joystickStick;

    public bool isPointerDown;
    public bool isDraging;
    public Vec2 startPositionPixels;
    public Vec2 currentPositionPixels;
    public RectTransform rectTransform = null!;

    // The placed base and stick, in the area's local units (what the visuals' anchored positions are set to).
    Vec2 basePoint, stickPoint;

    protected override void Awake()
    {
        base.Awake();
        rectTransform = (RectTransform)transform;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (showVisualWhenTouch) HideVisual();
    }

    public override bool IsPointerDown() => isPointerDown;

    public override bool IsDraging()
    {
        bool value = isDraging;
        isDraging = false;
        return value;
    }

    public override float GetHorizontal() => (stickPoint.X - basePoint.X) / maxValueInRect;

    public override float GetVertical() => (stickPoint.Y - basePoint.Y) / maxValueInRect;

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        startPositionPixels = eventData.position;
        currentPositionPixels = eventData.position;
        PlaceVisuals();
        if (showVisualWhenTouch) ShowVisual();
    }

    public void OnDrag(PointerEventData eventData)
    {
        isDraging = true;
        currentPositionPixels = eventData.position;
        PlaceVisuals();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        // The stick returns to the centre.
        currentPositionPixels = startPositionPixels;
        PlaceVisuals();
        if (showVisualWhenTouch) HideVisual();
    }

    /// <summary>A screen point in the area's local coordinates (an overlay canvas: no camera).</summary>
    public Vec2 GetRectPosition(Vec2 screenPoint)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out var local);
        return local;
    }

    void PlaceVisuals()
    {
        var p0 = GetRectPosition(startPositionPixels);
        var p1 = GetRectPosition(currentPositionPixels);
        var offset = p1 - p0;
        float length = offset.Length();
        if (length > maxValueInRect) p1 = p0 + offset / length * maxValueInRect;
        basePoint = p0;
        stickPoint = p1;
        joystickBase?.SetAnchoredPosition(p0);
        joystickStick?.SetAnchoredPosition(p1);
    }

    public void ShowVisual()
    {
        joystickBase?.Activate();
        joystickStick?.Activate();
    }

    public void HideVisual()
    {
        joystickBase?.Deactivate();
        joystickStick?.Deactivate();
    }
}
