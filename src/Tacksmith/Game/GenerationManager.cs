using Corvid;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;

namespace Tacksmith;

/// <summary>Replaces the spawned level with a fresh copy of the current level's template on every reset.</summary>
public class GenerationManager : BaseSingleton<GenerationManager>
{
    Level? spawnedLevel;
    LevelSettings settings = null!;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<GameSettings>().levelSettings;
        Events.Generation += OnGeneration;
    }

    protected override void OnDestroy()
    {
        Events.Generation -= OnGeneration;
        base.OnDestroy();
    }

    public Level? GetSpawnedLevel() => spawnedLevel;

    public void OnGeneration()
    {
        DestroySpawnedLevel();
        SpawnLevel();
    }

    /// <summary>Destruction happens at the end of the frame; the old level lingers, inert, through the rest of the reset.</summary>
    public void DestroySpawnedLevel()
    {
        if (spawnedLevel.IsAlive()) Destroy(spawnedLevel!.gameObject);
    }

    public void SpawnLevel()
    {
        var template = FindTemplate(settings, LevelsManager.GetLevelIndex());
        var copy = Instantiate(template, Vec3.Zero, Quat.Identity);
        LoopFinish.Apply(copy, LevelTuning.CurrentPass());
        spawnedLevel = copy.GetComponent<Level>();
    }

    /// <summary>
    /// The template of a level index. Settings loaded with a resolver carry the templates themselves in
    /// <c>levels</c>; otherwise the index names a template in <c>levelNames</c>, found among the resources by
    /// that name (the content loader registers every level template under its file name, with a
    /// <see cref="Level"/> on its root).
    /// </summary>
    public static GameObject FindTemplate(LevelSettings settings, int index)
    {
        GameObject? template;
        string what;
        if (settings.levels.Length > 0)
        {
            template = settings.levels[index];
            what = $"level template {index}";
        }
        else
        {
            var name = settings.levelNames[index];
            template = Resources.Load<GameObject>(name);
            what = $"level \"{name}\"";
            if (template == null) throw new InvalidOperationException($"The {what} has no template among the resources");
        }
        if (!template.IsAlive()) throw new InvalidOperationException($"The {what} is missing");
        if (template!.GetComponent<Level>() == null)
            throw new InvalidOperationException($"The {what} ('{template.name}') has no Level component on its root");
        return template;
    }
}
