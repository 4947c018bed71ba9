namespace Engine.Rendering;

/// <summary>Triangle mesh data with optional blend shapes (per-vertex position deltas).</summary>
public sealed class Mesh : EngineObject
{
    public Vec3[] vertices = Array.Empty<Vec3>();
    public Vec3[] normals = Array.Empty<Vec3>();
    public Vec2[] uv = Array.Empty<Vec2>();
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    public readonly List<(string name, Vec3[] deltas)> blendShapes = new();
    /// <summary>Bumped when the data changes so the backend re-uploads.</summary>
    public int revision;

    public int vertexCount => vertices.Length;
    public int blendShapeCount => blendShapes.Count;

    public void AddBlendShape(string shapeName, Vec3[] deltas)
    {
        if (deltas.Length != vertices.Length) throw new ArgumentException("a blend shape needs one delta per vertex");
        blendShapes.Add((shapeName, deltas));
    }

    public void RecalculateNormals()
    {
        var n = new Vec3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vec3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
        revision++;
    }

    public (Vec3 min, Vec3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vec3.Zero, Vec3.Zero);
        Vec3 mn = vertices[0], mx = vertices[0];
        foreach (var v in vertices) { mn = Vec3.Min(mn, v); mx = Vec3.Max(mx, v); }
        return (mn, mx);
    }
}

/// <summary>Holds the mesh a MeshRenderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>
/// Base of renderers. <see cref="sharedMaterial"/> is the asset; reading or writing <see cref="material"/>
/// gives the renderer its own copy on first use, as game code expects.
/// </summary>
public abstract class Renderer : Component
{
    public Material?[] sharedMaterials = new Material?[1];
    Material?[]? instances;
    Material? spare;
    public bool castShadows = true;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            if (instances != null && instances.Length > 0 && instances[0] != null)
            {
                // Kept to be filled again by the next instance of slot 0, instead of a new copy each time.
                spare = instances[0];
                instances[0] = null;
            }
        }
    }

    /// <summary>This renderer's own material (created from the shared one on first access).</summary>
    public Material? material
    {
        get => GetInstance(0);
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get
        {
            var result = new Material?[sharedMaterials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = GetInstance(i);
            return result;
        }
        set
        {
            sharedMaterials = (Material?[])value.Clone();
            instances = null;
        }
    }

    Material? GetInstance(int i)
    {
        if (i >= sharedMaterials.Length) return null;
        var shared = sharedMaterials[i];
        if (shared == null) return null;
        instances ??= new Material?[sharedMaterials.Length];
        if (instances.Length < sharedMaterials.Length) Array.Resize(ref instances, sharedMaterials.Length);
        if (instances[i] == null || !instances[i]!.IsAlive)
        {
            // The instance replaces the shared material on this renderer, like an engine's instancing. A copy this
            // renderer let go of when its shared material was swapped is refilled rather than a new one made.
            Material inst;
            if (i == 0 && spare != null && spare.IsAlive && !ReferenceEquals(spare, shared))
            {
                inst = spare;
                inst.CopyFrom(shared);
            }
            else inst = new Material(shared);
            if (i == 0) spare = null;
            instances[i] = inst;
            sharedMaterials[i] = inst;
        }
        return instances[i];
    }

    public bool isVisible => isActiveAndEnabled;
}

public sealed class MeshRenderer : Renderer
{
}

/// <summary>A renderer that morphs its mesh by blend-shape weights (0..100).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    /// <summary>Drawn instead while every weight is 0: the same rest shape in fewer triangles (without the rings a morph needs).</summary>
    public Mesh? restMesh;
    float[] weights = Array.Empty<float>();
    public int weightsRevision;

    protected internal override void Awake()
    {
        base.Awake();
        // Sized once here rather than at the first weight set during play.
        if (sharedMesh != null && weights.Length < sharedMesh.blendShapeCount) Array.Resize(ref weights, sharedMesh.blendShapeCount);
    }

    /// <summary>Whether every weight is 0: the rest shape shows.</summary>
    public bool AtRest
    {
        get
        {
            foreach (float w in weights)
                if (w != 0f) return false;
            return true;
        }
    }

    public float GetBlendShapeWeight(int index) => index < weights.Length ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float value)
    {
        if (sharedMesh == null || index < 0 || index >= sharedMesh.blendShapeCount) return;
        if (weights.Length < sharedMesh.blendShapeCount) Array.Resize(ref weights, sharedMesh.blendShapeCount);
        if (weights[index] == value) return;
        weights[index] = value;
        weightsRevision++;
    }

    /// <summary>The morphed vertices into <paramref name="target"/> (length = vertex count).</summary>
    public void Bake(Vec3[] target)
    {
        var m = sharedMesh!;
        Array.Copy(m.vertices, target, m.vertices.Length);
        for (int s = 0; s < m.blendShapes.Count && s < weights.Length; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0f) continue;
            var d = m.blendShapes[s].deltas;
            for (int i = 0; i < target.Length; i++) target[i] += d[i] * w;
        }
    }
}
