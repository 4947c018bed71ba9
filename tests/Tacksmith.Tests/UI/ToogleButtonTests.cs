/*
 * Checks toggles whose state lives outside them, in a SettingOwner. TestSwitch and TestImageToggle
 * answer IsToogleOn from the owner and flip it in OnToogle; the toggle classes they extend turn
 * clicks and enables into knob positions, colours or sprites. Objects are built inactive, wired up
 * and then activated, because enabling is what first shows the owner's state. Click spreads a
 * press and its release over two frames, and the tests compare what is shown with what the owner
 * holds.
 */
using Corvid.UI;
using Engine;
using Engine.UI;

namespace Tacksmith.Tests.UI;

/// <summary>A setting kept outside the toggle, as a manager would keep it; null stands for a missing manager.</summary>
public sealed class SettingOwner
{
    public bool on;
    /// <summary>
    /// Counts the toggles, since two flips leave the setting where it began and could not be told
    /// from none.
    /// </summary>
    public int flips;
}

public sealed class TestSwitch : SimpleToogleButton
{
    public SettingOwner? owner;
    /// <summary>
    /// Reads the owner anew on each call and keeps no copy, so a change made elsewhere is seen the
    /// next time the switch asks. Without an owner it reads off, and a toggle then does nothing.
    /// </summary>
    public override bool IsToogleOn() => owner?.on ?? false;
    public override void OnToogle() { if (owner != null) { owner.on = !owner.on; owner.flips++; } }
}

public sealed class TestImageToggle : ImageToogleButton
{
    public SettingOwner? owner;
    public override bool IsToogleOn() => owner?.on ?? false;
    public override void OnToogle() { if (owner != null) owner.on = !owner.on; }
}

/// <summary>
/// Adds nothing to its base; it lets a test put the base's position, size and colour methods on a
/// plain object. The layout tests use it too.
/// </summary>
public sealed class Part : Corvid.Core.Base { }

public class ToogleButtonTests
{
    static readonly Vec2 Centre = new(540, 960);
    static readonly Vec2 OffPos = new(-40, 0), OnPos = new(40, 0);

    /// <summary>
    /// The object stays inactive until the owner, the parts and both knob positions are set.
    /// Activated earlier, the switch would show its state with those fields still unset.
    /// </summary>
    static TestSwitch Switch(Transform parent, SettingOwner? owner)
    {
        var go = UIScene.Rect(parent, "Switch", Centre, new Vec2(160, 80), active: false);
        go.AddComponent<Image>();
        var track = UIScene.Rect(go.transform, "Track", new Vec2(80, 40), new Vec2(160, 80));
        track.AddComponent<Image>();
        var knob = UIScene.Rect(track.transform, "Knob", new Vec2(40, 40), new Vec2(70, 70));
        knob.AddComponent<Image>();
        var s = go.AddComponent<TestSwitch>();
        s.owner = owner;
        s.holder = track.AddComponent<Part>();
        s.kob = knob.AddComponent<Part>();
        s.kobToogleOffPosition = OffPos;
        s.kobToogleOnPosition = OnPos;
        go.SetActive(true);
        return s;
    }

    static Vec2 KnobPos(TestSwitch s) => s.kob!.GetAnchoredPosition();

    /// <summary>
    /// The press needs a frame of its own before the release; on return, the frame that delivers
    /// the click has already run.
    /// </summary>
    static void Click(HeadlessHost host)
    {
        host.PointerDown(Centre);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void Two_quick_clicks_turn_the_knob_back_from_part_way()
    {
        using var host = new HeadlessHost { DefaultDt = 0.025f };
        var owner = new SettingOwner();
        var s = Switch(UIScene.Canvas().transform, owner);
        Assert.Equal(OffPos, KnobPos(s));

        Click(host); // the click lands on the release frame
        float x = KnobPos(s).X;
        // The margins keep out both ends: the slide has started but has not arrived, so the second
        // click really falls in the middle of it.
        Assert.InRange(x, OffPos.X + 0.1f, OnPos.X - 0.1f); // part-way towards on
        host.Step();
        host.PointerDown(Centre);
        host.Step();
        float before = KnobPos(s).X; // still sliding towards on
        host.PointerUp();
        host.Step(); // second click, 0.05 s after the first
        Assert.Equal(2, owner.flips);
        float turnedAt = KnobPos(s).X;
        // The knob must have turned, so it is left of where it was, but must not have jumped to
        // the off position.
        Assert.True(turnedAt < before && turnedAt > OffPos.X, $"knob went from {before} to {turnedAt}");

        // The click's own frame already advanced the new slide by one step (0.025 s).
        host.RunFrames(3); // 0.1 s into the slide: not there yet
        Assert.True(KnobPos(s).X > OffPos.X + 0.01f, $"knob at {KnobPos(s).X}");
        // Starting part-way does not shorten the slide back: it is still short of the end at 0.1 s
        // and has arrived at 0.125 s.
        host.Step(); // 0.125 s
        Assert.Equal(OffPos.X, KnobPos(s).X, 3);
        Assert.Equal(s.kobToogleOffColor, s.kob!.GetColor());
        Assert.Equal(s.holderToogleOffColor, s.holder!.GetColor());
    }

    [Fact]
    public void Enabling_shows_the_owners_state_at_once_and_a_missing_owner_reads_off()
    {
        using var host = new HeadlessHost();
        var canvas = UIScene.Canvas();
        var owner = new SettingOwner { on = true };
        var s = Switch(canvas.transform, owner);
        // No frame has run since the switch was activated, so the knob is placed directly and not
        // slid there.
        Assert.Equal(OnPos, KnobPos(s));
        Assert.Equal(Color.white, s.kob!.GetColor());
        Assert.Equal(new Color(98f / 255f, 214f / 255f, 65f / 255f, 1f), s.holder!.GetColor());

        // Changed elsewhere while hidden: the next enable shows the new state.
        s.gameObject.SetActive(false);
        owner.on = false;
        s.gameObject.SetActive(true);
        Assert.Equal(OffPos, KnobPos(s));
        Assert.Equal(new Color(77f / 255f, 78f / 255f, 86f / 255f, 1f), s.kob.GetColor());

        var orphan = Switch(canvas.transform, null);
        Assert.Equal(OffPos, KnobPos(orphan));
        // White is the holder's colour when off, whereas for the knob white means on.
        Assert.Equal(Color.white, orphan.holder!.GetColor());
    }

    [Fact]
    public void An_image_toggle_shows_the_state_the_owner_reports_after_a_click()
    {
        using var host = new HeadlessHost();
        var canvas = UIScene.Canvas();
        var on = SpriteFactory.Icon(IconKind.SpeakerOn);
        var off = SpriteFactory.Icon(IconKind.SpeakerOff);
        var go = UIScene.Rect(canvas.transform, "Sound", Centre, new Vec2(120, 120), active: false);
        var hit = go.AddComponent<Image>();
        // Turned off beforehand so that the assert after activation can only pass if the toggle
        // turns it on itself.
        hit.raycastTarget = false;
        var icon = UIScene.Rect(go.transform, "Icon", new Vec2(60, 60), new Vec2(100, 100)).AddComponent<Image>();
        // Keeps the icon from catching the touch, which has to land on the hit area behind it.
        icon.raycastTarget = false;
        var t = go.AddComponent<TestImageToggle>();
        var owner = new SettingOwner { on = true };
        t.owner = owner;
        t.image = icon;
        t.turnOnSprite = on;
        t.turnOffSprite = off;
        go.SetActive(true);

        Assert.True(hit.raycastTarget); // the toggle makes its hit area hittable at creation
        Assert.Same(on, icon.sprite);
        // The click flips the owner first and the sprite is then chosen from what the owner
        // reports, so on becomes off in both.
        Click(host);
        Assert.Same(off, icon.sprite);
        Assert.False(owner.on);
    }
}
