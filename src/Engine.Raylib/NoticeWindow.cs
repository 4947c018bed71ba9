using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A small window that shows one message for a few seconds, or until it is closed: how a program started from a
/// desktop shortcut, with no terminal to print to, tells the player why it will not start.
/// </summary>
public static class NoticeWindow
{
    const int Width = 560, Height = 170, FontSize = 20, Margin = 24;

    /// <summary>Shows <paramref name="message"/>; does nothing where no window can be had (the caller printed it already).</summary>
    public static void Show(string title, string message, double seconds)
    {
        try { RaylibRuntime.Prepare(); }
        catch (DesktopUnavailableException) { return; }
        RaylibRuntime.BeginOpening(quiet: true);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(Width, Height, title);
        RaylibRuntime.EndOpening();
        if (!RL.IsWindowReady()) return;
        RL.SetTargetFPS(30);
        var lines = Wrap(message, Width - 2 * Margin);
        double until = RL.GetTime() + seconds;
        while (!RL.WindowShouldClose() && RL.GetTime() < until && !RL.IsKeyPressed(KeyboardKey.Enter) && !RL.IsMouseButtonPressed(MouseButton.Left))
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(40, 30, 28, 255));
            int y = (Height - lines.Count * (FontSize + 6)) / 2;
            foreach (var line in lines)
            {
                RL.DrawText(line, Margin, y, FontSize, new Raylib_cs.Color(245, 235, 220, 255));
                y += FontSize + 6;
            }
            RL.EndDrawing();
        }
        RL.CloseWindow();
    }

    /// <summary>Words in lines no wider than <paramref name="width"/> pixels of raylib's own font.</summary>
    static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && RL.MeasureText(longer, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
