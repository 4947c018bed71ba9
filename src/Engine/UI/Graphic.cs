namespace Engine.UI;

/// <summary>Base of drawable UI elements: a colour and whether it catches pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => (RectTransform)transform;
}
