namespace Corvid.Core;

/// <summary>
/// Marks a class whose one-time initialiser runs at start-up. The initialiser is a static method named
/// <c>Initialize</c> without parameters; <see cref="AutoLoader"/> calls it once per world.
/// </summary>
public interface IAutoLoadable
{
}
