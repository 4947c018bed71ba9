using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// A component whose step runs in exactly one update loop, the one <see cref="Loop"/> names, and is given that
/// loop's time step. In the manual loop it is never stepped.
/// </summary>
public abstract class LoopedComponent : Component
{
    /// <summary>The loop that drives this component.</summary>
    protected abstract UpdateType Loop { get; }

    /// <summary>One step of the chosen loop, <paramref name="dt"/> being that loop's (scaled) time step.</summary>
    protected abstract void LoopStep(float dt);

    protected override void Update()
    {
        if (Loop == UpdateType.Normal) LoopStep(Time.deltaTime);
    }

    protected override void LateUpdate()
    {
        if (Loop == UpdateType.Late) LoopStep(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        // Inside a physics step the engine's delta time is the scaled fixed step.
        if (Loop == UpdateType.Fixed) LoopStep(Time.deltaTime);
    }
}
