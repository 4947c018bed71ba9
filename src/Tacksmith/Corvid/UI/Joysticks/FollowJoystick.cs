using Corvid.Core;
using Engine;
using Engine.UI;

namespace Corvid.UI;

/// <summary>
/// A joystick whose base is dragged along behind the finger when the finger goes farther than
/// <see cref="maxValueInPixels"/> from it, so turning back responds at once.
/// </summary>
public class FollowJoystick : SmartInput, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The stick's travel radius, in screen pixels.</summary>
    public float maxValueInPixels = 100f;
    public bool showVisualWhenTouch;
    public Base? joystickBase;
    public Base? joystickStick;

    public bool isPointerDown;
    public bool isDraging;
    public Vec2 startPositionPixels;
    public Vec2 currentPositionPixels;
    public RectTransform rectTransform = null!;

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

    public override float GetHorizontal() =>
        Math.Clamp((currentPositionPixels.X - startPositionPixels.X) / maxValueInPixels, -1f, 1f);

    public override float GetVertical() =>
        Math.Clamp((currentPositionPixels.Y - startPositionPixels.Y) / maxValueInPixels, -1f, 1f);

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        startPositionPixels = eventData.position;
        currentPositionPixels = eventData.position;
        UpdateVisual();
        if (showVisualWhenTouch) ShowVisual();
    }

    public void OnDrag(PointerEventData eventData)
    {
        isDraging = true;
        currentPositionPixels = eventData.position;
        var fromFinger = startPositionPixels - currentPositionPixels;
        float distance = fromFinger.Length();
        // The base is pulled along the line towards its old place, to exactly the radius from the finger.
        if (distance > maxValueInPixels)
            startPositionPixels = currentPositionPixels + fromFinger / distance * maxValueInPixels;
        UpdateVisual();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        currentPositionPixels = startPositionPixels;
        UpdateVisual();
        if (showVisualWhenTouch) HideVisual();
    }

    public virtual Vec2 GetRectPosition(Vec2 screenPoint)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out var local);
        return local;
    }

    public virtual void HideVisual()
    {
        joystickBase?.Deactivate();
        joystickStick?.Deactivate();
    }

    public virtual void ShowVisual()
    {
        joystickBase?.Activate();
        joystickStick?.Activate();
    }

    /// <summary>Base at the start, stick at the finger; the stick is not clamped.</summary>
    public virtual void UpdateVisual()
    {
        joystickBase?.SetAnchoredPosition(GetRectPosition(startPositionPixels));
        joystickStick?.SetAnchoredPosition(GetRectPosition(currentPositionPixels));
    }
}
