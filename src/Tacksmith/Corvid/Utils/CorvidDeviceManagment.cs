using Engine;

namespace Corvid.Utils;

public static class CorvidDeviceManagment
{
    /// <summary>True for wide screens: width / height above 0.7 (a phone in portrait is about 0.56).</summary>
    public static bool IsTablet() => (float)Screen.width / (float)Screen.height > 0.7f;
}
