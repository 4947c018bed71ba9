using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of drawable UI elements: a colour and whether it catches pointer hits. A graphic is drawn and hit-tested
/// only below a <see cref="Canvas"/>; its geometry is its rect transform's rect.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether pointer presses stop at this graphic (the event system's hit test).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform =>
        transform as RectTransform ?? throw new InvalidOperationException($"UI graphic '{name}' needs a RectTransform (create it with GameObject.CreateUI)");

    /// <summary>The root canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas => Canvas.RootCanvasOf(transform);

    /// <summary>The texture the backend draws this graphic's mesh with; null means plain white.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Whether a point in canvas units lies on this graphic (its rect, through its transform).</summary>
    public virtual bool Raycast(Vec2 canvasPoint) => RectTransformUtility.RectangleContainsCanvasPoint(rectTransform, canvasPoint);

    /// <summary>
    /// Appends this graphic's triangles to <paramref name="mesh"/>, positions in canvas units, vertex colours
    /// <paramref name="tint"/> (the colour with any group alpha applied). The base graphic fills its rect.
    /// </summary>
    public virtual void PopulateMesh(UIMesh mesh, Color tint)
    {
        var r = rectTransform.rect;
        mesh.SetTransform(rectTransform.localToWorldMatrix);
        mesh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, 0, 0, 1, 1, tint);
    }
}
