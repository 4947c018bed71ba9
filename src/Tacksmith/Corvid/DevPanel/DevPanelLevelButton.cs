using System.Globalization;
using Corvid.Core;
using Engine.UI;

namespace Corvid.DevPanel.UI;

/// <summary>One level of the developer panel's grid: a click jumps to that level and closes the panel.</summary>
public class DevPanelLevelButton : Base, IPointerClickHandler
{
    public Text infoText = null!;
    int level;

    public int Level => level;

    public void SetLevel(int levelIndex)
    {
        level = levelIndex;
        infoText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", levelIndex + 1);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        DevPanelManager.GetInstance().SelectLevel(level);
        Events.RequestDebugPanelHide.Call();
    }
}
