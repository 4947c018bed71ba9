using System.Globalization;
using Corvid.Core;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>Writes the current level number into the text on its object each time it is enabled.</summary>
public class LevelText : Base
{
    /// <summary>"LEVEL 7" rather than "7".</summary>
    public bool withLevelPrefix;

    Text text = null!;

    protected override void Awake()
    {
        base.Awake();
        text = GetComponent<Text>() ?? throw new InvalidOperationException($"LevelText on '{name}' needs a Text on the same object");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        int level = LevelsManager.GetLevel();
        text.text = withLevelPrefix
            ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level)
            : level.ToString(CultureInfo.InvariantCulture);
    }
}
