/*
 * Two debug-panel events drive the object's active state: pause switches it off, and resume
 * switches it back on only if a pause had done so.
 */
using Corvid.Core;

namespace Corvid.DevPanel;

/// <summary>Marks a scene element that disappears while the developer has paused the game.</summary>
public class DevPanelHideable : Base
{
    bool isNeedActivationAfterPause;
    bool subscribed;

    /// <summary>Called by the manager at its creation.</summary>
    public void OnSubscribe()
    {
        // A second call would attach both handlers twice, and the single removal would leave one
        // of each behind.
        if (subscribed) return;
        subscribed = true;
        Events.DebugPanelRequestPause += OnDebugPanelRequestPause;
        Events.DebugPanelRequestResume += OnDebugPanelRequestResume;
    }

    void OnUnsubsribe()
    {
        if (!subscribed) return;
        subscribed = false;
        Events.DebugPanelRequestPause -= OnDebugPanelRequestPause;
        Events.DebugPanelRequestResume -= OnDebugPanelRequestResume;
    }

    protected override void OnDestroy()
    {
        // Handlers left on the static events would still be called after this object is destroyed.
        OnUnsubsribe();
        base.OnDestroy();
    }

    void OnDebugPanelRequestPause()
    {
        // An object that is already inactive is not flagged, so resume leaves it hidden.
        if (!gameObject.activeSelf) return;
        isNeedActivationAfterPause = true;
        Deactivate();
    }

    void OnDebugPanelRequestResume()
    {
        if (!isNeedActivationAfterPause) return;
        isNeedActivationAfterPause = false;
        Activate();
    }
}
