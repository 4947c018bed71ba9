/*
 * Numbers each distinct property name by its position in a shared list, so NameOf can turn an id
 * back by indexing.
 */
namespace Engine.Rendering;

/// <summary>Property ids: one stable integer per property name.</summary>
public static class Shader
{
    static readonly Dictionary<string, int> ids = new();
    static readonly List<string> names = new();

    public static int PropertyToID(string name)
    {
        lock (ids)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            // Taken before the add, so the id equals the name's index.
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (ids) return id >= 0 && id < names.Count ? names[id] : "";
    }

    /// <summary>
    /// Static initializers run in textual order, so these must stay below ids and names; they get 0
    /// to 3.
    /// </summary>
    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int ShadowColorId = PropertyToID("_ShadowColor");
    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int LightDirectionId = PropertyToID("_CustomLightDirection");
}
