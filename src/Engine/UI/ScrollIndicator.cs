namespace Engine.UI;

/// <summary>
/// Shows where a vertical <see cref="ScrollRect"/> stands: a thumb in this object's rect (the track), as tall as the
/// share of the list in view and as far down as the list is scrolled. With everything in view the thumb is hidden.
/// </summary>
public sealed class ScrollIndicator : Component
{
    public ScrollRect? scroll;
    /// <summary>A child of the track, anchored and pivoted at its top.</summary>
    public RectTransform? thumb;
    /// <summary>The shortest the thumb gets, in the track's units.</summary>
    public float minThumb = 40f;

    protected internal override void LateUpdate()
    {
        if (scroll == null || thumb == null || transform is not RectTransform track) return;
        var (view, content) = scroll.Extents;
        bool fits = content.height <= view.height + 0.5f;
        if (thumb.gameObject.activeSelf == fits) thumb.gameObject.SetActive(!fits);
        if (fits) return;
        float length = track.rect.height;
        float size = MathF.Min(length, MathF.Max(minThumb, length * view.height / content.height));
        float down = 1f - scroll.normalizedPosition.Y;
        thumb.sizeDelta = new Vec2(thumb.sizeDelta.X, size);
        thumb.anchoredPosition = new Vec2(thumb.anchoredPosition.X, -(length - size) * down);
    }
}
