/*
 * Checks that MeshMerger draws still parts under one parent as one mesh per material without
 * changing how they look. Every test builds the Fixture and calls Frame, which stands for one
 * rendered frame and returns the batches, while Merged tells which parts went into them. The first
 * test compares baked data with the sources in world space, and the theory applies one change
 * between two frames. The rest cover rejoining, hiding a whole group and steady frames, using the
 * Rebuilds counter or the thread's allocation counter to see work that the batches alone do not
 * show.
 */
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public class MeshMergerTests
{
    /// <summary>A turned, moved, unevenly scaled parent with parts of two materials and one see-through part.</summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host is up before the first
        /// GameObject is made.
        /// </summary>
        public readonly HeadlessHost host = new();
        /// <summary>
        /// Kept small so that the rejoin test needs only a few frames.
        /// </summary>
        public readonly MeshMerger merger = new() { StillFrames = 5 };
        public readonly Transform parent;
        public readonly Material wood = new() { name = "wood" }, steel = new() { name = "steel" };
        public readonly Material glass = new() { name = "glass", renderMode = RenderMode.Transparent };
        /// <summary>Three wood parts, two steel parts, one glass part, in that order under the parent.</summary>
        public readonly MeshRenderer[] parts;

        public Fixture()
        {
            parent = new GameObject("parent").transform;
            parent.localPosition = new Vec3(1f, -2f, 3f);
            parent.localRotation = Rotations.Euler(new Vec3(20f, 35f, -10f));
            // Uneven scale combined with turned parts shears them, so a merger that treated
            // normals like positions would fail the comparison.
            parent.localScale = new Vec3(1f, 2f, 0.5f);
            var tinted = MeshBuilder.Box(new Vec3(0.5f, 1f, 2f));
            // Each vertex gets its own colour, so a copy shifted by even one vertex shows up:
            // vertex 6 has (0.25, 0.5, 0.75, 1). This is the only part given colours.
            tinted.colors = tinted.vertices.Select((v, i) => new Color(i / 24f, 0.5f, 1f - i / 24f, 1f)).ToArray();
            parts =
            [
                Part("wood 0", MeshBuilder.Box(Vec3.One), wood, new Vec3(0f, 1f, 0f), new Vec3(0f, 0f, 30f), new Vec3(1f, 3f, 1f)),
                Part("wood 1", tinted, wood, new Vec3(2f, 0f, 0f), new Vec3(45f, 0f, 0f), Vec3.One),
                Part("wood 2", MeshBuilder.Cylinder(0.3f, 2f, 8), wood, new Vec3(-1f, 0f, 1f), new Vec3(0f, 90f, 10f), new Vec3(2f, 1f, 0.5f)),
                Part("steel 0", MeshBuilder.Sphere(0.4f, 8, 6), steel, new Vec3(0f, -1f, 0f), Vec3.Zero, Vec3.One),
                Part("steel 1", MeshBuilder.Box(Vec3.One), steel, new Vec3(0f, -2f, 1f), new Vec3(10f, 20f, 30f), new Vec3(0.5f, 0.5f, 0.5f)),
                Part("glass", MeshBuilder.Box(Vec3.One), glass, new Vec3(0f, 3f, 0f), Vec3.Zero, Vec3.One),
            ];
        }

        /// <summary>
        /// The pose is local to the parent, the same space the merged vertices are in. The material
        /// goes in through sharedMaterial because parts are grouped by that reference, and reading
        /// material would give the part a copy of its own.
        /// </summary>
        MeshRenderer Part(string name, Mesh mesh, Material material, Vec3 position, Vec3 euler, Vec3 scale)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = position;
            go.transform.localEulerAngles = euler;
            go.transform.localScale = scale;
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            return r;
        }

        /// <summary>
        /// BeginFrame comes before Visit each time, and Merged is only meaningful after both, since
        /// it reports on the latest frame.
        /// </summary>
        public List<MergedBatch> Frame()
        {
            merger.BeginFrame();
            return merger.Visit(parent);
        }

        /// <summary>Which parts are drawn merged this frame, as a string of 0 and 1 in part order.</summary>
        public string Merged() => string.Concat(parts.Select(p => merger.IsMerged(p) ? '1' : '0'));

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Merged_meshes_hold_the_parts_triangles_normals_uvs_and_colours_as_the_parts_draw_them_in_the_world()
    {
        using var f = new Fixture();
        var batches = f.Frame();
        Assert.Equal(["wood", "steel"], batches.Select(b => b.material.name));
        Assert.Equal([3, 2], batches.Select(b => b.parts));
        // The last digit is the glass part, which stays out because its material is transparent.
        Assert.Equal("111110", f.Merged());

        // Merged vertices are in the parent's space. Sending them through the parent's matrix, and
        // the source vertices through the part's own, must lead to the same world point.
        var parentToWorld = f.parent.localToWorldMatrix;
        var parentNormals = NormalMatrix(parentToWorld);
        foreach (var batch in batches)
        {
            var merged = batch.mesh;
            var members = f.parts.Where(p => ReferenceEquals(p.sharedMaterial, batch.material)).ToArray();
            // Running starts of the current part within the merged arrays, which hold the parts in
            // child order. If the first part has 24 vertices, index 3 of the second must appear as
            // 27.
            int offset = 0, tri = 0;
            foreach (var part in members)
            {
                var src = part.GetComponent<MeshFilter>()!.sharedMesh!;
                var toWorld = part.transform.localToWorldMatrix;
                var normals = NormalMatrix(toWorld);
                for (int k = 0; k < src.vertexCount; k++)
                {
                    Approx.Equal(Vec3.Transform(src.vertices[k], toWorld), Vec3.Transform(merged.vertices[offset + k], parentToWorld));
                    // Not renormalised: what the parent's normal matrix makes of it is what the part's own made.
                    Approx.Equal(Vec3.TransformNormal(src.normals[k], normals), Vec3.TransformNormal(merged.normals[offset + k], parentNormals));
                    Assert.Equal(src.uv[k], merged.uv[offset + k]);
                    // One coloured part gives the whole wood batch a colour array, so the parts
                    // without colours must be filled with white there.
                    if (batch.material == f.wood)
                        Assert.Equal(src.colors.Length > 0 ? src.colors[k] : Color.white, merged.colors[offset + k]);
                }
                for (int k = 0; k < src.triangles.Length; k++) Assert.Equal(src.triangles[k] + offset, merged.triangles[tri + k]);
                offset += src.vertexCount;
                tri += src.triangles.Length;
            }
            // The cursors must end exactly at the array lengths, which rules out leftover or
            // doubled geometry.
            Assert.Equal(offset, merged.vertexCount);
            Assert.Equal(tri, merged.triangles.Length);
        }
        // No part of the steel batch has colours, so it carries none.
        Assert.Empty(batches[1].mesh.colors);
    }

    /// <summary>
    /// Inverse transpose, which keeps normals perpendicular to their surface under uneven scale: a
    /// scale of (1, 2, 0.5) multiplies a normal by (1, 0.5, 2). It needs a matrix with no zero
    /// scale.
    /// </summary>
    static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return Matrix4x4.Transpose(inverse);
    }

    /// <summary>
    /// The first string of each row must match a case label in the test below exactly; a row
    /// without a case ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string, string, bool> Changes => new()
    {
        // change, which parts are merged after it (wood 0-2, steel 0-1, glass), whether the batches were baked again
        { "nothing", "111110", false },
        { "the parent moves and turns", "111110", false },
        { "a wood part moves on its own", "011110", true },
        { "a steel part moves on its own (its mate is left alone)", "111000", true },
        { "a part is hidden", "101110", true },
        { "a renderer is disabled", "110110", true },
        { "a part is destroyed", "011110", true },
        { "a part is coloured through its own material", "110110", true },
        { "a part is given the see-through material", "011110", true },
        { "a part's mesh data changes", "111110", true },
        { "a part is given another mesh", "111110", true },
        { "a part is moved under another parent", "011110", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_part_that_stops_being_rigid_or_changes_its_look_leaves_its_batch(string change, string merged, bool baked)
    {
        using var f = new Fixture();
        f.Frame();
        // Taken after the first frame, because that frame bakes too and would otherwise count as a
        // reaction to the change.
        int before = f.merger.Rebuilds;
        var wood0 = f.parts[0];
        switch (change)
        {
            case "nothing": break;
            case "the parent moves and turns":
                f.parent.localPosition += new Vec3(5f, 0f, 0f);
                f.parent.localRotation = Rotations.Euler(new Vec3(0f, 180f, 0f));
                break;
            case "a wood part moves on its own": wood0.transform.localPosition += new Vec3(0f, 0.01f, 0f); break;
            // Steel has only two parts, so when one leaves, the other has nothing to merge with
            // and is drawn alone as well. Wood still has two left after losing one and stays a
            // batch.
            case "a steel part moves on its own (its mate is left alone)": f.parts[3].transform.localScale = new Vec3(2f, 2f, 2f); break;
            case "a part is hidden": f.parts[1].gameObject.SetActive(false); break;
            case "a renderer is disabled": f.parts[2].enabled = false; break;
            case "a part is destroyed": EngineObject.DestroyImmediate(wood0.gameObject); break;
            // Reading material swaps in a copy owned by this renderer, so the part no longer
            // shares the wood reference and drops out even though its mesh and pose are unchanged.
            case "a part is coloured through its own material": f.parts[2].material!.color = new Color(1f, 0f, 0f, 1f); break;
            // Two parts now share glass, yet neither is merged: transparency keeps them out, not
            // the lack of a partner.
            case "a part is given the see-through material": wood0.sharedMaterial = f.glass; break;
            case "a part's mesh data changes":
                var mesh = wood0.GetComponent<MeshFilter>()!.sharedMesh!;
                mesh.vertices[0] += new Vec3(0.5f, 0f, 0f);
                // The edit is made in place and the filter still holds the same mesh object, so
                // the raised revision is what marks the data as new.
                mesh.revision++;
                break;
            // A new mesh is baked in on the very next frame. Unlike movement, it does not make the
            // part wait to rejoin.
            case "a part is given another mesh": wood0.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Box(new Vec3(2f, 2f, 2f)); break;
            // The world pose is kept, so nothing moves on screen; the part leaves because it is no
            // longer under the visited parent.
            case "a part is moved under another parent": wood0.transform.SetParent(null, true); break;
            default: throw new ArgumentException(change);
        }
        var batches = f.Frame();
        Assert.Equal(merged, f.Merged());
        Assert.Equal(baked, f.merger.Rebuilds > before);
        // Every part drawn merged is in a batch of its material, and each batch holds exactly the parts drawn merged.
        foreach (var batch in batches)
            Assert.Equal(batch.parts, f.parts.Count(p => f.merger.IsMerged(p) && ReferenceEquals(p.sharedMaterial, batch.material)));
        // Also keeps the destroyed part, whose digit is 0, from being asked for its mesh.
        if (merged[0] == '1')
        {
            // The first wood vertex is baked from the data the part has now.
            var now = wood0.GetComponent<MeshFilter>()!.sharedMesh!;
            // Wood is the first batch and this part its first member, so its vertex 0 is also the
            // batch's vertex 0, moved by the part's local matrix alone.
            Approx.Equal(Vec3.Transform(now.vertices[0], wood0.transform.localMatrix), batches[0].mesh.vertices[0]);
        }
    }

    [Fact]
    public void A_part_that_moved_rejoins_once_it_has_held_still_and_a_wholly_hidden_group_keeps_its_meshes()
    {
        using var f = new Fixture();
        f.Frame();
        var moving = f.parts[0].transform;
        for (int i = 0; i < 10; i++)
        {
            moving.localPosition += new Vec3(0f, 0.1f, 0f);
            f.Frame();
            Assert.Equal("011110", f.Merged());
        }
        int rebuilds = f.merger.Rebuilds;
        // Runs four frames for a StillFrames of 5. The part is still out in each of them and comes
        // back on the fifth, the call after the loop.
        for (int i = 1; i < f.merger.StillFrames; i++)
        {
            f.Frame();
            Assert.Equal("011110", f.Merged());
        }
        // Waiting must cost no bake, and rejoining exactly one.
        Assert.Equal(rebuilds, f.merger.Rebuilds);
        f.Frame();
        Assert.Equal("111110", f.Merged());
        Assert.Equal(rebuilds + 1, f.merger.Rebuilds);

        // Hiding every part and showing them again (the idle hammer) bakes nothing again.
        var meshes = f.Frame().Select(b => b.mesh).ToArray();
        rebuilds = f.merger.Rebuilds;
        // Disabling a single part bakes its batch again, as the theory shows. With the whole group
        // gone the meshes are kept, so showing it again is free.
        foreach (var p in f.parts) p.enabled = false;
        Assert.Empty(f.Frame());
        Assert.Equal("000000", f.Merged());
        foreach (var p in f.parts) p.enabled = true;
        Assert.Equal(meshes, f.Frame().Select(b => b.mesh));
        Assert.Equal("111110", f.Merged());
        Assert.Equal(rebuilds, f.merger.Rebuilds);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var f = new Fixture();
        // Warm-up: the first frames bake the meshes and may grow buffers, which must happen before
        // the counter is read.
        for (int i = 0; i < 3; i++) f.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Moving the parent leaves every local pose alone, so the batches must hold while the
            // world matrices change each frame.
            f.parent.localPosition += new Vec3(0.01f, 0f, 0f);
            f.Frame();
            // Guards against a hollow pass, in which nothing is allocated because nothing is
            // merged any more.
            if (!f.merger.IsMerged(f.parts[0])) throw new InvalidOperationException("the batch fell apart");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
