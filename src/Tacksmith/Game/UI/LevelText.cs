using Corvid;
using Corvid.Core;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// Writes the current level number into the text on its object each time it is enabled, and again whenever a
/// reset brings a level in while it stays enabled (a developer-panel jump made on the start screen keeps that
/// screen up through the reset, so it is never re-enabled).
/// </summary>
public class LevelText : Base
{
    /// <summary>"LEVEL 7" rather than "7".</summary>
    public bool withLevelPrefix;

    Text text = null!;
    Action refresh = null!;

    protected override void Awake()
    {
        base.Awake();
        text = GetComponent<Text>() ?? throw new InvalidOperationException($"LevelText on '{name}' needs a Text on the same object");
        refresh = Refresh;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
        Events.AfterGenerationPreReset += refresh;
    }

    protected override void OnDisable()
    {
        Events.AfterGenerationPreReset -= refresh;
        base.OnDisable();
    }

    void Refresh()
    {
        int level = LevelsManager.GetLevel();
        text.text = withLevelPrefix ? LevelTexts.Caption(level) : Corvid.Utils.NumberTexts.Of(level);
    }
}
