using System.Globalization;
using System.Text;
using Corvid.Core;
using Engine.Tweening;
using Engine.UI;

namespace Corvid.UI;

/// <summary>A UI text with setters and tween shortcuts. The tweens are returned playing, unnamed and linear; the caller owns them.</summary>
public class BaseText : Base
{
    Text? cachedTextComponent;

    public Text TextComponent => cachedTextComponent ??= GetComponent<Text>()
        ?? throw new InvalidOperationException($"'{name}' has no UI text for its BaseText");

    public virtual Text GetTextComponent() => TextComponent;

    public virtual void SetText(string text) => TextComponent.text = text;

    public virtual void SetText(int text) => SetText(Corvid.Utils.NumberTexts.Of(text));

    /// <summary>All four channels of the text's colour to <paramref name="to"/>.</summary>
    public virtual Tween TweenColor(Engine.Color to, float duration) => TextComponent.TweenColor(to, duration);

    public virtual Tween TweenFade(float to, float duration) => TextComponent.TweenFade(to, duration);

    /// <summary>
    /// Types <paramref name="to"/> over the current string, character by character: after a fraction t of the time,
    /// the first t of the new string's visible characters replace as many of the old one's. Rich-text tags count as
    /// no characters and are never cut.
    /// </summary>
    public virtual Tween TweenText(string to, float duration)
    {
        var text = TextComponent;
        string from = text.text;
        to ??= "";
        int total = VisibleLength(to);
        var builder = new StringBuilder(Math.Max(from.Length, to.Length) + 8);
        int shown = -1;
        return Tween.Value(0f, 1f, duration, t =>
        {
            int n = t >= 1f ? total : Math.Min(total, (int)MathF.Round(t * total));
            if (n == shown) return;
            shown = n;
            text.text = Typed(from, to, n, builder);
        }).SetTarget(text);
    }

    static int VisibleLength(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int tagEnd = TagEnd(s, i);
            if (tagEnd >= 0) { i = tagEnd; continue; }
            n++;
        }
        return n;
    }

    /// <summary>The index of the '&gt;' that closes a tag starting at <paramref name="i"/>, or -1 when none starts there.</summary>
    static int TagEnd(string s, int i)
    {
        if (s[i] != '<') return -1;
        int close = s.IndexOf('>', i + 1);
        if (close < 0) return -1;
        int open = s.IndexOf('<', i + 1);
        return open >= 0 && open < close ? -1 : close;
    }

    static string Typed(string from, string to, int visible, StringBuilder b)
    {
        b.Clear();
        int count = 0, i = 0;
        for (; i < to.Length; i++)
        {
            int tagEnd = TagEnd(to, i);
            if (tagEnd >= 0) { b.Append(to, i, tagEnd - i + 1); i = tagEnd; continue; }
            if (count == visible) break;
            b.Append(to[i]);
            count++;
        }
        // Tags of the new string that follow the typed part are kept, so an opened tag is always closed.
        for (; i < to.Length; i++)
        {
            int tagEnd = TagEnd(to, i);
            if (tagEnd >= 0) { b.Append(to, i, tagEnd - i + 1); i = tagEnd; }
        }
        // The old string's characters beyond those typed so far stay until they are overwritten.
        int skipped = 0;
        for (int j = 0; j < from.Length; j++)
        {
            int tagEnd = TagEnd(from, j);
            if (tagEnd >= 0) { if (skipped >= visible) b.Append(from, j, tagEnd - j + 1); j = tagEnd; continue; }
            if (skipped++ >= visible) b.Append(from[j]);
        }
        return b.ToString();
    }
}

/// <summary>A text and an icon side by side, kept centred together on x = 0 with a fixed gap whatever the text's length.</summary>
public class TextWithImage : Base
{
    public Base? leftComponent;
    public Base? rightComponent;
    public float distanceBetween;
    public bool isTextAtLeft;
    public Base? image;
    public BaseText? text;

    public BaseText? GetText() => text;

    public void SetText(string value)
    {
        TrySetupReferences();
        text!.SetText(value);
        CenterText();
    }

    /// <summary>Resolves which side holds the text, once.</summary>
    public virtual void TrySetupReferences()
    {
        if (text != null) return;
        if (leftComponent is BaseText left)
        {
            isTextAtLeft = true;
            text = left;
            image = rightComponent;
        }
        else
        {
            isTextAtLeft = false;
            text = rightComponent as BaseText;
            image = leftComponent;
        }
    }

    public virtual void CenterText()
    {
        float tw = text!.GetPreferredWidth();
        float iw = image!.GetRectWidth();
        float d = distanceBetween;
        float half = (tw + d + iw) / 2f;
        if (isTextAtLeft)
        {
            float textX = tw / 2f - half;
            text.SetAnchoredPositionX(textX);
            image.SetAnchoredPositionX(textX + tw / 2f + d + iw / 2f);
        }
        else
        {
            float imageX = iw / 2f - half;
            image.SetAnchoredPositionX(imageX);
            text.SetAnchoredPositionX(imageX + iw / 2f + d + tw / 2f);
        }
    }
}

/// <summary>A box that takes its text's preferred width plus a fixed margin whenever its text is set.</summary>
public class ResizableTextHolder : Base
{
    public float additionalSize;
    public Text? text;

    public void SetText(string value)
    {
        text!.text = value;
        Resize();
    }

    public void Resize() => SetRectWidth(text!.preferredWidth + additionalSize);
}

/// <summary>A text in a row that is laid out again whenever the text is set.</summary>
public class ResizableTextHolder2 : Base
{
    public Text? text;
    public IBaseLayoutGroup? layoutGroup;

    public void SetText(string value)
    {
        text!.text = value;
        layoutGroup!.UpdateLayout();
    }
}

/// <summary>A row of elements laid out by their preferred widths around x = 0 of the parent.</summary>
public abstract class IBaseLayoutGroup : Base
{
    public enum Align { Left = 0, Center = 1, Right = 2 }

    public float spacing;
    public Align align = Align.Center;
    public Base[] elements = Array.Empty<Base>();

    public abstract void UpdateLayout();
}

/// <summary>
/// A horizontal row: each element's pivot is placed at its left edge plus half its preferred width, the edges
/// following each other with <see cref="IBaseLayoutGroup.spacing"/> between. Left starts at x = 0, Right ends there,
/// Center is centred on it. Its own preferred width is the row's total, so rows can be nested.
/// </summary>
public class BaseHorizontalLayoutGroup : IBaseLayoutGroup
{
    /// <summary>The elements' preferred widths and the gaps between them (0 for an empty row).</summary>
    public float GetTotalWidth()
    {
        if (elements.Length == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < elements.Length; i++) sum += elements[i].GetPreferredWidth();
        return sum + spacing * (elements.Length - 1);
    }

    public override float GetPreferredWidth() => GetTotalWidth();

    public override void UpdateLayout()
    {
        switch (align)
        {
            case Align.Left: UpdateLayotAlignLeft(); break;
            case Align.Center: UpdateLayotAlignCenter(); break;
            case Align.Right: UpdateLayotAlignRight(); break;
        }
    }

    public void UpdateLayotAlignLeft() => LayOut(0f);
    public void UpdateLayotAlignCenter() => LayOut(-GetTotalWidth() / 2f);
    public void UpdateLayotAlignRight() => LayOut(-GetTotalWidth());

    void LayOut(float startX)
    {
        float x = startX;
        for (int i = 0; i < elements.Length; i++)
        {
            float w = elements[i].GetPreferredWidth();
            elements[i].SetAnchoredPositionX(x + w / 2f);
            x += w + spacing;
        }
    }
}
