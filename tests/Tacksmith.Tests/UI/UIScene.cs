using Corvid.UI;
using Engine;
using Engine.UI;

namespace Tacksmith.Tests.UI;

/// <summary>Small canvases for the widget tests: screen = canvas on the headless host.</summary>
static class UIScene
{
    public static Canvas Canvas()
    {
        var go = GameObject.CreateUI("Canvas");
        return go.AddComponent<Canvas>();
    }

    /// <summary>A rect anchored at its parent's lower-left corner, centred at <paramref name="center"/>.</summary>
    public static GameObject Rect(Transform parent, string name, Vec2 center, Vec2 size, bool active = true)
    {
        var go = GameObject.CreateUI(name, parent);
        if (!active) go.SetActive(false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = Vec2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return go;
    }

    /// <summary>A button of type T at the canvas centre: a 200 × 100 hit image and a face image child as its target.</summary>
    public static T Button<T>(Transform parent, Vec2? center = null, Action<T>? configure = null) where T : BaseButton
    {
        var go = Rect(parent, typeof(T).Name, center ?? new Vec2(540, 960), new Vec2(200, 100), active: false);
        go.AddComponent<Image>();
        var face = Rect(go.transform, "Face", new Vec2(100, 50), new Vec2(180, 80)).AddComponent<Image>();
        var b = go.AddComponent<T>();
        b.target = face;
        configure?.Invoke(b);
        go.SetActive(true);
        return b;
    }

    public static void Press(HeadlessHost host, Vec2 at) { host.PointerDown(at); host.Step(); }
    public static void Release(HeadlessHost host) { host.PointerUp(); host.Step(); }
}
