using Raylib_cs;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Color;
using EFont = Engine.UI.Font;

namespace Engine.Raylib;

/// <summary>
/// Draws every root canvas of a world over the 3D scene, in the engine's draw order (lowest sort order first, each
/// in hierarchy order), with alpha: image meshes as textured triangles, texts glyph by glyph where the engine placed
/// them (fill, outline and shadow in one pass), then the overlay labels of <see cref="GUI"/>.
/// The frame's geometry is built first; then pieces of the same draw state (the sprite atlas, a texture of its own, a
/// font's atlas with the text shader) are drawn together, a piece moving earlier only past pieces it does not
/// overlap (<see cref="BatchPlanner"/>), so a canvas takes a few draw calls and looks as if drawn one by one.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    const int RlTriangles = 0x0004;
    /// <summary>The draw-state key's high bits: which shader a run uses.</summary>
    const long TextKey = 1L << 32;

    struct Vert
    {
        public float x, y, u, v;
        public Raylib_cs.Color color;
    }

    struct Piece
    {
        public int first, count;
        public uint texture;
        /// <summary>-1 for sprites; else the text style's index in <see cref="styles"/> (0 plain).</summary>
        public int style;
    }

    readonly GpuResources gpu;
    readonly FontCache fonts;
    readonly SpriteAtlas atlas = new();
    readonly BatchPlanner planner = new();
    readonly List<UIDrawItem> items = new(256);
    bool collected; // items hold this frame's draw list already (CoversWindow)
    readonly UIMesh mesh = new();
    readonly List<TextGlyph> glyphs = new(256);
    readonly List<Piece> pieces = new(64);
    readonly List<TextShader.Style> styles = new(16);
    readonly TextShader.Style[] runStyles = new TextShader.Style[TextShader.MaxStyles - 1];
    int[] runStyleOf = new int[TextShader.MaxStyles * 4];
    Vert[] verts = new Vert[4096];
    int vertCount;
    /// <summary>Screen-wide quads of this frame, carried on past the play area (see <see cref="DrawBleeds"/>).</summary>
    readonly List<Bleed> bleeds = new(8);

    /// <summary>An axis-aligned quad in window units: corner a with uv a, the opposite corner c with uv c.</summary>
    struct Bleed
    {
        public float ax, ay, cx, cy;
        public Vec2 uvA, uvC;
        public uint texture;
        public Raylib_cs.Color color;
    }
    // Looked up once: a generic type test every frame can land on the runtime's cast-cache growth, which allocates.
    World? overlayWorld;
    GUIOverlay? overlay;

    public int DrawnGraphics { get; private set; }

    /// <summary>Draw calls the last <see cref="Draw"/> made: runs of geometry between state changes.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Framebuffer pixels per window pixel: the text shader measures its edges in framebuffer pixels.</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>The whole window in window units: a screen-wide image (a dim, a cover) carries on to its edges.</summary>
    public (int Width, int Height) Window { get; set; }

    public CanvasRenderer(GpuResources gpu, FontCache fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    /// <summary>
    /// Whether this frame's UI covers the whole window with one opaque, untextured, unclipped quad, so that nothing
    /// drawn before the UI shows. Collects the UI's draw list for the <see cref="Draw"/> that follows.
    /// </summary>
    public bool CoversWindow(World world, PlayArea area)
    {
        Canvas.CollectDrawList(world, items);
        collected = true;
        return Covers(items, area, Window, bleeds.Capacity, mesh);
    }

    /// <summary>
    /// Whether one of the draw list's graphics is an opaque, untextured, unclipped quad over the whole window: over
    /// the play area and, where the window is wider or taller, among the first <paramref name="bleedCapacity"/>
    /// screen-wide quads, which go on to the window's edges (see <see cref="NoteBleed"/>).
    /// </summary>
    internal static bool Covers(List<UIDrawItem> items, PlayArea area, (int Width, int Height) window, int bleedCapacity, UIMesh scratch)
    {
        if (area.IsEmpty) return false;
        bool bleeding = window.Width > area.Width || window.Height > area.Height;
        int wide = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.graphic is Text || item.clipped || item.color.a <= 0f || !CoversArea(item, area)) continue;
            if (bleeding && wide++ >= bleedCapacity) return false;
            if (GpuResources.ToByte(item.color.a) < 255 || item.graphic.mainTexture is { IsAlive: true }) continue;
            scratch.Clear();
            item.graphic.PopulateMesh(scratch, item.color);
            var vs = scratch.vertices;
            if (scratch.indices.Count == 6 && vs.Count == 4 && IsAxisQuad(vs, scratch.indices) && GpuResources.ToByte(vs[0].color.a) == 255 &&
                QuadCovers(vs[0].position, vs[2].position, item.canvas, area))
                return true;
        }
        return false;
    }

    static bool CoversArea(in UIDrawItem item, PlayArea area) =>
        QuadCovers(item.bottomLeft, item.topRight, item.canvas, area) && QuadCovers(item.topLeft, item.bottomRight, item.canvas, area);

    /// <summary>Whether the box with corners <paramref name="p"/> and <paramref name="q"/> (canvas units) holds the whole area.</summary>
    static bool QuadCovers(Vec2 p, Vec2 q, Canvas canvas, PlayArea area)
    {
        var a = area.ToWindow(canvas.CanvasToScreen(p));
        var c = area.ToWindow(canvas.CanvasToScreen(q));
        const float slack = 0.5f;
        return MathF.Min(a.X, c.X) <= area.X + slack && MathF.Max(a.X, c.X) >= area.X + area.Width - slack &&
               MathF.Min(a.Y, c.Y) <= area.Y + slack && MathF.Max(a.Y, c.Y) >= area.Y + area.Height - slack;
    }

    public void Draw(World world, PlayArea area)
    {
        DrawnGraphics = 0;
        DrawCalls = 0;
        bool have = collected;
        collected = false;
        if (area.IsEmpty) return;
        RL.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        // UI triangles may wind either way (mirrored rects, fills): draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (!have) Canvas.CollectDrawList(world, items);
        vertCount = 0;
        pieces.Clear();
        styles.Clear();
        styles.Add(default);
        planner.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            BeginClip(item, area);
            if (item.graphic is Text text) BuildText(text, item, area);
            else BuildMesh(item, area);
            DrawnGraphics++;
        }
        items.Clear();
        clipping = false;
        for (int r = 0; r < planner.RunCount; r++) DrawRun(r);
        DrawOverlay(world, area);
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
        DrawBleeds(area);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Notes a quad that covers the whole play area, so that beyond the area it goes on to the window's edges with
    /// its edge texels: in a window of another shape a dim or a cover reads as the screen's, not as a pane.
    /// </summary>
    void NoteBleed(List<UIVertex> v, Canvas canvas, PlayArea area, AtlasSlot slot, bool own, uint texture)
    {
        if (clipping || bleeds.Count == bleeds.Capacity || v[0].color.a <= 0f || (Window.Width <= area.Width && Window.Height <= area.Height)) return;
        var a = area.ToWindow(canvas.CanvasToScreen(v[0].position));
        var b = area.ToWindow(canvas.CanvasToScreen(v[1].position));
        var c = area.ToWindow(canvas.CanvasToScreen(v[2].position));
        var d = area.ToWindow(canvas.CanvasToScreen(v[3].position));
        // Only unrotated quads: ab along x, ad along y.
        if (MathF.Abs(a.Y - b.Y) > 0.01f || MathF.Abs(a.X - d.X) > 0.01f) return;
        const float slack = 0.5f;
        if (MathF.Min(a.X, c.X) > area.X + slack || MathF.Max(a.X, c.X) < area.X + area.Width - slack ||
            MathF.Min(a.Y, c.Y) > area.Y + slack || MathF.Max(a.Y, c.Y) < area.Y + area.Height - slack) return;
        bleeds.Add(new Bleed
        {
            ax = a.X, ay = a.Y, cx = c.X, cy = c.Y,
            uvA = own ? v[0].uv : slot.Map(v[0].uv), uvC = own ? v[2].uv : slot.Map(v[2].uv),
            texture = texture, color = SceneRenderer.ToRl(v[0].color),
        });
    }

    /// <summary>The noted screen-wide quads on the window outside the play area, in the order they were drawn.</summary>
    void DrawBleeds(PlayArea area)
    {
        for (int i = 0; i < bleeds.Count; i++)
        {
            var q = bleeds[i];
            int first = vertCount;
            float left = area.X, right = area.X + area.Width, top = area.Y, bottom = area.Y + area.Height;
            // Either the sides or the bands above and below: the area always fills the window one way.
            BleedRect(q, 0f, 0f, left, Window.Height);
            BleedRect(q, right, 0f, Window.Width, Window.Height);
            BleedRect(q, left, 0f, right, top);
            BleedRect(q, left, bottom, right, Window.Height);
            if (vertCount == first) continue;
            Rlgl.Begin(RlTriangles);
            Rlgl.SetTexture(q.texture);
            Emit(new Piece { first = first, count = vertCount - first, texture = q.texture, style = -1 }, false, 0);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
        bleeds.Clear();
    }

    void BleedRect(in Bleed q, float x0, float y0, float x1, float y1)
    {
        if (x1 - x0 < 0.5f || y1 - y0 < 0.5f) return;
        var p0 = new Vec2(x0, y0); var p1 = new Vec2(x1, y0); var p2 = new Vec2(x1, y1); var p3 = new Vec2(x0, y1);
        Put(p0, BleedUv(q, p0), q.color); Put(p1, BleedUv(q, p1), q.color); Put(p2, BleedUv(q, p2), q.color);
        Put(p0, BleedUv(q, p0), q.color); Put(p2, BleedUv(q, p2), q.color); Put(p3, BleedUv(q, p3), q.color);
    }

    /// <summary>The quad's texture coordinate at a window point, held at the quad's edge beyond it.</summary>
    internal static Vec2 BleedUv(float ax, float ay, float cx, float cy, Vec2 uvA, Vec2 uvC, Vec2 p)
    {
        float s = cx == ax ? 0f : Math.Clamp((p.X - ax) / (cx - ax), 0f, 1f);
        float t = cy == ay ? 0f : Math.Clamp((p.Y - ay) / (cy - ay), 0f, 1f);
        return new Vec2(uvA.X + (uvC.X - uvA.X) * s, uvA.Y + (uvC.Y - uvA.Y) * t);
    }

    static Vec2 BleedUv(in Bleed q, Vec2 p) => BleedUv(q.ax, q.ay, q.cx, q.cy, q.uvA, q.uvC, p);

    /// <summary>Notes a finished piece: the vertices from <paramref name="first"/> to the end.</summary>
    void AddPiece(int first, uint texture, int style)
    {
        if (clipping) ClipTail(first);
        int count = vertCount - first;
        if (count < 3) { vertCount = first; return; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = first; i < vertCount; i++)
        {
            ref var v = ref verts[i];
            x0 = MathF.Min(x0, v.x); y0 = MathF.Min(y0, v.y);
            x1 = MathF.Max(x1, v.x); y1 = MathF.Max(y1, v.y);
        }
        pieces.Add(new Piece { first = first, count = count, texture = texture, style = style });
        planner.Add(style >= 0 ? TextKey | texture : texture, x0, y0, x1, y1);
    }

    ref Vert NewVert()
    {
        if (vertCount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        return ref verts[vertCount++];
    }

    void BuildMesh(UIDrawItem item, PlayArea area)
    {
        mesh.Clear();
        item.graphic.PopulateMesh(mesh, item.color);
        int n = mesh.indices.Count;
        if (n < 3) return;
        var tex = item.graphic.mainTexture;
        AtlasSlot slot;
        uint texId;
        bool own = false;
        if (tex == null || !tex.IsAlive)
        {
            slot = atlas.White;
            texId = atlas.TextureId;
        }
        else if (atlas.TryGet(tex, out slot)) texId = atlas.TextureId;
        else
        {
            // Repeating or large textures keep their own texture, and their own runs.
            var gpuTex = gpu.Texture(tex);
            if (gpuTex is not { } t) return;
            texId = t.Id;
            own = true;
        }
        var canvas = item.canvas;
        var vs = mesh.vertices;
        var idx = mesh.indices;
        int first = vertCount;
        bool quad = n == 6 && vs.Count == 4 && IsAxisQuad(vs, idx);
        if (quad) NoteBleed(vs, canvas, area, slot, own, texId);
        if (quad && !own)
        {
            if (!TrimmedQuad(vs, slot, canvas, area)) return;
        }
        else
        {
            for (int t = 0; t < n; t++)
            {
                var v = vs[idx[t]];
                var uv = own ? v.uv : slot.Map(v.uv);
                Put(area.ToWindow(canvas.CanvasToScreen(v.position)), uv, SceneRenderer.ToRl(v.color));
            }
        }
        AddPiece(first, texId, -1);
    }

    void Put(Vec2 window, Vec2 uv, Raylib_cs.Color color)
    {
        ref var o = ref NewVert();
        o.x = window.X; o.y = window.Y; o.u = uv.X; o.v = uv.Y; o.color = color;
    }

    /// <summary>The quad <see cref="UIMesh.AddQuad"/> makes: corners a, b, c, d, uv along ab and ad, one colour.</summary>
    static bool IsAxisQuad(List<UIVertex> v, List<int> i) =>
        i[0] == 0 && i[1] == 1 && i[2] == 2 && i[3] == 0 && i[4] == 2 && i[5] == 3 &&
        v[1].uv.Y == v[0].uv.Y && v[3].uv.X == v[0].uv.X && v[2].uv.X == v[1].uv.X && v[2].uv.Y == v[3].uv.Y &&
        v[0].color == v[1].color && v[0].color == v[2].color && v[0].color == v[3].color;

    /// <summary>
    /// The quad cut down to the part of its sprite that can show: what lies beyond draws fully transparent, which
    /// changes no pixel but costs the fill (a dim that is clear over half the screen). False when nothing shows.
    /// </summary>
    bool TrimmedQuad(List<UIVertex> v, AtlasSlot slot, Canvas canvas, PlayArea area)
    {
        var a = v[0]; var b = v[1]; var d = v[3];
        float u0 = a.uv.X, u1 = b.uv.X, v0 = a.uv.Y, v1 = d.uv.Y;
        // Parameters along ab and ad of the visible box's edges, kept inside the quad.
        if (!Span01(u0, u1, slot.visibleMin.X, slot.visibleMax.X, out float s0, out float s1)) return false;
        if (!Span01(v0, v1, slot.visibleMin.Y, slot.visibleMax.Y, out float t0, out float t1)) return false;
        var pa = a.position; var ab = b.position - pa; var ad = d.position - pa;
        var color = SceneRenderer.ToRl(a.color);
        var (p0, q0) = Corner(s0, t0);
        var (p1, q1) = Corner(s1, t0);
        var (p2, q2) = Corner(s1, t1);
        var (p3, q3) = Corner(s0, t1);
        Put(p0, q0, color); Put(p1, q1, color); Put(p2, q2, color);
        Put(p0, q0, color); Put(p2, q2, color); Put(p3, q3, color);
        return true;

        (Vec2 window, Vec2 uv) Corner(float s, float t) =>
            (area.ToWindow(canvas.CanvasToScreen(pa + ab * s + ad * t)), slot.Map(new Vec2(u0 + (u1 - u0) * s, v0 + (v1 - v0) * t)));
    }

    /// <summary>
    /// Sets the mask box (window pixels) that the next pieces are cut to, or none: a scrolled list shows only what
    /// lies inside its viewport.
    /// </summary>
    void BeginClip(in UIDrawItem item, PlayArea area)
    {
        clipping = item.clipped;
        if (!clipping) return;
        var a = area.ToWindow(item.canvas.CanvasToScreen(item.clipRect.position));
        var b = area.ToWindow(item.canvas.CanvasToScreen(item.clipRect.position + item.clipRect.size));
        clipX0 = MathF.Min(a.X, b.X); clipX1 = MathF.Max(a.X, b.X);
        clipY0 = MathF.Min(a.Y, b.Y); clipY1 = MathF.Max(a.Y, b.Y);
    }

    /// <summary>Cuts the triangles from <paramref name="first"/> to the end of the buffer to the mask box, in place.</summary>
    void ClipTail(int first)
    {
        int count = vertCount - first;
        if (clipScratch.Length < count) clipScratch = new Vert[count * 2];
        Array.Copy(verts, first, clipScratch, 0, count);
        vertCount = first;
        for (int t = 0; t + 2 < count; t += 3)
            ClipTriangle(clipScratch[t], clipScratch[t + 1], clipScratch[t + 2], clipX0, clipY0, clipX1, clipY1);
    }

    bool clipping;
    float clipX0, clipY0, clipX1, clipY1;
    Vert[] clipScratch = new Vert[256];
    readonly Vert[] polyA = new Vert[9], polyB = new Vert[9];

    /// <summary>One triangle cut to the box (window pixels), put back as a fan; nothing when it lies outside.</summary>
    void ClipTriangle(in Vert p, in Vert q, in Vert r, float x0, float y0, float x1, float y1)
    {
        float minX = MathF.Min(p.x, MathF.Min(q.x, r.x)), maxX = MathF.Max(p.x, MathF.Max(q.x, r.x));
        float minY = MathF.Min(p.y, MathF.Min(q.y, r.y)), maxY = MathF.Max(p.y, MathF.Max(q.y, r.y));
        if (maxX <= x0 || minX >= x1 || maxY <= y0 || minY >= y1) return;
        if (minX >= x0 && maxX <= x1 && minY >= y0 && maxY <= y1)
        {
            NewVert() = p; NewVert() = q; NewVert() = r;
            return;
        }
        polyA[0] = p; polyA[1] = q; polyA[2] = r;
        int n = 3;
        n = ClipEdge(polyA, n, polyB, 0, x0, false);
        n = ClipEdge(polyB, n, polyA, 0, x1, true);
        n = ClipEdge(polyA, n, polyB, 1, y0, false);
        n = ClipEdge(polyB, n, polyA, 1, y1, true);
        for (int i = 1; i + 1 < n; i++)
        {
            NewVert() = polyA[0]; NewVert() = polyA[i]; NewVert() = polyA[i + 1];
        }
    }

    /// <summary>One pass of polygon clipping against x (axis 0) or y (axis 1) = <paramref name="limit"/>; keeps the side below it when <paramref name="keepBelow"/>.</summary>
    static int ClipEdge(Vert[] src, int n, Vert[] dst, int axis, float limit, bool keepBelow)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            ref var cur = ref src[i];
            ref var next = ref src[(i + 1) % n];
            float c = axis == 0 ? cur.x : cur.y, d = axis == 0 ? next.x : next.y;
            bool cIn = keepBelow ? c <= limit : c >= limit, dIn = keepBelow ? d <= limit : d >= limit;
            if (cIn) dst[m++] = cur;
            if (cIn != dIn) dst[m++] = Lerp(cur, next, (limit - c) / (d - c));
        }
        return m;
    }

    static Vert Lerp(in Vert a, in Vert b, float t) => new()
    {
        x = a.x + (b.x - a.x) * t, y = a.y + (b.y - a.y) * t, u = a.u + (b.u - a.u) * t, v = a.v + (b.v - a.v) * t,
        color = new Raylib_cs.Color(
            (byte)MathF.Round(a.color.R + (b.color.R - a.color.R) * t), (byte)MathF.Round(a.color.G + (b.color.G - a.color.G) * t),
            (byte)MathF.Round(a.color.B + (b.color.B - a.color.B) * t), (byte)MathF.Round(a.color.A + (b.color.A - a.color.A) * t)),
    };

    /// <summary>Where c0..c1 lies along the span a0..a1 (which may run backwards), clipped to 0..1; false when apart.</summary>
    internal static bool Span01(float a0, float a1, float c0, float c1, out float s0, out float s1)
    {
        s0 = 0f; s1 = 1f;
        float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
        if (c0 <= lo && c1 >= hi) return true;
        if (c1 <= lo || c0 >= hi || c1 <= c0 || hi - lo <= 0f) return false;
        float p = (MathF.Max(c0, lo) - a0) / (a1 - a0), q = (MathF.Min(c1, hi) - a0) / (a1 - a0);
        s0 = MathF.Min(p, q);
        s1 = MathF.Max(p, q);
        return true;
    }

    void BuildText(Text text, UIDrawItem item, PlayArea area)
    {
        var font = text.font;
        if (fonts.Get(font) is not Raylib_cs.Font rlFont) return;
        glyphs.Clear();
        text.GetGlyphs(glyphs);
        if (glyphs.Count == 0) return;
        float scale = item.canvas.scaleFactor;
        bool shadowed = text.shadowOffset != Vec2.Zero && text.shadowColor.a > 0f;
        var shadowColor = shadowed ? WithAlpha(text.shadowColor, item.alpha) : default;
        var shadowUv = Vec2.Zero;
        uint tex = rlFont.Texture.Id;
        if (shadowed && !ShadowInPass(rlFont, font, scale, text.shadowOffset * scale, out shadowUv))
        {
            // Turned glyphs or mixed sizes: the shadow is plain glyphs of its own, drawn first.
            int f = vertCount;
            BuildGlyphs(rlFont, font, item, area, scale, text.shadowOffset * scale, shadowColor);
            AddPiece(f, tex, 0);
            shadowColor = default;
        }
        bool outlined = text.outlineWidth > 0f && text.outlineColor.a > 0f;
        var style = TextShader.Style.Of(outlined ? WithAlpha(text.outlineColor, item.alpha) : default,
            outlined ? text.outlineWidth * scale * PixelScale : 0f, shadowColor, shadowUv);
        int first = vertCount;
        BuildGlyphs(rlFont, font, item, area, scale, Vec2.Zero, item.color);
        AddPiece(first, tex, StyleIndex(style));
    }

    int StyleIndex(TextShader.Style style)
    {
        if (style == default) return 0;
        int i = styles.IndexOf(style);
        if (i >= 0) return i;
        styles.Add(style);
        return styles.Count - 1;
    }

    /// <summary>
    /// The drop shadow's offset (screen pixels, y up) as atlas texture coordinates, when every glyph of the text is
    /// upright and of one size, and the offset stays inside a glyph's padded cell.
    /// </summary>
    bool ShadowInPass(Raylib_cs.Font rlFont, EFont font, float scale, Vec2 offset, out Vec2 uv)
    {
        uv = default;
        float size = glyphs[0].size;
        for (int i = 0; i < glyphs.Count; i++)
            if (glyphs[i].rotation != 0f || glyphs[i].size != size) return false;
        float atlasPerScreen = FontCache.AtlasPixelHeight / MathF.Max(1e-3f, font.PixelHeight(size * scale));
        var a = offset * atlasPerScreen;
        if (MathF.Abs(a.X) > FontCache.Padding - 1 || MathF.Abs(a.Y) > FontCache.Padding - 1) return false;
        // Texture rows run down the screen, engine y runs up.
        uv = new Vec2(a.X / rlFont.Texture.Width, -a.Y / rlFont.Texture.Height);
        return true;
    }

    static EColor WithAlpha(EColor c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);

    /// <summary>The glyphs of <see cref="glyphs"/>, moved by <paramref name="offset"/> screen pixels (y up), as triangles.</summary>
    void BuildGlyphs(Raylib_cs.Font rlFont, EFont font, UIDrawItem item, PlayArea area, float scale, Vec2 offset, EColor color)
    {
        var tint = SceneRenderer.ToRl(color);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // A space's cell is blank: it would shade its pixels for nothing.
            if (g.codepoint == ' ') continue;
            float em = g.size * scale;
            var pen = item.canvas.CanvasToScreen(g.position) + offset;
            BuildGlyph(rlFont, font, g.codepoint, area.ToWindow(pen), em, g.rotation, tint);
        }
    }

    /// <summary>
    /// One glyph's quad with its pen on the baseline at <paramref name="penWindow"/> (window pixels), em size
    /// <paramref name="em"/> pixels, turned <paramref name="rotation"/> degrees counter-clockwise about the pen:
    /// the corners and texture coordinates raylib's own glyph drawing gives, as two triangles.
    /// </summary>
    unsafe void BuildGlyph(Raylib_cs.Font rlFont, EFont font, int codepoint, Vec2 penWindow, float em, float rotation, Raylib_cs.Color tint)
    {
        if (!FontCache.Has(rlFont, codepoint))
        {
            fonts.Require(font, codepoint);
            if (!FontCache.Has(rlFont, '?')) return;
        }
        int index = RL.GetGlyphIndex(rlFont, codepoint);
        float pixelHeight = font.PixelHeight(em);
        float ascent = font.Ascent(em);
        float k = pixelHeight / rlFont.BaseSize;
        float pad = rlFont.GlyphPadding;
        var rec = rlFont.Recs[index];
        var info = rlFont.Glyphs[index];
        // Relative to the pen; raylib places a glyph from the ascender line down.
        float x = info.OffsetX * k - pad * k, y = -ascent + info.OffsetY * k - pad * k;
        float w = (rec.Width + 2f * pad) * k, h = (rec.Height + 2f * pad) * k;
        float tw = rlFont.Texture.Width, th = rlFont.Texture.Height;
        float su0 = (rec.X - pad) / tw, sv0 = (rec.Y - pad) / th;
        float su1 = (rec.X - pad + rec.Width + 2f * pad) / tw, sv1 = (rec.Y - pad + rec.Height + 2f * pad) / th;
        Vec2 tl = new(x, y), bl = new(x, y + h), br = new(x + w, y + h), tr = new(x + w, y);
        if (rotation != 0f)
        {
            // Window y runs down: a turn counter-clockwise on screen is a negative angle here.
            float r = -rotation * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
            tl = Turn(tl, c, s); bl = Turn(bl, c, s); br = Turn(br, c, s); tr = Turn(tr, c, s);
        }
        tl += penWindow; bl += penWindow; br += penWindow; tr += penWindow;
        Put(tl, new Vec2(su0, sv0), tint); Put(bl, new Vec2(su0, sv1), tint); Put(br, new Vec2(su1, sv1), tint);
        Put(tl, new Vec2(su0, sv0), tint); Put(br, new Vec2(su1, sv1), tint); Put(tr, new Vec2(su1, sv0), tint);
    }

    static Vec2 Turn(Vec2 p, float c, float s) => new(p.X * c - p.Y * s, p.X * s + p.Y * c);

    /// <summary>Draws one planned run: its pieces in order, in one batch (split only where its text styles overflow the shader's table).</summary>
    void DrawRun(int run)
    {
        long key = planner.KeyOf(run);
        bool text = (key & TextKey) != 0;
        uint texture = (uint)(key & 0xFFFFFFFF);
        var e = planner.PiecesOf(run);
        bool more = e.MoveNext();
        while (more)
        {
            int styleCount = 0;
            if (text)
            {
                // The styles this batch needs, until the shader's table is full.
                var probe = e;
                if (runStyleOf.Length < styles.Count) runStyleOf = new int[styles.Count * 2];
                Array.Fill(runStyleOf, -1, 0, Math.Min(runStyleOf.Length, styles.Count));
                do
                {
                    int st = pieces[probe.Current].style;
                    if (st > 0 && runStyleOf[st] < 0)
                    {
                        if (styleCount == runStyles.Length) break;
                        runStyles[styleCount] = styles[st];
                        runStyleOf[st] = ++styleCount;
                    }
                } while (probe.MoveNext());
                fonts.Shader.Begin(runStyles.AsSpan(0, styleCount));
            }
            Rlgl.Begin(RlTriangles);
            // rlBegin resets the draw's texture when the mode changes, so the texture is set after it.
            Rlgl.SetTexture(texture);
            do
            {
                var p = pieces[e.Current];
                int style = 0;
                if (text && p.style > 0)
                {
                    if (runStyleOf[p.style] < 0) break; // the table is full: next batch
                    style = runStyleOf[p.style];
                }
                Emit(p, text, style);
                more = e.MoveNext();
            } while (more);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            DrawCalls++;
            if (text)
            {
                fonts.Shader.End();
                // Other drawing reads the normal's x as nothing; leave it as raylib's own quads set it.
                Rlgl.Normal3f(0f, 0f, 1f);
            }
        }
    }

    void Emit(Piece p, bool text, int style)
    {
        Rlgl.CheckRenderBatchLimit(p.count);
        if (text)
        {
            var n = TextShader.StyleNormal(style);
            Rlgl.Normal3f(n.X, n.Y, n.Z);
        }
        for (int i = p.first, end = p.first + p.count; i < end; i++)
        {
            ref var v = ref verts[i];
            Rlgl.Color4ub(v.color.R, v.color.G, v.color.B, v.color.A);
            Rlgl.TexCoord2f(v.u, v.v);
            Rlgl.Vertex2f(v.x, v.y);
        }
    }

    /// <summary>One glyph drawn at once (overlay labels), with its pen on the baseline at <paramref name="penWindow"/> (window pixels).</summary>
    void DrawGlyph(Raylib_cs.Font rlFont, EFont font, int codepoint, Vec2 penWindow, float em, Raylib_cs.Color tint)
    {
        if (!FontCache.Has(rlFont, codepoint))
        {
            fonts.Require(font, codepoint);
            if (!FontCache.Has(rlFont, '?')) return;
        }
        // raylib places a glyph from the ascender line down.
        RL.DrawTextCodepoint(rlFont, codepoint, new Vec2(penWindow.X, penWindow.Y - font.Ascent(em)), font.PixelHeight(em), tint);
    }

    void DrawOverlay(World world, PlayArea area)
    {
        if (overlayWorld != world)
        {
            overlayWorld = world;
            overlay = world.GetSystem<GUIOverlay>();
        }
        if (overlay == null || overlay.Labels.Count == 0) return;
        var font = EFont.Default;
        var labels = overlay.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            DrawLabel(font, l.text, area.X + l.position.x, area.Y + l.position.y, l.position.width, l.position.height, l.fontSize, l.alignment, l.color);
        }
        overlay.Clear();
    }

    /// <summary>A label in window pixels (top-left origin), aligned in its rect, lines split at '\n'.</summary>
    public void DrawLabel(EFont font, string text, float x, float y, float width, float height, float em, TextAnchor alignment, EColor color)
    {
        var atlas = fonts.Get(font);
        if (atlas is not Raylib_cs.Font rlFont || text.Length == 0) return;
        var tint = SceneRenderer.ToRl(color);
        fonts.Shader.Begin();
        DrawCalls++;
        var s = text.AsSpan();
        int lines = 1;
        for (int i = 0; i < s.Length; i++) if (s[i] == '\n') lines++;
        float lineHeight = font.LineHeight(em);
        float block = (lines - 1) * lineHeight + font.Ascent(em) + font.Descent(em);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => y, 1 => y + (height - block) * 0.5f, _ => y + height - block };
        float baseline = top + font.Ascent(em);
        int start = 0;
        while (start <= s.Length)
        {
            int end = s[start..].IndexOf('\n');
            end = end < 0 ? s.Length : start + end;
            var line = s[start..end];
            float w = font.Measure(line, em);
            float pen = column switch { 0 => x, 1 => x + (width - w) * 0.5f, _ => x + width - w };
            int prev = -1;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = EFont.NextCodepoint(line, ref i);
                int g = font.GetGlyphIndex(cp);
                if (prev >= 0) pen += font.GetKerningUnits(prev, g) * em / font.unitsPerEm;
                if (cp > ' ') DrawGlyph(rlFont, font, cp, new Vec2(pen, baseline), em, tint);
                pen += font.GetAdvanceUnits(g) * em / font.unitsPerEm;
                prev = g;
            }
            baseline += lineHeight;
            start = end + 1;
        }
        fonts.Shader.End();
    }

    public void Dispose() => atlas.Dispose();
}
