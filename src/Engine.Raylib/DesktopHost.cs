using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;

namespace Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window: real time, raylib input, drawing and sound.
/// <list type="bullet">
/// <item>The window is resizable; the 9:16 play area is letter-boxed inside it and is the engine's screen
/// (<c>Screen.width</c> × <c>Screen.height</c>).</item>
/// <item>F11 toggles full screen, F12 saves a screenshot of the whole window, as the player sees it, into the data folder. Escape does not close
/// the window: the game reads it as <see cref="KeyCode.Escape"/> and quits with <c>Application.Quit()</c> when it
/// has nothing to close. The window's close button quits.</item>
/// <item>Frames are paced by vsync and capped at the monitor's refresh rate (60 when it is not known), for drivers
/// that ignore vsync; <c>Application.targetFrameRate</c> &gt; 0 caps them further.</item>
/// <item>Focus changes and minimising reach the game as focus and pause notifications; while minimised no frame runs.</item>
/// <item>Haptics are counted (<see cref="Haptics"/>), since a desktop cannot rumble.</item>
/// </list>
/// A window that cannot be opened (no display, no OpenGL 3.3) ends the process with one message and exit code 1;
/// see <see cref="RaylibRuntime"/>.
/// </summary>
public sealed class DesktopHost : IFrameDrawer, IDisposable
{
    static readonly Raylib_cs.Color LetterboxColor = new(16, 16, 20, 255);

    readonly DesktopOptions options;
    readonly WindowStateTracker windowState = new();
    readonly RaylibInputReader reader = new();
    readonly RaylibAudio audio = new();
    readonly FontCache fonts = new();
    Task<Image?>? icon; // decoded on the thread pool while the window opens
    SceneRenderer? scene;
    CanvasRenderer? canvas;
    PlayArea area;
    float pixelScale = 1f;
    // The window's size in window units (what the pointer and the 2D drawing use), from UpdateArea.
    int windowWidth, windowHeight;
    int appliedTarget = int.MinValue;
    const int DefaultRefreshRate = 60;
    int monitorRate, refreshCheck;
    // A screenshot asked for at the end of the next drawn frame: to a given path, or (F12) a fresh name in the data folder.
    bool screenshotWanted, screenshotIsUserRequest;
    string? screenshotPath;
    DateTime screenshotTime;
    // Encodes and writes screenshots (and sweeps the native captures) off the frame thread; quitting waits for it.
    readonly DiskWriter screenshots = new();
    int nativeCaptureSweep;
    bool open, disposed;
    string? hapticsLabel;
    int hapticsLabelTotal = -1;
    string? lastError;
    int repeatedErrors;
    readonly WindowPlacement? remembered;
    readonly int openWidth, openHeight;
    readonly bool openFullscreen;
    readonly (int X, int Y)? wishedPosition;
    WindowPlacement windowed;
    int placementCheck;

    public World World { get; }
    public InputFeeder Input { get; } = new();
    public GamepadInput Gamepad { get; } = new();
    public CountingHaptics Haptics { get; } = new();
    public FrameStats Stats { get; } = new();

    static readonly bool FixedStep = Environment.GetEnvironmentVariable("TACKSMITH_FIXED_STEP") == "1";
    public PlayArea Area => area;
    /// <summary>Draw calls of the last frame's 3D scene.</summary>
    public int SceneDrawCalls => scene?.DrawCalls ?? 0;
    /// <summary>UI graphics drawn in the last frame.</summary>
    public int CanvasGraphics => canvas?.DrawnGraphics ?? 0;
    /// <summary>Plays the game through its input before each frame (the built-in player); the loop ends when it is done.</summary>
    public IFrameDriver? Driver { get; set; }
    /// <summary>Called once, on the frame thread, when the first frame has been presented (start-up is over).</summary>
    public Action? FirstFramePresented { get; set; }

    /// <summary>
    /// Asked after each presented frame, until it first says yes, whether the player can act on the picture now
    /// (the game's start screen takes a tap); that frame's time goes into <see cref="Stats"/>.
    /// </summary>
    public Func<World, bool>? UsableProbe { get; set; }
    /// <summary>Path of the last screenshot written (set on the writer's thread; <see cref="Run"/> returns after it).</summary>
    public string? LastScreenshot => Volatile.Read(ref lastScreenshot);
    string? lastScreenshot;

    /// <summary>
    /// Makes a world for the window and starts what can run beside the window's opening (the UI font, the sound
    /// device). Fails at once, with <see cref="DesktopUnavailableException"/>, where no window can be had.
    /// </summary>
    public DesktopHost(DesktopOptions options, PreferencesStore? preferences = null)
    {
        this.options = options;
        remembered = options.WindowFile == null ? null : WindowMemory.Load(options.WindowFile);
        (openWidth, openHeight, openFullscreen, wishedPosition) =
            WindowMemory.Choose(remembered, options.Width, options.Height, options.SizeGiven, options.Fullscreen);
        area = PlayArea.Fit(openWidth, openHeight);
        World = new World
        {
            screenWidth = area.Width,
            screenHeight = area.Height,
            preferences = preferences ?? new PreferencesStore(),
            version = options.Version,
        };
        World.haptics = Haptics;
        World.Current = World;
        // The native library saves its own capture on F12 (and a recording on Ctrl+F12) into the working
        // folder; working in the data folder keeps those out of the player's current folder, and they are swept.
        try
        {
            if (Directory.Exists(options.DataFolder)) Directory.SetCurrentDirectory(options.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        RaylibRuntime.Prepare();
        // The UI font rasterises, the sound device opens, the click latch reads its symbols and the icon is decoded
        // on other cores while the window opens.
        fonts.Prepare(() => Engine.UI.Font.Default);
        audio.BeginOpen();
        ClickLatch.BeginLookup();
        var iconFile = options.IconFile;
        icon = iconFile == null ? null : Task.Run(() => ReadIcon(iconFile));
    }

    void OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RaylibRuntime.BeginOpening();
        RL.InitWindow(openWidth, openHeight, options.Title);
        RaylibRuntime.EndOpening();
        if (!RL.IsWindowReady())
            throw new DesktopUnavailableException("The game window could not be opened (see the log above).");
        open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(90, 160);
        SetIcon();
        ClickLatch.Install();
        if (wishedPosition is (int wx, int wy) && IsOnAMonitor(new WindowPlacement(wx, wy, openWidth, openHeight, false)))
            RL.SetWindowPosition(wx, wy);
        var pos = RL.GetWindowPosition();
        windowed = new WindowPlacement((int)pos.X, (int)pos.Y, openWidth, openHeight, false);
        if (openFullscreen) RL.ToggleBorderlessWindowed();
        scene = new SceneRenderer();
        canvas = new CanvasRenderer(scene.Resources, fonts);
        UpdateArea();
    }

    /// <summary>Reads the window icon as the window system takes it (8-bit RGBA); null without a file.</summary>
    static Image? ReadIcon(string? file)
    {
        if (file == null || !File.Exists(file)) return null;
        var image = RL.LoadImage(file);
        if (image.Width > 0) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    void SetIcon()
    {
        var read = TakeIcon();
        if (read is not Image image) return;
        try
        {
            if (image.Width <= 0) Debug.LogWarning($"The window icon {options.IconFile} could not be read");
            else RL.SetWindowIcon(image);
        }
        finally { RL.UnloadImage(image); }
    }

    Image? TakeIcon()
    {
        var task = icon;
        icon = null;
        return task?.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Opens the window and, at the same time, runs the start-up step and loads the first scene on a worker thread:
    /// opening a window is mostly waiting on the display, and nothing else touches the world meanwhile. Returns when
    /// both are done; an exception from start-up (a bad settings file, say) is thrown here, as it was thrown.
    /// </summary>
    public void Boot(Action? startup, string? firstScene)
    {
        if (open) throw new InvalidOperationException("the desktop host has booted already");
        var boot = Task.Run(() =>
        {
            World.Current = World;
            startup?.Invoke();
            if (firstScene != null) SceneManager.LoadScene(firstScene);
        });
        try
        {
            OpenWindow();
            // While the game may still be booting: take the UI font over.
            fonts.Get(Engine.UI.Font.Default);
        }
        finally
        {
            // Never leave the world to a worker that may still be using it.
            ((IAsyncResult)boot).AsyncWaitHandle.WaitOne();
            World.Current = World;
        }
        boot.GetAwaiter().GetResult();
    }

    /// <summary>Asks for a screenshot of the play area at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path)
    {
        screenshotWanted = true;
        screenshotPath = path;
        screenshotIsUserRequest = false;
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> frames (when &gt; 0) have
    /// been drawn; with <paramref name="screenshotPath"/>, the last of them is saved there (or, when the
    /// <see cref="Driver"/> ends its play first, one more frame drawn after its end). Returns the frames drawn, once
    /// the screenshots asked for are written.
    /// </summary>
    public int Run(int maxFrames = 0, string? screenshotPath = null)
    {
        try { return RunFrames(maxFrames, screenshotPath); }
        finally { screenshots.Flush(); }
    }

    int RunFrames(int maxFrames, string? screenshotPath)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!open) OpenWindow();
        var clock = Stopwatch.StartNew();
        double last = 0, frameStart = 0, lastInput = 0, heldSince = -1;
        bool first = true;
        int drawn = 0;
        while (!RL.WindowShouldClose() && !World.quitRequested)
        {
            windowState.Update(World, RL.IsWindowFocused(), RL.IsWindowMinimized(), RL.GetRenderWidth(), RL.GetRenderHeight());
            audio.SetPaused(windowState.Paused);
            if (windowState.Paused)
            {
                // Nothing to draw into: wait for the window to come back without running the game.
                RL.PollInputEvents();
                Thread.Sleep(20);
                last = clock.Elapsed.TotalSeconds;
                Stats.Resync();
                continue;
            }

            double at = clock.Elapsed.TotalSeconds;
            if (World.time.timeScale != 0f) heldSince = -1;
            else if (heldSince < 0) heldSince = at;
            double idle = IdlePacing.MinFrameSeconds(windowState.Focused, heldSince < 0 ? 0 : at - Math.Max(heldSince, lastInput));
            if (idle > 0)
            {
                int wait = (int)((frameStart + idle - clock.Elapsed.TotalSeconds) * 1000);
                if (wait > 0) Thread.Sleep(wait); // nobody is playing: the frame is not worth the CPU
            }
            frameStart = clock.Elapsed.TotalSeconds;

            double now = clock.Elapsed.TotalSeconds;
            // TACKSMITH_FIXED_STEP=1: every frame lasts 1/60 s of game time whatever the clock says, so two builds
            // reach the same picture at the same frame (screenshots compared before and after a drawing change).
            float dt = first || FixedStep ? 1f / 60f : (float)(now - last);
            last = now;
            first = false;

            reader.TakeKeyPresses();
            HandleHostKeys();
            if (nativeCaptureSweep > 0 && --nativeCaptureSweep == 0) screenshots.Enqueue(new NativeCaptureSweep());
            UpdateArea();
            ApplyFramePacing();
            if (placementCheck-- <= 0) { placementCheck = 30; TrackPlacement(); }
            if (maxFrames > 0 && drawn == maxFrames - 1 && screenshotPath != null) RequestScreenshot(screenshotPath);

            reader.Feed(Input, World.input, area);
            if (reader.Active) lastInput = now;
            if (GamepadInput.Read(out var pad) || Gamepad.Engaged) Gamepad.Apply(World.input, World, area, pad, dt);
            if (pad.AnyInput) lastInput = now;
            bool lastFrame = false;
            if (Driver != null && !Driver.BeforeFrame(World, ref dt))
            {
                // Play ended before the frame to save: the picture it ended on is the one to keep.
                if (screenshotPath == null || maxFrames <= 0) break;
                RequestScreenshot(screenshotPath);
                lastFrame = true;
            }
            RL.BeginDrawing();
            try
            {
                World.RunFrame(dt, this);
            }
            catch (Exception e)
            {
                ReportFrameError(e);
            }
            audio.Update(World);
            RL.EndDrawing();
            Stats.FramePresented();
            if (Stats.Frames == 1)
            {
                FirstFramePresented?.Invoke();
                scene?.WarmUp();
                scene?.WarmUpFog();
            }
            if (UsableProbe != null && UsableProbe(World))
            {
                Stats.NoteUsable();
                UsableProbe = null;
            }
            Stats.NoteDrawCalls(SceneDrawCalls, scene?.Meshes ?? 0);
            Stats.NoteTriangles(scene?.Triangles ?? 0);
            drawn++;
            if (lastFrame || (maxFrames > 0 && drawn >= maxFrames)) break;
        }
        return drawn;
    }

    void HandleHostKeys()
    {
        if (reader.WasPressed(KeyboardKey.F11))
        {
            // Leaving for full screen: note the windowed place it comes back to and that the next run opens at.
            TrackPlacement();
            RL.ToggleBorderlessWindowed();
        }
        if (ClickLatch.HoldsScreenshotKey ? ClickLatch.TakeScreenshotPress() : reader.WasPressed(KeyboardKey.F12))
        {
            nativeCaptureSweep = 3;
            screenshotWanted = true;
            screenshotPath = null;
            screenshotTime = DateTime.Now;
            screenshotIsUserRequest = true;
        }
    }

    sealed class NativeCaptureSweep : IDiskJob
    {
        public void Run() => SweepNativeCaptures();
    }

    /// <summary>Deletes the native library's own capture files ("screenshot000.png", "screenrec000.gif") from the working folder.</summary>
    static void SweepNativeCaptures()
    {
        try
        {
            var cwd = Directory.GetCurrentDirectory();
            foreach (var pattern in new[] { "screenshot???.png", "screenrec???.gif" })
                foreach (var file in Directory.GetFiles(cwd, pattern))
                    if (IsNativeCaptureName(Path.GetFileName(file))) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>"screenshot" or "screenrec" followed by exactly three digits: never one of ours (those carry a date).</summary>
    internal static bool IsNativeCaptureName(string name)
    {
        string stem = name.StartsWith("screenshot", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal) ? name[10..^4]
            : name.StartsWith("screenrec", StringComparison.Ordinal) && name.EndsWith(".gif", StringComparison.Ordinal) ? name[9..^4] : "";
        return stem.Length == 3 && char.IsAsciiDigit(stem[0]) && char.IsAsciiDigit(stem[1]) && char.IsAsciiDigit(stem[2]);
    }

    void UpdateArea()
    {
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        var units = WindowUnits(RL.GetScreenWidth(), RL.GetScreenHeight(), rw, rh, RL.GetWindowScaleDPI().X, !OperatingSystem.IsMacOS());
        int sw = windowWidth = units.Width, sh = windowHeight = units.Height;
        float scale = units.Scale;
        if (scale != pixelScale && rw > 0 && rh > 0)
        {
            // Said once per change: where a picture looks soft or too big, this tells which scale it was drawn at.
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Drawing at {scale:0.##}x: a {rw} x {rh} framebuffer for a {sw} x {sh} window"));
            pixelScale = scale;
            // The pointer arrives in framebuffer pixels there; raylib sets its scale only when the window opens.
            if (units.FromContentScale) RL.SetMouseScale(1f / scale, 1f / scale);
        }
        if (canvas != null)
        {
            canvas.PixelScale = pixelScale;
            canvas.Window = (sw, sh);
        }
        // raylib resizes its viewport on a resize but not rlgl's idea of the framebuffer, which the 3D viewport
        // is placed in and restored to: without this every frame after a resize or F11 lands in the old rectangle.
        if (rw > 0 && rh > 0 && (Rlgl.GetFramebufferWidth() != rw || Rlgl.GetFramebufferHeight() != rh))
        {
            NativeRlgl.SetFramebufferWidth(rw);
            NativeRlgl.SetFramebufferHeight(rh);
        }
        area = PlayArea.Fit(sw, sh);
        if (!area.IsEmpty)
        {
            World.screenWidth = area.Width;
            World.screenHeight = area.Height;
        }
    }

    /// <summary>
    /// The window's size in window units and the framebuffer pixels per unit. Where the window layer scales by the
    /// display's content scale (not macOS, whose window system does it), raylib's 2D drawing is scaled by that and
    /// its reported screen size is right only until the first resize (then it is framebuffer pixels), so the size
    /// is derived from the framebuffer and the content scale instead.
    /// </summary>
    internal static (int Width, int Height, float Scale, bool FromContentScale) WindowUnits(
        int screenWidth, int screenHeight, int renderWidth, int renderHeight, float contentScale, bool contentScaled)
    {
        if (renderWidth <= 0 || renderHeight <= 0) return (screenWidth, screenHeight, 1f, false);
        if (contentScaled && contentScale > 1f)
            return ((int)MathF.Round(renderWidth / contentScale), (int)MathF.Round(renderHeight / contentScale), contentScale, true);
        if (screenWidth <= 0 || screenHeight <= 0) return (renderWidth, renderHeight, 1f, false);
        return (screenWidth, screenHeight, (float)renderWidth / screenWidth, false);
    }

    void ApplyFramePacing()
    {
        // The monitor can change under a moved window; asking now and then is plenty.
        if (refreshCheck-- <= 0)
        {
            refreshCheck = 30;
            monitorRate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        }
        int target = FrameCap(options.Uncapped, World.time.targetFrameRate, monitorRate);
        if (target == appliedTarget) return;
        appliedTarget = target;
        RL.SetTargetFPS(target);
    }

    /// <summary>
    /// Frames a second to cap at (0: none). Where vsync holds frames to the display this cap changes nothing;
    /// where the driver ignores vsync it keeps the game from drawing frames nobody sees: the monitor's rate,
    /// 60 when the monitor does not say, lower when the game asks for less.
    /// </summary>
    internal static int FrameCap(bool uncapped, int gameTarget, int monitorRate)
    {
        if (uncapped) return 0;
        int cap = monitorRate > 0 ? monitorRate : DefaultRefreshRate;
        return gameTarget > 0 ? Math.Min(gameTarget, cap) : cap;
    }

    /// <summary>Draws the frame; the world calls it after its late update.</summary>
    public void Draw(World world)
    {
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        DrawFrame(world);
        Stats.NoteDrawAllocation(GC.GetAllocatedBytesForCurrentThread() - allocStart);
    }

    void DrawFrame(World world)
    {
        DrawSurround(Camera.main, area);
        // The game starts under an opaque cover: the first frame shows only that, and the scene behind it, with its
        // uploads and shader variants, is first drawn on the next frame, still unseen.
        if (Stats.Frames > 0 || !canvas!.CoversWindow(world, area)) scene!.Draw(world, area, pixelScale);
        else scene!.SkipDraw();
        world.DrawGUI();
        long uiStart = Stopwatch.GetTimestamp();
        canvas!.Draw(world, area);
        Stats.NoteCanvas(canvas.DrawCalls, Stopwatch.GetTimestamp() - uiStart);
        if (Gamepad.Focus is GamepadInput.Target focus) DrawFocus(focus.Bounds);
        if (options.ShowHaptics) DrawHaptics();
        scene.Resources.EndFrame();
        if (screenshotWanted)
        {
            screenshotWanted = false;
            bool announce = screenshotIsUserRequest;
            screenshotIsUserRequest = false;
            Rlgl.DrawRenderBatchActive();
            // The player's F12 keeps what they see; a picture asked for by path is the play area unless told otherwise.
            bool whole = announce || options.ScreenshotWholeWindow;
            ScreenshotFile.Queue(screenshots, screenshotPath, options.DataFolder, screenshotTime, whole ? null : area, pixelScale, announce ? AnnounceScreenshot : NoteScreenshot);
        }
    }

    // Called on the screenshot writer's thread.
    void NoteScreenshot(string? path)
    {
        if (path != null) Volatile.Write(ref lastScreenshot, path);
    }

    void AnnounceScreenshot(string? path)
    {
        NoteScreenshot(path);
        if (path != null) Debug.Log($"Screenshot saved to {path}");
    }

    /// <summary>
    /// Without a camera (or a play area) clears the window to the letterbox colour; with one the scene clears what
    /// it needs itself, as its sky covers every pixel.
    /// </summary>
    static void DrawSurround(Camera? cam, PlayArea area)
    {
        if (cam == null || area.IsEmpty) RL.ClearBackground(LetterboxColor);
    }

    /// <summary>The pad's focus: a white rounded ring with a dark edge around the focused thing, pulsing gently.</summary>
    void DrawFocus(Engine.Rect bounds)
    {
        float grow = 6f + 2f * MathF.Sin(World.time.unscaledTime * 6f);
        var r = new Rectangle(area.X + bounds.x - grow, area.Y + area.Height - (bounds.y + bounds.height) - grow,
            bounds.width + 2f * grow, bounds.height + 2f * grow);
        float thickness = Math.Max(2f, area.Width / 160f);
        RL.DrawRectangleRoundedLinesEx(new Rectangle(r.X - thickness, r.Y - thickness, r.Width + 2f * thickness, r.Height + 2f * thickness),
            0.5f, 12, thickness, new Raylib_cs.Color(40, 30, 60, 200));
        RL.DrawRectangleRoundedLinesEx(r, 0.5f, 12, thickness, new Raylib_cs.Color(255, 255, 255, 240));
        Rlgl.DrawRenderBatchActive();
    }

    void DrawHaptics()
    {
        if (Haptics.Last is not HapticPreset last) return;
        if (World.time.unscaledTime - Haptics.LastTime > 1f) return;
        if (hapticsLabelTotal != Haptics.Total)
        {
            hapticsLabelTotal = Haptics.Total;
            hapticsLabel = $"haptic: {last} ({Haptics.Total})";
        }
        // White with a dark shadow, readable over any background.
        canvas!.DrawLabel(Engine.UI.Font.Default, hapticsLabel!, area.X + 9, area.Y + 1, area.Width - 16, area.Height - 8, 18,
            Engine.UI.TextAnchor.LowerLeft, new Color(0f, 0f, 0f, 0.6f));
        canvas.DrawLabel(Engine.UI.Font.Default, hapticsLabel!, area.X + 8, area.Y, area.Width - 16, area.Height - 8, 18,
            Engine.UI.TextAnchor.LowerLeft, new Color(1f, 1f, 1f, 0.95f));
        Rlgl.DrawRenderBatchActive();
    }

    void ReportFrameError(Exception e)
    {
        var text = e.ToString();
        if (text == lastError)
        {
            if (++repeatedErrors % 300 == 0) Debug.LogError($"The same error happened {repeatedErrors} more times: {e.Message}");
            return;
        }
        lastError = text;
        repeatedErrors = 0;
        Debug.LogException(e);
    }

    static bool IsFullscreen() => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    /// <summary>Notes the windowed size and place (asking the display for the position costs a round trip, so not every frame).</summary>
    void TrackPlacement()
    {
        if (!open || IsFullscreen() || RL.IsWindowMinimized()) return;
        int w = windowWidth, h = windowHeight;
        if (w <= 0 || h <= 0) return;
        var pos = RL.GetWindowPosition();
        windowed = new WindowPlacement((int)pos.X, (int)pos.Y, w, h, false);
    }

    static bool IsOnAMonitor(WindowPlacement p)
    {
        int n = Math.Clamp(RL.GetMonitorCount(), 0, 16);
        Span<MonitorRect> monitors = stackalloc MonitorRect[n];
        for (int i = 0; i < n; i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors[i] = new MonitorRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return WindowMemory.IsOnScreen(p, monitors);
    }

    /// <summary>Keeps the window's placement for the next run.</summary>
    void RememberPlacement()
    {
        if (options.WindowFile == null) return;
        TrackPlacement();
        var now = windowed with { Fullscreen = IsFullscreen() };
        // Written by the data folder's writer, after the frames' preference commits; Dispose waits for it.
        if (now != remembered) WindowMemory.SaveOn(DiskWriter.Shared, options.WindowFile, now);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (open) RememberPlacement();
        World.Shutdown();
        DiskWriter.Shared.Flush();
        screenshots.Flush();
        audio.Dispose();
        if (TakeIcon() is Image unused) RL.UnloadImage(unused);
        if (!open)
        {
            fonts.Dispose();
            return;
        }
        open = false;
        fonts.Dispose();
        canvas?.Dispose();
        scene?.Dispose();
        RL.CloseWindow();
    }
}
