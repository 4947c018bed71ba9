using Corvid.Core;

namespace Tacksmith.Content;

/// <summary>A plain scene object that moves and tweens through the component base: loose parts, the hammer's shake holder.</summary>
public class Prop : Base
{
}
