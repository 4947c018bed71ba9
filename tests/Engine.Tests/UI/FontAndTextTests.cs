/*
 * Checks font metrics against numbers known from the font file, then checks text layout against
 * those metrics. The font tests compare advances, kerning and line height in font units scaled by
 * size / 2048, and cover bad or missing font data. The layout tests build a Text below a canvas
 * and read its glyph positions, line count and preferred size, mostly computing the expected
 * values with Font.Default. That font is static and must have been set before these tests run.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class FontAndTextTests
{
    // Values read from the shipped TTF's hmtx, kern and hhea tables with an independent script.
    const int UnitsPerEm = 2048;

    [Theory]
    [InlineData('A', 1585)]
    [InlineData('W', 2259)]
    [InlineData(' ', 713)]
    [InlineData('0', 1425)]
    [InlineData('1', 1425)]
    public void Glyph_advances_come_from_the_font_file(char c, int units)
    {
        var f = Font.Default;
        Assert.Equal(UnitsPerEm, f.unitsPerEm);
        // 'A' at size 40 is 1585 * 40 / 2048, about 30.96. At a size equal to the units per em,
        // the advance is the raw number.
        Assert.Equal(units * 40f / UnitsPerEm, f.GetAdvance(c, 40f), 5);
        Assert.Equal((float)units, f.GetAdvance(c, UnitsPerEm), 3);
    }

    [Fact]
    public void Vertical_metrics_and_kerning_come_from_the_font_file()
    {
        var f = Font.Default;
        Assert.Equal(1901, f.ascender);
        Assert.Equal(-483, f.descender);
        Assert.Equal(0, f.lineGap);
        // Kerning in font units is looked up by glyph index, so characters are mapped first; the
        // pair is ordered left to right.
        Assert.Equal(-272, f.GetKerningUnits(f.GetGlyphIndex('T'), f.GetGlyphIndex('o')));
        Assert.Equal(-339, f.GetKerningUnits(f.GetGlyphIndex('L'), f.GetGlyphIndex('T')));
        Assert.Equal(0, f.GetKerningUnits(f.GetGlyphIndex('1'), f.GetGlyphIndex('1')));
        // The descender is negative in the file, so its size is added: 2384 * 100 / 2048 =
        // 116.40625, with a line gap of 0.
        Assert.Equal((1901 + 483) * 100f / UnitsPerEm, f.LineHeight(100f), 4);
        Assert.Equal(f.LineHeight(100f), f.PixelHeight(100f), 4);
    }

    [Theory]
    [InlineData("To", 1397 + 1407 - 272)]              // kerned pair
    [InlineData("10", 1425 + 1425)]
    [InlineData("LTo", 1305 + 1397 + 1407 - 339 - 272)]
    [InlineData("", 0)]
    public void Measured_width_is_advances_plus_kerning(string s, int units)
    {
        // For "LTo" the two pairs take away 339 and 272, leaving 3498 units, or about 102.48 at
        // size 60. Empty text measures 0.
        Assert.Equal(units * 60f / UnitsPerEm, Font.Default.Measure(s, 60f), 4);
    }

    [Fact]
    public void A_missing_character_measures_as_the_missing_glyph_box()
    {
        var f = Font.Default;
        const int privateUse = 0xE123;
        // Makes sure that the font really lacks the character; otherwise the comparison with glyph
        // 0 would prove nothing.
        Assert.False(f.HasGlyph(privateUse));
        Assert.Equal(f.GetAdvanceUnits(0) * 10f / UnitsPerEm, f.GetAdvance(privateUse, 10f), 5);
    }

    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 0x50, 0x4B, 0x03, 0x04, 0, 0, 0, 0, 0, 0, 0, 0 }, "unknown font version")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'e', (byte)'a', (byte)'d', 0, 0, 0, 0, 0, 0, 0x10, 0, 0, 0, 0, 54 }, "outside the file")]
    public void A_malformed_font_fails_with_one_message_naming_the_file(byte[] data, string fault)
    {
        // The name only labels the message; the data comes from the array. Assert.Throws wants
        // this exact exception type, so errors met while parsing have to arrive as
        // InvalidDataException.
        var e = Assert.Throws<InvalidDataException>(() => Font.LoadFromBytes(data, "bad.ttf"));
        Assert.Contains("bad.ttf", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_missing_font_file_fails_with_a_message_naming_it()
    {
        // A missing file is reported with the same exception type as a broken one, so callers need
        // to catch only one.
        var e = Assert.Throws<InvalidDataException>(() => Font.LoadFromFile("/nonexistent/none.ttf"));
        Assert.Contains("/nonexistent/none.ttf", e.Message);
    }

    [Fact]
    public void The_engine_has_no_font_of_its_own_until_one_is_handed_over()
    {
        // Kept for the finally block, since other tests use the same static font. While it is null
        // the getter throws, and HasDefault is the way to ask without an exception.
        var handed = Font.Default;
        try
        {
            Font.Default = null!;
            Assert.False(Font.HasDefault);
            var e = Assert.Throws<InvalidOperationException>(() => Font.Default);
            Assert.Contains("start-up", e.Message);
        }
        finally { Font.Default = handed; }
        Assert.Same(handed, Font.Default);
    }

    /// <summary>
    /// Needs a live host, as it creates a canvas. The rect is centred on (540, 960), which the
    /// expected positions in the tests below build on.
    /// </summary>
    static Text MakeText(string s, float size, Vec2 rectSize, TextAnchor align = TextAnchor.UpperLeft)
    {
        var canvas = UI.Canvas();
        var t = UI.Add<Text>(canvas.transform, "T", new Vec2(540, 960), rectSize);
        t.text = s;
        t.fontSize = size;
        t.alignment = align;
        return t;
    }

    [Fact]
    public void Preferred_sizes_follow_the_widest_line_and_the_line_count()
    {
        using var host = new HeadlessHost();
        var f = Font.Default;
        var t = MakeText("To\n1010 ", 50f, new Vec2(10, 10));
        Assert.Equal(f.Measure("1010", 50f), t.preferredWidth, 4); // the trailing space does not count
        // Two lines have one line step between their baselines, plus the ascent above the first
        // and the descent below the last.
        Assert.Equal(f.LineHeight(50f) + f.Ascent(50f) + f.Descent(50f), t.preferredHeight, 4);

        var before = t.preferredWidth;
        t.text = "To\n10100";
        // Changing the text must refresh the measured width: one more '0' adds just its advance,
        // as the digits here are not kerned.
        Assert.Equal(before + f.GetAdvance('0', 50f), t.preferredWidth, 4);
    }

    [Fact]
    public void Glyphs_are_placed_on_the_measured_advances()
    {
        using var host = new HeadlessHost();
        var f = Font.Default;
        var t = MakeText("LTo", 64f, new Vec2(400, 100));
        var glyphs = new List<TextGlyph>();
        Assert.Equal(3, t.GetGlyphs(glyphs));
        // Upper-left: the first pen position is the rect's left edge, the baseline one ascent below its top.
        Approx.Equal(new Vec2(340, 1010 - f.Ascent(64f)), glyphs[0].position, 1e-3f);
        // The distance between two glyph origins is the first one's advance plus the kerning of
        // the pair.
        Assert.Equal(f.Measure("L", 64f) + f.GetKerning('L', 'T', 64f), glyphs[1].position.X - glyphs[0].position.X, 4);
        // The pen position after the last glyph, measured from the first, must equal the preferred
        // width, so drawing and measuring agree.
        float end = glyphs[2].position.X + f.GetAdvance('o', 64f) - glyphs[0].position.X;
        Assert.Equal(t.preferredWidth, end, 3);
        Assert.All(glyphs, g => Assert.Equal(64f, g.size, 4));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    public void Alignment_places_the_block_in_the_rect(TextAnchor align, float fx, float fy)
    {
        using var host = new HeadlessHost();
        var f = Font.Default;
        var t = MakeText("10", 40f, new Vec2(400, 200), align);
        var glyphs = new List<TextGlyph>();
        t.GetGlyphs(glyphs);
        float w = f.Measure("10", 40f), h = f.Ascent(40f) + f.Descent(40f);
        // Rect: x 340..740, y 860..1060. The block's left edge and top move with the alignment.
        float left = 340f + (400f - w) * fx;
        // fy is the share of the free height below the block: 1 puts the top at 1060, the rect's
        // top edge, and 0 puts it at 860 + h, so the block rests on the bottom edge.
        float top = 860f + h + (200f - h) * fy;
        Approx.Equal(new Vec2(left, top - f.Ascent(40f)), glyphs[0].position, 1e-3f);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_within_the_rect_width()
    {
        using var host = new HeadlessHost();
        var f = Font.Default;
        float w10 = f.Measure("1010", 40f);
        // At 2.2 word widths, two words and a space fit on a line but three do not.
        var t = MakeText("1010 1010 1010", 40f, new Vec2(w10 * 2.2f, 400));
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        Assert.Equal(2, t.lineCount);
        Assert.Equal(f.Measure("1010 1010 1010", 40f), t.preferredWidth, 3); // preferred width ignores wrapping
        var glyphs = new List<TextGlyph>();
        t.GetGlyphs(glyphs);
        // Three words of four digits; the spaces produce no glyphs.
        Assert.Equal(12, glyphs.Count);
        Assert.Equal(glyphs[0].position.X, glyphs[8].position.X, 3); // third word starts the second line
        Assert.Equal(f.LineHeight(40f), glyphs[0].position.Y - glyphs[8].position.Y, 3);

        // Fourteen digits are 3.5 word widths. Eight fit into 2.2 widths and the other six go to
        // the second line.
        t.text = "10101010101010"; // one word wider than the rect breaks where it overflows
        Assert.Equal(2, t.lineCount);
    }

    [Fact]
    public void Best_fit_shrinks_a_text_that_overflows_its_rect()
    {
        using var host = new HeadlessHost();
        var f = Font.Default;
        var t = MakeText("1010", 100f, new Vec2(f.Measure("1010", 100f) / 2f, 400));
        // Without best fit the size stays as set, even though the text is twice as wide as the
        // rect.
        Assert.Equal(100f, t.effectiveFontSize);
        t.bestFit = true;
        // Width grows in proportion to size, so half the width needs half of 100.
        Assert.Equal(50f, t.effectiveFontSize, 3);
        // The minimum wins over the fit: 50 would fit, but the size stops at 70 and the text
        // overflows again.
        t.minFontSize = 70f;
        Assert.Equal(70f, t.effectiveFontSize, 3);
    }

    [Fact]
    public void A_scaled_text_reports_scaled_glyph_sizes()
    {
        using var host = new HeadlessHost();
        var t = MakeText("1", 40f, new Vec2(200, 100), TextAnchor.MiddleCenter);
        t.transform.localScale = new Vec3(0.5f, 0.5f, 1f);
        var glyphs = new List<TextGlyph>();
        t.GetGlyphs(glyphs);
        Assert.Equal(20f, glyphs[0].size, 4);
        // The text is centred, so its left edge is half an advance from the middle, and the scale
        // of 0.5 halves that to a quarter.
        Assert.Equal(540f - Font.Default.GetAdvance('1', 40f) / 4f, glyphs[0].position.X, 3);
    }
}
