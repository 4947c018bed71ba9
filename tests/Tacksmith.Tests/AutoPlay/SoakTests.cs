using System.Collections;
using System.Reflection;
using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// Forty levels played by the built-in player through the real buttons. Whatever a level leaves behind grows
/// with every level, so after the second level (when every pool and cache has met its largest level) the
/// subscriber lists and the scene's roots stay exactly as they were, a template played again leaves as many scene
/// objects as the first time, and the heap stays flat.
/// </summary>
public class SoakTests
{
    const int Levels = 40;

    /// <summary>Heap growth over 38 levels that still counts as flat: a level's objects are several times this.</summary>
    const long HeapSlackBytes = 1 << 20;

    readonly record struct Footprint(int subscribers, int roots, int objects, long heap);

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
        return new Footprint(Subscribers(), roots.Count, roots.Sum(r => Objects(r.transform)),
                             GC.GetTotalMemory(forceFullCollection: true));
    }

    static string SpawnedTemplate() =>
        GameObject.FindObjectOfType<GenerationManager>()!.GetSpawnedLevel()!.transform.GetChild(0).gameObject.name;

    [Fact]
    public void Forty_levels_leave_subscribers_roots_objects_and_heap_as_they_were_after_the_second()
    {
        using var game = new BotGame();
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Random, seed: 7);
        var after = new List<Footprint>();
        var templates = new List<string>();
        for (int level = 1; level <= Levels; level++)
        {
            var result = bot.PlayLevel();
            Assert.True(result.hits > 0, $"level {level} was won without a hit");
            // The footprint is taken on the next level's start screen: the template it stands on is the next one.
            after.Add(Measure());
            templates.Add(SpawnedTemplate());
        }

        var baseline = after[1];
        // The pools grow until the level with the most nails has been met, so scene objects are compared from each
        // template's second visit on.
        var seen = new HashSet<string>();
        var secondVisit = new Dictionary<string, Footprint>();
        int compared = 0;
        for (int i = 1; i < after.Count; i++)
        {
            var f = after[i];
            Assert.True((f.subscribers, f.roots) == (baseline.subscribers, baseline.roots),
                $"after level {i + 1}: {f} against {baseline} after level 2");
            if (seen.Add(templates[i]) || secondVisit.TryAdd(templates[i], f)) continue;
            Assert.True(f.objects == secondVisit[templates[i]].objects,
                $"after level {i + 1} ({templates[i]}): {f.objects} scene objects, {secondVisit[templates[i]].objects} on its second visit");
            compared++;
        }
        Assert.True(compared > 0, "no template came round three times");
        long growth = after.Skip(Levels - 5).Min(f => f.heap) - baseline.heap;
        Assert.True(growth < HeapSlackBytes, $"the heap grew by {growth} bytes from level 2 to level {Levels}");
    }
}
