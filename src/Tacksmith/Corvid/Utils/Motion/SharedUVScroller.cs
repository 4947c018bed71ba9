using Engine;
using Engine.Rendering;

namespace Corvid.Utils;

/// <summary>
/// Scrolls a texture offset of a shared material, so every object using it scrolls together, every frame while
/// <see cref="scroll"/> is set. It puts back the offset the material had at its creation when it is destroyed, so the
/// shared asset ends as it began.
/// </summary>
public class SharedUVScroller : Component
{
    public string property = "_MainTex";
    public Material? material;
    public bool scroll;
    public Vec2 scrollSpeed;
    public int propertyID;
    public Vec2 cachedOffset;

    protected override void Awake()
    {
        base.Awake();
        propertyID = Shader.PropertyToID(property);
        if (material != null) cachedOffset = material.GetTextureOffset(propertyID);
    }

    protected override void Update()
    {
        if (!scroll || material == null) return;
        material.SetTextureOffset(propertyID, material.GetTextureOffset(propertyID) + scrollSpeed * Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        material?.SetTextureOffset(propertyID, cachedOffset);
        base.OnDestroy();
    }
}
