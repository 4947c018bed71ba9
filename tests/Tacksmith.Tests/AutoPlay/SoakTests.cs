using System.Collections;
using System.Reflection;
using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// Forty levels played by the built-in player through the real buttons. Whatever a level leaves behind grows
/// with every level, so after the second level the subscriber lists, the scene's roots and the objects of the
/// scene outside the spawned level and the pools stay exactly as they were, and the heap stays flat. (The level
/// and the pools vary with the piece on screen: the pools grow until the level with the most nails has been met.)
/// </summary>
public class SoakTests
{
    const int Levels = 40;

    /// <summary>Heap growth over 38 levels that still counts as flat: a level's objects are several times this.</summary>
    const long HeapSlackBytes = 1 << 20;

    readonly record struct Footprint(int subscribers, int roots, int sceneObjects, long heap);

    static int Subscribers() => typeof(Events).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (IEvent)f.GetValue(null)!)
        .Sum(e => ((ICollection)e.GetType().GetField("subscribers")!.GetValue(e)!).Count);

    static int Objects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Objects(t.GetChild(i));
        return n;
    }

    static Footprint Measure()
    {
        var roots = World.Current.Roots;
        var level = GameObject.FindObjectOfType<GenerationManager>()!.GetSpawnedLevel()!.gameObject;
        int scene = roots.Where(r => r != level && !r.name.StartsWith("pool.", StringComparison.Ordinal)).Sum(r => Objects(r.transform));
        return new Footprint(Subscribers(), roots.Count, scene, GC.GetTotalMemory(forceFullCollection: true));
    }

    [Fact]
    public void Forty_levels_leave_subscribers_roots_scene_objects_and_heap_as_they_were_after_the_second()
    {
        using var game = new BotGame();
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Random, seed: 7);
        var after = new List<Footprint>();
        for (int level = 1; level <= Levels; level++)
        {
            Assert.True(bot.PlayLevel().hits > 0, $"level {level} was won without a hit");
            after.Add(Measure());   // on the next level's start screen
        }

        var baseline = after[1];
        for (int i = 2; i < after.Count; i++)
        {
            var f = after[i];
            Assert.True((f.subscribers, f.roots, f.sceneObjects) == (baseline.subscribers, baseline.roots, baseline.sceneObjects),
                $"after level {i + 1}: {f} against {baseline} after level 2");
        }
        long growth = after.Skip(Levels - 5).Min(f => f.heap) - baseline.heap;
        Assert.True(growth < HeapSlackBytes, $"the heap grew by {growth} bytes from level 2 to level {Levels}");
    }
}
