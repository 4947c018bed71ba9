using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EFont = Engine.UI.Font;

namespace Engine.Raylib;

/// <summary>
/// raylib fonts rasterised from the same TTF files the engine measures, one atlas per engine font. Glyphs are
/// placed by the engine's advances, never by raylib's, so drawn text is as wide as measured text. A code point the
/// atlas lacks (and the font has) is added by rebuilding the atlas before the next frame.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Atlas glyph height in pixels (ascender to descender); larger text is drawn scaled up from it.</summary>
    const int AtlasPixelHeight = 96;

    sealed class Entry
    {
        public Raylib_cs.Font font;
        public bool loaded;
        public readonly HashSet<int> codepoints = new();
        public bool dirty;
        public bool failed;
    }

    readonly Dictionary<EFont, Entry> fonts = new(ReferenceEqualityComparer.Instance);

    /// <summary>The atlas for an engine font, or null when its file cannot be drawn.</summary>
    public Raylib_cs.Font? Get(EFont font)
    {
        if (!fonts.TryGetValue(font, out var e))
        {
            e = new Entry();
            for (int c = 32; c < 127; c++) e.codepoints.Add(c);
            for (int c = 160; c < 256; c++) e.codepoints.Add(c);
            foreach (var c in "€…•×÷–—‘’“”™✓") e.codepoints.Add(c);
            e.dirty = true;
            fonts[font] = e;
        }
        if (e.failed) return null;
        if (e.dirty) Load(font, e);
        return e.loaded ? e.font : null;
    }

    /// <summary>Notes a code point the atlas must hold from the next frame on.</summary>
    public void Require(EFont font, int codepoint)
    {
        if (fonts.TryGetValue(font, out var e) && !e.failed && font.HasGlyph(codepoint) && e.codepoints.Add(codepoint)) e.dirty = true;
    }

    void Load(EFont font, Entry e)
    {
        e.dirty = false;
        if (!File.Exists(font.path))
        {
            e.failed = true;
            Debug.LogWarning($"Font '{font.path}' is not on disk; its text is not drawn");
            return;
        }
        var list = new int[e.codepoints.Count];
        e.codepoints.CopyTo(list);
        var loadedFont = RL.LoadFontEx(font.path, AtlasPixelHeight, list, list.Length);
        if (loadedFont.Texture.Id == 0 || loadedFont.GlyphCount == 0)
        {
            e.failed = true;
            Debug.LogWarning($"Font '{font.path}' could not be rasterised; its text is not drawn");
            return;
        }
        // Mipmaps keep small text crisp when it is drawn well below the atlas size.
        RL.GenTextureMipmaps(ref loadedFont.Texture);
        RL.SetTextureFilter(loadedFont.Texture, TextureFilter.Trilinear);
        if (e.loaded) RL.UnloadFont(e.font);
        e.font = loadedFont;
        e.loaded = true;
    }

    /// <summary>Whether the atlas has a glyph of its own for the code point (else raylib draws its fallback).</summary>
    public static bool Has(Raylib_cs.Font font, int codepoint)
    {
        // GetGlyphIndex falls back to '?' (or 0) for missing code points.
        int i = RL.GetGlyphIndex(font, codepoint);
        return font.Glyphs[i].Value == codepoint;
    }

    public void Dispose()
    {
        foreach (var e in fonts.Values)
            if (e.loaded) RL.UnloadFont(e.font);
        fonts.Clear();
    }
}
