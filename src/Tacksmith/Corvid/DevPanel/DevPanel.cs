using Corvid.Scriptable;
using Corvid.UI;
using Corvid.Core;
using Engine;
using Tacksmith;

namespace Corvid.DevPanel.UI;

/// <summary>
/// The hidden developer panel: a grid of buttons, one per level template, and pause and resume buttons.
/// The grid is built once, at creation.
/// </summary>
public class DevPanel : CanvasElement
{
    public Base pauseGameButton = null!;
    public Base resumeGameButton = null!;
    /// <summary>Level buttons per row.</summary>
    public int buttonsInRow = 1;
    /// <summary>Step between neighbours: x between columns, y between rows (its sign decides where rows advance).</summary>
    public Vec2 offset;
    public DevPanelLevelButton levelButtonTemplate = null!;
    /// <summary>The scrolling list's content, which receives the buttons.</summary>
    public RectTransform levelButtonScrollView = null!;

    public override void Subscribe()
    {
        Events.RequestDebugPanelShow += Show;
        Events.RequestDebugPanelHide += Hide;
    }

    // A scene loaded again brings its own panel; this one's handlers must not outlive it.
    public override void Unsubscribe()
    {
        Events.RequestDebugPanelShow -= Show;
        Events.RequestDebugPanelHide -= Hide;
    }

    protected override void Awake()
    {
        base.Awake();
        var levels = ScriptableManager.GetScriptable<GameSettings>().levelSettings;
        BuildLevelButtons(LevelsManager.CountOf(levels));
    }

    void BuildLevelButtons(int count)
    {
        var positions = new Vec2[count];
        float height = LayoutLevelButtons(count, buttonsInRow, offset, positions);
        for (int i = 0; i < count; i++)
        {
            var button = Instantiate(levelButtonTemplate);
            button.SetParent(levelButtonScrollView);
            button.SetLocalPosition(new Vec3(1f, 1f, 1f));
            button.SetLocalRotation(Vec3.Zero);
            button.SetAnchoredPosition(positions[i]);
            button.SetLevel(i);
        }
        var size = levelButtonScrollView.sizeDelta;
        levelButtonScrollView.sizeDelta = new Vec2(size.X, height);
        var at = levelButtonScrollView.anchoredPosition;
        levelButtonScrollView.anchoredPosition = new Vec2(at.X, height);
    }

    /// <summary>
    /// Places <paramref name="count"/> buttons row by row, centred on the columns, and returns the height of the
    /// scroll content. Rows advance by −offset.y; the grid is then shifted so that the rows start at the top.
    /// </summary>
    public static float LayoutLevelButtons(int count, int buttonsInRow, Vec2 offset, Vec2[] positions)
    {
        int n = buttonsInRow;
        float ox = offset.X, oy = offset.Y;
        int c = 0;
        float x = -ox * (n - 1) / 2f, y = -oy / 2f;
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vec2(x, y);
            if (c + 1 == n)
            {
                x = -ox * c / 2f;
                y -= oy;
                c = 0;
            }
            else
            {
                x += ox;
                c++;
            }
        }
        float e = count % n != 0 ? oy : 0f;
        for (int i = 0; i < count; i++) positions[i].Y = e + (positions[i].Y - y);
        return y - e;
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        bool paused = Time.timeScale < 0.1f;
        if (paused)
        {
            resumeGameButton.Activate();
            pauseGameButton.Deactivate();
        }
        else
        {
            pauseGameButton.Activate();
            resumeGameButton.Deactivate();
        }
    }

    public void OnClose() => Hide();

    public void OnPauseGame()
    {
        DevPanelManager.GetInstance().PauseGame();
        Hide();
    }

    public void OnResumeGame()
    {
        DevPanelManager.GetInstance().ResumeGame();
        Hide();
    }
}
