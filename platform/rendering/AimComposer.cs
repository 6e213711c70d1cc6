using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>How a virtual camera turns towards its look-at target.</summary>
public sealed class AimComposer
{
    /// <summary>Added to the look-at target's position, in world space.</summary>
    public Vector3 TrackedObjectOffset { get; set; }

    /// <summary>Damping time of the turn, in seconds (0: always looks straight at the target).</summary>
    public float Damping { get; set; } = 0.3f;
}
