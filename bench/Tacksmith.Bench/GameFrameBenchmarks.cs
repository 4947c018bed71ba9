using BenchmarkDotNet.Attributes;
using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Bench;

/// <summary>Finds the repository's assets folder from wherever the benchmark process runs.</summary>
static class AssetsFolder
{
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "settings")) && Directory.Exists(Path.Combine(candidate, "levels")))
                    return candidate;
            }
        }
        throw new DirectoryNotFoundException("no assets folder with settings and levels above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// One frame of the game scene on the headless host while the player holds the hammer's charge: every manager,
/// the furniture, the camera, the HUD's power bar and their tweens run; nothing is drawn.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var assets = AssetsFolder.Find();
        host = new HeadlessHost();
        host.Boot(() => GameContent.Startup(assets), GameScene.Name);
        host.RunFrames(5);
        Events.RequestForceReset.Call();
        host.Step();
        bool enabled = false;
        Events.HammerHitEnabled += () => enabled = true;
        Events.RequestGame.Call();
        host.RunUntil(() => enabled, 6000, what: "the first fastening in place");
        host.PointerDown(new Vec2(host.World.screenWidth * 0.5f, host.World.screenHeight * 0.45f));
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "game frame while charging")]
    public void ChargingFrame() => host.Step();
}
