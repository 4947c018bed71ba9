using Raylib_cs;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Color;
using EMesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D scene of a world as the play area's camera sees it, carried on across the whole window: opaque
/// renderers front to back, then the main camera's gradient sky behind them (a quad at the far plane, so only the
/// pixels nothing covers are shaded), then transparent ones back to front. A fog plane (a flat mesh whose material's
/// shader is "Fog") is not drawn as a mesh: each fragment behind it mixes in the fog where its view ray crosses the
/// plane, so no translucent pass covers the screen (see <see cref="FogFunction"/>).
/// With background renderers (transparent ones in a render queue below 2000) the sky comes first, then they, back
/// to front, then the rest; a flat background mesh that covers the whole window is drawn in place of the sky (the
/// shader mixes it with the gradient itself), and a fog plane is drawn as a translucent mesh over everything.
/// The engine is left-handed and raylib right-handed:
/// the view mirrors z, so a camera looking along +z shows +x on the right. The picture on screen is the engine's,
/// so the engine's front faces are clockwise on screen; culling drops the counter-clockwise ones (GL's "front").
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Towards the light, used by materials that carry no light direction of their own.</summary>
    public static readonly Vec3 DefaultLightDirection = Vec3.Normalize(new Vec3(0.45f, 0.8f, -0.55f));

    struct DrawItem
    {
        public GpuMesh mesh;
        public Material? material;
        public Matrix4x4 world;
        public float depth;
        public int queue, order;
    }

    static int BackToFront(DrawItem a, DrawItem b)
    {
        if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
        int c = b.depth.CompareTo(a.depth);
        return c != 0 ? c : a.order.CompareTo(b.order);
    }

    // Nearest first, so the depth test rejects hidden fragments before they are shaded.
    static int FrontToBack(DrawItem a, DrawItem b)
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.order.CompareTo(b.order);
    }

    /// <summary>The material shader that marks a fog plane.</summary>
    public const string FogShader = "Fog";

    // Stencil values of the pixels: what lies there is on the camera's side of the fog plane, or not.
    const int InFrontOfFog = 1, PastFog = 0;

    // rlgl's cull modes: GL's front faces are counter-clockwise ones.
    const int CullFront = 0, CullBack = 1;

    /// <summary>How a mesh's colour reaches the screen (the shader's <c>shading.y</c>).</summary>
    enum Pass { Transparent = 0, Opaque = 1, OverSky = 2 }

    /// <summary>Render queues below this one, on transparent materials, are the background.</summary>
    const int GeometryQueue = 2000;

    readonly GpuResources gpu = new();
    // Rigid parts under one parent that share a material are drawn as one merged mesh.
    readonly MeshMerger merger = new();
    readonly ToonShader shader = new(fog: false), fogShader = new(fog: true);
    readonly BakedShader baked = new(fog: false), bakedFog = new(fog: true);
    // A comparison delegate made once: sorting with an IComparer would wrap it in a new delegate every call.
    readonly Comparison<DrawItem> backToFront = BackToFront, frontToBack = FrontToBack;
    readonly SkyShader sky = new();
    DrawItem fogItem;
    bool hasFog;
    FogPlaneState fogState;
    Raylib_cs.Texture2D fogTexture;
    Engine.Rendering.Texture2D? fogSource;
    DrawItem[] transparent = new DrawItem[64], opaque = new DrawItem[64], background = new DrawItem[8];
    int transparentCount, opaqueCount, backgroundCount;
    readonly List<ParticleSystem> particleSystems = new(8);
    (Transform t, Matrix4x4 m)[] stack = new (Transform, Matrix4x4)[64];
    readonly Material missing = new("Unlit") { name = "Missing material" };
    readonly EMesh particleCube = MeshBuilder.Box(Vec3.One);
    readonly Material particleMaterial = new("Toon") { name = "Particle" };

    public GpuResources Resources => gpu;
    public int DrawCalls { get; private set; }
    /// <summary>Triangles the last frame's scene meshes sent to the GPU (a mesh drawn twice counts twice).</summary>
    public int Triangles { get; private set; }
    /// <summary>Meshes of the last frame drawn, each part of a merged mesh counted (the draw calls without merging).</summary>
    public int Meshes => DrawCalls + mergedParts;
    int mergedParts;
    /// <summary>Meshes of the last frame left out because they lay wholly outside the view.</summary>
    public int Culled { get; private set; }
    Matrix4x4 viewProj;

    public SceneRenderer()
    {
        missing.color = new EColor(1f, 0f, 1f, 1f);
    }

    /// <summary>A frame that draws no scene (it is hidden): its counts are zero.</summary>
    public void SkipDraw()
    {
        DrawCalls = 0;
        Triangles = 0;
        mergedParts = 0;
    }

    /// <summary>
    /// Draws the view of <paramref name="area"/> (window pixels) across the whole window; <paramref name="pixelScale"/>
    /// is framebuffer pixels per window pixel.
    /// </summary>
    public void Draw(World world, PlayArea area, float pixelScale)
    {
        DrawCalls = 0;
        Triangles = 0;
        mergedParts = 0;
        var cam = Camera.main;
        if (cam == null || area.IsEmpty) return;

        int fbWidth = Rlgl.GetFramebufferWidth(), fbHeight = Rlgl.GetFramebufferHeight();
        if (fbWidth <= 0) fbWidth = RL.GetRenderWidth();
        if (fbHeight <= 0) fbHeight = RL.GetRenderHeight();
        int vx = (int)MathF.Round(area.X * pixelScale), vw = (int)MathF.Round(area.Width * pixelScale);
        int vh = (int)MathF.Round(area.Height * pixelScale);
        int vy = fbHeight - (int)MathF.Round(area.Y * pixelScale) - vh;

        // The view fills the whole window, so the scene carries on past the play area's sides; the projection is
        // the play area's own, moved and scaled onto the window, so the area's pixels are the ones it would draw
        // alone. Culling and the sky test below see the wider frustum through it.
        var view = ViewMatrix(cam.transform.position, cam.transform.rotation);
        var proj = Projection(cam.fieldOfView, (float)area.Width / area.Height, cam.nearClipPlane, cam.farClipPlane)
                   * AreaInWindow(vx, vy, vw, vh, fbWidth, fbHeight);
        var camPos = cam.transform.position;
        var camFwd = cam.transform.forward;

        transparentCount = opaqueCount = backgroundCount = 0;
        Culled = 0;
        viewProj = view * proj;
        merger.BeginFrame();
        int order = 0;
        var roots = world.Roots;
        for (int r = 0; r < roots.Count; r++)
            Walk(roots[r], camPos, camFwd, ref order);
        var top = ToRl(cam.backgroundColor);
        var bottom = ToRl(cam.backgroundColorBottom);
        if (backgroundCount == 0 && GlStencil.Available)
        {
            // The sky drawn last covers every pixel nothing else does: the colour needs no clearing. Without the sky,
            // a pixel the scene leaves open shows the sky's bottom colour rather than the last frame.
            if (!cam.drawBackground) RL.ClearBackground(bottom);
            GlStencil.ClearDepthAndStencil();
            bool fog = hasFog && PrepareFog(camPos);
            DrawSkyLast(view, proj, fbWidth, fbHeight, vy, vh, top, bottom, fog, cam.drawBackground);
            return;
        }
        RL.ClearBackground(bottom);
        if (hasFog) Add(ref transparent, ref transparentCount, fogItem);
        hasFog = false;
        fogItem = default;
        if (backgroundCount > 1) background.AsSpan(0, backgroundCount).Sort(backToFront);
        // The farthest background mesh may stand in for the sky.
        bool skyCovered = backgroundCount > 0 && Covers(background[0], viewProj);
        if (!skyCovered && cam.drawBackground)
        {
            // The sky of the whole window: the gradient over the area's rows, its end colours above and below them.
            // In window units from the framebuffer: raylib's screen size is framebuffer pixels after a resize at a display scale.
            int ww = (int)MathF.Ceiling(fbWidth / pixelScale), wh = (int)MathF.Ceiling(fbHeight / pixelScale);
            if (area.Y > 0)
            {
                RL.DrawRectangle(0, 0, ww, area.Y, top);
                RL.DrawRectangle(0, area.Y + area.Height, ww, wh - area.Y - area.Height, bottom);
            }
            RL.DrawRectangleGradientV(0, area.Y, ww, area.Height, top, bottom);
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            shader.SetVec4(shader.SkyTopLoc, new Vec4(top.R, top.G, top.B, 255f) / 255f);
            shader.SetVec4(shader.SkyBottomLoc, new Vec4(bottom.R, bottom.G, bottom.B, 255f) / 255f);
            shader.SetVec2(shader.SkyRowsLoc, new Vec2(vy, Math.Max(1, vh)));
        }

        BeginScene(view, proj, fbWidth, fbHeight);

        // The background writes no depth: it lies behind everything else, whatever its distance.
        Rlgl.DisableDepthMask();
        DrawList(background, backgroundCount, Pass.Transparent, skyCovered);
        Rlgl.EnableDepthMask();
        DrawList(opaque, opaqueCount, Pass.Opaque, false);
        int noStencil = -1;
        for (int i = 0; i < particleSystems.Count; i++) DrawParticles(particleSystems[i], false, ref noStencil);
        particleSystems.Clear();

        if (transparentCount > 0)
        {
            transparent.AsSpan(0, transparentCount).Sort(backToFront);
            Rlgl.DisableDepthMask();
            DrawList(transparent, transparentCount, Pass.Transparent, false);
            Rlgl.EnableDepthMask();
        }
        EndScene();
    }

    /// <summary>
    /// The fog plane's space and look for this frame; false (and the plane drawn as a translucent mesh) when it is
    /// not flat, or nothing when its back faces the camera (the mesh would be culled).
    /// </summary>
    bool PrepareFog(Vec3 camPos)
    {
        var item = fogItem;
        hasFog = false;
        fogItem = default;
        var normal = item.mesh.source is { normals.Length: > 0 } src ? src.normals[0] : Vec3.Zero;
        var space = FogPlaneState.Space(item.mesh.boundsMin, item.mesh.boundsMax, normal, item.world, camPos);
        if (space is not Matrix4x4 m)
        {
            if (FogPlaneState.IsFlat(item.mesh.boundsMin, item.mesh.boundsMax)) return false;
            Add(ref transparent, ref transparentCount, item);
            return false;
        }
        var mat = item.material!;
        var tex = mat.GetTexture(Shader.MainTexId);
        var gpuTex = tex != null && tex.IsAlive ? gpu.Texture(tex) : null;
        var scale = mat.GetTextureScale(Shader.MainTexId);
        var offset = mat.GetTextureOffset(Shader.MainTexId);
        var c = mat.GetColor(Shader.ColorId);
        fogTexture = gpuTex ?? shader.White;
        fogSource = gpuTex != null ? tex : null;
        fogState = new FogPlaneState
        {
            FromWorld = m,
            Eye = Vec3.Transform(camPos, m),
            Color = new Vec4(c.r, c.g, c.b, c.a),
            Tiling = new Vec4(scale.X, scale.Y, offset.X, offset.Y),
        };
        return true;
    }

    /// <summary>
    /// Opaque meshes front to back, the sky behind them at the far plane, then the transparent ones. With fog the
    /// stencil marks which pixels hold something on the camera's side of the plane, so that a translucent layer
    /// over them stays clear of the fog and one over the sky (or anything past the plane) takes the fog of its ray.
    /// </summary>
    unsafe void DrawSkyLast(Matrix4x4 view, Matrix4x4 proj, int fbWidth, int fbHeight, int vy, int vh,
        Raylib_cs.Color top, Raylib_cs.Color bottom, bool fog, bool drawSky = true)
    {
        if (opaqueCount > 1) opaque.AsSpan(0, opaqueCount).Sort(frontToBack);
        BeginScene(view, proj, fbWidth, fbHeight);
        if (fog)
        {
            fogShader.Fog.Set(fogState, fogState.FromWorld);
            fogShader.Material.Maps[FogUniforms.TextureMap].Texture = fogTexture;
        }
        int stencil = -1;
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref opaque[i];
            var mode = FogMode.None;
            if (fog)
            {
                bool front = InFront(item.mesh.boundsMin, item.mesh.boundsMax, item.world);
                mode = front ? FogMode.None : FogMode.ToFragment;
                stencil = Stencil(front ? InFrontOfFog : PastFog, stencil);
            }
            DrawMesh(item.mesh, item.material, item.world, Pass.Opaque, mode);
            item.mesh = null!;
            item.material = null;
        }
        for (int i = 0; i < particleSystems.Count; i++) DrawParticles(particleSystems[i], fog, ref stencil);
        particleSystems.Clear();

        // The sky covers what is left: every pixel is now drawn, and (with fog) marked.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (fog) Stencil(PastFog, stencil);
        var rows = new Vec2(vy, Math.Max(1, vh));
        Matrix4x4 fromClip = default;
        if (fog) Matrix4x4.Invert(view * proj, out fromClip);
        if (drawSky) sky.Draw(ToVec4(top), ToVec4(bottom), rows, fogState, fog ? fogTexture : null, fromClip, fogSource);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        if (transparentCount > 1) transparent.AsSpan(0, transparentCount).Sort(backToFront);
        for (int i = 0; i < transparentCount; i++)
        {
            ref var item = ref transparent[i];
            if (fog)
            {
                GlStencil.Where(InFrontOfFog);
                DrawMesh(item.mesh, item.material, item.world, Pass.Transparent, FogMode.None);
                GlStencil.Where(PastFog);
                DrawMesh(item.mesh, item.material, item.world, Pass.Transparent, FogMode.WholeRay);
                // One mesh, drawn in two halves.
                DrawCalls--;
            }
            else DrawMesh(item.mesh, item.material, item.world, Pass.Transparent, FogMode.None);
            item.mesh = null!;
            item.material = null;
        }
        if (fog) GlStencil.Off();
        Rlgl.EnableDepthMask();
        EndScene();
    }

    /// <summary>Sets the stencil written by the next opaque draws, if it changes.</summary>
    static int Stencil(int value, int current)
    {
        if (value != current) GlStencil.Write(value);
        return value;
    }

    /// <summary>Whether the bounds lie wholly on the camera's side of the fog plane (no view ray to them crosses it).</summary>
    bool InFront(Vec3 min, Vec3 max, Matrix4x4 world)
    {
        var toFog = world * fogState.FromWorld;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vec3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z);
            if (Vec3.Transform(p, toFog).Z <= 0f) return false;
        }
        return true;
    }

    static Vec4 ToVec4(Raylib_cs.Color c) => new Vec4(c.R, c.G, c.B, c.A) / 255f;

    void BeginScene(Matrix4x4 view, Matrix4x4 proj, int fbWidth, int fbHeight)
    {
        // BeginMode3D saves raylib's 2D matrices and turns depth testing on; the camera's own matrices replace its.
        RL.BeginMode3D(new Camera3D(Vec3.Zero, -Vec3.UnitZ, Vec3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableDepthTest();
    }

    static void EndScene()
    {
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    /// <summary>Draws the items and lets go of their references; with <paramref name="firstOverSky"/> the first stands in for the sky.</summary>
    void DrawList(DrawItem[] items, int count, Pass pass, bool firstOverSky)
    {
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            DrawMesh(item.mesh, item.material, item.world, i == 0 && firstOverSky ? Pass.OverSky : pass, FogMode.None);
            item.mesh = null!;
            item.material = null;
        }
    }

    /// <summary>
    /// Whether a flat mesh (a plane: one of its bounds' extents is zero) covers the whole window: the four corners
    /// of the view lie inside its projected rectangle, which lies in front of the camera.
    /// </summary>
    static bool Covers(in DrawItem item, Matrix4x4 viewProj)
    {
        var min = item.mesh.boundsMin;
        var max = item.mesh.boundsMax;
        var size = max - min;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(largest > 0f)) return false;
        int flat = size.X <= largest * 1e-5f ? 0 : size.Y <= largest * 1e-5f ? 1 : size.Z <= largest * 1e-5f ? 2 : -1;
        if (flat < 0) return false;
        var toClip = item.world * viewProj;
        Span<Vec2> quad = stackalloc Vec2[4];
        for (int k = 0; k < 4; k++)
        {
            // Around the rectangle: (min, min), (max, min), (max, max), (min, max) in the two non-flat axes.
            bool hiA = k == 1 || k == 2, hiB = k >= 2;
            var p = min;
            switch (flat)
            {
                case 0: p.Y = hiA ? max.Y : min.Y; p.Z = hiB ? max.Z : min.Z; break;
                case 1: p.X = hiA ? max.X : min.X; p.Z = hiB ? max.Z : min.Z; break;
                default: p.X = hiA ? max.X : min.X; p.Y = hiB ? max.Y : min.Y; break;
            }
            var clip = Vec4.Transform(new Vec4(p, 1f), toClip);
            if (clip.W <= 1e-6f) return false;
            quad[k] = new Vec2(clip.X / clip.W, clip.Y / clip.W);
        }
        return Inside(quad, new Vec2(-1f, -1f)) && Inside(quad, new Vec2(1f, -1f))
            && Inside(quad, new Vec2(1f, 1f)) && Inside(quad, new Vec2(-1f, 1f));
    }

    /// <summary>Whether <paramref name="p"/> lies inside the convex quadrilateral (either winding), with a little margin.</summary>
    internal static bool Inside(ReadOnlySpan<Vec2> quad, Vec2 p)
    {
        int sign = 0;
        for (int i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            var edge = b - a;
            float cross = edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X);
            float margin = 1e-3f * edge.Length();
            int s = cross > margin ? 1 : cross < -margin ? -1 : 0;
            if (s == 0) return false;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    void Walk(GameObject root, Vec3 camPos, Vec3 camFwd, ref int order)
    {
        if (!root.activeInHierarchy) return;
        int top = 0;
        stack[top++] = (root.transform, root.transform.localMatrix);
        while (top > 0)
        {
            var (t, m) = stack[--top];
            var go = t.gameObject;
            if (t.childCount >= 2 && t is not RectTransform) AddMerged(merger.Visit(t), m, camPos, camFwd, ref order);
            for (int i = 0; i < go.componentCount; i++)
            {
                var component = go.GetComponentAtIndex(i);
                if (component is ParticleSystem particles)
                {
                    // A canvas draws its own particles (as quads in canvas units).
                    if (particles.particleCount > 0 && particles.enabled && t is not RectTransform) particleSystems.Add(particles);
                    continue;
                }
                if (component is not Renderer renderer || !renderer.enabled || !renderer.IsAlive) continue;
                if (merger.IsMerged(renderer)) continue;
                GpuMesh? mesh = renderer switch
                {
                    MeshRenderer => FilterMesh(go) is EMesh shared ? gpu.Mesh(shared) : null,
                    SkinnedMeshRenderer skin => Skinned(skin),
                    _ => null,
                };
                if (mesh == null) continue;
                // A skinned mesh's morph may reach past its rest bounds: only rigid meshes are culled.
                if (renderer is MeshRenderer && OutsideView(mesh, m * viewProj))
                {
                    Culled++;
                    continue;
                }
                var mat = renderer.sharedMaterials.Length > 0 ? renderer.sharedMaterials[0] : null;
                var centre = Vec3.Transform(mesh.boundsCenter, m);
                var item = new DrawItem { mesh = mesh, material = mat, world = m, order = order++, depth = Vec3.Dot(centre - camPos, camFwd) };
                if (mat != null && !hasFog && mat.shader == FogShader)
                {
                    item.queue = mat.renderQueue;
                    // Drawn as a function of the fragments behind it where it can be (see Draw).
                    fogItem = item;
                    hasFog = true;
                }
                else if (mat != null && IsTransparent(mat))
                {
                    item.queue = mat.renderQueue;
                    if (mat.renderQueue < GeometryQueue) Add(ref background, ref backgroundCount, item);
                    else Add(ref transparent, ref transparentCount, item);
                }
                else Add(ref opaque, ref opaqueCount, item);
            }
            // Push children in reverse so they come off the stack in sibling order.
            for (int c = t.childCount - 1; c >= 0; c--)
            {
                var child = t.GetChild(c);
                if (!child.gameObject.activeInHierarchy) continue;
                if (top == stack.Length) Array.Resize(ref stack, stack.Length * 2);
                stack[top++] = (child, child.localMatrix * m);
            }
        }
    }

    /// <summary>The merged meshes of a parent's rigid children, drawn with the parent's matrix (they are all opaque).</summary>
    void AddMerged(List<MergedBatch> batches, Matrix4x4 m, Vec3 camPos, Vec3 camFwd, ref int order)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var mesh = gpu.Mesh(batches[i].mesh);
            if (mesh == null) continue;
            if (OutsideView(mesh, m * viewProj))
            {
                Culled++;
                continue;
            }
            var centre = Vec3.Transform(mesh.boundsCenter, m);
            Add(ref opaque, ref opaqueCount, new DrawItem
            {
                mesh = mesh, material = batches[i].material, world = m, order = order++, depth = Vec3.Dot(centre - camPos, camFwd),
            });
            mergedParts += batches[i].parts - 1;
        }
    }

    /// <summary>Whether the mesh's bounds lie wholly beyond one plane of the view (left, right, bottom, top, near or far).</summary>
    internal static bool OutsideView(GpuMesh mesh, Matrix4x4 toClip)
    {
        var min = mesh.boundsMin;
        var max = mesh.boundsMax;
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vec3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z);
            var c = Vec4.Transform(new Vec4(p, 1f), toClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || near == 8 || far == 8;
    }

    static void Add(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    /// <summary>
    /// The mesh of the object's filter. A plain loop with a test against the sealed class: the generic component
    /// lookup goes through the runtime's cast cache, whose occasional growth would allocate in a steady frame.
    /// </summary>
    GpuMesh? Skinned(SkinnedMeshRenderer skin)
    {
        // The morphed copy stays uploaded, so the frame a morph starts in uploads nothing.
        var morphed = gpu.Skinned(skin);
        return morphed != null && skin.restMesh != null && skin.AtRest ? gpu.Mesh(skin.restMesh) : morphed;
    }

    static EMesh? FilterMesh(GameObject go)
    {
        for (int i = 0; i < go.componentCount; i++)
            if (go.GetComponentAtIndex(i) is MeshFilter f && f.IsAlive) return f.sharedMesh;
        return null;
    }

    /// <summary>Each live particle as a small lit box tumbling about its own axis, in world space.</summary>
    void DrawParticles(ParticleSystem system, bool fog, ref int stencil)
    {
        var cube = gpu.Mesh(particleCube);
        if (cube == null) return;
        var ps = system.Particles;
        float thickness = system.thickness;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float edge = p.CurrentSize;
            if (edge <= 0f) continue;
            var world = Matrix4x4.CreateScale(edge, edge * thickness, edge)
                        * Matrix4x4.CreateFromAxisAngle(p.axis, p.angle * Mathf.Deg2Rad)
                        * Matrix4x4.CreateTranslation(p.position);
            particleMaterial.color = p.color;
            var mode = FogMode.None;
            if (fog)
            {
                bool front = Vec3.Transform(p.position, fogState.FromWorld).Z > edge;
                mode = front ? FogMode.None : FogMode.ToFragment;
                stencil = Stencil(front ? InFrontOfFog : PastFog, stencil);
            }
            DrawMesh(cube, particleMaterial, world, Pass.Opaque, mode);
        }
    }

    static bool IsTransparent(Material m) => m.renderMode == RenderMode.Transparent || m.renderQueue >= 3000;

    unsafe void DrawMesh(GpuMesh mesh, Material? mat, Matrix4x4 world, Pass pass, FogMode fog)
    {
        mat ??= missing;
        if (mat.shader == BakedShader.Name && pass == Pass.Opaque)
        {
            DrawBaked(mesh, mat, world, fog);
            return;
        }
        var baseColor = mat.GetColor(Shader.ColorId);
        var shadow = mat.HasProperty(Shader.ShadowColorId)
            ? mat.GetColor(Shader.ShadowColorId)
            : new EColor(baseColor.r * 0.62f, baseColor.g * 0.6f, baseColor.b * 0.7f, baseColor.a);
        var light = DefaultLightDirection;
        if (mat.HasProperty(Shader.LightDirectionId))
        {
            var l = mat.GetVector(Shader.LightDirectionId);
            var l3 = new Vec3(l.X, l.Y, l.Z);
            if (l3.LengthSquared() > 1e-8f) light = l3;
        }
        var tex = mat.GetTexture(Shader.MainTexId);
        var gpuTex = tex != null && tex.IsAlive ? gpu.Texture(tex) : null;
        var scale = mat.GetTextureScale(Shader.MainTexId);
        var offset = mat.GetTextureOffset(Shader.MainTexId);
        bool lit = mat.shader != FogShader && !mat.shader.Contains("Unlit", StringComparison.OrdinalIgnoreCase);

        var s = fog == FogMode.None ? shader : fogShader;
        ref var material = ref s.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpuTex ?? s.White;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(baseColor);
        s.SetVec4(s.ShadowColorLoc, new Vec4(shadow.r, shadow.g, shadow.b, shadow.a));
        s.SetVec3(s.LightDirLoc, light);
        s.SetVec4(s.TilingLoc, new Vec4(scale.X, scale.Y, offset.X, offset.Y));
        s.SetShading(lit, (float)pass, fog);
        RL.DrawMesh(mesh.mesh, material, Matrix4x4.Transpose(world));
        DrawCalls++;
        Triangles += mesh.mesh.TriangleCount;
    }

    /// <summary>A mesh lit in its vertex colours (see <see cref="BakedShader"/>), fogged as the toon shader would fog it.</summary>
    unsafe void DrawBaked(GpuMesh mesh, Material mat, Matrix4x4 world, FogMode fog)
    {
        var s = fog == FogMode.None ? baked : bakedFog;
        ref var material = ref s.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.GetColor(Shader.ColorId));
        if (fog != FogMode.None)
        {
            s.Fog.Set(fogState, fogState.FromWorld);
            material.Maps[FogUniforms.TextureMap].Texture = fogTexture;
            s.SetFogMode(fog);
        }
        RL.DrawMesh(mesh.mesh, material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    /// <summary>
    /// Draws a hidden quad with the toon shader in its opaque and transparent states, so a driver that builds shader
    /// variants on first use (software OpenGL does) builds them now, not in the frame that first needs them. The host
    /// calls it just after the first frame, which the game draws under an opaque cover without the scene. The next
    /// frame clears what this draws.
    /// </summary>
    public void WarmUp() => WarmUp(fog: false);

    /// <summary>
    /// The states of a fogged frame, built just after the first frame rather than before it: start-up to the first
    /// frame measured 0.98× (median of 20 paired launches).
    /// </summary>
    public void WarmUpFog() => WarmUp(fog: true);

    void WarmUp(bool fog)
    {
        var quad = MeshBuilder.Quad(new Vec2(1e-3f, 1e-3f));
        var gpuQuad = gpu.Mesh(quad);
        if (gpuQuad == null) return;
        var far = Matrix4x4.CreateTranslation(0f, 0f, 100f);
        RL.BeginMode3D(new Camera3D(Vec3.Zero, -Vec3.UnitZ, Vec3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(60f, 1f, 0.1f, 200f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMatrix(Vec3.Zero, Quat.Identity)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableDepthTest();
        if (!fog)
        {
            DrawMesh(gpuQuad, null, far, Pass.Opaque, FogMode.None);
            Rlgl.DisableDepthMask();
            DrawMesh(gpuQuad, null, far, Pass.Transparent, FogMode.None);
            DrawMesh(gpuQuad, null, far, Pass.OverSky, FogMode.None);
            Rlgl.EnableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            sky.Draw(Vec4.One, Vec4.One, new Vec2(0f, 1f), default, null, Matrix4x4.Identity);
            Rlgl.EnableDepthMask();
        }
        else if (GlStencil.Available)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableDepthMask();
            // The states of a fogged frame: opaque meshes marking the stencil, the fogged sky, translucent halves.
            GlStencil.Write(InFrontOfFog);
            DrawMesh(gpuQuad, null, far, Pass.Opaque, FogMode.None);
            GlStencil.Write(PastFog);
            DrawMesh(gpuQuad, null, far, Pass.Opaque, FogMode.ToFragment);
            Rlgl.DisableDepthMask();
            sky.Draw(Vec4.One, Vec4.One, new Vec2(0f, 1f), default, shader.White, Matrix4x4.Identity);
            var rows = new FogPlaneState { FromWorld = Matrix4x4.Identity, Tiling = new Vec4(1f, 1f, 0f, 0f) };
            sky.Draw(Vec4.One, Vec4.One, new Vec2(0f, 1f), rows, shader.White, Matrix4x4.Identity);
            GlStencil.Where(InFrontOfFog);
            DrawMesh(gpuQuad, null, far, Pass.Transparent, FogMode.None);
            GlStencil.Where(PastFog);
            DrawMesh(gpuQuad, null, far, Pass.Transparent, FogMode.WholeRay);
            GlStencil.Off();
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
        gpu.Release(quad);
    }

    /// <summary>World to raylib's eye space: the camera's inverse pose, then z mirrored (eye looks down −z).</summary>
    internal static Matrix4x4 ViewMatrix(Vec3 position, Quat rotation)
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camToWorld, out var worldToCam);
        return worldToCam * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL's perspective (depth −1..1) for row vectors; vertical field of view in degrees.</summary>
    internal static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        var p = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return p;
    }

    /// <summary>
    /// Clip space of a viewport at (<paramref name="x"/>, <paramref name="y"/>) of size <paramref name="width"/> ×
    /// <paramref name="height"/> to clip space of the whole <paramref name="fbWidth"/> × <paramref name="fbHeight"/>
    /// framebuffer (GL pixels, origin bottom-left), for row vectors: after it a point lands on the framebuffer pixel
    /// the smaller viewport would have put it on.
    /// </summary>
    internal static Matrix4x4 AreaInWindow(int x, int y, int width, int height, int fbWidth, int fbHeight)
    {
        var m = Matrix4x4.Identity;
        m.M11 = (float)width / fbWidth;
        m.M22 = (float)height / fbHeight;
        // x' = x * sx + w * tx: the offset scales with w, so it survives the perspective divide.
        m.M41 = (2f * x + width) / fbWidth - 1f;
        m.M42 = (2f * y + height) / fbHeight - 1f;
        return m;
    }

    internal static Raylib_cs.Color ToRl(EColor c) =>
        new(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));

    public void Dispose()
    {
        gpu.Dispose();
        sky.Dispose();
        shader.Dispose();
        fogShader.Dispose();
        baked.Dispose();
        bakedFog.Dispose();
    }
}
