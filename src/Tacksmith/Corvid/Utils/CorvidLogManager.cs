using Corvid.Scriptable;
using Engine;

namespace Corvid.Utils;

/// <summary>
/// The one log manager of the framework. Every message routed through it is discarded: the four
/// <c>Log</c> operations accept their arguments and do nothing, so callers ask <see cref="Keeps"/>
/// first and skip composing a text nobody reads.
/// </summary>
public sealed class CorvidLogManager : Component
{
    public CorvidLogTypeScriptable? settings;

    public static CorvidLogManager? s_instance;

    public static CorvidLogManager? GetInstance() => s_instance;

    protected override void Awake()
    {
        s_instance = this;
        var assets = Resources.LoadAll<CorvidLogTypeScriptable>();
        settings = assets.Length > 0 ? assets[0] : null;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Whether a message of this type would be kept. Nothing is, since <c>Log</c> is silent.</summary>
    public bool Keeps(CorvidLogType logType) => false;

    public void Log(CorvidLogType logType, string? message) { }

    public void Log(CorvidLogType logType, string? message, EngineObject? context) { }

    public void Log(CorvidLogType logType, Dictionary<string, object>? parameters) { }

    public void Log(CorvidLogType logType, string? message, Dictionary<string, object>? parameters) { }

    public string WrapMessage(CorvidLogType logType, string message) =>
        "Corvid Log: " + logType.ToString() + "\n" + message;
}
