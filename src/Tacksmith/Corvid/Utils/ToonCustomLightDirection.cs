using Engine;
using Engine.Rendering;

namespace Corvid.Utils;

/// <summary>Feeds the toon shader the light direction: the reverse of this object's forward.</summary>
public sealed class ToonCustomLightDirection : Component
{
    public Material? material;

    public static readonly int CustomLightDirectionPropertyID = Shader.PropertyToID("_CustomLightDirection");

    protected override void Update()
    {
        if (material == null) return;
        var f = -transform.forward;
        material.SetVector(CustomLightDirectionPropertyID, new Vec4(f, 0f));
    }
}
