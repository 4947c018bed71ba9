namespace Engine.UI;

/// <summary>Where a text block sits in its rect.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Overflow, Wrap }

/// <summary>An element that reports the size its content needs (texts, images).</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}

/// <summary>One glyph to draw: its code point, pen position on the baseline and em size, in canvas units.</summary>
public struct TextGlyph
{
    public int codepoint;
    /// <summary>Pen position on the baseline, canvas units. The glyph's ascender line is <see cref="Font.Ascent"/>(size) above it.</summary>
    public Vec2 position;
    /// <summary>Em size in canvas units: the font size times the text's vertical world scale.</summary>
    public float size;
    /// <summary>Rotation of the text about its normal, degrees counter-clockwise.</summary>
    public float rotation;
}

/// <summary>
/// A UI text: a string in a font at an em size, laid out in its rect by <see cref="alignment"/>. Lines break at '\n'
/// and, with wrapping on, at spaces before the rect's width is exceeded. The backend draws the glyphs that
/// <see cref="GetGlyphs"/> places, so what is measured here is what is drawn. Pen advances and kerning come from
/// the font file; the outline and shadow fields tell the backend to draw the glyphs again behind, offset.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string _text = "";
    Font? _font;

    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>The font; the shipped bold sans-serif font unless set.</summary>
    public Font font { get => _font ??= Font.Default; set => _font = value; }

    /// <summary>Em size in canvas units.</summary>
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Factor on the font's baseline-to-baseline distance.</summary>
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Overflow;
    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) so the unwrapped block fits the rect.</summary>
    public bool bestFit;
    public float minFontSize = 10f;
    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;
    /// <summary>Drop-shadow offset in canvas units ((0, 0): none).</summary>
    public Vec2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Width of the widest line at <see cref="fontSize"/>, without wrapping (trailing spaces not counted).</summary>
    public float preferredWidth
    {
        get
        {
            Measure(fontSize, float.PositiveInfinity, out float widest, out _);
            return widest;
        }
    }

    /// <summary>Height of the block at <see cref="fontSize"/> (wrapped at the rect's width when wrapping): first ascender to last descender.</summary>
    public float preferredHeight
    {
        get
        {
            Measure(fontSize, WrapWidth, out _, out int lines);
            return BlockHeight(fontSize, lines);
        }
    }

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or smaller under best fit.</summary>
    public float effectiveFontSize
    {
        get
        {
            if (!bestFit || fontSize <= minFontSize) return fontSize;
            Measure(fontSize, float.PositiveInfinity, out float w, out int lines);
            float h = BlockHeight(fontSize, lines);
            var r = rectTransform.rect;
            float k = 1f;
            if (w > 0f && r.width < w) k = MathF.Min(k, r.width / w);
            if (h > 0f && r.height < h) k = MathF.Min(k, r.height / h);
            return MathF.Max(minFontSize, fontSize * k);
        }
    }

    /// <summary>Number of lines as drawn (an empty string is one empty line).</summary>
    public int lineCount
    {
        get
        {
            float size = effectiveFontSize;
            Measure(size, WrapWidth, out _, out int lines);
            return lines;
        }
    }

    float WrapWidth => horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;

    float BlockHeight(float size, int lines)
    {
        var f = font;
        return (lines - 1) * f.LineHeight(size) * lineSpacing + f.Ascent(size) + f.Descent(size);
    }

    void Measure(float size, float maxWidth, out float widest, out int lines)
    {
        var f = font;
        var s = _text.AsSpan();
        int pos = 0;
        widest = 0f;
        lines = 0;
        while (NextLine(s, f, size, maxWidth, ref pos, out _, out _, out float w))
        {
            lines++;
            if (w > widest) widest = w;
        }
    }

    /// <summary>
    /// Reads the next line from <paramref name="pos"/>: chars [start, end), its width without trailing spaces.
    /// With a finite <paramref name="maxWidth"/> it breaks at the last space that keeps the line within it (the
    /// space is dropped), or before the overflowing character when a word alone is too wide.
    /// </summary>
    static bool NextLine(ReadOnlySpan<char> s, Font f, float size, float maxWidth, ref int pos, out int start, out int end, out float width)
    {
        start = pos;
        end = pos;
        width = 0f;
        if (pos > s.Length) return false;
        float unitsToSize = size / f.unitsPerEm;
        long w = 0, wTrimmed = 0, wAtBreak = 0;
        int prevGlyph = -1, lastBreak = -1;
        bool wrap = !float.IsPositiveInfinity(maxWidth);
        for (int i = pos; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                end = i;
                width = wTrimmed * unitsToSize;
                pos = i + 1;
                return true;
            }
            if (c == '\r') continue;
            int charStart = i;
            int cp = Font.NextCodepoint(s, ref i);
            int g = f.GetGlyphIndex(cp);
            long adv = f.GetAdvanceUnits(g) + (prevGlyph >= 0 ? f.GetKerningUnits(prevGlyph, g) : 0);
            if (wrap && cp != ' ' && charStart > start && (w + adv) * unitsToSize > maxWidth + 1e-4f)
            {
                if (lastBreak >= 0)
                {
                    end = lastBreak;
                    width = wAtBreak * unitsToSize;
                    pos = lastBreak + 1;
                    return true;
                }
                end = charStart;
                width = wTrimmed * unitsToSize;
                pos = charStart;
                return true;
            }
            if (cp == ' ')
            {
                lastBreak = charStart;
                wAtBreak = wTrimmed;
            }
            w += adv;
            if (cp != ' ') wTrimmed = w;
            prevGlyph = g;
        }
        end = s.Length;
        width = wTrimmed * unitsToSize;
        pos = s.Length + 1;
        return true;
    }

    /// <summary>
    /// Appends the glyphs to draw, in canvas units, and returns how many were added. Spaces and control
    /// characters advance the pen but are not listed. Allocates nothing once the list has grown.
    /// </summary>
    public int GetGlyphs(List<TextGlyph> glyphs)
    {
        var f = font;
        float size = effectiveFontSize;
        float maxWidth = WrapWidth;
        var s = _text.AsSpan();
        Measure(size, maxWidth, out _, out int lines);

        var rt = rectTransform;
        var r = rt.rect;
        float asc = f.Ascent(size);
        float lineStep = f.LineHeight(size) * lineSpacing;
        float block = BlockHeight(size, lines);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + block * 0.5f, _ => r.yMin + block };

        var m = rt.localToWorldMatrix;
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float rotation = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        float unitsToSize = size / f.unitsPerEm;

        int added = 0, pos = 0, line = 0;
        while (NextLine(s, f, size, maxWidth, ref pos, out int start, out int end, out float w))
        {
            float x = column switch { 0 => r.xMin, 1 => r.center.X - w * 0.5f, _ => r.xMax - w };
            float baseline = top - asc - line * lineStep;
            long pen = 0;
            int prevGlyph = -1;
            for (int i = start; i < end; i++)
            {
                if (s[i] == '\r') continue;
                int cp = Font.NextCodepoint(s, ref i);
                int g = f.GetGlyphIndex(cp);
                if (prevGlyph >= 0) pen += f.GetKerningUnits(prevGlyph, g);
                if (cp > ' ' && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)))
                {
                    var p = Vec3.Transform(new Vec3(x + pen * unitsToSize, baseline, 0f), m);
                    glyphs.Add(new TextGlyph { codepoint = cp, position = new Vec2(p.X, p.Y), size = size * sy, rotation = rotation });
                    added++;
                }
                pen += f.GetAdvanceUnits(g);
                prevGlyph = g;
            }
            line++;
        }
        return added;
    }

    /// <summary>Texts are drawn as glyphs (<see cref="GetGlyphs"/>), not as a mesh.</summary>
    public override void PopulateMesh(UIMesh mesh, Color tint) { }
}
