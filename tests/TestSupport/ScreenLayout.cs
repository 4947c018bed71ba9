using Engine;
using Engine.UI;
using Xunit;

namespace TestSupport;

/// <summary>
/// Boxes on screen in canvas units (a root overlay canvas: world x and y are canvas units), checked for what a
/// player must never see: two of them overlapping, or a text running over the edge of its card. Add anything
/// that has a screen box, a 3D piece's projected bounds as well as a UI rect.
/// </summary>
public sealed class ScreenLayout
{
    readonly List<(string name, Rect box)> boxes = new();

    public IReadOnlyList<(string name, Rect box)> Boxes => boxes;

    public ScreenLayout Add(string name, Rect box)
    {
        boxes.Add((name, box));
        return this;
    }

    /// <summary>A rect as laid out, without its own scale (a card caught mid pop-in counts at its full size).</summary>
    public ScreenLayout Add(string name, RectTransform rt) => Add(name, BoxOf(rt));

    /// <summary>The box a text's letters take (its measured line, placed by its alignment, with its outline).</summary>
    public ScreenLayout Add(string name, Text text) => Add(name, InkOf(text));

    public static Rect BoxOf(RectTransform rt)
    {
        var r = rt.rect;
        var s = rt.parent?.lossyScale ?? Vec3.One;
        var p = rt.position;
        return new Rect(p.X + r.x * s.X, p.Y + r.y * s.Y, r.width * s.X, r.height * s.Y);
    }

    public static Rect InkOf(Text text)
    {
        var rect = BoxOf(text.rectTransform);
        float w = text.preferredWidth + 2f * text.outlineWidth, h = text.preferredHeight + 2f * text.outlineWidth;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float x = column switch { 0 => rect.x, 1 => rect.x + (rect.width - w) / 2f, _ => rect.xMax - w };
        float y = row switch { 0 => rect.yMax - h, 1 => rect.y + (rect.height - h) / 2f, _ => rect.y };
        return new Rect(x, y, w, h);
    }

    /// <summary>Every pair of boxes that overlap (boxes that only touch do not), one line each.</summary>
    public List<string> Overlaps()
    {
        var found = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].box; var b = boxes[j].box;
                if (a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax)
                    found.Add($"{boxes[i].name} {Show(a)} overlaps {boxes[j].name} {Show(b)}");
            }
        return found;
    }

    public void AssertApart()
    {
        var found = Overlaps();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Fails unless <paramref name="inner"/> lies inside <paramref name="outer"/> with <paramref name="margin"/> to
    /// spare at the sides and <paramref name="verticalMargin"/> (the same when not given) above and below.
    /// </summary>
    public static void AssertInside(string what, Rect inner, Rect outer, float margin, float? verticalMargin = null)
    {
        float v = verticalMargin ?? margin;
        bool inside = inner.xMin >= outer.xMin + margin && inner.xMax <= outer.xMax - margin
            && inner.yMin >= outer.yMin + v && inner.yMax <= outer.yMax - v;
        Assert.True(inside, $"{what} {Show(inner)} is not inside {Show(outer)} with {margin} to spare at the sides and {v} above and below");
    }

    static string Show(Rect r) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"[{r.xMin:0}..{r.xMax:0} x {r.yMin:0}..{r.yMax:0}]");
}
