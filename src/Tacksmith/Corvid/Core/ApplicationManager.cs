using Engine;

namespace Corvid.Core;

/// <summary>
/// Turns the engine's scene-loaded, focus and pause notifications into <see cref="Events.SceneLoaded"/>,
/// <see cref="Events.ApplicationPaused"/> and <see cref="Events.ApplicationResumed"/>. Focus and pause are
/// handled independently, so a platform that reports both raises the event twice.
/// </summary>
public sealed class ApplicationManager : Component
{
    /// <summary>When true, pausing stops global time and resuming restarts it.</summary>
    public bool isNeedToChangeTimeScale;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Events.SceneLoaded.Call();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Resume();
        else Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
        else Resume();
    }

    void Pause()
    {
        if (isNeedToChangeTimeScale) Time.timeScale = 0f;
        Events.ApplicationPaused.Call();
    }

    void Resume()
    {
        if (isNeedToChangeTimeScale) Time.timeScale = 1f;
        Events.ApplicationResumed.Call();
    }
}

/// <summary>Creates the persistent application manager at start-up.</summary>
public sealed class ApplicationManagerLoader : IAutoLoadable
{
    ApplicationManagerLoader() { }

    public static void Initialize()
    {
        var go = new GameObject("ApplicationManager");
        go.AddComponent<ApplicationManager>();
    }
}
