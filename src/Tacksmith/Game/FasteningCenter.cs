using Corvid.Core;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>The glowing marker around a nail: it takes the colour of the rating of the hit on its fastening.</summary>
public class FasteningCenter : Base
{
    Fastening fastening = null!;

    protected override void Awake()
    {
        base.Awake();
        fastening = GetComponentInParent<Fastening>(true)!;
        fastening.AddOnHammered(OnHammered);
    }

    void OnHammered(float power, HammerHitInfo info)
    {
        Sequence(Color(info.color, 0.15f).SetEase(Ease.InSine));
    }
}
