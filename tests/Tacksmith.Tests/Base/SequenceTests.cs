/*
 * Covers the sequences and tweens that a component starts on itself: timing, lookup by name,
 * killing, pausing, the effect of deactivation and copying, and the values that tweens write. A
 * test makes a Probe in a fresh HeadlessHost, passes tweens to Sequence, which plays them one
 * after another and tracks the result on that component, and then advances time. Waits are chosen
 * just short of or just past a duration, so a check falls clearly on one side of it.
 */
using Corvid.Core;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Tacksmith.Tests.Base;

public class SequenceTests
{
    /// <summary>
    /// Must match the engine's number for the UI layer; the time scale test checks that before
    /// relying on it.
    /// </summary>
    const int UILayer = 5;

    /// <summary>
    /// A null parent puts the object at the root of the scene.
    /// </summary>
    static Probe Make(string name = "probe", Transform? parent = null)
    {
        var go = GameObject.Create(name, parent);
        return go.AddComponent<Probe>();
    }

    [Theory]
    [InlineData(UILayer, true)]
    [InlineData(0, false)]
    public void Only_UI_layer_sequences_run_at_time_scale_zero(int layer, bool runs)
    {
        using var host = new HeadlessHost();
        Assert.Equal(UILayer, LayerMask.NameToLayer("UI"));
        var p = Make();
        // Set before the sequence is created, so the sequence starts out on the layer under test.
        p.gameObject.layer = layer;
        Time.timeScale = 0f;
        int calls = 0;

        p.Sequence(p.Delay(1f), p.OnFinish(() => calls++));
        host.RunSeconds(0.9f);
        Assert.Equal(0, calls);
        host.RunSeconds(0.2f);

        Assert.Equal(runs ? 1 : 0, calls);
        // The sequence on layer 0 has not ended but stands still, so it still counts as running.
        Assert.Equal(!runs, p.IsAnySequenceRunning());
    }

    [Fact]
    public void A_completed_named_sequence_is_no_longer_found()
    {
        using var host = new HeadlessHost();
        var p = Make();
        p.DelaySequence(0.5f).SetId("pulse");
        Assert.True(p.ContainsSequence("pulse"));
        // Names are matched with regard to case.
        Assert.False(p.ContainsSequence("Pulse"));

        host.RunSeconds(0.6f);

        Assert.False(p.ContainsSequence("pulse"));
        Assert.False(p.IsAnySequenceRunning());
    }

    [Fact]
    public void DelaySequence_completes_after_its_delay_and_calls_the_callback_once()
    {
        using var host = new HeadlessHost();
        var p = Make();
        int calls = 0;
        // A null callback is allowed; the delay still completes and goes inactive.
        var silent = p.DelaySequence(0.5f, null);
        p.DelaySequence(0.5f, () => calls++);

        host.RunSeconds(0.45f);
        Assert.True(silent.IsActive);
        Assert.Equal(0, calls);
        host.RunSeconds(0.1f);
        Assert.False(silent.IsActive);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Killing_by_name_without_completion_stops_those_where_they_stand()
    {
        using var host = new HeadlessHost();
        var p = Make();
        var other = GameObject.Create("other", null).transform;
        int pressCallbacks = 0, keptCallbacks = 0;
        p.Sequence(p.MoveX(10f, 1f), p.OnFinish(() => pressCallbacks++)).SetId("press");
        // Two sequences share the name, so the kill has to stop both and not just the first match.
        p.Sequence(p.Delay(1f), p.OnFinish(() => pressCallbacks++)).SetId("press");
        // Moves another object's transform but is tracked on p, which is why it falls under p's
        // kill by name and is spared by its different name.
        p.Sequence(other.TweenMoveY(4f, 1f), p.OnFinish(() => keptCallbacks++)).SetId("shake");
        p.DelaySequence(1f, () => keptCallbacks++);
        host.RunSeconds(0.5f);
        float stoppedAt = p.GetPositionX();

        p.KillSequence("press", false);
        host.RunSeconds(1f);

        // Halfway through a 1 s move to 10 the position is near 5; the range leaves room for
        // easing and frame steps.
        Assert.InRange(stoppedAt, 4f, 6f);
        Assert.Equal(stoppedAt, p.GetPositionX());
        Assert.Equal(0, pressCallbacks);
        // One callback from the shake sequence and one from the unnamed delay.
        Assert.Equal(2, keptCallbacks);
        Assert.Equal(4f, other.position.Y, 4);
    }

    [Fact]
    public void Killing_by_name_with_completion_jumps_to_the_end_and_untracks()
    {
        using var host = new HeadlessHost();
        var p = Make();
        p.Sequence(p.MoveLocal(new Vec3(1, 2, 3), 2f)).SetId("shake");
        p.Sequence(p.ScaleY(5f, 2f)).SetId("shake");
        var kept = p.Sequence(p.MoveLocalZ(9f, 2f)).SetId("slide");
        // A single step of a 2 s tween, so the end values checked below can come from the kill
        // alone.
        host.Step();

        p.KillSequence("shake", true);

        Assert.Equal(new Vec3(1, 2, 3).X, p.GetLocalPositionX(), 4);
        Assert.Equal(2f, p.GetLocalPositionY(), 4);
        Assert.Equal(5f, p.GetScaleY(), 4);
        Assert.False(p.ContainsSequence("shake"));
        Assert.True(p.ContainsSequence("slide"));
        Assert.True(kept.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_by_name_and_paused_sequences_still_count()
    {
        using var host = new HeadlessHost();
        var p = Make();
        var press = p.Sequence(p.MoveX(1f, 1f)).SetId("press");
        var pulse = p.Sequence(p.ScaleX(2f, 1f)).SetId("pulse");
        // Has no name, so the calls that act on all sequences are the ones that reach it.
        p.Sequence(p.Delay(1f));

        p.PauseSequence("press");
        Assert.True(press.IsPaused);
        Assert.False(pulse.IsPaused);

        p.PauseSequences();
        host.RunSeconds(2f);
        Assert.True(p.IsAnySequenceRunning());
        // Both pauses came before any frame ran, so two seconds later the position is still
        // exactly at its start.
        Assert.Equal(0f, p.GetPositionX());

        // Resumes one name out of a general pause; pulse must stay paused.
        p.ResumeSequence("press");
        Assert.True(press.IsPlaying);
        Assert.True(pulse.IsPaused);
        p.ResumeSequences();
        host.RunSeconds(1.1f);
        Assert.False(p.IsAnySequenceRunning());
        Assert.Equal(1f, p.GetPositionX(), 4);
    }

    [Fact]
    public void Deactivating_kills_every_sequence_below_uncompleted_and_reactivating_resumes_nothing()
    {
        using var host = new HeadlessHost();
        var root = Make("root");
        var child = Make("child", root.transform);
        // A second component on the same object, to show that the kill covers each component and
        // not one per object.
        var second = child.gameObject.AddComponent<Probe>();
        var grandChild = Make("grandchild", child.transform);
        var outside = Make("outside");
        int calls = 0;
        foreach (var b in new[] { root, child, second, grandChild, outside })
            b.Sequence(b.MoveLocalY(3f, 1f), b.OnFinish(() => calls++));
        host.RunSeconds(0.5f);

        root.Deactivate();
        // Reactivated at once, so the following second would let surviving sequences finish and
        // raise the count.
        root.Activate();
        host.RunSeconds(1f);

        foreach (var b in new[] { root, child, second, grandChild })
        {
            Assert.False(b.IsAnySequenceRunning());
            // Halfway to 3 is 1.5, so a value between 1 and 2 shows a stop in place, neither
            // completed nor reset.
            Assert.InRange(b.GetLocalPositionY(), 1f, 2f);
        }
        // The one call comes from outside, which is not below root.
        Assert.Equal(1, calls);
        Assert.Equal(3f, outside.GetLocalPositionY(), 4);
    }

    [Fact]
    public void Disabling_only_the_component_kills_its_sequences()
    {
        using var host = new HeadlessHost();
        var a = Make();
        var b = a.gameObject.AddComponent<Probe>();
        a.DelaySequence(1f);
        b.DelaySequence(1f);

        // The object stays active, so the sequence of its other component must go on.
        a.enabled = false;

        Assert.False(a.IsAnySequenceRunning());
        Assert.True(b.IsAnySequenceRunning());
    }

    [Fact]
    public void A_sequence_started_by_a_completion_during_a_kill_stays_tracked()
    {
        using var host = new HeadlessHost();
        var p = Make();
        int calls = 0;
        // Completing the move starts a new sequence while KillSequences is still at work. That
        // newcomer must be neither killed nor dropped from tracking.
        p.Sequence(p.MoveX(1f, 1f)).OnComplete(() => p.DelaySequence(0.2f, () => calls++).SetId("next"));

        p.KillSequences(true);

        Assert.Equal(1f, p.GetPositionX(), 4);
        Assert.True(p.ContainsSequence("next"));
        host.RunSeconds(0.3f);
        Assert.Equal(1, calls);
        Assert.False(p.IsAnySequenceRunning());
    }

    [Fact]
    public void A_copy_of_a_running_object_starts_without_its_sequences()
    {
        using var host = new HeadlessHost();
        var p = Make();
        int calls = 0;
        p.DelaySequence(0.5f, () => calls++).SetId("d");

        var copy = EngineObject.Instantiate(p.gameObject).GetComponent<Probe>()!;
        Assert.False(copy.IsAnySequenceRunning());
        // Clean-up on the copy must not reach the original's sequence, whose callback is still
        // expected once.
        copy.Deactivate();
        copy.KillSequences(false);
        host.RunSeconds(0.6f);

        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Rows hold functions because a tween needs a live Probe, which exists only once the test has
    /// built its host. The reader picks an axis that the tween should change; uniform scale, for
    /// instance, is read on Z.
    /// </summary>
    public static TheoryData<string, Func<Probe, Tween>, Func<Probe, float>, float> OneCallTweens => new()
    {
        { "MoveZ", p => p.MoveZ(4f, 1f), p => p.GetPositionZ(), 4f },
        { "MoveLocalY", p => p.MoveLocalY(-2f, 1f), p => p.GetLocalPositionY(), -2f },
        { "RotateY", p => p.RotateY(90f, 1f), p => p.GetRotationY(), 90f },
        { "RotateLocalX", p => p.RotateLocalX(30f, 1f), p => p.GetLocalRotationX(), 30f },
        { "Scale(float)", p => p.Scale(3f, 1f), p => p.GetScaleZ(), 3f },
        { "ScaleX", p => p.ScaleX(0.5f, 1f), p => p.GetScaleX(), 0.5f },
    };

    [Theory]
    [MemberData(nameof(OneCallTweens))]
    public void One_call_tweens_reach_their_end_values(string operation, Func<Probe, Tween> make, Func<Probe, float> read, float end)
    {
        using var host = new HeadlessHost();
        var p = Make(operation);
        // Starts with a 10 degree tilt about X, so the RotateY case can show that the other angle
        // is kept.
        p.SetRotation(new Vec3(10f, 0f, 0f));
        p.Sequence(make(p).SetEase(Ease.OutQuad));
        host.RunSeconds(1.1f);
        Assert.Equal(end, read(p), 3);
        if (operation == "RotateY") Assert.Equal(10f, p.GetRotationX(), 3);
    }

    [Fact]
    public void Rect_and_anchored_tweens_change_one_side_only()
    {
        using var host = new HeadlessHost();
        var p = GameObject.CreateUI("panel").AddComponent<Probe>();
        p.SetRectSize(new Vec2(200, 100));
        p.SetAnchoredPosition(new Vec2(5, 6));
        // The kept side is read when the tween is made.
        p.Sequence(p.DoRectHeight(40f, 0.5f), p.MoveAnchoredY(-30f, 0.5f));
        // The two 0.5 s tweens run in turn and need 1 s together, so 0.6 s would end the first
        // alone.
        host.RunSeconds(1.1f);
        Assert.Equal(new Vec2(200, 40), p.GetRectSize());
        // Made after the height tween has ended, so the height it keeps is 40 and not the initial
        // 100.
        p.Sequence(p.DoRectWidth(80f, 0.5f));
        host.RunSeconds(0.6f);
        Assert.Equal(new Vec2(80, 40), p.GetRectSize());
        Assert.Equal(new Vec2(5, -30), p.GetAnchoredPosition());
    }

    [Fact]
    public void Material_fades_address_the_instance_or_the_shared_material()
    {
        using var host = new HeadlessHost();
        int main = Corvid.Core.Base.CorvidMainColorPropertyID;
        var go = new GameObject("mesh");
        var r = go.AddComponent<MeshRenderer>();
        var shared = new Material();
        r.sharedMaterial = shared;
        var sibling = new GameObject("sibling").AddComponent<MeshRenderer>();
        // Both renderers start from one material, so a write to the shared one can be told from a
        // write to an instance.
        sibling.sharedMaterial = shared;
        var p = go.AddComponent<Probe>();

        p.Sequence(p.Fade(0.25f, 0.5f));
        host.RunSeconds(0.6f);
        Assert.Equal(0.25f, r.material!.GetColor(main).a, 4);
        // The fade changed the renderer's own instance; the shared alpha must still be 1.
        Assert.Equal(1f, shared.GetColor(main).a);

        var p2 = sibling.gameObject.AddComponent<Probe>();
        p2.Sequence(p2.FadeSharedMaterial(0.5f, 0.5f), p2.Color(Engine.Color.red, 0.5f));
        host.RunSeconds(1.1f);
        Assert.Equal(0.5f, shared.GetColor(main).a, 4);
        // The colour tween wrote to the sibling's instance, while the shared material kept its
        // faded alpha of 0.5.
        Assert.Equal(Engine.Color.red, sibling.material!.GetColor(main));
    }

    [Fact]
    public void Fade_and_colour_tweens_without_graphic_or_renderer_fail()
    {
        using var host = new HeadlessHost();
        var p = Make();
        Assert.Throws<NotImplementedException>(() => p.Fade(0f, 1f));
        Assert.Throws<NotImplementedException>(() => p.FadeSharedMaterial(0f, 1f));
        Assert.Throws<NotImplementedException>(() => p.Color(Engine.Color.red, 1f));
        Assert.Throws<NotImplementedException>(() => p.Fade(0f, 1f, Corvid.Core.Base.CorvidShadowColorPropertyID));
        // The failure comes while the tween is being made, so no half-built tween may be left
        // active.
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void FadeAll_fades_active_graphics_below_and_custom_marked_ones_to_their_own_alpha()
    {
        using var host = new HeadlessHost();
        var root = GameObject.CreateUI("screen");
        var rootGraphic = root.AddComponent<PlainGraphic>();
        var p = root.AddComponent<Probe>();
        var label = GameObject.CreateUI("label", root.transform).AddComponent<PlainGraphic>();
        var badgeGo = GameObject.CreateUI("badge", root.transform);
        var badge = badgeGo.AddComponent<PlainGraphic>();
        badge.color = badge.color.WithAlpha(0.4f);
        // Takes its target from the badge's alpha at the moment it is added, so the 0.4 must be
        // set first; later changes of the alpha do not move it.
        var custom = badgeGo.AddComponent<CustomFadeAll>();
        var hiddenGo = GameObject.CreateUI("hidden", root.transform);
        var hidden = hiddenGo.AddComponent<PlainGraphic>();
        // Inactive before the fade starts, so it is left out and keeps an alpha of 1.
        hiddenGo.SetActive(false);
        Assert.Equal(0.4f, custom.CustomFade);
        badge.color = badge.color.WithAlpha(1f);
        rootGraphic.color = rootGraphic.color.WithAlpha(0f);
        label.color = label.color.WithAlpha(0f);
        int finished = 0;

        // Fades three graphics but must report once, when the whole fade is over.
        p.FadeAll(0.8f, 0.5f, Ease.InOutSine, () => finished++);
        host.RunSeconds(0.4f);
        Assert.Equal(0, finished);
        host.RunSeconds(0.2f);

        Assert.Equal(1, finished);
        Assert.Equal(0.8f, rootGraphic.color.a, 4);
        Assert.Equal(0.8f, label.color.a, 4);
        // Ends at its own 0.4 and not at the 0.8 passed in, although it started from 1.
        Assert.Equal(0.4f, badge.color.a, 4);
        Assert.Equal(1f, hidden.color.a);
    }

    [Fact]
    public void CustomFadeAll_needs_something_to_fade()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bare");
        // The component checks for a target as it is added, so the error surfaces in AddComponent
        // and not at the first fade.
        Assert.Throws<NotImplementedException>(() => go.AddComponent<CustomFadeAll>());
    }
}
