using Corvid.UI;
using Engine;
using Engine.UI;

namespace Tacksmith.Content;

/// <summary>Whether a tap on a button would be taken now: what the built-in player waits for, and what the start-up figures time.</summary>
public static class TapTarget
{
    /// <summary>The centre of the button's rect in screen pixels, when it is on a canvas and has an area.</summary>
    public static bool TryCentre(BaseButton button, out Vec2 screen)
    {
        screen = default;
        if (!button.isActiveAndEnabled || !button.IsInteractable() || button.transform is not RectTransform rt) return false;
        var canvas = button.image?.canvas;
        if (canvas == null) return false;
        // World positions below an overlay canvas are canvas units.
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        var size = new Vec2(MathF.Abs(tr.X - bl.X), MathF.Abs(tr.Y - bl.Y));
        if (!(size.X >= 1f && size.Y >= 1f)) return false;
        screen = canvas.CanvasToScreen(new Vec2(bl.X + tr.X, bl.Y + tr.Y) * 0.5f);
        return true;
    }

    /// <summary>Whether a tap at <paramref name="at"/> would reach this button: the topmost hit there is the button or lies below it.</summary>
    public static bool TakesTapAt(World world, BaseButton button, Vec2 at)
    {
        var hit = world.GetSystem<EventSystem>().Raycast(at);
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            if (t.gameObject == button.gameObject) return true;
            if (t.gameObject.GetComponent<IPointerClickHandler>() is Component c && c.isActiveAndEnabled) return false;
        }
        return false;
    }
}

/// <summary>
/// Whether the start screen is usable: it is up and a tap on its PLAY button's centre would start the game. The
/// screen and its button are looked up once, at the first ask; where there are none (another scene), it never is.
/// </summary>
public sealed class StartScreenReadiness
{
    bool looked;
    Tacksmith.UI.Start? start;
    BaseButton? play;

    public bool PlayTakesTap(World world)
    {
        if (!looked) Look();
        if (!start.IsAlive() || !play.IsAlive() || !start!.IsShown()) return false;
        return TapTarget.TryCentre(play!, out var at) && TapTarget.TakesTapAt(world, play!, at);
    }

    void Look()
    {
        looked = true;
        start = GameObject.FindObjectOfType<Tacksmith.UI.Start>(includeInactive: true);
        if (!start.IsAlive()) return;
        foreach (var button in start!.GetComponentsInChildren<BaseButton>(includeInactive: true))
            foreach (var call in button.onClick.persistentCalls)
                if (ReferenceEquals(call.target, start) && call.methodName == nameof(Tacksmith.UI.Start.Click_PlayButton))
                    play = button;
    }
}
