using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>How a virtual camera follows its target: an offset in the binding frame, damped per axis of that frame.</summary>
public sealed class FollowBody
{
    public BindingMode BindingMode { get; set; } = BindingMode.LockToTargetWithWorldUp;

    /// <summary>Where the camera sits, in the binding frame (x right, y up, z forward of the target).</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 2.5f, -6f);

    /// <summary>Damping times in seconds along the binding frame's x, y and z (0: rigid).</summary>
    public Vector3 Damping { get; set; } = new(1f, 1f, 1f);

    /// <summary>Damping time of the binding frame's turning, in seconds (0: turns at once).</summary>
    public float AngularDamping { get; set; } = 0.5f;
}
