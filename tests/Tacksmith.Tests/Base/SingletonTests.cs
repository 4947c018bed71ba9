/*
 * Checks how a BaseSingleton subclass registers itself when its component is created, and what
 * GetInstance returns afterwards. Each test calls Start, which clears the static registration,
 * opens a headless world and points Debug.Captured at a new list. The registration and the
 * captured list are both static, so each test sets Captured back to null in its finally block.
 */
using Corvid.Utils;
using Engine;

namespace Tacksmith.Tests.Base;

public sealed class Manager : BaseSingleton<Manager>
{
    public static void Forget() => s_instance = null;
}

public class SingletonTests
{
    static (HeadlessHost host, List<Debug.Entry> log) Start()
    {
        // The static field outlives a test's world. Without this, GetInstance could still return
        // an earlier test's component, and the test that expects null before creation would fail.
        Manager.Forget();
        var host = new HeadlessHost();
        Debug.Captured = new List<Debug.Entry>();
        return (host, Debug.Captured);
    }

    [Fact]
    public void A_second_live_instance_is_reported_and_becomes_the_registered_one()
    {
        var (host, log) = Start();
        using var _ = host;
        try
        {
            var first = new GameObject("Managers").AddComponent<Manager>();
            Assert.Same(first, Manager.GetInstance());
            Assert.Empty(log);

            var second = new GameObject("Extra").AddComponent<Manager>();

            Assert.Equal(new[] { new Debug.Entry(LogLevel.Error, "Extra dublicated.") }, log);
            Assert.Same(second, Manager.GetInstance());
            Assert.True(first.IsAlive());
        }
        finally { Debug.Captured = null; }
    }

    [Fact]
    public void After_the_instance_is_destroyed_a_new_one_registers_silently()
    {
        var (host, log) = Start();
        using var _ = host;
        try
        {
            var first = new GameObject("Managers").AddComponent<Manager>();
            EngineObject.Destroy(first.gameObject);
            // The registration is not cleared: it now reads as not alive.
            Assert.Same(first, Manager.GetInstance());
            Assert.False(Manager.GetInstance().IsAlive());

            // The registered component is no longer alive, so this one replaces it without the
            // error that a live rival causes.
            var second = new GameObject("Managers").AddComponent<Manager>();

            Assert.Empty(log);
            Assert.Same(second, Manager.GetInstance());
        }
        finally { Debug.Captured = null; }
    }

    [Fact]
    public void Registration_happens_at_creation_not_before()
    {
        var (host, _) = Start();
        using var __ = host;
        try
        {
            var go = new GameObject("Managers");
            go.SetActive(false);
            var m = go.AddComponent<Manager>();
            // On an inactive object AddComponent alone does not register; the SetActive(true)
            // below does.
            Assert.Null(Manager.GetInstance());
            go.SetActive(true);
            Assert.Same(m, Manager.GetInstance());
        }
        finally { Debug.Captured = null; }
    }
}
