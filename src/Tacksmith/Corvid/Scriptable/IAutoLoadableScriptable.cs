using Engine;

namespace Corvid.Scriptable;

/// <summary>Base of the settings assets that the registry loads at start-up and hands out by class.</summary>
public abstract class IAutoLoadableScriptable : ScriptableObject
{
}
