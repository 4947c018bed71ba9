namespace Engine;

/// <summary>Named layers 0..31. "Default" is 0 and "UI" is 5.</summary>
public static class LayerMask
{
    static readonly string?[] names = Defaults();

    static string?[] Defaults()
    {
        var n = new string?[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    /// <summary>Index of a named layer, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Names a free layer slot; used by the game's content to declare its own layers.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
