/*
 * Builds the game's whole canvas in a test world and plays the user on it. The constructor makes
 * the world, then the canvas, then the developer panel's manager; a test calls Load next, which
 * raises SceneLoaded and runs one second so that the opening screens settle. Paths are resolved
 * from the canvas manager's transform, and clicks and keys go in through the host's input with
 * frames stepped around them, not as direct calls on a button.
 */
using Corvid.DevPanel;
using Engine;
using Engine.UI;
using Tacksmith.Content;

namespace Tacksmith.Tests.Screens;

/// <summary>The game's real canvas on a <see cref="ScreenWorld"/>, reached by path and driven by clicks and keys.</summary>
sealed class CanvasDriver : IDisposable
{
    public readonly ScreenWorld w;
    public readonly GameCanvasBuilder.GameCanvas ui;
    public readonly DevPanelManager dev;

    public CanvasDriver(int levels = 4)
    {
        w = new ScreenWorld(levels: levels, addResources: GameCanvasBuilder.RegisterTemplates);
        ui = GameCanvasBuilder.Build();
        dev = new GameObject("DevPanelManager").AddComponent<DevPanelManager>();
    }

    public void Dispose() => w.Dispose();

    public void Load()
    {
        Corvid.Events.SceneLoaded.Call();
        w.RunSeconds(1f);
    }

    public GameObject Find(string path) => FindBelow(ui.manager.transform, path);

    /// <summary>The object at <paramref name="path"/> (child names joined by '/') below <paramref name="root"/>.</summary>
    public static GameObject FindBelow(Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/'))
        {
            // The first child of that name wins. Inactive children are found too, which lets a
            // test read activeSelf on a hidden object.
            Transform? next = null;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).name == part) { next = t.GetChild(i); break; }
            t = next ?? throw new InvalidOperationException($"no '{part}' in '{path}'");
        }
        return t.gameObject;
    }

    public RectTransform Rect(string path) => (RectTransform)Find(path).transform;

    public Text TextOf(string path) => Find(path).GetComponent<Text>() ?? throw new InvalidOperationException($"no text on '{path}'");

    public void ClickAt(Vec2 canvasPoint)
    {
        var at = ui.manager.Canvas!.CanvasToScreen(canvasPoint);
        // Press and release each get a frame of their own; with no Step between them the canvas
        // would have no frame in which the pointer is down.
        w.host.PointerDown(at);
        w.host.Step();
        w.host.PointerUp();
        w.host.Step();
    }

    public void Click(string path) => Click(Rect(path));

    public void Click(RectTransform rt)
    {
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        ClickAt(new Vec2((bl.X + tr.X) / 2f, (bl.Y + tr.Y) / 2f));
    }

    public void Key(KeyCode key)
    {
        w.host.Input.SetKey(key, true);
        w.host.Step();
        w.host.Input.SetKey(key, false);
        w.host.Step();
    }
}
