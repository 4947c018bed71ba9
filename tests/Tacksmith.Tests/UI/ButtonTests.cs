/*
 * Checks how the buttons animate, take clicks and recover, by driving a headless engine in fixed
 * frames. A test opens a HeadlessHost, whose DefaultDt turns frame counts into time (5 frames at
 * 0.01 are 50 ms), builds a canvas and a button through UIScene, then feeds in pointer events and
 * advances the host. Results are read from the button's target, which is its visible face, and
 * from a counter hooked to onClick. Pointer calls on the host are followed by a step or a run of
 * frames before their effect is asserted.
 */
using Corvid.UI;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The middle of a 1080 × 1920 canvas. Buttons built without a position are pressed here, so
    /// the default place in UIScene.Button has to cover this point.
    /// </summary>
    static readonly Vec2 Centre = new(540, 960);

    /// <summary>
    /// Reads the scale of the target, not of the button's own transform, and lets X stand for the
    /// whole scale. The target must be set, or the read throws.
    /// </summary>
    static float FaceScale(BaseButton b) => b.target!.transform.localScale.X;

    [Fact]
    public void A_scale_button_released_after_50_ms_turns_back_from_about_0_9_over_a_full_tenth_of_a_second()
    {
        using var host = new HeadlessHost { DefaultDt = 0.01f };
        var b = UIScene.Button<ButtonScale>(UIScene.Canvas().transform);
        host.Step();
        host.PointerDown(Centre);
        host.RunFrames(5);
        Assert.Equal(0.9f, FaceScale(b), 2);

        // The way back is timed from wherever the press had got to. It covers 0.1 of scale in 0.1
        // s, so 5 frames give 0.95 and 10 frames give 1.
        host.PointerUp();
        host.RunFrames(5);
        Assert.Equal(0.95f, FaceScale(b), 2); // half way back from 0.9
        host.RunFrames(5);
        Assert.Equal(1f, FaceScale(b), 3);
        // A finished sequence has to leave the button, or this query would go on reporting a press
        // that is over.
        Assert.False(b.ContainsSequence(ButtonScale.PressSequenceID));
    }

    [Fact]
    public void A_button_without_hit_testing_neither_animates_nor_clicks()
    {
        using var host = new HeadlessHost { DefaultDt = 0.01f };
        var b = UIScene.Button<ButtonScale>(UIScene.Canvas().transform);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Assert.True(b.IsInteractable());
        Assert.False(b.target!.raycastTarget); // the face lets touches through to the hit area

        b.SetIsInteractable(false);
        host.PointerDown(Centre);
        host.RunFrames(5);
        // Compared without a tolerance, because a disabled button must not have started a tween
        // that moves the scale even slightly.
        Assert.Equal(1f, FaceScale(b));
        UIScene.Release(host);
        Assert.Equal(0, clicks);

        // Same button, same listener and same point, so the zero above comes from the switch and
        // not from a press that missed.
        b.SetIsInteractable(true);
        UIScene.Press(host, Centre);
        UIScene.Release(host);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_off_before_the_release_plays_the_release_but_invokes_no_click()
    {
        using var host = new HeadlessHost { DefaultDt = 0.01f };
        var b = UIScene.Button<ButtonScale>(UIScene.Canvas().transform);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.PointerDown(Centre);
        host.RunFrames(10);
        // The pointer moves 440 units in Y while still held, which takes it off the button. The
        // step lets the button see that move before the release arrives.
        host.PointerMove(new Vec2(540, 1400));
        host.Step();
        host.PointerUp();
        // 12 frames are 0.12 s, just over the 0.1 s release, so the face must be back at 1
        // although no click came.
        host.RunFrames(12);
        Assert.Equal(0, clicks);
        Assert.Equal(1f, FaceScale(b), 3);
    }

    [Fact]
    public void Shaking_again_completes_the_running_shake_and_never_drifts()
    {
        using var host = new HeadlessHost { DefaultDt = 0.01f };
        var b = UIScene.Button<ButtonScale>(UIScene.Canvas().transform);
        var rt = (RectTransform)b.transform;
        b.Shake();
        host.RunFrames(12); // inside the second move
        Assert.NotEqual(540f, rt.anchoredPosition.X);
        // No frame runs between this call and the next assert, so the return to 540 happens inside
        // Shake. A new shake that started from the displaced x would return to that x instead, and
        // repeated shakes would walk the button away.
        b.Shake();
        Assert.Equal(540f, rt.anchoredPosition.X, 3); // the running shake was completed: back at x
        host.RunFrames(3);
        Assert.InRange(rt.anchoredPosition.X, 520f, 539f); // and the new one heads to x − 20 again
        host.RunFrames(40);
        Assert.Equal(540f, rt.anchoredPosition.X, 3);
        Assert.False(b.ContainsSequence("shake"));
    }

    [Fact]
    public void A_pulse_loops_until_it_is_killed_and_a_fade_show_waits_for_its_end()
    {
        using var host = new HeadlessHost { DefaultDt = 0.05f };
        var b = UIScene.Button<ButtonScale>(UIScene.Canvas().transform);
        // 0.25 s is the time for one way, not for a cycle: 5 frames of 0.05 s go out to 1.2 and 5
        // more come back to 1. The later 25 frames bring the total to 35, or 1.75 s, which is 3.5
        // cycles of 0.5 s.
        b.Pulse(1.2f, 0.25f);
        host.RunFrames(5);
        Assert.Equal(1.2f, FaceScale(b), 3);
        host.RunFrames(5);
        Assert.Equal(1f, FaceScale(b), 3);
        host.RunFrames(25); // three and a half cycles in: still pulsing, out at 1.2 again
        Assert.Equal(1.2f, FaceScale(b), 3);
        Assert.True(b.ContainsSequence("pulse"));

        // A delay of 0.1 s, then a fade of 0.2 s. Alpha and interactability drop within the call;
        // 4 frames later the fade is half way, and after 7 frames, 0.35 s, it is past its end at
        // 0.3 s.
        b.AnimateFadeShow(0.1f, 0.2f); // kills the pulse where it stands
        Assert.False(b.ContainsSequence("pulse"));
        Assert.Equal(0f, b.target!.color.a);
        Assert.False(b.IsInteractable());
        host.RunFrames(4); // 0.2 s: fading in
        Assert.InRange(b.target.color.a, 0.01f, 0.99f);
        host.RunFrames(3);
        Assert.Equal(1f, b.target.color.a, 3);
        Assert.True(b.IsInteractable());
    }

    [Fact]
    public void A_colour_button_hidden_mid_tint_shows_its_normal_colour_again()
    {
        using var host = new HeadlessHost { DefaultDt = 0.01f };
        var canvas = UIScene.Canvas();
        var screen = UIScene.Rect(canvas.transform, "Screen", Centre, new Vec2(1080, 1920));
        var b = UIScene.Button<ButtonColor>(screen.transform, new Vec2(540, 960));
        var normal = new Color(0.2f, 0.5f, 0.9f, 1f);
        b.target!.color = normal;
        b.normalColor = normal;
        host.PointerDown(Centre);
        host.RunFrames(10);
        Assert.NotEqual(normal, b.target.color);
        // Deactivating the parent disables the button in mid tint, and the pointer is released
        // while it is inactive. The normal colour therefore has to come back through the disable
        // or the enable, without help from a release.
        screen.SetActive(false);
        host.PointerUp();
        host.RunFrames(30);
        screen.SetActive(true);
        Assert.Equal(normal, b.target.color);
        // These frames show that no leftover tint resumes after the enable and pulls the face away
        // from its normal colour.
        host.RunFrames(30);
        Assert.Equal(normal, b.target.color);
    }

    [Fact]
    public void A_scale_show_keeps_the_button_hidden_and_untouchable_until_it_has_popped_in()
    {
        using var host = new HeadlessHost { DefaultDt = 0.05f };
        var b = UIScene.Button<ButtonScale>(UIScene.Canvas().transform);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Step();
        // The delay is 1.0 s and the pop takes 0.3 s, so the face stays at scale 0 until 1.0 s and
        // the button takes touches again from 1.3 s.
        b.AnimateScaleShow(1.0f, 0.3f, Ease.OutBack);
        Assert.False(b.IsInteractable());

        host.RunFrames(19); // 0.95 s
        Assert.Equal(0f, FaceScale(b));
        // Press and Release advance the host as well, carrying the time from 0.95 s past 1.0 s,
        // which is why the face has begun to grow below.
        UIScene.Press(host, Centre);
        UIScene.Release(host);
        Assert.Equal(0, clicks);
        Assert.False(b.IsInteractable());
        Assert.True(FaceScale(b) > 0f); // popping in from 1.0 s

        host.RunFrames(3); // 1.2 s
        Assert.False(b.IsInteractable());
        host.RunFrames(3); // past 1.3 s
        Assert.True(b.IsInteractable());
        Assert.Equal(1f, FaceScale(b), 3);
    }

    [Fact]
    public void A_deactivated_inactive_button_shows_its_inactive_colours_after_every_enable_and_still_clicks()
    {
        using var host = new HeadlessHost { DefaultDt = 0.01f };
        var canvas = UIScene.Canvas();
        var label = UIScene.Rect(canvas.transform, "Label", new Vec2(100, 100), new Vec2(50, 50)).AddComponent<Text>();
        var active = new Color(0, 1, 0, 1);
        var inactive = new Color(0.5f, 0.5f, 0.5f, 1);
        var b = UIScene.Button<InactiveButtonColor>(canvas.transform, configure: x =>
        {
            x.isButtonActivated = false;
            x.graphics = new[] { new InactiveButtonColor.StateDependableGraphic { graphic = label, activeColor = active, inactiveColor = inactive } };
        });
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Assert.Equal(inactive, label.color);

        // Painting the label by hand first makes the next assert prove that enabling applies the
        // colours again, not just that they were left alone.
        label.color = active;
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.Equal(inactive, label.color);

        // Activation here governs the colours and not the input, so the click still counts while
        // IsButtonActivated is false.
        UIScene.Press(host, Centre);
        UIScene.Release(host);
        Assert.Equal(1, clicks);
        Assert.False(b.IsButtonActivated());
        b.SetIsButtonActivated(true);
        Assert.Equal(active, label.color);
    }

    [Fact]
    public void Image_and_press_buttons_swap_and_move_their_faces()
    {
        using var host = new HeadlessHost { DefaultDt = 0.01f };
        var canvas = UIScene.Canvas();
        var normal = SpriteFactory.Icon(IconKind.Play);
        var pressed = SpriteFactory.Icon(IconKind.Check);
        var swap = UIScene.Button<ButtonImage>(canvas.transform, new Vec2(540, 400), x => { x.normalImage = normal; x.pressedImage = pressed; });
        var press = UIScene.Button<ButtonPress>(canvas.transform, new Vec2(540, 1400), x => x.offset = new Vec2(0, 12));
        var face = (Image)swap.target!;
        Assert.Same(normal, face.sprite);
        // The offset is the resting place: the face stands at (0, 12), goes to zero while pressed
        // and returns on release. That move is given 12 frames, while the sprite swap above is
        // expected after one.
        Assert.Equal(new Vec2(0, 12), ((RectTransform)press.target!.transform).anchoredPosition);

        host.PointerDown(new Vec2(540, 400));
        host.Step();
        Assert.Same(pressed, face.sprite);
        UIScene.Release(host);
        Assert.Same(normal, face.sprite);

        host.PointerDown(new Vec2(540, 1400));
        host.RunFrames(12);
        Assert.Equal(Vec2.Zero, ((RectTransform)press.target.transform).anchoredPosition);
        host.PointerUp();
        host.RunFrames(12);
        Assert.Equal(new Vec2(0, 12), ((RectTransform)press.target.transform).anchoredPosition);
    }
}
