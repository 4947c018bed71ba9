using Corvid.Core;
using Engine;
using Engine.UI;

namespace Corvid.Utils;

/// <summary>
/// Keeps the direction of the latest significant drag: movements longer than <see cref="threshold"/> count at
/// once; shorter ones add up until their sum is long enough.
/// </summary>
public class UIPointerMoveDirection : Component, IDragHandler, IAutoLoadable
{
    public float threshold = 5f;

    // Shared by every instance.
    public static Vec2 thresholdDelta;
    public static Vec2 delta;

    /// <summary>Start-up: no direction recorded yet in this run.</summary>
    static void Initialize()
    {
        thresholdDelta = Vec2.Zero;
        delta = Vec2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var d = eventData.delta;
        if (d.Length() > threshold)
        {
            delta = d + thresholdDelta;
            thresholdDelta = Vec2.Zero;
        }
        else if (thresholdDelta.Length() > threshold)
        {
            delta = thresholdDelta;
            thresholdDelta = Vec2.Zero;
        }
        else
        {
            thresholdDelta += d;
        }
    }

    /// <summary>The latest direction, of length 1; (0, 0) while none has been recorded.</summary>
    public static Vec2 GetPointerMoveDirection()
    {
        float length = delta.Length();
        return length > 0f ? delta / length : Vec2.Zero;
    }
}
