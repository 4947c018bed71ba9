using Engine.Rendering;

namespace Tacksmith;

/// <summary>A renderer of a fastening with the materials that mark its group as current or not.</summary>
[Serializable]
public class ReplaceMaterialData
{
    public Renderer renderer = null!;
    public Material activeMaterial = null!;
    public Material inactiveMaterial = null!;

    public void ActivateMaterial() => renderer.sharedMaterial = activeMaterial;

    public void DeactivateMaterial() => renderer.sharedMaterial = inactiveMaterial;
}
