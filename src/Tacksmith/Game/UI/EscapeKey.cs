using Corvid.DevPanel.UI;
using Engine;

namespace Tacksmith.UI;

/// <summary>
/// The keyboard's way back: Escape closes the developer panel, the settings pop-up or the shop when one is open,
/// folds the settings menu when it is unfolded, and otherwise asks whether to quit; asked, it quits.
/// </summary>
public class EscapeKey : Component
{
    public DevPanel? devPanel;
    public SettingsPopUp? settingsPopUp;
    public Settings? settings;
    public QuitPopUp? quitPopUp;
    public ShopScreen? shop;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (devPanel.IsAlive() && devPanel!.IsShown()) devPanel.OnClose();
        else if (quitPopUp.IsAlive() && quitPopUp!.IsShown()) quitPopUp.Click_Yes();
        else if (shop.IsAlive() && shop!.IsShown()) shop.Back();
        else if (settingsPopUp.IsAlive() && settingsPopUp!.IsShown()) settingsPopUp.Click_Close();
        else if (settings.IsAlive() && settings!.IsShown() && !settings.isFolded) settings.Click_OpenSettings();
        else if (quitPopUp.IsAlive()) quitPopUp!.Show();
        else Application.Quit();
    }
}
