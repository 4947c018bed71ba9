using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>One frame of a gamepad, as the mapping needs it.</summary>
public record struct GamepadState
{
    /// <summary>The bottom face button (A on most pads).</summary>
    public bool Confirm;
    /// <summary>The right face button (B): back, like Escape.</summary>
    public bool Back;
    public bool Start;
    public float LeftTrigger, RightTrigger;
    public bool Up, Down, Left, Right;
    /// <summary>The left stick, x right and y down, −1 to 1.</summary>
    public Vec2 Stick;

    /// <summary>Whether anything on the pad is held or pushed beyond its rest.</summary>
    public readonly bool AnyInput => Confirm || Back || Start || Up || Down || Left || Right
        || LeftTrigger > 0.1f || RightTrigger > 0.1f || Stick.LengthSquared() > 0.04f;
}

/// <summary>
/// A gamepad played as the game's own input: while a trigger is held, or the bottom face button with no focus
/// showing, a finger presses the middle of the play area (the hammer charges; letting go strikes). The d-pad or
/// the left stick moves a visible focus over the clickable things on screen, and the bottom face button presses
/// the focused one (down while held, a click on release). Start is the developer panel's D key, the right face
/// button is Escape. The mapping only feeds the engine's <see cref="InputState"/>, so it runs the same headless.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>The finger the pad presses with (beside the mouse's 0 and the window's touches 1..10).</summary>
    public const int Finger = InputFeeder.MaxTouches + 1;
    const float TriggerDown = 0.6f, StickDown = 0.6f, StickRepeat = 0.3f;

    /// <summary>A clickable thing on screen: its centre and rect in engine screen pixels.</summary>
    public readonly record struct Target(Component Handler, Vec2 Centre, Rect Bounds);

    readonly List<Transform> stack = new(64);
    readonly List<Component> comps = new(16), handlerScan = new(16);
    readonly List<Target> targets = new(32);
    bool pressing, confirmWasDown;
    Vec2 pressAt;
    Vec2 lastMove;
    float repeatIn;

    /// <summary>The focused target, when the focus is showing.</summary>
    public Target? Focus { get; private set; }

    /// <summary>Whether the pad holds a press or shows a focus (so a pad that goes away must still be let go).</summary>
    public bool Engaged => pressing || Focus != null;

    /// <summary>Applies one frame of the pad after the window's own input has been fed.</summary>
    public void Apply(InputState input, World world, PlayArea area, in GamepadState pad, float dt)
    {
        CollectTargets(world);
        if (Focus is Target f) Focus = Find(f.Handler);

        var move = Direction(pad);
        if (move == Vec2.Zero) { lastMove = Vec2.Zero; repeatIn = 0f; }
        else if (move != lastMove || (repeatIn -= dt) <= 0f)
        {
            repeatIn = move == lastMove ? StickRepeat * 0.5f : StickRepeat;
            lastMove = move;
            var from = Focus?.Centre ?? area.Center;
            var next = Next(from, move, targets, Focus?.Handler);
            // At the edge of a scrolling list: scroll it on until the next row comes into view, and leave the list
            // for what lies beyond it only at its end.
            if (Focus is Target edge && ScrollOf(edge.Handler) is ScrollRect list
                && (next is not Target ahead || !ReferenceEquals(ScrollOf(ahead.Handler), list))
                && ScrollToward(world, list, move, from, edge.Handler) is Target inList) next = inList;
            if (next is Target chosen)
            {
                Focus = chosen;
                if (ScrollOf(chosen.Handler) is ScrollRect holder && chosen.Handler.transform is RectTransform rt
                    && holder.Reveal(rt, RevealMargin) != Vec2.Zero)
                {
                    CollectTargets(world);
                    Focus = Find(chosen.Handler);
                }
            }
        }

        bool trigger = pad.LeftTrigger > TriggerDown || pad.RightTrigger > TriggerDown;
        bool confirmDown = pad.Confirm && !confirmWasDown;
        confirmWasDown = pad.Confirm;
        if (!pressing && (trigger || confirmDown))
        {
            pressing = true;
            if (!trigger && Focus is Target t) pressAt = t.Centre;
            else
            {
                pressAt = area.Center;
                Focus = null;
            }
        }
        else if (pressing && !trigger && !pad.Confirm) pressing = false;
        if (pressing) input.SetTouch(Finger, pressAt);
        else input.ReleaseTouch(Finger);

        // Only ever adds a press: the keyboard's state, fed before, stands otherwise.
        if (pad.Start) input.SetKey(KeyCode.D, true);
        if (pad.Back) input.SetKey(KeyCode.Escape, true);
    }

    /// <summary>Canvas units kept between a focused row and its list's edge; and the step a list is scrolled by while looking for the next row.</summary>
    const float RevealMargin = 16f, ScrollStep = 30f;

    Target? ScrollToward(World world, ScrollRect list, Vec2 move, Vec2 from, Component current)
    {
        // Screen and canvas both run y up: moving the focus down pulls the content up.
        for (int i = 0; i < 200; i++)
        {
            if (list.MoveBy(-move * ScrollStep) == Vec2.Zero) return null;
            CollectTargets(world);
            if (Next(from, move, targets, current) is Target found && ReferenceEquals(ScrollOf(found.Handler), list)) return found;
        }
        return null;
    }

    static ScrollRect? ScrollOf(Component handler)
    {
        for (var t = handler.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } scroll) return scroll;
        return null;
    }

    static Vec2 Direction(in GamepadState pad)
    {
        if (pad.Up) return new Vec2(0, 1);
        if (pad.Down) return new Vec2(0, -1);
        if (pad.Left) return new Vec2(-1, 0);
        if (pad.Right) return new Vec2(1, 0);
        var s = pad.Stick;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickDown) return Vec2.Zero;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vec2(MathF.Sign(s.X), 0) : new Vec2(0, -MathF.Sign(s.Y));
    }

    Target? Find(Component handler)
    {
        foreach (var t in targets) if (ReferenceEquals(t.Handler, handler)) return t;
        return null;
    }

    /// <summary>
    /// The target to go to from <paramref name="from"/> in <paramref name="direction"/> (screen pixels, y up):
    /// the nearest one ahead, where being off to the side counts double. Null when nothing lies that way.
    /// </summary>
    public static Target? Next(Vec2 from, Vec2 direction, IReadOnlyList<Target> candidates, Component? current)
    {
        Target? best = null;
        float bestScore = float.MaxValue;
        var side = new Vec2(-direction.Y, direction.X);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c.Handler, current)) continue;
            var d = c.Centre - from;
            float ahead = Vec2.Dot(d, direction), off = MathF.Abs(Vec2.Dot(d, side));
            if (ahead <= 1f) continue;
            float score = ahead + 2f * off;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>Everything on screen a click would reach: a raycast target with a click handler on it or above it, not covered at its centre.</summary>
    void CollectTargets(World world)
    {
        targets.Clear();
        var es = world.FindSystem<EventSystem>();
        if (es == null) return;
        var canvases = es.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            stack.Clear();
            stack.Add(c.transform);
            while (stack.Count > 0)
            {
                var t = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                if (!t.gameObject.activeInHierarchy) continue;
                t.gameObject.GetComponents(comps);
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Graphic { raycastTarget: true, isActiveAndEnabled: true } g && t is RectTransform rt) Consider(es, c, g, rt);
                for (int k = t.childCount - 1; k >= 0; k--) stack.Add(t.GetChild(k));
            }
        }
    }

    void Consider(EventSystem es, Canvas canvas, Graphic g, RectTransform rt)
    {
        if (ClickHandlerOf(g) is not Component handler || Find(handler) != null) return;
        // World positions below an overlay canvas are canvas units.
        rt.GetWorldCorners(out var bl3, out _, out var tr3, out _);
        var bl = canvas.CanvasToScreen(new Vec2(bl3.X, bl3.Y));
        var tr = canvas.CanvasToScreen(new Vec2(tr3.X, tr3.Y));
        var bounds = new Rect(MathF.Min(bl.X, tr.X), MathF.Min(bl.Y, tr.Y), MathF.Abs(tr.X - bl.X), MathF.Abs(tr.Y - bl.Y));
        if (bounds.width < 2f || bounds.height < 2f) return;
        var centre = new Vec2(bounds.x + bounds.width * 0.5f, bounds.y + bounds.height * 0.5f);
        var hit = es.Raycast(centre);
        if (hit == null || !ReferenceEquals(ClickHandlerOf(hit), handler)) return;
        targets.Add(new Target(handler, centre, bounds));
    }

    Component? ClickHandlerOf(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            t.gameObject.GetComponents(handlerScan);
            for (int i = 0; i < handlerScan.Count; i++)
                if (handlerScan[i] is IPointerClickHandler && handlerScan[i].isActiveAndEnabled) return handlerScan[i];
            if (t.gameObject.GetComponent<Canvas>() is { isRootCanvas: true }) break;
        }
        return null;
    }

    /// <summary>The first connected pad as raylib sees it; false when none is connected.</summary>
    internal static bool Read(out GamepadState pad)
    {
        pad = default;
        const int id = 0;
        if (!RL.IsGamepadAvailable(id)) return false;
        pad.Confirm = RL.IsGamepadButtonDown(id, GamepadButton.RightFaceDown);
        pad.Back = RL.IsGamepadButtonDown(id, GamepadButton.RightFaceRight);
        pad.Start = RL.IsGamepadButtonDown(id, GamepadButton.MiddleRight);
        pad.Up = RL.IsGamepadButtonDown(id, GamepadButton.LeftFaceUp);
        pad.Down = RL.IsGamepadButtonDown(id, GamepadButton.LeftFaceDown);
        pad.Left = RL.IsGamepadButtonDown(id, GamepadButton.LeftFaceLeft);
        pad.Right = RL.IsGamepadButtonDown(id, GamepadButton.LeftFaceRight);
        // Triggers rest at −1 and reach 1 fully pulled; a pad whose triggers are buttons reports those instead.
        pad.LeftTrigger = MathF.Max((RL.GetGamepadAxisMovement(id, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
            RL.IsGamepadButtonDown(id, GamepadButton.LeftTrigger2) ? 1f : 0f);
        pad.RightTrigger = MathF.Max((RL.GetGamepadAxisMovement(id, GamepadAxis.RightTrigger) + 1f) * 0.5f,
            RL.IsGamepadButtonDown(id, GamepadButton.RightTrigger2) ? 1f : 0f);
        pad.Stick = new Vec2(RL.GetGamepadAxisMovement(id, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(id, GamepadAxis.LeftY));
        return true;
    }
}
