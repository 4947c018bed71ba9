using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases for the UI tests.</summary>
static class UI
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>A child rect centred at a canvas-unit position (anchors at the parent's lower-left corner).</summary>
    public static T Add<T>(Transform parent, string name, Vec2 center, Vec2 size) where T : Component
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = Vec2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return go.AddComponent<T>();
    }
}
