using Engine;

namespace Tacksmith;

/// <summary>Marks the root of a level template; the level's furniture and points are its descendants.</summary>
public class Level : Component
{
}
