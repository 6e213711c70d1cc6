namespace Racer.Platform.Physics;

/// <summary>How a force passed to a rigid body changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (the mass counts).</summary>
    Force,

    /// <summary>An acceleration, applied over the next physics step (the mass is ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum (the mass counts).</summary>
    Impulse,

    /// <summary>An instant change of velocity (the mass is ignored).</summary>
    VelocityChange,
}
