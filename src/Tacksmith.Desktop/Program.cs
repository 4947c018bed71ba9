using Engine;
using Engine.Raylib;

namespace Tacksmith.Desktop;

internal static class Program
{
    const int ExitOk = 0, ExitFailure = 1, ExitBadArguments = 2;
    const string AppName = "tacksmith";

    static int Main(string[] args) => Run(args, []);

    /// <summary>The program, with <paramref name="extraScenes"/> added to the game's own (for test programs).</summary>
    internal static int Run(string[] args, IReadOnlyList<(string Name, Action Build)> extraScenes)
    {
        GameBoot.ExtraScenes = extraScenes;
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return ExitBadArguments;
        }
        var version = PlatformInfo.VersionOf(typeof(Program).Assembly);
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return ExitOk; }
        if (options.Version) { Console.WriteLine($"Tacksmith {version}"); return ExitOk; }

        var scene = options.Scene ?? GameBoot.FirstScene;
        if (Array.IndexOf(GameBoot.SceneNames, scene) < 0)
        {
            var names = GameBoot.SceneNames;
            Console.Error.WriteLine($"error: --scene: no scene named '{scene}' ({(names.Length == 1 ? "there is only" : "there are")}: {string.Join(", ", names)})");
            return ExitBadArguments;
        }
        if (options.AutoPlay > 0 && scene != GameBoot.FirstScene)
        {
            // The built-in player presses the game's own buttons; the test scenes have none.
            Console.Error.WriteLine($"error: --autoplay plays the {GameBoot.FirstScene} scene; it cannot be used with --scene {scene}");
            return ExitBadArguments;
        }

        if (options.Check && options.Level == null) return Tacksmith.Content.ContentCheck.Run(Tacksmith.Content.GameContent.DefaultAssetsFolder, Console.WriteLine) ? ExitOk : ExitFailure;
        if (options.Level != null)
        {
            if (!File.Exists(options.Level))
            {
                Console.Error.WriteLine(Directory.Exists(options.Level)
                    ? $"error: --level: '{options.Level}' is a folder, not a level file"
                    : $"error: --level: there is no file '{options.Level}'");
                return ExitBadArguments;
            }
            if (options.Check)
                return Tacksmith.Content.ContentCheck.RunOne(options.Level, Tacksmith.Content.GameContent.DefaultAssetsFolder, Console.WriteLine) ? ExitOk : ExitFailure;
            // The window works in the data folder: the file is named from where the player stands now.
            options = options with { Level = Path.GetFullPath(options.Level) };
        }

        Tacksmith.Editor.EditorDocument? edited = null;
        if (options.Edit != null)
        {
            options = options with { Edit = Path.GetFullPath(options.Edit) };
            edited = EditorLaunch.Open(options.Edit, out var editError);
            if (edited == null)
            {
                Console.Error.WriteLine($"error: {editError}");
                return ExitFailure;
            }
        }

        if (options.Screenshot != null && ScreenshotFolderProblem(options.Screenshot) is { } problem)
        {
            Console.Error.WriteLine($"error: --screenshot: {problem}");
            return ExitBadArguments;
        }

        var dataDir = DataFolder.Resolve(AppName, options.DataDir);
        if (DataFolderProblem(dataDir) is { } folderProblem)
        {
            Console.Error.WriteLine($"error: --data-dir: '{LogText.Plain(dataDir, 120)}' {folderProblem}");
            return ExitBadArguments;
        }
        // A play-tested or edited level stores nothing: no lock, no profile, and a refused level file leaves no trace.
        if (options.Level != null || edited != null)
        {
            if (options.Level != null)
            {
                try { Tacksmith.Content.LevelFile.Load(options.Level); }
                catch (Tacksmith.Content.LevelFormatException e)
                {
                    Console.Error.WriteLine($"error: {e.Message}");
                    return ExitFailure;
                }
            }
            var memory = new PreferencesStore();
            return options.Headless
                ? RunHeadless(options, memory, version, scene)
                : RunWindow(options, memory, version, scene, dataDir, edited);
        }
        // Only now that the command line is accepted may anything be created on disk.
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (options.DataDir != null)
            {
                Console.Error.WriteLine($"error: --data-dir: cannot create '{LogText.Plain(dataDir, 120)}' ({LogText.Plain(e.Message)})");
                return ExitBadArguments;
            }
            Debug.LogWarning($"The data folder '{dataDir}' cannot be created ({LogText.Plain(e.Message)}); nothing will be saved.");
        }
        using var folderLock = Directory.Exists(dataDir) ? DataFolderLock.TryTake(dataDir) : null;
        if (Directory.Exists(dataDir) && folderLock == null)
        {
            var busy = DataFolderLock.InUseMessage(dataDir);
            Console.Error.WriteLine($"error: {busy}");
            if (!options.Headless) NoticeWindow.Show("Tacksmith", char.ToUpperInvariant(busy[0]) + busy[1..] + ".", NoticeSeconds);
            return ExitFailure;
        }
        DataFolder.SweepTemporaries(dataDir);
        StartJitProfile(options.DataDir);
        var prefs = PreferencesStore.InFolder(dataDir);

        return options.Headless
            ? RunHeadless(options, prefs, version, scene)
            : RunWindow(options, prefs, version, scene, dataDir, edited);
    }

    /// <summary>How long a second copy's window shows why it will not start.</summary>
    const double NoticeSeconds = 6;

    /// <summary>Why <paramref name="dir"/> cannot be the data folder; null when it can (or does not exist yet).</summary>
    static string? DataFolderProblem(string dir)
    {
        try
        {
            var info = new DirectoryInfo(dir);
            if (info.LinkTarget != null)
            {
                try { info.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { return "is a loop of links, not a folder"; }
            }
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return "is a file, not a folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"cannot be used ({LogText.Plain(e.Message)})";
        }
    }

    /// <summary>
    /// Records which methods start-up compiles and, on later runs, compiles them on spare cores while the window
    /// opens. The profile is a cache in the data folder; without a writable folder nothing happens.
    /// </summary>
    const string JitProfileName = "startup.jitprofile";
    const long MaxJitProfileBytes = 16 << 20;

    static void StartJitProfile(string? dir)
    {
        // Compiled ahead of time there is no JIT to profile.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return;
        try
        {
            var folder = DataFolder.Resolve(AppName, dir);
            Directory.CreateDirectory(folder);
            var profile = Path.Combine(folder, JitProfileName);
            var link = new FileInfo(profile).LinkTarget;
            if ((File.Exists(profile) || link != null) && (link != null ? $"is a link to '{LogText.Plain(link, 120)}'" : RegularFile.Problem(profile, MaxJitProfileBytes)) is { } problem)
            {
                // The runtime would block on a FIFO there or read a huge file whole, and it writes through a link
                // wherever it leads (a device, or a folder outside the data folder).
                Debug.LogWarning($"The start-up profile {profile} {problem}; start-up runs without it.");
                return;
            }
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a cache: run without it.
        }
    }

    /// <summary>Why a screenshot could not be saved at <paramref name="file"/>, found before any window opens; null when it can.</summary>
    static string? ScreenshotFolderProblem(string file)
    {
        string folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ""; }
        catch (Exception e) { return $"'{LogText.Plain(file, 80)}' is not a usable file name ({LogText.Plain(e.Message)})"; }
        if (Directory.Exists(file)) return $"'{LogText.Plain(file, 80)}' is a folder, not a file";
        if (!Directory.Exists(folder)) return $"the folder '{LogText.Plain(folder, 80)}' does not exist";
        try
        {
            // A probe that deletes itself: the only sure test of writing, also for root and read-only mounts.
            using var probe = new FileStream(Path.Combine(folder, $".tacksmith-probe-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{LogText.Plain(folder, 80)}' cannot be written ({LogText.Plain(e.Message)})";
        }
    }

    /// <summary>Runs start-up; a bad settings or level file ends it with its one message instead of a stack trace.</summary>
    /// <summary>Opens the window; null (the reason already printed) when there is none to be had.</summary>
    static DesktopHost? OpenHost(DesktopOptions desktop, PreferencesStore prefs)
    {
        try
        {
            return new DesktopHost(desktop, prefs);
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return null;
        }
    }

    static bool Boot(Action boot)
    {
        try
        {
            boot();
            return true;
        }
        catch (Exception e) when (e is Corvid.Scriptable.SettingsException or Tacksmith.Content.LevelFormatException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return false;
        }
    }

    /// <summary>The built-in player: one line per level, then a summary.</summary>
    static int AutoPlay(HeadlessHost host, CommandLineOptions options)
    {
        using var player = new Tacksmith.Content.AutoPlayer(host, options.Power, options.FixedPower, options.Seed) { TimingNoiseMs = options.TimingNoiseMs };
        if (options.Shop) Shopping(player);
        // Only the last frames are kept one by one; the figures come from fixed-size histograms.
        var meter = options.Stats ? new FrameMeter(capacity: 1024) : null;
        using var phases = meter == null ? null : new Tacksmith.Content.PlayPhaseTracker(meter);
        host.Meter = meter;
        var lines = new StoredLines(host.World.preferences!, Console.WriteLine);
        try
        {
            player.PlayLevels(options.AutoPlay, r => lines.Add(r.ToString()));
        }
        catch (TimeoutException e)
        {
            lines.Finish();
            // The game stopped answering the player: say where, without a stack trace.
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitFailure;
        }
        lines.Finish();
        PrintSummary(player.Totals, lines.Note);
        // Level generation is left out: it is a load, not a frame of play.
        if (meter != null) Console.WriteLine(meter.Figures(Tacksmith.Content.PlayPhaseTracker.IsPlay).StatsLine());
        return ExitOk;
    }

    static void Shopping(Tacksmith.Content.AutoPlayer player)
    {
        player.Shop = true;
        player.Bought = item => Console.WriteLine(FormattableString.Invariant($"bought {item.name} for {item.price} coins"));
    }

    static void PrintSummary(Tacksmith.Content.AutoPlaySummary summary, string note = "")
    {
        Console.WriteLine(FormattableString.Invariant(
            $"summary: {summary}, balance {Tacksmith.CoinsManager.GetInstance().GetCoinsCount()} coins, now on level {Tacksmith.LevelsManager.GetLevel()}{note}"));
    }

    static int RunHeadless(CommandLineOptions options, PreferencesStore prefs, string version, string scene)
    {
        var area = PlayArea.Fit(options.Width, options.Height);
        using var host = new HeadlessHost(area.Width, area.Height, prefs, version);
        if (!Boot(() => host.Boot(() => GameBoot.Startup(options.Level), scene))) return ExitFailure;
        if (options.AutoPlay > 0) return AutoPlay(host, options);
        var stats = new FrameStats();
        int frames = 0;
        while (frames < options.Frames && !host.World.quitRequested)
        {
            host.Step();
            stats.FramePresented();
            frames++;
        }
        Console.WriteLine($"headless: {frames} frames, {host.World.time.time:0.00} s of game time");
        if (options.Stats) Console.WriteLine(stats.Summary());
        return ExitOk;
    }

    static int RunWindow(CommandLineOptions options, PreferencesStore prefs, string version, string scene, string dataDir,
        Tacksmith.Editor.EditorDocument? edited = null)
    {
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            SizeGiven = options.SizeGiven,
            WindowFile = Path.Combine(dataDir, WindowMemory.FileName),
            DataFolder = dataDir,
            Version = version,
            Uncapped = options.Uncapped,
            ShowHaptics = options.ShowHaptics,
            Multisample = options.Multisample,
            ScreenshotWholeWindow = options.WholeWindow,
            IconFile = Path.Combine(Tacksmith.Content.GameContent.DefaultAssetsFolder, "icon", "tacksmith.png"),
        };
        // The host works in the data folder, so a relative screenshot path is taken from where the player stands now.
        var screenshot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        // The game's font goes to the engine first: the window rasterises it while it opens.
        Tacksmith.Content.GameContent.UseFont();
        var host = OpenHost(desktop, prefs);
        if (host == null) return ExitFailure;
        // Once the first frame is up, the game's code compiles on a spare core, not on the frame thread the first
        // time a press, a strike or a screen runs it (sooner, it would slow the start-up it competes with). The
        // start-up JIT profile ends there first: what it holds is start-up, not everything the warmer compiles.
        // A test program's own scenes are compiled there too.
        System.Reflection.Assembly[] warm = [typeof(World).Assembly, typeof(DesktopHost).Assembly, typeof(Tacksmith.Content.GameContent).Assembly,
            typeof(Program).Assembly, .. GameBoot.ExtraScenes.Select(s => s.Build.Method.DeclaringType!.Assembly).Distinct()];
        host.FirstFramePresented = () => CodeWarmer.Start(() => System.Runtime.ProfileOptimization.StartProfile(null), warm);
        if (options.Stats) host.UsableProbe = new Tacksmith.Content.StartScreenReadiness().PlayTakesTap;
        using (host)
        {
            try
            {
                Tacksmith.Content.ContentAssets? assets = null;
                if (!Boot(() => host.Boot(() => assets = edited != null ? Tacksmith.Editor.LevelEditor.Startup(edited) : GameBoot.Startup(options.Level), scene))) return ExitFailure;
                if (edited != null)
                {
                    Tacksmith.Editor.LevelEditor.Attach(edited, options.Edit!, assets!, EditorLaunch.Checker());
                    Console.WriteLine($"Editing {options.Edit}: H shows the keys, Ctrl+S saves, P plays it.");
                }
                if (options.Level != null && scene == GameBoot.FirstScene)
                {
                    Tacksmith.Content.LevelFileWatcher.Attach(options.Level, assets!);
                    Console.WriteLine($"Playing {options.Level}: saving it restarts the level, R restarts it too.");
                }
            }
            catch (DesktopUnavailableException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return ExitFailure;
            }
            Tacksmith.Content.AutoPlayer? player = null;
            if (options.AutoPlay > 0)
            {
                // The same built-in player, in the window: an attract mode, and how the window is measured in play.
                player = new Tacksmith.Content.AutoPlayer(host.World, options.Power, options.FixedPower, options.Seed) { TimingNoiseMs = options.TimingNoiseMs };
                if (options.Shop) Shopping(player);
                player.Drive(options.AutoPlay, r => Console.WriteLine(r.ToString()));
                host.Driver = player;
            }
            using (player)
            {
                try
                {
                    host.Run(options.Frames, screenshot);
                }
                catch (TimeoutException e)
                {
                    Console.Error.WriteLine($"error: {e.Message}");
                    return ExitFailure;
                }
                if (player != null) PrintSummary(player.Totals);
            }
            if (options.Stats) Console.WriteLine(host.Stats.Summary());
            if (options.Screenshot != null && host.LastScreenshot == null)
            {
                var why = ScreenshotFile.LastProblem;
                Console.Error.WriteLine(why == null ? $"error: the screenshot {options.Screenshot} was not written" : $"error: the screenshot was not saved: {why}");
                return ExitFailure;
            }
        }
        return ExitOk;
    }
}
