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

    // Where each twist first comes in, found once for the level list in play.
    Twist[]? introduced;
    LevelSettings? introducedFor;

    void Refresh()
    {
        Announced = Twist.None;
        if (LevelsManager.GetInstance() is { IsAlive: true } && LevelTuning.CurrentPass() == 1)
        {
            var levels = ScriptableManager.GetScriptable<GameSettings>().levelSettings;
            if (introduced == null || !ReferenceEquals(introducedFor, levels) || introduced.Length != levels.levels.Length)
            {
                introducedFor = levels;
                introduced = new Twist[levels.levels.Length];
                for (int i = 0; i < introduced.Length; i++) introduced[i] = IntroducedAt(levels, i, 1);
            }
            int index = LevelsManager.GetLevelIndex();
            if (index >= 0 && index < introduced.Length) Announced = introduced[index];
        }
        bool on = Announced != Twist.None;
        if (on) text.text = LevelDifficulty.HintOf(Announced);
        // The text is switched rather than its object, so a level without a hint changes nothing on the canvas.
        if (text.enabled != on) text.enabled = on;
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
