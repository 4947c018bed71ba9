using Corvid.Core;
using Engine.Tweening;

namespace Tacksmith.UI;

/// <summary>
/// Sweeps a shine across its element again and again while enabled: after <see cref="startDelay"/>, a linear
/// move of the anchored x from <see cref="fromX"/> to <see cref="toX"/> over <see cref="time"/>, then a pause of
/// <see cref="delay"/>, then the next sweep. The sweeps are one endlessly restarting sequence, so a running
/// shine allocates nothing.
/// </summary>
public class Blick : Base
{
    public float fromX;
    public float toX;
    public float time;
    public float startDelay;
    public float delay;

    Action sweep = null!;

    protected override void Awake()
    {
        base.Awake();
        sweep = Sweep;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAnchoredPositionX(fromX);
        Sequence(Delay(startDelay), OnFinish(sweep));
    }

    // Each restart puts the shine back at fromX, where the move started, before it moves again.
    void Sweep()
    {
        SetAnchoredPositionX(fromX);
        Sequence(MoveAnchoredX(toX, time), Delay(delay)).SetLoops(-1, LoopType.Restart);
    }
}
