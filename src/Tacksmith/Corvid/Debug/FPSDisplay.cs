using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvid.Utils;

/// <summary>
/// Overlays the smoothed frame time and rate in the top-left corner, measured in real time (the time scale does
/// not change it), and asks for 60 frames per second when it starts. A diagnostic for development scenes.
/// </summary>
public class FPSDisplay : Component
{
    public Color color = new(1f, 0f, 0f, 1f);

    float deltaTime;

    /// <summary>The smoothed frame duration, seconds.</summary>
    public float SmoothedDeltaTime => deltaTime;

    protected override void Start() => Application.targetFrameRate = 60;

    protected override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        int w = Screen.width, h = Screen.height;
        var style = new GUIStyle { alignment = TextAnchor.UpperLeft, fontSize = h * 2 / 50 };
        style.normal.textColor = color;
        var rect = new Rect(0, 0, w, h * 2 / 100);
        float msec = deltaTime * 1000f;
        float fps = 1f / deltaTime;
        GUI.Label(rect, string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps), style);
    }
}
