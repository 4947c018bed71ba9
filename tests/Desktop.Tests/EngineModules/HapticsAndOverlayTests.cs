/*
 * Checks two engine services on a headless host: the haptics service that game code plays presets
 * through, and the overlay that collects GUI labels. The haptics tests read what a service noted
 * after presets were played between steps. The overlay test draws the GUI by hand, looks at the
 * queue, then steps the host to see it emptied. The static Haptics.Service is replaced with each
 * world, so a host must exist before it is used.
 */
using Engine;
using Engine.Rendering;

namespace Desktop.Tests.EngineModules;

[Collection(InProcessEngine.Name)]
public class HapticsTests
{
    [Fact]
    public void The_default_service_counts_presets_and_remembers_the_last_one_per_world()
    {
        // The block disposes the first host before the next is made, so the second count shows
        // that nothing carries over.
        using (var host = new HeadlessHost())
        {
            var counting = Assert.IsType<CountingHaptics>(Haptics.Service);
            Assert.Null(counting.Last);
            Haptics.Play(HapticPreset.RigidImpact);
            Haptics.Play(HapticPreset.RigidImpact);
            host.Step(0.5f);
            Haptics.Play(HapticPreset.Success);
            Assert.Equal((2, 1, 0, 3), (counting.Count(HapticPreset.RigidImpact), counting.Count(HapticPreset.Success), counting.Count(HapticPreset.Failure), counting.Total));
            Assert.Equal(HapticPreset.Success, counting.Last);
            Assert.Equal(0.5f, counting.LastTime);
        }
        using var next = new HeadlessHost();
        Assert.Equal(0, ((CountingHaptics)Haptics.Service).Total);
    }

    [Fact]
    public void A_recording_service_keeps_presets_in_order_with_their_frames()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingHaptics();
        // Set after the host is created, because a new host brings in its own default service.
        Haptics.Service = rec;
        host.Step();
        Haptics.Play(HapticPreset.Failure);
        host.Step();
        Haptics.Play(HapticPreset.RigidImpact);
        // One step comes before the first preset and two before the second, hence frames 1 and 2.
        Assert.Equal([(HapticPreset.Failure, 1), (HapticPreset.RigidImpact, 2)], rec.Played.Select(e => (e.Preset, e.Frame)));
    }
}

[Collection(InProcessEngine.Name)]
public class OverlayTests
{
    sealed class Labeller : Component
    {
        protected override void OnGUI() =>
            GUI.Label(new Rect(0, 0, 100, 20), "12.0 ms", new GUIStyle { fontSize = 38, normal = { textColor = Color.red } });
    }

    [Fact]
    public void Labels_are_queued_by_the_overlay_pass_and_gone_after_the_frame()
    {
        using var host = new HeadlessHost();
        new GameObject("fps").AddComponent<Labeller>();
        var overlay = host.World.GetSystem<GUIOverlay>();
        // GUI.color multiplies the style's colour: opaque red at half alpha gives (1, 0, 0, 0.5),
        // as expected below.
        GUI.color = new Color(1f, 1f, 1f, 0.5f);
        // Called directly so that the queue can be read before a step clears it.
        host.World.DrawGUI();
        var label = Assert.Single(overlay.Labels);
        Assert.Equal(("12.0 ms", 38, new Color(1f, 0f, 0f, 0.5f)), (label.text, label.fontSize, label.color));
        host.Step();
        Assert.Empty(overlay.Labels);
    }
}
