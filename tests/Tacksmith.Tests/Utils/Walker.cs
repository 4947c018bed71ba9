using Engine;

namespace Tacksmith.Tests.Utils;

/// <summary>Moves its object by a fixed step in every Update (before components added after it).</summary>
sealed class Walker : Component
{
    public Vec3 step;
    protected override void Update() => transform.position += step;
}
