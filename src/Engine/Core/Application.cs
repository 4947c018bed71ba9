using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

public enum RuntimePlatform { Linux, Windows, OSX, IPhonePlayer, Android }

public static class PlatformInfo
{
    public static RuntimePlatform Current =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.Windows :
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSX : RuntimePlatform.Linux;

    /// <summary>The informational version of an assembly, without any source-revision suffix.</summary>
    public static string VersionOf(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }
}

/// <summary>Application-level queries and notifications of the current world.</summary>
public static class Application
{
    public static string version => World.Current.version;
    public static RuntimePlatform platform => World.Current.platform;
    public static bool isFocused => World.Current.hasFocus;
    public static bool isPlaying => true;

    /// <summary>-1 means the platform default (vsync on the desktop).</summary>
    public static int targetFrameRate
    {
        get => World.Current.time.targetFrameRate;
        set => World.Current.time.targetFrameRate = value;
    }

    /// <summary>Raised after every component's OnApplicationFocus hook.</summary>
    public static event Action<bool>? focusChanged
    {
        add => World.Current.focusEvent += value;
        remove => World.Current.focusEvent -= value;
    }

    /// <summary>Raised after every component's OnApplicationPause hook.</summary>
    public static event Action<bool>? pauseChanged
    {
        add => World.Current.pauseEvent += value;
        remove => World.Current.pauseEvent -= value;
    }

    /// <summary>Set by the host; asks it to stop after this frame.</summary>
    public static void Quit() => World.Current.quitRequested = true;
}

public sealed partial class World
{
    public bool quitRequested;
    internal Action<bool>? focusEvent, pauseEvent;
}
