namespace Corvid.Utils;

/// <summary>Which update loop drives a motion utility; numbered as the tweening library numbers its update types.</summary>
public enum UpdateLoop
{
    /// <summary>Every frame, with the frame time.</summary>
    Normal = 0,
    /// <summary>After the frame's updates, with the frame time.</summary>
    Late = 1,
    /// <summary>Every physics step, with the physics step time.</summary>
    Fixed = 2,
    /// <summary>Never stepped by the engine: the per-frame utilities stand still, sequences wait for manual stepping.</summary>
    Manual = 3,
}
