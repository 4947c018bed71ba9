/*
 * Works out the data folder's path from the override, the platform and the environment, and
 * creates nothing on disk.
 */
namespace Engine;

/// <summary>The per-user folder for preferences, the analytics log and screenshots.</summary>
public static class DataFolder
{
    /// <summary>The folder for an application name; <paramref name="overrideDir"/> wins when given.</summary>
    public static string Resolve(string appName, string? overrideDir = null)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Capitalise(appName));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", Capitalise(appName));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME counts as unset, since it would make the folder depend on the
        // current directory.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        // "MyGame" becomes "mygame" here; on a case-sensitive file system another casing would
        // miss existing data.
        return Path.Combine(baseDir, appName.ToLowerInvariant());
    }

    /// <summary>
    /// The length check keeps s[0] from throwing on an empty name.
    /// </summary>
    static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
