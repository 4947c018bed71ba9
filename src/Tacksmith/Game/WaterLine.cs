using Corvid.Core;
using Engine.Rendering;

namespace Tacksmith;

/// <summary>
/// The dashed guide strip of a fastening group. Its mesh is <see cref="originalWidth"/> long at scale 1; it is
/// stretched to <see cref="width"/> and the shared strip material's tiling follows, so the dashes repeat instead of
/// stretching. The material is shared, so the line enabled last sets the tiling for all of them.
/// </summary>
public class WaterLine : Base, IAutoLoadable
{
    public float width = 4f;
    public float originalWidth = 4f;

    public static Material? sharedMaterial;
    public static Vec2 originalTiling;

    /// <summary>Start-up: a new run takes the material of its own first water line.</summary>
    static void Initialize()
    {
        sharedMaterial = null;
        originalTiling = Vec2.One;
    }

    protected override void Awake()
    {
        base.Awake();
        if (sharedMaterial != null) return;
        sharedMaterial = GetComponent<Renderer>()!.sharedMaterial;
        if (sharedMaterial != null) originalTiling = sharedMaterial.GetTextureScale(CorvidMainTexturePropertyID);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        float k = width / originalWidth;
        SetScaleX(k);
        sharedMaterial?.SetTextureScale(CorvidMainTexturePropertyID, new Vec2(k * originalTiling.X, originalTiling.Y));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        sharedMaterial?.SetTextureScale(CorvidMainTexturePropertyID, originalTiling);
    }
}
