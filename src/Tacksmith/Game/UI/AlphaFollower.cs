using Engine;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// Keeps a graphic as transparent as another (a title on a fading cover), times its own authored alpha. A text's
/// outline is drawn as a stack of offset copies, so at half alpha the stack would be nearly opaque and the title
/// would show as a dark blob on a half-faded cover; the outline's alpha is lowered so the whole stack fades like the fill.
/// </summary>
public class AlphaFollower : Component
{
    /// <summary>How many offset copies the backend stacks to draw a text's outline.</summary>
    public const int OutlineCopies = 8;

    public Graphic source = null!;
    Graphic own = null!;
    Text? text;
    float ownAlpha, outlineAlpha, shadowAlpha;

    protected override void Awake()
    {
        own = GetComponent<Graphic>() ?? throw new InvalidOperationException($"AlphaFollower on '{name}' needs a graphic on the same object");
        ownAlpha = own.color.a;
        text = own as Text;
        if (text != null)
        {
            outlineAlpha = text.outlineColor.a;
            shadowAlpha = text.shadowColor.a;
        }
    }

    protected override void LateUpdate()
    {
        float a = source.color.a;
        own.color = own.color.WithAlpha(a * ownAlpha);
        if (text == null) return;
        text.outlineColor = text.outlineColor.WithAlpha(StackedAlpha(a) * outlineAlpha);
        // The shadow sits under the whole title; squaring keeps it from darkening the cover ahead of the letters.
        text.shadowColor = text.shadowColor.WithAlpha(a * a * shadowAlpha);
    }

    /// <summary>The alpha of one copy such that <see cref="OutlineCopies"/> stacked copies cover like one of alpha <paramref name="a"/>.</summary>
    public static float StackedAlpha(float a)
    {
        a = Mathf.Clamp01(a);
        return a >= 1f ? 1f : 1f - MathF.Pow(1f - a, 1f / OutlineCopies);
    }
}
