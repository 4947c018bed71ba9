using Corvid.Core;
using Engine;

namespace Corvid.DevPanel;

/// <summary>
/// Shows its notice while the developer panel has the game paused, so a frozen picture reads as a pause and not a
/// hang. It follows the manager's state every frame (updates run at any time scale), so a reset that ends the
/// pause quietly takes the notice away too.
/// </summary>
public class DevPanelPauseNotice : Base
{
    public GameObject notice = null!;

    protected override void Update()
    {
        var manager = DevPanelManager.GetInstance();
        bool paused = manager.IsAlive() && manager.IsGamePaused();
        if (notice.activeSelf != paused) notice.SetActive(paused);
    }
}
