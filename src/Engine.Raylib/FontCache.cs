using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EFont = Engine.UI.Font;
using Rectangle = Raylib_cs.Rectangle;

namespace Engine.Raylib;

/// <summary>
/// raylib fonts rasterised from the same TTF files the engine measures, one atlas per file. Glyphs are placed by
/// the engine's advances, never by raylib's, so drawn text is as wide as measured text. Rasterising is CPU work and
/// can start on another thread (<see cref="Prepare"/>) while the window opens; only the upload needs the window.
/// A code point the atlas lacks (and the font has) is added by rebuilding the atlas before the next frame.
/// The atlas holds distance fields, not coverage: <see cref="TextShader"/> draws a glyph's fill and outline from
/// them in one pass.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Atlas glyph height in pixels (ascender to descender); larger text is drawn scaled up from it.</summary>
    public const int AtlasPixelHeight = 96;

    /// <summary>
    /// How far from a glyph's edge its distance field reaches, in atlas pixels: the widest outline the game draws
    /// (about 5 atlas pixels) and its antialiasing, or a drop shadow's offset. The padding around each glyph, which
    /// the glyph's quad covers, is as wide: every pixel drawn costs, so it is no wider.
    /// </summary>
    public const float DistanceRange = 7f;
    public const int Padding = 7;

    /// <summary>What the glyphs are rasterised for at first: printable ASCII and the game's punctuation.</summary>
    const string Extras = "…•×–—‘’“”";

    /// <summary>Glyphs and their packed atlas image, made without the window.</summary>
    sealed class Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Image atlas;
        public int count;
    }

    sealed class Entry
    {
        public Raylib_cs.Font font;
        public bool loaded, failed, dirty;
        public readonly HashSet<int> codepoints = new();
    }

    readonly Dictionary<string, Entry> fonts = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>Starts rasterising a font on the thread pool; <paramref name="font"/> is resolved there too.</summary>
    public void Prepare(Func<EFont> font)
    {
        var task = Task.Run(() =>
        {
            var f = font();
            var e = EntryFor(f);
            return (f, Rasterise(f.path, Codepoints(e)));
        });
        // The entry is only known once the font is; keep the work on it.
        lock (gate) preparing = task;
    }

    Task<(EFont font, Raster? raster)>? preparing;

    Entry EntryFor(EFont font)
    {
        lock (gate)
        {
            if (fonts.TryGetValue(font.path, out var e)) return e;
            e = new Entry();
            for (int c = 32; c < 127; c++) e.codepoints.Add(c);
            foreach (var c in Extras) if (font.HasGlyph(c)) e.codepoints.Add(c);
            e.dirty = true;
            fonts[font.path] = e;
            return e;
        }
    }

    int[] Codepoints(Entry e)
    {
        lock (gate)
        {
            var list = new int[e.codepoints.Count];
            e.codepoints.CopyTo(list);
            return list;
        }
    }

    /// <summary>The atlas for an engine font, or null when its file cannot be drawn.</summary>
    public Raylib_cs.Font? Get(EFont font)
    {
        Task<(EFont font, Raster? raster)>? prep;
        lock (gate) { prep = preparing; preparing = null; }
        if (prep != null) Adopt(prep);
        var e = EntryFor(font);
        if (e.failed) return null;
        if (e.dirty)
        {
            e.dirty = false;
            Upload(font, e, Rasterise(font.path, Codepoints(e)));
        }
        return e.loaded ? e.font : null;
    }

    void Adopt(Task<(EFont font, Raster? raster)> prep)
    {
        (EFont font, Raster? raster) result;
        try { result = prep.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The UI font could not be prepared ({ex.Message}); its text is not drawn");
            return;
        }
        var e = EntryFor(result.font);
        if (!e.dirty) { Free(result.raster); return; }
        e.dirty = false;
        Upload(result.font, e, result.raster);
    }

    /// <summary>Notes a code point the atlas must hold from the next frame on.</summary>
    public void Require(EFont font, int codepoint)
    {
        lock (gate)
            if (fonts.TryGetValue(font.path, out var e) && !e.failed && font.HasGlyph(codepoint) && e.codepoints.Add(codepoint)) e.dirty = true;
    }

    static Raster? Rasterise(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, AtlasPixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasPixelHeight, Padding, 0);
        if (atlas.Data != null) EncodeDistances(atlas, recs, codepoints.Length);
        // Mipmaps keep small text crisp when drawn well below the atlas size. Made here on the CPU: a GPU without
        // hardware (software OpenGL) takes far longer to make them at upload.
        if (atlas.Data != null) RL.ImageMipmaps(&atlas);
        return new Raster { glyphs = glyphs, recs = recs, atlas = atlas, count = codepoints.Length };
    }

    /// <summary>
    /// The atlas image is gray and alpha, coverage in alpha: the alpha becomes the distance field, glyph by glyph over
    /// each glyph's padded cell (the cells do not overlap), which keeps the work and the memory small.
    /// </summary>
    static void EncodeDistances(Image atlas, Rectangle* recs, int count)
    {
        nint data = (nint)atlas.Data;
        nint rects = (nint)recs;
        int width = atlas.Width, height = atlas.Height;
        // Cells do not overlap, so glyphs are done side by side on spare cores while the window opens.
        Parallel.For(0, count, g => EncodeCell((byte*)data, width, height, ((Rectangle*)rects)[g]));
    }

    static void EncodeCell(byte* pixels, int width, int height, Rectangle r)
    {
        int x0 = Math.Max(0, (int)r.X - Padding), y0 = Math.Max(0, (int)r.Y - Padding);
        int x1 = Math.Min(width, (int)(r.X + r.Width) + Padding), y1 = Math.Min(height, (int)(r.Y + r.Height) + Padding);
        int w = x1 - x0, h = y1 - y0;
        if (r.Width <= 0 || r.Height <= 0 || w <= 0 || h <= 0) return;
        var cell = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) cell[y * w + x] = pixels[((y0 + y) * width + x0 + x) * 2 + 1];
        DistanceField.Encode(cell, w, h, DistanceRange);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) pixels[((y0 + y) * width + x0 + x) * 2 + 1] = cell[y * w + x];
    }

    TextShader? textShader;

    /// <summary>The shader every glyph is drawn with (made on first use, once the window is open).</summary>
    public TextShader Shader => textShader ??= new TextShader(DistanceRange);

    void Upload(EFont font, Entry e, Raster? raster)
    {
        if (raster == null || raster.atlas.Data == null)
        {
            Free(raster);
            if (!e.loaded)
            {
                e.failed = true;
                Debug.LogWarning($"Font '{font.path}' could not be rasterised; its text is not drawn");
            }
            return;
        }
        var texture = RL.LoadTextureFromImage(raster.atlas);
        RL.UnloadImage(raster.atlas);
        RL.SetTextureFilter(texture, raster.atlas.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        if (e.loaded) RL.UnloadFont(e.font);
        e.font = new Raylib_cs.Font
        {
            BaseSize = AtlasPixelHeight,
            GlyphCount = raster.count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = raster.recs,
            Glyphs = raster.glyphs,
        };
        e.loaded = true;
    }

    static void Free(Raster? raster)
    {
        if (raster == null) return;
        if (raster.atlas.Data != null) RL.UnloadImage(raster.atlas);
        RL.UnloadFontData(raster.glyphs, raster.count);
        RL.MemFree(raster.recs);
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
        Task<(EFont font, Raster? raster)>? prep;
        lock (gate) { prep = preparing; preparing = null; }
        if (prep != null)
        {
            try { Free(prep.GetAwaiter().GetResult().raster); }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { }
        }
        foreach (var e in fonts.Values)
            if (e.loaded) RL.UnloadFont(e.font);
        fonts.Clear();
        textShader?.Dispose();
        textShader = null;
    }
}
