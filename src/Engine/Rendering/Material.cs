/*
 * Holds CPU-side texture pixels and the property sets that describe how a surface is drawn. A
 * material keeps one dictionary per kind of value, keyed by the integer ids of
 * Shader.PropertyToID; string overloads and shortcuts such as color all end in the id-based
 * accessors. Reading an unset property returns a neutral default and stores nothing.
 * Renderer.GetInstance makes per-renderer copies through the copy constructor, or refills a spare
 * one with CopyFrom. Pixel edits reach the backend through the texture's revision counter.
 */
namespace Engine.Rendering;

/// <summary>A texture: CPU-side RGBA pixels, uploaded by the backend once.</summary>
public sealed class Texture2D : EngineObject
{
    public readonly int width, height;
    public readonly Color[] pixels;
    public TextureWrap wrap = TextureWrap.Repeat;
    /// <summary>Bumped when pixels change so the backend re-uploads.</summary>
    public int revision;

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    /// <summary>
    /// Rows lie one after another: in a texture 4 wide, (1, 2) is index 2 * 4 + 1 = 9. Only the
    /// array's bounds are checked, so x must stay below width: (4, 0) would reach index 4, which is
    /// pixel (0, 1).
    /// </summary>
    public Color GetPixel(int x, int y) => pixels[y * width + x];
    /// <summary>
    /// Leaves revision alone, so a batch of edits needs a single Apply at its end to be noticed.
    /// </summary>
    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;
    public void Apply() => revision++;
}

public enum TextureWrap { Repeat, Clamp }

/// <summary>Blend mode of a material.</summary>
public enum RenderMode { Opaque, Transparent }

/// <summary>A shader name and properties by id: colours, vectors, floats, textures with tiling and offset.</summary>
public sealed class Material : EngineObject
{
    public string shader;
    public RenderMode renderMode = RenderMode.Opaque;
    public int renderQueue = 2000;
    readonly Dictionary<int, Color> colors = new();
    readonly Dictionary<int, Vec4> vectors = new();
    readonly Dictionary<int, float> floats = new();
    readonly Dictionary<int, Texture2D?> textures = new();
    readonly Dictionary<int, Vec2> tiling = new(), offsets = new();

    public Material(string shader = "Toon")
    {
        this.shader = shader;
        name = shader;
    }

    /// <summary>A copy with the same properties (a renderer's own instance).</summary>
    Material? copiedFrom;
    string? copyName, copyNameOf;

    /// <summary>The name a renderer's own copy of this material takes, made once for each name it has had.</summary>
    public string instanceName
    {
        get
        {
            // Compared by reference, which avoids building a string on repeated reads; assigning a
            // new name string makes the next read rebuild the copy's name.
            if (copyName == null || !ReferenceEquals(copyNameOf, name))
            {
                copyNameOf = name;
                copyName = name + " (Instance)";
            }
            return copyName;
        }
    }

    public Material(Material source)
    {
        shader = source.shader;
        CopyFrom(source);
    }

    /// <summary>Makes this material a copy of <paramref name="source"/> again (every property), without new storage.</summary>
    internal void CopyFrom(Material source)
    {
        shader = source.shader;
        renderMode = source.renderMode;
        renderQueue = source.renderQueue;
        // Refilling from the same source keeps the present name, even if either material was
        // renamed since; a new source gives, say, "Toon (Instance)".
        if (!ReferenceEquals(copiedFrom, source) || name == null) name = source.instanceName;
        copiedFrom = source;
        Copy(source.colors, colors);
        Copy(source.vectors, vectors);
        Copy(source.floats, floats);
        Copy(source.textures, textures);
        Copy(source.tiling, tiling);
        Copy(source.offsets, offsets);
    }

    /// <summary>
    /// The two dictionaries must differ, since clearing comes first and a self-copy would end up
    /// empty; GetInstance checks for that before refilling. Values are assigned as they are, so
    /// textures are shared between copies, not duplicated.
    /// </summary>
    static void Copy<T>(Dictionary<int, T> from, Dictionary<int, T> to)
    {
        to.Clear();
        foreach (var kv in from) to[kv.Key] = kv.Value;
    }

    public Color color { get => GetColor(Shader.ColorId); set => SetColor(Shader.ColorId, value); }
    public Texture2D? mainTexture { get => GetTexture(Shader.MainTexId); set => SetTexture(Shader.MainTexId, value); }
    public Vec2 mainTextureScale { get => GetTextureScale(Shader.MainTexId); set => SetTextureScale(Shader.MainTexId, value); }
    public Vec2 mainTextureOffset { get => GetTextureOffset(Shader.MainTexId); set => SetTextureOffset(Shader.MainTexId, value); }

    /// <summary>
    /// A texture explicitly set to null still counts as present, while tiling or offset alone does
    /// not.
    /// </summary>
    public bool HasProperty(int id) => colors.ContainsKey(id) || vectors.ContainsKey(id) || floats.ContainsKey(id) || textures.ContainsKey(id);
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public Color GetColor(int id) => colors.TryGetValue(id, out var c) ? c : Color.white;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public void SetColor(int id, Color c) => colors[id] = c;
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);

    public Vec4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : Vec4.Zero;
    public void SetVector(int id, Vec4 v) => vectors[id] = v;
    public void SetVector(string name, Vec4 v) => SetVector(Shader.PropertyToID(name), v);

    public float GetFloat(int id) => floats.TryGetValue(id, out var f) ? f : 0f;
    public void SetFloat(int id, float f) => floats[id] = f;

    public Texture2D? GetTexture(int id) => textures.TryGetValue(id, out var t) ? t : null;
    public void SetTexture(int id, Texture2D? t) => textures[id] = t;

    /// <summary>
    /// Unset tiling is One and unset offset Zero, leaving the texture neither scaled nor shifted.
    /// </summary>
    public Vec2 GetTextureScale(int id) => tiling.TryGetValue(id, out var s) ? s : Vec2.One;
    public void SetTextureScale(int id, Vec2 s) => tiling[id] = s;
    public void SetTextureScale(string name, Vec2 s) => SetTextureScale(Shader.PropertyToID(name), s);
    public Vec2 GetTextureOffset(int id) => offsets.TryGetValue(id, out var o) ? o : Vec2.Zero;
    public void SetTextureOffset(int id, Vec2 o) => offsets[id] = o;
    public void SetTextureOffset(string name, Vec2 o) => SetTextureOffset(Shader.PropertyToID(name), o);
}
