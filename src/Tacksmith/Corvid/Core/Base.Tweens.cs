using System.Collections;
using Engine;

namespace Corvid.Core;

public abstract partial class Base
{
    // ---- delays ----

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds as a frame-stepped routine of this component.</summary>
    public Routine DelayAction(float delay, Action? action, bool timeIndependent = false) =>
        StartRoutine(DelayRoutine(delay, action, timeIndependent));

    /// <summary>
    /// Waits while the remaining delay is not below zero, taking one frame's step off it per frame: a negative
    /// delay runs the action at once, a delay of 0 on the next frame, never inside the starting call.
    /// </summary>
    public IEnumerator DelayRoutine(float delay, Action? action, bool timeIndependent = false)
    {
        float remaining = delay;
        while (remaining >= 0f)
        {
            remaining -= timeIndependent ? Time.unscaledDeltaTime : Time.deltaTime;
            yield return null;
        }
        action?.Invoke();
    }
}
