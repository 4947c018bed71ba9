using Corvid.DevPanel.UI;
using Engine;

namespace Tacksmith.UI;

/// <summary>
/// The keyboard's way back: Escape closes the developer panel or the settings pop-up or the shop when one is open, folds the
/// settings menu when it is unfolded, and otherwise quits the game.
/// </summary>
public class EscapeKey : Component
{
    public DevPanel? devPanel;
    public SettingsPopUp? settingsPopUp;
    public Settings? settings;
    public ShopScreen? shop;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (devPanel.IsAlive() && devPanel!.IsShown()) devPanel.OnClose();
        else if (shop.IsAlive() && shop!.IsShown()) shop.Back();
        else if (settingsPopUp.IsAlive() && settingsPopUp!.IsShown()) settingsPopUp.Click_Close();
        else if (settings.IsAlive() && settings!.IsShown() && !settings.isFolded) settings.Click_OpenSettings();
        else Application.Quit();
    }
}
