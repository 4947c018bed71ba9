using Engine;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// Fades a text's outline and drop shadow with its letters. The backend draws them in their own colours, so a text
/// faded by its colour alone keeps a whole outline under a fading fill and turns into dark letters before it goes.
/// </summary>
public class OutlineFollowsFill : Component
{
    Text text = null!;
    float fill, outline, shadow;

    protected override void Awake()
    {
        text = GetComponent<Text>() ?? throw new InvalidOperationException($"OutlineFollowsFill on '{name}' needs a text on the same object");
        fill = MathF.Max(text.color.a, 1e-4f);
        outline = text.outlineColor.a;
        shadow = text.shadowColor.a;
    }

    protected override void LateUpdate()
    {
        float share = Mathf.Clamp01(text.color.a / fill);
        text.outlineColor = text.outlineColor.WithAlpha(outline * share);
        text.shadowColor = text.shadowColor.WithAlpha(shadow * share);
    }
}
