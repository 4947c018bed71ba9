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
/// them (with their shadow and outline passes behind), then the overlay labels of <see cref="GUI"/>.
/// </summary>
internal sealed class CanvasRenderer
{
    const int RlTriangles = 0x0004;

    readonly GpuResources gpu;
    readonly FontCache fonts;
    readonly List<UIDrawItem> items = new(256);
    readonly UIMesh mesh = new();
    readonly List<TextGlyph> glyphs = new(256);
    // Looked up once: a generic type test every frame can land on the runtime's cast-cache growth, which allocates.
    World? overlayWorld;
    GUIOverlay? overlay;

    public int DrawnGraphics { get; private set; }

    /// <summary>Draw calls the last <see cref="Draw"/> made: runs of geometry between state changes.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Framebuffer pixels per window pixel: the text shader measures its edges in framebuffer pixels.</summary>
    public float PixelScale { get; set; } = 1f;

    public CanvasRenderer(GpuResources gpu, FontCache fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    public void Draw(World world, PlayArea area)
    {
        DrawnGraphics = 0;
        DrawCalls = 0;
        if (area.IsEmpty) return;
        RL.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        // UI triangles may wind either way (mirrored rects, fills): draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        lastTexture = uint.MaxValue;
        Canvas.CollectDrawList(world, items);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.graphic is Text text)
            {
                DrawText(text, item, area);
                lastTexture = uint.MaxValue; // glyphs draw with the font's texture
            }
            else DrawMesh(item, area);
            DrawnGraphics++;
        }
        items.Clear();
        DrawOverlay(world, area);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndScissorMode();
    }

    uint lastTexture;

    unsafe void DrawMesh(UIDrawItem item, PlayArea area)
    {
        mesh.Clear();
        item.graphic.PopulateMesh(mesh, item.color);
        int n = mesh.indices.Count;
        if (n < 3) return;
        var tex = item.graphic.mainTexture;
        var gpuTex = tex != null && tex.IsAlive ? gpu.Texture(tex) : null;
        uint texId = gpuTex?.Id ?? Rlgl.GetTextureIdDefault();
        var canvas = item.canvas;
        var verts = mesh.vertices;
        var idx = mesh.indices;
        // A texture switch inside one batch loses the first triangles drawn with the new texture (seen with
        // freshly uploaded sprites), so the batch is flushed whenever the texture changes.
        if (texId != lastTexture)
        {
            Rlgl.DrawRenderBatchActive();
            lastTexture = texId;
            DrawCalls++;
        }
        Rlgl.CheckRenderBatchLimit(n);
        // rlBegin resets the draw's texture when the mode changes, so the texture is set after it.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(texId);
        for (int t = 0; t + 2 < n; t += 3)
        {
            Vertex(verts[idx[t]], canvas, area);
            Vertex(verts[idx[t + 1]], canvas, area);
            Vertex(verts[idx[t + 2]], canvas, area);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(UIVertex v, Canvas canvas, PlayArea area)
    {
        var w = area.ToWindow(canvas.CanvasToScreen(v.position));
        var c = v.color;
        Rlgl.Color4ub(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    void DrawText(Text text, UIDrawItem item, PlayArea area)
    {
        var font = text.font;
        var atlas = fonts.Get(font);
        if (atlas is not Raylib_cs.Font rlFont) return;
        glyphs.Clear();
        text.GetGlyphs(glyphs);
        if (glyphs.Count == 0) return;
        float scale = item.canvas.scaleFactor;
        var shader = fonts.Shader;
        bool shadowed = text.shadowOffset != Vec2.Zero && text.shadowColor.a > 0f;
        var shadowColor = shadowed ? WithAlpha(text.shadowColor, item.alpha) : default;
        var shadowUv = Vec2.Zero;
        if (shadowed && !ShadowInPass(rlFont, font, scale, text.shadowOffset * scale, out shadowUv))
        {
            // Turned glyphs or mixed sizes: the shadow gets a pass of its own.
            shader.Begin(default, 0f);
            DrawCalls++;
            DrawGlyphs(rlFont, font, item, area, scale, text.shadowOffset * scale, shadowColor);
            shadowColor = default;
        }
        // The outline and the shadow come from the same glyphs' distance fields, drawn under the fill in one pass.
        bool outlined = text.outlineWidth > 0f && text.outlineColor.a > 0f;
        shader.Begin(outlined ? WithAlpha(text.outlineColor, item.alpha) : default, outlined ? text.outlineWidth * scale * PixelScale : 0f,
            shadowColor, shadowUv);
        DrawCalls++;
        DrawGlyphs(rlFont, font, item, area, scale, Vec2.Zero, item.color);
        shader.End();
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
        var atlas = offset * atlasPerScreen;
        if (MathF.Abs(atlas.X) > FontCache.Padding - 1 || MathF.Abs(atlas.Y) > FontCache.Padding - 1) return false;
        // Texture rows run down the screen, engine y runs up.
        uv = new Vec2(atlas.X / rlFont.Texture.Width, -atlas.Y / rlFont.Texture.Height);
        return true;
    }

    static EColor WithAlpha(EColor c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);

    /// <summary>The glyphs of <see cref="glyphs"/>, moved by <paramref name="offset"/> screen pixels (y up).</summary>
    void DrawGlyphs(Raylib_cs.Font rlFont, EFont font, UIDrawItem item, PlayArea area, float scale, Vec2 offset, EColor color)
    {
        var tint = SceneRenderer.ToRl(color);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            float em = g.size * scale;
            var pen = item.canvas.CanvasToScreen(g.position) + offset;
            DrawGlyph(rlFont, font, g.codepoint, area.ToWindow(pen), em, g.rotation, tint);
        }
    }

    /// <summary>One glyph with its pen on the baseline at <paramref name="penWindow"/> (window pixels), em size <paramref name="em"/> pixels.</summary>
    void DrawGlyph(Raylib_cs.Font rlFont, EFont font, int codepoint, Vec2 penWindow, float em, float rotation, Raylib_cs.Color tint)
    {
        if (!FontCache.Has(rlFont, codepoint))
        {
            fonts.Require(font, codepoint);
            if (!FontCache.Has(rlFont, '?')) return;
        }
        float pixelHeight = font.PixelHeight(em);
        float ascent = font.Ascent(em);
        if (rotation == 0f)
        {
            // raylib places a glyph from the ascender line down.
            RL.DrawTextCodepoint(rlFont, codepoint, new Vec2(penWindow.X, penWindow.Y - ascent), pixelHeight, tint);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(penWindow.X, penWindow.Y, 0f);
        Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
        RL.DrawTextCodepoint(rlFont, codepoint, new Vec2(0f, -ascent), pixelHeight, tint);
        Rlgl.PopMatrix();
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
        fonts.Shader.Begin(default, 0f);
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
                if (cp > ' ') DrawGlyph(rlFont, font, cp, new Vec2(pen, baseline), em, 0f, tint);
                pen += font.GetAdvanceUnits(g) * em / font.unitsPerEm;
                prev = g;
            }
            baseline += lineHeight;
            start = end + 1;
        }
        fonts.Shader.End();
    }

}
