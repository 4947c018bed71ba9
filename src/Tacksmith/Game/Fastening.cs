using Corvid.Pool;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine.Rendering;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>
/// One nail waiting to be driven in. Pooled: the furniture seats one on every pivot of the current group. A hit
/// sinks the nail in proportion to its power up to the perfect power and bends it by whatever lies beyond.
/// </summary>
public class Fastening : PoolableElement
{
    /// <summary>How far the nail sinks along its local y at or above the perfect power.</summary>
    public float nailOffset = 0.5f;
    /// <summary>The nail's mesh; blend shape 0 bends it (0 straight, 100 fully bent).</summary>
    public SkinnedMeshRenderer nailRenderer = null!;
    public ParentRestore nail = null!;
    public List<ReplaceMaterialData> replaceMaterialData = new();

    Action<float, HammerHitInfo>? onHammered;
    HammerSettings hammerSettings = null!;
    NailSettings nailSettings = null!;

    public void AddOnHammered(Action<float, HammerHitInfo> listener) => onHammered += listener;
    public void RemoveOnHammered(Action<float, HammerHitInfo> listener) => onHammered -= listener;

    protected override void Awake()
    {
        base.Awake();
        var settings = ScriptableManager.GetScriptable<GameSettings>();
        hammerSettings = settings.hammerSettings;
        nailSettings = settings.nailSettings;
        nail.Save();
    }

    public override void OnRetrieved()
    {
        // Whatever the previous level did to it: straight, unsunk, not highlighted.
        nailRenderer.SetBlendShapeWeight(0, 0f);
        nail.Restore();
        DeactivateMaterial();
    }

    public void ActivateMaterial()
    {
        for (int i = 0; i < replaceMaterialData.Count; i++) replaceMaterialData[i].ActivateMaterial();
    }

    public void DeactivateMaterial()
    {
        for (int i = 0; i < replaceMaterialData.Count; i++) replaceMaterialData[i].DeactivateMaterial();
    }

    /// <summary>
    /// Sinks the nail by <paramref name="share"/> of what the power drives (a hardwood nail takes two strikes of a
    /// half each) and bends it by the strike's overpower, never straightening a bend an earlier strike made.
    /// </summary>
    public void Hammer(float hammerPower, HammerHitInfo hammerHitInfo, float share = 1f)
    {
        float depth = HitRatings.SinkDepth(hammerSettings, hammerPower) * share;
        float bend = HitRatings.BendWeight(hammerSettings, hammerPower);
        float y0 = nail.GetLocalPositionY();
        Sequence(nail.MoveLocalY(y0 - depth * nailOffset, depth * nailSettings.maxPowerMoveTime).SetEase(nailSettings.maxPowerMoveEase));
        if (bend > nailRenderer.GetBlendShapeWeight(0)) nailRenderer.SetBlendShapeWeight(0, bend);
        onHammered?.Invoke(hammerPower, hammerHitInfo);
    }

    /// <summary>A small nail of its twist is drawn smaller on its pivot.</summary>
    public void SetSmall(bool small) => transform.localScale = new Vec3(small ? SmallScale : 1f);

    public const float SmallScale = 0.7f;
}
