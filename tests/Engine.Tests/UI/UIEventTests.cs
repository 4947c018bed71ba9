/*
 * Checks the two kinds of callback a UIEvent holds: persistent calls, bound to a component and a
 * method name, and listeners, which are plain delegates. Screen counts the calls it receives and
 * Clicker carries an event, so the tests can tell which object was called, in what order, and what
 * happens when binding fails.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UIEventTests
{
    sealed class Screen : Component
    {
        public int clicks;
        public void Click_Play() => clicks++;
    }

    sealed class Clicker : Component
    {
        public UIEvent onClick = new();
    }

    [Fact]
    public void Persistent_calls_of_a_template_call_the_copies_of_their_targets()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Menu", rect: true);
        var screen = template.AddComponent<Screen>();
        var button = GameObject.Create("Play", template.transform, rect: true).AddComponent<Clicker>();
        // The target is on the template's root and the event on its child, so copying must
        // redirect a reference between objects of the same tree. Without that, the template's
        // count would rise instead of the copy's.
        button.onClick.AddPersistentListener(screen, nameof(Screen.Click_Play));

        var copy = EngineObject.Instantiate(template);
        var copiedScreen = copy.GetComponent<Screen>()!;
        copy.GetComponentInChildren<Clicker>()!.onClick.Invoke();

        Assert.Equal(1, copiedScreen.clicks);
        Assert.Equal(0, screen.clicks);
    }

    [Fact]
    public void Listeners_run_after_persistent_calls_and_destroyed_targets_are_skipped()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var e = new UIEvent();
        var gone = new GameObject("Gone").AddComponent<Screen>();
        var kept = new GameObject("Kept").AddComponent<Screen>();
        // Added first but expected last: it records 1 only if the persistent call on kept has
        // already run.
        e.AddListener(() => order.Add("listener:" + kept.clicks));
        e.AddPersistentListener(gone, nameof(Screen.Click_Play));
        e.AddPersistentListener(kept, nameof(Screen.Click_Play));
        // Destroyed at once, so the target is already gone when Invoke runs below.
        EngineObject.DestroyImmediate(gone.gameObject);

        e.Invoke();
        Assert.Equal(new[] { "listener:1" }, order);
        Assert.Equal(0, gone.clicks);

        e.RemoveAllListeners();
        e.Invoke();
        // The persistent call survives RemoveAllListeners and brings the count to 2, while the
        // removed listener adds no second entry.
        Assert.Equal(2, kept.clicks);
        Assert.Single(order);
    }

    [Fact]
    public void Binding_a_missing_method_or_a_non_component_fails_naming_it()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("S").AddComponent<Screen>();
        // The error must come when binding, not at a later Invoke.
        var ex = Assert.Throws<ArgumentException>(() => new UIEvent().AddPersistentListener(s, "Click_Nothing"));
        Assert.Contains("Click_Nothing", ex.Message);
        // Only components keep their methods in a trimmed build, so only they can be targets.
        ex = Assert.Throws<ArgumentException>(() => new UIEvent().AddPersistentListener(s.gameObject, nameof(GameObject.SetActive)));
        Assert.Contains("not a component", ex.Message);
    }
}
