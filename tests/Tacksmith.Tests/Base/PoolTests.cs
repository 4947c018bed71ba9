/*
 * Tests the life of pooled elements: set-up from templates, retrieval, return, recall of all
 * pools, destruction and start-up. Most tests call Boot, which registers three templates and
 * initializes the pools, and then drive PoolsManager directly. Token records the hooks it receives
 * in static state shared by all its instances, so Boot clears that state before building a new
 * world.
 */
using Corvid.Pool;
using Engine;

namespace Tacksmith.Tests.Base;

/// <summary>A pooled element that writes every hook it receives to a shared journal.</summary>
public class Token : PoolableElement
{
    /// <summary>
    /// Static, so Token and Chip write to one list and raise one created count, and both outlive a
    /// host.
    /// </summary>
    public static readonly List<string> journal = new();
    public static int created;
    /// <summary>
    /// Kept per instance, which lets a test prove that one particular element got a hook exactly
    /// once.
    /// </summary>
    public int subscribes, unsubscribes, retrieved, returned;

    protected override void Awake() { base.Awake(); created++; journal.Add($"{name}:awake"); }
    protected override void OnEnable() { base.OnEnable(); journal.Add($"{name}:enable"); }
    public override void Subscribe() { subscribes++; journal.Add($"{name}:subscribe"); }
    public override void Unsubscribe() { unsubscribes++; journal.Add($"{name}:unsubscribe"); }
    public override void OnRetrieved() { retrieved++; journal.Add($"{name}:retrieved"); }
    public override void OnReturned() { returned++; journal.Add($"{name}:returned"); }

    /// <summary>
    /// Leaves the per-instance counters alone; they belong to elements of a world that is going
    /// away.
    /// </summary>
    public static void Reset() { journal.Clear(); created = 0; }
}

/// <summary>
/// Inherits the journal hooks but is pooled under its own type: with three tokens and two chips
/// out, the active Token list holds three.
/// </summary>
public sealed class Chip : Token { }

/// <summary>An element whose pool stays out of the recall of every pool.</summary>
public sealed class Keeper : PoolableElement
{
    public override bool IsReturnToPoolWithAllElements() => false;
}

public class PoolTests
{
    /// <summary>
    /// Registers the template in Resources, where Initialize finds it, so this must run before
    /// Initialize. The child object makes copies a small hierarchy instead of a lone object.
    /// </summary>
    static GameObject AddTemplate<T>(string name) where T : PoolableElement
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<T>();
        GameObject.Create("part", t.transform);
        Resources.Add(t);
        return t;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Templates go in before Initialize,
    /// and the fixed seed makes the random choice of parked elements repeatable.
    /// </summary>
    static HeadlessHost Boot()
    {
        Token.Reset();
        var host = new HeadlessHost();
        Rand.InitState(7);
        AddTemplate<Token>("token");
        AddTemplate<Chip>("chip");
        AddTemplate<Keeper>("keeper");
        PoolsManager.Initialize();
        return host;
    }

    [Fact]
    public void Set_up_makes_one_persistent_holder_per_class_and_no_element()
    {
        using var host = Boot();
        Assert.Equal(3, PoolsManager.pools.Count);
        var holder = PoolsManager.pools[typeof(Chip)].holder;
        Assert.Equal("pool.Chip", holder.name);
        Assert.True(holder.isPersistent);
        // Neither adding the component to a template nor building the pools may wake a Token;
        // elements first appear on retrieval.
        Assert.Equal(0, Token.created);
        Assert.Equal(0, holder.transform.childCount);
    }

    [Fact]
    public void A_returned_element_is_reused_instead_of_creating_another()
    {
        using var host = Boot();
        var first = PoolsManager.RetrieveElement<Token>();
        Assert.Equal("token", first.name);
        Assert.True(first.gameObject.activeInHierarchy);
        Assert.True(first.gameObject.isPersistent);

        PoolsManager.ReturnElement(first);
        var second = PoolsManager.RetrieveElement<Token>();

        Assert.Same(first, second);
        Assert.Equal(1, Token.created);
        // A return followed by a reuse must leave one entry in the active list, not two.
        Assert.Single(PoolsManager.GetActiveElements<Token>());
    }

    [Fact]
    public void Reuse_picks_a_parked_element_at_random()
    {
        using var host = Boot();
        // All three are taken before any goes back, which forces three separate elements into the
        // pool.
        var parked = new[] { PoolsManager.RetrieveElement<Token>(), PoolsManager.RetrieveElement<Token>(), PoolsManager.RetrieveElement<Token>() };
        foreach (var e in parked) PoolsManager.ReturnElement(e);

        var seen = new HashSet<Token>();
        int repeats = 0;
        Token? last = null;
        for (int i = 0; i < 300; i++)
        {
            var e = PoolsManager.RetrieveElement<Token>();
            seen.Add(e);
            if (e == last) repeats++;
            last = e;
            // Returned before the next pass, so all three are parked again at each draw.
            PoolsManager.ReturnElement(e);
        }

        // Three distinct elements rule out a reuse that sticks to one. The first pass compares
        // with null, so 300 draws can give at most 299 repeats.
        Assert.Equal(3, seen.Count);
        Assert.Equal(3, Token.created);
        // Last-in reuse would never change element; first-in reuse would never repeat one.
        Assert.InRange(repeats, 1, 299);
    }

    [Fact]
    public void PreCreate_runs_while_inactive_before_enable_subscribe_and_retrieved()
    {
        using var host = Boot();
        var scene = new GameObject("level").transform;
        var activeDuringPreCreate = new List<bool>();

        // Records the active state before reparenting, to show that the callback sees an inactive
        // object both for a new element and for a reused one.
        void Place(Token t)
        {
            activeDuringPreCreate.Add(t.gameObject.activeInHierarchy);
            Token.journal.Add("token:preCreate");
            t.transform.SetParent(scene, false);
        }

        var e = PoolsManager.RetrieveElement<Token>(Place);
        Assert.Equal(new[] { "token:preCreate", "token:awake", "token:enable", "token:subscribe", "token:retrieved" }, Token.journal);
        Assert.Same(scene, e.transform.parent);

        PoolsManager.ReturnElement(e);
        // Drops the entries written by the return, so the second list begins at the retrieval.
        // That list has no awake entry, because the same object is reused.
        Token.journal.Clear();
        PoolsManager.RetrieveElement(typeof(Token), x => Place((Token)x));
        Assert.Equal(new[] { "token:preCreate", "token:enable", "token:subscribe", "token:retrieved" }, Token.journal);
        Assert.Equal(new[] { false, false }, activeDuringPreCreate);
    }

    [Fact]
    public void Recall_all_parks_every_element_once_and_leaves_earlier_copies_alone()
    {
        using var host = Boot();
        var level = new GameObject("level").transform;
        var tokens = new List<Token>();
        for (int i = 0; i < 3; i++) tokens.Add(PoolsManager.RetrieveElement<Token>(t => t.transform.SetParent(level)));
        for (int i = 0; i < 2; i++) tokens.Add(PoolsManager.RetrieveElement<Chip>(t => t.transform.SetParent(level)));
        var keeper = PoolsManager.RetrieveElement<Keeper>(k => k.transform.SetParent(level));
        // Taken before the recall and counted after it: the list must be a snapshot that still
        // holds 3 once the pool has none active.
        var before = PoolsManager.GetActiveElements<Token>();

        PoolsManager.ReturnAllElements();

        Assert.Empty(PoolsManager.GetActiveElements<Token>());
        Assert.Empty(PoolsManager.GetActiveElements<Chip>());
        Assert.Equal(3, before.Count);
        foreach (var t in tokens)
        {
            Assert.False(t.gameObject.activeSelf);
            Assert.Same(PoolsManager.pools[t.GetType()].holder.transform, t.transform.parent);
            // Exactly one of each hook, so a recall may not process an element twice.
            Assert.Equal((1, 1), (t.unsubscribes, t.returned));
        }
        // A pool that opts out of the recall keeps its element out.
        Assert.True(keeper.gameObject.activeInHierarchy);
        Assert.Single(PoolsManager.GetActiveElements<Keeper>());
        Assert.Same(level, keeper.transform.parent);
        // The three tokens and two chips have moved to their holders, which leaves the keeper as
        // the sole child.
        Assert.Equal(1, level.childCount);
    }

    /// <summary>Hands out a token from inside its own return hook.</summary>
    sealed class Relay : PoolableElement
    {
        /// <summary>
        /// Static because the hook has no other way to pass its result to the test, which must
        /// therefore reset it first.
        /// </summary>
        public static Token? spawned;
        public override void OnReturned() => spawned = PoolsManager.RetrieveElement<Token>();
    }

    [Fact]
    public void An_element_handed_out_by_a_hook_during_a_recall_stays_tracked()
    {
        using var host = Boot();
        Relay.spawned = null;
        AddTemplate<Relay>("relay");
        // Runs again because the relay template was added after Boot had built the pools.
        PoolsManager.Initialize();
        var first = PoolsManager.RetrieveElement<Token>();
        // Parks a token, so the hook has one to reuse while the recall is in progress.
        PoolsManager.ReturnElement(first);
        PoolsManager.RetrieveElement<Relay>();

        PoolsManager.ReturnAllElements();

        var active = PoolsManager.GetActiveElements<Token>();
        Assert.NotNull(Relay.spawned);
        Assert.True(Relay.spawned!.gameObject.activeInHierarchy);
        // The token was handed out in the middle of the recall; if the recall cleared its tracking
        // afterwards, the element would be active but missing from this list.
        Assert.Contains(Relay.spawned, active);
    }

    [Fact]
    public void Elements_and_holders_survive_a_scene_load()
    {
        using var host = Boot();
        SceneManager.RegisterScene("game", () => new GameObject("scenery"));
        // Parked under the holder when the scene changes, so its survival also depends on the
        // holder's.
        var e = PoolsManager.RetrieveElement<Token>();
        PoolsManager.ReturnElement(e);

        SceneManager.LoadScene("game");

        Assert.True(e.IsAlive());
        Assert.True(PoolsManager.pools[typeof(Token)].holder.IsAlive());
        Assert.Same(e, PoolsManager.RetrieveElement<Token>());
    }

    [Fact]
    public void Destroy_removes_every_element_but_keeps_the_pool()
    {
        using var host = Boot();
        var a = PoolsManager.RetrieveElement<Token>();
        var b = PoolsManager.RetrieveElement<Token>();
        // One element is active and one parked, so the destruction has to reach both kinds.
        PoolsManager.ReturnElement(b);

        PoolsManager.DestroyElements<Token>();

        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Empty(PoolsManager.GetActiveElements<Token>());
        var c = PoolsManager.RetrieveElement<Token>();
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        // Two from before the destruction plus one new: the surviving pool still creates from its
        // template.
        Assert.Equal(3, Token.created);
    }

    /// <summary>
    /// Has no template, so Initialize has nothing from which to build its pool.
    /// </summary>
    sealed class Unpooled : PoolableElement { }

    [Fact]
    public void A_class_without_templates_has_no_pool()
    {
        using var host = Boot();
        var ex = Assert.Throws<KeyNotFoundException>(() => PoolsManager.RetrieveElement<Unpooled>());
        // The message must name the class, so that whoever forgot the template can tell which one
        // is missing.
        Assert.Contains("Unpooled", ex.Message);
        Assert.Throws<KeyNotFoundException>(() => PoolsManager.ReturnElements(typeof(Unpooled)));
    }

    [Fact]
    public void Each_world_starts_with_its_own_pools()
    {
        // The block disposes the first host with its token still out; nothing of that may show up
        // in the second world.
        using (var first = Boot()) PoolsManager.RetrieveElement<Token>();
        using var second = new HeadlessHost();
        Assert.Empty(PoolsManager.pools);
        AddTemplate<Token>("token");
        PoolsManager.Initialize();
        Assert.Empty(PoolsManager.GetActiveElements<Token>());
        Assert.Single(PoolsManager.pools);
    }
}

/// <summary>
/// Stands apart from Boot because here the pools must come from the start-up path and not from a
/// direct Initialize call.
/// </summary>
public class PoolStartupTests
{
    [Fact]
    public void Start_up_builds_the_pools_second_before_any_scene()
    {
        // The index counts from zero, so 1 is the second initializer.
        Assert.Equal(typeof(PoolsManager), Corvid.Core.AutoLoader.InitializerOrder[1]);

        using var host = new HeadlessHost();
        var t = GameObject.CreateTemplate("token");
        t.AddComponent<Token>();
        Resources.Add(t);
        host.Boot(Corvid.Core.AutoLoader.LoadAutoLoadableObjects, null);

        Assert.True(PoolsManager.pools.ContainsKey(typeof(Token)));
        Assert.True(PoolsManager.pools[typeof(Token)].holder.isPersistent);
    }
}
