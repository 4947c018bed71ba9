using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// One line over the power bar on the first level that brings a twist, saying what is new, in the place and
/// style of the first level's instructions; every later level with that twist goes without it.
/// </summary>
public class TwistHint : Base
{
    public Text text = null!;

    /// <summary>The twist announced on this level, or none.</summary>
    public Twist Announced { get; private set; }

    readonly Action refresh;

    public TwistHint() => refresh = Refresh;

    protected override void Awake()
    {
        base.Awake();
        Events.AfterGenerationPostReset += refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationPostReset -= refresh;
        base.OnDestroy();
    }

    void Refresh()
    {
        Announced = LevelsManager.GetInstance() is { IsAlive: true } ? IntroducedAt(ScriptableManager.GetScriptable<GameSettings>().levelSettings,
            LevelsManager.GetLevelIndex(), LevelTuning.CurrentPass()) : Twist.None;
        bool on = Announced != Twist.None;
        if (on) text.text = LevelDifficulty.HintOf(Announced);
        if (gameObject.activeSelf != on) gameObject.SetActive(on);
    }

    /// <summary>The twist that level <paramref name="index"/> of the list brings first, on the first pass; else none.</summary>
    public static Twist IntroducedAt(LevelSettings levels, int index, int pass)
    {
        if (pass != 1 || index < 0 || index >= levels.levels.Length) return Twist.None;
        var twist = TwistOf(levels.levels[index]);
        if (twist == Twist.None) return Twist.None;
        for (int i = 0; i < index; i++)
            if (TwistOf(levels.levels[i]) == twist) return Twist.None;
        return twist;
    }

    static Twist TwistOf(Engine.GameObject? template) =>
        template is { IsAlive: true } ? template.GetComponentInChildren<Furniture>(includeInactive: true)?.difficulty?.twist ?? Twist.None : Twist.None;
}
