using Corvid.DevPanel;
using Corvid.UI;
using Engine;

namespace Tacksmith.Content;

/// <summary>
/// The touch area over the play field; holding Space counts as holding the pointer (keyboard play). While the
/// developer panel has the game paused the field holds still: it reports what it reported when the pause began,
/// so a press then neither charges nor strikes, and a hold carried into the pause is neither let go nor lost.
/// </summary>
public class PlayFieldInput : Touchpad
{
    bool lastReported;

    public override bool IsPointerDown()
    {
        var dev = DevPanelManager.GetInstance();
        if (dev.IsAlive() && dev.IsGamePaused()) return lastReported;
        return lastReported = base.IsPointerDown() || Input.GetKey(KeyCode.Space);
    }
}
