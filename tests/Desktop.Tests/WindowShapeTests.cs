using System.Globalization;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The start screen drawn after the window changed shape while running (a live resize, F11) against a window that
/// started at that shape: the same picture, the caption, the play button and the piece where they belong.
/// </summary>
public class WindowShapeTests
{
    /// <summary>What of the start screen is missing from a play-area picture, or null when all is there.</summary>
    static string? StartScreenFault(Png png)
    {
        int w = png.Width, h = png.Height;
        (int R, int G, int B) At(float fx, float fy) => png.At((int)(fx * w), (int)(fy * h));
        int Count(float x0, float y0, float x1, float y1, Func<(int R, int G, int B), bool> match)
        {
            int n = 0;
            for (int y = (int)(y0 * h); y < (int)(y1 * h); y++)
            for (int x = (int)(x0 * w); x < (int)(x1 * w); x++)
                if (match(png.At(x, y))) n++;
            return n;
        }
        int area = w * h;
        // "LEVEL 1": white letters in a band near the top, across the middle.
        int white = Count(0.25f, 0.14f, 0.75f, 0.2f, p => p.R > 235 && p.G > 235 && p.B > 235);
        if (white < area / 800) return $"no caption near the top ({white} white pixels)";
        // PLAY: a green pill below the middle.
        var play = At(0.3f, 0.735f);
        if (!(play.G > play.R + 60 && play.G > play.B + 60)) return $"no green play button at (0.3, 0.735): {play}";
        // The piece: wood in the middle.
        int wood = Count(0.4f, 0.42f, 0.6f, 0.48f, p => p.R > 140 && p.R > p.G + 20 && p.G > p.B + 20);
        if (wood < area / 400) return $"no wooden piece in the middle ({wood} wood pixels)";
        return null;
    }

    /// <summary>Root-mean-square difference of two same-sized pictures, 0 (same) to 1.</summary>
    static double Rmse(Png a, Png b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var p = a.At(x, y);
            var q = b.At(x, y);
            sum += Sq(p.R - q.R) + Sq(p.G - q.G) + Sq(p.B - q.B);
        }
        return Math.Sqrt(sum / (3.0 * a.Width * a.Height)) / 255.0;
        static double Sq(int d) => (double)d * d;
    }

    static Png StartedAt(params string[] size)
    {
        var dir = DesktopProcess.TempFolder();
        var shot = Path.Combine(dir, "start.png");
        var run = DesktopProcess.RunInWindow(["--frames", "150", "--screenshot", shot, "--data-dir", dir, .. size]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        Assert.Null(StartScreenFault(png));
        return png;
    }

    static Png LiveShot(RunningGame game, string dir, int width, int height, string what) =>
        game.ScreenshotUntil(dir, p => p.Width == width && p.Height == height && StartScreenFault(p) == null, what);

    [TypingWindowFact]
    public void After_a_live_resize_to_landscape_and_back_the_picture_is_that_of_a_window_started_at_that_size()
    {
        var portrait = StartedAt();
        var landscape = StartedAt("--width", "1280", "--height", "720");
        Assert.Equal((405, 720), (landscape.Width, landscape.Height));

        var dir = DesktopProcess.TempFolder();
        using var game = new RunningGame(["--frames", "100000", "--data-dir", dir]);
        LiveShot(game, dir, 540, 960, "the start screen");
        // Both ways, twice, with a tiny window in between.
        for (int round = 0; round < 2; round++)
        {
            game.Resize(1280, 720);
            var wide = LiveShot(game, dir, 405, 720, "the start screen after a resize to 1280 × 720");
            Assert.InRange(Rmse(wide, landscape), 0, 0.05);
            if (round == 0)
            {
                // The pointer follows the moved play area: SETTINGS is now 437 pixels to the right.
                game.Click(437 + 405 / 2, 720 * 820 / 960);
                game.ScreenshotUntil(dir, p => p.Width == 405 && Near(p.At(202, 315), (255, 255, 255), 8) && Near(p.At(112, 360), (255, 255, 255), 8),
                    "the settings panel opened by a click in the resized window");
                game.Press("Escape");
                LiveShot(game, dir, 405, 720, "the start screen again");
            }
            game.Resize(120, 200);
            game.Resize(540, 960);
            var tall = LiveShot(game, dir, 540, 960, "the start screen after a resize back to 540 × 960");
            Assert.InRange(Rmse(tall, portrait), 0, 0.05);
        }
    }

    [TypingWindowFact]
    public void F11_on_a_landscape_screen_draws_what_starting_in_full_screen_draws()
    {
        // The test display is 1280 × 1024: full screen is a 576 × 1024 play area in the middle.
        var started = StartedAt("--fullscreen");
        Assert.Equal((576, 1024), (started.Width, started.Height));

        var dir = DesktopProcess.TempFolder();
        using var game = new RunningGame(["--frames", "100000", "--data-dir", dir]);
        LiveShot(game, dir, 540, 960, "the start screen");
        game.Press("F11");
        var full = LiveShot(game, dir, 576, 1024, "the start screen in full screen");
        Assert.InRange(Rmse(full, started), 0, 0.05);
        game.Press("F11");
        LiveShot(game, dir, 540, 960, "the start screen back in its window");
    }

    [TypingWindowFact]
    public void A_click_whose_press_and_release_arrive_together_presses_the_button_and_strikes_on_the_play_field()
    {
        var dir = DesktopProcess.TempFolder();
        using var game = new RunningGame(["--frames", "100000", "--data-dir", dir]);
        LiveShot(game, dir, 540, 960, "the start screen");

        // SETTINGS: the white card of the settings panel comes up in the middle.
        game.Click(270, 820);
        game.ScreenshotUntil(dir, p => Near(p.At(270, 420), (255, 255, 255), 8) && Near(p.At(150, 480), (255, 255, 255), 8), "the settings panel");
        game.Press("Escape");
        LiveShot(game, dir, 540, 960, "the start screen again");

        // PLAY, then one quick click on the field: a strike that short is the weakest, and the nail's marker takes its colour.
        game.Click(270, 706);
        game.ScreenshotUntil(dir, p => Marker(p) == "idle", "the nail waiting for a strike");
        // The marker shows while the piece is still settling; strikes count a moment later.
        Thread.Sleep(1000);
        game.Click(270, 500);
        game.ScreenshotUntil(dir, p => Marker(p) == "struck", "the nail's marker in the colour of a soft strike");
    }

    [ScreenOfSizeTheory]
    [InlineData(1920, 1080)]   // landscape
    [InlineData(1000, 2000)]   // portrait, taller than 9:16
    [InlineData(1200, 1200)]   // square
    public void Starting_in_full_screen_on_a_screen_of_any_shape_draws_what_a_window_of_the_play_areas_size_draws(int width, int height)
    {
        var display = Display.OfSize(width, height, out var reason) ?? throw new InvalidOperationException(reason);
        var area = Engine.Raylib.PlayArea.Fit(width, height);
        Png Run(params string[] how)
        {
            var dir = DesktopProcess.TempFolder();
            var shot = Path.Combine(dir, "shot.png");
            var run = DesktopProcess.Run(["--frames", "150", "--screenshot", shot, "--data-dir", dir, .. how],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(run.ExitCode == 0, run.ToString());
            return Png.Read(shot);
        }
        var full = Run("--fullscreen");
        Assert.Equal((area.Width, area.Height), (full.Width, full.Height));
        Assert.Null(StartScreenFault(full));
        var windowed = Run("--width", area.Width.ToString(CultureInfo.InvariantCulture), "--height", area.Height.ToString(CultureInfo.InvariantCulture));
        Assert.InRange(Rmse(full, windowed), 0, 0.05);
    }

    [ScaledScreenFact]
    public void On_a_display_at_twice_the_scale_the_picture_has_twice_the_pixels_and_matches_a_window_of_that_many_pixels()
    {
        // Xft.dpi 192 is a 2x display; the plain display of the same size draws the references.
        var scaled = Display.OfSize(2560, 2048, 192, out var reason) ?? throw new InvalidOperationException(reason);
        var plain = Display.OfSize(2560, 2048, out reason) ?? throw new InvalidOperationException(reason);
        RunResult Run(string display, string shot, params string[] how)
        {
            var run = DesktopProcess.Run(["--frames", "150", "--screenshot", shot, "--data-dir", Path.GetDirectoryName(shot)!, .. how],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(run.ExitCode == 0, run.ToString());
            return run;
        }
        Png Reference(params string[] how)
        {
            var shot = Path.Combine(DesktopProcess.TempFolder(), "plain.png");
            Run(plain, shot, how);
            return Png.Read(shot);
        }

        // Opened at its default 540 × 960 window units: a 1080 × 1920 framebuffer, screenshot and all.
        var shot = Path.Combine(DesktopProcess.TempFolder(), "scaled.png");
        var run = Run(scaled, shot);
        Assert.Contains("Drawing at 2x: a 1080 x 1920 framebuffer for a 540 x 960 window", run.Stdout + run.Stderr, StringComparison.Ordinal);
        var started = Png.Read(shot);
        Assert.Equal((1080, 1920), (started.Width, started.Height));
        Assert.Null(StartScreenFault(started));
        Assert.InRange(Rmse(started, Reference("--width", "1080", "--height", "1920")), 0, 0.05);

        // Resized live to 1280 × 720 units (2560 × 1440 pixels): an 810 × 1440 play area, and a click lands in units.
        var dir = DesktopProcess.TempFolder();
        using var game = new RunningGame(["--frames", "100000", "--data-dir", dir], scaled);
        LiveShot(game, dir, 1080, 1920, "the start screen at 2x");
        game.Resize(2560, 1440);
        var wide = LiveShot(game, dir, 810, 1440, "the start screen at 2x after a resize to 2560 × 1440 pixels");
        Assert.InRange(Rmse(wide, Reference("--width", "2560", "--height", "1440")), 0, 0.05);
        game.Click(2 * (437 + 405 / 2), 2 * (720 * 820 / 960));
        game.ScreenshotUntil(dir, p => p.Width == 810 && Near(p.At(404, 630), (255, 255, 255), 8) && Near(p.At(224, 720), (255, 255, 255), 8),
            "the settings panel opened by a click at 2x");
        game.Press("Escape");

        // F11: the whole 2560 × 2048 screen, a 1152 × 2048 play area drawn as full screen on a plain display draws it.
        game.Press("F11");
        var full = LiveShot(game, dir, 1152, 2048, "the start screen at 2x in full screen");
        Assert.InRange(Rmse(full, Reference("--fullscreen")), 0, 0.05);
    }

    [ScreenGrabWindowFact]
    public void In_full_screen_on_a_landscape_screen_the_scene_carries_on_beside_the_play_area_instead_of_dark_bars()
    {
        var dir = DesktopProcess.TempFolder();
        using var game = new RunningGame(["--fullscreen", "--frames", "100000", "--data-dir", dir]);
        LiveShot(game, dir, 576, 1024, "the start screen in full screen");
        var screen = GrabScreen(game, dir);

        // The play area is x 352..928. Above and below the floor each row is one colour from the area's edge out to
        // both sides of the screen, the camera's sky gradient at that height (the area spans the whole height) give
        // or take the fog, which lies over the whole screen: the sky reads as one across it.
        var skyTop = Tacksmith.Content.GameScene.SkyTop;
        var skyBottom = Tacksmith.Content.GameScene.SkyBottom;
        (int R, int G, int B) Sky(int y)
        {
            float t = y / 1023f;
            return ((int)MathF.Round((skyTop.r + (skyBottom.r - skyTop.r) * t) * 255),
                (int)MathF.Round((skyTop.g + (skyBottom.g - skyTop.g) * t) * 255),
                (int)MathF.Round((skyTop.b + (skyBottom.b - skyTop.b) * t) * 255));
        }
        foreach (float fy in new[] { 0.02f, 0.3f, 0.45f, 0.9f, 0.98f })
        {
            int y = (int)(fy * 1024);
            var edge = screen.At(355, y);
            Assert.True(Near(edge, Sky(y), 24), $"at the play area's edge (355, {y}): {edge}; the sky there is {Sky(y)}");
            foreach (int x in new[] { 10, 200, 345, 935, 1080, 1270 })
                Assert.True(Near(screen.At(x, y), edge, 6), $"at ({x}, {y}) beside the play area: {screen.At(x, y)}; at its edge {edge}");
        }
        // The warm floor disc under the stool reaches past both sides of the area and carries on there, unshaded.
        int floorY = 640;
        var sky = Sky(floorY);
        foreach (int x in new[] { 330, 950 })
        {
            var p = screen.At(x, floorY);
            Assert.True(p.R - p.B >= sky.R - sky.B + 30, $"at ({x}, {floorY}) beside the play area: {p}, no warmer than the sky {sky}");
        }
        foreach (var (beside, edge) in new[] { (345, 355), (935, 925) })
            Assert.True(Near(screen.At(beside, floorY), screen.At(edge, floorY), 6), $"the floor beside the area {screen.At(beside, floorY)}, at its edge {screen.At(edge, floorY)}");
    }

    [ScreenGrabWindowFact]
    public void In_full_screen_on_a_landscape_screen_a_pop_ups_dim_covers_the_whole_screen_not_a_pane_of_it()
    {
        var dir = DesktopProcess.TempFolder();
        using var game = new RunningGame(["--fullscreen", "--frames", "100000", "--data-dir", dir]);
        LiveShot(game, dir, 576, 1024, "the start screen in full screen");
        var before = GrabScreen(game, dir);
        // SETTINGS, in the 576 × 1024 play area at x 352..928.
        game.Click(352 + 288, 822 * 1024 / 960);
        game.ScreenshotUntil(dir, p => Near(p.At(288, 450), (255, 255, 255), 8) && Near(p.At(160, 510), (255, 255, 255), 8), "the settings panel");
        var dimmed = GrabScreen(game, dir);
        foreach (int y in new[] { 60, 500, 980 })
        {
            var edge = dimmed.At(355, y);
            Assert.True(edge.R + edge.G + edge.B < before.At(355, y).R + before.At(355, y).G + before.At(355, y).B - 60,
                $"the play area's edge at y {y} is not dimmed: {edge}, was {before.At(355, y)}");
            foreach (int x in new[] { 10, 345, 935, 1270 })
                Assert.True(Near(dimmed.At(x, y), edge, 8), $"at ({x}, {y}) beside the play area: {dimmed.At(x, y)}; dimmed at its edge {edge}");
        }
    }

    /// <summary>The whole 1280 × 1024 test screen, play area and all beside it.</summary>
    static Png GrabScreen(RunningGame game, string dir)
    {
        var grab = Path.Combine(dir, "screen.png");
        var psi = new System.Diagnostics.ProcessStartInfo("import", ["-window", "root", "-depth", "8", "PNG24:" + grab]) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = game.Display;
        using (var import = System.Diagnostics.Process.Start(psi)!) Assert.True(import.WaitForExit(30_000) && import.ExitCode == 0, "import failed");
        var screen = Png.Read(grab);
        Assert.Equal((1280, 1024), (screen.Width, screen.Height));
        return screen;
    }

    static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>The glowing marker round the nail's foot: "idle" (yellow), "struck" (the soft rating's blue) or "-".</summary>
    static string Marker(Png p)
    {
        int yellow = 0, blue = 0;
        for (int y = 672; y < 690; y++)
        for (int x = 230; x < 310; x++)
        {
            var c = p.At(x, y);
            if (c.R > 200 && c.G > 180 && c.B < 150) yellow++;
            if (c.B > 200 && c.B > c.R + 40) blue++;
        }
        return blue > 60 ? "struck" : yellow > 60 ? "idle" : "-";
    }
}
