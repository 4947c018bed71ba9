using Corvid.Utils;
using Engine;

namespace Corvid.DevPanel;

/// <summary>
/// The developer tools' manager: opens the panel on a three-finger touch or the D key, jumps to a chosen level
/// and pauses or resumes the game through the time scale. Every level reset ends a pause, bringing back what it hid.
/// </summary>
public class DevPanelManager : BaseSingleton<DevPanelManager>
{
    /// <summary>When false the panel can never be opened.</summary>
    public bool isDebugPanelActive = true;

    protected override void Awake()
    {
        base.Awake();
        // Hideables never subscribe themselves: only those in the scene now take part.
        foreach (var hideable in GameObject.FindObjectsOfType<DevPanelHideable>(includeInactive: true))
            hideable.OnSubscribe();
        Events.BeforeGenerationReset += OnBeforeGenerationReset;
    }

    protected override void OnDestroy()
    {
        Events.BeforeGenerationReset -= OnBeforeGenerationReset;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!isDebugPanelActive) return;
        if (Input.touchCount >= 3 || Input.GetKeyDown(KeyCode.D)) Events.RequestDebugPanelShow.Call();
    }

    /// <summary>Stores <paramref name="level"/> as the number of levels won, so the next level played is level + 1, and resets.</summary>
    public void SelectLevel(int level)
    {
        // A win still waiting to be counted would move the chosen level on by one at the reset; the choice replaces it
        // (the coins of that win are already paid).
        PreferencesX.SetBool(Tacksmith.PreferenceKeys.RequestLevelIncreaseKey, false);
        PlayerPrefs.SetInt("level", level);
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
    }

    public bool IsGamePaused() => Time.timeScale < 0.1f;

    public void PauseGame()
    {
        Time.timeScale = 0f;
        Events.DebugPanelRequestPause.Call();
    }

    public void ResumeGame()
    {
        Time.timeScale = 1f;
        Events.DebugPanelRequestResume.Call();
    }

    // A reset ends a pause as a resume does, so what the pause hid (the power bar, the replay button) comes back
    // with the new level instead of waiting for a resume the panel no longer offers.
    void OnBeforeGenerationReset()
    {
        if (IsGamePaused()) ResumeGame();
        else Time.timeScale = 1f;
    }
}
