using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Metrics of a TrueType font: glyph advances, kerning and vertical metrics, read from the file's
/// head, hhea, hmtx, maxp, cmap (formats 4 and 12) and kern (format 0) tables. Outlines are not read:
/// the window's rasteriser draws the glyphs, and places each one where <see cref="GetAdvance(int, float)"/>
/// and <see cref="GetKerning(int, int, float)"/> say, so measured and drawn widths are the same numbers.
/// </summary>
/// <remarks>
/// A size is the em size in canvas units (pixels per em). At size s a glyph advances
/// advanceWidth × s ÷ unitsPerEm. Rasterisers that are sized by the ascender-to-descender height
/// take <see cref="PixelHeight"/> of the same size.
/// </remarks>
public sealed class Font
{
    static Font? s_default;

    readonly ushort[] bmpToGlyph = new ushort[65536];
    readonly Dictionary<int, ushort> astralToGlyph = new();
    readonly ushort[] advances;
    readonly Dictionary<uint, short> kerning = new();

    /// <summary>Where the font was loaded from (the desktop backend loads the same file for drawing).</summary>
    public string path { get; }
    public string name { get; }
    public int unitsPerEm { get; }
    /// <summary>hhea ascender, font units (positive, above the baseline).</summary>
    public int ascender { get; }
    /// <summary>hhea descender, font units (negative, below the baseline).</summary>
    public int descender { get; }
    public int lineGap { get; }
    public int glyphCount { get; }
    public bool hasKerning => kerning.Count > 0;

    /// <summary>
    /// The font of every text that names none. The engine ships no font and knows no folder: the game's start-up
    /// hands its font over (tests load one first), and reading it before then fails with a message saying so.
    /// </summary>
    public static Font Default
    {
        get => s_default ?? throw new InvalidOperationException(
            "no default font yet: the game's start-up sets Font.Default (a test loads one with Font.LoadFromFile first)");
        set => s_default = value;
    }

    /// <summary>Whether a default font has been handed over.</summary>
    public static bool HasDefault => s_default != null;

    Font(string path, byte[] data)
    {
        this.path = path;
        name = Path.GetFileNameWithoutExtension(path);
        var f = new Reader(data, path);
        if (data.Length < 12) throw f.Bad("the file is too short to be a TrueType font");
        uint version = f.U32(0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
            throw f.Bad($"unknown font version 0x{version:X8} (not a TrueType file)");
        int numTables = f.U16(4);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1, kern = -1, kernLen = 0;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = f.U32(rec);
            int off = checked((int)f.U32(rec + 8));
            int len = checked((int)f.U32(rec + 12));
            if (off < 0 || len < 0 || (long)off + len > data.Length) throw f.Bad($"table {TagName(tag)} lies outside the file");
            switch (TagName(tag))
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "maxp": maxp = off; break;
                case "cmap": cmap = off; break;
                case "kern": kern = off; kernLen = len; break;
            }
        }
        if (head < 0) throw f.Bad("missing 'head' table");
        if (hhea < 0) throw f.Bad("missing 'hhea' table");
        if (hmtx < 0) throw f.Bad("missing 'hmtx' table");
        if (maxp < 0) throw f.Bad("missing 'maxp' table");
        if (cmap < 0) throw f.Bad("missing 'cmap' table");

        unitsPerEm = f.U16(head + 18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) throw f.Bad($"unitsPerEm {unitsPerEm} is out of range");
        ascender = f.S16(hhea + 4);
        descender = f.S16(hhea + 6);
        lineGap = f.S16(hhea + 8);
        int numberOfHMetrics = f.U16(hhea + 34);
        glyphCount = f.U16(maxp + 4);
        if (numberOfHMetrics == 0 || numberOfHMetrics > glyphCount) throw f.Bad("hhea numberOfHMetrics does not fit maxp numGlyphs");

        advances = new ushort[glyphCount];
        for (int g = 0; g < glyphCount; g++)
            advances[g] = (ushort)f.U16(hmtx + 4 * Math.Min(g, numberOfHMetrics - 1));

        ReadCmap(f, cmap);
        if (kern >= 0 && kernLen >= 4) ReadKern(f, kern);
    }

    /// <summary>Loads a font's metrics; a missing or malformed file fails with one message naming it and the fault.</summary>
    public static Font LoadFromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Font '{path}' cannot be read: {e.Message}", e);
        }
        return new Font(path, data);
    }

    /// <summary>Loads a font's metrics from bytes (the path is only used in messages and by drawers).</summary>
    public static Font LoadFromBytes(byte[] data, string path = "<memory>") => new(path, data);

    void ReadCmap(Reader f, int cmap)
    {
        int n = f.U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = f.U16(rec), encoding = f.U16(rec + 2);
            int sub = cmap + checked((int)f.U32(rec + 4));
            int format = f.U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 4 && best4 < 0) best4 = sub;
            if (format == 12 && best12 < 0) best12 = sub;
        }
        if (best4 < 0 && best12 < 0) throw f.Bad("no Unicode cmap of format 4 or 12");
        if (best4 >= 0) ReadFormat4(f, best4);
        if (best12 >= 0) ReadFormat12(f, best12);
    }

    void ReadFormat4(Reader f, int sub)
    {
        int segCount = f.U16(sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = f.U16(ends + 2 * s), start = f.U16(starts + 2 * s);
            int delta = f.S16(deltas + 2 * s);
            int roAddr = rangeOffsets + 2 * s;
            int ro = f.U16(roAddr);
            if (start > end) continue;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int addr = roAddr + ro + 2 * (c - start);
                    g = f.U16(addr);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g < glyphCount) bmpToGlyph[c] = (ushort)g;
            }
        }
    }

    void ReadFormat12(Reader f, int sub)
    {
        uint groups = f.U32(sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int rec = checked(sub + 16 + (int)(12 * i));
            uint start = f.U32(rec), end = f.U32(rec + 4), glyph = f.U32(rec + 8);
            if (end > 0x10FFFF || start > end) continue;
            for (uint c = start; c <= end; c++)
            {
                uint g = glyph + (c - start);
                if (g >= glyphCount) break;
                if (c < 65536) { if (bmpToGlyph[c] == 0) bmpToGlyph[c] = (ushort)g; }
                else astralToGlyph[(int)c] = (ushort)g;
            }
        }
    }

    void ReadKern(Reader f, int kern)
    {
        int version = f.U16(kern);
        if (version != 0) return; // only the common Windows layout
        int nTables = f.U16(kern + 2);
        int p = kern + 4;
        for (int t = 0; t < nTables; t++)
        {
            int length = f.U16(p + 2);
            int coverage = f.U16(p + 4);
            int format = coverage >> 8;
            bool horizontal = (coverage & 1) != 0, crossStream = (coverage & 4) != 0;
            if (format == 0 && horizontal && !crossStream)
            {
                int nPairs = f.U16(p + 6);
                for (int i = 0; i < nPairs; i++)
                {
                    int rec = p + 14 + 6 * i;
                    uint key = ((uint)f.U16(rec) << 16) | (uint)f.U16(rec + 2);
                    kerning[key] = (short)f.S16(rec + 4);
                }
            }
            if (length <= 0) break;
            p += length;
        }
    }

    static string TagName(uint tag) =>
        new(new[] { (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF) });

    // ---- queries ----

    /// <summary>Glyph index of a Unicode code point; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 65536u) return bmpToGlyph[codepoint];
        return astralToGlyph.TryGetValue(codepoint, out var g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a glyph index in font units.</summary>
    public int GetAdvanceUnits(int glyphIndex) => (uint)glyphIndex < (uint)advances.Length ? advances[glyphIndex] : advances[0];

    /// <summary>Horizontal advance of a code point at an em size, in canvas units.</summary>
    public float GetAdvance(int codepoint, float size) => GetAdvanceUnits(GetGlyphIndex(codepoint)) * size / unitsPerEm;

    /// <summary>Kerning in font units between two glyph indices (usually negative or 0).</summary>
    public int GetKerningUnits(int leftGlyph, int rightGlyph) =>
        kerning.Count != 0 && kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)rightGlyph, out var k) ? k : 0;

    /// <summary>Adjustment added to the pen between two code points at an em size, in canvas units.</summary>
    public float GetKerning(int leftCodepoint, int rightCodepoint, float size) =>
        GetKerningUnits(GetGlyphIndex(leftCodepoint), GetGlyphIndex(rightCodepoint)) * size / unitsPerEm;

    /// <summary>Distance from the baseline up to the ascender line at this size.</summary>
    public float Ascent(float size) => ascender * size / unitsPerEm;

    /// <summary>Distance from the baseline down to the descender line at this size (positive).</summary>
    public float Descent(float size) => -descender * size / unitsPerEm;

    /// <summary>Baseline-to-baseline distance of consecutive lines at this size.</summary>
    public float LineHeight(float size) => (ascender - descender + lineGap) * size / unitsPerEm;

    /// <summary>Ascender-to-descender height at this em size: the size to give a rasteriser that scales glyphs by pixel height.</summary>
    public float PixelHeight(float size) => (ascender - descender) * size / unitsPerEm;

    /// <summary>Width of a single line at an em size: the sum of advances and kerning (line breaks are not handled here).</summary>
    public float Measure(string text, float size) => Measure(text.AsSpan(), size);

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        long units = 0;
        int prev = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            int g = GetGlyphIndex(cp);
            if (prev >= 0) units += GetKerningUnits(prev, g);
            units += GetAdvanceUnits(g);
            prev = g;
        }
        return units * size / unitsPerEm;
    }

    /// <summary>The code point at <paramref name="i"/>; a surrogate pair is read whole and <paramref name="i"/> left on its second half.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    public override string ToString() => $"{name} ({glyphCount} glyphs, {unitsPerEm} units/em)";

    readonly struct Reader
    {
        readonly byte[] d;
        readonly string path;
        public Reader(byte[] data, string path) { d = data; this.path = path; }

        void Check(int at, int n)
        {
            if (at < 0 || (long)at + n > d.Length) throw Bad($"a table points outside the file (offset {at})");
        }

        public int U16(int at) { Check(at, 2); return BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)); }
        public int S16(int at) { Check(at, 2); return BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at)); }
        public uint U32(int at) { Check(at, 4); return BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)); }
        public InvalidDataException Bad(string what) => new($"Font '{path}' is not a usable TrueType file: {what}");
    }
}
