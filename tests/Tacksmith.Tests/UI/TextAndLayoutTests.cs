/*
 * Checks the arithmetic of rows, text and icon pairs, text-sized holders and text tweens. Row
 * gives a holder centred on the canvas, Element adds children of a known width to it, and the
 * tests compare anchored X positions with sums worked out by hand. FixedWidthText takes the font
 * out of that sum where a plain number is wanted; elsewhere the expected widths come from
 * Font.Default.Measure, so they follow the font. The tween tests step a host with a fixed frame
 * time instead.
 */
using Corvid.UI;
using Engine;
using Engine.UI;

namespace Tacksmith.Tests.UI;

/// <summary>A text whose preferred width is fixed, for the pure layout arithmetic.</summary>
public sealed class FixedWidthText : BaseText
{
    /// <summary>
    /// Set by the test and returned as it is, so the text on show has no influence on the layout.
    /// </summary>
    public float width;
    public override float GetPreferredWidth() => width;
}

public class TextAndLayoutTests
{
    static Transform Row(out Canvas canvas)
    {
        canvas = UIScene.Canvas();
        // The row's parent is centred on the canvas; children are anchored on its centre, x = 0.
        var go = GameObject.CreateUI("RowHolder", canvas.transform);
        return go.transform;
    }

    /// <summary>
    /// The width goes into sizeDelta, which is where the rows below get an element's size from.
    /// Position is left alone, since the layout is expected to set it.
    /// </summary>
    static T Element<T>(Transform parent, string name, float width) where T : Component
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).sizeDelta = new Vec2(width, 40);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The total is 100 + 10 + 50 = 160. Centred, the row starts at −80, so A is at −80 + 50 = −30
    /// and B at −80 + 110 + 25 = 55. Right alignment ends the row at 0 and so starts it at −160;
    /// left alignment starts it at 0.
    /// </summary>
    [Theory]
    [InlineData(IBaseLayoutGroup.Align.Center, -30f, 55f)]
    [InlineData(IBaseLayoutGroup.Align.Right, -110f, -25f)]
    [InlineData(IBaseLayoutGroup.Align.Left, 50f, 135f)]
    public void A_row_of_100_and_50_with_spacing_10_is_laid_out_by_its_alignment(IBaseLayoutGroup.Align align, float first, float second)
    {
        using var host = new HeadlessHost();
        var holder = Row(out _);
        var row = holder.gameObject.AddComponent<BaseHorizontalLayoutGroup>();
        var a = Element<Part>(holder, "A", 100);
        var b = Element<Part>(holder, "B", 50);
        row.elements = new Corvid.Core.Base[] { a, b };
        row.spacing = 10;
        row.align = align;
        Assert.Equal(160f, row.GetTotalWidth());
        row.UpdateLayout();
        Assert.Equal(first, a.GetAnchoredPositionX(), 4);
        Assert.Equal(second, b.GetAnchoredPositionX(), 4);
    }

    [Fact]
    public void Rows_nest_by_their_total_width_and_an_empty_row_is_zero_wide()
    {
        using var host = new HeadlessHost();
        var holder = Row(out _);
        var outer = holder.gameObject.AddComponent<BaseHorizontalLayoutGroup>();
        var innerGo = GameObject.CreateUI("Inner", holder);
        var inner = innerGo.AddComponent<BaseHorizontalLayoutGroup>();
        // Asked before any elements are assigned, so a row without content must answer 0 and not
        // fail.
        Assert.Equal(0f, inner.GetTotalWidth());
        inner.elements = new Corvid.Core.Base[] { Element<Part>(innerGo.transform, "I1", 30), Element<Part>(innerGo.transform, "I2", 30) };
        inner.spacing = 4;
        var icon = Element<Part>(holder, "Icon", 40);
        outer.elements = new Corvid.Core.Base[] { inner, icon };
        outer.spacing = 6;
        // The inner row counts as one element 30 + 4 + 30 = 64 wide. The outer row is then 110
        // wide and runs from −55 to 55, which puts the inner centre at −23 and the icon's at 35.
        Assert.Equal(64f + 6f + 40f, outer.GetPreferredWidth());
        outer.UpdateLayout();
        Assert.Equal(-55f + 32f, inner.GetAnchoredPositionX(), 4);
        Assert.Equal(55f - 20f, icon.GetAnchoredPositionX(), 4);
    }

    /// <summary>
    /// The pair is 60 + 10 + 40 = 110 wide and starts at −55. With the image first, its centre is
    /// −55 + 20 = −35 and the text's is −55 + 50 + 30 = 25; swapping the sides mirrors both signs.
    /// </summary>
    [Theory]
    [InlineData(false, -35f, 25f)] // text on the right: the image at −35, the text at 25
    [InlineData(true, 35f, -25f)]  // text on the left
    public void A_text_and_its_icon_are_centred_together_with_their_gap(bool textAtLeft, float imageX, float textX)
    {
        using var host = new HeadlessHost();
        var holder = Row(out _);
        var text = GameObject.CreateUI("Text", holder).AddComponent<Text>().gameObject.AddComponent<FixedWidthText>();
        text.width = 60;
        var icon = Element<Part>(holder, "Icon", 40);
        var pair = holder.gameObject.AddComponent<TextWithImage>();
        pair.leftComponent = textAtLeft ? text : icon;
        pair.rightComponent = textAtLeft ? icon : text;
        pair.distanceBetween = 10;
        // SetText both writes the string and places the two parts, as no layout call follows. The
        // test never sets isTextAtLeft either, so the pair has to work it out from its two
        // components.
        pair.SetText("x");
        Assert.Equal(textAtLeft, pair.isTextAtLeft);
        Assert.Same(text, pair.GetText());
        Assert.Equal(imageX, icon.GetAnchoredPositionX(), 4);
        Assert.Equal(textX, text.GetAnchoredPositionX(), 4);
        Assert.Equal("x", text.TextComponent.text);
    }

    [Fact]
    public void A_resizable_holder_grows_by_exactly_its_texts_growth()
    {
        using var host = new HeadlessHost();
        var holderGo = GameObject.CreateUI("Holder", UIScene.Canvas().transform);
        var label = GameObject.CreateUI("Label", holderGo.transform).AddComponent<Text>();
        label.fontSize = 72;
        var holder = holderGo.AddComponent<ResizableTextHolder>();
        holder.text = label;
        holder.additionalSize = 90;

        // The holder's width is the measured text plus the fixed 90.
        holder.SetText("7");
        float one = holder.GetRectWidth();
        Assert.Equal(Font.Default.Measure("7", 72) + 90f, one, 3);
        // Going from one digit to two must add only the difference between the measured widths.
        // The 90 is checked afterwards because a holder that folded the growth into it would be
        // wrong from the next text on.
        holder.SetText("42");
        Assert.Equal(Font.Default.Measure("42", 72) - Font.Default.Measure("7", 72), holder.GetRectWidth() - one, 3);
        Assert.Equal(90f, holder.additionalSize);
    }

    [Fact]
    public void A_second_resizable_holder_lays_its_row_out_again()
    {
        using var host = new HeadlessHost();
        var holder = Row(out _);
        var row = holder.gameObject.AddComponent<BaseHorizontalLayoutGroup>();
        var countGo = GameObject.CreateUI("Count", holder);
        var count = countGo.AddComponent<Text>();
        count.fontSize = 60;
        var countBase = countGo.AddComponent<BaseText>();
        var coin = Element<Part>(holder, "Coin", 50);
        row.elements = new Corvid.Core.Base[] { countBase, coin };
        row.spacing = 10;
        var texter = countGo.AddComponent<ResizableTextHolder2>();
        texter.text = count;
        texter.layoutGroup = row;

        // This call alone has to resize the text and lay the row out again, since the test never
        // calls UpdateLayout. The row is w + 10 + 50 wide, so the number's centre comes to −30
        // whatever w is, and the coin's to w / 2 + 5.
        texter.SetText("1250");
        float w = Font.Default.Measure("1250", 60);
        Assert.Equal(w, countBase.GetPreferredWidth(), 3);
        Assert.Equal(-(w + 60f) / 2f + w / 2f, countBase.GetAnchoredPositionX(), 3);
        Assert.Equal((w + 60f) / 2f - 25f, coin.GetAnchoredPositionX(), 3);
    }

    [Fact]
    public void Base_text_sets_numbers_and_types_new_strings_over_old_ones()
    {
        using var host = new HeadlessHost { DefaultDt = 0.1f };
        var go = GameObject.CreateUI("T", UIScene.Canvas().transform);
        go.AddComponent<Text>();
        var t = go.AddComponent<BaseText>();
        t.SetText(42);
        Assert.Equal("42", t.GetTextComponent().text);

        t.SetText("abcdef");
        // Three visible characters in 0.3 s make one per 0.1 s frame. Tags take no time and are
        // closed at each stage, and since the new string is shorter, "def" from the old one
        // remains at the end.
        t.TweenText("<b>XYZ</b>", 0.3f);
        host.Step();
        Assert.Equal("<b>X</b>bcdef", t.TextComponent.text);
        host.Step();
        Assert.Equal("<b>XY</b>cdef", t.TextComponent.text);
        host.Step();
        Assert.Equal("<b>XYZ</b>def", t.TextComponent.text);
    }

    [Fact]
    public void Base_text_colour_and_fade_tweens_are_linear_and_target_the_text()
    {
        using var host = new HeadlessHost { DefaultDt = 0.1f };
        var go = GameObject.CreateUI("T", UIScene.Canvas().transform);
        var text = go.AddComponent<Text>();
        text.color = new Color(1, 1, 1, 1);
        var t = go.AddComponent<BaseText>();
        // From alpha 1 to 0 in 1 s, three frames of 0.1 s leave 0.7, which only a linear ease
        // gives. The colour tween is read the same way: red is half way after five frames.
        t.TweenFade(0f, 1f);
        host.RunFrames(3);
        Assert.Equal(0.7f, text.color.a, 3);
        t.TweenColor(new Color(0, 0, 0, 1), 1f);
        host.RunFrames(5);
        Assert.Equal(0.5f, text.color.r, 2);
    }
}
