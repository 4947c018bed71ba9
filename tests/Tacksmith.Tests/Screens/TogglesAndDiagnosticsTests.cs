/*
 * Checks the sound and vibration toggles of the settings, and the on-screen frame rate label. The
 * toggle tests build a button through Toggle<T>, press it with OnPointerClick and compare its
 * look, the stored PlayerPrefs value and the events or haptics that follow. The label tests run
 * frames of a fixed length on a HeadlessHost and read the smoothed frame time and the label drawn
 * from it.
 */
using Corvid;
using Corvid.UI;
using Corvid.Utils;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class SettingsToggleTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly SoundManager sound;
    readonly Sprite on = SpriteFactory.Circle(), off = SpriteFactory.Ring();

    public SettingsToggleTests()
    {
        sound = new GameObject("SoundManager").AddComponent<SoundManager>();
        w.Open();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The object stays inactive until its sprites or knob positions are set, because a toggle
    /// shows its state when enabled and would otherwise do so with empty fields.
    /// </summary>
    T Toggle<T>() where T : BaseToogleButton
    {
        var go = w.UI(typeof(T).Name);
        go.SetActive(false);
        go.AddComponent<Image>();
        var t = go.AddComponent<T>();
        if (t is ImageToogleButton it)
        {
            it.image = w.UI("Look", go.transform).AddComponent<Image>();
            it.turnOnSprite = on;
            it.turnOffSprite = off;
        }
        if (t is SimpleToogleButton st)
        {
            st.kob = w.Panel("Knob", go.transform);
            st.holder = w.Panel("Track", go.transform);
            st.kobToogleOffPosition = new Vec2(-40, 0);
            st.kobToogleOnPosition = new Vec2(40, 0);
        }
        go.SetActive(true);
        return t;
    }

    [Fact]
    public void Pressing_the_sound_toggle_while_on_stores_off_silently_and_shows_the_off_look()
    {
        var clickGo = new GameObject("click");
        var src = clickGo.AddComponent<Engine.Audio.AudioSource>();
        src.playOnAwake = false;
        src.clip = SoundSynthesis.ToClip("click", SoundSynthesis.Click());
        sound.click = clickGo.AddComponent<Corvid.Sound.SimpleAudioSource>();

        var t = Toggle<SoundImageToogleButton>();
        Assert.Same(on, t.image!.sprite);
        w.Record(Events.RequestRigidVibration, Events.RequestClickSound, Events.SoundDisabled);
        t.OnPointerClick(null!);
        // SoundDisabled comes before the click request, so the sound is already off when the click
        // is asked for and playId stays 0.
        Assert.Equal(new[] { "SoundDisabled", "RequestRigidVibration", "RequestClickSound" }, w.raised);
        Assert.Equal(0, PlayerPrefs.GetInt("sound", -1));
        Assert.Equal(0, src.playId);
        Assert.Same(off, t.image.sprite);

        t.OnPointerClick(null!);   // on again: this time the click is heard
        Assert.Equal(1, src.playId);
        Assert.Same(on, t.image.sprite);
    }

    [Fact]
    public void Turning_vibration_on_is_felt_and_turning_it_off_is_not()
    {
        var t = Toggle<VibrationSimpleToogleButton>();
        Assert.Equal(new Vec2(40, 0), t.kob!.GetAnchoredPosition());
        t.OnPointerClick(null!);
        Assert.Equal(0, PlayerPrefs.GetInt("vibro", -1));
        Assert.Equal(0, w.haptics.Count(HapticPreset.RigidImpact));
        // The knob slides to its new place over time, so it is given 0.15 s before its position is
        // read.
        w.RunSeconds(0.15f);
        Assert.Equal(new Vec2(-40, 0), t.kob.GetAnchoredPosition());

        t.OnPointerClick(null!);
        // The state flips before the vibration is requested: turning off mutes its own impact, and
        // turning on lets it through.
        Assert.Equal(1, w.haptics.Count(HapticPreset.RigidImpact));
    }

    [Fact]
    public void Toggles_show_the_stored_state_when_enabled_and_read_off_without_a_manager()
    {
        // Stored after the constructor has made the SoundManager, so the toggle must pick up the
        // value later than the manager's creation. Nothing is stored for vibration, which then
        // reads as on.
        PlayerPrefs.SetInt("sound", 0);
        var s = Toggle<SoundSimpleToogleButton>();
        Assert.Equal(new Vec2(-40, 0), s.kob!.GetAnchoredPosition());
        var v = Toggle<VibrationImageToogleButton>();
        Assert.Same(on, v.image!.sprite);

        EngineObject.DestroyImmediate(sound.gameObject);
        EngineObject.DestroyImmediate(w.game.transform.parent!.gameObject);   // every manager, vibration's included
        // Switching the object off and on makes the toggle read its state again, now with no
        // manager to ask.
        v.gameObject.SetActive(false);
        v.gameObject.SetActive(true);
        Assert.False(v.IsToogleOn());
        Assert.Same(off, v.image.sprite);
        v.OnPointerClick(null!);   // nothing to flip: no crash, still off
        Assert.False(v.IsToogleOn());
    }
}

public sealed class FpsDisplayTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Draws one GUI pass, expects exactly one label from it and clears the overlay, so that the
    /// next call does not find this label again.
    /// </summary>
    GUILabel DrawnLabel()
    {
        host.World.DrawGUI();
        var labels = host.World.GetSystem<GUIOverlay>().Labels;
        var label = Assert.Single(labels);
        host.World.GetSystem<GUIOverlay>().Clear();
        return label;
    }

    [Fact]
    public void On_a_1920_high_screen_the_label_is_38_high_with_font_76_and_settles_at_the_true_rate()
    {
        var fps = new GameObject("FPS").AddComponent<FPSDisplay>();
        host.RunFrames(1, 1f / 60f);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(1f / 600f, fps.SmoothedDeltaTime, 6);   // the average starts at 0: ten times the rate at first

        var label = DrawnLabel();
        // 38 is 2 % of the 1920 height (38.4) and 76 is 4 % (76.8), both cut to whole numbers.
        Assert.Equal(new Rect(0, 0, 1080, 38), label.position);
        Assert.Equal(76, label.fontSize);
        Assert.Equal(new Color(1, 0, 0, 1), label.color);
        Assert.Equal(TextAnchor.UpperLeft, label.alignment);

        // Each frame closes a tenth of the gap, so n frames reach 1 - 0.9^n of the true value:
        // 0.9892 after 43 and 0.9903 after 44.
        host.RunFrames(42, 1f / 60f);   // 43 frames: not yet within 1 %
        Assert.True(fps.SmoothedDeltaTime < 0.99f / 60f);
        host.RunFrames(1, 1f / 60f);    // the 44th
        Assert.InRange(fps.SmoothedDeltaTime, 0.99f / 60f, 1f / 60f);
        host.RunFrames(200, 1f / 60f);
        var text = DrawnLabel().text;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", 16.7f, 60f), text);
    }

    [Fact]
    public void A_paused_game_does_not_change_the_reading()
    {
        var fps = new GameObject("FPS").AddComponent<FPSDisplay>();
        host.RunFrames(300, 0.02f);
        Time.timeScale = 0f;
        // Had the average taken in 50 frames of zero length, it would have shrunk by 0.9^50 to
        // about 0.0001 s.
        host.RunFrames(50, 0.02f);
        Assert.Equal(0.02f, fps.SmoothedDeltaTime, 5);
    }
}
