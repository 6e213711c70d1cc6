using System.Numerics;

namespace Racer.Platform.Input;

/// <summary>
/// One finger on the screen (the left mouse button is finger 0) as of this frame. Positions are
/// in window pixels with y up from the bottom-left corner.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount, Vector2 StartPosition)
{
    /// <summary>The position one frame earlier (the position minus this frame's movement).</summary>
    public Vector2 PreviousPosition => Position - DeltaPosition;

    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
