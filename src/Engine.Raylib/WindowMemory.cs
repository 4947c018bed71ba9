using System.Globalization;
using System.Text.Json;

namespace Engine.Raylib;

/// <summary>Where the window was: its windowed size and position (window pixels) and whether it was full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>A monitor's rectangle on the desktop, in window pixels.</summary>
public readonly record struct MonitorRect(int X, int Y, int Width, int Height);

/// <summary>
/// The window's placement kept between runs in a small file of its own in the data folder (<c>window.json</c>),
/// written whole (temporary file, flush, rename). A file that cannot be read or makes no sense is ignored with one
/// warning and replaced at the next save; nothing else depends on it.
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    /// <summary>The placement kept in <paramref name="path"/>; null when there is none or it is damaged (warned once).</summary>
    public static WindowPlacement? Load(string path)
    {
        string json;
        try
        {
            if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
            json = RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            Debug.LogWarning($"{path} {e.Message}; it is skipped and the window opens at its usual size.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{path} cannot be read ({LogText.Plain(e.Message)}); the window opens at its usual size.");
            return null;
        }
        var placement = Parse(json, out var problem);
        if (placement == null) Debug.LogWarning($"{path} is damaged ({problem}); the window opens at its usual size.");
        return placement;
    }

    /// <summary>Reads the file's text; on a fault returns null and says what is wrong.</summary>
    public static WindowPlacement? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            int Int(string name, int min, int max, ref string? fault)
            {
                if (fault != null) return 0;
                if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
                {
                    fault = $"{name}: a whole number is needed";
                    return 0;
                }
                if (n < min || n > max) fault = $"{name}: {n} is out of range ({min} to {max})";
                return n;
            }
            string? fault = null;
            int x = Int("x", -MaxCoordinate, MaxCoordinate, ref fault);
            int y = Int("y", -MaxCoordinate, MaxCoordinate, ref fault);
            int w = Int("width", MinWidth, MaxSide, ref fault);
            int h = Int("height", MinHeight, MaxSide, ref fault);
            bool full = false;
            if (fault == null)
            {
                if (!root.TryGetProperty("fullscreen", out var f) || f.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    fault = "fullscreen: true or false is needed";
                else full = f.GetBoolean();
            }
            problem = fault;
            return fault == null ? new WindowPlacement(x, y, w, h, full) : null;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>The largest window.json read: the game's own is one short line.</summary>
    public const long MaxFileBytes = 64 << 10;

    public const int MinWidth = 90, MinHeight = 160, MaxSide = 16384, MaxCoordinate = 100_000;

    public static string Format(WindowPlacement p) => string.Create(CultureInfo.InvariantCulture,
        $"{{ \"x\": {p.X}, \"y\": {p.Y}, \"width\": {p.Width}, \"height\": {p.Height}, \"fullscreen\": {(p.Fullscreen ? "true" : "false")} }}\n");

    /// <summary>Writes the placement whole; a folder that cannot be written costs only the memory (one warning).</summary>
    public static bool Save(string path, WindowPlacement placement)
    {
        try
        {
            AtomicFile.WriteAllText(path, Format(placement));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The window's size and place could not be kept in {path} ({e.Message}).");
            return false;
        }
    }

    /// <summary>Queues <see cref="Save"/> on <paramref name="writer"/> (the data folder's writer: quitting waits for it).</summary>
    public static void SaveOn(DiskWriter writer, string path, WindowPlacement placement) => writer.Enqueue(new SaveJob(path, placement));

    sealed class SaveJob(string path, WindowPlacement placement) : IDiskJob
    {
        public void Run() => Save(path, placement);
    }

    /// <summary>
    /// Whether a window at this place can be grabbed: a strip along its top (where the title bar is) lies at least
    /// partly on one of the monitors. A monitor unplugged since leaves the window where the system puts it.
    /// </summary>
    public static bool IsOnScreen(WindowPlacement p, ReadOnlySpan<MonitorRect> monitors)
    {
        const int Strip = 40, Grip = 48;
        foreach (var m in monitors)
        {
            int left = Math.Max(p.X, m.X), right = Math.Min(p.X + p.Width, m.X + m.Width);
            int top = Math.Max(p.Y, m.Y), bottom = Math.Min(p.Y + Strip, m.Y + m.Height);
            if (right - left >= Grip && bottom > top) return true;
        }
        return false;
    }

    /// <summary>
    /// How to open the window: the command line wins (a size given there keeps the window windowed at that size,
    /// --fullscreen makes it full screen); what it leaves open comes from the remembered placement, else the defaults.
    /// The position is only a wish: it is used when it is still on a screen.
    /// </summary>
    public static (int Width, int Height, bool Fullscreen, (int X, int Y)? Position) Choose(
        WindowPlacement? remembered, int width, int height, bool sizeGiven, bool fullscreenGiven)
    {
        if (remembered is not WindowPlacement r) return (width, height, fullscreenGiven, null);
        if (sizeGiven) return (width, height, fullscreenGiven, (r.X, r.Y));
        return (r.Width, r.Height, fullscreenGiven || r.Fullscreen, (r.X, r.Y));
    }
}
