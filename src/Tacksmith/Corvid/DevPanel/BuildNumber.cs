using Engine;
using Engine.UI;

namespace Corvid.DebugPanel.UI;

/// <summary>Shows "v" and the application's version in the text on its object whenever it is enabled.</summary>
public class BuildNumber : Component
{
    protected override void OnEnable()
    {
        var text = GetComponent<Text>() ?? throw new InvalidOperationException($"BuildNumber on '{name}' needs a Text on the same object");
        text.text = "v" + Application.version;
    }
}
