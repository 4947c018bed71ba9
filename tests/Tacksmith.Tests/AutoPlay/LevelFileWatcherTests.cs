using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>Play-testing one level file: the game plays it alone, R restarts it, and the watcher follows the file.</summary>
public sealed class LevelFileWatcherTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tacksmith-watch-" + Guid.NewGuid().ToString("N"));
    readonly string file;
    readonly string original;
    readonly BotGame game;
    readonly LevelFileWatcher watcher;
    int generations;

    public LevelFileWatcherTests()
    {
        Directory.CreateDirectory(folder);
        // A shipped level under a name of its own, from a folder that is not the levels folder.
        file = Path.Combine(folder, "trial.json");
        original = File.ReadAllText(Path.Combine(GameContent.DefaultAssetsFolder, "levels", "stool.json"));
        File.WriteAllText(file, original);
        game = new BotGame(levelFile: file);
        watcher = LevelFileWatcher.Attach(file, game.assets);
        game.host.RunSeconds(2f);
        Events.Generation += OnGeneration;
    }

    void OnGeneration() => generations++;

    public void Dispose()
    {
        Events.Generation -= OnGeneration;
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    static string Spawned() => GenerationManager.GetInstance().GetSpawnedLevel()!.name.Replace("(Clone)", "");

    [Fact]
    public void The_file_is_the_only_level_and_R_restarts_it_from_its_start_screen()
    {
        Assert.Equal("trial", Spawned());
        Assert.Equal(["trial"], game.settings.levelSettings.levelNames);

        game.host.Input.SetKey(KeyCode.R, true);
        game.host.RunFrames(2);
        game.host.Input.SetKey(KeyCode.R, false);
        game.host.RunUntil(() => generations == 1, 600, what: "the restart after R");
        game.host.RunSeconds(2f);
        Assert.Equal("trial", Spawned());
        Assert.True(GameObject.FindObjectOfType<Tacksmith.UI.Start>(includeInactive: true)!.IsShown());
    }

    /// <summary>
    /// The file is looked at off the frame thread: frames over a second of real time (several looks) allocate
    /// nothing while the file stays as it is, and a save still restarts the level.
    /// </summary>
    [Fact]
    public void Watching_costs_the_frames_nothing_until_the_file_changes()
    {
        void RunRealFrames(int frames)
        {
            for (int i = 0; i < frames; i++) { game.host.RunFrames(1); Thread.Sleep(10); }
        }
        RunRealFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        RunRealFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, generations);

        File.WriteAllText(file, original.Replace("\"fasteningsGroups\"", " \"fasteningsGroups\""));
        for (int i = 0; i < 300 && generations == 0; i++) RunRealFrames(1);
        Assert.Equal(1, generations);
        Assert.Null(watcher.Problem);
    }

    /// <summary>
    /// The file goes away or goes bad for a moment, as an editor's save can make it, and comes back as it was: the
    /// message shows meanwhile and goes with the file's return, and the level in play never restarts.
    /// </summary>
    [Theory]
    [InlineData("deleted", "does not exist")]
    [InlineData("half written", "is not valid JSON")]
    [InlineData("misspelt", "fasteningGroups: is not a known field")]
    public void A_file_that_fails_for_a_while_and_comes_back_unchanged_keeps_the_level_and_clears_the_message(string how, string said)
    {
        if (how == "deleted") File.Delete(file);
        else File.WriteAllText(file, how == "half written" ? original[..(original.Length / 2)] : original.Replace("\"fasteningsGroups\"", "\"fasteningGroups\""));
        watcher.Look();
        Assert.StartsWith(file + ": ", watcher.Problem);
        Assert.Contains(said, watcher.Problem);

        File.WriteAllText(file, original);
        watcher.Look();
        game.host.RunSeconds(2f);
        Assert.Null(watcher.Problem);
        Assert.Equal(0, generations);
        Assert.Equal("trial", Spawned());
    }

    /// <summary>
    /// The file is swapped for a FIFO with no writer while the level plays: opened the plain way it would block
    /// for ever. Frames keep coming, the message names it, and the level file put back is taken again.
    /// </summary>
    [Fact]
    public void A_file_that_turns_into_a_FIFO_mid_play_never_stalls_a_frame_and_is_taken_again_once_put_back()
    {
        if (OperatingSystem.IsWindows()) return;
        File.Delete(file);
        NonRegularFiles.MakeFifo(file);
        for (int i = 0; i < 300 && watcher.Problem == null; i++) { game.host.RunFrames(1); Thread.Sleep(10); }
        Assert.Equal(file + ": is a FIFO (a named pipe), not a regular file", watcher.Problem);

        File.Delete(file);
        File.WriteAllText(file, original);
        for (int i = 0; i < 300 && watcher.Problem != null; i++) { game.host.RunFrames(1); Thread.Sleep(10); }
        Assert.Null(watcher.Problem);
        Assert.Equal(0, generations);
        Assert.Equal("trial", Spawned());
    }
}
