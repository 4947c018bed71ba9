/*
 * Runs the desktop program as a separate process through DesktopProcess, then judges it by what it
 * leaves behind: exit code, screenshot, console lines and the files in its data folder. Picture
 * tests read the PNG and probe pixels with row 0 at the top, comparing them with colours and sizes
 * taken from DemoScene or worked out from the camera and canvas scale. Tests about stored state
 * run the program more than once on the same data folder, so the order of those runs matters. The
 * exit code is asserted before anything else is read, so a failed start reports the run's own
 * output.
 */
using Desktop.Tests.Support;
using DemoScenes;
using Tacksmith.Desktop;
using EColor = Engine.Color;

namespace Desktop.Tests;

/// <summary>The real window under a (virtual) display: screenshots checked pixel by pixel.</summary>
[Collection(InProcessEngine.Name)]   // one test projects points with a camera in this process
public class WindowTests
{
    /// <summary>
    /// Returns the picture after 30 frames. The extra arguments come after the fixed ones, and the
    /// existence check turns a run that ended well without a picture into a readable failure.
    /// </summary>
    static Png Shoot(string scene, params string[] extra)
    {
        var dir = DesktopProcess.TempFolder();
        var shot = Path.Combine(dir, scene + ".png");
        var args = new List<string> { "--scene", scene, "--frames", "30", "--screenshot", shot, "--data-dir", dir };
        args.AddRange(extra);
        var run = DesktopProcess.RunInWindow(args);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot written\n" + run);
        return Png.Read(shot);
    }

    /// <summary>
    /// Scales components from 0..1 to 0..255 and rounds instead of truncating: 0.5 gives 127.5,
    /// which becomes 128.
    /// </summary>
    static (int R, int G, int B) Rgb(EColor c) => ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255));

    /// <summary>
    /// The tolerance is inclusive and holds for each channel alone, so three channels may all be
    /// off by the full amount.
    /// </summary>
    static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [WindowFact]
    public void Demo_scene_draws_the_gradient_sky_at_the_edges_and_the_wooden_stool_in_the_middle()
    {
        var png = Shoot("Demo");
        Assert.Equal((540, 960), (png.Width, png.Height));

        var top = Rgb(DemoScene.SkyTop);
        var bottom = Rgb(DemoScene.SkyBottom);
        for (int x = 0; x < png.Width; x += 27)
            Assert.True(Near(png.At(x, 0), top, 6), $"top edge at x={x} is {png.At(x, 0)}, sky top is {top}");

        // Down the left edge the sky turns steadily from the top colour towards the bottom one.
        var mid = ((top.R + bottom.R) / 2, (top.G + bottom.G) / 2, (top.B + bottom.B) / 2);
        Assert.True(Near(png.At(2, png.Height / 2), mid, 10), $"left edge half way down is {png.At(2, png.Height / 2)}, expected about {mid}");
        // Compares points 40 rows apart from y = 40 to y = 480. Red may not fall and blue may not
        // rise by more than one level, which leaves room for rounding and relies on a bottom
        // colour that is redder and less blue than the top.
        for (int y = 40; y <= png.Height / 2; y += 40)
        {
            var above = png.At(2, y - 40);
            var here = png.At(2, y);
            Assert.True(here.R >= above.R - 1 && here.B <= above.B + 1, $"the gradient turns back between y={y - 40} {above} and y={y} {here}");
        }

        // The seat, seen from above in the middle of the picture, is wood in its toon bands.
        var lit = Rgb(DemoScene.Wood);
        var shade = Rgb(DemoScene.WoodShadow);
        var half = ((lit.R + shade.R) / 2, (lit.G + shade.G) / 2, (lit.B + shade.B) / 2);
        int wood = 0, total = 0;
        // Samples 35 rows of 70 columns, 2450 points, so roughly 1715 must match the lit colour,
        // the shadow colour or the midpoint between them.
        for (int y = 310; y < 380; y += 2)
        for (int x = 200; x < 340; x += 2)
        {
            var p = png.At(x, y);
            total++;
            if (Near(p, lit, 14) || Near(p, shade, 14) || Near(p, half, 14)) wood++;
        }
        Assert.True(wood > total * 0.7, $"only {wood} of {total} pixels of the seat area are wood-coloured");

        int distinct = 0;
        var seen = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 3)
        for (int x = 0; x < png.Width; x += 3)
        {
            var p = png.At(x, y);
            // Packs the three channels into one int as a key; Add returns true only for a key not
            // yet in the set, so each colour counts once.
            if (seen.Add(p.R << 16 | p.G << 8 | p.B)) distinct++;
        }
        Assert.True(distinct > 200, $"the picture has only {distinct} colours");
    }

    [WindowFact]
    public void Looking_along_plus_z_shows_plus_x_on_the_right_plus_y_up_outer_faces_and_glass_back_to_front()
    {
        var png = Shoot("Axes");
        int w = png.Width, h = png.Height;
        // Sums of positions and pixel counts for red and green; sum divided by count gives the
        // average position, which stands for where each box is.
        long rx = 0, ry = 0, rn = 0, gx = 0, gy = 0, gn = 0;
        int rightOrder = 0, wrongOrder = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var p = png.At(x, y);
            if (p.R > 200 && p.G < 40 && p.B < 40) { rx += x; ry += y; rn++; }
            if (p.G > 200 && p.R < 40 && p.B < 40) { gx += x; gy += y; gn++; }
            // Red glass over blue glass over the grey background, blended in that order, or the other way round.
            if (Near(p, (137, 10, 74), 8)) rightOrder++;
            // The two blends swap red and blue, 63 levels apart, so with a tolerance of 8 no pixel
            // can count for both orders.
            if (Near(p, (74, 10, 137), 8)) wrongOrder++;
        }
        // Must come before the averages below, which would divide by zero if a box were missing.
        Assert.True(rn > 500 && gn > 500, $"red {rn} and green {gn} pixels");
        Assert.True(rx / rn > w * 3 / 4, $"the +x box is at x = {rx / rn} of {w}: not on the right");
        Assert.InRange(ry / rn, h * 2 / 5, h * 3 / 5);
        // Image rows count downwards, so +y pointing up means a small y: above row 320 in a
        // picture 960 high.
        Assert.True(gy / gn < h / 3, $"the +y box is at y = {gy / gn} of {h}: not at the top");
        Assert.InRange(gx / gn, w * 2 / 5, w * 3 / 5);

        // The centre box shows its white near face; its black far face and grey insides stay hidden.
        for (int dy = -40; dy <= 40; dy += 20)
        for (int dx = -40; dx <= 40; dx += 20)
            Assert.True(Near(png.At(w / 2 + dx, h / 2 + dy), (255, 255, 255), 3), $"centre box at ({dx}, {dy}) is {png.At(w / 2 + dx, h / 2 + dy)}");

        Assert.True(rightOrder > 500, $"{rightOrder} pixels show the near glass over the far one");
        // A single pixel in the swapped order fails the test, while the right order needs a solid
        // area, so that a scene without overlapping glass cannot pass.
        Assert.Equal(0, wrongOrder);

        // The tiled quad: v = 0 at the bottom, tiled twice, shifted half a tile to the left.
        using var host = new Engine.HeadlessHost(w, h);
        // The camera keeps its defaults and the host has the picture's size, so a projected point
        // lands on the right pixel only while the scene is viewed the same way.
        var cam = new Engine.GameObject("cam").AddComponent<Engine.Rendering.Camera>();
        // Takes u and v from 0 to 1 across the quad, whose centre is TilesPosition, and projects
        // that point into the picture. Viewport y grows upwards, hence 1 - vp.Y for the row. A
        // colour that fits no letter comes back with its values, so the failed comparison shows
        // it.
        string Sample(float u, float v)
        {
            var world = DemoScene.TilesPosition + new Vec3((u - 0.5f) * DemoScene.TilesSize, (v - 0.5f) * DemoScene.TilesSize, 0f);
            var vp = cam.WorldToViewportPoint(world);
            var p = png.At((int)(vp.X * w), (int)((1f - vp.Y) * h));
            return p switch
            {
                ( > 200, < 50, < 50) => "R",
                ( < 50, > 200, < 50) => "G",
                ( < 50, < 50, > 200) => "B",
                ( > 200, > 200, > 200) => "W",
                _ => $"?{p}",
            };
        }
        // The samples sit in the middle of each half tile. With two tiles and a shift of half a
        // tile, u = 0.125 reads the texture at 0.125 × 2 + 0.5 = 0.75, its right half, and v =
        // 0.125 reads it at 0.25, its lower half.
        Assert.Equal("G R G R", string.Join(' ', new[] { 0.125f, 0.375f, 0.625f, 0.875f }.Select(u => Sample(u, 0.125f))));
        Assert.Equal("W B W B", string.Join(' ', new[] { 0.125f, 0.375f, 0.625f, 0.875f }.Select(u => Sample(u, 0.875f))));
    }

    [WindowFact]
    public void Fog_mixed_into_the_fragments_behind_its_plane_looks_as_the_translucent_fog_mesh_does()
    {
        // Left: the fog as a function of what lies behind the plane; right, mirrored: the same fog blended as a mesh.
        var png = Shoot("Fog");
        // The loop stops two columns short of the middle, so the seam where the two versions meet
        // is not compared. At 540 × 960 that leaves 268 × 960 = 257,280 pairs, of which fewer than
        // 1286 may differ.
        int w = png.Width, h = png.Height, differing = 0, compared = 0;
        var worst = (x: 0, y: 0, d: 0);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w / 2 - 2; x++)
        {
            var a = png.At(x, y);
            var b = png.At(w - 1 - x, y);
            // The largest difference in a single channel, not the sum, is what the limit of 3
            // levels applies to.
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            compared++;
            if (d > 3) differing++;
            if (d > worst.d) worst = (x, y, d);
        }
        // Only the rasterised edges of the boxes and the glass may differ.
        Assert.True(differing < compared / 200,
            $"{differing} of {compared} pixels differ from their mirror by more than 3 levels; worst {worst.d} at ({worst.x}, {worst.y}): " +
            $"{png.At(worst.x, worst.y)} against {png.At(w - 1 - worst.x, worst.y)}");
        // And there is fog to compare: the sky just above the plane's lower edge is the fog's bluish white, not the
        // sky's warm bottom colour.
        var low = png.At(4, h * 3 / 4);
        // Two halves that both lacked fog would mirror each other perfectly, so the comparison
        // above cannot notice that by itself.
        Assert.True(low.B > low.R, $"the sky behind the fog is {low}");
    }

    [WindowFact]
    public void A_square_window_letterboxes_the_play_area_and_the_screenshot_holds_just_that_area()
    {
        var png = Shoot("Demo", "--width", "900", "--height", "900");
        // The play area keeps the 540 : 960 shape: 900 × 540 / 960 = 506.25, cut to 506 columns at
        // full height.
        Assert.Equal((506, 900), (png.Width, png.Height));
        var top = Rgb(DemoScene.SkyTop);
        Assert.True(Near(png.At(0, 0), top, 6) && Near(png.At(png.Width - 1, 0), top, 6),
            $"corners {png.At(0, 0)} and {png.At(png.Width - 1, 0)} are not the sky: the crop took in the bars");
    }

    /// <summary>
    /// The measured result is returned, null for success or the failure text, so that FailsTwice
    /// can judge it; a bad exit code or a wrong frame count throws from inside the delegate
    /// instead.
    /// </summary>
    [WindowFact]
    public void Steady_window_frames_allocate_nothing_on_the_managed_heap() => RuntimeNoise.FailsTwice(() =>
    {
        var dir = DesktopProcess.TempFolder();
        var run = DesktopProcess.RunInWindow(["--scene", "Demo", "--frames", "300", "--uncapped", "--stats", "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var stats = Stats.Parse(run.Stdout);
        Assert.Equal(300, stats["frames"]);
        return stats["steady_alloc_bytes"] == 0 ? null : $"steady frames allocated {stats["steady_alloc_bytes"]} bytes in {stats["allocating_frames"]} frames\n{run}";
    });

    [WindowFact]
    public void The_built_in_player_wins_a_level_in_the_window_and_the_win_is_stored()
    {
        var dir = DesktopProcess.TempFolder();
        var run = DesktopProcess.RunInWindow(["--autoplay", "1", "--uncapped", "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The run of spaces is part of the expected format. The pattern asks for at least one hit,
        // full sturdiness and a coin count that does not start with zero.
        Assert.Matches(@"^level   1  \w+ +hits +[1-9]\d*  sturdiness 1\.000  coins [1-9]", lines[0]);
        Assert.Contains("now on level 2", lines[1]);
        // The headless player goes on from the level the window stored.
        var next = DesktopProcess.Run(["--headless", "--autoplay", "1", "--data-dir", dir]);
        // Only the shared data folder links the two runs, so starting at level 2 proves the win
        // was saved. The 1 after --autoplay is thus a number of levels to play, not the level to
        // start from.
        Assert.StartsWith("level   2", next.Stdout);
    }

    [WindowFact]
    public void Without_OpenGL_3_3_the_program_says_so_and_exits_with_1()
    {
        // Mesa reads these two variables and reports the lower versions, which imitates an old
        // driver on the same machine; other drivers ignore them.
        var run = DesktopProcess.RunInWindow(["--frames", "5", "--data-dir", DesktopProcess.TempFolder()],
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "3.1", ["MESA_GLSL_VERSION_OVERRIDE"] = "140" });
        Assert.True(run.ExitCode == 1, run.ToString());
        var errors = run.OurErrorLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        Assert.Single(errors);
        Assert.Contains("OpenGL 3.3 is not available", errors[0]);
    }

    [WindowFact]
    public void Particles_are_drawn_as_boxes_in_the_scene_and_as_quads_on_a_canvas()
    {
        var png = Shoot("Particles");
        // World (−1.5, 0, 8) seen by a 60° camera in a 540 × 960 window, and canvas (810, 960) scaled by a half.
        var box = png.At(114, 480);
        Assert.True(box.R > 120 && box.G < 60 && box.B < 60, $"the scene's particles at their emitter are {box}");
        var quad = png.At(405, 480);
        Assert.True(quad.G > 200 && quad.R < 60 && quad.B < 60, $"the canvas's particles at their emitter are {quad}");
        var between = png.At(270, 480);
        Assert.True(between.R < 20 && between.G < 20 && between.B < 20, $"the black between them is {between}");
    }
}

static class Stats
{
    /// <summary>The numbers of a "key=value key=value" stats line.</summary>
    public static Dictionary<string, double> Parse(string stdout)
    {
        // Takes the last matching line, so other output may come before it, and throws with the
        // whole output when there is none.
        var line = stdout.Split('\n').LastOrDefault(l => l.Contains("steady_alloc_bytes=", StringComparison.Ordinal))
                   ?? throw new InvalidDataException("no stats line in:\n" + stdout);
        var result = new Dictionary<string, double>();
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Words that do not split into exactly one key and one value are skipped; a value that
            // is no number throws. The invariant culture keeps the decimal point independent of
            // the machine's language.
            var kv = part.Split('=');
            if (kv.Length == 2) result[kv[0]] = double.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return result;
    }
}

/// <summary>Text in the window is placed by the engine's font metrics, at the canvas scale.</summary>
public class WindowTextTests
{
    [WindowFact]
    public void Glyphs_are_spaced_by_the_fonts_own_advances()
    {
        var dir = DesktopProcess.TempFolder();
        var shot = Path.Combine(dir, "glyphs.png");
        var run = DesktopProcess.RunInWindow(["--scene", "Glyphs", "--frames", "5", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);

        // The canvas is 1080 × 1920 units on a 540 × 960 play area.
        const float scale = 0.5f;
        var font = Engine.UI.Font.Default;
        float advance = font.GetAdvance('I', DemoScene.GlyphRowSize) * scale;
        var (shortLeft, shortRight) = InkExtent(png, 1500f, scale);
        var (longLeft, longRight) = InkExtent(png, 1200f, scale);

        Assert.InRange(shortLeft, DemoScene.GlyphRowLeft * scale - 1, DemoScene.GlyphRowLeft * scale + advance * 0.5f);
        Assert.Equal(shortLeft, longLeft);
        // Both rows start at the same column and end in the same glyph, so the blank margin beside
        // the last letter cancels out and the right edges differ by the extra advances alone. The
        // 1.5 pixels of slack cover rounding to whole columns.
        float extra = (DemoScene.LongRow.Length - DemoScene.ShortRow.Length) * advance;
        Assert.InRange(longRight - shortRight, extra - 1.5f, extra + 1.5f);
    }

    /// <summary>Leftmost and rightmost lit columns of the row whose rect's middle is at canvas height <paramref name="y"/>.</summary>
    static (int left, int right) InkExtent(Png png, float y, float scale)
    {
        // Canvas height grows upwards and image rows downwards. For y = 1500 the row is 960 − 1580
        // × 0.5 = 170; nine rows around it are scanned.
        int row = (int)MathF.Round(png.Height - (y + 80f) * scale);
        int left = int.MaxValue, right = -1;
        for (int dy = -4; dy <= 4; dy++)
        for (int x = 0; x < png.Width; x++)
        {
            if (png.At(x, row + dy).R < 128) continue;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
        }
        Assert.True(right >= 0, $"no ink on row {row}");
        return (left, right);
    }

}

public class GameWindowTests
{
    [WindowFact]
    public void The_start_screen_draws_its_first_sprites_whole_the_coin_and_the_gear()
    {
        var dir = DesktopProcess.TempFolder();
        var shot = Path.Combine(dir, "start.png");
        var run = DesktopProcess.RunInWindow(["--frames", "150", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        // The counter's coin (gold) and the gear button (white teeth on orange), each drawn first with its texture.
        var coin = png.At(445, 55);
        Assert.True(coin.R > 230 && coin.G > 190 && coin.B < 160, $"the coin icon is {coin}");
        var tooth = png.At(40, 55);
        Assert.True(tooth.R > 240 && tooth.G > 240 && tooth.B > 240, $"the gear's tooth is {tooth}");
        var hub = png.At(55, 55);
        // The green range tells the orange hub from the white tooth 15 pixels to its left, so a
        // gear drawn as a plain block of either colour fails.
        Assert.True(hub.R > 230 && hub.G is > 120 and < 190 && hub.B < 90, $"the gear's hub is {hub}");
    }
}

public class SilentAudioTests
{
    [WindowFact]
    public void Without_a_sound_device_the_game_says_so_once_and_nothing_else_about_audio()
    {
        var dir = DesktopProcess.TempFolder();
        var run = DesktopProcess.RunInWindow(["--frames", "20", "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The ALSA library writes its own complaints to stderr under this prefix, so their absence
        // shows they are kept from the player.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // A machine with a sound card prints nothing; one without prints exactly the game's one line.
        var audio = lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(audio.Length <= 1, string.Join("\n", audio));
        if (audio.Length == 1) Assert.Equal("warning: No audio device could be opened; the game runs silently.", audio[0].Trim());
    }
}

/// <summary>The window opens where and as it was left, unless the command line says otherwise.</summary>
public class WindowMemoryWindowTests
{
    static Png Shoot(string dir, params string[] extra)
    {
        var shot = Path.Combine(dir, "kept.png");
        // The folder is reused between runs, so an older picture must go first or it could pass
        // for the new one.
        File.Delete(shot);
        var run = DesktopProcess.RunInWindow(["--frames", "5", "--screenshot", shot, "--data-dir", dir, .. extra]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return Png.Read(shot);
    }

    [WindowFact]
    public void A_kept_size_opens_the_window_a_size_on_the_command_line_wins_and_a_damaged_file_costs_one_warning()
    {
        var dir = DesktopProcess.TempFolder();
        var file = Path.Combine(dir, Engine.Raylib.WindowMemory.FileName);
        File.WriteAllText(file, """{ "x": 40, "y": 30, "width": 700, "height": 500, "fullscreen": false }""");
        var kept = Shoot(dir);
        // 500 × 9 / 16 = 281.25, so the picture is 281 wide and the rest of the 700 is bars.
        Assert.Equal((281, 500), (kept.Width, kept.Height));
        Assert.Equal(new Engine.Raylib.WindowPlacement(40, 30, 700, 500, false), Engine.Raylib.WindowMemory.Load(file));

        var asked = Shoot(dir, "--width", "360", "--height", "640");
        Assert.Equal((360, 640), (asked.Width, asked.Height));
        // The size asked for also replaces the stored one, so it would hold for the next start.
        Assert.Equal((360, 640), (Engine.Raylib.WindowMemory.Load(file)!.Value.Width, Engine.Raylib.WindowMemory.Load(file)!.Value.Height));

        File.WriteAllText(file, """{ "x": 40, "y": """);
        var shot = Path.Combine(dir, "damaged.png");
        // Runs the program directly because the error lines are needed, which Shoot does not
        // return.
        var run = DesktopProcess.RunInWindow(["--frames", "5", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal((540, 960), (Png.Read(shot).Width, Png.Read(shot).Height));
        var warning = Assert.Single(run.OurErrorLines, l => l.Contains("window.json", StringComparison.Ordinal));
        Assert.Contains("is damaged (not valid JSON", warning);
        // The damaged file has been replaced by a readable one with the default size, so a further
        // start has nothing to warn about.
        Assert.Equal((540, 960), (Engine.Raylib.WindowMemory.Load(file)!.Value.Width, Engine.Raylib.WindowMemory.Load(file)!.Value.Height));
    }
}
