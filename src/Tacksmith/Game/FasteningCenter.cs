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
        // The marker's own material made now, not at the first hit that tints it; it waits as the spare that the
        // swap back to the shared material keeps, and is filled again from whichever material is shared then.
        _ = GetComponent<Engine.Rendering.Renderer>()?.material;
        for (int i = 0; i < fastening.replaceMaterialData.Count; i++)
        {
            _ = fastening.replaceMaterialData[i].activeMaterial?.instanceName;
            _ = fastening.replaceMaterialData[i].inactiveMaterial?.instanceName;
        }
    }

    void OnHammered(float power, HammerHitInfo info)
    {
        Sequence(Color(info.color, 0.15f).SetEase(Ease.InSine));
    }
}
