namespace Engine.Rendering;

/// <summary>One merged mesh: the opaque parts under one parent that share a material, in the parent's local space.</summary>
public sealed class MergedBatch
{
    public readonly Mesh mesh = new() { name = "Merged parts" };
    public Material material = null!;
    /// <summary>How many parts the mesh holds; the batches <see cref="MeshMerger.Visit"/> hands out hold two or more.</summary>
    public int parts;
}

/// <summary>
/// Merges the rigid parts of a group into one mesh per material, so a backend draws them in one call. A group is a
/// parent's direct children: every child with an opaque <see cref="MeshRenderer"/> whose pose under the parent has
/// held still is baked, per shared material, into one mesh in the parent's local space, so the parent's own moves
/// carry the merged mesh for free. A part that moves on its own, is hidden, disabled or destroyed, changes mesh or
/// material (a renderer's own coloured copy is another material) leaves its batch at once and is drawn alone; a part
/// rejoins after holding still for <see cref="StillFrames"/> draws. Batches are rebuilt only when what they hold
/// changes; a group that is wholly hidden keeps its meshes, so showing it again costs nothing.
/// Call <see cref="BeginFrame"/> once per drawn frame, then <see cref="Visit"/> for each visible parent before its
/// children, and skip the renderers <see cref="IsMerged"/> reports.
/// </summary>
public sealed class MeshMerger
{
    /// <summary>A merged mesh stays under the 16-bit index limit of the backends.</summary>
    public const int MaxVertices = ushort.MaxValue;
    const int SweepEvery = 120, ForgetAfterFrames = 600;

    /// <summary>Draws a part must hold still before it joins a batch again after moving on its own.</summary>
    public int StillFrames { get; init; } = 30;
    /// <summary>How many times batches were baked (for tests and measuring).</summary>
    public int Rebuilds { get; private set; }

    sealed class Part
    {
        public Vec3 position, scale;
        public Quat rotation;
        public int stillSince, seenFrame, mergedFrame;
    }

    struct Baked
    {
        public MeshRenderer renderer;
        public Part part;
        public Mesh mesh;
        public int revision;
        public Material material;
        public Vec3 position, scale;
        public Quat rotation;
        /// <summary>Baked into a batch of two or more (else drawn on its own).</summary>
        public bool merged;
    }

    sealed class Group
    {
        public Baked[] baked = new Baked[4];
        public int bakedCount;
        public readonly List<MergedBatch> batches = new(2);
        // The batches of two or more parts, to draw this frame; none while the group is wholly hidden.
        public readonly List<MergedBatch> drawn = new(2);
        public int seenFrame;
    }

    static readonly List<MergedBatch> None = new(0);

    readonly Dictionary<MeshRenderer, Part> parts = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, Group> groups = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> forgetParts = new(16);
    readonly List<Transform> forgetGroups = new(16);
    Baked[] eligible = new Baked[16];
    // The materials of the parts being baked, in the order first met.
    readonly List<Material> bakeMaterials = new(4);
    int frame;

    /// <summary>Starts a drawn frame; now and then forgets parts and groups that are gone.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % SweepEvery == 0) Sweep();
    }

    /// <summary>
    /// The merged batches under <paramref name="parent"/> to draw this frame with the parent's world matrix; the
    /// children they hold report <see cref="IsMerged"/> until the next frame.
    /// </summary>
    public List<MergedBatch> Visit(Transform parent)
    {
        if (parent.childCount < 2) return None;
        int count = CollectEligible(parent);
        if (!groups.TryGetValue(parent, out var group))
        {
            if (count < 2)
            {
                Array.Clear(eligible, 0, count);
                return None;
            }
            groups[parent] = group = new Group();
        }
        group.seenFrame = frame;
        if (count == 0)
        {
            // Wholly hidden: keep what was baked for when it shows again.
            group.drawn.Clear();
            return group.drawn;
        }
        if (!SameAsBaked(group, count)) Bake(group, count);
        Array.Clear(eligible, 0, count);
        group.drawn.Clear();
        var batches = group.batches;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].parts >= 2) group.drawn.Add(batches[i]);
        for (int i = 0; i < group.bakedCount; i++)
        {
            ref var b = ref group.baked[i];
            if (b.merged) b.part.mergedFrame = frame;
        }
        return group.drawn;
    }

    /// <summary>Whether the renderer is drawn this frame as part of a merged batch (and so not on its own).</summary>
    public bool IsMerged(Renderer renderer) =>
        renderer is MeshRenderer m && parts.TryGetValue(m, out var p) && p.mergedFrame == frame;

    /// <summary>The children of <paramref name="parent"/> that may be merged now, into <see cref="eligible"/>.</summary>
    int CollectEligible(Transform parent)
    {
        int count = 0;
        for (int c = 0; c < parent.childCount; c++)
        {
            var t = parent.GetChild(c);
            var go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            MeshRenderer? renderer = null;
            Mesh? mesh = null;
            for (int i = 0; i < go.componentCount; i++)
            {
                var component = go.GetComponentAtIndex(i);
                if (component is MeshRenderer r && renderer == null) renderer = r;
                else if (component is MeshFilter f && f.IsAlive && mesh == null) mesh = f.sharedMesh;
            }
            if (renderer == null || !renderer.enabled || !renderer.IsAlive) continue;
            var pos = t.localPosition;
            var rot = t.localRotation;
            var scale = t.localScale;
            if (!parts.TryGetValue(renderer, out var part))
            {
                // A part seen for the first time may join at once.
                parts[renderer] = part = new Part { position = pos, rotation = rot, scale = scale, stillSince = frame - StillFrames };
            }
            else if (part.position != pos || part.rotation != rot || part.scale != scale)
            {
                part.position = pos;
                part.rotation = rot;
                part.scale = scale;
                part.stillSince = frame;
            }
            part.seenFrame = frame;
            if (frame - part.stillSince < StillFrames) continue;
            var material = renderer.sharedMaterials.Length > 0 ? renderer.sharedMaterials[0] : null;
            if (material == null || !material.IsAlive || IsTransparent(material)) continue;
            if (mesh == null || !mesh.IsAlive || !Mergeable(mesh)) continue;
            if (count == eligible.Length) Array.Resize(ref eligible, count * 2);
            eligible[count++] = new Baked
            {
                renderer = renderer, part = part, mesh = mesh, revision = mesh.revision, material = material,
                position = pos, rotation = rot, scale = scale,
            };
        }
        return count;
    }

    /// <summary>A mesh whose data a merge can copy as it is: normals present, triangle indices in range.</summary>
    static bool Mergeable(Mesh mesh)
    {
        int n = mesh.vertices.Length;
        if (n == 0 || n > MaxVertices || mesh.normals.Length != n || mesh.triangles.Length < 3) return false;
        var tris = mesh.triangles;
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)n) return false;
        return true;
    }

    static bool IsTransparent(Material m) => m.renderMode == RenderMode.Transparent || m.renderQueue >= 3000;

    bool SameAsBaked(Group group, int count)
    {
        if (count != group.bakedCount) return false;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref eligible[i];
            ref var b = ref group.baked[i];
            if (!ReferenceEquals(a.renderer, b.renderer) || !ReferenceEquals(a.mesh, b.mesh) || a.revision != b.revision
                || !ReferenceEquals(a.material, b.material) || a.position != b.position || a.rotation != b.rotation
                || a.scale != b.scale)
                return false;
        }
        return true;
    }

    static MergedBatch? BatchOf(Group group, Material material)
    {
        var batches = group.batches;
        for (int i = 0; i < batches.Count; i++)
            if (ReferenceEquals(batches[i].material, material)) return batches[i];
        return null;
    }

    /// <summary>Bakes the eligible parts into one mesh per material, reusing the group's mesh objects.</summary>
    void Bake(Group group, int count)
    {
        Rebuilds++;
        if (group.baked.Length < count) Array.Resize(ref group.baked, Math.Max(count, group.baked.Length * 2));
        Array.Copy(eligible, group.baked, count);
        for (int i = count; i < group.bakedCount; i++) group.baked[i] = default;
        group.bakedCount = count;

        bakeMaterials.Clear();
        for (int i = 0; i < count; i++)
            if (!bakeMaterials.Contains(eligible[i].material)) bakeMaterials.Add(eligible[i].material);

        var batches = group.batches;
        // Keep each material's mesh object (the backend re-uploads it by its revision); drop the rest.
        for (int i = batches.Count - 1; i >= 0; i--)
            if (!bakeMaterials.Contains(batches[i].material)) batches.RemoveAt(i);
        for (int m = 0; m < bakeMaterials.Count; m++)
        {
            var material = bakeMaterials[m];
            var batch = BatchOf(group, material);
            if (batch == null) batches.Add(batch = new MergedBatch { material = material });
            Fill(batch, group.baked, count);
        }
    }

    /// <summary>Bakes the eligible parts of one material (up to <see cref="MaxVertices"/>) into the batch's mesh.</summary>
    static void Fill(MergedBatch batch, Baked[] baked, int count)
    {
        var material = batch.material;
        int vertices = 0, indices = 0, members = 0;
        bool colours = false;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref baked[i];
            if (!ReferenceEquals(e.material, material)) continue;
            e.merged = vertices + e.mesh.vertices.Length <= MaxVertices;
            if (!e.merged) continue;
            vertices += e.mesh.vertices.Length;
            indices += e.mesh.triangles.Length;
            colours |= e.mesh.colors.Length == e.mesh.vertices.Length;
            members++;
        }
        batch.parts = members;
        var mesh = batch.mesh;
        if (members < 2)
        {
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(baked[i].material, material)) baked[i].merged = false;
            // A single part draws on its own; its batch holds nothing.
            mesh.vertices = Array.Empty<Vec3>();
            mesh.normals = Array.Empty<Vec3>();
            mesh.uv = Array.Empty<Vec2>();
            mesh.colors = Array.Empty<Color>();
            mesh.triangles = Array.Empty<int>();
            mesh.revision++;
            return;
        }
        var v = new Vec3[vertices];
        var n = new Vec3[vertices];
        var uv = new Vec2[vertices];
        var col = colours ? new Color[vertices] : Array.Empty<Color>();
        var tris = new int[indices];
        int vo = 0, io = 0;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref baked[i];
            if (!e.merged || !ReferenceEquals(e.material, material)) continue;
            var src = e.mesh;
            var local = Matrix4x4.CreateScale(e.scale) * Matrix4x4.CreateFromQuaternion(e.rotation) * Matrix4x4.CreateTranslation(e.position);
            // Normals go through the inverse transpose and are not renormalised: the shader's normal matrix of the
            // parent then gives exactly what the part's own matrix gave, lengths and all.
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int sn = src.vertices.Length;
            for (int k = 0; k < sn; k++)
            {
                v[vo + k] = Vec3.Transform(src.vertices[k], local);
                n[vo + k] = Vec3.TransformNormal(src.normals[k], normalMatrix);
            }
            if (src.uv.Length == sn) Array.Copy(src.uv, 0, uv, vo, sn);
            if (colours)
            {
                // Parts without colours draw as white ones (the backends' default vertex colour).
                if (src.colors.Length == sn) Array.Copy(src.colors, 0, col, vo, sn);
                else col.AsSpan(vo, sn).Fill(Color.white);
            }
            var st = src.triangles;
            for (int k = 0; k < st.Length; k++) tris[io + k] = st[k] + vo;
            vo += sn;
            io += st.Length;
        }
        mesh.vertices = v;
        mesh.normals = n;
        mesh.uv = uv;
        mesh.colors = col;
        mesh.triangles = tris;
        mesh.revision++;
    }

    void Sweep()
    {
        forgetParts.Clear();
        foreach (var kv in parts)
            if (!kv.Key.IsAlive || frame - kv.Value.seenFrame > ForgetAfterFrames) forgetParts.Add(kv.Key);
        for (int i = 0; i < forgetParts.Count; i++) parts.Remove(forgetParts[i]);
        forgetParts.Clear();
        forgetGroups.Clear();
        foreach (var kv in groups)
            if (!kv.Key.IsAlive || frame - kv.Value.seenFrame > ForgetAfterFrames) forgetGroups.Add(kv.Key);
        for (int i = 0; i < forgetGroups.Count; i++) groups.Remove(forgetGroups[i]);
        forgetGroups.Clear();
    }
}
