namespace Corvid.Utils;

/// <summary>A named layer with its index (−1 when unknown) and its one-bit mask (0 when unknown).</summary>
public sealed class LayerInfo
{
    public readonly string LayerName;
    public readonly int Layer;
    public readonly int LayerMask;

    public LayerInfo(string layerName)
    {
        LayerName = layerName;
        Layer = Engine.LayerMask.NameToLayer(layerName);
        LayerMask = Layer >= 0 ? 1 << Layer : 0;
    }

    public string GetLayerName() => LayerName;
    public int GetLayer() => Layer;
    public int GetLayerMask() => LayerMask;
}
