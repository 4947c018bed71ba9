using Engine;
using Engine.Rendering;

namespace Corvid.Utils;

/// <summary>
/// Scrolls a texture offset of its renderer's own material instance by <see cref="scrollSpeed"/> texture units per
/// second, every frame while <see cref="scroll"/> is set. An object without a renderer scrolls nothing.
/// </summary>
public class UVScroller : Component
{
    public string property = "_MainTex";
    public bool scroll;
    public Vec2 scrollSpeed;
    public int propertyID;
    public Renderer? renderer;

    protected override void Awake()
    {
        base.Awake();
        propertyID = Shader.PropertyToID(property);
        renderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (!scroll || !renderer.IsAlive()) return;
        var material = renderer!.material;
        if (material == null) return;
        material.SetTextureOffset(propertyID, material.GetTextureOffset(propertyID) + scrollSpeed * Time.deltaTime);
    }
}
