using System.Numerics;

namespace Racer.Platform.Input;

/// <summary>
/// A recognised gesture. Swipes carry their direction, angle (degrees clockwise from screen-up)
/// and vector; taps their count; pinches the change of finger distance in pixels (positive when
/// the fingers spread; the mouse wheel gives 50 pixels per notch).
/// </summary>
public readonly record struct Gesture(
    GestureKind Kind,
    int FingerId,
    Vector2 Position,
    Vector2 StartPosition,
    Vector2 Delta,
    SwipeDirection Direction = SwipeDirection.Up,
    float Angle = 0f,
    int TapCount = 0,
    float PinchDistance = 0f,
    float PinchDelta = 0f)
{
    public Vector2 Vector => Position - StartPosition;

    public float Length => Vector.Length();
}
