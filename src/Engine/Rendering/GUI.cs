using Engine.UI;

namespace Engine.Rendering;

/// <summary>The look of an overlay label.</summary>
public sealed class GUIStyle
{
    /// <summary>Em size in screen pixels.</summary>
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public GUIStyleState normal = new();
}

public sealed class GUIStyleState
{
    public Color textColor = Color.white;
}

/// <summary>One label queued by <see cref="GUI.Label(Rect, string, GUIStyle)"/>.</summary>
public readonly record struct GUILabel(Rect position, string text, int fontSize, TextAnchor alignment, Color color);

/// <summary>
/// Immediate-mode overlay drawing for diagnostics, called from a component's <c>OnGUI</c>. Rects are in screen
/// pixels with the origin at the top-left and y down; labels are drawn over everything else in the frame they
/// were queued in, in the shipped UI font, and are not clipped to their rect.
/// </summary>
public static class GUI
{
    /// <summary>Multiplied into every label's colour.</summary>
    public static Color color
    {
        get => World.Current.GetSystem<GUIOverlay>().tint;
        set => World.Current.GetSystem<GUIOverlay>().tint = value;
    }

    public static void Label(Rect position, string text) => Label(position, text, null);

    public static void Label(Rect position, string text, GUIStyle? style)
    {
        var overlay = World.Current.GetSystem<GUIOverlay>();
        style ??= overlay.defaultStyle;
        overlay.Add(new GUILabel(position, text ?? "", Math.Max(1, style.fontSize), style.alignment, style.normal.textColor * overlay.tint));
    }
}

/// <summary>The labels of this frame's overlay pass; a backend draws and clears them after <c>World.DrawGUI</c>.</summary>
public sealed class GUIOverlay : EngineSystem
{
    readonly List<GUILabel> labels = new();
    internal readonly GUIStyle defaultStyle = new();
    internal Color tint = Color.white;

    public IReadOnlyList<GUILabel> Labels => labels;

    internal void Add(GUILabel label) => labels.Add(label);

    public void Clear() => labels.Clear();

    /// <summary>Labels queued outside a drawn frame (no window) would only pile up.</summary>
    public override void OnEndOfFrame() => labels.Clear();
}
