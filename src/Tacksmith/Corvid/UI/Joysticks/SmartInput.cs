using Corvid.Core;

namespace Corvid.UI;

/// <summary>
/// An input source: every frame it publishes whether the pointer is down, whether it was dragged, and a
/// horizontal and a vertical value into the shared state that <see cref="InputManager"/> reads.
/// </summary>
public abstract class SmartInput : Base
{
    public abstract bool IsPointerDown();
    public abstract bool IsDraging();
    public abstract float GetHorizontal();
    public abstract float GetVertical();

    protected override void Update()
    {
        // In this order: a source may change its own state inside these queries.
        InputManager.SetIsPointerDown(IsPointerDown());
        InputManager.SetIsDraging(IsDraging());
        InputManager.SetHorizontal(GetHorizontal());
        InputManager.SetVertical(GetVertical());
    }
}
