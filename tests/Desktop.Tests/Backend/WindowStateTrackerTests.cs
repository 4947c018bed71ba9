/*
 * Feeds WindowStateTracker a row of window samples and checks which focus and pause callbacks
 * reach a component, and in what order. Each word of the sample string becomes one Update call on
 * the host's world, where the listener writes down what it hears.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests.Backend;

[Collection(InProcessEngine.Name)]
public class WindowStateTrackerTests
{
    sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        protected override void OnApplicationFocus(bool hasFocus) => heard.Add(hasFocus ? "focus" : "blur");
        protected override void OnApplicationPause(bool paused) => heard.Add(paused ? "pause" : "resume");
    }

    // One sample per word: f focused or u unfocused, then m for minimised, 0 for a 0 × 0 framebuffer.
    [Theory]
    [InlineData("f f", "")]
    [InlineData("u u f", "blur focus")]
    [InlineData("fm um0 f", "blur pause resume focus")]
    [InlineData("f0 f", "blur pause resume focus")]
    [InlineData("u um0 u", "blur pause resume")]
    [InlineData("fm fm fm", "blur pause")]
    public void Window_changes_are_told_once_each_focus_lost_before_pausing_and_resumed_before_focus(string samples, string expected)
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("l").AddComponent<Listener>();
        var tracker = new WindowStateTracker();
        foreach (var s in samples.Split(' '))
        {
            // An empty framebuffer must pause the game even when the window is not reported as
            // minimised, as in "f0".
            bool zero = s.Contains('0');
            tracker.Update(host.World, s[0] == 'f', s.Contains('m'), zero ? 0 : 540, zero ? 0 : 960);
        }
        Assert.Equal(expected, string.Join(' ', listener.heard));
        // Only a plain "f" leaves the tracker focused: after "fm" it is not, although the window
        // itself still reports focus.
        Assert.Equal(samples.Split(' ')[^1] is "f", tracker.Focused);
    }
}
