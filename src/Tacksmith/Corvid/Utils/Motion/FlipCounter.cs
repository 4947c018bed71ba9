using System.Collections;
using Corvid.Core;
using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Counts the half-turns of <see cref="root"/> about a horizontal axis: each time its up direction comes within
/// <see cref="angleThreshold"/> degrees of the tested axis, or of the opposite direction, after having been away from
/// both, one half-turn is counted. The pose at the start of a count never counts.
/// </summary>
/// <remarks>
/// With the fixed loop the checks run once per physics step while the counting routine is alive (the routine itself
/// only keeps the count running, so <see cref="StopCount"/>, deactivation and destruction end it as they end any
/// routine); with any other loop the routine checks once per frame. Without a root nothing is checked.
/// </remarks>
public class FlipCounter : Base
{
    public float angleThreshold = 20f;
    public UpdateType updateType = UpdateType.Normal;
    public Transform? root;
    /// <summary>Invoked after each counted half-turn.</summary>
    public Action? onFlipCountChanged;

    bool wasNearFlip;
    int semiFlipsCount;
    Vec3 loopDirectionChecker;
    Routine? counting;

    public void StartCount() => counting = StartRoutine(Count());

    public void StopCount()
    {
        StopAllRoutines();
        counting = null;
    }

    public void ResetCounter() => semiFlipsCount = 0;

    public void SetFlipDirectionChecker(Vec3 direction) => loopDirectionChecker = direction;

    public int GetSemiFlipsCount() => semiFlipsCount;

    public int GetFullFlipsCount() => semiFlipsCount / 2;

    IEnumerator Count()
    {
        wasNearFlip = true;
        Check();
        while (true)
        {
            yield return null;
            if (updateType != UpdateType.Fixed) Check();
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (updateType == UpdateType.Fixed && counting is { IsRunning: true }) Check();
    }

    void Check()
    {
        if (!root.IsAlive()) return;
        var up = root!.up;
        bool near = VecX.Angle(up, loopDirectionChecker) < angleThreshold
                    || VecX.Angle(up, -loopDirectionChecker) < angleThreshold;
        if (!near)
        {
            wasNearFlip = false;
            return;
        }
        if (wasNearFlip) return;
        wasNearFlip = true;
        semiFlipsCount++;
        onFlipCountChanged?.Invoke();
    }
}
