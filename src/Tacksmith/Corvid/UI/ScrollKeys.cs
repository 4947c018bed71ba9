using Engine;
using Engine.UI;

namespace Corvid.UI;

/// <summary>
/// The keyboard's way through a scrolling list while it is on screen: the up and down arrows move it a step, and
/// held, keep moving it after a short wait.
/// </summary>
public class ScrollKeys : Component
{
    public ScrollRect scroll = null!;
    /// <summary>Canvas units per step (a row).</summary>
    public float step = 140f;
    public float repeatDelay = 0.4f, repeatEvery = 0.08f;

    float heldFor;

    protected override void Update()
    {
        int dir = (Input.GetKey(KeyCode.DownArrow) ? 1 : 0) - (Input.GetKey(KeyCode.UpArrow) ? 1 : 0);
        if (dir == 0) { heldFor = 0f; return; }
        bool first = Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.UpArrow);
        float before = heldFor;
        heldFor += Time.unscaledDeltaTime;
        bool repeat = !first && heldFor >= repeatDelay
            && MathF.Floor((heldFor - repeatDelay) / repeatEvery) != MathF.Floor((before - repeatDelay) / repeatEvery);
        if (first || repeat) scroll.MoveBy(new Vec2(0f, dir * step));
    }
}
