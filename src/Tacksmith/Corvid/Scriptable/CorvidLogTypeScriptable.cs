using Corvid.Utils;
using Engine;

namespace Corvid.Scriptable;

/// <summary>The log types meant to be shown. Loaded by the log manager; the silent manager reads no further.</summary>
public sealed class CorvidLogTypeScriptable : ScriptableObject
{
    public CorvidLogType[] logTypes = Array.Empty<CorvidLogType>();
}
