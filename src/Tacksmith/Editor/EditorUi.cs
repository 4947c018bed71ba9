/*
 * Builds the editor's flat widgets from engine UI objects: Node makes a rect, and Panel, Label and
 * Button put an image, a text or both on one. Button goes through the other three and returns an
 * EditorButton whose face and label the caller can restyle afterwards. A click on the face reaches
 * the button's action through the pointer handler.
 */
using Engine;
using Engine.UI;

namespace Tacksmith.Editor;

/// <summary>A flat button of the editor: a click calls its action.</summary>
public sealed class EditorButton : Component, IPointerClickHandler
{
    public Action? onClick;
    public Image face = null!;
    public Text label = null!;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();
}

/// <summary>The editor's widgets on its canvas (1080 × 1920 units, origin bottom-left).</summary>
static class EditorUi
{
    public static readonly Color Ink = new(0.16f, 0.15f, 0.2f, 1f);
    public static readonly Color Paper = new(0.99f, 0.99f, 1f, 1f);
    public static readonly Color Key = new(0.93f, 0.93f, 0.96f, 1f);
    public static readonly Color Accent = new(1f, 0.78f, 0.25f, 1f);
    public static readonly Color Fault = new(0.93f, 0.32f, 0.27f, 1f);

    /// <summary>A rect at <paramref name="position"/> (its lower-left corner) in its parent's lower-left frame.</summary>
    public static GameObject Node(string name, Transform parent, Vec2 position, Vec2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        // Anchors and pivot share the parent's lower-left corner, so anchoredPosition is a plain
        // offset from it and sizeDelta is the full size, not a difference to the parent's.
        rt.anchorMin = rt.anchorMax = Vec2.Zero;
        rt.pivot = Vec2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    public static Image Panel(GameObject go, Color color, float radius = 16f)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = true;
        return image;
    }

    public static Text Label(Transform parent, string value, Vec2 position, Vec2 size, float fontSize = 32f, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var go = Node("Label", parent, position, size);
        var text = go.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.color = color ?? Ink;
        text.alignment = alignment;
        // Texts stay out of raycasts, so a press on one goes to the panel or view behind it.
        text.raycastTarget = false;
        return text;
    }

    public static EditorButton Button(Transform parent, string label, Vec2 position, Vec2 size, Action onClick, float fontSize = 30f)
    {
        var go = Node("Button " + label, parent, position, size);
        var face = Panel(go, Key, 12f);
        // The label is a child of the button's own node, so it starts at zero and covers the whole
        // face.
        var text = Label(go.transform, label, Vec2.Zero, size, fontSize, TextAnchor.MiddleCenter);
        var button = go.AddComponent<EditorButton>();
        button.onClick = onClick;
        button.face = face;
        button.label = text;
        return button;
    }
}
