using Raylib_cs;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EMesh = Engine.Rendering.Mesh;
using ETexture = Engine.Rendering.Texture2D;
using TextureWrap = Engine.Rendering.TextureWrap;

namespace Engine.Raylib;

/// <summary>What the sweep needs of every upload: when it was last drawn, and how to free it.</summary>
internal abstract class GpuEntry
{
    public int lastUsedFrame;
    public abstract void Free();
}

/// <summary>A mesh on the GPU with what is needed to notice that its source changed.</summary>
internal sealed class GpuMesh : GpuEntry
{
    public Raylib_cs.Mesh mesh;
    public EMesh? source;
    public int revision, weightsRevision = -1;
    public Vec3 boundsCenter, boundsMin, boundsMax;
    public bool indexed;
    // Skinned meshes with blend shapes only: which vertices share a smoothed normal (shared by every renderer of
    // the source mesh; read only).
    public int[]? weld;

    // UnloadMesh frees the CPU arrays raylib allocated and the GPU buffers.
    public override void Free() => RL.UnloadMesh(mesh);
}

internal sealed class GpuTexture : GpuEntry
{
    public Raylib_cs.Texture2D texture;
    public int revision;
    public TextureWrap wrap;

    public override void Free() => RL.UnloadTexture(texture);
}

/// <summary>
/// Meshes and textures uploaded once and kept by their engine object; uploaded again only when the object's
/// <c>revision</c> (or a skinned renderer's blend weights) change, and freed when no longer drawn for a while
/// or destroyed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    const int MaxIndexedVertices = ushort.MaxValue;
    const int EvictAfterFrames = 600, SweepEvery = 120;

    readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SkinnedMeshRenderer, GpuMesh> skinned = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<EMesh> rejected = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineObject> sweep = new(32);
    // Weld groups by source mesh and the morph scratch by vertex count: every nail of every level shares one mesh,
    // so a new renderer costs no managed arrays once the first has been drawn.
    readonly Dictionary<EMesh, (int revision, int[] weld)> welds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, MorphScratch> scratch = new();

    sealed class MorphScratch(int n)
    {
        public readonly Vec3[] baked = new Vec3[n], normals = new Vec3[n], sums = new Vec3[n];
    }
    int frame;

    public int UploadCount { get; private set; }
    public int MeshCount => meshes.Count + skinned.Count;
    public int TextureCount => textures.Count;

    public GpuMesh? Mesh(EMesh source)
    {
        if (meshes.TryGetValue(source, out var gpu))
        {
            if (gpu.revision != source.revision)
            {
                gpu.Free();
                meshes.Remove(source);
                gpu = null;
            }
        }
        if (gpu == null)
        {
            gpu = Upload(source, dynamic: false);
            if (gpu == null) return null;
            meshes[source] = gpu;
        }
        gpu.lastUsedFrame = frame;
        return gpu;
    }

    /// <summary>The renderer's own morphed copy of its mesh, re-baked when its blend weights change.</summary>
    public GpuMesh? Skinned(SkinnedMeshRenderer renderer)
    {
        var source = renderer.sharedMesh;
        if (source == null) return null;
        if (skinned.TryGetValue(renderer, out var gpu) && (gpu.source != source || gpu.revision != source.revision))
        {
            gpu.Free();
            skinned.Remove(renderer);
            gpu = null;
        }
        if (gpu == null)
        {
            gpu = Upload(source, dynamic: true);
            if (gpu == null) return null;
            if (gpu.indexed && source.blendShapeCount > 0) gpu.weld = CachedWeld(source);
            skinned[renderer] = gpu;
        }
        if (gpu.weld != null && gpu.weightsRevision != renderer.weightsRevision)
        {
            gpu.weightsRevision = renderer.weightsRevision;
            Rebake(renderer, gpu);
        }
        gpu.lastUsedFrame = frame;
        return gpu;
    }

    public Raylib_cs.Texture2D? Texture(ETexture source)
    {
        if (source.width <= 0 || source.height <= 0) return null;
        if (!textures.TryGetValue(source, out var gpu))
        {
            gpu = new GpuTexture { texture = UploadTexture(source), revision = source.revision, wrap = source.wrap };
            ApplyWrap(gpu);
            textures[source] = gpu;
        }
        else if (gpu.revision != source.revision)
        {
            gpu.revision = source.revision;
            var bytes = ToBytes(source);
            fixed (byte* p = bytes) RL.UpdateTexture(gpu.texture, p);
            UploadCount++;
        }
        if (gpu.wrap != source.wrap)
        {
            gpu.wrap = source.wrap;
            ApplyWrap(gpu);
        }
        gpu.lastUsedFrame = frame;
        return gpu.texture;
    }

    int[] CachedWeld(EMesh source)
    {
        if (welds.TryGetValue(source, out var w) && w.revision == source.revision) return w.weld;
        var weld = WeldGroups(source);
        welds[source] = (source.revision, weld);
        return weld;
    }

    /// <summary>Frees a mesh's upload now.</summary>
    public void Release(EMesh source)
    {
        if (meshes.Remove(source, out var gpu)) gpu.Free();
    }

    /// <summary>Frees what has not been drawn for a while, or whose engine object is gone.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepEvery != 0) return;
        Sweep(meshes);
        Sweep(skinned);
        Sweep(textures);
        sweep.Clear();
        foreach (var kv in welds)
            if (!kv.Key.IsAlive) sweep.Add(kv.Key);
        foreach (var key in sweep) welds.Remove((EMesh)key);
        sweep.Clear();
    }

    void Sweep<TKey, TGpu>(Dictionary<TKey, TGpu> cache) where TKey : EngineObject where TGpu : GpuEntry
    {
        sweep.Clear();
        foreach (var kv in cache)
            if (!kv.Key.IsAlive || frame - kv.Value.lastUsedFrame > EvictAfterFrames) sweep.Add(kv.Key);
        foreach (var key in sweep)
        {
            cache.Remove((TKey)key, out var gpu);
            gpu!.Free();
        }
        sweep.Clear();
    }

    GpuMesh? Upload(EMesh source, bool dynamic)
    {
        var v = source.vertices;
        var tris = source.triangles;
        int n = v.Length;
        if (n == 0 || tris.Length < 3) return null;
        for (int i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)n)
            {
                if (rejected.Add(source))
                    Debug.LogWarning($"Mesh '{source.name}' is not drawn: triangle index {tris[i]} is outside its {n} vertices");
                return null;
            }
        }
        rejected.Remove(source);
        int triCount = tris.Length / 3;
        var normals = source.normals.Length == n ? source.normals : FaceNormals(v, tris);
        var uv = source.uv.Length == n ? source.uv : null;
        var colors = source.colors.Length == n ? source.colors : null;
        // raylib's meshes index with 16 bits; larger meshes are drawn unindexed.
        bool indexed = n <= MaxIndexedVertices;
        int count = indexed ? n : triCount * 3;

        var m = new Raylib_cs.Mesh(count, triCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        for (int k = 0; k < count; k++)
        {
            int src = indexed ? k : tris[k];
            var p = v[src];
            var nn = normals[src];
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = nn.X; m.Normals[k * 3 + 1] = nn.Y; m.Normals[k * 3 + 2] = nn.Z;
            var t = uv != null ? uv[src] : Vec2.Zero;
            m.TexCoords[k * 2] = t.X; m.TexCoords[k * 2 + 1] = t.Y;
            if (colors != null)
            {
                var c = colors[src];
                m.Colors[k * 4] = ToByte(c.r); m.Colors[k * 4 + 1] = ToByte(c.g);
                m.Colors[k * 4 + 2] = ToByte(c.b); m.Colors[k * 4 + 3] = ToByte(c.a);
            }
        }
        if (indexed)
            for (int k = 0; k < tris.Length; k++) m.Indices[k] = (ushort)tris[k];
        RL.UploadMesh(ref m, dynamic);
        UploadCount++;
        var (min, max) = source.Bounds();
        return new GpuMesh
        {
            mesh = m, source = source, revision = source.revision, indexed = indexed,
            boundsCenter = (min + max) * 0.5f, boundsMin = min, boundsMax = max, lastUsedFrame = frame,
        };
    }

    static Vec3[] FaceNormals(Vec3[] v, int[] tris)
    {
        var n = new Vec3[v.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var f = Vec3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vec3.Normalize(n[i]) : Vec3.UnitY;
        return n;
    }

    /// <summary>
    /// For each vertex, the first vertex at the same place with a similar normal: they share one smoothed normal
    /// after morphing, so uv seams stay invisible while hard edges (box corners, caps) stay hard.
    /// </summary>
    internal static int[] WeldGroups(EMesh source)
    {
        var v = source.vertices;
        var n = source.normals.Length == v.Length ? source.normals : FaceNormals(v, source.triangles);
        var weld = new int[v.Length];
        var byPosition = new Dictionary<Vec3, List<int>>();
        for (int i = 0; i < v.Length; i++)
        {
            weld[i] = i;
            if (!byPosition.TryGetValue(v[i], out var list)) byPosition[v[i]] = list = new List<int>(2);
            foreach (var j in list)
                if (Vec3.Dot(n[i], n[j]) > 0.7f) { weld[i] = j; break; }
            list.Add(i);
        }
        return weld;
    }

    void Rebake(SkinnedMeshRenderer renderer, GpuMesh gpu)
    {
        var weld = gpu.weld!;
        if (!scratch.TryGetValue(weld.Length, out var morph)) scratch[weld.Length] = morph = new MorphScratch(weld.Length);
        var baked = morph.baked;
        var normals = morph.normals;
        var sums = morph.sums;
        renderer.Bake(baked);
        var tris = renderer.sharedMesh!.triangles;
        Array.Clear(sums);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var f = Vec3.Cross(baked[b] - baked[a], baked[c] - baked[a]);
            sums[weld[a]] += f; sums[weld[b]] += f; sums[weld[c]] += f;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var s = sums[weld[i]];
            normals[i] = s.LengthSquared() > 1e-20f ? Vec3.Normalize(s) : Vec3.UnitY;
        }
        fixed (Vec3* p = baked) RL.UpdateMeshBuffer(gpu.mesh, 0, p, baked.Length * sizeof(Vec3), 0);
        fixed (Vec3* p = normals) RL.UpdateMeshBuffer(gpu.mesh, 2, p, normals.Length * sizeof(Vec3), 0);
    }

    static Raylib_cs.Texture2D UploadTexture(ETexture source)
    {
        var bytes = ToBytes(source);
        uint id;
        fixed (byte* p = bytes) id = Rlgl.LoadTexture(p, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    static void ApplyWrap(GpuTexture gpu) =>
        RL.SetTextureWrap(gpu.texture, gpu.wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);

    /// <summary>RGBA bytes, rows from the bottom (pixel row 0 is the image's bottom, texture coordinate v = 0).</summary>
    static byte[] ToBytes(ETexture source)
    {
        var px = source.pixels;
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = ToByte(px[i].r); bytes[i * 4 + 1] = ToByte(px[i].g);
            bytes[i * 4 + 2] = ToByte(px[i].b); bytes[i * 4 + 3] = ToByte(px[i].a);
        }
        return bytes;
    }

    internal static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var g in meshes.Values) g.Free();
        foreach (var g in skinned.Values) g.Free();
        foreach (var t in textures.Values) t.Free();
        meshes.Clear();
        skinned.Clear();
        textures.Clear();
    }
}
