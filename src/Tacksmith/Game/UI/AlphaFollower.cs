using Engine;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>Keeps a graphic as transparent as another (a title on a fading cover), times its own authored alpha.</summary>
public class AlphaFollower : Component
{
    public Graphic source = null!;
    Graphic own = null!;
    float ownAlpha;

    protected override void Awake()
    {
        own = GetComponent<Graphic>() ?? throw new InvalidOperationException($"AlphaFollower on '{name}' needs a graphic on the same object");
        ownAlpha = own.color.a;
    }

    protected override void LateUpdate() => own.color = own.color.WithAlpha(source.color.a * ownAlpha);
}
