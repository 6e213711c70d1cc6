namespace Racer.Platform.Rendering;

/// <summary>The frame a follow offset is measured in.</summary>
public enum BindingMode
{
    /// <summary>World axes: the camera keeps its compass direction whatever the target does.</summary>
    WorldSpace,
    /// <summary>The target's heading only (yaw), world up: behind a runner as it turns.</summary>
    LockToTargetWithWorldUp,
    /// <summary>The target's heading and pitch, no roll.</summary>
    LockToTargetNoRoll,
    /// <summary>The target's full rotation.</summary>
    LockToTarget,
}
