using Corvid.Utils;

namespace Tacksmith;

/// <summary>The spot in front of the camera where the current fastening is brought to be hammered.</summary>
public class FasteningPoint : BaseSingleton<FasteningPoint>
{
}
