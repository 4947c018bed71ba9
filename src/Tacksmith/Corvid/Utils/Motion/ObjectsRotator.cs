using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>A group of transforms spun together at one angular velocity (degrees per second, as Euler angles).</summary>
[Serializable]
public class ObjectsBatch
{
    public bool isLocal = true;
    public Vec3 angularVelocity;
    public Transform[] objects = Array.Empty<Transform>();
}

/// <summary>Spins every transform of every batch, batch by batch in order; missing or destroyed entries are skipped.</summary>
public class ObjectsRotator : LoopedComponent
{
    public UpdateType updateType = UpdateType.Normal;
    public ObjectsBatch[] batches = Array.Empty<ObjectsBatch>();

    protected override UpdateType Loop => updateType;

    protected override void LoopStep(float dt)
    {
        if (batches == null) return;
        for (int b = 0; b < batches.Length; b++)
        {
            var batch = batches[b];
            if (batch?.objects == null) continue;
            var step = batch.angularVelocity * dt;
            var space = batch.isLocal ? Space.Self : Space.World;
            for (int i = 0; i < batch.objects.Length; i++)
            {
                var t = batch.objects[i];
                if (t.IsAlive()) t.Rotate(step, space);
            }
        }
    }
}
