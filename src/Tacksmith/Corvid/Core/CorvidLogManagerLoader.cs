using Corvid.Utils;
using Engine;

namespace Corvid.Core;

/// <summary>Creates the persistent log manager at start-up, last of the auto-loaded steps.</summary>
public sealed class CorvidLogManagerLoader : IAutoLoadable
{
    CorvidLogManagerLoader() { }

    public static void Initialize()
    {
        var go = new GameObject(nameof(CorvidLogManager));
        go.AddComponent<CorvidLogManager>();
    }
}
